/*
 * Serves three ways to earn things and two queries that show their counters. Gathering pays gold
 * once for each owned skin, exploring draws one random row of awards, and signing in grants the
 * row of the current sign date. These three settle a result code first, grant and save only on
 * Success, then reply and push what changed.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 13: gathering, exploring and the daily sign-in.</summary>
internal sealed class CollectModule(GameContext context) : ModuleHandler(context)
{
    public override int Module => 13;

    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case CollectCollect_C2S_13_1:
                OnGather(session, game);
                break;
            case CollectExplore_C2S_13_2:
                OnExplore(session, game);
                break;
            case CollectExploreNum_C2S_13_3:
                Reply(session, new CollectExploreNum_S2C_13_3 { exnum = state.ExploreNum });
                break;
            case CollectSignHandle_C2S_13_4:
                OnSignIn(session, game);
                break;
            case CollectSignInfo_C2S_13_5:
                Reply(session, new CollectSignInfo_S2C_13_5 { hassign = state.SignedToday, signDate = state.SignDate });
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>
    /// Works in two passes: the first adds up the gold and notes the skins, the second marks them
    /// once the code is settled, so a refused request leaves them uncollected.
    /// </summary>
    private void OnGather(PlayerSession session, GameSession game)
    {
        var state = game.State;
        uint gold = 0;
        var ready = new List<PSkin>();
        foreach (var fighter in state.Fighters)
        {
            if (fighter.status != StatusOwned)
            {
                continue;
            }
            foreach (var skin in fighter.skinList)
            {
                if (skin.isOwn && !skin.isCollect)
                {
                    // A skin without a role row is worth 0 but still counts as ready and gets
                    // marked, so gathering can succeed with 0 gold.
                    gold += Content.Role(fighter.fighterID, skin.skin)?.collect_value ?? 0;
                    ready.Add(skin);
                }
            }
        }
        ushort code = Code(CollectCollect_S2C_13_1.Key, ready.Count == 0 ? ResultCodes.AlreadyDone : ResultCodes.Success);
        if (code == ResultCodes.Success)
        {
            foreach (var skin in ready)
            {
                skin.isCollect = true;
            }
            state.Gold = Add(state.Gold, gold);
            Save(state);
        }
        Reply(session, new CollectCollect_S2C_13_1 { code = code, gold = code == ResultCodes.Success ? gold : 0 });
        Pushes.Updates(session, state, code == ResultCodes.Success ? Changed.Money : Changed.None);
    }

    private void OnExplore(PlayerSession session, GameSession game)
    {
        var state = game.State;
        var changed = Changed.None;
        bool free = state.ExploreNum > 0;
        // An empty table is refused before Pay is reached, and Pay is tried only when no free
        // exploration is left.
        ushort code = Content.Explore.Count == 0 ? ResultCodes.UnknownItem
            : !free && !Pay(state, 4, 10, out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(CollectExplore_S2C_13_2.Key, code);
        var award = new List<uint>();
        var goods = new List<PGoods>();
        if (code == ResultCodes.Success)
        {
            if (free)
            {
                state.ExploreNum--;
            }
            var rows = Content.Explore.Values.OrderBy(r => r.unikey).ToList();
            // Each row is equally likely: Next gives 0 to Count - 1, and the chain above has ruled
            // out an empty table.
            award.AddRange(rows[Random.Next(rows.Count)].award);
            // The |= keeps what Pay changed, so the push covers the price as well as the award.
            changed |= Rewards.Grant(state, award, goods);
            Save(state);
        }
        // ExploreNum is sent after the decrement: with 3 free tries left, a success reports 2.
        Reply(session, new CollectExplore_S2C_13_2 { code = code, exnum = state.ExploreNum, award = award });
        Pushes.Updates(session, state, changed, goods);
    }

    private void OnSignIn(PlayerSession session, GameSession game)
    {
        var state = game.State;
        // SignedToday alone bars a second sign-in; SignDate is only read here, to find the row.
        ushort code = Code(CollectSignHandle_S2C_13_4.Key, state.SignedToday ? ResultCodes.AlreadyDone : ResultCodes.Success);
        var goods = new List<PGoods>();
        var changed = Changed.None;
        if (code == ResultCodes.Success)
        {
            // The client shows the row of the day it knew before signing (sign date + 1000). The sign
            // date stays the number of days taken before today for the whole day: the day roll moves
            // it on, so a second 13_5 today marks the same days.
            if (Content.Signin.TryGetValue(state.SignDate + 1000, out var row))
            {
                changed = Rewards.Grant(state, row.goods, goods);
            }
            // Set even when the table has no row for the day, so signing in then still succeeds,
            // without goods.
            state.SignedToday = true;
            Save(state);
        }
        Reply(session, new CollectSignHandle_S2C_13_4 { code = code });
        Pushes.Updates(session, state, changed, goods);
    }
}
