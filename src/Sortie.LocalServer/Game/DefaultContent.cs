using Sortie.Data.Records;

namespace Sortie.LocalServer.Game;

/// <summary>
/// The built-in rows the server falls back on while the content set has no table of a kind: five
/// sectors from 21, three mechas with eight ability rows each and the ability prices, the currencies and revive goods, three runes, four store rows, a few
/// achievements, a week of sign-in rewards, explore and gift rewards, tasks, modifiers, a welcome mail,
/// three weapons and two paints of the first.
/// </summary>
internal static class DefaultContent
{
    public static ServerContent Create()
    {
        var content = new ServerContent();
        for (uint id = 21; id <= 25; id++)
        {
            content.Sectors[id] = new SysSectorData { unikey = id, id = id, name = "Sector" + id, isOpen = true, next = id < 25 ? id + 1 : 0 };
        }
        AddRole(content, 1, 1, element: 1, probability: 0, collect: 10, initial: true);
        AddRole(content, 1, 2, element: 2, probability: 300000, collect: 15, initial: false);
        AddRole(content, 2, 1, element: 3, probability: 200000, collect: 12, initial: false, rows: WideSkillRows());
        AddRole(content, 3, 1, element: 4, probability: 100000, collect: 20, initial: false);
        AddAbilities(content);

        AddGoods(content, 10000, 1);
        AddGoods(content, 10001, 1);
        AddGoods(content, 10003, 1);
        AddGoods(content, 10004, 1);
        AddGoods(content, 10008, 6);
        AddGoods(content, 10013, 1);
        AddGoods(content, 10014, 6);
        foreach (var row in content.Roles.Values)
        {
            uint fighter = row.unikey / 1000, skin = row.unikey % 1000;
            if (!content.Goods.ContainsKey(30000 + fighter))
            {
                AddGoods(content, 30000 + fighter, 3, fighter * 10 + skin);
            }
            AddGoods(content, 31000 + fighter * 10 + skin, 5, fighter * 10 + skin);
        }

        content.Runes[1] = new SysRuneData { unikey = 1, id = 1, name = "Rune1", level = 1, type = 1, property = [0, 50], price = 100, sell = 30 };
        content.Runes[2] = new SysRuneData { unikey = 2, id = 2, name = "Rune2", level = 2, type = 2, property = [7, 0.05f], price = 250, sell = 80 };
        content.Runes[3] = new SysRuneData { unikey = 3, id = 3, name = "Rune3", level = 3, type = 3, property = [21, 0.03f], price = 500, sell = 150 };

        // price = [money type, amount]; value = [goods id, count].
        content.Store[1] = new SysStoreData { unikey = 1, id = 1, type = 1, goods = 10008, price = [1, 200], isOpen = true, can_repeat = true, value = [10008, 1] };
        content.Store[2] = new SysStoreData { unikey = 2, id = 2, type = 1, goods = 10004, price = [1, 500], isOpen = true, can_repeat = true, value = [10004, 10] };
        content.Store[3] = new SysStoreData { unikey = 3, id = 3, type = 1, goods = 10000, price = [4, 10], isOpen = true, can_repeat = true, value = [10000, 1000] };
        content.Store[11] = new SysStoreData { unikey = 11, id = 11, type = 2, price = [3, 300], isOpen = true, can_repeat = false, value = [31012, 1] };

        // type = index into the career counters (CareerIndex).
        content.Achievements[1] = new SysAchievementData { unikey = 1, id = 1, isOpen = true, type = 0, tab = 1, value = 1, award = [10000, 100], point = 10 };
        content.Achievements[2] = new SysAchievementData { unikey = 2, id = 2, isOpen = true, type = 1, tab = 1, value = 10, award = [10004, 5], point = 10 };
        content.Achievements[3] = new SysAchievementData { unikey = 3, id = 3, isOpen = true, type = 5, tab = 2, value = 1, award = [10000, 300], point = 20 };
        for (uint day = 0; day < 7; day++)
        {
            content.Signin[1000 + day] = new SysSigninData { unikey = 1000 + day, id = 1000 + day, goods = [10000, 100 * (day + 1)] };
        }
        content.Explore[1] = new SysExploreData { unikey = 1, id = 1, award = [10000, 50] };
        content.Explore[2] = new SysExploreData { unikey = 2, id = 2, award = [10004, 2] };
        content.Explore[3] = new SysExploreData { unikey = 3, id = 3, award = [10014, 1] };
        content.Gifts[1] = new SysGiftData { unikey = 1, id = 1, content = "WELCOME", award = [10000, 500] };
        content.Tasks[1] = new SysTaskData { unikey = 1, id = 1, type = 0, value = 3, award = [10000, 100] };
        content.Tasks[2] = new SysTaskData { unikey = 2, id = 2, type = 1, value = 10, award = [10004, 3] };
        for (uint id = 1; id <= 4; id++)
        {
            content.Affixes[id] = new SysAffixData { unikey = id, id = id, isOpen = true, type = id, diff = [0, 1, 2, 3, 4, 5, 6], reward = 5 * id };
        }
        content.Mails[1] = new SysMailData
        {
            unikey = 1, id = 1, gold = 200, goods = "10008,1",
            desc = "{\"zh\":{\"title\":\"欢迎\",\"content\":\"欢迎来到前线。\"},\"tw\":{\"title\":\"歡迎\",\"content\":\"歡迎來到前線。\"},\"en\":{\"title\":\"Welcome\",\"content\":\"Welcome to the front line.\"}}",
        };
        for (uint id = 101; id <= 103; id++)
        {
            content.Weapons[id * 1000] = new SysWeaponData { unikey = id * 1000, id = id, skin = 0, name = "Weapon" + id, isOpen = true };
            content.Weapons[id * 1000 + 1] = new SysWeaponData { unikey = id * 1000 + 1, id = id, skin = 1, name = "Weapon" + id + "b", isOpen = true };
        }
        content.Weapons[101002] = new SysWeaponData { unikey = 101002, id = 101, skin = 2, name = "Weapon101c", isOpen = true };
        // Weapon-skin goods: other = [weapon id, skin]; the gift code grants one paint twice (the second grants nothing).
        AddGoods(content, 32011, 7, 101, 1);
        AddGoods(content, 32012, 7, 101, 2);
        content.Gifts[2] = new SysGiftData { unikey = 2, id = 2, content = "PAINT", award = [32012, 1, 32011, 1, 32011, 1] };
        return content;
    }

