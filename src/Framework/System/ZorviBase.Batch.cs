using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// Request batching: while a window is open, requests that match a pattern are recorded; at its end they are stored
/// in a preference, and the next window sends them all in one batch request and answers identical requests from it.
/// One lock guards the lists, since the requests come from several worker threads.
/// </summary>
public partial class ZorviBase
{
    /// <summary>The preference that keeps the requests of the last window.</summary>
    public const string BATCH_CONNECTION_PREF = "BATCH_CONNECTION";

    private static readonly string[] BuiltInBatchPatterns =
    [
        "login\\.php\\?userid=[0-9]+",
        "counter\\.php\\?values=boot\\+1&",
        "appli\\.php\\?mode=update",
        "regist_friend\\.php",
        "friend_get\\.php",
        "arena_log\\.php\\?mode=list",
        "gamedata\\.php\\?mode=get",
        "1\tlineup\\.php\\?mode=list",
        "friend_random\\.php",
    ];

    private static readonly object batchLock_ = new();
    private static List<(int Flag, Regex Pattern)> connectBatchingCgiList = [];
    private static List<ConnectCommand> connectBatching = [];
    private static List<ConnectCommand> connectBatchingNew = [];
    private static List<string> connectBatchingCgi = [];
    private static volatile bool isStartConnectBatching;

    /// <summary>Whether a batching window is open.</summary>
    public static bool IsConnectBatching => isStartConnectBatching;

    /// <summary>A request recorded by a batching window, with the answer the batch gave it until that is used.</summary>
    public sealed class ConnectCommand(string url, string decodeUrl, byte[]? send)
    {
        public readonly string url_ = url;
        public readonly string decodeUrl_ = decodeUrl;
        public readonly byte[]? send_ = send == null ? null : [.. send];
        public byte[]? result_;

        /// <summary>Same URL text and the same body bytes (or both without a body).</summary>
        public bool Equals(string url, byte[]? send) =>
            url_ == url && (send_ == null ? send == null : send != null && send_.AsSpan().SequenceEqual(send));
    }

    /// <summary>
    /// Opens a window: the stored requests of the last one are sent in one batch and their answers kept. Extra
    /// patterns may start with a flag and a tab (flag 1: carried over when the window does not repeat it).
    /// </summary>
    public void StartConnectBatching(string[]? extCgiList)
    {
        if (OfflineMode)
        {
            return;
        }
        var patterns = new List<(int, Regex)>();
        foreach (string entry in BuiltInBatchPatterns.Concat(extCgiList ?? []))
        {
            string[] parts = entry.Split('\t');
            int flag = parts.Length >= 2 ? int.Parse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : 0;
            string pattern = parts.Length >= 2 ? parts[1] : parts[0];
            patterns.Add((flag, new Regex("\\b" + pattern + "\\b", RegexOptions.CultureInvariant)));
        }
        var stored = new List<ConnectCommand>();
        try
        {
            if (PlayerPrefs.HasKey(BATCH_CONNECTION_PREF) && PlayerPrefs.GetString(BATCH_CONNECTION_PREF, "") is { Length: > 0 } text)
            {
                stored = ReadCommands(Base64.Decode(text) ?? throw new FormatException("not Base64"));
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("[ZorviBase.StartConnectBatching] the stored batch is damaged: " + e.Message);
            }
            stored = [];
        }
        lock (batchLock_)
        {
            connectBatchingCgiList = patterns;
            connectBatching = stored;
            connectBatchingNew = [];
            connectBatchingCgi = [];
        }
        if (stored.Count > 0)
        {
            long start = JSystem.CurrentTimeMillis();
            byte[][] answers = CgiBatch(WriteBatchBody(stored)) ?? [];
            lock (batchLock_)
            {
                for (int i = 0; i < Math.Min(answers.Length, stored.Count); i++)
                {
                    stored[i].result_ = answers[i];
                }
            }
            if (answers.Length > stored.Count)
            {
                Log.Info("[ZorviBase.StartConnectBatching] " + (answers.Length - stored.Count) + " answers more than requests were ignored");
            }
            if (Config.PRINT)
            {
                Log.Info(BatchReport(stored, answers, JSystem.CurrentTimeMillis() - start));
            }
        }
        isStartConnectBatching = true;
    }

