using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Orrery.Platform.Storage;

/// <summary>
/// One open preference database. Only the store's writer thread touches it, so nothing here locks.
/// </summary>
/// <remarks>
/// The table is STRICT on purpose: a plain table would give the ANY column numeric affinity, which
/// turns a stored 1.0 into the integer 1 and the text "123" into a number, and the stored form of
/// every key has to survive exactly as the game wrote it.
/// </remarks>
internal sealed class KvDatabase : IDisposable
{
    public const int SchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;

    private KvDatabase(SqliteConnection connection, string path)
    {
        _connection = connection;
        Path = path;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO kv(k, v) VALUES ($k, $v) ON CONFLICT(k) DO UPDATE SET v = excluded.v";
        _upsertKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$v", SqliteType.Text);
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE k = $k";
        _deleteKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM kv";
    }

    public string Path { get; }

    /// <summary>
    /// Opens the database, creating it when missing, and checks it.
    /// Throws <see cref="DatabaseDamagedException"/> for a damaged file; any other exception means
    /// the file or folder cannot be used right now.
    /// </summary>
    public static KvDatabase Open(string path, long journalSizeLimit)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            var mode = Scalar(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode as string, "wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"the database refused write-ahead logging (journal mode '{mode}')");
            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection, $"PRAGMA journal_size_limit={journalSizeLimit.ToString(CultureInfo.InvariantCulture)}");
            var problem = QuickCheck(connection);
            if (problem is not null) throw new DatabaseDamagedException(problem);
            var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version == 0)
            {
                using var tx = connection.BeginTransaction();
                Execute(connection, "CREATE TABLE IF NOT EXISTS kv(k TEXT PRIMARY KEY, v ANY) STRICT, WITHOUT ROWID", tx);
                Execute(connection, $"PRAGMA user_version={SchemaVersion}", tx);
                tx.Commit();
            }
            else if (!TableExists(connection))
            {
                throw new DatabaseDamagedException($"schema version {version} but no 'kv' table");
            }
            return new KvDatabase(connection, path);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection.Dispose();
            throw new DatabaseDamagedException(e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads a database that cannot be opened for writing (a read-only folder). The file is treated
    /// as immutable, so SQLite needs neither a lock nor its shared-memory file.
    /// </summary>
    public static Dictionary<string, object> ReadWithoutWriting(string path, Action<string> warn)
    {
        var uri = new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
        using var connection = new SqliteConnection(ConnectionString(uri, SqliteOpenMode.ReadOnly));
        connection.Open();
        return Load(connection, path, warn);
    }

    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    public Dictionary<string, object> LoadAll(Action<string> warn) => Load(_connection, Path, warn);

    /// <summary>
    /// Commits the pending changes in one transaction. With <paramref name="rewrite"/> the table is
    /// first replaced by those contents (a fresh file taking over from a damaged one).
    /// </summary>
    public void Commit(PendingChanges changes, IReadOnlyDictionary<string, object>? rewrite)
    {
        using var tx = _connection.BeginTransaction(deferred: false);
        _upsert.Transaction = tx;
        _delete.Transaction = tx;
        _deleteAll.Transaction = tx;
        if (rewrite is not null || changes.ClearAll) _deleteAll.ExecuteNonQuery();
        if (rewrite is not null)
        {
            foreach (var (key, value) in rewrite) Upsert(key, value);
        }
        foreach (var (key, value) in changes.Operations)
        {
            if (value is null)
            {
                _deleteKey.Value = key;
                _delete.ExecuteNonQuery();
            }
            else
            {
                Upsert(key, value);
            }
        }
        tx.Commit();
    }

    /// <summary>Copies a consistent snapshot to <paramref name="destination"/> and checks the copy.</summary>
    public void BackupTo(string destination)
    {
        using (var target = new SqliteConnection(ConnectionString(destination, SqliteOpenMode.ReadWriteCreate)))
        {
            target.Open();
            Execute(target, "PRAGMA synchronous=FULL");
            _connection.BackupDatabase(target);
            var problem = QuickCheck(target);
            if (problem is not null) throw new DatabaseDamagedException("the backup copy failed its check: " + problem);
        }
        // The copy carries the write-ahead flag in its header; make sure no side files stay behind.
        File.Delete(destination + "-wal");
        File.Delete(destination + "-shm");
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private void Upsert(string key, object value)
    {
        _upsertKey.Value = key;
        switch (value)
        {
            case int i:
                _upsertValue.SqliteType = SqliteType.Integer;
                _upsertValue.Value = (long)i;
                break;
            case float f when float.IsNaN(f):
                // SQLite has no NaN; NULL is never written for anything else, so it reads back as NaN.
                _upsertValue.SqliteType = SqliteType.Real;
                _upsertValue.Value = DBNull.Value;
                break;
            case float f:
                _upsertValue.SqliteType = SqliteType.Real;
                _upsertValue.Value = (double)f;
                break;
            case string s:
                _upsertValue.SqliteType = SqliteType.Text;
                _upsertValue.Value = s;
                break;
            default:
                throw new NotImplementedException(value.GetType().Name);
        }
        _upsert.ExecuteNonQuery();
    }

    private static Dictionary<string, object> Load(SqliteConnection connection, string path, Action<string> warn)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT k, typeof(v), v FROM kv";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch (reader.GetString(1))
            {
                case "integer":
                    var l = reader.GetInt64(2);
                    if (l is < int.MinValue or > int.MaxValue) warn($"Preference store: key '{key}' in '{path}' holds {l}, outside the integer range; skipped");
                    else values[key] = (int)l;
                    break;
                case "real":
                    values[key] = (float)reader.GetDouble(2);
                    break;
                case "null":
                    values[key] = float.NaN;
                    break;
                case "text":
                    values[key] = reader.GetString(2);
                    break;
                default:
                    warn($"Preference store: key '{key}' in '{path}' holds a value of no stored form; skipped");
                    break;
            }
        }
        return values;
    }

    private static string? QuickCheck(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        using var reader = cmd.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read()) lines.Add(reader.GetString(0));
        return lines is ["ok"] ? null : string.Join("; ", lines.Take(5));
    }

    private static bool TableExists(SqliteConnection connection) =>
        Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'kv'"), CultureInfo.InvariantCulture) == 1;

    private static string ConnectionString(string dataSource, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = dataSource, Mode = mode, Pooling = false }.ToString();

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }
}
