namespace Sortie.Framework;

/// <summary>Where the run's clipboard text lives: the desktop's own clipboard, or memory.</summary>
public interface ITextClipboard
{
    string GetText();

    void SetText(string text);
}
