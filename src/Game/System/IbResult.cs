namespace Game.Account;

/// <summary>The outcome of one exchange with the club application: its result code and message.</summary>
public sealed class IbResult(int response, string message)
{
    public readonly int response_ = response;
    public readonly string message_ = message;

    public int GetResponse() => response_;

    public string GetMessage() => message_;

    public bool IsSuccess() => response_ == IbHelper.RESPONSE_RESULT_OK;
}
