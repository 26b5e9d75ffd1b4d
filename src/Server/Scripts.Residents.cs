using System.Globalization;
using Microsoft.Data.Sqlite;

namespace FightingClub.Server;

/// <summary>
/// The resident clubs: ordinary users and game-data rows, marked resident, that hold no secret, so nobody can act as
/// one. They stand where other players stand (the random lists, the fighters by friend id, the match search and the
/// inns, the rankings, the encounters, where one met reports the meeting back), accept a friend request at once and
/// send none.
/// </summary>
public sealed partial class Scripts
{
    /// <summary>
    /// Adds <paramref name="count"/> resident clubs when the database holds none: a new one, or one of an earlier
    /// server, whose users and rows stay as they are.
    /// </summary>
    internal void AddResidents(int count)
    {
        if (count <= 0)
        {
            return;
        }
        store.InTransaction((c, t) =>
        {
            if (Store.Scalar(c, t, "SELECT 1 FROM users WHERE resident = 1 LIMIT 1") != null)
            {
                return 0;
            }
            bool Taken(long id) => Store.Scalar(c, t, """
                SELECT 1 FROM users WHERE user_id = $v OR friend_id = $v
                UNION ALL SELECT 1 FROM tombstones WHERE user_id = $v OR friend_id = $v LIMIT 1
                """, ("$v", id)) != null;
            long now = options.Clock();
            string date = Now();
            foreach (Resident r in Residents.Build(count, Taken))
            {
                AddResident(c, t, r, now, date);
            }
            return count;
        });
    }

    private void AddResident(SqliteConnection c, SqliteTransaction t, Resident r, long now, string date)
    {
        // The empty hash matches no secret, and the login refuses a resident before it looks.
        Store.Execute(c, t, """
            INSERT INTO users (user_id, friend_id, secret_hash, pid, pkg, country, resident) VALUES ($u, $f, X'', $p, NULL, 'JP', 1)
            """, ("$u", r.UserId), ("$f", r.FriendId), ("$p", options.ProductId));
        Store.Execute(c, t, "INSERT INTO user_info (user_id, name) VALUES ($u, $n)", ("$u", r.UserId), ("$n", r.Name));
        Store.Execute(c, t, "INSERT INTO friend_players (user_id, minutes, last_login) VALUES ($u, $m, $l)",
            ("$u", r.UserId), ("$m", r.Minutes), ("$l", now - r.LoginAgoMs));
        static string D(long v) => v.ToString(CultureInfo.InvariantCulture);
        // Row 0 is the friend upload's (the leader); row 1 the match form's (the inn). No "ver": a resident's
        // fighter is made for whichever version asks.
        AddRow(c, t, r.UserId, 0, date,
        [
            ("rank", Text(D(r.Rank))), ("chara", Text(D(r.Chara))), ("level", Text(D(r.Level))), ("skill", Text(D(r.Skill))),
            ("s0", Text(r.Abilities)), ("login_day_count", Text(D(r.LoginDays))), ("is_alive", Text("1")),
        ]);
        AddRow(c, t, r.UserId, 1, date,
        [
            ("v0", Text(D(r.Year))), ("v1", Text(D(r.Visitors))), ("s0", Text(r.Name)),
            ("s1", Text(string.Join(',', D(r.Year), D(r.Month), D(r.Week), D(r.Money)))), ("d0", [0, .. r.Picture]), ("is_alive", Text("1")),
        ]);
        foreach ((string m, long best) in new[] { ("0", r.Points), ("1", r.MoneyScore) })
        {
            Store.Execute(c, t, "INSERT INTO scores (user_id, m, best, time) VALUES ($u, $m, $s, $t)",
                ("$u", r.UserId), ("$m", m), ("$s", best), ("$t", now));
        }
    }

    private static void AddRow(SqliteConnection c, SqliteTransaction t, long user, int number, string date, (string Name, byte[] Value)[] values)
    {
        Store.Execute(c, t, "INSERT INTO gamedata_rows (user_id, number, ins_date, upload) VALUES ($u, $n, $d, $d)",
            ("$u", user), ("$n", number), ("$d", date));
        foreach ((string name, byte[] value) in values)
        {
            Store.Execute(c, t, "INSERT INTO gamedata_values (user_id, number, name, value) VALUES ($u, $n, $k, $v)",
                ("$u", user), ("$n", number), ("$k", name), ("$v", value));
        }
    }

    private static bool IsResident(SqliteConnection c, SqliteTransaction t, long user) =>
        Store.Scalar(c, t, "SELECT 1 FROM users WHERE user_id = $u AND resident = 1", ("$u", user)) != null;

    /// <summary>The friend ids of the resident clubs, in friend-id order; in-process only.</summary>
    internal List<long> ResidentFriendIds() => store.Read((c, t) =>
        Store.Rows(c, t, "SELECT friend_id FROM users WHERE resident = 1 ORDER BY friend_id").Select(x => ToLong(x[0])).ToList());

    /// <summary>The resident clubs' user ids, friend ids and names, in friend-id order; in-process only.</summary>
    internal List<(long UserId, long FriendId, string Name)> ResidentsOf() => store.Read((c, t) =>
        Store.Rows(c, t, """
            SELECT u.user_id, u.friend_id, i.name FROM users u JOIN user_info i ON i.user_id = u.user_id WHERE u.resident = 1 ORDER BY u.friend_id
            """).Select(x => (ToLong(x[0]), ToLong(x[1]), (string)x[2]!)).ToList());
}
