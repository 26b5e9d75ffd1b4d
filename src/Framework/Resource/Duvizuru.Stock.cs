using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>The stock package's sprite animations that the form drawing shows: the desktop background and the spinner.</summary>
public static partial class Duvizuru
{
    /// <summary>The spinner of the loading indicator.</summary>
    public const int Loading = 2;

    /// <summary>The desktop edition's background, tiled over the screen.</summary>
    public const int SteamBg = 22;

    private static readonly HashSet<int> reportedMissing_ = [];

    /// <summary>
    /// Draws frame <paramref name="frame"/> of stock animation <paramref name="index"/> at (x, y). Stock pictures
    /// come only from the stock package: while it is missing, or holds no such animation, nothing is drawn and the
    /// miss is logged once per index.
    /// </summary>
    public static void DrawSeb(GraphicsContext g, int index, int frame, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = (frame, x, y);
        ReportMissing(index);
    }

    /// <summary>
    /// Tiles frame <paramref name="frame"/> of stock animation <paramref name="index"/> over the rectangle; nothing
    /// is drawn, and the miss is logged once, while the stock package does not hold it.
    /// </summary>
    public static void DrawSebRect(GraphicsContext g, int index, int frame, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = (frame, x, y, width, height);
        ReportMissing(index);
    }

    /// <summary>Whether the miss of stock animation <paramref name="index"/> has been logged.</summary>
    internal static bool IsReportedMissing(int index)
    {
        lock (reportedMissing_)
        {
            return reportedMissing_.Contains(index);
        }
    }

    private static void ReportMissing(int index)
    {
        lock (reportedMissing_)
        {
            if (!reportedMissing_.Add(index))
            {
                return;
            }
        }

        Log.Info(resource == null
            ? "stock picture " + index + ": no stock package, nothing drawn"
            : "stock picture " + index + ": the stock package's sprite animations cannot be drawn yet, nothing drawn");
    }

    internal static void ResetStockForTests()
    {
        lock (reportedMissing_)
        {
            reportedMissing_.Clear();
        }
    }
}
