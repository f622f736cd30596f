namespace Sortie.ContentTool.Tests.Reach;

/// <summary>The walk and its faults on a small set of tables: one sector with one enemy, a barrage boss that leaves talents (two of them by id) and a boss wave with transports and timed meteorites, one ownable role, one dropped weapon.</summary>
public class ReachWalkTests
{
    private const string Good = """
        { "SysSectorData": [ { "unikey": 12, "id": 12, "isOpen": true, "pos": 2 } ],
          "SysSceneData": [ { "unikey": 1201, "id": 1201, "sectorID": 12, "boss": [[3910]], "boss_wave": [50, 19, 30] } ],
          "SysRoundData": [ { "unikey": 10000, "biground": 10000, "baseMonster": [0] } ],
          "SysWaveData": [ { "unikey": 10, "id": 10, "eventType": "create_array", "groupID": 0 }, { "unikey": 50, "id": 50, "eventType": "create_boss", "groupID": 50 },
                          { "unikey": 30, "id": 30, "eventType": "create_transport", "groupID": 19 }, { "unikey": 31, "id": 31, "eventType": "create_meteorolite", "groupID": 30 } ],
          "SysArrayData": [ { "unikey": 1, "id": 1, "type": 0, "monsterid": [[0, 1]] } ],
          "SysMonstertypeData": [ { "unikey": 1, "id": 1, "sectorID": 12, "typeID": 1, "monsterList": [[10000, 3903]] },
                                 { "unikey": 2, "id": 2, "sectorID": 12, "typeID": 41, "monsterList": [[10000, 2405]] } ],
          "SysMonsterData": [ { "unikey": 3903, "id": 3903, "type": 1, "shoot_points": [39101], "ai": [0] },
                              { "unikey": 3910, "id": 3910, "type": 10, "ai": [17], "ai_param": [["100,39201"]], "dead_action": 4, "drop_info": [4, 10] },
                              { "unikey": 9991, "id": 9991, "type": 13, "born_buff": [39403] }, { "unikey": 2405, "id": 2405, "type": 2, "born_buff": [39402] },
                              { "unikey": 99, "id": 99, "type": 1, "ai": [18], "ai_param": [["1", "10"]] } ],
          "SysShootpointData": [ { "unikey": 39101, "id": 39101, "bullet_id": 39001 }, { "unikey": 39102, "id": 39102, "bullet_id": 39002 },
                                 { "unikey": 52116, "id": 52116, "bullet_id": 52010 } ],
          "SysBulletData": [ { "unikey": 39001, "id": 39001, "type": 4, "ai_type": [1], "ai_data": [[0, 0]] },
                             { "unikey": 39002, "id": 39002, "type": 10, "buff": [10000, 10102] },
                             { "unikey": 52010, "id": 52010, "type": 13, "ai_type": [4], "ai_data": [[1]] } ],
          "SysBarrageskillData": [ { "unikey": 39201, "id": 39201, "skill_list": [39301] } ],
          "SysSkillData": [ { "unikey": 39301, "id": 39301, "sub_type": 8, "data": ["39102", "8", "4"] }, { "unikey": 52301, "id": 52301, "sub_type": 10, "data": ["6"] } ],
          "SysBuffData": [ { "unikey": 10102, "id": 10102, "type": 1 }, { "unikey": 39402, "id": 39402, "type": 14 }, { "unikey": 39403, "id": 39403, "type": 15 } ],
          "SysMonsterdropData": [ { "unikey": 4, "id": 4, "type": 2, "info1": [2, 10000] }, { "unikey": 10, "id": 10, "type": 1, "info1": [2353, 10000, 2355, 10000] } ],
          "SysDropData": [ { "unikey": 2311, "id": 2311, "type": 10 }, { "unikey": 2331, "id": 2331, "type": 10 }, { "unikey": 2340, "id": 2340, "type": 10 },
                          { "unikey": 2353, "id": 2353, "type": 10, "value": [2353] }, { "unikey": 2355, "id": 2355, "type": 10, "value": [2355] } ],
          "SysTalentData": [ { "unikey": 2311, "id": 2311, "type": 1, "mode": [0, 1], "value": [5, 1] },
                             { "unikey": 2331, "id": 2331, "type": 1, "mode": [0], "condition": 2311, "value": [4, 1] },
                             { "unikey": 2340, "id": 2340, "type": 1, "mode": [2], "value": [5, 2] },
                             { "unikey": 2353, "id": 2353, "type": 1, "mode": [], "value": [5, 13] }, { "unikey": 2355, "id": 2355, "type": 1, "mode": [], "value": [5, 15] } ],
          "SysRoleData": [ { "unikey": 4000, "id": 4, "isOpen": true, "skill": [52301] }, { "unikey": 203000, "id": 203, "skinID": 0 } ],
          "SysWeaponData": [ { "unikey": 10005000, "id": 10005, "isOpen": true, "drop": 1, "shootpoint": [52116] } ] }
        """;

