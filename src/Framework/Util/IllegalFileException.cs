namespace DuvizUrurary.Util;

/// <summary>A data file that fails its check: a record file's checksum, a system record's form.</summary>
public class IllegalFileException : IOException
{
    public IllegalFileException()
    {
    }

    public IllegalFileException(string? msg)
        : base(msg)
    {
    }

    /// <summary>A failed check caused by another error, which it carries.</summary>
    public IllegalFileException(string? msg, Exception? cause)
        : base(msg, cause)
    {
    }
}
