/*
 * Sets the calls PlatformManager forwards to the one variant it picks; without a variant the
 * manager returns its own default answers.
 */
namespace Sortie.Game.Platform;

/// <summary>What every platform variant offers.</summary>
public interface IPlatform
{
    void Login(Action<bool>? success);
    void CheckUpdate();
    bool IsLogin();
    void CopyToClipboard(string input);
    string GetID();
    string GetDeviceID();
    int GetPlatformType();
    string GetToken();
    void EnterRole();
    void Logout();
    void Exit();
    void Init();
    void CreateRole();
    string GetPlatInfoParam();
}
