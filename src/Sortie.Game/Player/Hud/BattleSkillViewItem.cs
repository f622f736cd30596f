/*
 * Binds one SkillItem to a HUD button, and the item's Kind picks the display: 1 counts down a
 * cooldown, 2 is ready until its first use, and other values go through the charge icons. Init has
 * to run before SetVo, because Refresh and SetSkillNum walk the icon list that Init fills. After
 * that, SetVo and three dispatcher events redraw through Refresh, while CDHandle advances the
 * cooldown and the hint timer by one frame's time per call. UpdatePower animates the energy
 * percentage from the value last drawn. Most methods return early while no item is set.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Player;

/// <summary>
/// One skill button of the HUD: charges, energy fill or cooldown; a tap uses the skill. A cooldown
/// skill the player has never tried gets a hint after 40 s.
/// </summary>
public sealed class BattleSkillViewItem
{
    public const string CoachSkillKey = "coachSkill";
    public const float HintSeconds = 40f;
    public const string CoachEffect = "Effect/UI/ui_square_tishi2";
    public const float FillSeconds = 0.2f;

    public readonly GameObject gameObject;
    public readonly UIButton? skillBtn;
    public readonly List<UISprite?> skillIcon = new();
    private readonly UILabel? _num;
    public SysSkillData? skillData;
    private SkillItem? _vo;
    private string _spriteName = "";
    private uint _type;
    private float _cd;
    /// <summary>
    /// Last whole second handed to SetCD, so calls within the same second skip the redraw.
    /// </summary>
    private int _cdNum = -1;
    private bool _checkCoachSkill;
    private float _checkSkillTime;
    private EffectItem? _coachSkillEffect;
    /// <summary>
    /// Ratio last drawn by SetNumVate; UpdatePower starts the next fill from it.
    /// </summary>
    private float _fillValue;
    private OwnTween _tween;
    private float _fillFrom, _fillTo;
    private readonly Action<float> _fillStep;
    private readonly Action _fillEnd;
    /// <summary>
    /// Charge count at the last SetSkillNum; a different count plays the button effect once.
    /// </summary>
    private uint _preNum;
    private EffectItem? _skillMan;
    private string _shownNum = "";

    public SkillItem? vo => _vo;
    public UILabel? num => _num;
    public bool checkCoachSkill => _checkCoachSkill;
    public float checkSkillTime => _checkSkillTime;
    public bool hintShown => _coachSkillEffect is not null;
    public float fillValue => _fillValue;
    public bool filling => _tween.IsPlaying;

    public BattleSkillViewItem(GameObject go)
    {
        gameObject = go;
        go.SetActive(true);
        skillBtn = go.GetComponent<UIButton>();
        UIEventListener.Get(go).onClick = UseSkill;
        _num = go.transform.Find("num")?.gameObject.GetComponent<UILabel>();
        // Both delegates are built once and reused by each fill. The step maps tween progress v
        // onto the range: from 0.2 to 0.6, v = 0.5 draws 0.4.
        _fillStep = v => SetNumVate(_fillFrom + (_fillTo - _fillFrom) * v);
        _fillEnd = SetSkillNum;
        var bus = CommonDispatcher.Instance;
        bus.addEventListener(CommonEnum.HERO_USE_SKILL, UserSkill);
        bus.addEventListener(CommonEnum.ADD_SKILL, UserSkill);
        bus.addEventListener(CommonEnum.CHANGE_SKILL, UserSkill);
    }

    /// <summary>
    /// The setting is kept per player id, so id 12 gives "coachSkill12"; without a player the id
    /// counts as 0.
    /// </summary>
    private static string CoachKey => CoachSkillKey + (SceneControl.Player?.id ?? 0).ToString(CultureInfo.InvariantCulture);

    public void Init()
    {
        skillIcon.Clear();
        // A missing sprite is stored as null, so list index i always stands for "icon/power" i +
        // 1.
        for (int i = 1; i <= 5; i++)
            skillIcon.Add(gameObject.transform.Find("icon/power" + i.ToString(CultureInfo.InvariantCulture))?.gameObject.GetComponent<UISprite>());
    }

    private void UserSkill(MyEvent? e) => Refresh();

    public void SetVo(SkillItem? value)
    {
        _vo = value;
        if (value is null) return;
        // Forgetting the old count makes a new item that already holds charges play the count
        // effect on its first refresh.
        _preNum = 0;
        Refresh();
        uint kind = value.Kind;
        // The hint is armed only for kinds 1 and 2, in a fight, in a sector not yet passed, and
        // while the player's setting is 0. With no run or no NetContext the sector counts as
        // passed, so no hint appears.
        _checkCoachSkill = kind is 1 or 2
            && !(Run.CurrentOrNull?.FindService<NetContext>()?.Sector.IsPassSector() ?? true)
            && SceneChangeManager.Instance.IsFight()
            && Settings.GetInt(CoachKey) == 0;
        // The hint shows in the middle of the fight: its effect is made now, with the battle.
        if (_checkCoachSkill) EffectPool.Instance.Fill(CoachEffect, 1);
    }

    /// <summary>
    /// Leaves the button as drawn; later refreshes return early, and a fill still running no longer
    /// writes anything.
    /// </summary>
    public void Clear() => _vo = null;

    public void ShowSkill(bool value) => gameObject.SetActive(value);

    public void RefreshLanguage() { }

    public void Refresh()
    {
        if (_vo is not { } vo) return;
        skillData = vo.skillData;
        _spriteName = skillData.icon2;
        _type = vo.Kind;
        // Shows one icon per possible charge: maxNum 3 shows the first three, and a maxpower of 0
        // hides all of them.
        for (int i = 0; i < skillIcon.Count; i++)
            skillIcon[i]?.gameObject.SetActive(i < vo.maxNum && vo.maxpower != 0);
        switch (_type)
        {
            case 2:
                // Kind 2 has no countdown: any nonzero lastUseTime means it is spent, so the
                // number and the ready effect are both hidden.
                if (vo.lastUseTime != 0)
                {
                    _num?.gameObject.SetActive(false);
                    if (_skillMan?.go is { activeSelf: true } man) man.SetActive(false);
                    return;
                }
                SetCD(0, true);
                break;
            case 1:
                if (vo.lastUseTime != 0)
                {
                    // Remaining time is derived from the moment of use, not from the running
                    // counter: cd 10 used 4 seconds ago gives 6. Max keeps a long-finished
                    // cooldown at 0.
                    _cd = MathF.Max(0, vo.cd - (BattleModel.Instance.RealTime() - vo.lastUseTime));
                    SetCD((int)_cd, true);
                }
                else
                {
                    _cd = 0;
                    SetCD(0, true);
                }
                break;
            default:
                RefreshPower();
                break;
        }
    }

    /// <summary>
    /// Zero means ready: the number is hidden and the ready effect shown; any other value does the
    /// reverse. Pass refresh as true to redraw even when the second is unchanged, as Refresh does
    /// after the item or its state may have changed.
    /// </summary>
    public void SetCD(int value, bool refresh)
    {
        if (value == _cdNum && !refresh) return;
        _cdNum = value;
        if (_num is not null)
        {
            WriteNum(PercentTexts.SecondsOf(value));
            _num.gameObject.SetActive(value != 0);
        }
        if (value != 0)
        {
            if (_skillMan?.go is { activeSelf: true } man) man.SetActive(false);
            return;
        }
        // The effect is created on the first ready state, then kept and only switched on and off.
        _skillMan ??= HudEffects.Show("UI/skill_man", gameObject.transform, false);
        _skillMan?.go?.SetActive(true);
    }

    public void CDHandle()
    {
        float dt = MechaFightTime.Instance.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_type == 1 && _cd > 0)
        {
            _cd -= dt;
            // Rounding up keeps the number visible until the time has really run out: 2.1 shows 3
            // and 0.1 shows 1. UseSkill tests the same _cd, so the tap opens when the number goes.
            SetCD((int)MathF.Ceiling(_cd), false);
        }
        if (_checkCoachSkill)
        {
            _checkSkillTime += dt;
            if (_checkSkillTime >= HintSeconds) ShowCoachSkillEffect();
        }
    }

    public void ShowCoachSkillEffect()
    {
        // Disarming first stops CDHandle from creating another effect on the next frame.
        _checkCoachSkill = false;
        _coachSkillEffect = HudEffects.Show(CoachEffect, gameObject.transform, false);
        if (_coachSkillEffect?.go is { } go)
        {
            go.transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
            go.transform.localPosition = new Vector3(-8, -73, 0);
        }
    }

    /// <summary>
    /// Kind 1 needs a finished cooldown, kind 2 an unused skill and kind 0 at least one charge;
    /// kind 3 is not used by a tap. Any tap, even one that uses nothing, ends the hint.
    /// </summary>
    public void UseSkill(GameObject? go)
    {
        if (_vo is { } vo)
        {
            var model = BattleModel.Instance;
            uint kind = vo.Kind;
            if ((kind == 2 && vo.lastUseTime == 0) || (kind == 1 && _cd <= 0))
            {
                model.UseSkill(vo.skillData.id, 0);
                ShowEffect("UI/skill_shifang");
            }
            else if (kind == 0 && vo.num > 0)
            {
                model.UseSkill(vo.skillData.id, 0);
                ShowEffect("UI/skill_shifang_da");
            }
        }
        // The setting is written only if the hint was on screen. A tap before 40 seconds just
        // disarms it, so a later SetVo can arm it again.
        if (_coachSkillEffect is not null)
        {
            EffectPool.Instance.Cycle(_coachSkillEffect);
            _coachSkillEffect = null;
            Settings.SetInt(CoachKey, 1);
        }
        _checkCoachSkill = false;
    }

    /// <summary>Fills to the current energy in 0.2 s of real time; a new fill replaces the running one.</summary>
    public void UpdatePower()
    {
        if (_vo is not { } vo || (vo.Kind != 0 && vo.Kind != 3)) return;
        _tween.Kill();
        // Starting from the drawn value lets a replaced fill carry on without a jump: stopped at
        // 0.4, the next one begins at 0.4.
        _fillFrom = _fillValue;
        _fillTo = PercentTexts.Ratio(vo.power, vo.maxpower);
        _tween.Set(Tweens.Value(0f, 1f, FillSeconds, _fillStep).SetEase(Ease.Linear).SetUpdate(true).SetRecyclable().OnComplete(_fillEnd));
    }

    public void RefreshPower()
    {
        if (_vo is not { } vo) return;
        SetSkillNum();
        SetNumVate(PercentTexts.Ratio(vo.power, vo.maxpower));
    }

    public void SetNumVate(float value)
    {
        if (_vo is not { } vo || (vo.Kind != 0 && vo.Kind != 3)) return;
        _fillValue = value;
        if (_num is null) return;
        // The percentage is progress toward the next charge, cut to a whole number: 0.456 gives
        // 45. With all charges held it is written as 0.
        WriteNum(PercentTexts.Of(vo.num < vo.maxNum ? (int)(value * 100) : 0));
    }

    public void SetSkillNum()
    {
        if (_vo is not { } vo) return;
        for (int i = 0; i < skillIcon.Count; i++)
        {
            if (skillIcon[i] is not { } sprite) continue;
            if (i < vo.num)
            {
                // The name is compared before it is overwritten, so the effect plays only on an
                // icon that was not lit yet. With num going from 1 to 2, only index 1 plays it.
                if (sprite.spriteName != _spriteName)
                    HudEffects.Show("UI/power_effect", sprite.transform, true);
                sprite.spriteName = _spriteName;
            }
            else sprite.spriteName = "skill_icon";
        }
        if (vo.num != _preNum)
        {
            ShowEffect("UI/skill_man_da");
            _preNum = vo.num;
        }
    }

    public void ShowEffect(string url) => HudEffects.Show(url, gameObject.transform, true);

    /// <summary>
    /// Label text has to go through here: _shownNum mirrors the label to skip equal writes, and a
    /// direct write would leave it stale.
    /// </summary>
    private void WriteNum(string text)
    {
        if (_num is null || text == _shownNum) return;
        _shownNum = text;
        _num.text = text;
    }
}
