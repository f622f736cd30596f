namespace Sortie.Game.Player;

/// <summary>The pool of blood bars.</summary>
public interface IBloodBars
{
    IBloodBar GetBlood();
    void Cycle(IBloodBar bar);
}
