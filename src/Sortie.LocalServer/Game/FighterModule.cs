/*
 * Answers the client's mecha requests. Handle picks a handler by message type, and the handlers
 * share one pattern: look up the mecha, choose a result code, pass it through Code, change and
 * save the player state only on success, then reply whatever the outcome. Pushes of changed
 * counters or goods follow the reply. Level-ups and abilities are checked against the content
 * tables, while line-up and skin requests need only the player's roster. A catch may leave drawn
 * values waiting in the battle's LastCatch, which a later replace request takes up.
 */
using Sortie.Data.Records;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 3: the mecha roster, its line-up, levels, abilities and skins, and catches in battle.</summary>
internal sealed class FighterModule(GameContext context) : ModuleHandler(context)
{
    /// <summary>
    /// Highest line-up place a request may name; place 0 means not in the line-up.
    /// </summary>
    private const int MaxLineUp = 3;
    /// <summary>
    /// LevelUpChips has prices for levels 1 to 4 only, so raising this cap also needs a price
    /// there; a level without one is refused as AlreadyDone.
    /// </summary>
    private const uint MaxLevel = 5;

    public override int Module => 3;

    /// <summary>
    /// Returns false only for a message type it has no case for. A refused request still counts as
    /// handled, because its handler has already replied with the code.
    /// </summary>
    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case FighterFighterChangeFight_C2S_3_2 lineUp:
                OnLineUp(session, game, lineUp);
                break;
            case FighterFighterChange_C2S_3_3 swap:
                OnSwap(session, game, swap);
                break;
            case FighterLevelUp_C2S_3_5 levelUp:
                OnLevelUp(session, game, levelUp);
                break;
            case FighterUpgrade_C2S_3_6 upgrade:
                OnAbility(session, game, upgrade.fighterID, upgrade.skin, upgrade.type, activate: false);
                break;
            case FighterCatch_C2S_3_7 catchRequest:
                OnCatch(session, game, catchRequest);
                break;
            case FighterChangeSkin_C2S_3_8 changeSkin:
                OnChangeSkin(session, game, changeSkin);
                break;
            case FighterOnekeySkin_C2S_3_9 oneKey:
                OnOneKeySkin(session, game, oneKey);
                break;
            case FighterActive_C2S_3_10 activate:
                OnAbility(session, game, activate.fighterID, activate.skin, activate.type, activate: true);
                break;
            case FighterChipsInfo_C2S_3_11:
                Reply(session, new FighterChipsInfo_S2C_3_11 { chips = state.Chips });
                break;
            case FighterReplace_C2S_3_12 replace:
                OnReplaceValues(session, game, replace);
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>
    /// Finds a roster entry the player really owns. The roster can also hold entries with another
    /// status, and for those, as for an unknown id, the result is null, which most handlers turn
    /// into UnknownFighter.
    /// </summary>
    private PFighter? Owned(GameSession game, uint fighterId)
    {
        var fighter = game.State.Fighters.Find(f => f.fighterID == fighterId);
        return fighter != null && fighter.status == StatusOwned ? fighter : null;
    }

