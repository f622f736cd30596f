/*
 * Components register themselves here, and each widget, panel, camera or layout step added raises
 * a structure version. BuildFrame runs the layout steps, resolves each widget's panel, clip and
 * final alpha, sorts the groups, then draws them and records event targets in the same order.
 * ProcessInput reads those recorded hits on the next frame, building first if the version has
 * moved on, and delivers events through Send. Layout must come before resolving, and resolving
 * before sorting and drawing, since each stage uses what the one before it wrote.
 */
using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// The run's UI: every enabled root, camera, panel and widget, the pointer and keyboard routing and
/// the per-frame layout and drawing. Made on first use by any UI component (<see cref="Current"/>),
/// it adds two frame services to the run: in the early phase it routes input to widgets through hit
/// tests in drawn order (what was drawn last frame, topmost first); in the late phase it fits roots,
/// runs scroll motion, layout groups and anchors, then clears and fills the run's
/// <see cref="UIDrawList"/>. In steady state neither phase allocates.
/// </summary>
public sealed class UISystem
{
    private const int MaxPointers = 10;

    /// <summary>
    /// Null until Current attaches the service to its run, so it also tells whether the frame
    /// services have been added.
    /// </summary>
    private Run? _run;
    /// <summary>
    /// Shared by widgets, panels and cameras; at equal depth the later registration sorts later and
    /// so lies on top.
    /// </summary>
    private int _seqCounter;
    /// <summary>
    /// Widgets and panels stamp themselves with this number when resolved, which limits that work
    /// to once per build.
    /// </summary>
    private int _frame;
    /// <summary>
    /// Compared with _builtVersion to detect registrations the last build did not see; they start
    /// unequal (0 and -1), so the first input phase builds.
    /// </summary>
    private int _structureVersion;
    private int _builtVersion = -1;
    private int _lastScreenW = -1, _lastScreenH = -1;

    private readonly List<UIRoot> _roots = new();
    private readonly List<UICamera> _cameras = new();
    private readonly List<UIPanel> _panels = new();
    private readonly List<UIWidget> _widgets = new();
    /// <summary>
    /// Widgets with no active panel on or above them, regrouped on every build.
    /// </summary>
    private readonly List<UIWidget> _loose = new();
    private readonly List<IUILayoutStep> _steps = new();
    private bool _stepsDirty;
    internal readonly List<UIToggle> _toggles = new();

    /// <summary>
    /// Event targets in drawing order; only the first _hitCount entries belong to the current
    /// build.
    /// </summary>
    private HitEntry[] _hits = new HitEntry[128];
    private int _hitCount;
    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
    /// <summary>
    /// One list per nesting level of Send, so a handler that causes another event does not
    /// overwrite the list still being walked.
    /// </summary>
    private readonly List<List<IUIEventHandler>> _handlerLists = new();
    private int _handlerDepth;
    private readonly List<Component> _scratchComponents = new();

    /// <summary>
    /// List.Sort is not stable, so the sequence number settles equal depths and keeps the order
    /// from changing between frames.
    /// </summary>
    private static readonly Comparison<UIPanel> s_panelOrder = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a._seq.CompareTo(b._seq);
    private static readonly Comparison<UIWidget> s_widgetOrder = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a._seq.CompareTo(b._seq);
    private static readonly Comparison<UICamera> s_cameraOrder = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a._seq.CompareTo(b._seq);
    private static readonly Comparison<IUILayoutStep> s_stepOrder = (a, b) => a.layoutOrder.CompareTo(b.layoutOrder);

    /// <summary>The current run's UI system.</summary>
    public static UISystem Current
    {
        get
        {
            var run = Run.Current;
            var ui = run.Service<UISystem>();
            // Attaches only once, because Attach sets _run; a second call would add the frame
            // services twice.
            if (ui._run is null) ui.Attach(run);
            return ui;
        }
    }

    /// <summary>
    /// Looks the system up without making one, so a component being disabled while a run shuts down
    /// does not create a new UI.
    /// </summary>
    internal static UISystem? CurrentOrNull => Run.CurrentOrNull?.FindService<UISystem>();

