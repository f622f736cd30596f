using Sortie.Data;

namespace Sortie.Game.Enemies;

/// <summary>A table curve bound to a bullet: value scale, time scale, time offset and how a direction curve applies.</summary>
public sealed class CurveInfo
{
    public CurvesData? curvesData;
    public float ratio;
    public float timeRatio;
    public float timeOffset;
    public int type;
}
