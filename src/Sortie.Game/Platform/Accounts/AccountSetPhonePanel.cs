using System.Text.RegularExpressions;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Platform;

/// <summary>Binds a mobile phone number to the current account with a code sent by text message.</summary>
public sealed class AccountSetPhonePanel : AccountDialog
{
    /// <summary>The text-message template of a phone binding.</summary>
    public const string TempCode = "6340437";

    // Eleven ASCII digits to the very end of the text (.NET's \d and $ would take other digits and a final newline).
    private static readonly Regex MobilePattern = new("^1[345678][0-9]{9}\\z", RegexOptions.CultureInvariant);

    public UIInput? _phone, _verification;
    public UIButton? _getBtn;
    public UILabel? _getLabel;
    public CodeCountdown? _countdown;
    private readonly AccountRequestLock _lock = new(nameof(AccountSetPhonePanel));

    protected override void Awake()
    {
        base.Awake();
        _phone = Field("phone");
        _verification = Field("code");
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
        SetWord("title", "TOLVARIN_SDK.lan40");
        SetWord("bt_ok/label", "TOLVARIN_SDK.lan41");
        SetWord("phone/caption", "TOLVARIN_SDK.lan42");
        SetWord("code/caption", "TOLVARIN_SDK.lan43");
        if (_countdown is not { isCounting: true }) SetWord("bt_get/label", "TOLVARIN_SDK.lan44");
    }

    protected override void Subscribe()
    {
        ListenCommon(CommonEnum.GET_CODE_SUCCESS, _ => GetCodeSuccess());
        Listen(LoginController.BIND_SUCCESS, _ => CloseHandle());
    }

    /// <summary>Eleven digits, the first 1 and the second 3 to 8.</summary>
    public static bool isMobilesNumber(string str) => MobilePattern.IsMatch(str);

    /// <summary>Empty phone, then the phone test; then a code is asked for.</summary>
    public void GetHandle() => AskForCode(_phone?.value ?? "", isMobilesNumber, TempCode);

    public void GetCodeSuccess() => _countdown?.Start();

    /// <summary>Empty phone, phone test, empty code; then the binding, closed by its success.</summary>
    public void LoginHandle()
    {
        string phone = _phone?.value ?? "";
        string code = _verification?.value ?? "";
        if (phone.Length == 0)
        {
            Tip("AccountResetPasswordPanel.phone");
            return;
        }
        if (!isMobilesNumber(phone))
        {
            Tip("AccountResetPasswordPanel.rightphone");
            return;
        }
        if (code.Length == 0)
        {
            Tip("AccountResetPasswordPanel.code");
            return;
        }
        _lock.TrySend(() => PlatformManager.Instance.BindPhone(phone, code));
    }
}
