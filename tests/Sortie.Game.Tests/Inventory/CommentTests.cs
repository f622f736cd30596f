/*
 * Tests the comment list with its rows, and the panel that writes a comment. CommentPanel.Open
 * turns a type and id into an area and requests its first page; Reply feeds a page back,
 * CommentController merges it into its comments, and the open panel redraws its rows from them.
 * Row heights, entrance times and like flags are read from that result. The writer is opened from
 * the list, posts its text and then requests the list's current page again. The controller and
 * settings are shared, so the order of replies within a test matters.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.Game.Tests.Inventory.Social;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The comment list, its rows and the writer over the shipped templates, on a manual clock.</summary>
public sealed class CommentTests
{
    private static CommentPanel Show(ShopFixture f, uint type, uint id, Action? onClose = null)
    {
        CommentPanel.Open(type, id, onClose);
        return Panel(f);
    }

    /// <summary>
    /// Lists the page requests in the order sent since f.link.Sent was last cleared; tests clear it
    /// to look at one tap alone.
    /// </summary>
    private static List<(uint Area, uint Index)> PageRequests(ShopFixture f) => [.. f.Sent<CommentInfo_C2S_9_1>().Select(r => (r.areaid, r.index))];

    [Fact]
    public void Pages_merge_for_the_same_area_and_the_end_code_stops_the_paging()
    {
        using var f = Fixture();
        var panel = Show(f, 1, 1000);
        Assert.Equal([(Mecha1, 0u)], PageRequests(f));
        var controller = CommentController.Instance;
        // (reply index, ids in the reply) → ids the list then holds
        (uint Index, uint First, int Count, uint[] Expected)[] steps =
        [
            (0, 1, 10, [.. Enumerable.Range(1, 10).Select(i => (uint)i)]),
            (10, 11, 10, [.. Enumerable.Range(1, 20).Select(i => (uint)i)]),
            (20, 21, 3, [.. Enumerable.Range(1, 23).Select(i => (uint)i)]),
            (0, 101, 2, [101, 102, .. Enumerable.Range(3, 21).Select(i => (uint)i)]), // the first page again, merged over the top
        ];
        foreach (var (index, first, count, expected) in steps)
        {
            Reply(f, Mecha1, index, Page(first, count));
            Assert.Equal(expected, controller.comments.Select(c => c.commentid));
            // The panel may keep more rows than there are comments, so rows without one are left
            // out of the comparison.
            Assert.Equal(expected, panel._list.Where(i => i.PComment is not null).Select(i => i.PComment!.commentid));
        }
        f.link.Sent.Clear();
        // The next index moves only when a reply arrives, so two taps in a row ask for the same
        // page.
        panel.ClickMore();
        panel.ClickMore();
        Assert.Equal([(Mecha1, 10u), (Mecha1, 10u)], PageRequests(f)); // index + 10 of the last page received
        Reply(f, Mecha1, 10, Page(11, 10));
        f.link.Sent.Clear();
        panel.ClickMore();
        Assert.Equal([(Mecha1, 20u)], PageRequests(f));
        // Code 407 marks the end: the more button goes away, both tips show, and further calls to
        // ClickMore send nothing.
        Reply(f, Mecha1, 20, [], code: 407);
        Assert.False(panel._more!.activeSelf);
        Assert.Contains(Word("CommentPanel.nomorecomment"), Tips(f));
        Assert.Contains(Word("Ecode.407"), Tips(f));
        f.link.Sent.Clear();
        panel.ClickMore();
        Assert.Empty(PageRequests(f));
        // The list stays as it was.
        Assert.Equal(23, panel._list.Count(i => i.gameObject!.activeSelf));
    }

    [Fact]
    public void Another_area_replaces_the_list_and_a_failed_first_page_shows_it_empty_under_its_own_title()
    {
        using var f = Fixture();
        var panel = Show(f, 1, 1000);
        Reply(f, Mecha1, 0, Page(1, 4));
        Assert.Equal(Word("mechaName1"), panel.title!.text);
        panel.Close(null);
        f.Run(1f);

        Show(f, 2, 11);
        Assert.Equal(Word("Sector11"), panel.title!.text);
        // The controller still holds the four mecha comments here. A failed first page for another
        // area must clear them, or they would show under the sector's title.
        Reply(f, Sector11, 0, [], code: 404);
        Assert.Empty(CommentController.Instance.comments);
        Assert.All(panel._list, i => Assert.False(i.gameObject!.activeSelf));
        Assert.Contains(Word("CommentPanel.nomorecomment"), Tips(f));

        Show(f, 2, 11);
        Reply(f, Sector11, 0, Page(50, 2));
        Assert.Equal([50u, 51u], CommentController.Instance.comments.Select(c => c.commentid));
        Show(f, 1, 1000);
        Reply(f, Mecha1, 0, Page(1, 3));
        // Coming back to the mecha replaces the sector's 50 and 51 instead of merging with them.
        Assert.Equal([1u, 2u, 3u], CommentController.Instance.comments.Select(c => c.commentid));
    }

    /// <summary>
    /// The separators keep the numbers apart: without them, player 12 with comment 7 and player 1
    /// with comment 27 would both begin 127. The last case uses ids above the signed 32-bit range,
    /// which must be written as unsigned numbers.
    /// </summary>
    [Theory]
    [InlineData(12u, 7u, 200003u, "CommentLike_12_7_200003")]
    [InlineData(1u, 27u, 200003u, "CommentLike_1_27_200003")]
    [InlineData(12u, 7u, 200004u, "CommentLike_12_7_200004")]
    [InlineData(4000000001u, 4294967295u, 101000u, "CommentLike_4000000001_4294967295_101000")]
    public void The_like_flag_key_keeps_player_comment_and_area_apart(uint player, uint comment, uint area, string key) =>
        Assert.Equal(key, CommentItem.LikeKey(player, comment, area));

    [Fact]
    public void A_like_dims_its_own_button_only_for_that_player_comment_and_area()
    {
        using var f = Fixture();
        f.net.Player.id = 12;
        var panel = Show(f, 2, 3);
        Reply(f, 200003, 0, [Comment(7, likes: 4), Comment(8)]);
        var row = panel._list[0];
        var button = row.btn_zan!.GetComponent<UIButton>()!;
        var sprite = row.btn_zan!.GetComponent<UISprite>()!;
        Assert.Equal((CommentItem.LikeSprite, true, "4"), (sprite.spriteName, button.isEnabled, row.num!.text));

        // The row does not wait for the server: the count goes from 4 to 5, the sprite changes and
        // the button goes off with the request.
        row.ClickZan(null);
        var like = Assert.Single(f.Sent<CommentZan_C2S_9_2>());
        Assert.Equal((200003u, 7u), (like.areaid, like.commentID));
        Assert.Equal((CommentItem.LikedSprite, false, "5"), (sprite.spriteName, button.isEnabled, row.num!.text));
        // The flag is stored under the like key, so it outlasts the row. The default of -1 tells a
        // missing flag from a stored one.
        Assert.Equal(1, Settings.GetInt("CommentLike_12_7_200003", -1));
        Assert.True(panel._list[1].btn_zan!.GetComponent<UIButton>()!.isEnabled);
        // A refused like stays: the error shows, the count comes with the next page.
        f.Deliver(new Sortie.Protocol.Messages.CommentZan_S2C_9_2 { code = 405, areaid = 200003, commentID = 7 });
        Assert.Equal("5", row.num!.text);

        // Another player on this device (1 with comment 27 once shared the key "1727...") and the same comment in another area.
        f.net.Player.id = 1;
        // The reply reuses the first two rows, one of which was dimmed, so drawing a comment must
        // also switch the button back on when no flag exists for it.
        Reply(f, 200003, 0, [Comment(27), Comment(7)]);
        Assert.All(panel._list.Take(2), r => Assert.True(r.btn_zan!.GetComponent<UIButton>()!.isEnabled));
        f.net.Player.id = 12;
        Show(f, 2, 4);
        // Same player and same comment number as the stored like, but area 200004, so the flag for
        // 200003 must not apply.
        Reply(f, 200004, 0, [Comment(7)]);
        Assert.True(panel._list[0].btn_zan!.GetComponent<UIButton>()!.isEnabled);
    }

    [Fact]
    public void Rows_stack_by_their_measured_text_and_the_more_button_sits_under_the_last()
    {
        using var f = Fixture();
        var panel = Show(f, 1, 1000);
        string[] texts =
        [
            "short",
            "A longer comment in Latin letters that has to wrap over more than one line of the row, and then some more words.",
            "这台机甲的射速太快了，推荐给新手！升到五级以后伤害翻倍，值得。这台机甲配上蓝色符文非常好用，大家快去试试吧。",
            "초반에 쓰기 좋은 기체예요!",
        ];
        Reply(f, Mecha1, 0, [.. texts.Select((t, i) => Comment((uint)i + 1, t))]);
        // Follows the expected y of each row: every row starts where the one above ends, so its
        // height is taken off after the checks.
        float top = CommentItem.RowTop;
        var heights = new List<float>();
        foreach (var row in panel._list.Take(texts.Length))
        {
            Assert.Equal(top, row.gameObject!.transform.localPosition.Y, 3);
            Assert.Equal(CommentItem.RowX, row.gameObject!.transform.localPosition.X, 3);
            float h = row.GetHeight();
            Assert.Equal(row.desc!.height + CommentItem.Band, h, 3);
            heights.Add(row.desc!.height);
            top -= h;
        }
        Assert.True(heights[0] > 0, "a one-line text measures its line");
        Assert.True(heights[1] > heights[0] && heights[2] > heights[0], "wrapped Latin and CJK texts are taller than one line");
        // RowTop - top is the summed height of all rows, so the more button moves down by just
        // that much from its own starting place.
        Assert.Equal(CommentPanel.MoreTop - (CommentItem.RowTop - top), panel._more!.transform.localPosition.Y, 3);
        Assert.Equal(CommentPanel.MoreX, panel._more!.transform.localPosition.X, 3);

        // Reused rows are placed again from the top: a shorter list starts at the same place.
        Reply(f, Mecha1, 0, [Comment(9, texts[1])]);
        Assert.Equal(CommentItem.RowTop, panel._list[0].gameObject!.transform.localPosition.Y, 3);
    }

    [Fact]
    public void A_row_of_90_units_of_text_takes_168_and_pushes_the_next_one_168_lower()
    {
        using var f = Fixture();
        var panel = Show(f, 1, 1000);
        // Lines of the row's text label until it is 90 units tall.
        var desc = panel._list.Count > 0 ? panel._list[0].desc! : f.panels.FindView<CommentPanel>()!.FindInChild<UILabel>("Scroll/Item/desc")!;
        // Two lines and the spacing between them make the label 90 units tall.
        string text = "first line\nsecond line";
        desc.text = text;
        desc.spacingY = 0;
        float two = desc.printedSize.Y;
        // The spacing makes up what the two lines lack: if they measured 60 units, it would be 30.
        desc.spacingY = (int)MathF.Floor(90f - two);
        // Only the read matters: it has the label lay out its text, so the height compared next is
        // up to date.
        _ = desc.printedSize;
        Assert.Equal(90f, desc.height);
        Reply(f, Mecha1, 0, [Comment(1, text), Comment(2, text)]);
        // 90 units of text plus the 78 of CommentItem.Band make 168. The precision of 0 compares
        // whole units.
        Assert.Equal(168f, panel._list[0].GetHeight(), 0);
        Assert.Equal(CommentItem.RowTop - 168f, panel._list[1].gameObject!.transform.localPosition.Y, 0);
    }

    [Fact]
    public void Other_players_markup_shows_as_typed_is_measured_as_typed_and_holds_no_link()
    {
        using var f = Fixture();
        var panel = Show(f, 1, 1000);
        const string typed = "[FF0000]x[url=1]y[/url]";
        Reply(f, Mecha1, 0, [Comment(1, typed, name: "[00FF00]Rook[-]")]);
        var row = panel._list[0];
        // The processed text equals the typed text, so no tag was taken as markup, in the comment
        // or in the player's name.
        Assert.Equal(typed, row.desc!.processedText);
        Assert.Equal("[00FF00]Rook[-]", row.name!.processedText);
        for (int i = 0; i < typed.Length; i++) Assert.Null(row.desc.GetUrlAtCharacterIndex(i));
        // A reference label with the same font, size and width but markup off; equal printed
        // widths show that the row measures the tags as ordinary characters.
        var plain = new GameObject("plain").AddComponent<UILabel>();
        plain.font = row.desc.font;
        plain.fontSize = row.desc.fontSize;
        plain.width = row.desc.width;
        plain.overflowMethod = UILabelOverflow.ResizeHeight;
        plain.supportMarkup = false;
        plain.text = typed;
        Assert.Equal(plain.printedSize.X, row.desc.printedSize.X, 3);
    }

    /// <summary>
    /// The time is set to one second before midnight, which must not push the date on to the next
    /// day.
    /// </summary>
    [Theory]
    [InlineData(2018, 7, 5, "2018-7-5")]
    [InlineData(2026, 12, 31, "2026-12-31")]
    [InlineData(1, 1, 1, "1-1-1")]
    public void The_date_is_year_month_day_without_leading_zeros(int y, int m, int d, string shown) =>
        Assert.Equal(shown, CommentItem.FormatDate(new DateTime(y, m, d, 23, 59, 59).Ticks));

    /// <summary>
    /// DateTime holds ticks from 0 up to the end of year 9999. Both values lie outside that range
    /// and its constructor would throw, so the row must give an empty string instead.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void A_time_no_date_can_hold_shows_no_date(long ticks) => Assert.Equal("", CommentItem.FormatDate(ticks));

    [Fact]
    public void The_rows_enter_0_08_seconds_apart_in_game_time_only_after_Show()
    {
        using var f = Fixture();
        Time.timeScale = 1f;
        var panel = Show(f, 1, 1000);
        Reply(f, Mecha1, 0, Page(1, 3));
        // The reply has filled the rows but no frame has passed, and each waits hidden for its
        // entrance.
        Assert.All(panel._list, i => Assert.False(i.gameObject!.activeSelf));
        var entered = new List<(int Rows, float At)>();
        float start = Time.time;
        for (int frame = 0; frame < 40; frame++)
        {
            f.ui.Step(0.01f);
            int rows = panel._list.Count(i => i.gameObject!.activeSelf);
            // Stores an entry only when the number of visible rows changes, so two rows entering
            // in the same frame would leave a gap in 1, 2, 3.
            if (entered.Count == 0 || entered[^1].Rows != rows) entered.Add((rows, Time.time - start));
        }
        Assert.Equal([1, 2, 3], entered.Select(e => e.Rows));
        float[] due = [0f, 0.08f, 0.16f];
        // Row i is due at i * 0.08 seconds and can appear only on a frame. Frames are 0.01 long,
        // so up to one and a half frames of delay are allowed.
        for (int i = 0; i < 3; i++) Assert.InRange(entered[i].At, due[i], due[i] + 0.0151f);
        Assert.All(panel._list.Take(3), i => Assert.True(i.gameObject!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(CommentItem.OpenState)));

        // A later page redraws at once, without hiding the rows for an entrance.
        Reply(f, Mecha1, 10, Page(11, 2));
        // The three rows on show and the two new ones are visible with no frame run in between.
        // Index 10 lies past the end of the three stored comments, so the page is appended.
        Assert.Equal(5, panel._list.Count(i => i.gameObject!.activeSelf));

        // On a paused game the first row enters at 0 s and the others wait for game time (the
        // first page is merged over the five stored rows).
        Time.timeScale = 0f;
        Show(f, 1, 1000);
        Reply(f, Mecha1, 0, Page(1, 2));
        f.Run(0.5f);
        Assert.Equal(1, panel._list.Count(i => i.gameObject!.activeSelf));
        Time.timeScale = 1f;
        f.Run(0.5f);
        Assert.Equal(5, panel._list.Count(i => i.gameObject!.activeSelf));
    }

    [Fact]
    public void Closing_runs_the_callers_action_once_and_plays_every_rows_close()
    {
        using var f = Fixture();
        int ran = 0;
        var panel = Show(f, 1, 1000, () => ran++);
        Reply(f, Mecha1, 0, Page(1, 2));
        f.Run(0.5f);
        panel.Close(null);
        // The caller's action has run as soon as Close returns, before the closing animation has
        // had any time.
        Assert.Equal(1, ran);
        Assert.All(panel._list.Take(2), i => Assert.True(i.gameObject!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(CommentItem.CloseState)));
        f.Run(1f);
        Assert.False(panel.isOpen);
        // Closing again must not repeat the action, although the panel object still exists.
        panel.Close(null);
        Assert.Equal(1, ran);
        // Closed, the panel no longer follows the controller.
        Reply(f, Mecha1, 0, Page(30, 1));
        // The controller took in comment 30, but the closed panel must not have redrawn its first
        // row with it.
        Assert.NotEqual(30u, panel._list[0].PComment?.commentid);
    }

    [Fact]
    public void A_mecha_area_without_its_role_row_is_named_by_its_mecha_id()
    {
        using var f = Fixture();
        // An area names the mecha with skin 0; mecha 8's rows start at skin 1.
        Assert.Null(DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysRoleData>(8000, false));
        // Area 108000 is the mecha type's 100000 plus role id 8000. That role has no row, so the
        // name comes from the mecha id, 8000 / 1000 = 8, and the missing row is logged.
        Assert.Equal(Word("mechaName8"), CommentPanel.AreaTitle(108000));
        Assert.Equal(Word("mechaName1"), CommentPanel.AreaTitle(Mecha1));
        Assert.Equal(Word("Sector11"), CommentPanel.AreaTitle(Sector11));
        // A sector that has no row and an area of an unknown type both give an empty title instead
        // of failing.
        Assert.Equal("", CommentPanel.AreaTitle(200099));
        Assert.Equal("", CommentPanel.AreaTitle(500001));
        Assert.Contains(f.ui.host.log.Entries, e => e.Message.Contains("no role row 8000", StringComparison.Ordinal));
    }
}

/// <summary>The comment writer: the counter, the checks before sending, the filter and the one send per opening.</summary>
public sealed class CommentWriterTests
{
    /// <summary>
    /// Opens the writer over a list that has received two pages. The second makes 10 the last index
    /// received, which the send test expects to be requested again. Sent is cleared before the
    /// writer opens, so tests see only what comes after.
    /// </summary>
    private static CommentWritePanel Writer(ShopFixture f)
    {
        CommentPanel.Open(1, 1000, null);
        Reply(f, Mecha1, 0, Page(1, 10));
        Reply(f, Mecha1, 10, Page(11, 3));
        f.link.Sent.Clear();
        Panel(f).CommentHandle();
        return f.panels.FindView<CommentWritePanel>()!;
    }

    [Fact]
    public void The_counter_shows_what_is_left_of_200_UTF16_units_and_the_input_stops_at_200()
    {
        using var f = Fixture();
        var writer = Writer(f);
        Assert.Equal(200, writer.content!.characterLimit);
        (string Typed, int Left)[] cases = [("", 200), ("abc", 197), ("界界", 198), ("🚀", 198), (new string('a', 200), 0), (new string('a', 250), 0)];
        // Characters are counted in UTF-16 units: the rocket is a surrogate pair and costs 2, as
        // much as the two Chinese characters, so both leave 198. The 250 letters are cut to 200
        // and leave 0, not a negative number.
        foreach (var (typed, left) in cases)
        {
            writer.content.value = typed;
            Assert.Equal(Word("CommentWritePanel.last", left.ToString(System.Globalization.CultureInfo.InvariantCulture)), writer.shengyu!.text);
        }
        Assert.Equal(200, writer.content.value.Length);
    }

    [Fact]
    public void Send_filters_the_text_posts_it_then_asks_for_the_current_page_and_closes()
    {
        using var f = Fixture();
        // The words come as one string split at the listing comma. Each match becomes three
        // asterisks whatever its length, while outer spaces and tags in the text stay as typed.
        FilterManager.Instance.SetWords("笨蛋、fuck");
        var writer = Writer(f);
        (string Typed, string Posted)[] cases = [("笨蛋", "***"), ("  hello [b]there[/b] ", "  hello [b]there[/b] "), ("fuck this 笨蛋 boss", "*** this *** boss")];
        foreach (var (typed, posted) in cases)
        {
            // Each round starts from an empty record, so the Single checks below count one send
            // and one page request for this case alone.
            f.link.Sent.Clear();
            Panel(f).CommentHandle();
            f.Run(0.5f);
            writer.content!.value = typed;
            writer.SendComment(null);
            var post = Assert.Single(f.Sent<CommentCommitComment_C2S_9_3>());
            Assert.Equal((Mecha1, posted), (post.areaid, post.content));
            // then the page the list last received, again
            var page = Assert.Single(f.Sent<CommentInfo_C2S_9_1>());
            // The index is the one of the page received last, not 0 and not the next page, so the
            // list refreshes the part the player has reached.
            Assert.Equal((Mecha1, 10u), (page.areaid, page.index));
            Assert.False(writer.isOpen);
            Assert.Equal("", writer.content.value);
            f.Run(0.5f);
        }
    }

    [Fact]
    public void An_empty_input_shows_its_tip_and_sends_nothing()
    {
        using var f = Fixture();
        var writer = Writer(f);
        writer.SendComment(null);
        // The tip takes the place of both requests: neither the post nor the page refresh goes
        // out, and the writer stays open for another try.
        Assert.Empty(f.link.Sent);
        Assert.Contains(Word("CommentWritePanel.default"), Tips(f));
        Assert.True(writer.isOpen);
    }

    [Fact]
    public void Taps_on_send_while_the_writer_closes_post_nothing_more()
    {
        using var f = Fixture();
        var writer = Writer(f);
        writer.content!.value = "first!";
        writer.SendComment(null);
        Assert.True(writer.isClosing);
        // The text is put back because sending empties the input. Without it, the check for empty
        // text would stop the next taps and the closing state would go untested.
        writer.content.value = "first!";
        writer.SendComment(null);
        writer.SendComment(null);
        Assert.Single(f.Sent<CommentCommitComment_C2S_9_3>());
        f.Run(1f);
        // Opened again, it sends again.
        Panel(f).CommentHandle();
        f.Run(0.5f);
        writer.content.value = "second";
        writer.SendComment(null);
        // Sent was not cleared between the two openings, so it holds one post for each, in order,
        // and none from the extra taps.
        Assert.Equal(["first!", "second"], f.Sent<CommentCommitComment_C2S_9_3>().Select(p => p.content));
    }
}

