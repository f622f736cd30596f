using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>
/// One comment of the list: text, author, date and likes. Rows stack downwards, each as tall as its
/// text plus a fixed band for the author line; the like button stays dim once this player has liked
/// the comment on this device.
/// </summary>
public sealed class CommentItem : UIScrollItem<PComment>
{
    public const string OpenState = "Item_pinglun_ck_open";
    public const string CloseState = "Item_pinglun_ck_close";
    public const string LikeSprite = "ui_dianzan";
    public const string LikedSprite = "ui_yizan";

    /// <summary>The stored like flags' prefix: "CommentLike_" + player + "_" + comment + "_" + area.</summary>
    public const string LikePrefix = "CommentLike_";

    public const float RowX = -16f;
    public const float RowTop = 210f;

    /// <summary>A row is its text's height plus this band (author line and margins).</summary>
    public const float Band = 78f;

    public UILabel? desc;
    public UILabel? name;
    public UILabel? num;
    public UILabel? date;
    public GameObject? btn_zan;
    private UISprite? _zanSprite;
    private UIButton? _zanButton;
    private UISprite? _bg;
    private Animator? _animator;
    public PComment? PComment;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        go.SetActive(true);
        desc = Find<UILabel>(go, "desc");
        name = Find<UILabel>(go, "name");
        num = Find<UILabel>(go, "num");
        date = Find<UILabel>(go, "date");
        _bg = Find<UISprite>(go, "bg");
        btn_zan = go.transform.Find("btn_zan")?.gameObject;
        if (btn_zan is not null)
        {
            _zanSprite = btn_zan.GetComponent<UISprite>();
            _zanButton = btn_zan.GetComponent<UIButton>();
            UIEventListener.Get(btn_zan).onClick = ClickZan;
        }
        else
        {
            DebugLog.Error("CommentItem: the row has no \"btn_zan\"");
        }
        _animator = go.GetComponent<Animator>();
    }

    private static T? Find<T>(GameObject go, string path) where T : Component
    {
        var found = go.transform.Find(path)?.gameObject.GetComponent<T>();
        if (found is null) DebugLog.Error($"CommentItem: the row has no {typeof(T).Name} \"{path}\"");
        return found;
    }

    /// <summary>The stored like flag's key of one player, comment and area.</summary>
    public static string LikeKey(uint playerId, uint commentId, uint area) =>
        string.Create(CultureInfo.InvariantCulture, $"{LikePrefix}{playerId}_{commentId}_{area}");

    /// <summary>Year-month-day of a time in ticks, without leading zeros (2018-7-5); "" for ticks no date can hold.</summary>
    public static string FormatDate(long ticks)
    {
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return "";
        var day = new DateTime(ticks);
        return string.Create(CultureInfo.InvariantCulture, $"{day.Year}-{day.Month}-{day.Day}");
    }

    /// <summary>Places the row under those placed before it, shows and fills it, and adds its height to the running height.</summary>
    public override void SetInfo(PComment info, int index)
    {
        PComment = info;
        if (gameObject is null) return;
        gameObject.transform.localPosition = new Vector3(RowX, RowTop - CommentPanel.heigth, 0f);
        gameObject.SetActive(true);
        UpdateInfo();
        CommentPanel.heigth += GetHeight();
    }

    public void UpdateInfo()
    {
        if (PComment is not { } comment) return;
        // Authors and texts are other players' typing: shown as typed, never read as markup or links.
        if (desc is not null) desc.text = ColorUtil.Plain(comment.content);
        if (name is not null) name.text = ColorUtil.Plain(comment.name);
        if (num is not null) num.text = comment.num.ToString(CultureInfo.InvariantCulture);
        if (date is not null) date.text = FormatDate(comment.commentTime);
        bool liked = Settings.GetInt(LikeKey(PlayerVo.Instance.id, comment.commentid, CommentController.Instance.area), -1) != -1;
        string sprite = liked ? LikedSprite : LikeSprite;
        if (_zanButton is not null)
        {
            // The button puts its own sprite back on every change of its look.
            _zanButton.normalSprite = sprite;
            _zanButton.disabledSprite = sprite;
            _zanButton.isEnabled = !liked;
        }
        if (_zanSprite is not null) _zanSprite.spriteName = sprite;
        if (_bg is not null) _bg.height = (int)MathF.Round(GetHeight() - 8f);
    }

    /// <summary>The row's height: its text label as laid out now, plus the band.</summary>
    public float GetHeight()
    {
        if (desc is null) return Band;
        if (desc.font is null) DebugLog.Warning("CommentItem: the text label has no font, so it measures nothing");
        _ = desc.printedSize; // lays the text out now, which sets the label's height
        return desc.height + Band;
    }

    /// <summary>Likes the comment once: the flag is stored, 9_2 sent, the count goes up here and the button dims.</summary>
    public void ClickZan(GameObject? go)
    {
        if (PComment is not { } comment) return;
        var controller = CommentController.Instance;
        Settings.SetInt(LikeKey(PlayerVo.Instance.id, comment.commentid, controller.area), 1);
        Module_9.Send_C2S_9_2(NetContext.Current.Requests, controller.area, comment.commentid);
        comment.num++;
        UpdateInfo();
    }

    public void ShowOpenAnimat()
    {
        if (gameObject is null || PComment is null) return;
        gameObject.SetActive(true);
        _animator?.Play(OpenState, 0, 0f);
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeInHierarchy: true }) _animator?.Play(CloseState, 0, 0f);
    }

    public override void Hide()
    {
        PComment = null;
        gameObject?.SetActive(false);
    }
}
