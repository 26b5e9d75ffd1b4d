using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>The game-data table requests (store, update, fetch, numbers, search, ranking) and gift codes.</summary>
public partial class ZorviBase
{
    private const string GameDataTable = "t_gamedata";

    public static GameDataRecord ConnectGameData(GameDataRecord record) => ConnectGameData(null, record);

    public static GameDataRecord ConnectGameData(string? tbname, GameDataRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return ConnectGameData(tbname, [record])[0];
    }

    public static GameDataRecord[] ConnectGameData(GameDataRecord[] records) => ConnectGameData(null, records);

    /// <summary>
    /// Exchanges rows: the store entries of insert records are set, those of the others updated, and every fetch
    /// entry asked for. The result holds copies in input order, each marked as existing only when the server returned
    /// its row. Offline, with nothing to send or without a reply, the given array comes back.
    /// </summary>
    /// <exception cref="EOFException">A reply row is cut short.</exception>
    /// <exception cref="InvalidDataException">A reply row matches no record.</exception>
    public static GameDataRecord[] ConnectGameData(string? tbname, GameDataRecord[] records)
    {
        ArgumentNullException.ThrowIfNull(records);
        if (records.Length == 0 || OfflineMode)
        {
            return records;
        }
        GameDataRecord[] order = [.. records.OrderBy(r => (long)r.GetFriendId() * 1000 + r.GetNumber())];
        var sections = new List<(string Mode, List<GameDataRecord> Copies)>
        {
            ("set", [.. order.Where(r => r.isInsert_).Select(r => r.Copy(true)).Where(c => c.GetEntryCount() > 0)]),
            ("upd", [.. order.Where(r => !r.isInsert_).Select(r => r.Copy(true)).Where(c => c.GetEntryCount() > 0)]),
            ("get", [.. order.Select(r => r.Copy(false)).Where(c => c.GetEntryCount() > 0)]),
        };
        sections.RemoveAll(s => s.Copies.Count == 0);
        if (sections.Count == 0)
        {
            return records;
        }
        using var os = new ByteArrayOutputStream();
        foreach ((_, List<GameDataRecord> copies) in sections)
        {
            StreamUtil.WriteInt(os, copies.Count);
            foreach (GameDataRecord copy in copies)
            {
                copy.Pack(os);
            }
        }
        byte[] body = os.ToByteArray();
        string mode = string.Join(',', sections.Select(s => s.Mode));
        byte[][]? reply = Connect("gamedata.php" + MakeQuery("mode", mode) + MakeQuery("tbname", tbname), body, true, true);
        if (reply == null)
        {
            return records;
        }
        GameDataRecord[] result = [.. records.Select(r => r.Clone())];
        foreach (GameDataRecord copy in result)
        {
            copy.exist_ = false;
        }
        foreach (byte[] part in reply)
        {
            if (part.Length == 0)
            {
                continue;
            }
            ReadPart("gamedata.php", part, stream =>
            {
                int user = StreamUtil.ReadInt(stream);
                int friend = StreamUtil.ReadInt(stream);
                int number = StreamUtil.ReadInt(stream);
                int count = StreamUtil.ReadInt(stream);
                GameDataRecord owner = Array.Find(result, r => r.GetNumber() == number && (r.GetUserId() == user || r.GetFriendId() == friend))
                    ?? throw new InvalidDataException("gamedata.php: the row of friend " + friend + " number " + number + " matches no record");
                owner.exist_ = true;
                for (int i = 0; i < count; i++)
                {
                    string name = StreamUtil.ReadString(stream) ?? "";
                    byte[]? value = StreamUtil.Read(stream, StreamUtil.ReadInt(stream));
                    owner.Acquire(name, FromDBValue(GameDataTable, name, value));
                }
            });
        }
        return result;
    }

    public static int[] ConnectGameDataNumbers() => ConnectGameDataNumbers(null);

