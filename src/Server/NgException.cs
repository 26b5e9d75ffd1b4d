namespace FightingClub.Server;

/// <summary>A refused request: answered "NG" with a code and a text, never an HTTP failure.</summary>
public sealed class NgException(int code, string japanese, string english) : Exception(english)
{
    public const int Auth = 1;
    public const int Check = 3;
    public const int Param = 6;

    public int Code { get; } = code;

    public string Japanese { get; } = japanese;

    public string English { get; } = english;

    public static NgException BadParameter() => new(Param, "パラメータが不正です", "Bad parameter");

    public static NgException BadCheck() => new(Check, "データが破損しています", "Damaged request");

    public static NgException BadAuth() => new(Auth, "認証に失敗しました", "Authentication failed");

    /// <summary>A client past its registrations of the minute: a general failure, as the other limits of this server answer.</summary>
    public static NgException TooManyRegistrations() =>
        new(Auth, "登録の回数が多すぎます。しばらくしてからお試しください", "Too many registrations; try again later");
}
