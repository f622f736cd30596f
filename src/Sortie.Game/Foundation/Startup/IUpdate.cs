namespace Sortie.Game.Foundation;

/// <summary>An object ticked by the update hub.</summary>
public interface IUpdate
{
    /// <summary>The per-frame work.</summary>
    void Update();

    /// <summary>Drops transient work; most implementers unregister themselves here.</summary>
    void ClearUpdate();
}