    private static string BatchReport(List<ConnectCommand> commands, byte[][] answers, long elapsed)
    {
        var text = new StringBuilder("通信バッチの実行結果(").Append(elapsed.ToString(CultureInfo.InvariantCulture)).Append("ms)");
        for (int i = 0; i < Math.Min(answers.Length, commands.Count); i++)
        {
            string shown = Encoding.UTF8.GetString(answers[i]).Replace("\n", "\\n", StringComparison.Ordinal);
            if (shown.Length > 100)
            {
                shown = shown[..100] + "...";
            }
            text.Append('\n').Append('#').Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(commands[i].decodeUrl_)
                .Append("\n\t[").Append(answers[i].Length.ToString(CultureInfo.InvariantCulture).PadLeft(3)).Append(" bytes] ").Append(shown);
        }
        return text.ToString();
    }

    /// <summary>Closes the window and stores its requests, with those of carried-over patterns the window did not repeat.</summary>
    public void EndConnectBatching()
    {
        if (!isStartConnectBatching)
        {
            return;
        }
        isStartConnectBatching = false;
        List<ConnectCommand> keep;
        List<string> record;
        lock (batchLock_)
        {
            foreach ((int flag, Regex pattern) in connectBatchingCgiList)
            {
                if ((flag & 1) != 0 && !connectBatchingNew.Exists(c => pattern.IsMatch(c.decodeUrl_)))
                {
                    connectBatchingNew.AddRange(connectBatching.Where(c => pattern.IsMatch(c.decodeUrl_)));
                }
            }
            keep = [.. connectBatchingNew];
            record = [.. connectBatchingCgi];
        }
        PlayerPrefs.SetString(BATCH_CONNECTION_PREF, Base64.Encode(WriteCommands(keep)));
        PlayerPrefs.Save();
        if (Config.PRINT && record.Count > 0)
        {
            Log.Info("バッチ記録\t接続先\n" + string.Join('\n', record));
        }
    }

    /// <summary>The first part of the stored answer to this request, or null when it goes to the network.</summary>
    public byte[]? RegistConnectBatching(string? url, byte[]? send, bool check) => RegistConnectBatching(url, send, check, false)?[0];

    /// <summary>
    /// While a window is open: records the request when it matches a pattern, and answers it from the batch when an
    /// identical request has an unused answer (each answer serves once). Null sends it normally.
    /// </summary>
    public byte[][]? RegistConnectBatching(string? url, byte[]? send, bool check, bool split)
    {
        if (OfflineMode || url == null || !isStartConnectBatching || !url.Contains(".php", StringComparison.Ordinal))
        {
            return null;
        }
        byte[]? answer = null;
        string? readable = null;
        lock (batchLock_)
        {
            ConnectCommand? stored = connectBatching.Find(c => c.result_ != null && c.Equals(url, send));
            if (stored != null)
            {
                answer = stored.result_;
                stored.result_ = null;
            }
            if (!connectBatchingNew.Exists(c => c.Equals(url, send)))
            {
                readable = DecodeUrl(url);
                bool matched = connectBatchingCgiList.Exists(p => p.Pattern.IsMatch(readable));
                if (matched)
                {
                    connectBatchingNew.Add(new ConnectCommand(url, readable, send));
                }
                connectBatchingCgi.Add((matched ? "○" : "×") + "\t" + readable);
            }
        }
        return answer == null ? null : ReadStoredAnswer(LogKey(url[(url.LastIndexOf('/') + 1)..]) + ".php", answer, check, split);
    }

    private static byte[][]? ReadStoredAnswer(string request, byte[] answer, bool check, bool split)
    {
        int at = 0;
        if (check)
        {
            if (answer.Length < 2 || answer[0] != 'O' || answer[1] != 'K')
            {
                return null;
            }
            at = answer.Length > 2 ? 3 : 2;
        }
        var parts = new List<byte[]>();
        if (split)
        {
            while (at < answer.Length)
            {
                if (answer.Length - at < 4)
                {
                    throw new EOFException(request + ": its batch answer ends inside a part length");
                }
                int n = EncodeUtil.ByteAryToInt(answer[at..(at + 4)], true);
                at += 4;
                if (n < 0 || n > answer.Length - at)
                {
                    throw new EOFException(request + ": a part of " + n + " bytes runs past the end of its batch answer");
                }
                parts.Add(answer[at..(at + n)]);
                at += n;
            }
        }
        else if (at < answer.Length)
        {
            parts.Add(answer[at..]);
        }
        if (parts.Count == 0 && !split)
        {
            parts.Add([]);
        }
        return [.. parts];
    }

