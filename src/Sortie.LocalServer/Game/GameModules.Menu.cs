/*
 * Validates and carries out the player's menu actions on names, payments, sectors, achievements,
 * mechas and runes. Most handlers have the same shape: a chain of conditions picks a result code,
 * Code turns it into the code for that reply, and only if this is Success is the state changed and
 * saved. The reply goes out on failure too, and Push then sends the balances or lists that
 * changed. Pay is the exception to check-then-change, since it tests and deducts in one call, so
 * it stands last in its chain. Mecha handlers look fighters up with Owned, rune handlers with
 * RuneOf; both return the stored object, so edits to it are edits to the state.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

/// <summary>Menu actions of modules 1 to 4: lives, names, binding, sectors, achievements, mechas and runes.</summary>
internal sealed partial class GameModules
{
    /// <summary>
    /// Length limit handed to CheckText for player names.
    /// </summary>
    private const int MaxNameLength = 16;
    /// <summary>
    /// Highest line-up place a client may ask for; places run from 1 to 3, and 0 means not in the
    /// line-up.
    /// </summary>
    private const int MaxLineUp = 3;
    /// <summary>
    /// Rune slots run from 1 to 6; 0 in a rune's ownList marks a copy that is not equipped.
    /// </summary>
    private const byte MaxRuneSlot = 6;
    /// <summary>
    /// Highest mecha level, and also the ability maximum when a role row has no third column.
    /// </summary>
    private const uint MaxLevel = 5;

    private void OnBuyLives(PlayerSession session, GameSession game)
    {
        var state = game.State;
        // Pay takes 10 cubes (money type 4) while the code is being worked out, so a Success here
        // means the price has already left the state and must be saved.
        ushort code = Code(LoginBuyLive_S2C_1_8.Key, Pay(state, 4, 10, out var changed) ? ResultCodes.Success : ResultCodes.NoMoney);
        if (code == ResultCodes.Success)
        {
            Save(state);
        }
        Reply(session, new LoginBuyLive_S2C_1_8 { code = code });
        // Changed is Money after a payment, which makes Push send the new cube balance after the
        // reply.
        Push(session, state, code == ResultCodes.Success ? changed : Changed.None);
    }

    private void OnSetName(PlayerSession session, GameSession game, Request_1_10 request)
    {
        // What is validated, stored and sent back is the text CheckText returns, not the raw
        // request; an empty result is refused as BadRequest before the slower name search runs.
        string name = CheckText(request.name, MaxNameLength);
        ushort code = name.Length == 0 ? ResultCodes.BadRequest
            : NameTaken(name, game.State.Id) ? ResultCodes.NameTaken
            : ResultCodes.Success;
        code = Code(LoginRegisterName_S2C_1_10.Key, code);
        if (code == ResultCodes.Success)
        {
            // The name is held twice, in the player state and in the account, and both must change
            // together or the two would disagree.
            game.State.Name = name;
            game.Account.Name = name;
            Save(game.State);
        }
        // On refusal the reply carries the current name, so the client can go back to it.
        Reply(session, new LoginRegisterName_S2C_1_10 { code = code, name = code == ResultCodes.Success ? name : game.State.Name });
    }

    /// <summary>
    /// Looks at the stored players one by one, so the cost grows with their number. Case is
    /// ignored: if one player is called Fox, another cannot take FOX.
    /// </summary>
    private bool NameTaken(string name, uint self)
    {
        foreach (uint id in _store.AllPlayerIds())
        {
            // The player's own id is skipped, so keeping the name or changing only its case is not
            // a clash with oneself.
            if (id == self)
            {
                continue;
            }
            var other = Known(id);
            // An id for which Known gives no state cannot hold a name and is passed over.
            if (other != null)
            {
                if (string.Equals(other.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void OnBind(PlayerSession session, GameSession game, Request_1_52 request)
    {
        // The same text check as for names, with a limit of 64; an empty result is refused, so
        // BoundAccount is not overwritten with nothing.
        string account = CheckText(request.accname, 64);
        ushort code = Code(LoginBindHandle_S2C_1_52.Key, account.Length == 0 ? ResultCodes.BadRequest : ResultCodes.Success);
        if (code == ResultCodes.Success)
        {
            game.State.BoundAccount = account;
            Save(game.State);
        }
        Reply(session, new LoginBindHandle_S2C_1_52 { code = code });
    }

    private void OnOneSector(PlayerSession session, GameSession game, Request_2_5 request)
    {
        var sector = game.State.Sectors.Find(s => s.sectorID == request.sector_id);
        // An unknown sector still gets an info object that holds the requested id, so info is
        // filled in on failure too.
        Reply(session, new SectorOneSector_S2C_2_5
        {
            code = Code(SectorOneSector_S2C_2_5.Key, sector == null ? ResultCodes.BadRequest : ResultCodes.Success),
            sector_id = request.sector_id,
            info = sector ?? new PSector { sectorID = request.sector_id },
        });
    }

    private void OnAchieveAward(PlayerSession session, GameSession game, Request_2_8 request)
    {
        var state = game.State;
        // Achieve is a list of pairs: key is the achievement id, val one of the Achieve constants.
        var achieve = state.Achieve.Find(a => a.key == request.achieve_id);
        // The id must be in both the player's list and the content, because the award is read from
        // the content row. After that, Claimed gives AlreadyDone and anything other than Reached
        // gives Implausible, so an award is paid once and only after its goal is met.
        ushort code = achieve == null || !_content.Achievements.ContainsKey(request.achieve_id) ? ResultCodes.UnknownItem
            : achieve.val == AchieveClaimed ? ResultCodes.AlreadyDone
            : achieve.val != AchieveReached ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(SectorGetAward_S2C_2_8.Key, code);
        var changed = Changed.None;
        var goods = new List<PGoods>();
        if (code == ResultCodes.Success)
        {
            // Marked as claimed before the reply is built, so AchievePoints below already counts
            // this award's points.
            achieve!.val = AchieveClaimed;
            // Grant adds the stacks it touches to goods, so Push sends those alone and not the
            // whole inventory.
            changed = Grant(state, _content.Achievements[request.achieve_id].award, goods);
            Save(state);
        }
        Reply(session, new SectorGetAward_S2C_2_8 { code = code, achievePoint = AchievePoints(state), achieve = achieve ?? new PKv { key = request.achieve_id } });
        Push(session, state, changed, goods);
    }

    private void OnStamina(PlayerSession session, GameSession game)
    {
        var state = game.State;
        // Needs a value here because Pay, which sets it, is not reached when stamina is already
        // full.
        var changed = Changed.None;
        // Full stamina is tested before Pay, so a player at 100 is not charged. Below that the
        // price is 20 cubes, whatever amount is missing: 0 and 99 both cost 20 and end at 100.
        ushort code = state.Stamina >= 100 ? ResultCodes.AlreadyDone
            : !Pay(state, 4, 20, out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(SectorRecoverStamina_S2C_2_12.Key, code);
        if (code == ResultCodes.Success)
        {
            state.Stamina = 100;
            Save(state);
        }
        Reply(session, new SectorRecoverStamina_S2C_2_12 { code = code, stamina = state.Stamina });
        Push(session, state, code == ResultCodes.Success ? changed : Changed.None);
    }

    private void OnWeaponSkin(PlayerSession session, GameSession game, Request_2_18 request)
    {
        var entry = game.State.Handbooks.Find(h => h.id == request.weapon);
        // Skin 0 is accepted for any weapon the player has an entry for; other skins must be in
        // the entry's list of skins.
        ushort code = entry == null ? ResultCodes.UnknownItem
            : request.skin != 0 && !entry.skins.Contains(request.skin) ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(SectorChangeWeaponSkin_S2C_2_18.Key, code);
        if (code == ResultCodes.Success)
        {
            entry!.skin = request.skin;
            Save(game.State);
        }
        Reply(session, new SectorChangeWeaponSkin_S2C_2_18 { weapon = request.weapon, skin = request.skin, code = code });
    }

    /// <summary>
    /// Null covers both an unknown id and a mecha in the roster that is not yet owned. The roster
    /// has entries for unowned mechas too, so handlers must use this lookup and not search Fighters
    /// themselves.
    /// </summary>
    private PFighter? Owned(GameSession game, uint fighterId)
    {
        var fighter = game.State.Fighters.Find(f => f.fighterID == fighterId);
        return fighter != null && fighter.status == StatusOwned ? fighter : null;
    }

    private void OnLineUp(PlayerSession session, GameSession game, Request_3_2 request)
    {
        var state = game.State;
        var fighter = Owned(game, request.fighterID);
        int inLineUp = state.Fighters.Count(f => f.fighter_index > 0);
        // Index 0 takes a mecha out of the line-up, and is refused for the last member so that the
        // line-up cannot become empty. Index 1 to 3 puts it in that place.
        ushort code = fighter == null ? ResultCodes.UnknownFighter
            : request.index > MaxLineUp ? ResultCodes.BadRequest
            : request.index == 0 && fighter.fighter_index > 0 && inLineUp <= 1 ? ResultCodes.BadRequest
            : ResultCodes.Success;
        code = Code(FighterFighterChangeFight_S2C_3_2.Key, code);
        if (code == ResultCodes.Success)
        {
            foreach (var other in state.Fighters)
            {
                if (other != fighter && request.index > 0 && other.fighter_index == request.index)
                {
                    // The former holder of the place gets the mover's old one. With B in place 2,
                    // moving A there from place 1 sends B to 1; moving D there from outside (0)
                    // sends B out of the line-up.
                    other.fighter_index = fighter!.fighter_index;
                }
            }
            fighter!.fighter_index = request.index;
            // Closes gaps left by the move. Taking place 1 out of 1, 2, 3 leaves 2, 3, which
            // become 1, 2; a lone member joined by one asking for place 3 ends with that one in
            // place 2.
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
        // ToList fixes the order before any place is rewritten below.
        var members = state.Fighters.Where(f => f.fighter_index > 0).OrderBy(f => f.fighter_index).ToList();
        for (int i = 0; i < members.Count; i++)
        {
            members[i].fighter_index = (byte)(i + 1);
        }
    }

    private void OnSwap(PlayerSession session, GameSession game, Request_3_3 request)
    {
        var a = Owned(game, request.fighterID1);
        var b = Owned(game, request.fighterID2);
        // Naming the same mecha twice is refused with the same code as an unowned one.
        ushort code = Code(FighterFighterChange_S2C_3_3.Key, a == null || b == null || a == b ? ResultCodes.UnknownFighter : ResultCodes.Success);
        if (code == ResultCodes.Success)
        {
            (a!.fighter_index, b!.fighter_index) = (b.fighter_index, a.fighter_index);
            // A swap leaves the set of used places as it was, so no compacting is needed. One of
            // the two may be at 0, in which case a reserve replaces a line-up member.
            Save(game.State);
        }
        Reply(session, new FighterFighterChange_S2C_3_3 { code = code });
        if (code == ResultCodes.Success)
        {
            Reply(session, new FighterFighterUpdate_S2C_3_4 { info = game.State.Fighters });
        }
    }

    /// <summary>
    /// Chips needed to go from the given level to the next, so 4 → 5 costs 50. The 0 for other
    /// levels is not a free step: OnLevelUp reads it as AlreadyDone.
    /// </summary>
    private static uint LevelUpChips(uint level) => level switch { 1 => 10, 2 => 20, 3 => 30, 4 => 50, _ => 0 };

    /// <summary>
    /// Chips needed to activate an ability, by the mecha's present level and not the ability's: at
    /// mecha level 3 it costs 60.
    /// </summary>
    private static uint ActiveChips(uint level) => level switch { 1 => 10, 2 => 30, 3 => 60, 4 => 120, 5 => 240, _ => 0 };

    /// <summary>Abilities other than the last must have reached level × growth + base before a level-up.</summary>
    private bool AbilitiesComplete(PFighter fighter)
    {
        // The requirements come from the role of the skin being worn. Without such a role the
        // answer is false, and the level-up is refused.
        var role = _content.Role(fighter.fighterID, fighter.skin);
        if (role == null)
        {
            return false;
        }
        // Stops one short of the fighter's last ability: with four abilities, 0 to 2 are tested.
        // It also stops at the end of the role's rows.
        for (int i = 0; i + 1 < fighter.ability.Count && i < role.ability.Count; i++)
        {
            var r = role.ability[i];
            // With the row [2, 3] at mecha level 2, the ability must have reached 2 × 3 + 2 = 8.
            // Working in long keeps the product from wrapping and lets the unsigned level meet
            // signed row values. A row with fewer than two columns sets no requirement.
            if (r.Count >= 2 && fighter.ability[i] < (long)fighter.level * r[1] + r[0])
            {
                return false;
            }
        }
        return true;
    }

    private void OnLevelUp(PlayerSession session, GameSession game, Request_3_5 request)
    {
        var state = game.State;
        var fighter = Owned(game, request.fighterID);
        uint cost = fighter == null ? 0 : LevelUpChips(fighter.level);
        // Order matters for the client's message: the top level is reported before missing
        // abilities, and missing abilities before missing chips.
        ushort code = fighter == null ? ResultCodes.UnknownFighter
            : fighter.level >= MaxLevel || cost == 0 ? ResultCodes.AlreadyDone
            : !AbilitiesComplete(fighter) ? ResultCodes.AbilityNotComplete
            : state.Chips < cost ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(FighterLevelUp_S2C_3_5.Key, code);
        if (code == ResultCodes.Success)
        {
            // cost was fixed from the level before the increment, so the amount tested is the
            // amount taken.
            state.Chips -= cost;
            fighter!.level++;
            Save(state);
        }
        Reply(session, new FighterLevelUp_S2C_3_5 { code = code, fighterID = request.fighterID, level = fighter?.level ?? 0 });
        Push(session, state, code == ResultCodes.Success ? Changed.Chips : Changed.None);
    }

    /// <summary>Ability upgrade (gold, up to the row's maximum) and activation (chips, from level 0).</summary>
    private void OnAbility(PlayerSession session, GameSession game, uint fighterId, uint skin, byte type, bool activate)
    {
        var state = game.State;
        var fighter = Owned(game, fighterId);
        // The role is looked up by the skin the mecha wears in the state; the skin in the request
        // is only copied into the reply.
        var role = fighter == null ? null : _content.Role(fighter.fighterID, fighter.skin);
        int key = activate ? FighterActive_S2C_3_10.Key : FighterUpgrade_S2C_3_6.Key;
        ushort code;
        var changed = Changed.None;
        if (fighter == null || role == null)
        {
            code = ResultCodes.UnknownFighter;
        }
        else if (type >= fighter.ability.Count || type >= role.ability.Count)
        {
            code = ResultCodes.BadRequest;
        }
        else
        {
            uint current = fighter.ability[type];
            var r = role.ability[type];
            // The third column of the row is the ability's maximum; a negative one counts as 0,
            // which leaves no room to upgrade.
            uint max = r.Count >= 3 ? (uint)Math.Max(0, r[2]) : MaxLevel;
            // Activation needs an ability at level 0, an upgrade one between 1 and max - 1. The
            // two therefore never apply to the same ability at once.
            if (activate ? current != 0 : current == 0 || current >= max)
            {
                code = ResultCodes.AlreadyDone;
            }
            else if (activate ? state.Chips < ActiveChips(fighter.level) : state.Gold < 100 * (current + 1))
            {
                code = ResultCodes.NoMoney;
            }
            else
            {
                code = ResultCodes.Success;
            }
        }
        code = Code(key, code);
        if (code == ResultCodes.Success)
        {
            if (activate)
            {
                // The price is worked out again here, so it must be taken before the ability is
                // raised below; afterwards the same formula would give the next level's price.
                state.Chips -= ActiveChips(fighter!.level);
                changed = Changed.Chips;
            }
            else
            {
                state.Gold -= 100 * (fighter!.ability[type] + 1);
                changed = Changed.Money;
            }
            fighter.ability[type]++;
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
        // changed is still None when the action was refused, so only the reply is sent then.
        Push(session, state, changed);
    }

    private void OnChangeSkin(PlayerSession session, GameSession game, Request_3_8 request)
    {
        var fighter = Owned(game, request.fighterID);
        // With no owned fighter the null-conditional gives null, and the comparison with true
        // turns that into false.
        bool owns = fighter?.skinList.Exists(s => s.skin == request.skin && s.isOwn) == true;
        ushort code = Code(FighterChangeSkin_S2C_3_8.Key, fighter == null ? ResultCodes.UnknownFighter : !owns ? ResultCodes.Implausible : ResultCodes.Success);
        if (code == ResultCodes.Success)
        {
            fighter!.skin = request.skin;
            Save(game.State);
        }
        Reply(session, new FighterChangeSkin_S2C_3_8 { code = code, fighter = fighter ?? new PFighter { fighterID = request.fighterID } });
    }

    private void OnOneKeySkin(PlayerSession session, GameSession game, Request_3_9 request)
    {
        // An empty list is refused, so Success means that at least one skin was set.
        ushort code = request.skin.Count == 0 ? ResultCodes.BadRequest : ResultCodes.Success;
        // Checks all pairs before the second loop writes any, so one bad pair leaves every mecha
        // with its old skin. Each pair is a mecha id (key) and a skin (val).
        foreach (var pair in request.skin)
        {
            var fighter = Owned(game, pair.key);
            // val is signed, so a negative number is refused before the cast could turn it into a
            // large skin id.
            if (fighter == null || pair.val < 0 || !fighter.skinList.Exists(s => s.skin == (uint)pair.val && s.isOwn))
            {
                code = ResultCodes.Implausible;
            }
        }
        code = Code(FighterOnekeySkin_S2C_3_9.Key, code);
        if (code == ResultCodes.Success)
        {
            foreach (var pair in request.skin)
            {
                // Owned cannot return null here, as the first loop found each of these mechas and
                // nothing has changed since. If a mecha is listed twice, the later pair wins.
                Owned(game, pair.key)!.skin = (uint)pair.val;
            }
            Save(game.State);
        }
        Reply(session, new FighterOnekeySkin_S2C_3_9 { code = code, skin = code == ResultCodes.Success ? request.skin : new List<PKv>() });
    }

    // ---- runes -------------------------------------------------------------------------------

    private PRune? RuneOf(GameSession game, uint id) => game.State.Runes.Find(r => r.id == id);

    /// <summary>
    /// Clears the slot of each copy and removes none, so the indexes the client knows remain valid.
    /// </summary>
    private void OnRuneLeaveAll(PlayerSession session, GameSession game)
    {
        foreach (var rune in game.State.Runes)
        {
            for (int i = 0; i < rune.ownList.Count; i++)
            {
                rune.ownList[i] = 0;
            }
        }
        Save(game.State);
        Reply(session, new RuneRuneLeftall_S2C_4_2 { code = Code(RuneRuneLeftall_S2C_4_2.Key, ResultCodes.Success) });
    }

    private void OnRuneSell(PlayerSession session, GameSession game, Request_4_3 request)
    {
        var rune = RuneOf(game, request.id);
        // Only an unequipped copy can be sold; an equipped one must first leave its slot.
        ushort code = rune == null || !_content.Runes.ContainsKey(request.id) ? ResultCodes.UnknownItem
            : request.index >= rune.ownList.Count || rune.ownList[request.index] != 0 ? ResultCodes.BadRequest
            : ResultCodes.Success;
        code = Code(RuneRuneSell_S2C_4_3.Key, code);
        if (code == ResultCodes.Success)
        {
            // Removing the copy moves later ones down by one: selling index 0 of [0, 2, 0] leaves
            // [2, 0]. The rune's entry stays in the list even with no copies left.
            rune!.ownList.RemoveAt(request.index);
            // A negative sell price counts as 0, and Add stops at the uint maximum instead of
            // wrapping.
            game.State.Rune = Add(game.State.Rune, (uint)Math.Max(0, _content.Runes[request.id].sell));
            Save(game.State);
        }
        Reply(session, new RuneRuneSell_S2C_4_3 { code = code, id = request.id, index = request.index });
        Push(session, game.State, code == ResultCodes.Success ? Changed.Rune : Changed.None);
    }

    private void OnRuneBuy(PlayerSession session, GameSession game, Request_4_4 request)
    {
        var state = game.State;
        var changed = Changed.None;
        // The row is looked up first because Pay needs its price; Pay then takes it in rune
        // currency (money type 3).
        ushort code = !_content.Runes.TryGetValue(request.id, out var row) ? ResultCodes.UnknownItem
            : !Pay(state, 3, row.price, out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(RuneRuneBuy_S2C_4_4.Key, code);
        if (code == ResultCodes.Success)
        {
            var rune = RuneOf(game, request.id);
            if (rune == null)
            {
                // The client appends copies only to kinds it already holds: it hears of the new kind,
                // still without copies, before the buy reply adds the copy and refreshes the bag.
                var announced = new List<PRune>(state.Runes) { new PRune { id = request.id } };
                // The stored entry is a different object from the announced one, so the copy added
                // below does not show up in the announcement.
                state.Runes.Add(rune = new PRune { id = request.id });
                Reply(session, new RuneRuneInfo_S2C_4_1 { rune = state.Rune, info = announced });
            }
            // A new copy starts outside the slots, with 0, and goes at the end so that existing
            // indexes do not move.
            rune.ownList.Add(0);
            Save(state);
        }
        Reply(session, new RuneRuneBuy_S2C_4_4 { code = code, id = request.id });
        Push(session, state, changed);
    }

    private void OnRuneEquip(PlayerSession session, GameSession game, Request_4_5 request)
    {
        var rune = RuneOf(game, request.id);
        // A slot can hold one rune among all kinds, so every kind's copies are searched. An
        // occupied slot has to be emptied first; equipping does not replace its rune.
        bool slotTaken = game.State.Runes.Exists(r => r.ownList.Contains(request.pos));
        ushort code = rune == null ? ResultCodes.UnknownItem
            : request.index >= rune.ownList.Count || rune.ownList[request.index] != 0 || request.pos == 0 || request.pos > MaxRuneSlot || slotTaken ? ResultCodes.BadRequest
            : ResultCodes.Success;
        code = Code(RuneRuneEquip_S2C_4_5.Key, code);
        if (code == ResultCodes.Success)
        {
            // The slot number is stored on the copy itself; there is no separate table of slots to
            // keep in step.
            rune!.ownList[request.index] = request.pos;
            Save(game.State);
        }
        Reply(session, new RuneRuneEquip_S2C_4_5 { code = code, id = request.id, index = request.index, pos = request.pos });
    }

    private void OnRuneLeave(PlayerSession session, GameSession game, Request_4_6 request)
    {
        var rune = RuneOf(game, request.id);
        // The mirror of equipping: the copy must exist and be in a slot, otherwise the request is
        // refused.
        ushort code = rune == null ? ResultCodes.UnknownItem
            : request.index >= rune.ownList.Count || rune.ownList[request.index] == 0 ? ResultCodes.BadRequest
            : ResultCodes.Success;
        code = Code(RuneRuneLeft_S2C_4_6.Key, code);
        if (code == ResultCodes.Success)
        {
            rune!.ownList[request.index] = 0;
            Save(game.State);
        }
        Reply(session, new RuneRuneLeft_S2C_4_6 { code = code, id = request.id, index = request.index });
    }

    private void OnRuneSellList(PlayerSession session, GameSession game, Request_4_7 request)
    {
        var state = game.State;
        var sold = new List<uint>();
        foreach (uint id in request.list)
        {
            var rune = RuneOf(game, id);
            // Unknown ids are skipped without failing the rest, and an id listed twice is handled
            // once, so it appears once in the reply.
            if (rune == null || !_content.Runes.TryGetValue(id, out var row) || sold.Contains(id))
            {
                continue;
            }
            // Sells the unequipped copies of this kind and keeps the equipped ones: [0, 2, 0, 0]
            // at a price of 50 brings 150 and leaves [2].
            int copies = rune.ownList.RemoveAll(slot => slot == 0);
            state.Rune = Add(state.Rune, (uint)(Math.Max(0, row.sell) * copies));
            sold.Add(id);
        }
        ushort code = Code(RuneRuneSellList_S2C_4_7.Key, ResultCodes.Success);
        Save(state);
        // list names the kinds that were processed, including one whose copies are all equipped
        // and which therefore brought nothing.
        Reply(session, new RuneRuneSellList_S2C_4_7 { code = code, list = sold });
        Push(session, state, Changed.Rune);
    }
}
