using System.Globalization;
using System.Text.RegularExpressions;

namespace FightingClub.Server;

/// <summary>
/// The support server: uploads of a player's data for the support staff, and downloads of data the staff staged
/// under a code. No login and no scrambled query; the replies are raw. Uploads are kept in the database, each piece
/// written before "OK" is answered; staged data comes from the tests in memory or from the staff as files.
/// </summary>
public sealed partial class Scripts
{
    private const int MaxPieces = 64;
    private const int MaxTransfer = 8 * MiB;
    private const long MaxUserSupport = 8 * MiB;
    private const long MaxSupportStore = 256L * MiB;
    private const long MinuteMs = 60_000;

    /// <summary>The folder of the data folder where the staff put a file "&lt;code&gt;.bin" to be served under the code.</summary>
    public const string StagedFolder = "support-staged";

    /// <summary>The table of the kept upload pieces; created with the rest of the store.</summary>
    internal const string SupportTables = """
        CREATE TABLE IF NOT EXISTS support_pieces (
          seq INTEGER PRIMARY KEY AUTOINCREMENT, transfer TEXT NOT NULL, file TEXT NOT NULL, idx INTEGER NOT NULL,
          user_id TEXT NOT NULL, data BLOB NOT NULL, time INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS support_pieces_user ON support_pieces (user_id);
        CREATE INDEX IF NOT EXISTS support_pieces_transfer ON support_pieces (transfer);
        """;

    /// <summary>Where the support scripts report what they passed over; no file contents and no codes go there.</summary>
    internal Action<string> SupportLog { get; init; } = _ => { };

    private void Log(string text) => SupportLog(text);

    /// <summary>Logs each file of the staged folder whose name is not a support code: it is never served.</summary>
    internal void CheckStagedFiles()
    {
        string folder = Path.Combine(options.DataFolder, StagedFolder);
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (string path in Directory.EnumerateFiles(folder))
        {
            string name = Path.GetFileName(path);
            if (!name.EndsWith(".bin", StringComparison.Ordinal) || !SupportCode().IsMatch(name[..^4]))
            {
                Log("support: a staged file whose name is not a support code is ignored");
            }
        }
    }

    private readonly object supportLock_ = new();
    private readonly Dictionary<string, byte[]> staged_ = new(StringComparer.Ordinal);
    private readonly Queue<long> codeFailures_ = new();

    [GeneratedRegex(@"^\(\d{4}\.\d{2}\.\d{2}_\d{2}\.\d{2}\.\d{2}\)(\+[^/\\]{0,64})?\z")]
    private static partial Regex TransferName();

    [GeneratedRegex("^[0-9]{6,12}\\z")]
    private static partial Regex SupportCode();

    // A code the game may send: 1 to 12 letters or digits. One that names nothing stored is simply not found.
    [GeneratedRegex("^[A-Za-z0-9]{1,12}\\z")]
    private static partial Regex ClientCode();

    internal void StageSupport(string code, byte[] data)
    {
        if (!SupportCode().IsMatch(code))
        {
            throw new ArgumentException("a support code is 6 to 12 digits", nameof(code));
        }
        lock (supportLock_)
        {
            staged_[code] = [.. data];
        }
    }

    internal bool HasStaged(string code)
    {
        lock (supportLock_)
        {
            return staged_.ContainsKey(code) || File.Exists(StagedFile(code));
        }
    }

    private string StagedFile(string code) => Path.Combine(options.DataFolder, StagedFolder, code + ".bin");

