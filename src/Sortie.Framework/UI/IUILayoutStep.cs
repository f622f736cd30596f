namespace Sortie.Framework.UI;

/// <summary>Components the UI system runs before drawing: scroll views, then grids and tables, then anchors.</summary>
internal interface IUILayoutStep
{
    /// <summary>0 scroll motion, 1 layout groups, 2 anchors, 3 bars.</summary>
    int layoutOrder { get; }

    void LayoutStep(UISystem ui, float unscaledDeltaTime);
}
