using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One kind in the bulk sale's detail list, with the tick that keeps it in the sale.</summary>
public sealed class RuneBagSellAllInfoItem : RuneKindCell
{
    public UIToggle? select;

    public RuneBagSellAllInfoItem(GameObject go) : base(go, "RuneBagSellAllInfoItem")
    {
        select = go.transform.Find("select")?.gameObject.GetComponent<UIToggle>();
        // A copy's tick shows its own mark, not the template's.
        if (select is not null && go.transform.Find("select/check")?.gameObject.GetComponent<UIWidget>() is { } check) select.activeSprite = check;
    }

    /// <summary>Like the rune bonus text, except the closing mark: "[-]" for ids 9 and 10, "%[-]" for every other id.</summary>
    public static string GetContent(IReadOnlyList<float> property) =>
        RuneText.Content(property, id => id is 9 or 10 ? "[-]" : "%[-]");

    protected override string Content(IReadOnlyList<float> property) => GetContent(property);

    public void SetVo(PRune value, bool status)
    {
        runeVo = value;
        select?.Set(status, false);
        Refresh();
    }
}
