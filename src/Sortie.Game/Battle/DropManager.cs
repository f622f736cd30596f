/*
 * Holds what can still drop in the current battle and turns an enemy's drop rows into drop ids and
 * then into objects. InitWeaponData and InitMechaData fill the weapon, talent and mecha lists from
 * the tables and the player's data, and have to run before CreateDropList can draw from them.
 * CreateDropList rolls the ids, taking each drawn weapon out of its list, and GetDrop makes or
 * reuses the object for an id. Cycle hands a finished object back to a pool keyed by resource
 * path, where GetDrop looks first.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// What killed enemies leave: the battle's droppable weapons, talents and mechas, the turning of an
/// enemy's drop rows into drop ids, and the pools of drop objects by resource path.
/// </summary>
public sealed class DropManager : Singleton<DropManager>, IDropTables
{
    uint IDropTables.GetRandomTalent() => GetRandomTalent(0);

    /// <summary>The old weapon's drop comes out of the scene beside the mecha.</summary>
    public void CreateOldWeaponDrop(uint weaponId) => SceneManager.Instance.CreateOldWeaponDrop(weaponId);

    /// <summary>
    /// The explicit interface method can't be reached by its plain name, so this call goes to the
    /// public Cycle(ActorBase) and doesn't recurse.
    /// </summary>
    void IDropTables.Cycle(Drop drop) => Cycle(drop);

    /// <summary>
    /// The first two say how a drop row's number pairs are read: as drop id and chance, or as one
    /// of the kinds on the next line and chance.
    /// </summary>
    public const int DROP_INFO_ID = 1, DROP_INFO_TYPE = 2;
    public const int DROP_WEAPON_VALUE = 1, DROP_WEAPON_TALENT = 2, DROP_MECHA_MOFANG = 3;
    public const uint NEWCOMER_WEAPON = 10005;

    public readonly List<SysWeaponData> _weaponDatas = new();
    public readonly List<TalentDrop> _talent = new();
    /// <summary>
    /// Holds drop ids, not role ids. An id added for several skins appears several times and is
    /// drawn that much more often.
    /// </summary>
    public readonly List<uint> _roles = new();
    public readonly Dictionary<string, List<ActorBase>> _enemyPool = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list of indexes into _talent, shared by AddTalentDrop and GetRandomTalent. Each
    /// refills it, because the indexes stop matching once _talent changes.
    /// </summary>
    private readonly List<int> _keys = new();

    public void InitWeaponData()
    {
        _weaponDatas.Clear();
        _talent.Clear();
        uint mode = SceneControl.Model?.SelectMode ?? 0;
        if (DataCenter.Instance.getDicByType<SysWeaponData>() is { } weapons)
        {
            foreach (var w in weapons.Values)
                if (Droppable(w, mode)) _weaponDatas.Add(w);
        }
        if (DataCenter.Instance.getDicByType<SysDropData>() is { } drops)
        {
            foreach (var d in drops.Values)
            {
                if (d.type != DropType.TALENT) continue;
                var talent = DataCenter.Instance.getSysVoByID<SysTalentData>(d.id, false);
                // A drop row with no talent row is kept with -1, and CanLearn later rejects it
                // because its talentData is null.
                _talent.Add(new TalentDrop { data = d, talentData = talent, num = talent?.learn_num ?? -1 });
            }
        }
    }

    /// <summary>Whether a weapon row may drop in a battle of the mode: open, with a drop row, the plain skin, never the mecha's own gun.</summary>
    private static bool Droppable(SysWeaponData w, uint mode) => w.id != 10000 && w.isOpen && w.drop != 0 && w.mode.Contains(mode) && w.skin == 0;

    /// <summary>
    /// A weapon whose drop went away uncollected goes back into the pool, so a later ship can bring
    /// it again. A weapon already in the pool, or one that never drops in this mode, is left out.
    /// </summary>
    public void ReturnWeapon(uint weaponId)
    {
        var weapon = DataCenter.Instance.GetWeaponData(weaponId, 0);
        if (weapon is null)
        {
            DebugLog.Warning("DropManager: weapon " + weaponId.ToString(CultureInfo.InvariantCulture) + " has no row; not returned to the pool");
            return;
        }
        if (!Droppable(weapon, SceneControl.Model?.SelectMode ?? 0)) return;
        // The comparison is by id, so a weapon can't enter the pool twice and double its chance.
        foreach (var w in _weaponDatas)
            if (w.id == weapon.id) return;
        _weaponDatas.Add(weapon);
    }

    public void InitMechaData()
    {
        // Cleared before the early return, so without a player or model the list is empty and
        // doesn't keep the last battle's roles.
        _roles.Clear();
        var player = SceneControl.Player;
        var model = SceneControl.Model;
        if (player is null || model is null) return;
        uint property = SectorProperty();
        bool newcomer = player.fighters.Count(f => f.status == FightEnum.STATUS_OWNED) == 1;
        foreach (var fighter in player.fighters)
        {
            foreach (var skin in fighter.skinList)
            {
                var role = model.GetRoleData(fighter.fighterID, skin.skin);
                // Only roles whose property equals the sector's can drop, and a drop_id of 0 means
                // the role has no drop.
                if (role is null || role.property != property || role.drop_id == 0) continue;
                if (newcomer && role.id == 1) continue;
                // The first mode entry acts as the lowest difficulty: with mode[0] at 2, the role
                // is left out at 0 and 1. An empty list sets no limit.
                if (role.mode.Count > 0 && model.SelectDiff < role.mode[0]) continue;
                _roles.Add(role.drop_id);
            }
        }
    }

    private static uint SectorProperty()
    {
        uint sector = SceneControl.Instance.sceneData?.sectorID ?? 0;
        // Without a sector row the result is uint.MaxValue, which a role matches only if it
        // carries that same value.
        return DataCenter.Instance.getSysVoByID<SysSectorData>(sector, false)?.property ?? uint.MaxValue;
    }

    /// <summary>
    /// Returns an empty list, never null, when the enemy has no monster row or no drop info. An id
    /// may occur more than once.
    /// </summary>
    public List<uint> CreateDropList(FightActorBase enemy)
    {
        var result = new List<uint>();
        var vo = enemy.GetVo() as MonsterVo;
        var row = vo?.sysMonsterData;
        if (row is null || row.drop_info.Count == 0) return result;
        int k = vo!.extraNum;
        uint d = SceneControl.Model?.SelectDiff ?? 0;
        var engine = BattleRandoms.Engine;
        foreach (uint id in row.drop_info)
        {
            var drop = DataCenter.Instance.getSysVoByID<SysMonsterdropData>(id);
            if (drop is null) continue;
            // Difficulties 3 and 4 share one list, as do 5 and 6; from 7 up there is none and the
            // row is skipped.
            var list = d switch
            {
                0 => drop.info1,
                1 => drop.info2,
                2 => drop.info3,
                3 or 4 => drop.info4,
                5 or 6 => drop.info5,
                _ => null,
            };
            if (list is null) continue;
            if (drop.type == DROP_INFO_ID)
            {
                // Extra copies come without a roll and in addition to the normal one. With k = 2
                // and the list [501, 2500], 501 is added twice here, and the loop below may add it
                // a third time.
                if (k > 0 && list.Count > 1)
                    for (int i = 0; i + 1 < list.Count; i += 2)
                        for (int n = 0; n < k; n++) result.Add(list[i]);
                // Pairs are id and chance in ten-thousandths, so 2500 passes when the draw is at
                // most 0.25. Each pair has its own draw, and an odd last number is ignored.
                for (int i = 0; i + 1 < list.Count; i += 2)
                    if (list[i + 1] / 10000f >= engine.value) result.Add(list[i]);
            }
            else if (drop.type == DROP_INFO_TYPE && list.Count > 1)
            {
                for (int i = 0; i + 1 < list.Count; i += 2)
                {
                    if (!(list[i + 1] / 10000f >= engine.value)) continue;
                    switch ((int)list[i])
                    {
                        case DROP_WEAPON_VALUE:
                            if (ChooseWeapon() is { } weapon)
                            {
                                // Removed at once, so a later pair or enemy can't draw the same
                                // weapon. Removing a weapon that isn't in the list, as can happen
                                // with the newcomer's, does nothing.
                                _weaponDatas.Remove(weapon);
                                result.Add(weapon.drop);
                            }
                            break;
                        case DROP_WEAPON_TALENT:
                            AddTalentDrop(result);
                            break;
                        case DROP_MECHA_MOFANG:
                            if (_roles.Count > 0) result.Add(_roles[engine.Range(0, _roles.Count)]);
                            break;
                    }
                }
            }
        }
        return result;
    }

    /// <summary>A new player's first battle gets weapon 10005 at wave 3; otherwise a weapon whose wave is below the current one; none when no weapon is left.</summary>
    private SysWeaponData? ChooseWeapon()
    {
        uint w = SceneControl.Instance.currentWave;
        var player = SceneControl.Player;
        if (w == 3 && player is { total_play: 0 } && !SceneChangeManager.Instance.IsCoach())
        {
            var first = DataCenter.Instance.GetWeaponData(NEWCOMER_WEAPON, 0);
            if (first is not null) return first;
        }
        // Two passes pick evenly without a temporary list: count the weapons that fit, then walk
        // to the drawn one. The countdown moves only on fitting weapons, so pick = 2 returns the
        // third of them.
        int count = 0;
        foreach (var weapon in _weaponDatas) if (weapon.wave < w) count++;
        if (count == 0) return null;
        int pick = BattleRandoms.Engine.Range(0, count);
        foreach (var weapon in _weaponDatas)
            if (weapon.wave < w && pick-- == 0) return weapon;
        return null;
    }

    /// <summary>Up to four different learnable talents, drawn by a generator of seed + wave.</summary>
    public void AddTalentDrop(List<uint> result)
    {
        if (_talent.Count == 0) return;
        _keys.Clear();
        for (int i = 0; i < _talent.Count; i++) if (CanLearn(_talent[i])) _keys.Add(i);
        var director = SceneControl.Instance;
        // The generator depends only on seed and wave, so the same wave with the same candidates
        // repeats its draws. The sum may wrap around without throwing.
        var random = BattleRandoms.Make(unchecked(director.seed + (int)director.currentWave));
        for (int n = 0; n < 4 && _keys.Count > 0; n++)
        {
            int at = random.Next(0, _keys.Count);
            result.Add(_talent[_keys[at]].data.id);
            // Taking the index out keeps the picks different; with three candidates the loop ends
            // after three.
            _keys.RemoveAt(at);
        }
    }

    /// <summary>
    /// An entry fails without a talent row, when the current mecha is on its exception list, when
    /// the difficulty isn't in its modes, or when the talent it depends on isn't held. A condition
    /// of 0 depends on nothing, and with no current mecha the exception list isn't consulted.
    /// </summary>
    public bool CanLearn(TalentDrop entry)
    {
        var talent = entry.talentData;
        if (talent is null) return false;
        if ((API.CurrentMechaVo as MechaVo)?.fighterVo is { } f && talent.except.Contains(f.fighterID)) return false;
        if (!talent.mode.Contains(SceneControl.Model?.SelectDiff ?? 0)) return false;
        return talent.condition == 0 || BattleContext.Current.Model.HasTalent(talent.condition);
    }

    /// <summary>A learned talent counts down; 0 turns into −1 (without limit) on its first learning.</summary>
    public void LearnTalent(uint talentID)
    {
        for (int i = 0; i < _talent.Count; i++)
        {
            var entry = _talent[i];
            if (entry.data.id != talentID || entry.num == -1) continue;
            entry.num--;
            // Removing inside the indexed loop does no harm because the method returns straight
            // after.
            if (entry.num == 0) _talent.RemoveAt(i);
            return;
        }
    }

    public uint GetRandomTalent(int value)
    {
        _keys.Clear();
        for (int i = 0; i < _talent.Count; i++) if (CanLearn(_talent[i])) _keys.Add(i);
        // 0 stands for no learnable talent, so callers have to check for it.
        if (_keys.Count == 0) return 0;
        return _talent[_keys[BattleRandoms.Engine.Range(0, _keys.Count)]].data.id;
    }

    /// <summary>A random weapon of the pool, never its first entry; none with fewer than two.</summary>
    public SysWeaponData? GetRandomWeapon()
    {
        if (_weaponDatas.Count < 2) return null;
        int at = BattleRandoms.Engine.Range(1, _weaponDatas.Count);
        var weapon = _weaponDatas[at];
        // The weapon leaves the pool here and can be drawn again only after ReturnWeapon.
        _weaponDatas.RemoveAt(at);
        return weapon;
    }

    public static string GetDropURL(SysDropData dropData)
    {
        if (dropData.type != DropType.WEAPON) return dropData.resourcesID;
        // The hundreds digit of the drop id is the skin: 20317 % 1000 is 317, and 317 / 100 is 3.
        uint skin = dropData.id % 1000 / 100;
        uint weaponId = dropData.value.Count > 0 ? (uint)dropData.value[0] : 0;
        var weapon = DataCenter.Instance.GetWeaponData(weaponId, skin);
        if (weapon is null) return dropData.resourcesID;
        // For weapons resourcesID is a format string, filled with the icon as {0} and the skin as
        // {1}.
        return string.Format(CultureInfo.InvariantCulture, dropData.resourcesID, weapon.icon, skin);
    }

    public List<ActorBase> GetList(string url)
    {
        if (!_enemyPool.TryGetValue(url, out var list)) _enemyPool[url] = list = new List<ActorBase>();
        return list;
    }

    public ActorBase? GetDrop(uint id, Vector3 bornPos, bool extra, Vector3 dropPos)
    {
        var row = DataCenter.Instance.getSysVoByID<SysDropData>(id);
        if (row is null) return null;
        var url = GetDropURL(row);
        var pool = GetList(url);
        ActorBase drop;
        DropVo vo;
        if (pool.Count == 0)
        {
            vo = new DropVo { id = id, dropData = row, resourcesID = url };
            drop = DropActors.Create(vo);
        }
        else
        {
            drop = pool[0];
            pool.RemoveAt(0);
            vo = drop.GetVo() as DropVo ?? new DropVo();
            // The pool is keyed by path, and different drop ids can share one, so a reused object
            // must have its old id and row overwritten.
            vo.id = id;
            vo.dropData = row;
            vo.resourcesID = url;
            drop.gameObject.SetActive(true);
        }
        vo.extra = extra;
        vo.dropPos = dropPos;
        // Runs last, after the drop's data has been filled in for both the new and the reused
        // object.
        DropActors.ReNew(drop, bornPos);
        return drop;
    }

    public void Cycle(ActorBase value)
    {
        if (!value.Exists()) return;
        var pool = GetList(value.GetVo()?.resourcesID ?? "");
        // An object pooled twice would be handed out for two drops at once.
        if (pool.Contains(value)) return;
        pool.Add(value);
        // Detached so that it doesn't go away with its old parent while it waits in the pool.
        value.transform.SetParent(null, true);
        value.gameObject.SetActive(false);
    }

    public void ClearPool() => _enemyPool.Clear();
}
