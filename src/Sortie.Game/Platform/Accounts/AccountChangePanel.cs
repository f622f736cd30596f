using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Platform;

/// <summary>
/// The publisher accounts remembered on this device, opened from the login panel: a row logs in
/// with its account; the buttons register a new guest, change or reset a password and open the
/// service page. Closes when an account login succeeds.
/// </summary>
public sealed class AccountChangePanel : AccountDialog
{
    public const string ItemPath = "Scroll/Item";

    public readonly List<AccountItem> _list = new();
    public UIScrollView? _scroll;
    private GameObject? _itemGo;

    protected override void Awake()
    {
        base.Awake();
        _scroll = FindInChild<UIScrollView>("Scroll");
        _itemGo = FindChild(ItemPath);
        if (_scroll is null || _itemGo is null) DebugLog.Error("AccountChangePanel: the template has no scroll view \"Scroll\" with the row \"Item\"");
        _itemGo?.SetActive(false);
        Bind("bt_register", LoginHandle);
        Bind("bt_change", ChangeHandle);
        Bind("bt_reset", ResetHandle);
        Bind("bt_kefu", KefuHandle);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("title", "TOLVARIN_SDK.lan1");
        SetWord("bt_register/label", "TOLVARIN_SDK.lan2");
        SetWord("bt_kefu/label", "TOLVARIN_SDK.lan3");
        SetWord("bt_change/label", "TOLVARIN_SDK.lan4");
        SetWord("bt_reset/label", "TOLVARIN_SDK.lan5");
        if (_list.Count == 0) SetWord(ItemPath + "/status", "TOLVARIN_SDK.lan6");
        else if (isOpen) Fill();
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        _scroll?.ResetPosition();
        Fill();
    }

    protected override void Subscribe() => Listen(LoginController.SDK_LOGIN_SUCCESS, _ => CloseHandle());

    private void Fill()
    {
        if (_itemGo is not null) UIScrollCreate.UpdateScrollView(PlatformTolvarinMgr.Instance.GetList(), _itemGo, _list);
    }

    /// <summary>The login panel's registration: the terms, then a new guest account.</summary>
    public void LoginHandle()
    {
        if (UIManager.Instance.FindView<LoginPanel>() is { } login) login.Register();
        else PlatformManager.Instance.RegisterHandle(null);
    }

    public void ChangeHandle() => UIManager.Instance.OpenView<AccountChangePasswordPanel>(true);

    public void ResetHandle() => UIManager.Instance.OpenView<AccountResetPasswordPanel>(true);

    public void KefuHandle() => PlatformManager.Instance.Kefu();
}
