using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>
/// The active buffs of one fighting actor, at most one per buff type, and the actor's status flags.
/// Durations run on the battle clock.
/// </summary>
public sealed class BuffControl
{
    public const int BUFF_TYPE_SILENT = 1;
    public const int BUFF_TYPE_SPEED_UP_SHOOT = 2;
    public const int BUFF_TYPE_ADD_HP = 3;
    public const int BUFF_TYPE_FROZEN = 4;
    public const int BUFF_TYPE_HIDING = 5;
    public const int BUFF_TYPE_PROTECT = 6;
    public const int BUFF_TYPE_PROTECT_SECTOR1 = 7;
    public const int BUFF_TYPE_PROTECT_BOSS_SECTOR1 = 8;
    public const int BUFF_TYPE_POWER_UP = 9;
    public const int BUFF_TYPE_ADD_MAINPAO = 10;
    public const int BUFF_TYPE_NOTHING = 11;
    public const int BUFF_TYPE_PROTECT_AREA = 12;
    public const int BUFF_TYPE_PROPERTY = 13;
    public const int BUFF_TYPE_WEAPON_POWER = 14;
    public const int BUFF_TYPE_ADD_WEAPON_POWER = 15;
    public const int BUFF_TYPE_CUT_SKILL = 16;
    public const int BUFF_TYPE_PROTECT_ONCE = 20;
    public const int BUFF_TYPE_CHARGE_VIOLENT = 21;
    private const int MaxType = BUFF_TYPE_CHARGE_VIOLENT;

    public readonly List<BuffBase> _buffList = new();
    public FightActorBase? _owner;
    public bool silentStatus;
    public bool frozenStatus;
    public bool hidingStatus;
    public bool protectStatus;
    public bool weaponPowerStatus;

    // Ended buffs by type, each cleaned to a new one's state: at most one buff of a type runs at a
    // time, so one kept per type serves every later start (a hurt buff per hit makes nothing).
    private BuffBase?[]? _idle;

    /// <summary>The buff types that have a class (types are small numbers; 0 to 63 covers every constant).</summary>
    public static IEnumerable<int> Types => _buffTypes.Keys.Order();

    /// <summary>Buff type → maker of its class; one class may serve several types.</summary>
    private static readonly Dictionary<int, Func<BuffBase>> _buffTypes = new()
    {
        [BUFF_TYPE_SILENT] = () => new BuffSilent(),
        [BUFF_TYPE_SPEED_UP_SHOOT] = () => new BuffShootSpeedUp(),
        [BUFF_TYPE_ADD_HP] = () => new BuffAddHP(),
        [BUFF_TYPE_FROZEN] = () => new BuffFrozen(),
        [BUFF_TYPE_HIDING] = () => new BuffHiding(),
        [BUFF_TYPE_PROTECT] = () => new BuffProtect(),
        [BUFF_TYPE_PROTECT_ONCE] = () => new BuffProtect(),
        [BUFF_TYPE_PROTECT_SECTOR1] = () => new BuffProtectSector1(),
        [BUFF_TYPE_PROTECT_BOSS_SECTOR1] = () => new BuffProtectBossSector1(),
        [BUFF_TYPE_POWER_UP] = () => new BuffPowerUp(),
        [BUFF_TYPE_NOTHING] = () => new BuffBase(),
        [BUFF_TYPE_PROTECT_AREA] = () => new BuffProtectArea(),
        [BUFF_TYPE_PROPERTY] = () => new BuffProperty(),
        [BUFF_TYPE_WEAPON_POWER] = () => new BuffWeaponPower(),
        [BUFF_TYPE_ADD_WEAPON_POWER] = () => new BuffAddWeaponPower(),
        [BUFF_TYPE_CUT_SKILL] = () => new BuffCutSkill(),
        [BUFF_TYPE_CHARGE_VIOLENT] = () => new BuffChargeViolent(),
    };

    private static BuffBase? Make(int type) => _buffTypes.TryGetValue(type, out var make) ? make() : null;

