namespace DuvizUrurary.Lang;

/// <summary>
/// The base of the framework's input streams. By default every operation is answered by <see cref="Wrapped"/>, a
/// platform stream; when that stream is a <see cref="WrappedSystemStream"/> the framework stream inside it answers
/// directly, so that layered framework streams do not pay for the platform interface twice.
/// </summary>
/// <remarks>
/// The stream also carries the stack of data versions that versioned readers push while they read nested data.
/// Streams take no locks: one thread uses a stream at a time.
/// </remarks>
public class InputStream : IDisposable
{
    /// <summary>The position remembered by <see cref="Mark"/> for a wrapped platform stream.</summary>
    protected long mark;

    private readonly Stack<int> versionStack_ = new();

    /// <summary>A stream with nothing wrapped: subclasses supply <see cref="Read()"/>.</summary>
    public InputStream()
    {
    }

    /// <summary>The platform stream read from, or none.</summary>
    public Stream? Wrapped { get; protected set; }

    /// <summary>The current data version: the top of the version stack, 0 when it is empty.</summary>
    public int Version { get; private set; }

    /// <summary>A new stream reading from the platform stream <paramref name="s"/>.</summary>
    public static InputStream Wrap(Stream s) => new() { Wrapped = s };

    /// <summary>A new platform-stream adapter over this stream; every call makes a new one.</summary>
    public WrappedSystemStream GetWrappedStream() => new(this);

    /// <summary>Wraps a platform stream, as <see cref="Wrap"/>.</summary>
    public static implicit operator InputStream(Stream s) => Wrap(s);

    /// <summary>A new adapter over the stream, as <see cref="GetWrappedStream"/>.</summary>
    public static implicit operator Stream(InputStream s) => s.GetWrappedStream();

    private InputStream? Inner => (Wrapped as WrappedSystemStream)?.InputStream;

    /// <summary>Closes the stream.</summary>
    public virtual void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>The number of bytes that can be read without waiting; 0 when unknown.</summary>
    public virtual int Available()
    {
        InputStream? inner = Inner;
        return inner is not null ? inner.Available() : 0;
    }

    /// <summary>Closes the wrapped stream, if any.</summary>
    public virtual void Close()
    {
        Wrapped?.Close();
    }

    /// <summary>Remembers the current position for <see cref="Reset"/>.</summary>
    public virtual void Mark(int readlimit)
    {
        if (Wrapped is WrappedSystemStream adapter)
        {
            adapter.OnMark(readlimit);
        }
        else if (Wrapped is not null)
        {
            mark = Wrapped.Position;
        }
    }

    /// <summary>Whether <see cref="Mark"/> and <see cref="Reset"/> work on this stream.</summary>
    public virtual bool MarkSupported()
    {
        if (Wrapped is null)
        {
            return false;
        }
        InputStream? inner = Inner;
        return inner is not null ? inner.MarkSupported() : Wrapped.CanSeek;
    }

    /// <summary>One byte 0-255, or −1 at the end of the stream.</summary>
    /// <exception cref="NotImplementedException">Nothing is wrapped and the subclass does not read.</exception>
    public virtual int Read()
    {
        if (Wrapped is null)
        {
            throw new NotImplementedException($"{GetType().Name} reads from no stream");
        }
        return Wrapped.ReadByte();
    }

    /// <summary>Reads up to the length of <paramref name="buf"/>; see <see cref="Read(byte[], int, int)"/>.</summary>
    public virtual int Read(byte[] buf)
    {
        ArgumentNullException.ThrowIfNull(buf);
        return Read(buf, 0, buf.Length);
    }

    /// <summary>
    /// Reads up to <paramref name="len"/> bytes into <paramref name="b"/> from <paramref name="off"/>: the count read,
    /// or −1 when the stream is at its end. Over a platform stream a request for 0 bytes also gives −1.
    /// </summary>
    public virtual int Read(byte[] b, int off, int len)
    {
        ArgumentNullException.ThrowIfNull(b);
        InputStream? inner = Inner;
        if (inner is not null)
        {
            return inner.Read(b, off, len);
        }
        if (Wrapped is not null)
        {
            int n = Wrapped.Read(b, off, len);
            return n < 1 ? -1 : n;
        }
        // Bytes already taken are reported even when the end comes first; only a read that found nothing is −1.
        for (int i = 0; i < len; i++)
        {
            int c = Read();
            if (c < 0)
            {
                return i == 0 ? -1 : i;
            }
            b[off + i] = (byte)c;
        }
        return len;
    }

    /// <summary>Returns to the position remembered by <see cref="Mark"/>.</summary>
    /// <exception cref="IOException">Nothing is wrapped.</exception>
    public virtual void Reset()
    {
        if (Wrapped is null)
        {
            throw new IOException();
        }
        InputStream? inner = Inner;
        if (inner is not null)
        {
            inner.Reset();
        }
        else
        {
            Wrapped.Position = mark;
        }
    }

    /// <summary>Skips up to <paramref name="cnt"/> bytes, stopping at the end; returns the count skipped.</summary>
    public virtual long Skip(long cnt)
    {
        InputStream? inner = Inner;
        if (inner is not null)
        {
            return inner.Skip(cnt);
        }
        long skipped = 0;
        while (skipped < cnt && Read() >= 0)
        {
            skipped++;
        }
        return skipped;
    }

    /// <summary>The wrapped stream's position.</summary>
    /// <exception cref="NotSupportedException">Nothing is wrapped.</exception>
    public long Position
    {
        get => Wrapped?.Position ?? throw new NotSupportedException($"{GetType().Name} has no position");
        set
        {
            if (Wrapped is null)
            {
                throw new NotSupportedException($"{GetType().Name} has no position");
            }
            Wrapped.Position = value;
        }
    }

    /// <summary>Whether there is a wrapped stream and it can seek.</summary>
    internal bool CanSeek() => Wrapped is not null && Wrapped.CanSeek;

    /// <summary>
    /// The exact number of bytes left when the stream knows it (a seekable platform stream, directly or through
    /// adapters), −1 otherwise. Readers of lengths and counts use it to refuse impossible values before they
    /// allocate anything; <see cref="Available"/> cannot serve them, being 0 whenever the stream cannot tell.
    /// </summary>
    public virtual long KnownRemaining()
    {
        InputStream? inner = Inner;
        if (inner is not null)
        {
            return inner.KnownRemaining();
        }
        if (Wrapped is null || Wrapped is WrappedSystemStream || !Wrapped.CanSeek)
        {
            return -1;
        }
        try
        {
            return Math.Max(0, Wrapped.Length - Wrapped.Position);
        }
        catch (NotSupportedException)
        {
            return -1;
        }
        catch (ObjectDisposedException)
        {
            return -1;
        }
    }

    /// <summary>Pushes a data version and makes it the current <see cref="Version"/>.</summary>
    public void PushVersion(int version)
    {
        versionStack_.Push(version);
        Version = version;
    }

    /// <summary>Pops the current data version; the version below becomes current (0 when none). Nothing on an empty stack.</summary>
    public void PopVersion()
    {
        if (versionStack_.Count == 0)
        {
            return;
        }
        versionStack_.Pop();
        Version = versionStack_.Count > 0 ? versionStack_.Peek() : 0;
    }
}
