using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Inventory;

/// <summary>
/// The slider game around a view object: while the button is held the player's slider swings
/// between its ends (1 s each way); on release the distance to the target slider is logged and the
/// target moves. Nothing is sent and nothing is won. Hosted only by the store's hidden developer group.
/// </summary>
public sealed class SweepstakeView
{
    public const int PrizeCells = 18;

    private readonly UISlider? _slider;
    private readonly UISlider? _target;
    private readonly List<SweepstakeItem> _items = new();
    private bool _isZero = true;
    private bool _startSweep;
    private Tweener? _sweep;

    public SweepstakeView(GameObject go)
    {
        _slider = go.transform.Find("slider")?.gameObject.GetComponent<UISlider>();
        _target = go.transform.Find("target")?.gameObject.GetComponent<UISlider>();
        if (_slider is null || _target is null) DebugLog.Error("SweepstakeView: the view has no \"slider\" or \"target\"");
        for (int i = 1; i <= PrizeCells; i++)
            if (go.transform.Find("items/item" + i.ToString(CultureInfo.InvariantCulture))?.gameObject is { } cell) _items.Add(new SweepstakeItem(cell));
        if (go.transform.Find("bt_press")?.gameObject is { } press) UIEventListener.Get(press).onPress = PressHandle;
        RandomSlider2();
        SupplyController.Instance.addEventListener(SupplyController.REFRESH_SUPPLY, RefreshHandle);
    }

    public UISlider? slider => _slider;
    public UISlider? target => _target;
    public IReadOnlyList<SweepstakeItem> items => _items;
    public bool sweeping => _sweep is { } t && t.IsActive();

    /// <summary>The distance logged at the last release.</summary>
    public float lastDistance { get; private set; } = -1f;

    private void RefreshHandle(MyEvent e) { }

    public void RandomSlider2()
    {
        if (_target is not { } target) return;
        Tweens.To(() => target.value, v => target.value = v, EngineRandom.Range(0.1f, 0.9f), 1f).SetEase(Ease.InSine).SetUpdate(true);
    }

    public void PressHandle(GameObject? go, bool isPressed)
    {
        if (isPressed) StartSweep();
        else if (_startSweep) SweepEnd();
    }

    private void StartSweep()
    {
        if (_slider is not { } slider) return;
        _startSweep = true;
        _isZero = !_isZero;
        _sweep = Tweens.To(() => slider.value, v => slider.value = v, _isZero ? 0f : 1f, 1f)
            .SetEase(_isZero ? Ease.InSine : Ease.OutSine).SetUpdate(true).OnComplete(StartSweep);
    }

    private void SweepEnd()
    {
        _startSweep = false;
        _sweep?.Kill();
        _sweep = null;
        lastDistance = Math.Abs((_slider?.value ?? 0f) - (_target?.value ?? 0f));
        DebugLog.Info("abs  = " + lastDistance.ToString(CultureInfo.InvariantCulture));
        RandomSlider2();
    }
}
