using System.Numerics;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Headless.Rendering;
using Engine.Host;
using Engine.Input;
using Packer;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop.Tests;

/// <summary>
/// The stock privacy-policy button on the framework's stand-in application, pressed with the mouse as a player
/// would on the headless backend: held, it shows its pressed frame; let go on it, it opens the maker's privacy page.
/// </summary>
public sealed class PrivacyButtonTests : IDisposable
{
    // The button's frames: the raised one draws an 8-wide picture, the pressed one a 10-wide one.
    private const int Up = 8, Pressed = 10;

    public PrivacyButtonTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_held_press_shows_the_pressed_frame_and_a_release_on_the_button_opens_the_privacy_page()
    {
        var watch = new ButtonWatch(DesktopApplication.Create());
        using var host = new TestHost(watch, new HeadlessOptions { Width = 480, Height = 560 });
        // The stand-in draws the game at twice its size; engine positions count from the bottom-left.
        static Vector2 P(int x, int y) => new(x * 2, 560 - (y * 2));
        host.RunFrames(20);
        Assert.Equal([Up], watch.LastWidths);

        // Within the area's 10-unit margin left of and above the 8 × 6 button at (50, 60).
        host.Script.MouseMove(host.NextFrame, P(44, 55)).MouseDown(host.NextFrame);
        host.RunFrames(5);
        Assert.Equal([Pressed], watch.LastWidths);
        Assert.Empty(((HeadlessEngine)host.Engine).OpenedUrls);

        host.Script.MouseUp(host.NextFrame);
        host.RunFrames(5);
        Assert.Equal([Up], watch.LastWidths);
        Assert.Contains(((HeadlessEngine)host.Engine).OpenedUrls,
            u => u.StartsWith("https://maker.example.org/priv.html?pid=318", StringComparison.Ordinal));
    }

    private static byte[] Picture(int width, int height)
    {
        byte[] rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)255);
        return PngWriter.Write(width, height, rgba);
    }

    /// <summary>A stock package whose privacy button draws an 8 × 6 picture raised and a 10 × 6 one pressed.</summary>
    private static ResourceManager Stock()
    {
        var w = new SebWriter(1, 2);
        w.AddLayer([SebSprite.Image(0, 0, 0, 0, 0, 0, Up, 6), SebSprite.Image(1, 1, 0, 0, 0, 0, Pressed, 6)]);
        byte[] archive = new ArchiveBuilder()
            .AddText("img.inf", "up.png\npressed.png").AddText("seb.inf", $"{Duvizuru.PRIVACY_POLICY}\tb.seb")
            .Add("up.png", Picture(Up, 6)).Add("pressed.png", Picture(Pressed, 6)).Add("b.seb", w.ToArray()).ToArray();
        var stock = new ResourceManager();
        stock.Load(archive, 3);
        return stock;
    }

    /// <summary>A form that draws the privacy button at (50, 60) of the game.</summary>
    private sealed class ButtonForm : FormBase
    {
        public override void Draw(GraphicsContext g) => Duvizuru.DrawPrivacyPolicy(g, 50, 60, 0);
    }

    /// <summary>
    /// Runs the stand-in application without its splash, with the fixture stock package and the button form pushed,
    /// and keeps the widths of the textures each repaint drew with.
    /// </summary>
    private sealed class ButtonWatch(IEngineComponent inner) : PassThroughComponent(inner)
    {
        private IEngine? engine_;
        private bool pushed_;

        public int[] LastWidths { get; private set; } = [];

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        public override void Launch()
        {
            base.Launch();
            IApplication.Splash = null;
            (Config.DEBUG, Config.PID, Config.URL_MAKER_SITE) = (false, 318, "https://maker.example.org/");
            Duvizuru.resource = Stock();
        }

        public override void Frame()
        {
            if (!pushed_ && IApplication.GetCurrentApp()?.GetFormManager() is { } forms)
            {
                pushed_ = true;
                forms.Push(new ButtonForm());
            }
            base.Frame();
        }

        public override void GuiEvent(GuiEvent e)
        {
            var device = (HeadlessRenderDevice)engine_!.Renderer;
            int from = device.Commands.Count;
            base.GuiEvent(e);
            if (e.Type == GuiEventType.Repaint && pushed_)
            {
                LastWidths = [.. device.Commands.Skip(from).Where(c => c.TextureIndex > 0 && c.VertexCount + c.IndexCount > 0)
                    .Select(c => c.TextureWidth).Distinct()];
            }
        }
    }
}
