namespace Sortie.Framework.UI;

/// <summary>How a run of label text is drawn: its markup colour (if any), underline and link.</summary>
internal struct UITextStyle : IEquatable<UITextStyle>
{
    public bool hasColor;
    public Color color;
    public bool underline;

    /// <summary>Index into the label's link list, or -1.</summary>
    public int url;

    public static UITextStyle Plain => new() { url = -1 };

    public readonly bool Equals(UITextStyle o) => hasColor == o.hasColor && (!hasColor || color == o.color) && underline == o.underline && url == o.url;

    public override readonly bool Equals(object? obj) => obj is UITextStyle s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(hasColor, color, underline, url);
}
