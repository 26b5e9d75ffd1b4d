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
              secret_presented INTEGER NOT NULL, pid INTEGER, pkg TEXT, country TEXT);
            CREATE TABLE IF NOT EXISTS counters (
              scope INTEGER NOT NULL, user_id INTEGER NOT NULL, name TEXT NOT NULL, total INTEGER NOT NULL,
              PRIMARY KEY (scope, user_id, name));
            """);
    }

    /// <summary>A connection with the busy time-out set.</summary>
    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString_);
        c.Open();
        Execute(c, null, "PRAGMA busy_timeout=5000;");
        return c;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction, committed when it returns.</summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using SqliteConnection c = Open();
        using SqliteTransaction t = c.BeginTransaction();
        T result = work(c, t);
        t.Commit();
        return result;
    }

    public static int Execute(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object? Value)[] args)
    {
        using SqliteCommand cmd = Command(c, t, sql, args);
        return cmd.ExecuteNonQuery();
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