    // Data staged under the code: the tests' in memory first, then the staff's file; a name that is no support code
    // never names a file.
    private byte[]? Staged(string code)
    {
        if (staged_.TryGetValue(code, out byte[]? data))
        {
            return data;
        }
        if (!SupportCode().IsMatch(code))
        {
            return null;
        }
        string path = StagedFile(code);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }
            if (info.Length > MaxTransfer)
            {
                Log("support: the staged file for a code is larger than " + MaxTransfer + " bytes and is not served");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            Log("support: a staged file could not be read: " + e.Message);
            return null;
        }
    }

    private bool Unstage(string code)
    {
        bool removed = staged_.Remove(code);
        if (SupportCode().IsMatch(code) && File.Exists(StagedFile(code)))
        {
            File.Delete(StagedFile(code));
            removed = true;
        }
        return removed;
    }

    /// <summary>The kept transfers in the order they began, each its pieces in arrival order.</summary>
    internal IReadOnlyList<IReadOnlyList<(string File, int Index, int Length)>> Transfers() => store.Read((c, t) =>
    {
        var order = new List<string>();
        var pieces = new Dictionary<string, List<(string, int, int)>>(StringComparer.Ordinal);
        foreach (object?[] row in Store.Rows(c, t, "SELECT transfer, file, idx, LENGTH(data) FROM support_pieces ORDER BY seq"))
        {
            string transfer = (string)row[0]!;
            if (!pieces.TryGetValue(transfer, out var list))
            {
                pieces[transfer] = list = [];
                order.Add(transfer);
            }
            list.Add(((string)row[1]!, (int)ToLong(row[2]), (int)ToLong(row[3])));
        }
        return (IReadOnlyList<IReadOnlyList<(string, int, int)>>)[.. order.Select(o => (IReadOnlyList<(string, int, int)>)pieces[o])];
    });

    /// <summary>The support scripts (the debug one alike): an upload, a download step or a delete, by the parameters.</summary>
    internal byte[] Support(string rawQuery, byte[]? body)
    {
        try
        {
            Dictionary<string, string> q = PlainQuery(rawQuery);
            if (q.ContainsKey("file"))
            {
                return Upload(q, body);
            }
            if (q.TryGetValue("delete", out string? deleted))
            {
                lock (supportLock_)
                {
                    string code = CodeOf(deleted);
                    return Unstage(code) ? Text("OK") : Refused();
                }
            }
            if (q.TryGetValue("load", out string? load))
            {
                return Download(q, load);
            }
            throw NgException.BadParameter();
        }
        catch (NgException e)
        {
            return Text($"NG\n{e.Code}\n{e.English}");
        }
    }

    private byte[] Upload(Dictionary<string, string> q, byte[]? body)
    {
        string file = q["file"];
        int index = q.TryGetValue("index", out string? i) ? ParseInt(i) : throw NgException.BadParameter();
        string name = q.GetValueOrDefault("name") ?? q.GetValueOrDefault("date") ?? throw NgException.BadParameter();
        if (file is not ("info" or "save") || index is < 0 or > 255 || !TransferName().IsMatch(name) || body == null)
        {
            throw NgException.BadParameter();
        }
        if (options.PostMark)
        {
            if (body.Length < MarkBytes || System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(body.Length - 4)) != options.Mark)
            {
                throw NgException.BadCheck();
            }
            body = body[..^MarkBytes];
        }
        if (body.Length > MiB)
        {
            throw NgException.BadParameter();
        }
        string user = file == "info" ? DeclaredUser(body) : "";
        store.InTransaction((c, t) =>
        {
            List<object?[]> kept = Store.Rows(c, t,
                "SELECT COUNT(*), COALESCE(SUM(LENGTH(data)), 0), (SELECT user_id FROM support_pieces WHERE transfer = $n ORDER BY seq LIMIT 1) FROM support_pieces WHERE transfer = $n",
                ("$n", name));
            long count = ToLong(kept[0][0]), bytes = ToLong(kept[0][1]);
            // The pieces of a transfer count for the user its information piece names ("-" for none).
            string owner = kept[0][2] as string ?? (user.Length > 0 ? user : "-");
            long userBytes = ToLong(Store.Scalar(c, t, "SELECT COALESCE(SUM(LENGTH(data)), 0) FROM support_pieces WHERE user_id = $u", ("$u", owner)));
            long total = ToLong(Store.Scalar(c, t, "SELECT COALESCE(SUM(LENGTH(data)), 0) FROM support_pieces"));
            if (count >= MaxPieces || bytes + body.Length > MaxTransfer || userBytes + body.Length > MaxUserSupport
                || total + body.Length > MaxSupportStore)
            {
                throw NgException.BadParameter();
            }
            Store.Execute(c, t, "INSERT INTO support_pieces (transfer, file, idx, user_id, data, time) VALUES ($n, $f, $i, $u, $d, $t)",
                ("$n", name), ("$f", file), ("$i", index), ("$u", owner), ("$d", body), ("$t", options.Clock()));
            return 0;
        });
        return Text("OK");
    }

    private byte[] Download(Dictionary<string, string> q, string load)
    {
        lock (supportLock_)
        {
            long now = options.Clock();
            while (codeFailures_.Count > 0 && codeFailures_.Peek() <= now - MinuteMs)
            {
                codeFailures_.Dequeue();
            }
            if (codeFailures_.Count >= 10)
            {
                throw NgException.BadAuth();
            }
            if (load == "save.bin")
            {
                return Text("NG\n-200\nNo data");
            }
            string code = CodeOf(load);
            if (Staged(code) is not { } data)
            {
                return Refused();
            }
            if (q.ContainsKey("size"))
            {
                return Text(data.Length.ToString(CultureInfo.InvariantCulture));
            }
            int pos = q.TryGetValue("pos", out string? p) ? ParseInt(p) : throw NgException.BadParameter();
            int len = q.TryGetValue("len", out string? l) ? ParseInt(l) : throw NgException.BadParameter();
            if (pos < 0 || len < 1 || len > MiB || (long)pos + len > data.Length)
            {
                throw NgException.BadParameter();
            }
            return data.AsSpan(pos, len).ToArray();
        }
    }

    // An unknown code: counted towards the limit of failed codes per minute.
    private byte[] Refused()
    {
        codeFailures_.Enqueue(options.Clock());
        return Text("NG\n-200\nNo data for this code");
    }

    // The user id an information piece names on its "friend=" line; "-" without one.
    private static string DeclaredUser(byte[] info)
    {
        foreach (string line in System.Text.Encoding.UTF8.GetString(info).Split('\n'))
        {
            if (line.StartsWith("friend=", StringComparison.Ordinal))
            {
                string id = line["friend=".Length..].Split(' ')[0];
                return id.Length is > 0 and <= 20 && id.All(char.IsAsciiDigit) ? id : "-";
            }
        }
        return "-";
    }

    private static string CodeOf(string file)
    {
        string code = file.EndsWith(".bin", StringComparison.Ordinal) ? file[..^4] : file;
        return ClientCode().IsMatch(code) ? code : throw NgException.BadParameter();
    }

    /// <summary>The parameters of a support query as far as they read, for the request record of tests; never refuses.</summary>
    internal static IReadOnlyDictionary<string, string> LooseQuery(string raw)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string piece in raw.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = piece.IndexOf('=', StringComparison.Ordinal);
            string value = eq < 0 ? "" : piece[(eq + 1)..];
            try
            {
                value = Uri.UnescapeDataString(value);
            }
            catch (UriFormatException)
            {
                // Kept as it came.
            }
            result.TryAdd(eq < 0 ? piece : piece[..eq], value);
        }
        return result;
    }

    // The support query is plain: percent escapes are decoded, a "+" stays itself (the transfer name begins with one).
    private static Dictionary<string, string> PlainQuery(string raw)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string piece in raw.Split('&'))
        {
            if (piece.Length == 0)
            {
                continue;
            }
            int eq = piece.IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? piece : piece[..eq];
            string value;
            try
            {
                value = Uri.UnescapeDataString(eq < 0 ? "" : piece[(eq + 1)..]);
            }
            catch (UriFormatException)
            {
                throw NgException.BadParameter();
            }
            if (key != "_ts" && !result.TryAdd(key, value))
            {
                throw NgException.BadParameter();
            }
        }
        return result;
    }
}
