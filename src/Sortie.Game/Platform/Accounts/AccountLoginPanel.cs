/*
 * Checks a typed account name and password and starts a login with them. Opening the dialog
 * subscribes it to the login success event and empties the fields; the login button then checks
 * both values and sends them through the request lock. Closing is left to the event, so a failed
 * login leaves the form open for another try.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Platform;

/// <summary>Logs in by account name and password through the login panel; closes when the login succeeds.</summary>
public sealed class AccountLoginPanel : AccountDialog
{
    public UIInput? _nickName, _passWord;
    /// <summary>
    /// Belongs to the panel and not to one opening, so closing and reopening the dialog does not
    /// release a request that is still waiting.
    /// </summary>
    private readonly AccountRequestLock _lock = new(nameof(AccountLoginPanel));

    protected override void Awake()
    {
        base.Awake();
        _nickName = Field("name");
        _passWord = Field("password");
        Bind("bt_login", LoginHandle);
        Bind("bt_change", () => UIManager.Instance.OpenView<AccountChangePasswordPanel>(true));
        Bind("bt_reset", () => UIManager.Instance.OpenView<AccountResetPasswordPanel>(true));
        Bind("bt_kefu", () => PlatformManager.Instance.Kefu());
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("title", "TOLVARIN_SDK.lan15");
        SetWord("bt_login/label", "TOLVARIN_SDK.lan16");
        SetWord("name/caption", "TOLVARIN_SDK.lan17");
        SetWord("password/caption", "TOLVARIN_SDK.lan18");
        SetWord("bt_kefu/label", "TOLVARIN_SDK.lan19");
        SetWord("bt_change/label", "TOLVARIN_SDK.lan20");
        SetWord("bt_reset/label", "TOLVARIN_SDK.lan21");
        SetWord("desc", "AccountLoginPanel.desc");
    }

    /// <summary>
    /// The event does not say who asked for the login, so one started elsewhere closes this dialog
    /// too.
    /// </summary>
    protected override void Subscribe() => Listen(LoginController.SDK_LOGIN_SUCCESS, _ => CloseHandle());

    /// <summary>Name, then password; only a form that passes both logs in, once until its answer.</summary>
    public void LoginHandle()
    {
        // A field the template lacks reads as empty and ends in the tip below.
        string name = _nickName?.value ?? "";
        string password = _passWord?.value ?? "";
        if (name.Length == 0)
        {
            Tip("AccountLoginPanel.input");
            return;
        }
        if (password.Length == 0)
        {
            Tip("AccountLoginPanel.password");
            return;
        }
        _lock.TrySend(() =>
        {
            // An existing login panel takes the login over; without one the platform manager is
            // called directly, with no third argument to pass.
            if (UIManager.Instance.FindView<LoginPanel>() is { } login) login.Login(name, password);
            else PlatformManager.Instance.Login(name, password, null);
        });
    }
}
