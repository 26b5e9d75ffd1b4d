using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace FightingClub.Server;

/// <summary>
/// The support server: uploads of a player's data for the support staff, and downloads of data the staff staged
/// under a code. No scrambled query and raw replies, but the caller is the user its plain <c>userid</c> names with
/// that user's secret, as for every other script: an upload needs a checked user and counts against that user's
/// quota, a delete removes only the checked user's own uploads, and staged data goes only with the delete that
/// follows its complete download by the same caller, or with the staff key. Failed codes are limited per client
/// address and per checked user. Uploads are kept in the database, each piece written before "OK" is answered;
/// staged data comes from the tests in memory or from the staff as files.
/// </summary>
public sealed partial class Scripts
{
    private const int MaxPieces = 64;
    private const int MaxTransfer = 8 * MiB;
    private const long MaxUserSupport = 8 * MiB;
    private const long MaxSupportStore = 256L * MiB;
    private const int MaxCodeFailures = 10;
    private const long DownloadKeptMs = 3_600_000;
    private const int MaxDownloads = 4096;

    /// <summary>The header that carries the staff key of a delete of staged data.</summary>
    public const string StaffKeyHeader = "X-Staff-Key";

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
    private readonly FailureLimit supportFailures_ = new(MaxCodeFailures);

    // How far each caller has read each code's data from its start without a gap, and when it last read: the delete
    // that follows a complete download is that caller's to send.
    private readonly Dictionary<(string Caller, string Code), (long Covered, bool Complete, long Time)> downloads_ = [];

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

    /// <summary>The kept transfers (each a user's own) in the order they began, each its pieces in arrival order.</summary>
    internal IReadOnlyList<IReadOnlyList<(string File, int Index, int Length)>> Transfers() => store.Read((c, t) =>
    {
        var order = new List<string>();
        var pieces = new Dictionary<string, List<(string, int, int)>>(StringComparer.Ordinal);
        foreach (object?[] row in Store.Rows(c, t, "SELECT user_id, transfer, file, idx, LENGTH(data) FROM support_pieces ORDER BY seq"))
        {
            // Two users' transfers of one name are two transfers.
            string transfer = (string)row[0]! + "/" + (string)row[1]!;
            if (!pieces.TryGetValue(transfer, out var list))
            {
                pieces[transfer] = list = [];
                order.Add(transfer);
            }
            list.Add(((string)row[2]!, (int)ToLong(row[3]), (int)ToLong(row[4])));
        }
        return (IReadOnlyList<IReadOnlyList<(string, int, int)>>)[.. order.Select(o => (IReadOnlyList<(string, int, int)>)pieces[o])];
    });

    /// <summary>
    /// The support scripts (the debug one alike): an upload, a download step or a delete, by the parameters, from the
    /// client address <paramref name="client"/>, with the user's <paramref name="secret"/> and the
    /// <paramref name="staffKey"/> when the request carries them.
    /// </summary>
    internal byte[] Support(string rawQuery, byte[]? body, string? secret, string client, string? staffKey)
    {
        try
        {
            Dictionary<string, string> q = PlainQuery(rawQuery);
            long now = options.Clock();
            string address = "a:" + client;
            supportFailures_.Check(now, address);
            string? user = SupportUser(q, secret, address, now);
            string[] keys = user == null ? [address] : [address, "u:" + user];
            supportFailures_.Check(now, keys);
            // The one a download's progress belongs to: the checked user, else the address.
            string caller = user == null ? address : "u:" + user;
            if (q.ContainsKey("file"))
            {
                return Upload(q, body, user ?? throw NgException.BadAuth());
            }
            if (q.TryGetValue("delete", out string? deleted))
            {
                return Delete(deleted, user, caller, staffKey, keys, now);
            }
            if (q.TryGetValue("load", out string? load))
            {
                return Download(q, load, caller, keys, now);
            }
            throw NgException.BadParameter();
        }
        catch (NgException e)
        {
            return Text($"NG\n{e.Code}\n{e.English}");
        }
    }

    // The user the request names, checked against its secret; null when it names none. A name that does not check
    // is a failure of the address.
    private string? SupportUser(Dictionary<string, string> q, string? secret, string address, long now)
    {
        if (!q.TryGetValue("userid", out string? text) || text.Length == 0)
        {
            return null;
        }
        bool good = IssuedId().IsMatch(text) && secret != null
            && store.Read((c, t) => SecretMatches(c, t, long.Parse(text, CultureInfo.InvariantCulture), secret));
        if (!good)
        {
            supportFailures_.Count(now, address);
            throw NgException.BadAuth();
        }
        return text;
    }

