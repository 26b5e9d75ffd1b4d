using DuvizUrurary.Graphics;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Rendering;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

/// <summary>The canvas's set-up at construction and the measurement of the screen's depth buffer.</summary>
public partial class Canvas
{
    // The measurement draws this many rows, each a picture of this size, alternating red and green.
    private const int DepthProbeSize = 32;

    // Image format code of a 24-bit RGB picture, the image class's default format.
    private const int DepthProbeFormat = -1;

    private const int DepthProbeColumn = DepthProbeSize / 2;

    private static readonly Color32 DepthProbeRed = new(255, 0, 0, 255);
    private static readonly Color32 DepthProbeGreen = new(0, 255, 0, 255);

    /// <summary>
    /// Once, inside construction: the labels that mean "back" and "menu", the pad and the screen cursor with the
    /// pointer in the middle of the engine's screen, the depth-buffer measurement queued to run inside the first game
    /// step, and the banner brought in line with the advertising switch.
    /// </summary>
    private void Init()
    {
        RegistDefaultSoftLabels();
        InitJoystick();
        InitScreenCursor();
        // The canvas may be made on any thread, before creation has recorded the UI thread: the screen's size is read
        // from the engine at once rather than through the platform's main-thread query, which would wait for a main
        // thread that is not draining yet. At construction no ratio is fixed and no input panel is open, so this is
        // the size the cursor's bounds are measured against.
        int width = ScreenWidthPixels();
        int height = ScreenHeightPixels();
        PlaceScreenPointer(width / 2, height / 2, width, height);
        IApplication.GetCurrentApp()?.RunOnUpdate(ProbeDepthBits);
        UpdateAdMobView();
    }

    /// <summary>
    /// Sets the depth-buffer bits that offscreens and drawing contexts use: 16 at once when the device offers no
    /// 24-bit depth or the low-depth switch is on; otherwise 24 unless a test render of alternating rows comes back
    /// with two neighbouring rows alike, which gives 16.
    /// </summary>
    internal static void ProbeDepthBits()
    {
        if (Config.LOWDEPTH_TEST || !ZorviPlugin.SupportsDepth24())
        {
            SetDepthBits(16);
            return;
        }
        SetDepthBits(24);
        Image target = Image.CreateImage(DepthProbeSize, DepthProbeSize, DepthProbeFormat, Image.FILTER_DEFAULT);
        try
        {
            Offscreen.Render(target, DrawDepthProbe);
            if (HasAlikeNeighbourRows(target))
            {
                SetDepthBits(16);
            }
        }
        finally
        {
            target.Dispose();
        }
    }

    // The screen's drawing contexts and the offscreens share the one measured value.
    private static void SetDepthBits(int bits)
    {
        Offscreen.DepthBits = bits;
        GraphicsContext.DepthBits = bits;
    }

    /// <summary>
    /// Whether, read down the middle column from the top, some row has the colour of the row above it: drawn one
    /// over the other, the rows only alternate where the depth buffer keeps every draw apart.
    /// </summary>
    internal static bool HasAlikeNeighbourRows(Image target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // The image counts rows from the bottom; row r from the top is row height - 1 - r.
        int top = target.Height - 1;
        Color32 above = target.GetNativePixel(DepthProbeColumn, top);
        for (int r = 1; r < target.Height; r++)
        {
            Color32 here = target.GetNativePixel(DepthProbeColumn, top - r);
            if (here == above)
            {
                return true;
            }
            above = here;
        }
        return false;
    }

    // Black, then for each row from the top a full-size picture at that row, red for even rows and green for odd
    // ones, each one drawn over the last.
    private static bool DrawDepthProbe(GraphicsContext g, Offscreen offscreen)
    {
        offscreen.Clear(unchecked((int)0xFF000000));
        for (int r = 0; r < DepthProbeSize; r++)
        {
            Color32 c = r % 2 == 0 ? DepthProbeRed : DepthProbeGreen;
            g.SetColor(c.R, c.G, c.B, c.A);
            g.FillRect(0, r, DepthProbeSize, DepthProbeSize);
        }
        return true;
    }
}
