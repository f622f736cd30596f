using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>One point of a ribbon: where it is, the unit directions along and across, its width and colour.</summary>
public struct LinePoint
{
    public Vector3 pos;
    public Vector3 dir;
    public Vector3 cross;
    public float width;
    public Color color;
}
