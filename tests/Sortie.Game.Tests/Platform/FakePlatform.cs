/*
 * Stands in for a platform by counting Init and Exit calls, reporting the type it was given and
 * answering the rest with fixed values or nothing.
 */
using Sortie.Game.Platform;

namespace Sortie.Game.Tests.Platform;

/// <summary>A platform that records what it was asked to do.</summary>
internal sealed class FakePlatform(int type = EPlatformType.TOLVARIN) : IPlatform
{
    public int exits;
    public int inits;

    /// <summary>
    /// Answers before Login returns, and IsLogin is true even if Login was not called.
    /// </summary>
    public void Login(Action<bool>? success) => success?.Invoke(true);
    public void CheckUpdate() { }
    public bool IsLogin() => true;
    public void CopyToClipboard(string input) { }
    public string GetID() => "fake";
    public string GetDeviceID() => "device";
    public int GetPlatformType() => type;
    public string GetToken() => "";
    public void EnterRole() { }
    public void Logout() { }
    public void Exit() => exits++;
    public void Init() => inits++;
    public void CreateRole() { }
    public string GetPlatInfoParam() => "";
}
