namespace Sortie.Framework.UI;

/// <summary>What a label does with text that does not fit its widget.</summary>
public enum UILabelOverflow
{
    /// <summary>Wraps at the width and lowers the font size until the lines fit the height.</summary>
    ShrinkContent,

    /// <summary>Wraps at the width and drops the lines below the height.</summary>
    ClampContent,

    /// <summary>Does not wrap; the widget takes the printed size.</summary>
    ResizeFreely,

    /// <summary>Wraps at the width; the widget's height takes the printed height.</summary>
    ResizeHeight,
}
