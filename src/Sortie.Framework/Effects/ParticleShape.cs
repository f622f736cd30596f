namespace Sortie.Framework.Effects;

/// <summary>Where particles are born and which way they fly (in the system object's local space).</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius in the XY plane, spreading up to the shape angle around +Z.</summary>
    Cone = 0,

    /// <summary>From inside a sphere of the shape radius, flying outwards.</summary>
    Sphere = 1,

    /// <summary>From a disc of the shape radius in the XY plane, flying outwards within the plane.</summary>
    Circle = 2,
}
