using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using HostKit;
using Microsoft.Data.Sqlite;

namespace GameServer;

/// <summary>
/// The match reports received, one row each in an SQLite database with its write-ahead log on: a report is
/// inserted in its own transaction and never rewritten, so its cost does not grow with the store. The list the
/// server kept before (one JSON array in <see cref="OldListFile"/> beside the database) is taken in once at start.
/// </summary>
public sealed class MatchReportStore : IDisposable
{
    /// <summary>The file the reports were kept in before: imported at start, then renamed.</summary>
    public const string OldListFile = "match-reports.json";

    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADatabase = 26;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS reports (
            id INTEGER PRIMARY KEY,
            event TEXT NOT NULL,
            received TEXT NOT NULL,
            app TEXT NOT NULL,
            env TEXT NOT NULL,
            report TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS imports (
            sha256 TEXT PRIMARY KEY,
            file TEXT NOT NULL,
            imported TEXT NOT NULL
        );
        """;

    // The texts each report row has besides the report itself, in the table's order.
    private static readonly string[] Fields = ["event", "received", "app", "env"];

    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly SqliteConnection _db;
    private readonly TimeProvider _clock;
    private readonly Action<string>? _log;
    private bool _saidFull;

    private MatchReportStore(string path, long maxBytes, SqliteConnection db, TimeProvider clock, Action<string>? log)
    {
        Path = path;
        MaxBytes = maxBytes;
        _db = db;
        _clock = clock;
        _log = log;
    }

    public string Path { get; }

    /// <summary>The most the database and its write-ahead log may hold together; past it a report is refused.</summary>
    public long MaxBytes { get; }

    /// <summary>
    /// The write-ahead log's share of <see cref="MaxBytes"/>, a quarter; the database has the rest. The log outgrows
    /// it only while another program holds a read open on the store, which keeps it from being folded back.
    /// </summary>
    public long LogShare => MaxBytes / 4;

    /// <summary>
    /// Opens the store (creating it and its folder when new), checks that it can be written and is whole, and takes
    /// in an old JSON list beside it. A damaged store is set aside under another name and a new one begun. Throws
    /// <see cref="InvalidDataException"/> naming the file when the store cannot be opened or written.
    /// </summary>
    public static MatchReportStore Open(string path, long maxBytes, TimeProvider clock, Action<string>? log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (Directory.Exists(path)) throw Unwritable(path, "it is a directory");
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(path, $"its folder '{folder}' cannot be made: {e.Message}");
        }
        var db = Connect(path, clock, log);
        var store = new MatchReportStore(path, maxBytes, db, clock, log);
        try
        {
            store.ImportOldList();
            // The limit is set after the import: a large old list is taken in whole rather than lost. The log is
            // folded back (checkpointed) well before it reaches its share, and cut back to it once folded.
            var pages = Convert.ToInt64(Scalar(db, "PRAGMA page_size"), CultureInfo.InvariantCulture);
            Execute(db, string.Create(CultureInfo.InvariantCulture, $"""
                PRAGMA max_page_count={Math.Max(1, (maxBytes - store.LogShare) / pages)};
                PRAGMA journal_size_limit={store.LogShare};
                PRAGMA wal_autocheckpoint={Math.Clamp(store.LogShare / pages / 2, 1, 1000)};
                """));
        }
        catch (SqliteException e)
        {
            store.Dispose();
            throw Unwritable(path, Why(e, path));
        }
        catch
        {
            store.Dispose();
            throw;
        }
        return store;
    }

    /// <summary>The stored reports in arrival order (each: event, received, app, env, report).</summary>
    public async Task<JsonArray> ReadAllAsync()
    {
        await _gate.WaitAsync();
        try
        {
            using var query = _db.CreateCommand();
            query.CommandText = "SELECT event, received, app, env, report FROM reports ORDER BY id";
            using var rows = query.ExecuteReader();
            var all = new JsonArray();
            while (rows.Read())
            {
                all.Add(new JsonObject
                {
                    ["event"] = rows.GetString(0),
                    ["received"] = rows.GetString(1),
                    ["app"] = rows.GetString(2),
                    ["env"] = rows.GetString(3),
                    ["report"] = JsonNode.Parse(rows.GetString(4)),
                });
            }
            return all;
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>
    /// Stores one report, its JSON text as the client sent it. False when the store is full (its limit reached, or
    /// the disk): the report is not kept, and the caller says so.
    /// </summary>
    public async Task<bool> AddAsync(string kind, string app, string env, string reportJson)
    {
        await _gate.WaitAsync();
        try
        {
            if (!LogHasRoom())
            {
                SayFull($"its write-ahead log is past its share of the limit ({Size(LogShare)}) and cannot be folded back while another program holds a read open on the store");
                return false;
            }
            using var insert = InsertCommand();
            string[] row = [kind, _clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture), app, env, reportJson];
            for (var i = 0; i < row.Length; i++) insert.Parameters[i].Value = row[i];
            try
            {
                insert.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteFull)
            {
                SayFull($"its limit is {Size(MaxBytes)} with its write-ahead log, or the disk is full");
                return false;
            }
            _saidFull = false;
            return true;
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>
    /// Whether the write-ahead log is within its share, folded back (and cut to nothing) first when it is past it:
    /// that fails only while another program reads from the log.
    /// </summary>
    private bool LogHasRoom()
    {
        var log = new FileInfo(Path + "-wal");
        if (!log.Exists || log.Length <= LogShare) return true;
        using var checkpoint = _db.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        using var result = checkpoint.ExecuteReader();
        // Its first column is 1 when a reader kept it from finishing.
        return result.Read() && result.GetInt64(0) == 0;
    }

    // One line while the store stays full, whatever refuses the reports.
    private void SayFull(string why)
    {
        if (_saidFull) return;
        _log?.Invoke($"match reports: '{Path}' is full ({why}); reports are refused until there is room");
        _saidFull = true;
    }

    /// <summary>Once the server has stopped: no request waits on the gate any more.</summary>
    public void Dispose()
    {
        _db.Dispose();
        _gate.Dispose();
    }

    /// <summary>
    /// The store's connection, checked before it is trusted: it can be written and SQLite's quick check finds it
    /// whole. A damaged one is set aside (renamed with the time, its write-ahead log with it) and a new one begun,
    /// so a fault the start can see is never met by a report first.
    /// </summary>
    private static SqliteConnection Connect(string path, TimeProvider clock, Action<string>? log)
    {
        var (db, damage) = TryConnect(path);
        if (db != null) return db;
        var aside = AsideName(path, "damaged", clock, "-wal", "-shm");
        try
        {
            // The write-ahead log and its index belong to the damaged file: a new store must not take them up, so
            // the start stops if they stay behind.
            foreach (var end in new[] { "", "-wal", "-shm" })
                if (File.Exists(path + end)) File.Move(path + end, aside + end);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(path, $"it is damaged ({damage}) and cannot be set aside: {Folders.Why(e)}");
        }
        log?.Invoke($"match reports: '{path}' is damaged ({damage}); kept as '{aside}', a new store begun");
        (db, damage) = TryConnect(path);
        return db ?? throw Unwritable(path, "a new store was found damaged at once: " + damage);
    }

    /// <summary>An open connection to a store that is whole and can be written, or null with the damage found.</summary>
    private static (SqliteConnection? Db, string Damage) TryConnect(string path)
    {
        // Not pooled: disposing closes the file, which folds the write-ahead log back into it.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        try
        {
            db.Open();
            // Checked before anything writes to it: even the switch to the write-ahead log writes the header.
            var check = Convert.ToString(Scalar(db, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok")
            {
                db.Dispose();
                return (null, "SQLite's check: " + FirstFinding(check));
            }
            Execute(db, "PRAGMA journal_mode=WAL");
            Execute(db, Schema);
            // A file the server may only read opens without a word, and so does a transaction that writes nothing:
            // a write, rolled back, finds it.
            Execute(db, "BEGIN IMMEDIATE; INSERT INTO imports (sha256, file, imported) VALUES ('write check', '', ''); ROLLBACK;");
            return (db, "");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteCorrupt)
        {
            db.Dispose();
            return (null, "SQLite finds the database disk image malformed");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteNotADatabase)
        {
            // A damaged header, or a file that was never a store: either is set aside, never overwritten.
            db.Dispose();
            return (null, "SQLite finds no database header in it");
        }
        catch (SqliteException e)
        {
            db.Dispose();
            throw Unwritable(path, Why(e, path));
        }
    }

    // The quick check's first finding, on one line (its report opens with a heading line of stars).
    private static string FirstFinding(string report)
    {
        var line = report.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault(l => !l.StartsWith("***", StringComparison.Ordinal)) ?? report;
        return line.Length > 200 ? line[..200] : line;
    }

    /// <summary>
    /// Takes in the JSON list beside the database in one transaction, which also notes the file's hash: a start
    /// that stopped before the rename finds it noted and only renames it. A list that cannot be read is set aside as
    /// it is: a damaged one, one larger than the store may hold, and anything but a regular file (a FIFO would hold
    /// the start up, a device such as /dev/zero never ends).
    /// </summary>
    private void ImportOldList()
    {
        var old = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!, OldListFile);
        if (!File.Exists(old) || System.IO.Path.GetFullPath(Path) == old) return;
        try
        {
            byte[] bytes = [];
            List<string[]>? reports = null;
            string why;
            if (Engine.RegularFile.NotRegular(old) is { } kind) why = $"it is {kind}, not a regular file";
            else if (new FileInfo(old).Length > MaxBytes) why = $"it is larger than the store may hold ({Size(MaxBytes)})";
            else
            {
                bytes = File.ReadAllBytes(old);
                reports = OldReports(bytes, out why);
            }
            if (reports == null)
            {
                // Kept under another name, never overwritten.
                var aside = AsideName(old, "damaged", _clock);
                File.Move(old, aside);
                _log?.Invoke($"match reports: '{old}' could not be read ({why}); kept as '{aside}', nothing imported");
                return;
            }
            var taken = Take(reports, Convert.ToHexString(SHA256.HashData(bytes)), old);
            var done = AsideName(old, "imported", _clock);
            File.Move(old, done);
            _log?.Invoke(taken
                ? $"match reports: took in {reports.Count} report{(reports.Count == 1 ? "" : "s")} from '{old}' (kept as '{done}')"
                : $"match reports: '{old}' was taken in before; kept as '{done}'");
        }
        catch (FileNotFoundException)
        {
            // Another server on the same folder took it in and renamed it first.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the old match-report list '{old}' cannot be taken in: {e.Message}", e);
        }
    }

    /// <summary>Inserts the rows and notes the file's hash in one transaction; false when the hash was noted before.</summary>
    private bool Take(List<string[]> reports, string hash, string file)
    {
        using var transaction = _db.BeginTransaction();
        using var seen = _db.CreateCommand();
        seen.CommandText = "SELECT count(*) FROM imports WHERE sha256 = $hash";
        seen.Parameters.AddWithValue("$hash", hash);
        if (Convert.ToInt64(seen.ExecuteScalar(), CultureInfo.InvariantCulture) > 0) return false;
        using var insert = InsertCommand();
        foreach (var row in reports)
        {
            for (var i = 0; i < row.Length; i++) insert.Parameters[i].Value = row[i];
            insert.ExecuteNonQuery();
        }
        using var note = _db.CreateCommand();
        note.CommandText = "INSERT INTO imports (sha256, file, imported) VALUES ($hash, $file, $imported)";
        note.Parameters.AddWithValue("$hash", hash);
        note.Parameters.AddWithValue("$file", file);
        note.Parameters.AddWithValue("$imported", _clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture));
        note.ExecuteNonQuery();
        transaction.Commit();
        return true;
    }

    /// <summary>The old list's reports as their five texts, or null with why the file is damaged.</summary>
    private static List<string[]>? OldReports(byte[] bytes, out string why)
    {
        why = "";
        try
        {
            using var list = JsonDocument.Parse(bytes);
            if (list.RootElement.ValueKind != JsonValueKind.Array)
            {
                why = "not a JSON list";
                return null;
            }
            var reports = new List<string[]>();
            foreach (var entry in list.RootElement.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("report", out var report) || report.ValueKind != JsonValueKind.Object)
                {
                    why = $"entry {reports.Count} is not a report";
                    return null;
                }
                var texts = Fields.Select(n => entry.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : null).ToArray();
                if (Array.IndexOf(texts, null) is var missing and >= 0)
                {
                    why = $"entry {reports.Count} has no text '{Fields[missing]}'";
                    return null;
                }
                reports.Add([.. texts!, JsonSerializer.Serialize(report, ServerJson.Options)]);
            }
            return reports;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            why = "not valid JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>The insert of one row, its parameters in the table's order: the fields, then the report.</summary>
    private SqliteCommand InsertCommand()
    {
        var insert = _db.CreateCommand();
        insert.CommandText = "INSERT INTO reports (event, received, app, env, report) VALUES ($event, $received, $app, $env, $report)";
        foreach (var name in Fields.Append("report")) insert.Parameters.Add("$" + name, SqliteType.Text);
        return insert;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string Size(long bytes) => bytes >= 1024 * 1024
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024 * 1024)} MB")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024} KB");

    /// <summary>
    /// The name a file is kept under beside <paramref name="path"/> ("PATH.damaged-TIME"), one that no file has yet
    /// (nor with any of <paramref name="ends"/>): a second one kept within the second is "PATH.damaged-TIME-2", so
    /// the first is never overwritten.
    /// </summary>
    private static string AsideName(string path, string why, TimeProvider clock, params string[] ends)
    {
        var stem = path + "." + why + "-" + clock.GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var name = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (!System.IO.Path.Exists(name) && !ends.Any(end => System.IO.Path.Exists(name + end))) return name;
        }
    }

    // SQLite's result codes in words: cannot open, read-only.
    private static string Why(SqliteException e, string path) => e.SqliteErrorCode switch
    {
        14 => "it cannot be opened or created there (check the folder's permissions)",
        8 => ReadOnlyWhy(path),
        _ => e.Message,
    };

    /// <summary>Which of the store's files the system will not open to write, and why: SQLite says only "read-only".</summary>
    private static string ReadOnlyWhy(string path)
    {
        foreach (var (file, name) in new[] { (path, "the file"), (path + "-wal", $"its write-ahead log '{path}-wal'"), (path + "-shm", $"its shared-memory index '{path}-shm'") })
        {
            if (!File.Exists(file)) continue;
            try
            {
                using var probe = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The runtime's own error carries the system's cause (permission denied, operation not permitted).
                return $"{name} may only be read ({Folders.Why(e.InnerException ?? e)})";
            }
        }
        return "it may only be read (check its and its folder's permissions)";
    }

    private static InvalidDataException Unwritable(string path, string why) => new($"the match-report store '{path}' cannot be written: {why}");
}
