namespace Sortie.Data;

/// <summary>A key of a <see cref="KeyframeCurve"/>: a point with the slopes that enter and leave it.</summary>
public readonly record struct CurveKey(float time, float value, float inTangent, float outTangent, int tangentMode = 0);
