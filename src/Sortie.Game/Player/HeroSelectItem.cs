/*
 * Shows one fighter of the picker and handles the tap on it. InitComponent binds the child
 * widgets, SetInfo stores the fighter and redraws text and colours, and Hide forgets the fighter
 * again. SelectHero acts on the stored fighter and on the owner panel's state, so both _vo and
 * owner must be set before a tap has an effect. The open and close animations are started from
 * outside and run only if the item's animator has the state.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

/// <summary>One fighter in the picker: name, firepower, skills; a tap fields it or offers its revive.</summary>
public sealed class HeroSelectItem : UIScrollItem<FighterStatusVo>
{
    public const string GoneText = "已撤离，无法出战";
    private static readonly Color DeadColor = Hex(0x4F4F4F);
    private static readonly Color NameColor = Hex(0x77FEFF);
    private static readonly Color PowerIconColor = Hex(0xD1C18D);

    private Animator? _animator;
    private FighterStatusVo? _vo;
    private UISprite? _icon;
    private UILabel? _name;
    private UILabel? _power;
    private UILabel? _skill1, _skill2;
    private UISprite? _powerIcon;
    /// <summary>
    /// HeroSelectPanel.SetList sets this once the items exist; SelectHero ignores taps while it is
    /// null.
    /// </summary>
    public HeroSelectPanel? owner;

    public FighterStatusVo? vo => _vo;
    public UILabel? power => _power;
    public UILabel? skill2 => _skill2;
    public UILabel? nameLabel => _name;

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1 with full opacity: 0x4F4F4F gives 79 / 255, about
    /// 0.31, for each.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        var t = go.transform;
        _animator = go.GetComponentInChildren<Animator>(true);
        _icon = t.Find("Item/icon")?.gameObject.GetComponent<UISprite>();
        _name = t.Find("Item/name")?.gameObject.GetComponent<UILabel>();
        _power = t.Find("Item/power")?.gameObject.GetComponent<UILabel>();
        _skill1 = t.Find("Item/skill1")?.gameObject.GetComponent<UILabel>();
        _skill2 = t.Find("Item/skill2")?.gameObject.GetComponent<UILabel>();
        _powerIcon = t.Find("Item/iconhuoli")?.gameObject.GetComponent<UISprite>();
        if (t.Find("Item") is { } button) UIEventListener.Get(button.gameObject).onClick = SelectHero;
    }

    public override void SetInfo(FighterStatusVo info, int index)
    {
        // Stored before the null check, so a null info also makes SelectHero ignore taps.
        _vo = info;
        if (info is null || gameObject is null) return;
        gameObject.SetActive(true);
        // Items stand 167 units apart going down: index 0 at y 126, index 1 at -41, index 2 at
        // -208.
        gameObject.transform.localPosition = new Vector3(-24, 126 - index * 167, 0);
        var f = info.fighter;
        var role = GameInfoModel.Instance.GetRoleData(f);
        if (_name is not null) _name.text = LanguageManager.GetWord("mechaName" + f.fighterID.ToString(CultureInfo.InvariantCulture));
        if (_power is not null) _power.text = PowerText(BattleModel.Instance.GetEnhance(f, f.skin, 7));
        if (_icon is not null) _icon.spriteName = role?.iconID ?? "";
        var skills = role?.skill ?? new List<uint>();
        if (_skill1 is not null) _skill1.text = SkillName(skills.Count > 0 ? skills[0] : 0);
        if (_skill2 is not null)
        {
            // The second label shows only for exactly two skills; with any other count it is
            // hidden and keeps its old text.
            _skill2.gameObject.SetActive(skills.Count == 2);
            if (skills.Count == 2) _skill2.text = SkillName(skills[1]);
        }
        // Each colour is written for both states, so an item that gets a living fighter after a
        // fallen one loses its grey.
        bool dead = info.isDead;
        if (_icon is not null) _icon.color = dead ? ColorUtil.UNACTIVE_COLOR : Color.white;
        if (_name is not null) _name.color = dead ? DeadColor : NameColor;
        if (_power is not null) _power.color = dead ? DeadColor : Color.white;
        if (_skill1 is not null) _skill1.color = dead ? DeadColor : Color.white;
        if (_skill2 is not null) _skill2.color = dead ? DeadColor : Color.white;
        if (_powerIcon is not null) _powerIcon.color = dead ? DeadColor : PowerIconColor;
    }

    /// <summary>Firepower: 100 plus the enhancement, halves to even (12.5 → "112%", 13.5 → "114%").</summary>
    public static string PowerText(float enhance) =>
        ((int)Math.Round(enhance + 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string SkillName(uint id)
    {
        // Id 0 stands for a missing skill and skips the table lookup.
        var row = id == 0 ? null : DataCenter.Instance.getSysVoByID<SysSkillData>(id);
        return LanguageManager.GetWord(row?.name);
    }

    public void SelectHero(GameObject? go)
    {
        // A tap counts only while the picker is open and not yet closing, so a second tap during
        // the closing animation cannot field another fighter.
        if (_vo is null || owner is null || owner.isClosing || !owner.isOpen) return;
        if (!_vo.isDead)
        {
            FighterManager.Instance.HeroSelectHandle(_vo);
            owner.CloseView(true, null);
        }
        else if (BattleModel.Instance.aliveNum > 0)
        {
            // The picker is not closed here: the confirm panel is asked about this fighter while
            // the list stays. With aliveNum at 0 the tap ends in a message instead.
            UIManager.Instance.GetView<AliveConfirmPanel>()?.ShowDiff6(_vo.fighter);
        }
        else
        {
            NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("mechaName" + _vo.fighter.fighterID.ToString(CultureInfo.InvariantCulture)) + GoneText);
        }
    }

    public void ShowOpenAnimat()
    {
        if (_vo is null || gameObject is null) return;
        gameObject.SetActive(true);
        Play("HeroSelectItem_open");
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeSelf: true }) Play("HeroSelectItem_close");
    }

    private void Play(string state)
    {
        // A missing animator or controller yields null, and null >= 0 is false, so nothing plays;
        // the same goes for a negative index from FindState.
        if (_animator?.runtimeAnimatorController?.FindState(state) >= 0) _animator.Play(state, 0, 0f);
    }

    public override void Hide()
    {
        // Without _vo a hidden item is skipped by ShowOpenAnimat and ignores taps.
        _vo = null;
        gameObject?.SetActive(false);
    }
}
