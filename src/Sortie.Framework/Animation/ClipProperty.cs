namespace Sortie.Framework.Animation;

/// <summary>What a clip channel animates on its target object.</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    Active,
    MaterialColorR, MaterialColorG, MaterialColorB, MaterialColorA,
    MaterialFloat,
    RootPositionX, RootPositionY, RootPositionZ,
    RootRotationX, RootRotationY, RootRotationZ,

    /// <summary>A float field or property of a component (UIWidget.alpha, UIPanel.alpha, ...).</summary>
    ComponentFloat,

    /// <summary>One channel of a <see cref="Color"/> field or property of a component (UIWidget.color, ...).</summary>
    ComponentColorR, ComponentColorG, ComponentColorB, ComponentColorA,
}
