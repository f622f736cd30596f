using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>What can be hit.</summary>
public interface IBeHitAble
{
    void BeHit(IHitAble hitThing);
    HitElement GetHitElement();
}
