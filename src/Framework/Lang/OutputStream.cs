namespace DuvizUrurary.Lang;

/// <summary>
/// The base of the framework's output streams. By default every operation goes to <see cref="Wrapped"/>, a platform
/// stream; when that stream is a <see cref="WrappedSystemStream"/> the framework stream inside it is called directly.
/// </summary>
public class OutputStream : IDisposable
{
    /// <summary>A stream with nothing wrapped: subclasses supply <see cref="Write(int)"/>.</summary>
    public OutputStream()
    {
    }

    /// <summary>The platform stream written to, or none.</summary>
    public Stream? Wrapped { get; protected set; }

    /// <summary>A new stream writing to the platform stream <paramref name="s"/>.</summary>
    public static OutputStream Wrap(Stream s) => new() { Wrapped = s };

    /// <summary>A new platform-stream adapter over this stream; every call makes a new one.</summary>
    public WrappedSystemStream GetWrappedStream() => new(this);

    /// <summary>Wraps a platform stream, as <see cref="Wrap"/>.</summary>
    public static implicit operator OutputStream(Stream s) => Wrap(s);

    /// <summary>A new adapter over the stream, as <see cref="GetWrappedStream"/>.</summary>
    public static implicit operator Stream(OutputStream s) => s.GetWrappedStream();

    private OutputStream? Inner => (Wrapped as WrappedSystemStream)?.OutputStream;

    /// <summary>Closes the stream.</summary>
    public virtual void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes the wrapped stream, if any.</summary>
    public virtual void Close()
    {
        Wrapped?.Close();
    }

    /// <summary>Flushes the wrapped stream, if any.</summary>
    public virtual void Flush()
    {
        Wrapped?.Flush();
    }

    /// <summary>Writes the low 8 bits of <paramref name="b"/> as one byte.</summary>
    /// <exception cref="NotImplementedException">Nothing is wrapped and the subclass does not write.</exception>
    public virtual void Write(int b)
    {
        if (Wrapped is null)
        {
            throw new NotImplementedException($"{GetType().Name} writes to no stream");
        }
        OutputStream? inner = Inner;
        if (inner is not null)
        {
            inner.Write(b);
        }
        else
        {
            Wrapped.WriteByte((byte)b);
        }
    }

    /// <summary>Writes the whole array.</summary>
    public virtual void Write(byte[] b)
    {
        ArgumentNullException.ThrowIfNull(b);
        Write(b, 0, b.Length);
    }

    /// <summary>Writes <paramref name="len"/> bytes of <paramref name="b"/> from <paramref name="offset"/>.</summary>
    public virtual void Write(byte[] b, int offset, int len)
    {
        ArgumentNullException.ThrowIfNull(b);
        OutputStream? inner = Inner;
        if (inner is not null)
        {
            inner.Write(b, offset, len);
        }
        else if (Wrapped is not null)
        {
            Wrapped.Write(b, offset, len);
        }
        else
        {
            for (int i = 0; i < len; i++)
            {
                Write(b[offset + i]);
            }
        }
    }
}
