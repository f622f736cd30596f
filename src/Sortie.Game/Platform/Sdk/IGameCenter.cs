namespace Sortie.Game.Platform;

/// <summary>Game-centre login on iPhones.</summary>
public interface IGameCenter
{
    /// <summary>Authenticates the local player; the answer (success, message) may come later.</summary>
    void Authenticate(Action<bool, string> done);

    bool isAuthenticated { get; }

    string playerID { get; }
}
