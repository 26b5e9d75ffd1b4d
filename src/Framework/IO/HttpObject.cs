using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Web;

namespace DuvizUrurary.IO;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// One blocking HTTP request at a time, made from a worker thread. The address is stamped with the trusted time, a
/// POST body gets the body mark, the engine's web request is created, polled every 10 ms and read on the main thread,
/// a request without an answer fails after 60 s, and the reply's "OK" envelope is checked and cut into parts.
/// </summary>
/// <remarks>
/// <para>Reply envelope (with <c>check</c> on): the two letters "OK" then one separator byte (skipped whatever it is)
/// then the payload; any other two letters mean failure, followed by the error code in decimal, a line feed and the
/// error text, in which "|" stands for a line break. Payload: with <c>split</c> off one part; with it on a sequence
/// of 4-byte big-endian lengths each followed by that many bytes.</para>
/// <para>The error state (code, texts, address) describes the last request and belongs to the thread that made it.
/// Requests must not be made on the main thread: the main thread carries them, so one made there fails at once.</para>
/// </remarks>
public class HttpObject
{
    /// <summary>The error code of any failure that is not the server's own.</summary>
    public const int HTTP_NG = Http.HTTP_NG;

    /// <summary>The 32-bit mark appended (big-endian) to every POST body while <see cref="Config.POST_MARK"/> is on.</summary>
    public const int POST_BODY_MARK = 0x4D41524B;

    /// <summary>How long a request may go unanswered.</summary>
    public const long TIMEOUT_MS = 60000;

    /// <summary>The message of the failure raised while <see cref="Config.INTERNET"/> is off.</summary>
    public const string InternetDisabledMessage = "インターネット通信は無効です！。Config.INTERNETを確認してください。";

    private const int PollIntervalMs = 10;
    private const int RetryPauseMs = 500;

    private const string DefaultAdviceJa = "通信を許可し電波状況<br>を確認して下さい";
    private const string DefaultAdviceEn = "Make sure to allow connection to network and<br>check your signal quality.";

    /// <summary>The time-out of every request; replaced only by tests.</summary>
    private static long timeoutMs_ = TIMEOUT_MS;

    /// <summary>The engine request in flight; none between requests.</summary>
    private IWebRequest? http_;

    private volatile string? errorUrl_;
    private volatile int errorCode_;
    private volatile string? errorText_;
    private volatile string? errorTextOrg_;

    /// <summary>The failure found while reading the reply; raised after the clean-up.</summary>
    private Exception? error_;

    /// <summary>Whether the failure just raised may be retried through the dialog.</summary>
    private volatile bool askRetry_;

    private volatile bool interrupted_;

    /// <summary>A request object; with <paramref name="retryEnable"/> a network failure asks the player whether to retry.</summary>
    public HttpObject(bool retryEnable)
    {
        IsRetryEnable = retryEnable;
    }

    /// <summary>Whether a network failure asks the player whether to retry.</summary>
    public bool IsRetryEnable { get; set; }

    /// <summary>Sends this object's POST bodies without the body mark, whatever <see cref="Config.POST_MARK"/> says.</summary>
    public bool NoPostMark { get; set; }

    /// <summary>Headers sent with this object's requests (a credential, for one); never logged. None by default.</summary>
    public IReadOnlyDictionary<string, string>? Headers { get; set; }

    /// <summary>
    /// The most bytes a reply may hold; the engine stops reading a longer one and the request fails. None
    /// (<see cref="IWeb.NoLimit"/>) by default.
    /// </summary>
    public long MaxReplyBytes { get; set; } = IWeb.NoLimit;

    internal static long TimeoutMs
    {
        get => Interlocked.Read(ref timeoutMs_);
        set => Interlocked.Exchange(ref timeoutMs_, value);
    }

    /// <summary>The first part of <see cref="Connect(string, byte[], bool, bool)"/> with <c>split</c> off.</summary>
    public byte[] Connect(string url, byte[]? send, bool check) => Connect(url, send, check, false)[0];

