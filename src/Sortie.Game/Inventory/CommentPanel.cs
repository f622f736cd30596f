using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>
/// The public comments of one mecha or sector, ten a page, with a more button under the last row
/// and the writer behind the write button. The rows enter one after another on the first list
/// after <see cref="Show"/>; later pages and posts redraw without the entrance.
/// </summary>
public sealed class CommentPanel : PanelBase
{
    private CommentController? _comments; // listened to while open
    public const uint MECHA = 1;
    public const uint SECTOR = 2;
    public const uint AreaFactor = 100000;
    public const float RowInterval = 0.08f;
    public const float MoreX = -40f;
    public const float MoreTop = 200f;

    private sealed class Running
    {
        public float heigth;
    }

    /// <summary>The summed height of the rows placed so far in this list update (one per run).</summary>
    public static float heigth
    {
        get => Run.Current.Service<Running>().heigth;
        set => Run.Current.Service<Running>().heigth = value;
    }

    public readonly List<CommentItem> _list = new();
    public GameObject? _more;
    private UIScrollView? _scroll;
    private GameObject? _itemGo;
    private UILabel? _title;
    public uint _type;
    public uint _id;
    private Action? _refreshBtnAction;
    private int _currentShowIndex;
    public bool WaitToPlay;
    private int _showTimer;

    public UILabel? title => _title;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _title = FindInChild<UILabel>("title");
        _scroll = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild("Scroll/Item");
        if (_itemGo is null) DebugLog.Error("CommentPanel: the template has no row \"Scroll/Item\"");
        _more = BindClick("Scroll/more", _ => ClickMore());
        BindClick("bt_write", _ => CommentHandle());
        BindClick("bt_close", Close);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetLabel("Scroll/more/label", LanguageManager.GetWord("CommentPanel.more"));
        SetLabel("title/caption", LanguageManager.GetWord("CommentPanel.lan6"));
        SetLabel("bt_write/label", LanguageManager.GetWord("CommentPanel.lan7"));
        SetLabel("bt_close/label", LanguageManager.GetWord("ReplayKitPanel.close"));
        if (isOpen && _title is not null) _title.text = AreaTitle(_id);
    }

    /// <summary>Opens the comments of area type × 100000 + id: asks for the first page and lets its rows enter.</summary>
    public static void Open(uint type, uint id, Action? refreshBtnAction)
    {
        var panels = UIManager.Instance;
        if (panels.FindView<CommentPanel>() is null) panels.PreInit<CommentPanel>();
        panels.FindView<CommentPanel>()?.Show(type, id, refreshBtnAction);
    }

    public void Show(uint type, uint id, Action? refreshBtnAction)
    {
        _type = type;
        _refreshBtnAction = refreshBtnAction;
        uint area = unchecked(type * AreaFactor + id);
        var controller = CommentController.Instance;
        // Another area's comments must not show under this title while (or if) its first page fails.
        if (controller.area != area) controller.comments = new List<PComment>();
        _id = area;
        Module_9.Send_C2S_9_1(NetContext.Current.Requests, area, 0);
        if (!isOpen) UIManager.Instance.OpenView<CommentPanel>(true);
        WaitToPlay = true;
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Unlisten();
        _comments = CommentController.Instance;
        _comments.InfoReceived += OnPage;
        if (_title is not null) _title.text = AreaTitle(_id);
        _more?.SetActive(true);
    }

    /// <summary>A mecha's name word ("mechaName" + role id) or a sector's name word.</summary>
    public static string AreaTitle(uint area)
    {
        uint key = area % AreaFactor;
        switch (area / AreaFactor)
        {
            case MECHA:
                if (DataCenter.Instance.getSysVoByID<SysRoleData>(key, false) is { } role) return LanguageManager.GetWord("mechaName" + role.id);
                // Areas name the mecha with skin 0, which the role table may not hold.
                DebugLog.Info($"CommentPanel: no role row {key}; the title names mecha {key / 1000}");
                return LanguageManager.GetWord("mechaName" + (key / 1000));
            case SECTOR:
                if (DataCenter.Instance.getSysVoByID<SysSectorData>(key, false) is { } sector) return LanguageManager.GetWord(sector.name);
                DebugLog.Warning($"CommentPanel: no sector row {key}; the comments have no title");
                return "";
            default:
                DebugLog.Warning($"CommentPanel: area {area} is neither a mecha's nor a sector's; the comments have no title");
                return "";
        }
    }

    /// <summary>Places every row again from the top, the more button under the last, and lets the rows enter after a <see cref="Show"/>.</summary>
    private void Unlisten()
    {
        if (_comments is not null) _comments.InfoReceived -= OnPage;
        _comments = null;
    }

    /// <summary>A page redraws the list; a refused page means there are no more.</summary>
    private void OnPage(CommentInfo_S2C_9_1 reply)
    {
        if (reply.code != 0) NOMore(null);
        else UpdateInfo(null);
    }

    public void UpdateInfo(MyEvent? e)
    {
        var controller = CommentController.Instance;
        heigth = 0f;
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(controller.comments, _itemGo, _list);
        if (_more is not null) _more.transform.localPosition = new Vector3(MoreX, MoreTop - heigth, 0f);
        if (controller.index == 0) _scroll?.ResetPosition();
        if (WaitToPlay)
        {
            PlayItem();
            WaitToPlay = false;
        }
    }

    public void NOMore(MyEvent? e)
    {
        _more?.SetActive(false);
        UpdateInfo(null);
        NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("CommentPanel.nomorecomment"));
    }

    /// <summary>Hides every row and lets them enter one every 0.08 s of game time.</summary>
    public void PlayItem()
    {
        foreach (var item in _list) item.gameObject?.SetActive(false);
        _currentShowIndex = 0;
        StopEntrance();
        int n = CommentController.Instance.comments.Count;
        if (n > 0) _showTimer = TimerManager.Instance.AddEvent(0f, RowInterval, n, ShowItem, false);
    }

    public void ShowItem()
    {
        if (_currentShowIndex < _list.Count) _list[_currentShowIndex].ShowOpenAnimat();
        _currentShowIndex++;
    }

    public void ClickMore() => CommentController.Instance.ApplyMore();

    /// <summary>The write button: the writer gets the area and opens.</summary>
    public void CommentHandle()
    {
        var panels = UIManager.Instance;
        if (panels.FindView<CommentWritePanel>() is null) panels.PreInit<CommentWritePanel>();
        panels.FindView<CommentWritePanel>()?.Show(_id);
    }

    public void Close(GameObject? go) => UIManager.Instance.CloseView<CommentPanel>(true, null);

    public void BackHandle() => Close(null);

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        _refreshBtnAction?.Invoke();
        Unlisten();
        StopEntrance();
        _currentShowIndex = 0;
        foreach (var item in _list) item.ShowCloseAnimat();
    }

    private void StopEntrance()
    {
        if (_showTimer != 0 && TimerManager.HasInstance) TimerManager.Instance.RemoveEvent(_showTimer);
        _showTimer = 0;
    }
}
