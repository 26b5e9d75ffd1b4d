using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace DuvizUrurary.Account;

/// <summary>The service block of the system save and the game block of each game save.</summary>
public partial class ZorviBase
{
    private const int BlockVersion = 1;

    /// <summary>The time (ms) of the newest ticket change already reported to the coin log.</summary>
    protected static long lastCoinTime_;

    public static long LastCoinTime
    {
        get => Interlocked.Read(ref lastCoinTime_);
        set => Interlocked.Exchange(ref lastCoinTime_, value);
    }

    /// <summary>The game's part of the service block; nothing in the base.</summary>
    public virtual void OnLoad(InputStream stream)
    {
    }

    public virtual void OnWrite(OutputStream stream)
    {
    }

    public virtual void OnNewGame(bool take)
    {
    }

    public virtual void OnLoadGame(InputStream stream)
    {
    }

    public virtual void OnWriteGame(OutputStream stream)
    {
    }

    /// <summary>The service block; empty before <see cref="Init"/>.</summary>
    public byte[] Write()
    {
        if (!init_)
        {
            return [];
        }
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteByte(os, (sbyte)BlockVersion);
        StreamUtil.WriteString(os, GetUserId());
        StreamUtil.WriteString(os, GetFriendId());
        StreamUtil.WriteByte(os, (sbyte)accountType_);
        StreamUtil.WriteInt(os, startCount_);
        StreamUtil.WriteLong(os, userSecret_);
        StreamUtil.WriteInt(os, flag_.Get() & 0xFFFF);
        StreamUtil.WriteLong(os, LastCoinTime);
        lock (counterLock_)
        {
            WriteCounters(os, accessCounter_);
            WriteCounters(os, userCounter_);
        }
        List<ConnectTask> tasks;
        lock (taskListLock_)
        {
            tasks = [.. connectTaskList_];
            writtenHeld_ = tasks.FindAll(t => t.held_);
        }
        StreamUtil.WriteInt(os, tasks.Count);
        foreach (ConnectTask task in tasks)
        {
            task.Write(os);
        }
        OnWrite(os);
        return os.ToByteArray();
    }

    private static void WriteCounters(OutputStream os, List<AccessCount> list)
    {
        StreamUtil.WriteByte(os, (sbyte)list.Count);
        foreach (AccessCount c in list)
        {
            StreamUtil.WriteString(os, c.name_);
            StreamUtil.WriteLong(os, c.value_);
        }
    }

    /// <summary>
    /// Reads a service block; null or empty changes nothing. A short or damaged block raises the stream's
    /// end-of-data error naming the field, and the service's own fields change only once all of them have read;
    /// the game's part (<see cref="OnLoad"/>) follows them.
    /// </summary>
    public void Load(byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            return;
        }
        using var stream = new ByteArrayInputStream(data);
        OwnFields read = ReadOwnFields(stream);
        userId_ = new SecureString(read.UserId);
        friendId_ = new SecureString(read.FriendId);
        accountType_ = read.AccountType;
        startCount_ = read.StartCount;
        userSecret_ = read.Secret;
        flag_ = new SecureInt(read.Flags);
        if (read.LastCoinTime is { } last)
        {
            LastCoinTime = last;
        }
        lock (counterLock_)
        {
            accessCounter_ = read.Common;
            userCounter_ = read.User;
        }
        lock (taskListLock_)
        {
            connectTaskList_ = read.Tasks;
            Interlocked.Exchange(ref taskCount_, read.Tasks.Count);
        }
        OnLoad(stream);
    }

    /// <summary>
    /// Reads the service's own fields of a stored block and leaves <paramref name="stream"/> at the game's part,
    /// changing nothing of the service: how a check of stored data reaches the game's part.
    /// </summary>
    /// <returns>The stored service flags, which tell the game's part which of its blocks it holds.</returns>
    /// <exception cref="EOFException">The block ends inside a field, or holds a count its bytes cannot.</exception>
    public static int SkipOwnFields(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return ReadOwnFields(stream).Flags;
    }

    private sealed record OwnFields(string UserId, string FriendId, int AccountType, int StartCount, long Secret, int Flags,
        long? LastCoinTime, List<AccessCount> Common, List<AccessCount> User, List<ConnectTask> Tasks);

    private static OwnFields ReadOwnFields(InputStream stream)
    {
        int version = Field("version", () => StreamUtil.ReadByte(stream));
        string userId = Field("user id", () => StreamUtil.ReadString(stream)) ?? "";
        string friendId = Field("friend id", () => StreamUtil.ReadString(stream)) ?? "";
        int accountType = Field("account type", () => StreamUtil.ReadByte(stream));
        int startCount = Field("start count", () => StreamUtil.ReadInt(stream));
        long secret = Field("reserved", () => StreamUtil.ReadLong(stream));
        int flags = Field("service flags", () => StreamUtil.ReadInt(stream));
        long? lastCoin = version > 0 ? Field("last coin time", () => StreamUtil.ReadLong(stream)) : null;
        List<AccessCount> common = ReadCounters(stream, "common counters");
        List<AccessCount> user = ReadCounters(stream, "user counters");
        int count = Field("task count", () => StreamUtil.ReadInt(stream));
        // A task takes at least 19 bytes, so a count the rest cannot hold is damage; nothing is allocated from it.
        if (count < 0 || count > stream.Available() / 19)
        {
            throw new EOFException("the service block's task count " + count + " does not fit its bytes");
        }
        var tasks = new List<ConnectTask>();
        for (int i = 0; i < count; i++)
        {
            tasks.Add(Field("task", () => ConnectTask.Read(stream)));
        }
        return new OwnFields(userId, friendId, accountType, startCount, secret, flags, lastCoin, common, user, tasks);
    }

    private static List<AccessCount> ReadCounters(InputStream stream, string what)
    {
        int n = Field(what, () => StreamUtil.ReadByte(stream));
        var list = new List<AccessCount>();
        for (int i = 0; i < n; i++)
        {
            string name = Field(what, () => StreamUtil.ReadString(stream)) ?? "";
            long value = Field(what, () => StreamUtil.ReadLong(stream));
            list.Add(new AccessCount(name, value));
        }
        return list;
    }

    private static T Field<T>(string name, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (EndOfStreamException e)
        {
            throw new EOFException("the service block ends inside its " + name + ": " + e.Message);
        }
    }

    /// <summary>The game block: the game half of the flag word, then the game's part.</summary>
    public byte[] WriteGame()
    {
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, (int)(flag_.Get() & 0xFFFF0000));
        OnWriteGame(os);
        return os.ToByteArray();
    }

    /// <summary>Reads a game block; the service half of the flag word stays. The game state becomes playing.</summary>
    public void LoadGame(byte[]? data)
    {
        GetTapjoy()?.CallBalance();
        if (data != null && data.Length > 0)
        {
            using var stream = new ByteArrayInputStream(data);
            int game = StreamUtil.ReadInt(stream);
            flag_ = new SecureInt((int)(game & 0xFFFF0000) | (flag_.Get() & 0xFFFF));
            OnLoadGame(stream);
        }
        GetInstance().SetGameState(true);
    }

    /// <summary>Clears the game half of the flag word for a new game.</summary>
    public void NewGame(bool take)
    {
        flag_ = new SecureInt(flag_.Get() & 0xFFFF);
        OnNewGame(take);
        GetInstance().SetGameState(true);
    }
}
