/*
 * Creates new player states and holds the shared operations on them: granting, paying, counting
 * achievements, ranking, and sending state to the client. NewPlayer fills the state from the
 * content tables, and PushAll later sends it whole. Rewards pass through Grant and prices through
 * Pay; both report what they touched as Changed flags, which Push turns into the matching
 * messages. The methods that change state edit it in memory and do not save, so the caller must do
 * that. The numeric constants for tasks, achievements and mecha status go to the client as they
 * are, so their values are part of the protocol.
 */
using System.Globalization;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

internal sealed partial class GameModules
{
    private const uint TaskClaimable = 1;
    /// <summary>
    /// The status each task starts with in NewPlayer.
    /// </summary>
    private const uint TaskRunning = 2;
    private const uint TaskTaken = 3;
    /// <summary>
    /// The values do not follow the order of progress: an achievement goes from Running (2) to
    /// Reached (1) to Claimed (3). Compare them for equality, not with greater or less.
    /// </summary>
    private const int AchieveReached = 1;
    private const int AchieveRunning = 2;
    private const int AchieveClaimed = 3;
    private const byte StatusOwned = 4;
    /// <summary>
    /// Given at creation to a mecha with a skin row whose first probability is above 0;
    /// StatusNotOwned is for those with none. Owned treats both alike.
    /// </summary>
    private const byte StatusCanOwn = 3;
    private const byte StatusNotOwned = 2;
    /// <summary>
    /// Number of difficulties, 0 to 6, and so the length of the progress and pass-fighter lists
    /// that are indexed by them.
    /// </summary>
    private const int Difficulties = 7;

    /// <summary>Indexes of the career counters that achievement rows name in their type.</summary>
    private static class Career
    {
        /// <summary>
        /// These numbers are positions in the player's stored Career list and the values of
        /// row.type in the achievements, so changing one would attach old counts and content rows
        /// to the wrong counter.
        /// </summary>
        public const int Battles = 0;
        public const int BestWave = 1;
        public const int Bosses = 2;
        public const int Gold = 3;
        public const int Catches = 4;
        public const int SectorsPassed = 5;
        /// <summary>
        /// Length of a new player's list. It is larger than the highest index named here, so rows
        /// of type 6 or 7 also find a counter, at 0.
        /// </summary>
        public const int Count = 8;
    }

    /// <summary>
    /// The values are separate bits, so that several grants can be joined with | and sent by one
    /// call to Push.
    /// </summary>
    [Flags]
    private enum Changed
    {
        None = 0,
        /// <summary>
        /// Covers gold and cubes alike, since both travel in the same money message.
        /// </summary>
        Money = 1,
        Rune = 2,
        Chips = 4,
        Goods = 8,
        Fighters = 16,
    }

