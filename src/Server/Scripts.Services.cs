/*
 * Answers the account requests that Run dispatches here, keeping their state in the database
 * behind store. A handler reads its parameters, then calls Authenticate inside store.Read or
 * store.InTransaction, so the user it acts for comes from that call and the check shares a
 * transaction with the writes that follow. Bad input ends in an NgException; otherwise the return
 * value is the payload. Scores written by RegistScore are what Ranking lists, and a code made by
 * MigrationStart is what Migration later reads, completes or cancels. Deleting an account in
 * UserOperation clears the rows the other handlers wrote for it.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace FightingClub.Server;

/// <summary>Gift codes, scores, migration, push, account deletion, language packs, the coin log and backups.</summary>
public sealed partial class Scripts
{
    /// <summary>
    /// 32 characters, leaving out I, O, 0 and 1. MigrationStart draws codes from it and Migration
    /// refuses a code with any other character, so removing one would lock out stored codes that
    /// contain it.
    /// </summary>
    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private const long HourMs = 3_600_000;
    private const long DayMs = 86_400_000;
    // A day's bucket holds at most 999,999,999 of gain and as much of loss; a larger change comes in several buckets.
    private const int MaxCoinValue = 999_999_999;

    /// <summary>
    /// Ends in \z because $ would also accept a trailing line feed.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_]{1,32}\\z")]
    private static partial Regex ScoreKind();

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,64}\\z")]
    private static partial Regex PackFile();

    /// <summary>
    /// Looks at no code: once Authenticate returns, the answer is error 210. An error from
    /// Authenticate comes first.
    /// </summary>
    private byte[] Gift(WireRequest r, string? secret)
    {
        store.Read((c, t) => Authenticate(c, t, r, secret, true));
        throw new NgException(210, "ギフトコードが見つかりません", "Gift code not found");
    }

    // Periods: 0 today, 1 the last 7 days, 2 the last 30 days, 3 all time; a user enters a period by registering in it.
    private long PeriodStart(int period)
    {
        long now = options.Clock();
        // Period 0 starts at midnight UTC, the others roll back from this moment. With now =
        // 172,805,000 the remainder is 5,000, so today starts at 172,800,000. The lowest long lets
        // each stored time pass the "time >= $f" test.
        return period switch
        {
            0 => now - (now % DayMs),
            1 => now - 7 * DayMs,
            2 => now - 30 * DayMs,
            _ => long.MinValue,
        };
    }

    // A score of the period from $f; a resident club plays on, so its score stands in every period.
    private const string InPeriod = "(s.time >= $f OR s.user_id IN (SELECT user_id FROM users WHERE resident = 1))";

    /// <summary>
    /// Stores the score and answers with the caller's rank in each period and their best. Run has
    /// already refused the plain form, so a user is authenticated here.
    /// </summary>
    private string RegistScore(WireRequest r, string? secret)
    {
        string m = r.Get("m") is { } kind && ScoreKind().IsMatch(kind) ? kind : throw NgException.BadParameter();
        long score = ParseLong(r.Get("s"));
        if (score < 0)
        {
            throw NgException.BadParameter();
        }
        return store.InTransaction((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            // One row per user and kind. A lower score keeps the old best but still renews the
            // time: after 500, a post of 300 leaves 500 with today's time. A period therefore
            // ranks the overall bests of those who registered in it, not the scores made in it.
            Store.Execute(c, t, """
                INSERT INTO scores (user_id, m, best, time) VALUES ($u, $m, $s, $t)
                ON CONFLICT (user_id, m) DO UPDATE SET best = MAX(best, $s), time = $t
                """, ("$u", caller), ("$m", m), ("$s", score), ("$t", options.Clock()));
            // Read back because the stored best may be higher than the score just sent.
            long best = ToLong(Store.Scalar(c, t, "SELECT best FROM scores WHERE user_id = $u AND m = $m", ("$u", caller), ("$m", m)));
            var entries = new List<string>();
            // The reply carries no period labels, so this order is part of its format: 7 days, all
            // time, today, 30 days.
            foreach (int period in new[] { 1, 3, 0, 2 })
            {
                long from = PeriodStart(period);
                long entrants = ToLong(Store.Scalar(c, t, "SELECT COUNT(*) FROM scores s WHERE s.m = $m AND " + InPeriod, ("$m", m), ("$f", from)));
                // Only strictly higher scores count, so equal scores share a rank. Among 900, 700
                // and 700, a best of 700 has one better and gives "2|3".
                long better = ToLong(Store.Scalar(c, t, "SELECT COUNT(*) FROM scores s WHERE s.m = $m AND " + InPeriod + " AND best > $b",
                    ("$m", m), ("$f", from), ("$b", best)));
                entries.Add((better + 1).ToString(CultureInfo.InvariantCulture) + "|" + entrants.ToString(CultureInfo.InvariantCulture));
            }
            return string.Join(',', entries) + "\n" + best.ToString(CultureInfo.InvariantCulture);
        });
    }

    /// <summary>
    /// Gives one page of ten entries, headed by the page number and the next one. Page -1 asks for
    /// the page the caller stands on.
    /// </summary>
    private string Ranking(WireRequest r, string? secret)
    {
        string m = r.Get("m") is { } kind && ScoreKind().IsMatch(kind) ? kind : throw NgException.BadParameter();
        int period = ParseInt(r.Get("r"));
        int page = ParseInt(r.Get("p") ?? "0");
        // The upper bound also keeps page * 10 + 10 far inside an int.
        if (period is < 0 or > 3 || page < -1 || page > 100_000)
        {
            throw NgException.BadParameter();
        }
        return store.Read((c, t) =>
        {
            // A plain request names no user: it reads the list only, and its page -1 finds no own entry (page 0).
            long caller = r.IsPlain ? 0 : Authenticate(c, t, r, secret, true);
            // The whole list is loaded, since both the caller's position and the ranks are worked
            // out from it. The left join keeps users without a user_info row, and COALESCE treats
            // them as not banned. Ordering ties by user id keeps pages steady. InPeriod follows
            // AND directly, so its brackets both separate the words and hold its OR together.
            List<object?[]> rows = Store.Rows(c, t, """
                SELECT s.user_id, s.best, i.name FROM scores s LEFT JOIN user_info i ON i.user_id = s.user_id
                WHERE s.m = $m AND COALESCE(i.banned, 0) = 0 AND
                """ + InPeriod + " ORDER BY s.best DESC, s.user_id", ("$m", m), ("$f", PeriodStart(period)));
            if (page == -1)
            {
                // The position divided by ten is the page: index 23 is on page 2. A caller who is
                // not in the list gets page 0.
                int own = rows.FindIndex(x => ToLong(x[0]) == caller);
                page = own < 0 ? 0 : own / 10;
            }
            var entries = new List<string>();
            // A page past the end runs no turn and gives an empty list, not an error.
            for (int i = page * 10; i < Math.Min(rows.Count, page * 10 + 10); i++)
            {
                long best = ToLong(rows[i][1]);
                // Counted over the whole list rather than from i, so ties share a rank across
                // pages: 900, 700, 700, 500 rank 1, 2, 2, 4.
                int rank = 1 + rows.Count(x => ToLong(x[1]) > best);
                // Base64 keeps a name holding "|", "," or a line break from splitting the reply. A
                // user without a name gets an empty one.
                entries.Add(rank.ToString(CultureInfo.InvariantCulture) + "|" + best.ToString(CultureInfo.InvariantCulture) + "|"
                    + Convert.ToBase64String(Encoding.UTF8.GetBytes(rows[i][2] as string ?? "")));
            }
            // -1 marks the last page. With 20 rows, page 0 gives 1 and page 1 gives -1, as 20 is
            // not above 20.
            int next = rows.Count > page * 10 + 10 ? page + 1 : -1;
            return page.ToString(CultureInfo.InvariantCulture) + "," + next.ToString(CultureInfo.InvariantCulture) + "\n" + string.Join(',', entries);
        });
    }

    /// <summary>
    /// Handles a transfer code from both sides: its owner asks for the state or cancels, another
    /// user reads the data and then completes. "start" goes to MigrationStart, and "check" answers
    /// "-1" to any authenticated caller.
    /// </summary>
    private byte[] Migration(WireRequest r, string? secret)
    {
        string mode = r.Get("mode") ?? throw NgException.BadParameter();
        if (mode == "start")
        {
            return MigrationStart(r, secret);
        }
        if (mode == "check")
        {
            store.Read((c, t) => Authenticate(c, t, r, secret, true));
            return Text("-1");
        }
        if (mode is not ("read" or "complete" or "state" or "cancel"))
        {
            throw NgException.BadParameter();
        }
        // Codes are stored in upper case, so one typed in lower case still matches.
        string code = (r.Get("pw") ?? "").ToUpperInvariant();
        // A malformed code is refused before the transaction and so does not count as a failed
        // look-up.
        if (code.Length != 12 || code.Any(ch => !CodeAlphabet.Contains(ch, StringComparison.Ordinal)))
        {
            throw NgException.BadParameter();
        }
        // The look-up and its failure count commit together; a refused look-up raises only after the commit.
        byte[]? reply = store.InTransaction((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            // Ten failed look-ups within an hour block each mode below, even for a caller asking
            // about their own code.
            if (TooManyFailures(c, t, caller, "migration", HourMs))
            {
                throw NgException.BadAuth();
            }
            // The row whatever its age: its owner may still ask about, or drop, a code that has run out.
            List<object?[]> found = Store.Rows(c, t, "SELECT owner, state, claimer, created FROM migrations WHERE code = $c", ("$c", code));
            // Without a row the owner is null, which differs from any caller, so an unknown code
            // takes the same path as someone else's.
            long? owner = found.Count == 0 ? null : ToLong(found[0][0]);
            long state = found.Count == 0 ? -1 : ToLong(found[0][1]);
            long? claimer = found.Count == 0 || found[0][2] is null or DBNull ? null : ToLong(found[0][2]);
            // A code lives seven days from its creation; at exactly seven days it has run out.
            bool live = found.Count != 0 && ToLong(found[0][3]) > options.Clock() - (7 * DayMs);
            switch (mode)
            {
                case "state" or "cancel":
                    if (owner != caller)
                    {
                        // Returning instead of throwing lets the counted failure commit.
                        CountFailure(c, t, caller, "migration");
                        return Text("-1");
                    }
                    if (!live)
                    {
                        // The row stays, so that every later poll of its owner is answered the same way.
                        return Text("-1");
                    }
                    if (mode == "state" || state == 1)
                    {
                        // A completed migration stays: the sending installation stays held by it.
                        return Text(state.ToString(CultureInfo.InvariantCulture));
                    }
                    // Only a cancel of a live, uncompleted code gets here. Later questions about
                    // it are treated as for an unknown code and count as failures.
                    Store.Execute(c, t, "DELETE FROM migrations WHERE code = $c", ("$c", code));
                    return Text("-1");
                default:
                    // A code is used once: the first reader claims it, and only the claimer reads it again or
                    // completes it. Its owner never takes it. Every refusal reads as an unknown code.
                    bool claimable = live && state == 0 && owner != caller && (claimer == null || claimer == caller);
                    // Completing needs an earlier read by the same caller: while the claimer is
                    // null a read passes but a complete is refused. Once the state is 1, both are
                    // refused, even to the claimer.
                    if (!claimable || (mode == "complete" && claimer != caller))
                    {
                        CountFailure(c, t, caller, "migration");
                        return null;
                    }
                    if (mode == "read")
                    {
                        // Claiming and reading share the transaction. A repeated read by the
                        // claimer writes the same value again, so a lost reply can be asked for
                        // once more.
                        Store.Execute(c, t, "UPDATE migrations SET claimer = $u WHERE code = $c", ("$u", caller), ("$c", code));
                        return (byte[])Store.Scalar(c, t, "SELECT data FROM migrations WHERE code = $c", ("$c", code))!;
                    }
                    // The row and its data stay, and the owner's next "state" request answers "1".
                    Store.Execute(c, t, "UPDATE migrations SET state = 1 WHERE code = $c", ("$c", code));
                    return Text("1");
            }
        });
        return reply ?? throw new NgException(NgException.Auth, "データコードが見つかりません", "Data code not found");
    }

    /// <summary>
    /// Stores the posted data under a new code and returns the code. The body must hold two blocks,
    /// neither empty.
    /// </summary>
    private byte[] MigrationStart(WireRequest r, string? secret)
    {
        byte[] body = r.Body ?? throw NgException.BadParameter();
        var reader = new WireReader(body);
        for (int i = 0; i < 2; i++)
        {
            // Only the shape is checked here; the blocks are dropped and the body is stored whole.
            if (reader.Block(512 * KiB) is not { Length: > 0 })
            {
                throw NgException.BadParameter();
            }
        }
        reader.End();
        // The same limit as BodyCap gives this script, less the end mark.
        if (body.Length > MiB + 8)
        {
            throw NgException.BadParameter();
        }
        return store.InTransaction((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            string code;
            // Draws again while the code is in the table, expired and completed ones included,
            // since a code must find a single row.
            do
            {
                code = string.Concat(Enumerable.Range(0, 12).Select(_ => CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)]));
            }
            while (Store.Scalar(c, t, "SELECT 1 FROM migrations WHERE code = $c", ("$c", code)) != null);
            // Leaves an owner with one open code: a new start drops the earlier one even if it was
            // already claimed. Completed rows stay.
            Store.Execute(c, t, "DELETE FROM migrations WHERE owner = $u AND state = 0", ("$u", caller));
            Store.Execute(c, t, "INSERT INTO migrations (code, owner, state, data, created) VALUES ($c, $u, 0, $d, $t)",
                ("$c", code), ("$u", caller), ("$d", body), ("$t", options.Clock()));
            return Text(code);
        });
    }

    /// <summary>
    /// Registers a push id or counts a message to a friend. Both answer with an empty text.
    /// </summary>
    private string Notification(WireRequest r, string? secret)
    {
        string mode = r.Get("mode") ?? throw NgException.BadParameter();
        return store.InTransaction((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            long friend = FriendOf(c, t, caller);
            // The friend id is optional, but one that is sent must be the caller's own.
            if (r.Get("friendid") is { Length: > 0 } own && ParseLong(own) != friend)
            {
                throw NgException.BadParameter();
            }
            switch (mode)
            {
                case "regist":
                    string id = r.Get("gcmid") is { Length: > 0 and <= 4096 } g ? g : throw NgException.BadParameter();
                    // Inserts or updates, as the user may have no user_info row yet.
                    Store.Execute(c, t, """
                        INSERT INTO user_info (user_id, push_id) VALUES ($u, $p) ON CONFLICT (user_id) DO UPDATE SET push_id = $p
                        """, ("$u", caller), ("$p", id));
                    return "";
                case "send":
                    long to = ParseLong(r.Get("to_friendid"));
                    // Sending to oneself, to an unknown id and to someone who is not a friend all
                    // get the same refusal.
                    if (to == friend || Store.Scalar(c, t, "SELECT user_id FROM users WHERE friend_id = $f", ("$f", to)) is not { } target
                        || !AreFriends(c, t, caller, ToLong(target)))
                    {
                        throw NgException.BadParameter();
                    }
                    if (r.Body != null)
                    {
                        // The text is not kept; the call matters only for the errors it raises.
                        StrictText(r.Body, 4 * KiB);
                    }
                    // Counts the sends of the past hour before adding this one, so the eleventh
                    // within an hour is refused.
                    long sent = ToLong(Store.Scalar(c, t, "SELECT COUNT(*) FROM push_sends WHERE user_id = $u AND time > $t",
                        ("$u", caller), ("$t", options.Clock() - HourMs)));
                    if (sent >= 10)
                    {
                        throw new NgException(NgException.Auth, "送信回数の上限に達しました", "Too many messages");
                    }
                    // There is no push on the desktop: the message is counted and goes nowhere.
                    Store.Execute(c, t, "INSERT INTO push_sends (user_id, time) VALUES ($u, $t)", ("$u", caller), ("$t", options.Clock()));
                    return "";
                default:
                    throw NgException.BadParameter();
            }
        });
    }

    /// <summary>
    /// Deletes the caller's account. The body names the user id, optionally followed by a text that
    /// is read and dropped.
    /// </summary>
    private string UserOperation(WireRequest r, string? secret)
    {
        if (r.Get("mode") != "2")
        {
            throw NgException.BadParameter();
        }
        var reader = new WireReader(r.Body ?? throw NgException.BadParameter());
        int named = reader.Int();
        if (reader.Left > 0)
        {
            reader.Text(2 * KiB);
        }
        reader.End();
        return store.InTransaction((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            // The id in the body must match the authenticated user, or nothing is deleted.
            if (named != caller)
            {
                throw NgException.BadParameter();
            }
            // Must be read before the loop deletes the users row, because the tombstone needs it.
            long friend = FriendOf(c, t, caller);
            // Each statement, those of FriendDeletions included, runs with $u as its one
            // parameter. A new table with rows per user needs its own line here, or its rows
            // outlive the account.
            foreach (string sql in (string[])
                     [
                         "DELETE FROM gamedata_values WHERE user_id = $u", "DELETE FROM gamedata_rows WHERE user_id = $u",
                         "DELETE FROM scores WHERE user_id = $u", "DELETE FROM migrations WHERE owner = $u",
                         "DELETE FROM failures WHERE user_id = $u", "DELETE FROM push_sends WHERE user_id = $u",
                         "DELETE FROM langpacks WHERE user_id = $u", "DELETE FROM coin_buckets WHERE user_id = $u",
                         "DELETE FROM backups WHERE user_id = $u", "DELETE FROM counters WHERE scope = 1 AND user_id = $u",
                         "DELETE FROM user_info WHERE user_id = $u", "DELETE FROM users WHERE user_id = $u",
                         .. FriendDeletions,
                     ])
            {
                Store.Execute(c, t, sql, ("$u", caller));
            }
            // Keeps both ids on record after the user is gone; AddResidents checks this table so
            // that a resident club does not take them.
            Store.Execute(c, t, "INSERT INTO tombstones (user_id, friend_id) VALUES ($u, $f)", ("$u", caller), ("$f", friend));
            return "";
        });
    }

    /// <summary>
    /// "check" asks whether a pack is stored, "set" stores one, and "lib" gets an empty answer.
    /// </summary>
    private byte[] LangPack(WireRequest r, string? secret)
    {
        string mode = r.Get("mode") ?? throw NgException.BadParameter();
        if (mode == "lib")
        {
            store.Read((c, t) => Authenticate(c, t, r, secret, true));
            return [];
        }
        if (mode is not ("check" or "set"))
        {
            throw NgException.BadParameter();
        }
        string file = r.Get("file") is { } f && PackFile().IsMatch(f) ? f : throw NgException.BadParameter();
        int ver = ParseInt(r.Get("ver"));
        int hash = ParseInt(r.Get("hash"));
        byte[]? data = null;
        if (mode == "set")
        {
            data = r.Body is { Length: > 0 and <= MiB } b ? b : throw NgException.BadParameter();
        }
        // Data is null only for "check", which needs no write transaction.
        if (data == null)
        {
            return store.Read((c, t) =>
            {
                Authenticate(c, t, r, secret, true);
                bool stored = Store.Scalar(c, t, "SELECT 1 FROM langpacks WHERE file = $f AND ver = $v AND hash = $h",
                    ("$f", file), ("$v", ver), ("$h", hash)) != null;
                // "0" means the pack is stored, "1" that it is not. The look-up ignores who
                // uploaded it.
                return Text(stored ? "0" : "1");
            });
        }
        return store.InTransaction((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            // A repeated upload replaces the data and passes the row to the latest uploader, with
            // whose account it is then deleted.
            Store.Execute(c, t, """
                INSERT INTO langpacks (file, ver, hash, user_id, data) VALUES ($f, $v, $h, $u, $d)
                ON CONFLICT (file, ver, hash) DO UPDATE SET user_id = $u, data = $d
                """, ("$f", file), ("$v", ver), ("$h", hash), ("$u", caller), ("$d", data));
            return Text("");
        });
    }

    private string Coin(WireRequest r, string? secret)
    {
        byte[] body = r.Body ?? throw NgException.BadParameter();
        // Each bucket takes 12 bytes, three 32-bit values, and a log holds 1 to 100 of them: 24
        // bytes are two buckets, 25 are refused.
        if (body.Length == 0 || body.Length % 12 != 0 || body.Length / 12 > 100 || string.IsNullOrEmpty(r.Get("userid")))
        {
            throw NgException.BadParameter();
        }
        var reader = new WireReader(body);
        var buckets = new List<(long Time, int Gain, int Loss)>();
        while (reader.Left > 0)
        {
            // Seconds as unsigned 32 bits, so the times keep counting past 2038.
            long time = reader.UInt();
            int gain = reader.Int();
            int loss = reader.Int();
            // One value out of range refuses the whole log, before anything is stored.
            if (gain is < 0 or > MaxCoinValue || loss is < 0 or > MaxCoinValue)
            {
                throw NgException.BadParameter();
            }
            buckets.Add((time, gain, loss));
        }
        string? sequence = CoinSequence(r);
        return store.InTransaction((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            // A report is keyed by its sending sequence and each bucket by its place in the body: a resent request
            // lands on the same keys and changes nothing, and another report with equal buckets is another report. A
            // request without a sequence keys each bucket by its values and its rank among its equals in the body (a
            // large change is cut into equal pieces).
            var seen = new Dictionary<(long, int, int), int>();
            for (int i = 0; i < buckets.Count; i++)
            {
                (long time, int gain, int loss) = buckets[i];
                // The number of equal buckets seen earlier in this body: three equal ones get 0, 1
                // and 2, so none is ignored as a duplicate of another.
                int rank = seen.GetValueOrDefault((time, gain, loss));
                seen[(time, gain, loss)] = rank + 1;
                // The leading "b" keeps these keys apart from the "s" keys of CoinSequence.
                string report = sequence ?? string.Create(CultureInfo.InvariantCulture, $"b{time}.{gain}.{loss}");
                Store.Execute(c, t, "INSERT OR IGNORE INTO coin_buckets (user_id, report, idx, time, gain, loss) VALUES ($u, $r, $i, $t, $g, $l)",
                    ("$u", caller), ("$r", report), ("$i", sequence == null ? rank : i), ("$t", time), ("$g", gain), ("$l", loss));
            }
            return "";
        });
    }

    // The report key of a sequenced coin log: "s", the sending sequence and the part of the report; null without one.
    private static string? CoinSequence(WireRequest r)
    {
        string? seq = r.Get("seq");
        string? part = r.Get("part");
        // Only when both are missing is the log unsequenced. A part without a sequence fails the
        // parse below and is refused.
        if (seq == null && part == null)
        {
            return null;
        }
        // Digits only, with no sign or spaces; a missing part counts as 0.
        if (!long.TryParse(seq, NumberStyles.None, CultureInfo.InvariantCulture, out long s)
            || !int.TryParse(part ?? "0", NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p > 9999)
        {
            throw NgException.BadParameter();
        }
        // Built from the parsed numbers, so "007" and "7" give the same key, "s7.0".
        return string.Create(CultureInfo.InvariantCulture, $"s{s}.{p}");
    }

    private string SaveServer(WireRequest r, string? secret)
    {
        store.Read((c, t) => Authenticate(c, t, r, secret, true));
        // No separate save server: the backup goes to this one.
        return "";
    }

    /// <summary>
    /// Keeps one backup per user; a new one replaces the last.
    /// </summary>
    private string SaveData(WireRequest r, string? secret)
    {
        if (r.Get("mode") != "set")
        {
            throw NgException.BadParameter();
        }
        byte[] data = r.Body is { Length: > 0 and <= MiB } b ? b : throw NgException.BadParameter();
        return store.InTransaction((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            Store.Execute(c, t, """
                INSERT INTO backups (user_id, data, time) VALUES ($u, $d, $t)
                ON CONFLICT (user_id) DO UPDATE SET data = $d, time = $t
                """, ("$u", caller), ("$d", data), ("$t", options.Clock()));
            return "";
        });
    }

    /// <summary>A user's latest backup, or null; in-process only.</summary>
    internal byte[]? BackupOf(long userId)
    {
        using SqliteConnection c = store.Open();
        // The cast gives null both when there is no row and when the column is null.
        return Store.Scalar(c, null, "SELECT data FROM backups WHERE user_id = $u", ("$u", userId)) as byte[];
    }

    /// <summary>A user's coin-log buckets in time order; in-process only.</summary>
    internal List<(long Time, long Gain, long Loss)> CoinOf(long userId)
    {
        using SqliteConnection c = store.Open();
        // Report and idx settle the order of buckets with equal times. The list is filled before
        // the connection is disposed.
        return [.. Store.Rows(c, null, "SELECT time, gain, loss FROM coin_buckets WHERE user_id = $u ORDER BY time, report, idx", ("$u", userId))
            .Select(x => (ToLong(x[0]), ToLong(x[1]), ToLong(x[2])))];
    }
}