    private static readonly string[] Tables =
    [
        "SysSceneData", "SysSectorData", "SysRoundData", "SysWaveData", "SysArrayData", "SysMonstertypeData", "SysMonsterData",
        "SysShootpointData", "SysBulletData", "SysBarrageData", "SysSkillData", "SysBarrageskillData", "SysBuffData",
        "SysMonsterdropData", "SysDropData", "SysTalentData", "SysRoleData", "SysWeaponData",
    ];

    /// <summary>The fixture's classes: bullet kind 11 is the player's and stands for a weapon built elsewhere.</summary>
    private static readonly IReadOnlyDictionary<string, HashSet<int>> Registered = new Dictionary<string, HashSet<int>>
    {
        ["bullet kind"] = [4, 10, 11, 13],
        ["bullet control"] = [1, 4],
        ["skill kind"] = [8, 10],
        ["buff type"] = [1, 14, 15],
        ["enemy control"] = [0, 17, 18],
        ["talent kind"] = [4, 5],
        ["at-once talent"] = [1, 2, 13, 15],
    };

    private static readonly HashSet<(string, int)> Elsewhere = [("bullet kind", 11)];

    private static List<string> Faults(string tables, params (string, int)[] withoutACaller)
    {
        using var dir = new TempDir();
        using var doc = System.Text.Json.JsonDocument.Parse(tables);
        foreach (var name in Tables)
            dir.Write(name + ".json", doc.RootElement.TryGetProperty(name, out var rows) ? rows.GetRawText() : "[]");
        return ReachTests.Faults(new ReachWalk(dir.Path).Walk(), Registered, withoutACaller, Elsewhere);
    }

    [Fact]
    public void Tables_that_reach_every_kind_on_its_side_pass() => Assert.Empty(Faults(Good));

