/*
 * Handles the game-data request: GameData picks a handler by mode, either a set/upd/get exchange,
 * a list of the caller's row numbers, a search or a ranking. The handlers parse their parameters
 * before they enter the store, then authenticate the caller inside the store callback before they
 * touch any rows. Exchange, search and ranking all read through LoadRows, which joins each row
 * with its owner's fields and its named values into a Row. Search and ranking load every eligible
 * row and do the filtering, ordering and cutting in memory, using Condition.Matches and
 * Row.NumberOf. The column sets and KindOf decide which names are accepted, which can be written
 * and how a value is checked or compared.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace FightingClub.Server;

/// <summary>
/// The game-data script: rows of named values per (user, number). Columns come from a fixed allow-list; the where
/// text is parsed into (column, operator, literal) and evaluated here, so no request text ever reaches SQL.
/// </summary>
public sealed partial class Scripts
{
    private const int MaxRecords = 16;
    private const int MaxEntries = 32;
    /// <summary>
    /// Cap passed to the reader for an entry name; whether the name is a real column is checked
    /// later, by StoredValue for writes and IsKnown for reads.
    /// </summary>
    private const int MaxName = 24;
    /// <summary>
    /// Row numbers in an exchange run from 0 to this value inclusive, so a user can write at most
    /// 100 rows.
    /// </summary>
    private const int MaxNumber = 99;
    private const int MaxConditions = 16;

    /// <summary>
    /// The order matters: ParseModes compares positions in this array, so a mode list has to follow
    /// it.
    /// </summary>
    private static readonly string[] Sections = ["set", "upd", "get"];

    /// <summary>
    /// Named columns a client may write, next to the numbered ones matched by NumberedColumn.
    /// KindOf gives them kind 'v', so they hold decimals.
    /// </summary>
    private static readonly HashSet<string> FixedColumns = new(StringComparer.Ordinal)
    {
        "rank", "chara", "level", "skill", "login_day_count", "ver", "is_alive",
    };

    /// <summary>
    /// Columns that can be read but not written. Row.Value computes them from the row and its
    /// owner, so a name added here also needs a case there, or it reads as null.
    /// </summary>
    private static readonly HashSet<string> DerivedColumns = new(StringComparer.Ordinal)
    {
        "friendid", "number", "pid", "ban", "reg_friend", "country", "ins_date", "upload", "t_user.name",
    };

    /// <summary>
    /// One or two digits after the letter, so v0 to v99 pass and v100 does not. Names are compared
    /// as text: v7 and v07 are different columns. The \z anchor also refuses a trailing newline,
    /// which $ would let through.
    /// </summary>
    [GeneratedRegex("^[vsd][0-9]{1,2}\\z")]
    private static partial Regex NumberedColumn();

    /// <summary>
    /// Up to 19 digits with an optional minus sign. Some 19-digit texts pass here yet do not fit a
    /// long, so a match alone does not promise that the number can be parsed.
    /// </summary>
    [GeneratedRegex("^-?[0-9]{1,19}\\z")]
    private static partial Regex Decimal();

    private static bool IsStored(string column) => FixedColumns.Contains(column) || NumberedColumn().IsMatch(column);

    private static bool IsKnown(string column) => IsStored(column) || DerivedColumns.Contains(column);

    // 'v' a decimal, 's' a text, 'd' a binary value with its lead byte.
    private static char KindOf(string column) => NumberedColumn().IsMatch(column)
        ? column[0]
        : column is "country" or "ins_date" or "upload" or "t_user.name" ? 's' : 'v';

    /// <summary>
    /// Limit for the content of a binary value; StoredValue allows one byte more for the lead byte.
    /// </summary>
    private static int BinaryCap(string column) => column == "d1" ? 256 * KiB : 64 * KiB;

    private byte[] GameData(WireRequest r, string? secret)
    {
        string mode = r.Get("mode") ?? throw NgException.BadParameter();
        string? table = r.Get("tbname");
        // A missing or empty table name is accepted; a name that is given must be exactly this
        // one.
        if (!string.IsNullOrEmpty(table) && table != "t_gamedata")
        {
            throw NgException.BadParameter();
        }
        // Anything but the three single-word modes is taken as a section list, so an unknown mode
        // is rejected by ParseModes.
        return mode switch
        {
            "num" => GameDataNumbers(r, secret),
            "search" => GameDataSearch(r, secret),
            "rank" => GameDataRank(r, secret),
            _ => GameDataExchange(r, secret, ParseModes(mode)),
        };
    }

    /// <summary>
    /// Accepts a comma-separated list of distinct sections in the order of Sections. "set,get" has
    /// positions 0 and 2 and passes; "get,set" has 2 then 0 and is refused. The returned order is
    /// also the order in which the body is read.
    /// </summary>
    private static List<string> ParseModes(string mode)
    {
        string[] names = mode.Split(',');
        int last = -1;
        foreach (string name in names)
        {
            int at = Array.IndexOf(Sections, name);
            // One test covers three errors: an unknown name gives -1, which is never above last, a
            // repeated name equals last, and a misplaced one is below it. Refusing repeats also
            // keeps the dictionary in GameDataExchange free of duplicate keys.
            if (at <= last)
            {
                throw NgException.BadParameter();
            }
            last = at;
        }
        return [.. names];
    }

    private sealed record Entry(string Name, byte[]? Value);

    /// <summary>
    /// The ids are as the client sent them. A write must carry -1 and the caller's own friend id,
    /// while a get looks up its row by FriendId and Number and does not use UserId.
    /// </summary>
    private sealed record Record(int UserId, int FriendId, int Number, List<Entry> Entries);

    /// <summary>
    /// Reads one section: a count from 1 to MaxRecords, then for each record the user id, friend
    /// id, number, entry count and the entries as name and block. It moves the shared reader
    /// forward, so sections have to be read one after another in body order.
    /// </summary>
    private static List<Record> ReadSection(WireReader reader)
    {
        int count = reader.Int();
        if (count < 1 || count > MaxRecords)
        {
            throw NgException.BadParameter();
        }
        var records = new List<Record>(count);
        for (int i = 0; i < count; i++)
        {
            int user = reader.Int();
            int friend = reader.Int();
            int number = reader.Int();
            int entries = reader.Int();
            // Checked before the list is allocated, so the client's count cannot ask for a large
            // one. Zero entries is valid: such a write still creates the row or renews its upload
            // time.
            if (number < 0 || number > MaxNumber || entries < 0 || entries > MaxEntries)
            {
                throw NgException.BadParameter();
            }
            var list = new List<Entry>(entries);
            for (int e = 0; e < entries; e++)
            {
                string name = reader.Text(MaxName) ?? throw NgException.BadParameter();
                list.Add(new Entry(name, reader.Block(256 * KiB)));
            }
            records.Add(new Record(user, friend, number, list));
        }
        return records;
    }

    // Set, upd and get in one transaction; every stored value is checked before the first is written. A request
    // that only gets reads, and takes no writer.
    private byte[] GameDataExchange(WireRequest r, string? secret, List<string> modes)
    {
        var reader = new WireReader(r.Body ?? throw NgException.BadParameter());
        // ToDictionary calls ReadSection once per mode in list order, which matches each mode to
        // its part of the body. Parsing ends before the store is entered, so a malformed body
        // opens no transaction.
        var sections = modes.ToDictionary(m => m, _ => ReadSection(reader), StringComparer.Ordinal);
        reader.End();
        // Taken once, so the row dates and every CURRENT_TIMESTAMP() value of this request are the
        // same.
        string now = Now();
        Func<Func<SqliteConnection, SqliteTransaction, byte[]>, byte[]> run = sections.Keys.Any(m => m != "get") ? store.InTransaction : store.Read;
        return run((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            long callerFriend = FriendOf(c, t, caller);
            var writes = new List<(int Number, List<(string Name, byte[]? Value)> Values)>();
            // Both sections are written by the same upsert. Set is staged before upd, so when both
            // name the same number and column, the upd value stays.
            foreach (string mode in new[] { "set", "upd" })
            {
                if (!sections.TryGetValue(mode, out List<Record>? records))
                {
                    continue;
                }
                foreach (Record record in records)
                {
                    // A caller can write only to their own rows: the user id field must be -1 and
                    // the friend id must be the one found for the authenticated caller.
                    if (record.UserId != -1 || record.FriendId != callerFriend)
                    {
                        throw NgException.BadParameter();
                    }
                    // StoredValue throws on a bad value here, while writes is still only a list in
                    // memory.
                    writes.Add((record.Number, [.. record.Entries.Select(e => (e.Name, StoredValue(e.Name, e.Value, now)))]));
                }
            }
            foreach ((int number, List<(string Name, byte[]? Value)> values) in writes)
            {
                // On an existing row only upload changes; ins_date keeps the time of the first
                // write.
                Store.Execute(c, t, """
                    INSERT INTO gamedata_rows (user_id, number, ins_date, upload) VALUES ($u, $n, $d, $d)
                    ON CONFLICT (user_id, number) DO UPDATE SET upload = $d
                    """, ("$u", caller), ("$n", number), ("$d", now));
                foreach ((string name, byte[]? value) in values)
                {
                    // Columns the request does not name keep their values. A null value is stored
                    // as null, which reads the same as a column that was never written.
                    Store.Execute(c, t, """
                        INSERT INTO gamedata_values (user_id, number, name, value) VALUES ($u, $n, $k, $v)
                        ON CONFLICT (user_id, number, name) DO UPDATE SET value = $v
                        """, ("$u", caller), ("$n", number), ("$k", name), ("$v", value));
                }
            }
            var parts = new List<byte[]>();
            // Runs after the writes on the same connection and transaction, so a get in the same
            // request sees the values just set.
            if (sections.TryGetValue("get", out List<Record>? gets))
            {
                foreach (Record record in gets)
                {
                    if (record.Entries.Any(e => !IsKnown(e.Name)))
                    {
                        throw NgException.BadParameter();
                    }
                    Row? row = LoadRows(c, t, record.FriendId, record.Number).FirstOrDefault();
                    if (row == null)
                    {
                        // A row that is absent or filtered out adds no part, so the reply can have
                        // fewer parts than the request had records. Each part starts with its ids
                        // and number to tell which row it is.
                        continue;
                    }
                    // Repeated names are written once, and another user's d1 is dropped instead of
                    // sent as null. The count is written after this filter, so it equals the
                    // number of name and block pairs that follow.
                    var names = record.Entries.Select(e => e.Name).Where(n => Readable(row, n, caller)).Distinct().ToList();
                    var w = new WireWriter().Int((int)row.UserId).Int((int)row.FriendId).Int(row.Number).Int(names.Count);
                    foreach (string name in names)
                    {
                        w.Text(name).Block(row.Value(name));
                    }
                    parts.Add(w.ToArray());
                }
            }
            return WireWriter.Parts(parts);
        });
    }

    // A whole save is its owner's; every other column is public.
    private static bool Readable(Row row, string column, long caller) => column != "d1" || row.UserId == caller;

    /// <summary>The value as kept: decimals checked, texts unquoted, binary values kept with their lead byte.</summary>
    private static byte[]? StoredValue(string name, byte[]? value, string now)
    {
        if (!IsStored(name))
        {
            throw NgException.BadParameter();
        }
        // Null is accepted for any kind of stored column and skips the checks below.
        if (value == null)
        {
            return null;
        }
        switch (KindOf(name))
        {
            case 'd':
                // The value must have its lead byte, which may be 0 or 1, so an empty value is
                // refused and a lone lead byte passes.
                if (value.Length == 0 || value.Length > BinaryCap(name) + 1 || value[0] > 1)
                {
                    throw NgException.BadParameter();
                }
                return value;
            case 's':
                // The cap fits the longest valid input: KiB bytes of plain text that are all
                // quotes double to 2 KiB, plus the two outer quotes.
                string text = StrictText(value, 2 * KiB + 2);
                // This marker is matched before unquoting, so only the bare form becomes the time;
                // the same words inside quotes are kept as plain text.
                if (text.Trim() == "CURRENT_TIMESTAMP()")
                {
                    return Text(now);
                }
                string plain = Unquote(text.Trim()) ?? throw NgException.BadParameter();
                // Measured in UTF-8 bytes after unquoting, so non-ASCII text reaches the limit
                // with fewer characters.
                return Encoding.UTF8.GetByteCount(plain) <= KiB ? Text(plain) : throw NgException.BadParameter();
            default:
                // Twenty bytes is a minus sign and 19 digits. ASCII decoding turns a non-ASCII
                // byte into '?', which the pattern then refuses. The bytes are kept as sent, so
                // leading zeros survive.
                return value.Length <= 20 && Decimal().IsMatch(Encoding.ASCII.GetString(value)) ? value : throw NgException.BadParameter();
        }
    }

    private static string StrictText(byte[] value, int cap)
    {
        if (value.Length > cap)
        {
            throw NgException.BadParameter();
        }
        try
        {
            // The second argument makes invalid UTF-8 throw; the default encoding would silently
            // put replacement characters in its place.
            return new UTF8Encoding(false, true).GetString(value);
        }
        catch (DecoderFallbackException)
        {
            throw NgException.BadParameter();
        }
    }

    /// <summary>'text' with doubled quotes inside, as the client sends it; null when not of that form.</summary>
    internal static string? Unquote(string text)
    {
        // The length test stops a single quote from counting as both the opening and the closing
        // one.
        if (text.Length < 2 || text[0] != '\'' || text[^1] != '\'')
        {
            return null;
        }
        var plain = new StringBuilder();
        for (int i = 1; i < text.Length - 1; i++)
        {
            if (text[i] == '\'')
            {
                // A quote inside must be followed by another before the closing quote. 'it''s'
                // gives it's and '''' gives one quote, but ''' gives null, because the partner
                // would be the closing quote itself.
                if (i + 1 >= text.Length - 1 || text[i + 1] != '\'')
                {
                    return null;
                }
                i++;
            }
            plain.Append(text[i]);
        }
        return plain.ToString();
    }

    /// <summary>
    /// Replies with the caller's row numbers as ascending comma-separated text, such as 0,3,12, or
    /// an empty text when there are no rows.
    /// </summary>
    private byte[] GameDataNumbers(WireRequest r, string? secret) => store.Read((c, t) =>
    {
        long caller = Authenticate(c, t, r, secret, true);
        var numbers = Store.Rows(c, t, "SELECT number FROM gamedata_rows WHERE user_id = $u ORDER BY number", ("$u", caller))
            .Select(row => ToLong(row[0]).ToString(CultureInfo.InvariantCulture));
        return Text(string.Join(',', numbers));
    });

    /// <summary>
    /// Finds rows that meet all the conditions and returns the friend id, number and requested
    /// columns of each as its own part. With no value column it returns the first rows by user id
    /// and number. With a column alone it sorts by that column, and with a column and a target
    /// number it returns the rows nearest the target on each side.
    /// </summary>
    private byte[] GameDataSearch(WireRequest r, string? secret)
    {
        List<string> get = ParseColumns(r.Get("get"));
        List<Condition> where = ParseWhere(r.Get("where"));
        bool ascending = ParseOrder(r.Get("order"));
        (string? column, long? value) = ParseColumnValue(r.Get("value"));
        long? low = r.Get("low") is { Length: > 0 } l ? ParseLong(l) : null;
        long? high = r.Get("high") is { Length: > 0 } h ? ParseLong(h) : null;
        (int below, int above) = ParseCount(r.Get("count"));
        ParseLogic(r.Get("logic"));
        return store.Read((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            List<Row> rows = [.. LoadRows(c, t, null, null).Where(row => where.All(w => w.Matches(row)))];
            List<Row> found;
            if (column == null)
            {
                // LoadRows has already sorted by user id and number. The low, high and order
                // parameters play no part in this case.
                found = [.. rows.Take(below)];
            }
            else
            {
                // A row whose column is missing or not a number drops out here, even with no
                // bounds given. Both bounds are inclusive.
                var valued = rows.Select(row => (Row: row, V: row.NumberOf(column)))
                    .Where(x => x.V.HasValue && (low == null || x.V >= low) && (high == null || x.V <= high))
                    .Select(x => (x.Row, V: x.V!.Value)).ToList();
                if (value is long v)
                {
                    // Rows at or below the target come first, nearest first, then rows above it,
                    // nearest first. With values 30, 50, 60 and 70, target 50 and count "2,1", the
                    // result is 50, 30, 60.
                    found = [.. valued.Where(x => x.V <= v).OrderByDescending(x => x.V).Take(below).Select(x => x.Row)
                        .Concat(valued.Where(x => x.V > v).OrderBy(x => x.V).Take(above).Select(x => x.Row))];
                }
                else
                {
                    found = [.. (ascending ? valued.OrderBy(x => x.V) : valued.OrderByDescending(x => x.V)).Take(below).Select(x => x.Row)];
                }
            }
            return WireWriter.Parts(found.Select(row => Columns(new WireWriter().Int((int)row.FriendId).Int(row.Number), row, get, caller)));
        });
    }

    /// <summary>
    /// Ranks the rows that meet the conditions by one numeric column. The reply has one part with
    /// the top rows and, when self is 1, a second with all of the caller's ranked rows.
    /// </summary>
    private byte[] GameDataRank(WireRequest r, string? secret)
    {
        if (r.Get("friendid") is { Length: > 0 } f)
        {
            ParseInt(f);
        }
        List<string> get = ParseColumns(r.Get("get"));
        List<Condition> where = ParseWhere(r.Get("where"));
        string column = r.Get("column") is { Length: > 0 } col && IsKnown(col) ? col : throw NgException.BadParameter();
        int top = r.Get("top") is { Length: > 0 } tp ? ParseInt(tp) : 0;
        if (top < 0 || top > 100)
        {
            throw NgException.BadParameter();
        }
        // Zero, whether sent or left out, means the default of 10 rows.
        top = top == 0 ? 10 : top;
        bool self = (r.Get("self") ?? "0") switch
        {
            "0" => false,
            "1" => true,
            _ => throw NgException.BadParameter(),
        };
        bool ascending = ParseOrder(r.Get("order") ?? "DESC");
        return store.Read((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            // Rows without a number in the ranking column get no rank. A text or binary column has
            // no numbers at all, so ranking by one gives an empty list.
            var ranked = LoadRows(c, t, null, null).Where(row => where.All(w => w.Matches(row)))
                .Select(row => (Row: row, V: row.NumberOf(column))).Where(x => x.V.HasValue)
                .Select(x => (x.Row, V: x.V!.Value)).ToList();
            // The rank is one more than the number of strictly better rows, so ties share a rank:
            // 90, 90, 80 rank 1, 1, 3. Tied rows keep their user id and number order because the
            // sort is stable. Each row scans the whole list, so the cost grows with the square of
            // the ranked rows.
            var ordered = (ascending ? ranked.OrderBy(x => x.V) : ranked.OrderByDescending(x => x.V))
                .Select(x => (x.Row, Rank: 1 + ranked.Count(o => ascending ? o.V < x.V : o.V > x.V))).ToList();
            byte[] Part(List<(Row Row, int Rank)> rows)
            {
                var w = new WireWriter().Int(rows.Count);
                foreach ((Row row, int rank) in rows)
                {
                    Columns(w.Int((int)row.FriendId).Int(row.Number).Int(rank), row, get, caller);
                }
                return w.ToArray();
            }
            var parts = new List<byte[]> { Part([.. ordered.Take(top)]) };
            if (self)
            {
                // Taken from the full ordered list, not the top cut, so the caller's rows keep
                // their true rank even outside the top. The part is sent with a count of 0 when
                // the caller has no ranked row.
                parts.Add(Part([.. ordered.Where(x => x.Row.UserId == caller)]));
            }
            return WireWriter.Parts(parts);
        });
    }

    /// <summary>
    /// Appends the requested columns without names, so the client can tell them apart only by
    /// position. An unreadable or missing value therefore becomes a null block and is not skipped.
    /// </summary>
    private static byte[] Columns(WireWriter w, Row row, List<string> get, long caller)
    {
        foreach (string name in get)
        {
            w.Block(Readable(row, name, caller) ? row.Value(name) : null);
        }
        return w.ToArray();
    }

    private static List<string> ParseColumns(string? get)
    {
        if (string.IsNullOrEmpty(get))
        {
            return ["friendid", "number", "v0"];
        }
        string[] names = [.. get.Split(',').Select(n => n.Trim())];
        // An empty name, as from a trailing comma, is not a known column and fails the whole list.
        return names.Length <= MaxEntries && names.All(IsKnown) ? [.. names] : throw NgException.BadParameter();
    }

    /// <summary>
    /// Returns true for ascending. The match is case-sensitive, and a missing or empty order means
    /// descending.
    /// </summary>
    private static bool ParseOrder(string? order) => order switch
    {
        null or "" or "DESC" => false,
        "ASC" => true,
        _ => throw NgException.BadParameter(),
    };

    /// <summary>
    /// "v3" gives the column with no target, and "v3,50" gives column v3 with target 50.
    /// GameDataSearch picks its kind of search from which of the two are null.
    /// </summary>
    private static (string? Column, long? Value) ParseColumnValue(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return (null, null);
        }
        int comma = text.IndexOf(',', StringComparison.Ordinal);
        string column = comma < 0 ? text : text[..comma];
        if (!IsKnown(column))
        {
            throw NgException.BadParameter();
        }
        return (column, comma < 0 ? null : ParseLong(text[(comma + 1)..]));
    }

    /// <summary>
    /// The first number limits the rows at or below the target, or the whole result when there is
    /// no target; the second limits the rows above it. "5" gives (5, 0), and a missing text gives
    /// (10, 0). Each may be 0 to 100.
    /// </summary>
    private static (int, int) ParseCount(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return (10, 0);
        }
        string[] p = text.Split(',');
        if (p.Length > 2)
        {
            throw NgException.BadParameter();
        }
        int a = ParseInt(p[0]);
        int b = p.Length == 2 ? ParseInt(p[1]) : 0;
        return a is >= 0 and <= 100 && b is >= 0 and <= 100 ? (a, b) : throw NgException.BadParameter();
    }

    private static void ParseLogic(string? text)
    {
        if (!string.IsNullOrEmpty(text) && ParseInt(text) is < 0 or > 2)
        {
            throw NgException.BadParameter();
        }
    }

    /// <summary>One condition of a where text.</summary>
    internal sealed record Condition(string Column, string Operator, string Literal, bool Quoted)
    {
        /// <summary>
        /// Compares as numbers when the literal is unquoted and the stored value parses as a long,
        /// otherwise as ordinal text. A stored 07 thus equals the literal 7 but not the literal
        /// '7'.
        /// </summary>
        public bool Matches(Row row)
        {
            byte[]? raw = row.Value(Column);
            // A missing value fails every condition, the unequal ones too: v1 <> 5 does not match
            // a row without v1.
            if (raw == null)
            {
                return false;
            }
            string value = Encoding.UTF8.GetString(raw);
            int order = !Quoted && long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)
                ? n.CompareTo(long.Parse(Literal, CultureInfo.InvariantCulture))
                : string.CompareOrdinal(value, Literal);
            return Operator is "=" or "<=>" ? order == 0 : order != 0;
        }
    }

    /// <summary>"column op literal" joined by commas; a literal is a decimal or a quoted text with doubled quotes.</summary>
    internal static List<Condition> ParseWhere(string? where)
    {
        var conditions = new List<Condition>();
        if (string.IsNullOrWhiteSpace(where))
        {
            return conditions;
        }
        if (where.Length > 4 * KiB)
        {
            throw NgException.BadParameter();
        }
        int i = 0;
        void Blanks()
        {
            while (i < where.Length && where[i] == ' ')
            {
                i++;
            }
        }
        while (true)
        {
            Blanks();
            int start = i;
            // The dot and underscore are needed for names such as t_user.name and login_day_count.
            while (i < where.Length && (char.IsAsciiLetterOrDigit(where[i]) || where[i] is '_' or '.'))
            {
                i++;
            }
            string column = where[start..i];
            if (!IsKnown(column))
            {
                throw NgException.BadParameter();
            }
            Blanks();
            // At the end of the text no operator matches, which leaves op null and rejects a
            // column standing alone.
            string? op = new[] { "<=>", "<>", "!=", "=" }.FirstOrDefault(o => string.CompareOrdinal(where, i, o, 0, o.Length) == 0);
            if (op == null)
            {
                throw NgException.BadParameter();
            }
            i += op.Length;
            Blanks();
            string literal;
            bool quoted = i < where.Length && where[i] == '\'';
            if (quoted)
            {
                var text = new StringBuilder();
                i++;
                while (true)
                {
                    if (i >= where.Length)
                    {
                        throw NgException.BadParameter();
                    }
                    if (where[i] == '\'')
                    {
                        // A doubled quote stands for one quote in the literal; a single one ends
                        // it. Commas inside quotes are therefore part of the text and do not split
                        // conditions.
                        if (i + 1 < where.Length && where[i + 1] == '\'')
                        {
                            text.Append('\'');
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    text.Append(where[i++]);
                }
                literal = text.ToString();
            }
            else
            {
                start = i;
                if (i < where.Length && where[i] == '-')
                {
                    i++;
                }
                while (i < where.Length && char.IsAsciiDigit(where[i]))
                {
                    i++;
                }
                literal = where[start..i];
                // Catches what the scan lets through: an empty literal, a lone minus sign and more
                // than 19 digits.
                if (!Decimal().IsMatch(literal))
                {
                    throw NgException.BadParameter();
                }
            }
            conditions.Add(new Condition(column, op, literal, quoted));
            if (conditions.Count > MaxConditions)
            {
                throw NgException.BadParameter();
            }
            Blanks();
            if (i == where.Length)
            {
                return conditions;
            }
            if (where[i] != ',')
            {
                throw NgException.BadParameter();
            }
            // After a comma another condition is required. A trailing comma leads to an empty
            // column name on the next pass, which is refused.
            i++;
        }
    }

    /// <summary>One stored row with its owner's public fields.</summary>
    internal sealed class Row
    {
        public long UserId;
        public long FriendId;
        public int Number;
        public long Pid;
        public string? Country;
        public string InsDate = "";
        public string Upload = "";
        public string? Name;
        /// <summary>
        /// Holds the stored columns only; the derived ones come from the fields above through
        /// Value.
        /// </summary>
        public Dictionary<string, byte[]?> Values = new(StringComparer.Ordinal);

        /// <summary>
        /// Gives a column as the bytes sent to the client, or null when the row has no such value.
        /// Derived names are resolved first; any other name is looked up in Values.
        /// </summary>
        public byte[]? Value(string column) => column switch
        {
            "friendid" => Text(FriendId.ToString(CultureInfo.InvariantCulture)),
            "number" => Text(Number.ToString(CultureInfo.InvariantCulture)),
            "pid" => Text(Pid.ToString(CultureInfo.InvariantCulture)),
            "ban" => Text("0"),
            "reg_friend" => Text(string.IsNullOrEmpty(Name) ? "0" : "1"),
            "country" => Country == null ? null : Text(Country),
            "ins_date" => Text(InsDate),
            "upload" => Text(Upload),
            "t_user.name" => Name == null ? null : Text(Name),
            _ => Values.GetValueOrDefault(column),
        };

        /// <summary>
        /// Null for text and binary columns, for missing values and for digits that do not fit a
        /// long. Search and ranking use that null to leave the row out.
        /// </summary>
        public long? NumberOf(string column) =>
            KindOf(column) == 'v' && Value(column) is { } v
            && long.TryParse(Encoding.UTF8.GetString(v), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? n : null;
    }

    // Rows of users who are neither banned nor deleted; one owner's row when a friend id and number are given.
    private static List<Row> LoadRows(SqliteConnection c, SqliteTransaction t, int? friendId, int? number)
    {
        // The left join keeps users who have no user_info row; their name is null and COALESCE
        // counts them as not banned.
        const string Select = """
            SELECT r.user_id, r.number, r.ins_date, r.upload, u.friend_id, u.pid, u.country, i.name
            FROM gamedata_rows r JOIN users u ON u.user_id = r.user_id LEFT JOIN user_info i ON i.user_id = r.user_id
            WHERE COALESCE(i.banned, 0) = 0
            """;
        // A friend id must come with a number, since number is read without a null check in that
        // case. The sort in the unfiltered query is what search and ranking rely on for their
        // default and tie order.
        List<object?[]> found = friendId == null
            ? Store.Rows(c, t, Select + " ORDER BY r.user_id, r.number")
            : Store.Rows(c, t, Select + " AND u.friend_id = $f AND r.number = $n", ("$f", friendId.Value), ("$n", number!.Value));
        var rows = found.Select(x => new Row
        {
            UserId = ToLong(x[0]),
            Number = (int)ToLong(x[1]),
            InsDate = (string)x[2]!,
            Upload = (string)x[3]!,
            FriendId = ToLong(x[4]),
            Pid = x[5] == null ? 0 : ToLong(x[5]),
            Country = x[6] as string,
            Name = x[7] as string,
        }).ToList();
        // Links the values query back to its rows. ToDictionary throws on a repeated key, so the
        // joins must give at most one result per user and number.
        var byKey = rows.ToDictionary(x => (x.UserId, x.Number));
        // With no friend id the whole values table is read in one query, not one query per row.
        // With one, only the values of the row found are read, and none when there is no row.
        List<object?[]> values = friendId == null
            ? Store.Rows(c, t, "SELECT user_id, number, name, value FROM gamedata_values")
            : rows.Count == 0 ? [] : Store.Rows(c, t, "SELECT user_id, number, name, value FROM gamedata_values WHERE user_id = $u AND number = $n",
                ("$u", rows[0].UserId), ("$n", rows[0].Number));
        foreach (object?[] v in values)
        {
            // The unfiltered values query also returns values of rows left out above, such as
            // those of banned users; they find no key and are skipped.
            if (byKey.TryGetValue((ToLong(v[0]), (int)ToLong(v[1])), out Row? row))
            {
                row.Values[(string)v[2]!] = v[3] as byte[];
            }
        }
        return rows;
    }
}
