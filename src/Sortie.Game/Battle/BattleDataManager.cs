/*
 * Gathers a battle's record and sends it to the server. Start opens the fight record and its first
 * wave; during the wave SetValue and UseSkill write into the current wave record, while gold and
 * picked-up weapons are kept for the whole fight. SendWaveInfo2S reports the wave, files its
 * record into the fight record and opens the next. EndFight fills in the totals and sends the
 * fight record with the waves filed so far, then the weapon list. Before Start and after Reset
 * there is no record, and events and skill uses are dropped.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Battle;

/// <summary>
/// What the server learns of a battle: one record per wave inside the fight record, the gold and the
/// weapons picked up; sends the wave reports and the fight record.
/// </summary>
public sealed class BattleDataManager : Singleton<BattleDataManager>, IBattleStats
{
    void IBattleStats.SetValue(int kind, uint value) => SetValue((uint)kind, (int)value);

    public const uint BATTLE_EVENT_BOSS = 1;
    public const uint BATTLE_EVENT_BOSS_DEAD = 2;
    public const uint BATTLE_EVENT_EVENT_START = 3;
    public const uint BATTLE_EVENT_CATCH_FIGHT_SUCCESS = 4;
    public const uint BATTLE_EVENT_CATCH_FIGHT_FAIL = 5;
    public const uint BATTLE_EVENT_GET_WEAPON = 6;
    public const uint BATTLE_EVENT_GET_TALENT = 7;
    public const uint BATTLE_EVENT_ADD_SCORE_FIGHT = 8;
    public const uint BATTLE_EVENT_LOST_SCORE_FIGHT = 9;
    public const uint BATTLE_EVENT_ADD_BLOOD = 10;
    public const uint BATTLE_EVENT_SKILL = 11;
    public const uint BATTLE_EVENT_MECHA_DEAD = 12;
    public const uint BATTLE_EVENT_MECHA_ALIVE = 13;

    public PFightResult? battleInfo;
    public PFightFloor? CurrentFightFloor;
    public double _startTime;
    public uint _gold;
    public List<PKv>? _weaponInfos;

    /// <summary>
    /// Null when there is no run or it has no network service; the records are still kept then, but
    /// nothing is sent.
    /// </summary>
    private static NetContext? Net => Run.CurrentOrNull?.FindService<NetContext>();

    public void Start()
    {
        battleInfo = new PFightResult
        {
            p_fighter = SceneControl.Model?.GetFightList() ?? new List<PFighter>(),
            startTime = (long)Time.timeAsDouble,
        };
        _gold = 0;
        _weaponInfos = new List<PKv>();
        StartWave();
    }

    public void StartWave()
    {
        // Replaces the current record without filing it, so SendWaveInfo2S must add the old one to
        // the fight record first.
        CurrentFightFloor = new PFightFloor();
        _startTime = Time.timeAsDouble;
    }

    /// <summary>The wave report 2_4, then the wave record is closed into the fight record and a new one begins.</summary>
    public void SendWaveInfo2S()
    {
        var director = SceneControl.Instance;
        uint wave = director.currentWave;
        if (Net is { } net)
        {
            var model = net.Model;
            Module_2.Send_C2S_2_4(net.Requests, model.SelectMode, model.SelectSector, wave, net.Link.GetMD5Value(wave));
        }
        if (CurrentFightFloor is { } floor)
        {
            var state = BattleContext.Current.Model;
            floor.floor = wave;
            // The weapon in use is written first: weapons 7 and 9 with currentWeapon 2 are
            // recorded as 9, 7.
            bool first = state.currentWeapon == 1;
            floor.weapon1 = first ? state.weapon1 : state.weapon2;
            floor.weapon2 = first ? state.weapon2 : state.weapon1;
            if (API.CurrentMechaVo is MechaVo vo)
            {
                floor.fighter = vo.roleData?.unikey ?? 0;
                // Hit points are cut to a whole number and floored at 0; with no living mecha
                // object the field keeps its default.
                if (API.CurrentMecha is FightActorBase mecha && mecha.Exists()) floor.blood = (uint)Math.Max(0f, mecha.curHP);
                // Stored in hundredths: a power-up value of 1.5 is sent as 150.
                floor.score = (uint)(BattleContext.Current.Model.GetPowerUpValue() * 100);
            }
            floor.color = (uint)director.CurrentColorType;
            // Whole seconds since StartWave, rounded down: 12.9 becomes 12.
            floor.time = (uint)Math.Max(0f, Time.timeAsDouble - _startTime);
            battleInfo?.floorInfo.Add(floor);
        }
        StartWave();
    }

    public void EndFight()
    {
        // Returning here makes a call without a started fight harmless. The totals below are
        // filled in even when there is no network to send them.
        if (battleInfo is null) return;
        var net = Net;
        battleInfo.playerID = net?.Player.id ?? 0;
        battleInfo.total_floor = SceneControl.Instance.currentWave;
        battleInfo.gold = _gold;
        if (net is null) return;
        Module_2.Send_C2S_2_13(net.Requests, battleInfo);
        Module_2.Send_C2S_2_17(net.Requests, _weaponInfos ?? new List<PKv>());
        // Updates the player's handbooks held in memory, so they reflect this fight's weapons;
        // skipped when the player has none.
        if (net.Player.handbooks.Count > 0) AddWeaponInfo();
    }

    public void AddWeaponInfo()
    {
        var net = Net;
        if (net is null || _weaponInfos is null) return;
        // The list has one entry per pickup, so a weapon picked up twice gains 2 exp. The time is
        // set only when the book first becomes active.
        foreach (var kv in _weaponInfos)
        {
            var book = GetHandbookInfo(kv.key);
            if (book is null) continue;
            book.exp++;
            if (!book.active)
            {
                book.active = true;
                book.time = ServerTime.Instance.GetServerTime();
            }
        }
    }

    public PHandbook? GetHandbookInfo(uint id) => Net?.Player.handbooks.Find(h => h.id == id);

    public void SetValue(uint type, int value)
    {
        CurrentFightFloor?.events.Add(new PKv { key = type, val = value });
        // A weapon pickup goes to two places: the wave's events, and the fight-wide list that
        // EndFight sends and AddWeaponInfo reads. The value is the weapon's id, which must match a
        // handbook id to count there.
        if (type == BATTLE_EVENT_GET_WEAPON) _weaponInfos?.Add(new PKv { key = (uint)value, val = 1 });
    }

    public void UseSkill(uint value)
    {
        if (CurrentFightFloor is { } floor)
        {
            // One entry per skill id with a running count, so a third use raises val to 3 instead
            // of adding a row.
            var entry = floor.skill.Find(k => k.key == value);
            if (entry is not null) entry.val++;
            else floor.skill.Add(new PKv { key = value, val = 1 });
        }
        battleInfo?.AddSkillUses();
    }

    public void AddGold(uint value) => _gold += value;

    public uint GetGold() => _gold;

    /// <summary>
    /// Whole seconds since Start, or 0 without a fight. The start was itself cut to a whole second:
    /// a fight begun at 10.8 and read at 12.1 gives 2.
    /// </summary>
    public uint GetFightTime() => battleInfo is null ? 0 : (uint)Math.Max(0f, Time.timeAsDouble - battleInfo.startTime);

    public void EnemyDead(FightActorBase enemy) { }

    public void Hurt(float value) { }

    public void AddScore(uint value) { }

    public void AddBattleInfo(uint type, int value, bool add) { }

    /// <summary>Forgets the fight (a new tutorial starts a fresh one through <see cref="Start"/>).</summary>
    public void Reset()
    {
        // With the records null, SetValue and UseSkill do nothing and EndFight returns at once,
        // until Start makes new ones.
        battleInfo = null;
        CurrentFightFloor = null;
        _weaponInfos = null;
        _gold = 0;
    }
}
