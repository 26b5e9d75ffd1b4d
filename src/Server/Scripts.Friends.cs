/*
 * Answers the friend requests of players and keeps what they store in five tables of its own, next
 * to the users, names and game data it reads. A request passes FriendRoute, then Friend, which
 * checks the caller and hands the bare script name to FriendScript; the chosen handler does its
 * work inside Reading or Writing, which check the caller again in the transaction of the work.
 * Replies are text: records joined by commas, their fields by "|", and an empty string when there
 * is nothing to tell. Player turns the friend ids of a request into user ids and hides whoever may
 * not be seen, so handlers go through it before touching another user's rows. Login times also
 * live in memory in logins_, so a stored login time has to pass through LastLogin before it is
 * used. The methods at the end serve in-process callers by friend id and check no secret.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace FightingClub.Server;

/// <summary>
/// The friend scripts: the common ones under "friend/" (nickname and minutes, the friend list, search, apply,
/// approve, refuse, a random player) and the game's own under "friend" + the product number + "/" (random players'
/// fighters, fighters by friend id, encounters and their reports, the purchase report, the login date log). Every one
/// needs the caller's secret and acts for the caller only; other players are named by friend ids, and no reply
/// carries a user id, a secret or another player's links, reports or log. Banned and deleted players never appear.
/// </summary>
public sealed partial class Scripts
{
    /// <summary>
    /// Bounds the "max" a caller may send, and is itself the limit for the other player of a new
    /// link.
    /// </summary>
    private const int MaxFriends = 10;
    /// <summary>
    /// Counts the applications waiting at one target, not those one applicant has sent.
    /// </summary>
    private const int MaxWaitingApplications = 20;
    /// <summary>
    /// Counts UTF-16 units, so a character outside the basic plane uses two of the sixteen.
    /// </summary>
    private const int MaxNameUnits = 16;
    private const int MaxNameBytes = 64;
    private const int MaxMinutes = 100_000_000;
    /// <summary>
    /// Fifty ids of ten digits and their 49 commas take 549 bytes, so a full list of well-formed
    /// ids fits in the 600 bytes of MaxIdListBytes.
    /// </summary>
    private const int MaxIdList = 50;
    private const int MaxIdListBytes = 600;
    private const int MaxRandom = 20;
    private const int MaxEncounters = 20;
    private const int MaxAbilities = 16;
    private const int MaxAbility = 9999;
    private const int MaxRank = 9999;
    private const int MaxReportEntries = 256;
    private const int MaxReportBytes = 4 * KiB;
    /// <summary>
    /// Lines kept per user; LoginDateLog drops the oldest beyond them.
    /// </summary>
    private const int KeptLogLines = 100;
    /// <summary>
    /// 25 minutes. A battle report on the same pair counts again once exactly this much time has
    /// passed.
    /// </summary>
    private const long BattleReportGapMs = 1_500_000;

    /// <summary>The link kind of a friendship, stored both ways; an application ("A") is stored from applicant to target.</summary>
    private const string Friends = "F";

    /// <summary>
    /// FriendRoute admits these names under "friend/" only, case-sensitively. A script added here
    /// also needs an arm in FriendScript, or it ends as a bad parameter.
    /// </summary>
    internal static readonly HashSet<string> CommonFriendScripts = new(StringComparer.Ordinal)
    {
        "regist_friend.php", "friend_get.php", "friend_search.php", "friend_apply.php", "friend_approve.php",
        "friend_refuse.php", "friend_random.php",
    };

    /// <summary>
    /// The same gate for the folder that carries the product number; these names too need their arm
    /// in FriendScript.
    /// </summary>
    internal static readonly HashSet<string> GameFriendScripts = new(StringComparer.Ordinal)
    {
        "friend_random_list.php", "get_friend_data_list.php", "set_surechigai.php", "get_surechigai.php",
        "set_kounyuu_naiyou.php", "login_date_log.php",
    };

    /// <summary>
    /// The keys a purchase report may use; one unknown key refuses the whole report, see
    /// PurchaseReport.
    /// </summary>
    private static readonly HashSet<string> ReportKeys = new(StringComparer.Ordinal)
    {
        "item", "syugyou_open", "takarabako_chara", "takarabako_skill", "takarabako_nouryoku", "continue", "stamina",
        "fighter_box", "zorvi_club", "map",
    };

    /// <summary>
    /// Ends in \z because "$" would also accept a trailing newline. Ten digits can exceed an int32,
    /// so ids are parsed as long.
    /// </summary>
    [GeneratedRegex("^[0-9]{1,10}\\z")]
    private static partial Regex FriendIdText();

    /// <summary>
    /// Checks the shape alone, eight digits, "_" and six digits; whether the digits form a real
    /// date is not examined.
    /// </summary>
    [GeneratedRegex("^[0-9]{8}_[0-9]{6}\\z")]
    private static partial Regex LogDate();

    /// <summary>
    /// Ten digits at most keep long.Parse in IsReportValue from overflowing; the int32 bound is
    /// applied there.
    /// </summary>
    [GeneratedRegex("^[0-9]{1,10}\\z")]
    private static partial Regex ReportValue();

    /// <summary>The tables of the friend scripts; created with the rest of the store.</summary>
    internal const string FriendTables = """
        CREATE TABLE IF NOT EXISTS friend_players (
          user_id INTEGER PRIMARY KEY, minutes INTEGER NOT NULL DEFAULT 0, last_login INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS friend_links (
          from_user INTEGER NOT NULL, to_user INTEGER NOT NULL, kind TEXT NOT NULL, time INTEGER NOT NULL,
          seq INTEGER PRIMARY KEY AUTOINCREMENT, UNIQUE (from_user, to_user));
        CREATE TABLE IF NOT EXISTS friend_encounters (
          reporter INTEGER NOT NULL, target INTEGER NOT NULL, join_date INTEGER, join_given INTEGER,
          battle_date INTEGER, battle_given INTEGER, reported INTEGER NOT NULL, seq INTEGER NOT NULL,
          PRIMARY KEY (reporter, target));
        CREATE TABLE IF NOT EXISTS friend_purchases (user_id INTEGER PRIMARY KEY, data TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS friend_login_log (
          seq INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL, login_date TEXT NOT NULL, last_save TEXT NOT NULL);
        """;

    /// <summary>The deletions of a user's friend rows, in both directions, for the account deletion.</summary>
    internal static readonly string[] FriendDeletions =
    [
        "DELETE FROM friend_players WHERE user_id = $u", "DELETE FROM friend_links WHERE from_user = $u OR to_user = $u",
        "DELETE FROM friend_encounters WHERE reporter = $u OR target = $u", "DELETE FROM friend_purchases WHERE user_id = $u",
        "DELETE FROM friend_login_log WHERE user_id = $u",
    ];

    /// <summary>The route of a friend script ("friend/x.php" or "friend318/x.php"), or null for any other.</summary>
    internal Route? FriendRoute(string folder, string script) =>
        (folder == "friend" && CommonFriendScripts.Contains(script))
        || (folder == "friend" + options.ProductId.ToString(CultureInfo.InvariantCulture) && GameFriendScripts.Contains(script))
            ? new Route(Route.Game, folder + "/" + script)
            : null;

    // The caller is checked first, so a request without the caller's secret learns nothing, not even about its bounds.
    private byte[] Friend(WireRequest r, string? secret, string script)
    {
        // The user id is dropped here: this pass only makes a wrong secret fail before a handler
        // looks at any parameter. The handler authenticates again within its own transaction.
        store.Read((c, t) => Authenticate(c, t, r, secret, true));
        // Cuts the folder off: "friend318/login_date_log.php" becomes "login_date_log.php".
        // Without a slash IndexOf gives -1, and the whole text is kept.
        return Text(FriendScript(r, secret, script[(script.IndexOf('/', StringComparison.Ordinal) + 1)..]));
    }

    /// <summary>
    /// Chooses by the bare name, so it relies on FriendRoute having matched the folder. Scripts
    /// that change rows must go through Writing, the others through Reading; handlers with
    /// parameters of their own to parse open the transaction themselves.
    /// </summary>
    private string FriendScript(WireRequest r, string? secret, string name) => name switch
    {
        "regist_friend.php" => RegistFriend(r, secret),
        "friend_get.php" => Reading(r, secret, (c, t, me) => FriendGet(c, t, me)),
        "friend_search.php" => Reading(r, secret, (c, t, me) => Player(c, t, me, r.Get("friendid")) is long other ? ListRecord(c, t, me, other) : ""),
        "friend_apply.php" => Writing(r, secret, (c, t, me) => Apply(c, t, me, r)),
        "friend_approve.php" => Writing(r, secret, (c, t, me) => Approve(c, t, me, r)),
        "friend_refuse.php" => Writing(r, secret, (c, t, me) => Refuse(c, t, me, r)),
        "friend_random.php" => Reading(r, secret, (c, t, me) => RandomFriend(c, t, me)),
        "friend_random_list.php" => RandomList(r, secret),
        "get_friend_data_list.php" => FriendDataList(r, secret),
        "set_surechigai.php" => SetEncounters(r, secret),
        "get_surechigai.php" => GetEncounters(r, secret),
        "set_kounyuu_naiyou.php" => PurchaseReport(r, secret),
        "login_date_log.php" => LoginDateLog(r, secret),
        _ => throw NgException.BadParameter(),
    };

    /// <summary>
    /// Authenticates in the same transaction as the work, so the user id given to the work belongs
    /// to the state of the store that the work reads.
    /// </summary>
    private string Reading(WireRequest r, string? secret, Func<SqliteConnection, SqliteTransaction, long, string> work) =>
        store.Read((c, t) => work(c, t, Authenticate(c, t, r, secret, true)));

    /// <summary>
    /// As Reading, but with a writer: the checks a handler makes (link state, counts, sequence
    /// numbers) and the writes that depend on them share one transaction. Moving a check outside
    /// would let another request change its answer before the write.
    /// </summary>
    private string Writing(WireRequest r, string? secret, Func<SqliteConnection, SqliteTransaction, long, string> work) =>
        store.InTransaction((c, t) => work(c, t, Authenticate(c, t, r, secret, true)));

    /// <summary>
    /// The codes in use: 200 a list is full, 201 too many applications wait, 202 already applied,
    /// 203 already friends, 204 no such player, 205 no application to approve.
    /// </summary>
    private static NgException FriendRefusal(int code, string japanese, string english) => new(code, japanese, english);

    // ---- nickname and minutes ----

    private string RegistFriend(WireRequest r, string? secret)
    {
        // "name" and "m" are each optional, and an absent one leaves its stored value alone. Both
        // are checked before the writer is taken, so a bad "m" also keeps a good name from being
        // stored.
        string? name = r.Get("name");
        if (name != null)
        {
            // Backspaces are removed anywhere in the name, while other control characters are only
            // trimmed from the ends: "A\bB" becomes "AB", but "A\tB" is refused by the check
            // below.
            name = TrimControl(name.Replace("\b", "", StringComparison.Ordinal));
            // Measured after trimming, so a name of nothing but blanks has length 0 and is
            // refused. An empty name must not get in, because the queries treat it as having no
            // nickname and hide the player.
            if (name.Length is 0 or > MaxNameUnits || Encoding.UTF8.GetByteCount(name) > MaxNameBytes
                || name.Any(char.IsControl) || !IsWellFormed(name))
            {
                throw NgException.BadParameter();
            }
        }
        long? minutes = null;
        if (r.Get("m") is { } m)
        {
            // NumberStyles.None admits no sign or blanks, so the value cannot be negative; 0 and
            // MaxMinutes itself are accepted.
            minutes = long.TryParse(m, NumberStyles.None, CultureInfo.InvariantCulture, out long v) && v <= MaxMinutes
                ? v : throw NgException.BadParameter();
        }
        // With neither parameter this still authenticates the caller and answers with an empty
        // text.
        return Writing(r, secret, (c, t, me) =>
        {
            if (name != null)
            {
                // Updates the name alone on an existing row, so a ban stored in the same row
                // survives a renaming.
                Store.Execute(c, t, "INSERT INTO user_info (user_id, name) VALUES ($u, $n) ON CONFLICT (user_id) DO UPDATE SET name = $n",
                    ("$u", me), ("$n", name));
            }
            if (minutes != null)
            {
                // Touches the minutes alone and keeps last_login; a new row starts with last_login
                // 0 until StoreLogin raises it.
                Store.Execute(c, t, """
                    INSERT INTO friend_players (user_id, minutes) VALUES ($u, $m) ON CONFLICT (user_id) DO UPDATE SET minutes = $m
                    """, ("$u", me), ("$m", minutes.Value));
            }
            return "";
        });
    }

    /// <summary>
    /// Cuts characters up to and including U+0020 from both ends: "\t Ken \n" gives "Ken". Unlike
    /// string.Trim it leaves wider blanks such as U+3000 in place. When everything is cut, start
    /// meets end and the result is empty.
    /// </summary>
    private static string TrimControl(string text)
    {
        int start = 0;
        int end = text.Length;
        while (start < end && text[start] <= ' ')
        {
            start++;
        }
        while (end > start && text[end - 1] <= ' ')
        {
            end--;
        }
        return text[start..end];
    }

    /// <summary>
    /// True when each surrogate belongs to a high-low pair. A lone one has no UTF-8 form: Encode
    /// would send the replacement character in its place, and other players would see a different
    /// name.
    /// </summary>
    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // Steps over the low half just accepted; otherwise the next round would take it
                // for a lone surrogate.
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }
        return true;
    }

    // The latest login of each user seen by this process: a login answers without waiting for the writer, so the
    // time is kept here at once and written to the store in the background; readers take the later of the two.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, long> logins_ = new();

    /// <summary>Records the time of a login of the user, which orders the random players.</summary>
    private void StoreLogin(long userId)
    {
        // Read once, before the task starts, so memory and store get the same time however late
        // the write runs.
        long now = options.Clock();
        // Keeps the later time, since two logins of one user may arrive here out of order.
        logins_.AddOrUpdate(userId, now, (_, before) => Math.Max(before, now));
        // Not awaited, so the login answers at once. The task must handle its own failures, as
        // nobody observes its result.
        _ = Task.Run(() =>
        {
            try
            {
                // Most logins within a clock step find the time stored already and take no writer.
                if (store.Read((c, t) => Store.Scalar(c, t, "SELECT last_login FROM friend_players WHERE user_id = $u", ("$u", userId))) is { } stored
                    && ToLong(stored) >= now)
                {
                    return;
                }
                // A user deleted meanwhile gets no row back.
                store.InTransaction((c, t) => Store.Execute(c, t, """
                    INSERT INTO friend_players (user_id, last_login) SELECT $u, $l WHERE EXISTS (SELECT 1 FROM users WHERE user_id = $u)
                    ON CONFLICT (user_id) DO UPDATE SET last_login = MAX(last_login, $l)
                    """, ("$u", userId), ("$l", now)));
            }
            catch (Exception e) when (e is SqliteException or IOException or ObjectDisposedException or InvalidOperationException)
            {
                // The time stays known to this process; a stopped server has no one left to order.
            }
        });
    }

    /// <summary>
    /// A user with no login in this process counts as 0 in memory, so the stored time wins: after a
    /// restart a stored 500 gives 500, and a login at 900 not yet written gives 900.
    /// </summary>
    private long LastLogin(long userId, long stored) => Math.Max(stored, logins_.GetValueOrDefault(userId));

    // ---- players and links ----

    // The user a friend id names among the players others may see: another user, not banned, with a nickname.
    private static long? Player(SqliteConnection c, SqliteTransaction t, long me, string? friendId)
    {
        // Malformed text yields null just like an unknown id, and each caller decides whether that
        // is an error or a skip. Leading zeros are accepted, so "12" and "012" name the same
        // player.
        if (friendId == null || !FriendIdText().IsMatch(friendId) || !long.TryParse(friendId, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
        {
            return null;
        }
        // The inner join also drops users without a user_info row, who have no nickname either.
        object? user = Store.Scalar(c, t, """
            SELECT u.user_id FROM users u JOIN user_info i ON i.user_id = u.user_id
            WHERE u.friend_id = $f AND i.banned = 0 AND COALESCE(i.name, '') <> ''
            """, ("$f", id));
        // The caller's own id counts as nobody, which keeps links, encounters and searches from
        // pointing back at the caller.
        return user == null || ToLong(user) == me ? null : ToLong(user);
    }

    // The caller's side of the link to another player: 3 friends, 2 the caller applied, 1 the other applied, 0 none.
    private static int StateOf(SqliteConnection c, SqliteTransaction t, long me, long other)
    {
        // A friendship has a row each way and both say "F", so whichever comes first answers. An
        // application is a single row: after A applies to B, A sees 2 and B sees 1. Apply keeps
        // two players from holding opposite applications by turning the second into a friendship.
        foreach (object?[] link in Store.Rows(c, t, "SELECT from_user, kind FROM friend_links WHERE (from_user = $a AND to_user = $b) OR (from_user = $b AND to_user = $a)",
                     ("$a", me), ("$b", other)))
        {
            if ((string)link[1]! == Friends)
            {
                return 3;
            }
            return ToLong(link[0]) == me ? 2 : 1;
        }
        return 0;
    }

    // "id|name|state|minute|updated" of another player, from the caller's side.
    private static string ListRecord(SqliteConnection c, SqliteTransaction t, long me, long other)
    {
        // Takes the first row without a check, so the user must exist with a user_info row.
        // Callers get the id from Player or from a query with the same joins, in the same
        // transaction.
        object?[] p = Store.Rows(c, t, """
            SELECT u.friend_id, i.name, COALESCE(f.minutes, 0) FROM users u JOIN user_info i ON i.user_id = u.user_id
            LEFT JOIN friend_players f ON f.user_id = u.user_id WHERE u.user_id = $u
            """, ("$u", other))[0];
        // Five fields, the last a constant 0. A friend named Ken with id 1234 and 90 minutes gives
        // "1234|Ken|3|90|0".
        return string.Join('|', ToLong(p[0]).ToString(CultureInfo.InvariantCulture), Encode((string?)p[1] ?? ""),
            StateOf(c, t, me, other).ToString(CultureInfo.InvariantCulture), ToLong(p[2]).ToString(CultureInfo.InvariantCulture), "0");
    }

    /// <summary>A name percent-encoded as UTF-8: every byte but the unreserved ones, so "|" and "," never appear raw.</summary>
    internal static string Encode(string name)
    {
        // Works on bytes, not characters: "A|é" becomes "A%7C%C3%A9". The records depend on this,
        // as they are joined with "|" and "," without further escaping.
        var s = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(name))
        {
            if (b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
            {
                s.Append((char)b);
            }
            else
            {
                s.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return s.ToString();
    }

    // Visible others of a list of user ids, in order: neither banned nor without a nickname.
    private const string Visible = "JOIN user_info i ON i.user_id = x.other AND i.banned = 0 AND COALESCE(i.name, '') <> ''";

    /// <summary>
    /// Lists friends first, then applications received, then applications sent, each in the order
    /// the links were made. Friendships are read from the caller's side only, because the mirrored
    /// row would list them twice.
    /// </summary>
    private static string FriendGet(SqliteConnection c, SqliteTransaction t, long me)
    {
        var records = new List<string>();
        foreach (string sql in new[]
                 {
                     "SELECT x.other FROM (SELECT to_user AS other, seq FROM friend_links WHERE from_user = $u AND kind = 'F') x " + Visible + " ORDER BY x.seq",
                     "SELECT x.other FROM (SELECT from_user AS other, seq FROM friend_links WHERE to_user = $u AND kind = 'A') x " + Visible + " ORDER BY x.seq",
                     "SELECT x.other FROM (SELECT to_user AS other, seq FROM friend_links WHERE from_user = $u AND kind = 'A') x " + Visible + " ORDER BY x.seq",
                 })
        {
            foreach (object?[] row in Store.Rows(c, t, sql, ("$u", me)))
            {
                records.Add(ListRecord(c, t, me, ToLong(row[0])));
            }
        }
        return string.Join(',', records);
    }

    /// <summary>
    /// Counts one side of the mirrored rows. Friends hidden by a ban are counted too, so a list can
    /// be full while FriendGet shows fewer.
    /// </summary>
    private static int FriendCount(SqliteConnection c, SqliteTransaction t, long user) =>
        (int)ToLong(Store.Scalar(c, t, "SELECT COUNT(*) FROM friend_links WHERE from_user = $u AND kind = 'F'", ("$u", user)));

    /// <summary>
    /// Reads the caller's own friend limit, 1 to MaxFriends. A missing value fails the parse and is
    /// refused.
    /// </summary>
    private static int MaxOf(WireRequest r) =>
        int.TryParse(r.Get("max"), NumberStyles.None, CultureInfo.InvariantCulture, out int max) && max is >= 1 and <= MaxFriends
            ? max : throw NgException.BadParameter();

    /// <summary>
    /// Creates an application, or a friendship when the other side already applied or is a
    /// resident. The refusals go from the particular to the general: who, then the existing link,
    /// then full lists, and the waiting limit only when an application would really be added.
    /// </summary>
    private string Apply(SqliteConnection c, SqliteTransaction t, long me, WireRequest r)
    {
        int max = MaxOf(r);
        long other = Player(c, t, me, r.Get("friendid")) ?? throw FriendRefusal(204, "そのIDのプレイヤーはいません", "No player has that id");
        int state = StateOf(c, t, me, other);
        if (state == 3)
        {
            throw FriendRefusal(203, "すでにフレンドです", "Already friends");
        }
        if (state == 2)
        {
            throw FriendRefusal(202, "すでに申請しています", "Already applied");
        }
        // The caller is held to the limit it sent, the other player to MaxFriends: with max=5 and
        // five friends the caller is refused, though the other player could still have nine.
        // Residents are held to the same limit.
        if (FriendCount(c, t, me) >= max || FriendCount(c, t, other) >= MaxFriends)
        {
            throw FriendRefusal(200, "フレンドの数が上限です", "The friend list is full");
        }
        // A resident club accepts at once, as a player who accepts would.
        if (state == 1 || IsResident(c, t, other))
        {
            MakeFriends(c, t, me, other);
            return "";
        }
        // Refuses the application that would be the 21st waiting. Accepting at once, above, adds
        // no waiting row and so skips this check.
        if (ToLong(Store.Scalar(c, t, "SELECT COUNT(*) FROM friend_links WHERE to_user = $u AND kind = 'A'", ("$u", other))) >= MaxWaitingApplications)
        {
            throw FriendRefusal(201, "相手の申請数が上限です", "Too many applications wait for that player");
        }
        // Only state 0 gets this far, meaning no row in either direction, so the UNIQUE pair of
        // the table cannot collide.
        Store.Execute(c, t, "INSERT INTO friend_links (from_user, to_user, kind, time) VALUES ($a, $b, 'A', $t)",
            ("$a", me), ("$b", other), ("$t", options.Clock()));
        return "";
    }

    /// <summary>
    /// Needs an application from the other player, state 1. Approving one's own application, an
    /// existing friend or an unknown id gives the same refusal 205.
    /// </summary>
    private string Approve(SqliteConnection c, SqliteTransaction t, long me, WireRequest r)
    {
        int max = MaxOf(r);
        long? other = Player(c, t, me, r.Get("friendid"));
        if (other == null || StateOf(c, t, me, other.Value) != 1)
        {
            throw FriendRefusal(205, "申請がありません", "No application from that player");
        }
        // Checked again here because either list may have filled up since the application was
        // made; the application then stays waiting.
        if (FriendCount(c, t, me) >= max || FriendCount(c, t, other.Value) >= MaxFriends)
        {
            throw FriendRefusal(200, "フレンドの数が上限です", "The friend list is full");
        }
        MakeFriends(c, t, me, other.Value);
        return "";
    }

    /// <summary>
    /// Replaces whatever links two users have by a mirrored pair of friend rows. The caller must
    /// have checked the limits and must supply a write transaction, as the two statements belong
    /// together.
    /// </summary>
    private void MakeFriends(SqliteConnection c, SqliteTransaction t, long a, long b)
    {
        // Has to come first: the waiting application holds one of the two unique pairs inserted
        // next.
        Store.Execute(c, t, "DELETE FROM friend_links WHERE (from_user = $a AND to_user = $b) OR (from_user = $b AND to_user = $a)", ("$a", a), ("$b", b));
        // The new rows get new, higher seq values, so the friendship goes to the end of both
        // players' friend lists whenever the application was made.
        Store.Execute(c, t, "INSERT INTO friend_links (from_user, to_user, kind, time) VALUES ($a, $b, 'F', $t), ($b, $a, 'F', $t)",
            ("$a", a), ("$b", b), ("$t", options.Clock()));
    }

    /// <summary>
    /// Removes any link in either direction, so it declines an application, withdraws the caller's
    /// own and ends a friendship alike. An unknown player or a missing link is no error.
    /// </summary>
    private static string Refuse(SqliteConnection c, SqliteTransaction t, long me, WireRequest r)
    {
        if (Player(c, t, me, r.Get("friendid")) is long other)
        {
            Store.Execute(c, t, "DELETE FROM friend_links WHERE (from_user = $a AND to_user = $b) OR (from_user = $b AND to_user = $a)",
                ("$a", me), ("$b", other));
        }
        return "";
    }

    /// <summary>
    /// Nothing is drawn by chance: the result is the unlinked visible player with the latest login.
    /// An application in either direction is a link too and excludes the player.
    /// </summary>
    private string RandomFriend(SqliteConnection c, SqliteTransaction t, long me)
    {
        // The order is made in memory, not in SQL, because LastLogin may know a later time than
        // the column holds.
        var candidates = Store.Rows(c, t, """
            SELECT u.user_id, u.friend_id, COALESCE(f.last_login, 0) FROM users u
            JOIN user_info i ON i.user_id = u.user_id AND i.banned = 0 AND COALESCE(i.name, '') <> ''
            LEFT JOIN friend_players f ON f.user_id = u.user_id
            WHERE u.user_id <> $u AND NOT EXISTS (SELECT 1 FROM friend_links l WHERE (l.from_user = $u AND l.to_user = u.user_id)
                                                  OR (l.from_user = u.user_id AND l.to_user = $u))
            """, ("$u", me)).Select(x => (User: ToLong(x[0]), Friend: ToLong(x[1]), Login: LastLogin(ToLong(x[0]), ToLong(x[2])))).ToList();
        if (candidates.Count == 0)
        {
            return "";
        }
        // Equal times go to the lowest friend id, which keeps the answer stable; players without a
        // known login have 0 and come last.
        long other = candidates.OrderByDescending(x => x.Login).ThenBy(x => x.Friend).First().User;
        return ListRecord(c, t, me, other);
    }

    // ---- the game's scripts: fighters ----

    private sealed record Fighter(long UserId, long FriendId, string Name, int Rank, int Chara, int Level, int Skill, string Abilities, long Login, string? Ver, string? Alive);

    // A player's fighter from its game-data row 0; null when the row is missing or a number of it is not an int32.
    private Fighter? FighterOf(SqliteConnection c, SqliteTransaction t, long user)
    {
        // The join on row 0 decides whether there is a fighter at all. Bans and empty names are
        // not tested here; callers select visible players first.
        List<object?[]> head = Store.Rows(c, t, """
            SELECT u.friend_id, i.name, COALESCE(f.last_login, 0) FROM users u JOIN user_info i ON i.user_id = u.user_id
            JOIN gamedata_rows r ON r.user_id = u.user_id AND r.number = 0
            LEFT JOIN friend_players f ON f.user_id = u.user_id WHERE u.user_id = $u
            """, ("$u", user));
        if (head.Count == 0)
        {
            return null;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (object?[] v in Store.Rows(c, t, "SELECT name, value FROM gamedata_values WHERE user_id = $u AND number = 0", ("$u", user)))
        {
            // Only blob values are taken; a value of another type or null counts as a missing
            // column.
            if (v[1] is byte[] bytes)
            {
                values[(string)v[0]!] = Encoding.UTF8.GetString(bytes);
            }
        }
        // Gives null for a missing column, text that is no number and an overflow alike. A minus
        // sign is allowed, so stored ranks may be negative.
        int? Number(string column) =>
            values.TryGetValue(column, out string? s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
        // All four numbers are required; one missing or unreadable leaves the player without a
        // fighter, and callers then skip the player.
        if (Number("rank") is not int rank || Number("chara") is not int chara || Number("level") is not int level || Number("skill") is not int skill)
        {
            return null;
        }
        var abilities = new List<string>();
        foreach (string part in (values.GetValueOrDefault("s0") ?? "").Split('&'))
        {
            // Bad parts are dropped rather than refused, and the number is written anew:
            // "12&x&10000&007" becomes "12&7". The limit counts the parts kept, and an empty
            // column gives an empty list.
            if (abilities.Count < MaxAbilities && int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int a) && a <= MaxAbility)
            {
                abilities.Add(a.ToString(CultureInfo.InvariantCulture));
            }
        }
        return new Fighter(user, ToLong(head[0][0]), (string?)head[0][1] ?? "", rank, chara, level, skill, string.Join('&', abilities),
            LastLogin(user, ToLong(head[0][2])), values.GetValueOrDefault("ver"), values.GetValueOrDefault("is_alive"));
    }

    /// <summary>
    /// Eight fields with the login last. GetEncounters cuts this text after the seventh, so a
    /// change in the number or order of fields must be made there too.
    /// </summary>
    private static string PlayerRecord(Fighter f) => string.Join('|', f.FriendId.ToString(CultureInfo.InvariantCulture), Encode(f.Name),
        f.Rank.ToString(CultureInfo.InvariantCulture), f.Chara.ToString(CultureInfo.InvariantCulture),
        f.Level.ToString(CultureInfo.InvariantCulture), f.Skill.ToString(CultureInfo.InvariantCulture), f.Abilities,
        f.Login.ToString(CultureInfo.InvariantCulture));

    private void CheckProduct(WireRequest r)
    {
        // Compared as text, so a leading zero or a blank is refused even if the number would be
        // the same.
        if (r.Get("pid") != options.ProductId.ToString(CultureInfo.InvariantCulture))
        {
            throw NgException.BadParameter();
        }
    }

    /// <summary>
    /// Both ends are included. Missing, signed, blank or overflowing text is refused like a value
    /// out of range.
    /// </summary>
    private static int Bounded(string? text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? v : throw NgException.BadParameter();

    /// <summary>
    /// Lists up to "num" fighters of other players with the caller's version, nearest in rank
    /// first, or latest login first with force=1. Parameters are checked before the store is read.
    /// </summary>
    private string RandomList(WireRequest r, string? secret)
    {
        CheckProduct(r);
        string ver = r.Get("ver") is { Length: > 0 and <= 10 } v && v.All(char.IsAsciiDigit) ? v : throw NgException.BadParameter();
        int rank = Bounded(r.Get("rank"), 0, MaxRank);
        int num = Bounded(r.Get("num"), 1, MaxRandom);
        bool force = r.Get("force") switch
        {
            null => false,
            "1" => true,
            _ => throw NgException.BadParameter(),
        };
        return Reading(r, secret, (c, t, me) =>
        {
            var found = new List<Fighter>();
            // Reads the fighter of each visible player before the list is cut, since rank, version
            // and login are known only after FighterOf. The work grows with the number of players,
            // not with "num".
            foreach (object?[] row in Store.Rows(c, t, """
                         SELECT u.user_id FROM users u JOIN user_info i ON i.user_id = u.user_id AND i.banned = 0 AND COALESCE(i.name, '') <> ''
                         WHERE u.user_id <> $u
                         """, ("$u", me)))
            {
                // The version must match exactly as text. Only a resident may lack one, and then
                // fits any version.
                if (FighterOf(c, t, ToLong(row[0])) is { Alive: "1" } f && (f.Ver == ver || (f.Ver == null && IsResident(c, t, f.UserId))))
                {
                    found.Add(f);
                }
            }
            // For rank 10, fighters of rank 12, 9 and 7 are 2, 1 and 3 away and come as 9, 12, 7.
            // The widening to long keeps a stored rank near the ends of int32 from overflowing.
            // With force the rank is checked but plays no part.
            IEnumerable<Fighter> order = force
                ? found.OrderByDescending(f => f.Login).ThenBy(f => f.FriendId)
                : found.OrderBy(f => Math.Abs((long)f.Rank - rank)).ThenByDescending(f => f.Login).ThenBy(f => f.FriendId);
            return string.Join(',', order.Take(num).Select(PlayerRecord));
        });
    }

    // The ids of "data": at most 50 and 600 bytes, each naming a player or nobody.
    private static List<string> IdList(WireRequest r)
    {
        // Only the size is checked here; the single ids go through Player later. Empty data splits
        // into one empty id, which names nobody, so it passes as an empty list.
        string data = r.Get("data") ?? throw NgException.BadParameter();
        string[] ids = data.Split(',');
        if (Encoding.UTF8.GetByteCount(data) > MaxIdListBytes || ids.Length > MaxIdList)
        {
            throw NgException.BadParameter();
        }
        return [.. ids];
    }

    /// <summary>
    /// Answers in the order of the request and skips ids without a visible player or fighter, so
    /// the reply can be shorter than the list; each record carries its friend id to match them up.
    /// </summary>
    private string FriendDataList(WireRequest r, string? secret)
    {
        List<string> ids = IdList(r);
        return Reading(r, secret, (c, t, me) =>
        {
            var seen = new HashSet<long>();
            var records = new List<string>();
            foreach (string id in ids)
            {
                // Repeats are found by user id rather than text, so "12,012" gives one record.
                if (Player(c, t, me, id) is long other && seen.Add(other) && FighterOf(c, t, other) is { } f)
                {
                    records.Add(PlayerRecord(f));
                }
            }
            return string.Join(',', records);
        });
    }

    // ---- encounters ----

    private string SetEncounters(WireRequest r, string? secret)
    {
        // "1" reports a joining, "0" a battle; the one choice holds for all ids of the request.
        bool join = r.Get("join") switch
        {
            "1" => true,
            "0" => false,
            _ => throw NgException.BadParameter(),
        };
        List<string> ids = IdList(r);
        return Writing(r, secret, (c, t, me) =>
        {
            // One time for the whole list. An id given twice changes nothing the second time: the
            // join is already stored, and no gap has passed since the battle.
            long now = options.Clock();
            foreach (string id in ids)
            {
                // An unknown or hidden id is passed over, and the rest of the list is still
                // stored.
                if (Player(c, t, me, id) is not long other)
                {
                    continue;
                }
                Report(c, t, me, other, join, now);
                // A resident club meets whoever meets it: it reports the player back, as a player who plays along would.
                if (IsResident(c, t, other))
                {
                    // Goes through the same once-only and gap rules as a player's report, kept for
                    // the opposite pair.
                    Report(c, t, other, me, join, now);
                }
            }
            return "";
        });
    }

    // One report of an encounter of the reporter with the target: a join once, a battle again after the gap.
    private static void Report(SqliteConnection c, SqliteTransaction t, long me, long other, bool join, long now)
    {
        // The primary key allows one row per reporter and target, so this gives no row or one.
        List<object?[]> pair = Store.Rows(c, t, "SELECT join_date, battle_date FROM friend_encounters WHERE reporter = $a AND target = $b",
            ("$a", me), ("$b", other));
        // One above the highest of the table, so a changed row becomes the newest for
        // GetEncounters. Reading and using the number must stay in one write transaction, or two
        // reports could share it.
        long seq = ToLong(Store.Scalar(c, t, "SELECT COALESCE(MAX(seq), 0) + 1 FROM friend_encounters"));
        if (pair.Count == 0)
        {
            // The date of the other kind stays null, which Marker later reports as -1.
            Store.Execute(c, t, """
                INSERT INTO friend_encounters (reporter, target, join_date, battle_date, reported, seq) VALUES ($a, $b, $j, $d, $t, $s)
                """, ("$a", me), ("$b", other), ("$j", join ? now : null), ("$d", join ? null : now), ("$t", now), ("$s", seq));
        }
        else if (join && pair[0][0] == null)
        {
            // A join is stored once per pair; later ones match no branch and leave both date and
            // seq as they were.
            Store.Execute(c, t, "UPDATE friend_encounters SET join_date = $j, reported = $t, seq = $s WHERE reporter = $a AND target = $b",
                ("$a", me), ("$b", other), ("$j", now), ("$t", now), ("$s", seq));
        }
        else if (!join && (pair[0][1] == null || now - ToLong(pair[0][1]) >= BattleReportGapMs))
        {
            // A battle 1,499,999 ms after the stored one is ignored, one at 1,500,000 replaces it.
            // battle_given keeps the old date, so the new battle counts as not yet given.
            Store.Execute(c, t, "UPDATE friend_encounters SET battle_date = $d, reported = $t, seq = $s WHERE reporter = $a AND target = $b",
                ("$a", me), ("$b", other), ("$d", now), ("$t", now), ("$s", seq));
        }
    }

    /// <summary>
    /// Gives the caller the newest encounters others reported with them. It reads, yet runs in
    /// Writing, because giving a date also marks it as given.
    /// </summary>
    private string GetEncounters(WireRequest r, string? secret)
    {
        CheckProduct(r);
        // Only the form of the version is checked; it does not filter the encounters.
        _ = r.Get("ver") is { Length: > 0 and <= 10 } v && v.All(char.IsAsciiDigit) ? v : throw NgException.BadParameter();
        return Writing(r, secret, (c, t, me) =>
        {
            var records = new List<string>();
            foreach (object?[] e in Store.Rows(c, t, """
                         SELECT e.reporter, e.join_date, e.join_given, e.battle_date, e.battle_given FROM friend_encounters e
                         JOIN user_info i ON i.user_id = e.reporter AND i.banned = 0 AND COALESCE(i.name, '') <> ''
                         WHERE e.target = $u ORDER BY e.seq DESC LIMIT $n
                         """, ("$u", me), ("$n", MaxEncounters)))
            {
                long reporter = ToLong(e[0]);
                // A reporter without a readable fighter is left out and its dates stay unmarked,
                // so they still count as new when they are first sent.
                if (FighterOf(c, t, reporter) is not { } f)
                {
                    continue;
                }
                (long joinDate, int joinTaken) = Marker(e[1], e[2]);
                (long battleDate, int battleTaken) = Marker(e[3], e[4]);
                // Copies the dates instead of setting a flag, so a later battle date differs from
                // the given one and is new again without any reset. The markers above come from
                // the values read before this update.
                Store.Execute(c, t, "UPDATE friend_encounters SET join_given = join_date, battle_given = battle_date WHERE reporter = $a AND target = $b",
                    ("$a", reporter), ("$b", me));
                // Twelve fields: the first seven of PlayerRecord, then both dates, both markers
                // and the login. A join at 1000 sent for the first time, with no battle and a
                // login at 5000, ends in "|1000|0|0|-1|5000". Splitting on "|" is sound because
                // Encode leaves none in the name.
                records.Add(string.Join('|', PlayerRecord(f with { Login = 0 }).Split('|')[..7]) + "|"
                            + string.Join('|', joinDate.ToString(CultureInfo.InvariantCulture), battleDate.ToString(CultureInfo.InvariantCulture),
                                joinTaken.ToString(CultureInfo.InvariantCulture), battleTaken.ToString(CultureInfo.InvariantCulture),
                                f.Login.ToString(CultureInfo.InvariantCulture)));
            }
            return string.Join(',', records);
        });
    }

    // A date and its taken marker: -1 without a date, 0 the first time the date is given, 1 after.
    private static (long Date, int Taken) Marker(object? date, object? given) =>
        date == null ? (0, -1) : (ToLong(date), given != null && ToLong(given) == ToLong(date) ? 1 : 0);

    // ---- reports ----

    private string PurchaseReport(WireRequest r, string? secret)
    {
        // Stores the report text as sent once all entries pass, replacing the caller's earlier
        // one. An entry is a known key and two numbers, such as "item&5&100".
        string data = r.Get("data") ?? throw NgException.BadParameter();
        string[] entries = data.Split(',');
        if (Encoding.UTF8.GetByteCount(data) > MaxReportBytes || entries.Length > MaxReportEntries)
        {
            throw NgException.BadParameter();
        }
        foreach (string entry in entries)
        {
            string[] parts = entry.Split('&');
            // One bad entry refuses the whole report. Empty data gives a single entry with one
            // part and is refused too; a key may occur more than once.
            if (parts.Length != 3 || !ReportKeys.Contains(parts[0]) || !IsReportValue(parts[1]) || !IsReportValue(parts[2]))
            {
                throw NgException.BadParameter();
            }
        }
        return Writing(r, secret, (c, t, me) =>
        {
            Store.Execute(c, t, "INSERT INTO friend_purchases (user_id, data) VALUES ($u, $d) ON CONFLICT (user_id) DO UPDATE SET data = $d",
                ("$u", me), ("$d", data));
            return "";
        });
    }

    /// <summary>
    /// The pattern has to be tested first, as long.Parse throws on other text. 2147483647 passes,
    /// 2147483648 does not.
    /// </summary>
    private static bool IsReportValue(string text) =>
        ReportValue().IsMatch(text) && long.Parse(text, CultureInfo.InvariantCulture) <= int.MaxValue;

    /// <summary>
    /// Both dates are required. They are kept as text and not compared with each other or with the
    /// clock.
    /// </summary>
    private string LoginDateLog(WireRequest r, string? secret)
    {
        string login = r.Get("login_date") is { } l && LogDate().IsMatch(l) ? l : throw NgException.BadParameter();
        string save = r.Get("last_save_date") is { } s && LogDate().IsMatch(s) ? s : throw NgException.BadParameter();
        return Writing(r, secret, (c, t, me) =>
        {
            Store.Execute(c, t, "INSERT INTO friend_login_log (user_id, login_date, last_save) VALUES ($u, $l, $s)",
                ("$u", me), ("$l", login), ("$s", save));
            // Runs after the insert so that the new line is among the 100 kept: the 101st pushes
            // out the oldest. Age goes by seq, the order of arrival, not by the dates the client
            // sent.
            Store.Execute(c, t, """
                DELETE FROM friend_login_log WHERE user_id = $u AND seq NOT IN
                  (SELECT seq FROM friend_login_log WHERE user_id = $u ORDER BY seq DESC LIMIT $n)
                """, ("$u", me), ("$n", KeptLogLines));
            return "";
        });
    }

    /// <summary>Whether two users are friends; the push to another player needs it.</summary>
    private static bool AreFriends(SqliteConnection c, SqliteTransaction t, long a, long b) =>
        Store.Scalar(c, t, "SELECT 1 FROM friend_links WHERE from_user = $a AND to_user = $b AND kind = 'F'", ("$a", a), ("$b", b)) != null;

    // ---- in-process administration ----

    private long? UserOfFriend(SqliteConnection c, long friendId) =>
        Store.Scalar(c, null, "SELECT user_id FROM users WHERE friend_id = $f", ("$f", friendId)) is { } u ? ToLong(u) : null;

    /// <summary>Bans the player of a friend id; false when no user has it.</summary>
    internal bool BanPlayer(long friendId) => store.InTransaction((c, t) =>
    {
        // Friend ids are looked up directly, not through Player, so a user who is hidden already
        // is found and a second ban also returns true.
        if (Store.Scalar(c, t, "SELECT user_id FROM users WHERE friend_id = $f", ("$f", friendId)) is not { } u)
        {
            return false;
        }
        // Creates the row for a user who has none and otherwise sets only the flag. Links and
        // encounters stay stored; the queries for other players filter them by the flag.
        Store.Execute(c, t, "INSERT INTO user_info (user_id, banned) VALUES ($u, 1) ON CONFLICT (user_id) DO UPDATE SET banned = 1", ("$u", ToLong(u)));
        return true;
    });

    /// <summary>A player's links as (other friend id, state from the player's side), in link order.</summary>
    internal List<(long FriendId, int State)> LinksOf(long friendId)
    {
        using SqliteConnection c = store.Open();
        // An unknown id gives an empty list, the same as a player without links.
        if (UserOfFriend(c, friendId) is not long me)
        {
            return [];
        }
        var links = new List<(long, int)>();
        // Friend rows are taken from the player's side only, applications from both, so each link
        // appears once. The CASE picks the other end. Banned and nameless players are included,
        // unlike in FriendGet.
        foreach (object?[] row in Store.Rows(c, null, """
                     SELECT u.friend_id, l.from_user, l.kind FROM friend_links l
                     JOIN users u ON u.user_id = CASE WHEN l.from_user = $u THEN l.to_user ELSE l.from_user END
                     WHERE (l.from_user = $u) OR (l.to_user = $u AND l.kind = 'A') ORDER BY l.seq
                     """, ("$u", me)))
        {
            // The states are those of StateOf, derived here from the row already at hand.
            links.Add((ToLong(row[0]), (string)row[2]! == Friends ? 3 : ToLong(row[1]) == me ? 2 : 1));
        }
        return links;
    }

    /// <summary>A player's stored minutes and last login, or null.</summary>
    internal (long Minutes, long LastLogin)? MinutesOf(long friendId)
    {
        using SqliteConnection c = store.Open();
        // Null means no friend_players row, which can be so for an existing user, or while a first
        // login is still being written. The login time is merged with the one in memory.
        List<object?[]> rows = Store.Rows(c, null, """
            SELECT f.minutes, f.last_login, u.user_id FROM friend_players f JOIN users u ON u.user_id = f.user_id WHERE u.friend_id = $f
            """, ("$f", friendId));
        return rows.Count == 0 ? null : (ToLong(rows[0][0]), LastLogin(ToLong(rows[0][2]), ToLong(rows[0][1])));
    }

    /// <summary>The encounters a player reported as (other friend id, join date, battle date), 0 for none.</summary>
    internal List<(long FriendId, long Join, long Battle)> EncountersOf(long friendId)
    {
        using SqliteConnection c = store.Open();
        // Looks from the reporter's side, oldest change first, while GetEncounters looks from the
        // target's. It has no limit and marks nothing as given.
        return [.. Store.Rows(c, null, """
                SELECT t.friend_id, COALESCE(e.join_date, 0), COALESCE(e.battle_date, 0) FROM friend_encounters e
                JOIN users r ON r.user_id = e.reporter JOIN users t ON t.user_id = e.target WHERE r.friend_id = $f ORDER BY e.seq
                """, ("$f", friendId)).Select(x => (ToLong(x[0]), ToLong(x[1]), ToLong(x[2])))];
    }

    /// <summary>A player's stored purchase report, or null.</summary>
    internal string? PurchaseReportOf(long friendId)
    {
        using SqliteConnection c = store.Open();
        // No row gives a null scalar, which the cast passes on as null.
        return Store.Scalar(c, null, "SELECT p.data FROM friend_purchases p JOIN users u ON u.user_id = p.user_id WHERE u.friend_id = $f",
            ("$f", friendId)) as string;
    }

    /// <summary>A player's login date log, oldest first.</summary>
    internal List<(string Login, string LastSave)> LoginLogOf(long friendId)
    {
        using SqliteConnection c = store.Open();
        // Ordered by arrival, so at most the last KeptLogLines lines come back; an unknown id
        // gives an empty list.
        return [.. Store.Rows(c, null, """
                SELECT l.login_date, l.last_save FROM friend_login_log l JOIN users u ON u.user_id = l.user_id WHERE u.friend_id = $f ORDER BY l.seq
                """, ("$f", friendId)).Select(x => ((string)x[0]!, (string)x[1]!))];
    }
}
