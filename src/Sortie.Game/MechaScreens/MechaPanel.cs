using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The mecha roster: the line-up row (slots 1 to 3) and a scrolling grid of three columns with every
/// other mecha. A long press (over 0.3 s) drags an owned mecha onto a line-up slot, another mecha or
/// the remove slot; the server's line-up push redraws the roster and the cells glide. A tap opens
/// the mecha's details.
/// </summary>
public sealed class MechaPanel : PanelBase
{
    private FighterController? _fighters; // listened to while open
    private MechaReplies? _mechaReplies; // the roster's mecha changes, while open
    public const float ColumnStep = 189f, RowStep = 330f;
    public const string ChangeEffect = "Effect/UI/ui_tiaozheng_effect";

    private readonly List<MechaItem> _handbookList = new();
    private readonly List<MechaItem> _funcList = new();
    private readonly List<GameObject> _bgList = new();
    private readonly List<GameObject> _meshList = new();
    private int _lineUpBackgrounds;
    private GameObject? _bgTemplate;
    private GameObject? _lineUpBackdrop;
    public int fightLength;
    public int handLength;
    public GameObject? handbookParent;
    public GameObject? fightParent;
    public GameObject? dragParent;
    private GameObject? _mesh;
    private UIPanel? _scrollPanel;
    private GameObject? _empty;
    private GameObject? _oneKeyBtn;
    private UIScrollView? _scrollView;
    private bool _first = true;
    private GameObject? _template;
    private MechaItem? _dropped;

    /// <summary>Shut from a line-up request until its reply, so a second drop never sends a stale slot.</summary>
    public readonly ReplyGate lineUpGate = new(FighterFighterChangeFight_S2C_3_2.Key, FighterFighterChange_S2C_3_3.Key);

    public IReadOnlyList<MechaItem> cells => _handbookList;
    public IReadOnlyList<MechaItem> slots => _funcList;
    public IReadOnlyList<GameObject> backgrounds => _bgList;
    public IReadOnlyList<GameObject> pedestals => _meshList;
    public GameObject? endMarker => _empty;
    public GameObject? oneKeyButton => _oneKeyBtn;
    public UIScrollView? scrollView => _scrollView;

