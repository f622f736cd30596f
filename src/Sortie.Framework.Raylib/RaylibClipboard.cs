using RaylibApi = Raylib_cs.Raylib;

namespace Sortie.Framework.Raylib;

/// <summary>The desktop's clipboard through the window: what one program copies, another pastes.</summary>
public sealed class RaylibClipboard : ITextClipboard
{
    public string GetText() => RaylibApi.GetClipboardText_() ?? "";

    public void SetText(string text) => RaylibApi.SetClipboardText(text ?? "");
}
