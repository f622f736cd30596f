using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Platform;

/// <summary>
/// The one door to the phone platform. Exactly one platform object stands behind it, chosen once by
/// <see cref="Init"/>. The publisher platform's own operations (account login, registration,
/// naming, binding, passwords, SMS codes, the service page) do nothing with another variant.
/// </summary>
public sealed class PlatformManager : Singleton<PlatformManager>, IPlatformSeam.IPlatformManager
{
    private IPlatform? _platform;
    private bool _isInit;
    private PlatformTolvarin? _platformTolvarin;

    /// <summary>Makes the publisher's platform on the "sdk" object instead of <see cref="PlatformTolvarin"/> (tests).</summary>
    public Func<GameObject, IPlatform>? TolvarinFactory { get; set; }

    /// <summary>Makes the channel SDK of an Android build; none in this build.</summary>
    public Func<IChannelSdk>? ChannelSdkFactory { get; set; }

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
            }
            else
            {
                _platformTolvarin = Make<PlatformTolvarin>();
                _platform = _platformTolvarin;
            }
            DebugLog.Info("Platform: publisher account platform started");
        }
        else if (Application.platform == RuntimePlatform.Android)
        {
            if (ChannelSdkFactory is { } channel)
            {
                var android = Make<PlatformAndroid>();
                android.Sdk = channel();
                _platform = android;
                DebugLog.Info("Platform: channel SDK platform started");
            }
            else
            {
                DebugLog.Warning("Platform: no channel SDK in this build; no platform started");
            }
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

    /// <summary>The publisher's platform when it is the active one.</summary>
    public PlatformTolvarin? platformTolvarin => _platformTolvarin.Exists() ? _platformTolvarin : null;

    public void Login(string nickName, string password, Action<bool>? success) => platformTolvarin?.LoginHandle(nickName, password, success);

    public void Login(TolvarinUser vo) => platformTolvarin?.Login(vo);

    public void RegisterHandle(Action<bool>? success) => platformTolvarin?.RegisterHandle(success);

    public void SetAccount(string nickName, string password, Action? success) => platformTolvarin?.SetAccount(nickName, password, success);

    public void BindPhone(string phoneNum, string verif) => platformTolvarin?.BindPhone(phoneNum, verif);

    public void BindID(string identityName, string identityCard) => platformTolvarin?.BindID(identityName, identityCard);

    public void ChangePassWord(string nickName, string password, string newpassword) => platformTolvarin?.ChangePassWord(nickName, password, newpassword);

    public void ResetPassWord(string nickName, string newpassword, string phone, string code) => platformTolvarin?.ResetPassWord(nickName, newpassword, phone, code);

    public string GetUserName() => platformTolvarin?.GetUserName() ?? "";

    public void GetCode(string phoneValue, string tempcode) => platformTolvarin?.GetCode(phoneValue, tempcode);

    public void Kefu() => platformTolvarin?.Kefu();

    /// <summary>The advertising gate: no advertisement is ever ready.</summary>
    public bool CanShowAd() => false;
}