    /// <summary>
    /// Ability rows by display index: [1, growth per mecha level, maximum level] for the six levelled
    /// abilities, [0, 0, 0] for the activation (6) and the last (7).
    /// </summary>
    public static List<List<int>> AbilityRows() =>
        [[1, 3, 16], [1, 3, 15], [1, 1, 6], [1, 1, 8], [1, 2, 10], [1, 3, 15], [0, 0, 0], [0, 0, 0]];

    /// <summary>Mecha 2's rows: as <see cref="AbilityRows"/> with a skill maximum of 8 (above its bar scale of 6).</summary>
    public static List<List<int>> WideSkillRows() =>
        [[1, 3, 16], [1, 3, 15], [1, 1, 8], [1, 1, 8], [1, 2, 10], [1, 3, 15], [0, 0, 0], [0, 0, 0]];

    private static void AddRole(ServerContent content, uint id, uint skin, uint element, int probability, uint collect, bool initial, List<List<int>>? rows = null)
    {
        content.Roles[id * 1000 + skin] = new SysRoleData
        {
            unikey = id * 1000 + skin, id = id, skinID = skin, name = "Mecha" + id, isOpen = true, property = element,
            ability = rows ?? AbilityRows(),
            collect_value = collect, probability = probability > 0 ? [probability] : [],
            init_level = initial ? 1u : 0u, default_weapon = 101, default_fuweapon = 102, default_skin = skin,
        };
    }

    /// <summary>
    /// Prices of the next level by kind × 1000 + level: gold 100 × (level + 1), from level 8 also
    /// level − 6 chips, none at level 16 (the highest maximum); the activation kind 2 at levels 0 and 1.
    /// </summary>
    private static void AddAbilities(ServerContent content)
    {
        foreach (uint kind in new uint[] { 0, 1, 3, 4, 5, 6 })
        {
            for (uint level = 0; level <= 16; level++)
            {
                List<uint> price = level == 16 ? [] : level >= 8 ? [10000, 100 * (level + 1), 10013, level - 6] : [10000, 100 * (level + 1)];
                content.Abilities[kind * 1000 + level] = new SysAbilityData { unikey = kind * 1000 + level, id = kind, price = price, value = level };
            }
        }
        content.Abilities[2000] = new SysAbilityData { unikey = 2000, id = 2, price = [10013, 50], value = 0 };
        content.Abilities[2001] = new SysAbilityData { unikey = 2001, id = 2, price = [], value = 1 };
    }

    private static void AddGoods(ServerContent content, uint id, uint type, params uint[] other) =>
        content.Goods[id] = new SysGoodsData { unikey = id, id = id, name = "Goods" + id, type = type, other = [.. other] };
}
