using Sortie.Framework;

namespace Sortie.Game.Platform;

/// <summary>The test platform: the player is identified by a typed test id kept in the keychain.</summary>
public sealed class PlatformTest : Behaviour, IPlatform
{
    public string? userID;

    public void Init() => userID = Keychain.GetString("TestID");

    public void SetTestID(string uiInputValue)
    {
        userID = uiInputValue;
        Keychain.SetString("TestID", uiInputValue);
    }

    // The test platform never calls back: the login button needs a typed id.
    public void Login(Action<bool>? success) { }

    public void CheckUpdate() { }

    public bool IsLogin() => !string.IsNullOrEmpty(userID);

    /// <summary>The desktop copies through the engine's clipboard (the system's in a window).</summary>
    public void CopyToClipboard(string input) => Sortie.Framework.Clipboard.SetText(input);

    public string GetID() => userID ?? "";

    public string GetDeviceID() => Keychain.GetDeviceID();

    public int GetPlatformType() => EPlatformType.TRIAL;

    public string GetToken() => "";

    public void EnterRole() { }

    public void Logout() { }

    public void Exit() { }

    public void CreateRole() { }

    public string GetPlatInfoParam() => "";
}
