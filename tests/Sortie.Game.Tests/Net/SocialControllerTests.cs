/*
 * Tests the comment, mail, collect, sector and affix controllers by delivering server messages and
 * reading what they leave behind. NetTestRun supplies all of it: Link delivers messages and
 * records those sent, Context holds the controllers and the player, Seams records calls to the
 * user interface, and Shell holds table rows and tips. Table rows and player values must be set
 * before the delivery, because the controllers use them while handling the message.
 */
using Sortie.Data.Records;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Net;

public sealed class SocialControllerTests
{
    private readonly NetTestRun _run = new();

    /// <summary>
    /// The card is for player 7. Extras of player 7 give 99 points, level 4 and score 70. Extras of
    /// player 8 are ignored, so points and score are 0 and the level falls back to the 2 of the
    /// player's own rank.
    /// </summary>
    [Theory]
    [InlineData(7u, 99u, 4u, 70u)]
    [InlineData(8u, 0u, 2u, 0u)]
    public void ThePlayerCardUsesTheExtrasOnlyOfTheSamePlayer(uint extrasOf, uint points, uint rankLvl, uint score)
    {
        _run.Context.Player.rank = new PRank { rankLvl = 2 };
        // The extras come first and the rank info second, since the rank info is what opens the
        // card.
        _run.Link.Deliver(new CommentPlayerOtherInfo_S2C_9_13 { playerID = extrasOf, achievePoint = 99, rankLvl = 4, rankScore = 70 });
        _run.Link.Deliver(new CommentPlayerRankInfo_S2C_9_11 { playerID = 7, name = "[ff0000]Red", activeNum = 12 });
        var show = Assert.Single(_run.Seams.Of<Seam.ShowPlayerInfo>());
        // The card takes the points before the name, then the rank level and score.
        Assert.Equal((12u, points, "[[]ff0000]Red", rankLvl, score), (show.ActiveNum, show.ActivePoint, show.Name, show.RankLvl, show.RankScore));
    }

    [Fact]
    public void CommentPagesMergeWithinAnAreaAndReplaceAcrossAreas()
    {
        static List<PComment> Page(uint first, int count) => Enumerable.Range(0, count).Select(i => new PComment { commentid = first + (uint)i }).ToList();
        _run.Link.Deliver(new CommentInfo_S2C_9_1 { areaid = 5, index = 0, list = Page(1, 10) });
        _run.Link.Deliver(new CommentInfo_S2C_9_1 { areaid = 5, index = 10, list = Page(11, 10) });
        Assert.Equal(20, _run.Context.Comment.comments.Count);
        // Index 0 comes again for the same area, so its ten entries overwrite the first ten: the
        // first id becomes 100 and the count stays 20.
        _run.Link.Deliver(new CommentInfo_S2C_9_1 { areaid = 5, index = 0, list = Page(100, 10) });
        Assert.Equal(100u, _run.Context.Comment.comments[0].commentid);
        Assert.Equal(20, _run.Context.Comment.comments.Count);
        // Another area replaces the whole list, so 3 remain rather than 20 with the first three
        // overwritten.
        _run.Link.Deliver(new CommentInfo_S2C_9_1 { areaid = 6, index = 0, list = Page(1, 3) });
        Assert.Equal(3, _run.Context.Comment.comments.Count);

        var noMore = new List<object?>();
        _run.Context.Comment.addEventListener("NO_MORE", e => noMore.Add(e.data));
        // Code 405 marks the end of the list. It raises NO_MORE once, and a later ApplyMore sends
        // no request.
        _run.Link.Deliver(new CommentInfo_S2C_9_1 { code = 405 });
        Assert.Single(noMore);
        _run.Context.Comment.ApplyMore();
        Assert.DoesNotContain(_run.Link.Sent, m => m is CommentInfo_C2S_9_1);
    }

    /// <summary>
    /// Languages 0 to 4 read zh, tw, en, kr and jp in that order. This text has no kr or jp, so 3
    /// and 4 fall back to English, while the next one has both.
    /// </summary>
    private const string MailText = "{\"zh\":{\"title\":\"标题\"},\"tw\":{\"title\":\"標題\"},\"en\":{\"title\":\"Title\"}}";
    private const string MailTextKrJp = "{\"en\":{\"title\":\"Title\"},\"kr\":{\"title\":\"제목\"},\"jp\":{\"title\":\"件名\"}}";

    /// <summary>
    /// The only fallback is English: a text with just zh gives an empty string to an English
    /// player. A missing member, broken JSON and a JSON array give an empty string too, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(0, MailText, "title", "标题")]
    [InlineData(1, MailText, "title", "標題")]
    [InlineData(2, MailText, "title", "Title")]
    [InlineData(3, MailText, "title", "Title")]
    [InlineData(4, MailText, "title", "Title")]
    [InlineData(3, MailTextKrJp, "title", "제목")]
    [InlineData(4, MailTextKrJp, "title", "件名")]
    [InlineData(2, MailTextKrJp, "title", "Title")]
    [InlineData(2, MailText, "content", "")]
    [InlineData(2, "{\"zh\":{\"title\":\"x\"}}", "title", "")]
    [InlineData(2, "{not json", "title", "")]
    [InlineData(2, "[1,2]", "title", "")]
    public void Mail_texts_read_the_players_language_fall_back_to_english_and_survive_bad_json(int language, string text, string member, string expected)
    {
        _run.Context.Player.settingVo.lan = (byte)language;
        Assert.Equal(expected, _run.Context.Mail.GetMailContent(text, member));
    }

