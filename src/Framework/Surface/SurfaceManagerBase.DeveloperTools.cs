using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Input;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Surface;

/// <summary>
/// What the manager draws over the surfaces: the picture under the bottom safe area, and the developer's tools —
/// the notch decoration of the editor's emulated notched screen, the paint rectangles a developer marks out with
/// shift and the mouse, and the clock of the editor's time skip.
/// </summary>
public partial class SurfaceManagerBase
{
    /// <summary>The stock package's notch decoration: four corners, the housing on either side, the bottom indicator.</summary>
    private const int NotchSprite = Duvizuru.IPHONEX;

    /// <summary>The stock package's picture that fills the bottom safe area.</summary>
    private const int SafeAreaImage = 8;

    /// <summary>A press this close to a corner (squared, local units) grabs it.</summary>
    private const int HandleReach = 36;

    /// <summary>The developer's paint rectangles: two corners each (x0, y0, x1, y1), in the first surface's local units.</summary>
    private readonly List<int[]> paintRects_ = [];

    /// <summary>The paint rectangle being edited, -1 for none.</summary>
    private int currentPaintRect_ = -1;

    /// <summary>Which of its two corners moves with the mouse (0 or 1), -1 for none.</summary>
    private int currentPaintPoint_ = -1;

    private bool safeAreaImageMissing_;

    /// <summary>The paint rectangles (x0, y0, x1, y1 each), for the developer tools that read them.</summary>
    public IReadOnlyList<int[]> GetPaintRects() => paintRects_;

    /// <summary>The paint rectangle being edited and its moving corner, or (-1, -1).</summary>
    public (int Rect, int Point) GetCurrentPaintRect() => (currentPaintRect_, currentPaintPoint_);

    /// <summary>The overlays of a repaint, after every surface drew.</summary>
    private void DrawOverlays(GraphicsContext g)
    {
        DrawAutoSafeArea(g);
        if (Config.ENGINE_EDITOR && ZorviPlugin.IsBezelless())
        {
            DrawNotch(g, ZorviPlugin.GetSensorHousing());
        }

        if (Config.DEBUG && paintRects_.Count > 0 && surfaceList_.Count > 0 && IApplication.IsPaintModeEnable())
        {
            IInput? input = KInput.Input;
            (int mx, int my) = MouseInFirstSurface(input);
            DrawPaintRects(g, IsShiftHeld(input), mx, my);
        }

        if (surfaceList_.Count > 0 && Canvas.GetInstance(false) is { } canvas && canvas.IsTimeSkip())
        {
            DrawTimeSkip(g, TimeUtil.GetTimeMillis() - canvas.GetTimeSkipBeginTime());
        }
    }

    /// <summary>
    /// The stock picture stretched over the bottom safe area of the screen, while the automatic safe area is drawn;
    /// without the stock package nothing is drawn and the miss is logged once.
    /// </summary>
    internal void DrawAutoSafeArea(GraphicsContext g)
    {
        int h = GetAutoSafeArea(3);
        if (h <= 0 || !IsDrawAutoSafeArea())
        {
            return;
        }

        DuvizUrurary.Graphics.Image?[]? images = Duvizuru.resource?.img;
        DuvizUrurary.Graphics.Image? picture = images != null && images.Length > SafeAreaImage ? images[SafeAreaImage] : null;
        if (picture == null)
        {
            if (!safeAreaImageMissing_)
            {
                safeAreaImageMissing_ = true;
                Log.Info("stock image " + SafeAreaImage + ": no stock package, the bottom safe area stays unfilled");
            }

            return;
        }

        ScreenView view = ScreenView.Begin(g);
        try
        {
            g.DrawScaledImage(picture, 0, g.GetHeight() - h, g.GetWidth(), h, 0, 0, picture.GetWidth(), picture.GetHeight());
        }
        finally
        {
            view.End(g);
        }
    }

