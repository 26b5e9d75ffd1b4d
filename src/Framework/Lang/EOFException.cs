namespace DuvizUrurary.Lang;

/// <summary>
/// The end-of-stream error of the stream layer: data ended before a reader had all the bytes it asked for, or a
/// length or count read from the data cannot be satisfied by what is left.
/// </summary>
public class EOFException : EndOfStreamException
{
    /// <summary>An end-of-stream error without a message of our own.</summary>
    public EOFException()
    {
    }

    /// <summary>An end-of-stream error with the message <paramref name="s"/>.</summary>
    public EOFException(string s)
        : base(s)
    {
    }

    /// <summary>The message text of a short read: "request[" n "] read[" m "]".</summary>
    internal static EOFException ShortRead(long requested, long read) => new($"request[{requested}] read[{read}]");
}
