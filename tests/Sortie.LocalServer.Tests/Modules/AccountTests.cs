/*
 * Plays single clients against the game server and checks both the replies and what ends up in the
 * store: revives, re-logins, menu rewards, names and comments. Most tests log a player in, send a
 * request, and send it again to see that the repeat is refused and pays nothing. Where the stored
 * state matters, the client is settled before the store is read or the server restarted. Two tests
 * look at the disk itself, one with a damaged player row and one with a user id that looks like a
 * path.
 */
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

public sealed class AccountTests
{
    /// <summary>
    /// The last argument of the request chooses the kind of revive: 0 uses up goods 10008, 1 costs
    /// 100 gold. The first paid revive takes the gold from 150 to 50, so a second one cannot be
    /// paid.
    /// </summary>
    [Fact]
    public void AFreeReviveNeedsTheReviveGoodsAndAPaidOneAHundredGold()
    {
        using var server = new ServerFixture(rules => rules.StartGold = 150);
        var client = server.Connect();
        client.Login("frank");
        // A new player's first battle is entered without a departure request: its first revive opens it.
        Module_1.Send_C2S_1_9(client, 1, 0);
        Assert.Equal(0, client.Expect<LoginAlive_S2C_1_9>().code);
        Assert.Contains(10008u, client.Expect<GoodsDelete_S2C_11_3>().list);
        // The player's only goods 10008 went with the first revive, and a free revive without them
        // is answered with NoMoney although 150 gold are left.
        Module_1.Send_C2S_1_9(client, 1, 0);
        Assert.Equal(ResultCodes.NoMoney, client.Expect<LoginAlive_S2C_1_9>().code);

        Module_1.Send_C2S_1_9(client, 1, 1);
        Assert.Equal(0, client.Expect<LoginAlive_S2C_1_9>().code);
        Assert.Equal(50u, client.Expect<LoginMoneyInfo_S2C_1_11>(m => m.gold == 50).gold);
        Module_1.Send_C2S_1_9(client, 1, 1);
        Assert.Equal(ResultCodes.NoMoney, client.Expect<LoginAlive_S2C_1_9>().code);
    }

    /// <summary>
    /// The rows cover text cut off in the middle, a JSON null, a null where a list belongs, the
    /// same one level deeper in a fighter, and readable JSON whose id is not that of the row it is
    /// stored in.
    /// </summary>
    [Theory]
    [InlineData("{ \"Format\": 1, \"Id\": ")]
    [InlineData("null")]
    [InlineData("{ \"Format\": 1, \"Id\": 10001, \"Sectors\": null }")]
    [InlineData("{ \"Format\": 1, \"Id\": 10001, \"Fighters\": [ { \"fighterID\": 1, \"skinList\": null } ] }")]
    [InlineData("{ \"Format\": 1, \"Id\": 99 }")]
    public void ADamagedStoredStateIsKeptAsideAndReported(string damage)
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        client.Login("gina");
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        client.Settle();
        // The SQL below names row 10001, so the first player's id is pinned here.
        Assert.Equal(10001u, id);
        server.Restart(whileStopped: () => server.Sql("UPDATE players SET state = $v WHERE id = 10001", damage));

