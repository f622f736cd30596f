/*
 * Pooled label that follows a drop. GetItem takes an idle label or builds one, SetTarget attaches
 * it, and SetValue shows it with its text. Hide fades it and a timer then deactivates it, but only
 * Cycle puts it in idleNames for reuse. FollowPools.Current keeps the idle labels and a list of
 * all labels made, which CycleAll uses to collect them.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A drop's name label: fades in when shown, fades out and goes back to the pool when hidden.</summary>
public sealed class DropNameInfo : FollowBase, IDropNameLabel
{
    public const string Path = "UI/Blood/name";
    public const float FadeSeconds = 0.2f;

    private UILabel? _label;
    private UIWidget? _widget;
    private OwnTween _tween;
    /// <summary>
    /// Id of the pending hide timer; -1 means none.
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

    /// <summary>
    /// Returns null when the template is missing, so callers need a fallback.
    /// </summary>
    public static DropNameInfo? GetItem()
    {
        var pools = FollowPools.Current;
        while (pools.idleNames.Count > 0)
        {
            int last = pools.idleNames.Count - 1;
            var item = pools.idleNames[last];
            pools.idleNames.RemoveAt(last);
            // A pooled label may have been destroyed meanwhile; it is dropped from both lists and
            // the next one is tried.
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
        // Without this check a label cycled twice would sit in the list twice and be handed to two
        // drops.
        if (pools.idleNames.Contains(follow)) return;
        follow.UnActive();
        pools.idleNames.Add(follow);
    }

    public static void CycleAll()
    {
        var pools = FollowPools.Current;
        pools.allNames.RemoveAll(n => !n.Exists());
        // Cycle changes only idleNames, so the list being walked stays unchanged.
        foreach (var name in pools.allNames) Cycle(name);
    }

    /// <summary>
    /// The timer and fade are stopped first; otherwise an old hide could switch the label off after
    /// its reuse.
    /// </summary>
    public void UnActive()
    {
        Clear();
        _tween.Kill();
        _isShow = false;
        gameObject.SetActive(false);
    }

    public void SetValue(string value)
    {
        // Only a label not yet shown fades in; later texts replace the old one without restarting
        // the fade.
        if (!_isShow) Show();
        if (_label is null) return;
        _label.text = value;
        if (_background is not null)
        {
            // Read after the text is set, since the size depends on it. The background adds 6 in
            // each direction: 80 by 20 becomes 86 by 26.
            var size = _label.printedSize;
            _background.width = (int)size.X + 6;
            _background.height = (int)size.Y + 6;
        }
    }

    public override void Show()
    {
        base.Show();
        // Cancels a hide in progress, whose timer would otherwise deactivate the label just shown.
        Clear();
        if (_widget is null) return;
        _widget.alpha = 0;
        Fade(1f);
    }

    /// <summary>
    /// Does not call the base method, which would deactivate the object before the fade could be
    /// seen. _isShow therefore stays true until UnActive runs, FadeSeconds later.
    /// </summary>
    public override void Hide()
    {
        Clear();
        if (_widget is not null) _widget.alpha = 1;
        Fade(0f);
        _timer = TimerManager.Instance.AddOnce(FadeSeconds, _hideComplete ??= HideComplete);
    }

    public void HideComplete()
    {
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
        // Awake sets _widget after both accessors, so passing this check also means they exist.
        if (_widget is null) return;
        _tween.Set(Tweens.To(_getAlpha!, _setAlpha!, to, FadeSeconds).SetEase(Ease.Linear).SetRecyclable());
    }

    void IDropNameLabel.Follow(Transform target, Vector3 offset) => SetTarget(target, offset);
    void IDropNameLabel.SetText(string text) => SetValue(text);
    void IDropNameLabel.Cycle() => Cycle(this);
}
