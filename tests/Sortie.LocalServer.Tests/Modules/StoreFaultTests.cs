/*
 * Puts the server on stores that are damaged, cannot be created or refuse to write. A damaged file
 * must be moved aside and replaced, and a folder that cannot be made must stop the start with a
 * named reason. For failing writes, FailingStore wraps the real store and throws while its flag is
 * set. The test then clears the flag, repeats the requests and restarts, so that what it checks
 * comes from the file and not from memory.
 */
using Sortie.LocalServer.Game;
using Sortie.LocalServer.Store;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>Damaged, misplaced and failing stores: the server starts or says why, and nothing acknowledged is lost.</summary>
public sealed class StoreFaultTests
{
    /// <summary>
    /// The texts select the branch in Damage; one without a branch there would leave the database
    /// itself intact.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "garbage", "a folder", "cut short" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedDatabaseIsMovedAsideAndTheServerStartsAfresh(string damage)
    {
        using var server = new ServerFixture();
        server.Connect().Login("olga");
        server.Restart(whileStopped: () => Damage(server.Folder, damage));

        var aside = Assert.Single(server.Host.DamagedStateFiles);
        Assert.Matches(@"sortie\.db\.damaged-\d{17}$", aside);
        // In the "a folder" case a directory stood in the file's place and was moved, so either
        // kind is accepted.
        Assert.True(File.Exists(aside) || Directory.Exists(aside), "the damaged file is kept");
        Assert.Contains(server.LogLines(), line => line.Contains("could not be read") && line.Contains(aside));
        var client = server.Connect();
        Assert.Equal(0, client.Login("olga").code);
        // Nothing of the old player could be read in these cases, so the same uid gets a new
        // player.
        Assert.True(client.Expect<LoginPlayerInfo_S2C_1_2>().isNew);
    }

