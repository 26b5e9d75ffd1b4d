using DuvizUrurary.App;

namespace DuvizUrurary.IO;

/// <summary>
/// The repeating-key XOR scrambler: a current key, a key stack and one remembered key. Scrambling and unscrambling
/// are the same operation; the key restarts at its first byte on every call.
/// </summary>
/// <remarks>
/// <para>
/// No key is built in: the current key starts as one zero byte, which changes nothing, until the game state sets the
/// record key. A key given as unsigned bytes is kept as that same array; signed bytes are copied.
/// </para>
/// <para>
/// Threads: the key set on the main thread is the process key that every thread uses. Key changes made on any other
/// thread (a worker switching keys to read another module's data, or pushing a key of its own) stay private to
/// that thread until it undoes them, so the main thread never scrambles a record with a key it will not read it back
/// with. Each scrambling call takes the key once, so a record is never scrambled with two keys.
/// </para>
/// </remarks>
public static class Encrypter
{
    private static readonly Lock lock_ = new();
    private static readonly KeyState process_ = new([0]);

    [ThreadStatic]
    private static KeyState? own_;

    /// <summary>
    /// Tells whether the calling thread is the one whose key changes are process-wide: the application's main
    /// thread; without an application every thread counts as the main thread. Replaceable for tests.
    /// </summary>
    internal static Func<bool> IsMainThread { get; set; } = DefaultIsMainThread;

    internal static bool DefaultIsMainThread() => IApplication.GetCurrentApp() is not { } app || app.CheckUiThread();

    /// <summary>Makes <paramref name="key"/> current and empties the key stack.</summary>
    public static void SetEncryptionKey(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (lock_)
        {
            KeyState s = Mine(true)!;
            s.Key = key;
            s.Stack.Clear();
            Settle(false);
        }
    }

    /// <summary>Makes a copy of the signed <paramref name="key"/> current and empties the key stack.</summary>
    public static void SetEncryptionKey(sbyte[] key) => SetEncryptionKey(ToUnsigned(key));

    /// <summary>Pushes the current key, then makes <paramref name="key"/> current.</summary>
    public static void PushEncryptionKey(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (lock_)
        {
            KeyState s = Mine(true)!;
            s.Stack.Push(s.Key);
            s.Key = key;
        }
    }

    /// <summary>Pushes the current key, then makes a copy of the signed <paramref name="key"/> current.</summary>
    public static void PushEncryptionKey(sbyte[] key) => PushEncryptionKey(ToUnsigned(key));

    /// <summary>Makes the top of the stack current and removes it; nothing when the stack is empty.</summary>
    public static void PopEncryptionKey()
    {
        lock (lock_)
        {
            KeyState? s = Mine(false);
            if (s is null || s.Stack.Count == 0)
            {
                return;
            }
            s.Key = s.Stack.Pop();
            Settle(false);
        }
    }

    /// <summary>Remembers the current key.</summary>
    public static void BackupKey()
    {
        lock (lock_)
        {
            KeyState s = Mine(true)!;
            s.Stored = s.Key;
        }
    }

    /// <summary>Makes the remembered key current, when one is remembered; it stays remembered.</summary>
    public static void RestoreKey()
    {
        lock (lock_)
        {
            KeyState? s = Mine(false);
            if (s?.Stored is null)
            {
                return;
            }
            s.Key = s.Stored;
            Settle(true);
        }
    }

    /// <summary>Back to the start state: the one-byte zero key, an empty stack, nothing remembered.</summary>
    internal static void ResetForTests()
    {
        lock (lock_)
        {
            process_.Key = [0];
            process_.Stack.Clear();
            process_.Stored = null;
            own_ = null;
        }
    }

    /// <summary>Scrambles <paramref name="data"/> in place with the current key.</summary>
    public static void Encode(byte[] data) => Apply(data, CurrentKey());

    /// <summary>Scrambles <paramref name="data"/> in place with <paramref name="key"/>; the current key is untouched.</summary>
    public static void Encode(byte[] data, byte[] key) => Apply(data, key);

    /// <summary>Scrambles <paramref name="data"/> in place with the signed <paramref name="key"/>.</summary>
    public static void Encode(byte[] data, sbyte[] key) => Apply(data, ToUnsigned(key));

    /// <summary>Unscrambles <paramref name="data"/> in place with the current key (the same operation as <see cref="Encode(byte[])"/>).</summary>
    public static void Decode(byte[] data) => Apply(data, CurrentKey());

    /// <summary>Unscrambles <paramref name="data"/> in place with <paramref name="key"/>.</summary>
    public static void Decode(byte[] data, byte[] key) => Apply(data, key);

    /// <summary>Unscrambles <paramref name="data"/> in place with the signed <paramref name="key"/>.</summary>
    public static void Decode(byte[] data, sbyte[] key) => Apply(data, ToUnsigned(key));

    /// <summary>The key that scrambling without a key uses on the calling thread.</summary>
    internal static byte[] CurrentKey()
    {
        lock (lock_)
        {
            return Readable().Key;
        }
    }

    private static void Apply(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (data.Length == 0)
        {
            return;
        }
        if (key.Length == 0)
        {
            throw new ArgumentException("the scramble key is empty", nameof(key));
        }
        for (int i = 0; i < data.Length; i++)
        {
            data[i] ^= key[i % key.Length];
        }
    }

    private static byte[] ToUnsigned(sbyte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var copy = new byte[key.Length];
        Buffer.BlockCopy(key, 0, copy, 0, key.Length);
        return copy;
    }

    // The state this thread reads: the process key, or the thread's own while it has changed it.
    private static KeyState Readable() => IsMainThread() ? process_ : own_ ?? process_;

    // The state this thread changes: the process state on the main thread; on a worker its private state, begun
    // from the process key when asked to create it (none otherwise: a worker with nothing of its own has nothing
    // to pop or restore).
    private static KeyState? Mine(bool create)
    {
        if (IsMainThread())
        {
            return process_;
        }
        if (own_ is null && create)
        {
            own_ = new KeyState(process_.Key) { Base = process_.Key };
        }
        return own_;
    }

    // A worker whose private state is back where it began follows the process key again, so that a pooled thread
    // does not keep an old key for its next part of work. A remembered key keeps the state alive until it has been
    // restored (ignoreStored), since a restore must still find it.
    private static void Settle(bool ignoreStored)
    {
        KeyState? s = own_;
        if (s is not null && !IsMainThread() && s.Stack.Count == 0 && ReferenceEquals(s.Key, s.Base)
            && (ignoreStored || s.Stored is null))
        {
            own_ = null;
        }
    }

    private sealed class KeyState(byte[] key)
    {
        public byte[] Key = key;
        public readonly Stack<byte[]> Stack = new();
        public byte[]? Stored;

        // For a worker's private state: the process key it began from.
        public byte[]? Base;
    }
}
