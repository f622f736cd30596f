/*
 * Shows labels and bars that follow battlefield objects, and reuses them through pools held per
 * run. FollowBase puts an element under the blood layer and gives it a follow target; SliderFollow
 * adds a bar that hides itself after a pause in hits, and DropNameInfo a text label hidden on
 * request. Callers take an element from the pool, set its target, then set a value, which makes it
 * visible, and finally cycle it back. The two adapter classes at the end offer these pools through
 * interfaces and hand out a silent substitute when no element can be made.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A tween kept in a field that may be reused by the tween pool once it ends: only our own take is killed.</summary>
public struct OwnTween
{
    /// <summary>
    /// Keep this struct in a field that is not readonly: C# would run Set and Kill on a copy of a
    /// readonly one, and the changes would be lost.
    /// </summary>
    private Tween? _tween;
    private int _generation;

    public void Set(Tween tween)
    {
        _tween = tween;
        // The generation identifies this use of the tween. If it was 4 here and the pool has since
        // reused the object as 5, IsPlaying turns false and Kill leaves the new user's tween
        // running.
        _generation = tween.generation;
    }

    public readonly bool IsPlaying => _tween is not null && _tween.generation == _generation && _tween.IsActive();

    public void Kill()
    {
        if (IsPlaying) _tween!.Kill();
        // The reference is dropped even when nothing was killed, so a finished tween is not held
        // on to.
        _tween = null;
    }
}

/// <summary>A UI element under the blood layer node that follows an object of the battlefield.</summary>
public abstract class FollowBase : Behaviour
{
    /// <summary>
    /// Stays null until ParentToBloodLayer runs, which both subclasses do in Awake; SetTarget does
    /// nothing before that.
    /// </summary>
    protected UIFollowTarget? _followTarget;
    protected bool _isShow;

    public bool isShow => _isShow;

    public virtual void SetTarget(Transform? value, Vector3 offSet)
    {
        // A null target is ignored, so the element goes on following the one it had.
        if (value is null || _followTarget is null) return;
        _followTarget.target = value;
        _followTarget.offset = offSet;
        _followTarget.AutoSetCamera();
    }

    public virtual void Show()
    {
        _isShow = true;
        gameObject.SetActive(true);
        _followTarget?.Step();
    }

    public virtual void Hide()
    {
        _isShow = false;
        gameObject.SetActive(false);
    }

    protected void ParentToBloodLayer()
    {
        if (LayerManager.Instance.bloodParent is { } parent)
        {
            transform.SetParent(parent.transform, false);
            Utility.SetObjectLayer(gameObject, parent.layer);
        }
        // Done after parenting, and also when there is no blood layer, so the element ends at
        // scale one either way. A follow component already on the template is reused instead of
        // adding a second.
        transform.localScale = Vector3.One;
        _followTarget = gameObject.GetComponent<UIFollowTarget>() ?? gameObject.AddComponent<UIFollowTarget>();
    }

    protected static GameObject? Make(string path)
    {
        var template = ResourcesManager.GetRes<GameObject>(path);
        if (template is null) return null; // logged by the cache
        return Objects.Instantiate(template);
    }
}

/// <summary>The idle bars and names of the run; every bar or name in use is listed too, for the clear-all calls.</summary>
public sealed class FollowPools
{
    /// <summary>
    /// An idle element stays in the matching "all" list as well. It leaves that list only once its
    /// object is found destroyed, so the clear-all calls reach idle and used elements alike.
    /// </summary>
    public readonly List<SliderFollow> idleBars = new();
    public readonly List<SliderFollow> allBars = new();
    public readonly List<DropNameInfo> idleNames = new();
    public readonly List<DropNameInfo> allNames = new();

    public static FollowPools Current => Run.Current.Service<FollowPools>();
}

/// <summary>An enemy's hit-point or shield bar: shown at each hit, faded out 3 s (game time) after the last one.</summary>
public sealed class SliderFollow : FollowBase, IBloodBar
{
    public const int SHIELD = 1;
    public const int BLOOD = 2;
    public const string Path = "UI/Blood/blood_1";
    public const float ShowSeconds = 3f;
    public const float FadeSeconds = 0.15f;

    private static readonly Color BloodColor = new(197 / 255f, 23 / 255f, 23 / 255f, 1f);
    private static readonly Color ShieldColor = new(23 / 255f, 82 / 255f, 197 / 255f, 1f);

    private UISprite? _background;
    private UISprite? _blood;
    private UIProgressBar? _slider;
    /// <summary>
    /// Game time of the last SetValue; Update measures the 3 s from here, so each hit extends the
    /// display.
    /// </summary>
    private double _startShowTime;
    private OwnTween _tween;
    private UIWidget? _widget;
    public int type;

    public float value => _slider?.value ?? 0f;
    public float alpha => _widget?.alpha ?? 0f;
    public UISprite? background => _background;

    // Made once, so that a fade allocates nothing but its (recycled) tween.
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Action? _showDone, _hideDone;

    protected override void Awake()
    {
        _getAlpha = () => _widget?.alpha ?? 0f;
        _setAlpha = a => { if (_widget is not null) _widget.alpha = a; };
        _showDone = ShowDone;
        _hideDone = HideDone;
        ParentToBloodLayer();
        _slider = gameObject.GetComponent<UIProgressBar>();
        _background = transform.Find("background")?.gameObject.GetComponent<UISprite>();
        _blood = transform.Find("blood")?.gameObject.GetComponent<UISprite>();
        _widget = gameObject.GetComponent<UIWidget>();
        // Runs last because it needs the widget. A new bar therefore starts inactive and
        // transparent, like one coming out of the pool, and appears at its first SetValue.
        Clear();
    }

    /// <summary>An idle bar of the run's pool, or a new one.</summary>
    public static SliderFollow? GetBlood()
    {
        var pools = FollowPools.Current;
        if (pools.idleBars.Count > 0)
        {
            // Taking from the end avoids shifting the list. A pooled bar whose object was
            // destroyed meanwhile is dropped from both lists, and the call repeats until a live
            // bar turns up or the pool is empty.
            int last = pools.idleBars.Count - 1;
            var bar = pools.idleBars[last];
            pools.idleBars.RemoveAt(last);
            if (bar.Exists()) return bar;
            pools.allBars.Remove(bar);
            return GetBlood();
        }
        var go = Make(Path);
        if (go is null) return null;
        var made = go.AddComponent<SliderFollow>();
        pools.allBars.Add(made);
        return made;
    }

    /// <summary>Gives a bar back; one already in the pool stays there once.</summary>
    public static void Cycle(SliderFollow? follow)
    {
        if (follow is null || !follow.Exists()) return;
        var pools = FollowPools.Current;
        // Without this test a bar cycled twice would be listed twice and later handed to two
        // enemies at once.
        if (pools.idleBars.Contains(follow)) return;
        follow.Clear();
        pools.idleBars.Add(follow);
    }

    public static void ClearAll()
    {
        var pools = FollowPools.Current;
        // Destroyed bars go first. The loop can then call Cycle on the rest, since that changes
        // only the idle list and not the one being walked.
        pools.allBars.RemoveAll(b => !b.Exists());
        foreach (var bar in pools.allBars) Cycle(bar);
    }

    public void SetSize(float x, float y)
    {
        // The cast drops fractions, so 60.9 becomes a width of 60.
        int w = (int)x, h = (int)y;
        if (_background is not null) { _background.width = w; _background.height = h; }
        if (_blood is not null) { _blood.width = w; _blood.height = h; }
    }

    public void SetType(int value)
    {
        type = value;
        if (_blood is not null) _blood.color = value == BLOOD ? BloodColor : ShieldColor;
    }

    public void SetValue(float value)
    {
        _startShowTime = Time.timeAsDouble;
        // Hide clears _isShow as its fade begins, so a hit during the fade-out comes through here
        // and turns the bar back towards full alpha.
        if (!_isShow) Show();
        if (_slider is not null) _slider.value = value;
    }

    public void Clear()
    {
        _isShow = false;
        gameObject.SetActive(false);
        if (_widget is not null) _widget.alpha = 0;
        // A fade still running would go on writing alpha to a bar that may already belong to
        // another enemy.
        _tween.Kill();
    }

    protected override void Update()
    {
        if (_isShow && Time.timeAsDouble - _startShowTime > ShowSeconds) Hide();
    }

    public override void Show()
    {
        _isShow = true;
        gameObject.SetActive(true);
        _followTarget?.Step();
        Fade(1f, false);
    }

    public override void Hide()
    {
        // Cleared at once, not when the fade ends; otherwise Update would call Hide again each
        // frame and restart the fade. The object itself stays active until HideDone.
        _isShow = false;
        Fade(0f, true);
    }

    private void Fade(float to, bool deactivate)
    {
        // Only one fade may write the alpha at a time. The new one starts from the present alpha,
        // so reversing halfway does not jump.
        _tween.Kill();
        if (_widget is null)
        {
            // With no widget there is no tween and so no completion callback; the object has to be
            // switched off here.
            if (deactivate) gameObject.SetActive(false);
            return;
        }
        var tween = Tweens.To(_getAlpha!, _setAlpha!, to, FadeSeconds).SetEase(Ease.Linear).SetRecyclable()
            .OnComplete(deactivate ? _hideDone : _showDone);
        _tween.Set(tween);
    }

    private void ShowDone()
    {
        if (_widget is not null) _widget.alpha = 1f;
    }

    private void HideDone()
    {
        if (_widget is not null) _widget.alpha = 0f;
        gameObject.SetActive(false);
    }

    // The enemy's view of the bar.
    void IBloodBar.SetTarget(Transform target, Vector3 offset) => SetTarget(target, offset);
    void IBloodBar.SetSize(Vector2 size) => SetSize(size.X, size.Y);
    void IBloodBar.SetType(int value) => SetType(value);
    void IBloodBar.SetValue(float value) => SetValue(value);

    void IBloodBar.SetActive(bool value)
    {
        // Only false has an effect, and it hides at once without a fade. True is ignored because
        // SetValue is what shows a bar.
        if (!value) Clear();
    }
}

/// <summary>A drop's name label: fades in when shown, fades out and goes back to the pool when hidden.</summary>
public sealed class DropNameInfo : FollowBase, IDropNameLabel
{
    public const string Path = "UI/Blood/name";
    public const float FadeSeconds = 0.2f;

    private UILabel? _label;
    private UIWidget? _widget;
    private OwnTween _tween;
    /// <summary>
    /// Id of the pending hide timer, with -1 meaning none.
    /// </summary>
    private int _timer = -1;
    private UISprite? _background;

    public UILabel? label => _label;
    public UISprite? background => _background;
    public float alpha => _widget?.alpha ?? 0f;

    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private TimeEventHandler? _hideComplete;

    protected override void Awake()
    {
        _getAlpha = () => _widget?.alpha ?? 0f;
        _setAlpha = a => { if (_widget is not null) _widget.alpha = a; };
        _hideComplete = HideComplete;
        ParentToBloodLayer();
        _label = gameObject.GetComponentInChildren<UILabel>(true);
        _widget = gameObject.GetComponent<UIWidget>();
        _background = gameObject.GetComponentInChildren<UISprite>(true);
    }

    public static DropNameInfo? GetItem()
    {
        var pools = FollowPools.Current;
        // Destroyed labels are dropped from both lists on the way, until a live one is found or a
        // new one has to be made.
        while (pools.idleNames.Count > 0)
        {
            int last = pools.idleNames.Count - 1;
            var item = pools.idleNames[last];
            pools.idleNames.RemoveAt(last);
            if (item.Exists()) return item;
            pools.allNames.Remove(item);
        }
        var go = Make(Path);
        if (go is null) return null;
        var made = go.AddComponent<DropNameInfo>();
        pools.allNames.Add(made);
        return made;
    }

    public static void Cycle(DropNameInfo? follow)
    {
        if (follow is null || !follow.Exists()) return;
        var pools = FollowPools.Current;
        // Keeps a label from entering the idle list twice and being given to two drops.
        if (pools.idleNames.Contains(follow)) return;
        follow.UnActive();
        pools.idleNames.Add(follow);
    }

    public static void CycleAll()
    {
        var pools = FollowPools.Current;
        pools.allNames.RemoveAll(n => !n.Exists());
        foreach (var name in pools.allNames) Cycle(name);
    }

    public void UnActive()
    {
        // The timer and the tween are both stopped before the label is switched off, so neither
        // can act on it after its next use begins.
        Clear();
        _tween.Kill();
        _isShow = false;
        gameObject.SetActive(false);
    }

    public void SetValue(string value)
    {
        if (!_isShow) Show();
        if (_label is null) return;
        _label.text = value;
        if (_background is not null)
        {
            var size = _label.printedSize;
            // The background is fitted to the printed text plus 6 in each direction: a text of
            // 80.4 by 20 gives 86 by 26.
            _background.width = (int)size.X + 6;
            _background.height = (int)size.Y + 6;
        }
    }

    public override void Show()
    {
        base.Show();
        // Cancels a hide that is still waiting; its timer would otherwise switch off the label
        // just shown.
        Clear();
        if (_widget is null) return;
        _widget.alpha = 0;
        Fade(1f);
    }

    public override void Hide()
    {
        // Calling Hide again replaces the waiting timer instead of adding another.
        Clear();
        if (_widget is not null) _widget.alpha = 1;
        Fade(0f);
        // A timer as long as the fade ends the hide, not the tween, so a label without a widget is
        // switched off too. This does not put it in the idle list; only Cycle does.
        _timer = TimerManager.Instance.AddOnce(FadeSeconds, _hideComplete ??= HideComplete);
    }

    public void HideComplete()
    {
        // The timer has fired, so its id is forgotten first and Clear, called through UnActive,
        // does not try to remove it.
        _timer = -1;
        UnActive();
    }

    /// <summary>Cancels a pending hide.</summary>
    public void Clear()
    {
        if (_timer == -1) return;
        TimerManager.Instance.RemoveEvent(_timer);
        _timer = -1;
    }

    private void Fade(float to)
    {
        _tween.Kill();
        if (_widget is null) return;
        _tween.Set(Tweens.To(_getAlpha!, _setAlpha!, to, FadeSeconds).SetEase(Ease.Linear).SetRecyclable());
    }

    void IDropNameLabel.Follow(Transform target, Vector3 offset) => SetTarget(target, offset);
    void IDropNameLabel.SetText(string text) => SetValue(text);
    void IDropNameLabel.Cycle() => Cycle(this);
}

/// <summary>The enemies' bars come from the run's pool of <see cref="SliderFollow"/>.</summary>
public sealed class SliderFollowBars : IBloodBars
{
    private sealed class NoBar : IBloodBar
    {
        public void SetTarget(Transform target, Vector3 offset) { }
        public void SetSize(Vector2 size) { }
        public void SetType(int type) { }
        public void SetValue(float value) { }
        public void SetActive(bool value) { }
    }

    /// <summary>
    /// One instance can serve all callers because it holds no state.
    /// </summary>
    private readonly NoBar _none = new();

    /// <summary>A bar, or one that shows nothing when its template is missing (logged by the resource cache).</summary>
    public IBloodBar GetBlood() => (IBloodBar?)SliderFollow.GetBlood() ?? _none;

    public void Cycle(IBloodBar bar)
    {
        // The silent bar is not a SliderFollow, so it is ignored here and cannot enter the pool.
        if (bar is SliderFollow follow) SliderFollow.Cycle(follow);
    }
}

/// <summary>The drops' names come from the run's pool of <see cref="DropNameInfo"/>.</summary>
public sealed class DropNameLabels : IDropNames
{
    private sealed class NoLabel : IDropNameLabel
    {
        public void Follow(Transform target, Vector3 offset) { }
        public void SetText(string text) { }
        public void Cycle() { }
    }

    private readonly NoLabel _none = new();

    /// <summary>
    /// The result is never null: a missing template gives the silent label, so drops need no check
    /// of their own.
    /// </summary>
    public IDropNameLabel GetItem() => (IDropNameLabel?)DropNameInfo.GetItem() ?? _none;
}
