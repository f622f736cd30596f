using Sortie.Game.Foundation;

namespace Sortie.Game.Net;

/// <summary>One announcement. The two characters backslash and n in <see cref="content"/> stand for a line break.</summary>
public sealed class AnnounceVo
{
    /// <summary>
    /// The announcement file carries no language and the client asks for it without one, so a
    /// server that speaks every language (the built-in one) sends word keys under this prefix; the
    /// client shows the word of its own language. Any other text is shown as it came.
    /// </summary>
    public const string WordPrefix = "Announcement.";

    public string title = string.Empty;
    public string date = string.Empty;
    public string content = string.Empty;
    public bool hasRead;

    /// <summary>The title as the player reads it.</summary>
    public string shownTitle => Shown(title);

    /// <summary>The text as the player reads it.</summary>
    public string shownContent => Shown(content);

    public static string Shown(string text) =>
        text.StartsWith(WordPrefix, StringComparison.Ordinal) && LanguageManager.GetWords().ContainsKey(text) ? LanguageManager.GetWord(text) : text;
}
