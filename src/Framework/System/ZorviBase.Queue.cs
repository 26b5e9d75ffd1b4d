using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// The persisted queue of requests sent in the background. A short list lock guards every change of the queue and
/// the count is kept apart, so the main thread reads it without waiting for a run; the run lock only keeps runs
/// apart and is never taken on the main thread.
/// </summary>
public partial class ZorviBase
{
    private const long DayMs = 86_400_000;



    protected readonly object ExecuteConnectTask_Lock = new();
    private readonly object taskListLock_ = new();
    protected List<ConnectTask> connectTaskList_ = [];
    private int taskCount_;

    public static void ConnectAsync(string cgi, byte[]? send) => ConnectAsync(cgi, send, 2, 1);

    /// <summary>Queues a request built now, with at most <paramref name="count"/> attempts within <paramref name="day"/> days (-1 no limit, capped at 100).</summary>
    public static void ConnectAsync(string cgi, byte[]? send, int count, int day) => ConnectAsync(cgi, send, count, day, false);

    /// <summary>
    /// Queues a request built now, as <see cref="ConnectAsync(string, byte[], int, int)"/>; one held
    /// <paramref name="untilSaved"/> is not sent before a system record holding it has been written (see
    /// <see cref="ReleaseSavedTasks"/>), so that a request reporting what the saves record never leaves the process
    /// ahead of the record that says it was queued.
    /// </summary>
    public static void ConnectAsync(string cgi, byte[]? send, int count, int day, bool untilSaved)
    {
        ArgumentNullException.ThrowIfNull(cgi);
        ZorviBase service = GetInstance();
        var task = new ConnectTask
        {
            url_ = new SecureString(service.MakeUrl(cgi, send)),
            send_ = send == null ? null : [.. send],
            time_ = ClockTime.GetTime(),
            dayMax_ = Math.Min(day, 100),
            countMax_ = Math.Min(count, 100),
            held_ = untilSaved,
        };
        service.Enqueue(task);
    }

    private void Enqueue(ConnectTask task)
    {
        lock (taskListLock_)
        {
            connectTaskList_.Add(task);
            Interlocked.Exchange(ref taskCount_, connectTaskList_.Count);
        }
    }

    // The first task that may be sent; a held one keeps its place and the tasks behind it go on.
    private ConnectTask? Dequeue()
    {
        lock (taskListLock_)
        {
            int index = connectTaskList_.FindIndex(t => !t.held_);
            if (index < 0)
            {
                return null;
            }
            ConnectTask first = connectTaskList_[index];
            connectTaskList_.RemoveAt(index);
            Interlocked.Exchange(ref taskCount_, connectTaskList_.Count);
            return first;
        }
    }

    // The held tasks the last service block written holds; guarded by taskListLock_.
    private List<ConnectTask> writtenHeld_ = [];

    /// <summary>
    /// Called once the system record holding the last service block written is on disk: the held tasks that block
    /// holds may now be sent. Tasks queued after that block stay held until the next one.
    /// </summary>
    public void ReleaseSavedTasks()
    {
        lock (taskListLock_)
        {
            foreach (ConnectTask task in writtenHeld_)
            {
                task.held_ = false;
            }
            writtenHeld_ = [];
        }
    }

    /// <summary>How many requests wait to be sent; never waits for a running queue.</summary>
    public virtual int GetAsyncConnectNum() => Volatile.Read(ref taskCount_);

    /// <summary>The queued requests in sending order (a copy).</summary>
    public IReadOnlyList<ConnectTask> GetConnectTasks()
    {
        lock (taskListLock_)
        {
            return [.. connectTaskList_];
        }
    }