    /// <summary>
    /// Builds the state from options and content, and returns it without saving. Rows are taken in
    /// order of unikey, so the same content gives the same lists in the same order.
    /// </summary>
    private PlayerState NewPlayer(uint id)
    {
        DateTime now = Now();
        var state = new PlayerState
        {
            Id = id,
            Name = "Pilot" + id.ToString(CultureInfo.InvariantCulture),
            RegistTime = now.Ticks,
            Gold = _options.Game.StartGold,
            Magiccube = 10,
            Rune = 200,
            Box1 = 1,
            Box2 = 1,
            ExploreNum = _options.Game.DailyExplores,
            AffixCreateNum = 1,
            AffixRefreshNum = 3,
            Day = DayOf(now),
        };
        foreach (uint sector in _content.OpenSectorIds())
        {
            // isActive false means not yet passed: RankOf counts the active sectors, and ColorsOf
            // takes the first inactive one as current.
            state.Sectors.Add(new PSector { sectorID = sector, isActive = false });
        }
        bool leaderGiven = false;
        foreach (var (mecha, skins) in _content.MechaSkins())
        {
            // Each mecha must have at least one skin row; the first supplies its name, start level
            // and abilities.
            var first = skins[0];
            // Only the first mecha with a start level becomes the starter, so a new player has one
            // owned mecha, in line-up place 1.
            bool starter = !leaderGiven && first.init_level > 0;
            var fighter = new PFighter
            {
                fighterID = mecha,
                skin = first.unikey % 1000,
                name = first.name,
                sortID = first.sort,
                level = starter ? 1u : 0u,
                status = starter ? StatusOwned : skins.Exists(s => s.probability.Count > 0 && s.probability[0] > 0) ? StatusCanOwn : StatusNotOwned,
                fighter_index = starter ? (byte)1 : (byte)0,
            };
            foreach (var skin in skins)
            {
                // Unowned skins are listed as well, because a later grant looks for the skin here
                // and marks it as owned.
                fighter.skinList.Add(new PSkin { fighterID = mecha, skin = skin.unikey % 1000, isOwn = starter && skin == first });
            }
            // Each ability starts at its row's base level ([base, growth per level, maximum]), so a new
            // fighter has the hit points its role gives.
            for (int i = 0; i < first.ability.Count; i++)
            {
                var row = first.ability[i];
                // An empty row or a negative base gives level 0, which OnAbility treats as not yet
                // activated.
                fighter.ability.Add(row.Count > 0 ? (uint)Math.Max(0, row[0]) : 0u);
            }
            leaderGiven |= starter;
            state.Fighters.Add(fighter);
        }
        if (!leaderGiven && state.Fighters.Count > 0)
        {
            // Content without a starter row: the first mecha becomes the starter.
            var fighter = state.Fighters[0];
            fighter.status = StatusOwned;
            fighter.fighter_index = 1;
            fighter.level = 1;
            fighter.skinList[0].isOwn = true;
        }
        // Every player begins with one revive item.
        state.Goods.Add(new PGoods { goodsID = ReviveGoods, num = 1 });
        foreach (var row in _content.Mails.Values.OrderBy(r => r.unikey))
        {
            state.Mails.Add(MailFrom(state, row, now));
        }
        foreach (var row in _content.Tasks.Values.OrderBy(r => r.unikey))
        {
            state.Tasks.Add(new PTask { task_id = row.unikey, status = TaskRunning });
        }
        foreach (var row in _content.Achievements.Values.OrderBy(r => r.unikey))
        {
            // Closed achievements are left out of the list, so the client is not shown them and
            // they cannot be claimed.
            if (row.isOpen)
            {
                state.Achieve.Add(new PKv { key = row.unikey, val = AchieveRunning });
            }
        }
        for (int i = 0; i < Career.Count; i++)
        {
            state.Career.Add(0);
        }
        foreach (var weapon in _content.Weapons.Values.OrderBy(r => r.unikey))
        {
            if (!weapon.isOpen)
            {
                continue;
            }
            // Several rows can share a weapon id, one for each skin; they are gathered into a
            // single handbook entry.
            var entry = state.Handbooks.Find(h => h.id == weapon.id);
            if (entry == null)
            {
                state.Handbooks.Add(entry = new PHandbook { id = weapon.id });
            }
            // Only skin 0 is given at the start. Rows of other skins create the entry if need be,
            // but add no skin to it.
            if (weapon.skin == 0 && !entry.skins.Contains(0))
            {
                entry.skins.Add(0);
            }
        }
        for (int diff = 0; diff < Difficulties; diff++)
        {
            // The position in both lists is the difficulty, so entries must be added in this order
            // and none left out.
            state.Progress.Add(new PDiffProgress());
            state.PassFighters.Add(new PPassFighter { diff = diff });
        }
        _options.Log($"[game] new player {id}");
        return state;
    }

