/*
 * Drives one firing row from cooldown to shot. Bind loads the row into the fields, both for a new
 * point and for a rebound one; Update then lowers _cooldown, steps the warning and environment
 * effects, and at zero fires through BulletHandle or, for rows with a barrage list, SkillHandle.
 * HandleEnler fixes the direction once per shot, so warning and shot agree. Cancel must come
 * before Rebind, and Rebind refuses while bullets still hold the point through Hold and Let.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// The firing unit of actors and bullets: counts down its cooldown on its owner's frame time, shows
/// warning and environment effects, fires a bullet, a monster or a barrage sequence, and cues the
/// owner's attack animation <c>shoot_time</c> seconds before a shot.
/// </summary>
public sealed class ShootPoint
{
    private sealed class Ids
    {
        public int next;
    }

    /// <summary>The id the next shoot point receives; never reset within a run.</summary>
    public static int ShootpointIDGrowUp
    {
        // The counter lives in a service of the current run, so this static property holds no
        // state itself.
        get => Run.Current.Service<Ids>().next;
        set => Run.Current.Service<Ids>().next = value;
    }

    private SysBulletData? _bulletData;
    private bool _isMonster;
    private GroupType _groupType;
    private bool _ignoreInview;
    private int _autoFall;
    private FightActorBase? _owner;
    private SysShootpointData _shootpointData = null!;
    private List<SkillPlayer>? _skillPlayers;
    /// <summary>
    /// Already scaled by GetGrowValue at bind; ReNew returns the cooldown to it.
    /// </summary>
    private float _startDelay;
    private Transform? _transform;
    private WarningInfo? _warningInfo;
    private EnvironmentInfo? _environmentInfo;
    private float _cd;
    /// <summary>
    /// Multiplies the interval after a shot: 0.5 makes a 2 second cooldown last 1 second.
    /// </summary>
    private float _cutOff = 1f;
    private float _powerRatio = 1f;
    private float _damage;
    private BulletControlBase? _lastBulletControlBase;
    /// <summary>
    /// Tells the shot this point fired from a later one that reuses the same bullet object; Cancel
    /// compares the two.
    /// </summary>
    private int _lastBulletOrid;
    /// <summary>
    /// Seconds until the next shot. It may end slightly below zero, and that overshoot is credited
    /// to the following interval.
    /// </summary>
    private float _cooldown;
    private Vector3 _rotation;
    public bool isGrow { get; private set; }
    private int _index;
    public int shootPointID { get; private set; }
    /// <summary>
    /// True once the attack cue for the coming shot was given, so Update reports it only once;
    /// firing clears it.
    /// </summary>
    private bool _hasShoot;
    /// <summary>
    /// True while _rotation is already settled for the coming shot.
    /// </summary>
    private bool _hasHandleEnler;
    private int _eulerType = BulletFactory.EULER_TYPE_SHOOPOINT;

    // What a bind kept from the row's cells, so a point bound again to the same text reads it again
    // without splitting it anew (and without new info objects: a bound-again point keeps its own).
    private string? _warningText;
    private string _warningUrl = "";
    private float _warningShow;
    private float _warningEnd;
    private bool _warningValid;
    private string? _environmentText;
    private string _environmentUrl = "";
    private int _environmentType;
    private float _environmentTime;
    private bool _environmentValid;
    /// <summary>
    /// The spares carry objects from one life to the next: Rebind puts the old ones here and Bind
    /// takes them out when the new row needs them.
    /// </summary>
    private WarningInfo? _spareWarning;
    private EnvironmentInfo? _spareEnvironment;
    private List<SkillPlayer>? _spareSkillPlayers;

    // Bullets that still hold this point (their damage cool-down and muzzle read it after its owner
    // left); a point is bound to a new life only when none does.
    private int _holders;

    /// <summary>Engine time of the last damaging hit of this point's bullets (rows with a <c>damage_cd</c>).</summary>
    public double lastDamageTime;

    public SysShootpointData ShootpointData => _shootpointData;
    public float cooldown => _cooldown;
    public float damage => _damage;
    public FightActorBase? Owner => _owner;
    public Transform? transform => _transform;
    public int index => _index;
    public IReadOnlyList<SkillPlayer>? SkillPlayers => _skillPlayers;
    public WarningInfo? Warning => _warningInfo;
    public EnvironmentInfo? Environment => _environmentInfo;

    /// <summary>The point of row <paramref name="id"/>; null (logged) when the row is missing.</summary>
    public static ShootPoint? Create(Transform? transform, uint id, GroupType groupType, FightActorBase? owner, float damage,
        float startDelay, bool ignoreInview, int autoFall)
    {
        var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(id);
        if (row is null) return null;
        return new ShootPoint(transform, row, groupType, owner, damage, startDelay, ignoreInview, autoFall);
    }

    public ShootPoint(Transform? transform, SysShootpointData row, GroupType groupType, FightActorBase? owner, float damage,
        float startDelay, bool ignoreInview, int autoFall)
    {
        Bind(transform, row, groupType, owner, damage, startDelay, ignoreInview, autoFall);
    }

    /// <summary>True while no bullet holds the point, so it may be bound to another life.</summary>
    public bool IsFree => _holders == 0;

    internal void Hold() => _holders++;

    internal void Let()
    {
        // Stops at zero, so a surplus release cannot make the count negative and hide a later
        // holder.
        if (_holders > 0) _holders--;
    }

    /// <summary>
    /// Makes a point that no bullet holds any more into the point a new one of these values would be,
    /// with the next id. The caller cancels it first (its sequences and effects are gone).
    /// </summary>
    public void Rebind(Transform? transform, SysShootpointData row, GroupType groupType, FightActorBase? owner, float damage,
        float startDelay, bool ignoreInview, int autoFall)
    {
        if (!IsFree) throw new InvalidOperationException($"shoot point {shootPointID} is still held by {_holders} bullet(s)");
        // Bind sets these fields to null, so their objects must be moved to the spares first.
        if (_warningInfo is not null) _spareWarning = _warningInfo;
        if (_environmentInfo is not null) _spareEnvironment = _environmentInfo;
        if (_skillPlayers is not null)
        {
            // Only empties the list; releasing the players is the work of the Cancel that the
            // caller makes beforehand.
            _skillPlayers.Clear();
            _spareSkillPlayers = _skillPlayers;
        }
        Bind(transform, row, groupType, owner, damage, startDelay, ignoreInview, autoFall);
    }

    private void Bind(Transform? transform, SysShootpointData row, GroupType groupType, FightActorBase? owner, float damage,
        float startDelay, bool ignoreInview, int autoFall)
    {
        _transform = transform;
        _owner = owner;
        _damage = damage;
        _groupType = groupType;
        _autoFall = autoFall;
        _ignoreInview = ignoreInview;
        shootPointID = ShootpointIDGrowUp;
        ShootpointIDGrowUp = shootPointID + 1;
        _shootpointData = row;
        // Must be settled before the times below, since GetGrowValue reads it. Growth needs the
        // row's flag, the enemy side and an owner whose monster row has animat_grow.
        isGrow = row.grow_byowner && groupType == GroupType.ENEMY && owner?.GetVo() is MonsterVo { sysMonsterData.animat_grow: true };
        // The director's speed is read once, at bind: with speed 2 a cooldown of 3 becomes 1.5 and
        // keeps that value if the speed changes later.
        _cd = GetGrowValue(row.cd);
        _startDelay = GetGrowValue(startDelay);
        _cooldown = _startDelay;
        _cutOff = 1f;
        _powerRatio = 1f;
        _lastBulletControlBase = null;
        _lastBulletOrid = 0;
        _index = 0;
        _hasShoot = false;
        _hasHandleEnler = false;
        _eulerType = BulletFactory.EULER_TYPE_SHOOPOINT;
        lastDamageTime = 0;
        _bulletData = null;
        _isMonster = false;
        _skillPlayers = null;
        // A row with a barrage list fires sequences only, and its bullet_id is not looked at.
        if (row.barrage_list.Count == 0)
        {
            // Ids below 10000 are monsters launched like bullets; 0 is a row without a bullet, which fires nothing.
            _isMonster = row.bullet_id is > 0 and < 10000;
            if (row.bullet_id >= 10000) _bulletData = DataCenter.Instance.getSysVoByID<SysBulletData>(row.bullet_id);
        }
        else
        {
            // its room is made with the point, not at its first volley
            _skillPlayers = _spareSkillPlayers ?? new List<SkillPlayer>(4);
            _spareSkillPlayers = null;
        }
        _warningInfo = null;
        if (!string.IsNullOrEmpty(row.warning))
        {
            // Compares the string instance, not its text, which is cheap; an equal text in another
            // instance is just parsed again. A failed parse is remembered as well, through
            // _warningValid.
            if (!ReferenceEquals(row.warning, _warningText))
            {
                _warningText = row.warning;
                var cell = MonsterDataExtend.GetStringList(row.warning, ',');
                _warningValid = cell is { Count: >= 3 } && TryFloat(cell[1], out _warningShow) && TryFloat(cell[2], out _warningEnd);
                _warningUrl = _warningValid ? cell![0] : "";
            }
            if (_warningValid)
            {
                var w = _spareWarning ?? new WarningInfo();
                _spareWarning = null;
                w.resourcesURL = _warningUrl;
                // The parsed seconds are kept unscaled and scaled anew here, because a later bind
                // may have another speed or not grow at all.
                w.showTime = GetGrowValue(_warningShow);
                w.endTime = GetGrowValue(_warningEnd);
                w.showing = false;
                w.warningGo = null;
                w.warningUse = 0;
                _warningInfo = w;
            }
            else DebugLog.Error($"ShootPoint {row.id}: warning \"{row.warning}\" needs [path,showTime,endTime]; no warning");
        }
        _environmentInfo = null;
        if (!string.IsNullOrEmpty(row.environment))
        {
            // Same caching as for the warning cell, with an integer type as the second value.
            if (!ReferenceEquals(row.environment, _environmentText))
            {
                _environmentText = row.environment;
                var cell = MonsterDataExtend.GetStringList(row.environment, ',');
                _environmentValid = cell is { Count: >= 3 } && int.TryParse(cell[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _environmentType)
                    && TryFloat(cell[2], out _environmentTime);
                _environmentUrl = _environmentValid ? cell![0] : "";
            }
            if (_environmentValid)
            {
                var e = _spareEnvironment ?? new EnvironmentInfo();
                _spareEnvironment = null;
                e.resourcesURL = _environmentUrl;
                e.type = _environmentType;
                // EnvironmentStep counts this field down, so it has to be set from the cached
                // seconds at each bind.
                e.showTime = GetGrowValue(_environmentTime);
                e.showing = false;
                e.effect = null;
                e.effectUse = 0;
                e.done = false;
                _environmentInfo = e;
            }
            else DebugLog.Error($"ShootPoint {row.id}: environment \"{row.environment}\" needs [path,type,seconds]; no environment");
        }
        _rotation = Vector3.Zero;
    }

    private static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    public float GetGrowValue(float value)
    {
        if (!isGrow) return value;
        float speed = BattleContext.Current.Director.bulletSpeed;
        // A speed of zero or less leaves the value unscaled, which avoids a division by zero or a
        // negative time.
        return speed > 0 ? value / speed : value;
    }

    /// <summary>The frame time of this point: real time for the player's mecha in slow motion.</summary>
    public float FrameTime() => _owner is IMechaHero && BattleContext.Current.Clock.ignoreScaleTime ? Time.unscaledDeltaTime : Time.deltaTime;

    /// <summary>One frame; true when the owner should play its attack animation now.</summary>
    public bool Update()
    {
        // A stopped time scale halts the point entirely, even for a mecha that counts in unscaled
        // time.
        if (Time.timeScale == 0) return false;
        float dt = FrameTime();
        // Counts only while positive, so a point waiting outside the border does not build up a
        // debt of missed shots.
        if (_cooldown > 0) _cooldown -= dt;
        WarningStep();
        EnvironmentStep(dt);
        bool result = false;
        // With shoot_time 0.3 the cue comes on the first frame where 0.3 seconds or less remain,
        // and not again until a shot has been fired.
        if (!_hasShoot && _cooldown <= _shootpointData.shoot_time)
        {
            _hasShoot = true;
            result = true;
        }
        if (_cooldown <= 0)
        {
            // The cooldown stays at or below zero here, so the shot is held back and goes off on
            // the first update inside the border.
            if (!_ignoreInview && _owner is not null && !_owner.isInBorder) return false;
            if (_skillPlayers is not null) SkillHandle();
            else BulletHandle();
            FireHandle(_shootpointData.fire);
            _hasShoot = false;
            // Adding instead of assigning keeps the rate even: -0.02 plus an interval of 1 gives
            // 0.98. At most one shot is fired per call, however long the frame was.
            _cooldown += _cd * _cutOff;
            // Advanced after firing, so the first shot uses index 0 for its rotation and its
            // sequence.
            _index++;
        }
        if (_skillPlayers is not null)
        {
            for (int i = 0; i < _skillPlayers.Count; i++)
            {
                var sp = _skillPlayers[i];
                // A sequence asking for the attack animation ends the scan at once; the ones after
                // it are looked at on a later update. This loop reads the flags and does not tick
                // the sequences.
                if (sp.shootHandle)
                {
                    if (sp.isComplete)
                    {
                        // Taken out of the list before its release, so this point keeps no
                        // reference to a player that may be handed out again.
                        _skillPlayers.RemoveAt(i);
                        SkillPlayer.Release(sp);
                    }
                    return true;
                }
                if (sp.isComplete)
                {
                    _skillPlayers.RemoveAt(i);
                    SkillPlayer.Release(sp);
                    // Removal shifts the next player into slot i, so the index steps back to avoid
                    // skipping it.
                    i--;
                }
            }
        }
        return result;
    }

    private void HandleEnler()
    {
        // If the warning has already settled the direction, the shot keeps it even when the mount
        // has turned since.
        if (_hasHandleEnler) return;
        var rotation = _shootpointData.rotation;
        if (rotation.Count == 0)
        {
            _eulerType = BulletFactory.EULER_TYPE_SHOOPOINT;
            _rotation = _transform.Exists() ? _transform!.eulerAngles : Vector3.Zero;
        }
        else
        {
            _eulerType = BulletFactory.EULER_TYPE_EULER;
            // The row's rotation list gives a yaw chosen by shot index, and the mount's own angles
            // are left out.
            _rotation = new Vector3(0, AnalyzeConfig.GetValueByInfo(rotation, _index, 1, -1), 0);
        }
        _hasHandleEnler = true;
    }

    private void BulletHandle()
    {
        HandleEnler();
        if (_isMonster)
        {
            // A point whose transform is gone launches the monster from the world origin.
            var at = _transform.Exists() ? _transform!.position : Vector3.Zero;
            var actor = BattleContext.Current.Enemies.GetEnemy(_shootpointData.bullet_id, at);
            if (actor is not null)
            {
                // A monster launched as a shot has its model set to half scale.
                if (actor.Model is { } model) model.transform.localScale = new Vector3(0.5f);
                actor.Trans.eulerAngles = _rotation;
                if (actor.GetVo() is MonsterVo { sysMonsterData.face_camera: true })
                {
                    var p = API.GetFaceToCameraPos(actor.Trans.position);
                    // Facing the camera may change the position, so the height is put back to 0.
                    actor.Trans.position = new Vector3(p.X, 0, p.Z);
                }
                // Registered with the battle's actors, which is how target searches come to know
                // it.
                BattleContext.Current.Actors.AddActor(actor);
            }
        }
        else if (_bulletData is not null)
        {
            // The power ratio is applied at the moment of firing, so a change made later does not
            // reach this bullet through the damage passed here.
            _lastBulletControlBase = BulletFactory.Instance.GetBullet(_owner, _bulletData, _groupType, _damage * _powerRatio, this,
                Vector3.Zero, 0, _autoFall, _rotation, _eulerType);
            // Recorded along with the bullet; -1 stands for a shot that produced none.
            _lastBulletOrid = _lastBulletControlBase?.orid ?? -1;
        }
        if (!string.IsNullOrEmpty(_shootpointData.music_id)) SoundManager.Instance.PlayEffectAudio(_shootpointData.music_id, false);
        // Lets the next warning or shot work out its direction afresh.
        _hasHandleEnler = false;
    }

    private void SkillHandle()
    {
        HandleEnler();
        var sp = SkillPlayer.Take();
        _skillPlayers!.Add(sp);
        // The sequence receives damage, cut-off, rotation and index as they are now; later setters
        // on this point affect only the volleys that follow.
        sp.SetInfo(_owner, this, _shootpointData.barrage_list, _shootpointData, _groupType, _damage * _powerRatio, _autoFall, _cutOff, _rotation, _index);
        _hasHandleEnler = false;
        if (!string.IsNullOrEmpty(_shootpointData.music_id)) SoundManager.Instance.PlayEffectAudio(_shootpointData.music_id, false);
    }

    /// <summary>A muzzle flash of that path at the point, returning by itself.</summary>
    public void FireHandle(string? url)
    {
        if (string.IsNullOrEmpty(url) || !_transform.Exists()) return;
        var item = EffectPool.Instance.GetEffect(url, _transform!, false, true, false, 0);
        if (item?.go is not { } go) return;
        // The effect is put exactly on the mount at normal size, whatever pose it arrived with.
        go.transform.localPosition = Vector3.Zero;
        go.transform.localEulerAngles = Vector3.Zero;
        go.transform.localScale = Vector3.One;
    }

    private void WarningStep()
    {
        var w = _warningInfo;
        if (w is null) return;
        // The warning belongs to the open interval between the two times: with showTime 2 and
        // endTime 0.5 it appears once less than 2 seconds remain and goes below 0.5. A frame that
        // jumps across the interval shows none.
        if (_cooldown > w.endTime && _cooldown < w.showTime && !w.showing)
        {
            w.showing = true;
            // Settles the direction now, so the shot goes where the warning pointed.
            HandleEnler();
            // After ReNew a hidden warning is still held, and it is switched on again instead of
            // fetching a second one.
            if (w.warningGo is null && _transform.Exists())
            {
                w.warningGo = EffectPool.Instance.GetEffect(w.resourcesURL, false, false, 0);
                if (w.warningGo?.go is { } wgo)
                {
                    // The use number is kept with the effect and handed back to Cycle by
                    // DropWarning.
                    w.warningUse = w.warningGo.use;
                    wgo.transform.SetParent(_transform, false);
                    wgo.transform.localPosition = Vector3.Zero;
                    wgo.transform.localEulerAngles = Vector3.Zero;
                }
            }
            if (w.warningGo?.go is { } g)
            {
                g.transform.eulerAngles = _rotation;
                g.SetActive(true);
            }
        }
        else if (w.showing && _cooldown < w.endTime)
        {
            w.showing = false;
            DropWarning(w);
        }
        if (w.warningGo?.go is { activeInHierarchy: true } shown)
        {
            // Roll is set to zero on each step while shown, because the mount it hangs on can tilt
            // it.
            var e = shown.transform.eulerAngles;
            shown.transform.eulerAngles = new Vector3(e.X, e.Y, 0);
        }
    }

    private static void DropWarning(WarningInfo w)
    {
        if (w.warningGo is null) return;
        EffectPool.Instance.Cycle(w.warningGo, w.warningUse);
        w.warningGo = null;
    }

    private void EnvironmentStep(float dt)
    {
        var e = _environmentInfo;
        // The effect runs once per bind: done stays set until Bind clears it, and ReNew does not
        // restart it.
        if (e is null || e.done) return;
        if (!e.showing)
        {
            e.showing = true;
            e.effect = EffectPool.Instance.GetEffect(e.resourcesURL, true, false, 0);
            if (e.effect is not null) e.effectUse = e.effect.use;
            // Type 1 hangs the effect on the mount and resets its transform; other types stay
            // unattached.
            if (e.type == 1 && e.effect?.go is { } go && _transform.Exists())
            {
                go.transform.SetParent(_transform, false);
                MonsterDataExtend.Reset(go.transform);
            }
        }
        // Counts what is left, even when no effect could be fetched, so the step still comes to
        // its end.
        e.showTime -= dt;
        if (e.showTime < 0)
        {
            EffectPool.Instance.Cycle(e.effect, e.effectUse);
            e.effect = null;
            e.done = true;
        }
    }

    /// <summary>Back to the start delay; a shown warning is hidden.</summary>
    public void ReNew()
    {
        _cooldown = _startDelay;
        if (_warningInfo is { } w)
        {
            // Hidden but not returned to the pool, so WarningStep can show the same object for the
            // next shot. The shot index is kept too; only Cancel and a bind restart it.
            if (w.warningGo?.go is { } g) g.SetActive(false);
            w.showing = false;
        }
    }

    /// <summary>Stops what the point started: its sequences, its standing beams, its warning and environment effects; the shot index restarts.</summary>
    public void Cancel()
    {
        if (_skillPlayers is not null)
        {
            foreach (var sp in _skillPlayers)
            {
                // Cleared before release, so a player handed out again does not carry on this
                // sequence.
                sp.Clear();
                SkillPlayer.Release(sp);
            }
            _skillPlayers.Clear();
        }
        var last = _lastBulletControlBase;
        // The bullet object may be gone or already serve another shot, so it is ended only if it
        // exists, has the recorded orid and is not dead.
        if (last is not null && last.Exists() && last.orid == _lastBulletOrid && !last.IsDead)
        {
            int type = last.GetBulletData()?.type ?? -1;
            // Only these three types are ended with the point; other bullets already fired fly on.
            if (type == BulletFactory.LASER_PIERCE || type == BulletFactory.HERO_ELECT2 || type == BulletFactory.HERO_ELECT3)
                last.Dead(true, false);
        }
        if (_warningInfo is { } w)
        {
            DropWarning(w);
            w.showing = false;
        }
        // A point stops for good when its owner or bullet goes: an environment effect still in its
        // seconds goes back with it (one hung on a pooled bullet would show on that object's next shot).
        if (_environmentInfo is { effect: not null } e)
        {
            EffectPool.Instance.Cycle(e.effect, e.effectUse);
            e.effect = null;
            // Marked done so that further updates after Cancel do not bring the effect back.
            e.done = true;
        }
        _index = 0;
    }

    public void SetFrozen(bool value)
    {
        if (_skillPlayers is null) return;
        // Freezes the running sequences only; the cooldown and bullets already in flight are not
        // touched here.
        foreach (var sp in _skillPlayers) sp.SetFrozen(value);
    }

    /// <summary>Fires now: cooldown 0, one step, then one tick of every sequence.</summary>
    public void SkillHandleImmediately()
    {
        _cooldown = 0;
        // The ordinary step still applies its checks, so nothing fires while time is stopped or
        // while a bound owner is outside the border. The animation cue it returns is dropped.
        Update();
        if (_skillPlayers is null) return;
        // Gives a sequence started just now its first tick in this call instead of at its next
        // regular update.
        for (int i = 0; i < _skillPlayers.Count; i++) _skillPlayers[i].Update();
    }

    /// <summary>
    /// Changes only the wait that is running; the interval after the next shot still comes from
    /// _cd.
    /// </summary>
    public void SetCD(float shootActiveCd) => _cooldown = shootActiveCd;
    /// <summary>
    /// Takes effect when the next shot sets its interval, not on the wait in progress.
    /// </summary>
    public void SetCutOff(float value) => _cutOff = value;
    public void PowerRatio(float ratio) => _powerRatio = ratio;
    public float cutOff => _cutOff;
    public float powerRatio => _powerRatio;

    public void SetValue(float cd, float damage)
    {
        // Used as given, without growth scaling, so a growing point needs a value that was already
        // passed through GetGrowValue. The running wait stays as it is.
        _cd = cd;
        _damage = damage;
    }

    public void ResetDamage(float damage) => _damage = damage;
    public void SetZeroDamage() => _damage = 0;
    public void SetAutoFall(int value) => _autoFall = value;
    public BulletControlBase? LastBullet => _lastBulletControlBase;
}
