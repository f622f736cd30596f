using System.Numerics;
using Sortie.Framework;

namespace Sortie.Framework.Tests.Core;

/// <summary>Moves its object along a direction at a speed set from data.</summary>
public sealed class Mover : Behaviour
{
    public float speed;
    public Vector3 direction = Vector3.UnitZ;

    protected internal override void Update() => transform.Translate(direction * (speed * Time.deltaTime), Space.World);
}
