namespace Sortie.Game.Combat;

/// <summary>A mecha that says whether it is being steered (the warp laser swings out while it is).</summary>
public interface IMovingMecha
{
    bool isMoving { get; }
}
