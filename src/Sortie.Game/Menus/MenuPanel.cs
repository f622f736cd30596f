/*
 * Shows the player's money, resources and mail in the menu's top bar and lends two buttons to the
 * screen in front. Data comes in by two routes: the MONEY_CHANGE event, subscribed from Awake to
 * OnDestroy, and the server replies, subscribed from OpenView to CloseView. Both end in
 * RefreshInfo or RefreshMail, which redraw from the player and mail models and not from the
 * message. The screen in front calls ShowReturn, ShowLeftBtn and ShowInfo; the bar remembers the
 * callbacks and the last state, from which Place decides whether to slide.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Menus;

/// <summary>
/// The top bar of the menu screens: money, stamina, cube and chips, mail, settings, store and
/// ranking, and the return and left buttons that the screen in front owns.
/// </summary>
public sealed class MenuPanel : PanelBase, IMenuSeam.IMenuPanel
{
    /// <summary>
    /// The context the reply handlers were added to, kept so that Unlisten removes them from that
    /// same one; null means not subscribed.
    /// </summary>
    private NetContext? _replies; // listened to while open
    /// <summary>
    /// ShowInfo's types are the positions in _infos plus one, so these numbers and the order in
    /// which Awake fills the list must change together.
    /// </summary>
    public const uint SHOW_TYPE_NONE = 0, SHOW_TYPE_STAMINA = 1, SHOW_TYPE_MAGIC = 2, SHOW_TYPE_CHIPS = 3;
    public const float SlideTime = 0.133f;
    public const string ChipsNotice = "芯片可通过商店，黑洞，成就和捕获已激活的机体获得";

    /// <summary>
    /// Local positions of the two buttons: the return button moves in leftwards from x 112 to −92,
    /// the left button rightwards from −212 to 80.
    /// </summary>
    public Vector3 hidePos = new(112, 45, 0);
    public Vector3 showPos = new(-92, 45, 0);
    public Vector3 hideLeftPos = new(-212, 45, 0);
    public Vector3 showLeftPos = new(80, 45, 0);
    /// <summary>
    /// The state last asked for, not where the button is: it changes as a slide starts. Place
    /// compares it with the new state.
    /// </summary>
    public bool _showReturn;
    public bool _leftReturn;
    public UILabel? _gold;
    public Action? _returnCallback;
    public Action? _leftCallback;
    public GameObject? _bt_back;
    public GameObject? _leftBtn;
    public UILabel? _leftLabel;
    public UILabel? _staminaValue;
    public UILabel? _magicCube;
    public UILabel? _chips;
    /// <summary>
    /// The amount at the last redraw, from which the next count starts.
    /// </summary>
    public uint _oldGold;
    public PlayerVo? _player;
    public TweenColor? _tweenColor;
    public UISprite? _mailSprite;
    public Animator? _youjiAnimator;
    /// <summary>
    /// Stamina, cube and chips, in the order of the SHOW_TYPE numbers. A group the template lacks
    /// is kept as null, so the others keep their places.
    /// </summary>
    public readonly List<GameObject?> _infos = new();
    public GameObject? _rank;
    public GameObject? _coachRankEffect;
    public GameObject? _coachEffect;
    private string _leftText = "";
    private Tween? _goldTween;
    private Tween? _backSlide;
    private Tween? _leftSlide;

    protected override void Awake()
    {
        base.Awake();
        _player = PlayerVo.Instance;
        _gold = FindInChild<UILabel>("top/gold/label");
        MenuScreens.Bind(this, "top/gold/bt_store", _ => ClientSeams.Current.Inventory.StorePanel.OpenAndShowByType(0));
        MenuScreens.Bind(this, "top/bt_setting", _ => MenuScreens.Open("SettingPanel"));
        MenuScreens.Bind(this, "top/bt_mail", _ => ClickMail());
        _rank = MenuScreens.Bind(this, "top/bt_rank", _ => ClickGuide());
        _bt_back = MenuScreens.Bind(this, "top/right/bt_back", _ => ReturnHandle());
        _leftBtn = MenuScreens.Bind(this, "top/left/bt_left", _ => LeftHandle());
        _leftLabel = FindInChild<UILabel>("top/left/bt_left/label");
        _mailSprite = FindInChild<UISprite>("top/bt_mail/icon");
        _youjiAnimator = FindInChild<Animator>("top/bt_mail/icon");
        _infos.Add(MenuScreens.Bind(this, "top/infos/stamina", _ => CoachController.Instance.RecoverStamina()));
        _infos.Add(FindChild("top/infos/magic"));
        _infos.Add(MenuScreens.Bind(this, "top/infos/chips", _ => MenuScreens.Notice(ChipsNotice)));
        _staminaValue = FindInChild<UILabel>("top/infos/stamina/label");
        _magicCube = FindInChild<UILabel>("top/infos/magic/label");
        _chips = FindInChild<UILabel>("top/infos/chips/label");
        _tweenColor = FindInChild<TweenColor>("top/infos/stamina/label");
        // The groups wait at y 200 until ShowInfo brings one of them down.
        foreach (var info in _infos)
            if (info is not null) info.transform.localPosition = new Vector3(0, 200, 0);
        // Puts both buttons at their hidden places at once, without a slide and without a
        // callback.
        ShowReturn(false, null, false);
        ShowLeftBtn(false, null, "", false);
        // Stays subscribed while the bar is closed, so the amounts are current when it opens
        // again.
        CommonDispatcher.Instance.addEventListener("MONEY_CHANGE", RefreshInfo);
        RefreshLanguage();
    }

    protected override void OnDestroy()
    {
        Unlisten();
        // Without a current run there is no listener left to remove, so the rest is skipped.
        if (Run.CurrentOrNull is null) return;
        try
        {
            CommonDispatcher.Instance.removeEventListener("MONEY_CHANGE", RefreshInfo);
        }
        catch (InvalidOperationException)
        {
            // the client run ended before the bar
        }
    }

    public override int GetLayer() => LayerManager.NormalUILayer;

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        MenuScreens.SetText(this, "top/right/bt_back/label", LanguageManager.GetWord("MenuPanel.return"));
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Listen();
        // RefreshMail ends in RefreshInfo, so this one call redraws the whole bar, with the money
        // set at once and not counted up.
        RefreshMail(null);
        if (_bt_back is not null) _bt_back.transform.localPosition = hidePos;
        if (_leftBtn is not null) _leftBtn.transform.localPosition = hideLeftPos;
        _rank?.SetActive(GameInfoModel.Instance.IsPass());
        // The bar's contents go to the low layer although GetLayer reports the normal one.
        SetTopLayer(LayerManager.LowUILayer);
        // The hint is fetched once: while the field is set, later openings reuse the one on the
        // button. ClickGuide gives it back.
        if (CoachController.Instance.coachRank && _coachRankEffect is null && _rank is not null)
        {
            _coachRankEffect = MenuEffects.Current.GetEffect("Effect/UI/ui_square_tishi2", true);
            MenuScreens.Attach(_coachRankEffect, _rank.transform, new Vector3(-6, -71, 0));
        }
    }

    // ---- the return and left buttons ----

    public void ShowReturn(bool show, Action? returnCallback, bool tween)
    {
        // Hiding drops the callback, so GetRetrunCallback returns null while the button is away.
        _returnCallback = show ? returnCallback : null;
        Place(_bt_back, ref _backSlide, _showReturn, show, tween, showPos, hidePos, alwaysPlace: true);
        _showReturn = show;
    }

    /// <summary>
    /// The short form keeps the callback from before when it shows the button, and it moves nothing
    /// if the state is already the one asked for.
    /// </summary>
    public void ShowReturn(bool show)
    {
        if (!show) _returnCallback = null;
        Place(_bt_back, ref _backSlide, _showReturn, show, true, showPos, hidePos, alwaysPlace: false);
        _showReturn = show;
    }

    /// <summary>
    /// Works as the full ShowReturn does, and also keeps the text, so that GetLeftString can return
    /// it even when there is no label.
    /// </summary>
    public void ShowLeftBtn(bool show, Action? callback, string btnTxt, bool tween)
    {
        _leftCallback = show ? callback : null;
        _leftText = btnTxt;
        if (_leftLabel is not null) _leftLabel.text = btnTxt;
        Place(_leftBtn, ref _leftSlide, _leftReturn, show, tween, showLeftPos, hideLeftPos, alwaysPlace: true);
        _leftReturn = show;
    }

    /// <summary>
    /// Shows the left button again with its earlier callback and text; only hiding clears the
    /// callback.
    /// </summary>
    public void ShowLeftBtn(bool show)
    {
        if (!show) _leftCallback = null;
        Place(_leftBtn, ref _leftSlide, _leftReturn, show, true, showLeftPos, hideLeftPos, alwaysPlace: false);
        _leftReturn = show;
    }

    /// <summary>
    /// Slides on a change of state when asked to; otherwise the first forms place the button at once
    /// and the second forms move nothing.
    /// </summary>
    private static void Place(GameObject? button, ref Tween? slide, bool was, bool show, bool tween, Vector3 shown, Vector3 hidden, bool alwaysPlace)
    {
        if (button is null) return;
        var to = show ? shown : hidden;
        var from = was ? shown : hidden;
        // Showing a hidden return button with tween slides x from 112 to −92 in 0.133 seconds.
        // Asking for the state it already has, or without tween, goes to the other branch, which
        // jumps or does nothing.
        if (tween && was != show)
        {
            // The old slide has to end first, or two tweens would write the same position.
            slide?.Kill();
            var t = button.transform;
            // Starts from the full end position of the old state, so a slide that was cut short
            // jumps there before it turns round.
            t.localPosition = from;
            slide = Tweens.Value(from, to, SlideTime, v => t.localPosition = v).SetEase(Ease.Linear).SetUpdate(true);
        }
        else if (alwaysPlace)
        {
            // A slide still running would carry the button away again after the jump, so it is
            // stopped as well.
            slide?.Kill();
            slide = null;
            button.transform.localPosition = to;
        }
    }

    public Action? GetRetrunCallback() => _returnCallback;

    public Action? GetLeftCallback() => _leftCallback;

    public string GetLeftString() => _leftText;

    private void ReturnHandle()
    {
        _returnCallback?.Invoke();
        MenuScreens.Sound("Music/Effect/dianji_beixuan_3");
    }

    private void LeftHandle()
    {
        _leftCallback?.Invoke();
        MenuScreens.Sound("Music/Effect/dianji_beixuan_3");
    }

    // ---- resource groups and redraws ----

    public void ShowInfo(uint type)
    {
        // Type 2 brings down index 1, the cube, and sends the others to y 200. Type 0 matches no
        // index, as i + 1 starts at 1, so all the groups go up.
        for (int i = 0; i < _infos.Count; i++)
        {
            if (_infos[i] is not { } info) continue;
            var t = info.transform;
            var to = i + 1 == type ? new Vector3(1, 1, 1) : new Vector3(0, 200, 0);
            // Stops this group's earlier move, which is found by its target: SetTarget(t) below is
            // what makes it findable.
            Tweens.Kill(t);
            Tweens.Value(t.localPosition, to, 0.5f, v => t.localPosition = v).SetTarget(t).SetUpdate(true);
        }
    }

    public void SetTopLayer(int layer)
    {
        if (FindChild("top") is not { } top) return;
        // Inactive children are included, so a button that is hidden now is on the right layer
        // when it is shown later.
        foreach (var t in top.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;
    }

    /// <summary>
    /// Redraws the amounts. The money counts up or down only for an event on an open bar; a null
    /// event or a closed bar sets the text at once. With 100 shown before and 250 now, an event
    /// counts from 100 to 250 in half a second.
    /// </summary>
    public void RefreshInfo(MyEvent? e)
    {
        var player = _player ??= PlayerVo.Instance;
        if (_gold is not null)
        {
            if (e is null || !isOpen)
            {
                _goldTween?.Kill();
                _gold.text = player.gold.ToString(CultureInfo.InvariantCulture);
            }
            else if (player.gold != _oldGold)
            {
                // A new count starts from the amount of the last redraw, which may be ahead of the
                // number an unfinished count had reached.
                _goldTween?.Kill();
                var label = _gold;
                _goldTween = Tweens.Value(_oldGold, player.gold, 0.5f, v => label.text = MathF.Round(v).ToString("0", CultureInfo.InvariantCulture))
                    .SetEase(Ease.OutExpo).SetUpdate(true);
            }
        }
        // Has to come after the branch above, which still needs the old amount for its comparison
        // and as its start.
        _oldGold = player.gold;
        if (_staminaValue is not null) _staminaValue.text = player.stamina.ToString(CultureInfo.InvariantCulture) + "%";
        if (_magicCube is not null) _magicCube.text = player.magiccube.ToString(CultureInfo.InvariantCulture);
        if (_chips is not null) _chips.text = player.chips.ToString(CultureInfo.InvariantCulture);
        if (_tweenColor is not null)
        {
            // At 51 percent the label is steady, at 50 the warning colour runs.
            if (player.stamina > 50)
            {
                _tweenColor.enabled = false;
                // The stopped tween leaves the label in whatever colour it had reached, so white
                // is set by hand.
                if (_staminaValue is not null) _staminaValue.color = Color.white;
            }
            else
            {
                _tweenColor.enabled = true;
                _tweenColor.PlayForward();
            }
        }
    }

    /// <summary>
    /// Read from the tween that RefreshInfo switches, so it is as current as the last redraw; false
    /// when the template has no such tween.
    /// </summary>
    public bool staminaWarning => _tweenColor is { enabled: true };

    /// <summary>
    /// Sets the icon and its animation from the number of unread mails; time 0 starts the animation
    /// from its beginning on each call.
    /// </summary>
    public void RefreshMail(MyEvent? e)
    {
        bool unread = MailController.Instance.GetUnReadNum() > 0;
        if (_mailSprite is not null) _mailSprite.spriteName = unread ? "main_icon_9_1" : "main_icon_9";
        _youjiAnimator?.Play(unread ? "open" : "close", 0, 0f);
        RefreshInfo(null);
    }

    private void ClickMail()
    {
        MenuScreens.Open("MailPanel");
        // The icon turns to its read look at the tap, before any reply; the next RefreshMail sets
        // it by the real count again.
        if (_mailSprite is not null) _mailSprite.spriteName = "main_icon_9";
        _youjiAnimator?.Play("close", 0, 0f);
    }

    public void ClickGuide()
    {
        // The ranking needs a name. Without one the naming dialog opens, and the tutorial step
        // stays open for the next tap.
        if (string.IsNullOrEmpty(PlayerVo.Instance.name))
        {
            MenuScreens.Open("SetNamePanel");
            return;
        }
        MenuScreens.Open("RankPanel");
        var coach = CoachController.Instance;
        if (coach.coachRank)
        {
            // The hint goes back to the pool before the field is cleared, since the pool finds it
            // by its object.
            MenuEffects.Current.Cycle(_coachRankEffect);
            _coachRankEffect = null;
            coach.CoachRankComplete();
        }
    }

    /// <summary>
    /// Puts the hint on the left button. A second call while it is up does nothing, so no effect is
    /// fetched that the field could not hold.
    /// </summary>
    public void ShowCoachEffect()
    {
        if (_coachEffect is not null || _leftBtn is null) return;
        _coachEffect = MenuEffects.Current.GetEffect("Effect/UI/ui_square_tishi2", true);
        MenuScreens.Attach(_coachEffect, _leftBtn.transform, new Vector3(-7, -75, 0));
    }

    /// <summary>
    /// May be called with no hint up: MenuEffectPool.Cycle ignores null.
    /// </summary>
    public void HideCoachEffect()
    {
        MenuEffects.Current.Cycle(_coachEffect);
        _coachEffect = null;
    }

    /// <summary>Flies <paramref name="num"/> energy sparks from a world position to the gold label. Nothing calls it yet.</summary>
    public void GoldFly(Vector3 position, uint num)
    {
        if (_gold is null) return;
        for (uint i = 0; i < num; i++)
        {
            var spark = MenuEffects.Current.GetEffect("Effect/nengliangtiao_3", true);
            // If the pool gives no effect, the whole flight ends here, not just this spark.
            if (spark is null) return;
            spark.transform.position = position;
            spark.layer = gameObject.layer;
            // Cleared after the spark has moved, or a reused trail would draw a streak from its
            // old place to the new one.
            foreach (var trail in spark.GetComponentsInChildren<Sortie.Framework.Effects.TrailRenderer>(true)) trail.Clear();
            BezierMove.To(spark.transform, _gold.transform.position, 0.5f, 2);
        }
    }

    /// <summary>Buys lives for 10 diamonds (request 1_8). Nothing binds it.</summary>
    public void BuyLive(GameObject? go) =>
        MoneyUtil.CostMoney(LanguageManager.GetWord("MenuPanel.buylive"), 2, 10, () => Module_1.Send_C2S_1_8(NetContext.Current.Requests));

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Unlisten();
    }

    // The money shown changes locally as well as by replies, so it stays on the common dispatcher's
    // named event; the stamina, cube, rune, chips and mail follow their replies while the bar is open.
    private void Listen()
    {
        // Keeps a second OpenView without a close from adding each handler twice.
        Unlisten();
        _replies = NetContext.Current;
        _replies.Sector.SectorInfoReceived += OnSectorInfo;
        _replies.Rune.UpdateReceived += OnRuneUpdate;
        _replies.Fighter.ChipsInfoReceived += OnChipsInfo;
        _replies.Mail.InfoReceived += OnMailInfo;
        _replies.Mail.ReadMailReceived += OnMailRead;
        _replies.Mail.GetAwardsReceived += OnMailAwards;
    }

    /// <summary>
    /// Mirrors Listen line by line: a reply added there has to be removed here too, or a closed bar
    /// would go on answering it. Called again, it finds null and does nothing.
    /// </summary>
    private void Unlisten()
    {
        if (_replies is { } r)
        {
            r.Sector.SectorInfoReceived -= OnSectorInfo;
            r.Rune.UpdateReceived -= OnRuneUpdate;
            r.Fighter.ChipsInfoReceived -= OnChipsInfo;
            r.Mail.InfoReceived -= OnMailInfo;
            r.Mail.ReadMailReceived -= OnMailRead;
            r.Mail.GetAwardsReceived -= OnMailAwards;
        }
        _replies = null;
    }

    private void OnSectorInfo(SectorSectorInfo_S2C_2_1 reply) => RefreshInfo(null);

    private void OnRuneUpdate(RuneRuneUpdate_S2C_4_11 reply) => RefreshInfo(null);

    private void OnChipsInfo(FighterChipsInfo_S2C_3_11 reply) => RefreshInfo(null);

    private void OnMailInfo(MailInfo_S2C_10_1 reply) => RefreshMail(null);

    /// <summary>
    /// A reply with another code than 0 leaves the icon and the amounts as they are.
    /// </summary>
    private void OnMailRead(MailReadMail_S2C_10_2 reply)
    {
        if (reply.code == 0) RefreshMail(null);
    }

    private void OnMailAwards(MailGetAwards_S2C_10_3 reply)
    {
        if (reply.code == 0) RefreshMail(null);
    }

    void IMenuSeam.IMenuPanel.CloseWithAnimation() => UIManager.Instance.CloseView<MenuPanel>(true, null);
}
