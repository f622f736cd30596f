using Sortie.Data.Records;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Model;

/// <summary>
/// The current choice of sector, mode and difficulty, two server switches, and the lookups over
/// the player record that screens, the battle and the controllers use. Lookups answer absent, 0 or
/// false for ids that are not there; none sends a message.
/// </summary>
public sealed class GameInfoModel
{
    public const uint GAME_MODE0 = 0, GAME_MODE1 = 1, GAME_MODE2 = 2, GAME_MODE3 = 3;
    public const uint GAME_DIFF0 = 0, GAME_DIFF1 = 1, GAME_DIFF2 = 2, GAME_DIFF3 = 3, GAME_DIFF4 = 4, GAME_DIFF5 = 5, GAME_DIFF6 = 6;
    public const int MECHA_FUN_SKILL = 1, MECHA_FUN_BUFF = 2, MECHA_FUN_ABILITY = 3, MECHA_FUN_SYSTEM = 4;
    public const int MONEY_TYPE_GOLD = 1, MONEY_TYPE_DIAMOND = 2, MONEY_TYPE_RUNE = 3, MONEY_TYPE_ACTIVE = 4;

    private readonly PlayerVo _player;
    private readonly IGameShell _shell;
    private readonly Dictionary<int, Dictionary<int, int>> _mechaFun = new()
    {
        [MECHA_FUN_SKILL] = new(),
        [MECHA_FUN_BUFF] = new(),
        [MECHA_FUN_ABILITY] = new(),
        [MECHA_FUN_SYSTEM] = new(),
    };

    public uint SelectSector;
    public uint SelectSectoring;
    public uint SelectMode;
    public uint SelectDiff;
    public uint StartFloor;
    public bool showRank;
    public bool showGift;

    public GameInfoModel(PlayerVo player, IGameShell shell)
    {
        _player = player;
        _shell = shell;
    }

    public static GameInfoModel Instance => NetContext.Current.Model;

    /// <summary>The selection and the switches of nobody; logout and a new login start from here.</summary>
    public void ResetSelection()
    {
        SelectSector = 0;
        SelectSectoring = 0;
        SelectMode = 0;
        SelectDiff = 0;
        StartFloor = 0;
        showRank = false;
        showGift = false;
    }

    public SysRoleData? GetRoleData(uint fighterID, uint skin) => _shell.GetRow<SysRoleData>(fighterID * 1000 + skin);

    public SysRoleData? GetRoleData(PFighter? fighter) => fighter == null ? null : GetRoleData(fighter.fighterID, fighter.skin);

    public SysRoleData? GetRoleData(PSkin? skin) => skin == null ? null : GetRoleData(skin.fighterID, skin.skin);

    public SysAbilityData? GetAbilityDataByType(uint type, uint level) => _shell.GetRow<SysAbilityData>(type * 1000 + level);

    /// <summary>The line-up leader alone, after sorting; the battle plays with it except at difficulty 6.</summary>
    public List<PFighter> GetFightList()
    {
        SortFightList();
        var list = new List<PFighter>();
        if (_player.fighters.Count > 0)
        {
            list.Add(_player.fighters[0]);
        }
        return list;
    }

    public int GetOwnFightLength() => _player.fighters.Count(f => f.status == FightEnum.STATUS_OWNED);

    public PFighter? GetFightVo(uint fightId) => _player.fighters.Find(f => f.fighterID == fightId);

    public PFighter? GetFighterByFightIndex(int value) => _player.fighters.Find(f => f.fighter_index == value);

    public PSkin? GetPSkin(PFighter? fighter) => fighter?.skinList.Find(s => s.skin == fighter.skin);

    public PSkin? GetPSkin(uint fighterID, uint skin) => GetFightVo(fighterID)?.skinList.Find(s => s.skin == skin);

    public void SortFightList() => _player.fighters.Sort(SortFunc);

    /// <summary>Line-up in slot order, then the others by status (highest first), then by id.</summary>
    public static int SortFunc(PFighter a, PFighter b)
    {
        if (a.fighter_index != 0 && b.fighter_index != 0)
        {
            return a.fighter_index.CompareTo(b.fighter_index);
        }
        if (a.fighter_index != b.fighter_index)
        {
            return a.fighter_index != 0 ? -1 : 1;
        }
        if (a.status != b.status)
        {
            return b.status.CompareTo(a.status);
        }
        return a.fighterID.CompareTo(b.fighterID);
    }