    private PMail MailFrom(PlayerState state, Sortie.Data.Records.SysMailData row, DateTime now)
    {
        var mail = new PMail
        {
            id = state.NextMailId++,
            content = row.desc,
            time = now.Ticks,
            validitytime = now.AddDays(30).Ticks,
        };
        if (row.gold > 0)
        {
            mail.goods.Add(new PGoods { goodsID = GoldGoods, num = row.gold });
        }
        // goods text: "id,count" pairs separated by ';'
        foreach (string pair in row.goods.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = pair.Split(',');
            if (parts.Length == 2 && uint.TryParse(parts[0], CultureInfo.InvariantCulture, out uint goods) && uint.TryParse(parts[1], CultureInfo.InvariantCulture, out uint count) && count > 0)
            {
                mail.goods.Add(new PGoods { goodsID = goods, num = count });
            }
            else
            {
                _options.Log($"[content] mail row {row.unikey}: goods entry \"{pair}\" is not \"id,count\"; skipped");
            }
        }
        return mail;
    }

    /// <summary>
    /// Sends the client a full picture of the state without changing it. A new field that the
    /// client shows from the start needs a message here as well as in its own request.
    /// </summary>
    private void PushAll(PlayerSession session, GameSession game)
    {
        var state = game.State;
        PushSectors(session, state);
        PushMoney(session, state);
        Reply(session, new FighterFighterInfo_S2C_3_1 { info = state.Fighters });
        Reply(session, new FighterChipsInfo_S2C_3_11 { chips = state.Chips });
        Reply(session, new RuneRuneInfo_S2C_4_1 { rune = state.Rune, info = state.Runes });
        Reply(session, new GoodsInfo_S2C_11_1 { list = state.Goods });
        Reply(session, new MailInfo_S2C_10_1 { list = state.Mails });
        PushTasks(session, state);
        Reply(session, new SectorColor_S2C_2_7 { color = ColorsOf(state) });
        PushProgress(session, state);
        Reply(session, SpecialModeData(state));
        Reply(session, new CommentPrank_S2C_9_12 { rankinfo = RankOf(state, 0) });
        Reply(session, new CommentPrankdiff6_S2C_9_14 { rankinfo = RankOf(state, 6) });
        Reply(session, new SupplyInfo_S2C_12_1 { box1Num = state.Box1, box2Num = state.Box2 });
        Reply(session, new CollectExploreNum_S2C_13_3 { exnum = state.ExploreNum });
        PushAffix(session, state);
        PushShare(session, state);
        Reply(session, new StoreBenefit_S2C_7_4 { all = 100 });
        Reply(session, new LoginOpenrank_S2C_1_16 { openrank = true });
        // The gift switch follows the content: it is on when there is at least one gift row.
        Reply(session, new LoginOpengift_S2C_1_17 { opengift = _content.Gifts.Count > 0 });
    }

    /// <summary>
    /// Cubes are in this message as well as in the money message.
    /// </summary>
    private void PushSectors(PlayerSession session, PlayerState state) =>
        Reply(session, new SectorSectorInfo_S2C_2_1
        {
            stamina = state.Stamina,
            magiccube = state.Magiccube,
            total_play = state.TotalPlay,
            info = state.Sectors,
            achieve = state.Achieve,
        });

    private void PushMoney(PlayerSession session, PlayerState state) =>
        Reply(session, new LoginMoneyInfo_S2C_1_11 { gold = state.Gold, magiccube = state.Magiccube });

    /// <summary>
    /// nextTime is the tick at which the day after state.Day begins: day 10 gives 11 × TicksPerDay.
    /// </summary>
    private void PushTasks(PlayerSession session, PlayerState state) =>
        Reply(session, new TaskTaskInfo_S2C_6_1 { nextTime = (state.Day + 1) * TimeSpan.TicksPerDay, list = state.Tasks });

    private void PushProgress(PlayerSession session, PlayerState state) =>
        Reply(session, new SectorMaxfloorInfo_S2C_2_15 { maxfloorInfo = state.Progress, pass_fighter = state.PassFighters });

    private void PushAffix(PlayerSession session, PlayerState state) =>
        Reply(session, new AffixInfo_S2C_14_1 { createNum = state.AffixCreateNum, refreshNum = state.AffixRefreshNum, affix = state.Affix });

