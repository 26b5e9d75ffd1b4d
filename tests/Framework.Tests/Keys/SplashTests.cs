/*
 * Runs the splash screen inside a headless host on a hand-set millisecond clock and checks what it
 * draws, through recorded render commands and captured pixels. The constructor installs the clock
 * and builds the host without starting it, so a test can still set the picture source, the
 * creation action or the finishing callback. StartAndShow then starts the host, and the frame
 * helpers move the clock and run one frame per call. Times given to those helpers are offsets from
 * the splash's first frame, so they read as the splash's own age.
 */
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Packages;
using Framework.Tests.Support;
using TestSupport;
using Image = DuvizUrurary.Graphics.Image;

namespace Framework.Tests.Keys;

/// <summary>The desktop edition's splash drawn headless on a 480 by 560 area, on a fake clock.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SplashTests : FrameworkStateTest
{
    private static readonly Color32 Background = new(41, 49, 57, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);

    private readonly TestHost host;
    /// <summary>
    /// The clock lambda reads this field on every call, so assigning it moves the time the
    /// application sees. The large base leaves room for negative offsets such as -5000.
    /// </summary>
    private long now_ = 10_000_000;

    public SplashTests()
    {
        JSystem.SetClock(() => now_);
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        host = new TestHost(new TestApplication { ModuleTypes = [] }, start: false);
        host.Invoke(() =>
        {
            // These differ from the 0 and 60 in force during the splash, so a test can tell
            // restored settings from leftover ones.
            host.Engine.Time.VSyncCount = 2;
            host.Engine.Time.TargetFrameRate = 30;
        });
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private static Image Picture()
    {
        Image picture = Image.CreateImage(200, 100, Image.FORMAT_ARGB32, Image.FILTER_DEFAULT);
        picture.SetNativePixels(0, 0, 200, 100, Enumerable.Repeat(Red, 200 * 100).ToArray());
        return picture;
    }

    /// <summary>Starts the application and runs frames at time 0 until the splash has drawn its first frame.</summary>
    private void StartAndShow()
    {
        host.Start();
        // The condition does the work: each check runs a frame, up to 20 of them. The assertion
        // below runs one more, still at time 0, so the fade has not advanced when a test begins.
        for (int i = 0; i < 20 && Cleared(0) == 0; i++)
        {
        }
        Assert.NotEqual(0, Cleared(0));
    }

    /// <summary>Runs one frame at <paramref name="t"/> ms; the clears of the background it made.</summary>
    private int Cleared(long t)
    {
        now_ = 10_000_000 + t;
        host.RunFrame();
        return host.Invoke(() => host.Engine.RenderDevice.Commands.Count(c => c.Kind == RenderCommandKind.Clear && c.ClearColor == Background));
    }

    /// <summary>Runs one frame at <paramref name="t"/> ms after the splash's first frame; its triangle draws.</summary>
    private List<RenderCommand> Draws(long t)
    {
        now_ = 10_000_000 + t;
        host.RunFrame();
        return host.Invoke(() => host.Engine.RenderDevice.Commands.Where(c => c.Kind == RenderCommandKind.Triangles).ToList());
    }

    /// <summary>
    /// One frame at <paramref name="t"/>: the frame must be the background all over outside the picture; the picture's
    /// rectangle (top-left origin) and opacity, null when it is not drawn.
    /// </summary>
    private (float X, float Y, float W, float H, int Alpha)? PictureAt(long t)
    {
        // The frame has to run before the capture, which then shows the same frame as the
        // commands.
        List<RenderCommand> draws = Draws(t);
        ImageData frame = host.Invoke(() => host.Engine.RenderDevice.CaptureFrame());
        // Two opposite corners of the 480 by 560 frame stand for the area around the picture.
        Assert.Equal(Background, frame.GetPixel(0, 0));
        Assert.Equal(Background, frame.GetPixel(479, 559));
        if (draws.Count == 0)
        {
            return null;
        }
        Assert.Equal((200, 100), (Assert.Single(draws).TextureWidth, draws[0].TextureHeight));
        return Rectangle(draws[0]);
    }

    private static (float X, float Y, float W, float H, int Alpha) Rectangle(RenderCommand draw)
    {
        Vertex[] v = draw.Vertices!;
        float left = v.Min(p => p.X);
        float right = v.Max(p => p.X);
        // Vertex Y counts up from the bottom edge, so the highest vertex gives the top: 560 - 340
        // = 220.
        float top = 560 - v.Max(p => p.Y);
        float bottom = 560 - v.Min(p => p.Y);
        return (left, top, right - left, bottom - top, v[0].Color.A);
    }

    [Fact]
    public void ThePictureFadesInAtHalfTheWidthInTheMiddleAndOutAgainThenTheSettingsComeBack()
    {
        SplashScreen.PictureSource = Picture;
        StartAndShow();
        Assert.Equal((0, 60), host.Invoke(() => (host.Engine.Time.VSyncCount, host.Engine.Time.TargetFrameRate)));

        Assert.Null(PictureAt(0));
        Assert.Null(PictureAt(300));
        // Half of the 480 width is 240, and the 2:1 picture is then 120 high. Centring gives (480
        // - 240) / 2 = 120 and (560 - 120) / 2 = 220.
        Assert.Equal((120f, 220f, 240f, 120f, 127), PictureAt(550));
        Assert.Equal(255, PictureAt(800)!.Value.Alpha);
        Assert.Equal(255, PictureAt(1999)!.Value.Alpha);
        Assert.Equal(127, PictureAt(2250)!.Value.Alpha);
        // The picture is gone at 2500 but the splash is still running; only the frame at 3000 ends
        // it and brings the settings back.
        Assert.Null(PictureAt(2500));
        Assert.NotNull(IApplication.Splash);

        Draws(3000);
        Assert.Null(IApplication.Splash);
        Assert.Equal((2, 30), host.Invoke(() => (host.Engine.Time.VSyncCount, host.Engine.Time.TargetFrameRate)));
    }

    /// <summary>
    /// The points fit a rise from 300 to 800 ms: at 550, 255 * 250 / 500 = 127.5, cut to 127. The
    /// fall mirrors it, with 127 again at 2250 and 0 at 2500.
    /// </summary>
    [Theory]
    [InlineData(299, 0)]
    [InlineData(550, 127)]
    [InlineData(800, 255)]
    [InlineData(1999, 255)]
    [InlineData(2250, 127)]
    [InlineData(2500, 0)]
    public void TheFadesAreLinear(long t, int alpha) => Assert.Equal(alpha, SplashScreen.Alpha(t));

    [Fact]
    public void AClockBeforeTheStartRestartsTheFade()
    {
        SplashScreen.PictureSource = Picture;
        StartAndShow();
        Assert.Equal(255, PictureAt(1000)!.Value.Alpha);
        // This frame lies before the start and becomes the new start. At -4800 the fade is 200 ms
        // old and still invisible; at -4000 it is 1000 ms old and opaque.
        Assert.Null(PictureAt(-5000));
        Assert.Null(PictureAt(-4800));
        Assert.Equal(255, PictureAt(-4000)!.Value.Alpha);
    }

    [Fact]
    public void ByDefaultThePictureIsTheStockPackagesSplashSprite()
    {
        byte[] stock = PackageFixture.SplitPictureStock(Duvizuru.SPLASH);
        // Loaded in the game's creation, before the splash starts at its end.
        ((TestApplication)host.Component).OnCreateAction = () =>
        {
            var package = new ResourceManager();
            package.Load(stock, 3);
            // No picture source is set in this test, so the sprite has to come from the package
            // published here.
            Duvizuru.resource = package;
        };
        StartAndShow();

        RenderCommand draw = Assert.Single(Draws(1000));
        // The sprite's one 40 × 20 frame, drawn 240 wide and so 120 high in the middle.
        Assert.Equal((40, 20), (draw.TextureWidth, draw.TextureHeight));
        Assert.Equal((120f, 220f, 240f, 120f, 255), Rectangle(draw));
        // The message that the next test expects for a missing picture must be absent here.
        Assert.DoesNotContain(LogLines, l => l.Contains("splash picture", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutThePictureOnlyTheBackgroundShowsForTheWholeSplash()
    {
        // With neither a source nor a package the failure is only logged, and the splash still
        // lasts its full time.
        StartAndShow();
        Assert.Null(PictureAt(1000));
        Assert.Contains(LogLines, l => l.Contains("splash picture", StringComparison.Ordinal));
        Draws(3000);
        Assert.Null(IApplication.Splash);
    }

    [Fact]
    public void TheEndRunsTheFinishingCallbackOnce()
    {
        int finished = 0;
        SplashScreen.OnFinishedMethod = () => finished++;
        StartAndShow();
        Draws(3000);
        // A second frame after the end would raise the count to 2 if the callback were run again.
        Draws(3100);
        Assert.Equal(1, finished);
    }
}
