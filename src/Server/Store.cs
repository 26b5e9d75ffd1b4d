using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace FightingClub.Server;

/// <summary>
/// The stand-in's database. Every command is parameterised: no request text becomes SQL or an identifier. Secrets
/// are kept only as hashes.
/// </summary>
public sealed class Store
{
    private readonly string connectionString_;
    private readonly Lock writeLock_ = new();

    public Store(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "server.db");
        if (!File.Exists(path))
        {
            using (File.Create(path))
            {
            }
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
        connectionString_ = new SqliteConnectionStringBuilder { DataSource = path, DefaultTimeout = 10 }.ToString();
        using SqliteConnection c = Open();
        Execute(c, null, "PRAGMA journal_mode=WAL;");
        Execute(c, null, """
            CREATE TABLE IF NOT EXISTS users (
              user_id INTEGER PRIMARY KEY, friend_id INTEGER NOT NULL UNIQUE, secret_hash BLOB NOT NULL,
              pid INTEGER, pkg TEXT, country TEXT, resident INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS counters (
              scope INTEGER NOT NULL, user_id INTEGER NOT NULL, name TEXT NOT NULL, total INTEGER NOT NULL,
              PRIMARY KEY (scope, user_id, name));
            CREATE TABLE IF NOT EXISTS user_info (
              user_id INTEGER PRIMARY KEY, name TEXT, banned INTEGER NOT NULL DEFAULT 0, push_id TEXT);
            CREATE TABLE IF NOT EXISTS tombstones (user_id INTEGER PRIMARY KEY, friend_id INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS gamedata_rows (
              user_id INTEGER NOT NULL, number INTEGER NOT NULL, ins_date TEXT NOT NULL, upload TEXT NOT NULL,
              PRIMARY KEY (user_id, number));
            CREATE TABLE IF NOT EXISTS gamedata_values (
              user_id INTEGER NOT NULL, number INTEGER NOT NULL, name TEXT NOT NULL, value BLOB,
              PRIMARY KEY (user_id, number, name));
            CREATE TABLE IF NOT EXISTS scores (
              user_id INTEGER NOT NULL, m TEXT NOT NULL, best INTEGER NOT NULL, time INTEGER NOT NULL,
              PRIMARY KEY (user_id, m));
            CREATE TABLE IF NOT EXISTS migrations (
              code TEXT PRIMARY KEY, owner INTEGER NOT NULL, state INTEGER NOT NULL, data BLOB NOT NULL,
              created INTEGER NOT NULL, claimer INTEGER);
            CREATE TABLE IF NOT EXISTS failures (user_id INTEGER NOT NULL, kind TEXT NOT NULL, time INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS push_sends (user_id INTEGER NOT NULL, time INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS langpacks (
              file TEXT NOT NULL, ver INTEGER NOT NULL, hash INTEGER NOT NULL, user_id INTEGER NOT NULL,
              data BLOB NOT NULL, PRIMARY KEY (file, ver, hash));
            CREATE TABLE IF NOT EXISTS coin_buckets (
              user_id INTEGER NOT NULL, report TEXT NOT NULL, idx INTEGER NOT NULL, time INTEGER NOT NULL,
              gain INTEGER NOT NULL, loss INTEGER NOT NULL, PRIMARY KEY (user_id, report, idx));
            CREATE TABLE IF NOT EXISTS backups (user_id INTEGER PRIMARY KEY, data BLOB NOT NULL, time INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS accounts (user_id INTEGER PRIMARY KEY, account_id TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS accounts_by_id ON accounts (account_id);
            CREATE TABLE IF NOT EXISTS account_keys (link_key TEXT PRIMARY KEY, user_id INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS account_results (user_id INTEGER NOT NULL, result TEXT NOT NULL, PRIMARY KEY (user_id, result));
            CREATE TABLE IF NOT EXISTS account_ranks (
              account_id TEXT NOT NULL, kind TEXT NOT NULL, best INTEGER NOT NULL, time INTEGER NOT NULL,
              PRIMARY KEY (account_id, kind));
            CREATE TABLE IF NOT EXISTS account_migrations (
              account_id TEXT PRIMARY KEY, pw_hash BLOB NOT NULL, starter INTEGER NOT NULL, time INTEGER NOT NULL,
              reference TEXT NOT NULL);
            """);
        Execute(c, null, Scripts.FriendTables);
        Execute(c, null, Scripts.SupportTables);
        // A database of an earlier server marked each user whose secret had been presented once; a secret is issued
        // only at registration now, so the mark has no use, and its column would refuse every new user.
        if (Scalar(c, null, "SELECT 1 FROM pragma_table_info('users') WHERE name = 'secret_presented'") != null)
        {
            Execute(c, null, "ALTER TABLE users DROP COLUMN secret_presented;");
        }
        // A database of an earlier server keyed each coin bucket by its own values and its rank among its equals; the
        // buckets are kept under a report key of those values, as a request without a sending sequence keys them.
        if (Scalar(c, null, "SELECT 1 FROM pragma_table_info('coin_buckets') WHERE name = 'report'") == null)
        {
            Execute(c, null, """
                BEGIN;
                ALTER TABLE coin_buckets RENAME TO coin_buckets_before;
                CREATE TABLE coin_buckets (
                  user_id INTEGER NOT NULL, report TEXT NOT NULL, idx INTEGER NOT NULL, time INTEGER NOT NULL,
                  gain INTEGER NOT NULL, loss INTEGER NOT NULL, PRIMARY KEY (user_id, report, idx));
                INSERT INTO coin_buckets (user_id, report, idx, time, gain, loss)
                  SELECT user_id, 'b' || time || '.' || gain || '.' || loss, seq, time, gain, loss FROM coin_buckets_before;
                DROP TABLE coin_buckets_before;
                COMMIT;
                """);
        }
        // A database of an earlier server had no resident clubs; its users are all players.
        if (Scalar(c, null, "SELECT 1 FROM pragma_table_info('users') WHERE name = 'resident'") == null)
        {
            Execute(c, null, "ALTER TABLE users ADD COLUMN resident INTEGER NOT NULL DEFAULT 0;");
        }
        // A database of an earlier server kept no claimer of a migration code; its open codes are unclaimed.
        if (Scalar(c, null, "SELECT 1 FROM pragma_table_info('migrations') WHERE name = 'claimer'") == null)
        {
            Execute(c, null, "ALTER TABLE migrations ADD COLUMN claimer INTEGER;");
        }
    }