    /// <summary>
    /// Sends the queue in order until it is empty or a request fails; nothing before the first login. A request the
    /// server refuses is dropped with a warning and the run goes on with the next; any other failure ends the run,
    /// the request kept behind the others while its limits allow (for ever during maintenance).
    /// </summary>
    public void ExecuteConnectTask()
    {
        if (!login_ || OfflineMode)
        {
            return;
        }
        lock (ExecuteConnectTask_Lock)
        {
            while (Dequeue() is { } task)
            {
                task.count_++;
                string url = task.url_.Get();
                if (!url.Contains("&userid=", StringComparison.Ordinal))
                {
                    url += "&userid=" + GetUserId();
                }
                try
                {
                    HttpConnect(url, task.send_, true);
                }
                catch (JThreadAbortException)
                {
                    throw;
                }
                catch (Exception e)
                {
                    Log.Info("[ZorviBase.ExecuteConnectTask] " + e.Message);
                    int code = LastErrorCode();
                    if (IsRefusal(code))
                    {
                        // The server answered and will answer this request the same way every time: sent again it
                        // would only hold back every request queued behind it.
                        Log.Warning($"A queued request to {ScriptOf(url)} was refused by the server (NG {code.ToString(CultureInfo.InvariantCulture)}) and is dropped.");
                        continue;
                    }
                    if (code == ErrorCode.ERROR_MAINTENANCE)
                    {
                        task.count_--;
                        Enqueue(task);
                    }
                    else if (task.Allows(ClockTime.GetTime()))
                    {
                        Enqueue(task);
                    }
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Whether an error code is the server's refusal of the request itself: an "NG" answer with its code, other than
    /// maintenance (the request is fine, the server is closed for now) and the server's own database faults (the
    /// request may well succeed later). A failure with no answer of the server has a negative code.
    /// </summary>
    private static bool IsRefusal(int code) =>
        code > 0 && code != ErrorCode.ERROR_MAINTENANCE && code is not (>= ErrorCode.ERROR_DB_CONNECT and <= ErrorCode.ERROR_DB_QUERY);

    /// <summary>The script a request address names, without the server, the query or anything identifying the player.</summary>
    private static string ScriptOf(string url)
    {
        int query = url.IndexOf('?', StringComparison.Ordinal);
        string address = query >= 0 ? url[..query] : url;
        return Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) ? uri.AbsolutePath.TrimStart('/') : address;
    }

    /// <summary>Sends the queued requests, ignoring any error; runs on the asynchronous-connect thread.</summary>
    public virtual void ExecuteAsyncConnects()
    {
        try
        {
            ExecuteConnectTask();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("[ZorviBase.ExecuteAsyncConnects] " + e.Message);
        }
    }

    /// <summary>A queued request.</summary>
    public sealed class ConnectTask
    {
        public SecureString url_ = new("");
        public byte[]? send_;
        public long time_;
        public int count_;
        public int dayMax_;
        public int countMax_;

        /// <summary>Not sent before a written system record holds it; a task read from a record is never held.</summary>
        public bool held_;

        /// <summary>Whether a failed task may stay queued at <paramref name="now"/>.</summary>
        public bool Allows(long now) =>
            (dayMax_ == -1 || (now - time_) / DayMs < dayMax_) && (countMax_ == -1 || count_ < countMax_);

        public void Write(OutputStream os)
        {
            StreamUtil.WriteString(os, url_.Get());
            StreamUtil.WriteBoolean(os, send_ != null);
            if (send_ != null)
            {
                StreamUtil.WriteInt(os, send_.Length);
                StreamUtil.Write(os, send_);
            }
            StreamUtil.WriteLong(os, time_);
            StreamUtil.WriteByte(os, (sbyte)count_);
            StreamUtil.WriteByte(os, (sbyte)dayMax_);
            StreamUtil.WriteByte(os, (sbyte)countMax_);
        }

        public static ConnectTask Read(InputStream stream) => new()
        {
            url_ = new SecureString(StreamUtil.ReadString(stream) ?? ""),
            send_ = StreamUtil.ReadBoolean(stream) ? StreamUtil.Read(stream, StreamUtil.ReadInt(stream)) ?? [] : null,
            time_ = StreamUtil.ReadLong(stream),
            count_ = StreamUtil.ReadByte(stream),
            dayMax_ = StreamUtil.ReadByte(stream),
            countMax_ = StreamUtil.ReadByte(stream),
        };
    }
}