    /// <summary>
    /// A code other than 0 stops everything, even with an award present. With code 0 the event is
    /// always raised, but the popup stays away for an empty award and for 10014.
    /// </summary>
    public static TheoryData<ushort, uint[], bool, bool> Explores => new()
    {
        // code, award, popup shown, event raised
        { 0, [10000, 50], true, true },
        { 0, [10014, 1], false, true },
        { 0, [], false, true },
        { 101, [10000, 50], false, false },
    };

    [Theory]
    [MemberData(nameof(Explores))]
    public void TheExploreReplyChecksItsCodeFirstAndAnEmptyAwardDoesNotFail(ushort code, uint[] award, bool popup, bool raised)
    {
        // Starting from 3 while the reply says 2 makes it visible whether the reply was applied or
        // refused.
        _run.Context.Player.exploreNum = 3;
        var events = new List<object?>();
        _run.Context.Collect.addEventListener("CollectController.EXPLORE_UPDATE", e => events.Add(e.data));
        _run.Link.Deliver(new CollectExplore_S2C_13_2 { code = code, exnum = 2, award = [.. award] });
        var shown = _run.Seams.Of<Seam.ShowAward>().ToList();
        Assert.Equal(popup ? [award] : [], shown.Select(s => s.Award.ToArray()));
        Assert.Equal(raised ? 1 : 0, events.Count);
        Assert.Equal(raised ? 2u : 3u, _run.Context.Player.exploreNum);
        Assert.Equal(code != 0, _run.Shell.Tips.Count == 1);
    }

    [Fact]
    public void TheSectorPushGroupsAchievementsByTabAndCountsClaimedPoints()
    {
        _run.Shell.AddRow(5u, new SysAchievementData { unikey = 5, tab = 1, point = 10 });
        _run.Shell.AddRow(2u, new SysAchievementData { unikey = 2, tab = 1, point = 1 });
        _run.Shell.AddRow(9u, new SysAchievementData { unikey = 9, tab = 2, point = 1, type = 0, value = 3 });
        _run.Shell.AddRow(4u, new SysAchievementData { unikey = 4, tab = 1, point = 5 });
        _run.Link.Deliver(new SectorSectorInfo_S2C_2_1
        {
            achieve = [new PKv { key = 5, val = 3 }, new PKv { key = 2, val = 1 }, new PKv { key = 9, val = 2 }, new PKv { key = 4, val = 3 }],
        });
        // The push arrives as 5, 2, 9, 4, and the groups come out sorted by key within their tab.
        Assert.Equal([2u, 4u, 5u], _run.Context.Sector.achieves[1].Select(a => a.key));
        Assert.Equal([9u], _run.Context.Sector.achieves[2].Select(a => a.key));
        // Only a val of 3 counts as claimed: row 5 gives 10 and row 4 gives 5. Row 2 with val 1
        // and row 9 with val 2 add nothing.
        Assert.Equal(15u, _run.Context.Player.achievementPoint);

        // The career figure of 3 meets the value of 3 that row 9 asks for, so its val goes from 2
        // to 1.
        _run.Link.Deliver(new SectorUpdateCareer_S2C_2_9 { career = [3] });
        Assert.Equal(1, _run.Context.Sector.achieves[2][0].val);
    }

    [Fact]
    public void ExtraGoldOfTheModifiersNeedsTheirDifficulty()
    {
        _run.Shell.AddRow(11u, new SysAffixData { unikey = 11, reward = 5 });
        _run.Shell.AddRow(12u, new SysAffixData { unikey = 12, reward = 7 });
        // The first number is the difficulty and the rest are row keys. The rewards 5 and 7 yield
        // 48 at difficulty 2; any other difficulty asked for, or a list with no keys after the
        // first number, yields 0.
        _run.Link.Deliver(new AffixInfo_S2C_14_1 { affix = [2, 11, 12] });
        Assert.Equal(48u, _run.Context.Affix.GetExtraGold(2));
        Assert.Equal(0u, _run.Context.Affix.GetExtraGold(1));
        _run.Link.Deliver(new AffixInfo_S2C_14_1 { affix = [2] });
        Assert.Equal(0u, _run.Context.Affix.GetExtraGold(2));
    }

    /// <summary>
    /// Rank level 0 gives the base cap of 2000, and level 3 raises it by 900.
    /// </summary>
    [Theory]
    [InlineData(3u, 2900u)]
    [InlineData(0u, 2000u)]
    public void TheDailyGoldCapFollowsTheRank(uint level, uint cap)
    {
        _run.Link.Deliver(new CommentPrank_S2C_9_12 { rankinfo = new PRank { rankLvl = level } });
        Assert.Equal(cap, _run.Context.Comment.GetGoldMax());
    }
}
