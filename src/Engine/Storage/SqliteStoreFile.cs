/*
 * Opens a SQLite preference store, decides whether the file can be used, and copies its rows into
 * a PreferenceTable. TryOpen runs the integrity check, then the layout check, and only afterwards
 * sets the journal mode, creates the table and reads it. It reports damage or a foreign layout as
 * an Outcome and throws for other SQLite errors. ReadSnapshot applies the same checks without
 * writing and hands back only the table. The class keeps no state between calls; a connection that
 * TryOpen returns belongs to the caller.
 */
using Microsoft.Data.Sqlite;
using Zovanteer.Engine.Logging;

namespace Zovanteer.Engine.Storage;

/// <summary>Opening a store file: checking that it is a sound database of our layout and reading it in.</summary>
internal static class SqliteStoreFile
{
    /// <summary>
    /// These are primary SQLite result codes, which occupy the low byte of an extended code, so
    /// compare them only after masking with 0xFF.
    /// </summary>
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly string[] Columns = { "key", "kind", "value" };

    public readonly record struct Outcome(string? Problem)
    {
        public bool IsUsable => Problem is null;
    }

    /// <summary>
    /// Loads the SQLite library and runs the opening's first statements on a throw-away in-memory database, so the
    /// store opened afterwards skips that first-use cost.
    /// </summary>
    public static void Preload()
    {
        using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        // Run for its side effect only: the answer about an empty in-memory database does not
        // matter.
        CheckIntegrity(connection);
    }

    /// <summary>
    /// Usable: the connection is open and the table read. Not usable: the file is damaged or foreign (the
    /// reason is given). Any other failure (no permission, disk error) throws, since moving the file would not help.
    /// </summary>
    public static Outcome TryOpen(string path, EngineLog log, int busyTimeoutSeconds, out SqliteConnection? connection, out PreferenceTable? table)
    {
        connection = null;
        table = null;
        // With pooling off, disposing the connection really closes the file; a pooled handle would
        // stay open and could block moving the file afterwards.
        var settings = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        };
        var candidate = new SqliteConnection(settings.ToString());
        try
        {
            candidate.Open();
            // Both checks return null for "fine", so the layout is queried only once the integrity
            // check has passed. A file that is not a database at all usually throws here instead
            // and reaches the IsDamage handler.
            string? problem = CheckIntegrity(candidate) ?? CheckLayout(candidate);
            if (problem is not null)
            {
                candidate.Dispose();
                return new Outcome(problem);
            }
            // SQLite quietly opens a file it may not write read-only; every save would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(candidate.Handle, "main") == 1)
            {
                // The exception thrown next is not a SqliteException, so neither handler below
                // would dispose the candidate.
                candidate.Dispose();
                throw new PreferenceStoreException($"Cannot open the preference store \"{path}\" for writing: the file or its folder is read-only.");
            }
            // The WAL mode is recorded in the file itself, so it is set only after the checks,
            // leaving a foreign database unchanged.
            Execute(candidate, "PRAGMA journal_mode = WAL");
            Execute(candidate, "PRAGMA synchronous = FULL");
            // A new, empty file gets its table here. The value column has no declared type, so
            // SQLite stores integers and text as given, which TryMake relies on when it tests the
            // runtime type.
            Execute(candidate, $"CREATE TABLE IF NOT EXISTS {SqlitePreferenceStore.TableName} (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value)");
            table = ReadAll(candidate, path, log);
            // Assigned last, so the caller sees a connection only when every step has succeeded.
            connection = candidate;
            return new Outcome(null);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            candidate.Dispose();
            return new Outcome(e.Message);
        }
        catch (SqliteException e)
        {
            candidate.Dispose();
            // The SQLite error is kept as the inner exception so that IsBusy can still find its
            // code.
            throw new PreferenceStoreException($"Cannot open the preference store \"{path}\": {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads a store file that cannot be opened for writing (a read-only folder, file or file system): first as
    /// an ordinary read-only database, then as an unchanging file, which needs no lock or side file at all.
    /// Throws <see cref="PreferenceStoreException"/> when it cannot be read either way or is not a sound store of ours.
    /// </summary>
    public static PreferenceTable ReadSnapshot(string path, EngineLog log)
    {
        string? problem = null;
        // The path must be absolute: the Uri constructor rejects a relative one, and both entries
        // are built before the first attempt.
        foreach (var source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            var settings = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 };
            using var connection = new SqliteConnection(settings.ToString());
            try
            {
                connection.Open();
                problem = CheckIntegrity(connection) ?? CheckLayout(connection);
                // A file that was read but found unsound ends the loop, whereas a SqliteException
                // moves on to the next source. The last problem recorded goes into the final
                // message.
                if (problem is not null) break;
                // CheckLayout accepts a database without tables, and nothing can be created in
                // read-only mode, so a missing table yields an empty result.
                return HasTable(connection) ? ReadAll(connection, path, log) : new PreferenceTable();
            }
            catch (SqliteException e)
            {
                problem = e.Message;
            }
        }
        throw new PreferenceStoreException($"The preference store \"{path}\" cannot be read either: {problem}");
    }

    /// <summary>Whether the failure is another connection holding the file (worth waiting for), not a fault of the file.</summary>
    public static bool IsBusy(Exception? e)
    {
        // Walks the inner exceptions because TryOpen wraps SQLite errors. An extended code such as
        // 261 masks to 5 and counts as busy.
        for (; e is not null; e = e.InnerException)
        {
            if (e is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked) return true;
        }
        return false;
    }

    private static bool HasTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{SqlitePreferenceStore.TableName}'";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// These names are matched against the kind column, so changing one makes existing rows of that
    /// kind unreadable. A new enum member needs an arm here, or TryParseKind throws when its search
    /// reaches it.
    /// </summary>
    public static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        PreferenceKind.String => "string",
        PreferenceKind.Bool => "bool",
        PreferenceKind.Long => "long",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>
    /// Searches KindName's results, keeping one list of names for both directions. The match is
    /// case-sensitive: "Int" is not "int".
    /// </summary>
    private static bool TryParseKind(string name, out PreferenceKind kind)
    {
        foreach (var candidate in Enum.GetValues<PreferenceKind>())
        {
            if (KindName(candidate) == name)
            {
                kind = candidate;
                return true;
            }
        }
        kind = default;
        return false;
    }

    private static bool IsDamage(SqliteException e)
    {
        // Extended codes carry detail in the higher bits: 267 masks to 11, corruption.
        int primary = e.SqliteErrorCode & 0xFF;
        return primary is SqliteCorrupt or SqliteNotADatabase;
    }

    private static string? CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        // A sound database gives the single row "ok"; otherwise each row describes a problem, and
        // only the first is reported.
        if (!reader.Read()) return "the integrity check gave no answer";
        string first = reader.GetString(0);
        return first == "ok" ? null : "the integrity check reports: " + first;
    }