    /// <summary>
    /// Performs one request: a POST of <paramref name="send"/> when given, else a GET; with <paramref name="check"/>
    /// the reply's envelope is checked; with <paramref name="split"/> the payload is cut into its parts. A failure of
    /// the network itself (no answer, the engine's error) may be retried through a dialog when
    /// <see cref="IsRetryEnable"/> is on; every other failure, and a retry declined, reaches the caller.
    /// </summary>
    /// <exception cref="ZorviException">The server answered with a failure ("http error"; its text for the player).</exception>
    /// <exception cref="IOException">No answer within the time-out ("timeout"), the engine's error, a reply too
    /// short for the envelope, or a part longer than the rest of the reply (<see cref="EOFException"/>).</exception>
    /// <exception cref="ThreadInterruptedException">The request was interrupted.</exception>
    /// <exception cref="InvalidOperationException">The network is switched off, there is no application, or the caller is the main thread.</exception>
    public byte[][] Connect(string url, byte[]? send, bool check, bool split)
    {
        ArgumentNullException.ThrowIfNull(url);
        for (int asked = 0; ; )
        {
            try
            {
                return _connect(url, send, check, split);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                if (!askRetry_)
                {
                    throw;
                }
                if (asked > 0)
                {
                    JThread.Sleep(RetryPauseMs);
                }
                if (!AskRetry())
                {
                    throw;
                }
                asked++;
            }
        }
    }

    /// <summary>
    /// Interrupts the running request: the worker raises "interrupted" at its next poll. The engine request is
    /// disposed (on the main thread; failures ignored) and the error code becomes -98.
    /// </summary>
    public void Interrupt()
    {
        interrupted_ = true;
        IWebRequest? request = Interlocked.Exchange(ref http_, null);
        if (request != null)
        {
            DisposeOnMainThread(request);
        }
        errorUrl_ = null;
        errorCode_ = HTTP_NG;
    }

    /// <summary>Whether an engine request is held.</summary>
    public bool IsConnect() => Volatile.Read(ref http_) != null;

    /// <summary>0 without failure, the server's code, or -98 for any other failure.</summary>
    public int GetErrorCode() => errorCode_;

    /// <summary>The address of the last failed request (with its time stamp); none without failure.</summary>
    public string? GetErrorUrl() => errorUrl_;

    /// <summary>The whole failed reply as text; none when there was no failure reply.</summary>
    public string? GetErrorText2() => errorTextOrg_;

    /// <summary>The server's error text for the player, or else the standard advice to check the connection.</summary>
    public string GetErrorText()
    {
        string? text = errorText_;
        if (text != null)
        {
            return text;
        }
        return Language.Japanese() ? Language.TranslateText(DefaultAdviceJa, true) ?? DefaultAdviceJa : DefaultAdviceEn;
    }

    public int PopErrorCode()
    {
        int code = errorCode_;
        errorCode_ = 0;
        return code;
    }

    public string PopErrorText()
    {
        string text = GetErrorText();
        errorText_ = null;
        return text;
    }

    public string? PopErrorUrl()
    {
        string? url = errorUrl_;
        errorUrl_ = null;
        return url;
    }