    /// <summary>Adds a buff of that row, or renews the running buff of its type. Unknown ids are logged and ignored.</summary>
    public void CreateBuff(uint buffID, FightActorBase? giver)
    {
        var row = DataCenter.Instance.getSysVoByID<SysBuffData>(buffID, false);
        if (row is null)
        {
            DebugLog.Error("BuffControl: unknown buff id " + buffID.ToString(CultureInfo.InvariantCulture) + "; ignored");
            return;
        }
        if (_owner is null) return;
        var running = GetBuffByType(row);
        if (running is not null)
        {
            running.Reset(row);
            return;
        }
        var buff = Take(row.type);
        if (buff is null)
        {
            DebugLog.Error("unkown buff type " + row.type.ToString(CultureInfo.InvariantCulture) + " (buff " + buffID.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        buff.Start(row, _owner, giver);
        _buffList.Add(buff);
    }

    public void AddBuff(uint id, FightActorBase? giver) => CreateBuff(id, giver);

    private BuffBase? Take(int type)
    {
        if (_idle is not null && (uint)type <= MaxType && _idle[type] is { } kept)
        {
            _idle[type] = null;
            return kept;
        }
        return Make(type);
    }

    /// <summary>Keeps an ended buff (off the list, disposed) for the next start of its type.</summary>
    private void Keep(BuffBase buff)
    {
        int type = buff.buffData?.type ?? -1;
        if ((uint)type > MaxType) return;
        buff.Clean();
        _idle ??= new BuffBase?[MaxType + 1];
        _idle[type] = buff;
    }

    /// <summary>Makes a buff of a type ready for its first start (unless one waits already), so that start makes nothing.</summary>
    public void Prepare(int type)
    {
        if ((uint)type > MaxType || IdleOf(type) is not null || Make(type) is not { } made) return;
        _idle ??= new BuffBase?[MaxType + 1];
        _idle[type] = made;
    }

    /// <summary>The ended buff kept for the next start of a type, if any.</summary>
    internal BuffBase? IdleOf(int type) => _idle is not null && (uint)type <= MaxType ? _idle[type] : null;

    public void AddBuff(List<uint>? info, FightActorBase? giver)
    {
        if (info is null) return;
        for (int i = 0; i < info.Count; i++) CreateBuff(info[i], giver);
    }

    public void Update()
    {
        bool removed = false;
        for (int i = _buffList.Count - 1; i >= 0; i--)
        {
            if (i >= _buffList.Count) continue;
            var b = _buffList[i];
            if (b.Update())
            {
                // Not kept when something else took it off the list while it ended (a clear).
                if (_buffList.Remove(b)) Keep(b);
                removed = true;
            }
        }
        if (removed) EffectHandle();
    }

    public bool RemoveBuff(uint id)
    {
        for (int i = 0; i < _buffList.Count; i++)
        {
            var b = _buffList[i];
            if (b.buffData.id != id) continue;
            _buffList.RemoveAt(i);
            b.Dispose();
            Keep(b);
            EffectHandle();
            return true;
        }
        return false;
    }

    public void Clear()
    {
        if (_buffList.Count == 0) return;
        var list = _buffList.ToArray();
        _buffList.Clear();
        foreach (var b in list)
        {
            b.Dispose();
            Keep(b);
        }
    }

    public void Reset(FightActorBase fightActorBase)
    {
        _owner = fightActorBase;
        Clear();
    }

    public void ChangeOwner(FightActorBase fightActorBas)
    {
        _owner = fightActorBas;
        foreach (var b in _buffList) b.ChangeOwner(fightActorBas);
    }

    public void EffectHandle()
    {
        for (int i = 0; i < _buffList.Count; i++) _buffList[i].EffectHandle();
    }

    public void ShowEffect(bool value)
    {
        foreach (var b in _buffList) b.ShowEffect(value);
    }

    public bool HasBuffByID(uint id)
    {
        foreach (var b in _buffList)
            if (b.buffData.id == id) return true;
        return false;
    }

    public bool HasBuffByType(uint type)
    {
        foreach (var b in _buffList)
            if (b.buffData.type == type) return true;
        return false;
    }

    public bool HasDebuff()
    {
        foreach (var b in _buffList)
            if (b.buffData.isDebuff) return true;
        return false;
    }

    public BuffBase? GetBuffByType(SysBuffData buffData)
    {
        foreach (var b in _buffList)
            if (b.buffData.type == buffData.type) return b;
        return null;
    }
}

/// <summary>A timed state on an actor: a visual that follows it, an environment effect, a duration on the battle clock.</summary>
public class BuffBase
{
    protected SysBuffData _buffData = null!;
    protected FightActorBase _owner = null!;
    protected FightActorBase? _giver;
    protected float _endTime;
    protected float _startTime;
    protected EffectItem? _effect;
    protected int _effectUse;
    protected bool _followRotation;
    protected EffectItem? _environmentEffect;
    protected int _environmentUse;
    protected string _resourceURL = "";

    public SysBuffData buffData => _buffData;
    public float duration => _endTime;
    public EffectItem? Visual => _effect;

    protected static IBattleClock Clock => BattleContext.Current.Clock;

    protected bool OwnerIsMecha => ReferenceEquals(_owner, API.CurrentMecha);
    protected bool GiverIsMecha => _giver is not null && ReferenceEquals(_giver, API.CurrentMecha);

    public virtual bool Update()
    {
        if (_effect?.go is { } go && _owner.Exists())
        {
            var model = _owner.Model?.transform ?? _owner.transform;
            go.transform.position = model.position;
            if (_followRotation) go.transform.rotation = model.rotation;
        }
        if (Clock.fightTime - _startTime > _endTime)
        {
            Dispose();
            return true;
        }
        return false;
    }

    public virtual void Start(SysBuffData sysBuffData, FightActorBase owner, FightActorBase? giver)
    {
        _buffData = sysBuffData;
        _owner = owner;
        _giver = giver;
        _startTime = Clock.fightTime;
        _endTime = sysBuffData.time;
        _resourceURL = GetResURL();
        if (_resourceURL.Length > 0)
        {
            _effect = EffectPool.Instance.GetEffect(_resourceURL, false, false, 0);
            if (_effect?.go is { } go)
            {
                _effectUse = _effect.use;
                go.transform.position = new Vector3(0, 0, -40);
                go.transform.localScale = Vector3.One * owner.GetBodyRatio();
            }
        }
        if (!string.IsNullOrEmpty(sysBuffData.environment))
        {
            _environmentEffect = EffectPool.Instance.GetEffect(sysBuffData.environment, true, false, 0);
            _environmentUse = _environmentEffect?.use ?? 0;
        }
    }

    public string GetResURL()
    {
        if (_owner.GetVo() is MonsterVo { sysMonsterData: { } m } && _buffData.empty.Contains(m.id)) return "";
        return _buffData.resourceID;
    }

    public virtual void Dispose() => CycleEffect();

    /// <summary>
    /// Back to the state of a new buff of its kind, for its next start from the pool: every field a
    /// start or a life sets. A kind with fields of its own adds them.
    /// </summary>
    internal virtual void Clean()
    {
        _buffData = null!;
        _owner = null!;
        _giver = null;
        _endTime = 0;
        _startTime = 0;
        _effect = null;
        _effectUse = 0;
        _followRotation = false;
        _environmentEffect = null;
        _environmentUse = 0;
        _resourceURL = "";
    }

    /// <summary>Renewal: only a longer row restarts the buff; nothing is applied again.</summary>
    public virtual void Reset(SysBuffData sysBuffData)
    {
        float now = Clock.fightTime;
        float left = _endTime - (now - _startTime);
        if (sysBuffData.time <= left) return;
        _buffData = sysBuffData;
        _startTime = now;
        _endTime = sysBuffData.time;
    }

    public virtual void ChangeOwner(FightActorBase fightActorBas) => _owner = fightActorBas;

    public virtual void EffectHandle() { }

    public void CycleEffect()
    {
        if (_effect is not null) EffectPool.Instance.Cycle(_effect, _effectUse);
        if (_environmentEffect is not null) EffectPool.Instance.Cycle(_environmentEffect, _environmentUse);
        _effect = null;
        _environmentEffect = null;
    }

    public void ShowEffect(bool value) => _effect?.go?.SetActive(value);

    protected float Number(int index, float fallback)
    {
        var v = _buffData.value;
        if (string.IsNullOrEmpty(v)) return fallback;
        if (v[0] != '[')
            return index == 0 && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ? x : fallback;
        try
        {
            var list = MonsterDataExtend.GetFloatList(v, ',');
            return list is not null && index < list.Count ? list[index] : fallback;
        }
        catch (FormatException)
        {
            DebugLog.Error($"Buff {_buffData.unikey}: value \"{v}\" does not parse");
            return fallback;
        }
    }
}

public sealed class BuffSilent : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (GiverIsMecha) _endTime *= BattleContext.Current.Model.debuffTimeRatio;
        owner.SetSlient(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.SetSlient(false);
    }
}

/// <summary>
/// A buff that scales one of its owner's rates by the row's first number (in ten-thousandths) while it
/// runs, and puts the rate back to 1 when it ends; the player's mecha takes its assist ratios.
/// </summary>
public abstract class BuffRatioBase : BuffBase
{
    public float value;

