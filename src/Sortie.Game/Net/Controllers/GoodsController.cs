/*
 * Keeps the player's goods list in step with the server and answers ownership and price questions.
 * The constructor ties replies 11_1, 11_2 and 11_3 to handlers that replace, merge into or cut
 * down Context.Player.goods and then raise UPDATE_GOODS. The queries read that shared list, the
 * player's currency fields and the SysGoodsData rows at the moment of the call, so an answer can
 * change with the next reply.
 */
using Sortie.Data.Records;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 11: goods and the currencies held as goods, with the ownership and affordability tests.</summary>
public sealed class GoodsController : NetEventSource
{
    public const uint GOLD = 10000;
    public const uint DIAMOND = 10001;
    public const uint RUNE = 10003;
    public const uint MAGIC_CUBE = 10004;
    public const uint CHIPS = 10013;
    public const int GOODS_TYPE_MONEY = 1;
    public const int GOODS_TYPE_SUPPLY = 2;
    public const int GOODS_TYPE_MECHA = 3;
    public const int GOODS_TYPE_RUNE = 4;
    public const int GOODS_TYPE_MECHA_SKIN = 5;
    public const int GOODS_TYPE_OTHER = 6;
    public const int GOODS_TYPE_WEAPON_SKIN = 7;
    public const string UPDATE_GOODS = "UPDATE_GOODS";

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<GoodsInfo_S2C_11_1>? InfoReceived;
    public event Action<GoodsUpdate_S2C_11_2>? UpdateReceived;
    public event Action<GoodsDelete_S2C_11_3>? DeleteReceived;

    public GoodsController(NetContext context) : base(context)
    {
        On(CMD.CMD_11_1, m => new GoodsInfo_S2C_11_1(m), r =>
        {
            // Takes over the list object of the reply, so a reference to the earlier list held
            // elsewhere no longer follows later updates.
            Context.Player.goods = r.list;
            dispatchEvent(UPDATE_GOODS);
            Context.Seams.Platform.AdsManager.PreLoadCollectAds();
        }, r => InfoReceived?.Invoke(r));
        On(CMD.CMD_11_2, m => new GoodsUpdate_S2C_11_2(m), r =>
        {
            foreach (var item in r.list)
            {
                var held = GetGoods(item.goodsID);
                if (held != null)
                {
                    // The number received is the new total, not a difference: holding 5 and
                    // receiving 3 leaves 3. An entry set to 0 stays in the list.
                    held.num = item.num;
                }
                else
                {
                    Context.Player.goods.Add(item);
                }
            }
            dispatchEvent(UPDATE_GOODS);
        }, r => UpdateReceived?.Invoke(r));
        On(CMD.CMD_11_3, m => new GoodsDelete_S2C_11_3(m), r =>
        {
            foreach (uint id in r.list)
            {
                var held = GetGoods(id);
                if (held != null)
                {
                    Context.Player.goods.Remove(held);
                }
            }
            dispatchEvent(UPDATE_GOODS);
        }, r => DeleteReceived?.Invoke(r));
    }

    public static GoodsController Instance => NetContext.Current.Goods;

    public PGoods? GetGoods(uint id) => Context.Player.goods.Find(g => g.goodsID == id);

    public uint GetNumByGoodsID(uint goodsID) => GetGoods(goodsID)?.num ?? 0;

    public List<PGoods> GetGoodsTypeList(int type)
    {
        if (type == -1)
        {
            // -1 hands out the player's live list, so changing it changes the record; other types
            // get a new list.
            return Context.Player.goods;
        }
        var list = new List<PGoods>();
        foreach (var goods in Context.Player.goods)
        {
            var row = Context.Shell.GetRow<SysGoodsData>(goods.goodsID);
            if (row != null && row.type == type)
            {
                list.Add(goods);
            }
        }
        return list;
    }

    public bool HasGoods(uint goodsID)
    {
        var row = Context.Shell.GetRow<SysGoodsData>(goodsID);
        if (row == null)
        {
            return false;
        }
        // Ownership of a mecha skin comes from its skin record. other[0] packs fighter and skin,
        // so 123 asks for fighter 12, skin 3. Without a value or a matching record, the held count
        // decides.
        if (row.type == GOODS_TYPE_MECHA_SKIN && row.other.Count > 0)
        {
            var skin = Context.Model.GetPSkin(row.other[0] / 10, row.other[0] % 10);
            if (skin != null)
            {
                return skin.isOwn;
            }
        }
        return GetNumByGoodsID(goodsID) != 0;
    }

    public bool IsEnough(uint goodsID, uint num)
    {
        var row = Context.Shell.GetRow<SysGoodsData>(goodsID);
        if (row == null)
        {
            return false;
        }
        // Currencies are tested against the player's own fields, other goods against the count in
        // the goods list.
        if (row.type != GOODS_TYPE_MONEY)
        {
            return GetNumByGoodsID(goodsID) >= num;
        }
        var player = Context.Player;
        // The bound on MAGIC_CUBE keeps the cast from wrapping: 3000000000 would become
        // -1294967296 and look affordable. A money id without a case counts as not enough.
        return row.id switch
        {
            GOLD => player.gold >= num,
            DIAMOND => player.diamond >= num,
            RUNE => player.rune >= num,
            MAGIC_CUBE => num <= int.MaxValue && player.magiccube >= (int)num,
            CHIPS => player.chips >= num,
            _ => false,
        };
    }

    public static uint GetFighterGoodsID(PFighter pFighter) => 30000 + pFighter.fighterID;

    /// <summary>
    /// Fighter 12 with skin 3 gives 31123. The skin has to stay within 0 to 9, since skin 10 would
    /// give 31130, the id of fighter 13 with skin 0.
    /// </summary>
    public static uint GetSkinGoodsID(PSkin pSkin) => 31000 + pSkin.fighterID * 10 + pSkin.skin;
}
