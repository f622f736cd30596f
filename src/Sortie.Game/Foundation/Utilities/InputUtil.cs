using System.Numerics;
using System.Text.RegularExpressions;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>Text checks for input fields.</summary>
public static partial class InputUtil
{
    [GeneratedRegex("[\uDC00\uD83C-\uDFFF\uD83C]|[\uDC00\uD83D-\uDFFF\uD83D]|[\u2600-\u27BF]|[\u2B05-\u2B07]|[\u2196-\u2199]|[\u23EA\u23E9\u25B6\u25C0]")]
    private static partial Regex Emoji();

    [GeneratedRegex("[\u0000-\u0020]")]
    private static partial Regex Space();

    [GeneratedRegex("[\u4E00-\u9FA5]|[\u0021-\u00FF]")]
    private static partial Regex Recognized();

    public static string FilterEmoji(string text) => Emoji().Replace(text, "");

    public static void FilterEmoji(UIInput input) => input.value = FilterEmoji(input.value);

    public static bool HasSpace(string text) => Space().IsMatch(text);

    public static bool HasUnrecognizedChar(string text) => !Recognized().IsMatch(text);

    /// <summary>
    /// A drag step from the UI toolkit (UI units) in screen pixels: the drag handlers' speeds and
    /// their screen-height ratio are tuned for pixel steps.
    /// </summary>
    internal static Vector2 ToScreenDelta(Vector2 uiDelta) => uiDelta * UISystem.Current.pixelScale;
}
