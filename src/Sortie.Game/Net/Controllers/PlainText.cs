namespace Sortie.Game.Net.Controllers;

/// <summary>
/// Text that other players wrote (names, comments, friends) is shown as it is, never as label markup:
/// every '[' that could open a markup tag is written as "[[]", the labels' literal bracket.
/// </summary>
public static class PlainText
{
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? string.Empty : text.Replace("[", "[[]", StringComparison.Ordinal);
}
