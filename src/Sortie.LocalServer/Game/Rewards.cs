using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Grants and takes goods: currencies go to their counters, mecha and skin goods to the roster.</summary>
internal sealed class Rewards(GameContext context)
{
    private readonly GameContext _context = context;

    /// <summary>Grants goods id/count pairs; currencies go to their counters, mecha and skin goods to the roster.</summary>
    public Changed Grant(PlayerState state, IReadOnlyList<uint> pairs, List<PGoods> changedGoods)
    {
        var changed = Changed.None;
        for (int i = 0; i + 1 < pairs.Count; i += 2)
        {
            changed |= GrantOne(state, pairs[i], pairs[i + 1], changedGoods);
        }
        return changed;
    }

    public Changed GrantOne(PlayerState state, uint goodsId, uint count, List<PGoods> changedGoods)
    {
        switch (goodsId)
        {
            case GoldGoods:
                state.Gold = Add(state.Gold, count);
                return Changed.Money;
            case CubeGoods:
                state.Magiccube = (int)Math.Min(int.MaxValue, (long)state.Magiccube + count);
                return Changed.Money;
            case RuneGoods:
                state.Rune = Add(state.Rune, count);
                return Changed.Rune;
            case ChipsGoods:
                state.Chips = Add(state.Chips, count);
                return Changed.Chips;
            case NothingGoods:
                return Changed.None;
        }
        if (_context.Content.Goods.TryGetValue(goodsId, out var row) && row.type is 3 or 5)
        {
            uint fighterId = row.type == 3 ? goodsId - 30000 : (row.other.Count > 0 ? row.other[0] / 10 : 0);
            var fighter = state.Fighters.Find(f => f.fighterID == fighterId);
            PSkin? skin = fighter == null ? null : row.type == 3 ? fighter.skinList.FirstOrDefault() : fighter.skinList.Find(s => s.skin == row.other[0] % 10);
            if (fighter != null && skin != null)
            {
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
        var stack = state.Goods.Find(g => g.goodsID == goodsId);
        if (stack == null)
        {
            state.Goods.Add(stack = new PGoods { goodsID = goodsId });
        }
        stack.num = Add(stack.num, count);
        if (!changedGoods.Contains(stack))
        {
            changedGoods.Add(stack);
        }
        return Changed.Goods;
    }

    /// <summary>
    /// Whether the player owns a goods, as the client's store judges it: a skin goods by its skin's
    /// ownership, anything else by a stack of it.
    /// </summary>
    public bool Owns(PlayerState state, uint goodsId)
    {
        if (_context.Content.Goods.TryGetValue(goodsId, out var row) && row.type == 5 && row.other.Count > 0)
        {
            var skin = state.Fighters.Find(f => f.fighterID == row.other[0] / 10)?.skinList.Find(s => s.skin == row.other[0] % 10);
            if (skin != null)
            {
                return skin.isOwn;
            }
        }
        return state.Goods.Exists(g => g.goodsID == goodsId && g.num > 0);
    }

    /// <summary>Takes one of a goods stack; the stack goes when it is empty (then 11_3 tells the client).</summary>
    public void TakeGoods(PlayerSession session, PlayerState state, uint goodsId, uint count)
    {
        var stack = state.Goods.Find(g => g.goodsID == goodsId);
        if (stack == null)
        {
            return;
        }
        stack.num -= Math.Min(stack.num, count);
        if (stack.num == 0)
        {
            state.Goods.Remove(stack);
            _context.Reply(session, new GoodsDelete_S2C_11_3 { list = [goodsId] });
        }
        else
        {
            _context.Reply(session, new GoodsUpdate_S2C_11_2 { list = [stack] });
        }
    }
}