    /// <summary>
    /// A connection with the busy time-out set. In the write-ahead log a commit need not wait for the disk: a
    /// killed server loses nothing committed, only a power cut may lose the last commits, never the database.
    /// </summary>
    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString_);
        c.Open();
        Execute(c, null, "PRAGMA busy_timeout=5000; PRAGMA synchronous=NORMAL;");
        return c;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction, committed when it returns. It holds the database's
    /// single writer from its start, so keep it to the request's own writes.
    /// </summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using SqliteConnection c = Open();
        // The writers of this server take their turns here, woken as soon as the one before commits, rather than
        // in the database's busy wait, which polls at growing intervals and lets a late comer overtake.
        lock (writeLock_)
        {
            using SqliteTransaction t = c.BeginTransaction();
            T result = work(c, t);
            t.Commit();
            return result;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> in a read transaction: one consistent view of the data that never waits for a
    /// writer nor holds one up. Whatever it did is rolled back, so a request that only reads writes nothing.
    /// </summary>
    public T Read<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using SqliteConnection c = Open();
        using SqliteTransaction t = c.BeginTransaction(deferred: true);
        return work(c, t);
    }

    /// <summary>Every stored row of every table as text, in a fixed order; for checking that a request changed nothing.</summary>
    internal string Dump()
    {
        using SqliteConnection c = Open();
        var text = new System.Text.StringBuilder();
        // The table names come from the database's own catalogue, never from a request.
        foreach (object?[] table in Rows(c, null, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name"))
        {
            string name = (string)table[0]!;
            text.Append(name).Append('\n');
            List<string> rows = [.. Rows(c, null, "SELECT * FROM \"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"")
                .Select(row => string.Join('|', row.Select(v => v is byte[] b ? Convert.ToHexString(b) : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture))))];
            rows.Sort(StringComparer.Ordinal);
            foreach (string row in rows)
            {
                text.Append("  ").Append(row).Append('\n');
            }
        }
        return text.ToString();
    }

    public static int Execute(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object? Value)[] args)
    {
        using SqliteCommand cmd = Command(c, t, sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>Every row of a query, each as its column values.</summary>
    public static List<object?[]> Rows(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object? Value)[] args)
    {
        using SqliteCommand cmd = Command(c, t, sql, args);
        using SqliteDataReader reader = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (int i = 0; i < row.Length; i++)
            {
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            }
            rows.Add(row);
        }
        return rows;
    }

    public static object? Scalar(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object? Value)[] args)
    {
        using SqliteCommand cmd = Command(c, t, sql, args);
        return cmd.ExecuteScalar();
    }

    public static SqliteCommand Command(SqliteConnection c, SqliteTransaction? t, string sql, (string Name, object? Value)[] args)
    {
        SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach ((string name, object? value) in args)
        {
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return cmd;
    }

    /// <summary>The hash kept in place of a secret.</summary>
    public static byte[] HashSecret(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));
}
