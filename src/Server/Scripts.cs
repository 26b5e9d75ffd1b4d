using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace FightingClub.Server;

/// <summary>The scripts of the game server: each takes a decoded request and the secret header and gives the payload.</summary>
public sealed partial class Scripts(Store store, ServerOptions options)
{
    private const int MaxCounterNames = 127;
    private const long MaxCounterStep = 1_000_000;

    [GeneratedRegex("^[a-z0-9_]{1,32}$")]
    private static partial Regex CounterName();

    /// <summary>The login: registers a new user or checks a known one; the reply lines of the login script.</summary>
    public string Login(WireRequest request, string? secret)
    {
        string? userText = request.Get("userid");
        int pid = ParseInt(request.Get("pid"));
        string? pkg = request.Get("pkg");
        string? country = request.Get("c");
        long now = options.Clock();
        return store.InTransaction((c, t) =>
        {
            long userId;
            string issued = "0";
            if (!string.IsNullOrEmpty(userText)
                && Store.Scalar(c, t, "SELECT 1 FROM tombstones WHERE user_id = $u", ("$u", (long)ParseInt(userText))) != null)
            {
                // A deleted account stays deleted: its id is never registered again.
                throw NgException.BadAuth();
            }
            if (string.IsNullOrEmpty(userText))
            {
                (userId, issued) = Register(c, t, null, pid, pkg, country);
            }
            else
            {
                userId = ParseInt(userText);
                object? row = Store.Scalar(c, t, "SELECT secret_presented FROM users WHERE user_id = $u", ("$u", userId));
                if (row == null)
                {
                    (userId, issued) = Register(c, t, userId, pid, pkg, country);
                }
                else if (secret != null && SecretMatches(c, t, userId, secret))
                {
                    MarkPresented(c, t, userId);
                }
                else if (secret == null && Convert.ToInt64(row, CultureInfo.InvariantCulture) == 0)
                {
                    // The client never saved the secret issued last time (a crash before its save): issue a new one.
                    issued = NewSecret();
                    Store.Execute(c, t, "UPDATE users SET secret_hash = $h WHERE user_id = $u",
                        ("$h", Store.HashSecret(issued)), ("$u", userId));
                }
                else
                {
                    throw NgException.BadAuth();
                }
                Store.Execute(c, t, "UPDATE users SET pid = $p, pkg = $k, country = $c WHERE user_id = $u",
                    ("$p", pid), ("$k", pkg), ("$c", country), ("$u", userId));
            }
            long friendId = Convert.ToInt64(Store.Scalar(c, t, "SELECT friend_id FROM users WHERE user_id = $u", ("$u", userId)),
                CultureInfo.InvariantCulture);
            return string.Join('\n', "0", now.ToString(CultureInfo.InvariantCulture),
                userId.ToString(CultureInfo.InvariantCulture), friendId.ToString(CultureInfo.InvariantCulture), "0", issued);
        });
    }

    /// <summary>Adds the counters of <c>values</c> to the common (scope 0) or user (scope 1) totals.</summary>
    public string Counter(WireRequest request, string? secret, int scope)
    {
        List<(string Name, long Step)> steps = ParseCounters(request.Get("values"));
        return store.InTransaction((c, t) =>
        {
            long userId = Authenticate(c, t, request, secret, scope == 1);
            foreach ((string name, long step) in steps)
            {
                Store.Execute(c, t, """
                    INSERT INTO counters (scope, user_id, name, total) VALUES ($s, $u, $n, $v)
                    ON CONFLICT (scope, user_id, name) DO UPDATE SET total = total + $v
                    """, ("$s", scope), ("$u", scope == 0 ? 0 : userId), ("$n", name), ("$v", step));
            }
            return "";
        });
    }

    /// <summary>Checks the user named by a request against its secret; 0 when none is named and none is required.</summary>
    public long Authenticate(SqliteConnection c, SqliteTransaction t, WireRequest request, string? secret, bool required)
    {
        string? userText = request.UserId;
        if (string.IsNullOrEmpty(userText))
        {
            return required ? throw NgException.BadAuth() : 0;
        }
        long userId = ParseInt(userText);
        if (secret == null || !SecretMatches(c, t, userId, secret))
        {
            throw NgException.BadAuth();
        }
        MarkPresented(c, t, userId);
        return userId;
    }

    /// <summary>Parses "name+N,name-M"; a bad name, count or step raises NG 6.</summary>
    public static List<(string Name, long Step)> ParseCounters(string? values)
    {
        var result = new List<(string, long)>();
        if (string.IsNullOrEmpty(values))
        {
            throw NgException.BadParameter();
        }
        string[] items = values.Split(',');
        if (items.Length > MaxCounterNames)
        {
            throw NgException.BadParameter();
        }
        foreach (string item in items)
        {
            int at = item.IndexOfAny(['+', '-']);
            if (at <= 0 || !CounterName().IsMatch(item[..at])
                || !long.TryParse(item[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long n)
                || n > MaxCounterStep)
            {
                throw NgException.BadParameter();
            }
            result.Add((item[..at], item[at] == '-' ? -n : n));
        }
        return result;
    }

    internal static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw NgException.BadParameter();

    private static bool SecretMatches(SqliteConnection c, SqliteTransaction t, long userId, string secret)
    {
        if (Store.Scalar(c, t, "SELECT secret_hash FROM users WHERE user_id = $u", ("$u", userId)) is not byte[] stored)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(stored, Store.HashSecret(secret));
    }

    private static void MarkPresented(SqliteConnection c, SqliteTransaction t, long userId) =>
        Store.Execute(c, t, "UPDATE users SET secret_presented = 1 WHERE user_id = $u", ("$u", userId));

    private static string NewSecret() =>
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private static (long UserId, string Secret) Register(SqliteConnection c, SqliteTransaction t, long? userId, int pid, string? pkg, string? country)
    {
        long id = userId ?? FreshId(c, t, "user_id");
        long friend = FreshId(c, t, "friend_id");
        string secret = NewSecret();
        Store.Execute(c, t, """
            INSERT INTO users (user_id, friend_id, secret_hash, secret_presented, pid, pkg, country)
            VALUES ($u, $f, $h, 0, $p, $k, $c)
            """, ("$u", id), ("$f", friend), ("$h", Store.HashSecret(secret)), ("$p", pid), ("$k", pkg), ("$c", country));
        return (id, secret);
    }

    // The column is one of two fixed names chosen here, never request text.
    private static long FreshId(SqliteConnection c, SqliteTransaction t, string column)
    {
        string sql = column == "user_id"
            ? "SELECT (SELECT COUNT(*) FROM users WHERE user_id = $v) + (SELECT COUNT(*) FROM tombstones WHERE user_id = $v)"
            : "SELECT (SELECT COUNT(*) FROM users WHERE friend_id = $v) + (SELECT COUNT(*) FROM tombstones WHERE friend_id = $v)";
        while (true)
        {
            long v = RandomNumberGenerator.GetInt32(100_000_000, 1_000_000_000);
            if (Convert.ToInt64(Store.Scalar(c, t, sql, ("$v", v)), CultureInfo.InvariantCulture) == 0)
            {
                return v;
            }
        }
    }
}
