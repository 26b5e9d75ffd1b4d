namespace DuvizUrurary.App;

/// <summary>The framework's exception with a status code, which error reports add.</summary>
public class UIException : Exception
{
    public const int UNDEFINED = 0;
    public const int ILLEGAL_STATE = 1;
    public const int NO_RESOURCES = 2;
    public const int BUSY_RESOURCE = 3;
    public const int UNSUPPORTED_FORMAT = 4;

    /// <summary>An exception without a message.</summary>
    public UIException()
    {
    }

    /// <summary>The status code; -1 in the base.</summary>
    public virtual int GetStatus() => -1;
}
