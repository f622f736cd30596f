/*
 * Walks through the menu actions of one logged-in player: runes, fighters, chests, daily actions,
 * achievements and player cards. The constructor starts a server and logs the player in before
 * each test, and Dispose stops the server. The tests then send requests in a fixed order, in which
 * most steps depend on what the earlier ones bought, used up or changed. Replies are checked by
 * code and value, and Stored reads the saved state where the reply alone does not show the result.
 */
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

public sealed class MenuActionTests : IDisposable
{
    private readonly ServerFixture _server = new(rules => rules.StartGold = 1000);
    private readonly TestClient _client;
    private readonly uint _id;

    /// <summary>
    /// Runs before each test. It takes only the player info from the login messages, so the others,
    /// such as the rune list, are still there for a test to expect.
    /// </summary>
    public MenuActionTests()
    {
        _client = _server.Connect();
        _client.Login("menu-player");
        _id = _client.Expect<LoginPlayerInfo_S2C_1_2>().id;
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Settles first so that the requests already sent are finished before the saved state is read.
    /// The player must exist, as a null result is not handled.
    /// </summary>
    private PlayerState Stored()
    {
        _client.Settle();
        return _server.Stored(_id)!;
    }

    [Fact]
    public void RunesAreBoughtEquippedTakenOffAndSoldByTheirRules()
    {
        // The login lists every kind, so a purchase only adds the copy.
        Assert.Empty(_client.Expect<RuneRuneInfo_S2C_4_1>().info.Single(r => r.id == 1).ownList);
        Module_4.Send_C2S_4_4(_client, 1);
        Assert.Equal(0, _client.Expect<RuneRuneBuy_S2C_4_4>().code);
        Assert.Equal(100u, _client.Expect<RuneRuneUpdate_S2C_4_11>().rune);
        // 100 coins are left after the first purchase, which is not enough for kind 3. The refusal
        // takes nothing, so the second copy of kind 1 can still be bought.
        Module_4.Send_C2S_4_4(_client, 3);
        Assert.Equal(ResultCodes.NoMoney, _client.Expect<RuneRuneBuy_S2C_4_4>().code);
        Module_4.Send_C2S_4_4(_client, 1);
        _client.Expect<RuneRuneBuy_S2C_4_4>();

        Module_4.Send_C2S_4_5(_client, 1, 0, 22);
        Assert.Equal(0, _client.Expect<RuneRuneEquip_S2C_4_5>().code);
        // Copy 0 of kind 1 is already on 22, so a second copy of the same kind is refused there.
        Module_4.Send_C2S_4_5(_client, 1, 1, 22);
        Assert.Equal(ResultCodes.BadRequest, _client.Expect<RuneRuneEquip_S2C_4_5>().code);
        // An equipped copy cannot be sold. Copy 1 was never equipped, so the same request for it
        // succeeds.
        Module_4.Send_C2S_4_3(_client, 1, 0);
        Assert.Equal(ResultCodes.BadRequest, _client.Expect<RuneRuneSell_S2C_4_3>().code);
        Module_4.Send_C2S_4_3(_client, 1, 1);
        Assert.Equal(0, _client.Expect<RuneRuneSell_S2C_4_3>().code);
        // Copy 0 has to come off before the sale by list, which would otherwise meet an equipped
        // copy.
        Module_4.Send_C2S_4_6(_client, 1, 0);
        Assert.Equal(0, _client.Expect<RuneRuneLeft_S2C_4_6>().code);
        Module_4.Send_C2S_4_7(_client, [1, 2]);
        // Kind 2 is listed (every kind is) without copies: it is named, and nothing of it sold.
        Assert.Equal([1u, 2u], _client.Expect<RuneRuneSellList_S2C_4_7>().list);

        // The replies show only codes and kinds, so the saved state is what proves that both
        // copies are gone and what the coins add up to.
        var stored = Stored();
        Assert.Empty(stored.Runes.Single(r => r.id == 1).ownList);
        // 200 − 100 − 100 + 30 + 30
        Assert.Equal(60u, stored.Rune);
    }

    [Fact]
    public void TheLineUpKeepsALeaderAndLevelsNeedCompleteAbilitiesAndChips()
    {
        // Fighter 1 is the leader, and setting it to 0 would leave the line-up without one.
        Module_3.Send_C2S_3_2(_client, 1, 0);
        Assert.Equal(ResultCodes.BadRequest, _client.Expect<FighterFighterChangeFight_S2C_3_2>().code);
        // Fighter 2 fails for a different reason, and the separate code tells the two refusals
        // apart.
        Module_3.Send_C2S_3_2(_client, 2, 2);
        Assert.Equal(ResultCodes.UnknownFighter, _client.Expect<FighterFighterChangeFight_S2C_3_2>().code);

        // The level-up must be tried while the abilities are still incomplete.
        Module_3.Send_C2S_3_5(_client, 1, 1);
        Assert.Equal(ResultCodes.AbilityNotComplete, _client.Expect<FighterLevelUp_S2C_3_5>().code);
        Module_3.Send_C2S_3_6(_client, 1, 1, 2);                 // the skill ability starts at level 0 and is bought from there
        Assert.Equal(0, _client.Expect<FighterUpgrade_S2C_3_6>().code);
        Module_3.Send_C2S_3_10(_client, 1, 1, 2);                // a levelled row does not activate
        Assert.Equal(ResultCodes.BadRequest, _client.Expect<FighterActive_S2C_3_10>().code);
        Module_3.Send_C2S_3_10(_client, 1, 1, 6);                // the awakening waits for every ability
        Assert.Equal(ResultCodes.AbilityNotComplete, _client.Expect<FighterActive_S2C_3_10>().code);
        Module_3.Send_C2S_3_8(_client, 1, 2);
        Assert.Equal(ResultCodes.Implausible, _client.Expect<FighterChangeSkin_S2C_3_8>().code);
        // The list form accepts the pair (1, 1), while the single request for (1, 2) above was
        // refused.
        Module_3.Send_C2S_3_9(_client, [new PKv { key = 1, val = 1 }]);
        Assert.Equal(0, _client.Expect<FighterOnekeySkin_S2C_3_9>().code);
    }

    [Fact]
    public void ChestsExploresModifiersAndStaminaCountWhatIsLeft()
    {
        // A new player has one chest of kind 2. Opening it leaves 0, the next opening fails with
        // NoMoney, and buying one brings the number back to 1.
        Module_12.Send_C2S_12_2(_client, 2);
        var open = _client.Expect<SupplyOpen_S2C_12_2>();
        Assert.Equal(0, open.code);
        Assert.Equal(0u, open.num);
        Module_12.Send_C2S_12_2(_client, 2);
        Assert.Equal(ResultCodes.NoMoney, _client.Expect<SupplyOpen_S2C_12_2>().code);
        Module_12.Send_C2S_12_3(_client, 2, 1);
        Assert.Equal(0, _client.Expect<SupplyBuy_S2C_12_3>().code);
        // The condition passes over supply messages with another count, such as one sent before
        // the purchase.
        Assert.Equal(1u, _client.Expect<SupplyInfo_S2C_12_1>(m => m.box2Num == 1).box2Num);

        // Runs for 2, 1 and 0. A uint is never below zero, so the step after 0 wraps to
        // uint.MaxValue, and that value ends the loop.
        for (uint left = 2; left != uint.MaxValue; left--)
        {
            Module_13.Send_C2S_13_2(_client);
            var explore = _client.Expect<CollectExplore_S2C_13_2>();
            Assert.Equal(0, explore.code);
            Assert.Equal(left, explore.exnum);
            Assert.Equal(2, explore.award.Count);
        }

        // Refreshing needs modifiers that already exist, so it is tried before they are created.
        Module_14.Send_C2S_14_3(_client);
        Assert.Equal(ResultCodes.BadRequest, _client.Expect<AffixRefreshAffix_S2C_14_3>().code);
        Module_14.Send_C2S_14_2(_client);
        Assert.Equal(0, _client.Expect<AffixCreateAffix_S2C_14_2>().code);
        // Skips modifier messages with an empty list, which describe the state before the
        // creation.
        var affix = _client.Expect<AffixInfo_S2C_14_1>(m => m.affix.Count > 0);
        Assert.Equal(0u, affix.affix[0]);
        Assert.Equal(3, affix.affix.Count);
        Module_14.Send_C2S_14_2(_client);
        Assert.Equal(ResultCodes.AlreadyDone, _client.Expect<AffixCreateAffix_S2C_14_2>().code);

        // This test fights no battle, so there is no used stamina to give back and the answer is
        // AlreadyDone.
        Module_2.Send_C2S_2_12(_client);
        Assert.Equal(ResultCodes.AlreadyDone, _client.Expect<SectorRecoverStamina_S2C_2_12>().code);

        // The first collection pays 10 gold and empties what was waiting, so an immediate second
        // one finds nothing.
        Module_13.Send_C2S_13_1(_client);
        Assert.Equal(10u, _client.Expect<CollectCollect_S2C_13_1>().gold);
        Module_13.Send_C2S_13_1(_client);
        Assert.Equal(ResultCodes.AlreadyDone, _client.Expect<CollectCollect_S2C_13_1>().code);
    }

    [Fact]
    public void AchievementsAreClaimedOnceReachedAndPlayerCardsComeWithTheirExtras()
    {
        // An achievement not yet reached gives Implausible; the same request after a successful
        // claim gives AlreadyDone.
        Module_2.Send_C2S_2_8(_client, 1);
        Assert.Equal(ResultCodes.Implausible, _client.Expect<SectorGetAward_S2C_2_8>().code);
        // One battle (lost at wave 3) reaches achievement 1.
        for (uint wave = 1; wave <= 3; wave++)
        {
            Module_2.Send_C2S_2_4(_client, 1, 21, wave, _client.Digest(wave));
            _client.Expect<SectorWaveInfo_S2C_2_4>();
        }
        // The end names wave 3, the last wave reported above. That wave appears again in the
        // card's progress at the end of the test.
        Module_2.Send_C2S_2_3(_client, 1, 0, 21, 3, 0, 100, 10, 30, _client.Digest(13), [1001]);
        Assert.Equal(0, _client.Expect<SectorChallengeEnd_S2C_2_3>().code);
        Module_2.Send_C2S_2_8(_client, 1);
        var award = _client.Expect<SectorGetAward_S2C_2_8>();
        Assert.Equal(0, award.code);
        Assert.Equal(3, award.achieve.val);
        Assert.Equal(10u, award.achievePoint);
        Module_2.Send_C2S_2_8(_client, 1);
        Assert.Equal(ResultCodes.AlreadyDone, _client.Expect<SectorGetAward_S2C_2_8>().code);

        // The tier list holds every player with a run beside the sample rivals.
        Module_9.Send_C2S_9_10(_client, 2);
        var ranking = _client.Expect<CommentRank_S2C_9_10>();
        Assert.Contains(ranking.list, r => r.id == _id);

        var other = _server.Connect();
        other.Login("card-reader");
        Module_9.Send_C2S_9_11(other, _id);
        // One card request brings two messages, the extras and the card itself, and both must name
        // the player asked for. The 10 points are those of the achievement claimed above.
        var extras = other.Expect<CommentPlayerOtherInfo_S2C_9_13>();
        var card = other.Expect<CommentPlayerRankInfo_S2C_9_11>();
        Assert.Equal((_id, _id, 10u), (extras.playerID, card.playerID, extras.achievePoint));
        Assert.Equal(3u, card.progress[0].wave);

        Module_9.Send_C2S_9_22(other, "nobody-by-that-name");
        Assert.Equal(ResultCodes.NoPlayer, other.Expect<CommentInvite_S2C_9_22>().code);
        // The invitation looks for the display name, "Pilot" followed by the id, and not for the
        // login name "menu-player".
        Module_9.Send_C2S_9_22(other, "Pilot" + _id);
        Assert.Equal(0, other.Expect<CommentInvite_S2C_9_22>().code);
        // Waits for a share message that names a friend and passes over any with an empty name.
        Assert.Equal("Pilot" + _id, other.Expect<CommentShareInfo_S2C_9_20>(m => m.friend.Length > 0).friend);
    }
}
