namespace DuvizUrurary.Util;

/// <summary>
/// The framework's failure with two texts: the platform message for developers and <see cref="DisplayMessage"/>
/// for the player.
/// </summary>
public class ZorviException : Exception
{
    protected readonly string? displayMessage_;

    /// <summary>The platform's default message; <paramref name="displayMessage"/> is shown to the player.</summary>
    public ZorviException(string? displayMessage)
    {
        displayMessage_ = displayMessage;
    }

    public ZorviException(string? message, string? displayMessage, Exception? exception)
        : base(message, exception)
    {
        displayMessage_ = displayMessage;
    }

    /// <summary>The text meant for the player.</summary>
    public string? DisplayMessage => displayMessage_;
}
