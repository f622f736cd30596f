/*
 * Runs the fighter picker, which stops game time while it is open. Awake binds the labels, the
 * scroll view and the item template; SetList sorts the fighters, fills the items from the template
 * and makes itself their owner. OpenView refreshes the two counters and sets the time scale to 0,
 * and CloseView sets it back to 1 and starts the items' closing animations.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Player;

/// <summary>The mecha picker of difficulty 6: the living fighters first, the fallen greyed out after them.</summary>
public sealed class HeroSelectPanel : PanelBase, IPlayerSeam.IHeroSelectPanel
{
    private UIScrollView? _scroll;
    private readonly List<HeroSelectItem> _selectList = new();
    private UILabel? _deadLabel;
    private UILabel? _aliveNumLabel;
    private GameObject? _itemGo;

    public IReadOnlyList<HeroSelectItem> items => _selectList;
    public UILabel? deadLabel => _deadLabel;
    public UILabel? aliveNumLabel => _aliveNumLabel;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        base.RefreshLanguage();
        if (FindInChild<UILabel>("title") is { } title) title.text = LanguageManager.GetWord("HeroSelectPanel.title");
        _deadLabel = FindInChild<UILabel>("chelishu");
        _aliveNumLabel = FindInChild<UILabel>("kefuhuo");
        _scroll = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild("Scroll/Item");
        if (_itemGo is null) DebugLog.Error("HeroSelectPanel: the template has no \"Scroll/Item\"");
        // The text is a constant rather than a language entry, so its characters are requested
        // here before a tap can show it.
        Run.Current.Service<GlyphRequests>().Request(HeroSelectItem.GoneText.AsSpan());
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Time.timeScale = 0;
        if (_deadLabel is not null) _deadLabel.text = LanguageManager.GetWord("HeroSelectPanel.deadNum", FighterManager.Instance.GetDeadNum());
        if (_aliveNumLabel is not null) _aliveNumLabel.text = LanguageManager.GetWord("HeroSelectPanel.aliveNum", BattleModel.Instance.aliveNum);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Time.timeScale = 1;
        foreach (var item in _selectList) item.ShowCloseAnimat();
    }

    public void SetList(List<FighterStatusVo> fighterStatusVos)
    {
        _scroll?.ResetPosition();
        // Sorts the caller's own list in place.
        fighterStatusVos.Sort(SortList);
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(fighterStatusVos, _itemGo, _selectList);
        // Must follow the update, which fills _selectList; an item without an owner ignores taps.
        foreach (var item in _selectList) item.owner = this;
    }

    public static int SortList(FighterStatusVo x, FighterStatusVo y)
    {
        // Living before fallen, then by rising id: living 3, living 5, fallen 1. Fallen fighters
        // compare as equal, so their order among themselves is not fixed.
        if (x.isDead) return y.isDead ? 0 : 1;
        if (y.isDead) return -1;
        return x.fighter.fighterID.CompareTo(y.fighter.fighterID);
    }

    void IPlayerSeam.IHeroSelectPanel.Close()
    {
        // A call on a closed picker is ignored, which leaves the time scale as it is.
        if (isOpen) CloseView(true, null);
    }
}
