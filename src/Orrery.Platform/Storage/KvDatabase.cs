using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Orrery.Platform.Storage;

/// <summary>
/// One open preference database. Only the store's writer thread touches it, so nothing here locks.
/// </summary>
/// <remarks>
/// <para>The table is STRICT on purpose: a plain table would give the ANY column numeric affinity,
/// which turns a stored 1.0 into the integer 1 and the text "123" into a number, and the stored form
/// of every key has to survive exactly as the game wrote it.</para>
/// <para>Every row carries a checksum of its key and value, and the <c>meta</c> table the number of
/// rows and a digest (the XOR of every row's checksum): a changed cell fails its own checksum, a row
/// lost or brought back from an older page changes the digest. Files of version 1 had neither; they
/// are given both when they are opened.</para>
/// </remarks>
internal sealed class KvDatabase : IDisposable
{
    public const int SchemaVersion = 2;
    private const int VersionWithoutChecksums = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string MetaOpen = "open";
    private const string MetaRows = "rows";
    private const string MetaDigest = "digest";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _upsertSum;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _setMeta;
    private readonly SqliteParameter _setMetaKey;
    private readonly SqliteParameter _setMetaValue;
    // The checksum of every row the file holds, as stored, so that a commit can take a replaced
    // row's checksum out of the digest without reading it back.
    private Dictionary<string, uint> _sums = new(StringComparer.Ordinal);
    private long _metaRows;
    private uint _digest;

    private KvDatabase(SqliteConnection connection, string path)
    {
        _connection = connection;
        Path = path;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO kv(k, v, c) VALUES ($k, $v, $c) ON CONFLICT(k) DO UPDATE SET v = excluded.v, c = excluded.c";
        _upsertKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$v", SqliteType.Text);
        _upsertSum = _upsert.Parameters.Add("$c", SqliteType.Integer);
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE k = $k";
        _deleteKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM kv";
        _setMeta = connection.CreateCommand();
        _setMeta.CommandText = "INSERT INTO meta(k, v) VALUES ($k, $v) ON CONFLICT(k) DO UPDATE SET v = excluded.v";
        _setMetaKey = _setMeta.Parameters.Add("$k", SqliteType.Text);
        _setMetaValue = _setMeta.Parameters.Add("$v", SqliteType.Integer);
    }

    public string Path { get; }

    /// <summary>
    /// The file said the game was running when it was opened: the last session did not end
    /// cleanly (killed, crashed, power lost). Its write-ahead log then holds the last changes.
    /// </summary>
    public bool WasLeftOpen { get; private set; }

