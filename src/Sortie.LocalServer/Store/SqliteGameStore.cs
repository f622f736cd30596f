/*
 * Keeps players, rankings, comments, likes and accounts in SQLite over one connection that stays
 * open as long as the object does. The constructor works in a fixed order: open and check the
 * file, make the tables, salvage what a damaged predecessor still holds, then import old JSON
 * files. Reads query the connection directly, while changes go through Write, which hands a Writer
 * to the caller's callback and commits all of its statements or none. Write adjusts the comment
 * total and the set of unreadable players only after the commit, so memory keeps step with the
 * tables. Only the list of damaged files has a lock, so callers must not use the store from two
 * threads at once.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Sortie.LocalServer.Game;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Store;

/// <summary>
/// The store in one SQLite file ("sortie.db" in the data folder): WAL journal with
/// <c>synchronous=FULL</c>, so a committed change survives a crash or a power cut. Checked with
/// <c>PRAGMA quick_check</c> on opening; a damaged file is moved aside, never overwritten. A data
/// folder of the former JSON files is imported on the first start.
/// </summary>
internal sealed class SqliteGameStore : IGameStore
{
    public const string FileName = "sortie.db";

    /// <summary>
    /// Runs at every start, which IF NOT EXISTS makes harmless; for the same reason an edit to a
    /// column here does not reach a table that already exists. The key of likes allows one like per
    /// player and comment, and ranks_order has the sort order that Ranking uses. The unique
    /// accounts_name index still admits many accounts without a name, because SQLite counts NULL
    /// keys as distinct.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS players(
            id INTEGER PRIMARY KEY,
            uid TEXT UNIQUE,
            name TEXT NOT NULL,
            name_key TEXT NOT NULL,
            state TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS players_name ON players(name_key);
        CREATE TABLE IF NOT EXISTS ranks(
            player_id INTEGER NOT NULL,
            diff INTEGER NOT NULL,
            wave INTEGER NOT NULL,
            result INTEGER NOT NULL,
            level INTEGER NOT NULL,
            name TEXT NOT NULL,
            progress TEXT NOT NULL,
            PRIMARY KEY(player_id, diff)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS ranks_order ON ranks(diff, wave DESC, result, player_id);
        CREATE TABLE IF NOT EXISTS comments(
            id INTEGER PRIMARY KEY,
            area INTEGER NOT NULL,
            player_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            time INTEGER NOT NULL,
            content TEXT NOT NULL,
            likes INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS comments_area ON comments(area, id);
        CREATE TABLE IF NOT EXISTS likes(
            comment_id INTEGER NOT NULL,
            player_id INTEGER NOT NULL,
            PRIMARY KEY(comment_id, player_id)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts(
            uid TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            name_key TEXT,
            password TEXT NOT NULL,
            phone TEXT NOT NULL,
            identity_name TEXT NOT NULL,
            identity_card TEXT NOT NULL,
            token TEXT NOT NULL,
            created INTEGER NOT NULL) WITHOUT ROWID;
        CREATE UNIQUE INDEX IF NOT EXISTS accounts_name ON accounts(name_key);
        CREATE INDEX IF NOT EXISTS accounts_phone ON accounts(phone);
        """;

    /// <summary>
    /// System.Text.Json skips public fields by default; without IncludeFields, whatever a stored
    /// type keeps in fields would be missing from the saved text. Writing and reading must share
    /// these options.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly string _folder;
    private readonly Action<string> _log;
    private readonly List<string> _damaged = new();
    /// <summary>
    /// Players whose stored state failed to parse. LoadPlayer adds to it and answers null for them
    /// from then on; Write takes an id out once a new state for it is committed.
    /// </summary>
    private readonly HashSet<uint> _damagedRows = new();
    private readonly SqliteConnection _db;
    /// <summary>
    /// Row count of the comments table, held in memory so that CommentTotal needs no query.
    /// </summary>
    private int _commentTotal;
    /// <summary>
    /// Set by OpenChecked only when it moved a damaged database aside: the new path of that file
    /// and, if there was one, of its write-ahead log. The constructor reads it once the tables
    /// exist.
    /// </summary>
    private (string File, string? Wal)? _salvageFrom;

    public SqliteGameStore(string folder, Action<string> log)
    {
        _folder = Path.GetFullPath(folder);
        _log = log;
        DatabasePath = Path.Combine(_folder, FileName);
        try
        {
            StoreFiles.CreateFolder(_folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"the data folder {_folder} cannot be made: {ex.Message}", ex);
        }
        // SQLite cannot open a folder as a database, so it is renamed out of the way and a new
        // file can take the path.
        if (Directory.Exists(DatabasePath))
        {
            MoveAside(DatabasePath, "a folder stands where the database file belongs");
        }
        // SQLite takes a file of 0 bytes for a valid, empty database, so the integrity check would
        // pass without a word. This warning is the only sign that data may have been lost.
        if (File.Exists(DatabasePath) && new FileInfo(DatabasePath).Length == 0)
        {
            _log($"[store] WARNING: {DatabasePath} is empty (0 bytes): whatever it held is gone (a copy cut short, a disk that filled up?); a new, empty store is started in its place");
        }
        try
        {
            _db = OpenChecked();
        }
        catch (StoreUnavailableException ex)
        {
            _log($"[store] ERROR: {ex.Message}");
            throw;
        }
        Execute(Schema);
        // The var (...) pattern matches only when the nullable tuple has a value, so a normal
        // start skips this. Salvage writes into the new database and therefore has to follow the
        // schema.
        if (_salvageFrom is var (damaged, wal))
        {
            StoreSalvage.Run(damaged, wal, _db, _log);
        }
        // Salvage is given the connection and not the store, so its rows bypass the counting in
        // Write; the total is taken after it. The import gets the store itself and needs a valid
        // total from the start.
        _commentTotal = (int)Scalar("SELECT COUNT(*) FROM comments");
        try
        {
            // A failure of the listed kinds leaves the store usable without the old files'
            // content; any other exception ends the constructor.
            JsonFolderImport.Run(_folder, this, _log);
        }
        catch (Exception ex) when (ex is StoreWriteException or IOException or UnauthorizedAccessException)
        {
            _log($"[store] the old player files could not be imported ({ex.Message}); they stay where they are");
        }
        // Counted afresh, so the total matches the table however far the import came.
        _commentTotal = (int)Scalar("SELECT COUNT(*) FROM comments");
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    public IReadOnlyList<string> DamagedFiles
    {
        // Hands out a copy made under the lock, so a caller can walk through it while another path
        // is being added.
        get { lock (_damaged) return _damaged.ToArray(); }
    }

    internal void ReportDamaged(string path)
    {
        lock (_damaged) _damaged.Add(path);
    }

    /// <summary>
    /// Tells only whether the key is present; its value plays no part.
    /// </summary>
    internal bool HasMeta(string key)
    {
        using var command = Command("SELECT 1 FROM meta WHERE key = $key");
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() != null;
    }

    public uint? FindPlayer(string uid)
    {
        using var command = Command("SELECT id FROM players WHERE uid = $uid");
        command.Parameters.AddWithValue("$uid", uid);
        // ExecuteScalar gives null when no row matches, which fails the type test and becomes a
        // null id. SQLite integers arrive as long, hence the cast.
        return command.ExecuteScalar() is long id ? (uint)id : null;
    }

    public bool PlayerExists(uint id)
    {
        using var command = Command("SELECT 1 FROM players WHERE id = $id");
        command.Parameters.AddWithValue("$id", (long)id);
        return command.ExecuteScalar() != null;
    }

    /// <summary>
    /// Null stands for two cases: no such player, or a row whose state cannot be read. PlayerExists
    /// tells them apart, since it looks only for the row.
    /// </summary>
    public PlayerState? LoadPlayer(uint id)
    {
        using var command = Command("SELECT state FROM players WHERE id = $id");
        command.Parameters.AddWithValue("$id", (long)id);
        if (command.ExecuteScalar() is not string text || _damagedRows.Contains(id))
        {
            // A damaged row is copied aside once; until a new state replaces it, it reads as none.
            return null;
        }
        try
        {
            return ParseState(text, id);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            // The row stays as it is until a new state replaces it; its text is kept aside first.
            string aside = Path.Combine(_folder, $"player-{id.ToString(CultureInfo.InvariantCulture)}.json.damaged-{StoreFiles.Stamp()}");
            try
            {
                StoreFiles.WriteOwnerOnly(aside, text);
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                _log($"[store] the damaged state of player {id} could not be copied aside: {io.Message}");
                // With no copy on disk, the reported path points at the row inside the database
                // instead, for example "sortie.db#player-10001" for player 10001.
                aside = DatabasePath + $"#player-{id}";
            }
            ReportDamaged(aside);
            // From here on LoadPlayer returns before parsing, so repeated loads neither write
            // further copies nor repeat the log line.
            _damagedRows.Add(id);
            _log($"[store] player {id} could not be read ({ex.Message}); kept as {aside}");
            return null;
        }
    }

    /// <summary>Reads a stored state and checks that it is whole; throws <see cref="JsonException"/> when it is not.</summary>
    internal static PlayerState ParseState(string text, uint id)
    {
        // Valid JSON is not enough: the text null, a state of another player or format, and a null
        // inside the object graph are each turned into a JsonException. LoadPlayer thus handles
        // them just like broken syntax.
        var state = JsonSerializer.Deserialize<PlayerState>(text, Json) ?? throw new JsonException("it holds null");
        if (state.Id != id || state.Format != PlayerState.CurrentFormat)
        {
            throw new JsonException($"it holds player {state.Id} in format {state.Format}");
        }
        if (StoredGraph.FirstNull(state) is { } hole)
        {
            throw new JsonException($"{hole} is missing");
        }
        return state;
    }

    /// <summary>
    /// Compares upper-cased keys, so "Ann" and "ANN" clash. The player's own row is left out, which
    /// lets somebody keep a name or change only its case.
    /// </summary>
    public bool NameTaken(string name, uint self)
    {
        using var command = Command("SELECT 1 FROM players WHERE name_key = $key AND id <> $self LIMIT 1");
        command.Parameters.AddWithValue("$key", NameKey(name));
        command.Parameters.AddWithValue("$self", (long)self);
        return command.ExecuteScalar() != null;
    }

    /// <summary>
    /// Best first: higher wave, then lower result, then lower player id, which makes the order
    /// total. PlaceOf spells out the same three steps, so a change to one needs the same change in
    /// the other.
    /// </summary>
    public List<PRank> Ranking(int diff, int count)
    {
        using var command = Command("SELECT player_id, name, level, wave, progress FROM ranks WHERE diff = $diff ORDER BY wave DESC, result, player_id LIMIT $count");
        command.Parameters.AddWithValue("$diff", diff);
        command.Parameters.AddWithValue("$count", count);
        var list = new List<PRank>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(new PRank
            {
                id = (uint)reader.GetInt64(0),
                name = reader.GetString(1),
                rankLvl = (uint)reader.GetInt64(2),
                rankScore = (uint)reader.GetInt64(3),
                diff = diff,
                rank = list.Count + 1,
                progress = JsonSerializer.Deserialize<PDiffProgress>(reader.GetString(4), Json) ?? new PDiffProgress(),
            });
        }
        return list;
    }

    public int RankedCount(int diff)
    {
        using var command = Command("SELECT COUNT(*) FROM ranks WHERE diff = $diff");
        command.Parameters.AddWithValue("$diff", diff);
        // The count comes boxed as a long and must be unboxed as exactly that before it is
        // narrowed; a direct cast to int would throw.
        return (int)(long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Counts the rows of the same diff that sort before the player's and adds one. With (wave 20,
    /// result 1, player 3), (20, 1, 5) and (18, 0, 4), player 5 has one row ahead and gets place 2,
    /// player 4 gets 3. Without a row of their own the outer query is empty and the answer is 0.
    /// </summary>
    public int PlaceOf(uint id, int diff)
    {
        using var command = Command("""
            SELECT (SELECT COUNT(*) FROM ranks o WHERE o.diff = r.diff
                    AND (o.wave > r.wave OR (o.wave = r.wave AND (o.result < r.result OR (o.result = r.result AND o.player_id < r.player_id))))) + 1
            FROM ranks r WHERE r.player_id = $id AND r.diff = $diff
            """);
        command.Parameters.AddWithValue("$id", (long)id);
        command.Parameters.AddWithValue("$diff", diff);
        return command.ExecuteScalar() is long place ? (int)place : 0;
    }

    /// <summary>
    /// Newest first by id, with index as the number of comments to skip: index 10 and count 10 give
    /// the 11th to the 20th newest of the area.
    /// </summary>
    public List<PComment> Comments(uint area, int index, int count)
    {
        using var command = Command("SELECT id, player_id, name, likes, time, content FROM comments WHERE area = $area ORDER BY id DESC LIMIT $count OFFSET $index");
        command.Parameters.AddWithValue("$area", (long)area);
        command.Parameters.AddWithValue("$count", count);
        command.Parameters.AddWithValue("$index", index);
        var list = new List<PComment>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(ReadComment(reader));
        }
        return list;
    }

    public int CommentCount(uint area)
    {
        using var command = Command("SELECT COUNT(*) FROM comments WHERE area = $area");
        command.Parameters.AddWithValue("$area", (long)area);
        return (int)(long)command.ExecuteScalar()!;
    }

    public int CommentTotal() => _commentTotal;

    /// <summary>
    /// The area must match as well, so an id that exists in another area gives null.
    /// </summary>
    public PComment? FindComment(uint area, uint commentId)
    {
        using var command = Command("SELECT id, player_id, name, likes, time, content FROM comments WHERE id = $id AND area = $area");
        command.Parameters.AddWithValue("$id", (long)commentId);
        command.Parameters.AddWithValue("$area", (long)area);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadComment(reader) : null;
    }

    public bool HasLiked(uint commentId, uint playerId)
    {
        using var command = Command("SELECT 1 FROM likes WHERE comment_id = $comment AND player_id = $player");
        command.Parameters.AddWithValue("$comment", (long)commentId);
        command.Parameters.AddWithValue("$player", (long)playerId);
        return command.ExecuteScalar() != null;
    }

    /// <summary>
    /// Runs the callback in one transaction. A SqliteException undoes everything and reaches the
    /// caller as StoreWriteException; any other exception passes through unchanged, and disposing
    /// the uncommitted transaction rolls it back. Calls cannot be nested, because the connection
    /// carries one transaction at a time.
    /// </summary>
    public void Write(Action<IStoreWriter> changes)
    {
        SqliteTransaction? transaction = null;
        var writer = new Writer(this);
        try
        {
            transaction = _db.BeginTransaction();
            writer.Transaction = transaction;
            changes(writer);
            transaction.Commit();
            // Reached only after a successful commit; done earlier, a rollback would leave the
            // total too high and clear the mark of a player whose damaged row is still there.
            _commentTotal += writer.CommentsAdded;
            _damagedRows.ExceptWith(writer.SavedPlayers);
        }
        catch (SqliteException ex)
        {
            try
            {
                transaction?.Rollback();
            }
            catch (SqliteException)
            {
                // A failed commit may have rolled back already.
            }
            throw new StoreWriteException($"the change could not be stored: {ex.Message}", ex);
        }
        finally
        {
            transaction?.Dispose();
        }
    }

    /// <summary>Runs the integrity check again (tests and tools); true when the file checks clean.</summary>
    public bool CheckClean() => QuickCheck(_db) == "ok";

    public void Dispose()
    {
        _db.Dispose();
    }

    /// <summary>
    /// Tries the existing file first and falls back to a new one only for damage. Other failures,
    /// such as a locked file, leave Open as StoreUnavailableException, which these handlers do not
    /// catch, so a healthy file is not moved aside.
    /// </summary>
    private SqliteConnection OpenChecked()
    {
        try
        {
            return Open(check: true);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 11 or 26 || ex.Message.StartsWith("damaged:", StringComparison.Ordinal))
        {
            string aside = MoveAside(DatabasePath, ex.Message);
            string? wal = null;
            // The log and its index belong to the old file and must not lie beside a new database
            // of the same name. Committed changes may exist only in the -wal file, so its new path
            // is kept for salvage.
            foreach (string companion in new[] { DatabasePath + "-wal", DatabasePath + "-shm" })
            {
                if (File.Exists(companion))
                {
                    string moved = MoveAside(companion, "it belongs to the damaged database");
                    if (companion.EndsWith("-wal", StringComparison.Ordinal)) wal = moved;
                }
            }
            // What still reads of it goes into the new store once that is made.
            _salvageFrom = (aside, wal);
        }
        try
        {
            // The path is free now, so this creates a new file and there is nothing to check.
            return Open(check: false);
        }
        catch (SqliteException ex)
        {
            throw new StoreUnavailableException($"the player store {DatabasePath} cannot be opened: {ex.Message}", ex);
        }
    }

    private SqliteConnection Open(bool check)
    {
        // Has to be read before opening, since ReadWriteCreate makes the file. It decides both
        // whether access rights are set and whether a check is worthwhile.
        bool existed = File.Exists(DatabasePath);
        // Without pooling, Dispose really closes the file; a pooled handle would stay open and
        // could block the rename in MoveAside.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            if (!existed)
            {
                // Comes before the switch to WAL because SQLite gives the -wal and -shm files the
                // permissions of the database file.
                StoreFiles.MakeOwnerOnly(DatabasePath);
            }
            using (var command = connection.CreateCommand())
            {
                // synchronous and busy_timeout apply to this connection only and must be set on
                // each opening. The timeout lets a statement wait up to 2000 ms for another
                // process's lock.
                command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=2000;";
                command.ExecuteNonQuery();
            }
            if (check && existed && QuickCheck(connection) is var result && result != "ok")
            {
                // Carries code 11, so a failed check takes the same way out as damage that SQLite
                // reports by itself.
                throw new SqliteException("damaged: " + result, 11);
            }
            return connection;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 11 or 26 || ex.Message.StartsWith("damaged:", StringComparison.Ordinal))
        {
            // Closed before the exception leaves, since OpenChecked goes on to rename this very
            // file.
            connection.Dispose();
            throw;
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw new StoreUnavailableException($"the player store {DatabasePath} cannot be opened: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Returns "ok" for a sound file, otherwise up to five findings joined with "; ", which keeps
    /// the message short for a badly broken file.
    /// </summary>
    private static string QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read() && lines.Count < 5)
        {
            lines.Add(reader.GetString(0));
        }
        return string.Join("; ", lines);
    }

    /// <summary>
    /// Renames a file or folder by adding ".damaged-" and a time stamp. The path is reported and
    /// logged only once the move has worked; if it fails, the store refuses to open and nothing is
    /// overwritten.
    /// </summary>
    private string MoveAside(string path, string why)
    {
        string aside = path + ".damaged-" + StoreFiles.Stamp();
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"{path} is damaged ({why}) and cannot be moved aside: {ex.Message}", ex);
        }
        ReportDamaged(aside);
        _log($"[store] {Path.GetFileName(path)} could not be read ({why}); kept as {aside}");
        return aside;
    }

    private SqliteCommand Command(string sql)
    {
        var command = _db.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    private long Scalar(string sql)
    {
        using var command = Command(sql);
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// ReadAccount reads by position, so this order and its indexes 0 to 7 must change together.
    /// SaveAccount puts name_key after these columns and lists its values in the same order.
    /// </summary>
    private const string AccountColumns = "uid, name, password, phone, identity_name, identity_card, token, created";

    public StoredAccount? FindAccount(string uid)
    {
        using var command = Command($"SELECT {AccountColumns} FROM accounts WHERE uid = $uid");
        command.Parameters.AddWithValue("$uid", uid);
        return ReadAccount(command);
    }

    /// <summary>
    /// Ignores case through NameKey. Accounts without a name have a NULL key, which equals nothing
    /// in SQL, so they are not found here.
    /// </summary>
    public StoredAccount? FindAccountByName(string name)
    {
        using var command = Command($"SELECT {AccountColumns} FROM accounts WHERE name_key = $key");
        command.Parameters.AddWithValue("$key", NameKey(name));
        return ReadAccount(command);
    }

    /// <summary>
    /// The account's own row is excluded, so saving it again with an unchanged number is no clash.
    /// </summary>
    public bool PhoneTaken(string phone, string selfUid)
    {
        using var command = Command("SELECT 1 FROM accounts WHERE phone = $phone AND uid <> $self LIMIT 1");
        command.Parameters.AddWithValue("$phone", phone);
        command.Parameters.AddWithValue("$self", selfUid);
        return command.ExecuteScalar() != null;
    }

    private static StoredAccount? ReadAccount(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new StoredAccount
        {
            Uid = reader.GetString(0),
            Name = reader.GetString(1),
            PasswordHash = reader.GetString(2),
            Phone = reader.GetString(3),
            IdentityName = reader.GetString(4),
            IdentityCardHash = reader.GetString(5),
            TokenHash = reader.GetString(6),
            Created = reader.GetInt64(7),
        };
    }

    /// <summary>
    /// Relies on the column order id, player_id, name, likes, time, content, which Comments and
    /// FindComment both select.
    /// </summary>
    private static PComment ReadComment(SqliteDataReader reader) => new()
    {
        commentid = (uint)reader.GetInt64(0),
        playerid = (uint)reader.GetInt64(1),
        name = reader.GetString(2),
        num = (uint)reader.GetInt64(3),
        commentTime = reader.GetInt64(4),
        content = reader.GetString(5),
    };

    /// <summary>
    /// The keys are stored in the tables, so writing and lookup must use this same conversion. The
    /// invariant culture keeps it independent of the machine's language settings.
    /// </summary>
    private static string NameKey(string name) => name.ToUpperInvariant();

    /// <summary>
    /// Lives for one Write call: Write sets the transaction before the callback runs and reads
    /// CommentsAdded and SavedPlayers after the commit.
    /// </summary>
    private sealed class Writer(SqliteGameStore store) : IStoreWriter
    {
        public SqliteTransaction Transaction { get; set; } = null!;

        public int CommentsAdded { get; private set; }

        public List<uint> SavedPlayers { get; } = new();

        private SqliteCommand Command(string sql)
        {
            var command = store.Command(sql);
            // Ties the statement to the transaction of the running Write, so it is committed or
            // undone with the others.
            command.Transaction = Transaction;
            return command;
        }

        /// <summary>
        /// The inner MAX is the aggregate over the table, the outer one picks the larger of two
        /// values. An empty table without a floor gives 10001; a highest id of 10020 with a floor
        /// of 10050 gives 10051. The id is not reserved: until a player is saved under it, another
        /// call returns the same number.
        /// </summary>
        public uint NewPlayerId()
        {
            // After the highest id a salvaged store's damaged copy named, too.
            using var command = Command($"SELECT MAX(COALESCE(MAX(id), 10000), COALESCE((SELECT CAST(value AS INTEGER) FROM meta WHERE key = '{StoreSalvage.PlayerIdFloor}'), 0)) + 1 FROM players");
            return (uint)(long)command.ExecuteScalar()!;
        }

        /// <summary>
        /// Inserts or replaces the player and rebuilds the ranking rows from the state, so the two
        /// agree after each save. A null uid leaves the stored one in place through COALESCE.
        /// </summary>
        public void SavePlayer(PlayerState state, string? uid = null)
        {
            SavedPlayers.Add(state.Id);
            using (var command = Command("""
                INSERT INTO players(id, uid, name, name_key, state) VALUES($id, $uid, $name, $key, $state)
                ON CONFLICT(id) DO UPDATE SET uid = COALESCE(excluded.uid, players.uid), name = excluded.name,
                    name_key = excluded.name_key, state = excluded.state
                """))
            {
                command.Parameters.AddWithValue("$id", (long)state.Id);
                command.Parameters.AddWithValue("$uid", (object?)uid ?? DBNull.Value);
                command.Parameters.AddWithValue("$name", state.Name);
                command.Parameters.AddWithValue("$key", NameKey(state.Name));
                command.Parameters.AddWithValue("$state", JsonSerializer.Serialize(state, Json));
                command.ExecuteNonQuery();
            }
            // Old rows go first, because the new state may have fewer ranked entries, and a plain
            // insert would collide with the key (player_id, diff).
            using (var command = Command("DELETE FROM ranks WHERE player_id = $id"))
            {
                command.Parameters.AddWithValue("$id", (long)state.Id);
                command.ExecuteNonQuery();
            }
            // The level is one plus the number of active sectors: three active ones give 4.
            uint level = 1;
            foreach (var sector in state.Sectors)
            {
                level += sector.isActive ? 1u : 0u;
            }
            using var insert = Command("INSERT INTO ranks(player_id, diff, wave, result, level, name, progress) VALUES($id, $diff, $wave, $result, $level, $name, $progress)");
            var diff = insert.Parameters.Add("$diff", SqliteType.Integer);
            var wave = insert.Parameters.Add("$wave", SqliteType.Integer);
            var result = insert.Parameters.Add("$result", SqliteType.Integer);
            var progress = insert.Parameters.Add("$progress", SqliteType.Text);
            insert.Parameters.AddWithValue("$id", (long)state.Id);
            insert.Parameters.AddWithValue("$level", (long)level);
            insert.Parameters.AddWithValue("$name", state.Name);
            // The list position becomes the diff column, while the run's own diff goes into
            // result. Entries with wave 0 get no row: waves 12, 0, 5 yield rows for diff 0 and 2
            // only. The one command is reused, with just four values changing per row.
            for (int i = 0; i < state.Progress.Count; i++)
            {
                var run = state.Progress[i];
                if (run.wave == 0)
                {
                    continue;
                }
                diff.Value = i;
                wave.Value = (long)run.wave;
                result.Value = run.diff;
                progress.Value = JsonSerializer.Serialize(run, Json);
                insert.ExecuteNonQuery();
            }
        }

        public uint AddComment(uint area, PComment comment)
        {
            // Id 0 asks for the next free one: with 41 as the highest id and a floor of 57 it is
            // 58, without a floor 42, and 1 in an empty table. Any other id is stored as given,
            // and one already in use breaks the primary key and so fails the whole Write.
            using var command = Command(comment.commentid == 0
                ? "INSERT INTO comments(id, area, player_id, name, time, content, likes) VALUES("
                  + $"(SELECT MAX(COALESCE(MAX(id), 0), COALESCE((SELECT CAST(value AS INTEGER) FROM meta WHERE key = '{StoreSalvage.CommentIdFloor}'), 0)) + 1 FROM comments), "
                  + "$area, $player, $name, $time, $content, $likes) RETURNING id"
                : "INSERT INTO comments(id, area, player_id, name, time, content, likes) VALUES($id, $area, $player, $name, $time, $content, $likes) RETURNING id");
            command.Parameters.AddWithValue("$id", (long)comment.commentid);
            command.Parameters.AddWithValue("$area", (long)area);
            command.Parameters.AddWithValue("$player", (long)comment.playerid);
            command.Parameters.AddWithValue("$name", comment.name);
            command.Parameters.AddWithValue("$time", comment.commentTime);
            command.Parameters.AddWithValue("$content", comment.content);
            command.Parameters.AddWithValue("$likes", (long)comment.num);
            uint id = (uint)(long)command.ExecuteScalar()!;
            CommentsAdded++;
            return id;
        }

        public void AddLike(uint commentId, uint playerId)
        {
            // changes() gives the rows touched by the statement just before it: 1 for a new like,
            // 0 when the pair existed and was ignored. A count of 7 thus becomes 8 and stays 8 on
            // a repeat. No other statement may come between the two.
            using var command = Command("INSERT OR IGNORE INTO likes(comment_id, player_id) VALUES($comment, $player); UPDATE comments SET likes = likes + changes() WHERE id = $comment");
            command.Parameters.AddWithValue("$comment", (long)commentId);
            command.Parameters.AddWithValue("$player", (long)playerId);
            command.ExecuteNonQuery();
        }

        /// <summary>
        /// Inserts by uid or updates the existing row, whose created value is kept. Only a clash on
        /// uid is resolved this way; a name key held by another account violates the unique index
        /// and fails the Write.
        /// </summary>
        public void SaveAccount(StoredAccount account)
        {
            using var command = Command($"INSERT INTO accounts({AccountColumns}, name_key) VALUES($uid, $name, $password, $phone, $identityName, $identityCard, $token, $created, $key) "
                + "ON CONFLICT(uid) DO UPDATE SET name = excluded.name, name_key = excluded.name_key, password = excluded.password, phone = excluded.phone, "
                + "identity_name = excluded.identity_name, identity_card = excluded.identity_card, token = excluded.token");
            command.Parameters.AddWithValue("$uid", account.Uid);
            command.Parameters.AddWithValue("$name", account.Name);
            // An empty name is stored as a NULL key, since a second account with an empty text key
            // would break the unique index.
            command.Parameters.AddWithValue("$key", account.Name.Length == 0 ? DBNull.Value : NameKey(account.Name));
            command.Parameters.AddWithValue("$password", account.PasswordHash);
            command.Parameters.AddWithValue("$phone", account.Phone);
            command.Parameters.AddWithValue("$identityName", account.IdentityName);
            command.Parameters.AddWithValue("$identityCard", account.IdentityCardHash);
            command.Parameters.AddWithValue("$token", account.TokenHash);
            command.Parameters.AddWithValue("$created", account.Created);
            command.ExecuteNonQuery();
        }

        /// <summary>
        /// A second call with the same key replaces the value.
        /// </summary>
        public void SetMeta(string key, string value)
        {
            using var command = Command("INSERT INTO meta(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }
    }
}
