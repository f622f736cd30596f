/*
 * Runs an action only after an affordability check; the action itself must do the deducting, as
 * nothing is subtracted here. CostMoney asks first and then enters the currency check, while the
 * price-list overload checks at once. A shortage leads through Confirm to OpenStore, and the
 * action is then dropped, not resumed after a purchase.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Foundation;

/// <summary>Guards a spending action: confirm the price, check the currency or goods, else offer the store.</summary>
public static class MoneyUtil
{
    public const uint GOLD_GOODS = 10000;

    /// <summary>
    /// The balance is read inside the callback, so it is the one held when the player confirms.
    /// </summary>
    public static void CostMoney(string content, uint type, uint num, Action? okFunc) =>
        Confirm(WordFormat.Format(content, [num]), () => OkFunc(type, num, okFunc));

    public static void OkFunc(uint type, uint num, Action? okFunc)
    {
        var player = PlayerVo.Instance;
        // Type 1 is gold and 2 is diamond; another type neither runs the action nor shows a
        // prompt.
        switch (type)
        {
            case 1:
                if (player.gold >= num) okFunc?.Invoke();
                else Confirm(LanguageManager.GetWord("MoneyUtil.tobuygold"), () => OpenStore(0));
                break;
            case 2:
                if (player.diamond >= num) okFunc?.Invoke();
                else Confirm(LanguageManager.GetWord("MoneyUtil.tobuydiamonmd"), () => OpenStore(1));
                break;
        }
    }

    /// <summary>Checks (goods id, amount) pairs in order; the first short one offers the store.</summary>
    public static void OkFunc(IReadOnlyList<uint> price, Action? okFunc)
    {
        var goods = GoodsController.Instance;
        // An odd last entry has no amount and is ignored; an empty list counts as affordable.
        for (int i = 0; i + 1 < price.Count; i += 2)
        {
            uint g = price[i], n = price[i + 1];
            if (goods.IsEnough(g, n)) continue;
            var row = DataCenter.Instance.getSysVoByID<SysGoodsData>(g);
            string name = row is null ? g.ToString(CultureInfo.InvariantCulture) : LanguageManager.GetWord(row.lan);
            Confirm(LanguageManager.GetWord("MoneyUtil.noGoods", name), () => OpenStore(g == GOLD_GOODS ? 0 : 1));
            return;
        }
        okFunc?.Invoke();
    }

    /// <summary>
    /// If the view is missing, no prompt appears and the callback does not run.
    /// </summary>
    private static void Confirm(string text, Action ok) =>
        UIManager.Instance.GetView<ConfirmPanel>()?.Show(text, true, ok, null, "ConfirmPanel.OK", "ConfirmPanel.cancel", 18);

    /// <summary>Store page 0 (store rows of type 1) or 1 (type 2).</summary>
    private static void OpenStore(int type) => ClientSeams.Current.Inventory.StorePanel.OpenAndShowByType(type);
}
