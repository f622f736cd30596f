using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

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
        // The buffs end from a copy (an ending buff may add or remove buffs); the copy's room is kept,
        // unless a buff's end clears this control again meanwhile.
        var list = _clearing ?? new List<BuffBase>(_buffList.Count);
        _clearing = null;
        list.AddRange(_buffList);
        _buffList.Clear();
        foreach (var b in list)
        {
            b.Dispose();
            Keep(b);
        }
        list.Clear();
        _clearing = list;
    }

    private List<BuffBase>? _clearing = new();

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
