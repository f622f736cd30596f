using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

/// <summary>Codes, goods ids and small rules every game module uses.</summary>
internal static class GameConstants
{
    public const uint TaskClaimable = 1;
    public const uint TaskRunning = 2;
    public const uint TaskTaken = 3;
    public const int AchieveReached = 1;
    public const int AchieveRunning = 2;
    public const int AchieveClaimed = 3;
    public const byte StatusOwned = 4;
    public const byte StatusCanOwn = 3;
    public const byte StatusNotOwned = 2;
    public const int Difficulties = 7;
    public const int MaxNameLength = 16;

    /// <summary>The ability order: display index → ability kind. Fighters store their levels, and role rows their ability rows, in it.</summary>
    public static readonly int[] AbilityDisplayOrder = [0, 1, 4, 5, 6, 3, 2, 7];

    public const byte StatusNotActive = 1;

    /// <summary>
    /// A new fighter's levels by display index: hit points 10 and shield 1 (the battle's hit points
    /// of a new mecha), every other ability 0; a level never starts above its row's maximum.
    /// </summary>
    public static readonly uint[] StartAbilityLevels = [10, 1];

    public const uint GoldGoods = 10000;
    public const uint DiamondGoods = 10001;
    public const uint RuneGoods = 10003;
    public const uint CubeGoods = 10004;
    public const uint ReviveGoods = 10008;
    public const uint ChipsGoods = 10013;
    public const uint NothingGoods = 10014;
    public const uint WeaponSkinGoods = 7;

    /// <summary>Indexes of the career counters that achievement rows name in their type.</summary>
    public static class Career
    {
        public const int Battles = 0;
        public const int BestWave = 1;
        public const int Bosses = 2;
        public const int Gold = 3;
        public const int Catches = 4;
        public const int SectorsPassed = 5;
        public const int Count = 8;
    }

    /// <summary>What a request changed, so that the matching pushes follow its reply.</summary>
    [Flags]
    public enum Changed
    {
        None = 0,
        Money = 1,
        Rune = 2,
        Chips = 4,
        Goods = 8,
        Fighters = 16,
        /// <summary>Weapon skins were unlocked: each waiting in <see cref="PlayerState.NewWeaponSkins"/> is pushed as 2_20.</summary>
        Handbook = 32,
    }

    public static uint Add(uint a, uint b) => (uint)Math.Min(uint.MaxValue, (ulong)a + b);

    public static long DayOf(DateTime time) => time.Ticks / TimeSpan.TicksPerDay;

    public static string CheckText(string text, int maxLength)
    {
        string trimmed = text.Trim();
        if (trimmed.Length == 0 || trimmed.Length > maxLength)
        {
            return string.Empty;
        }
        foreach (char c in trimmed)
        {
            if (char.IsControl(c))
            {
                return string.Empty;
            }
        }
        return trimmed;
    }

    public static uint GoodsCount(PlayerState state, uint goodsId) => state.Goods.Find(g => g.goodsID == goodsId)?.num ?? 0;

    /// <summary>Pays an amount of a money type (1 gold, 3 rune currency, 4 cubes); false when it is not there.</summary>
    public static bool Pay(PlayerState state, int moneyType, int amount, out Changed changed)
    {
        changed = Changed.None;
        if (amount < 0)
        {
            return false;
        }
        switch (moneyType)
        {
            case 1 when state.Gold >= (uint)amount:
                state.Gold -= (uint)amount;
                changed = Changed.Money;
                return true;
            case 3 when state.Rune >= (uint)amount:
                state.Rune -= (uint)amount;
                changed = Changed.Rune;
                return true;
            case 4 when state.Magiccube >= amount:
                state.Magiccube -= amount;
                changed = Changed.Money;
                return true;
            default:
                return false;
        }
    }

    public static PFighter? LeaderOf(PlayerState state)
    {
        PFighter? leader = null;
        foreach (var fighter in state.Fighters)
        {
            if (fighter.status == StatusOwned && fighter.fighter_index > 0 && (leader == null || fighter.fighter_index < leader.fighter_index))
            {
                leader = fighter;
            }
        }
        return leader;
    }

    public static void SetCareer(PlayerState state, int index, uint value)
    {
        while (state.Career.Count <= index)
        {
            state.Career.Add(0);
        }
        state.Career[index] = value;
    }

    /// <summary>The lowest difficulty not yet passed: the one modifiers are made for.</summary>
    public static uint CurrentChallenge(PlayerState state)
    {
        for (int diff = 0; diff < state.Progress.Count; diff++)
        {
            if (state.Progress[diff].wave < ServerContent.PassWave)
            {
                return (uint)diff;
            }
        }
        return (uint)Math.Max(0, state.Progress.Count - 1);
    }

    public static PRune? RuneOf(GameSession game, uint id) => game.State.Runes.Find(r => r.id == id);
}
