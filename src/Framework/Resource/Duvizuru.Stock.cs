using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// The stock package's Sebs by index, each with a property that gives the package's Seb of that index (null without
/// it), and the plain drawing of a stock Seb.
/// </summary>
public static partial class Duvizuru
{
    public const int BUTTON_LANGUAGE = 0;
    public const int CONNECTING_BG = 1;
    public const int CONNECTING_ANIM = 2;
    public const int BALLOON = 3;
    public const int BUTTON_CANCEL = 4;
    public const int RANKING = 5;
    public const int LINKED = 6;
    public const int UNLINKED = 7;
    public const int SAFEAREA_BG = 8;
    public const int IPHONEX = 9;
    public const int SCREEN_CURSOR = 10;
    public const int BUTTON_MIGRATION = 11;
    public const int DATA_TRANSFER = 12;
    public const int BUTTONS_SWITCH = 13;
    public const int WINDOW = 14;
    public const int PRIVACY_POLICY = 15;
    public const int CURRENCY_POLICY = 16;
    public const int AUTO_SAVE = 17;
    public const int DEVIVURE = 18;
    public const int BUTTONS_PS4 = 19;
    public const int EMOJI = 20;
    public const int NEW = 21;
    public const int STEAM_BG = 22;
    public const int BUTTON_GAMEPAD = 23;
    public const int SPLASH = 24;
    public const int BUTTON_KEYBOARD = 25;
    public const int BUTTON_REVIEW = 26;
    public const int RIGHT_CLICK = 27;
    public const int BUTTON_STORAGE_DELETE = 28;
    public const int BUTTONS_XBOX = 29;
    public const int REVIEW = 30;

    /// <summary>Frames of <see cref="ScreenCursor"/>.</summary>
    public const int SCREEN_CURSOR_WINDOW = 0;
    public const int SCREEN_CURSOR_FINGER = 1;
    public const int SCREEN_CURSOR_DEVIVURE = 2;
    public const int SCREEN_CURSOR_DEVIVURE_PS4 = 3;

    private static readonly FirstSightings<int> reportedMissing_ = new();

    // The pictures made by StockFramePicture, by Seb and frame, for the package they were drawn from.
    private static readonly Dictionary<(int Index, int Frame), Image?> framePictures_ = [];
    private static ResourceManager? framePicturesOf_;

    public static Seb? ButtonLanguage => StockSeb(BUTTON_LANGUAGE);

    public static Seb? ConnectingBg => StockSeb(CONNECTING_BG);

    public static Seb? ConnectingAnim => StockSeb(CONNECTING_ANIM);

    public static Seb? Balloon => StockSeb(BALLOON);

    public static Seb? ButtonCancel => StockSeb(BUTTON_CANCEL);

    public static Seb? Ranking => StockSeb(RANKING);

    public static Seb? Linked => StockSeb(LINKED);

    public static Seb? Unlinked => StockSeb(UNLINKED);

    public static Seb? SafeareaBg => StockSeb(SAFEAREA_BG);

    public static Seb? IPhoneX => StockSeb(IPHONEX);

    public static Seb? ScreenCursor => StockSeb(SCREEN_CURSOR);

    public static Seb? ButtonMigration => StockSeb(BUTTON_MIGRATION);

    public static Seb? DataTransfer => StockSeb(DATA_TRANSFER);

    public static Seb? ButtonsSwitch => StockSeb(BUTTONS_SWITCH);

    public static Seb? Window => StockSeb(WINDOW);

    public static Seb? PrivacyPolicy => StockSeb(PRIVACY_POLICY);

    public static Seb? CurrencyPolicy => StockSeb(CURRENCY_POLICY);

    public static Seb? AutoSave => StockSeb(AUTO_SAVE);

    public static Seb? Devivure => StockSeb(DEVIVURE);

    public static Seb? ButtonsPs4 => StockSeb(BUTTONS_PS4);

    public static Seb? Emoji => StockSeb(EMOJI);

    public static Seb? NewText => StockSeb(NEW);

    public static Seb? SteamBg => StockSeb(STEAM_BG);

    public static Seb? ButtonGamePad => StockSeb(BUTTON_GAMEPAD);

    public static Seb? Splash => StockSeb(SPLASH);

    public static Seb? ButtonKeyboard => StockSeb(BUTTON_KEYBOARD);

    public static Seb? ButtonReview => StockSeb(BUTTON_REVIEW);

    public static Seb? RightClick => StockSeb(RIGHT_CLICK);

