using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and typed characters once a frame. Positions become pixels
/// of the game picture from its bottom left (raylib's are from the window's top left, and the
/// picture may sit between letterbox bars). Losing focus releases everything held.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    // KeyCode order → raylib (GLFW) key numbers.
    private static readonly int[] s_keys = BuildKeyTable();
    private bool _wasFocused = true;

    /// <summary>The picture's rectangle in window pixels from the top left, set by the host each frame.</summary>
    public (int x, int y, int width, int height) content;

    public void Poll(RawInput raw)
    {
        bool focused = RaylibApi.IsWindowFocused();
        if (!focused && _wasFocused) raw.focusLost = true;
        _wasFocused = focused;

        for (int i = 1; i < s_keys.Length; i++)
            raw.keys[i] = focused && s_keys[i] != 0 && RaylibApi.IsKeyDown((KeyboardKey)s_keys[i]);
        raw.mouseButtons[0] = focused && RaylibApi.IsMouseButtonDown(MouseButton.Left);
        raw.mouseButtons[1] = focused && RaylibApi.IsMouseButtonDown(MouseButton.Right);
        raw.mouseButtons[2] = focused && RaylibApi.IsMouseButtonDown(MouseButton.Middle);
        var m = RaylibApi.GetMousePosition();
        raw.mousePosition = ToPicture(m, content);
        raw.scroll = RaylibApi.GetMouseWheelMoveV();
        for (int ch = RaylibApi.GetCharPressed(); ch != 0; ch = RaylibApi.GetCharPressed())
        {
            if (ch < 0x20 || ch > 0x10FFFF || (ch >= 0xD800 && ch <= 0xDFFF)) continue;
            raw.typed.Append(char.ConvertFromUtf32(ch));
        }
    }

    /// <summary>Window pixels from the top left to picture pixels from the bottom left.</summary>
    public static Vector2 ToPicture(Vector2 window, (int x, int y, int width, int height) content) =>
        new(window.X - content.x, content.y + content.height - window.Y);

    private static int[] BuildKeyTable()
    {
        var t = new int[(int)KeyCode.Count];
        void Set(KeyCode k, int v) => t[(int)k] = v;
        Set(KeyCode.Backspace, 259); Set(KeyCode.Tab, 258); Set(KeyCode.Return, 257); Set(KeyCode.Escape, 256);
        Set(KeyCode.Space, 32); Set(KeyCode.Delete, 261); Set(KeyCode.Insert, 260); Set(KeyCode.Home, 268);
        Set(KeyCode.End, 269); Set(KeyCode.PageUp, 266); Set(KeyCode.PageDown, 267);
        Set(KeyCode.UpArrow, 265); Set(KeyCode.DownArrow, 264); Set(KeyCode.LeftArrow, 263); Set(KeyCode.RightArrow, 262);
        for (int i = 0; i <= 9; i++) Set(KeyCode.Alpha0 + i, 48 + i);
        for (int i = 0; i < 26; i++) Set(KeyCode.A + i, 65 + i);
        for (int i = 0; i < 12; i++) Set(KeyCode.F1 + i, 290 + i);
        Set(KeyCode.LeftShift, 340); Set(KeyCode.LeftControl, 341); Set(KeyCode.LeftAlt, 342);
        Set(KeyCode.RightShift, 344); Set(KeyCode.RightControl, 345); Set(KeyCode.RightAlt, 346);
        Set(KeyCode.KeypadEnter, 335);
        return t;
    }
}
