using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Util;

public static partial class Profiler
{
    /// <summary>The drawing operations the overlay uses; the graphics context of the drawing layer provides them.</summary>
    public interface ICanvas
    {
        /// <summary>Sets the opaque drawing colour (channels 0-255).</summary>
        void SetColor(int r, int g, int b);

        /// <summary>Sets the drawing colour with alpha (channels 0-255).</summary>
        void SetColor(int r, int g, int b, int a);

        void FillRect(int x, int y, int width, int height);

        /// <summary>Draws the text with its top-left corner at (x, y).</summary>
        void DrawString(string text, int x, int y);

        /// <summary>Draws the text placed by the anchor bits (4: right edge at x).</summary>
        void DrawString(string text, int x, int y, int anchor);

        /// <summary>Makes a font of that pixel size current, keeping the previous one.</summary>
        void PushFont(int size);

        void PopFont();

        int StringWidth(string text);
    }

    /// <summary>
    /// Draws the summary over the rectangle: the mode (and " [stop]" while stopped), the memory figures and the rows,
    /// every other row on a darker band. Profiling pauses while it draws, so the overlay does not time itself.
    /// </summary>
    public static void Draw(ICanvas g, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(g);
        Record? open = stacks_.Count > 0 ? stacks_[^1] : null;
        bool wasRunning = open != null && open.timer_.IsRunning;
        open?.timer_.Stop();
        bool wasEnabled = enabled_;
        enabled_ = false;
        try
        {
            DrawRows(g, x, y, width, height, wasEnabled);
        }
        finally
        {
            enabled_ = wasEnabled;
            if (wasRunning)
            {
                open!.timer_.Start();
            }
        }
    }

    private static void DrawRows(ICanvas g, int x, int y, int width, int height, bool running)
    {
        int rowShade = running ? 255 : 230;
        float ratio = IApplication.GetCurrentApp()?.GetScaleRatio(false) ?? 100f;
        float s = Math.Min(height / (10f * logs_.Count + 10f), ratio / 100f);
        int gap = (int)s;
        int fontSize = (int)(s * 9f);

        g.SetColor(0, 0, 0, 128);
        g.FillRect(x, y, width, height);
        g.PushFont(fontSize);
        try
        {
            int nameWidth = 0;
            foreach (string[] row in logs_)
            {
                nameWidth = Math.Max(nameWidth, g.StringWidth(row[1]));
            }
            int timeWidth = g.StringWidth("000.00 ms");

            g.SetColor(255, 128, 255);
            g.DrawString(ModeName(mode_) + (running ? "" : " [stop]"), 10, y + 1);

            JRuntime runtime = JRuntime.GetRuntime();
            g.SetColor(255, 255, 255);
            g.DrawString(
                (runtime.FreeMemory() / 1024).ToString(CultureInfo.InvariantCulture) + "/"
                + (runtime.TotalMemory() / 1024).ToString(CultureInfo.InvariantCulture) + " kb",
                x + width,
                y + 1,
                AnchorRight);

            int timeColumn = Math.Min(width - timeWidth - 30, nameWidth) + 30;
            int line = y + 1 + gap + fontSize;
            for (int i = 0; i < logs_.Count; i++)
            {
                string[] row = logs_[i];
                if (i % 2 == 0)
                {
                    g.SetColor(0, 0, 0, 64);
                    g.FillRect(x, line - gap / 2, width, fontSize + 2 * (gap / 2));
                }
                bool top = row[0].Length == 0;
                if (top && mode_ == Modes.Normal)
                {
                    g.SetColor(0, 255, 255);
                }
                else if (top && mode_ == Modes.Unit)
                {
                    g.SetColor(255, 255, 0);
                }
                else
                {
                    g.SetColor(rowShade, rowShade, rowShade);
                }
                g.DrawString(row[1], 10, line);
                g.DrawString(row[2], timeColumn, line);
                line += gap + fontSize;
            }
        }
        finally
        {
            g.PopFont();
        }
    }

    private static string ModeName(Modes mode) => mode switch
    {
        Modes.Unit => "Unit",
        Modes.Flat => "Flat",
        _ => "Normal",
    };
}
