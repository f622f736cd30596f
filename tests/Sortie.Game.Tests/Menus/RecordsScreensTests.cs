/*
 * Drives the gathering, ranking, player card and achievement panels without a display: a test
 * fills the player record, opens a panel, delivers server replies over a fake link and reads the
 * widgets or the requests sent. Time moves only when the fixture steps, so delays and count-ups
 * are checked by stepping past them, and a time scale of zero separates real-time effects from
 * those on the game clock. A second class checks that the templates hold the children and
 * animation states looked up by name, and that the word tables hold the keys.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Tests.Inventory;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>Gathering, ranking, the player card and the achievements over the shipped templates and tables, on a manual clock.</summary>
public sealed class RecordsScreensTests
{
    /// <summary>
    /// A player name full of colour and link markup, used to show that names are displayed as typed
    /// and not interpreted.
    /// </summary>
    private const string Hostile = "[FF0000]x[url=1]y[/url]";

    /// <summary>
    /// Advances in small steps so that timers fire near their due time. The 1e-4 margin keeps float
    /// rounding from adding a step: 0.1 s at 0.01 runs ten steps.
    /// </summary>
    private static void Step(ShopFixture f, float seconds, float dt = 0.01f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt) f.ui.Step(dt);
    }

    // ---- gathering

    [Theory]
    [InlineData(0, -180f, 33f)]
    [InlineData(1, -80f, 33f)]
    [InlineData(2, 20f, 33f)]
    [InlineData(3, 120f, 33f)]
    [InlineData(4, -180f, -67f)]
    [InlineData(5, -80f, -67f)]
    public void Gathering_cells_lie_on_a_four_column_grid(int index, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0f), CollectItem.Place(index));

    /// <summary>
    /// Sets up three mechas: 3 with one ungathered skin, 1 with skin 1 gathered and skin 2 not, and
    /// 2, which can be owned but is not. The record must be filled before the panel opens, because
    /// the tests read the cells right afterwards.
    /// </summary>
    private static CollectPanel OpenCollect(ShopFixture f, bool booster = false)
    {
        var player = f.net.Player;
        player.fighters =
        [
            new PFighter { fighterID = 3, skin = 1, status = FightEnum.STATUS_OWNED, skinList = [new PSkin { fighterID = 3, skin = 1, isOwn = true }] },
            new PFighter { fighterID = 1, skin = 1, status = FightEnum.STATUS_OWNED, skinList =
                [new PSkin { fighterID = 1, skin = 1, isOwn = true, isCollect = true }, new PSkin { fighterID = 1, skin = 2, isOwn = true }] },
            new PFighter { fighterID = 2, skin = 1, status = FightEnum.STATUS_CAN_OWNED, skinList = [new PSkin { fighterID = 2, skin = 1, isOwn = true }] },
        ];
        if (booster) player.goods.Add(new PGoods { goodsID = CollectPanel.RateGoods, num = 1 });
        // The owned count is set by hand, since assigning the fighter list directly does not go
        // through a server message.
        f.net.Fighter.OwnFightNum = 3;
        f.panels.OpenView<CollectPanel>(true);
        return f.panels.FindView<CollectPanel>()!;
    }

    [Fact]
    public void Gathering_lists_owned_skins_of_owned_mechas_ungathered_first_and_counts_the_gathered()
    {
        using var f = new ShopFixture();
        var panel = OpenCollect(f);
        // Cells without info are spare ones and are skipped. Ungathered skins come first in id
        // order, (1,2) then (3,1), and the gathered (1,1) goes last.
        var shown = panel.items.Where(i => i.info is not null).Select(i => (i.info!.fighterID, i.info.skin)).ToArray();
        Assert.Equal([(1u, 2u), (3u, 1u), (1u, 1u)], shown);
        Assert.Equal([false, false, true], panel.items.Take(3).Select(i => i.doneMarker!.activeSelf));
        Assert.Equal("15", panel.items[0].goldLabel!.text);
        // Row 1002 is mecha 1 with skin 2, the skin in the first cell.
        Assert.Equal(DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysRoleData>(1002u)!.iconID, panel.items[0].icon!.spriteName);
        // The status-3 mecha has no cell but counts among the owned: 3 owned, 2 left, so 1 gathered.
        Assert.Equal(LanguageManager.GetWord("CollectPanel.collectInfo", "[60E5FF]1[-]", "3"), panel.countLabel!.text);
        Assert.Equal(LanguageManager.GetWord("CollectPanel.getInfo", "100"), panel.rateLabel!.text);
    }

    [Fact]
    public void The_booster_goods_raises_the_rate_to_130()
    {
        using var f = new ShopFixture();
        var panel = OpenCollect(f, booster: true);
        Assert.Equal(LanguageManager.GetWord("CollectPanel.getInfo", "130"), panel.rateLabel!.text);
    }

    /// <summary>
    /// Follows one request through its life: the second press is swallowed while a reply is due, a
    /// failure allows another try, and a success ends collecting.
    /// </summary>
    [Fact]
    public void Collect_sends_once_until_the_reply_and_only_a_success_marks_every_cell()
    {
        using var f = new ShopFixture();
        var panel = OpenCollect(f);
        panel.CollectHandle(null);
        panel.CollectHandle(null);
        Assert.Single(f.Sent<CollectCollect_C2S_13_1>());
        // A nonzero code frees the button but must leave the markers as they were.
        f.Deliver(new CollectCollect_S2C_13_1 { code = 202 });
        Assert.Equal([false, false, true], panel.items.Take(3).Select(i => i.doneMarker!.activeSelf));
        panel.CollectHandle(null);
        Assert.Equal(2, f.Sent<CollectCollect_C2S_13_1>().Count());
        f.Deliver(new CollectCollect_S2C_13_1 { code = 0, gold = 37 });
        Assert.All(panel.items.Take(3), i => Assert.True(i.doneMarker!.activeSelf));
        Assert.False(f.net.Collect.CanCollect());
        // Nothing left: the tip, and nothing is sent.
        panel.CollectHandle(null);
        Assert.Equal(2, f.Sent<CollectCollect_C2S_13_1>().Count());
    }

    // ---- ranking

    [Theory]
    [InlineData(0, 1, 0u)]
    [InlineData(1, 1, 100u)]
    [InlineData(200, 1, 100u)]
    [InlineData(200, 101, 49u)]
    [InlineData(200, 200, 0u)]
    [InlineData(200, 250, 0u)]
    public void The_beaten_share_is_truncated_single_precision(int total, int rank, uint beat) => Assert.Equal(beat, RankPanel.Beat(total, rank));

    /// <summary>
    /// A ratio above zero is shown as a percentage; at zero the text depends on the wave, empty at
    /// 24 and the cleared word from 25. Stages have five waves: 12 is two full stages and two
    /// waves, so "3-2". Hours do not wrap at a day, so 360000 seconds read "100:00:00".
    /// </summary>
    [Fact]
    public void Row_texts_stage_time_and_score()
    {
        using var f = new ShopFixture();
        Assert.Equal("12%", RankRow.ScoreText(new PDiffProgress { ratio = 12, wave = 3 }));
        Assert.Equal("", RankRow.ScoreText(new PDiffProgress { ratio = 0, wave = 24 }));
        Assert.Equal(LanguageManager.GetWord("SectorInfoPanel.hasFight"), RankRow.ScoreText(new PDiffProgress { ratio = 0, wave = 25 }));
        Assert.Equal(LanguageManager.GetWord("RankPanel.wave", "3-2"), RankRow.StageText(12));
        Assert.Equal("1-0", StringUtils.GetWaveString(0));
        Assert.Equal(["00:00:00", "01:01:01", "100:00:00"], new[] { 0, 3661, 360000 }.Select(RankRow.TimeText));
    }

    /// <summary>
    /// Builds a ranking record whose score is ten times its id. The run details are the same in
    /// each record, so a test varies just the id, rank, name and mechas; with no mechas given the
    /// list is empty, not null.
    /// </summary>
    private static PRank Rank(uint id, int rank, string name = "p", params uint[] fighters) =>
        new() { id = id, name = name, rank = rank, rankScore = id * 10, progress = new PDiffProgress { wave = 12, diff = 65, ratio = 40, affix = 5, fighters = [.. fighters] } };

    /// <summary>
    /// Opening the panel also sends the request for the tab shown, which the tests count.
    /// </summary>
    private static RankPanel OpenRank(ShopFixture f)
    {
        f.panels.OpenView<RankPanel>(true);
        return f.panels.FindView<RankPanel>()!;
    }

    [Fact]
    public void Rows_are_placed_and_enter_on_real_time_timers_even_when_the_game_is_paused()
    {
        using var f = new ShopFixture();
        var panel = OpenRank(f);
        Assert.Equal(0u, f.link.LastSent<CommentRank_C2S_9_10>().type);
        // With the game clock stopped, rows can appear only if their timers run on unscaled time.
        Time.timeScale = 0f;
        f.Deliver(new CommentRank_S2C_9_10 { type = 0, total = 3, list = [Rank(1, 1, Hostile, 1001), Rank(2, 2), Rank(3, 3)] });
        // Rows are 136 apart, going down from 120. They are placed as soon as the reply arrives,
        // before they become visible.
        Assert.Equal([120f, -16f, -152f], panel.list1.Select(r => r.gameObject!.transform.localPosition.Y));
        Assert.Equal(-20f, panel.list1[0].gameObject!.transform.localPosition.X);
        var entered = new List<float>();
        float start = Time.unscaledTime;
        // Forty steps of 0.01 s reach 0.4 s, well past the last row. At most one time is noted per
        // frame, which is enough because the rows are due 0.05 s apart.
        for (int frame = 0; frame < 40; frame++)
        {
            f.ui.Step(0.01f);
            int shown = panel.list1.Count(r => r.gameObject!.activeSelf);
            if (shown > entered.Count) entered.Add(Time.unscaledTime - start);
        }
        Assert.Equal(3, entered.Count);
        float[] due = [0.15f, 0.2f, 0.25f];
        // A timer can fire only on a frame, so an entry may be late by about one step; the upper
        // margin allows one and a half, and the lower one covers rounding.
        for (int i = 0; i < 3; i++) Assert.InRange(entered[i], due[i] - 0.001f, due[i] + 0.0151f);
        // Names are plain text: the markup shows as typed, escaped once.
        Assert.Equal(UILabel.EscapeMarkup(Hostile), panel.list1[0].nameLabel!.text);
        Assert.DoesNotContain("[[[", panel.list1[0].nameLabel!.text);
    }

    [Fact]
    public void A_second_reply_before_the_entries_leaves_no_ghost_row()
    {
        using var f = new ShopFixture();
        var panel = OpenRank(f);
        f.Deliver(new CommentRank_S2C_9_10 { type = 0, total = 3, list = [Rank(1, 1), Rank(2, 2), Rank(3, 3)] });
        // The first row is due after 0.15 s, so at 0.1 s the entry timers of the first reply are
        // all still waiting. They must not reveal rows 2 and 3 once the shorter list has replaced
        // them.
        Step(f, 0.1f);
        f.Deliver(new CommentRank_S2C_9_10 { type = 0, total = 1, list = [Rank(9, 1)] });
        Step(f, 0.5f);
        Assert.Equal([true, false, false], panel.list1.Select(r => r.gameObject!.activeSelf));
        // The unused row also drops its record, so nothing of the first reply stays behind it.
        Assert.Null(panel.list1[1].value);
    }

    /// <summary>
    /// Rank 3 lights both markers, 7 and 10 just the top ten, and 11 neither. Rank 0 is below both
    /// limits but must light nothing.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(7, true, false)]
    [InlineData(10, true, false)]
    [InlineData(11, false, false)]
    [InlineData(0, false, false)]
    public void Weekly_rows_light_the_top_ten_and_top_three(int rank, bool top10, bool top3)
    {
        using var f = new ShopFixture();
        var panel = OpenRank(f);
        panel.ClickLevelButton(1);
        f.Deliver(new CommentRank_S2C_9_10 { type = 1, total = 20, list = [Rank(1, rank, "p", 1001)] });
        var row = panel.list2[0];
        Assert.Equal((top10, top3), (row.top10!.activeSelf, row.top3!.activeSelf));
        Assert.Equal(RankItemMode3.EvacuatedText + "0", row.count!.text);
    }

    [Fact]
    public void Tabs_and_reopening_ask_for_the_tab_shown_and_the_reply_type_picks_the_row_kind()
    {
        using var f = new ShopFixture();
        var panel = OpenRank(f);
        // Tab 0 is already shown, so this click sends nothing and the request from opening stays
        // the single one.
        panel.ClickLevelButton(0);
        Assert.Single(f.Sent<CommentRank_C2S_9_10>());
        panel.ClickLevelButton(2);
        Assert.Equal(2u, f.link.LastSent<CommentRank_C2S_9_10>().type);
        // Type 5 shows the third area and the level7 title, although tab 2 had asked for type 2:
        // the layout follows the reply.
        f.Deliver(new CommentRank_S2C_9_10 { type = 5, total = 2, list = [Rank(4, 1)] });
        Assert.True(panel.Area(2)!.activeSelf);
        Assert.False(panel.Area(0)!.activeSelf);
        Assert.False(panel.myGroup!.activeSelf);
        Assert.Equal(LanguageManager.GetWord("SectorInfoPanel.level7"), panel.title!.text);
        // Closing keeps the chosen tab, so reopening asks for type 2 and not for type 0.
        panel.CloseView(false, null);
        panel = OpenRank(f);
        Assert.Equal(2u, f.link.LastSent<CommentRank_C2S_9_10>().type);
    }

    /// <summary>
    /// A row has three icon slots: one entry fills the first, and a fourth entry is left out. Slots
    /// without an entry are hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(4, true, true, true)]
    [InlineData(2, true, true, false)]
    public void Ranked_rows_show_an_icon_per_entry(int entries, bool icon0, bool icon1, bool icon2)
    {
        using var f = new ShopFixture();
        var panel = OpenRank(f);
        uint[] fighters = new uint[] { 1001, 10005000, 10000000, 1002 }.Take(entries).ToArray();
        f.Deliver(new CommentRank_S2C_9_10 { type = 0, total = 1, list = [Rank(1, 1, "p", fighters)] });
        var row = panel.list1[0];
        Assert.Equal((icon0, icon1, icon2), (row.icons[0]!.gameObject.activeSelf, row.icons[1]!.gameObject.activeSelf, row.icons[2]!.gameObject.activeSelf));
        if (entries >= 2) Assert.Equal("wuqi_a1", row.icons[1]!.spriteName);
        // Without a rank record the title counts tier 1 and the own rank reads "-".
        Assert.Equal(LanguageManager.GetWord("SectorInfoPanel.level1") + "-" + LanguageManager.GetWord("SectorInfoPanel.rank"), panel.title!.text);
        Assert.Equal(LanguageManager.GetWord("RankPanel.myrank", "-"), panel.myRankLabel!.text);
    }

    /// <summary>"" when the icon is shown and its sprite lies in the atlas it draws from, else what is wrong.</summary>
    private static string Drawn(UISprite? icon, string where, uint key)
    {
        // Checks the whole parent chain, so an icon under a hidden row counts as not shown.
        if (icon is null || !icon.gameObject.activeInHierarchy) return $"{where} {key}: no icon shown";
        if (icon.atlas?.GetSprite(icon.spriteName) is null) return $"{where} {key}: sprite '{icon.spriteName}' is not in atlas '{icon.atlas?.name}'";
        return "";
    }

    [Fact]
    public void Every_open_mecha_skin_shows_its_portrait_in_the_ranking_the_gathering_and_the_player_card()
    {
        using var f = new ShopFixture();
        // The ranking reaches the card through this seam, so the handle must be in place before a
        // row is tapped.
        ClientSeams.Current.Inventory = new Sortie.Game.Inventory.InventorySeam { PlayerInfoPanel = new PlayerInfoPanel.Handle() };
        // Sorting by key makes a failure list the skins in a steady order.
        var rows = DataCenter.Instance.getDicByType<Sortie.Data.Records.SysRoleData>()!.Values.Where(r => r.isOpen).OrderBy(r => r.unikey).ToList();
        Assert.NotEmpty(rows);
        // Problems are gathered instead of asserted one by one, so a single run names each broken
        // skin. Drawn returns an empty string for a good icon, and those are filtered out at the
        // end.
        var wrong = new List<string>();
        foreach (var role in rows)
        {
            if (string.IsNullOrEmpty(role.iconID)) wrong.Add($"mecha {role.unikey}: no iconID");
            // A ranking row whose run flew this mecha.
            var rank = OpenRank(f);
            f.Deliver(new CommentRank_S2C_9_10 { type = 0, total = 1, list = [Rank(7, 1, "p", role.unikey)] });
            // Half a second lets the row pass its entry delay of 0.15 s; before that its icon
            // would count as hidden.
            Step(f, 0.5f);
            wrong.Add(Drawn(rank.list1[0].icons[0], "ranking", role.unikey));
            // Its player's card, opened by a tap on the row, lists it among the passed mechas.
            rank.list1[0].ShowPlayerInfo(null);
            f.Deliver(new CommentPlayerOtherInfo_S2C_9_13 { playerID = 7 });
            // This reply is the one that opens the card. Progress and passed mechas both use
            // difficulty 0, so the icon under test is the first one in block 0.
            f.Deliver(new CommentPlayerRankInfo_S2C_9_11
            {
                playerID = 7, name = "Ace", progress = [new PDiffProgress { diff = 0, wave = 25 }],
                pass_fighter = [new PPassFighter { diff = 0, fighters = [role.unikey] }],
            });
            var card = f.panels.FindView<PlayerInfoPanel>()!;
            Step(f, 1f);
            wrong.Add(Drawn(card.blocks[0].icons[0], "player card", role.unikey));
            // Both panels are closed so that the next skin starts from a fresh opening and a new
            // request.
            f.panels.CloseView<PlayerInfoPanel>(false, null);
            f.panels.CloseView<RankPanel>(false, null);
            // The gathering cell of an owned skin.
            f.net.Player.fighters =
            [
                new PFighter { fighterID = role.id, skin = role.skinID, status = FightEnum.STATUS_OWNED, skinList = [new PSkin { fighterID = role.id, skin = role.skinID, isOwn = true }] },
            ];
            // The fighter list has just been replaced by a single owned mecha, so the count is set
            // to match.
            f.net.Fighter.OwnFightNum = 1;
            f.panels.OpenView<CollectPanel>(true);
            Step(f, 0.5f);
            wrong.Add(Drawn(f.panels.FindView<CollectPanel>()!.items[0].icon, "gathering", role.unikey));
            f.panels.CloseView<CollectPanel>(false, null);
        }
        Assert.Equal(Array.Empty<string>(), wrong.Where(w => w.Length > 0).ToArray());
    }

    /// <summary>
    /// The extras travel in their own message and reach the card only when their player id equals
    /// the card's.
    /// </summary>
    [Fact]
    public void A_row_tap_asks_for_the_card_and_the_reply_opens_it_with_the_matching_extras()
    {
        using var f = new ShopFixture();
        ClientSeams.Current.Inventory = new Sortie.Game.Inventory.InventorySeam { PlayerInfoPanel = new PlayerInfoPanel.Handle() };
        var panel = OpenRank(f);
        f.Deliver(new CommentRank_S2C_9_10 { type = 0, total = 1, list = [Rank(42, 1)] });
        panel.list1[0].ShowPlayerInfo(null);
        Assert.Equal(42u, f.link.LastSent<CommentPlayerRankInfo_C2S_9_11>().playerID);
        // These extras are for player 41 while the card is for 42, so its points must read 0 and
        // not 99.
        f.Deliver(new CommentPlayerOtherInfo_S2C_9_13 { playerID = 41, achievePoint = 99, rankLvl = 4, rankScore = 7 });
        f.Deliver(new CommentPlayerRankInfo_S2C_9_11 { playerID = 42, name = Hostile, activeNum = 3 });
        var card = f.panels.FindView<PlayerInfoPanel>()!;
        Assert.True(card.isOpen);
        Assert.Equal("0", card.pointLabel!.text);
        Assert.Equal(LanguageManager.GetWord("PlayerInfoPanel.name", UILabel.EscapeMarkup(Hostile)), card.title!.text);
        // Now the ids agree, and the extras, which arrive before the card's own reply, are kept
        // and shown with it.
        f.Deliver(new CommentPlayerOtherInfo_S2C_9_13 { playerID = 42, achievePoint = 99, rankLvl = 4, rankScore = 7 });
        f.Deliver(new CommentPlayerRankInfo_S2C_9_11 { playerID = 42, name = "Ace", activeNum = 3 });
        Assert.Equal(("99", "7"), (card.pointLabel!.text, card.scoreLabel!.text));
        Assert.Equal(LanguageManager.GetWord("SectorInfoPanel.level4"), card.levelLabel!.text);
    }

    /// <summary>
    /// The player's own card is opened from the hub, where the name comes from the local record and
    /// not from a reply. A null rank must read as level 0 with a score of 0.
    /// </summary>
    [Fact]
    public void The_hub_card_shows_the_players_own_name_as_plain_text_and_no_rank_as_zero()
    {
        using var f = new MenuFixture();
        f.Net.Player.name = Hostile;
        f.Net.Player.rank = null!;
        Capsule.instance!.SetIdle();
        f.Step();
        f.Panel<MainUIPanel>().ClickTask(null);
        var card = f.Panel<PlayerInfoPanel>();
        Assert.True(card.isOpen);
        Assert.Equal(LanguageManager.GetWord("PlayerInfoPanel.name", UILabel.EscapeMarkup(Hostile)), card.title!.text);
        Assert.Equal((LanguageManager.GetWord("SectorInfoPanel.level0"), "0"), (card.levelLabel!.text, card.scoreLabel!.text));
    }

    // ---- player card

    private static List<PDiffProgress> Progress(params uint[] waves) => [.. waves.Select((w, d) => new PDiffProgress { diff = 100, wave = w, ratio = 0 })];

    /// <summary>
    /// The position of each count is its difficulty; the count says how many copies of mecha 1001
    /// were passed there.
    /// </summary>
    private static List<PPassFighter> Passed(params int[] counts) =>
        [.. counts.Select((c, d) => new PPassFighter { diff = d, fighters = [.. Enumerable.Repeat(1001u, c)] })];

    [Fact]
    public void Card_blocks_stack_from_difficulty_five_and_take_their_heights()
    {
        using var f = new ShopFixture();
        var card = f.panels.GetView<PlayerInfoPanel>()!;
        // Positions are difficulties 0 to 5. Blocks 0 and 3 have no waves and are hidden, block 3
        // in spite of its two passed mechas.
        card.Show(Progress(0, 12, 30, 0, 25, 30), Passed(0, 0, 3, 2, 5, 3), 2, 40, "Ace", 2, 9);
        var b = card.blocks;
        // Progress alone takes 90. Three mechas bring it to 225 and five to 305, the extra 80
        // being a second line of icons; the list background grows by the same 80, from 96 to 176.
        Assert.Equal([0, 90, 225, 0, 305, 225], b.Select(x => x.GetHeight()));
        Assert.Equal([true, true, true, false, true, true], b.Select(x => x.gameObject.activeSelf));
        // Block 5 is on top at -88, and each lower difficulty starts where the heights above it
        // end: -88 - 225 = -313 for block 4, down to -933 for block 0. A hidden block adds 0, so
        // it leaves no gap.
        Assert.Equal(-88f, b[5].gameObject.transform.localPosition.Y);
        Assert.Equal(-313f, b[4].gameObject.transform.localPosition.Y);
        Assert.Equal(-88f - 225 - 305 - 0 - 225 - 90, b[0].gameObject.transform.localPosition.Y);
        Assert.Equal(new Vector3(-163f, -215f, 0f), b[4].icons[4].transform.localPosition);
        Assert.Equal([96, 176, 96], new[] { b[2], b[4], b[5] }.Select(x => x.listBackground!.height));
        // Block 1 has waves but no passed mechas, so its icon list is switched off.
        Assert.False(b[1].mechaList!.activeSelf);
        Assert.True(b[2].passMarker!.activeSelf);
        Assert.Equal(LanguageManager.GetWord("PlayerInfoPanel.name", "Ace"), card.title!.text);
    }

    [Fact]
    public void The_count_up_runs_in_real_time_and_stops_at_five_five()
    {
        using var f = new ShopFixture();
        // The game clock is stopped, so the labels reach their end values only if the count-up
        // uses real time.
        Time.timeScale = 0f;
        var card = f.panels.GetView<PlayerInfoPanel>()!;
        card.Show(Progress(0, 12, 30), Passed(0, 0, 0), 0, 0, "", 0, 0);
        Step(f, 0.5f);
        var b = card.blocks;
        Assert.Equal("1-0", b[0].progressLabel!.text);
        Assert.Equal("3-2", b[1].progressLabel!.text);
        // Wave 30 lies beyond the last stage: the text stays at "5-5" and the bar at full.
        Assert.Equal("5-5", b[2].progressLabel!.text);
        Assert.Equal(1f, b[2].slider!.value, 3);
        // A short list is read as runs of wave 0: the missing blocks are hidden.
        Assert.All(b.Skip(3), x => Assert.False(x.gameObject.activeSelf));
        // An empty name is replaced by the word for a nameless player.
        Assert.Equal(LanguageManager.GetWord("PlayerInfoPanel.name", LanguageManager.GetWord("PlayerInfoPanel.noname")), card.title!.text);
    }

    // ---- achievements

    private static AchievePanel OpenAchieve(ShopFixture f, uint tab, params (uint Id, int State)[] rows)
    {
        // The rows are stored before the panel opens because the list is built from them on
        // opening.
        f.net.Sector.achieves[tab] = [.. rows.Select(r => new PKv { key = r.Id, val = r.State })];
        f.panels.OpenView<AchievePanel>(true);
        var panel = f.panels.FindView<AchievePanel>()!;
        return panel;
    }

    /// <summary>
    /// State 1 is ready to claim, 2 is not reached yet and 3 is already claimed. Only state 1
    /// lights the row and answers a click.
    /// </summary>
    [Theory]
    [InlineData(1, "RewardPanel.get", "FFFFFF", true, true)]
    [InlineData(2, "AchievePanel.noachieve", "6D6D6D", false, false)]
    [InlineData(3, "RewardPanel.hasget", "6D6D6D", false, false)]
    public void Rows_show_their_state(int state, string word, string colour, bool highlight, bool sends)
    {
        using var f = new ShopFixture();
        f.net.Player.careerData = [3, 7, 7, 0, 0, 0];
        var panel = OpenAchieve(f, 0, (4, state));
        var row = panel.items[0];
        Assert.Equal(LanguageManager.GetWord(word), row.buttonLabel!.text);
        Assert.Equal(colour, Hex(row.buttonLabel.color));
        Assert.Equal(highlight, row.highlight!.activeSelf);
        // The points keep their normal colour until the award is claimed, so state 2 greys the
        // button but not the points.
        Assert.Equal(state == 3 ? "6A6A6A" : "56B2B4", Hex(row.point!.color));
        Assert.Equal([true, true], row.awards.Select(a => a.gameObject.activeSelf));
        // Clicked twice: a ready row sends one request and ignores the second click, and the other
        // states send none.
        row.ClickGet(null);
        row.ClickGet(null);
        Assert.Equal(sends ? 1 : 0, f.Sent<SectorGetAward_C2S_2_8>().Count());
    }

    /// <summary>
    /// Turns channels from 0..1 into rounded bytes, so that colours compare as RRGGBB text and not
    /// as inexact floats.
    /// </summary>
    private static string Hex(Color c) => $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";

    [Fact]
    public void Wave_rows_read_stages_closed_rows_are_dropped_and_a_short_career_reads_zero()
    {
        using var f = new ShopFixture();
        f.net.Player.careerData = [3, 0, 7];
        // Each pair is an achievement id and its state. Row 8 is closed in the table and drops
        // out, while the rest keep the order given.
        var panel = OpenAchieve(f, 0, (5, 2), (8, 2), (9, 4), (6, 2));
        Assert.Equal([5u, 9u, 6u], panel.taskDiamondList.Select(p => p.key));
        var rows = panel.items;
        // The counter value 7 is shown as a stage: one full stage of five and two waves, so "2-2".
        Assert.Equal(LanguageManager.GetWord("Achieve.content4", "[60E5FF]2-2[-]", "5-5"), rows[0].desc!.text);
        // State 4 shows neither awards nor a button.
        Assert.False(rows[1].awardGroup!.activeSelf);
        Assert.False(rows[1].buttonLabel!.gameObject.activeSelf);
        // Counter 3 is missing from the short list: it reads 0.
        Assert.Equal(LanguageManager.GetWord("Achieve.content5", "[60E5FF]0[-]", "5000"), rows[2].desc!.text);
        Assert.Equal([true, false], OpenAchieveAwards(panel, f));
    }

    /// <summary>
    /// Switches to tab 1 with achievement 2 alone in it and reports which award slots are lit; it
    /// has one award, so the second slot must go dark.
    /// </summary>
    private static bool[] OpenAchieveAwards(AchievePanel panel, ShopFixture f)
    {
        f.net.Sector.achieves[1] = [new PKv { key = 2, val = 2 }];
        panel.ClickLevelButton(1);
        return [.. panel.items[0].awards.Select(a => a.gameObject.activeSelf)];
    }

    [Fact]
    public void Bars_fill_in_real_time_against_the_limit_read_at_each_redraw()
    {
        using var f = new ShopFixture();
        Time.timeScale = 0f;
        f.net.Player.today_gold = 2000;
        f.net.Player.rank = new PRank { rankLvl = 2 };
        var panel = OpenAchieve(f, 0);
        var seen = new HashSet<string>();
        // Eighty steps of 0.01 s cover the whole fill. Each text is kept so that values between
        // the start and the end can be found.
        for (int i = 0; i < 80; i++) { f.ui.Step(0.01f); seen.Add(panel.goldText!.text); }
        Assert.Equal("2000/2600", panel.goldText!.text);
        // A value strictly between the ends proves that the number counts up and does not jump.
        Assert.Contains(seen, s => s.EndsWith("/2600", StringComparison.Ordinal) && s != "2000/2600" && s != "0/2600");
        Assert.Equal(2000f / 2600f, panel.goldBar!.value, 3);
        // A record without a level lowers the limit from 2600 to 2000. The redraw must read it
        // again, not reuse the one from opening.
        f.net.Player.rank = new PRank();
        panel.RefreshGold();
        Step(f, 0.8f);
        Assert.Equal("2000/2000", panel.goldText!.text);
    }

    [Fact]
    public void A_points_limit_of_zero_leaves_the_bar_empty()
    {
        using var f = new ShopFixture();
        // With each achievement closed, no points can be earned and the limit becomes 0. The text
        // still shows the 30 points, but the bar must not take its value from a division by zero.
        foreach (var row in DataCenter.Instance.getDicByType<Sortie.Data.Records.SysAchievementData>()!.Values) row.isOpen = false;
        f.net.Player.achievementPoint = 30;
        var panel = OpenAchieve(f, 0);
        Step(f, 0.8f);
        Assert.Equal("30/0", panel.pointText!.text);
        Assert.Equal(0f, panel.pointBar!.value);
        Assert.False(float.IsNaN(panel.pointBar.value));
    }

    /// <summary>
    /// Rows 1 to 5 are hidden until their timers fire, while rows 6 and 7 show at once.
    /// </summary>
    [Fact]
    public void The_first_five_rows_enter_on_the_game_clock_and_a_tab_switch_cancels_them()
    {
        using var f = new ShopFixture();
        var panel = OpenAchieve(f, 0, (4, 2), (5, 2), (6, 2), (9, 2), (1, 2), (2, 2), (3, 2));
        // Seven rows in one tab: only the first five are held back.
        Assert.Equal([false, false, false, false, false, true, true], panel.items.Select(i => i.gameObject!.activeSelf));
        f.net.Sector.achieves[2] = [new PKv { key = 3, val = 2 }];
        // Switching after 0.1 s catches the old tab's entries still pending.
        Step(f, 0.1f);
        panel.ClickLevelButton(2);
        Step(f, 0.6f);
        // The new tab has one row. Had the old timers survived, rows 2 to 5 would have appeared by
        // now.
        Assert.Equal([true, false, false, false, false, false, false], panel.items.Select(i => i.gameObject!.activeSelf));
    }
}

/// <summary>The records screens' templates have every child, state and sprite the code looks up, and their words exist in all five tables.</summary>
public sealed class RecordsContentTests
{
    /// <summary>
    /// Pairs each template with child paths relative to its root. Renaming a child in a template,
    /// or a path in the code, must be matched here.
    /// </summary>
    public static TheoryData<string, string[]> Paths => new()
    {
        { "UI/CollectPanel", ["Scroll", "Scroll/Item", "Scroll/Item/done", "Scroll/Item/done/label", "Scroll/Item/gold", "Scroll/Item/icon", "rate", "count",
            "title", "desc", "bt_collect", "bt_collect/label", "bt_close", "bt_close/label"] },
        { "UI/RankPanel", ["Scroll", "title", "tabs/tab0", "tabs/tab1", "tabs/tab2", "my", "my/rank", "my/beat", "bt_close/label",
            "Scroll/list1/Item/name", "Scroll/list1/Item/badge", "Scroll/list1/Item/icon2", "Scroll/list1/Item/affix", "Scroll/list2/Item/top10",
            "Scroll/list2/Item/top3", "Scroll/list2/Item/count", "Scroll/list3/Item/score"] },
        { "UI/PlayerInfoPanel", ["Scroll/mode", "Scroll/mode/slider", "Scroll/mode/slider/fx1", "Scroll/mode/slider/fx2", "Scroll/mode/name", "Scroll/mode/progress",
            "Scroll/mode/score", "Scroll/mode/time", "Scroll/mode/pass", "Scroll/mode/pass/label", "Scroll/mode/mechas", "Scroll/mode/mechas/bg",
            "Scroll/mode/mechas/icon", "info/active", "info/point", "info/level", "info/score", "title", "bt_close/label"] },
        { "UI/AchievePanel", ["tabs/tab0", "tabs/tab3", "tabs/tab3/label", "gold/slider", "gold/label", "point/slider", "point/label", "desc", "title",
            "Scroll/taskItem", "Scroll/taskItem/highlight", "Scroll/taskItem/awards/a0", "Scroll/taskItem/awards/a1", "Scroll/taskItem/bt/label", "bt_close/label"] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_template_has_the_children_the_code_finds(string resource, string[] paths)
    {
        using var f = new ShopFixture();
        var template = Resources.Load<GameObject>(resource);
        Assert.NotNull(template);
        // Comparing the missing paths with an empty list makes a failure name them all at once.
        Assert.Equal(Array.Empty<string>(), paths.Where(p => template!.transform.Find(p) is null).ToArray());
    }

    /// <summary>
    /// An empty path stands for the template's root; otherwise the animator sits on the named
    /// child.
    /// </summary>
    [Theory]
    [InlineData("UI/CollectPanel", "", "CollectPanel_open", "CollectPanel_close")]
    [InlineData("UI/RankPanel", "Scroll/list1/Item", RankRow.OpenState, RankRow.CloseState)]
    [InlineData("UI/RankPanel", "Scroll/list2/Item", RankRow.OpenState, RankRow.CloseState)]
    [InlineData("UI/PlayerInfoPanel", "Scroll/mode", "modeInfo1_open", ModeInfo.CloseState)]
    [InlineData("UI/AchievePanel", "Scroll/taskItem", AchieveItem.OpenState, AchieveItem.CloseState)]
    [InlineData("UI/AchievePanel", "", "AchievePanel_open", "AchievePanel_close")]
    public void Animated_parts_have_their_states(string resource, string path, string open, string close)
    {
        using var f = new ShopFixture();
        var template = Resources.Load<GameObject>(resource)!;
        var go = path.Length == 0 ? template : template.transform.Find(path)!.gameObject;
        var controller = go.GetComponent<Sortie.Framework.Animation.Animator>()!.runtimeAnimatorController!;
        // FindState gives a negative index for a name the controller lacks.
        Assert.True(controller.FindState(open) >= 0 && controller.FindState(close) >= 0);
    }

    [Fact]
    public void Every_word_the_screens_use_is_in_all_five_tables()
    {
        string[] keys =
        [
            "CollectPanel.getInfo", "CollectPanel.collectInfo", "CollectPanel.hascollect", "CollectPanel.tips1", "CollectPanel.title", "CollectPanel.desc",
            "CollectPanel.collect", "CollectItem.hascollect", "ReplayKitPanel.close", "RankPanel.myrank", "RankPanel.beat", "RankPanel.wave",
            "SectorInfoPanel.level7", "SectorInfoPanel.rank", "SectorInfoPanel.hasFight", "PlayerInfoPanel.name", "PlayerInfoPanel.noname",
            "AchievePanel.bt_page1", "AchievePanel.bt_page2", "AchievePanel.bt_page3", "AchievePanel.bt_page4", "AchievePanel.desc",
            "AchievePanel.noachieve", "AchievePanel.noachieveyet", "AchievePanel.achievePoint", "RewardPanel.get", "RewardPanel.hasget",
            "AchievementPanel.achieve", "Goods.10009",
            .. Enumerable.Range(0, 8).Select(i => "SectorInfoPanel.level" + i), .. Enumerable.Range(0, 6).Select(i => "SectorInfoPanel.diff" + i),
        ];
        using var f = new ShopFixture();
        // Achievement texts are keys held in the data table, so they are added from there and new
        // rows are covered without editing the list.
        keys = [.. keys, .. DataCenter.Instance.getDicByType<Sortie.Data.Records.SysAchievementData>()!.Values.Select(r => r.content)];
        foreach (string language in new[] { "ZH", "TW", "EN", "KR", "JP" })
        {
            // The words must be fetched after the switch, once for each language.
            LanguageManager.SetUp(language);
            var words = LanguageManager.GetWords();
            // An empty word counts as missing, and each entry carries its language so that a
            // failure shows which table to fill.
            Assert.Equal(Array.Empty<string>(), keys.Where(k => !words.ContainsKey(k) || words[k].Length == 0).Select(k => language + ": " + k).ToArray());
        }
    }
}