    /// <summary>
    /// Puts a mecha at a place, or takes it out with index 0. With A, B, C at 1, 2, 3, moving C to
    /// 1 sends A to 3. Putting a benched D at 1 instead gives A the old place of D, which is 0, so
    /// A leaves the line-up.
    /// </summary>
    private void OnLineUp(PlayerSession session, GameSession game, FighterFighterChangeFight_C2S_3_2 request)
    {
        var state = game.State;
        var fighter = Owned(game, request.fighterID);
        int inLineUp = state.Fighters.Count(f => f.fighter_index > 0);
        // The third test keeps the line-up from becoming empty: the last member cannot be taken
        // out. Index 0 for a mecha already outside passes and changes nothing.
        ushort code = fighter == null ? ResultCodes.UnknownFighter
            : request.index > MaxLineUp ? ResultCodes.BadRequest
            : request.index == 0 && fighter.fighter_index > 0 && inLineUp <= 1 ? ResultCodes.BadRequest
            : ResultCodes.Success;
        // The code that comes back replaces the computed one and decides both the change and the
        // reply, so this call has to come before any state is touched.
        code = Code(FighterFighterChangeFight_S2C_3_2.Key, code);
        if (code == ResultCodes.Success)
        {
            // The holder of the wanted place must get the mecha's old place before that is
            // overwritten below; in the other order both would end up with the same place.
            foreach (var other in state.Fighters)
            {
                if (other != fighter && request.index > 0 && other.fighter_index == request.index)
                {
                    other.fighter_index = fighter!.fighter_index;
                }
            }
            fighter!.fighter_index = request.index;
            // Closes the gaps a move can leave. Taking B out of A1, B2, C3 turns C3 into C2, and a
            // newcomer sent to place 3 beside a single member ends up at 2.
            CompactLineUp(state);
            Save(state);
        }
        Reply(session, new FighterFighterChangeFight_S2C_3_2 { code = code });
        if (code == ResultCodes.Success)
        {
            Reply(session, new FighterFighterUpdate_S2C_3_4 { info = state.Fighters });
        }
    }

    /// <summary>Line-up places stay 1, 2, 3 … without gaps, in their present order.</summary>
    private static void CompactLineUp(PlayerState state)
    {
        var members = state.Fighters.Where(f => f.fighter_index > 0).OrderBy(f => f.fighter_index).ToList();
        for (int i = 0; i < members.Count; i++)
        {
            // Renumbering in ascending order never raises a place above the number of members.
            members[i].fighter_index = (byte)(i + 1);
        }
    }

    /// <summary>
    /// Exchanges the places of two owned mechas. The set of used places stays the same, so no
    /// compaction is needed, and swapping a member with a benched mecha brings the benched one in.
    /// </summary>
    private void OnSwap(PlayerSession session, GameSession game, FighterFighterChange_C2S_3_3 request)
    {
        var a = Owned(game, request.fighterID1);
        var b = Owned(game, request.fighterID2);
        // Naming the same mecha twice is refused with the same code as an unknown one.
        ushort code = Code(FighterFighterChange_S2C_3_3.Key, a == null || b == null || a == b ? ResultCodes.UnknownFighter : ResultCodes.Success);
        if (code == ResultCodes.Success)
        {
            (a!.fighter_index, b!.fighter_index) = (b.fighter_index, a.fighter_index);
            Save(game.State);
        }
        Reply(session, new FighterFighterChange_S2C_3_3 { code = code });
        if (code == ResultCodes.Success)
        {
            Reply(session, new FighterFighterUpdate_S2C_3_4 { info = game.State.Fighters });
        }
    }

    /// <summary>
    /// Chips to go from the given level to the next: 10 + 20 + 30 + 50, so 110 from level 1 to 5.
    /// Zero means there is no further level, and OnLevelUp treats it as such rather than as free.
    /// </summary>
    private static uint LevelUpChips(uint level) => level switch { 1 => 10, 2 => 20, 3 => 30, 4 => 50, _ => 0 };


