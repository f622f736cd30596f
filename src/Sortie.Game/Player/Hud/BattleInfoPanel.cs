/*
 * Draws the battle state and receives the battle's calls for the HUD. Awake binds the widgets
 * once; OpenView registers the panel as BattleContext's Hud and subscribes to hit point and
 * control-side events, CloseView unsubscribes, and Clear stops the running effects when the battle
 * is left. Update polls the boss bar, shield, rage and skill cooldowns, while hit points arrive
 * through SetBlood. The _shown and _pre fields remember what was last drawn or seen, so texts are
 * rewritten on change and a loss of hit points can be told from a gain. The hurt circle and the
 * catch circle are linked: a hit ends a running catch.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Player;

/// <summary>
/// The battle HUD: hit points (number and a circle over the hero while hurt), shield, rage, wave,
/// weapon damage, score, the boss bar with its phase ticks, the skill and weapon buttons, pause,
/// the catch circle and the small effects that fly from drops to the HUD. Made once for the run.
/// </summary>
public sealed class BattleInfoPanel : PanelBase, IBattleHud
{
    public const uint BLOOD_STATUS_NORMAL = 0;
    public const uint BLOOD_STATUS_LOW = 1;
    /// <summary>
    /// Hit points must rise above this for the low state to be left; the limit for entering it is
    /// worked out in SetBlood.
    /// </summary>
    public const int LOW_BLOOD = 1;
    public const float CatchSeconds = 20f;
    /// <summary>
    /// Ticks are placed from the bar's middle, so x runs from -282 to 282.
    /// </summary>
    public const float BossBarWidth = 564f;

    private static readonly string[] effectURL =
        ["Effect/nengliangtiao_1", "Effect/nengliangtiao_2", "Effect/nengliangtiao_3", "Effect/nengliangtiao_4", "Effect/nengliangtiao_1"];

    private UILabel? _weapon;
    private GameObject? bt_pause;
    private Animator? _shieldEffect;
    private UILabel? _heroBloodLabel;
    private Animator? _hitEffect;
    private UILabel? waveLabel;
    private GameObject? _violentBtn;
    private UIFollowTarget? _bloodFollow;
    private UIFollowTarget? _catchFollow;
    private TweenAlpha? _catchTween;
    private UIProgressBar? _catch;
    private UILabel? bloodLabel;
    private UILabel? scoreLabel;
    private GameObject? _2zhoumu;
    private UILabel? _catchPercent;
    private UILabel? scoreLv;
    private UIProgressBar? scoreSlider;
    private UIProgressBar? shieldSlider;
    private UIProgressBar? violentSlider;
    private UILabel? _violentValue;
    private UISprite? _kedu, _kedu2;
    private UIProgressBar? _bossSlider;
    private UILabel? _percent;

    /// <summary>
    /// Remembers whether the "low" warning is on; SetBlood alone changes it.
    /// </summary>
    private uint _bloodStatus;
    private bool _checkBossBlood;
    private OwnTween _catchDoTween;
    private uint _catchMechaID;
    /// <summary>
    /// Timer id of the pending hide of the hurt circle; -1 means that none is pending.
    /// </summary>
    private int _hideBloodEvent = -1;
    // Made with the panel: the mecha's hits show the circle, and its shield breaks, again and again.
    private readonly TimeEventHandler _hideCircleBlood;
    private readonly TimeEventHandler _hideShieldEffect;
    private bool _isInMecha;
    private double _mechaStartTime;
    private int _mechaTime;
    public uint UpdateNum = 60;
    /// <summary>
    /// Hit points at the last SetBlood; a lower value now counts as a hit.
    /// </summary>
    private float _preHp;
    /// <summary>
    /// NaN differs from every number, so the first SetBlood writes the labels whatever the value.
    /// </summary>
    private float _shownHp = float.NaN;
    private readonly RecentNumberTexts _hpTexts = new(8);
    private readonly List<BattleSkillViewItem> _skillList = new();
    public BattleWeaponView? battleWeapon;
    private BattleAlpha? _battleAlpha;
    /// <summary>
    /// uint.MaxValue lies outside 0 to 100 and so forces the next redraw of the boss bar.
    /// </summary>
    private uint _preBossBlood = uint.MaxValue;
    private uint _skin;
    private float _catchValue;
    private bool _isCatching;
    private bool _showSkill;
    private int _shownViolent = -1, _shownViolentMax = -1;
    private string _shownWeapon = "";

    public IReadOnlyList<BattleSkillViewItem> skillList => _skillList;
    public bool isCatching => _isCatching;
    public bool isInMecha => _isInMecha;
    public int mechaTime => _mechaTime;
    public double mechaStartTime => _mechaStartTime;
    public uint bloodStatus => _bloodStatus;
    public bool checkBossBlood => _checkBossBlood;
    public BattleAlpha? battleAlpha => _battleAlpha;

    /// <summary>The catch circle's filling, 0 to 1.</summary>
    public float catchValue
    {
        get => _catchValue;
        set
        {
            _catchValue = value;
            if (_catch is not null) _catch.value = value;
            // Rounded down, so 0.999 reads as 99 and 100 appears only when the circle is full.
            if (_catchPercent is not null) _catchPercent.text = PercentTexts.Of((int)MathF.Floor(value * 100));
        }
    }

    public BattleInfoPanel()
    {
        _hideCircleBlood = HideCircleBlood;
        _hideShieldEffect = HideShieldEffect;
    }

    private static MechaHero? Hero => BattleModel.Hero;
    private static BattleModel Model => BattleModel.Instance;
    private static uint SelectDiff => SceneControl.Model?.SelectDiff ?? 0;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _weapon = FindInChild<UILabel>("left/xinxi/weapon/weaponLabel");
        bt_pause = FindChild("info/bt_pause");
        _shieldEffect = FindInChild<Animator>("left/xinxi/shieldSlider/ui_effect_hudun");
        // Bound with the panel, which is made while the battle loads, not when the first shield shows.
        _shieldEffect?.Rebind();
        _heroBloodLabel = FindInChild<UILabel>("blood/percent");
        _hitEffect = FindInChild<Animator>("hitEffect");
        waveLabel = FindInChild<UILabel>("right/info/waveLabel");
        _violentBtn = FindChild("anchor/kuangbao/anniu");
        _bloodFollow = FindInChild<UIFollowTarget>("blood");
        _catchFollow = FindInChild<UIFollowTarget>("catch");
        _catchTween = FindInChild<TweenAlpha>("catch");
        _catch = FindInChild<UIProgressBar>("catch/slider");
        bloodLabel = FindInChild<UILabel>("left/xinxi/bloodlv");
        scoreLabel = FindInChild<UILabel>("left/xinxi/score");
        _2zhoumu = FindChild("2zhoumu");
        _catchPercent = FindInChild<UILabel>("catch/slider/percent");
        scoreLv = FindInChild<UILabel>("left/xinxi/scoreLv");
        scoreSlider = FindInChild<UIProgressBar>("left/xinxi/scoreSlider");
        shieldSlider = FindInChild<UIProgressBar>("left/xinxi/shieldSlider");
        violentSlider = FindInChild<UIProgressBar>("anchor/kuangbao/baoneng");
        _violentValue = FindInChild<UILabel>("anchor/kuangbao/baoneng/baifenbi");
        _kedu = FindInChild<UISprite>("top/topui/boss_xue/kedu");
        _kedu2 = FindInChild<UISprite>("top/topui/boss_xue/kedu2");
        _bossSlider = FindInChild<UIProgressBar>("top/topui/boss_xue");
        _percent = FindInChild<UILabel>("top/topui/boss_xue/jindu/baifenbi");
        if (bt_pause is not null) UIEventListener.Get(bt_pause).onClick = ShowBattleInfo;
        if (_violentBtn is not null) UIEventListener.Get(_violentBtn).onClick = ClickViolent;
        // The tween reports its end after fading in as well as out; HideCatchGo tells the two
        // apart by _isCatching.
        _catchTween?.AddOnFinished(HideCatchGo, false);
        if (FindChild("anchor/change") is { } change) battleWeapon = new BattleWeaponView(change);
        if (FindChild("anchor/skill/skillItem") is { } skill)
        {
            _skillList.Add(new BattleSkillViewItem(skill));
            // The template holds one skill button and the second is an instance of it beside the
            // first, so _skillList ends up with two entries, or none when the template lacks the
            // node. RefreshSkillList relies on this.
            var copy = Objects.Instantiate(skill, skill.transform.parent);
            copy.name = "skillItem2";
            _skillList.Add(new BattleSkillViewItem(copy));
        }
        else DebugLog.Error("BattleInfoPanel: the template has no \"anchor/skill/skillItem\"");
        if (FindChild("anchor") is { } anchor) _battleAlpha = anchor.AddComponent<BattleAlpha>();
        foreach (var view in _skillList) view.Init();
        base.RefreshLanguage();
    }

    public override int GetLayer() => LayerManager.LowUILayer;

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        BattleContext.Current.Hud = this;
        SetWave(BattleContext.Current.Director.currentWave);
        // The hit effect and the circles are switched off before ResetBloodTarget, which may
        // switch the low warning on again for a hero who enters with few hit points.
        _hitEffect?.gameObject.SetActive(false);
        var bus = CommonDispatcher.Instance;
        // Removed before it is added, so that opening twice without a close does not leave
        // SetBlood subscribed twice.
        bus.removeEventListener(CommonEnum.HERO_BLOOD_CHANGE, SetBlood);
        bus.addEventListener(CommonEnum.HERO_BLOOD_CHANGE, SetBlood);
        _bloodFollow?.gameObject.SetActive(false);
        _catchFollow?.gameObject.SetActive(false);
        bt_pause?.SetActive(!SceneChangeManager.Instance.IsCoach());
        ResetBloodTarget();
        // Applies the flag kept from before the opening: a boss fight announced earlier gets its
        // bar and ticks now, otherwise the bar is hidden.
        FightBoss(_checkBossBlood);
        InitScore();
        shieldSlider?.gameObject.SetActive(SelectDiff != 5 && SelectDiff != 6);
        bus.removeEventListener(CommonEnum.SINGLE_STATUS_CHANGE, UpdateSingleStatus);
        bus.addEventListener(CommonEnum.SINGLE_STATUS_CHANGE, UpdateSingleStatus);
        // The event argument is not used, so null serves to lay out the control blocks for the
        // first time.
        UpdateSingleStatus(null);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        _isInMecha = false;
        SoundManager.Instance.StopBMG();
        var bus = CommonDispatcher.Instance;
        bus.removeEventListener(CommonEnum.HERO_BLOOD_CHANGE, SetBlood);
        bus.removeEventListener(CommonEnum.SINGLE_STATUS_CHANGE, UpdateSingleStatus);
    }

    /// <summary>The battle scene is left: the panel stays for the next battle, with nothing of this one left running.</summary>
    public void Clear()
    {
        _2zhoumu?.SetActive(false);
        if (shieldSlider is not null) shieldSlider.value = 0;
        // Switched off first, so CancalShieldEffect finds it inactive and does not play "close";
        // only its delayed hide remains.
        _shieldEffect?.gameObject.SetActive(false);
        CancalShieldEffect();
        // Drops the catch without recording a success or a failure, because leaving the battle is
        // neither.
        EndCatchSilently();
        FightBoss(false);
        CloseView(true, null);
        // Another HUD may have registered since; only this panel's own registration is taken back.
        if (ReferenceEquals(BattleContext.Current.Hud, this)) BattleContext.Current.Hud = null;
    }

    protected override void Update()
    {
        base.Update();
        if (!_isOpen) return;
        if (_checkBossBlood && API.CurrentBoss is FightActorBase boss && boss.Exists())
        {
            if (boss.curHP > 0)
            {
                // Hit points and shield count together against the sum of their maxima, rounded
                // down to a whole percentage. Comparing that number with the last one keeps the
                // bar and its text untouched while it stays the same.
                uint p = (uint)MathF.Floor(PercentTexts.Ratio(boss.curHP + boss.shield, boss.maxHP + boss.maxShield) * 100);
                if (p != _preBossBlood)
                {
                    _preBossBlood = p;
                    if (_bossSlider is not null) _bossSlider.value = p / 100f;
                    if (_percent is not null) _percent.text = PercentTexts.Of((int)p);
                }
            }
            else if (_preBossBlood != 0)
            {
                // Once the hit points are gone the bar goes to 0 even if some shield is left, and
                // the check makes this happen once.
                _preBossBlood = 0;
                if (_percent is not null) _percent.text = PercentTexts.Of(0);
                if (_bossSlider is not null) _bossSlider.value = 0;
            }
        }
        if (Hero is { } hero)
        {
            // A zero shield maximum (shield level 20) is a shield always full.
            if (shieldSlider is not null) shieldSlider.value = hero.maxShileldPower > 0 ? hero.shileldPower / hero.maxShileldPower : 1f;
            var model = Model;
            int shown = (int)MathF.Floor(model.violentPower);
            // Rage may change by fractions each frame, so the text is rebuilt only when the whole
            // number or the maximum changes; the slider below follows the exact value.
            if (_violentValue is not null && (shown != _shownViolent || (int)model.maxViolentPower != _shownViolentMax))
            {
                _shownViolent = shown;
                _shownViolentMax = (int)model.maxViolentPower;
                _violentValue.text = shown.ToString(CultureInfo.InvariantCulture) + "/" + model.maxViolentPower.ToString(CultureInfo.InvariantCulture);
            }
            if (violentSlider is not null) violentSlider.value = PercentTexts.Ratio(model.violentPower, model.maxViolentPower);
        }
        foreach (var view in _skillList) view.CDHandle();
    }

    // ---- controls ----

    public void ShowBattleInfo(GameObject? go)
    {
        UIManager.Instance.OpenView<GamePausePanel>(true);
        SoundManager.Instance.PauseAll();
        // Stops game time; widgets and timers that run on scaled time stand still behind the pause
        // menu.
        Time.timeScale = 0;
    }

    public void ClickViolent(GameObject? go) => Model.OpenOrCloseViolent();

    // ---- operations of the battle ----

    public void SetWave(uint wave)
    {
        if (waveLabel is not null) waveLabel.text = StringUtils.GetWaveString((int)wave, "-");
        // Shown from wave 26 on and hidden again for a lower wave, so a new battle resets it.
        _2zhoumu?.SetActive(wave > 25);
    }

    /// <summary>
    /// Opens or closes the boss bar. Without an animator only the flag changes, and Update still
    /// uses it to decide whether to follow the boss.
    /// </summary>
    public void FightBoss(bool value)
    {
        if (_animator is not null)
        {
            var bar = _bossSlider?.gameObject;
            if (value)
            {
                PlayState("bossui_open");
                bar?.SetActive(true);
                _preBossBlood = uint.MaxValue; // the bar redraws at once
                PlaceBossTicks();
            }
            else
            {
                bar?.SetActive(false);
                // Reads the flag before it is overwritten below: the closing state plays only if a
                // boss fight was on, not on each call with false.
                if (_checkBossBlood && _animator.gameObject.activeInHierarchy) PlayState("bossui_close");
            }
        }
        _checkBossBlood = value;
    }

    /// <summary>
    /// Marks on the bar where the boss changes phase. A boss with phases gets its ticks from the
    /// phase maxima, another boss one tick from its data row; without an existing boss the ticks
    /// stay as they are.
    /// </summary>
    private void PlaceBossTicks()
    {
        if (API.CurrentBoss is not FightActorBase boss || !boss.Exists()) return;
        if (boss is IPhaseBoss phases)
        {
            // A boss before may have hidden the first tick (no percentage in its row): each fight sets both.
            _kedu?.gameObject.SetActive(phases.phase_num > 1);
            _kedu2?.gameObject.SetActive(phases.phase_num > 2);
            float sum = 0;
            // There is one tick fewer than phases, each at the running sum of the maxima before
            // it. With three phases, maxima of 300 and 300 first and a total of 1000, the sums 300
            // and 600 put the ticks at x -112.8 and 56.4.
            for (int i = 0; i <= phases.phase_num - 2; i++)
            {
                sum += phases.PhaseMaximum(i);
                var tick = i == 0 ? _kedu : _kedu2;
                if (tick is not null) tick.transform.localPosition = new Vector3(TickX(sum, boss.maxHP), -6, 0);
            }
            return;
        }
        _kedu2?.gameObject.SetActive(false);
        if (BossTickPercent(boss) is not { } p)
        {
            _kedu?.gameObject.SetActive(false);
            return;
        }
        _kedu?.gameObject.SetActive(true);
        float total = boss.maxHP + boss.maxShield;
        // The shield is part of the bar's length here. With p 30, 1000 hit points and 200 shield
        // the tick stands at (700 + 200) * 564 / 1200 - 282 = 141; without a shield maximum it
        // would be 112.8.
        float x = total > 0 ? ((100 - p) / 100f * boss.maxHP + boss.maxShield) * BossBarWidth / total - BossBarWidth / 2 : -BossBarWidth / 2;
        if (_kedu is not null) _kedu.transform.localPosition = new Vector3(x, -6, 0);
    }

    /// <summary>
    /// Maps 0 to the left end, -282, and maxHP to the right end, 282; a maximum of 0 gives the left
    /// end instead of a division by zero.
    /// </summary>
    public static float TickX(float sum, float maxHP) => maxHP > 0 ? sum * BossBarWidth / maxHP - BossBarWidth / 2 : -BossBarWidth / 2;

    /// <summary>The percentage before the first comma of the second cell of the first list of the boss row's ai_param; null (logged) when missing.</summary>
    public static int? BossTickPercent(FightActorBase boss)
    {
        var row = (boss as EnemyBase)?.monsterVo?.sysMonsterData;
        var cell = row?.ai_param is { Count: > 0 } lists && lists[0].Count > 1 ? lists[0][1] : null;
        // A cell "[30,5]" is cut to "[30" and trimmed to "30". A missing cell becomes an empty
        // string, which fails to parse and leads to the warning.
        string head = cell?.Split(',')[0].Trim('[', ']', ' ') ?? "";
        if (int.TryParse(head, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p)) return p;
        DebugLog.Warning($"BattleInfoPanel: boss {row?.id.ToString(CultureInfo.InvariantCulture) ?? "?"} has no phase percentage in ai_param; its bar tick is hidden");
        return null;
    }

    public void SetMecha(uint other)
    {
        _isInMecha = true;
        var row = DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysMonsterData>(other);
        // The duration is the first number of the row's first "other" list, or 0 if the row or the
        // list is missing or empty.
        _mechaTime = row?.other is { Count: > 0 } o && o[0].Count > 0 ? (int)o[0][0] : 0;
        UpdateNum = 2;
        // Taken from game time, which stands still at time scale 0, so a pause does not use up the
        // mecha's time.
        _mechaStartTime = Time.timeAsDouble;
    }

    /// <summary>
    /// Makes both circles follow the present hero and syncs the hit points. Call it again when the
    /// hero object changes; without a hero nothing is touched.
    /// </summary>
    public void ResetBloodTarget()
    {
        if (Hero is not { } hero) return;
        if (_bloodFollow is not null) { _bloodFollow.target = hero.transform; _bloodFollow.AutoSetCamera(); }
        if (_catchFollow is not null) { _catchFollow.target = hero.transform; _catchFollow.AutoSetCamera(); }
        UpdateBlood();
    }

    public void UpdateBlood()
    {
        // Setting the last value first keeps a swap to a hero with fewer hit points from being
        // drawn as a hit.
        if (Hero is { } hero) _preHp = hero.curHP;
        SetBlood(null);
    }

    /// <summary>
    /// Works through three steps: leave the low state or show a hit, then enter the low state if
    /// the limit is reached, then write the numbers. The argument is ignored, as the value comes
    /// from the hero.
    /// </summary>
    public void SetBlood(MyEvent? e)
    {
        if (Hero is not { } hero) return;
        float hp = hero.curHP;
        // A hero still under the limit but above 1 passes through here to normal and is set to low
        // again below, in the same call.
        if (_bloodStatus == BLOOD_STATUS_LOW && hp > LOW_BLOOD)
        {
            _bloodStatus = BLOOD_STATUS_NORMAL;
            _hitEffect?.gameObject.SetActive(false);
            HideCircleBlood();
        }
        else if (_bloodStatus == BLOOD_STATUS_NORMAL && _preHp > hp)
        {
            _hitEffect?.gameObject.SetActive(true);
            _hitEffect?.Play("hit", 0, 0f);
            ShowCircleBlood(true);
        }
        // The limit is one more than the director's extra damage: with extra_damage 2, a hero with
        // at most 3 hit points is low.
        float d = BattleContext.Current.Director.extra_damage + 1;
        uint diff = SelectDiff;
        // A hero whose maximum does not exceed the limit would be low at full health and is left
        // out, as are difficulties 5 and 6. On the hit that reaches the limit "low" replaces the
        // "hit" state just started, and the circle stays.
        if (hp <= d && d < hero.maxHP && diff != 5 && diff != 6)
        {
            _bloodStatus = BLOOD_STATUS_LOW;
            _hitEffect?.gameObject.SetActive(true);
            _hitEffect?.Play("low", 0, 0f);
            ShowCircleBlood(false);
        }
        if (hp != _shownHp)
        {
            _shownHp = hp;
            string text = _hpTexts.Of(hp);
            if (_heroBloodLabel is not null) _heroBloodLabel.text = text;
            if (bloodLabel is not null) bloodLabel.text = text;
        }
        // Updated only after the comparison above has used the earlier value.
        _preHp = hp;
        if (hp <= 0) HideCircleBlood();
    }

    public void UpdateModelStatus()
    {
        if (Hero is not { } hero || _bloodFollow is null) return;
        // Only hides the circle when the hero's model is off; the next ShowCircleBlood brings it
        // back.
        if (hero.Model is { } model && !model.activeSelf && _bloodFollow.gameObject.activeSelf) _bloodFollow.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the hurt circle, for two seconds if needHide is true and otherwise until something
    /// hides it.
    /// </summary>
    public void ShowCircleBlood(bool needHide)
    {
        // The earlier hide is cancelled so that each hit gets its full time: hits at 0 and 1.5 s
        // hide the circle at 3.5 s, not at 2.
        if (_hideBloodEvent != -1) TimerManager.Instance.RemoveEvent(_hideBloodEvent);
        _hideBloodEvent = -1;
        if (Hero is not { } hero || hero.Model is { activeSelf: false }) return;
        if (_bloodFollow is not null)
        {
            _bloodFollow.target = hero.transform;
            _bloodFollow.gameObject.SetActive(true);
        }
        if (needHide) _hideBloodEvent = TimerManager.Instance.AddOnce(2f, _hideCircleBlood);
        if (_isCatching)
        {
            // Being hurt breaks off a catch. The failure is recorded with mecha and skin in one
            // number: id 12 with skin 3 gives 12003.
            BattleContext.Current.Stats.SetValue((int)BattleDataManager.BATTLE_EVENT_CATCH_FIGHT_FAIL, _catchMechaID * 1000 + _skin);
            HideCircleCatch();
        }
    }

    public void HideCircleBlood()
    {
        // The id is forgotten because this method is itself the timer's callback, after which
        // there is nothing left to cancel.
        _hideBloodEvent = -1;
        _bloodFollow?.gameObject.SetActive(false);
    }

    public void ShowShieldEffect() => _shieldEffect?.gameObject.SetActive(true);

    public void CancalShieldEffect()
    {
        if (_shieldEffect is not { } effect) return;
        // The animator is asked to play only while its object is active; the object itself is
        // switched off half a second later, which leaves time for the closing state.
        if (effect.gameObject.activeInHierarchy) effect.Play("close", 0, 0f);
        TimerManager.Instance.AddOnce(0.5f, _hideShieldEffect);
    }

    private void HideShieldEffect()
    {
        // Checked again here because the timer fires later, when the effect may already be
        // destroyed.
        if (_shieldEffect.Exists()) _shieldEffect!.gameObject.SetActive(false);
    }

    // ---- catch circle ----

    public void ShowCircleCatch(float time, uint id, uint skin)
    {
        // A catch still running is stopped first, otherwise its tween would go on writing
        // catchValue and could complete the new catch early.
        _catchDoTween.Kill();
        if (_catchFollow is not null)
        {
            if (Hero is { } hero) _catchFollow.target = hero.transform;
            _catchFollow.gameObject.SetActive(true);
        }
        catchValue = 0;
        _isCatching = true;
        _catchMechaID = id;
        _skin = skin;
        // Fills the circle evenly over the given time and ends in CatchComplete; any
        // HideCircleCatch before that kills the tween, so no success follows.
        _catchDoTween.Set(Tweens.Value(0f, 1f, time, v => catchValue = v).SetEase(Ease.Linear).OnComplete(CatchComplete));
        _catchTween?.PlayForward();
    }

    public void CatchComplete()
    {
        uint id = _catchMechaID, skin = _skin;
        // The catch is ended before the calls below, so a hit shown during them cannot record a
        // failure for a catch that succeeded.
        HideCircleCatch();
        NetContext.Current.Fighter.ShowCatchMecha(id, skin);
        BattleContext.Current.Stats.SetValue((int)BattleDataManager.BATTLE_EVENT_CATCH_FIGHT_SUCCESS, id * 1000 + skin);
    }

    public void HideCircleCatch()
    {
        _catchDoTween.Kill();
        _isCatching = false;
        // Fades the circle out and leaves switching it off to HideCatchGo at the end of the tween;
        // without a tween it goes off at once.
        if (_catchTween is not null) _catchTween.PlayReverse();
        else _catchFollow?.gameObject.SetActive(false);
    }

    /// <summary>Ends a catch without a result: the battle is being left.</summary>
    private void EndCatchSilently()
    {
        _catchDoTween.Kill();
        _isCatching = false;
        // Switched off directly instead of through the fade, which would still be running after
        // the HUD has closed.
        _catchFollow?.gameObject.SetActive(false);
    }

    public void HideCatchGo()
    {
        // While a catch is on, the finished tween was the fade-in and the circle must stay.
        if (!_isCatching) _catchFollow?.gameObject.SetActive(false);
    }

    // ---- score ----

    public void InitScore()
    {
        var model = Model;
        if (scoreLv is not null) scoreLv.text = "0";
        if (scoreLabel is not null) scoreLabel.text = model.score.ToString(CultureInfo.InvariantCulture) + "/" + model.nextScoreValue.ToString(CultureInfo.InvariantCulture);
        if (scoreSlider is not null) scoreSlider.value = PercentTexts.Ratio(model.score, model.nextScoreValue);
    }

    public void ShowScoreLevelUp()
    {
        if (scoreSlider is null) return;
        HudEffects.Show("Effect/UI/ui_jiangli", scoreSlider.transform, true);
    }

    public void SetScore()
    {
        // The score reaches the HUD here through the skill buttons, each of which refreshes its
        // power.
        foreach (var view in _skillList) view.UpdatePower();
    }

    // ---- control blocks ----

    public void UpdateSingleStatus(MyEvent? e)
    {
        bool left = false;
        if (SceneControl.Player?.settingVo is { } setting)
        {
            left = setting.singleLeft;
            if (FindInChild<UIAnchor>("anchor") is { } anchor) anchor.side = left ? UIAnchorSide.BottomLeft : UIAnchorSide.BottomRight;
            ShowSkill(_showSkill);
        }
        RefreshSkillList();
        battleWeapon?.Refresh();
        RefreshWeapon();
        _battleAlpha?.ResetValue(left);
    }

    public void ShowSkill(bool value)
    {
        // Kept so that a change of side puts the blocks back in the same shown or hidden state.
        _showSkill = value;
        bool left = SceneControl.Player?.settingVo?.singleLeft ?? false;
        // On the right the blocks wait at x 105, beyond the anchor, and slide in to -50; on the
        // left the signs are reversed. With value false they stay at the waiting place.
        float x = left ? -105 : 105;
        float to = left ? 50 : -50;
        Place("anchor/skill", x, 59, to, value);
        Place("anchor/kuangbao", x, 309, to, value);
        Place("anchor/change", x, 438, to, value);
    }

    private void Place(string path, float x, float y, float to, bool slide)
    {
        if (transform.Find(path) is not { } t) return;
        // A slide still running would overwrite the new position. The tween below is given t as
        // its target, which is what this call finds it by.
        Tweens.Kill(t);
        t.localPosition = new Vector3(x, y, 0);
        if (slide) Tweens.MoveLocal(t, new Vector3(to, y, 0), 0.5f).SetTarget(t);
    }

    public void RefreshSkillList()
    {
        if (_skillList.Count < 2) return;
        var skills = Model.skillNumDic;
        // Two skills stack with the first one 123 units above the second. A single skill goes into
        // the second button at the lower place, and the first is cleared and hidden. Any other
        // count leaves the buttons as they are.
        if (skills.Count == 2)
        {
            for (int k = 0; k < 2; k++)
            {
                var view = _skillList[k];
                view.gameObject.SetActive(true);
                view.gameObject.transform.localPosition = new Vector3(0, k == 0 ? 123 : 0, 0);
                view.SetVo(skills[k].Value);
            }
        }
        else if (skills.Count == 1)
        {
            _skillList[0].gameObject.SetActive(false);
            _skillList[0].Clear();
            var view = _skillList[1];
            view.gameObject.SetActive(true);
            view.gameObject.transform.localPosition = Vector3.Zero;
            view.SetVo(skills[0].Value);
        }
    }

    public void RefreshWeapon()
    {
        if (_weapon is null) return;
        string text = WeaponPercent(Model.GetPowerUpValue());
        // The last text is kept, so the label is written only when the percentage changes.
        if (text != _shownWeapon) _weapon.text = _shownWeapon = text;
    }

    /// <summary>The weapon factor as a percentage, halves to the even integer (1.125 → 112%).</summary>
    public static string WeaponPercent(float value) =>
        ((int)Math.Round(value * 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    // ---- fly effects ----

    public void SetScoreFly(Vector3 position)
    {
        // A zero position means there is no drop to fly from, so the buttons are refreshed at once
        // instead of on arrival.
        if (position == Vector3.Zero)
        {
            SetScore();
            return;
        }
        // The second button is the target because it is the one in use for one skill as well as
        // for two.
        var target = _skillList.Count > 1 ? _skillList[1].gameObject : null;
        Fly(target, effectURL[4], position, SetScore);
    }

    public void SetHp(Vector3 position) => Fly(bloodLabel?.gameObject, effectURL[1], position, null);

    public void SetGold(uint value, Vector3 position)
    {
        // The same zero rule as in SetScoreFly: count at once, or when the effect lands.
        if (position == Vector3.Zero) CountGold(value);
        else Fly(scoreLabel?.gameObject, effectURL[4], position, () => CountGold(value));
    }

    private void CountGold(uint value)
    {
        if (scoreLabel is not { } label) return;
        // The count starts from the number now in the label; TryParse gives 0 for a text that is
        // not a plain integer.
        int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int from);
        Tweens.Value(from, value, 0.5f, v => label.text = ((int)v).ToString(CultureInfo.InvariantCulture)).SetEase(Ease.OutExpo);
    }

    /// <summary>
    /// Sends a pooled effect from a place in the battle to a HUD widget. The callback runs at the
    /// end of the flight only; without a target or an effect the method just returns.
    /// </summary>
    private void Fly(GameObject? target, string url, Vector3 position, Action? done)
    {
        if (target is null) return;
        var uiCamera = UICamera.FindCameraForLayer(gameObject.layer);
        // The widget lives in the UI camera's space and the effect in the battle's, so the target
        // goes to screen pixels first. A ray from the main camera through that pixel then gives
        // the world point that appears under the widget.
        Vector3 screen = uiCamera?.WorldToScreenPoint(target.transform.position) ?? target.transform.position;
        bool hit = false;
        Vector3 point = default;
        if (Camera.main is { } main)
        {
            var ray = main.ScreenPointToRay(screen);
            if (Physics.Raycast(ray, out var info, 100f, LayerManager.WithOutPlaneLayer))
            {
                hit = true;
                point = info.point;
            }
        }
        var effect = EffectPool.Instance.GetEffect(url, true, false, 0);
        if (effect?.go is not { } go) return;
        LayerManager.Instance.AddToLayerContainer(go, gameObject.layer);
        go.transform.position = position;
        // Without a point to fly to, the effect just plays where the drop was.
        if (!hit) return;
        BezierMove.To(go.transform, point, 0.5f, 0.3f).OnComplete(done);
    }

    /// <summary>Anchors of the tutorial's hints.</summary>
    public Transform? GetCoachGo(int i) => i switch
    {
        1 => transform.Find("left/xinxi/blood/hp"),
        2 => transform.Find("left/xinxi/weapon/icon"),
        3 => transform.Find("left/xinxi/shieldSlider/hd"),
        4 => transform.Find("anchor/skill"),
        5 => _skillList.Count > 0 ? _skillList[0].gameObject.transform : null,
        6 => battleWeapon?.gameObject.transform,
        7 => _skillList.Count > 1 ? _skillList[1].gameObject.transform : null,
        8 => _violentBtn?.transform,
        _ => null,
    };

    public void SetPower(uint wave, Vector3 position) { }

    public void UpdateFuzhuji() { }

    /// <summary>
    /// Answers with the place of the shield slider, or zero if the template has none.
    /// </summary>
    public Vector3 GetWeaponPosition() => shieldSlider?.transform.position ?? Vector3.Zero;

    private void PlayState(string state)
    {
        // A state the controller does not know is skipped, so a template without the boss
        // animations still works.
        if (_animator?.runtimeAnimatorController is { } c && c.FindState(state) >= 0) _animator.Play(state, 0, 0f);
    }
}
