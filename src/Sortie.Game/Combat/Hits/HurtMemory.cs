namespace Sortie.Game.Combat.Hits;

/// <summary>What a bullet remembers of the targets it hit.</summary>
public enum HurtMemory
{
    /// <summary>Nothing: a target is hit in every frame it overlaps.</summary>
    None,

    /// <summary>The actors it hit, each hit once per life; bullets are hit in every frame of overlap.</summary>
    Actors,

    /// <summary>Every target it hit, bullets too, each hit once per life.</summary>
    Everything,
}
