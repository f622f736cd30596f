/*
 * Pages through the children of the content node, showing one and hiding the rest. Awake collects
 * the pages, wires the buttons and fills in the words; OpenView then calls RefreshContent, which
 * makes pages and buttons match _currentIndex. A click on next or previous goes through
 * RefreshByAniamtor, which plays the old page's close animation and starts a timer, and only then
 * moves the index, so the page changes when the timer calls RefreshContent. The handlers depend on
 * that order and keep the index within the pages.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The paged guide book: the element cycle and the battle screen, one page at a time.</summary>
public sealed class GuidancePanel : PanelBase
{
    public const string PageSound = "Music/Effect/ui/ui_biaoqian_anniu_1";
    public const float PageSeconds = 0.25f;

    // The book's title has a word of its own: "GuidancePanel.title0" is the hub's player-card button.
    private static readonly (string path, string key)[] Texts =
    [
        ("title", "GuidancePanel.book"),
        ("btn_pre/btn_pre/Label_UPGRADE", "GuidancePanel.title1"),
        ("btn_next/btn_next/Label_UPGRADE", "GuidancePanel.title2"),
        ("bt_close/label", "ReplayKitPanel.close"),
        ("content/shuxing_zhidao1/kezhiguanxi", "GuidancePanel.title4"),
        ("content/shuxing_zhidao1/shuchutisheng", "GuidancePanel.title5"),
        ("content/shuxing_zhidao1/shuchujiangdi", "GuidancePanel.title6"),
        ("content/shuxing_zhidao2/zhengchangshuchu", "GuidancePanel.title7"),
        ("content/shuxing_zhidao2/shuchutisheng", "GuidancePanel.title5"),
        ("content/shuxing_zhidao2/shuchujiangdi", "GuidancePanel.title6"),
        ("content/shuxing_zhidao2/w_jieshao", "GuidancePanel.titleee81"),
        ("content/shuxing_zhidao2/w_jieshao_hl", "GuidancePanel.titleee82"),
        ("content/shuxing_zhidao3/title1", "GuidancePanel.titleee97"),
        ("content/shuxing_zhidao3/title2", "GuidancePanel.title11"),
        ("content/shuxing_zhidao3/w_jieshao", "GuidancePanel.titleee98"),
        ("content/zhandou_zhidao1/skill", "GuidancePanel.title12"),
        ("content/zhandou_zhidao1/w_scts", "GuidancePanel.title5"),
        ("content/zhandou_zhidao1/w_scjd", "GuidancePanel.title6"),
        ("content/zhandou_zhidao1/w_zcsc", "GuidancePanel.title7"),
        ("content/zhandou_zhidao1/w_ck", "GuidancePanel.title16"),
        ("content/zhandou_zhidao1/w_wq", "GuidancePanel.title17"),
        ("content/zhandou_zhidao1/w_djqiehuan", "GuidancePanel.title21"),
        ("content/zhandou_zhidao1/w_jieshao", "GuidancePanel.titleee58"),
        ("content/zhandou_zhidao2/xiantiao/w_boshu", "GuidancePanel.title31"),
        ("content/zhandou_zhidao2/xiantiao/w_zantin", "GuidancePanel.title32"),
        ("content/zhandou_zhidao2/xiantiao/w_hp", "GuidancePanel.title33"),
        ("content/zhandou_zhidao2/xiantiao/w_gensuiji", "GuidancePanel.title34"),
        ("content/zhandou_zhidao2/xiantiao/w_xx", "GuidancePanel.title35"),
        ("content/zhandou_zhidao2/xiantiao/w_shanghai2", "GuidancePanel.title36"),
        ("content/zhandou_zhidao2/xiantiao/w_boss", "GuidancePanel.title37"),
        ("content/zhandou_zhidao2/w_shanghai1", "GuidancePanel.title38"),
        ("content/zhandou_zhidao2/w_dangqian", "GuidancePanel.title39"),
        ("content/zhandou_zhidao2/w_jieshao_zd", "GuidancePanel.titleee77"),
        ("content/zhandou_zhidao3/w_jieshao", "GuidancePanel.titleee99"),
        ("content/zhandou_zhidao3/w_jieshao3", "GuidancePanel.titleee100"),
        ("content/zhandou_zhidao4/w_jieshao", "GuidancePanel.titleee101"),
        ("content/zhandou_zhidao4/w_jieshao1", "GuidancePanel.title43"),
        ("content/zhandou_zhidao4/w_jieshao2", "GuidancePanel.title42"),
        ("content/zhandou_zhidao4/w_jieshao3", "GuidancePanel.title45"),
        ("content/zhandou_zhidao4/w_jieshao4", "GuidancePanel.title44"),
        ("content/zhandou_zhidao4/w_jieshao5", "GuidancePanel.title47"),
        ("content/zhandou_zhidao4/w_jieshao6", "GuidancePanel.titleee109"),
        ("content/zhandou_zhidao4/w_jieshao7", "GuidancePanel.titleee108"),
    ];

    /// <summary>
    /// Keys come in table order and repeat when several labels share one: GuidancePanel.title5
    /// comes three times. The query runs anew at each enumeration.
    /// </summary>
    public static IEnumerable<string> Keys => Texts.Select(t => t.key);

    /// <summary>
    /// Holds the content node's children in their order there, which alone decides the page order.
    /// Without that node it stays empty: both page buttons are hidden and their handlers return at
    /// once.
    /// </summary>
    private readonly List<GameObject> _contents = new();
    private UIButton? _preBtn;
    private GameObject? _preActive;
    private GameObject? _nextActive;
    private UIButton? _nextBtn;
    /// <summary>
    /// Runs from 0 to the page count minus 1, as both handlers check the end before moving it.
    /// Neither opening nor closing resets it, so the same panel opens again at the page last
    /// reached.
    /// </summary>
    private int _currentIndex;
    private int _timer = -1;

    public int currentIndex => _currentIndex;
    public IReadOnlyList<GameObject> pages => _contents;
    public UIButton? preButton => _preBtn;
    public UIButton? nextButton => _nextBtn;
    public GameObject? preActive => _preActive;
    public GameObject? nextActive => _nextActive;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        if (transform.Find("content") is { } content)
            for (int i = 0; i < content.childCount; i++) _contents.Add(content.GetChild(i).gameObject);
        _preBtn = FindInChild<UIButton>("btn_pre/btn_pre");
        _nextBtn = FindInChild<UIButton>("btn_next/btn_next");
        if (FindChild("btn_pre/btn_pre") is { } pre) UIEventListener.Get(pre).onClick = PreHandle;
        if (FindChild("btn_next/btn_next") is { } next) UIEventListener.Get(next).onClick = NextHandle;
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = Close;
        _preActive = FindChild("btn_pre/btn_pre/active");
        _nextActive = FindChild("btn_next/btn_next/active");
        RefreshLanguage();
    }

    public override int GetLayer() => LayerManager.TopUILayer;

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        foreach (var (path, key) in Texts) SetWord(path, key);
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // Comes after the base call because RefreshContent reads activeInHierarchy, which is false
        // for the buttons while the panel itself is inactive.
        RefreshContent();
    }

    public void Close(GameObject? go) => CloseView(true, null);

    public void RefreshContent()
    {
        _timer = -1;
        for (int i = 0; i < _contents.Count; i++) _contents[i].SetActive(i == _currentIndex);
        // With 7 pages, index 0 shows only the next button, index 6 only the previous one, and
        // those between show both.
        _nextBtn?.gameObject.SetActive(_currentIndex < _contents.Count - 1);
        _preBtn?.gameObject.SetActive(_currentIndex > 0);
        // The marks come after the buttons, since activeInHierarchy must already reflect the two
        // lines above. A missing or disabled button turns its mark off too.
        _preActive?.SetActive(_preBtn is { isEnabled: true } p && p.gameObject.activeInHierarchy);
        _nextActive?.SetActive(_nextBtn is { isEnabled: true } n && n.gameObject.activeInHierarchy);
    }

    public void NextHandle(GameObject? go)
    {
        if (_currentIndex >= _contents.Count - 1) return;
        // Called before the index moves: it animates and shows the page of the old index, while
        // its timer reads the index only on firing and so finds the new one. Moving the index
        // first would swap the page at once and skip the close animation.
        RefreshByAniamtor();
        _currentIndex++;
    }

    public void PreHandle(GameObject? go)
    {
        // Mirrors NextHandle with index 0 as the stop: no sound, animation or timer starts there.
        if (_currentIndex <= 0) return;
        RefreshByAniamtor();
        _currentIndex--;
    }

    /// <summary>
    /// A second click within the 0.25 s moves on at once. From page 0, the first click leaves page
    /// 0 on show and sets the index to 1; the second finds page 1 still hidden, so it plays no
    /// close, shows page 1 and sets the index to 2, which the first timer then shows.
    /// </summary>
    private void RefreshByAniamtor()
    {
        SoundManager.Instance.PlayEffectAudio(PageSound);
        // Without a controller the FindState result is null, and null >= 0 is false, so such a
        // page is not animated and just waits for the timer.
        if (_currentIndex < _contents.Count && _contents[_currentIndex] is { activeInHierarchy: true } page
            && page.GetComponent<Animator>() is { } animator && animator.runtimeAnimatorController?.FindState("close") >= 0)
        {
            // Unscaled time lets the animation run even while the game's time scale is 0.
            animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            animator.Play("close", 0, 0f);
        }
        if (_timer != -1) TimerManager.Instance.RemoveEvent(_timer);
        _timer = TimerManager.Instance.AddOnce(PageSeconds, RefreshContent, true);
        // The page of the index shown now, until the timer shows the new one (that timer is no longer cancellable).
        RefreshContent();
    }
}
