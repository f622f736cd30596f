using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>One mail of the list: its title and the button that opens it.</summary>
public sealed class MailItem : UIScrollItem<PMail>
{
    public const string OpenState = "Item_youjian_xx_open";
    public const string CloseState = "Item_youjian_xx_close";
    public const float RowSpacing = 95f;

    public GameObject? checkBtn;
    private UILabel? _title;
    public PMail? vo;
    private Animator? _animator;
    private UILabel? _checkText;

    public UILabel? title => _title;
    public UILabel? checkText => _checkText;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        go.SetActive(true);
        _title = go.transform.Find("title")?.gameObject.GetComponent<UILabel>();
        _checkText = go.transform.Find("bt/title11")?.gameObject.GetComponent<UILabel>();
        checkBtn = go.transform.Find("bt")?.gameObject;
        if (checkBtn is not null) UIEventListener.Get(checkBtn).onClick = Check;
        else DebugLog.Error("MailItem: the row has no \"bt\"");
        _animator = go.GetComponent<Animator>();
        // Rows animate in real time, so they enter and leave while the game is paused.
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
    }

    public override void SetInfo(PMail info, int index)
    {
        vo = info;
        if (gameObject is null) return;
        gameObject.transform.localPosition = new Vector3(0f, -RowSpacing * index, 0f);
        gameObject.SetActive(true);
        // Mail texts are written by the game's operators: their colours and underlines show.
        if (_title is not null) _title.text = MailController.Instance.GetMailContent(info.content, "title");
        if (_checkText is not null) _checkText.text = info.hasRead ? LanguageManager.GetWord("MailContentPanel.hasRead") : LanguageManager.GetWord("MailPanel.check");
    }

    public override void Hide()
    {
        vo = null;
        gameObject?.SetActive(false);
    }

    public void ShowOpenAnimat()
    {
        if (gameObject is null || vo is null) return;
        gameObject.SetActive(true);
        _animator?.Play(OpenState, 0, 0f);
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeInHierarchy: true }) _animator?.Play(CloseState, 0, 0f);
    }

    /// <summary>Opens the mail; one without attachments is marked read (10_2), also when it already is.</summary>
    public void Check(GameObject? go)
    {
        if (vo is null) return;
        if (_title is not null) _title.color = Color.white;
        if (vo.goods.Count == 0) Module_10.Send_C2S_10_2(NetContext.Current.Requests, vo.id);
        UIManager.Instance.GetView<MailContentPanel>()?.Show(vo);
    }
}
