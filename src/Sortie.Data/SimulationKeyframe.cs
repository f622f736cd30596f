namespace Sortie.Data;

/// <summary>One stored key of an animation curve.</summary>
public sealed class SimulationKeyframe
{
    public float inTangent;
    public float outTangent;
    public int tangentMode;
    public float time;
    public float value;
}
