using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Rendering;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Image = DuvizUrurary.Graphics.Image;

namespace DuvizUrurary.App;

/// <summary>
/// The logo of the desktop edition, shown from start-up for 3 s: a dark background and the splash picture fading in
/// from 300 to 800 ms and out from 2000 to 2500 ms. While it runs the game steps do not, the frame rate is 60 and
/// vertical sync off; both come back when it ends.
/// </summary>
public class SplashScreen
{
    private const long FadeInBegin = 300;
    private const long FadeOutBegin = 2000;
    private const long Fade = 500;
    private const long Duration = 3000;

    private static readonly Color32 Background = new(41, 49, 57, 255);

    private readonly IEngine? engine_;
    private long beginTime_;
    private readonly int bkVSyncCount_;
    private readonly int bkTargetFrameRate_;
    private ITexture? texture_;
    private Image? textureImage_;
    private readonly Image? picture_;

    /// <summary>A splash that leaves the engine's frame settings alone, for splashes that draw on their own.</summary>
    protected SplashScreen()
    {
    }

    private SplashScreen(IEngine? engine)
    {
        engine_ = engine;
        // Taken now, at the end of creation, where the picture can be drawn: the splash draws inside the repaint.
        picture_ = PictureSource();
        if (engine?.Time is { } time)
        {
            bkVSyncCount_ = time.VSyncCount;
            bkTargetFrameRate_ = time.TargetFrameRate;
            time.VSyncCount = 0;
            time.TargetFrameRate = 60;
        }
    }

    /// <summary>Set once the splash has shown its last frame and given the frame settings back.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Runs when the splash ends; nothing sets it by default.</summary>
    public static Action? OnFinishedMethod { get; set; }

    /// <summary>
    /// Where the splash picture comes from, asked once as the splash starts: frame 0 of the stock package's splash
    /// sprite. Without it the splash shows its background only.
    /// </summary>
    internal static Func<Image?> PictureSource { get; set; } = StockPicture;

    /// <summary>A splash for the running application, with the engine's frame settings kept for the end.</summary>
    public static SplashScreen Start() => new(IApplication.GetCurrentApp()?.Engine);

    /// <summary>Draws one frame into <paramref name="g"/>'s frame; true once the splash has ended.</summary>
    public virtual bool Draw(GraphicsContext? g)
    {
        long now = JSystem.CurrentTimeMillis();
        if (beginTime_ == 0)
        {
            beginTime_ = now;
        }
        long t = now - beginTime_;
        if (t < 0)
        {
            // A clock set back restarts the fade rather than holding the picture hidden.
            beginTime_ = now;
            t = 0;
        }
        if (g != null)
        {
            DrawFrame(g, t);
        }
        if (t >= Duration && !IsDisposed)
        {
            IsDisposed = true;
            texture_?.Dispose();
            texture_ = null;
            if (engine_?.Time is { } time)
            {
                time.VSyncCount = bkVSyncCount_;
                time.TargetFrameRate = bkTargetFrameRate_;
            }
            OnFinishedMethod?.Invoke();
        }
        return IsDisposed;
    }

    /// <summary>The picture's opacity at <paramref name="t"/> ms: 0 to 255.</summary>
    internal static int Alpha(long t) => t < FadeOutBegin
        ? (int)Graph.Easing(0L, 255L, Fade, t - FadeInBegin, 0)
        : (int)Graph.Easing(255L, 0L, Fade, t - FadeOutBegin, 0);

    private void DrawFrame(GraphicsContext g, long t)
    {
        Canvas canvas = Canvas.GetInstance();
        int screenWidth = engine_?.Screen.Width ?? canvas.GetWidth();
        int screenHeight = engine_?.Screen.Height ?? canvas.GetHeight();
        if (engine_ != null)
        {
            // The whole screen, bars and all: a clear fills it at once.
            engine_.Renderer.Clear(ClearFlags.Color, Background);
        }
        else
        {
            g.SetColor(Background.R, Background.G, Background.B);
            g.FillRect(0, 0, screenWidth, screenHeight);
        }

        if (picture_ is not { Width: > 0, Height: > 0 } picture || engine_ == null)
        {
            return;
        }
        int alpha = Alpha(t);
        if (alpha <= 0)
        {
            return;
        }
        int appWidth = canvas.GetWidth();
        int appHeight = canvas.GetHeight();
        int w = appWidth / 2;
        int h = picture.Height * w / picture.Width;
        int x = ((screenWidth - appWidth) / 2) + (appWidth / 4);
        int y = ((screenHeight - appHeight) / 2) + (appHeight / 2) - (h / 2);
        DrawPicture(picture, x, y, w, h, alpha);
    }

    /// <summary>The picture stretched over a rectangle (top-left origin) at an opacity.</summary>
    private void DrawPicture(Image picture, int x, int y, int w, int h, int alpha)
    {
        IRenderDevice renderer = engine_!.Renderer;
        if (texture_ == null || textureImage_ != picture)
        {
            texture_?.Dispose();
            texture_ = renderer.CreateTexture(picture.Width, picture.Height, Rgba(picture), TextureFilter.Bilinear);
            textureImage_ = picture;
        }
        float height = renderer.TargetHeight;
        float left = x;
        float right = x + w;
        float top = height - y;
        float bottom = height - (y + h);
        var color = new Color32(255, 255, 255, (byte)alpha);
        Span<Vertex> quad =
        [
            new(left, bottom, 0, 0, 0, color), new(right, bottom, 0, 1, 0, color), new(right, top, 0, 1, 1, color),
            new(left, bottom, 0, 0, 0, color), new(right, top, 0, 1, 1, color), new(left, top, 0, 0, 1, color),
        ];
        RenderState state = renderer.State;
        renderer.State = RenderState.Default;
        renderer.DrawTriangles(quad, texture_);
        renderer.State = state;
    }

    /// <summary>The picture's pixels as RGBA bytes, rows from the bottom.</summary>
    private static byte[] Rgba(Image picture)
    {
        var bytes = new byte[picture.Width * picture.Height * 4];
        int i = 0;
        for (int row = 0; row < picture.Height; row++)
        {
            for (int col = 0; col < picture.Width; col++)
            {
                Color32 c = picture.GetNativePixel(col, row);
                bytes[i++] = c.R;
                bytes[i++] = c.G;
                bytes[i++] = c.B;
                bytes[i++] = c.A;
            }
        }
        return bytes;
    }

    private static bool pictureMissingLogged_;

    private static Image? StockPicture()
    {
        if (Duvizuru.StockFramePicture(Duvizuru.SPLASH, 0) is { } picture)
        {
            return picture;
        }
        if (!pictureMissingLogged_)
        {
            pictureMissingLogged_ = true;
            Log.Info("the splash picture is not in the stock package; the splash shows its background only");
        }
        return null;
    }

    internal static void ResetForTests()
    {
        OnFinishedMethod = null;
        PictureSource = StockPicture;
        pictureMissingLogged_ = false;
    }
}
