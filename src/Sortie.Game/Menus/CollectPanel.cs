/*
 * Shows what the player can gather and sends the request for it. Opening the view fills the cells
 * and labels through UpdateInfo and subscribes to the controller's replies; a successful reply
 * runs UpdateInfo again, and closing unsubscribes. The collect button passes through
 * CollectHandle, which checks for something to gather, then for a pending request, then for an
 * advertisement, before Send goes out under the lock.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Platform;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>
/// Gathering: every owned skin of an owned mecha as a cell with its daily gold, the rate and the
/// gathered count, and the collect button that sends 13_1 (locked until its reply).
/// </summary>
public sealed class CollectPanel : PanelBase
{
    /// <summary>Goods that raise the gathering rate from 100 to 130 percent.</summary>
    public const uint RateGoods = 10009;

    private readonly List<CollectItem> _items = new();
    /// <summary>
    /// Built on the reply's key, which ties the release of the lock to message 13_1.
    /// </summary>
    private readonly RequestLock _collectLock = new(CollectCollect_S2C_13_1.Key);
    /// <summary>
    /// Holds the very controller that was subscribed to, so Unlisten detaches from that one even if
    /// CollectController.Instance has changed since.
    /// </summary>
    private CollectController? _collect; // listened to while open
    private UIScrollView? _scroll;
    private GameObject? _itemGo;
    private UILabel? _rate;
    private UILabel? _count;

    public IReadOnlyList<CollectItem> items => _items;
    public UILabel? rateLabel => _rate;
    public UILabel? countLabel => _count;
    public RequestLock collectLock => _collectLock;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _scroll = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild("Scroll/Item");
        if (_itemGo is null) DebugLog.Error("CollectPanel: the template has no cell \"Scroll/Item\"");
        _rate = FindInChild<UILabel>("rate");
        _count = FindInChild<UILabel>("count");
        MenuScreens.Bind(this, "bt_collect", CollectHandle);
        MenuScreens.Bind(this, "bt_close", CloseHandle);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        MenuScreens.SetText(this, "bt_close/label", LanguageManager.GetWord("ReplayKitPanel.close"));
        MenuScreens.SetText(this, "title", LanguageManager.GetWord("CollectPanel.title"));
        MenuScreens.SetText(this, "desc", LanguageManager.GetWord("CollectPanel.desc"));
        MenuScreens.SetText(this, "bt_collect/label", LanguageManager.GetWord("CollectPanel.collect"));
        // The template's own marker is worded too, besides those of the cells already made.
        if (_itemGo?.transform.Find("done/label")?.gameObject.GetComponent<UILabel>() is { } marker)
            marker.text = LanguageManager.GetWord("CollectItem.hascollect");
        foreach (var item in _items) item.RefreshLanguage();
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        UpdateInfo(null);
        // Detaching first keeps a second OpenView without a close between from subscribing twice,
        // which would refresh the panel twice per reply.
        Unlisten();
        _collect = CollectController.Instance;
        _collect.CollectReceived += OnCollect;
        _scroll?.ResetPosition();
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Unlisten();
    }

    private void Unlisten()
    {
        if (_collect is not null) _collect.CollectReceived -= OnCollect;
        _collect = null;
    }

    private void OnCollect(CollectCollect_S2C_13_1 reply)
    {
        // A reply with any other code leaves the cells and counts as they were.
        if (reply.code == 0) UpdateInfo(null);
    }

    /// <summary>The owned skins of owned mechas in fighter order, then skin-list order: ungathered first by fighter id.</summary>
    public static List<PSkin> Cells(PlayerVo player)
    {
        var cells = new List<PSkin>();
        foreach (var fighter in player.fighters)
        {
            if (fighter.status != FightEnum.STATUS_OWNED) continue;
            foreach (var skin in fighter.skinList)
                if (skin.isOwn) cells.Add(skin);
        }
        // A stable sort keeps the gathered cells in their list order.
        var ungathered = cells.Where(s => !s.isCollect).OrderBy(s => s.fighterID);
        return [.. ungathered, .. cells.Where(s => s.isCollect)];
    }

    public void UpdateInfo(MyEvent? value)
    {
        var cells = Cells(PlayerVo.Instance);
        // The same _items list is passed each time, so the cells belong to this panel across
        // refreshes.
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(cells, _itemGo, _items);
        int rate = GoodsController.Instance.HasGoods(RateGoods) ? 130 : 100;
        if (_rate is not null) _rate.text = LanguageManager.GetWord("CollectPanel.getInfo", rate.ToString(CultureInfo.InvariantCulture));
        uint owned = FighterController.Instance.OwnFightNum;
        // Gathered is what is owned minus what can still be gathered: 5 owned with 2 left gives 3.
        // Widening to long first lets a larger second number give a negative result instead of
        // wrapping round as uint.
        long gathered = (long)owned - CollectController.Instance.CanCollectNum();
        if (_count is not null)
            _count.text = LanguageManager.GetWord("CollectPanel.collectInfo", ColorUtil.GetBlueStr(gathered.ToString(CultureInfo.InvariantCulture)),
                owned.ToString(CultureInfo.InvariantCulture));
    }

    public void CollectHandle(GameObject? go)
    {
        if (!CollectController.Instance.CanCollect())
        {
            NetContext.Current.Ecode.ShowErrorMsg(LanguageManager.GetWord("CollectPanel.hascollect"));
            return;
        }
        // Checked before the advertisement step, so a player with a request under way is not asked
        // to watch one for nothing.
        if (_collectLock.isLocked)
        {
            DebugLog.Info("CollectPanel: the gathering request is waiting for its reply; the tap is ignored");
            return;
        }
        // Without an advertisement the request goes out at once. Otherwise it waits for two
        // callbacks, the panel's confirmation and then the reward, and a player who confirms but
        // gets no reward callback sends nothing.
        if (!AdsManager.Instance.NeedSeeAwardAds())
        {
            _collectLock.TrySend(Send);
            return;
        }
        // Only reached on a platform that shows reward advertisements.
        MenuScreens.Confirm?.Show(LanguageManager.GetWord("CollectPanel.tips1"), true, () =>
        {
            UIManager.Instance.OpenView<WorkingPanel>(true);
            // TrySend is used again here because the lock may have been taken while the
            // advertisement ran.
            AdsManager.Instance.ShowRewardAdsHandle(() => _collectLock.TrySend(Send));
        });
    }

    private static void Send() => Module_13.Collect(NetContext.Current.Requests);

    public void CloseHandle(GameObject? go) => UIManager.Instance.CloseView<CollectPanel>(true, null);
}
