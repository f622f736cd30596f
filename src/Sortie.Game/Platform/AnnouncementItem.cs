using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;

namespace Sortie.Game.Platform;

/// <summary>One row of the announcement list: the title (cyan until read) and the button that opens the text.</summary>
public sealed class AnnouncementItem : UIScrollItem<AnnounceVo>
{
    public const string OpenState = "Item_zu_ani_open";
    public const string CloseState = "Item_zu_ani_close";
    public const float RowSpacing = 95f;

    /// <summary>The colour of an unread title: RGB (0, 233, 255).</summary>
    public static readonly Color UnreadColor = new(0f, 233f / 255f, 1f, 1f);

    private Animator? _animator;
    private UILabel? _title;
    private UILabel? _checkLabel;
    public GameObject? checkBtn;
    public AnnounceVo? vo;

    public UILabel? title => _title;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _animator = go.GetComponent<Animator>();
        _title = go.transform.Find("title")?.gameObject.GetComponent<UILabel>();
        checkBtn = go.transform.Find("checkBtn")?.gameObject;
        _checkLabel = go.transform.Find("checkBtn/label")?.gameObject.GetComponent<UILabel>();
        if (checkBtn is not null) UIEventListener.Get(checkBtn).onClick = Check;
        else DebugLog.Error("AnnouncementItem: the row template has no \"checkBtn\"");
        SetCheckWord();
    }

    public override void SetInfo(AnnounceVo info, int index)
    {
        vo = info;
        if (gameObject is null) return;
        gameObject.SetActive(true);
        gameObject.transform.localPosition = new Vector3(-10f, -RowSpacing * index, 0f);
        if (_title is not null)
        {
            // Titles come from the file host: shown as plain text.
            _title.text = UILabel.EscapeMarkup(info.shownTitle);
            _title.color = info.hasRead ? Color.white : UnreadColor;
        }
    }

    /// <summary>The title again, in the language now chosen.</summary>
    public void RefreshTitle()
    {
        if (vo is not null && _title is not null) _title.text = UILabel.EscapeMarkup(vo.shownTitle);
    }

    /// <summary>The row's button: marks the announcement read and opens its text.</summary>
    public void Check(GameObject? go)
    {
        if (vo is null) return;
        vo.hasRead = true;
        if (_title is not null) _title.color = Color.white;
        UIManager.Instance.GetView<AnnouncementContentPanel>()?.Show(vo);
    }

    public void SetCheckWord()
    {
        if (_checkLabel is not null) _checkLabel.text = LanguageManager.GetWord("AnnouncementPanel.check");
    }

    public void ShowOpenAnimat()
    {
        if (gameObject is null) return;
        gameObject.SetActive(true);
        _animator?.Play(OpenState, 0, 0f);
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeSelf: true }) _animator?.Play(CloseState, 0, 0f);
    }

    public override void Hide() => gameObject?.SetActive(false);
}