    public static TheoryData<string, string, string> Cut => new()
    {
        // the menu lists open sectors only
        { "\"isOpen\": true, \"pos\": 2", "\"isOpen\": false, \"pos\": 2", "bullet kind 4: no row a player reaches uses it" },
        // a formation draws the monster types of its own sector (or of none)
        { "\"sectorID\": 12, \"typeID\": 1", "\"sectorID\": 13, \"typeID\": 1", "enemy control 0: no row a player reaches uses it" },
        // a barrage boss fires only the steps of its phases
        { "[[\"100,39201\"]]", "[[\"100\"]]", "buff type 1: no row a player reaches uses it" },
        // the core is left behind only by a boss that dies with action 4
        { "\"dead_action\": 4", "\"dead_action\": 2", "enemy control 18: no row a player reaches uses it" },
        // a role nobody can own carries nothing into a battle
        { "\"id\": 4, \"isOpen\": true", "\"id\": 4, \"isOpen\": false", "skill kind 10: no row a player reaches uses it" },
        // only weapons the battle drops, or a role carries, are flown
        { "\"drop\": 1", "\"drop\": 0", "bullet kind 13: no row a player reaches uses it" },
        // talents are offered only by a reached enemy's talent drop
        { "\"dead_action\": 4, \"drop_info\": [4, 10]", "\"dead_action\": 4, \"drop_info\": [10]", "at-once talent 1: no row a player reaches uses it" },
        // a drop row by kind offers talents with its entry 2 only (1 is a weapon)
        { "\"info1\": [2, 10000]", "\"info1\": [1, 10000]", "at-once talent 1: no row a player reaches uses it" },
        // a talent that no difficulty lists is never offered
        { "\"mode\": [0, 1], \"value\": [5, 1]", "\"mode\": [], \"value\": [5, 1]", "at-once talent 1: no row a player reaches uses it" },
        // a talent whose learning does nothing
        { "\"type\": 1, \"mode\": [0, 1]", "\"type\": 4, \"mode\": [0, 1]", "at-once talent 1: no row a player reaches uses it" },
        // a talent whose condition is never offered is never offered either
        { "\"condition\": 2311", "\"condition\": 2399", "talent kind 4: no row a player reaches uses it" },
        { "\"mode\": [0, 1], \"value\": [5, 1]", "\"mode\": [], \"value\": [5, 1]", "talent kind 4: no row a player reaches uses it" },
        // a bullet control that nothing reached names
        { "\"ai_type\": [1], \"ai_data\": [[0, 0]]", "\"ai_data\": [[0, 0]]", "bullet control 1: no row a player reaches uses it" },
        // a transport chapter sends the carriers; one that no battle plays sends none
        { "\"boss_wave\": [50, 19, 30]", "\"boss_wave\": [50, 30]", "buff type 15: no row a player reaches uses it" },
        // a timed-meteorite chapter draws the meteorite types of its own sector
        { "\"sectorID\": 12, \"typeID\": 41", "\"sectorID\": 13, \"typeID\": 41", "buff type 14: no row a player reaches uses it" },
        { "\"boss_wave\": [50, 19, 30]", "\"boss_wave\": [50, 19]", "buff type 14: no row a player reaches uses it" },
        // talents a drop row names by id are offered though no difficulty draws them
        { "\"drop_info\": [4, 10]", "\"drop_info\": [4]", "at-once talent 13: no row a player reaches uses it" },
    };

    [Theory]
    [MemberData(nameof(Cut))]
    public void A_kind_no_reachable_row_uses_is_named(string from, string to, string expected)
    {
        Assert.Contains(from, Good);
        var faults = Faults(Good.Replace(from, to, StringComparison.Ordinal));
        Assert.Contains(expected, faults);
    }

    public static TheoryData<string, string> IdleTalent => new()
    {
        // a transport talent where no battle sends transports
        { "\"boss_wave\": [50, 30]", "at-once talent 13 changes the \"create_transport\" chapters, which no battle a player reaches plays" },
        // a meteorite talent where no battle has a timed meteorite fall
        { "\"boss_wave\": [50, 19]", "at-once talent 15 changes the \"create_meteorolite\" chapters, which no battle a player reaches plays" },
    };

