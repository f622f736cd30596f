using Sortie.Framework;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One entry of the rune catalogue: name, bonuses, icon, frame, level and the copies owned.</summary>
public sealed class RuneBagItem : RuneKindCell
{
    public RuneBagItem(GameObject go) : base(go, "RuneBagItem") { }

    protected override string Content(IReadOnlyList<float> property) => GetContent(property);

    /// <summary>The bonus text of a rune: one line per (id, value) pair, percentages for the percent ids.</summary>
    public static string GetContent(IReadOnlyList<float> property) =>
        RuneText.Content(property, id => RuneText.IsPercent(id) ? "%[-]" : "[-]");

    public void SetVo(PRune value)
    {
        runeVo = value;
        Refresh();
    }

}
