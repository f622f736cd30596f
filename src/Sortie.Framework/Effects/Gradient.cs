namespace Sortie.Framework.Effects;

/// <summary>
/// Colour over a 0..1 range: colour keys (rgb) and alpha keys, each sorted by time and evaluated
/// separately. Before the first key and after the last the end key holds. A new gradient is opaque white.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.white, 0), new(Color.white, 1)];
    private GradientAlphaKey[] _alphaKeys = [new(1, 0), new(1, 1)];

    public GradientMode mode = GradientMode.Blend;

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => SetKeys(value, _alphaKeys);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => SetKeys(_colorKeys, value);
    }

    /// <summary>Replaces the keys; empty arrays give opaque white.</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        _colorKeys = colors is { Length: > 0 } ? (GradientColorKey[])colors.Clone() : [new(Color.white, 0)];
        _alphaKeys = alphas is { Length: > 0 } ? (GradientAlphaKey[])alphas.Clone() : [new(1, 0)];
        Array.Sort(_colorKeys, static (a, b) => a.time.CompareTo(b.time));
        Array.Sort(_alphaKeys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>A gradient from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys([new(start, 0), new(end, 1)], [new(start.a, 0), new(end.a, 1)]);
        return g;
    }

    public Color Evaluate(float time)
    {
        var keys = _colorKeys;
        Color c;
        if (time <= keys[0].time) c = keys[0].color;
        else if (time >= keys[^1].time) c = keys[^1].color;
        else
        {
            int i = 1;
            while (keys[i].time < time) i++;
            var a = keys[i - 1];
            var b = keys[i];
            float f = mode == GradientMode.Fixed || b.time <= a.time ? (time >= b.time ? 1 : 0) : (time - a.time) / (b.time - a.time);
            c = Color.LerpUnclamped(a.color, b.color, f);
        }
        c.a = EvaluateAlpha(time);
        return c;
    }

    private float EvaluateAlpha(float time)
    {
        var keys = _alphaKeys;
        if (time <= keys[0].time) return keys[0].alpha;
        if (time >= keys[^1].time) return keys[^1].alpha;
        int i = 1;
        while (keys[i].time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float f = mode == GradientMode.Fixed || b.time <= a.time ? (time >= b.time ? 1 : 0) : (time - a.time) / (b.time - a.time);
        return a.alpha + (b.alpha - a.alpha) * f;
    }
}
