/*
 * Answers the module-12 requests: it reports the two box counts, opens one box, or buys boxes of
 * either kind. Handle picks the method by request type and returns false for a request it does not
 * know. Opening and buying first work out a result code and pass it through Code with the key of
 * the reply; the code that comes back decides whether boxes and rewards change and the state is
 * saved. The reply is sent before the pushes that show the client what changed.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 12: supply boxes, bought and opened.</summary>
internal sealed class SupplyModule(GameContext context) : ModuleHandler(context)
{
    public override int Module => 12;

    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case SupplyInfo_C2S_12_1:
                Reply(session, new SupplyInfo_S2C_12_1 { box1Num = state.Box1, box2Num = state.Box2 });
                break;
            case SupplyOpen_C2S_12_2 open:
                OnOpenBox(session, game, open.type);
                break;
            case SupplyBuy_C2S_12_3 buyBoxes:
                OnBuyBoxes(session, game, buyBoxes.type, buyBoxes.num);
                break;
            default:
                return false;
        }
        return true;
    }

    private void OnOpenBox(PlayerSession session, GameSession game, ushort type)
    {
        var state = game.State;
        uint left = type == 1 ? state.Box1 : state.Box2;
        // The type is checked before the count, because left holds Box2 for any type but 1: type 3
        // gives BadRequest even when Box2 is 0. No box left is answered with NoMoney.
        ushort code = type is not (1 or 2) ? ResultCodes.BadRequest : left == 0 ? ResultCodes.NoMoney : ResultCodes.Success;
        code = Code(SupplyOpen_S2C_12_2.Key, code);
        var items = new List<PKv>();
        var goods = new List<PGoods>();
        var changed = Changed.None;
        if (code == ResultCodes.Success)
        {
            if (type == 1)
            {
                state.Box1--;
                // Mecha parts: the goods rows of type 3 that name their mecha in "other".
                var parts = Content.Goods.Values.Where(g => g.type == 3 && g.other.Count > 0).OrderBy(g => g.unikey).ToList();
                // Draws are independent, so one part can come up several times and then has
                // several entries in items. The parts.Count test keeps Random.Next and the index
                // away from an empty list.
                for (int i = 0; i < Rules.ChestRewards && parts.Count > 0; i++)
                {
                    uint goodsId = parts[Random.Next(parts.Count)].unikey;
                    const uint count = 1;
                    changed |= Rewards.GrantOne(state, goodsId, count, goods);
                    items.Add(new PKv { key = goodsId, val = (int)count });
                }
            }
            else
            {
                state.Box2--;
                // Sorting the ids fixes which rune an index stands for, so a seeded Random draws
                // the same runes whatever the order of the dictionary.
                var runes = Content.Runes.Keys.Order().ToList();
                for (int i = 0; i < Rules.ChestRewards && runes.Count > 0; i++)
                {
                    uint runeId = runes[Random.Next(runes.Count)];
                    var rune = RuneOf(game, runeId);
                    // A rune without a record gets one first; every draw then appends one 0 to its
                    // ownList.
                    if (rune == null)
                    {
                        state.Runes.Add(rune = new PRune { id = runeId });
                    }
                    rune.ownList.Add(0);
                    items.Add(new PKv { key = runeId, val = 1 });
                }
            }
            Save(state);
        }
        Reply(session, new SupplyOpen_S2C_12_2 { code = code, num = type == 1 ? state.Box1 : state.Box2, list = items });
        Pushes.Updates(session, state, changed, goods);
        // Drawn runes are not recorded in changed or goods, so the whole rune list is sent after a
        // type-2 box.
        if (code == ResultCodes.Success && type == 2)
        {
            Reply(session, new RuneRuneInfo_S2C_4_1 { rune = state.Rune, info = state.Runes });
        }
    }

    private void OnBuyBoxes(PlayerSession session, GameSession game, ushort type, ushort num)
    {
        var state = game.State;
        long price = Rules.ChestPrice;
        var changed = Changed.None;
        // The tests run in order, so Pay is reached only with type 1 or 2 and 1 to 99 boxes. The
        // product is a long, which lets it be compared with int.MaxValue before the cast: 99 boxes
        // at 1000 make 99000 and pass.
        ushort code = type is not (1 or 2) || num == 0 || num > 99 ? ResultCodes.BadRequest
            : price * num > int.MaxValue || !Pay(state, 1, (int)(price * num), out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(SupplyBuy_S2C_12_3.Key, code);
        if (code == ResultCodes.Success)
        {
            if (type == 1)
            {
                state.Box1 = Add(state.Box1, num);
            }
            else
            {
                state.Box2 = Add(state.Box2, num);
            }
            Save(state);
        }
        Reply(session, new SupplyBuy_S2C_12_3 { code = code });
        if (code == ResultCodes.Success)
        {
            Pushes.Updates(session, state, changed);
            Reply(session, new SupplyInfo_S2C_12_1 { box1Num = state.Box1, box2Num = state.Box2 });
        }
    }
}
