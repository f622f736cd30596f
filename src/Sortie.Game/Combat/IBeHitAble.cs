namespace Sortie.Game.Combat;

/// <summary>What can be hit.</summary>
public interface IBeHitAble
{
    void BeHit(IHitAble hitThing);
    HitElement GetHitElement();
}
