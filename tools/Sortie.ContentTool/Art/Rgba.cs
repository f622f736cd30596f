namespace Sortie.ContentTool.Art;

/// <summary>A straight-alpha colour with channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>From "#RRGGBB" and an opacity.</summary>
    public static Rgba Hex(string hex, float alpha = 1f)
    {
        int v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return new Rgba(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, alpha);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>The colour scaled towards black (factor below 1) or white (above 1).</summary>
    public Rgba Shade(float factor) => factor <= 1f
        ? new Rgba(R * factor, G * factor, B * factor, A)
        : new Rgba(R + (1 - R) * (factor - 1), G + (1 - G) * (factor - 1), B + (1 - B) * (factor - 1), A);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
