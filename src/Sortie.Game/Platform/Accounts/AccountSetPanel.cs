using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Platform;

/// <summary>Turns the current guest account into a named account with a password.</summary>
public sealed class AccountSetPanel : AccountDialog
{
    public UIInput? _nickName, _passWord, _confirm;
    private readonly AccountRequestLock _lock = new(nameof(AccountSetPanel));

    protected override void Awake()
    {
        base.Awake();
        _nickName = Field("name");
        _passWord = Field("password");
        _confirm = Field("confirm");
        Bind("bt_ok", LoginHandle);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("title", "TOLVARIN_SDK.lan35");
        SetWord("bt_ok/label", "ConfirmPanel.OK");
        SetWord("name/caption", "TOLVARIN_SDK.lan37");
        SetWord("password/caption", "TOLVARIN_SDK.lan38");
        SetWord("confirm/caption", "TOLVARIN_SDK.lan36");
    }

    /// <summary>Name, password, the same password again; then the account service names the account.</summary>
    public void LoginHandle()
    {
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
        if (!string.Equals(password, _confirm?.value ?? "", StringComparison.Ordinal))
        {
            Tip("AccountChangePasswordPanel.nosame");
            return;
        }
        _lock.TrySend(() => PlatformManager.Instance.SetAccount(name, password, Success));
    }

    /// <summary>The account is named: the tip, the redraw of the account panel, the close.</summary>
    private void Success()
    {
        Tip("AccountSetPanel.success");
        LoginController.Instance.dispatchEvent(LoginController.BIND_SUCCESS);
        CloseHandle();
    }
}
