/*
 * Drives MailPanel and MailContentPanel with hand-made mails and server replies, without a server.
 * Open puts the mails into the player model and shows the list, f.Deliver feeds in a reply, f.Sent
 * returns the requests that the screens sent, and f.Run or f.ui.Step moves the clock. The list
 * sorts the player's own mail collection, so tests read the order from the model as well as from
 * the rows. Entrance and closing animations take time, which is why many checks come after
 * f.Run(1f).
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The mail list and the mail itself over the shipped templates, on a manual clock.</summary>
public sealed class MailTests
{
    /// <summary>
    /// Builds the mail body as JSON with one block per language; only the English title has no
    /// suffix, so a test can tell which block was read. Nothing is escaped, so title and content
    /// must not contain quotes or backslashes.
    /// </summary>
    private static string Text(string title, string content = "body") =>
        "{\"zh\":{\"title\":\"" + title + "-zh\",\"content\":\"" + content + "\"},\"tw\":{\"title\":\"" + title + "-tw\",\"content\":\"" + content +
        "\"},\"en\":{\"title\":\"" + title + "\",\"content\":\"" + content + "\"}}";

    /// <summary>
    /// The first attachment is goods 10000 and later ones are 10004, with amounts counting up from
    /// 100: two attachments give 100 and 101. Without explicit content the English title is "m"
    /// plus the id, such as "m7".
    /// </summary>
    private static PMail Mail(uint id, bool read, int goods, string? content = null)
    {
        var mail = new PMail { id = id, hasRead = read, content = content ?? Text("m" + id), time = new DateTime(2026, 12, 24, 20, 5, 9).Ticks };
        for (int i = 0; i < goods; i++) mail.goods.Add(new PGoods { goodsID = i == 0 ? 10000u : 10004u, num = (uint)(100 + i) });
        return mail;
    }

    /// <summary>
    /// Language 2 reads the English block and is set before opening, since the rows are filled as
    /// the panel opens. The mails go into a new collection, so sorting shows in f.net.Player.mails
    /// and not in the caller's array.
    /// </summary>
    private static MailPanel Open(ShopFixture f, params PMail[] mails)
    {
        f.net.Player.mails = [.. mails];
        f.net.Player.settingVo.lan = 2;
        f.panels.OpenView<MailPanel>(true);
        return f.panels.FindView<MailPanel>()!;
    }

    private static string Unread(MailPanel panel) => panel.unreadLabel!.text;

    [Fact]
    public void Mails_are_sorted_in_place_unread_first_then_fewer_attachments_then_lower_id()
    {
        using var f = new ShopFixture();
        var panel = Open(f, Mail(1, true, 1), Mail(5, false, 2), Mail(9, false, 0), Mail(7, true, 0));
        // Unread 9 (no goods) comes before unread 5 (two goods), then read 7 (none) before read 1
        // (one goods).
        Assert.Equal([9u, 5u, 7u, 1u], f.net.Player.mails.Select(m => m.id));
        Assert.Equal([9u, 5u, 7u, 1u], panel.items.Select(i => i.vo!.id));
        // Rows are stacked downwards, 95 units apart.
        Assert.Equal([0f, -95f, -190f, -285f], panel.items.Select(i => i.gameObject!.transform.localPosition.Y));
        Assert.Equal(LanguageManager.GetWord("MailPanel.unread", "2"), Unread(panel));
        f.Run(1f);
        Assert.Equal(LanguageManager.GetWord("MailContentPanel.hasRead"), panel.items[2].checkText!.text);
        Assert.Equal(LanguageManager.GetWord("MailPanel.check"), panel.items[0].checkText!.text);
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void Five_rows_enter_0_08_seconds_apart_in_real_time_while_the_game_is_paused()
    {
        using var f = new ShopFixture();
        // With the scale at zero scaled time stands still, so rows can only appear if the entrance
        // uses unscaled time.
        Time.timeScale = 0f;
        var panel = Open(f, Mail(1, false, 0), Mail(2, false, 0), Mail(3, false, 0), Mail(4, false, 0), Mail(5, false, 0));
        Assert.All(panel.items, i => Assert.False(i.gameObject!.activeSelf));
        var entered = new List<(int Rows, float At)>();
        float start = Time.unscaledTime;
        for (int frame = 0; frame < 50; frame++)
        {
            f.ui.Step(0.01f);
            int rows = panel.items.Count(i => i.gameObject!.activeSelf);
            // Stores a sample only when the number of visible rows changes. Two rows entering in
            // one frame would skip a number and fail the sequence check below.
            if (entered.Count == 0 || entered[^1].Rows != rows) entered.Add((rows, Time.unscaledTime - start));
        }
        Assert.Equal([1, 2, 3, 4, 5], entered.Select(e => e.Rows));
        float[] due = [0f, 0.08f, 0.16f, 0.24f, 0.32f];
        // The first sample is taken after a 0.01 second step, so even row one reads about 0.01.
        // The tolerance allows one and a half frames of delay.
        for (int i = 0; i < 5; i++) Assert.InRange(entered[i].At, due[i], due[i] + 0.0151f);
        Assert.All(panel.items, i => Assert.True(i.gameObject!.GetComponent<Sortie.Framework.Animation.Animator>()!
            .GetCurrentAnimatorStateInfo(0).IsName(MailItem.OpenState)));
        f.Run(0.3f); // the open clips play in real time too: every row is fully shown
        Assert.All(panel.items, i => Assert.Equal(1f, i.gameObject!.GetComponent<UIWidget>()!.alpha, 3));
    }

    [Fact]
    public void A_reused_row_that_holds_no_mail_is_never_shown_by_the_entrance()
    {
        using var f = new ShopFixture();
        var panel = Open(f, Mail(1, false, 0), Mail(2, false, 0), Mail(3, false, 0));
        f.Run(1f);
        panel.Close(null);
        f.Run(1f);
        f.net.Player.mails = [Mail(4, false, 0)];
        f.panels.OpenView<MailPanel>(true);
        f.Run(1f);
        // The three rows of the first opening are kept for the second, which has one mail, so two
        // of them hold none and must stay hidden.
        Assert.Equal(3, panel.items.Count);
        Assert.Equal([true, false, false], panel.items.Select(i => i.gameObject!.activeSelf));
        panel.ShowItem(); // past the last mail
        Assert.Equal([true, false, false], panel.items.Select(i => i.gameObject!.activeSelf));
    }

    [Fact]
    public void The_unread_count_falls_on_read_and_collect_replies_while_the_list_is_open_and_not_after_it_closes()
    {
        // The count goes from 3 to 2 by a read reply and to 1 by a collect reply. The reply for
        // mail 3 comes after Close, so the label keeps its last text.
        using var f = new ShopFixture();
        var panel = Open(f, Mail(1, false, 0), Mail(2, false, 1), Mail(3, false, 0));
        f.Deliver(new MailReadMail_S2C_10_2 { code = 0, mail_id = 1 });
        Assert.Equal(LanguageManager.GetWord("MailPanel.unread", "2"), Unread(panel));
        f.Deliver(new MailGetAwards_S2C_10_3 { code = 0, mail_id = 2 });
        Assert.Equal(LanguageManager.GetWord("MailPanel.unread", "1"), Unread(panel));
        panel.Close(null);
        f.Deliver(new MailReadMail_S2C_10_2 { code = 0, mail_id = 3 });
        Assert.Equal(LanguageManager.GetWord("MailPanel.unread", "1"), Unread(panel));
    }

    [Fact]
    public void Checking_a_mail_without_attachments_marks_it_read_each_time_and_opens_it()
    {
        using var f = new ShopFixture();
        var panel = Open(f, Mail(7, true, 0), Mail(8, false, 2));
        f.Run(1f);
        var plain = panel.items.First(i => i.vo!.id == 7);
        plain.Check(null);
        plain.Check(null);
        // Mail 7 was already read, yet both taps send a request: no check on hasRead holds the
        // second one back.
        Assert.Equal([7u, 7u], f.Sent<MailReadMail_C2S_10_2>().Select(r => r.mail_id));
        Assert.Equal(Color.white, plain.title!.color);
        var content = f.panels.FindView<MailContentPanel>()!;
        Assert.True(content.isOpen);
        Assert.Equal(7u, content.mail!.id);
        panel.items.First(i => i.vo!.id == 8).Check(null);
        // The count is still two, so checking mail 8 opened it without sending a read request.
        Assert.Equal(2, f.Sent<MailReadMail_C2S_10_2>().Count()); // a mail with attachments is read by taking them
        Assert.Equal(8u, content.mail!.id);
    }

    /// <summary>
    /// The label word is the one shown before OK is tapped. Only the third row, unread with goods,
    /// sends a request and leaves the mail open.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, string> OkCases => new()
    {
        // attachments, read → 10_3 sent, closes, the OK label
        { 0, false, false, true, "ConfirmPanel.OK" },
        { 0, true, false, true, "ConfirmPanel.OK" },
        { 2, false, true, false, "MailContentPanel.reward" },
        { 2, true, true, true, "RewardPanel.hasget" },
    };

    [Theory]
    [MemberData(nameof(OkCases))]
    public void OK_takes_the_attachments_and_closes_unless_an_unread_mail_waits_for_its_goods(int goods, bool read, bool sends, bool closes, string word)
    {
        using var f = new ShopFixture();
        f.net.Player.mails = [Mail(3, read, goods)];
        var content = f.panels.GetView<MailContentPanel>()!;
        // The mail is shown directly, without the list, so the result depends on this panel alone.
        content.Show(f.net.Player.mails[0]);
        var ok = content.FindInChild<UILabel>("bt_queding/label")!;
        Assert.Equal(LanguageManager.GetWord(word), ok.text);
        Assert.Equal(goods > 0, content.FindChild("goods")!.activeSelf);

        content.ClickOk(null);
        content.ClickOk(null); // a second tap before the reply sends nothing
        Assert.Equal(sends ? [3u] : [], f.Sent<MailGetAwards_C2S_10_3>().Select(r => r.mail_id));
        // Closing takes time, so the object's active flag is read only after a second.
        f.Run(1f);
        Assert.Equal(!closes, content.gameObject.activeSelf);
        // Only an unread mail with goods has a request pending; its reply must turn the label to
        // "hasget" while the panel is still open.
        if (goods > 0 && !read)
        {
            f.Deliver(new MailGetAwards_S2C_10_3 { code = 0, mail_id = 3 });
            Assert.Equal(LanguageManager.GetWord("RewardPanel.hasget"), ok.text);
        }
    }

    [Fact]
    public void A_mail_shows_its_time_in_the_invariant_pattern_its_first_three_attachments_and_the_operators_markup()
    {
        using var f = new ShopFixture();
        const string marked = "[FF0000]Notice[-] see [url=1][u]the board[/u][/url] now";
        var mail = Mail(4, false, 4, Text(marked, marked));
        f.net.Player.mails = [mail];
        f.net.Player.settingVo.lan = 2;
        var content = f.panels.GetView<MailContentPanel>()!;
        content.Show(mail);
        f.Run(1f);

        var title = content.FindInChild<UILabel>("title")!;
        var text = content.FindInChild<UILabel>("scroll/content")!;
        // The label keeps the raw markup in text, and processedText holds what remains once the
        // tags are removed.
        Assert.Equal(marked, text.text);
        Assert.Equal("Notice see the board now", text.processedText);
        Assert.Equal("Notice see the board now", title.processedText);
        // Open replaces the player's mails with a new collection holding the same mail, then shows
        // it in the list.
        Assert.Equal("Notice see the board now", Open(f, mail).items[0].title!.processedText); // and in the list
        // Drawn: the red run, the underlined link and the rest in the label's own colour.
        var drawn = f.ui.host.run.Service<UIDrawList>().commands.ToArray().Where(c => c.kind == UIDrawKind.Text && c.text is "Notice" or "the board").ToList();
        Assert.Contains(drawn, c => c.text == "Notice" && c.color.ToHexRGB() == "FF0000" && !c.underline);
        Assert.Contains(drawn, c => c.text == "the board" && c.underline && c.color.ToHexRGB() != "FF0000");
        // The link is inert: nothing on the label takes a tap.
        Assert.Null(text.gameObject.GetComponent<Sortie.Framework.BoxCollider>());
        Assert.Equal("12/24/2026 20:05:09", content.FindInChild<UILabel>("time")!.text);
        Assert.Equal(3, content.awards.Count(a => a.gameObject.activeSelf));
        // The mail has four attachments: three are drawn, and the surplus is recorded once as a
        // problem instead of stopping the screen.
        Assert.Single(f.Problems, e => e.Message.Contains("mail 4 has 4 attachments"));
        // These ticks lie beyond the largest DateTime, and the result is an empty text, not an
        // exception.
        Assert.Equal("", MailContentPanel.TimeText(long.MaxValue));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Korean_and_Japanese_read_the_English_text(byte language)
    {
        using var f = new ShopFixture();
        var panel = Open(f, Mail(1, false, 0));
        f.net.Player.settingVo.lan = language;
        // The list was drawn before the language changed, so it must be redrawn to read the title
        // again. Text has no block for languages 3 and 4, and the English "m1" shows.
        panel.UpdateInfo(null);
        Assert.Equal("m1", panel.items[0].title!.text);
    }
}
