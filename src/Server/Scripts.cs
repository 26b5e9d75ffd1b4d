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

    /// <summary>The range of the user and friend ids this server issues: always nine digits.</summary>
    private const int MinIssuedId = 100_000_000;
    private const int MaxIssuedId = 999_999_999;

    private readonly RegistrationLimit registrations_ = new(options.RegistrationsPerMinute);

    [GeneratedRegex("^[a-z0-9_]{1,32}\\z")]
    private static partial Regex CounterName();

    [GeneratedRegex("^[1-9][0-9]{8}\\z")]
    private static partial Regex IssuedId();

    [GeneratedRegex("^[0-9a-f]{16}\\z")]
    private static partial Regex IssuedSecret();

    /// <summary>
    /// The login: registers a new user, or checks a known one against its secret; the reply lines of the login
    /// script. A secret is issued once, at registration; <paramref name="client"/> is the caller's address, whose
    /// registrations are limited.
    /// </summary>
    public string Login(WireRequest request, string? secret, string client)
    {
        string? userText = request.Get("userid");
        int pid = ParseInt(request.Get("pid"));
        string? pkg = request.Get("pkg");
        string? country = request.Get("c");
        long? userId = null;
        if (!string.IsNullOrEmpty(userText))
        {
            // Only an id of the form this server issues can name a user: no "-1" (every user, to the game data),
            // "0" or "007".
            userId = IssuedId().IsMatch(userText) ? ParseInt(userText) : throw NgException.BadAuth();
        }
        var login = new LoginRequest(userId, secret, pid, pkg, country, client);
        // Most logins of a known user change nothing and take no writer; the write transaction decides again on what
        // it sees.
        string? read = userId == null ? null : store.Read((c, t) => Login(c, t, login, false));
        string reply = read ?? store.InTransaction((c, t) => Login(c, t, login, true))!;
        // The third line is the user's id; the time of each login orders the random players of the friend scripts.
        StoreLogin(long.Parse(reply.Split('\n')[2], CultureInfo.InvariantCulture));
        return reply;
    }

    private sealed record LoginRequest(long? UserId, string? Secret, int Pid, string? Pkg, string? Country, string Client);

    // The login's reply, or null when it would have to write and may not.
    private string? Login(SqliteConnection c, SqliteTransaction t, LoginRequest login, bool write)
    {
        long userId;
        string issued = "0";
        if (login.UserId is not long named)
        {
            if (!write)
            {
                return null;
            }
            issued = NewSecret();
            userId = Register(c, t, null, issued, login);
        }
        else
        {
            userId = named;
            if (Store.Scalar(c, t, "SELECT 1 FROM tombstones WHERE user_id = $u", ("$u", userId)) != null)
            {
                // A deleted account stays deleted: its id is never registered again.
                throw NgException.BadAuth();
            }
            List<object?[]> found = Store.Rows(c, t, "SELECT secret_hash, pid, pkg, country, resident FROM users WHERE user_id = $u", ("$u", userId));
            if (found.Count == 0)
            {
                // The server lost its database, the player kept the id and its secret: the id is registered again
                // under that secret, so the player keeps the account. Without the secret the id is no one's to claim.
                if (login.Secret == null || !IssuedSecret().IsMatch(login.Secret))
                {
                    throw NgException.BadAuth();
                }
                if (!write)
                {
                    return null;
                }
                Register(c, t, userId, login.Secret, login);
            }
            else
            {
                object?[] user = found[0];
                // A resident club holds no secret: nobody logs in as one.
                if (ToLong(user[4]) != 0 || !HashMatches(user[0], login.Secret))
                {
                    throw NgException.BadAuth();
                }
                bool same = (user[1] == null ? (long?)null : ToLong(user[1])) == login.Pid
                    && user[2] as string == login.Pkg && user[3] as string == login.Country;
                if (!same)
                {
                    if (!write)
                    {
                        return null;
                    }
                    Store.Execute(c, t, "UPDATE users SET pid = $p, pkg = $k, country = $c WHERE user_id = $u",
                        ("$p", login.Pid), ("$k", login.Pkg), ("$c", login.Country), ("$u", userId));
                }
            }
        }
        long friendId = FriendOf(c, t, userId);
        return string.Join('\n', "0", options.Clock().ToString(CultureInfo.InvariantCulture),
            userId.ToString(CultureInfo.InvariantCulture), friendId.ToString(CultureInfo.InvariantCulture), "0", issued);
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
    public static long Authenticate(SqliteConnection c, SqliteTransaction t, WireRequest request, string? secret, bool required)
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
        return userId;
    }

    /// <summary>
    /// Checks the user a request names, if any, for a script that keeps nothing of its own: read only, so it never
    /// waits for the writer.
    /// </summary>
    internal void CheckNamedUser(WireRequest request, string? secret)
    {
        if (!string.IsNullOrEmpty(request.UserId))
        {
            store.Read((c, t) => Authenticate(c, t, request, secret, true));
        }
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

    private static bool SecretMatches(SqliteConnection c, SqliteTransaction t, long userId, string secret) =>
        HashMatches(Store.Scalar(c, t, "SELECT secret_hash FROM users WHERE user_id = $u AND resident = 0", ("$u", userId)), secret);

    // Whether a stored hash is the presented secret's, compared in constant time.
    private static bool HashMatches(object? stored, string? secret) =>
        secret != null && stored is byte[] hash && CryptographicOperations.FixedTimeEquals(hash, Store.HashSecret(secret));

    private static string NewSecret() =>
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    // A user under the given id (a fresh one when null) holding the secret's hash; one registration of the caller's
    // address.
    private long Register(SqliteConnection c, SqliteTransaction t, long? userId, string secret, LoginRequest login)
    {
        registrations_.Take(login.Client, options.Clock());
        long id = userId ?? FreshId(c, t, "user_id");
        long friend = FreshId(c, t, "friend_id");
        Store.Execute(c, t, """
            INSERT INTO users (user_id, friend_id, secret_hash, pid, pkg, country) VALUES ($u, $f, $h, $p, $k, $c)
            """, ("$u", id), ("$f", friend), ("$h", Store.HashSecret(secret)), ("$p", login.Pid), ("$k", login.Pkg), ("$c", login.Country));
        Store.Execute(c, t, "INSERT OR IGNORE INTO friend_players (user_id, last_login) VALUES ($u, $l)", ("$u", id), ("$l", options.Clock()));
        return id;
    }

    // The column is one of two fixed names chosen here, never request text.
    private static long FreshId(SqliteConnection c, SqliteTransaction t, string column)
    {
        string sql = column == "user_id"
            ? "SELECT (SELECT COUNT(*) FROM users WHERE user_id = $v) + (SELECT COUNT(*) FROM tombstones WHERE user_id = $v)"
            : "SELECT (SELECT COUNT(*) FROM users WHERE friend_id = $v) + (SELECT COUNT(*) FROM tombstones WHERE friend_id = $v)";
        while (true)
        {
            long v = RandomNumberGenerator.GetInt32(MinIssuedId, MaxIssuedId + 1);
            if (Convert.ToInt64(Store.Scalar(c, t, sql, ("$v", v)), CultureInfo.InvariantCulture) == 0)
            {
                return v;
            }
        }
    }
}
