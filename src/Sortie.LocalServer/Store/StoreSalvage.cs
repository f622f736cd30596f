using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Sortie.LocalServer.Store;

/// <summary>
/// Reads what still reads of a damaged store into a new one, table by table and row by row. The
/// damaged file (kept aside, never changed) is copied to a scratch folder first; a damaged header
/// is rebuilt there from what the pages show (page size), so the rest can be read. Each table is
/// read in key order; where a page fails, the read goes on from further keys (each probe twice as
/// far), so one damaged page loses only the rows on it. Every row read is written as it was read;
/// a player's state that no longer parses is handled at its next load as any damaged state is.
/// The highest player and comment ids seen anywhere in the damaged copy are kept, so new ids
/// continue after them and never take an id of a player the damaged copy still names.
/// </summary>
internal static class StoreSalvage
{
    public const string PlayerIdFloor = "player_id_floor";
    public const string CommentIdFloor = "comment_id_floor";

    /// <summary>One table: its key columns (the first an integer or a text) and the other columns, in the order the insert takes them.</summary>
    private sealed record Table(string Name, string[] Keys, bool IntegerKey, string[] Columns);

    private static readonly Table[] Tables =
    [
        new("meta", ["key"], false, ["value"]),
        new("accounts", ["uid"], false, ["name", "name_key", "password", "phone", "identity_name", "identity_card", "token", "created"]),
        new("players", ["id"], true, ["uid", "name", "name_key", "state"]),
        new("ranks", ["player_id", "diff"], true, ["wave", "result", "level", "name", "progress"]),
        new("comments", ["id"], true, ["area", "player_id", "name", "time", "content", "likes"]),
        new("likes", ["comment_id", "player_id"], true, []),
    ];

