namespace DuvizUrurary.Util;

/// <summary>
/// Values meant only for developer builds: the built-in test user id and the advertising service's test unit.
/// They are kept here, not among the configuration's defaults, and reach <see cref="Config"/> only while
/// <see cref="Config.DEBUG"/> is on (<see cref="Config.Create"/> applies them; a release build clears them).
/// A developer set-up may replace them before the configuration is created.
/// </summary>
public static class DeveloperSettings
{
    public const string DefaultDebugUserId = "8sKv3RmTq5Yw";

    /// <summary>The advertising service's published unit form: vendor prefix, publisher number, "/", unit number.</summary>
    public const string DefaultAdUnitId = "ca-app-pub-7025813390472618/2864057129";

    /// <summary>The user id a debug build signs in with while <see cref="Config.DEBUG_UID"/> is on.</summary>
    public static string DebugUserId { get; set; } = DefaultDebugUserId;

    /// <summary>The banner unit a debug build shows.</summary>
    public static string AdUnitId { get; set; } = DefaultAdUnitId;

    /// <summary>The https base address of the spreadsheet service the language form downloads packs from; empty: none.</summary>
    public static string SpreadsheetServiceBase { get; set; } = "";

    /// <summary>The folder the bitmap-font generator writes into; null: "dev" under the user's data folder.</summary>
    public static string? GraphicsFontFolder { get; set; }

    internal static void ResetForTests()
    {
        SpreadsheetServiceBase = "";
        GraphicsFontFolder = null;
        DebugUserId = DefaultDebugUserId;
        AdUnitId = DefaultAdUnitId;
    }
}
