using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>The service's connection objects and the server-time request that sets the trusted clock.</summary>
public partial class ZorviBase
{
    /// <summary>The connection objects that threads hold while they talk to the servers; guarded by <see cref="connectsLock_"/>.</summary>
    protected readonly List<ConnectObject> connects_ = [];

    protected readonly object connectsLock_ = new();

    /// <summary>
    /// A new connection object bound to the calling thread and registered with the service; disposing it unregisters it.
    /// </summary>
    public ConnectObject ReadyConnection()
    {
        var connection = new ConnectObject(this, JThread.CurrentThread());
        lock (connectsLock_)
        {
            connects_.Add(connection);
        }
        return connection;
    }

    /// <summary>How many connection objects are registered now.</summary>
    public int GetConnectionNum()
    {
        lock (connectsLock_)
        {
            return connects_.Count;
        }
    }

    /// <summary>
    /// Fetches the server's current time (milliseconds since 1970 UTC as decimal text) and sets the trusted clock with
    /// it at a precision of 10 ms. Failures reach the caller; a missing time script fails with a message holding "404".
    /// </summary>
    /// <exception cref="FormatException">The reply is not a decimal number.</exception>
    public virtual void ConnectTime()
    {
        string text = CgiTime();
        long time = long.Parse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        ClockTime.SetTime(time, 10);
    }

    /// <summary>
    /// The reply of the server's time script as text, sent without a login and without the after-request work. In
    /// offline mode the device time, so the clock keeps counting from the device clock.
    /// </summary>
    public virtual string CgiTime() => OfflineMode
        ? JSystem.CurrentTimeMillis().ToString(CultureInfo.InvariantCulture)
        : global::System.Text.Encoding.UTF8.GetString(HttpConnect(MakeUrl("time.php"), null, true));

    private void Unregister(ConnectObject connection)
    {
        lock (connectsLock_)
        {
            connects_.Remove(connection);
        }
    }

    /// <summary>A connection bound to one thread and registered with its service until it is disposed.</summary>
    public class ConnectObject : IDisposable
    {
        private int disposed_;

        protected internal ConnectObject(ZorviBase service, JThread thread)
        {
            base_ = service;
            thread_ = thread;
        }

        /// <summary>The thread that made the connection.</summary>
        public readonly JThread thread_;

        /// <summary>The service it is registered with.</summary>
        public readonly ZorviBase base_;

        /// <summary>The connection's own transport, which never asks the player to retry.</summary>
        public readonly HttpObject http_ = new(false);

        /// <summary>Unregisters the connection; later calls do nothing.</summary>
        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed_, 1) == 0)
            {
                base_.Unregister(this);
            }
            GC.SuppressFinalize(this);
        }
    }
}