    /// <summary>The numbers of the caller's own rows, in reply order; empty offline.</summary>
    /// <exception cref="IOException">The request yielded no reply.</exception>
    public static int[] ConnectGameDataNumbers(string? tbname)
    {
        if (OfflineMode)
        {
            return [];
        }
        byte[] reply = Connect("gamedata.php" + MakeQuery("mode", "num") + MakeQuery("tbname", tbname))
            ?? throw new IOException("gamedata.php (num): no reply");
        string text = Encoding.UTF8.GetString(reply).Trim();
        return text.Length == 0 ? [] : [.. text.Split(',').Select(p => int.Parse(p.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture))];
    }

    public static GameDataRecord[] ConnectGameDataSearch(string? get, string? where, string? order, string? count, int logic) =>
        ConnectGameDataSearch(null, get, where, order, null, long.MinValue, 0, 0, count, logic);

    public static GameDataRecord[] ConnectGameDataSearch(string? tbname, string? get, string? where, string? order, string? count, int logic) =>
        ConnectGameDataSearch(tbname, get, where, order, null, long.MinValue, 0, 0, count, logic);

    public static GameDataRecord[] ConnectGameDataSearch(string? get, string? where, string? order, string? column, long value, long low, long high, string? count, int logic) =>
        ConnectGameDataSearch(null, get, where, order, column, value, low, high, count, logic);

    /// <summary>
    /// Finds rows by conditions; with a column, bounded by <paramref name="low"/> and <paramref name="high"/> around
    /// <paramref name="value"/> (none: <see cref="long.MinValue"/>; with logic 1 or 2 it becomes the middle of the
    /// bounds). Each row comes back as a new record holding the asked columns as received. Empty offline.
    /// </summary>
    public static GameDataRecord[] ConnectGameDataSearch(string? tbname, string? get, string? where, string? order, string? column,
        long value, long low, long high, string? count, int logic)
    {
        if (OfflineMode)
        {
            return [];
        }
        where ??= "pid=" + Config.PID.ToString(CultureInfo.InvariantCulture) + ",ban=0,is_alive=1,reg_friend=1";
        get = CorrectGetGameData(get ?? "friendid,number,v0")!;
        if (value == long.MinValue && !string.IsNullOrEmpty(column) && logic is 1 or 2 && high - low >= 1)
        {
            value = low + (high - low) / 2;
        }
        where = CorrectWhereGameData(where);
        string cgi = "gamedata.php" + MakeQuery("tbname", tbname) + MakeQuery("mode", "search") + MakeQuery("get", get)
            + MakeQuery("where", where) + MakeQuery("order", order);
        if (!string.IsNullOrEmpty(column))
        {
            cgi += MakeQuery("value", value != long.MinValue ? column + "," + value.ToString(CultureInfo.InvariantCulture) : column)
                + MakeQuery("low", low.ToString(CultureInfo.InvariantCulture)) + MakeQuery("high", high.ToString(CultureInfo.InvariantCulture));
        }
        cgi += MakeQuery("count", count) + MakeQuery("logic", (logic < 0 ? 0 : logic).ToString(CultureInfo.InvariantCulture));
        byte[][] reply = Connect(cgi, null, true, true) ?? throw new IOException("gamedata.php (search): no reply");
        string[] columns = [.. get.Split(',').Select(c => c.Trim())];
        var rows = new List<GameDataRecord>();
        foreach (byte[] part in reply)
        {
            ReadPart("gamedata.php (search)", part, stream => rows.Add(ReadColumns(stream, columns, false)));
        }
        return [.. rows];
    }

    public static GameDataRecord[]?[] ConnectGameDataRanking(string? friendid, string? get, string? where, string? column, string? top, bool self, string? order) =>
        ConnectGameDataRanking(null, friendid, get, where, column, top, self, order);

