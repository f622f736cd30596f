/*
 * Turns falling batteries into power for an assist mecha, and runs a copy mecha that fires a
 * weapon row given to it. EnemyResource and MechaAssit each drive an AbsorbRing, calling Step and
 * then Place. A battery sends SUCK_RESOURCE when its ring appears and GET_RESOURCE when the ring
 * has filled; MechaResource listens for both and keeps the count. MechaAssit draws on that count
 * through its mechaResource field, which must be set before it can charge, and spends the power on
 * its beam, buff and shots. MechaSeparated stands apart: it has no attack until RefreshWeapon has
 * run.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>
/// The absorb ring shared by batteries and the assist mecha: "show" fills while the mecha is in range,
/// "back" empties it from the mirrored point when it leaves.
/// </summary>
internal sealed class AbsorbRing
{
    public GameObject? effect;
    public Animator? animator;
    /// <summary>
    /// Whether the last Step was in range. Compared with the current answer it tells a crossing
    /// from staying put, so "show" and "back" are started once per crossing and not restarted on
    /// every step.
    /// </summary>
    public bool reloading;

    /// <summary>
    /// Progress of the current clip, 1 or more once it has played through. Without an animator it
    /// reads 1, so such a ring counts as filled on the step after it appears.
    /// </summary>
    public float T => animator is null ? 1f : animator.GetCurrentAnimatorStateInfo(0).normalizedTime;

    /// <summary>
    /// Creates the ring on first use and returns at once while it exists, so the sound belongs to
    /// the creation and is not repeated on later entries. A missing resource gives false, and the
    /// next call looks it up again.
    /// </summary>
    public bool Make(string sound, float scale)
    {
        if (effect.Exists()) return true;
        if (ResourcesManager.GetRes(Drop.RELOAD_EFFECT) is not GameObject res) return false;
        effect = Objects.Instantiate(res);
        effect.SetActive(false);
        if (scale != 1) effect.transform.localScale = Vector3.One * scale;
        animator = effect.GetComponentInChildren<Animator>(true);
        if (!string.IsNullOrEmpty(sound)) SoundManager.Instance.PlayEffectAudio(sound);
        return true;
    }

    /// <summary>One step; true when the ring has filled while in range (collected).</summary>
    public bool Step(bool inRange, string sound, float scale, Action? onShow)
    {
        bool done = false;
        if (inRange)
        {
            if (Make(sound, scale))
            {
                if (effect!.activeSelf)
                {
                    // Coming back while "back" still runs: "show" takes over at the mirrored
                    // point. With "back" at T = 0.3 the ring is still 0.7 full, so "show" starts
                    // at 0.7.
                    if (!reloading) animator?.Play("show", 0, Math.Clamp(1 - T, 0, 1));
                    else if (T >= 1) done = true;
                }
                else
                {
                    // A hidden ring starts from empty. onShow is raised only on this change from
                    // hidden to shown, so leaving and returning before the ring has vanished does
                    // not raise it again.
                    effect.SetActive(true);
                    animator = effect.GetComponentInChildren<Animator>(true);
                    animator?.Play("show", 0, 0);
                    onShow?.Invoke();
                }
            }
            // Set after the branch above, which needs the previous step's value.
            reloading = true;
        }
        else
        {
            if (effect.Exists() && effect!.activeSelf)
            {
                if (reloading) animator?.Play("back", 0, Math.Clamp(1 - T, 0, 1));
                else if (T >= 1) effect.SetActive(false);
            }
            reloading = false;
        }
        return done;
    }

    public void Place(Vector3 at, Vector3 lookAt)
    {
        // A missing or hidden ring is left alone, so callers can place it after a Step without
        // checking whether it is shown.
        if (!effect.Exists() || !effect!.activeSelf) return;
        effect.transform.position = at;
        effect.transform.LookAt(lookAt);
    }

    public void Destroy()
    {
        if (effect.Exists()) Objects.Destroy(effect!);
        effect = null;
    }
}

/// <summary>A battery drifting down the board, absorbed by the player's mecha.</summary>
public class EnemyResource : FightActorBase
{
    public const string MODEL = "Effect/1_1/mecha_help_dianchi";
    public const string OVER_EFFECT = "Effect/1_1/mecha_help_dianchi_over";

    private readonly AbsorbRing _ring = new();
    private bool _disposed;
    private bool _started;

    public bool reloading => _ring.reloading;
    public GameObject? reloadEffect => _ring.effect;
    public Animator? reloadEffectAnimator => _ring.animator;
    public bool disposed => _disposed;

    public override void SetInfo(ActorBaseVo vo)
    {
        // Both values are written before base.SetInfo reads the record, and replace whatever the
        // caller had put there.
        vo.resourcesID = MODEL;
        vo.actorType = ActorType.Resource;
        base.SetInfo(vo);
    }

    protected override void Start() => StartDrop();

    public void StartDrop()
    {
        // Start calls this too; the flag keeps a second call from sending a falling battery back
        // to the top.
        if (_started) return;
        _started = true;
        Trans.position = new Vector3(10 * CombatRandom.Source.Range(-1f, 1f), 0, 23);
    }

    protected override void Update()
    {
        if (_disposed) return;
        base.Update();
        if (DisAbleUpdate()) return;
        Trans.position += BattleContext.Current.Director.DropSpeed * Time.deltaTime;
        if (API.CurrentMecha is MechaHero hero && hero.Exists())
        {
            var a = Trans.position;
            var b = hero.Trans.position;
            float dx = a.X - b.X, dz = a.Z - b.Z;
            // Distance on the board plane, with height ignored. 25 is the radius 5 squared: at dx
            // = 3 and dz = 4 the battery is just outside.
            bool inRange = dx * dx + dz * dz < 25;
            if (_ring.Step(inRange, Drop.RELOAD_SOUND, 1, () => CommonDispatcher.Instance.dispatchEvent(CommonEnum.SUCK_RESOURCE)))
            {
                // This disposes of the battery, so the frame must end here, before the ring is
                // placed or the border tested.
                GetResource();
                return;
            }
            // The ring sits on the player's mecha and faces the battery.
            _ring.Place(b, a);
        }
        // A battery that drifts out ends through the same Dispose but sends no GET_RESOURCE, so it
        // is not counted.
        if (!isInBorder) Dispose();
    }

    public void GetResource()
    {
        // MechaResource's listener adds the battery to its count on this event.
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.GET_RESOURCE);
        SoundManager.Instance.PlayEffectAudio("Music/Effect/sy_xishou_ok");
        BattleContext.Current.Stats.AddBattleInfo(10006, 1, true);
        Dispose();
    }

    /// <summary>Leaves the scene once: the "over" effect plays where it was.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        BattleContext.Current.Director.RemoveActor(this);
        EffectPool.Instance.GetEffect(OVER_EFFECT, Trans.position, Trans.rotation, true, false, 0);
        _ring.Destroy();
        Objects.Destroy(gameObject);
    }
}

/// <summary>
/// The assist mecha of the assist scenes: a beam to the player's mecha while it has power, fed by
/// batteries. No battle scene makes one.
/// </summary>
public class MechaAssit : MechaBase
{
    public uint shootpointID = 9999;
    public const uint BUFF_ID = 10006;
    public const float CD = 1.0f;
    public const float REDUCE_CD = 0.1f;
    public const float ONE_RESOURCE_ADDPOWER = 0.3f;

    public GameObject? _linkEffect, _linkEffectHero, _linkEffectMe;
    private Transform? _light;
    /// <summary>
    /// The power as displayed, which trails _powerValue while a tween runs. _powerValue is the real
    /// total, moved at once by SetChangeValue.
    /// </summary>
    private float _powerTweenValue;
    private float _powerValue;
    private Material? _powerMat;
    private readonly AbsorbRing _ring = new();
    public MechaResource? mechaResource;
    private float _cd;
    private Tweener? _tweener;
    private bool _tweenMade;
    private float _reduceCD;
    private bool _isLeft;

    public float powerValue => _powerValue;
    public float PowerTweenValue
    {
        get => _powerTweenValue;
        // Drives everything that shows power. The light turns from 180 degrees at 0, through 0 at
        // one half, to -180 at 1, while the dissolve factor falls from 1 to 0. SetLink is called
        // on every assignment, so a link that was impossible earlier is tried again on the next
        // change.
        set
        {
            _powerTweenValue = value;
            if (_light is not null) _light.localEulerAngles = new Vector3(0, 0, 180 - 360 * value);
            _powerMat?.SetFloat("_DissolveFactor", 1 - value);
            SetLink(value > 0);
        }
    }

    public bool linkOn => _linkEffect is not null && _linkEffect.activeSelf;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        var sp = _model?.transform.FindDeep("shootPoint");
        _shootpoints.Clear();
        if (sp is not null)
        {
            sp.SetParent(Trans, true);
            sp.rotation = _model!.transform.rotation;
            var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(shootpointID);
            if (row is not null)
                _shootpoints.Add(new ShootPoint(sp.FindDeep("shootpoint_1") ?? sp, row, vo.groupType, this, MathF.Truncate(row.damage), 0, false, 0));
        }
        _linkEffect = Make("Effect/1_1/effect_helop_nengliang_loop");
        _linkEffectHero = Make("Effect/1_1/effect_helop_nengliang_tou");
        _linkEffectMe = Make("Effect/1_1/effect_helop_nengliang_wei");
        _light = _model?.transform.FindDeep("light");
        _powerMat = _model?.transform.Find("lvl/nengliang")?.GetComponent<MeshRenderer>()?.material;
        // Goes through the setter once the effects, light and material have been looked up, so
        // that the empty state reaches them.
        PowerTweenValue = 0;
        _powerValue = 0;
    }

    private static GameObject? Make(string path)
    {
        if (ResourcesManager.GetRes(path) is not GameObject res) return null;
        var go = Objects.Instantiate(res);
        go.SetActive(false);
        return go;
    }

    private static MechaHero? Hero => API.CurrentMecha is MechaHero h && h.Exists() ? h : null;

    private bool CanLink() => Hero is { } h && BattleContext.Current.Director.status == 1 && h.Model is { activeInHierarchy: true };

    private void SetLink(bool on)
    {
        if (_linkEffect is null) return;
        if (on)
        {
            // Stops when the link is already on or cannot be made. AddBuff thus runs once per
            // switch-on, paired with the RemoveBuff of the switch-off, and Hero is known to exist
            // below because CanLink has just found it.
            if (_linkEffect.activeSelf || !CanLink()) return;
            _linkEffect.SetActive(true);
            _linkEffectHero?.SetActive(true);
            _linkEffectMe?.SetActive(true);
            Hero!.AddBuff(BUFF_ID, this);
        }
        else if (_linkEffect.activeSelf)
        {
            _linkEffect.SetActive(false);
            _linkEffectHero?.SetActive(false);
            _linkEffectMe?.SetActive(false);
            Hero?.RemoveBuff(BUFF_ID);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        // One attempt to fire per CD, whether or not it succeeds. ShootPointHandle comes last in
        // the test, so it runs only with displayed power left and an enemy found, and a result
        // below 0 costs no power.
        if (_cd < 0)
        {
            _cd = CD;
            if (PowerTweenValue > 0 && _model is not null && BattleContext.Current.Actors.GetShieldEnemy(_model.transform, 1600) is not null && ShootPointHandle() >= 0)
                SetChangeValue(-0.1f, true);
        }
        _cd -= Time.deltaTime;
        LinkHandle();
        TestReload();
        ReducePower();
    }

    public void SetChangeValue(float value, bool tween)
    {
        // The total is clamped first, so a change that overshoots stops at 0 or 1: 0.9 plus 0.3
        // gives 1.
        _powerValue = Math.Clamp(_powerValue + value, 0, 1);
        if (!tween)
        {
            PowerTweenValue = _powerValue;
            return;
        }
        // A change that arrives during a tween stops it and starts no other. The total has already
        // moved; the display catches up when ReducePower next makes an untweened change.
        if (_tweener is not null && _tweener.IsPlaying())
        {
            _tweener.Pause();
            _tweener = null;
            return;
        }
        _tweenMade = true;
        // The duration equals the size of the change, so 0.3 of power takes 0.3 seconds. Clearing
        // the field on completion lets the next change start a tween.
        _tweener = Tweens.To(() => PowerTweenValue, v => PowerTweenValue = v, _powerValue, MathF.Abs(value)).OnComplete(() => _tweener = null);
    }

    private void LinkHandle()
    {
        if (_powerValue <= 0) return;
        if (!CanLink())
        {
            // Only switching off happens here. The beam returns through the PowerTweenValue
            // setter, for instance at ReducePower's next drain, once CanLink holds again.
            if (linkOn) SetLink(false);
            return;
        }
        var hero = Hero!;
        var me = Trans.position;
        var target = hero.Trans.position;
        var dir = target - me;
        // Normalizing a zero vector would give NaN positions, so two mechas standing on the same
        // spot use the z axis instead.
        var unit = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        if (_linkEffectMe is not null) _linkEffectMe.transform.position = me + unit * 2.1f;
        if (_linkEffectHero is not null) _linkEffectHero.transform.position = target;
        if (_linkEffect is not null && _linkEffectMe is not null)
        {
            _linkEffect.transform.position = _linkEffectMe.transform.position;
            _linkEffect.transform.LookAt(target);
            float len = Vector3.Distance(_linkEffectMe.transform.position, target);
            // The beam has its natural length at a distance of 16.7; at 33.4 it is stretched to
            // twice that.
            _linkEffect.transform.localScale = new Vector3(1, 1, len / 16.7f);
        }
    }

    private void TestReload()
    {
        var hero = Hero;
        // Charging needs a stored battery and room for power. Comparing with exactly 1 works
        // because the clamp in SetChangeValue returns exactly 1 at the top.
        if (hero is null || mechaResource is null || mechaResource.num == 0 || _powerValue == 1) return;
        var a = Trans.position;
        var b = hero.Trans.position;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        // Same ring as the battery's, but with radius 6, double size and no sound.
        if (_ring.Step(dx * dx + dz * dz < 36, "", 2, null))
        {
            GetResource();
            return;
        }
        _ring.Place(a, b);
    }

    public void GetResource()
    {
        PowerUp();
        // The ring is hidden and not destroyed, so the next charge reuses it and plays "show" from
        // the start.
        _ring.effect?.SetActive(false);
        _ring.reloading = false;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ASSIST_POWERUP);
    }

    public void PowerUp()
    {
        if (mechaResource is null) return;
        // Takes as many batteries as fill the gap, limited by the stock. At power 0.4 the gap of
        // 0.6 needs 2; at 0 it needs 4, the last one only partly used. The small subtraction keeps
        // a rounding error just above a whole number from costing an extra battery.
        int n = Math.Min(mechaResource.num, (int)MathF.Ceiling((1 - _powerValue) / ONE_RESOURCE_ADDPOWER - 1e-4f));
        mechaResource.PowerUp(-n);
        SetChangeValue(n * ONE_RESOURCE_ADDPOWER, true);
    }

    private void ReducePower()
    {
        // Draining waits for the first tweened change and pauses while a tween runs, since an
        // untweened write would fight with it. After that it takes 0.0015 about every 0.1 seconds,
        // so a full charge lasts a little over a minute.
        if (!_tweenMade || (_tweener is not null && _tweener.IsPlaying())) return;
        if (_reduceCD < 0)
        {
            SetChangeValue(-0.0015f, false);
            _reduceCD = REDUCE_CD;
        }
        _reduceCD -= Time.deltaTime;
    }

    /// <summary>
    /// Sways 2 units to one side over 5 seconds, then calls itself for the way back. One call keeps
    /// the motion going; a second would add another chain on top.
    /// </summary>
    public void SetIdle()
    {
        var by = _isLeft ? new Vector3(-2, 0, 0) : new Vector3(2, 0, 0);
        _isLeft = !_isLeft;
        Tweens.MoveBy(Trans, by, 5f).SetEase(Ease.OutQuad).OnComplete(SetIdle);
    }

    public void ClearPower()
    {
        // Using the property and not the field also switches off the beam and removes the buff.
        PowerTweenValue = 0;
        _powerValue = 0;
    }

    public void Upgrade(int type) { }

    public void CheckHeroModel() { }

    protected override void OnDestroy()
    {
        _ring.Destroy();
        base.OnDestroy();
    }
}

/// <summary>The battery counter beside the player's mecha: six cells, shown for 3 s after each battery.</summary>
public class MechaResource : Behaviour
{
    public Vector3 offset = new(0, 0, 1);
    public int num;
    private readonly List<GameObject> _item = new();
    /// <summary>
    /// Id of the pending hide timer, or -1 when none is pending.
    /// </summary>
    private int _showTimer = -1;
    private bool _showing;
    private Transform? _body;
    private MeshAlpha? _meshAlpha;
    private MyEventDispatcher.CallBack? _onGet, _onModel, _onSuck;
    private bool _moved;

    public bool showing => _showing;

    protected override void Start()
    {
        for (int i = 1; i <= 6; i++)
            if (transform.FindDeep("effect_dianchi" + i.ToString(CultureInfo.InvariantCulture)) is { } t) _item.Add(t.gameObject);
        _body = transform.Find("body");
        if (_body is not null) _meshAlpha = new MeshAlpha(_body.gameObject, "_TintColor");
        // Counting starts at zero here, before the listeners are added, so anything added to num
        // earlier is lost.
        num = 0;
        Refresh();
        // The delegates are kept in fields so that Clear can remove the same ones.
        _onGet = GetResourceHandle;
        _onModel = HeroModelChange;
        _onSuck = ShowBody;
        var bus = CommonDispatcher.Instance;
        bus.addEventListener(CommonEnum.GET_RESOURCE, _onGet);
        bus.addEventListener(CommonEnum.MODEL_STATUS_CHANGE, _onModel);
        bus.addEventListener(CommonEnum.SUCK_RESOURCE, _onSuck);
        Show();
    }

    public void GetResourceHandle(MyEvent e) => PowerUp(1);

    public void HeroModelChange(MyEvent e)
    {
        // Uses the model's own active flag, so the counter disappears and returns together with
        // the hero's model.
        bool on = API.CurrentMecha is MechaHero h && h.Exists() && h.Model is { activeSelf: true };
        gameObject.SetActive(on);
    }

    public void ShowBody(MyEvent e) => Show();

    public void PowerUp(int value)
    {
        // Takes both signs: 1 for a collected battery, a negative number when MechaAssit spends
        // some. A seventh battery is dropped.
        num = Math.Clamp(num + value, 0, 6);
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < _item.Count; i++) _item[i].SetActive(i < num);
    }

    /// <summary>
    /// Runs from Start and on SUCK_RESOURCE, so the 3 seconds count from the moment a ring appears,
    /// not from the pick-up. A repeated call replaces the pending timer and so extends the display.
    /// </summary>
    public void Show()
    {
        if (_showTimer >= 0) TimerManager.Instance.RemoveEvent(_showTimer);
        _showing = true;
        _meshAlpha?.Orign(0.3f);
        _body?.gameObject.SetActive(true);
        _showTimer = TimerManager.Instance.AddOnce(3f, Hide);
        if (!_moved && API.CurrentMecha is MechaHero hero && hero.Exists())
        {
            _moved = true;
            transform.position = hero.Trans.position + offset;
        }
    }

    private void Hide()
    {
        _showTimer = -1;
        _showing = false;
        _meshAlpha?.Alpha(0.3f);
    }

    protected override void Update()
    {
        if (API.CurrentMecha is MechaHero hero && hero.Exists()) transform.position = hero.Trans.position + offset;
    }

    /// <summary>
    /// Must run before the counter is discarded, or the bus keeps calling its handlers.
    /// </summary>
    public void Clear()
    {
        var bus = CommonDispatcher.Instance;
        if (_onGet is not null) bus.removeEventListener(CommonEnum.GET_RESOURCE, _onGet);
        if (_onModel is not null) bus.removeEventListener(CommonEnum.MODEL_STATUS_CHANGE, _onModel);
        if (_onSuck is not null) bus.removeEventListener(CommonEnum.SUCK_RESOURCE, _onSuck);
    }
}

/// <summary>The copy of a separation skill: fires the other slot's weapon and does not move.</summary>
public class MechaSeparated : MechaBase, ISeparatedMecha
{
    private readonly List<GameObject> _weapons = new();
    private SysWeaponData? _currWeaponData;
    private bool _canShoot = true;
    public string? attackName;

    public SysWeaponData? weaponData => _currWeaponData;

    /// <summary>Arms the copy with the weapon of the unselected slot, or the mecha's own when that slot is empty.</summary>
    public void ArmFromSlots(SysWeaponData? heroWeapon)
    {
        var second = BattleModel.Instance.GetSecondWeapon();
        var row = second.weaponID != 0 ? second.weaponData : heroWeapon;
        if (row is not null) RefreshWeapon(row);
    }

    public void RefreshWeapon(SysWeaponData weaponData)
    {
        // Has to come before _currWeaponData changes, because it stops the loop sound of the old
        // weapon.
        CancelShootPoint();
        _currWeaponData = weaponData;
        attackName = AttackName(weaponData.action_index);
        // A row without models keeps the weapons already hung, and the anchors below are then
        // taken from those.
        if (weaponData.resource.Count > 0)
        {
            DestroyWeapons(_weapons);
            for (int i = 0; i < weaponData.resource.Count; i++)
                if (HangWeapon(weaponData, i, false, true) is { } go) _weapons.Add(go);
        }
        PlayLoop(weaponData.loop_music);
        for (int i = 0; i < weaponData.shootpoint.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(weaponData.shootpoint[i]);
            if (row is null) continue;
            // A shoot point with no entry in shootpoint_index uses index 0.
            var anchor = Anchor(_weapons, i < weaponData.shootpoint_index.Count ? weaponData.shootpoint_index[i] : 0);
            _shootpoints.Add(new ShootPoint(anchor, row, _vo?.groupType ?? GroupType.ME, this, row.damage, StartDelay(row), false, 0));
        }
        if (attackName is not null) _animator?.CrossFadeInFixedTime(attackName, 0.2f, 0, 0.8f);
        DebugLog.Info("attackName = " + attackName);
    }

    public void CancelShootPoint()
    {
        foreach (var p in _shootpoints) p.Cancel();
        StopLoop(_currWeaponData?.loop_music);
        _shootpoints.Clear();
    }

    public override void ShootSpeedUp(float value)
    {
        base.ShootSpeedUp(value);
        // The animation speeds up as value shrinks: 0.5 gives double speed. Zero is skipped
        // because it cannot be divided by.
        if (_animator is not null && value != 0) _animator.speed = 1 / value;
    }

    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        // ShootPointHandle stands before the weaponPowerStatus test, so shooting goes on under
        // that status and only the attack animation is left out.
        if (_canShoot && ShootPointHandle() >= 0 && !_buffControl.weaponPowerStatus && _animator is not null && attackName is not null)
            _animator.Play(attackName, 0, 0);
    }
}