    /// <summary>Sets the owner's rate this buff scales.</summary>
    protected abstract void Apply(FightActorBase owner, float ratio);

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        value = Number(0, 10000) / 10000f;
        if (OwnerIsMecha)
        {
            value *= BattleContext.Current.Model.assistBuffValueRatio;
            _endTime = row.time * BattleContext.Current.Model.assistBuffTimeRatio;
        }
        Apply(owner, value);
    }

    public override void Dispose()
    {
        base.Dispose();
        Apply(_owner, 1f);
    }

    internal override void Clean()
    {
        base.Clean();
        value = 0;
    }
}

public sealed class BuffShootSpeedUp : BuffRatioBase
{
    protected override void Apply(FightActorBase owner, float ratio) => owner.ShootSpeedUp(ratio);
}

/// <summary>Heals (or, with a negative amount, hurts as body damage) its owner every period of scaled time.</summary>
public sealed class BuffAddHP : BuffBase, IHitAble
{
    public float value;
    public float cd;
    public float time;

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        float amount = Number(0, 0);
        // The player's mecha's own buffs take its assist ratio; every other giver's, an enemy's as well,
        // take the assist partner's level while there is one.
        float ratio;
        if (GiverIsMecha) ratio = BattleContext.Current.Model.assistBuffValueRatio;
        else if (API.CurrentPartner is IMechaPartner partner) ratio = partner.level;
        else ratio = 1f;
        value = amount * ratio;
        time = 0;
        cd = Number(1, 1);
    }

    public override bool Update()
    {
        time += Time.deltaTime;
        if (cd > 0 && time >= cd)
        {
            time -= cd;
            Apply();
        }
        return base.Update();
    }

    private void Apply()
    {
        if (value > 0)
        {
            int add = (int)value;
            _owner.curHP += add;
            _owner.maxHP += add;
        }
        else _owner.BeHit(this);
        if (OwnerIsMecha) CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_BLOOD_CHANGE, null);
    }

    public void TestHit() { }
    public float GetDamage() => -value;
    public int GetDamageType() => DamageUtil.DAMAGE_TYPE_BODY;
    public string GetHitEffect() => "";
    public List<uint>? GetBuffInfo() => null;
    public Vector3 HitPostion() => API.CurrentMecha is { } m && m.gameObject.Exists() ? m.transform.position : Vector3.Zero;
    public FightActorBase? GetOwner() => _giver;
    public int GetProperty() => _owner?.GetProperty() ?? 0;

    internal override void Clean()
    {
        base.Clean();
        value = 0;
        cd = 0;
        time = 0;
    }
}

