/*
 * Covers the controllers for runes, goods, chests and the store. Most tests put a small player
 * record in place, deliver server replies through the run's link and compare the record
 * afterwards, while the goods checks query the controller directly against rows added to the
 * shell. A rune kind keeps its copies in ownList, one byte per copy: 0 is a free copy, any other
 * value is the slot it is worn in.
 */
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
        // Three free copies of kind 7. The steps build on each other, so their order matters:
        // equip, sell the free copies, buy one, then fail a sale.
        var rune = new PRune { id = 7, ownList = [0, 0, 0] };
        _run.Context.Player.runes = [rune];
        _run.Link.Deliver(new RuneRuneEquip_S2C_4_5 { id = 7, index = 1, pos = 3 });
        Assert.Equal([0, 3, 0], rune.ownList);
        // Naming kind 7 once removes both of its free copies, while the one worn in slot 3 stays.
        _run.Link.Deliver(new RuneRuneSellList_S2C_4_7 { list = [7] });
        Assert.Equal([3], rune.ownList);
        var sold = new List<object?>();
        // Attached after the bulk sale, so the single event counted below comes from the buy
        // reply.
        _run.Context.Rune.addEventListener("SELL_SUCCESS", e => sold.Add(e.data));
        _run.Link.Deliver(new RuneRuneBuy_S2C_4_4 { id = 7 });
        Assert.Equal([3, 0], rune.ownList);
        Assert.Single(sold);
        // A failed sale is shown; the copy stays.
        _run.Link.Deliver(new RuneRuneSell_S2C_4_3 { code = 404, id = 7, index = 1 });
        Assert.Equal([3, 0], rune.ownList);
        Assert.Contains("EcodeManager.unknowerror(404)", _run.Shell.Tips);
    }

    /// <summary>A successful rune reply: the copies it leaves on kinds 7 and 8, the currency, the events raised and the rune panel refreshes asked for.</summary>
    public sealed record RuneCase(string Name, IProtocolMessage Reply, byte[] Kind7, byte[] Kind8, uint Currency, string[] Events, int[] Refreshes)
    {
        /// <summary>
        /// Gives the test runner the case's sentence as its label instead of a dump of the record's
        /// members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The expected values are relative to the state set up in the test: kind 7 holds [0, 2, 5],
    /// kind 8 holds [3] and the currency is 30. The take-off row, for example, clears index 2, so
    /// the 5 turns into 0 and the rest stays.
    /// </summary>
    public static TheoryData<RuneCase> RuneSuccesses => new()
    {
        new("equip sets the copy's slot and selects the next empty slot",
            new RuneRuneEquip_S2C_4_5 { id = 8, index = 0, pos = 4 }, [0, 2, 5], [4], 30, [], [2]),
        new("take-off frees the copy and shows the bag for the slot",
            new RuneRuneLeft_S2C_4_6 { id = 7, index = 2 }, [0, 2, 0], [3], 30, [], [1]),
        new("take-off-all frees every copy of every kind",
            new RuneRuneLeftall_S2C_4_2(), [0, 0, 0], [0], 30, ["LEFT_ALL"], []),
        new("the currency push sets the rune currency",
            new RuneRuneUpdate_S2C_4_11 { rune = 95 }, [0, 2, 5], [3], 95, ["RUNE_CHANGE"], []),
    };

    [Theory]
    [MemberData(nameof(RuneSuccesses))]
    public void RuneSuccessRepliesChangeTheRecordAndTellTheScreens(RuneCase c)
    {
        var player = _run.Context.Player;
        player.rune = 30;
        player.runes = [new PRune { id = 7, ownList = [0, 2, 5] }, new PRune { id = 8, ownList = [3] }];
        var events = new List<string>();
        // Listens to all six names, not just the expected one, so that an extra event also fails
        // the case.
        foreach (string name in new[] { "LEFT_ALL", "SELL_SUCCESS", "BUY_SUCCESS", "EQUIP_SUCCESS", "SELLLIST_SUCCESS", "RUNE_CHANGE" })
        {
            _run.Context.Rune.addEventListener(name, e => events.Add(e.type ?? "?"));
        }

        _run.Link.Deliver(c.Reply);

        Assert.Equal(c.Kind7, player.runes[0].ownList);
        Assert.Equal(c.Kind8, player.runes[1].ownList);
        Assert.Equal(c.Currency, player.rune);
        Assert.Equal(c.Events, events);
        Assert.Equal(c.Refreshes, RunePanelRefreshes());
        // Success is silent: neither a tip nor an error may accompany the change.
        Assert.Empty(_run.Shell.Tips);
        Assert.Empty(_run.Shell.Errors);
    }

    /// <summary>The arguments of the rune panel refreshes the controller asked for, in order.</summary>
    private List<int> RunePanelRefreshes() =>
        _run.Shell.Calls.Where(c => c.Target == "RunePanel" && c.Operation == "RefreshView").Select(c => Assert.IsType<int>(Assert.Single(c.Args))).ToList();

    [Fact]
    public void GoodsPushesMergeAndRemove()
    {
        _run.Link.Deliver(new GoodsInfo_S2C_11_1 { list = [new PGoods { goodsID = 10000, num = 5 }] });
        // The pushed number replaces the held one, 5 becoming 50 rather than 55, and an id not yet
        // held is appended.
        _run.Link.Deliver(new GoodsUpdate_S2C_11_2 { list = [new PGoods { goodsID = 10000, num = 50 }, new PGoods { goodsID = 10008, num = 1 }] });
        Assert.Equal([(10000u, 50u), (10008u, 1u)], _run.Context.Player.goods.Select(g => (g.goodsID, g.num)));
        // 12345 is not held; deleting it is ignored and does not stop 10000 from being removed.
        _run.Link.Deliver(new GoodsDelete_S2C_11_3 { list = [10000, 12345] });
        Assert.Equal([10008u], _run.Context.Player.goods.Select(g => g.goodsID));
    }

    /// <summary>
    /// Holding exactly the asked number is enough: 3 of 20001 pass and 4 do not, and 7 of 10013
    /// pass with 7 chips. An id without a row, 55555, is never enough, even when 0 are asked for.
    /// </summary>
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
        // The value 123 names the skin: fighter 12 followed by skin 3, matching the fighter set up
        // next.
        _run.Shell.AddRow(31123u, new SysGoodsData { unikey = 31123, id = 31123, type = 5, other = [123] });
        _run.Context.Player.fighters = [new PFighter { fighterID = 12, skinList = [new PSkin { fighterID = 12, skin = 3, isOwn = true }] }];
        Assert.True(_run.Context.Goods.HasGoods(31123));
        // The skin entry remains in the list, so the answer depends on isOwn and not on the entry
        // being there.
        _run.Context.Player.fighters[0].skinList[0].isOwn = false;
        Assert.False(_run.Context.Goods.HasGoods(31123));
    }

    [Fact]
    public void ChestOpenCountsTheCurrentKindAndShopReportsThroughTheBusyPanel()
    {
        // The open reply does not say which chest it concerns, so the current kind has to be set
        // first. With kind 2, the reply's 3 goes to box2Num and box1Num keeps its 4.
        _run.Context.Supply.currentType = 2;
        _run.Link.Deliver(new SupplyInfo_S2C_12_1 { box1Num = 4, box2Num = 4 });
        _run.Link.Deliver(new SupplyOpen_S2C_12_2 { num = 3, list = [new PKv { key = 1, val = 1 }] });
        Assert.Equal((4u, 3u), (_run.Context.Supply.box1Num, _run.Context.Supply.box2Num));
        Assert.Contains("Music/Effect/ui/open_baoxiang_1", _run.Shell.Effects);

        _run.Link.Deliver(new StoreTaskInfo_S2C_7_1 { code = 101, id = 1 });
        Assert.True(_run.Shell.WasCalled("WorkingPanel", "Close"));
        Assert.Single(_run.Shell.Tips);
        _run.Link.Deliver(new StoreBenefit_S2C_7_4 { all = 120 });
        // The benefit arrives in percent, so 120 becomes 1.2; the comparison is rounded to three
        // decimals because the ratio is a float.
        Assert.Equal(1.2f, _run.Context.Store.GetBenefitRatio(5), 3);
    }
}