    /// <summary>Reads <paramref name="damaged"/> (and its write-ahead log, when kept) into <paramref name="target"/>; logs the counts per table and what was lost.</summary>
    public static void Run(string damaged, string? damagedWal, SqliteConnection target, Action<string> log)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "sortie-salvage-" + Guid.NewGuid().ToString("N"));
        try
        {
            StoreFiles.CreateFolder(scratch);
            string copy = Path.Combine(scratch, "salvage.db");
            File.Copy(damaged, copy);
            if (damagedWal != null && File.Exists(damagedWal)) File.Copy(damagedWal, copy + "-wal");
            if (RepairHeader(copy, damagedWal != null && File.Exists(damagedWal)) is string repaired)
            {
                log($"[store] salvage: the damaged copy's header was rebuilt ({repaired})");
            }
            using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            source.Open();
            using (var pragma = source.CreateCommand())
            {
                // writable_schema lets a file shorter than its header says be read (a cut copy) instead of refused whole.
                pragma.CommandText = "PRAGMA cell_size_check=ON; PRAGMA writable_schema=ON;";
                pragma.ExecuteNonQuery();
            }
            var present = TablesOf(source, log);
            long maxPlayer = 0, maxComment = 0;
            var counts = new List<string>();
            using var transaction = target.BeginTransaction();
            foreach (var table in Tables)
            {
                if (!present.Contains(table.Name))
                {
                    counts.Add($"{table.Name} unreadable");
                    continue;
                }
                var result = Copy(source, target, transaction, table);
                counts.Add($"{table.Name} {result.Rows}{(result.Lost.Count > 0 ? $" (lost: {string.Join(", ", result.Lost)})" : "")}");
                if (table.Name is "players" or "ranks") maxPlayer = Math.Max(maxPlayer, result.MaxKey);
                if (table.Name is "comments" or "likes") maxComment = Math.Max(maxComment, result.MaxKey);
                // Comments name the built-in rivals too, which are no stored players.
                if (table.Name is "ranks") maxPlayer = Math.Max(maxPlayer, result.MaxPlayer);
            }
            // The indexes name ids too, and may read where the table's own pages do not.
            maxPlayer = Math.Max(maxPlayer, Scalar(source, "SELECT MAX(id) FROM players"));
            maxPlayer = Math.Max(maxPlayer, HighestIn(source, "SELECT id FROM players INDEXED BY players_name"));
            maxPlayer = Math.Max(maxPlayer, HighestIn(source, "SELECT id FROM players INDEXED BY sqlite_autoindex_players_1"));
            maxPlayer = Math.Max(maxPlayer, HighestIn(source, "SELECT player_id FROM ranks INDEXED BY ranks_order"));
            maxComment = Math.Max(maxComment, Scalar(source, "SELECT MAX(id) FROM comments"));
            maxComment = Math.Max(maxComment, HighestIn(source, "SELECT id FROM comments INDEXED BY comments_area"));
            SetFloor(target, transaction, PlayerIdFloor, maxPlayer);
            SetFloor(target, transaction, CommentIdFloor, maxComment);
            transaction.Commit();
            log($"[store] salvaged from {Path.GetFileName(damaged)}: {string.Join("; ", counts)}; new players start after id {Math.Max(maxPlayer, 10000)}");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            log($"[store] nothing could be salvaged from {damaged} ({ex.Message}); it stays aside as it is");
        }
        finally
        {
            try
            {
                SqliteConnection.ClearAllPools();
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log($"[store] the salvage's scratch copy {scratch} could not be removed: {ex.Message}");
            }
        }
    }

    private sealed record Copied(int Rows, List<string> Lost, long MaxKey, long MaxPlayer);

    private static Copied Copy(SqliteConnection source, SqliteConnection target, SqliteTransaction transaction, Table table)
    {
        string[] all = [.. table.Keys, .. table.Columns];
        using var insert = target.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = $"INSERT OR IGNORE INTO {table.Name}({string.Join(", ", all)}) VALUES({string.Join(", ", all.Select((_, i) => "$c" + i))})";
        var parameters = all.Select((_, i) => insert.Parameters.Add("$c" + i, SqliteType.Blob)).ToArray();
        int playerColumn = Array.IndexOf(all, "player_id");
        int rows = 0;
        long maxKey = 0, maxPlayer = 0;
        var lost = new List<string>();
        object[]? last = null;
        object? start = null;
        string select = $"SELECT {string.Join(", ", all)} FROM {table.Name}";
        string order = $" ORDER BY {string.Join(", ", table.Keys)}";

        SqliteCommand Query(object? from, bool first)
        {
            var command = source.CreateCommand();
            string limit = first ? " LIMIT 1" : "";
            if (from != null)
            {
                command.CommandText = select + $" WHERE {table.Keys[0]} >= $p" + order + limit;
                command.Parameters.AddWithValue("$p", from);
            }
            else if (last != null)
            {
                command.CommandText = select + $" WHERE ({string.Join(", ", table.Keys)}) > ({string.Join(", ", table.Keys.Select((_, i) => "$k" + i))})" + order + limit;
                for (int i = 0; i < table.Keys.Length; i++) command.Parameters.AddWithValue("$k" + i, last[i]);
            }
            else
            {
                command.CommandText = select + order + limit;
            }
            return command;
        }

        bool Readable(object from)
        {
            try
            {
                using var command = Query(from, first: true);
                using var reader = command.ExecuteReader();
                if (reader.Read()) reader.GetValues(new object[all.Length]);
                return true;
            }
            catch (SqliteException)
            {
                return false;
            }
        }

        while (true)
        {
            try
            {
                using var command = Query(start, first: false);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    var values = new object[all.Length];
                    reader.GetValues(values);
                    if (values.Take(table.Keys.Length).Any(v => v is DBNull)) continue;
                    for (int i = 0; i < all.Length; i++) parameters[i].Value = values[i];
                    insert.ExecuteNonQuery();
                    rows++;
                    last = values;
                    start = null;
                    if (table.IntegerKey && values[0] is long key) maxKey = Math.Max(maxKey, key);
                    if (playerColumn >= 0 && values[playerColumn] is long player) maxPlayer = Math.Max(maxPlayer, player);
                }
                return new Copied(rows, lost, maxKey, maxPlayer);
            }
            catch (SqliteException)
            {
                // A damaged page: go on from further keys, each probe twice as far as the one before,
                // then back towards the damage as far as the keys still read.
            }
            object? failed = start;
            object? next = null;
            for (int step = 1; ; step++)
            {
                var probe = Next(table, last, step);
                if (probe == null) break;
                if (Readable(probe))
                {
                    next = probe;
                    break;
                }
                failed = probe;
            }
            if (next == null)
            {
                lost.Add($"rows after {Describe(last)}");
                return new Copied(rows, lost, maxKey, maxPlayer);
            }
            if (table.IntegerKey && next is long high)
            {
                long low = failed is long f ? f : last?[0] is long l ? l : 0;
                while (high - low > 1)
                {
                    long middle = low + (high - low) / 2;
                    if (Readable(middle)) high = middle;
                    else low = middle;
                }
                next = high;
            }
            lost.Add($"rows after {Describe(last)} and before {Convert.ToString(next, CultureInfo.InvariantCulture)}");
            start = next;
        }
    }

    /// <summary>Where to try reading from after a failure past <paramref name="last"/>: further and further with <paramref name="step"/>; null when nothing is left to try.</summary>
    private static object? Next(Table table, object[]? last, int step)
    {
        if (table.IntegerKey)
        {
            long from = last?[0] is long key ? key : 0;
            if (step > 62) return null;
            long next = from + (1L << (step - 1));
            return next < from ? null : next;
        }
        // Text keys: raise one character of the last key, from the end forwards; before any key, the printable characters in turn.
        string text = last?[0] as string ?? "";
        if (text.Length == 0)
        {
            return step <= 95 ? ((char)(' ' + step)).ToString() : null;
        }
        int position = text.Length - step;
        if (position < 0) return null;
        return text[..position] + (char)(text[position] + 1);
    }

    private static string Describe(object[]? values) => values == null ? "the start" : Convert.ToString(values[0], CultureInfo.InvariantCulture) ?? "?";

    private static HashSet<string> TablesOf(SqliteConnection source, Action<string> log)
    {
        var names = new HashSet<string>();
        try
        {
            using var command = source.CreateCommand();
            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table'";
            using var reader = command.ExecuteReader();
            while (reader.Read()) names.Add(reader.GetString(0));
        }
        catch (SqliteException ex)
        {
            log($"[store] salvage: the damaged copy's list of tables cannot be read ({ex.Message})");
        }
        return names;
    }

    /// <summary>The highest id a query reads before it meets damage (or the end).</summary>
    private static long HighestIn(SqliteConnection source, string sql)
    {
        long highest = 0;
        try
        {
            using var command = source.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (!reader.IsDBNull(0)) highest = Math.Max(highest, reader.GetInt64(0));
            }
        }
        catch (SqliteException)
        {
        }
        return highest;
    }

    private static long Scalar(SqliteConnection source, string sql)
    {
        try
        {
            using var command = source.CreateCommand();
            command.CommandText = sql;
            return command.ExecuteScalar() is long value ? value : 0;
        }
        catch (SqliteException)
        {
            return 0;
        }
    }

    private static void SetFloor(SqliteConnection target, SqliteTransaction transaction, string key, long value)
    {
        using var command = target.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO meta(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = MAX(CAST(meta.value AS INTEGER), CAST(excluded.value AS INTEGER))";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", value.ToString(CultureInfo.InvariantCulture));
        command.ExecuteNonQuery();
    }

    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>Rebuilds a header that does not read as SQLite's (the first 100 bytes) in the scratch copy; returns what was done, or null when it was whole.</summary>
    internal static string? RepairHeader(string path, bool hasWal)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        if (file.Length < 512) return null;
        var header = new byte[100];
        file.ReadExactly(header);
        int stored = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16));
        int storedSize = stored == 1 ? 65536 : stored;
        bool whole = header.AsSpan(0, 16).SequenceEqual(Magic) && storedSize is >= 512 and <= 65536 && (storedSize & (storedSize - 1)) == 0
            && header[21] == 64 && header[22] == 32 && header[23] == 32 && header[20] == 0
            && BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(56)) is >= 1 and <= 3 && BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(44)) is >= 1 and <= 4
            && header[18] is 1 or 2 && header[19] is 1 or 2;
        if (whole) return null;
        int pageSize = GuessPageSize(file);
        long pages = file.Length / pageSize;
        var fresh = new byte[100];
        Magic.CopyTo(fresh, 0);
        BinaryPrimitives.WriteUInt16BigEndian(fresh.AsSpan(16), (ushort)(pageSize == 65536 ? 1 : pageSize));
        fresh[18] = fresh[19] = (byte)(hasWal ? 2 : 1);
        fresh[21] = 64;
        fresh[22] = 32;
        fresh[23] = 32;
        BinaryPrimitives.WriteUInt32BigEndian(fresh.AsSpan(24), 1);
        BinaryPrimitives.WriteUInt32BigEndian(fresh.AsSpan(28), (uint)pages);
        BinaryPrimitives.WriteUInt32BigEndian(fresh.AsSpan(40), 1);
        BinaryPrimitives.WriteUInt32BigEndian(fresh.AsSpan(44), 4);
        BinaryPrimitives.WriteUInt32BigEndian(fresh.AsSpan(56), 1);
        BinaryPrimitives.WriteUInt32BigEndian(fresh.AsSpan(92), 1);
        BinaryPrimitives.WriteUInt32BigEndian(fresh.AsSpan(96), 3_045_000);
        file.Position = 0;
        file.Write(fresh);
        return $"page size {pageSize}, {pages} pages";
    }

    /// <summary>The page size under which most pages start the way b-tree pages do (4096, the default, when none stands out).</summary>
    private static int GuessPageSize(FileStream file)
    {
        int best = 4096;
        double bestShare = 0;
        foreach (int size in new[] { 4096, 1024, 2048, 8192, 16384, 32768, 65536, 512 })
        {
            long pages = file.Length / size;
            if (pages < 2) continue;
            int looked = 0, fit = 0;
            var first = new byte[1];
            for (long page = 1; page < pages && looked < 256; page++, looked++)
            {
                file.Position = page * size;
                file.ReadExactly(first);
                if (first[0] is 0x02 or 0x05 or 0x0A or 0x0D) fit++;
            }
            double share = looked == 0 ? 0 : (double)fit / looked;
            if (share > bestShare + 0.05)
            {
                best = size;
                bestShare = share;
            }
        }
        return best;
    }
}
