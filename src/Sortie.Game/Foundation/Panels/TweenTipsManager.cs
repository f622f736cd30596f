/*
 * Shows short messages that rise 100 units and fade out. ShowTips gets a label from Take, which
 * prefers a pooled one and otherwise copies the template under MsgPanel. FitPlate then sizes the
 * backdrop, and two tweens run side by side. The end of the fade hides the label and returns it to
 * the pool, so several tips can be on screen at once, each on its own label.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>Floating tip messages: each rises and fades on its own label; labels are reused.</summary>
public sealed class TweenTipsManager : Singleton<TweenTipsManager>
{
    public const string TemplatePath = "UI/tips";

    private readonly List<UILabel> _pools = new();
    private GameObject? _container;

    /// <summary>Labels waiting for reuse.</summary>
    public int idleCount => _pools.Count;

    public void ShowTips(string content)
    {
        var label = Take();
        if (label is null) return;
        var go = label.gameObject;
        go.SetActive(true);
        label.text = content;
        FitPlate(label);
        go.transform.localPosition = Vector3.Zero;
        // The tip stays opaque for 1 s and fades for 0.7 s, so it ends at 1.7 s, after the 1.5 s
        // rise is done.
        var fade = TweenAlpha.Begin(go, 0.7f, 0f);
        fade.delay = 1f;
        fade.ignoreTimeScale = true;
        fade.from = 1f;
        fade.value = 1f;
        // A reused label may still carry the callback of its last showing; dropping it keeps the
        // label from being pooled by an old one.
        fade.ClearOnFinished();
        bool returned = false;
        fade.SetOnFinished(() =>
        {
            // The label goes back once per showing. Were it pooled twice, two later tips would
            // share it. A destroyed label is not pooled.
            if (returned || !label.Exists()) return;
            returned = true;
            label.alpha = 1f;
            go.SetActive(false);
            _pools.Add(label);
        });
        Tweens.MoveLocal(go.transform, new Vector3(0, 100, 0), 1.5f).SetEase(Ease.Linear).SetUpdate(true);
    }

    /// <summary>
    /// The dark plate under the text ("bg" below the label, drawn before it and faded with it) is
    /// sized to the printed text, so a tip reads over any backdrop.
    /// </summary>
    private static void FitPlate(UILabel label)
    {
        // Needs the new text set first, since the size comes from printedSize. A printed size of
        // 120.4 x 24 gives a plate of 157 x 38. Without a "bg" child nothing happens.
        if (label.transform.Find("bg")?.GetComponent<UIWidget>() is not { } plate) return;
        var size = label.printedSize;
        plate.width = (int)MathF.Ceiling(size.X) + PlatePadX * 2;
        plate.height = (int)MathF.Ceiling(size.Y) + PlatePadY * 2;
    }

    private const int PlatePadX = 18, PlatePadY = 7;

    private UILabel? Take()
    {
        // The longest-waiting label goes first; labels destroyed while they waited are dropped
        // here.
        while (_pools.Count > 0)
        {
            var pooled = _pools[0];
            _pools.RemoveAt(0);
            if (pooled.Exists()) return pooled;
        }
        _container ??= API.UIRoot?.transform.Find("Layer/TopLayerContainer/MsgPanel")?.gameObject;
        if (_container is null)
        {
            DebugLog.Error("TweenTipsManager: no \"UI Root/Layer/TopLayerContainer/MsgPanel\"; the tip is not shown");
            return null;
        }
        if (Resources.Load<GameObject>(TemplatePath) is not { } template)
        {
            DebugLog.Error($"TweenTipsManager: the tip template {TemplatePath} is missing");
            return null;
        }
        var copy = Objects.Instantiate(template, _container.transform);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        copy.transform.localScale = Vector3.One;
        Utility.SetObjectLayer(copy, _container.layer);
        // The search includes inactive objects, so a template saved inactive still yields its
        // label, and ShowTips activates it.
        var label = copy.GetComponentInChildren<UILabel>(true);
        if (label is null) DebugLog.Error($"TweenTipsManager: {TemplatePath} has no label");
        return label;
    }
}
