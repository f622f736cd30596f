using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

/// <summary>A hit-point phase of the barrage boss: entered at or below <see cref="percent"/> of the maximum.</summary>
public sealed class PhaseInfo
{
    public float percent;
    public readonly List<SysBarrageskillData> skillList = new();
}