    public PSector? GetSectorVoByID(uint id) => _player.sectors.Find(s => s.sectorID == id);

    public PSector? GetCurrentSector() => GetSectorVoByID(SelectSector);

    public List<PSector> GetAllSector() => _player.sectors;

    public int GetMechaFunValue(int type, int property) =>
        _mechaFun.TryGetValue(type, out var values) && values.TryGetValue(property, out int value) ? value : 0;

    public bool IsFitMap(IReadOnlyList<int>? list)
    {
        if (list == null)
        {
            return false;
        }
        foreach (int item in list)
        {
            if (item == SelectSector)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The catchable and owned mechas whose chance (in millionths) comes up this time.</summary>
    public List<PFighter> GetFightIconResourceList()
    {
        var result = new List<PFighter>();
        foreach (var fighter in _player.fighters)
        {
            if (fighter.status is not (FightEnum.STATUS_CAN_OWNED or FightEnum.STATUS_OWNED))
            {
                continue;
            }
            var probability = GetRoleData(fighter)?.probability;
            if (probability == null || probability.Count == 0 || (probability.Count >= 2 && !IsFitMap(probability)))
            {
                continue;
            }
            if (_shell.NextRandom() * 1_000_000 < probability[0])
            {
                result.Add(fighter);
            }
        }
        return result;
    }

    public static string GetSpriteNameByType(int type) => type switch
    {
        1 => "minerals",
        2 => "main_icon_7",
        3 => "lvupa_1",
        4 => "lvupa_2",
        _ => string.Empty,
    };

    /// <summary>Property sums of the equipped rune copies; <paramref name="allLevel"/> sums their levels.</summary>
    public float[] GetActiveRuneProper(out int allLevel)
    {
        var values = new float[AbilityType.proper_length];
        allLevel = 0;
        foreach (var rune in _player.runes)
        {
            foreach (byte slot in rune.ownList)
            {
                if (slot == 0)
                {
                    continue;
                }
                var row = _shell.GetRow<SysRuneData>(rune.id);
                if (row == null)
                {
                    continue;
                }
                allLevel += row.level;
                for (int i = 0; i + 1 < row.property.Count; i += 2)
                {
                    int property = (int)row.property[i];
                    if (property >= 0 && property < values.Length)
                    {
                        values[property] += row.property[i + 1];
                    }
                    else
                    {
                        _shell.Log($"GameInfoModel: rune {rune.id} names property {property}, outside 0..36; skipped");
                    }
                }
            }
        }
        return values;
    }

    /// <summary>
    /// Whether the player can pay <paramref name="value"/> of a money type (the first element of a
    /// store row's price). Type 4 is the magic cubes, which the server also takes as a price. An
    /// unknown type or a negative amount is never enough.
    /// </summary>
    public bool IsEnough(int value, int type)
    {
        if (value < 0)
        {
            return false;
        }
        return type switch
        {
            MONEY_TYPE_GOLD => _player.gold >= (uint)value,
            MONEY_TYPE_DIAMOND => _player.diamond >= (uint)value,
            MONEY_TYPE_RUNE => _player.rune >= (uint)value,
            MONEY_TYPE_ACTIVE => _player.magiccube >= value,
            _ => false,
        };
    }

    /// <summary>The award gold of the waves after <paramref name="maxfloor"/> up to <paramref name="currentWave"/>.</summary>
    public static uint CaculateMaxFloorAward(uint maxfloor, uint currentWave)
    {
        uint sum = 0;
        for (uint i = maxfloor + 1; i <= currentWave; i++)
        {
            sum += GetAwardItem(i);
        }
        return sum;
    }

    public static uint GetAwardItem(uint u) => u < 6 ? 10u : u <= 10 ? 15u : u <= 15 ? 20u : 30u;

    public bool IsPass() => _player.myDiffInfo.Count > 0 && _player.myDiffInfo[0].wave >= 25 && _player.myDiffInfo[0].ratio == 0;

    public void SaveArchive()
    {
    }

    public void InitAbilityTime()
    {
    }
}
