using DuvizUrurary.Util;

namespace Game;

#pragma warning disable CA2211 // The configuration keys are mutable statics by design: Config.Create copies them by name.

/// <summary>
/// The game's configuration: static values that <see cref="Config.Create"/> copies over the framework's keys of the
/// same name at start-up, plus keys only the game reads. The advertising unit is not here: it comes from the
/// developer settings, so a release build carries none.
/// </summary>
public class MyConfig : Config
{
    public static new int APPLI_TYPE = 2;

    /// <summary>The maker's help page for language packs, on its portal.</summary>
    public static string URL_LANGPACK_HELP = URL_APP_PORTAL + "language_pack_en.html";
    public static new bool DEBUG;
    public static new bool PTW;
    public static new bool COUNT_ENABLE;
    public static new bool PRINT;
    public static new bool USE_UNUSE_CHECK;
    public static new int LANGUAGE;
    public static new string BUILD_TIMESTAMP = "24/6/6 11:29";
    public static new int APPLI_VERSION = 123;
    public static new bool HTTPS = true;
    public static new bool LOWDEPTH_TEST = true;
    public static new bool FULLSCREEN = true;
    public static new int AD_SIZE;
    public static new bool LOCALIZE_FONT_SCALE;
    public static new bool ICLOUD;
    public static new bool TRACE_URL = true;
    public static new bool DEBUG_UID = true;
    public static new bool ADMOB_ENABLE = true;
    public static new bool ENGINE_EDITOR;
    public static new bool DEBUG_CMD;
    public static new bool SHOW_DEBUG;
    public static new bool SHOW_FPS;
    public static new bool SHOW_MEM;
    public static new int PID = 318;
    public static new string APPLI_NAME = "Zembaru";
    public static new string OUTPUT_CSV_NAME = "Sparring Den";

    // The clock and frame-rate keys follow the developer switch, so that holding 4, 5 or * in a release build
    // neither runs the game clock forward nor changes the frame rate.
    public static new bool DEBUG_FAST = DEBUG;
    public static new bool DEBUG_SLOW = DEBUG;

    public static bool drawBlocks_;
    public static bool drawPos_;
    public static bool drawLine_;
    public static bool drawEnemyGauge_;
    public static bool drawHitEffect_ = true;
    public static bool drawFukidashi_ = true;
    public static long timeUpdate_;
    public static long timeDraw_;
    public static long t0_;
    public static long t1_;
    public static long t2_;
    public static long t3_;
    public static int damageHeight_ = 16;
    public static int percentDropCoinEnemy_ = 5;
    public static int percentDropElementEnemy_ = 25;
    public static int percentDropHeartEnemy_;
    public static int percentDropElementResident_ = 25;
    public static bool PRINT_STAGE_INFO;
    public static bool IS_CAPTURE;

    /// <summary>When not 0, every character's level limit.</summary>
    public static int FORCE_LEVEL_MAX;

    public const int SCREEN_WIDTH = 240;
    public const int SCREEN_HEIGHT = 240;
    public const int GAMESCREEN_WIDTH = 240;
    public const int GAMESCREEN_HEIGHT = 320;
    public const bool ZORVI_SERVICE = true;
    public const bool LINEUP_FORM = true;
    public const bool ZENGAMEN_KOUKOKU = true;
}
