/*
 * Shows one of eight banner variants at a time, with up to two lines of text. ShowColor,
 * ShowWarning, ShowDamage and ShowEvent each set currentIndex and the lines, then call ShowHandle,
 * which reads that index, so it must be set first. ShowHandle opens the panel, swaps the variant
 * and restarts its animations and the text's fade. OpenView also starts the timer that ends in
 * CloseView through DelayClose.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>
/// The stage banner: the wave on the wave's colour, the boss warning, the damage-up and the event
/// notices. Each showing replaces the last and closes itself 3 s later on real time.
/// </summary>
public sealed class ShowColorPanel : PanelBase
{
    public const float ShowSeconds = 3f;
    public const string NoticeSound = "Music/Effect/ui/open_shijian_1";

    /// <summary>
    /// Position i holds color_i; a missing child is kept as null so that later variants keep their
    /// index.
    /// </summary>
    private readonly List<GameObject?> _colorList = new();
    /// <summary>
    /// The variant last switched on, -1 before the first showing. CloseView leaves it set, so the
    /// next showing knows which variant to switch off.
    /// </summary>
    private int _preActiveColor = -1;
    public int currentIndex;
    private UIWidget? content;
    private UILabel? content1;
    private UILabel? content2;
    private int _timerID = -1;

    public int timerID => _timerID;
    public int preActiveColor => _preActiveColor;
    public UILabel? line1 => content1;
    public UILabel? line2 => content2;
    public UIWidget? contentWidget => content;
    public GameObject? Variant(int i) => i >= 0 && i < _colorList.Count ? _colorList[i] : null;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < 8; i++) _colorList.Add(FindChild("color/color_" + i));
        content = FindInChild<UIWidget>("content");
        content1 = FindInChild<UILabel>("content/content1");
        content2 = FindInChild<UILabel>("content/content2");
        base.RefreshLanguage();
    }

    public void ShowColor()
    {
        var director = BattleContext.Current.Director;
        currentIndex = (int)director.CurrentColorType;
        SetLines(StringUtils.GetWaveString((int)director.currentWave, "-"), "");
        ShowHandle();
    }

    public void ShowWarning()
    {
        currentIndex = 0;
        SetLines(LanguageManager.GetWord("ShowColorPanel.boss"), LanguageManager.GetWord("ShowColorPanel.bosstips"));
        ShowHandle();
    }

    public void ShowDamage()
    {
        currentIndex = 7;
        SetLines(LanguageManager.GetWord("ShowColorPanel.up"), null);
        SoundManager.Instance.PlayEffectAudio(NoticeSound);
        ShowHandle();
    }

    public void ShowEvent()
    {
        currentIndex = 6;
        SetLines(LanguageManager.GetWord("ShowColorPanel.event"), LanguageManager.GetWord("ShowColorPanel.desc"));
        ShowHandle();
        SoundManager.Instance.PlayEffectAudio(NoticeSound);
    }

    private void SetLines(string first, string? second)
    {
        if (content1 is not null) content1.text = first;
        // Null, as ShowDamage passes, leaves the second label's present text as it is.
        if (second is not null && content2 is not null) content2.text = second;
    }

    public void ShowHandle()
    {
        // Opening comes first because an animator can play only on an active object.
        OpenView(true);
        // Switching off before on also covers a repeat: the same variant goes off and on again.
        if (_preActiveColor != -1) Variant(_preActiveColor)?.SetActive(false);
        _preActiveColor = currentIndex;
        if (Variant(currentIndex) is { } shown)
        {
            shown.SetActive(true);
            foreach (var animator in shown.GetComponentsInChildren<Animator>(true))
            {
                animator.updateMode = AnimatorUpdateMode.UnscaledTime;
                if (animator.runtimeAnimatorController?.FindState("Start") >= 0) animator.Play("Start", 0, 0f);
            }
        }
        if (content is not null)
        {
            foreach (var tweener in content.gameObject.GetComponents<TweenAlpha>())
            {
                tweener.enabled = true;
                tweener.ResetToBeginning();
                tweener.PlayForward();
            }
            // Keeps the text transparent until the restarted tweens take over its alpha.
            content.alpha = 0;
        }
    }

    /// <summary>Opens without the framework's sound or animation and (re)starts the one close timer.</summary>
    public override void OpenView(bool playAnimat)
    {
        _isOpen = true;
        gameObject.SetActive(true);
        // The old timer would close the new banner early: shown at 0 s and again at 2 s, the panel
        // has to stay until 5 s.
        if (_timerID != -1) TimerManager.Instance.RemoveEvent(_timerID);
        _timerID = TimerManager.Instance.AddEvent(ShowSeconds, 0, 1, DelayClose, true);
    }

    private void DelayClose() => CloseView(false, null);

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        gameObject.SetActive(false);
        // The id is forgotten on the next line, so a timer still pending here could no longer be
        // cancelled and would close a later banner.
        if (_timerID != -1) TimerManager.Instance.RemoveEvent(_timerID);
        _timerID = -1;
        _isOpen = false;
    }
}
