namespace Sortie.Game.Combat.Hits;

/// <summary>How a bullet came upon a target.</summary>
public enum HitGathering
{
    /// <summary>Its own shape search over the frame's candidates.</summary>
    Polling,

    /// <summary>A ray cast that met the target's collider.</summary>
    Ray,

    /// <summary>A trigger contact of the physics service.</summary>
    Trigger,
}
