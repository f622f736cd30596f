using System.Numerics;

namespace Sortie.Framework;

/// <summary>Ray casts against the current run's colliders (see <see cref="PhysicsService"/>).</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast" (2): the mask of casts that name none.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Whether ray casts see trigger colliders (they do unless turned off).</summary>
    public static bool queriesHitTriggers
    {
        get => Service.queriesHitTriggers;
        set => Service.queriesHitTriggers = value;
    }

    private static PhysicsService Service => PhysicsService.Of(Run.Current);

    /// <summary>The nearest hit along the ray within maxDistance on the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Service.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Service.Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Service.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray within maxDistance on the mask, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Service.RaycastAll(ray, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Service.RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    /// <summary>The nearest hits into <paramref name="results"/>, nearest first; returns how many (no allocation).</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Service.RaycastNonAlloc(ray, results, maxDistance, layerMask);
}
