using System.Numerics;

namespace Sortie.Framework.Effects;

/// <summary>
/// One live particle. <see cref="position"/> and <see cref="velocity"/> are in the system's simulation
/// space: world coordinates for <see cref="ParticleSimulationSpace.World"/>, the system object's local
/// coordinates for <see cref="ParticleSimulationSpace.Local"/>.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public float size;
    public Color startColor;
    public Color color;
    public float startLifetime;
    public float remainingLifetime;

    /// <summary>Fraction of its life lived, 0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}
