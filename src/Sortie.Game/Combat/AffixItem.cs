using Sortie.Data.Records;

namespace Sortie.Game.Combat;

/// <summary>An active sector affix.</summary>
public sealed class AffixItem
{
    public SysAffixData data = null!;
}
