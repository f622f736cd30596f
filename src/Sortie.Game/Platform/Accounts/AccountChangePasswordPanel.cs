/*
 * Collects an account name, the old password and the new one typed twice, and checks them locally
 * before asking the platform manager for the change. Awake finds the inputs and binds the button
 * to LoginHandle, which sends through the request lock. LoginHandle gets no result back; closing
 * comes from the login success event.
 */
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Platform;

/// <summary>Changes a named account's password, given the old one; closes when the change succeeds.</summary>
public sealed class AccountChangePasswordPanel : AccountDialog
{
    public UIInput? _nickName, _oldPassWord, _newPassWord, _newPassWord2;
    private readonly AccountRequestLock _lock = new(nameof(AccountChangePasswordPanel));

    protected override void Awake()
    {
        base.Awake();
        _nickName = Field("name");
        _oldPassWord = Field("old");
        _newPassWord = Field("new");
        _newPassWord2 = Field("new2");
        Bind("bt_ok", LoginHandle);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("title", "TOLVARIN_SDK.lan8");
        SetWord("bt_ok/label", "TOLVARIN_SDK.lan9");
        SetWord("name/caption", "TOLVARIN_SDK.lan10");
        SetWord("old/caption", "TOLVARIN_SDK.lan11");
        SetWord("new/caption", "TOLVARIN_SDK.lan12");
        SetWord("new2/caption", "TOLVARIN_SDK.lan13");
    }

    /// <summary>
    /// The event's argument is ignored, so a login success raised by another route closes this
    /// dialog too.
    /// </summary>
    protected override void Subscribe() => Listen(LoginController.SDK_LOGIN_SUCCESS, _ => CloseHandle());

    /// <summary>Every field filled, the new password typed twice alike; then the change.</summary>
    public void LoginHandle()
    {
        // An input that was not found reads as empty and ends at the tip below. Nothing is
        // trimmed, so a single space counts as filled.
        string name = _nickName?.value ?? "", old = _oldPassWord?.value ?? "", fresh = _newPassWord?.value ?? "", again = _newPassWord2?.value ?? "";
        if (name.Length == 0 || old.Length == 0 || fresh.Length == 0 || again.Length == 0)
        {
            Tip("AccountChangePasswordPanel.input");
            return;
        }
        // Ordinal comparison is exact: "Abc" and "abc" do not match.
        if (!string.Equals(fresh, again, StringComparison.Ordinal))
        {
            Tip("AccountChangePasswordPanel.nosame");
            return;
        }
        // Input is checked before the lock is reached, so a rejected press leaves the lock
        // untouched.
        _lock.TrySend(() => PlatformManager.Instance.ChangePassWord(name, old, fresh));
    }
}