public sealed class BuffFrozen : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (GiverIsMecha) _endTime *= BattleContext.Current.Model.debuffTimeRatio;
        owner.SetFrozen(true);
        if (_effect?.go is { } go && Camera.main is { } cam) go.transform.LookAt(cam.transform);
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.SetFrozen(false);
    }
}

public sealed class BuffHiding : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (OwnerIsMecha) _endTime = row.time * BattleContext.Current.Model.assistBuffTimeRatio;
        owner.Hiding(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.Hiding(false);
    }
}

/// <summary>Types 6 and 20: protection shown by the visual, parented to the owner's model holder.</summary>
public sealed class BuffProtect : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        EffectHandle();
    }

    public override void EffectHandle()
    {
        _owner.SetProtect(true, _effect?.go);
        if (_effect?.go is { } go && _owner.ModelParent is { } holder) go.transform.SetParent(holder.transform, true);
    }

    public override bool Update()
    {
        if (_effect?.go is { } go) go.transform.rotation = Quaternion.Identity;
        return base.Update();
    }

    public override void Dispose()
    {
        base.Dispose();
        uint other = (uint)(_buffData.type == BuffControl.BUFF_TYPE_PROTECT ? BuffControl.BUFF_TYPE_PROTECT_ONCE : BuffControl.BUFF_TYPE_PROTECT);
        bool otherRunning = false;
        foreach (var b in _owner.GetBuffControl()._buffList)
            if (!ReferenceEquals(b, this) && b.buffData.type == other) otherRunning = true;
        if (!otherRunning) _owner.SetProtect(false, null);
    }

    public override void ChangeOwner(FightActorBase fightActorBas)
    {
        base.ChangeOwner(fightActorBas);
        EffectHandle();
    }
}

