using System.Text.RegularExpressions;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Platform;

/// <summary>Sets a new password for a named account, proven by a code sent to its bound phone; closes when the reset succeeds.</summary>
public sealed class AccountResetPasswordPanel : AccountDialog
{
    /// <summary>The text-message template of a password reset.</summary>
    public const string TempCode = "16563412";

    // This dialog's own pattern: a second digit 6 fails here. ASCII digits to the very end of the text.
    private static readonly Regex MobilePattern = new("^1[34578][0-9]{9}\\z", RegexOptions.CultureInvariant);

    public UIInput? _nickName, _newPassWord, _newPassWord2, _phone, _code;
    public UIButton? _getBtn;
    public UILabel? _getLabel;
    public CodeCountdown? _countdown;
    private readonly AccountRequestLock _lock = new(nameof(AccountResetPasswordPanel));

    protected override void Awake()
    {
        base.Awake();
        _nickName = Field("name");
        _newPassWord = Field("new");
        _newPassWord2 = Field("new2");
        _phone = Field("phone");
        _code = Field("code");
        _getBtn = FindInChild<UIButton>("bt_get");
        _getLabel = Label("bt_get/label");
        _countdown = new CodeCountdown(_getBtn, _getLabel);
        Bind("bt_get", GetHandle);
        Bind("bt_ok", LoginHandle);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("title", "TOLVARIN_SDK.lan23");
        SetWord("bt_ok/label", "TOLVARIN_SDK.lan24");
        SetWord("name/caption", "TOLVARIN_SDK.lan25");
        SetWord("new/caption", "TOLVARIN_SDK.lan26");
        SetWord("new2/caption", "TOLVARIN_SDK.lan27");
        SetWord("phone/caption", "TOLVARIN_SDK.lan28");
        SetWord("code/caption", "TOLVARIN_SDK.lan29");
        if (_countdown is not { isCounting: true }) SetWord("bt_get/label", "TOLVARIN_SDK.lan30");
    }

    protected override void Subscribe()
    {
        Listen(LoginController.SDK_LOGIN_SUCCESS, _ => CloseHandle());
        ListenCommon(CommonEnum.GET_CODE_SUCCESS, _ => GetCodeSuccess());
    }

    /// <summary>Eleven digits, the first 1 and the second one of 3, 4, 5, 7, 8.</summary>
    public static bool isMobilesNumber(string str) => MobilePattern.IsMatch(str);

    public void GetHandle() => AskForCode(_phone?.value ?? "", isMobilesNumber, TempCode);

    public void GetCodeSuccess() => _countdown?.Start();

    /// <summary>Every field filled, the new password typed twice alike; then the reset (the phone test is not applied here).</summary>
    public void LoginHandle()
    {
        string name = _nickName?.value ?? "", fresh = _newPassWord?.value ?? "", again = _newPassWord2?.value ?? "";
        string phone = _phone?.value ?? "", code = _code?.value ?? "";
        if (name.Length == 0 || fresh.Length == 0 || again.Length == 0 || phone.Length == 0 || code.Length == 0)
        {
            Tip("AccountChangePasswordPanel.input");
            return;
        }
        if (!string.Equals(fresh, again, StringComparison.Ordinal))
        {
            Tip("AccountChangePasswordPanel.nosame");
            return;
        }
        _lock.TrySend(() => PlatformManager.Instance.ResetPassWord(name, fresh, phone, code));
    }
}