    /// <summary>
    /// The notch decoration of the emulated notched screen, each piece at twice its size: the top corners on
    /// landscape screens only, the bottom corners, the housing on its side and the indicator 41 pixels above the
    /// bottom middle, narrowed to 70 % on portrait screens.
    /// </summary>
    internal static void DrawNotch(GraphicsContext g, Alignment housing)
    {
        ArgumentNullException.ThrowIfNull(g);
        ScreenView view = ScreenView.Begin(g);
        try
        {
            int w = g.GetWidth();
            int h = g.GetHeight();
            bool landscape = h < w;
            if (landscape)
            {
                NotchPiece(g, 0, 0, 0, 2);
                NotchPiece(g, 2, w, 0, 2);
            }

            NotchPiece(g, 1, 0, h, 2);
            NotchPiece(g, 3, w, h, 2);
            if (housing == Alignment.Left)
            {
                NotchPiece(g, 4, 0, h / 2, 2);
            }
            else if (housing == Alignment.Right)
            {
                NotchPiece(g, 5, w, h / 2, 2);
            }

            NotchPiece(g, 6, w / 2, h - 41, landscape ? 2 : 2 * 0.7f, 2);
        }
        finally
        {
            view.End(g);
        }
    }

    private static void NotchPiece(GraphicsContext g, int frame, float x, float y, float sx, float sy = 0)
    {
        g.PushMatrix(DuvizUrurary.Graphics.Matrix.ScaleTemporary(sx, sy == 0 ? sx : sy, x, y));
        try
        {
            Duvizuru.DrawSeb(g, NotchSprite, frame, x, y);
        }
        finally
        {
            g.PopMatrix();
        }
    }

    /// <summary>
    /// The developer's paint rectangles in the first surface's units: a red outline one unit outside each; while
    /// shift is held the corner handles of the rectangles not being edited (the one under the mouse white); the
    /// position above the top-left corner and the size at the bottom-right one, kept inside the surface.
    /// </summary>
    internal void DrawPaintRects(GraphicsContext g, bool shift, int mouseX, int mouseY)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (surfaceList_.Count == 0 || paintRects_.Count == 0)
        {
            return;
        }

