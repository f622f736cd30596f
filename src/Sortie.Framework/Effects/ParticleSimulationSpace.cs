namespace Sortie.Framework.Effects;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local = 0,

    /// <summary>Particles stay where they were born in the world.</summary>
    World = 1,
}
