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
            : !Pay(state, row.price[0], row.price[1], out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(StoreTaskInfo_S2C_7_1.Key, code);
        if (code == ResultCodes.Success)
        {
            changed |= Rewards.Grant(state, row!.value, goods);
            Save(state);
        }
        Reply(session, new StoreTaskInfo_S2C_7_1 { code = code, id = request.id });
        Pushes.Updates(session, state, code == ResultCodes.Success ? changed : Changed.None, goods);
    }
}
