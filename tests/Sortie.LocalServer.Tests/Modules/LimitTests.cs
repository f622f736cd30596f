/*
 * Checks the limits that keep one connection or address from using up the server: connection
 * slots, logins, new accounts, comments and log lines, and also the file mode of the stored data.
 * Each test sets small limits through the fixture's options or rules, goes just past them and
 * compares the result code, the log or the connection state. Where a refusal is expected, several
 * tests also show that a permitted action still works.
 */
using Sortie.LocalServer.Game;
using Sortie.LocalServer.Store;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>What one connection or one address may do: logins, new accounts, comments, idle handshakes and log lines.</summary>
public sealed class LimitTests
{
    [Fact]
    public void HandshakesThatNeverLogInAreClosedSoThatPlayersGetIn()
    {
        // Two slots and a short timeout let two silent clients fill the server, so a third gets in
        // only after they are closed.
        using var server = new ServerFixture(server: options =>
        {
            options.MaxConnections = 2;
            options.LoginTimeout = TimeSpan.FromMilliseconds(300);
        });
        var idle = new[] { server.Connect(), server.Connect() };
        foreach (var client in idle)
        {
            client.Until(() => !client.Connected, "the close of an idle connection");
            Assert.Equal("login timeout", client.LastDisconnectReason);
        }
        // The player's own handshake gets the usual time: a busy machine may take longer than the
        // short one between its connect and its login, and the point is the slot the idle ones freed.
        server.Host.Options.LoginTimeout = TimeSpan.FromSeconds(10);
        Assert.Equal(0, server.Connect().Login("sam").code);
    }

    [Fact]
    public void OneConnectionLogsInOnceAndMakesOneAccount()
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        Assert.Equal(0, client.Login("tina").code);
        // The name is new, but the connection already has a player, so the answer is
        // AlreadyLoggedIn and not the account limit tested next.
        Module_1.Send_C2S_1_1(client, 1, "device-1", "tina-2", "token", 1, string.Empty);
        Assert.Equal(ResultCodes.AlreadyLoggedIn, client.Expect<LoginLogin_S2C_1_1>().code);

        // After the logout the connection may log in again, so the next refusal comes from the one
        // account it has already made.
        Module_1.Send_C2S_1_60(client);
        client.Expect<LoginLogout_S2C_1_60>();
        Module_1.Send_C2S_1_1(client, 1, "device-1", "tina-3", "token", 1, string.Empty);
        Assert.Equal(ResultCodes.TooManyAccounts, client.Expect<LoginLogin_S2C_1_1>().code);
        // A known player still comes back over the same connection.
        Module_1.Send_C2S_1_1(client, 1, "device-1", "tina", "token", 1, string.Empty);
        Assert.Equal(0, client.Expect<LoginLogin_S2C_1_1>().code);
        Assert.Contains(server.LogLines(), line => line.Contains("may make no more accounts"));
    }

    [Fact]
    public void OneAddressMakesOnlySoManyAccountsAWhile()
    {
        using var server = new ServerFixture(server: options => options.NewAccountsPerAddress = 2);
        Assert.Equal(0, server.Connect().Login("u1").code);
        Assert.Equal(0, server.Connect().Login("u2").code);
        Assert.Equal(ResultCodes.TooManyAccounts, server.Connect().Login("u3").code);
        // The address has used both of its new accounts, but u1 exists already, and a login that
        // makes no account is not held back.
        Assert.Equal(0, server.Connect().Login("u1").code);
    }

    [Fact]
    public void CommentBoardsAreBoundedPerAreaAndInAll()
    {
        using var server = new ServerFixture(rules =>
        {
            // Sample comments are switched off below so that the counts start at zero and only the
            // posts of this test fill the boards.
            rules.MaxCommentsPerArea = 2;
            rules.MaxCommentsTotal = 3;
            rules.SampleComments = false;
        });
        var client = server.Connect();
        client.Login("uma");
        (uint Area, ushort Code)[] posts = [(102000, 0), (102000, 0), (102000, ResultCodes.CommentAreaFull), (103000, 0), (200022, ResultCodes.CommentsFull)];
        // Two posts fill area 102000 and the third is refused there. One in 103000 brings the
        // total to 3, so 200022 is refused although that area is empty.
        foreach (var (area, code) in posts)
        {
            Module_9.Send_C2S_9_3(client, area, "words");
            Assert.Equal(code, client.Expect<CommentCommitComment_S2C_9_3>().code);
        }
        // After the restart the counts must come from the stored comments. Area 103000 holds one
        // of two, so the refusal below can only come from the total.
        server.Restart();
        var again = server.Connect();
        again.Login("uma");
        Module_9.Send_C2S_9_3(again, 103000, "more");
        Assert.Equal(ResultCodes.CommentsFull, again.Expect<CommentCommitComment_S2C_9_3>().code);
    }

    [Fact]
    public void AFloodOfDroppedMessagesIsSummarisedOnceASecond()
    {
        using var server = new ServerFixture();
        var client = server.Connect();
        for (int i = 0; i < 500; i++)
        {
            // These two bytes are what the server logs as 99_1, a message it drops; the client
            // must be connected but needs no login.
            var message = client.CreateMessage();
            message.Write((byte)99);
            message.Write((byte)1);
            client.Send(message);
        }
        // Every drop is counted, in a few lines: one in full each second, the rest in summaries.
        client.Until(() => Counted(server.LogLines()) == 500, "the summaries of 500 drops");
        string[] drops = server.LogLines().Where(line => line.Contains("dropped")).ToArray();
        // The bound leaves room for a flood that spans a few seconds, with a full line and a
        // summary for each. One line for each drop would give 500.
        Assert.True(drops.Length <= 6, string.Join("\n", drops));
    }

    /// <summary>
    /// Adds up the drops the log accounts for: a summary counts for its number, a full line for
    /// one, any other line for zero. One full line and "dropped 499 more messages" give 500.
    /// </summary>
    private static int Counted(string[] lines)
    {
        int count = 0;
        foreach (string line in lines)
        {
            var summary = System.Text.RegularExpressions.Regex.Match(line, @"dropped (\d+) more messages");
            count += summary.Success ? int.Parse(summary.Groups[1].Value) : line.Contains("[game] dropped 99_1") ? 1 : 0;
        }
        return count;
    }

    [Fact]
    public void PlayerDataIsReadableByItsOwnerOnly()
    {
        // Unix file modes do not exist on Windows, where File.GetUnixFileMode throws, so the test
        // ends there without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var server = new ServerFixture();
        server.Connect().Login("vera");
        string file = Path.Combine(server.Folder, SqliteGameStore.FileName);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // SQLite's write-ahead log holds recent writes before they reach the main file, so it
        // needs the same mode. It is checked while the server is still running, because SQLite
        // normally removes it when the last connection closes.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file + "-wal"));
    }
}