    private static IMechaMenu Menu => MechaHooks.Current.Menu;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        fightParent = Need("fightParent");
        dragParent = Need("dragParent");
        handbookParent = Need("Scroll/Scroll/grid");
        _scrollView = FindInChild<UIScrollView>("Scroll/Scroll");
        _scrollPanel = FindInChild<UIPanel>("Scroll/Scroll");
        _template = Need("Scroll/Scroll/grid/item");
        _bgTemplate = Need("Scroll/Scroll/grid/bg");
        _mesh = Need("Scroll/Scroll/grid/mesh");
        _empty = Need("Scroll/Scroll/grid/empty");
        _lineUpBackdrop = Need("fightBg");
        _oneKeyBtn = Need("onekey");
        if (_oneKeyBtn is not null) UIEventListener.Get(_oneKeyBtn).onClick = _ => FighterController.Instance.OneKeySkin();
        for (int i = 1; i <= 3; i++) AddSlot("fightParent/func_" + i.ToString(CultureInfo.InvariantCulture), MechaItem.FUNC_FIGHT);
        AddSlot("Scroll/Scroll/func_5", MechaItem.FUNC_REMOVE);
        if (_template is not null) _template.SetActive(false);
        Build();
        RefreshLanguage();
    }

    private GameObject? Need(string path)
    {
        var go = FindChild(path);
        if (go is null) DebugLog.Error($"MechaPanel: the template has no \"{path}\"");
        return go;
    }

    private void AddSlot(string path, int func)
    {
        if (Need(path) is not { } go) return;
        var item = go.GetComponent<MechaItem>() ?? go.AddComponent<MechaItem>();
        item.func = func;
        item.panel = this;
        _funcList.Add(item);
    }

    /// <summary>Cells, backgrounds and pedestals for the current roster (made again when the number of records changes).</summary>
    private void Build()
    {
        if (_template is null || handbookParent is null) return;
        GameInfoModel.Instance.SortFightList();
        var fighters = PlayerVo.Instance.fighters;
        for (int k = 1; k < _handbookList.Count; k++) Objects.Destroy(_handbookList[k].gameObject);
        _handbookList.Clear();
        for (int k = _lineUpBackgrounds + 1; k < _bgList.Count; k++) Objects.Destroy(_bgList[k]);
        for (int k = 1; k < _meshList.Count; k++) Objects.Destroy(_meshList[k]);
        _bgList.Clear();
        _meshList.Clear();
        if (_lineUpBackdrop is not null)
            for (int i = 0; i < _lineUpBackdrop.transform.childCount; i++) _bgList.Add(_lineUpBackdrop.transform.GetChild(i).gameObject);
        _lineUpBackgrounds = _bgList.Count;
        if (_bgTemplate is not null) _bgList.Add(_bgTemplate);
        for (int k = 0; k < fighters.Count; k++)
        {
            var go = k == 0 ? _template : Objects.Instantiate(_template, _template.transform.parent);
            go.name = "item" + k.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            var item = go.GetComponent<MechaItem>() ?? go.AddComponent<MechaItem>();
            item.func = -1;
            item.panel = this;
            item.SetVo(fighters[k]);
            _handbookList.Add(item);
            if (_bgTemplate is not null)
            {
                var bg = Objects.Instantiate(_bgTemplate, _bgTemplate.transform.parent);
                bg.name = "bg" + k.ToString(CultureInfo.InvariantCulture);
                bg.transform.localScale = _bgTemplate.transform.localScale;
                bg.transform.localPosition = GridPlace(k + 1);
                _bgList.Add(bg);
            }
            if (_mesh is not null)
            {
                if (k == 0)
                {
                    _meshList.Add(_mesh);
                    _mesh.transform.localPosition = new Vector3(0, 90, 0);
                    _mesh.transform.localScale = Vector3.One;
                }
                if ((k + 1) % 3 == 0)
                {
                    var mesh = Objects.Instantiate(_mesh, _mesh.transform.parent);
                    mesh.name = "mesh" + ((k + 1) / 3).ToString(CultureInfo.InvariantCulture);
                    mesh.transform.localPosition = new Vector3(0, 90 - RowStep * (k + 1) / 3, 0);
                    mesh.transform.localScale = Vector3.One;
                    _meshList.Add(mesh);
                }
            }
        }
        if (fighters.Count == 0) _template.SetActive(false);
        if (_bgTemplate is not null) _bgTemplate.transform.localPosition = GridPlace(0);
    }

    /// <summary>Grid place <paramref name="pos"/>: three columns 189 apart, rows 330 apart from y 240.</summary>
    public static Vector3 GridPlace(int pos) => new(pos % 3 * ColumnStep - ColumnStep, 240 - pos / 3 * RowStep, 0);

    /// <summary>Line-up place <paramref name="pos"/> (0 to 2) in the line-up row.</summary>
    public static Vector3 LineUpPlace(int pos) => new(pos * ColumnStep, 60, 0);

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("Scroll/Scroll/func_5/label", "MechaPanel.remove");
        SetWord("onekey/label", "MechaPanel.onekey");
    }

    public void RefreshInfo(MyEvent? e) => Refresh(false);

    public void RefreshByController(MyEvent? e) => Refresh(true);

    public void Refresh(bool TweenMove)
    {
        _dropped = null;
        var model = GameInfoModel.Instance;
        model.SortFightList();
        var fighters = PlayerVo.Instance.fighters;
        if (fighters.Count != _handbookList.Count)
        {
            DebugLog.Info($"MechaPanel: the roster holds {fighters.Count.ToString(CultureInfo.InvariantCulture)} mechas, the screen {_handbookList.Count.ToString(CultureInfo.InvariantCulture)} cells; the cells are made again");
            Build();
        }
        fightLength = handLength = 0;
        for (int k = 0; k < _handbookList.Count; k++)
        {
            var item = _handbookList[k];
            item.SetVo(fighters[k]);
            var vo = fighters[k];
            if (vo.status == FightEnum.STATUS_OWNED && vo.fighter_index != 0)
            {
                Reparent(item.gameObject, fightParent);
                item.SetGridScroll(false);
                item.Refresh(fightLength, TweenMove);
                fightLength++;
            }
            else
            {
                Reparent(item.gameObject, handbookParent);
                item.Refresh(handLength, TweenMove);
                item.SetGridScroll(true);
                handLength++;
                if (handLength % 3 == 0)
                {
                    int m = handLength / 3;
                    if (m < _meshList.Count) ShowPedestal(_meshList[m], m);
                }
            }
        }
        if (_meshList.Count > 0) ShowPedestal(_meshList[0], 0);
        for (int i = handLength + 1; i + 4 < _bgList.Count; i++)
            if (i % 3 == 0 && i / 3 < _meshList.Count) _meshList[i / 3].SetActive(false);
        if (_empty is not null && _handbookList.Count > 0)
            _empty.transform.localPosition = _handbookList[^1].transform.localPosition - new Vector3(0, 300, 0);
        UpdatePanel();
    }

    private static void ShowPedestal(GameObject mesh, int m)
    {
        mesh.SetActive(true);
        for (int d = 1; d <= 5; d++)
            mesh.transform.Find("jijia_dizuo2/wujian_jijia" + d.ToString(CultureInfo.InvariantCulture))?.gameObject.SetActive(d == m % 5 + 1);
    }

    private static void Reparent(GameObject go, GameObject? parent)
    {
        if (parent is null || go.transform.parent == parent.transform) return;
        go.transform.SetParent(parent.transform, false);
        go.layer = parent.layer;
    }

    /// <summary>
    /// After cells moved between the grid, the line-up row and the drag holder: the toolkit finds
    /// each widget's panel again at every layout, so only the grid's bounds need a fresh look.
    /// </summary>
    public void UpdatePanel()
    {
        if (_scrollView is not null && !_scrollView.isDragging && _scrollView.restrictWithinPanel) _scrollView.RestrictWithinBounds(false);
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Refresh(false);
        _oneKeyBtn?.SetActive(false);
        Listen();
        Menu.ShowReturn(true, BackHandle, true);
        // The bag is reached only from here: the left button leads to it, as the bag's close leaves it.
        Menu.ShowLeftBtn(true, BagPanel, LanguageManager.GetWord("BagPanel.bag"), true);
        if (_first)
        {
            _first = false;
            // The grid's backgrounds, the pedestals and the line-up backdrop sit on the layer the roster's camera draws.
            int layer = gameObject.layer;
            for (int i = 3; i < _bgList.Count; i++) SetLayer(_bgList[i], layer);
            foreach (var mesh in _meshList) SetLayer(mesh, layer);
            if (_lineUpBackdrop is not null) SetLayer(_lineUpBackdrop, layer);
        }
        if (!Menu.GetDoorClose()) _scrollView?.ResetPosition();
        if (Menu.coachMecha) Menu.StartCoachMecha();
    }

    private static void SetLayer(GameObject go, int layer)
    {
        foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Unlisten();
        Menu.ShowReturn(false, null, false);
        Menu.ShowLeftBtn(false, null, "", false);
    }

    private void Listen()
    {
        Unlisten();
        (_mechaReplies ??= new MechaReplies(() => RefreshInfo(null), abilities: false)).Listen();
        _fighters = FighterController.Instance;
        _fighters.FighterUpdateReceived += OnLineUp;
        _fighters.FighterChangeFightReceived += OnChangeFight;
        _fighters.FighterChangeReceived += OnChange;
    }

    private void Unlisten()
    {
        _mechaReplies?.Unlisten();
        if (_fighters is not null)
        {
            _fighters.FighterUpdateReceived -= OnLineUp;
            _fighters.FighterChangeFightReceived -= OnChangeFight;
            _fighters.FighterChangeReceived -= OnChange;
        }
        _fighters = null;
    }

    private void OnLineUp(FighterFighterUpdate_S2C_3_4 reply) => RefreshByController(null);

    // A refused move puts the dragged mecha back where it came from.
    private void OnChangeFight(FighterFighterChangeFight_S2C_3_2 reply)
    {
        if (reply.code != 0) ReturnDrop(null);
    }

    private void OnChange(FighterFighterChange_S2C_3_3 reply)
    {
        if (reply.code != 0) ReturnDrop(null);
    }

    public void BackHandle()
    {
        Menu.CloseDoor(false, 0);
        Menu.ShowReturn(false, null, true);
        UIManager.Instance.CloseView<MechaPanel>(true, Menu.OpenHub);
    }

    /// <summary>Opens the bag; when it closes it gives the top bar back to the roster (its return to <see cref="BackHandle"/>, its left button here).</summary>
    public void BagPanel() => Menu.OpenBag();

    /// <summary>Plays the skin-change effect on the cell that shows <paramref name="pfighter"/> (that very record); nothing when none does.</summary>
    public void ShowChangeEffect(PFighter pfighter)
    {
        var cell = _handbookList.Find(c => ReferenceEquals(c.fighterVo, pfighter));
        if (cell is null) return;
        var effect = EffectPool.Instance.GetEffect(ChangeEffect, false, false, 0);
        if (effect?.go is not { } go) return;
        go.transform.SetParent(cell.transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        SetLayer(go, gameObject.layer);
        go.SetActive(true);
    }

    /// <summary>The roster tutorial's hint for step <paramref name="i"/>.</summary>
    public void CoachStep(int i)
    {
        switch (i)
        {
            case 0 when _handbookList.Count > 1: _handbookList[1].ShowCoachEffect(LanguageManager.GetWord("MechaPanel.tips1")); break;
            case 1 when _handbookList.Count > 0: _handbookList[0].ShowCoachEffect(LanguageManager.GetWord("MechaPanel.tips2")); break;
            case 2 when _handbookList.Count > 0: _handbookList[0].ShowCoachEffect(LanguageManager.GetWord("MechaPanel.tips3")); break;
        }
    }

    /// <summary>A dropped cell waits in the drag holder for the server's answer to its request.</summary>
    internal void AwaitDrop(MechaItem cell) => _dropped = cell;

    /// <summary>
    /// The server refused the drop: the cell glides back from where it fell to its place, the line-up
    /// unchanged.
    /// </summary>
    public void ReturnDrop(MyEvent? e)
    {
        var cell = _dropped;
        _dropped = null;
        if (cell?.fighterVo is not { } vo || dragParent is null || cell.transform.parent != dragParent.transform) return;
        var home = vo.status == FightEnum.STATUS_OWNED && vo.fighter_index != 0 ? fightParent : handbookParent;
        if (home is not null)
        {
            // Keep the cell where it is on screen while it changes parent, so the glide starts there.
            var world = cell.transform.position;
            cell.transform.SetParent(home.transform, false);
            cell.gameObject.layer = home.layer;
            if (Matrix4x4.Invert(home.transform.localToWorldMatrix, out var toLocal))
                cell.transform.localPosition = Vector3.Transform(world, toLocal);
        }
        Refresh(true);
    }

    /// <summary>A line-up request through the gate; false when a request still waits for its reply.</summary>
    internal bool SendLineUp(Action<Sortie.Game.Net.Controllers.RequestSender> send) => lineUpGate.TrySend(send);

    /// <summary>The run's roster seam: the roster's skin effect, which does nothing while no roster exists.</summary>
    public sealed class Seam : IMechaScreenSeam.IMechaPanel
    {
        public void ShowChangeEffect(PFighter pfighter) => UIManager.Instance.FindView<MechaPanel>()?.ShowChangeEffect(pfighter);
    }
}
