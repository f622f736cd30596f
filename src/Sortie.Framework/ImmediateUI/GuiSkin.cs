namespace Sortie.Framework.ImmediateUI;

/// <summary>
/// How <see cref="Gui"/> controls look: the font and its size, and a plain dark look (translucent
/// boxes with a thin accent border, light text). One per run (<see cref="Gui.skin"/>).
/// </summary>
public sealed class GuiSkin
{
    /// <summary>The font of every control; when null, <see cref="fontPath"/> is loaded on first use.</summary>
    public Font? font;

    /// <summary>Resource path of the font used when <see cref="font"/> is not set.</summary>
    public string fontPath = "Font/Lucida Grande";

    /// <summary>Text size in pixels per em.</summary>
    public float fontSize = 18f;

    public Color textColor = Color.FromBytes(0xE8, 0xF0, 0xFF);
    public Color boxColor = Color.FromBytes(0x0B, 0x12, 0x22, 224);
    public Color borderColor = Color.FromBytes(0x3C, 0xE0, 0xFF);
    public Color buttonColor = Color.FromBytes(0x16, 0x24, 0x3A, 235);
    public Color buttonHoverColor = Color.FromBytes(0x22, 0x38, 0x58, 235);
    public Color buttonPressedColor = Color.FromBytes(0x08, 0x0E, 0x1A, 245);
    public Color checkColor = Color.FromBytes(0x3C, 0xE0, 0xFF);
    public Color scrollThumbColor = Color.FromBytes(0x3C, 0xE0, 0xFF, 140);

    /// <summary>Border width in pixels (0: none).</summary>
    public float borderWidth = 1f;

    /// <summary>Space between a text field's or a box's edge and its text.</summary>
    public float padding = 6f;

    /// <summary>Pixels a scroll view moves per notch of the wheel.</summary>
    public float wheelStep = 40f;

    /// <summary>Movement (pixels) after which a press in a scroll view drags it instead of pressing the control under it.</summary>
    public float dragThreshold = 8f;

    /// <summary>Width of a scroll view's thumb.</summary>
    public float scrollThumbWidth = 5f;

    internal bool _fontLookedUp;
}
