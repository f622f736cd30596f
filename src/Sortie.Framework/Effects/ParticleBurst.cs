namespace Sortie.Framework.Effects;

/// <summary>A number of particles emitted at once at a time of each pass of the system's duration.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
