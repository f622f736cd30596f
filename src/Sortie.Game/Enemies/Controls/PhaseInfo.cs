using Sortie.Data.Records;

namespace Sortie.Game.Enemies;

/// <summary>A hit-point phase of the barrage boss: entered at or below <see cref="percent"/> of the maximum.</summary>
public sealed class PhaseInfo
{
    public float percent;
    public readonly List<SysBarrageskillData> skillList = new();
}
