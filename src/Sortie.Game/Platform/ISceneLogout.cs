namespace Sortie.Game.Platform;

/// <summary>Leaves the game for the login scene (the battle director's logout).</summary>
public interface ISceneLogout
{
    void Logout();
}