    [Theory]
    [MemberData(nameof(IdleTalent))]
    public void A_talent_offered_where_no_battle_plays_the_chapters_it_changes_is_named(string bossWave, string expected)
    {
        var faults = Faults(Good.Replace("\"boss_wave\": [50, 19, 30]", bossWave, StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith(expected, StringComparison.Ordinal) && f.Contains("→ talent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_role_whose_passive_learns_a_talent_offers_the_pool_without_a_drop()
    {
        const string noDrop = "\"dead_action\": 4, \"drop_info\": [4, 10]", role = "\"isOpen\": true, \"skill\": [52301]";
        Assert.Contains(noDrop, Good);
        Assert.Contains(role, Good);
        var tables = Good.Replace(noDrop, "\"dead_action\": 4, \"drop_info\": [10]", StringComparison.Ordinal);
        Assert.Contains("at-once talent 1: no row a player reaches uses it", Faults(tables));
        Assert.Empty(Faults(tables.Replace(role, role + ", \"passive_skill_value\": [5]", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_weapon_flown_by_the_wingman_a_talent_calls_is_reached()
    {
        // no weapon drop: the weapon is flown only by the wingman (role 203) of talent 2340
        const string wingman = "\"id\": 203, \"skinID\": 0";
        Assert.Contains(wingman, Good);
        var noDrop = Good.Replace("\"drop\": 1", "\"drop\": 0", StringComparison.Ordinal)
            .Replace(wingman, wingman + ", \"default_fuweapon\": 10005", StringComparison.Ordinal);
        Assert.DoesNotContain("bullet kind 13: no row a player reaches uses it", Faults(noDrop));
        Assert.Contains("bullet kind 13: no row a player reaches uses it",
            Faults(noDrop.Replace("\"mode\": [2], \"value\": [5, 2]", "\"mode\": [], \"value\": [5, 2]", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string, string> WrongSide => new()
    {
        // a player's piercing shot fired by an enemy
        { "\"id\": 39001, \"type\": 4", "\"id\": 39001, \"type\": 11", "bullet kind 11 belongs to the player side but is met on the other" },
        // an enemy's aimed dart fired by a player's weapon
        { "\"id\": 52010, \"type\": 13", "\"id\": 52010, \"type\": 4", "bullet kind 4 belongs to the enemy side but is met on the other" },
    };

    [Theory]
    [MemberData(nameof(WrongSide))]
    public void A_kind_met_on_the_wrong_side_is_named_with_its_road(string from, string to, string expected)
    {
        Assert.Contains(from, Good);
        var faults = Faults(Good.Replace(from, to, StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith(expected, StringComparison.Ordinal) && f.Contains("→ bullet", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hit_list_clearing_met_only_on_enemy_shots_is_named()
    {
        // on an enemy shot the control clears a list that nothing fills: a player never sees it work
        var enemyOnly = Good.Replace("\"type\": 13, \"ai_type\": [4], \"ai_data\": [[1]]", "\"type\": 13", StringComparison.Ordinal)
            .Replace("\"ai_type\": [1], \"ai_data\": [[0, 0]]", "\"ai_type\": [1, 4], \"ai_data\": [[0, 0], [1]]", StringComparison.Ordinal);
        Assert.Contains(Faults(enemyOnly), f => f.StartsWith("bullet control 4 only shows on the player side's shots", StringComparison.Ordinal) && f.Contains("→ bullet 39001", StringComparison.Ordinal));
        // met on both sides, it shows where the player's shot carries it
        var both = Good.Replace("\"ai_type\": [1], \"ai_data\": [[0, 0]]", "\"ai_type\": [1, 4], \"ai_data\": [[0, 0], [1]]", StringComparison.Ordinal);
        Assert.NotEqual(Good, both);
        Assert.Empty(Faults(both));
    }

    [Fact]
    public void A_kind_without_a_class_that_a_row_uses_is_named() =>
        Assert.Contains(Faults(Good.Replace("\"type\": 10, \"buff\"", "\"type\": 14, \"buff\"", StringComparison.Ordinal)),
            f => f.StartsWith("bullet kind 14 has no class", StringComparison.Ordinal));

    [Fact]
    public void An_excused_kind_that_is_met_after_all_is_named()
    {
        Assert.Contains(Faults(Good, ("buff type", 1)), f => f.StartsWith("buff type 1 is met after all", StringComparison.Ordinal));
        // and an excused kind that stays unmet is no fault
        Assert.Empty(Faults(Good.Replace("\"buff\": [10000, 10102]", "\"buff\": []", StringComparison.Ordinal), ("buff type", 1)));
    }
}
