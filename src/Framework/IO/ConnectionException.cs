namespace DuvizUrurary.IO;

/// <summary>
/// A failure of a server connection that carries a status. The transport itself never raises it; the account
/// services raise and test for it.
/// </summary>
public class ConnectionException : Exception
{
    public ConnectionException()
    {
    }

    public ConnectionException(string? message)
        : base(message)
    {
    }

    public ConnectionException(string? message, Exception? innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The status of the failure: -1 here.</summary>
    public virtual int GetStatus() => -1;
}
