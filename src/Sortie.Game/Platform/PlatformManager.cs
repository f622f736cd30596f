using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Platform;

/// <summary>
/// The one door to the phone platform. Exactly one platform object stands behind it, chosen once by
/// <see cref="Init"/>; until the publisher's account platform exists, its branch builds the test
/// platform.
/// </summary>
public sealed class PlatformManager : Singleton<PlatformManager>, IPlatformSeam.IPlatformManager
{
    private IPlatform? _platform;
    private bool _isInit;

    /// <summary>Makes the publisher's account platform on the "sdk" object; set by the account layer.</summary>
    public Func<GameObject, IPlatform>? TolvarinFactory { get; set; }

    public IPlatform? platform => _platform is Component c && !c.Exists() ? null : _platform;

    public void Init(bool isDebug, bool isTolvarin)
    {
        if (_isInit) return;
        _isInit = true;
        if (isDebug)
        {
            _platform = Make<PlatformTest>();
            DebugLog.Info("Platform: test platform started");
        }
        else if (isTolvarin)
        {
            if (TolvarinFactory is { } make)
            {
                _platform = make(MakeSdkObject());
                DebugLog.Info("Platform: publisher account platform started");
            }
            else
            {
                _platform = Make<PlatformTest>();
                DebugLog.Info("Platform: publisher account platform not available, test platform started");
            }
        }
        else if (Application.platform == RuntimePlatform.Android)
        {
            DebugLog.Warning("Platform: no channel SDK in this build; no platform started");
        }
        _platform?.Init();
    }

    private static GameObject MakeSdkObject()
    {
        var go = new GameObject("sdk");
        Objects.KeepAcrossScenes(go);
        return go;
    }

    private static T Make<T>() where T : Component, IPlatform, new() => MakeSdkObject().AddComponent<T>();

    public void Login(Action<bool>? success) => platform?.Login(success);

    public void CheckUpdate() => platform?.CheckUpdate();

    public void CopyToClipboard(string input) => platform?.CopyToClipboard(input);

    public bool IsLogin() => platform?.IsLogin() ?? true;

    public string GetID() => platform?.GetID() ?? "";

    public string GetToken() => platform?.GetToken() ?? "";

    /// <summary>1 test, 999 the publisher's own account platform; 1 when no platform exists.</summary>
    public int GetPlatformType() => platform?.GetPlatformType() ?? 1;

    public string GetDeviceID() => platform?.GetDeviceID() ?? "";

    public string GetPlatInfoParam() => platform?.GetPlatInfoParam() ?? "";

    public void EnterRole() => platform?.EnterRole();

    public void CreateRole() => platform?.CreateRole();

    public void Logout() => platform?.Logout();

    public void Exit() => platform?.Exit();

    /// <summary>1 on Android, 2 on iPhone, 0 elsewhere.</summary>
    public int GetDevicePlatformType() => Application.platform switch
    {
        RuntimePlatform.Android => 1,
        RuntimePlatform.IPhonePlayer => 2,
        _ => 0,
    };

    public void SetTestID(string uiInputValue)
    {
        if (platform is PlatformTest test) test.SetTestID(uiInputValue);
    }

    /// <summary>The advertising gate: no advertisement is ever ready.</summary>
    public bool CanShowAd() => false;
}