    /// <summary>Raised when the screen changes size, after the roots have fitted again.</summary>
    public event Action? screenResized;

    /// <summary>Called with the button and its sound path when a button with a click sound is clicked; the client plays it.</summary>
    public Action<UIButton, string>? clickSoundHandler { get; set; }

    /// <summary>Movement (UI units) after which a press becomes a drag and no longer clicks.</summary>
    public float dragThreshold { get; set; } = 8f;

    public GameObject? hoveredObject { get; private set; }
    public GameObject? selectedObject { get; private set; }
    /// <summary>
    /// In screen pixels; set before events go out, so a handler such as UISlider can read where the
    /// pointer is.
    /// </summary>
    public Vector2 lastTouchPosition { get; private set; }
    /// <summary>
    /// The finger handled last; it keeps its value after release and is -1 only until the first
    /// touch.
    /// </summary>
    public int currentTouchId { get; private set; } = -1;

    public bool isDragging
    {
        get
        {
            for (int i = 0; i < _pointers.Length; i++) if (_pointers[i].active && _pointers[i].dragging) return true;
            return false;
        }
    }

    /// <summary>Screen pixels per UI unit of the first root (1 without a root).</summary>
    public float pixelScale => _roots.Count > 0 ? _roots[0].pixelScale : 1f;

    /// <summary>The first root's active height (the screen height without a root).</summary>
    public int activeHeight => _roots.Count > 0 ? _roots[0].activeHeight : _run?.screen.height ?? 1024;

    public UIRoot? root => _roots.Count > 0 ? _roots[0] : null;

    /// <summary>Counts layout passes; a layout step stamps itself with it to run once a pass.</summary>
    internal int layoutFrame => _frame;

    private void Attach(Run run)
    {
        _run = run;
        run.AddFrameService(new UIInputFrameService(this));
        run.AddFrameService(new UILayoutFrameService(this));
        // Starting from the present size keeps the first CheckScreen from reporting a resize that
        // did not happen.
        _lastScreenW = run.screen.width;
        _lastScreenH = run.screen.height;
    }

    // ---- registration ----

    internal void Register(UIWidget w)
    {
        // The flag on the widget makes this test cheap, where a search of the list would grow with
        // the number of widgets.
        if (w._registered) return;
        w._registered = true;
        // A widget enabled again gets a new number, so it moves above others of its depth.
        w._seq = ++_seqCounter;
        _widgets.Add(w);
        _structureVersion++;
    }

    internal void Unregister(UIWidget w)
    {
        if (!w._registered) return;
        w._registered = false;
        w._panel = null;
        w._parentWidget = null;
        _widgets.Remove(w);
        _structureVersion++;
    }

    internal void Register(UIPanel p)
    {
        if (_panels.Contains(p)) return;
        p._seq = ++_seqCounter;
        _panels.Add(p);
        _structureVersion++;
    }

    internal void Unregister(UIPanel p)
    {
        if (_panels.Remove(p)) _structureVersion++;
        // Drops the references now; the widgets find their next panel when Resolve runs in the
        // next build.
        p._widgets.Clear();
    }

    internal void Register(UIRoot r)
    {
        // Registration order matters: the first root supplies pixelScale and activeHeight for the
        // whole system.
        if (!_roots.Contains(r)) _roots.Add(r);
        _structureVersion++;
    }

    internal void Unregister(UIRoot r) => _roots.Remove(r);

    internal void Register(UICamera c)
    {
        if (_cameras.Contains(c)) return;
        c._seq = ++_seqCounter;
        _cameras.Add(c);
        _structureVersion++;
    }

    internal void Unregister(UICamera c)
    {
        if (_cameras.Remove(c)) _structureVersion++;
    }

    internal void Register(IUILayoutStep s)
    {
        if (_steps.Contains(s)) return;
        _steps.Add(s);
        // Sorting waits for the next build, so adding many steps costs one sort.
        _stepsDirty = true;
        _structureVersion++;
    }

