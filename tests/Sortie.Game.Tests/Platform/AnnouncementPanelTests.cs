/*
 * Checks the announcement list and the reading panel, from the XML a server sends to the rows and
 * texts a player sees. The model is filled first and the panel opened after it, because the rows
 * are built from the model on opening; they start hidden and enter one by one as game time passes.
 * No frame runs inside Open, so a test can look at the moment before the first row and then step
 * the clock itself. Read flags live in the model and are stored with the game's data, which the
 * restart test copies to a new fixture.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Platform;

/// <summary>The announcement list and reading panel with the shipped templates, on a manual clock.</summary>
public sealed class AnnouncementPanelTests
{
    /// <summary>
    /// The doubled backslash puts a backslash and the letter n into the XML, not a line break; the
    /// reading panel has to turn the pair into one. The second title carries colour markup that
    /// must show as plain text.
    /// </summary>
    private const string ThreeNotes =
        "<root><note><title>Welcome</title><date>2026-12-01</date><content>Line one\\nLine two</content></note>" +
        "<note><title>[FF0000]Maintenance[-]</title><date>2026-12-02</date><content>Soon</content></note>" +
        "<note><title>Event</title><date>2026-12-03</date><content>Fly</content></note></root>";

    /// <summary>
    /// Counts by the active flag, since items already holds the rows that have not entered yet.
    /// </summary>
    private static int ShownRows(AnnouncementPanel panel) => panel.items.Count(i => i.gameObject!.activeSelf);

    /// <summary>
    /// Init has to come before OpenView. The panel reports itself open at once, without a frame
    /// having run.
    /// </summary>
    private static AnnouncementPanel Open(UiFixture f, string xml)
    {
        Assert.True(AnnouncementModel.Instance.Init(xml));
        f.ui.OpenView<AnnouncementPanel>(true);
        var panel = f.ui.FindView<AnnouncementPanel>()!;
        Assert.True(panel.isOpen);
        return panel;
    }

    /// <summary>The built-in server's announcements, as its file host writes them.</summary>
    private static string BuiltInNotes() => new System.Xml.Linq.XElement("root", new Sortie.LocalServer.LocalServerOptions().Announcements.Select(a =>
        new System.Xml.Linq.XElement("note", new System.Xml.Linq.XElement("title", a.Title), new System.Xml.Linq.XElement("date", a.Date),
            new System.Xml.Linq.XElement("content", a.Content)))).ToString();

    /// <summary>
    /// The notes carry word table keys instead of texts, so the same XML must read differently in
    /// each language.
    /// </summary>
    [Theory]
    [InlineData("ZH", "欢迎", "维护")]
    [InlineData("TW", "歡迎", "維護")]
    [InlineData("EN", "Welcome", "Maintenance")]
    [InlineData("KR", "환영합니다", "점검")]
    [InlineData("JP", "ようこそ", "メンテナンス")]
    public void The_built_in_servers_announcements_read_in_the_players_language(string language, string first, string last)
    {
        using var f = new UiFixture();
        LanguageManager.SetUp(language);
        var panel = Open(f, BuiltInNotes());
        f.host.RunSeconds(0.5f);
        Assert.Equal(first, panel.items[0].title!.text);
        Assert.Equal(last, panel.items[2].title!.text);
        // Does what the row's check button does: it opens the reading panel and marks the note as
        // read.
        panel.items[0].Check(null);
        var reading = f.ui.FindView<AnnouncementContentPanel>()!;
        Assert.Equal(first, reading.FindInChild<UILabel>("title")!.text);
        string text = reading.FindInChild<UILabel>("scroll/content")!.text;
        Assert.Equal(LanguageManager.GetWord("Announcement.welcome.content"), text);
        // A key that was not looked up would still contain this prefix.
        Assert.DoesNotContain("Announcement.", text, StringComparison.Ordinal);
        Assert.Contains('\n', text);
        // Read once, read in every language: the flag is kept under the note's key.
        LanguageManager.SetUp(language == "EN" ? "ZH" : "EN");
        Assert.True(AnnouncementModel.Instance.Init(BuiltInNotes()));
        Assert.True(AnnouncementModel.Instance.list[0].hasRead);
    }

    [Fact]
    public void A_switch_of_language_rewrites_the_open_titles_and_other_servers_texts_stay_as_they_came()
    {
        using var f = new UiFixture();
        // One title becomes a key the word table lacks and another becomes ordinary text. Both
        // must come through unchanged, while the untouched first title is translated.
        var panel = Open(f, BuiltInNotes().Replace("Announcement.guest.title", "Announcement.nosuchword", StringComparison.Ordinal)
            .Replace("Announcement.maintenance.title", "Server news", StringComparison.Ordinal));
        f.host.RunSeconds(0.5f);
        Assert.Equal("欢迎", panel.items[0].title!.text);
        Assert.Equal("Announcement.nosuchword", panel.items[1].title!.text);
        Assert.Equal("Server news", panel.items[2].title!.text);
        LanguageManager.SetUp("JP");
        // Choosing the language alone does not redraw open panels; this call makes them fetch
        // their words again.
        f.ui.RefreshLanguage();
        Assert.Equal("ようこそ", panel.items[0].title!.text);
        Assert.Equal("Server news", panel.items[2].title!.text);
    }

    [Fact]
    public void Rows_enter_at_0_01_and_02_seconds_of_game_time()
    {
        using var f = new UiFixture();
        var panel = Open(f, ThreeNotes);
        Assert.Equal(3, panel.items.Count);
        // The rows exist from the start, but none shows before the first frame.
        Assert.Equal(0, ShownRows(panel));

        var entered = new List<(int Rows, float At)>();
        float start = Time.time;
        // Thirty frames of 0.01 make 0.3 seconds, enough to pass the last entrance at 0.2.
        for (int frame = 0; frame < 30; frame++)
        {
            f.Step(0.01f);
            int rows = ShownRows(panel);
            // Notes a time only when the number of rows changes. The first frame is recorded
            // whatever it shows, so the expected 1, 2, 3 also demands that a row is there after
            // one frame.
            if (entered.Count == 0 || entered[^1].Rows != rows) entered.Add((rows, Time.time - start));
        }

        Assert.Equal([1, 2, 3], entered.Select(e => e.Rows));
        Assert.InRange(entered[0].At, 0f, 0.015f);
        // An entrance falls on a whole frame, so the range leaves room for about one frame of 0.01
        // after the due time and half a frame before it.
        Assert.InRange(entered[1].At, 0.095f, 0.115f);
        Assert.InRange(entered[2].At, 0.195f, 0.215f);
        // Rows are 95 units apart, so the third sits at -190.
        Assert.Equal([0f, -95f, -190f], panel.items.Select(i => i.gameObject!.transform.localPosition.Y));
        Assert.All(panel.items, i => Assert.Equal(-10f, i.gameObject!.transform.localPosition.X));
    }

    [Fact]
    public void While_the_game_is_paused_only_the_row_due_at_once_enters()
    {
        using var f = new UiFixture();
        // Set before the panel opens, so the entrance times are counted from a clock that stands
        // still.
        Time.timeScale = 0;
        var panel = Open(f, ThreeNotes);
        f.host.RunSeconds(1f);
        Assert.Equal(1, ShownRows(panel)); // due at game time 0, which is now; the next ones need game time to pass
        Time.timeScale = 1;
        f.host.RunSeconds(0.5f);
        Assert.Equal(3, ShownRows(panel));
    }

    [Fact]
    public void An_empty_list_shows_no_row_not_even_the_template()
    {
        using var f = new UiFixture();
        var panel = Open(f, "<root></root>");
        f.host.RunSeconds(1f);
        Assert.Equal(0, ShownRows(panel));
        Assert.False(panel.FindChild("scroll/item")!.activeSelf);
        // Asks for a row beyond the end of the list, which must be ignored without an error.
        panel.ShowItem(); // past the last announcement: nothing
        Assert.Equal(0, ShownRows(panel));
    }

    [Fact]
    public void Reopening_rebuilds_the_rows_from_the_model_and_closing_stops_the_entrance()
    {
        using var f = new UiFixture();
        var panel = Open(f, ThreeNotes);
        // One frame lets the first row in and leaves two waiting, so the close happens in the
        // middle of the entrance.
        f.Step(0.01f);
        panel.Close(null);
        f.host.RunSeconds(1f);
        Assert.False(panel.isOpen);

        // Init replaces the earlier notes. A row left from the first opening, or a late entrance,
        // would make the count more than 1.
        AnnouncementModel.Instance.Init("<root><note><title>Only</title><date>d</date><content>c</content></note></root>");
        f.ui.OpenView<AnnouncementPanel>(true);
        f.host.RunSeconds(0.5f);
        Assert.Equal(1, ShownRows(panel));
        Assert.Equal("Only", panel.items[0].title!.text);
    }

    [Fact]
    public void Texts_come_from_the_word_table_and_titles_show_as_plain_text_cyan_until_read()
    {
        using var f = new UiFixture();
        var panel = Open(f, ThreeNotes);
        f.host.RunSeconds(0.5f);

        Assert.Equal(LanguageManager.GetWord("AnnouncementPanel.title"), panel.FindInChild<UILabel>("title")!.text);
        Assert.Equal(LanguageManager.GetWord("ReplayKitPanel.close"), panel.FindInChild<UILabel>("closeBtn/label")!.text);
        Assert.All(panel.items, i => Assert.Equal(LanguageManager.GetWord("AnnouncementPanel.check"),
            i.gameObject!.transform.Find("checkBtn/label")!.gameObject.GetComponent<UILabel>()!.text));
        var title = panel.items[1].title!;
        // Escaping keeps the colour tag from being read as markup, so a server's title cannot
        // recolour the row.
        Assert.Equal(UILabel.EscapeMarkup("[FF0000]Maintenance[-]"), title.text);
        Assert.Equal(AnnouncementItem.UnreadColor, title.color);
    }

    [Fact]
    public void Reading_opens_the_text_with_its_line_breaks_and_the_read_flag_survives_a_restart()
    {
        // A fresh name per run keeps parallel or aborted runs from meeting in the same folder,
        // which also matters because CopyFolder does not overwrite.
        string copy = Path.Combine(Path.GetTempPath(), "sortie-notes-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new UiFixture())
            {
                var panel = Open(f, ThreeNotes);
                f.host.RunSeconds(0.5f);
                panel.items[0].Check(null);

                var reading = f.ui.FindView<AnnouncementContentPanel>()!;
                Assert.True(reading.isOpen);
                Assert.Equal("Welcome", reading.FindInChild<UILabel>("title")!.text);
                Assert.Equal("2026-12-01", reading.FindInChild<UILabel>("date")!.text);
                Assert.Equal("Line one\nLine two", reading.FindInChild<UILabel>("scroll/content")!.text);
                Assert.Equal(LanguageManager.GetWord("ReplayKitPanel.close"), reading.FindInChild<UILabel>("closeBtn/label")!.text);
                // White marks a note as read; the row changes while the list is still open behind
                // the text.
                Assert.Equal(Color.white, panel.items[0].title!.color);
                Assert.False(AnnouncementModel.Instance.HasReadAll());
                reading.Close(null);
                f.host.RunSeconds(0.5f);
                Assert.False(reading.isOpen);
                // Copied inside the using block, while the first fixture is still the one that
                // defines the data path.
                CopyFolder(Application.persistentDataPath, copy);
            }
            // A second fixture on the copied data stands for the restarted game. It is disposed at
            // the end of the try block, before the finally block deletes the folder.
            using var g = new GameFixture(new HeadlessOptions { DataPath = copy }, startTimers: false);
            // The third note gets a new title, yet the first must keep its flag and the other two
            // stay unread.
            AnnouncementModel.Instance.Init(ThreeNotes.Replace("Event", "Brand new", StringComparison.Ordinal));
            Assert.Equal([true, false, false], AnnouncementModel.Instance.list.Select(n => n.hasRead));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }

    [Fact]
    public void The_templates_carry_the_states_the_code_plays()
    {
        using var f = new UiFixture();
        var panel = Open(f, ThreeNotes);
        var row = panel.items[0].gameObject!.GetComponent<Sortie.Framework.Animation.Animator>()!;
        // FindState gives an index, so 0 or more means the template has the state the code plays
        // by name.
        Assert.True(row.runtimeAnimatorController!.FindState(AnnouncementItem.OpenState) >= 0);
        Assert.True(row.runtimeAnimatorController!.FindState(AnnouncementItem.CloseState) >= 0);
        Assert.NotNull(f.ui.GetPanelData("AnnouncementPanel"));
        Assert.NotNull(f.ui.GetPanelData("AnnouncementContentPanel"));
        // A missing template part could be logged without failing anything, so the log must hold
        // nothing at warning level or above.
        Assert.DoesNotContain(f.host.log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Copies files first and then descends into the folders. File.Copy throws when the target file
    /// exists, so the destination has to be new or empty.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