    private void PushShare(PlayerSession session, PlayerState state) =>
        Reply(session, new CommentShareInfo_S2C_9_20 { hasShare = state.HasShare, friend = state.Friend, today_rewards = state.TodayRewards, total_rewards = state.TotalRewards });

    /// <summary>
    /// Sends one message for each flag set, and none for None, so callers can pass the result of a
    /// failed action. goods limits the inventory message to the touched stacks; without it the
    /// whole inventory is sent.
    /// </summary>
    private void Push(PlayerSession session, PlayerState state, Changed changed, List<PGoods>? goods = null)
    {
        if (changed.HasFlag(Changed.Money))
        {
            PushMoney(session, state);
        }
        if (changed.HasFlag(Changed.Rune))
        {
            Reply(session, new RuneRuneUpdate_S2C_4_11 { rune = state.Rune });
        }
        if (changed.HasFlag(Changed.Chips))
        {
            Reply(session, new FighterChipsInfo_S2C_3_11 { chips = state.Chips });
        }
        if (changed.HasFlag(Changed.Goods))
        {
            Reply(session, new GoodsUpdate_S2C_11_2 { list = goods ?? state.Goods });
        }
        if (changed.HasFlag(Changed.Fighters))
        {
            Reply(session, new FighterFighterInfo_S2C_3_1 { info = state.Fighters });
        }
    }

    /// <summary>The special-mode data: the leader, its two weapons and the seed of the next battle.</summary>
    private SectorMode5Weaponinfo_S2C_2_14 SpecialModeData(PlayerState state)
    {
        // With no leader or no role the ids become 0, so the client still gets a message of the
        // usual shape.
        var leader = LeaderOf(state);
        var role = leader == null ? null : _content.Role(leader.fighterID, leader.skin);
        return new SectorMode5Weaponinfo_S2C_2_14
        {
            mecha = leader?.fighterID ?? 0,
            weaponID = [role?.default_weapon ?? 0, role?.default_fuweapon ?? 0, (uint)_random.Next(0, 99_999_999)],
        };
    }

    private PColor ColorsOf(PlayerState state)
    {
        // The current sector is the first one not passed; once all are passed it is the last.
        var current = state.Sectors.Find(s => !s.isActive) ?? state.Sectors.LastOrDefault();
        // Colour 1 is used when there is no sector, no content row for it, or a property of 0.
        uint colour = current != null && _content.Sectors.TryGetValue(current.sectorID, out var row) && row.property > 0 ? row.property : 1;
        return new PColor { color = [colour] };
    }

    /// <summary>
    /// Picks the owned mecha with the lowest line-up place above 0, normally place 1, without
    /// relying on the order of the roster. Null when the line-up is empty.
    /// </summary>
    private static PFighter? LeaderOf(PlayerState state)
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

    private PRank RankOf(PlayerState state, int diff)
    {
        // A state with too few progress entries is treated as having no run at this difficulty.
        var progress = state.Progress.Count > diff ? state.Progress[diff] : new PDiffProgress();
        uint passed = 0;
        foreach (var sector in state.Sectors)
        {
            passed += sector.isActive ? 1u : 0u;
        }
        var ranking = Ranking(diff);
        int position = ranking.FindIndex(s => s.Id == state.Id);
        return new PRank
        {
            id = state.Id,
            name = state.Name,
            rankLvl = 1 + passed,
            rankScore = progress.wave,
            diff = diff,
            rank = position < 0 ? 0 : position + 1,
            progress = progress,
        };
    }

