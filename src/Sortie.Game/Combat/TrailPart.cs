using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>The children "model" and "trail" of a bullet with a trail.</summary>
public struct TrailPart
{
    public GameObject? model;
    public GameObject? trail;
}