    /// <summary>Sends the batch request; its reply parts (one per command), or null in offline mode.</summary>
    public byte[][]? CgiBatch(byte[] post)
    {
        ArgumentNullException.ThrowIfNull(post);
        return OfflineMode ? null : HttpConnect(MakeUrl("batch.php", post), post, true, true);
    }

    /// <summary>
    /// The readable form of a request URL: the scrambled query put back in the clear, everything URL-decoded, repeated
    /// parameters and the fingerprint, language and log parameters left out.
    /// </summary>
    public static string DecodeUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        int at = url.IndexOf("_1=", StringComparison.Ordinal);
        if (at >= 0)
        {
            int end = url.IndexOf('&', at);
            string value = end < 0 ? url[(at + 3)..] : url[(at + 3)..end];
            byte[] bytes = Base64.Decode(URLDecoder.Decode(value, "UTF-8")) ?? [];
            Encrypter.Decode(bytes, queryKey_);
            url = url[..at] + Encoding.UTF8.GetString(bytes) + (end < 0 ? "" : url[end..]);
        }
        url = URLDecoder.Decode(url, "UTF-8");
        int q = url.IndexOf('?', StringComparison.Ordinal);
        if (q < 0)
        {
            return url;
        }
        var kept = new List<string>();
        foreach (string p in url[(q + 1)..].Split('&'))
        {
            if (!kept.Contains(p) && !p.StartsWith("_2=", StringComparison.Ordinal) && !p.StartsWith("hl=", StringComparison.Ordinal)
                && !p.StartsWith("log=", StringComparison.Ordinal))
            {
                kept.Add(p);
            }
        }
        return url[..q] + "?" + string.Join('&', kept);
    }

    internal static byte[] WriteBatchBody(List<ConnectCommand> commands)
    {
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, commands.Count);
        foreach (ConnectCommand c in commands)
        {
            StreamUtil.WriteString(os, c.url_);
            WriteBody(os, c.send_);
        }
        return os.ToByteArray();
    }

    internal static byte[] WriteCommands(List<ConnectCommand> commands)
    {
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, commands.Count);
        foreach (ConnectCommand c in commands)
        {
            StreamUtil.WriteString(os, c.url_);
            StreamUtil.WriteString(os, c.decodeUrl_);
            WriteBody(os, c.send_);
        }
        return os.ToByteArray();
    }

    private static void WriteBody(OutputStream os, byte[]? send)
    {
        StreamUtil.WriteInt(os, send?.Length ?? -1);
        if (send != null)
        {
            StreamUtil.Write(os, send);
        }
    }

    internal static List<ConnectCommand> ReadCommands(byte[] data)
    {
        using var stream = new ByteArrayInputStream(data);
        int count = StreamUtil.ReadInt(stream);
        if (count < 0 || count > data.Length / 12)
        {
            throw new EOFException("the stored batch's count " + count + " does not fit its bytes");
        }
        var list = new List<ConnectCommand>();
        for (int i = 0; i < count; i++)
        {
            string url = StreamUtil.ReadString(stream) ?? throw new FormatException("a stored batch request has no URL");
            string readable = StreamUtil.ReadString(stream) ?? "";
            int n = StreamUtil.ReadInt(stream);
            byte[]? send = n < 0 ? null : StreamUtil.Read(stream, n) ?? throw new EOFException("a stored batch body is cut short");
            list.Add(new ConnectCommand(url, readable, send));
        }
        return list;
    }

    /// <summary>The requests the current window recorded so far (a copy).</summary>
    public static IReadOnlyList<ConnectCommand> GetConnectBatchingNew()
    {
        lock (batchLock_)
        {
            return [.. connectBatchingNew];
        }
    }

    private static void ResetBatching()
    {
        lock (batchLock_)
        {
            connectBatchingCgiList = [];
            connectBatching = [];
            connectBatchingNew = [];
            connectBatchingCgi = [];
        }
        isStartConnectBatching = false;
    }
}
