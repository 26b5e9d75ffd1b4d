using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>The stock pictures of the framework's periphery forms, and the connecting spinner.</summary>
public static partial class Duvizuru
{
    public const int CONNECTING_BG = 1;
    public const int CONNECTING_ANIM = 2;
    public const int LINKED = 6;
    public const int UNLINKED = 7;
    public const int SCREEN_CURSOR = 10;
    public const int DEVIVURE = 18;
    public const int REVIEW = 30;

    /// <summary>The stock image of the language plates drawn in place of names the fonts cannot show (256 × 294).</summary>
    public const int IMG_LANGUAGE_PLATES = 16;

    /// <summary>The stock image of the review window's tiles: 16 × 16 window tiles and 16 × 20 title tiles (48 × 68).</summary>
    public const int IMG_REVIEW_WINDOW = 34;

    private static long lastConnectingTime_;
    private static int connectingFrame_;
    private static readonly HashSet<int> reportedMissingImages_ = [];

    public static Seb? ConnectingBg => StockSeb(CONNECTING_BG);

    public static Seb? ConnectingAnim => StockSeb(CONNECTING_ANIM);

    /// <summary>The account-linked mark (a closed lock on the account deletion page).</summary>
    public static Seb? Linked => StockSeb(LINKED);

    /// <summary>The account-not-linked mark (an open lock).</summary>
    public static Seb? Unlinked => StockSeb(UNLINKED);

    public static Seb? ScreenCursor => StockSeb(SCREEN_CURSOR);

    public static Seb? Devivure => StockSeb(DEVIVURE);

    public static Seb? Review => StockSeb(REVIEW);

    /// <summary>Stock image <paramref name="index"/>; null (the miss logged once) while the stock package lacks it.</summary>
    public static Image? StockImage(int index)
    {
        Image? image = resource?.GetImage(index);
        if (image == null)
        {
            bool first;
            lock (reportedMissingImages_)
            {
                first = reportedMissingImages_.Add(index);
            }
            if (first)
            {
                Util.Log.Info("stock image " + index + ": " + (resource == null ? "no stock package" : "not in the stock package") + ", nothing drawn");
            }
        }
        return image;
    }

    /// <summary>The connecting spinner at the centre of the current surface's game area.</summary>
    public static void DrawConnectingAnim(GraphicsContext g, bool bg)
    {
        SurfaceBase? s = SurfaceManagerBase.CurrentSurface;
        DrawConnectingAnim(g, (s?.GetGameWidth() ?? 0) / 2, (s?.GetGameHeight() ?? 0) / 2, bg);
    }

    /// <summary>
    /// The connecting spinner at (x, y), over its plate with <paramref name="bg"/>: it turns 30 degrees every 100 ms
    /// and starts upright again after a pause of more than 10 s.
    /// </summary>
    public static void DrawConnectingAnim(GraphicsContext g, float x, float y, bool bg)
    {
        ArgumentNullException.ThrowIfNull(g);
        long now = JSystem.CurrentTimeMillis();
        if (now - lastConnectingTime_ > 10000)
        {
            lastConnectingTime_ = now;
            connectingFrame_ = 0;
        }
        else
        {
            long k = (now - lastConnectingTime_) / 100;
            connectingFrame_ += (int)k;
            lastConnectingTime_ += k * 100;
        }
        if (bg)
        {
            ConnectingBg?.Draw(g, x, y);
        }
        if (ConnectingAnim is not { } spinner)
        {
            return;
        }
        g.PushMatrix(Matrix.RotateTemporary(connectingFrame_ * 30 % 360, 0, 0));
        try
        {
            spinner.Draw(g, x, y, 0, -1);
        }
        finally
        {
            g.PopMatrix();
        }
    }

    internal static void ResetPeripheryForTests()
    {
        lastConnectingTime_ = 0;
        connectingFrame_ = 0;
        lock (reportedMissingImages_)
        {
            reportedMissingImages_.Clear();
        }
    }
}
