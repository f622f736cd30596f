using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;
using Sortie.Game.Battle;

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