    private static void Damage(string folder, string how)
    {
        string path = Path.Combine(folder, SqliteGameStore.FileName);
        // SQLite would replay a leftover write-ahead log over the file and could undo the damage.
        // File.Delete accepts a file that is not there.
        foreach (string companion in new[] { path + "-wal", path + "-shm" })
        {
            File.Delete(companion);
        }
        switch (how)
        {
            case "garbage":
                // Text without the SQLite header, so the file is not recognised as a database at
                // all.
                File.WriteAllText(path, new string('x', 8192));
                break;
            case "a folder":
                File.Delete(path);
                // The inner folder makes the directory non-empty, so a plain non-recursive delete
                // could not clear it away.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "cut short":
                // The length stays the same. Bytes 0 to 4095 survive, so the file still looks like
                // a database, and the damage shows when a later page is read.
                byte[] bytes = File.ReadAllBytes(path);
                // Keep the header page, spoil every page behind it.
                for (int i = 4096; i < bytes.Length; i++)
                {
                    bytes[i] = 0xA5;
                }
                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    [Fact]
    public void AFolderThatCannotBeMadeStopsTheStartWithTheReason()
    {
        // A file stands where the parent folder would have to be, so creating "data" beneath it
        // must fail.
        string blocker = Path.Combine(Path.GetTempPath(), "sortie-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the data folder should be");
        try
        {
            var options = new LocalServerOptions { ListenIPv6 = false, Log = _ => { }, Game = new GameRules { DataFolder = Path.Combine(blocker, "data"), ContentFolder = null } };
            var error = Assert.Throws<StoreUnavailableException>(() => LocalServerHost.Start(options, new Sortie.Messaging.Transport.MemoryNetwork().CreateServerTransport()));
            // The message has to contain the path, so that whoever starts the server can see which
            // folder is meant.
            Assert.Contains(blocker, error.Message);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void WhenWritesFailTheClientHearsSoAndNothingIsHalfStored()
    {
        FailingStore? store = null;
        // The factory runs inside the fixture's constructor and fills the variable, so store is
        // set once the server is up. A restart makes a new wrapper whose flag is off.
        using var server = new ServerFixture(rules => rules.StoreFactory = (folder, log) => store = new FailingStore(new SqliteGameStore(folder, log)));
        var client = server.Connect();
        client.Login("pete");
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        var mail = client.Expect<MailInfo_S2C_10_1>().list[0];
        client.Settle();

        // Set after the login has settled, so the player and the first mails are already stored.
        store!.Fail = true;
        Module_1.Send_C2S_1_10(client, "Ace");
        Assert.Equal(ResultCodes.StoreFailed, client.Expect<LoginRegisterName_S2C_1_10>().code);
        // Taking a mail would grant gold and mark the mail: neither may stay.
        client.Clear();
        Module_10.Send_C2S_10_3(client, mail.id);
        Assert.Equal(ResultCodes.StoreFailed, client.Expect<MailGetAwards_S2C_10_3>().code);
        Module_9.Send_C2S_9_3(client, 200022, "lost words");
        Assert.Equal(ResultCodes.StoreFailed, client.Expect<CommentCommitComment_S2C_9_3>().code);
        client.Settle();
        // Settling first gives a late money message time to arrive. The login's own was cleared
        // above, so one found here would mean gold was granted without being stored.
        Assert.DoesNotContain(client.Received, m => m is LoginMoneyInfo_S2C_1_11);
        // A new player's first login: an error reply, not silence, and no account.
        var newcomer = server.Connect();
        Assert.Equal(ResultCodes.StoreFailed, newcomer.Login("quinn").code);

        store.Fail = false;
        // The same mail can still be taken, which shows that the failed try did not mark it in
        // memory either.
        Module_10.Send_C2S_10_3(client, mail.id);
        Assert.Equal(0, client.Expect<MailGetAwards_S2C_10_3>().code);
        // Sector 22's board holds no sample, so the lost comment would be all it showed.
        Module_9.Send_C2S_9_1(client, 200022, 0);
        Assert.Empty(client.Expect<CommentInfo_S2C_9_1>().list);
        // The refused first login left nothing behind that blocks the uid.
        Assert.Equal(0, server.Connect().Login("quinn").code);
        client.Settle();

        // Restarting drops the server's memory, so the checks below see what reached the file.
        server.Restart();
        var stored = server.Stored(id)!;
        Assert.StartsWith("Pilot", stored.Name);
        // 500 to start with plus 200 from the mail, granted once despite the two tries.
        Assert.Equal(500u + 200u, stored.Gold);
        Assert.True(stored.Mails.Find(m => m.id == mail.id)!.hasRead);
    }

    /// <summary>The real store whose writes fail on demand, as on a full disk.</summary>
    private sealed class FailingStore(IGameStore inner) : IGameStore
    {
        /// <summary>
        /// Volatile because the test sets it while server threads read it.
        /// </summary>
        public volatile bool Fail;

        /// <summary>
        /// Reads pass through even while writes fail, so the server can still look up players and
        /// answer.
        /// </summary>
        public IReadOnlyList<string> DamagedFiles => inner.DamagedFiles;
        public uint? FindPlayer(string uid) => inner.FindPlayer(uid);
        public PlayerState? LoadPlayer(uint id) => inner.LoadPlayer(id);
        public bool PlayerExists(uint id) => inner.PlayerExists(id);
        public bool NameTaken(string name, uint self) => inner.NameTaken(name, self);
        public List<PRank> Ranking(int diff, int count) => inner.Ranking(diff, count);
        public int RankedCount(int diff) => inner.RankedCount(diff);
        public int PlaceOf(uint id, int diff) => inner.PlaceOf(id, diff);
        public List<PComment> Comments(uint area, int index, int count) => inner.Comments(area, index, count);
        public int CommentCount(uint area) => inner.CommentCount(area);
        public int CommentTotal() => inner.CommentTotal();
        public PComment? FindComment(uint area, uint commentId) => inner.FindComment(area, commentId);
        public bool HasLiked(uint commentId, uint playerId) => inner.HasLiked(commentId, playerId);
        public StoredAccount? FindAccount(string uid) => inner.FindAccount(uid);
        public StoredAccount? FindAccountByName(string name) => inner.FindAccountByName(name);
        public bool PhoneTaken(string phone, string selfUid) => inner.PhoneTaken(phone, selfUid);

        public void Write(Action<IStoreWriter> changes)
        {
            // Throws before the real store is called, so none of the changes in the batch reach
            // the database.
            if (Fail)
            {
                throw new StoreWriteException("database or disk is full");
            }
            inner.Write(changes);
        }

        public void Dispose() => inner.Dispose();
    }
}