    /// <summary>
    /// Removal leaves the others in order, so no new sort is needed.
    /// </summary>
    internal void Unregister(IUILayoutStep s) => _steps.Remove(s);

    /// <summary>
    /// The deepest camera that sees the layer wins; at equal depth the one earlier in the list
    /// stays, and null means no camera sees it.
    /// </summary>
    public UICamera? FindCameraForLayer(int layer)
    {
        UICamera? best = null;
        foreach (var c in _cameras)
            if (c.SeesLayer(layer) && (best is null || c.depth > best.depth)) best = c;
        return best;
    }

    // ---- the late phase: layout and drawing ----

    internal void BuildFrame(Run run) => BuildFrame(run, run.time.unscaledDeltaTime);

    private void BuildFrame(Run run, float dt)
    {
        // Advanced first, which makes the stamps of the previous build stale.
        _frame++;
        CheckScreen(run);
        // Roots fit before the steps run, because positions computed below a root depend on its
        // scale.
        for (int i = 0; i < _roots.Count; i++) _roots[i].UpdateScale();

        if (_stepsDirty)
        {
            // Insertion order within one layout order is kept: anchors listed parent-first stay so.
            StableSortSteps();
            _stepsDirty = false;
        }
        // The count is read on each turn, so a step registered by another step still runs in this
        // pass, at the end, and is sorted in the next.
        for (int i = 0; i < _steps.Count; i++)
        {
            // A step that throws is logged and the remaining ones still run.
            try { _steps[i].LayoutStep(this, dt); }
            catch (Exception e) { run.log.Exception(e, "UI layout"); }
        }

        // Groups are rebuilt from nothing, since a widget's parent or panel may have changed
        // without any registration.
        _loose.Clear();
        for (int i = 0; i < _panels.Count; i++) _panels[i]._widgets.Clear();
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            Resolve(w);
            if (w._panel is null) _loose.Add(w);
            else w._panel._widgets.Add(w);
        }
        _panels.Sort(s_panelOrder);
        _loose.Sort(s_widgetOrder);
        for (int i = 0; i < _panels.Count; i++) _panels[i]._widgets.Sort(s_widgetOrder);
        _cameras.Sort(s_cameraOrder);

