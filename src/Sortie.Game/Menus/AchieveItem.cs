/*
 * Draws one row of the achievement list and handles its claim button. InitComponent finds the
 * parts and must run first; SetInfo then fills them from the player's record (key and state), the
 * table row of that key and the career counters. The state in taskVo.val drives the look and the
 * tap alike: 1 can be claimed, 2 is not reached yet, 3 is claimed and 4 shows neither button label
 * nor rewards. Hide empties the row, after which taps and the opening animation do nothing.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>One achievement: its progress text, points, up to two rewards and the claim button of its state.</summary>
public sealed class AchieveItem : UIScrollItem<PKv>
{
    public const string OpenState = "taskItem_open";
    public const string CloseState = "taskItem_close";
    public const float RowSpacing = 150f;
    /// <summary>
    /// Achievements of this type print both numbers through GetWaveString instead of as plain
    /// counts.
    /// </summary>
    public const uint WaveType = 2;

    private static readonly Color Get = new(1f, 1f, 1f, 1f);
    private static readonly Color Grey = new(0x6D / 255f, 0x6D / 255f, 0x6D / 255f, 1f);
    private static readonly Color PointGrey = new(0x6A / 255f, 0x6A / 255f, 0x6A / 255f, 1f);
    private static readonly Color PointBlue = new(0x56 / 255f, 0xB2 / 255f, 0xB4 / 255f, 1f);

    /// <summary>
    /// Set by AchievePanel.RefreshTask after each list update, so that claims go through the
    /// panel's lock.
    /// </summary>
    internal AchievePanel? panel;
    public PKv? taskVo;
    public SysAchievementData? taskData;
    private UILabel? _desc, _point, _btLabel;
    private GameObject? _button, _highlight, _awardGroup;
    private readonly List<AwardsItem> _awards = new();
    private Animator? _animator;

    public UILabel? desc => _desc;
    public UILabel? point => _point;
    public UILabel? buttonLabel => _btLabel;
    public GameObject? highlight => _highlight;
    public GameObject? awardGroup => _awardGroup;
    public IReadOnlyList<AwardsItem> awards => _awards;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _desc = go.transform.Find("desc")?.gameObject.GetComponent<UILabel>();
        _point = go.transform.Find("point")?.gameObject.GetComponent<UILabel>();
        _button = go.transform.Find("bt")?.gameObject;
        _btLabel = go.transform.Find("bt/label")?.gameObject.GetComponent<UILabel>();
        _highlight = go.transform.Find("highlight")?.gameObject;
        _awardGroup = go.transform.Find("awards")?.gameObject;
        // A missing cell is left out rather than kept as null, so the list holds none, one or two
        // cells in template order.
        foreach (var path in new[] { "awards/a0", "awards/a1" })
            if (go.transform.Find(path)?.gameObject is { } cell) _awards.Add(new AwardsItem(cell));
        if (_button is not null) UIEventListener.Get(_button).onClick = ClickGet;
        else DebugLog.Error("AchieveItem: the row has no \"bt\"");
        _animator = go.GetComponent<Animator>();
    }

    public override void SetInfo(PKv info, int index)
    {
        taskVo = info;
        if (gameObject is null) return;
        // Rows are placed downwards from the top by index: index 3 stands at y = -450.
        gameObject.transform.localPosition = new Vector3(0f, -RowSpacing * index, 0f);
        gameObject.SetActive(true);
        // State 4 leaves before the table row is looked up, so only the position, the button label
        // and the reward group are touched.
        if (info.val == 4)
        {
            _btLabel?.gameObject.SetActive(false);
            _awardGroup?.SetActive(false);
            return;
        }
        _highlight?.SetActive(info.val == 1);
        taskData = DataCenter.Instance.getSysVoByID<SysAchievementData>(info.key, false);
        // Without a table row there is nothing to write, so the texts and rewards stay as they
        // are.
        if (taskData is null) return;
        var career = PlayerVo.Instance.careerData;
        // A career list shorter than the table's types counts the missing ones as 0.
        uint counter = taskData.type < career.Count ? career[(int)taskData.type] : 0;
        string first, second;
        // The description takes two arguments, the player's counter in blue and then the target,
        // and both must be in the same format to be comparable.
        if (taskData.type == WaveType)
        {
            first = ColorUtil.GetBlueStr(StringUtils.GetWaveString(unchecked((int)counter), "-"));
            second = StringUtils.GetWaveString(unchecked((int)taskData.value), "-");
        }
        else
        {
            first = ColorUtil.GetBlueStr(counter.ToString(CultureInfo.InvariantCulture));
            second = taskData.value.ToString(CultureInfo.InvariantCulture);
        }
        if (_desc is not null) _desc.text = LanguageManager.GetWord(taskData.content, first, second);
        if (_point is not null)
        {
            _point.text = LanguageManager.GetWord("AchievePanel.achievePoint", taskData.point.ToString(CultureInfo.InvariantCulture));
            _point.color = info.val == 3 ? PointGrey : PointBlue;
        }
        _btLabel?.gameObject.SetActive(true);
        _awardGroup?.SetActive(true);
        // The award list is flat and cell j reads entries 2j and 2j + 1. With three entries, cell
        // 0 shows the first two and cell 1 would need index 3, so it is switched off.
        for (int j = 0; j < _awards.Count; j++)
        {
            if (2 * j + 1 < taskData.award.Count)
            {
                _awards[j].SetInfo(taskData.award[2 * j], taskData.award[2 * j + 1], true, true);
                _awards[j].gameObject.SetActive(true);
            }
            else _awards[j].gameObject.SetActive(false);
        }
        if (_btLabel is null) return;
        (_btLabel.text, _btLabel.color) = info.val switch
        {
            1 => (LanguageManager.GetWord("RewardPanel.get"), Get),
            2 => (LanguageManager.GetWord("AchievePanel.noachieve"), Grey),
            3 => (LanguageManager.GetWord("RewardPanel.hasget"), Grey),
            _ => ("", Grey),
        };
    }

    public override void Hide()
    {
        // Clearing the record also disarms an entry timer still waiting for this row:
        // ShowOpenAnimat returns on null and does not bring the row back.
        taskVo = null;
        taskData = null;
        gameObject?.SetActive(false);
    }

    public void ShowOpenAnimat()
    {
        if (gameObject is null || taskVo is null) return;
        // AchievePanel.ShowItemAnimator switched the row off until its turn, so it has to be
        // active again before the animation plays.
        gameObject.SetActive(true);
        _animator?.Play(OpenState, 0, 0f);
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeInHierarchy: true }) _animator?.Play(CloseState, 0, 0f);
    }

    public void ClickGet(GameObject? go)
    {
        if (taskVo is null) return;
        // States other than 1 and 2 ignore the tap.
        switch (taskVo.val)
        {
            case 1:
                // The panel's lock holds back a second claim while one is waiting; a row without a
                // panel sends directly.
                if (panel is not null) panel.Claim(taskVo.key);
                else Module_2.Send_C2S_2_8(NetContext.Current.Requests, taskVo.key);
                break;
            case 2:
                NetContext.Current.Ecode.ShowErrorMsg(LanguageManager.GetWord("AchievePanel.noachieveyet"));
                break;
        }
    }
}
