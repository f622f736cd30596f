namespace Sortie.Game.Player;

/// <summary>The pool of drop name labels.</summary>
public interface IDropNames
{
    IDropNameLabel GetItem();
}
