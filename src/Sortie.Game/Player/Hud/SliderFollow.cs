/*
 * Draws one enemy bar and recycles it through the run's FollowPools. GetBlood hands out a hidden
 * bar, the enemy sets its target, size and type, and SetValue makes it appear and restarts the
 * show time. Update starts the fade-out once that time has passed, and Cycle clears the bar and
 * returns it. _isShow means shown or fading in; it is already false during the fade-out, so a hit
 * then brings the bar back.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;

namespace Sortie.Game.Player;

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
        Clear();
    }

    /// <summary>An idle bar of the run's pool, or a new one.</summary>
    public static SliderFollow? GetBlood()
    {
        // Taken from the end of the list, so nothing shifts. A destroyed bar is dropped from both
        // lists and the search repeats; it ends because the idle list shrinks each time. Null
        // means the template could not be made.
        var pools = FollowPools.Current;
        if (pools.idleBars.Count > 0)
        {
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
        // Listed twice, one bar would be handed to two enemies.
        if (pools.idleBars.Contains(follow)) return;
        follow.Clear();
        pools.idleBars.Add(follow);
    }

    public static void ClearAll()
    {
        var pools = FollowPools.Current;
        pools.allBars.RemoveAll(b => !b.Exists());
        // Cycle changes only idleBars, so allBars can be enumerated here.
        foreach (var bar in pools.allBars) Cycle(bar);
    }

    public void SetSize(float x, float y)
    {
        // Fractions are cut off: 80.9 becomes 80.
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
        // Each hit restarts the wait: after hits at 10 s and 12.5 s, the fade-out starts at the
        // first update past 15.5 s.
        _startShowTime = Time.timeAsDouble;
        if (!_isShow) Show();
        if (_slider is not null) _slider.value = value;
    }

    public void Clear()
    {
        // Hides at once without a fade, so a pooled bar starts transparent and inactive.
        _isShow = false;
        gameObject.SetActive(false);
        if (_widget is not null) _widget.alpha = 0;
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
        _isShow = false;
        Fade(0f, true);
    }

    private void Fade(float to, bool deactivate)
    {
        // Two fades must not drive the alpha together, and an old fade-out must not deactivate a
        // bar that has just been shown again.
        _tween.Kill();
        if (_widget is null)
        {
            // With no widget there is nothing to fade, so hiding takes effect at once.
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
        // True does nothing, as a bar appears only with its first SetValue.
        if (!value) Clear();
    }
}
