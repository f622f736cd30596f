namespace Sortie.Framework;

/// <summary>
/// Code points that text will need, beyond printable ASCII: the language code puts every character of
/// the current word table here (again when the language changes), and the drawing backend loads
/// glyphs for them. Headless runs keep the set and draw nothing.
/// </summary>
public sealed class GlyphRequests
{
    private readonly HashSet<int> _codePoints = new();

    /// <summary>Moves when code points are added, so the backend reloads its glyphs.</summary>
    public int version { get; private set; }

    public IReadOnlyCollection<int> codePoints => _codePoints;

    /// <summary>Asks for the glyphs of every character of the text.</summary>
    public void Request(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp >= 0x20 && _codePoints.Add(cp)) added = true;
        }
        if (added) version++;
    }

    public void Request(IEnumerable<string> texts)
    {
        foreach (var t in texts) Request(t.AsSpan());
    }

    public void Request(int codePoint)
    {
        if (codePoint >= 0x20 && _codePoints.Add(codePoint)) version++;
    }
}
