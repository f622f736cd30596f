using System.Numerics;

namespace Sortie.Game.Combat;

/// <summary>A planned drop of the bullet rain.</summary>
public struct BulletInfo
{
    public float time;
    public Vector3 pos;
}