    /// <summary>Every known player with a run at <paramref name="diff"/>, best first.</summary>
    private List<PlayerState> Ranking(int diff)
    {
        // Built afresh on each call from the stored players, so it shows current results but gets
        // slower as their number grows.
        var players = new List<PlayerState>();
        foreach (uint id in _store.AllPlayerIds())
        {
            var state = Known(id);
            if (state == null)
            {
                continue;
            }
            // The length test also protects the comparison below, which indexes Progress with diff
            // without looking.
            if (state.Progress.Count > diff && state.Progress[diff].wave > 0)
            {
                players.Add(state);
            }
        }
        // The higher wave comes first, then the lower diff value, then the lower player id. Ids
        // decide the last ties because List.Sort is not stable and could otherwise order equal
        // players differently from call to call.
        players.Sort((a, b) =>
        {
            var pa = a.Progress[diff];
            var pb = b.Progress[diff];
            int byWave = pb.wave.CompareTo(pa.wave);
            return byWave != 0 ? byWave : byWave == 0 && pa.diff != pb.diff ? pa.diff.CompareTo(pb.diff) : a.Id.CompareTo(b.Id);
        });
        return players;
    }

    /// <summary>
    /// Goods ids with a meaning in code. GrantOne credits gold, cubes, rune currency and chips to
    /// counters on the state, so those do not become inventory stacks.
    /// </summary>
    private const uint GoldGoods = 10000;
    private const uint DiamondGoods = 10001;
    private const uint RuneGoods = 10003;
    private const uint CubeGoods = 10004;
    private const uint ReviveGoods = 10008;
    private const uint ChipsGoods = 10013;
    private const uint NothingGoods = 10014;

    /// <summary>Grants goods id/count pairs; currencies go to their counters, mecha and skin goods to the roster.</summary>
    private Changed Grant(PlayerState state, IReadOnlyList<uint> pairs, List<PGoods> changedGoods)
    {
        var changed = Changed.None;
        // pairs is a flat list, id then count; a lone id at the end is ignored. [10000, 500,
        // 10013, 20] adds 500 gold and 20 chips and returns Money and Chips together.
        for (int i = 0; i + 1 < pairs.Count; i += 2)
        {
            changed |= GrantOne(state, pairs[i], pairs[i + 1], changedGoods);
        }
        return changed;
    }

    private Changed GrantOne(PlayerState state, uint goodsId, uint count, List<PGoods> changedGoods)
    {
        switch (goodsId)
        {
            case GoldGoods:
                state.Gold = Add(state.Gold, count);
                return Changed.Money;
            case CubeGoods:
                // Cubes are kept as a signed int, unlike the other currencies, so the sum is made
                // in long and held at int.MaxValue.
                state.Magiccube = (int)Math.Min(int.MaxValue, (long)state.Magiccube + count);
                return Changed.Money;
            case RuneGoods:
                state.Rune = Add(state.Rune, count);
                return Changed.Rune;
            case ChipsGoods:
                state.Chips = Add(state.Chips, count);
                return Changed.Chips;
            case NothingGoods:
                // This id is a valid award that gives nothing, so it must not reach the inventory
                // code below.
                return Changed.None;
        }
        if (_content.Goods.TryGetValue(goodsId, out var row) && row.type is 3 or 5)
        {
            // Goods of type 3 are mechas, with the id offset by 30000: 30012 is mecha 12. Type 5
            // are skins, where the first value of other is mecha × 10 + skin: 123 is skin 3 of
            // mecha 12.
            uint fighterId = row.type == 3 ? goodsId - 30000 : (row.other.Count > 0 ? row.other[0] / 10 : 0);
            var fighter = state.Fighters.Find(f => f.fighterID == fighterId);
            PSkin? skin = fighter == null ? null : row.type == 3 ? fighter.skinList.FirstOrDefault() : fighter.skinList.Find(s => s.skin == row.other[0] % 10);
            if (fighter != null && skin != null)
            {
                // Wearing the skin and the start at level 1 apply only when the mecha is new to
                // the player; one already owned keeps its level and worn skin and just gains the
                // skin. count plays no part here.
                if (fighter.status != StatusOwned)
                {
                    fighter.status = StatusOwned;
                    fighter.skin = skin.skin;
                    fighter.level = Math.Max(fighter.level, 1);
                }
                skin.isOwn = true;
                return Changed.Fighters;
            }
        }
        // Plain goods end here, and so do mecha or skin goods with no match in the roster, which
        // are kept as a stack.
        var stack = state.Goods.Find(g => g.goodsID == goodsId);
        if (stack == null)
        {
            state.Goods.Add(stack = new PGoods { goodsID = goodsId });
        }
        stack.num = Add(stack.num, count);
        // A stack granted twice in one award is listed once; the list holds the stack itself, so
        // it shows the final number.
        if (!changedGoods.Contains(stack))
        {
            changedGoods.Add(stack);
        }
        return Changed.Goods;
    }

