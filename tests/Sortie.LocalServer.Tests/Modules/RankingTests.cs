using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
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
        Module_9.Send_C2S_9_10(_client, type);
        var reply = _client.Expect<CommentRank_S2C_9_10>();
        Assert.Equal(type, reply.type);
        Assert.True(reply.list.Count >= 11, "the highlights of places 1 to 3, 7 and 11 need eleven rows");
        Assert.Equal(Enumerable.Range(1, reply.list.Count), reply.list.Select(r => r.rank));
        Assert.True(reply.total >= reply.list.Count);
        Assert.All(reply.list, r => Assert.True(SampleRivals.IsRival(r.id) || r.id == _id));
        if (type <= 1)
        {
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
        Assert.True(_id < SampleRivals.FirstId);
        Assert.Null(_server.Stored(rival.Id));
    }
}
