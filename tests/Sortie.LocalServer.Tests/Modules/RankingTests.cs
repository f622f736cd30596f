/*
 * Checks the ranking replies by asking a running in-memory server and comparing the rows with the
 * built-in rivals. The constructor logs one player in and keeps its id; xUnit builds a new
 * instance for each case, so no case sees another's store. Tests about a player's own place or
 * tier seed returning pilots on a server of their own, because they need stored runs. There the
 * place sent at login is compared with the row in a list requested afterwards.
 */
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>The three ranking lists and the cards of the built-in rivals.</summary>
public sealed class RankingTests : IDisposable
{
    private readonly ServerFixture _server = new(rules => rules.StartGold = 1000);
    private readonly TestClient _client;
    private readonly uint _id;

    public RankingTests()
    {
        _client = _server.Connect();
        _client.Login("rank-player");
        _id = _client.Expect<LoginPlayerInfo_S2C_1_2>().id;
    }

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(7u)]
    public void Each_list_is_ordered_with_places_from_one_and_holds_the_rivals(uint type)
    {
        // Type 7 is answered like the others: the reply echoes the number and its rows follow the
        // tier order checked in the else branch.
        Module_9.Send_C2S_9_10(_client, type);
        var reply = _client.Expect<CommentRank_S2C_9_10>();
        Assert.Equal(type, reply.type);
        Assert.True(reply.list.Count >= 11, "the highlights of places 1 to 3, 7 and 11 need eleven rows");
        // Places run 1, 2, 3 and on without gaps or shared numbers, even where two rows have equal
        // scores.
        Assert.Equal(Enumerable.Range(1, reply.list.Count), reply.list.Select(r => r.rank));
        Assert.True(reply.total >= reply.list.Count);
        Assert.All(reply.list, r => Assert.True(SampleRivals.IsRival(r.id) || r.id == _id));
        if (type <= 1)
        {
            // Comparing the waves with their own sorted copy lets ties pass in either order; a
            // lower wave ahead of a higher one fails.
            Assert.Equal(reply.list.Select(r => r.progress.wave).OrderByDescending(w => w), reply.list.Select(r => r.progress.wave));
            Assert.All(reply.list, r => Assert.True(r.progress.fighters.Count >= 2));
        }
        else
        {
            Assert.Equal(reply.list.Select(r => r.rankLvl).OrderByDescending(l => l), reply.list.Select(r => r.rankLvl));
        }
    }

    [Fact]
    public void The_weekly_list_carries_the_mecha_and_the_evacuated_count()
    {
        Module_9.Send_C2S_9_10(_client, 1);
        var reply = _client.Expect<CommentRank_S2C_9_10>();
        var first = reply.list[0];
        Assert.Equal(2, first.progress.fighters.Count);
        Assert.True(first.progress.fighters[1] < 4);
    }

    [Fact]
    public void A_rival_card_comes_with_its_extras_and_six_difficulties_and_rivals_cannot_log_in_as_players()
    {
        var rival = SampleRivals.All[0];
        Module_9.Send_C2S_9_11(_client, rival.Id);
        var extras = _client.Expect<CommentPlayerOtherInfo_S2C_9_13>();
        var card = _client.Expect<CommentPlayerRankInfo_S2C_9_11>();
        Assert.Equal((rival.Id, rival.Id, rival.Name), (extras.playerID, card.playerID, card.name));
        Assert.Equal((rival.AchievePoint, rival.RankLvl, rival.RankScore), (extras.achievePoint, extras.rankLvl, extras.rankScore));
        Assert.Equal(6, card.progress.Count);
        Assert.Equal(6, card.pass_fighter.Count);
        // Player ids stay below the rivals' range, so an id alone tells a rival from a player.
        Assert.True(_id < SampleRivals.FirstId);
        // A rival is answered without a stored row, so looking its id up in the store gives null.
        Assert.Null(_server.Stored(rival.Id));
    }

    /// <summary>
    /// Two returning pilots: one with runs at its own tier's ranked difficulty (tier 3: two sectors
    /// passed) and the weekly one, the other with only a normal-mode run (difficulty 0).
    /// </summary>
    private static ServerFixture SeededServer() => new(rules =>
    {
        // The position in BestWaves is the difficulty: index 0 is normal mode, and the 18 at index
        // 6 is the weekly run.
        rules.Seeds.Add(new PlayerSeed { Uid = "ranked", Name = "Ranked", SectorsPassed = 2, BestWaves = [25, 25, 25, 20, 0, 0, 18] });
        rules.Seeds.Add(new PlayerSeed { Uid = "normal", Name = "Normal", SectorsPassed = 1, BestWaves = [12] });
    });

    [Theory]
    // pilot, list type, place in that list (rivals ahead + 1), or 0 for no run in it
    [InlineData("ranked", 0u, 4)]
    [InlineData("ranked", 1u, 7)]
    [InlineData("normal", 0u, 0)]
    [InlineData("normal", 1u, 0)]
    public void My_own_place_is_where_the_list_shows_me_and_none_without_a_run_in_it(string uid, uint type, int place)
    {
        using var server = SeededServer();
        var client = server.Connect();
        client.Login(uid);
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        // Both own-place messages come with the login, so the place is read before the list is
        // asked for.
        PRank mine = type == 0 ? client.Expect<CommentPrank_S2C_9_12>().rankinfo : client.Expect<CommentPrankdiff6_S2C_9_14>().rankinfo;
        Module_9.Send_C2S_9_10(client, type);
        var reply = client.Expect<CommentRank_S2C_9_10>();
        // FindIndex gives -1 for a player who is not listed, so row + 1 becomes 0, the same value
        // the server sends as "no place".
        int row = reply.list.FindIndex(r => r.id == id);
        Assert.Equal(place, mine.rank);
        Assert.Equal(place, row + 1);
        Assert.True(reply.total >= place);
        // With no place there are no rows ahead to check, and Enumerable.Range would throw on a
        // count of -1.
        if (place == 0) return;
        Assert.Equal(Enumerable.Range(1, place - 1), reply.list.Take(place - 1).Select(r => r.rank));
        Assert.All(reply.list.Take(place - 1), r => Assert.True(SampleRivals.IsRival(r.id)));

    }

    [Theory]
    // sectors passed, the tier the own record carries
    [InlineData(0, 1u)]
    [InlineData(2, 3u)]
    [InlineData(4, 5u)]
    [InlineData(7, 5u)]
    public void The_tier_grows_with_passed_sectors_up_to_the_top_tier(int passed, uint tier)
    {
        // The tier is the passed sectors plus one, capped at 5: 0 gives 1, 2 gives 3, 4 gives 5,
        // and 7 gives 5 instead of 8.
        using var server = new ServerFixture(rules => rules.Seeds.Add(new PlayerSeed { Uid = "veteran", Name = "Veteran", SectorsPassed = passed, BestWaves = [25, 25] }));
        var client = server.Connect();
        client.Login("veteran");
        Assert.Equal(tier, client.Expect<CommentPrank_S2C_9_12>().rankinfo.rankLvl);
    }

    [Fact]
    public void Every_list_comes_after_fresh_own_places()
    {
        using var server = SeededServer();
        var client = server.Connect();
        client.Login("ranked");
        // Waiting for the login's own-place message before clearing keeps it from being taken for
        // one sent with the list.
        client.Expect<CommentPrankdiff6_S2C_9_14>();
        client.Clear();
        Module_9.Send_C2S_9_10(client, 0);
        client.Until(() => client.Received.OfType<CommentRank_S2C_9_10>().Any(), "the list");
        var order = client.Received.Select(m => m.GetType()).ToList();
        int list = order.IndexOf(typeof(CommentRank_S2C_9_10));
        // IndexOf gives -1 for a message that never came, which falls below the range, so a
        // missing message fails just like a late one.
        Assert.InRange(order.IndexOf(typeof(CommentPrank_S2C_9_12)), 0, list - 1);
        Assert.InRange(order.IndexOf(typeof(CommentPrankdiff6_S2C_9_14)), 0, list - 1);
    }
}
