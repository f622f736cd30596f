/*
 * Shows who the player is and offers only the account steps still open to them. Awake settles once
 * what depends on the platform, while UpdateStatus derives the rest anew from the player and the
 * current platform user. That redraw runs on opening, on a language change while open, and on the
 * two success events. The buttons only open other dialogs or call the platform manager, so their
 * results come back here through those events.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Platform;

/// <summary>
/// The player's account: game id, nickname and, on the publisher's platform, the account with
/// the buttons that name it and bind a phone or an identity, logout and the service page.
/// Redrawn on opening and whenever a binding or a nickname succeeds.
/// </summary>
public sealed class AccountPanel : AccountDialog
{
    public UILabel? _idLabel, _nameLabel, _accountLabel;
    public GameObject? _setAccount, _phoneBtn, _idBtn, _setNameBtn;
    private GameObject? _tolvarinBlock, _logoutBtn, _kefuBtn;

    protected override void Awake()
    {
        base.Awake();
        _idLabel = Label("id");
        _nameLabel = Label("nickname");
        _accountLabel = Label("tolvarin/account");
        _tolvarinBlock = FindChild("tolvarin");
        _setAccount = Bind("tolvarin/bt_setAccount", OpenSetAccount);
        _phoneBtn = Bind("tolvarin/bt_phone", OpenSetPhone);
        _idBtn = Bind("tolvarin/bt_identity", OpenSetIdentity);
        _setNameBtn = Bind("bt_setName", SetName);
        _logoutBtn = Bind("bt_logout", LogoutHandle);
        _kefuBtn = Bind("bt_kefu", KefuHandle);
        // Only the publisher's own platform has an account to show and secure.
        bool tolvarin = API.IsTolvarin();
        // Set only here: UpdateStatus switches the buttons inside the block but never the block
        // itself, the logout button or the service button.
        _tolvarinBlock?.SetActive(tolvarin);
        _logoutBtn?.SetActive(tolvarin);
        _kefuBtn?.SetActive(tolvarin);
        FindChild("tolvarin/bt_bind")?.SetActive(false);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("title", "AccountPanel.title");
        SetWord("tolvarin/bt_setAccount/label", "TOLVARIN_SDK.lan50");
        SetWord("tolvarin/bt_phone/label", "TOLVARIN_SDK.lan51");
        SetWord("tolvarin/bt_identity/label", "TOLVARIN_SDK.lan52");
        SetWord("bt_kefu/label", "TOLVARIN_SDK.lan3");
        SetWord("bt_logout/label", "AccountPanel.logout");
        SetWord("bt_setName/label", "AccountPanel.setName");
        // The id, name and account lines mix words with values, so a new language needs the full
        // redraw. A closed panel can skip it because OpenView redraws anyway.
        if (isOpen) UpdateStatus();
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // A closed panel hears no events, so this picks up whatever changed since the last
        // opening.
        UpdateStatus();
    }

    protected override void Subscribe()
    {
        // AccountSetPanel raises this event too once a guest is named, which swaps the naming
        // button for the phone and identity buttons.
        Listen(LoginController.BIND_SUCCESS, _ => UpdateStatus());
        Listen(LoginController.SET_NAME_SUCCESS, _ => UpdateStatus());
    }

    /// <summary>Id, nickname, and on the publisher's platform the account line and which of its buttons apply.</summary>
    public void UpdateStatus()
    {
        var player = PlayerVo.Instance;
        string name = player.name ?? "";
        if (_idLabel is not null) _idLabel.text = "ID:" + player.id.ToString(CultureInfo.InvariantCulture);
        // A player's name is escaped so that it shows as plain text; an empty one is replaced by a
        // word from the language table.
        if (_nameLabel is not null)
            _nameLabel.text = LanguageManager.GetWord("AccountPanel.name", name.Length > 0 ? UILabel.EscapeMarkup(name) : LanguageManager.GetWord("AccountPanel.noname"));
        // Without a current user the branch below leaves just the caption and hides the three
        // buttons; on other platforms neither branch runs.
        if (API.IsTolvarin() && PlatformTolvarinMgr.Instance.GetCurrentUser() is { } user)
        {
            bool named = user.userAccount.Length > 0;
            if (_accountLabel is not null)
            {
                _accountLabel.text = LanguageManager.GetWord("TOLVARIN_SDK.lan25")
                    + UILabel.EscapeMarkup(named ? user.userAccount : user.userID + LanguageManager.GetWord("AccountChangePanel.desc1"));
            }
            // Naming comes first: a guest sees only this button. A named account with a phone but
            // no identity name sees only the identity button, and one with both sees none.
            _setAccount?.SetActive(!named);
            _phoneBtn?.SetActive(named && user.phone.Length == 0);
            _idBtn?.SetActive(named && user.identityName.Length == 0);
        }
        else if (API.IsTolvarin())
        {
            if (_accountLabel is not null) _accountLabel.text = LanguageManager.GetWord("TOLVARIN_SDK.lan25");
            _setAccount?.SetActive(false);
            _phoneBtn?.SetActive(false);
            _idBtn?.SetActive(false);
        }
        // Offered only while the nickname is empty, on every platform.
        _setNameBtn?.SetActive(name.Length == 0);
    }

    public void OpenSetAccount() => UIManager.Instance.OpenView<AccountSetPanel>(true);

    public void OpenSetPhone() => UIManager.Instance.OpenView<AccountSetPhonePanel>(true);

    public void OpenSetIdentity() => UIManager.Instance.OpenView<AccountSetIdentityPanel>(true);

    /// <summary>The nickname dialog, with whatever actions it holds.</summary>
    public void SetName() => UIManager.Instance.OpenView<SetNamePanel>(true);

    public void LogoutHandle() => PlatformManager.Instance.Logout();

    public void KefuHandle() => PlatformManager.Instance.Kefu();
}
