namespace DuvizUrurary.Util;

using Language = DuvizUrurary.Language.Language;

/// <summary>A platform permission that the player has refused (storage access, for example).</summary>
public class NotPermitException : ZorviException
{
    /// <summary>Advice shown when storage access was refused.</summary>
    public const string StorageAdvice = "権限：ストレージを許可して起動し直してください。<br>※ゲームの保存に必要となります。";

    /// <summary>Advice shown for any other refused permission.</summary>
    public const string OtherAdvice = "アプリの設定画面から「アプリの権限」をすべてオンにして再起動して下さい。";

    protected readonly PermissionType type_;

    public enum PermissionType
    {
        Storage = 0,
    }

    public NotPermitException(PermissionType type, string? message, string? displayMessage, Exception? exception)
        : base(message, displayMessage, exception)
    {
        type_ = type;
    }

    /// <summary>The display text is the translated advice for the type, "&lt;br&gt;" and the message.</summary>
    public NotPermitException(PermissionType type, string? message, Exception? exception)
        : this(type, message, Language.LT(type == PermissionType.Storage ? StorageAdvice : OtherAdvice, "") + "<br>" + message, exception)
    {
    }

    public PermissionType Type => type_;

    /// <summary>The inner exception's full text when there is one, else this exception's own.</summary>
    public override string ToString() => InnerException?.ToString() ?? base.ToString();
}
