namespace Sortie.Framework;

/// <summary>A clipboard kept in memory for the run: the headless host's, and any host without a system clipboard.</summary>
public sealed class MemoryClipboard : ITextClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
