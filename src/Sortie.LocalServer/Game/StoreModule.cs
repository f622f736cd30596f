using Sortie.Data.Records;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 7: the store.</summary>
internal sealed class StoreModule(GameContext context) : ModuleHandler(context)
{
    public override int Module => 7;

    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case StoreTaskInfo_C2S_7_1 buy:
                OnStoreBuy(session, game, buy);
                break;
            default:
                return false;
        }
        return true;
    }

    private void OnStoreBuy(PlayerSession session, GameSession game, StoreTaskInfo_C2S_7_1 request)
    {
        var state = game.State;
        var changed = Changed.None;
        var goods = new List<PGoods>();
        ushort code = !Content.Store.TryGetValue(request.id, out var row) || !row.isOpen || row.price.Count < 2 || row.value.Count < 2 ? ResultCodes.UnknownItem
            // The listing rule: a row that cannot be repeated is off the list once its goods are owned.
            : !row.can_repeat && Rewards.Owns(state, row.value[0]) ? ResultCodes.AlreadyDone
            : !Pay(state, row.price[0], row.price[1], out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(StoreTaskInfo_S2C_7_1.Key, code);
        if (code == ResultCodes.Success)
        {
            changed |= Rewards.Grant(state, WithBonus(row!), goods);
            Save(state);
        }
        Reply(session, new StoreTaskInfo_S2C_7_1 { code = code, id = request.id });
        Pushes.Updates(session, state, code == ResultCodes.Success ? changed : Changed.None, goods);
    }

    /// <summary>
    /// The row's goods with its bonus (7_4, in hundredths): a type-1 row's count grows by it, as the
    /// badge shows ("+20%" on 1000 gold gives 1200); the goods of the other pages come as they are.
    /// </summary>
    private List<uint> WithBonus(SysStoreData row)
    {
        var pairs = new List<uint>(row.value);
        int ratio = row.type == 1 ? Rules.StoreBenefitOf(row.unikey) : 100;
        if (ratio > 100)
        {
            for (int i = 1; i < pairs.Count; i += 2)
            {
                pairs[i] = (uint)Math.Min(uint.MaxValue, (ulong)pairs[i] * (ulong)ratio / 100UL);
            }
        }
        return pairs;
    }
}