    /// <summary>Abilities other than the last must have reached level × growth + base before a level-up.</summary>
    private bool AbilitiesComplete(PFighter fighter)
    {
        var role = Content.Role(fighter.fighterID, fighter.skin);
        if (role == null)
        {
            return false;
        }
        // Stops one short of the mecha's last entry, and skips entries that have no content row.
        for (int i = 0; i + 1 < fighter.ability.Count && i < role.ability.Count; i++)
        {
            var r = role.ability[i];
            // With the row [1, 3, 16], a mecha at level 1 needs 1 × 3 + 1 = 4 and at level 4 needs
            // 13. A row of zeros demands 0 and so always passes.
            if (r.Count >= 2 && fighter.ability[i] < (long)fighter.level * r[1] + r[0])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Raises a mecha by one level for chips. The ability requirement is measured at the present
    /// level, before the increase.
    /// </summary>
    private void OnLevelUp(PlayerSession session, GameSession game, FighterLevelUp_C2S_3_5 request)
    {
        var state = game.State;
        var fighter = Owned(game, request.fighterID);
        uint cost = fighter == null ? 0 : LevelUpChips(fighter.level);
        // The order decides which refusal is reported: a mecha at the cap gets AlreadyDone even
        // when abilities or chips are also lacking.
        ushort code = fighter == null ? ResultCodes.UnknownFighter
            : fighter.level >= MaxLevel || cost == 0 ? ResultCodes.AlreadyDone
            : !AbilitiesComplete(fighter) ? ResultCodes.AbilityNotComplete
            : state.Chips < cost ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(FighterLevelUp_S2C_3_5.Key, code);
        if (code == ResultCodes.Success)
        {
            state.Chips -= cost;
            fighter!.level++;
            Save(state);
        }
        // Carries the level after the change, the unchanged level on a refusal, or 0 when the
        // mecha is not owned.
        Reply(session, new FighterLevelUp_S2C_3_5 { code = code, fighterID = request.fighterID, level = fighter?.level ?? 0 });
        Pushes.Updates(session, state, code == ResultCodes.Success ? Changed.Chips : Changed.None);
    }

    /// <summary>
    /// Buys one level of the ability at a display index (3_6, a levelled row below its maximum) or
    /// activates it (3_10, an activation row at 0 once every ability is full), at the price the
    /// ability row of its kind and current level names.
    /// </summary>
    private void OnAbility(PlayerSession session, GameSession game, uint fighterId, uint skin, byte type, bool activate)
    {
        var state = game.State;
        var fighter = Owned(game, fighterId);
        // The rows come from the skin the mecha wears; the skin in the request is only echoed in
        // the reply.
        var role = fighter == null ? null : Content.Role(fighter.fighterID, fighter.skin);
        int key = activate ? FighterActive_S2C_3_10.Key : FighterUpgrade_S2C_3_6.Key;
        SysAbilityData? price = null;
        ushort code;
        if (fighter == null || role == null)
        {
            code = ResultCodes.UnknownFighter;
        }
        else if (type >= AbilityDisplayOrder.Length || type >= role.ability.Count || type >= fighter.ability.Count)
        {
            // One display index addresses three lists, so it has to lie inside each of them before
            // any is read.
            code = ResultCodes.BadRequest;
        }
        else
        {
            var row = role.ability[type];
            // A short or empty row reads as kind 0 with maximum 0, so it can never be bought as a
            // levelled ability.
            int kind = row.Count > 0 ? row[0] : 0;
            uint max = row.Count > 2 ? (uint)Math.Max(0, row[2]) : 0;
            uint level = fighter.ability[type];
            // The key is the kind at this display index × 1000 + the current level, so the row
            // found prices the step to the next level. Kind 3 at level 8 gives 3008.
            Content.Abilities.TryGetValue((uint)AbilityDisplayOrder[type] * 1000 + level, out price);
            // Kind 1 marks a levelled row: upgrading requires it and activating refuses it. Only
            // activation looks at the other abilities, and any level other than 0 there means it
            // was done before.
            code = (activate ? kind == 1 : kind != 1) ? ResultCodes.BadRequest
                : activate ? (level != 0 ? ResultCodes.AlreadyDone : !IsFullAbility(fighter, role) ? ResultCodes.AbilityNotComplete : ResultCodes.Success)
                : level >= max ? ResultCodes.AlreadyDone
                : ResultCodes.Success;
            if (code == ResultCodes.Success)
            {
                // A missing row is refused, whereas a row with an empty price list counts as
                // affordable and costs nothing.
                code = price == null ? ResultCodes.UnknownItem : !Holds(state, price.price) ? ResultCodes.NoMoney : ResultCodes.Success;
            }
        }
        code = Code(key, code);
        var changed = Changed.None;
        var goods = new List<PGoods>();
        if (code == ResultCodes.Success)
        {
            changed = Take(state, price!.price, goods);
            fighter!.ability[type]++;
            Save(state);
        }
        if (activate)
        {
            Reply(session, new FighterActive_S2C_3_10 { code = code, fighterID = fighterId, skin = skin, type = type });
        }
        else
        {
            Reply(session, new FighterUpgrade_S2C_3_6 { code = code, fighterID = fighterId, skin = skin, type = type });
        }
        // Stacks that the payment brought to zero leave both the player's goods and the push list,
        // and the client is told by a delete message instead of an update.
        var emptied = goods.FindAll(g => g.num == 0);
        if (emptied.Count > 0)
        {
            state.Goods.RemoveAll(emptied.Contains);
            goods.RemoveAll(emptied.Contains);
            Reply(session, new GoodsDelete_S2C_11_3 { list = emptied.ConvertAll(g => g.goodsID) });
        }
        // When no changed stack is left to send, the Goods flag is dropped; flags for the
        // currencies stay.
        Pushes.Updates(session, state, goods.Count > 0 ? changed : changed & ~Changed.Goods, goods);
    }

    /// <summary>Whether every entry has reached its row's maximum, the activation entry itself included (as the client counts it).</summary>
    public static bool IsFullAbility(PFighter fighter, SysRoleData role)
    {
        for (int i = 0; i < fighter.ability.Count; i++)
        {
            // The activation row has maximum 0, so its entry counts as full while still at 0.
            // Without that, activation could never meet its own condition.
            if (i < role.ability.Count && role.ability[i].Count > 2 && fighter.ability[i] < role.ability[i][2])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How much of a goods the player holds: the currencies from their counters, anything else from the goods stacks.</summary>
    private static uint Held(PlayerState state, uint goodsId) => goodsId switch
    {
        GoldGoods => state.Gold,
        ChipsGoods => state.Chips,
        RuneGoods => state.Rune,
        CubeGoods => (uint)Math.Max(0, state.Magiccube),
        _ => GoodsCount(state, goodsId),
    };

    /// <summary>Whether every goods id / amount pair of a price is held (amounts of one goods named twice add up).</summary>
    private static bool Holds(PlayerState state, IReadOnlyList<uint> price)
    {
        // Sums are kept in 64 bits so that repeated amounts cannot wrap. The price [10004, 3,
        // 10004, 4] needs 7 of goods 10004, where testing each pair alone would accept a stack of
        // 4.
        var need = new Dictionary<uint, ulong>();
        for (int i = 0; i + 1 < price.Count; i += 2)
        {
            need[price[i]] = need.GetValueOrDefault(price[i]) + price[i + 1];
        }
        // True for an empty price, since there is nothing to fail.
        return need.All(p => Held(state, p.Key) >= p.Value);
    }

    /// <summary>Takes every pair of a price that <see cref="Holds"/> allowed; the goods stacks changed are collected for the push.</summary>
    private static Changed Take(PlayerState state, IReadOnlyList<uint> price, List<PGoods> goods)
    {
        var changed = Changed.None;
        for (int i = 0; i + 1 < price.Count; i += 2)
        {
            uint id = price[i], amount = price[i + 1];
            switch (id)
            {
                case GoldGoods:
                    // The cap keeps an amount above int.MaxValue from turning negative in the
                    // cast.
                    Pay(state, 1, (int)Math.Min(int.MaxValue, amount), out var money);
                    changed |= money;
                    break;
                case RuneGoods:
                    Pay(state, 3, (int)Math.Min(int.MaxValue, amount), out var rune);
                    changed |= rune;
                    break;
                case CubeGoods:
                    Pay(state, 4, (int)Math.Min(int.MaxValue, amount), out var cube);
                    changed |= cube;
                    break;
                case ChipsGoods:
                    // Taking no more than is held keeps the unsigned counter from wrapping round.
                    state.Chips -= Math.Min(state.Chips, amount);
                    changed |= Changed.Chips;
                    break;
                default:
                    var stack = state.Goods.Find(g => g.goodsID == id);
                    if (stack != null)
                    {
                        stack.num -= Math.Min(stack.num, amount);
                        // A stack named by two pairs is listed once, so the push does not repeat
                        // it.
                        if (!goods.Contains(stack)) goods.Add(stack);
                        changed |= Changed.Goods;
                    }
                    break;
            }
        }
        return changed;
    }

    private void OnChangeSkin(PlayerSession session, GameSession game, FighterChangeSkin_C2S_3_8 request)
    {
        var fighter = Owned(game, request.fighterID);
        // A mecha that is not owned gives null here, and the comparison with true turns that into
        // false.
        bool owns = fighter?.skinList.Exists(s => s.skin == request.skin && s.isOwn) == true;
        ushort code = Code(FighterChangeSkin_S2C_3_8.Key, fighter == null ? ResultCodes.UnknownFighter : !owns ? ResultCodes.Implausible : ResultCodes.Success);
        if (code == ResultCodes.Success)
        {
            fighter!.skin = request.skin;
            Save(game.State);
        }
        // A refusal sends the mecha as it stands, or a record with only the id filled in when it
        // is not owned.
        Reply(session, new FighterChangeSkin_S2C_3_8 { code = code, fighter = fighter ?? new PFighter { fighterID = request.fighterID } });
    }

    /// <summary>
    /// Sets the worn skin of several mechas, all or none: one bad pair refuses the whole request,
    /// and an empty list is refused too.
    /// </summary>
    private void OnOneKeySkin(PlayerSession session, GameSession game, FighterOnekeySkin_C2S_3_9 request)
    {
        ushort code = request.skin.Count == 0 ? ResultCodes.BadRequest : ResultCodes.Success;
        foreach (var pair in request.skin)
        {
            var fighter = Owned(game, pair.key);
            // The sign is tested before the cast, since −1 would become 4294967295 as an unsigned
            // skin number.
            if (fighter == null || pair.val < 0 || !fighter.skinList.Exists(s => s.skin == (uint)pair.val && s.isOwn))
            {
                code = ResultCodes.Implausible;
            }
        }
        code = Code(FighterOnekeySkin_S2C_3_9.Key, code);
        if (code == ResultCodes.Success)
        {
            // Runs only after every pair has passed. If a mecha is named twice, the later pair
            // stays.
            foreach (var pair in request.skin)
            {
                Owned(game, pair.key)!.skin = (uint)pair.val;
            }
            Save(game.State);
        }
        Reply(session, new FighterOnekeySkin_S2C_3_9 { code = code, skin = code == ResultCodes.Success ? request.skin : new List<PKv>() });
    }

    private void OnCatch(PlayerSession session, GameSession game, FighterCatch_C2S_3_7 request)
    {
        var state = game.State;
        var run = game.Battle;
        // Looks past the owned status on purpose, since a catch is how a mecha not yet owned is
        // gained; it must still have a roster entry listing the skin.
        var fighter = state.Fighters.Find(f => f.fighterID == request.fighterID);
        var skin = fighter?.skinList.Find(s => s.skin == request.skin);
        var role = Content.Role(request.fighterID, request.skin);
        // The digest covers id × 1000 + skin, so mecha 2 with skin 1 is 2001. The probability is
        // only tested for being above zero and no roll is made here; a skin with an empty list
        // cannot be caught.
        ushort code = !DigestMatches(game, unchecked(request.fighterID * 1000 + request.skin), request.code) ? ResultCodes.BadDigest
            : run == null || run.Ended ? ResultCodes.NoBattle
            : fighter == null || skin == null || role == null ? ResultCodes.UnknownFighter
            : role.probability.Count == 0 || role.probability[0] <= 0 || run.Catches >= Rules.MaxCatchesPerBattle ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(FighterCatch_S2C_3_7.Key, code);
        if (code != ResultCodes.Success)
        {
            Log($"[game] catch of {request.fighterID}/{request.skin} by player {state.Id} refused with {code}");
            Reply(session, new FighterCatch_S2C_3_7 { code = code, skin = request.skin });
            return;
        }
        // Only accepted catches count towards the limit per battle.
        run!.Catches++;
        var changed = Changed.None;
        // A skin already owned pays chips by difficulty. Otherwise the skin is granted, and a
        // mecha not owned before also joins the roster wearing it, at level 1 or higher; one
        // already owned keeps its worn skin.
        if (fighter!.status == StatusOwned && skin!.isOwn)
        {
            state.Chips = Add(state.Chips, ChipsForDiff(run.Diff));
            changed |= Changed.Chips;
        }
        else
        {
            if (fighter.status != StatusOwned)
            {
                fighter.status = StatusOwned;
                fighter.skin = request.skin;
                fighter.level = Math.Max(fighter.level, 1);
            }
            skin!.isOwn = true;
        }
        var values = new List<PKv>();
        for (uint kind = 1; kind <= 2; kind++)
        {
            // The upper bound is exclusive, so each of the two values lies between 1 and 10.
            values.Add(new PKv { key = kind, val = Random.Next(1, 11) });
        }
        // Either branch sets LastCatch, so a draw still waiting from an earlier catch is lost. The
        // first branch copies the pairs, keeping the skin's values separate from the list in the
        // reply.
        if (skin.other_value.Count == 0)
        {
            // A skin without extra values takes the draw at once; there is nothing to replace.
            skin.other_value = [.. values.Select(v => new PKv { key = v.key, val = v.val })];
            run.LastCatch = null;
        }
        else
        {
            // A skin that holds values keeps them; the draw waits for 3_12.
            run.LastCatch = (request.fighterID, request.skin, values);
        }
        // A career list too short to hold this counter reads as 0. The counter must rise before
        // the achievements are updated from it.
        SetCareer(state, Career.Catches, (state.Career.Count > Career.Catches ? state.Career[Career.Catches] : 0) + 1);
        Standings.UpdateAchievements(state);
        Save(state);
        Reply(session, new FighterCatch_S2C_3_7 { code = code, fighter = fighter, skin = request.skin, other_value = values });
        Pushes.Updates(session, state, changed);
    }

    /// <summary>
    /// Chips for catching a skin already owned: difficulty 2 gives 5, both 5 and 6 give 8, and
    /// anything higher gives nothing.
    /// </summary>
    private static uint ChipsForDiff(uint diff) => diff switch { 0 => 3, 1 => 4, 2 => 5, 3 => 6, 4 => 7, 5 or 6 => 8, _ => 0 };

    /// <summary>
    /// Swaps a skin's values for those drawn at the latest catch. The request must name the same
    /// mecha and skin and repeat the drawn values; a refusal leaves the draw waiting.
    /// </summary>
    private void OnReplaceValues(PlayerSession session, GameSession game, FighterReplace_C2S_3_12 request)
    {
        var last = game.Battle?.LastCatch;
        ushort code = !DigestMatches(game, unchecked(request.fighterID * 1000 + request.skin), request.code) ? ResultCodes.BadDigest
            : last == null || last.Value.Fighter != request.fighterID || last.Value.Skin != request.skin ? ResultCodes.NoBattle
            : !SameValues(last.Value.Values, request.other_value) ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(FighterReplace_S2C_3_12.Key, code);
        if (code == ResultCodes.Success)
        {
            var skin = game.State.Fighters.Find(f => f.fighterID == request.fighterID)?.skinList.Find(s => s.skin == request.skin);
            if (skin != null)
            {
                // The server's own values of the catch, never the client's copy.
                skin.other_value = last!.Value.Values;
            }
            // Clearing the draw makes it usable once; repeating the request then gets NoBattle.
            game.Battle!.LastCatch = null;
            Save(game.State);
        }
        Reply(session, new FighterReplace_S2C_3_12 { code = code });
    }

    /// <summary>
    /// Compares pair by pair in order, so the same pairs in another order do not match.
    /// </summary>
    private static bool SameValues(List<PKv> a, List<PKv> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].key != b[i].key || a[i].val != b[i].val)
            {
                return false;
            }
        }
        return true;
    }
}
