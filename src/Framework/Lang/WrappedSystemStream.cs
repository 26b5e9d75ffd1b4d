namespace DuvizUrurary.Lang;

/// <summary>
/// Presents a framework input or output stream through the platform's stream interface, counting the bytes that pass
/// through it so that a position can be reported even when the framework stream cannot seek.
/// </summary>
public class WrappedSystemStream : Stream
{
    private readonly InputStream? ist;
    private readonly OutputStream? ost;
    private int position;
    private int markedPosition;

    /// <summary>An adapter reading from <paramref name="ist"/>.</summary>
    public WrappedSystemStream(InputStream ist)
    {
        ArgumentNullException.ThrowIfNull(ist);
        this.ist = ist;
    }

    /// <summary>An adapter writing to <paramref name="ost"/>.</summary>
    public WrappedSystemStream(OutputStream ost)
    {
        ArgumentNullException.ThrowIfNull(ost);
        this.ost = ost;
    }

    /// <summary>The adapted input stream; none for an output adapter.</summary>
    public InputStream? InputStream => ist;

    /// <summary>The adapted output stream; none for an input adapter.</summary>
    public OutputStream? OutputStream => ost;

    /// <inheritdoc/>
    public override bool CanRead => ist is not null;

    /// <inheritdoc/>
    public override bool CanWrite => ost is not null;

    /// <inheritdoc/>
    public override bool CanSeek => true;

    /// <summary>Not supported: a framework stream has no length.</summary>
    public override long Length => throw new NotSupportedException("a framework stream has no length");

    /// <summary>
    /// The seekable position of the input stream's own platform stream when it has one; otherwise the count of bytes
    /// that passed through this adapter, which can only be set to itself or to the marked position (a reset).
    /// </summary>
    public override long Position
    {
        get => ist is not null && ist.CanSeek() ? ist.Position : position;
        set
        {
            // A seekable inner stream is moved directly: comparing with the pass-through count would ignore moves
            // that this adapter never saw (reads through another adapter, earlier seeks).
            if (ist is not null && ist.CanSeek())
            {
                ist.Position = value;
            }
            else if (value == position)
            {
                return;
            }
            else if (value == markedPosition && ist is not null)
            {
                ist.Reset();
            }
            else
            {
                throw new NotSupportedException($"cannot move a framework stream from {position} to {value}");
            }
        }
    }

    /// <inheritdoc/>
    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = Input().Read(buffer, offset, count);
        if (n < 0)
        {
            return 0;
        }
        position += n;
        return n;
    }

    /// <inheritdoc/>
    public override int ReadByte()
    {
        int b = Input().Read();
        if (b != -1)
        {
            position++;
        }
        return b;
    }

    /// <inheritdoc/>
    public override void Write(byte[] buffer, int offset, int count)
    {
        Output().Write(buffer, offset, count);
        position += count;
    }

    /// <inheritdoc/>
    public override void WriteByte(byte value)
    {
        Output().Write(value);
        position++;
    }

    /// <summary>From the beginning or the current position only; the end is unknown.</summary>
    public override long Seek(long offset, SeekOrigin origin)
    {
        switch (origin)
        {
            case SeekOrigin.Begin:
                Position = offset;
                break;
            case SeekOrigin.Current:
                Position += offset;
                break;
            case SeekOrigin.End:
                throw new NotSupportedException("a framework stream has no length");
        }
        return Position;
    }

    /// <summary>Not supported: a framework stream has no length.</summary>
    public override void SetLength(long value) => throw new NotSupportedException("a framework stream has no length");

    /// <inheritdoc/>
    public override void Flush()
    {
        ost?.Flush();
    }

    /// <summary>Remembers the pass-through count and marks the input stream.</summary>
    internal void OnMark(int nb)
    {
        markedPosition = position;
        ist?.Mark(nb);
    }

    /// <summary>Closes the input stream, then the output stream, whichever exist.</summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            ist?.Close();
            ost?.Close();
        }
        base.Dispose(disposing);
    }

    private InputStream Input() => ist ?? throw new NotSupportedException("an output adapter cannot read");

    private OutputStream Output() => ost ?? throw new NotSupportedException("an input adapter cannot write");
}