    private byte[] Delete(string deleted, string? user, string caller, string? staffKey, string[] keys, long now)
    {
        if (TransferName().IsMatch(deleted))
        {
            // An upload of the user's own: another user's transfer of the same name stays.
            string owner = user ?? throw NgException.BadAuth();
            int removed = store.InTransaction((c, t) =>
                Store.Execute(c, t, "DELETE FROM support_pieces WHERE transfer = $n AND user_id = $u", ("$n", deleted), ("$u", owner)));
            return removed > 0 ? Text("OK") : Failed(keys, now);
        }
        string code = CodeOf(deleted);
        lock (supportLock_)
        {
            if (staffKey != null)
            {
                return StaffKeyMatches(staffKey) && Unstage(code) ? Text("OK") : Failed(keys, now);
            }
            if (downloads_.TryGetValue((caller, code), out var read) && read.Complete)
            {
                // Answered OK again once the data is gone: the game sends the delete a second time after writing.
                Unstage(code);
                return Text("OK");
            }
            return Failed(keys, now);
        }
    }

    // A staff key given to the server, compared by hash in constant time; none given matches nothing.
    private bool StaffKeyMatches(string presented) =>
        options.StaffKey is { Length: > 0 } key
        && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(presented)), SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    private byte[] Upload(Dictionary<string, string> q, byte[]? body, string user)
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
        store.InTransaction((c, t) =>
        {
            // A transfer is the checked user's own: another user's transfer of the same name is another transfer,
            // and the pieces count against the quota of the user who sent them.
            List<object?[]> kept = Store.Rows(c, t,
                "SELECT COUNT(*), COALESCE(SUM(LENGTH(data)), 0) FROM support_pieces WHERE transfer = $n AND user_id = $u",
                ("$n", name), ("$u", user));
            long count = ToLong(kept[0][0]), bytes = ToLong(kept[0][1]);
            long userBytes = ToLong(Store.Scalar(c, t, "SELECT COALESCE(SUM(LENGTH(data)), 0) FROM support_pieces WHERE user_id = $u", ("$u", user)));
            long total = ToLong(Store.Scalar(c, t, "SELECT COALESCE(SUM(LENGTH(data)), 0) FROM support_pieces"));
            if (count >= MaxPieces || bytes + body.Length > MaxTransfer || userBytes + body.Length > MaxUserSupport
                || total + body.Length > MaxSupportStore)
            {
                throw NgException.BadParameter();
            }
            Store.Execute(c, t, "INSERT INTO support_pieces (transfer, file, idx, user_id, data, time) VALUES ($n, $f, $i, $u, $d, $t)",
                ("$n", name), ("$f", file), ("$i", index), ("$u", user), ("$d", body), ("$t", options.Clock()));
            return 0;
        });
        return Text("OK");
    }

    private byte[] Download(Dictionary<string, string> q, string load, string caller, string[] keys, long now)
    {
        lock (supportLock_)
        {
            if (load == "save.bin")
            {
                return Text("NG\n-200\nNo data");
            }
            string code = CodeOf(load);
            if (Staged(code) is not { } data)
            {
                return Failed(keys, now);
            }
            if (q.ContainsKey("size"))
            {
                if (data.Length == 0)
                {
                    Read(caller, code, 0, 0, 0, now);
                }
                return Text(data.Length.ToString(CultureInfo.InvariantCulture));
            }
            int pos = q.TryGetValue("pos", out string? p) ? ParseInt(p) : throw NgException.BadParameter();
            int len = q.TryGetValue("len", out string? l) ? ParseInt(l) : throw NgException.BadParameter();
            if (pos < 0 || len < 1 || len > MiB || (long)pos + len > data.Length)
            {
                throw NgException.BadParameter();
            }
            Read(caller, code, pos, len, data.Length, now);
            return data.AsSpan(pos, len).ToArray();
        }
    }

    // Notes that the caller read the bytes from pos to pos + len of the code's data; a piece asked again or out of
    // order never counts past a gap.
    private void Read(string caller, string code, long pos, long len, long size, long now)
    {
        foreach (var old in downloads_.Where(d => d.Value.Time <= now - DownloadKeptMs).Select(d => d.Key).ToList())
        {
            downloads_.Remove(old);
        }
        (long covered, bool complete, _) = downloads_.GetValueOrDefault((caller, code));
        if (pos <= covered)
        {
            covered = Math.Max(covered, pos + len);
        }
        if (!downloads_.ContainsKey((caller, code)) && downloads_.Count >= MaxDownloads)
        {
            downloads_.Remove(downloads_.MinBy(d => d.Value.Time).Key);
        }
        downloads_[(caller, code)] = (covered, complete || covered >= size, now);
    }

    // A code that names nothing, or a delete that is not the caller's: a failure of the address and of the user.
    private byte[] Failed(string[] keys, long now)
    {
        supportFailures_.Count(now, keys);
        return Text("NG\n-200\nNo data for this code");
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
