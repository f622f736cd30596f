/*
 * Hands login to an IGameCenter and passes its answer to the caller's callback, while login state,
 * player id and platform type are read from it afresh on each call.
 */
namespace Sortie.Game.Platform;

/// <summary>The game-centre platform of iPhones: a plain object, never chosen by the platform facade.</summary>
public sealed class PlatformIOS(IGameCenter gameCenter) : IPlatform
{
    private bool _isLogin;
    private Action<bool>? _success;

    public void Init() { }

    public void Login(Action<bool>? success)
    {
        // Stored before authenticating, since the answer may arrive during that call; a later
        // Login replaces it.
        _success = success;
        gameCenter.Authenticate(HandleAuthenticated);
    }

    /// <summary>Game Center's answer.</summary>
    public void HandleAuthenticated(bool success, string msg)
    {
        _isLogin = success;
        _success?.Invoke(success);
    }

    public void CheckUpdate() { }

    public bool IsLogin() => gameCenter.isAuthenticated;

    public void CopyToClipboard(string input) { }

    public string GetID() => gameCenter.isAuthenticated ? gameCenter.playerID : "";

    public string GetDeviceID() => Keychain.GetDeviceID();

    /// <summary>
    /// Follows the current authentication state, so the type can change from TRIAL once a login
    /// succeeds.
    /// </summary>
    public int GetPlatformType() => gameCenter.isAuthenticated ? EPlatformType.GAMECEENTER : EPlatformType.TRIAL;

    public string GetToken() => "";

    public void EnterRole() { }

    public void CreateRole() { }

    public void Logout() { }

    public void Exit() { }

    public string GetPlatInfoParam() => "";
}