    private static string? CheckLayout(SqliteConnection connection)
    {
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            // The underscore is a LIKE wildcard, so it is escaped to exclude just SQLite's
            // internal tables, such as sqlite_sequence.
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
            using var reader = command.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        // No tables means a new or empty database, which is acceptable. Extra tables beside ours
        // are tolerated too.
        if (tables.Count == 0) return null;
        if (!tables.Contains(SqlitePreferenceStore.TableName))
            return "it is a database of another kind, with the tables " + string.Join(", ", tables);

        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            // Each result row describes one column, with its name at index 1.
            command.CommandText = $"PRAGMA table_info({SqlitePreferenceStore.TableName})";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(1));
        }
        // Column names within a table are distinct, so equal counts plus membership mean the same
        // set, in any order.
        if (columns.Count == Columns.Length && columns.TrueForAll(c => Array.IndexOf(Columns, c) >= 0)) return null;
        return $"its table \"{SqlitePreferenceStore.TableName}\" has the columns {string.Join(", ", columns)} instead of {string.Join(", ", Columns)}";
    }

    private static PreferenceTable ReadAll(SqliteConnection connection, string path, EngineLog log)
    {
        var table = new PreferenceTable();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, kind, value FROM {SqlitePreferenceStore.TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            string kindName = reader.IsDBNull(1) ? "" : reader.GetString(1);
            // The runtime type follows the stored value: long for integers, double for reals,
            // string for text, DBNull for null.
            object stored = reader.GetValue(2);
            // A bad row costs only that preference: it is logged and skipped, and stays in the
            // file.
            if (TryParseKind(kindName, out var kind) && TryMake(kind, stored, out var value))
                table.Set(key, value);
            else
                log.Warning($"The preference \"{key}\" in \"{path}\" has an unreadable value (kind \"{kindName}\") and is ignored.");
        }
        return table;
    }

    private static bool TryMake(PreferenceKind kind, object stored, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case PreferenceKind.String when stored is string text:
                value = PreferenceValue.OfString(text);
                return true;
            // These four labels share one body, and each guard proves the value is a long before
            // the cast. An Int of 3000000000 exceeds 2147483647 and is refused, though a Long
            // accepts it; a Bool of 2 is refused, as is a Float stored as a real.
            case PreferenceKind.Int when stored is long n && n is >= int.MinValue and <= int.MaxValue:
            case PreferenceKind.Float when stored is long bits && bits is >= int.MinValue and <= int.MaxValue:
            case PreferenceKind.Bool when stored is long flag && flag is 0 or 1:
            case PreferenceKind.Long when stored is long:
                value = new PreferenceValue(kind, (long)stored, null);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Runs the text as it stands, without parameters; SQLite cannot bind a table name, so callers
    /// build it into the statement.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
