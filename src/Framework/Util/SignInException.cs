namespace DuvizUrurary.Util;

/// <summary>A failed sign-in; its message is shown alone on the start-up error screen.</summary>
public class SignInException : IOException
{
    public SignInException()
    {
    }

    public SignInException(string? msg)
        : base(msg)
    {
    }
}
