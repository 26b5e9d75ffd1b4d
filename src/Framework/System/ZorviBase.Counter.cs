using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>Access counters: named tallies counted locally and reported after the next successful request.</summary>
public partial class ZorviBase
{
    public const int ACCESSCOUNT_COMMON = 0;
    public const int ACCESSCOUNT_USER = 1;

    /// <summary>A list never holds more names than its one-byte count in the save block can say.</summary>
    public const int MaxCounterNames = 127;

    private static readonly byte[] DeveloperKey = [0x2C, 0x91, 0x07, 0xE4];

    /// <summary>Guards both counter lists: counting and sending run on different threads.</summary>
    protected readonly object counterLock_ = new();

    protected List<AccessCount> accessCounter_ = [];
    protected List<AccessCount> userCounter_ = [];

    public void AccessCounter(int type, string name) => AccessCounter(type, name, 1, true);

    public void AccessCounter(int type, string name, int up) => AccessCounter(type, name, up, true);

    /// <summary>Adds <paramref name="up"/> to a counter of the common (type 0) or user list; with <paramref name="save"/>, saves.</summary>
    public void AccessCounter(int type, string name, int up, bool save)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (counterLock_)
        {
            Add(type == ACCESSCOUNT_COMMON ? accessCounter_ : userCounter_, name, up);
        }
        if (save)
        {
            try
            {
                Save();
            }
            catch (JThreadAbortException)
            {
                throw;
            }
            catch (Exception e)
            {
                Log.Info("[ZorviBase.AccessCounter] " + e.Message);
            }
        }
    }

    private static void Add(List<AccessCount> list, string name, long up)
    {
        AccessCount? entry = list.Find(c => c.name_ == name);
        if (entry == null)
        {
            if (list.Count >= MaxCounterNames)
            {
                Log.Info("[ZorviBase.AccessCounter] too many counters; one is dropped");
                return;
            }
            entry = new AccessCount(name, 0);
            list.Add(entry);
        }
        entry.value_ += up;
    }

    /// <summary>The pending tallies of a list, in order (a copy).</summary>
    public IReadOnlyList<(string Name, long Value)> GetAccessCounts(int type)
    {
        lock (counterLock_)
        {
            return [.. (type == ACCESSCOUNT_COMMON ? accessCounter_ : userCounter_).Select(c => (c.name_, c.value_))];
        }
    }

    /// <summary>
    /// Sends the pending counters, common then user. A failed send puts its tallies back, merged with those counted
    /// meanwhile, and raises the error (the user counters then wait).
    /// </summary>
    public virtual void ConnectAccessCounter()
    {
        if (!login_ || OfflineMode)
        {
            return;
        }
        SendCounters(ACCESSCOUNT_COMMON);
        SendCounters(ACCESSCOUNT_USER);
    }

    private void SendCounters(int type)
    {
        List<AccessCount> sending;
        lock (counterLock_)
        {
            sending = type == ACCESSCOUNT_COMMON ? accessCounter_ : userCounter_;
            if (sending.Count == 0)
            {
                return;
            }
            if (type == ACCESSCOUNT_COMMON)
            {
                accessCounter_ = [];
            }
            else
            {
                userCounter_ = [];
            }
        }
        string joined = string.Join(",", sending.Select(c => c.ToString()));
        string cgi = type == ACCESSCOUNT_COMMON
            ? "counter.php" + MakeQuery("values", joined) + MakeQuery("pkg", GetPackageName())
            : "user_counter.php" + MakeQuery("values", joined);
        try
        {
            HttpConnect(MakeUrl(cgi, null), null, true);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("[ZorviBase.ConnectAccessCounter] " + e.Message);
            }
            lock (counterLock_)
            {
                List<AccessCount> counted = type == ACCESSCOUNT_COMMON ? accessCounter_ : userCounter_;
                var merged = new List<AccessCount>(sending.Count + counted.Count);
                merged.AddRange(sending);
                foreach (AccessCount c in counted)
                {
                    Add(merged, c.name_, c.value_);
                }
                if (type == ACCESSCOUNT_COMMON)
                {
                    accessCounter_ = merged;
                }
                else
                {
                    userCounter_ = merged;
                }
            }
            throw;
        }
        Save();
    }

    /// <summary>The developer form of a text (with <see cref="Config.DEBUG"/> on; else ""): scrambled Base64 bytes as numbers.</summary>
    public static string Encode(string src)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (!Config.DEBUG)
        {
            return "";
        }
        byte[] bytes = Encoding.UTF8.GetBytes(Base64.Encode(Encoding.UTF8.GetBytes(src)));
        Encrypter.Encode(bytes, DeveloperKey);
        return string.Join(",", bytes.Select(b => b.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The text of a developer form.</summary>
    public static string Decode(int[] src)
    {
        ArgumentNullException.ThrowIfNull(src);
        byte[] bytes = [.. src.Select(v => (byte)v)];
        Encrypter.Decode(bytes, DeveloperKey);
        return Encoding.UTF8.GetString(Base64.Decode(Encoding.UTF8.GetString(bytes)) ?? []);
    }

    /// <summary>A pending tally.</summary>
    public sealed class AccessCount(string name, long value)
    {
        public string name_ = name;
        public long value_ = value;

        public override string ToString() => name_ + (value_ >= 0 ? "+" : "") + value_.ToString(CultureInfo.InvariantCulture);

        public override bool Equals(object? obj) => ReferenceEquals(this, obj);

        public override int GetHashCode() => global::System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    }
}
