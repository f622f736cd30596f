/*
 * Draws one calendar cell from a sign-in row and the player's sign-in state. InitComponent must
 * run first, since it finds the child objects that SetInfo fills; a missing child leaves its field
 * null and that part is skipped. SetInfo places the cell by its index but marks it by the day
 * number in the row's id, and Hide empties it again.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Inventory;

/// <summary>One day of the sign-in calendar: its reward, its day's number and the taken mark.</summary>
public sealed class SigninItem : UIScrollItem<SysSigninData>
{
    public const string OpenState = "fuli_taskItem_open";
    public const string CloseState = "fuli_taskItem_close";

    private AwardsItem? _award;
    private UILabel? _title;
    private UISprite? _unactive;
    private GameObject? _today;
    private Animator? _animator;
    public SysSigninData? data;

    public AwardsItem? award => _award;
    public UILabel? title => _title;
    public UISprite? unactive => _unactive;
    public GameObject? today => _today;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        go.SetActive(true);
        _animator = go.GetComponent<Animator>();
        // Rows animate in real time, so they enter and leave while the game is paused.
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        if (go.transform.Find("award")?.gameObject is { } cell) _award = new AwardsItem(cell);
        else DebugLog.Error("SigninItem: the row has no \"award\"");
        _title = go.transform.Find("day")?.gameObject.GetComponent<UILabel>();
        _unactive = go.transform.Find("unactive")?.gameObject.GetComponent<UISprite>();
        _today = go.transform.Find("today")?.gameObject;
    }

    public override void SetInfo(SysSigninData info, int index)
    {
        data = info;
        if (gameObject is null) return;
        gameObject.transform.localPosition = new Vector3(index % 4 * 130f - 200f, 107f - index / 4 * 125f, 0f);
        gameObject.SetActive(true);
        if (_award is not null)
        {
            _award.gameObject.SetActive(true);
            // The reward needs both of the first two goods values, so a shorter list is only
            // logged.
            if (info.goods.Count >= 2) _award.SetInfo(info.goods[0], info.goods[1], true, false);
            else DebugLog.Warning($"SigninItem: sign-in row {info.id.ToString(CultureInfo.InvariantCulture)} has no goods");
        }
        if (_title is not null) _title.text = LanguageManager.GetWord("SigninPanel.day", index + 1);
        var player = PlayerVo.Instance;
        // Days below d count as taken. With signindate 3, an unsigned player gets d = 3, marking
        // days 1 and 2; once signed, d = 4 marks day 3 too.
        uint d = player.signin ? player.signindate + 1 : player.signindate;
        // The id modulo 100 is the day, so 103 is day 3; the title uses index + 1, so rows must
        // arrive in day order for both to agree.
        _unactive?.gameObject.SetActive(info.id % 100 < d);
        // The day the button signs for glows until it is taken.
        _today?.SetActive(!player.signin && info.id % 100 == player.signindate);
    }

    public override void Hide()
    {
        data = null;
        gameObject?.SetActive(false);
    }

    public void ShowOpenAnimat()
    {
        if (gameObject is null) return;
        gameObject.SetActive(true);
        _animator?.Play(OpenState, 0, 0f);
    }

    public void ShowCloseAnimat()
    {
        // Only a cell visible in the hierarchy plays its exit; hidden ones are left alone.
        if (gameObject is { activeInHierarchy: true }) _animator?.Play(CloseState, 0, 0f);
    }
}
