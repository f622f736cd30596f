namespace Sortie.Framework.Effects;

public enum GradientMode
{
    /// <summary>Straight blends between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Each key holds until the next one.</summary>
    Fixed = 1,
}