        // Asking for the damaged player's card again and again keeps one copy, not one per ask.
        var other = server.Connect();
        other.Login("hal");
        Module_9.Send_C2S_9_11(other, id);
        Module_9.Send_C2S_9_11(other, id);
        other.Settle();
        var again = server.Connect();
        Assert.Equal(0, again.Login("gina").code);
        // Two card requests and a login have asked for the damaged row by now, and there must
        // still be one copy only, holding the damaged text exactly.
        var aside = Assert.Single(server.Host.DamagedStateFiles);
        Assert.Equal(damage, File.ReadAllText(aside));
        Assert.Contains(server.LogLines(), line => line.Contains("could not be read") && line.Contains(aside));
        again.Settle();
        // The same player (by platform user id) starts over, and the new state is whole.
        Assert.Equal(id, server.Stored(id)!.Id);
    }

    [Fact]
    public void TheDataFolderHoldsOnlyTheDatabaseWhateverTheUserIdSays()
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        client.Login("../../evil\\name");
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        client.Settle();
        // Shows that the player was saved, so the folder check below looks at a store that has
        // been written.
        Assert.NotNull(server.Stored(id));
        // The listing includes subfolders, so a directory made there from the user id would fail
        // the pattern as well.
        Assert.All(Directory.GetFileSystemEntries(server.Folder), f => Assert.Matches(@"^sortie\.db(-wal|-shm)?$", Path.GetFileName(f)));
    }

    public static TheoryData<string, string, string, bool> Relogins => new()
    {
        // device of the re-login, how the first session ended, expected acceptance
        { "same device after a drop", "dev-A", "drop", true },
        { "another device", "dev-B", "drop", false },
        { "after a logout", "dev-A", "logout", false },
        { "after a kick", "dev-A", "kick", false },
    };

    [Theory]
    [MemberData(nameof(Relogins))]
    public void ATokenlessReloginIsTakenOnlyFromTheSameDeviceAfterADrop(string name, string device, string end, bool accepted)
    {
        using var server = new ServerFixture();
        var first = server.Connect();
        first.Login("hank", "dev-A");
        // Read before the session ends, because the digest after an accepted re-login has to be
        // made with this key.
        string key = first.LoginKey;
        if (end == "logout")
        {
            Module_1.Send_C2S_1_60(first);
            // Waits until the logout is answered; disposing the client sooner could make it look
            // like a plain drop. The kick below waits for the same reason.
            first.Expect<LoginLogout_S2C_1_60>();
        }
        else if (end == "kick")
        {
            server.Host.KickAll();
            first.Until(() => !first.Connected, "the kick");
        }
        // For a drop this is the whole ending; after a logout or a kick the session is already
        // over.
        first.Dispose();

        var second = server.Connect();
        Module_1.Send_C2S_1_12(second, "1.7");
        second.Expect<LoginVersion_S2C_1_12>();
        Module_1.Send_C2S_1_3(second, 1, device, "hank");
        ushort code = second.Expect<LoginContinueLogin_S2C_1_3>().code;
        Assert.True(accepted == (code == 0), $"{name}: code {code}");
        if (accepted)
        {
            // The digests go on with the key of the last full login.
            var digest = Sortie.Protocol.RequestDigest.Compute(1u, Sortie.Protocol.ProtocolSettings.DefaultProductConstant, key);
            Module_2.Send_C2S_2_4(second, 1, 21, 1, digest);
            Assert.Equal(0, second.Expect<SectorWaveInfo_S2C_2_4>().code);
        }
    }

    [Fact]
    public void MenuActionsChangeTheStoredStateOnceAndRefuseRepeats()
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        client.Login("ivy");
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        var mail = client.Expect<MailInfo_S2C_10_1>().list[0];

        Module_7.Send_C2S_7_1(client, 1);
        Assert.Equal(0, client.Expect<StoreTaskInfo_S2C_7_1>().code);
        Assert.Contains(client.Expect<GoodsUpdate_S2C_11_2>().list, g => g.goodsID == 10008 && g.num == 2);

        Module_13.Send_C2S_13_4(client);
        Assert.Equal(0, client.Expect<CollectSignHandle_S2C_13_4>().code);
        Module_13.Send_C2S_13_4(client);
        Assert.Equal(ResultCodes.AlreadyDone, client.Expect<CollectSignHandle_S2C_13_4>().code);

        Module_10.Send_C2S_10_3(client, mail.id);
        Assert.Equal(0, client.Expect<MailGetAwards_S2C_10_3>().code);
        Module_10.Send_C2S_10_3(client, mail.id);
        Assert.Equal(ResultCodes.AlreadyDone, client.Expect<MailGetAwards_S2C_10_3>().code);

        Module_9.Send_C2S_9_4(client, "welcome");
        Assert.Equal(0, client.Expect<CommentGift_S2C_9_4>().code);
        // Gift codes are matched without regard to case, so this counts as a repeat and not as an
        // unknown code.
        Module_9.Send_C2S_9_4(client, "WELCOME");
        Assert.Equal(ResultCodes.AlreadyDone, client.Expect<CommentGift_S2C_9_4>().code);
        Module_9.Send_C2S_9_4(client, "nonsense");
        Assert.Equal(ResultCodes.UnknownItem, client.Expect<CommentGift_S2C_9_4>().code);

        Module_1.Send_C2S_1_10(client, "Ace");
        Assert.Equal(0, client.Expect<LoginRegisterName_S2C_1_10>().code);
        client.Settle();

        // In steps the gold is 300 after the store, 400 after the sign-in, 600 after the mail and
        // 1100 after the gift. A repeat that paid again would make the sum higher.
        var stored = server.Stored(id)!;
        // start 500 - store 200 + sign-in 100 + mail 200 + gift 500
        Assert.Equal(1100u, stored.Gold);
        Assert.Equal("Ace", stored.Name);
        Assert.True(stored.SignedToday);

        var other = server.Connect();
        other.Login("jack");
        // Differs from the other player's name Ace only in case, which is not enough to make it a
        // free name.
        Module_1.Send_C2S_1_10(other, "ace");
        Assert.Equal(ResultCodes.NameTaken, other.Expect<LoginRegisterName_S2C_1_10>().code);
    }

    [Fact]
    public void CommentsAreKeptAsPlainTextAndPagedNewestFirst()
    {
        using var server = new ServerFixture();
        // Sector 22's board: the samples lie on every mecha and on sector 21.
        const uint EmptyBoard = 200022;
        var client = server.Connect();
        client.Login("kim");
        Module_9.Send_C2S_9_3(client, EmptyBoard, "[ff0000]red[-] text");
        Assert.Equal(0, client.Expect<CommentCommitComment_S2C_9_3>().code);
        Module_9.Send_C2S_9_3(client, EmptyBoard, "second");
        client.Expect<CommentCommitComment_S2C_9_3>();
        Module_9.Send_C2S_9_3(client, EmptyBoard, "   ");
        Assert.Equal(ResultCodes.BadRequest, client.Expect<CommentCommitComment_S2C_9_3>().code);
        Module_9.Send_C2S_9_1(client, EmptyBoard, 0);
        var page = client.Expect<CommentInfo_S2C_9_1>();
        // Comparing the whole list checks three things at once: the newest comes first, the
        // brackets are kept as typed, and the refused blank text left no entry.
        Assert.Equal(["second", "[ff0000]red[-] text"], page.list.Select(c => c.content));
        Module_9.Send_C2S_9_2(client, EmptyBoard, page.list[0].commentid);
        Assert.Equal(0, client.Expect<CommentZan_S2C_9_2>().code);
        // The same player asks again for the same comment, which is accepted only once.
        Module_9.Send_C2S_9_2(client, EmptyBoard, page.list[0].commentid);
        Assert.Equal(ResultCodes.AlreadyDone, client.Expect<CommentZan_S2C_9_2>().code);
    }
}
