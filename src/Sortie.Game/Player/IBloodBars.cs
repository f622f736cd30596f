using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The pool of blood bars.</summary>
public interface IBloodBars
{
    IBloodBar GetBlood();
    void Cycle(IBloodBar bar);
}
