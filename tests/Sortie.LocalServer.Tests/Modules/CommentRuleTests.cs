/*
 * Exercises the comment boards through requests to write (9_3), read (9_1) and like (9_2), each
 * test on its own server. The built-in sample comments serve as known data: twelve on one mecha
 * for paging and order, none on sector 22 for writing. The last test loads the shipped tables
 * instead and walks the board of each open mecha.
 */
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>The comment boards: the length a comment may have, the end of the pages, the areas comments may go under, the samples.</summary>
public sealed class CommentRuleTests
{
    // The built-in rows: mechas 1 to 3 and sectors 21 to 25; the long list of samples goes on mecha 1,
    // a short one on each other mecha and three on sector 21; sector 22 has none.
    private const uint SampleMecha = 101000, SampleSector = 200021, OtherMecha = 102000, EmptyArea = 200022;

    /// <summary>
    /// The limit counts UTF-16 units and not bytes: 200 of the Han character take 600 bytes in
    /// UTF-8 and still pass, while 201 Latin letters are refused.
    /// </summary>
    [Theory]
    [InlineData(200, 'a', 0)]
    [InlineData(201, 'a', ResultCodes.BadRequest)]
    [InlineData(150, 'a', 0)]
    [InlineData(200, '界', 0)]
    public void A_comment_may_hold_up_to_200_UTF16_units(int length, char fill, ushort code)
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        client.Login("len");
        string text = new(fill, length);
        Module_9.Send_C2S_9_3(client, EmptyArea, text);
        Assert.Equal(code, client.Expect<CommentCommitComment_S2C_9_3>().code);
        Module_9.Send_C2S_9_1(client, EmptyArea, 0);
        var page = client.Expect<CommentInfo_S2C_9_1>().list;
        // The area starts without samples, so an accepted text must be the only entry, and a
        // refused one must leave the board empty.
        Assert.Equal(code == 0 ? [text] : [], page.Select(c => c.content));
    }

    [Fact]
    public void A_text_of_surrogate_pairs_counts_each_pair_as_two_units()
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        client.Login("pairs");
        // One rocket is a single code point stored as two chars, so 100 of them make exactly 200
        // units. Adding "x" gives 201 and is refused.
        string hundred = string.Concat(Enumerable.Repeat("🚀", 100));
        Module_9.Send_C2S_9_3(client, EmptyArea, hundred);
        Assert.Equal(0, client.Expect<CommentCommitComment_S2C_9_3>().code);
        Module_9.Send_C2S_9_3(client, EmptyArea, hundred + "x");
        Assert.Equal(ResultCodes.BadRequest, client.Expect<CommentCommitComment_S2C_9_3>().code);
    }

    [Fact]
    public void Pages_run_ten_at_a_time_and_the_page_past_the_end_is_407()
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        client.Login("pager");
        (uint Index, ushort Code, int Count)[] pages = [(0, 0, 10), (10, 0, 2), (20, ResultCodes.EndOfList, 0), (12, ResultCodes.EndOfList, 0)];
        // The index is the offset of the first comment wanted, not a page number. With twelve
        // samples, 0 gives ten and 10 gives the last two; 12 is already the end, as is 20. The
        // reply repeats area and index.
        foreach (var (index, code, count) in pages)
        {
            Module_9.Send_C2S_9_1(client, SampleMecha, index);
            var reply = client.Expect<CommentInfo_S2C_9_1>();
            Assert.Equal((code, count, SampleMecha, index), (reply.code, reply.list.Count, reply.areaid, reply.index));
        }
        // The first page of an area without comments is an empty page, not the end.
        Module_9.Send_C2S_9_1(client, EmptyArea, 0);
        var empty = client.Expect<CommentInfo_S2C_9_1>();
        Assert.Equal((0, 0), ((int)empty.code, empty.list.Count));
    }

    /// <summary>
    /// A mecha's area is 100000 + 1000 × mecha and a sector's is 200000 + sector, so mecha 1 is
    /// 101000 and sector 21 is 200021. The rows break this scheme or name an id that the tables
    /// lack.
    /// </summary>
    public static TheoryData<uint> UnknownAreas => new()
    {
        500001,      // type 5
        104000,      // a mecha the role table does not hold
        101001,      // a skin key: areas name the mecha with skin 0
        100000,      // mecha 0
        200099,      // a sector the table does not hold
        0,
        uint.MaxValue,
    };

    [Theory]
    [MemberData(nameof(UnknownAreas))]
    public void Reading_liking_and_writing_take_only_known_areas(uint area)
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        client.Login("areas");
        Module_9.Send_C2S_9_3(client, area, "hello");
        Assert.Equal(ResultCodes.UnknownItem, client.Expect<CommentCommitComment_S2C_9_3>().code);
        Module_9.Send_C2S_9_1(client, area, 0);
        var page = client.Expect<CommentInfo_S2C_9_1>();
        // An unknown area answers UnknownItem, which keeps it apart from a known area without
        // comments, where the first page has code 0.
        Assert.Equal((ResultCodes.UnknownItem, 0), (page.code, page.list.Count));
        Module_9.Send_C2S_9_2(client, area, 1);
        Assert.Equal(ResultCodes.UnknownItem, client.Expect<CommentZan_S2C_9_2>().code);
        Assert.Contains(server.LogLines(), line => line.Contains($"unknown comment area {area} refused"));
    }

    [Fact]
    public void A_new_store_holds_the_samples_once_newest_first_with_markup_kept_as_typed()
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        client.Login("reader");
        Module_9.Send_C2S_9_1(client, SampleMecha, 0);
        var first = client.Expect<CommentInfo_S2C_9_1>().list;
        Module_9.Send_C2S_9_1(client, SampleMecha, 10);
        var all = first.Concat(client.Expect<CommentInfo_S2C_9_1>().list).ToList();
        Assert.Equal(12, all.Count);
        // The received ids must already be in the order a sort by falling time gives. That sort is
        // stable, so comments with equal times may stand in either order.
        Assert.Equal(all.OrderByDescending(c => c.commentTime).Select(c => c.commentid), all.Select(c => c.commentid));
        Assert.Contains(all, c => c.content.Contains("[FF0000]", StringComparison.Ordinal) && c.content.Contains("[url=", StringComparison.Ordinal));
        // Several scripts: Latin, Han, kana and Hangul.
        Assert.Contains(all, c => c.content.Any(ch => ch is >= '\u4E00' and <= '\u9FFF'));
        // This range spans the hiragana and katakana blocks; one such character in one comment is
        // enough.
        Assert.Contains(all, c => c.content.Any(ch => ch is >= '\u3040' and <= '\u30FF'));
        Assert.Contains(all, c => c.content.Any(ch => ch is >= '\uAC00' and <= '\uD7AF'));
        Assert.All(all, c => Assert.True(c.name.Length > 0 && c.content.Length <= CommentModule.MaxCommentLength));
        Module_9.Send_C2S_9_1(client, SampleSector, 0);
        Assert.Equal(3, client.Expect<CommentInfo_S2C_9_1>().list.Count);
        Module_9.Send_C2S_9_1(client, OtherMecha, 0);
        Assert.Equal(SampleComments.PerOtherMecha, client.Expect<CommentInfo_S2C_9_1>().list.Count);

        // A restart finds comments in the store and writes no second set.
        server.Restart();
        var again = server.Connect();
        again.Login("reader");
        Module_9.Send_C2S_9_1(again, SampleMecha, 10);
        // Twelve samples leave two after offset 10. A second set would make 24 and fill this page
        // with ten.
        Assert.Equal(2, again.Expect<CommentInfo_S2C_9_1>().list.Count);
        Module_9.Send_C2S_9_1(again, OtherMecha, 0);
        Assert.Equal(SampleComments.PerOtherMecha, again.Expect<CommentInfo_S2C_9_1>().list.Count);
        // The log lines reach back before the restart, so a single match covers both starts.
        Assert.Single(server.LogLines(), line => line.Contains("sample comments written"));
    }

    [Fact]
    public void Every_mecha_a_player_can_own_in_the_shipped_tables_opens_on_sample_comments_and_each_board_reads_differently()
    {
        using var server = new ServerFixture(configure: rules => rules.ContentFolder = Path.Combine(AppContext.BaseDirectory, "Resources"));
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "Data", "SysRoleData.bytes");
        var roles = Sortie.Data.TableDecoder.DecodeTable<Sortie.Data.Records.SysRoleData>("Config/Data/SysRoleData", File.ReadAllBytes(path))!.Values;
        // Distinct folds rows that share a mecha id, so each board is read once; mechas that are
        // not open are left out.
        uint[] mechas = [.. roles.Where(r => r.isOpen).Select(r => r.id).Distinct().Order()];
        // The built-in rows hold only three mechas, so a larger roster is needed for this test to
        // cover more than they do.
        Assert.True(mechas.Length > 3, "the shipped roster has more mechas than the built-in rows");
        var client = server.Connect();
        client.Login("browser");
        var boards = new List<string>();
        foreach (uint mecha in mechas)
        {
            uint area = SampleComments.MechaArea(mecha);
            Module_9.Send_C2S_9_1(client, area, 0);
            var page = client.Expect<CommentInfo_S2C_9_1>();
            Assert.True(page.code == 0 && page.list.Count > 0, $"mecha {mecha}: the comment board is empty");
            Assert.All(page.list, c => Assert.True(c.name.Length > 0 && c.content.Length is > 0 and <= CommentModule.MaxCommentLength));
            // The texts of the first page, joined in order, stand for the whole board. Boards may
            // share some comments, but no two joined strings may be equal.
            boards.Add(string.Join("|", page.list.Select(c => c.content)));
        }
        Assert.Equal(boards.Count, boards.Distinct().Count());
    }
}
