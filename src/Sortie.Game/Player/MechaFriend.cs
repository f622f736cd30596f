using Sortie.Game.Enemies;

namespace Sortie.Game.Player;

/// <summary>A friend mecha that only fires.</summary>
public class MechaFriend : FightActorBase
{
    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        ShootPointHandle();
    }
}
