using Sortie.Data.Records;

namespace Sortie.Game.Battle;

/// <summary>A talent that may still drop, with how many more times (−1 = without limit).</summary>
public sealed class TalentDrop
{
    public SysDropData data = null!;
    public SysTalentData? talentData;
    public int num;
}