/// <summary>Type 7: an enemy's shield that ends when its shield points are gone, with a "Close" state.</summary>
public sealed class BuffProtectSector1 : BuffBase
{
    public Animator? _animator;
    private bool _ended;

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        owner.SetProtect(true, _effect?.go);
        owner.shieldInfo = row.other;
        _animator = _effect?.go?.GetComponentInChildren<Animator>(true);
    }

    public override bool Update()
    {
        if (_owner.shield <= 0)
        {
            var go = _effect?.go;
            Dispose();
            if (go is not null && _owner.Model is { } m) go.transform.SetParent(m.transform, true);
            return true;
        }
        return base.Update();
    }

    public override void Dispose()
    {
        if (_ended) return;
        _ended = true;
        _animator?.Play("Close", 0, 0f);
        if (_effect?.go is { } go) Objects.Destroy(go, 1f);
        _effect = null;
        CycleEffect();
        _owner.SetProtect(false, null);
        SoundManager.Instance.PlayEffectAudio("Music/Effect/sy_dunpo1", false);
    }

    internal override void Clean()
    {
        base.Clean();
        _animator = null;
        _ended = false;
    }
}

/// <summary>Type 8: a boss shield; hit and death states.</summary>
public sealed class BuffProtectBossSector1 : BuffBase
{
    public Animator? _animator;
    public float _oldShiled;
    private bool _ended;

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        owner.SetProtect(true, _effect?.go);
        _oldShiled = owner.shield;
        owner.shieldInfo = row.other;
        _animator = _effect?.go?.GetComponentInChildren<Animator>(true);
        if (_effect?.go is { } go) go.transform.localScale = Vector3.One * owner.GetBodyRatio();
    }

    public override bool Update()
    {
        if (_owner.shield <= 0)
        {
            var go = _effect?.go;
            Dispose();
            if (go is not null && _owner.Model is { } m) go.transform.SetParent(m.transform, true);
            return true;
        }
        if (_owner.shield != _oldShiled)
        {
            _oldShiled = _owner.shield;
            _animator?.Play("boss_dun_hit1", 0, 0f);
        }
        return base.Update();
    }

    public override void Dispose()
    {
        if (_ended) return;
        _ended = true;
        _animator?.Play("boss_dun_death", 0, 0f);
        if (_effect?.go is { } go) Objects.Destroy(go, 1f);
        _effect = null;
        CycleEffect();
        _owner.SetProtect(false, null);
    }

    internal override void Clean()
    {
        base.Clean();
        _animator = null;
        _oldShiled = 0;
        _ended = false;
    }
}

public sealed class BuffPowerUp : BuffRatioBase
{
    protected override void Apply(FightActorBase owner, float ratio) => owner.PowerUp(ratio);
}

public sealed class BuffProtectArea : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        owner.SetProtect(true, giver?.Model);
        owner.GetHitElement().faceToCamera = false;
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.SetProtect(false, null);
        _owner.GetHitElement().faceToCamera = true;
    }
}

public sealed class BuffProperty : BuffBase
{
    public float value;
    public int property;

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        property = (int)Number(0, 0);
        value = Number(1, 0);
        if (owner is IMechaHero)
        {
            value *= BattleContext.Current.Model.assistBuffValueRatio;
            _endTime = row.time * BattleContext.Current.Model.assistBuffTimeRatio;
            BattleContext.Current.Model.AddProerHandle(property, value);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_owner is IMechaHero) BattleContext.Current.Model.AddProerHandle(property, -value);
    }

    internal override void Clean()
    {
        base.Clean();
        value = 0;
        property = 0;
    }
}

public sealed class BuffWeaponPower : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        _followRotation = true;
        if (GiverIsMecha) _endTime *= BattleContext.Current.Model.debuffTimeRatio;
        owner.SetWeaponPower(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        _owner.SetWeaponPower(false);
    }
}

public sealed class BuffAddWeaponPower : BuffBase
{
    public float value;
    public float cd;
    public float time;

    internal override void Clean()
    {
        base.Clean();
        value = 0;
        cd = 0;
        time = 0;
    }
}

public sealed class BuffCutSkill : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (!OwnerIsMecha) return;
        BattleContext.Current.Model.CutSkill();
        BattleContext.Current.Fighters.UpdateScoreFighter();
    }
}

public sealed class BuffChargeViolent : BuffBase
{
    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        if (OwnerIsMecha) BattleContext.Current.Model.AddViolent(80);
    }
}
