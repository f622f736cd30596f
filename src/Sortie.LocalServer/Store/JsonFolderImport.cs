/*
 * Moves player data from the old JSON files into the SQLite store. Run lists the old files, parses
 * them all into memory, writes the result in a single transaction together with a "done" mark, and
 * only then moves the files aside and reports the unreadable ones. That order matters: if the
 * transaction fails, files and mark are unchanged and the next run can try again; if a move fails
 * after it, the mark keeps the data from being imported twice. One unreadable file does not stop
 * the others from being imported.
 */
using System.Globalization;
using System.Text.Json;
using Sortie.LocalServer.Game;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Store;

/// <summary>
/// Takes a data folder of the former format ("accounts.json", "player-&lt;id&gt;.json",
/// "comments.json") into the database once, in one transaction, and then moves those files into
/// "imported-json-&lt;UTC time&gt;" beside it; nothing is deleted. A file that cannot be read stays
/// with the moved files and is reported.
/// </summary>
internal static class JsonFolderImport
{
    private const string DoneKey = "json-import";
    private const string AccountsFile = "accounts.json";
    private const string CommentsFile = "comments.json";

    public static void Run(string folder, SqliteGameStore store, Action<string> log)
    {
        var files = OldFiles(folder);
        if (files.Count == 0)
        {
            return;
        }
        // A folder without old files has already returned above, without setting the mark, so old
        // files placed there later can still be imported.
        if (store.HasMeta(DoneKey))
        {
            log($"[store] old player files are still in {folder} although they were imported once; left as they are");
            return;
        }
        var unreadable = new List<string>();
        var accounts = Read<AccountIndex>(Path.Combine(folder, AccountsFile), log);
        // Read gives null both for an absent file and for an unreadable one; the existence check
        // tells them apart, so only the latter is reported.
        if (accounts == null && File.Exists(Path.Combine(folder, AccountsFile)))
        {
            unreadable.Add(AccountsFile);
        }
        // With an empty index the players are still imported, each without a platform user id.
        accounts ??= new AccountIndex();
        var uidOf = new Dictionary<uint, string>();
        foreach (var (uid, id) in accounts.Players)
        {
            // Turns the index round to look up by player id. If two user ids point to the same
            // player, the first one met is kept and the other is dropped instead of throwing.
            uidOf.TryAdd(id, uid);
        }
        var players = new List<(PlayerState State, string? Uid)>();
        foreach (string file in files.Where(f => Path.GetFileName(f).StartsWith("player-", StringComparison.Ordinal)))
        {
            string stem = Path.GetFileNameWithoutExtension(file)["player-".Length..];
            // "player-7.json" gives id 7. A name such as "player-old.json" is skipped without a
            // log line, but it is in the file list and so still moves aside.
            if (!uint.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out uint id))
            {
                continue;
            }
            PlayerState? state = null;
            try
            {
                state = SqliteGameStore.ParseState(File.ReadAllText(file), id);
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                log($"[store] {Path.GetFileName(file)} could not be imported ({ex.Message}); it stays with the moved files");
                unreadable.Add(Path.GetFileName(file));
                continue;
            }
            string? uid = uidOf.GetValueOrDefault(id);
            if (uid == null)
            {
                log($"[store] player {id} has no platform user id in {AccountsFile}; imported without one");
            }
            players.Add((state, uid));
        }
        var board = Read<CommentBoard>(Path.Combine(folder, CommentsFile), log);
        if (board == null && File.Exists(Path.Combine(folder, CommentsFile)))
        {
            unreadable.Add(CommentsFile);
        }
        store.Write(writer =>
        {
            foreach (var (state, uid) in players)
            {
                writer.SavePlayer(state, uid);
            }
            if (board != null)
            {
                foreach (var (area, comments) in board.Areas)
                {
                    // Stored newest first; added oldest first so that ids keep their order.
                    for (int i = comments.Count - 1; i >= 0; i--)
                    {
                        // The likes below count themselves again.
                        if (board.Likes.ContainsKey(comments[i].commentid))
                        {
                            // AddLike raises the count once per liker, so keeping the stored
                            // number would count likes twice. With num 3 and likers 5, 5 and 8,
                            // the count restarts at 0 and ends at 2. A comment without an entry in
                            // Likes keeps its stored number.
                            comments[i].num = 0;
                        }
                        writer.AddComment(area, comments[i]);
                    }
                }
                foreach (var (comment, likers) in board.Likes)
                {
                    // A player listed twice for one comment counts as one like.
                    foreach (uint player in likers.Distinct())
                    {
                        writer.AddLike(comment, player);
                    }
                }
            }
            // Set inside the same transaction, so the mark exists exactly when the imported data
            // does.
            writer.SetMeta(DoneKey, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        });
        // Reached only once Write has returned, when the data is durable; a StoreWriteException
        // leaves the old files where they are.
        string aside = Path.Combine(folder, "imported-json-" + StoreFiles.Stamp());
        StoreFiles.CreateFolder(aside);
        foreach (string file in files)
        {
            string moved = Path.Combine(aside, Path.GetFileName(file));
            File.Move(file, moved);
            StoreFiles.MakeOwnerOnly(moved);
        }
        foreach (string name in unreadable)
        {
            // Reported after the move so that the path names the file's final place.
            store.ReportDamaged(Path.Combine(aside, name));
        }
        log($"[store] imported {players.Count} players{(board != null ? " and the comments" : string.Empty)} from the old files; they are kept in {aside}");
    }

    private static List<string> OldFiles(string folder)
    {
        var files = new List<string>();
        foreach (string name in new[] { AccountsFile, CommentsFile })
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                files.Add(path);
            }
        }
        // Searches the top folder only, so files already moved into an "imported-json-" subfolder
        // are not found again. The folder must exist, or the enumeration throws.
        files.AddRange(Directory.EnumerateFiles(folder, "player-*.json"));
        return files;
    }

    /// <summary>
    /// Returns null for an absent file silently, and for an unreadable one after logging the
    /// reason.
    /// </summary>
    private static T? Read<T>(string path, Action<string> log) where T : class
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            // A file holding just the JSON literal null deserialises to null without an error;
            // throwing here sends it down the same path as malformed text.
            var value = JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), SqliteGameStore.Json) ?? throw new JsonException("the file holds null");
            // A gap found in the object graph rejects the whole file, so the import loops never
            // meet it.
            if (StoredGraph.FirstNull(value) is { } hole)
            {
                throw new JsonException($"{hole} is missing");
            }
            return value;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            log($"[store] {Path.GetFileName(path)} could not be imported ({ex.Message}); it stays with the moved files");
            return null;
        }
    }

    /// <summary>The former account index: platform user id → player id.</summary>
    internal sealed class AccountIndex
    {
        public uint NextId { get; set; } = 10001;
        public Dictionary<string, uint> Players { get; set; } = new(StringComparer.Ordinal);
    }
}