        SurfaceBase s = surfaceList_[0];
        float scale = BeginSurfaceView(g, s);
        try
        {
            (int hoverRect, int hoverCorner) = FindHandle(mouseX, mouseY);
            for (int i = 0; i < paintRects_.Count; i++)
            {
                (int left, int top, int right, int bottom) = Edges(paintRects_[i]);
                g.SetColor(255, 0, 0);
                g.DrawRect(left - 1, top - 1, right - left + 1, bottom - top + 1);
                if (shift && i != currentPaintRect_)
                {
                    for (int k = 0; k < 4; k++)
                    {
                        (int cx, int cy) = Corner(paintRects_[i], k);
                        bool hover = i == hoverRect && k == hoverCorner;
                        g.SetColor(255, hover ? 255 : 150, 255);
                        g.FillRect(cx - 1, cy - 1, 2, 2);
                    }
                }
            }

            var font = new DuvizUrurary.Graphics.Font();
            font.SetSize(6, false);
            DuvizUrurary.Graphics.Font saved = g.GetFont(new DuvizUrurary.Graphics.Font());
            g.SetFont(font);
            try
            {
                foreach (int[] r in paintRects_)
                {
                    (int left, int top, int right, int bottom) = Edges(r);
                    Label(g, s, font, Decimal(left) + "," + Decimal(top), left, top - 6);
                    Label(g, s, font, Decimal(right - left) + "x" + Decimal(bottom - top), right, bottom);
                }
            }
            finally
            {
                g.SetFont(saved);
            }
        }
        finally
        {
            EndSurfaceView(g, scale);
        }
    }

    private static void Label(GraphicsContext g, SurfaceBase s, DuvizUrurary.Graphics.Font font, string text, int x, int y)
    {
        int w = font.StringWidth(text);
        x = Math.Clamp(x, 0, Math.Max(0, s.GetGameWidth() - w));
        y = Math.Clamp(y, 0, Math.Max(0, s.GetGameHeight() - 6));
        g.SetColor(unchecked((int)0x96000000));
        g.FillRect(x, y, w, 6);
        g.SetColor(255, 255, 255);
        g.DrawString(text, x, y);
    }

    /// <summary>
    /// The time-skip clock in the middle of the first surface: a red frame, a half-black box and the skipped time
    /// (hours and minutes shown) right-aligned in white.
    /// </summary>
    internal void DrawTimeSkip(GraphicsContext g, long skipped)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (surfaceList_.Count == 0)
        {
            return;
        }

        SurfaceBase s = surfaceList_[0];
        float scale = BeginSurfaceView(g, s);
        try
        {
            int cx = s.GetGameWidth() / 2;
            int cy = s.GetGameHeight() / 2;
            g.SetColor(255, 0, 0);
            g.DrawRect(cx - 41, cy - 8, 82, 16);
            g.SetColor(unchecked((int)0x80000000));
            g.FillRect(cx - 40, cy - 7, 80, 14);
            g.SetColor(255, 255, 255);
            g.DrawString(TimeUtil.GetTimeDigital(skipped, true, true), cx + 35, cy,
                GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
        }
        finally
        {
            EndSurfaceView(g, scale);
        }
    }

    /// <summary>
    /// The paint rectangles' editing in a logic step: only with a surface, the paint mode on and a shift key held;
    /// otherwise the selection is let go.
    /// </summary>
    private void EditPaintRects()
    {
        IInput? input = KInput.Input;
        if (input == null || surfaceList_.Count == 0 || !IsShiftHeld(input) || !IApplication.IsPaintModeEnable())
        {
            EditPaintRects(false, false, false, false, 0, 0);
            return;
        }

        (int mx, int my) = MouseInFirstSurface(input);
        EditPaintRects(true, input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonDown(1), mx, my);
    }

    /// <summary>
    /// One step of editing, the mouse in the first surface's units: a left press on a corner handle grabs that
    /// corner (the opposite one stays), elsewhere starts a rectangle; a right press removes the selected rectangle,
    /// or the last; a held left button moves the grabbed corner. Anything else lets the selection go.
    /// </summary>
    internal void EditPaintRects(bool shift, bool leftPressed, bool leftHeld, bool rightPressed, int mouseX, int mouseY)
    {
        if (!shift)
        {
            ClearPaintSelection();
            return;
        }

        if (leftPressed)
        {
            (int rect, int corner) = FindHandle(mouseX, mouseY);
            if (rect >= 0)
            {
                int[] r = paintRects_[rect];
                (int gx, int gy) = Corner(r, corner);
                (int fx, int fy) = Corner(r, corner ^ 2);
                r[0] = fx;
                r[1] = fy;
                r[2] = gx;
                r[3] = gy;
                currentPaintRect_ = rect;
            }
            else
            {
                paintRects_.Add([mouseX, mouseY, mouseX, mouseY]);
                currentPaintRect_ = paintRects_.Count - 1;
            }

            currentPaintPoint_ = 1;
            return;
        }

        if (rightPressed)
        {
            int remove = currentPaintRect_ >= 0 && currentPaintRect_ < paintRects_.Count
                ? currentPaintRect_
                : paintRects_.Count - 1;
            if (remove >= 0)
            {
                paintRects_.RemoveAt(remove);
            }

            ClearPaintSelection();
            return;
        }

        if (leftHeld && currentPaintRect_ >= 0 && currentPaintRect_ < paintRects_.Count && currentPaintPoint_ >= 0)
        {
            int[] r = paintRects_[currentPaintRect_];
            r[currentPaintPoint_ * 2] = mouseX;
            r[(currentPaintPoint_ * 2) + 1] = mouseY;
            return;
        }

        ClearPaintSelection();
    }

    private void ClearPaintSelection()
    {
        currentPaintRect_ = -1;
        currentPaintPoint_ = -1;
    }

    /// <summary>The nearest corner handle within reach, later rectangles and corners winning ties; (-1, -1) for none.</summary>
    private (int Rect, int Corner) FindHandle(int x, int y)
    {
        int bestRect = -1;
        int bestCorner = -1;
        int best = HandleReach;
        for (int i = 0; i < paintRects_.Count; i++)
        {
            for (int k = 0; k < 4; k++)
            {
                (int cx, int cy) = Corner(paintRects_[i], k);
                int d = ((x - cx) * (x - cx)) + ((y - cy) * (y - cy));
                if (d <= best)
                {
                    best = d;
                    bestRect = i;
                    bestCorner = k;
                }
            }
        }

        return (bestRect, bestCorner);
    }

    /// <summary>
    /// Corner <paramref name="k"/> of a rectangle given by two corners: 0 (x0, y0), 1 (x1, y0), 2 (x1, y1), 3 (x0, y1);
    /// corner k ^ 2 is the one opposite k.
    /// </summary>
    private static (int X, int Y) Corner(int[] r, int k) => k switch
    {
        0 => (r[0], r[1]),
        1 => (r[2], r[1]),
        2 => (r[2], r[3]),
        _ => (r[0], r[3]),
    };

    private static (int Left, int Top, int Right, int Bottom) Edges(int[] r) =>
        (Math.Min(r[0], r[2]), Math.Min(r[1], r[3]), Math.Max(r[0], r[2]), Math.Max(r[1], r[3]));

    private static bool IsShiftHeld(IInput? input) =>
        input != null && (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift));

    /// <summary>The mouse in the first surface's local units, clamped to the surface.</summary>
    private (int X, int Y) MouseInFirstSurface(IInput? input)
    {
        SurfaceBase s = surfaceList_[0];
        IScreen? screen = IApplication.GetCurrentApp()?.Engine?.Screen;
        if (input == null || screen == null)
        {
            return (0, 0);
        }

        // Engine positions count from the bottom-left.
        double scale = s.GetScaleRatio() / 100.0;
        int x = (int)((input.MousePosition.X - s.GetX()) / scale);
        int y = (int)((screen.Height - input.MousePosition.Y - s.GetY()) / scale);
        return (Math.Clamp(x, 0, s.GetGameWidth()), Math.Clamp(y, 0, s.GetGameHeight()));
    }

    /// <summary>
    /// Draws from here on in the surface's render rectangle at its scale; the scale the context had is returned, for
    /// <see cref="EndSurfaceView"/>.
    /// </summary>
    private static float BeginSurfaceView(GraphicsContext g, SurfaceBase s)
    {
        float scale = g.GetScale();
        float ratio = s.GetScaleRatio();
        g.Scale(ratio);
        g.SetRenderRect((int)(s.GetX() * 100 / ratio), (int)(s.GetY() * 100 / ratio), s.GetGameWidth(), s.GetGameHeight());
        return scale;
    }

    /// <summary>The scale back as it was and the whole target the drawing area again.</summary>
    private static void EndSurfaceView(GraphicsContext g, float scale)
    {
        g.Scale(scale);
        g.ClearRenderRect();
    }

    /// <summary>The context's scale and origin while an overlay draws in screen pixels from the corner.</summary>
    private readonly struct ScreenView(float scale, float x, float y)
    {
        public static ScreenView Begin(GraphicsContext g)
        {
            var view = new ScreenView(g.GetScale(), g.GetOriginFX(), g.GetOriginFY());
            g.Scale(100);
            g.SetOrigin(0, 0);
            return view;
        }

        public void End(GraphicsContext g)
        {
            g.SetOrigin(x, y);
            g.Scale(scale);
        }
    }

    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
