namespace Sortie.Game.Player;

/// <summary>The separated copy of the player's mecha.</summary>
public interface ISeparatedMecha
{
    Sortie.Framework.GameObject gameObject { get; }

    /// <summary>Cancels and drops its shoot points.</summary>
    void CancelShootPoint();
}
