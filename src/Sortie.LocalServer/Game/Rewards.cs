using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Grants and takes goods: currencies go to their counters, mecha and skin goods to the roster, weapon skins to the handbook.</summary>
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
        if (row != null && row.type == WeaponSkinGoods)
        {
            return GrantWeaponSkin(state, row);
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
    /// Weapon-skin goods (other = [weapon id, skin]) unlock that skin in the weapon's handbook entry
    /// once, kept sorted; the client hears of it by push 2_20. An owned skin, or a row naming no
    /// weapon skin of the table, grants nothing.
    /// </summary>
    private Changed GrantWeaponSkin(PlayerState state, Sortie.Data.Records.SysGoodsData row)
    {
        if (row.other.Count < 2 || !_context.Content.Weapons.ContainsKey(unchecked(row.other[0] * 1000 + row.other[1])))
        {
            _context.Log($"[game] weapon-skin goods {row.id} names no weapon skin of the table; nothing granted");
            return Changed.None;
        }
        uint weapon = row.other[0], skin = row.other[1];
        var entry = state.Handbooks.Find(h => h.id == weapon);
        if (entry == null)
        {
            state.Handbooks.Add(entry = new PHandbook { id = weapon });
        }
        if (entry.skins.Contains(skin))
        {
            _context.Log($"[game] player {state.Id} already owns skin {skin} of weapon {weapon}; goods {row.id} grants nothing");
            return Changed.None;
        }
        entry.skins.Add(skin);
        entry.skins.Sort();
        state.NewWeaponSkins.Add(new PKv { key = weapon, val = (int)skin });
        return Changed.Handbook;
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
