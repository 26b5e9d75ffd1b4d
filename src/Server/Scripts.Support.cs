using System.Globalization;
using System.Text.RegularExpressions;

namespace FightingClub.Server;

/// <summary>
/// The support server: uploads of a player's data for the support staff, and downloads of data the staff staged
/// under a code. No login and no scrambled query; the replies are raw. Kept in memory only.
/// </summary>
public sealed partial class Scripts
{
    private const int MaxPieces = 64;
    private const int MaxTransfer = 8 * MiB;
    private const long MinuteMs = 60_000;

    private readonly object supportLock_ = new();
    private readonly Dictionary<string, Transfer> transfers_ = new(StringComparer.Ordinal);
    private readonly List<Transfer> transferOrder_ = [];
    private readonly Dictionary<string, byte[]> staged_ = new(StringComparer.Ordinal);
    private readonly Queue<long> codeFailures_ = new();

    [GeneratedRegex(@"^\(\d{4}\.\d{2}\.\d{2}_\d{2}\.\d{2}\.\d{2}\)(\+[^/\\]{0,64})?$")]
    private static partial Regex TransferName();

    [GeneratedRegex("^[0-9]{6,12}$")]
    private static partial Regex SupportCode();

    // A code the game may send: 1 to 12 letters or digits. One that names nothing stored is simply not found.
    [GeneratedRegex("^[A-Za-z0-9]{1,12}$")]
    private static partial Regex ClientCode();

    private sealed class Transfer(int id)
    {
        public int Id { get; } = id;

        public List<(string File, int Index, byte[] Data)> Pieces { get; } = [];

        public long Bytes;
    }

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
            return staged_.ContainsKey(code);
        }
    }

    internal IReadOnlyList<IReadOnlyList<(string File, int Index, int Length)>> Transfers()
    {
        lock (supportLock_)
        {
            return [.. transferOrder_.Select(t => (IReadOnlyList<(string, int, int)>)[.. t.Pieces.Select(p => (p.File, p.Index, p.Data.Length))])];
        }
    }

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
                    return staged_.Remove(code) ? Text("OK") : Refused();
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
        lock (supportLock_)
        {
            if (!transfers_.TryGetValue(name, out Transfer? transfer))
            {
                transfer = new Transfer(transferOrder_.Count + 1);
                transfers_[name] = transfer;
                transferOrder_.Add(transfer);
            }
            if (transfer.Pieces.Count >= MaxPieces || transfer.Bytes + body.Length > MaxTransfer)
            {
                throw NgException.BadParameter();
            }
            transfer.Pieces.Add((file, index, body));
            transfer.Bytes += body.Length;
        }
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
            if (!staged_.TryGetValue(code, out byte[]? data))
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
