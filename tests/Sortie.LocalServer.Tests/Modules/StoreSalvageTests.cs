/*
 * Damages a filled database in several ways and checks what the next start rescues from it. The
 * main test stores players and accounts, spoils the file while the server is stopped, and works
 * out from a copy which rows SQLite can still read. Those rows are the minimum the new store must
 * hold, unchanged, and their owners must be able to log in. States and AccountReads open the files
 * directly, without the server's store code, so the expectation does not depend on the salvage
 * being tested.
 */
using Microsoft.Data.Sqlite;
using Sortie.LocalServer.Store;
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>A damaged store: kept aside as it is, and every row that still reads carried into the new one.</summary>
public sealed class StoreSalvageTests
{
    /// <summary>
    /// The first five rounds of the loop also register an account; the players are separate and
    /// number 30.
    /// </summary>
    private const int Accounts = 5;
    private const int Players = 30;

    /// <summary>
    /// The texts choose the branch in Damage. The last one has no case of its own there and takes
    /// the default, and the test also compares against it by name.
    /// </summary>
    public static TheoryData<string> Damages => new() { "cut to half", "cut to 7 pages", "3 random pages", "100 random header bytes" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_rows_that_still_read_are_carried_into_the_new_store_and_new_ids_continue_after_the_damaged_ones(string damage)
    {
        // The clients share one address, so the limit on new accounts per address is raised well
        // above the 30 players.
        using var server = new ServerFixture(server: o => o.NewAccountsPerAddress = 1000);
        var sdk = server.ConnectAccounts();
        var names = new List<string>();
        for (int i = 1; i <= Players; i++)
        {
            if (i <= Accounts)
            {
                Module_200.Send_C2S_200_1(sdk);
                var guest = sdk.Expect<KvloginRegister_S2C_200_1>().user_info;
                // The guest account gets a name and password here, which the login at the end
                // needs.
                Module_200.Send_C2S_200_3(sdk, guest.uid, $"pilot_{i}", "secret1", guest.token);
                Assert.Equal(0, sdk.Expect<KvloginSetAccount_S2C_200_3>().code);
                names.Add($"pilot_{i}");
            }
            var player = server.Connect();
            player.Login($"player-{i}");
            // A name per player makes each row distinct, so a row that comes back under the wrong
            // id is noticed.
            Module_1.Send_C2S_1_10(player, $"Ace{i}");
            player.Expect<LoginRegisterName_S2C_1_10>();
            player.Settle();
        }
        string path = Path.Combine(server.Folder, SqliteGameStore.FileName);
        // The copy lies beside the data folder, not in it, so the server never meets it. It takes
        // the folder's unique name and is deleted before the restart.
        string oracle = Path.Combine(server.Folder, "..", Path.GetFileName(server.Folder) + "-oracle.db");
        byte[] damaged = [];
        Dictionary<long, string> original = new(), stillRead = new();
        var accountsThatRead = new List<string>();
        server.Restart(whileStopped: () =>
        {
            // Taken before the damage, as the reference for both the ids to look up and the
            // contents to compare.
            original = States(path);
            // A leftover write-ahead log could restore pages that the test is about to spoil.
            foreach (string companion in new[] { path + "-wal", path + "-shm" }) File.Delete(companion);
            Assert.Equal(Players, original.Count);
            damaged = Damage(File.ReadAllBytes(path), damage);
            File.WriteAllBytes(path, damaged);
            File.WriteAllBytes(oracle, damaged);
            // What still reads, looked up one row at a time in a copy of the damaged file.
            stillRead = damage == "100 random header bytes" ? original : States(oracle, original.Keys);
            // With a spoiled header SQLite cannot open the copy, so a lookup would find nothing
            // although the rows behind the header are whole. For this damage all names and players
            // are expected instead.
            accountsThatRead = damage == "100 random header bytes" ? names : names.Where(n => AccountReads(oracle, n)).ToList();
            File.Delete(oracle);
        });

        var aside = Assert.Single(server.Host.DamagedStateFiles);
        // The file set aside must match the damaged one byte for byte: salvaging may read it but
        // not change it.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(server.LogLines(), l => l.Contains("salvaged from") && l.Contains("players ") && l.Contains("accounts "));

        // Each player that still read logs in as itself, with its name; no row came back changed.
        var recovered = States(path);
        Assert.All(recovered, row => Assert.Equal(original[row.Key], row.Value));
        // The salvage may find more rows than the lookups by id did, but not fewer.
        Assert.Superset(stillRead.Keys.ToHashSet(), recovered.Keys.ToHashSet());
        foreach (long id in stillRead.Keys)
        {
            // Ids start at 10001 in order of creation, so 10007 belongs to player-7 with the name
            // Ace7.
            int i = (int)(id - 10000);
            var client = server.Connect();
            Assert.Equal(0, client.Login($"player-{i}").code);
            var info = client.Expect<LoginPlayerInfo_S2C_1_2>();
            Assert.Equal(((uint)id, $"Ace{i}", false), (info.id, info.name, info.isNew));
        }
        // A new player never takes an id the damaged copy gave, read or not.
        var newcomer = server.Connect();
        newcomer.Login("newcomer");
        // 10000 + 30 + 1 = 10031, even when the rows with the highest ids were lost. Reusing such
        // an id would give a newcomer the identity of a lost player.
        Assert.Equal(10000u + Players + 1, newcomer.Expect<LoginPlayerInfo_S2C_1_2>().id);

        // Accounts that still read log in by name and password.
        sdk = server.ConnectAccounts();
        foreach (string name in accountsThatRead)
        {
            Module_200.Send_C2S_200_2(sdk, "", name, "secret1");
            Assert.Equal(0, sdk.Expect<KvloginLogin_S2C_200_2>().code);
        }
        if (damage == "100 random header bytes")
        {
            // The first 100 bytes hold no rows, so damage there must cost no player.
            Assert.Equal(Players, recovered.Count);
        }
    }

    private static bool AccountReads(string path, string name)
    {
        try
        {
            using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            // Accounts are found by the upper-case form of the name. A missing row gives null and
            // a damaged page throws, and both count as not readable.
            command.CommandText = "PRAGMA writable_schema=ON; SELECT password FROM accounts WHERE name_key = $key";
            command.Parameters.AddWithValue("$key", name.ToUpperInvariant());
            return command.ExecuteScalar() is string;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    [Fact]
    public void An_empty_store_file_is_logged_loudly()
    {
        using var server = new ServerFixture();
        server.Connect().Login("olga");
        server.Restart(whileStopped: () =>
        {
            string path = Path.Combine(server.Folder, SqliteGameStore.FileName);
            foreach (string companion in new[] { path + "-wal", path + "-shm" }) File.Delete(companion);
            // SQLite takes a file of 0 bytes for a new, empty database and reports no error, so
            // without the warning the loss would go unnoticed.
            File.WriteAllBytes(path, []);
        });
        Assert.Contains(server.LogLines(), l => l.Contains("WARNING") && l.Contains("is empty (0 bytes)"));
    }

    private static byte[] Damage(byte[] bytes, string how)
    {
        // The fixed seed gives the same random choices in each run, so a failure can be repeated.
        var random = new Random(37);
        const int page = 4096;
        switch (how)
        {
            case "cut to half":
                // The integer divisions come first, so the cut falls on a page border: 41 pages
                // become 20, which is 81920 bytes.
                return bytes[..(bytes.Length / page / 2 * page)];
            case "cut to 7 pages":
                return bytes[..(7 * page)];
            case "3 random pages":
                // Starts at page 1, which spares page 0 with the header and the start of the
                // schema. OrderBy draws all its sort keys before the first page is handed out, so
                // filling pages in the loop does not disturb the choice.
                var pages = Enumerable.Range(1, bytes.Length / page - 1).OrderBy(_ => random.Next()).Take(3);
                foreach (int p in pages) random.NextBytes(bytes.AsSpan(p * page, page));
                return bytes;
            default:
                // Overwrites the SQLite file header and leaves the rest of the first page as it
                // was.
                random.NextBytes(bytes.AsSpan(0, 100));
                return bytes;
        }
    }

    /// <summary>Each player's stored row (name and state) by id: all of them, or those of <paramref name="ids"/> that read one by one.</summary>
    private static Dictionary<long, string> States(string path, IEnumerable<long>? ids = null)
    {
        var rows = new Dictionary<long, string>();
        // Without pooling the file is free again on return, so the test can overwrite or delete
        // it.
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        try
        {
            connection.Open();
            using (var pragma = connection.CreateCommand())
            {
                // A cut file is read as far as it goes instead of refused whole.
                pragma.CommandText = "PRAGMA writable_schema=ON";
                pragma.ExecuteNonQuery();
            }
            if (ids == null)
            {
                using var all = connection.CreateCommand();
                // If a page fails during this scan, the outer catch ends it and the rows read so
                // far are returned.
                all.CommandText = "SELECT id, uid, name, state FROM players";
                using var reader = all.ExecuteReader();
                while (reader.Read()) rows[reader.GetInt64(0)] = $"{reader.GetString(1)}|{reader.GetString(2)}|{reader.GetString(3)}";
                return rows;
            }
            foreach (long id in ids)
            {
                // Each id has its own try, so a damaged page costs the rows that need it and the
                // lookups go on with the next id.
                try
                {
                    using var one = connection.CreateCommand();
                    one.CommandText = "SELECT id, uid, name, state FROM players WHERE id = $id";
                    one.Parameters.AddWithValue("$id", id);
                    using var reader = one.ExecuteReader();
                    if (reader.Read()) rows[id] = $"{reader.GetString(1)}|{reader.GetString(2)}|{reader.GetString(3)}";
                }
                catch (SqliteException)
                {
                }
            }
        }
        catch (SqliteException)
        {
        }
        return rows;
    }
}
