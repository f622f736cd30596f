/*
 * Builds the messages that bring a client up to date with its player's state. All sends the full
 * set of parts one after another, while Updates sends just the parts named by the flags that a
 * change produced, such as those returned by Rewards or passed on by RuneModule. Both go through
 * the same small senders where one exists, so a part looks alike in either case. Nothing is saved
 * here, and the one thing altered in the state is the list of newly granted weapon skins, which
 * Updates empties once it has sent them.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>The pushes that follow a reply or a login: each sends one part of the player's state as it stands.</summary>
internal sealed class Pushes(GameContext context)
{
    private readonly GameContext _context = context;

    /// <summary>
    /// Sends whole lists, not differences, so it needs no knowledge of what the client already has.
    /// Newly granted weapon skins are not announced here; they wait for Updates.
    /// </summary>
    public void All(PlayerSession session, GameSession game)
    {
        var state = game.State;
        Sectors(session, state);
        Money(session, state);
        _context.Reply(session, new FighterFighterInfo_S2C_3_1 { info = state.Fighters });
        _context.Reply(session, new FighterChipsInfo_S2C_3_11 { chips = state.Chips });
        _context.Reply(session, new RuneRuneInfo_S2C_4_1 { rune = state.Rune, info = state.Runes });
        _context.Reply(session, new GoodsInfo_S2C_11_1 { list = state.Goods });
        _context.Reply(session, new MailInfo_S2C_10_1 { list = state.Mails });
        Tasks(session, state);
        _context.Reply(session, new SectorColor_S2C_2_7 { color = ColorsOf(state) });
        Progress(session, state);
        _context.Reply(session, SpecialModeData(state));
        Ranks(session, state);
        _context.Reply(session, new SupplyInfo_S2C_12_1 { box1Num = state.Box1, box2Num = state.Box2 });
        _context.Reply(session, new CollectExploreNum_S2C_13_3 { exnum = state.ExploreNum });
        Affix(session, state);
        Share(session, state);
        StoreBenefits(session);
        _context.Reply(session, new LoginOpenrank_S2C_1_16 { openrank = true });
        _context.Reply(session, new LoginOpengift_S2C_1_17 { opengift = _context.Content.Gifts.Count > 0 });
    }

    public void Sectors(PlayerSession session, PlayerState state) =>
        _context.Reply(session, new SectorSectorInfo_S2C_2_1
        {
            stamina = state.Stamina,
            magiccube = state.Magiccube,
            total_play = state.TotalPlay,
            info = state.Sectors,
            achieve = state.Achieve,
        });

    /// <summary>7_4: the bonus of every row and of the rows that have their own, in row id order.</summary>
    public void StoreBenefits(PlayerSession session)
    {
        // A negative bonus is sent as 0, because casting it to uint directly would turn -5 into a
        // number above four billion.
        var message = new StoreBenefit_S2C_7_4 { all = (uint)Math.Max(0, _context.Rules.StoreBenefitAll) };
        foreach (var (id, ratio) in _context.Rules.StoreBenefits.OrderBy(kv => kv.Key))
        {
            // A bonus set for an id outside the store table is logged and left out, so the client
            // gets only rows that the table holds.
            if (_context.Content.Store.ContainsKey(id))
            {
                message.list.Add(new PKv { key = id, val = ratio });
            }
            else
            {
                _context.Log($"[store] the bonus of store row {id} names no row of the store table; not sent");
            }
        }
        _context.Reply(session, message);
    }

    public void Money(PlayerSession session, PlayerState state) =>
        _context.Reply(session, new LoginMoneyInfo_S2C_1_11 { gold = state.Gold, magiccube = state.Magiccube });

    /// <summary>
    /// Day counts whole UTC days since year 1, so Day + 1 times the ticks of a day is the next UTC
    /// midnight in DateTime ticks. Day 738000 gives 738001 * 864,000,000,000 =
    /// 637,632,864,000,000,000.
    /// </summary>
    public void Tasks(PlayerSession session, PlayerState state) =>
        _context.Reply(session, new TaskTaskInfo_S2C_6_1 { nextTime = (state.Day + 1) * TimeSpan.TicksPerDay, list = state.Tasks });

    /// <summary>The player's own rank records (tier list and weekly list), each with its place in that list.</summary>
    public void Ranks(PlayerSession session, PlayerState state)
    {
        // Difficulty indexes start at 0, so the second call, with Difficulties - 1, asks for the
        // highest one.
        _context.Reply(session, new CommentPrank_S2C_9_12 { rankinfo = _context.Standings.RankOf(state, 0) });
        _context.Reply(session, new CommentPrankdiff6_S2C_9_14 { rankinfo = _context.Standings.RankOf(state, Difficulties - 1) });
    }

    public void Progress(PlayerSession session, PlayerState state) =>
        _context.Reply(session, new SectorMaxfloorInfo_S2C_2_15 { maxfloorInfo = state.Progress, pass_fighter = state.PassFighters });

    public void Affix(PlayerSession session, PlayerState state) =>
        _context.Reply(session, new AffixInfo_S2C_14_1 { createNum = state.AffixCreateNum, refreshNum = state.AffixRefreshNum, affix = state.Affix });

    public void Share(PlayerSession session, PlayerState state) =>
        _context.Reply(session, new CommentShareInfo_S2C_9_20 { hasShare = state.HasShare, friend = state.Friend, today_rewards = state.TodayRewards, total_rewards = state.TotalRewards });

    /// <summary>
    /// The flags are tested independently and may be combined; Changed.None sends nothing, so
    /// callers can pass it after a refused request. Any state change should be complete before the
    /// call, since the values are read from the state here.
    /// </summary>
    public void Updates(PlayerSession session, PlayerState state, Changed changed, List<PGoods>? goods = null)
    {
        if (changed.HasFlag(Changed.Money))
        {
            Money(session, state);
        }
        if (changed.HasFlag(Changed.Rune))
        {
            _context.Reply(session, new RuneRuneUpdate_S2C_4_11 { rune = state.Rune });
        }
        if (changed.HasFlag(Changed.Chips))
        {
            _context.Reply(session, new FighterChipsInfo_S2C_3_11 { chips = state.Chips });
        }
        if (changed.HasFlag(Changed.Goods))
        {
            // Callers that collected the changed stacks pass them to send only those; with null
            // the whole goods list goes out.
            _context.Reply(session, new GoodsUpdate_S2C_11_2 { list = goods ?? state.Goods });
        }
        if (changed.HasFlag(Changed.Fighters))
        {
            _context.Reply(session, new FighterFighterInfo_S2C_3_1 { info = state.Fighters });
        }
        if (changed.HasFlag(Changed.Handbook))
        {
            // Rewards.GrantWeaponSkin queues these entries along with the Handbook flag. If a
            // caller loses that flag, they stay queued until a later call carries it.
            foreach (var unlocked in state.NewWeaponSkins)
            {
                _context.Reply(session, new SectorActiveWeaponSkin_S2C_2_20 { weapon = unlocked.key, skin = (uint)unlocked.val });
            }
            // Without this the same unlocks would be sent again at the next handbook change.
            state.NewWeaponSkins.Clear();
        }
    }

    /// <summary>The special-mode data: the leader, its two weapons and the seed of the next battle.</summary>
    public SectorMode5Weaponinfo_S2C_2_14 SpecialModeData(PlayerState state)
    {
        // Without a leader, or without a role for its skin, the missing ids go out as 0, but the
        // message is still complete. The third number of weaponID is drawn anew on each call, from
        // 0 to 99,999,998, as the upper bound of Next is exclusive.
        var leader = LeaderOf(state);
        var role = leader == null ? null : _context.Content.Role(leader.fighterID, leader.skin);
        return new SectorMode5Weaponinfo_S2C_2_14
        {
            mecha = leader?.fighterID ?? 0,
            weaponID = [role?.default_weapon ?? 0, role?.default_fuweapon ?? 0, (uint)_context.Random.Next(0, 99_999_999)],
        };
    }

    public PColor ColorsOf(PlayerState state)
    {
        // The current sector is the first inactive one in list order, or the last one when all are
        // active. With two active sectors followed by an inactive one of property 3, the colour is
        // 3. No sectors, an id missing from the table or a property of 0 gives colour 1.
        var current = state.Sectors.Find(s => !s.isActive) ?? state.Sectors.LastOrDefault();
        uint colour = current != null && _context.Content.Sectors.TryGetValue(current.sectorID, out var row) && row.property > 0 ? row.property : 1;
        return new PColor { color = [colour] };
    }
}
