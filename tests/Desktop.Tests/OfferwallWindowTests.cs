using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The offerwall's ticket report and the request form's spinner drawn by the running game over its boot screen at
/// 480 × 560, read back in pixels, and the same forms on the headless backend submitting the same draws.
/// </summary>
[Trait("Category", "Window")]
public sealed class OfferwallWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public OfferwallWindowTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>Where the game view lies in the window, kept by the drawn forms at each draw.</summary>
    private sealed class ViewPlace
    {
        private int x_, y_;
        private float scale_ = 100;

        public void Keep()
        {
            GameView view = GameView.GetInstance();
            x_ = view.GetX();
            y_ = view.GetY();
            scale_ = view.GetScaleRatio();
        }

        public (int X, int Y) Pixel(int x, int y) => (x_ + (int)((x + 0.5f) * scale_ / 100f), y_ + (int)((y + 0.5f) * scale_ / 100f));
    }

    /// <summary>The report of 30 waiting tickets, held at its finished animation so that its text shows.</summary>
    private sealed class DrawnReport : TapjoyForm, IDrawnForm
    {
        private volatile int draws_;

        public DrawnReport() : base(TYPE_GET_TAP_JOY)
        {
        }

        public ViewPlace Place { get; } = new();

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public override bool Init()
        {
            MyTapjoy.GetInstance().AddBalance(30);
            return base.Init();
        }

        public override bool Update()
        {
            // No tap reaches it: the animation stays where the test holds it.
            frame_ = 70;
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                Place.Keep();
                base.Draw(g);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }

    /// <summary>The report of 30 waiting tickets as the player meets it: its own steps, taps and crediting.</summary>
    private sealed class PlayedReport : TapjoyForm, IDrawnForm
    {
        private volatile int draws_;

        public PlayedReport() : base(TYPE_GET_TAP_JOY)
        {
        }

        public ViewPlace Place { get; } = new();

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public volatile int Frame;

        public volatile int Tickets = -1;

        public override bool Init()
        {
            MyTapjoy.GetInstance().AddBalance(30);
            Tickets = MyCoin.GetInstance().GetCoin();
            return base.Init();
        }

        public override bool Update()
        {
            try
            {
                return base.Update();
            }
            catch (Exception e)
            {
                Failure ??= e;
                return true;
            }
            finally
            {
                Frame = frame_;
                Tickets = MyCoin.GetInstance().GetCoin();
            }
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                Place.Keep();
                base.Draw(g);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }

    /// <summary>A request form whose request never ends while the test looks at it: the spinner keeps turning.</summary>
    private sealed class DrawnRequest() : HttpForm(null, null), IDrawnForm
    {
        private volatile int draws_;

        public ViewPlace Place { get; } = new();

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public override bool Init()
        {
            base.Init();
            return true;
        }

        public override bool Update() => true;

        public override void Draw(GraphicsContext g)
        {
            try
            {
                Place.Keep();
                // Drawn as while the worker runs.
                DrawConnect(g);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }

    [WindowFact]
    public void The_ticket_report_draws_its_band_its_white_strip_and_its_text_in_the_window()
    {
        var report = new DrawnReport();
        (ImageData frame, RenderCommand[] calls) = InWindow(report, report, "ticket-report", Width, Height);
        Assert.NotEmpty(calls);
        (int R, int G, int B) At(int x, int y)
        {
            (int px, int py) = report.Place.Pixel(x, y);
            return Rgb(frame, px, py);
        }
        Assert.Equal(30, report.balance_);
        // The band's pink fill across the screen, the white strip inside it and, in the strip, the report's black text.
        int top = ((280 - 240) / 2) + 13 + 50;
        (int R, int G, int B) fill = At(10, top + 20);
        Assert.True(fill.R > fill.G + 40 && fill.B > fill.G, $"the band's fill: {fill}");
        // The strip is drawn white over the band; the window's blending leaves it a shade warm.
        (int R, int G, int B) strip = At(4, top + 100);
        Assert.True(strip.R > 245 && strip.G > 240 && strip.B > 225, $"the white strip: {strip}");
        (int sx0, int sy0) = report.Place.Pixel(0, top + 97);
        (int sx1, int sy1) = report.Place.Pixel(239, top + 131);
        (int left, int _, int right, int _) = Ink(frame, sx0, sy0, sx1, sy1, p => p.R < 90 && p.G < 90 && p.B < 90);
        Assert.True(right > left, "the report's text in the strip");
        // The number of tickets, in the text's blue.
        (int nLeft, int _, int nRight, int _) = Ink(frame, sx0, sy0, sx1, sy1, p => p.R < 90 && p.G < 140 && p.B > 200);
        Assert.True(nRight > nLeft && nLeft > left && nRight < right, "the number of tickets inside the text");
    }

    [WindowFact]
    public void A_held_click_before_step_60_completes_the_report_without_crediting_it()
    {
        var report = new PlayedReport();
        int before = -1;
        (ImageData completed, _) = InWindow(report, report, "ticket-complete", Width, Height, (window, failures, next) =>
        {
            before = report.Tickets;
            Assert.InRange(report.Frame, 0, 40);
            ClickGame(window, 120, 140, () => DuvizUrurary.App.IApplication.TotalFrames, failures);
        });
        Assert.Null(report.Failure);
        // The click jumped to step 60; nothing is credited before the second tap.
        Assert.InRange(report.Frame, 60, 90);
        Assert.Equal(before, report.Tickets);
        Assert.Equal(30, report.balance_);
        // The completed report shows its text in the strip.
        int top = ((280 - 240) / 2) + 13 + 50;
        (int sx0, int sy0) = report.Place.Pixel(0, top + 97);
        (int sx1, int sy1) = report.Place.Pixel(239, top + 131);
        (int left, int _, int right, int _) = Ink(completed, sx0, sy0, sx1, sy1, p => p.R < 90 && p.G < 90 && p.B < 90);
        Assert.True(right > left, "the report's text once completed");
    }

    [WindowFact]
    public void The_request_spinner_draws_its_text_in_the_window()
    {
        var request = new DrawnRequest();
        (ImageData frame, RenderCommand[] calls) = InWindow(request, request, "request-spinner", Width, Height);
        Assert.NotEmpty(calls);
        Assert.Contains(calls, c => c.Vertices?.Any(v => v.Color.R == 255 && v.Color.G == 255 && v.Color.B == 255) == true);
        // The white "Transmission" under the spinner's middle.
        (int px0, int py0) = request.Place.Pixel(60, 140 - 44);
        (int px1, int py1) = request.Place.Pixel(180, 140 - 28);
        (int left, int _, int right, int _) = Ink(frame, px0, py0, px1, py1, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(right > left, "the spinner's text");
    }

    [Fact]
    public void The_report_on_the_headless_backend_submits_its_band_and_strip()
    {
        var report = new DrawnReport();
        RenderCommand[] calls = Headless(report, report, "ticket-report", Width, Height);
        Assert.Contains(calls, c => c.Vertices?.Any(v => v.Color.R == 230 && v.Color.G == 100 && v.Color.B == 171) == true);
        Assert.Contains(calls, c => c.Vertices?.Any(v => v.Color.R == 255 && v.Color.G == 255 && v.Color.B == 255) == true);
    }

    [Fact]
    public void The_same_held_click_on_the_headless_backend_completes_the_report_without_crediting_it()
    {
        var report = new PlayedReport();
        int before = -1;
        RenderCommand[] calls = Headless(report, report, "ticket-complete", Width, Height, host =>
        {
            before = report.Tickets;
            Assert.InRange(report.Frame, 0, 40);
            // The middle of the game (120, 140) at twice the size; engine positions count from the bottom-left.
            host.Script.MouseMove(host.NextFrame, new System.Numerics.Vector2(240, Height - 280));
            host.RunFrames(3);
            host.Script.MouseDown(host.NextFrame);
            host.RunFrames(4);
            host.Script.MouseUp(host.NextFrame);
            host.RunFrames(4);
        });
        Assert.Null(report.Failure);
        Assert.InRange(report.Frame, 60, 90);
        Assert.Equal(before, report.Tickets);
        // The completed report's white strip is submitted.
        Assert.Contains(calls, c => c.Vertices?.Any(v => v.Color.R == 255 && v.Color.G == 255 && v.Color.B == 255) == true);
    }
}
