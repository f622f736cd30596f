using System.Numerics;

namespace Sortie.Framework.ImmediateUI;

/// <summary>
/// Immediate-mode controls for developer screens and tools: called from a behaviour's
/// <see cref="Behaviour.OnGUI"/> every frame, each call draws its control on top of everything and
/// answers with this frame's input. Rectangles are screen pixels from the top left (y grows down),
/// as text is read; the pointer is touch 0 (the left mouse button). A press that begins on a
/// control is not passed to the UI toolkit beneath it. Called outside OnGUI, a control draws
/// nothing and returns its input unchanged (logged once).
/// </summary>
public static class Gui
{
    /// <summary>Tint of everything drawn after it is set; white again at the start of each OnGUI.</summary>
    public static Color color
    {
        get => GuiContext.ForRun.color;
        set => GuiContext.ForRun.color = value;
    }

    /// <summary>The run's look: font, size and colours.</summary>
    public static GuiSkin skin => GuiContext.ForRun.skin;

    /// <summary>A framed dark box with its text centred.</summary>
    public static void Box(Rect rect, string? text = null) => GuiContext.Current?.Box(rect, text);

    /// <summary>Text from the rectangle's top left, broken into lines at its width, in the skin's text colour.</summary>
    public static void Label(Rect rect, string? text)
    {
        var gui = GuiContext.Current;
        gui?.Label(rect, text, gui.skin.textColor);
    }

    /// <summary>Text from the rectangle's top left, broken into lines at its width, in a colour.</summary>
    public static void Label(Rect rect, string? text, Color textColor) => GuiContext.Current?.Label(rect, text, textColor);

    /// <summary>True on the frame a press that began inside the button is released inside it.</summary>
    public static bool Button(Rect rect, string? text) => GuiContext.Current?.Button(rect, text) ?? false;

    /// <summary>A check box with its text; a click flips it. Returns the new value.</summary>
    public static bool Toggle(Rect rect, bool value, string? text) => GuiContext.Current?.Toggle(rect, value, text) ?? value;

    /// <summary>
    /// A one-line field: a press inside gives it the keyboard, a press elsewhere takes it away; while
    /// it has it, typed characters are added and Backspace removes the last one. Returns the text as
    /// edited (the same string when nothing changed). <paramref name="maxLength"/> 0: no limit.
    /// </summary>
    public static string TextField(Rect rect, string? text, int maxLength = 0) =>
        GuiContext.Current?.TextField(rect, text, maxLength) ?? text ?? "";

    /// <summary>
    /// Opens a vertically scrolling view at <paramref name="position"/> over content of the size of
    /// <paramref name="content"/>: until <see cref="EndScrollView"/>, controls are placed in the
    /// content's space, moved up by the scroll position, and clipped to the view. The wheel over the
    /// view and a drag inside it scroll. Returns the scroll position, kept within the content.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect content) =>
        GuiContext.Current?.BeginScrollView(position, scrollPosition, content) ?? scrollPosition;

    public static void EndScrollView() => GuiContext.Current?.EndScrollView();

    /// <summary>The height a label of this text takes at a width (one line for empty text).</summary>
    public static float LabelHeight(string? text, float width) => GuiContext.ForRun.LabelHeight(text, width);

    /// <summary>The width of one line of text in the skin's font.</summary>
    public static float TextWidth(string? text) => GuiContext.ForRun.TextWidth(text);
}
