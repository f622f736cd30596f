using Sortie.Data.Records;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Net;

public sealed class InventoryControllerTests
{
    private readonly NetTestRun _run = new();

    [Fact]
    public void RuneRepliesChangeCopiesInPlace()
    {
        var rune = new PRune { id = 7, ownList = [0, 0, 0] };
        _run.Context.Player.runes = [rune];
        _run.Link.Deliver(new RuneRuneEquip_S2C_4_5 { id = 7, index = 1, pos = 3 });
        Assert.Equal([0, 3, 0], rune.ownList);
        _run.Link.Deliver(new RuneRuneSellList_S2C_4_7 { list = [7] });
        Assert.Equal([3], rune.ownList);
        var sold = new List<object?>();
        _run.Context.Rune.addEventListener("SELL_SUCCESS", e => sold.Add(e.data));
        _run.Link.Deliver(new RuneRuneBuy_S2C_4_4 { id = 7 });
        Assert.Equal([3, 0], rune.ownList);
        Assert.Single(sold);
        // A failed sale is shown; the copy stays.
        _run.Link.Deliver(new RuneRuneSell_S2C_4_3 { code = 404, id = 7, index = 1 });
        Assert.Equal([3, 0], rune.ownList);
        Assert.Contains("EcodeManager.unknowerror(404)", _run.Shell.Tips);
    }

    [Fact]
    public void GoodsPushesMergeAndRemove()
    {
        _run.Link.Deliver(new GoodsInfo_S2C_11_1 { list = [new PGoods { goodsID = 10000, num = 5 }] });
        _run.Link.Deliver(new GoodsUpdate_S2C_11_2 { list = [new PGoods { goodsID = 10000, num = 50 }, new PGoods { goodsID = 10008, num = 1 }] });
        Assert.Equal([(10000u, 50u), (10008u, 1u)], _run.Context.Player.goods.Select(g => (g.goodsID, g.num)));
        _run.Link.Deliver(new GoodsDelete_S2C_11_3 { list = [10000, 12345] });
        Assert.Equal([10008u], _run.Context.Player.goods.Select(g => g.goodsID));
    }

    [Theory]
    [InlineData(10002u, 0u, false)]
    [InlineData(20001u, 3u, true)]
    [InlineData(20001u, 4u, false)]
    [InlineData(10004u, 2u, false)]
    [InlineData(10013u, 7u, true)]
    [InlineData(55555u, 0u, false)]
    public void GoodsIsEnoughByTypeAndCurrency(uint goodsId, uint num, bool enough)
    {
        _run.Shell.AddRow(10002u, new SysGoodsData { unikey = 10002, id = 10002, type = 1 });
        _run.Shell.AddRow(10004u, new SysGoodsData { unikey = 10004, id = 10004, type = 1 });
        _run.Shell.AddRow(10013u, new SysGoodsData { unikey = 10013, id = 10013, type = 1 });
        _run.Shell.AddRow(20001u, new SysGoodsData { unikey = 20001, id = 20001, type = 2 });
        _run.Context.Player.goods = [new PGoods { goodsID = 20001, num = 3 }];
        _run.Context.Player.magiccube = -1;
        _run.Context.Player.chips = 7;
        Assert.Equal(enough, _run.Context.Goods.IsEnough(goodsId, num));
    }

    [Fact]
    public void HasGoodsOfASkinTestsTheSkinItNames()
    {
        _run.Shell.AddRow(31123u, new SysGoodsData { unikey = 31123, id = 31123, type = 5, other = [123] });
        _run.Context.Player.fighters = [new PFighter { fighterID = 12, skinList = [new PSkin { fighterID = 12, skin = 3, isOwn = true }] }];
        Assert.True(_run.Context.Goods.HasGoods(31123));
        _run.Context.Player.fighters[0].skinList[0].isOwn = false;
        Assert.False(_run.Context.Goods.HasGoods(31123));
    }

    [Fact]
    public void ChestOpenCountsTheCurrentKindAndShopReportsThroughTheBusyPanel()
    {
        _run.Context.Supply.currentType = 2;
        _run.Link.Deliver(new SupplyInfo_S2C_12_1 { box1Num = 4, box2Num = 4 });
        _run.Link.Deliver(new SupplyOpen_S2C_12_2 { num = 3, list = [new PKv { key = 1, val = 1 }] });
        Assert.Equal((4u, 3u), (_run.Context.Supply.box1Num, _run.Context.Supply.box2Num));
        Assert.Contains("Music/Effect/ui/open_baoxiang_1", _run.Shell.Effects);

        _run.Link.Deliver(new StoreTaskInfo_S2C_7_1 { code = 101, id = 1 });
        Assert.Contains(new Seam.Close(Seam.Panel.WorkingPanel), _run.Seams.Calls);
        Assert.Single(_run.Shell.Tips);
        _run.Link.Deliver(new StoreBenefit_S2C_7_4 { all = 120 });
        Assert.Equal(1.2f, _run.Context.Store.GetBenefitRatio(5), 3);
    }
}