    public static Seb? ButtonStorageDelete => StockSeb(BUTTON_STORAGE_DELETE);

    public static Seb? ButtonsXbox => StockSeb(BUTTONS_XBOX);

    public static Seb? Review => StockSeb(REVIEW);

    /// <summary>
    /// Draws frame <paramref name="frame"/> of stock Seb <paramref name="index"/> at (x, y), all layers. While the
    /// stock package is missing, or holds no such Seb, nothing is drawn and the miss is logged once per index.
    /// </summary>
    public static void DrawSeb(GraphicsContext g, int index, int frame, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (StockSeb(index) != null)
        {
            resource_!.DrawSeb(g, x, y, index, frame);
        }
    }

    /// <summary>
    /// Tiles frame <paramref name="frame"/> of stock Seb <paramref name="index"/> over the rectangle; nothing is drawn,
    /// and the miss is logged once, while the stock package does not hold it.
    /// </summary>
    public static void DrawSebRect(GraphicsContext g, int index, int frame, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(g);
        StockSeb(index)?.DrawRepeat(g, x, y, width, height, ResourceManager.Wrap(StockSeb(index)!, frame));
    }

    /// <summary>
    /// Frame <paramref name="frame"/> of stock Seb <paramref name="index"/> as one picture the size of the frame's
    /// bounding rectangle, its top-left corner that of the rectangle: drawn once through an offscreen and kept while
    /// the stock package stays the same (the pictures of an earlier package are disposed). Null when the stock package
    /// holds no such Seb (its miss logged once) or the frame covers nothing. For code that shows a stock picture as a
    /// plain image; main thread only. Best asked outside the repaint, where the offscreen draw is logged as untimely.
    /// </summary>
    public static Image? StockFramePicture(int index, int frame)
    {
        ResourceManager? package = resource_;
        if (StockSeb(index) is not { } seb)
        {
            return null;
        }
        lock (framePictures_)
        {
            if (!ReferenceEquals(framePicturesOf_, package))
            {
                ForgetFramePictures(dispose: true);
                framePicturesOf_ = package;
            }
            if (framePictures_.TryGetValue((index, frame), out Image? kept))
            {
                return kept;
            }
        }
        Types.Rect r = seb.GetBRect(frame);
        Image? picture = null;
        if (r.Width > 0 && r.Height > 0)
        {
            picture = Image.CreateImage(r.Width, r.Height, Image.Format.ARGB32, Image.Filter.Default);
            Offscreen.Render(picture, (g, _) =>
            {
                seb.Draw(g, -r.X, -r.Y, frame, -1);
                return true;
            });
        }
        lock (framePictures_)
        {
            if (ReferenceEquals(framePicturesOf_, package) && framePictures_.TryAdd((index, frame), picture))
            {
                return picture;
            }
        }
        // The package changed meanwhile, or another caller kept its picture first.
        picture?.Dispose();
        return StockFramePicture(index, frame);
    }

    private static void ForgetFramePictures(bool dispose)
    {
        if (dispose)
        {
            foreach (Image? picture in framePictures_.Values)
            {
                picture?.Dispose();
            }
        }
        framePictures_.Clear();
        framePicturesOf_ = null;
    }

    /// <summary>Whether the miss of stock Seb or image <paramref name="index"/> has been logged.</summary>
    internal static bool IsReportedMissing(int index) => reportedMissing_.Contains(index);

    /// <summary>The stock Seb of an index; null, logged once per index, when there is none.</summary>
    internal static Seb? StockSeb(int index)
    {
        if (resource_?.GetSeb(index) is { } s)
        {
            return s;
        }
        ReportMissing(index, "picture");
        return null;
    }

    /// <summary>The stock image of an index; null, logged once, when there is none.</summary>
    internal static Image? StockImage(int index)
    {
        if (resource_?.GetImage(index) is { } image)
        {
            return image;
        }
        ReportMissing(-1 - index, "image");
        return null;
    }

    private static void ReportMissing(int key, string what)
    {
        if (!reportedMissing_.Sight(key))
        {
            return;
        }
        int index = key < 0 ? -1 - key : key;
        Log.Info(resource_ == null
            ? "stock " + what + " " + index + ": no stock package, nothing drawn"
            : "stock " + what + " " + index + ": the stock package has none, nothing drawn");
    }

    internal static void ResetStockForTests()
    {
        reportedMissing_.Clear();
        lock (framePictures_)
        {
            // Their textures go with the engine they were made on.
            ForgetFramePictures(dispose: false);
        }
    }
}