    /// <summary>
    /// Adds without wrapping: 4294967290 + 10 gives 4294967295. The sum is made in ulong, which two
    /// uint values cannot overflow.
    /// </summary>
    private static uint Add(uint a, uint b) => (uint)Math.Min(uint.MaxValue, (ulong)a + b);

    /// <summary>Takes one of a goods stack; the stack goes when it is empty (then 11_3 tells the client).</summary>
    private void TakeGoods(PlayerSession session, PlayerState state, uint goodsId, uint count)
    {
        var stack = state.Goods.Find(g => g.goodsID == goodsId);
        if (stack == null)
        {
            return;
        }
        // Takes no more than is there: 5 from a stack of 3 leaves 0, where a plain unsigned
        // subtraction would wrap. The caller gets no sign of the shortfall, so it should ask
        // GoodsCount first.
        stack.num -= Math.Min(stack.num, count);
        if (stack.num == 0)
        {
            // Empty stacks are not kept, so having none of an item means having no entry. The
            // client is told here, and the caller need not use Push for this stack.
            state.Goods.Remove(stack);
            Reply(session, new GoodsDelete_S2C_11_3 { list = [goodsId] });
        }
        else
        {
            Reply(session, new GoodsUpdate_S2C_11_2 { list = [stack] });
        }
    }

    private static uint GoodsCount(PlayerState state, uint goodsId) => state.Goods.Find(g => g.goodsID == goodsId)?.num ?? 0;

    /// <summary>Pays an amount of a money type (1 gold, 3 rune currency, 4 cubes); false when it is not there.</summary>
    private static bool Pay(PlayerState state, int moneyType, int amount, out Changed changed)
    {
        // Set first so that each refusal reports None.
        changed = Changed.None;
        // A negative price is refused, because subtracting it would add money or, as uint, become
        // a huge amount.
        if (amount < 0)
        {
            return false;
        }
        // Each case holds only if the balance covers the amount, so too little money and an
        // unknown type both fall to default with nothing taken. An exact balance is enough, and a
        // price of 0 succeeds.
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

    private void UpdateAchievements(PlayerState state)
    {
        foreach (var achieve in state.Achieve)
        {
            // Only running achievements are looked at, so reached and claimed ones do not go back.
            // row.type picks the career counter and is checked against the list's length before it
            // is used as an index.
            if (achieve.val == AchieveRunning && _content.Achievements.TryGetValue(achieve.key, out var row)
                && row.type < state.Career.Count && state.Career[(int)row.type] >= row.value)
            {
                achieve.val = AchieveReached;
            }
        }
    }

    /// <summary>
    /// Adds up the points of claimed achievements only; one that is reached but not collected adds
    /// nothing yet. Rows no longer in the content are passed over.
    /// </summary>
    private uint AchievePoints(PlayerState state)
    {
        uint points = 0;
        foreach (var achieve in state.Achieve)
        {
            if (achieve.val == AchieveClaimed && _content.Achievements.TryGetValue(achieve.key, out var row))
            {
                points += row.point;
            }
        }
        return points;
    }

    /// <summary>
    /// Overwrites the counter and does not add to it, so the caller passes the new total. A list
    /// that is too short is filled with zeros first: with 5 counters, index 7 adds three before
    /// writing.
    /// </summary>
    private void SetCareer(PlayerState state, int index, uint value)
    {
        while (state.Career.Count <= index)
        {
            state.Career.Add(0);
        }
        state.Career[index] = value;
    }
}
