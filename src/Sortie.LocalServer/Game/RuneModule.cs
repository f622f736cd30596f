/*
 * Answers the rune requests of a player and changes the runes and the rune currency in the state.
 * Each rune kind has an ownList with one number per copy: 0 for a copy in the bag, otherwise the
 * slot it is equipped in, and requests name a copy by its index there. The handlers for a single
 * rune work out a result code first, change and save the state only on Success, and then reply
 * with that code. Handlers that move currency push the new counters after the reply.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 4: buying, selling, equipping and taking off runes.</summary>
internal sealed class RuneModule(GameContext context) : ModuleHandler(context)
{
    /// <summary>
    /// The highest slot a rune can take. SlotType gives 0 for anything above it, which makes
    /// OnRuneEquip refuse the request.
    /// </summary>
    public const byte MaxRuneSlot = 30;

    public override int Module => 4;

    /// <summary>
    /// Returns false, with nothing changed or sent, for a message that is none of these requests;
    /// true means it was handled, even if it was refused.
    /// </summary>
    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case RuneRuneInfo_C2S_4_1:
                Reply(session, new RuneRuneInfo_S2C_4_1 { rune = state.Rune, info = state.Runes });
                break;
            case RuneRuneLeftall_C2S_4_2:
                OnRuneLeaveAll(session, game);
                break;
            case RuneRuneSell_C2S_4_3 sell:
                OnRuneSell(session, game, sell);
                break;
            case RuneRuneBuy_C2S_4_4 buy:
                OnRuneBuy(session, game, buy);
                break;
            case RuneRuneEquip_C2S_4_5 equip:
                OnRuneEquip(session, game, equip);
                break;
            case RuneRuneLeft_C2S_4_6 leave:
                OnRuneLeave(session, game, leave);
                break;
            case RuneRuneSellList_C2S_4_7 sellList:
                OnRuneSellList(session, game, sellList);
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>
    /// Appends every rune kind of the table the player's list lacks, in table order and without
    /// copies, so that the rune bag offers each kind for sale; kinds already listed keep their place.
    /// </summary>
    public static void ListEveryKind(PlayerState state, ServerContent content)
    {
        foreach (uint id in content.Runes.Keys)
        {
            // This test makes the method repeatable: a second call with the same table adds
            // nothing.
            if (!state.Runes.Exists(r => r.id == id))
            {
                state.Runes.Add(new PRune { id = id });
            }
        }
    }

    /// <summary>The rune type a slot takes: slots 1 to 10 type 2, 11 to 20 type 3, 21 to 30 type 1; 0 for no slot.</summary>
    public static int SlotType(byte pos) => pos switch
    {
        >= 1 and <= 10 => 2,
        >= 11 and <= 20 => 3,
        >= 21 and <= MaxRuneSlot => 1,
        _ => 0,
    };

    /// <summary>
    /// Copies are set to 0 in place and not removed, so each keeps its index. It succeeds even when
    /// nothing was equipped.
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

    private void OnRuneSell(PlayerSession session, GameSession game, RuneRuneSell_C2S_4_3 request)
    {
        var rune = RuneOf(game, request.id);
        // The null test comes first because the next line reads ownList. An equipped copy cannot
        // be sold: with ownList [0, 7, 0], index 1 is a bad request, index 2 can be sold and index
        // 3 is out of range.
        ushort code = rune == null || !Content.Runes.ContainsKey(request.id) ? ResultCodes.UnknownItem
            : request.index >= rune.ownList.Count || rune.ownList[request.index] != 0 ? ResultCodes.BadRequest
            : ResultCodes.Success;
        // Later steps use the value that Code returns, so the state changes only when the reply
        // says Success.
        code = Code(RuneRuneSell_S2C_4_3.Key, code);
        if (code == ResultCodes.Success)
        {
            // Later copies move down by one: selling index 0 of [0, 7, 0] leaves [7, 0], and the
            // copy in slot 7 is now index 0.
            rune!.ownList.RemoveAt(request.index);
            // A negative sell price counts as 0, so a sale never lowers the currency.
            game.State.Rune = Add(game.State.Rune, (uint)Math.Max(0, Content.Runes[request.id].sell));
            Save(game.State);
        }
        Reply(session, new RuneRuneSell_S2C_4_3 { code = code, id = request.id, index = request.index });
        Pushes.Updates(session, game.State, code == ResultCodes.Success ? Changed.Rune : Changed.None);
    }

    private void OnRuneBuy(PlayerSession session, GameSession game, RuneRuneBuy_C2S_4_4 request)
    {
        var state = game.State;
        var changed = Changed.None;
        // Order matters: Pay is reached only for a kind in the table, so an unknown id costs
        // nothing. Pay also sets the flags that the push at the end uses to show the new balance.
        ushort code = !Content.Runes.TryGetValue(request.id, out var row) ? ResultCodes.UnknownItem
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
                // The state gets a record of its own, not the one in the announced list, so the
                // copy added below cannot show up in that list.
                state.Runes.Add(rune = new PRune { id = request.id });
                Reply(session, new RuneRuneInfo_S2C_4_1 { rune = state.Rune, info = announced });
            }
            // A bought copy starts in the bag and goes to the end, which leaves the indexes of the
            // other copies as they were.
            rune.ownList.Add(0);
            Save(state);
        }
        Reply(session, new RuneRuneBuy_S2C_4_4 { code = code, id = request.id });
        Pushes.Updates(session, state, changed);
    }

    private void OnRuneEquip(PlayerSession session, GameSession game, RuneRuneEquip_C2S_4_5 request)
    {
        var rune = RuneOf(game, request.id);
        // Looks through the copies of every kind, since a slot holds one rune whatever its kind.
        bool slotTaken = game.State.Runes.Exists(r => r.ownList.Contains(request.pos));
        // The kind's type must match the slot's group: slot 15 takes only type 3. A kind missing
        // from the table fits no slot.
        bool wrongGroup = !Content.Runes.TryGetValue(request.id, out var row) || row.type != SlotType(request.pos);
        // A kind the player does not list is an unknown item; any other failure is a bad request.
        // An equipped copy has to be taken off before it can go to another slot, and position 0 is
        // refused because SlotType gives 0 for it.
        ushort code = rune == null ? ResultCodes.UnknownItem
            : request.index >= rune.ownList.Count || rune.ownList[request.index] != 0 || SlotType(request.pos) == 0 || slotTaken || wrongGroup ? ResultCodes.BadRequest
            : ResultCodes.Success;
        code = Code(RuneRuneEquip_S2C_4_5.Key, code);
        if (code == ResultCodes.Success)
        {
            rune!.ownList[request.index] = request.pos;
            Save(game.State);
        }
        Reply(session, new RuneRuneEquip_S2C_4_5 { code = code, id = request.id, index = request.index, pos = request.pos });
    }

    private void OnRuneLeave(PlayerSession session, GameSession game, RuneRuneLeft_C2S_4_6 request)
    {
        var rune = RuneOf(game, request.id);
        // The reverse of the equip test: the copy must be in a slot, so taking off one that is
        // already in the bag is refused.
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

    private void OnRuneSellList(PlayerSession session, GameSession game, RuneRuneSellList_C2S_4_7 request)
    {
        var state = game.State;
        var sold = new List<uint>();
        // Unknown kinds and repeated ids are skipped without failing the request; the reply lists
        // the ids that were handled.
        foreach (uint id in request.list)
        {
            var rune = RuneOf(game, id);
            if (rune == null || !Content.Runes.TryGetValue(id, out var row) || sold.Contains(id))
            {
                continue;
            }
            // Sells every copy in the bag and keeps the equipped ones: [0, 7, 0] becomes [7] and
            // counts 2 copies, which at a price of 50 bring 100. A kind with no copy in the bag
            // brings 0 but is still listed as sold.
            int copies = rune.ownList.RemoveAll(slot => slot == 0);
            state.Rune = Add(state.Rune, (uint)(Math.Max(0, row.sell) * copies));
            sold.Add(id);
        }
        ushort code = Code(RuneRuneSellList_S2C_4_7.Key, ResultCodes.Success);
        // Saving and pushing happen even if no id matched, so the client always gets the current
        // balance.
        Save(state);
        Reply(session, new RuneRuneSellList_S2C_4_7 { code = code, list = sold });
        Pushes.Updates(session, state, Changed.Rune);
    }
}