    /// <summary>
    /// Ranks rows by a column: part 0 the top rows, part 1 (asked with <paramref name="self"/>) the caller's own; each
    /// row has its rank as "_rank". A missing part leaves its array null. Two empty arrays offline.
    /// </summary>
    public static GameDataRecord[]?[] ConnectGameDataRanking(string? tbname, string? friendid, string? get, string? where, string? column,
        string? top, bool self, string? order)
    {
        if (OfflineMode)
        {
            return [[], []];
        }
        where = CorrectWhereGameData(where ?? "pid=" + Config.PID.ToString(CultureInfo.InvariantCulture) + ",ban=0,is_alive=1");
        get = CorrectGetGameData(get ?? "friendid,number,v0")!;
        string cgi = "gamedata.php" + MakeQuery("tbname", tbname) + MakeQuery("mode", "rank") + MakeQuery("friendid", friendid)
            + MakeQuery("get", get) + MakeQuery("where", where) + MakeQuery("column", column) + MakeQuery("top", top ?? "0")
            + MakeQuery("self", self ? "1" : "0") + MakeQuery("order", order ?? "DESC");
        byte[][] reply = Connect(cgi, null, true, true) ?? throw new IOException("gamedata.php (rank): no reply");
        string[] columns = [.. get.Split(',').Select(c => c.Trim())];
        var result = new GameDataRecord[]?[2];
        for (int i = 0; i < Math.Min(2, reply.Length); i++)
        {
            var rows = new List<GameDataRecord>();
            ReadPart("gamedata.php (rank)", reply[i], stream =>
            {
                int n = StreamUtil.ReadInt(stream);
                if (n < 0 || n > stream.Available() / 8)
                {
                    throw new EOFException("the row count " + n + " does not fit the part");
                }
                for (int k = 0; k < n; k++)
                {
                    rows.Add(ReadColumns(stream, columns, true));
                }
            });
            result[i] = [.. rows];
        }
        return result;
    }

    private static GameDataRecord ReadColumns(InputStream stream, string[] columns, bool ranked)
    {
        var record = new GameDataRecord(StreamUtil.ReadInt(stream), StreamUtil.ReadInt(stream), true);
        if (ranked)
        {
            record.Add("_rank", StreamUtil.ReadInt(stream));
        }
        foreach (string column in columns)
        {
            record.Add(column, StreamUtil.Read(stream, StreamUtil.ReadInt(stream)));
        }
        return record;
    }

    // Reads one reply part; a part cut short raises the end-of-data error naming the request.
    private static void ReadPart(string request, byte[] part, Action<InputStream> read)
    {
        using var stream = new ByteArrayInputStream(part);
        try
        {
            read(stream);
        }
        catch (EndOfStreamException e)
        {
            throw new EOFException(request + ": a reply part is cut short (" + e.Message + ")");
        }
    }

    /// <summary>The get list with its pieces trimmed (empty pieces kept); null stays null.</summary>
    public static string? CorrectGetGameData(string? get) =>
        get == null ? null : string.Join(',', get.Split(',').Select(p => p.Trim()));

    /// <summary>The where list with the values of text columns quoted as the database takes them; null stays null.</summary>
    public static string? CorrectWhereGameData(string? where)
    {
        if (where == null)
        {
            return null;
        }
        string[] conditions = [.. where.Split(',').Select(p => p.Trim())];
        for (int i = 0; i < conditions.Length; i++)
        {
            string condition = conditions[i];
            foreach (string op in new[] { "<=>", "<>", "!=", "=" })
            {
                int at = condition.IndexOf(op, StringComparison.Ordinal);
                if (at < 1 || at == condition.Length - 1)
                {
                    continue;
                }
                string column = condition[..at];
                if (GetColumnType(GameDataTable, column) == 1)
                {
                    byte[] quoted = ToDBValue(GameDataTable, column, Encoding.UTF8.GetBytes(condition[(at + op.Length)..]))!;
                    conditions[i] = column + op + Encoding.UTF8.GetString(quoted);
                    break;
                }
            }
        }
        return string.Join(',', conditions);
    }

    /// <summary>
    /// Redeems a gift code: the reply lines, trimmed, empty ones dropped; empty offline. An unknown code raises the
    /// server's error 210, whose text the caller shows.
    /// </summary>
    /// <exception cref="IOException">The request yielded no reply.</exception>
    public static string[] ConnectGift(string? code)
    {
        if (OfflineMode)
        {
            return [];
        }
        byte[] reply = Connect("gift.php" + MakeQuery("pw", code)) ?? throw new IOException("gift.php: no reply");
        string text = Encoding.UTF8.GetString(reply);
        return text.Length == 0 ? [] : [.. text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0)];
    }
}
