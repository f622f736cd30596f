using System.Globalization;

namespace Sortie.Game.Player;

/// <summary>
/// The texts ("G7", invariant) of the last few numbers shown, so a number that comes back (full hit
/// points again after a hit and a heal) is shown without a new string; the oldest makes room.
/// </summary>
public sealed class RecentNumberTexts
{
    private readonly int[] _bits;
    private readonly string?[] _texts;
    private int _next;

    public RecentNumberTexts(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        _bits = new int[size];
        _texts = new string?[size];
    }

    public string Of(float value)
    {
        // By bits, so 0 and -0 (shown apart) and NaN are each found again.
        int bits = BitConverter.SingleToInt32Bits(value);
        for (int i = 0; i < _texts.Length; i++)
            if (_texts[i] is { } known && _bits[i] == bits) return known;
        string text = value.ToString("G7", CultureInfo.InvariantCulture);
        _bits[_next] = bits;
        _texts[_next] = text;
        _next = (_next + 1) % _texts.Length;
        return text;
    }
}
