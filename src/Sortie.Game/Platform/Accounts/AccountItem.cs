using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Platform;

/// <summary>One remembered account in the account list: its name (or the guest's id) and whether it is secured; a tap logs in with it.</summary>
public sealed class AccountItem : UIScrollItem<TolvarinUser>
{
    public const float RowTop = -85f;
    public const float RowSpacing = 40f;

    public TolvarinUser? vo;
    public UILabel? _account;
    public UILabel? _status;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _account = go.transform.Find("account")?.gameObject.GetComponent<UILabel>();
        _status = go.transform.Find("status")?.gameObject.GetComponent<UILabel>();
        if (_account is null || _status is null) DebugLog.Error("AccountItem: the row template lacks the label \"account\" or \"status\"");
        UIEventListener.Get(go).onClick = _ => SetUser();
    }

    public override void SetInfo(TolvarinUser info, int index)
    {
        vo = info;
        if (gameObject is null) return;
        gameObject.transform.localPosition = new Vector3(-10f, RowTop - RowSpacing * index, 0f);
        gameObject.SetActive(true);
        // Account names come from the account service: shown as text, never as markup.
        if (_account is not null)
            _account.text = UILabel.EscapeMarkup(info.userAccount.Length > 0 ? info.userAccount : info.userID + LanguageManager.GetWord("AccountChangePanel.desc1"));
        if (_status is not null)
        {
            bool secured = info.userAccount.Length > 0 && info.phone.Length > 0 && info.identityName.Length > 0;
            _status.text = LanguageManager.GetWord(secured ? "AccountChangePanel.desc2" : "AccountChangePanel.desc3");
        }
    }

    public override void Hide() => gameObject?.SetActive(false);

    /// <summary>Logs in with this remembered account.</summary>
    public void SetUser()
    {
        if (vo is not null) PlatformManager.Instance.Login(vo);
    }
}
