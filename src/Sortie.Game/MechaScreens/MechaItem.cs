/*
 * Runs one roster cell: it draws a mecha by status and skins, and turns a long press into a drag
 * whose drop asks the server for a line-up change. OnPress arms the press, Update starts the drag
 * once it has lasted long enough, OnDrag keeps the current target through FindTarget and
 * CanChange, and the release sends the request through the target's DragEndHandle. The cell never
 * edits the line-up itself; the panel places it again through SetVo and Refresh. Slot cells share
 * the class, and func selects their drop rule.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// A cell of the roster: a mecha (<see cref="func"/> −1) or one of the four slot cells (a line-up
/// slot, the remove slot). Mecha cells are pressed, dragged and tapped; every cell can take a drop.
/// </summary>
public sealed class MechaItem : Behaviour, IUIEventHandler
{
    public const int FUNC_REMOVE = 0;
    public const int FUNC_FIGHT = 1;
    /// <summary>
    /// Seconds of Time.time a press must exceed before it becomes a drag; exactly 0.3 is not yet
    /// enough.
    /// </summary>
    public const float LongPress = 0.3f;
    public const float GlideTime = 0.4f;
    public const string CoachEffect = "Effect/UI/ui_new_tishi";

    public int func = -1;
    public PFighter? fighterVo;
    public MechaPanel? panel;

    private Animator? _animator;
    private BoxCollider? _collider;
    private UIDragScrollView? _dragScrollView;
    private UISprite? _mecha;
    private UISprite? _job;
    private GameObject? _lock;
    private GameObject? _unactive;
    private UILabel? _numLabel;
    private GameObject? _color;
    private UISprite? _bgColor;
    /// <summary>
    /// Entry e - 1 holds the dot of element e, for e from 1 to 5; it stays null when the template
    /// has no such child.
    /// </summary>
    private readonly UISprite?[] _colors = new UISprite?[5];
    private bool _found;

    public static readonly Color _an = new(190 / 255f, 190 / 255f, 190 / 255f, 1f);
    public static readonly Color _liang = Color.white;

    public bool isDrag;
    /// <summary>
    /// Set when the pointer is dragged before the long press has elapsed. It rules out a cell drag
    /// for the rest of that press, so the gesture is left to the grid's scrolling.
    /// </summary>
    public bool hasMove;
    private bool _isPress;
    /// <summary>
    /// Cleared when the pointer leaves and set again only by a new press, so coming back to the
    /// cell does not resume the long press.
    /// </summary>
    private bool _isOver;
    private float _pressStartTime;
    /// <summary>
    /// Parent and local position from before the drag, used to put the cell back when no request is
    /// pending; the release clears both.
    /// </summary>
    private Transform? _preParent;
    private Vector3 _prePos;
    private MechaItem? _dragOverTarget;
    private SysRoleData? _roleData;
    private EffectItem? _coachEffect;
    private Tween? _glide;

    public MechaItem? dragOverTarget => _dragOverTarget;
    public bool colliderOn => _collider is { enabled: true };
    public UISprite? picture => _mecha;
    public bool isPressed => _isPress;
    public EffectItem? coachEffect => _coachEffect;

    protected override void Awake() => Find();

    /// <summary>
    /// Looks up the children once. The public methods call it too, so they work even if the panel
    /// uses them before Awake has run.
    /// </summary>
    private void Find()
    {
        if (_found) return;
        _found = true;
        var t = transform;
        _animator = gameObject.GetComponent<Animator>();
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        _collider = gameObject.GetComponent<BoxCollider>();
        _dragScrollView = gameObject.GetComponent<UIDragScrollView>();
        _mecha = t.Find("mecha")?.gameObject.GetComponent<UISprite>();
        _job = t.Find("job")?.gameObject.GetComponent<UISprite>();
        _lock = t.Find("lock")?.gameObject;
        _unactive = t.Find("unactive")?.gameObject;
        _numLabel = t.Find("num")?.gameObject.GetComponent<UILabel>();
        _color = t.Find("color")?.gameObject;
        _bgColor = t.Find("color/bg")?.gameObject.GetComponent<UISprite>();
        for (int e = 1; e <= 5; e++) _colors[e - 1] = t.Find("color/color" + e.ToString(CultureInfo.InvariantCulture))?.gameObject.GetComponent<UISprite>();
    }

    /// <summary>
    /// Changes the record and the look only; the position changes in Refresh.
    /// </summary>
    public void SetVo(PFighter vo)
    {
        fighterVo = vo;
        RefreshInfo();
    }

    /// <summary>Whether drags on this cell move the grid.</summary>
    public void SetGridScroll(bool on)
    {
        Find();
        if (_dragScrollView is not null) _dragScrollView.enabled = on;
    }

    /// <summary>
    /// The caller counts pos separately for the line-up and the grid, both from 0. Line-up place 2
    /// is (378, 60); grid place 4 is column 1, row 1, which gives (0, -90).
    /// </summary>
    public void Refresh(int pos, bool tween)
    {
        Find();
        if (fighterVo is null) return;
        bool lineUp = fighterVo.status == FightEnum.STATUS_OWNED && fighterVo.fighter_index != 0;
        var target = lineUp ? MechaPanel.LineUpPlace(pos) : MechaPanel.GridPlace(pos);
        // An earlier glide must stop first, or it would go on writing localPosition against the
        // new target.
        _glide?.Kill();
        if (tween)
        {
            var t = transform;
            _glide = Tweens.Value(t.localPosition, target, GlideTime, v => t.localPosition = v).SetEase(Ease.OutQuart).SetUpdate(true).SetTarget(t);
        }
        else transform.localPosition = target;
        // With the collider off, an inactive mecha gets no presses and is not hit by the drop ray
        // either.
        if (_collider is not null) _collider.enabled = fighterVo.status != FightEnum.STATUS_NOT_ACTIVE;
        RefreshInfo();
    }

    /// <summary>The look of the cell by the mecha's status and skins.</summary>
    public void RefreshInfo()
    {
        Find();
        var vo = fighterVo;
        if (vo is null) return;
        uint status = vo.status;
        _lock?.SetActive(status == FightEnum.STATUS_NOT_OWNED);
        _unactive?.SetActive(status == FightEnum.STATUS_NOT_ACTIVE);
        _job?.gameObject.SetActive(status == FightEnum.STATUS_OWNED);
        _numLabel?.gameObject.SetActive(false);
        _roleData = GameInfoModel.Instance.GetRoleData(vo.fighterID, vo.skin);
        // Without a row the status parts below are still set, but the method returns before the
        // element colours.
        if (_roleData is null)
        {
            DebugLog.Warning($"MechaItem: no role row {(vo.fighterID * 1000 + vo.skin).ToString(CultureInfo.InvariantCulture)}; the cell keeps its picture");
        }
        else
        {
            if (_job is not null && _roleData.job is >= 1 and <= 3) _job.spriteName = "zy_icon_" + _roleData.job.ToString(CultureInfo.InvariantCulture);
            if (_mecha is not null) _mecha.spriteName = _roleData.iconID;
        }
        if (_mecha is not null)
        {
            _mecha.gameObject.SetActive(status != FightEnum.STATUS_NOT_ACTIVE);
            // Owned mechas are fully lit in the line-up or while dragged and grey otherwise;
            // mechas that are not owned show as a black silhouette.
            _mecha.color = status == FightEnum.STATUS_OWNED ? (vo.fighter_index != 0 || isDrag ? _liang : _an) : Color.black;
        }
        bool owned = status == FightEnum.STATUS_OWNED;
        _color?.SetActive(owned);
        if (!owned || _roleData is null) return;
        if (_bgColor is not null) _bgColor.color = ColorUtil.GetProperColor(_roleData.property);
        // Elements of the owned skins; two skins of the same element count once.
        var ownedElements = new HashSet<uint>();
        foreach (var skin in vo.skinList)
        {
            if (!skin.isOwn) continue;
            if (GameInfoModel.Instance.GetRoleData(vo.fighterID, skin.skin) is { } row) ownedElements.Add(row.property);
        }
        for (int e = 1; e <= 5; e++)
        {
            if (_colors[e - 1] is not { } dot) continue;
            string word = ColorUtil.GetColorString(e);
            // The current skin's element gets icon_cz, other owned elements icon_yy, the rest
            // icon_my. With current element 2 and owned elements 2 and 4, dot 2 is cz, dot 4 is
            // yy, and dots 1, 3 and 5 are my.
            string pattern = !ownedElements.Contains((uint)e) ? "icon_my_{0}" : e == _roleData.property ? "icon_cz_{0}" : "icon_yy_{0}";
            dot.spriteName = string.Format(CultureInfo.InvariantCulture, pattern, word);
        }
    }

    // ---- press, drag and drop ----

    public void OnPress(bool isPressed)
    {
        if (func != -1 || fighterVo is null) return;
        if (isPressed)
        {
            if (fighterVo.status != FightEnum.STATUS_OWNED) return;
            _isPress = _isOver = true;
            hasMove = false;
            _pressStartTime = Time.time;
            return;
        }
        if (!_isPress && !isDrag) return;
        bool wasDrag = isDrag;
        // The flags are cleared before the closing RefreshInfo, which would otherwise still light
        // the cell as dragged; wasDrag keeps the answer for the drop.
        _isPress = hasMove = isDrag = false;
        _animator?.Play("mecha_item_stand", 0, 0f);
        if (!wasDrag) return;
        var target = _dragOverTarget;
        // A sent drop waits where it fell for the server: its push moves the cell, its refusal sends it back.
        if (target is not null && target.CanChange(fighterVo) && target.DragEndHandle(this) && panel is { lineUpGate.isShut: true })
        {
            panel.AwaitDrop(this);
        }
        else
        {
            if (_preParent is not null)
            {
                transform.SetParent(_preParent, false);
                gameObject.layer = _preParent.gameObject.layer;
                transform.localPosition = _prePos;
            }
            // Only a mecha outside the line-up scrolls the grid, so the switch turned off in
            // BeginDrag comes back on just for those.
            SetGridScroll(fighterVo.fighter_index == 0);
            panel?.UpdatePanel();
        }
        _preParent = null;
        _prePos = Vector3.Zero;
        _dragOverTarget = null;
        RefreshInfo();
    }

    public void OnHover(bool isOver)
    {
        if (!isOver) _isOver = false;
    }

    protected override void Update()
    {
        if (!_isPress || hasMove || !_isOver || isDrag) return;
        if (Time.time - _pressStartTime > LongPress) BeginDrag();
    }

    /// <summary>
    /// The parent and position are saved before the cell moves to the drag holder, since the
    /// release restores them.
    /// </summary>
    private void BeginDrag()
    {
        isDrag = true;
        _preParent = transform.parent;
        _prePos = transform.localPosition;
        _animator?.Play("mecha_item_drag", 0, 0f);
        // A glide still running would pull the cell away from the pointer.
        _glide?.Kill();
        if (panel?.dragParent is { } holder)
        {
            // Keep the cell where it is on screen while it changes parent.
            var world = transform.position;
            transform.SetParent(holder.transform, false);
            gameObject.layer = holder.layer;
            // Turns the saved world position into the holder's local space; if the matrix has no
            // inverse, the local position is left as it was.
            if (Matrix4x4.Invert(holder.transform.localToWorldMatrix, out var toLocal))
                transform.localPosition = Vector3.Transform(world, toLocal);
        }
        SetGridScroll(false);
        if (_mecha is not null) _mecha.color = _liang;
        panel?.UpdatePanel();
        var menu = MechaHooks.Current.Menu;
        if (menu.coachMecha)
        {
            menu.CoachMechaNext(1);
            ReturnCoachEffect();
        }
    }

    public void OnDrag(Vector2 delta)
    {
        if (!isDrag)
        {
            if (_isPress) hasMove = true;
            return;
        }
        // The toolkit's delta is already in UI units, the units of the drag holder.
        transform.localPosition += new Vector3(delta, 0);
        // Looked up at each drag event, so it becomes null again once the pointer is over no cell
        // that accepts the mecha.
        _dragOverTarget = FindTarget(UICamera.lastTouchPosition);
    }

    /// <summary>The first cell under the pointer, other than this one, that takes this mecha.</summary>
    public MechaItem? FindTarget(Vector2 screenPoint)
    {
        if (fighterVo is null) return null;
        var camera = UICamera.FindCameraForLayer(gameObject.layer);
        // With no camera for the layer, the ray goes straight along +Z from the screen point.
        var ray = camera is not null ? camera.ScreenPointToRay(new Vector3(screenPoint, 0))
            : new Ray(new Vector3(screenPoint, -UICamera.RayStart), Vector3.UnitZ);
        // Only this cell's layer is searched. A dragged cell has taken the holder's layer, so
        // targets must be on that layer to be found.
        foreach (var hit in Sortie.Framework.Physics.RaycastAll(ray, float.PositiveInfinity, 1 << gameObject.layer))
        {
            var item = hit.collider.gameObject.GetComponent<MechaItem>();
            if (item is not null && item != this && item.CanChange(fighterVo)) return item;
        }
        return null;
    }

    /// <summary>Whether this cell takes a drop of <paramref name="dragged"/>.</summary>
    public bool CanChange(PFighter dragged)
    {
        // A mecha at index 1 is refused here, as is one at 0, which is not in the line-up.
        if (func == FUNC_REMOVE) return dragged.fighter_index >= 2;
        if (func == FUNC_FIGHT) return dragged.fighter_index == 0;
        // Two grid mechas both have index 0 and so refuse each other; a swap needs at least one of
        // them in the line-up.
        if (func == -1 && fighterVo is not null)
            return fighterVo.status == FightEnum.STATUS_OWNED && fighterVo.fighter_index != dragged.fighter_index;
        return false;
    }

    /// <summary>The drop of <paramref name="dragged"/> on this cell: the line-up request it asks for; false when none was sent.</summary>
    public bool DragEndHandle(MechaItem dragged)
    {
        var vo = dragged.fighterVo;
        if (vo is null || !CanChange(vo) || panel is null) return false;
        uint id = vo.fighterID;
        if (func == FUNC_REMOVE) return panel.SendLineUp(r => Module_3.Send_C2S_3_2(r, id, 0));
        if (func == FUNC_FIGHT)
        {
            // The mecha goes to the next free place whichever slot cell was hit: with two in the
            // line-up, a drop on the first slot still asks for slot 3.
            byte slot = (byte)(panel.fightLength + 1);
            return panel.SendLineUp(r => Module_3.Send_C2S_3_2(r, id, slot));
        }
        if (fighterVo is null) return false;
        uint target = fighterVo.fighterID;
        bool sent = panel.SendLineUp(r => Module_3.Send_C2S_3_3(r, target, id));
        var menu = MechaHooks.Current.Menu;
        // The tutorial advances only if the request went out; the gate refuses one while another
        // awaits its reply.
        if (sent && menu.coachMecha) menu.CoachMechaNext(2);
        return sent;
    }

    public void OnClick()
    {
        // Status is not checked beyond the collider, so mechas that are not owned can be tapped
        // too.
        if (func != -1 || fighterVo is null || isDrag || _collider is { enabled: false }) return;
        // Held in a local so the close callback uses the tapped record even if the panel gives
        // this cell another one meanwhile.
        var vo = fighterVo;
        var menu = MechaHooks.Current.Menu;
        menu.SetCecha(vo.fighterID, vo.skin, vo.level);
        UIManager.Instance.CloseView<MechaPanel>(true, () =>
        {
            menu.CloseDoor(true, 0);
            menu.SetCecha(vo.fighterID, vo.skin, vo.level);
            UIManager.Instance.GetView<MechaDetailsPanel>()?.SetMecha(vo);
        });
        if (menu.coachMecha)
        {
            menu.CoachMechaComplete();
            ReturnCoachEffect();
        }
    }

    // ---- tutorial hint ----

    public void ShowCoachEffect(string content)
    {
        // An effect already held is reused, so a second call changes only its text and shows it.
        if (_coachEffect is null)
        {
            _coachEffect = EffectPool.Instance.GetEffect(CoachEffect, false, false, 0);
            if (_coachEffect?.go is not { } go)
            {
                // An entry without an object is dropped, so the next call asks the pool again.
                _coachEffect = null;
                return;
            }
            go.transform.SetParent(transform, false);
            go.transform.localRotation = Quaternion.Identity;
            go.transform.localScale = Vector3.One;
            go.transform.localPosition = new Vector3(-5, -29, 0);
            foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = gameObject.layer;
        }
        if (_coachEffect.go?.GetComponentInChildren<UILabel>(true) is { } label) label.text = content;
        _coachEffect.go?.SetActive(true);
    }

    /// <summary>Gives the hint back to the pool, once.</summary>
    public void ReturnCoachEffect()
    {
        if (_coachEffect is null) return;
        var effect = _coachEffect;
        // Cleared before the effect is handed over, so a repeated call finds nothing to return.
        _coachEffect = null;
        EffectPool.Instance.Cycle(effect);
    }
}
