namespace Sortie.Game.Combat;

/// <summary>One sub shoot point of a bullet.</summary>
public sealed class ShootpointInfo
{
    public ShootPoint? shootPoint;
    public float time;
    public int type;
}