        var list = run.Service<UIDrawList>();
        list.Clear();
        // The hits restart together with the draw list, so both describe the same build.
        _hitCount = 0;
        // A mask of -1 has all bits set, so without cameras every layer is drawn. With cameras, a
        // widget whose layer two of them see is drawn, and recorded as a target, once for each.
        if (_cameras.Count == 0) DrawPass(list, -1);
        else
            for (int c = 0; c < _cameras.Count; c++)
            {
                list.MarkCamera(_cameras[c].depth);
                DrawPass(list, _cameras[c].cullingMask);
            }
        // Marks the present registrations as built, so ProcessInput does not build again until
        // something else registers or leaves.
        _builtVersion = _structureVersion;
    }

    private void StableSortSteps()
    {
        // Insertion sort: few steps, keeps the order of equal keys.
        for (int i = 1; i < _steps.Count; i++)
        {
            var s = _steps[i];
            int j = i - 1;
            // Strictly greater stops at an equal key, which is what keeps the sort stable: orders
            // 0a, 1b, 0c become 0a, 0c, 1b, with a still before c.
            while (j >= 0 && s_stepOrder(_steps[j], s) > 0)
            {
                _steps[j + 1] = _steps[j];
                j--;
            }
            _steps[j + 1] = s;
        }
    }

    /// <summary>A widget as the last frame drew it: the screen clip it was cut to (none: null).</summary>
    public readonly record struct DrawnWidget(UIWidget widget, Rect? clip);

    /// <summary>
    /// The widgets the last frame drew, bottom first, in the order the draw list holds them (camera by
    /// camera, then widgets without a panel, then panels by depth); for checks of what a player sees.
    /// </summary>
    public void GetDrawnWidgets(List<DrawnWidget> into)
    {
        into.Clear();
        // Follows the same camera, group and clip order as the drawing code; the two must change
        // together for this list to match the screen.
        if (_cameras.Count == 0) CollectPass(into, -1);
        else
            for (int c = 0; c < _cameras.Count; c++) CollectPass(into, _cameras[c].cullingMask);
    }

    private void CollectPass(List<DrawnWidget> into, int mask)
    {
        CollectGroup(into, _loose, null, mask);
        for (int i = 0; i < _panels.Count; i++) CollectGroup(into, _panels[i]._widgets, _panels[i], mask);
    }

    private static void CollectGroup(List<DrawnWidget> into, List<UIWidget> widgets, UIPanel? panel, int mask)
    {
        Rect? clip = panel is not null && panel._hasClip ? panel._screenClip : null;
        if (clip is { } c && (c.width <= 0 || c.height <= 0)) return;
        foreach (var w in widgets)
        {
            // The registration test matters only here: a widget disabled after the build is still
            // in its group but no longer counts.
            if ((mask & (1 << w.gameObject.layer)) == 0 || w._finalAlpha <= 0.001f || !w._registered) continue;
            into.Add(new DrawnWidget(w, clip));
        }
    }

    private void DrawPass(UIDrawList list, int mask)
    {
        // Widgets without a panel go first, so every panel covers them whatever their depth.
        DrawGroup(list, _loose, null, mask);
        for (int i = 0; i < _panels.Count; i++) DrawGroup(list, _panels[i]._widgets, _panels[i], mask);
    }

    private void DrawGroup(UIDrawList list, List<UIWidget> widgets, UIPanel? panel, int mask)
    {
        bool pushed = false;
        bool hasClip = panel is not null && panel._hasClip;
        Rect clip = hasClip ? panel!._screenClip : default;
        // An empty clip shows nothing, so the group is skipped whole and leaves no hits either.
        if (hasClip && (clip.width <= 0 || clip.height <= 0)) return;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            // Layer 5 tests bit 32 of the camera's mask.
            if ((mask & (1 << w.gameObject.layer)) == 0) continue;
            if (w._finalAlpha <= 0.001f) continue;
            var m = w.transform.localToWorldMatrix;
            // The clip is pushed at the first widget that passes the tests, so a group with
            // nothing for this camera adds no clip, and the flag keeps push and pop paired.
            if (hasClip && !pushed)
            {
                list.PushClip(clip);
                pushed = true;
            }
            var tint = w.color;
            // Replaces the alpha instead of multiplying it, because _finalAlpha already includes
            // the widget's own colour alpha.
            tint.a = w._finalAlpha;
            // A widget that fails to draw is logged, and the loop goes on so the clip is still
            // popped at the end.
            try { w.Fill(list, m, tint); }
            catch (Exception e) { _run?.log.Exception(e, "UI draw of " + w); }
            // Recorded right after drawing, so a later entry lies on top; HitTest relies on this.
            if (IsTarget(w)) AddHit(w, hasClip, clip);
        }
        if (pushed) list.PopClip();
    }

    private void AddHit(UIWidget w, bool hasClip, Rect clip)
    {
        // Doubles when full and is never shrunk, so a steady scene stops allocating.
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new HitEntry { widget = w, hasClip = hasClip, clip = clip };
    }

    /// <summary>
    /// A widget takes events when it has raycastTarget set or an active event handler on its
    /// object. An active button that is switched off rules the widget out before either is looked
    /// at, so the press reaches what lies beneath.
    /// </summary>
    private bool IsTarget(UIWidget w)
    {
        var go = w.gameObject;
        var button = go.GetComponent<UIButton>();
        if (button is not null && button.isActiveAndEnabled && !button.isEnabled) return false;
        if (w.raycastTarget) return true;
        var comps = _scratchComponents;
        comps.Clear();
        go.GetComponents(comps);
        bool found = false;
        // A handler that is not a Behaviour has no enabled state and counts at once.
        for (int i = 0; i < comps.Count && !found; i++)
            if (comps[i] is IUIEventHandler && (comps[i] is not Behaviour b || b.isActiveAndEnabled)) found = true;
        // Emptied so the shared list does not keep components alive between calls.
        comps.Clear();
        return found;
    }

    /// <summary>
    /// Finds the nearest active panel, starting at the widget's own object, and the nearest
    /// registered widget on the way up to it. Alpha then multiplies down that chain: a panel at
    /// 0.5, a parent at 0.8 and a widget at 0.5 give 0.2.
    /// </summary>
    private void Resolve(UIWidget w)
    {
        // A parent may already have been resolved through one of its children.
        if (w._frameStamp == _frame) return;
        w._frameStamp = _frame;
        UIWidget? parentWidget = null;
        UIPanel? panel = w.gameObject.GetComponent<UIPanel>();
        if (panel is not null && !panel.isActiveAndEnabled) panel = null;
        // Stops at the first panel, so widgets above it are not parents. On the panel's own object
        // the widget is looked at first and does count; if the starting widget's object holds the
        // panel, the loop does not run.
        for (var t = w.transform.parent; t is not null && panel is null; t = t.parent)
        {
            var go = t.gameObject;
            if (parentWidget is null)
            {
                var pw = go.GetComponent<UIWidget>();
                if (pw is not null && pw._registered) parentWidget = pw;
            }
            var p = go.GetComponent<UIPanel>();
            if (p is not null && p.isActiveAndEnabled) panel = p;
        }
        w._panel = panel;
        w._parentWidget = parentWidget;
        float above;
        if (parentWidget is not null)
        {
            // Resolved on demand, so the order of _widgets does not matter.
            Resolve(parentWidget);
            above = parentWidget._finalAlpha;
        }
        else above = panel is not null ? ResolvePanel(panel) : 1f;
        w._finalAlpha = w.color.a * above;
    }

    /// <summary>
    /// Combines a panel's alpha and clip with those of its parent panels, which are resolved first,
    /// and returns the final alpha.
    /// </summary>
    private float ResolvePanel(UIPanel p)
    {
        if (p._frameStamp == _frame) return p._finalAlpha;
        p._frameStamp = _frame;
        var parent = UIPanel.ParentOf(p);
        p._parentPanel = parent;
        // This call also writes the parent's _hasClip and _screenClip, so it must come before they
        // are read below.
        float parentAlpha = parent is not null ? ResolvePanel(parent) : 1f;
        p._finalAlpha = p.alpha * parentAlpha;
        if (p.clipping == UIClipping.Clip)
        {
            var r = UIPivotMath.ToScreen(p.transform.localToWorldMatrix, p.clipRect);
            // Nested clips only narrow: 50 to 200 inside a parent showing 0 to 100 leaves 50 to
            // 100.
            if (parent is not null && parent._hasClip) r = r.Intersect(parent._screenClip);
            p._hasClip = true;
            p._screenClip = r;
        }
        else
        {
            // A panel without clipping of its own passes its parent's clip on to its widgets.
            p._hasClip = parent is not null && parent._hasClip;
            p._screenClip = parent is not null ? parent._screenClip : default;
        }
        return p._finalAlpha;
    }

    /// <summary>
    /// Runs in both phases, so a resize is noticed by whichever comes first; a call at an unchanged
    /// size does nothing.
    /// </summary>
    private void CheckScreen(Run run)
    {
        int w = run.screen.width, h = run.screen.height;
        if (w == _lastScreenW && h == _lastScreenH) return;
        // Stored before the event is raised, so one change is reported once even if a handler
        // throws.
        _lastScreenW = w;
        _lastScreenH = h;
        // Handlers of the event read the new scale, so the roots must have fitted already.
        for (int i = 0; i < _roots.Count; i++) _roots[i].UpdateScale();
        try { screenResized?.Invoke(); }
        catch (Exception e) { run.log.Exception(e, "UI screen resize handler"); }
    }

    // ---- hit testing ----

    /// <summary>The topmost event target drawn last frame at a screen point, or null.</summary>
    public UIWidget? HitTest(Vector2 screenPoint)
    {
        // From the last drawn back to the first, so the first match is the topmost.
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var e = ref _hits[i];
            var w = e.widget;
            // The entries come from the last build; a widget disabled since then must not take
            // input.
            if (w is null || !w._registered || !w.isActiveAndEnabled) continue;
            if (w._finalAlpha <= 0.001f) continue;
            // The stored clip is in screen pixels, so it is compared before the point is turned
            // into local space.
            if (e.hasClip && !e.clip.Contains(screenPoint)) continue;
            // A transform with no inverse, such as one scaled to zero, covers no area and is
            // passed over.
            if (!Matrix4x4.Invert(w.transform.localToWorldMatrix, out var inv)) continue;
            var local = Vector2.Transform(screenPoint, inv);
            if (w.localRect.Contains(local)) return w;
        }
        return null;
    }

    // ---- the early phase: input ----

    internal void ProcessInput(Run run)
    {
        CheckScreen(run);
        // Objects made since the last drawing are hit-tested where they will first be drawn.
        if (_builtVersion != _structureVersion) BuildFrame(run, 0f);
        // The build above uses a time step of 0, so momentum and springs in UIScrollView do not
        // advance an extra time this frame.
        var input = run.input;

        bool anyPressed = false;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            HandleTouch(t);
            // A touch that ends in this frame does not count as held, so hover can update at once.
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) anyPressed = true;
        }

        // Hover and the wheel wait while a finger or button is held, so a drag across other
        // widgets does not hover them.
        if (!anyPressed)
        {
            var mouse = new Vector2(input.mousePosition.X, input.mousePosition.Y);
            var over = HitTest(mouse)?.gameObject;
            if (over != hoveredObject)
            {
                var old = hoveredObject;
                // Changed before the events go out, so both handlers already see the new object.
                hoveredObject = over;
                lastTouchPosition = mouse;
                // The old object may have been destroyed since it was hovered; the leave event
                // then has no receiver.
                if (old.Exists()) Send(old, UIEventKind.Hover, false);
                if (over is not null) Send(over, UIEventKind.Hover, true);
            }
            float wheel = input.mouseScrollDelta.Y;
            if (wheel != 0 && !CoveredByGui(mouse))
            {
                // Tested again because the hover handlers just called may have shown or hidden
                // widgets.
                var target = HitTest(mouse)?.gameObject;
                if (target is not null)
                {
                    Send(target, UIEventKind.Scroll, scroll: wheel);
                    // The enclosing view scrolls in addition to whatever the target's own handlers
                    // did with the wheel.
                    FindScrollView(target)?.OnScroll(wheel);
                }
            }
        }

        if (selectedObject.Exists())
        {
            var field = selectedObject!.GetComponent<UIInput>();
            // Keys reach a text field only while it is selected and active.
            if (field is not null && field.isActiveAndEnabled) field.HandleKeys(input, run.time.unscaledDeltaTime);
        }
        else if (selectedObject is not null) selectedObject = null;
    }

    private void HandleTouch(Touch t)
    {
        // Only a beginning touch may take a free slot; later phases of a finger with no slot are
        // ignored.
        int slot = FindPointer(t.fingerId, t.phase == TouchPhase.Began);
        if (slot < 0) return;
        ref var p = ref _pointers[slot];
        currentTouchId = t.fingerId;
        lastTouchPosition = t.position;
        switch (t.phase)
        {
            case TouchPhase.Began:
            {
                if (CoveredByGui(t.position))
                {
                    // The immediate-mode controls on top take this press; nothing beneath sees it.
                    SetSelected(null);
                    // Leaves before the slot is filled, so the later phases of this finger find
                    // none and are ignored too.
                    break;
                }
                var hit = HitTest(t.position);
                // The slot is taken even when nothing was hit, with pressed null; moves then do
                // nothing and the end just frees it.
                p = new Pointer { active = true, fingerId = t.fingerId, start = t.position, last = t.position, pressed = hit?.gameObject };
                var go = p.pressed;
                // Selection changes before the press is sent, and pressing empty space clears it.
                SetSelected(go);
                if (go is null) break;
                // A press on a slider gets no scroll view, so dragging the slider does not also
                // move the list around it.
                p.scroll = go.GetComponent<UISlider>() is null ? FindScrollView(go) : null;
                Send(go, UIEventKind.Press, true);
                p.scroll?.OnPress(true);
                break;
            }
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
            {
                if (!p.active || p.pressed is null) break;
                var delta = t.position - p.last;
                p.last = t.position;
                float scale = pixelScale;
                if (!p.dragging)
                {
                    // Measured in UI units from the start point: at 2 pixels per unit and a
                    // threshold of 8, 12 pixels is still a press and 16 starts a drag.
                    if ((t.position - p.start).Length() / scale < dragThreshold) break;
                    p.dragging = true;
                    // The first step covers the whole way from the start, so the content does not
                    // lag behind the finger by the threshold.
                    delta = t.position - p.start;
                    if (p.pressed.Exists()) Send(p.pressed, UIEventKind.DragStart);
                    if (p.scroll.Exists() && DragsScroll(p.pressed!, p.scroll!))
                    {
                        p.scroll!.OnDragStart();
                        // The view may refuse, as when its content fits, so the flag is read back
                        // from it.
                        p.scrollDragged = p.scroll!.isDragging;
                    }
                }
                // A finger at rest sends no drag events.
                if (delta == Vector2.Zero) break;
                var d = delta / scale;
                if (p.pressed.Exists()) Send(p.pressed, UIEventKind.Drag, delta: d);
                if (p.scroll.Exists() && p.pressed.Exists())
                {
                    // The drag switch is read at each event: a handler may have just turned it.
                    if (DragsScroll(p.pressed!, p.scroll!))
                    {
                        // Starts the view late if it refused before or if its switch was turned on
                        // during the drag.
                        if (!p.scrollDragged)
                        {
                            p.scroll!.OnDragStart();
                            p.scrollDragged = p.scroll!.isDragging;
                        }
                        p.scroll!.OnDrag(d);
                    }
                    else if (p.scrollDragged)
                    {
                        // Stops the content where it is; OnDragEnd would keep momentum, spring
                        // back and report a finished drag.
                        p.scroll!.StopMotion();
                        p.scrollDragged = false;
                    }
                }
                break;
            }
            default:
            {
                // Handles both Ended and Canceled. A press that became a drag ends with DragEnd;
                // otherwise a click needs phase Ended and the same object still topmost under the
                // finger, so a cancelled touch does not click.
                if (!p.active) break;
                var go = p.pressed;
                if (go.Exists())
                {
                    Send(go, UIEventKind.Press, false);
                    if (p.dragging) Send(go, UIEventKind.DragEnd);
                    else if (t.phase == TouchPhase.Ended && HitTest(t.position)?.gameObject == go) Send(go, UIEventKind.Click);
                }
                if (p.scroll.Exists())
                {
                    if (p.dragging && p.scrollDragged) p.scroll!.OnDragEnd();
                    // Sent whether or not the view was dragged, because its layout step stands
                    // still while it is marked as pressed.
                    p.scroll!.OnPress(false);
                }
                // Frees the slot and drops its references.
                p = default;
                break;
            }
        }
    }

    private bool CoveredByGui(Vector2 screenPoint) =>
        _run?.FindService<ImmediateUI.GuiContext>() is { } gui && gui.Covers(screenPoint);

    /// <summary>
    /// Returns the slot this finger holds, else the first free one for a beginning touch, else -1;
    /// an eleventh finger gets -1.
    /// </summary>
    private int FindPointer(int fingerId, bool began)
    {
        int free = -1;
        for (int i = 0; i < _pointers.Length; i++)
        {
            if (_pointers[i].active && _pointers[i].fingerId == fingerId) return i;
            if (!_pointers[i].active && free < 0) free = i;
        }
        return began ? free : -1;
    }

    /// <summary>Whether a pointer is pressed on this object now.</summary>
    public bool IsPressed(GameObject go)
    {
        for (int i = 0; i < _pointers.Length; i++) if (_pointers[i].active && _pointers[i].pressed == go) return true;
        return false;
    }

    /// <summary>
    /// Whether a drag of <paramref name="go"/> moves <paramref name="scroll"/>: the nearest
    /// <see cref="UIDragScrollView"/> on it or above it (below the view) decides by its switch; none, it does.
    /// </summary>
    internal static bool DragsScroll(GameObject go, UIScrollView scroll)
    {
        // A null scroll must not be passed; callers check first. The walk ends at the view itself,
        // so a switch on the view's own object is not consulted.
        for (var t = go.transform; t is not null && t != scroll.transform; t = t.parent)
            if (t.gameObject.GetComponent<UIDragScrollView>() is { } sw) return sw.enabled;
        return true;
    }

    internal static UIScrollView? FindScrollView(GameObject go)
    {
        // Starts at the object itself and passes over disabled views, so an outer active view can
        // take the drag.
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var sv = t.gameObject.GetComponent<UIScrollView>();
            if (sv is not null && sv.isActiveAndEnabled) return sv;
        }
        return null;
    }

    public void SetSelected(GameObject? go)
    {
        // Selecting the same object again sends nothing, which also ends a loop of handlers that
        // reselect it.
        if (go == selectedObject) return;
        var old = selectedObject;
        selectedObject = go;
        if (old.Exists()) Send(old, UIEventKind.Select, false);
        if (go.Exists()) Send(go, UIEventKind.Select, true);
    }

    /// <summary>
    /// Calls each active handler on one object; it does not travel up to parents.
    /// </summary>
    internal void Send(GameObject? go, UIEventKind kind, bool flag = false, Vector2 delta = default, float scroll = 0)
    {
        if (!go.Exists()) return;
        // A new list is made only when nesting goes deeper than ever before; afterwards the lists
        // are reused.
        if (_handlerDepth == _handlerLists.Count) _handlerLists.Add(new List<IUIEventHandler>(4));
        var list = _handlerLists[_handlerDepth++];
        list.Clear();
        try
        {
            go!.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
            {
                var h = list[i];
                // Checked just before each call, since an earlier handler in the list may have
                // disabled this one.
                if (h is Behaviour b && !b.isActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case UIEventKind.Hover: h.OnHover(flag); break;
                        case UIEventKind.Press: h.OnPress(flag); break;
                        case UIEventKind.Click: h.OnClick(); break;
                        case UIEventKind.DragStart: h.OnDragStart(); break;
                        case UIEventKind.Drag: h.OnDrag(delta); break;
                        case UIEventKind.DragEnd: h.OnDragEnd(); break;
                        case UIEventKind.Select: h.OnSelect(flag); break;
                        case UIEventKind.Scroll: h.OnScroll(scroll); break;
                    }
                }
                catch (Exception e)
                {
                    // Caught per handler, so one failure does not keep the event from the others.
                    _run?.log.Exception(e, $"UI {kind} handler on '{go!.name}'");
                }
            }
        }
        finally
        {
            list.Clear();
            // Must run on every way out, or later events would use ever deeper lists.
            _handlerDepth--;
        }
    }

    private struct HitEntry
    {
        public UIWidget? widget;
        public bool hasClip;
        /// <summary>
        /// The clip at the time of drawing, meaningful only when hasClip is set.
        /// </summary>
        public Rect clip;
    }

    private struct Pointer
    {
        public bool active;
        public int fingerId;
        public GameObject? pressed;
        public UIScrollView? scroll;
        public Vector2 start;
        /// <summary>
        /// The position at the last move, from which the next delta is taken.
        /// </summary>
        public Vector2 last;
        public bool dragging;
        /// <summary>
        /// Whether the scroll view accepted this drag, which is separate from dragging: the pressed
        /// object can be dragged while the view stays still.
        /// </summary>
        public bool scrollDragged;
    }
}