    /// <summary>
    /// Opens the database, creating it when missing, and checks it. With <paramref name="mayStartEmpty"/>
    /// false, a file that is a sound database but holds no saved game (0 bytes, or no table) is
    /// reported as damage (<see cref="DatabaseDamagedException.HoldsNothing"/>) instead of being made
    /// into a new one. Throws <see cref="DatabaseDamagedException"/> for a damaged file; any other
    /// exception means the file or folder cannot be used right now.
    /// </summary>
    public static KvDatabase Open(string path, long journalSizeLimit, bool mayStartEmpty = true)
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
            var version = Version(connection);
            if (version == 0)
            {
                if (!mayStartEmpty && !TableExists(connection, "kv"))
                    throw new DatabaseDamagedException("the file holds no saved game (no table)") { HoldsNothing = true };
                using var tx = connection.BeginTransaction();
                Execute(connection, "CREATE TABLE IF NOT EXISTS kv(k TEXT PRIMARY KEY, v ANY, c INTEGER) STRICT, WITHOUT ROWID", tx);
                Execute(connection, "CREATE TABLE IF NOT EXISTS meta(k TEXT PRIMARY KEY, v ANY) STRICT, WITHOUT ROWID", tx);
                Execute(connection, $"PRAGMA user_version={SchemaVersion}", tx);
                tx.Commit();
            }
            else if (!TableExists(connection, "kv"))
            {
                throw new DatabaseDamagedException($"schema version {version} but no 'kv' table") { HoldsNothing = true };
            }
            else if (version == VersionWithoutChecksums)
            {
                AddChecksums(connection);
            }
            else if (!TableExists(connection, "meta"))
            {
                throw new DatabaseDamagedException($"schema version {version} but no 'meta' table");
            }
            var db = new KvDatabase(connection, path);
            db.ReadMeta();
            return db;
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
        var checksums = Version(connection) >= SchemaVersion;
        var (values, rows, digest) = Load(connection, path, warn, checksums, sums: null);
        if (checksums) CheckDigest(connection, rows, digest);
        return values;
    }

    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>Every value, each checked against its checksum and all against the digest. Must be read before the first <see cref="Commit"/>.</summary>
    public Dictionary<string, object> LoadAll(Action<string> warn)
    {
        try
        {
            var sums = new Dictionary<string, uint>(StringComparer.Ordinal);
            var (values, rows, digest) = Load(_connection, Path, warn, checksums: true, sums);
            if (rows != _metaRows || digest != _digest) throw DigestMismatch(rows);
            _sums = sums;
            return values;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw new DatabaseDamagedException(e.Message, e);
        }
    }

    /// <summary>
    /// Commits the pending changes in one transaction. <paramref name="current"/> is what the file
    /// holds; with <paramref name="rewrite"/> the file is not trusted to hold it (a fresh file taking
    /// over from a damaged one) and the table is first replaced by it.
    /// </summary>
    public void Commit(PendingChanges changes, IReadOnlyDictionary<string, object> current, bool rewrite)
    {
        using var tx = _connection.BeginTransaction(deferred: false);
        _upsert.Transaction = tx;
        _delete.Transaction = tx;
        _deleteAll.Transaction = tx;
        _setMeta.Transaction = tx;
        // A cleared or rewritten table is counted afresh; otherwise the edits are applied to the
        // known checksums once the transaction has committed.
        var fresh = rewrite || changes.ClearAll ? new Dictionary<string, uint>(StringComparer.Ordinal) : null;
        var edits = fresh is null ? new List<(string Key, uint? Sum)>(changes.Operations.Count) : null;
        var digest = fresh is null ? _digest : 0u;
        long rows = fresh is null ? _sums.Count : 0;
        if (fresh is not null)
        {
            _deleteAll.ExecuteNonQuery();
            if (!changes.ClearAll)
            {
                foreach (var (key, value) in current)
                {
                    var sum = Upsert(key, value);
                    fresh[key] = sum;
                    digest ^= sum;
                    rows++;
                }
            }
        }
        foreach (var (key, value) in changes.Operations)
        {
            if (fresh is not null ? fresh.TryGetValue(key, out var old) : _sums.TryGetValue(key, out old))
            {
                digest ^= old;
                rows--;
            }
            uint? sum = null;
            if (value is null)
            {
                _deleteKey.Value = key;
                _delete.ExecuteNonQuery();
            }
            else
            {
                sum = Upsert(key, value);
                digest ^= sum.Value;
                rows++;
            }
            if (fresh is null) edits!.Add((key, sum));
            else if (sum is { } s) fresh[key] = s;
            else fresh.Remove(key);
        }
        SetMeta(MetaRows, rows);
        SetMeta(MetaDigest, digest);
        tx.Commit();

        if (fresh is not null) _sums = fresh;
        else
        {
            foreach (var (key, sum) in edits!)
            {
                if (sum is { } s) _sums[key] = s;
                else _sums.Remove(key);
            }
        }
        _metaRows = rows;
        _digest = digest;
    }

    /// <summary>Records whether the game has the file open, so that the next start knows whether the last one ended cleanly.</summary>
    public void MarkOpen(bool open)
    {
        using var tx = _connection.BeginTransaction(deferred: false);
        _setMeta.Transaction = tx;
        SetMeta(MetaOpen, open ? 1 : 0);
        tx.Commit();
    }

    /// <summary>Copies everything in the write-ahead log into the file itself and empties the log.</summary>
    public void Checkpoint()
    {
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw new DatabaseDamagedException(e.Message, e);
        }
    }

    /// <summary>
    /// Copies a consistent snapshot to <paramref name="destination"/>, a file of its own without a
    /// log, marked closed, and checks the copy (its pages, every checksum and the digest).
    /// </summary>
    public void BackupTo(string destination)
    {
        using (var target = new SqliteConnection(ConnectionString(destination, SqliteOpenMode.ReadWriteCreate)))
        {
            target.Open();
            Execute(target, "PRAGMA synchronous=FULL");
            _connection.BackupDatabase(target);
            // A backup is a single self-contained file: no log of its own to lose.
            Execute(target, "PRAGMA journal_mode=DELETE");
            Execute(target, $"UPDATE meta SET v = 0 WHERE k = '{MetaOpen}'");
            var problem = QuickCheck(target);
            if (problem is not null) throw new DatabaseDamagedException("the backup copy failed its check: " + problem);
            var (_, rows, digest) = Load(target, destination, _ => { }, checksums: true, sums: null);
            CheckDigest(target, rows, digest);
        }
        File.Delete(destination + "-wal");
        File.Delete(destination + "-shm");
        File.Delete(destination + "-journal");
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _setMeta.Dispose();
        _connection.Dispose();
    }

    private uint Upsert(string key, object value)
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
        var sum = RowChecksum.Of(key, value);
        _upsertSum.Value = (long)sum;
        _upsert.ExecuteNonQuery();
        return sum;
    }

    private void SetMeta(string key, long value)
    {
        _setMetaKey.Value = key;
        _setMetaValue.Value = value;
        _setMeta.ExecuteNonQuery();
    }

    private void ReadMeta()
    {
        var meta = ReadMetaTable(_connection);
        WasLeftOpen = meta.GetValueOrDefault(MetaOpen) == 1;
        _metaRows = meta.GetValueOrDefault(MetaRows);
        _digest = (uint)meta.GetValueOrDefault(MetaDigest);
    }

    private static Dictionary<string, long> ReadMetaTable(SqliteConnection connection)
    {
        var meta = new Dictionary<string, long>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT k, v FROM meta WHERE typeof(v) = 'integer'";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) meta[reader.GetString(0)] = reader.GetInt64(1);
        return meta;
    }

    private static void CheckDigest(SqliteConnection connection, long rows, uint digest)
    {
        var meta = ReadMetaTable(connection);
        if (meta.GetValueOrDefault(MetaRows) != rows || (uint)meta.GetValueOrDefault(MetaDigest) != digest) throw DigestMismatch(rows);
    }

    private static DatabaseDamagedException DigestMismatch(long rows) =>
        new($"the {rows} saved value(s) do not add up to the file's digest: a value is missing or out of date");

    /// <summary>A file of version 1 gets its checksums, digest and open mark, all in one transaction.</summary>
    private static void AddChecksums(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction(deferred: false);
        Execute(connection, "ALTER TABLE kv ADD COLUMN c INTEGER", tx);
        Execute(connection, "CREATE TABLE IF NOT EXISTS meta(k TEXT PRIMARY KEY, v ANY) STRICT, WITHOUT ROWID", tx);
        var sums = new List<(string Key, uint Sum)>();
        using (var read = connection.CreateCommand())
        {
            read.Transaction = tx;
            read.CommandText = "SELECT k, typeof(v), v FROM kv";
            using var reader = read.ExecuteReader();
            while (reader.Read()) sums.Add((reader.GetString(0), StoredChecksum(reader, 0)));
        }
        using (var update = connection.CreateCommand())
        {
            update.Transaction = tx;
            update.CommandText = "UPDATE kv SET c = $c WHERE k = $k";
            var k = update.Parameters.Add("$k", SqliteType.Text);
            var c = update.Parameters.Add("$c", SqliteType.Integer);
            foreach (var (key, sum) in sums)
            {
                k.Value = key;
                c.Value = (long)sum;
                update.ExecuteNonQuery();
            }
        }
        var digest = 0u;
        foreach (var (_, sum) in sums) digest ^= sum;
        Execute(connection, $"INSERT INTO meta(k, v) VALUES ('{MetaRows}', {sums.Count}), ('{MetaDigest}', {digest}), ('{MetaOpen}', 0)", tx);
        Execute(connection, $"PRAGMA user_version={SchemaVersion}", tx);
        tx.Commit();
    }

    private static (Dictionary<string, object> Values, long Rows, uint Digest) Load(SqliteConnection connection, string path, Action<string> warn, bool checksums, Dictionary<string, uint>? sums)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        long rows = 0;
        var digest = 0u;
        using var cmd = connection.CreateCommand();
        cmd.CommandText = checksums ? "SELECT k, typeof(v), v, c FROM kv" : "SELECT k, typeof(v), v FROM kv";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = reader.GetString(1);
            if (checksums)
            {
                var sum = StoredChecksum(reader, 0);
                var stored = reader.IsDBNull(3) ? -1L : reader.GetInt64(3);
                if (stored != sum) throw new DatabaseDamagedException($"the value of '{key}' does not match its checksum");
                digest ^= sum;
                rows++;
                if (sums is not null) sums[key] = sum;
            }
            switch (type)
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
        return (values, rows, digest);
    }

    /// <summary>The checksum of the row under the reader, from its key (column <paramref name="first"/>), type and value.</summary>
    private static uint StoredChecksum(SqliteDataReader reader, int first)
    {
        var key = reader.GetString(first);
        var type = reader.GetString(first + 1);
        return type switch
        {
            "integer" => RowChecksum.OfStored(key, type, reader.GetInt64(first + 2), 0, null),
            "real" => RowChecksum.OfStored(key, type, 0, reader.GetDouble(first + 2), null),
            "text" => RowChecksum.OfStored(key, type, 0, 0, reader.GetString(first + 2)),
            _ => RowChecksum.OfStored(key, type, 0, 0, null),
        };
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

    private static long Version(SqliteConnection connection) => Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);

    private static bool TableExists(SqliteConnection connection, string name) =>
        Convert.ToInt64(Scalar(connection, $"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{name}'"), CultureInfo.InvariantCulture) == 1;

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
