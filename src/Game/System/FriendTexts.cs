namespace Game.Account;

/// <summary>
/// The wordings of the friend request and invitation mails, in Japanese and in English; "&lt;0&gt;" in an
/// invitation is the player's friend id. The subject of a request and of an invitation is the same.
/// </summary>
public static class FriendTexts
{
    public const string ApplySubjectJa = "「ファイティングクラブ」フレンド申請";
    public const string ApplyTextJa = "「ファイティングクラブ」でフレンド申請を送りました。ゲームのフレンド画面から承認してください。";
    public const string InvitationTextJa = "「ファイティングクラブ」で一緒に遊びましょう！アプリをインストールして、フレンドID「<0>」を検索してください。";

    public const string ApplySubjectEn = "Friend request in Fighting Club";
    public const string ApplyTextEn = "I sent you a friend request in Fighting Club. Please approve it on the game's friend screen.";
    public const string InvitationTextEn = "Let's play Fighting Club together! Install the game and search for the friend ID \"<0>\".";

    /// <summary>
    /// The address of the friend download page on <paramref name="host"/>, or none for an empty host (then the
    /// invitation carries no address line).
    /// </summary>
    public static string? DownloadPage(string host, int pid) =>
        string.IsNullOrEmpty(host)
            ? null
            : host.TrimEnd('/') + "/friend/?gm=" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture) + "&dl=store";
}
