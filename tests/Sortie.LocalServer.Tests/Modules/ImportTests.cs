/*
 * Tests the one-time import of a data folder of JSON files into the server's present store.
 * OldFolder writes an account index, one good player file, one broken player file and a comment
 * board before the server starts. The test then follows the data from the moved files to the
 * client's replies, adds a comment, restarts with an old file put back and checks that the newer
 * data wins.
 */
using System.Text.Json;
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Tests.Modules;

public sealed class ImportTests
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, so any data held in fields
    /// would be missing from the files written here.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>A data folder as the former file store left it: an account index, player files and the comments.</summary>
    private static void OldFolder(string folder)
    {
        File.WriteAllText(Path.Combine(folder, "accounts.json"), """{ "NextId": 10003, "Players": { "wanda": 10001, "xena": 10002 } }""");
        var wanda = new PlayerState { Id = 10001, Name = "Wanda", Gold = 4321, HasLoggedIn = true, RegistTime = 5 };
        File.WriteAllBytes(Path.Combine(folder, "player-10001.json"), JsonSerializer.SerializeToUtf8Bytes(wanda, Json));
        // The JSON stops in the middle on purpose: this player must be reported as damaged without
        // stopping the import of the others.
        File.WriteAllText(Path.Combine(folder, "player-10002.json"), "{ \"Format\": 1, ");
        var board = new CommentBoard { NextId = 3 };
        board.Areas[102000] =
        [
            new PComment { commentid = 2, playerid = 10001, name = "Wanda", content = "second", commentTime = 20 },
            new PComment { commentid = 1, playerid = 10001, name = "Wanda", content = "first", commentTime = 10, num = 1 },
        ];
        // Likes maps a comment id to the players who liked it. It agrees with num = 1 on comment 1
        // and makes Wanda's later like a repeat.
        board.Likes[1] = [10001];
        File.WriteAllBytes(Path.Combine(folder, "comments.json"), JsonSerializer.SerializeToUtf8Bytes(board, Json));
    }

    [Fact]
    public void AnOldDataFolderIsImportedOnceAndItsFilesKept()
    {
        using var server = new ServerFixture(prepare: OldFolder);
        string[] old = ["accounts.json", "comments.json", "player-10001.json", "player-10002.json"];
        var kept = Assert.Single(Directory.GetDirectories(server.Folder, "imported-json-*"));
        // The file system gives no fixed order, so the names are sorted to match the list above,
        // which is in alphabetical order.
        Assert.Equal(old, Directory.GetFiles(kept).Select(Path.GetFileName).Order().ToArray());
        Assert.All(old, name => Assert.False(File.Exists(Path.Combine(server.Folder, name))));
        // The broken file is moved with the rest and reported under its new path, where it can
        // still be looked at.
        Assert.Equal(Path.Combine(kept, "player-10002.json"), Assert.Single(server.Host.DamagedStateFiles));

        var client = server.Connect();
        client.Login("wanda");
        var info = client.Expect<LoginPlayerInfo_S2C_1_2>();
        // The account index leads from the login name "wanda" to id 10001, and the player's own
        // file supplies the display name.
        Assert.Equal((10001u, "Wanda", false), (info.id, info.name, info.isNew));
        Assert.Equal(4321u, client.Expect<LoginMoneyInfo_S2C_1_11>().gold);
        Module_9.Send_C2S_9_1(client, 102000, 0);
        var page = client.Expect<CommentInfo_S2C_9_1>().list;
        Assert.Equal([("second", 0u), ("first", 1u)], page.Select(c => (c.content, c.num)));
        Module_9.Send_C2S_9_2(client, 102000, 1);
        // The refusal shows that the list of likes was imported and not only the number.
        Assert.Equal(ResultCodes.AlreadyDone, client.Expect<CommentZan_S2C_9_2>().code);
        // This comment exists only in the new store. A second import of the old comments.json
        // would lose it, which the last check would notice.
        Module_9.Send_C2S_9_3(client, 102000, "third");
        client.Expect<CommentCommitComment_S2C_9_3>();
        client.Settle();

        // Old files put back by hand are not imported a second time over newer data.
        server.Restart(whileStopped: () => File.Copy(Path.Combine(kept, "comments.json"), Path.Combine(server.Folder, "comments.json")));
        Assert.Contains(server.LogLines(), line => line.Contains("imported once"));
        // Exactly one such line may exist after both starts, and it counts 1 player because the
        // second file was damaged.
        Assert.Single(server.LogLines(), line => line.Contains("imported 1 players"));
        var again = server.Connect();
        again.Login("wanda");
        Module_9.Send_C2S_9_1(again, 102000, 0);
        Assert.Equal(["third", "second", "first"], again.Expect<CommentInfo_S2C_9_1>().list.Select(c => c.content));
    }
}
