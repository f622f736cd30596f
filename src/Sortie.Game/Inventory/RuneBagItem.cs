using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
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
