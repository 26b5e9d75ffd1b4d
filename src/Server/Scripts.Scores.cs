namespace FightingClub.Server;

/// <summary>
/// The plain form of the score scripts, as the game's own score requests send it: no scrambled query, the
/// parameters in the clear. It names no user, so a ranking page is read-only and a registration is refused.
/// </summary>
public sealed partial class Scripts
{
    /// <summary>Whether a request to <paramref name="route"/> comes in the plain form: a score script, no <c>_1</c>, no body.</summary>
    internal static bool IsPlainForm(Route route, string rawQuery, byte[]? body) =>
        route.Kind == Route.Game && route.Script is "regist_score.php" or "ranking.php" && body == null
        && !rawQuery.Split('&').Any(p => p.StartsWith("_1=", StringComparison.Ordinal) || p == "_1");

    private static NgException PlainRegistration() =>
        new(5, "ユーザーが指定されていません", "No user is named");
}