    /// <summary>
    /// The time-stamp parameter value: the trusted clock in the default time zone as year, month, day, hour (0-23),
    /// minute and second, the last five with two digits each.
    /// </summary>
    public static string TimeStamp()
    {
        var calendar = new JCalendar();
        calendar.SetTimeInMillis(ClockTime.GetTime());
        var text = new StringBuilder(14);
        text.Append(calendar.Get(JCalendar.YEAR).ToString(CultureInfo.InvariantCulture));
        foreach (int value in new[]
                 {
                     calendar.Get(JCalendar.MONTH) + 1, calendar.Get(JCalendar.DAY_OF_MONTH),
                     calendar.Get(JCalendar.HOUR_OF_DAY), calendar.Get(JCalendar.MINUTE), calendar.Get(JCalendar.SECOND),
                 })
        {
            text.Append(value.ToString("00", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>One request without the retry dialog.</summary>
    protected byte[][] _connect(string url, byte[]? send, bool check, bool split)
    {
        ArgumentNullException.ThrowIfNull(url);
        ZorviPlugin.LogAndroidOnly("[HttpObject._connect] 1");
        askRetry_ = false;
        errorText_ = null;
        interrupted_ = false;
        errorCode_ = 0;
        errorUrl_ = null;
        errorTextOrg_ = null;
        error_ = null;

        string address = url + (url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "_ts=" + TimeStamp();
        Log.TraceUrl("[URL] " + address);
        byte[]? body = send != null && Config.POST_MARK && !NoPostMark ? WithMark(send) : send;
        ZorviPlugin.LogAndroidOnly("[HttpObject._connect] 2");
        // Measured on a monotonic clock: setting the device clock back must not stretch the time-out. The time-out is
        // real time spent waiting on the network, so it reads the platform's counter rather than an injected clock.
#pragma warning disable RS0030 // Real elapsed time on a monotonic counter (see above).
        long start = Environment.TickCount64;
#pragma warning restore RS0030
        long timeout = TimeoutMs;
        IApplication? app = null;
        try
        {
            if (!Config.INTERNET)
            {
                throw new InvalidOperationException(InternetDisabledMessage);
            }
            app = IApplication.GetCurrentApp()
                ?? throw new InvalidOperationException("an HTTP request needs the running application, which carries it on its main thread");
            if (app.CheckUiThread())
            {
                throw new InvalidOperationException(
                    "an HTTP request was made on the main thread, which has to carry it and would freeze: make it from a worker thread ("
                    + Log.RedactQuery(address) + ")");
            }
            address = Http.GetHttpsUrl(address);
            string target = address;
            app.RunOnUiThread(() => Open(app, target, body), true);
            ZorviPlugin.LogAndroidOnly("[HttpObject._connect] 3");
            while (!(bool)app.RunOnUiThread(() => Poll(start, timeout), true)!)
            {
                JThread.Sleep(PollIntervalMs);
            }
            ZorviPlugin.LogAndroidOnly("[HttpObject._connect] 5");
            var parts = (byte[][])app.RunOnUiThread(() => ReadReply(check, split), true)!;
            if (error_ is { } failure)
            {
                throw failure;
            }
            ZorviPlugin.LogAndroidOnly("[HttpObject._connect] 6");
            return parts;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            errorUrl_ = address;
            if (errorCode_ == 0)
            {
                errorCode_ = HTTP_NG;
            }
            throw;
        }
        finally
        {
            IWebRequest? left = Interlocked.Exchange(ref http_, null);
            if (left != null)
            {
                DisposeOnMainThread(left, app);
            }
        }
    }

    /// <summary>
    /// Reads a reply's envelope and parts; an envelope failure is recorded in the error state and the failure to
    /// raise, and gives no parts. Every part length is checked against the rest of the reply before it is copied.
    /// </summary>
    internal byte[][] ParseReply(byte[] data, bool check, bool split)
    {
        ArgumentNullException.ThrowIfNull(data);
        int total = data.Length;
        int consumed = 0;
        if (check)
        {
            if (total <= 1)
            {
                error_ = new IOException("response " + total.ToString(CultureInfo.InvariantCulture) + " bytes");
                return [];
            }
            bool ok = data[0] == 'O' && data[1] == 'K';
            consumed = total > 2 ? 3 : 2;
            if (!ok)
            {
                ServerFailure(data, consumed);
                return [];
            }
        }
        var parts = new List<byte[]>();
        while (consumed < total)
        {
            int left = total - consumed;
            int length = left;
            if (split)
            {
                if (left < 4)
                {
                    error_ = EOFException.ShortRead(4, left);
                    return [];
                }
                length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(consumed, 4));
                consumed += 4;
                left -= 4;
                if (length < 0)
                {
                    error_ = new IOException("malformed reply: a part length of " + length.ToString(CultureInfo.InvariantCulture));
                    return [];
                }
                if (length > left)
                {
                    error_ = EOFException.ShortRead(length, left);
                    return [];
                }
            }
            parts.Add(data.AsSpan(consumed, length).ToArray());
            consumed += length;
        }
        if (parts.Count == 0 && !split)
        {
            parts.Add([]);
        }
        return [.. parts];
    }

    /// <summary>The failure to raise once the request has been cleaned up; for tests of <see cref="ParseReply"/>.</summary>
    internal Exception? PendingError => error_;

    private static byte[] WithMark(byte[] send)
    {
        var body = new byte[send.Length + 4];
        send.CopyTo(body, 0);
        BinaryPrimitives.WriteInt32BigEndian(body.AsSpan(send.Length), POST_BODY_MARK);
        return body;
    }

    /// <summary>Creates the engine request; on the main thread.</summary>
    private void Open(IApplication app, string address, byte[]? body)
    {
        IWeb web = app.Engine?.Web ?? throw new InvalidOperationException("the engine offers no web requests");
        IWebRequest request = body != null
            ? web.Post(address, body, headers: Headers, maxReplyBytes: MaxReplyBytes)
            : web.Get(address, Headers, MaxReplyBytes);
        Volatile.Write(ref http_, request);
        if (interrupted_ && Interlocked.CompareExchange(ref http_, null, request) == request)
        {
            DisposeQuietly(request);
        }
    }

    /// <summary>One completion poll; on the main thread. A request unanswered after the time-out is disposed.</summary>
    private bool Poll(long start, long timeout)
    {
        IWebRequest? request = Volatile.Read(ref http_);
        bool done;
        if (interrupted_ || request == null || request.IsDone)
        {
            done = true;
        }
#pragma warning disable RS0030 // The same monotonic counter as the start in _connect.
        else if (Environment.TickCount64 - start >= timeout)
#pragma warning restore RS0030
        {
            if (Interlocked.CompareExchange(ref http_, null, request) == request)
            {
                DisposeQuietly(request);
            }
            done = true;
        }
        else
        {
            done = false;
        }
        ZorviPlugin.LogAndroidOnly("[HttpObject._connect] 4");
        return done;
    }

    /// <summary>Reads the finished request; on the main thread.</summary>
    private byte[][] ReadReply(bool check, bool split)
    {
        IWebRequest? request = Volatile.Read(ref http_);
        if (interrupted_)
        {
            error_ = new ThreadInterruptedException("interrupted");
            askRetry_ = false;
            return [];
        }
        if (request == null)
        {
            error_ = new IOException("timeout");
            askRetry_ = IsRetryEnable;
            return [];
        }
        if (request.Error is { } engineError)
        {
            error_ = new IOException(engineError);
            askRetry_ = IsRetryEnable;
            return [];
        }
        return ParseReply(request.Data, check, split);
    }

    /// <summary>Records a failure reply: the server's code and text, or -98 and the whole text when the code is not a number.</summary>
    private void ServerFailure(byte[] data, int consumed)
    {
        errorTextOrg_ = Encoding.UTF8.GetString(data);
        string rest = Encoding.UTF8.GetString(data, consumed, data.Length - consumed);
        string[] lines = StringUtil.Split(rest, "\n");
        if (lines.Length > 0)
        {
            try
            {
                errorCode_ = JInteger.ParseInt(lines[0]);
                if (lines.Length > 1)
                {
                    errorText_ = lines[1].Replace("|", "\n", StringComparison.Ordinal);
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                errorCode_ = HTTP_NG;
                errorText_ = rest.Replace("<", "(", StringComparison.Ordinal).Replace(">", ")", StringComparison.Ordinal)
                    .Replace("\n", " ", StringComparison.Ordinal);
            }
        }
        if (Config.PRINT)
        {
            Log.Info("Http\t\t[error]" + errorCode_.ToString(CultureInfo.InvariantCulture) + ":" + errorText_);
        }
        error_ = new ZorviException("http error", errorText_, null);
    }

    /// <summary>Asks the player whether to retry; true for the first choice. With the in-game dialog it only informs.</summary>
    private static bool AskRetry()
    {
        bool ja = Language.Japanese();
        string title = ja ? "接続確認" : "Connection";
        string message = ja
            ? "ネットワーク接続に失敗しました。\n電波が無いか、通信が許可されていない可能性があります。"
            : "Failure to network connection. \nOr radio waves do not, there is a possibility that the communication is not permitted.";
        string choices = ja ? "再接続,中止" : "Retry,Cancel";
        if (Config.GUI_DIALOG)
        {
            var notice = new Dialog(Dialog.DIALOG_ERROR, title);
            notice.SetText(message);
            notice.Show(null);
            return false;
        }
        var question = new Dialog(Dialog.DIALOG_YESNO, title);
        question.SetText(message);
        question.SetButtons(choices.Split(','));
        return question.ShowSelection() == Dialog.BUTTON_YES;
    }

    /// <summary>Disposes an engine request on the main thread without waiting (at once on the main thread).</summary>
    private static void DisposeOnMainThread(IWebRequest request, IApplication? app = null)
    {
        app ??= IApplication.GetCurrentApp();
        try
        {
            if (app == null)
            {
                DisposeQuietly(request);
                return;
            }
            app.RunOnUiThread(() => DisposeQuietly(request), false);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // A request that cannot be disposed ends by its own time-out.
        }
    }

    private static void DisposeQuietly(IWebRequest request)
    {
        try
        {
            request.Dispose();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // Nothing is left to do with a request that refuses to be disposed.
        }
    }
}
