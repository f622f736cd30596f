using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// The top of a UI tree: it scales and places its object so that one UI unit below it is the same
/// part of any screen, and the screen is <see cref="activeHeight"/> units tall. The design size is
/// 576 × 1024: with both fits on (the default), a screen at least as wide as 9:16 shows 1024 units of
/// height, a narrower one 576 units of width (and so more height). The root's object sits at the
/// screen's centre; world positions below it are screen pixels from the bottom left.
/// </summary>
public sealed class UIRoot : Behaviour
{
    public int manualWidth = 576;
    public int manualHeight = 1024;
    public bool fitWidth = true;
    public bool fitHeight = true;

    private int _lastWidth = -1;
    private int _lastHeight = -1;
    private bool _lastFitW, _lastFitH;
    private int _lastMw, _lastMh;

    /// <summary>The screen's height in UI units.</summary>
    public int activeHeight { get; private set; } = 1024;

    /// <summary>Screen pixels per UI unit.</summary>
    public float pixelScale { get; private set; } = 1f;

    /// <summary>Raised on the current run when the screen changes size (after roots have fitted again).</summary>
    public static event Action? onScreenResize
    {
        add => UISystem.Current.screenResized += value;
        remove => UISystem.Current.screenResized -= value;
    }

    /// <summary>The active height that fits the design size to a screen of this size.</summary>
    public static int ActiveHeightFor(int screenWidth, int screenHeight, int designWidth, int designHeight, bool fitWidth, bool fitHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return designHeight;
        int byWidth = Mathf.RoundToInt((float)designWidth * screenHeight / screenWidth);
        if (fitWidth && fitHeight)
        {
            // Compare the aspects exactly in integers: 1080 × 1920 is exactly 9:16 and fits the height.
            bool wideEnough = (long)screenWidth * designHeight >= (long)designWidth * screenHeight;
            return wideEnough ? designHeight : byWidth;
        }
        if (fitHeight) return designHeight;
        if (fitWidth) return byWidth;
        return screenHeight;
    }

    /// <summary>Fits again to the current screen size.</summary>
    public void UpdateScale()
    {
        var screen = Run.Current.screen;
        int w = screen.width, h = screen.height;
        if (w == _lastWidth && h == _lastHeight && _lastFitW == fitWidth && _lastFitH == fitHeight && _lastMw == manualWidth && _lastMh == manualHeight) return;
        _lastWidth = w;
        _lastHeight = h;
        _lastFitW = fitWidth;
        _lastFitH = fitHeight;
        _lastMw = manualWidth;
        _lastMh = manualHeight;
        activeHeight = System.Math.Max(1, ActiveHeightFor(w, h, manualWidth, manualHeight, fitWidth, fitHeight));
        pixelScale = (float)h / activeHeight;
        var t = transform;
        t.localPosition = new Vector3(w * 0.5f, h * 0.5f, 0);
        t.localScale = new Vector3(pixelScale, pixelScale, 1f);
    }

    /// <summary>The screen's size in UI units.</summary>
    public Vector2 screenSize => new(Run.Current.screen.width / pixelScale, activeHeight);

    protected internal override void OnEnable()
    {
        _lastWidth = -1;
        UpdateScale();
        UISystem.Current.Register(this);
    }

    protected internal override void OnDisable() => UISystem.CurrentOrNull?.Unregister(this);
}
