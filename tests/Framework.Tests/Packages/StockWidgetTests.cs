/*
 * Paints stock widgets and checks the recorded drawing, the log or the state they leave behind.
 * Install loads a small archive through the host and sets the static Duvizuru.resource that the
 * widgets read; the one test that skips it checks what happens with no stock package. The clock
 * reads now_ at each call, so a test moves time by adding milliseconds to the field between
 * paints.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Framework.Tests.Seb;
using Framework.Tests.Support;
using Packer;
using static Framework.Tests.Packages.PackageFixture;

namespace Framework.Tests.Packages;

/// <summary>
/// The stock widgets over a fixture stock package installed as the stock resource: what each draws (as the same
/// drawing made directly), the spinner's shared clock, the desktop rules of glyphs and the payment notice.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StockWidgetTests : SebPaintTest
{
    private long now_ = 1_000_000;

    public StockWidgetTests()
    {
        JSystem.SetClock(() => now_);
    }

    private ResourceManager Install()
    {
        // The five widgets share one Seb of 16 frames, so these tests can tell frames apart but
        // not which widget's Seb was drawn.
        string sebs = string.Join("\n", new[] { Duvizuru.CONNECTING_ANIM, Duvizuru.PRIVACY_POLICY, Duvizuru.CURRENCY_POLICY, Duvizuru.NEW, Duvizuru.BUTTONS_SWITCH }
            .Select(i => i + "\tw.seb"));
        byte[] bytes = new ArchiveBuilder().AddText("img.inf", "0\tpic.png\n25\tripple.png").AddText("seb.inf", sebs)
            .WithPictures("pic.png").Add("ripple.png", Images.ImageFixtures.Png(80, 80, new Engine.Rendering.Color32(255, 255, 255, 255)))
            .Add("w.seb", SebFile(16)).ToArray();
        var stock = new ResourceManager();
        Host.Invoke(() => stock.Load(bytes, 3));
        Duvizuru.resource = stock;
        return stock;
    }

    public override void Dispose()
    {
        if (Duvizuru.resource is { } stock)
        {
            // Has to come before base.Dispose, as it still runs through Host.
            Host.Invoke(stock.Dispose);
        }
        base.Dispose();
    }

    [Fact]
    public void Spinners_of_one_frame_turn_alike_restart_upright_after_a_long_pause_and_follow_the_clock_after_a_short_one()
    {
        Install();
        Paint(g => Duvizuru.DrawConnectingAnim(g, 50, 50, false));
        Assert.Equal(0, Duvizuru.ConnectingAngle);

        // The spinner turns 30 degrees for each full 100 ms: 250 ms make two steps, so 60.
        now_ += 250;
        var angles = new List<int>();
        Paint(g =>
        {
            Duvizuru.DrawConnectingAnim(g, 50, 50, false);
            angles.Add(Duvizuru.ConnectingAngle);
            // Drawn again at the same clock reading, the second spinner must not move the shared
            // angle on.
            Duvizuru.DrawConnectingAnim(g, 150, 50, false);
            angles.Add(Duvizuru.ConnectingAngle);
        });
        Assert.Equal([60, 60], angles);

        // 5,000 ms are 50 steps, still counted as a short pause: 60 + 1,500 = 1,560, which is 120
        // after taking off whole turns.
        now_ += 5_000;
        Paint(g => Duvizuru.DrawConnectingAnim(g, 50, 50, false));
        Assert.Equal((60 + (50 * 30)) % 360, Duvizuru.ConnectingAngle);

        // 12,000 ms would be 120 steps, ten whole turns, and leave the angle at 120. The 0
        // expected below therefore shows a restart and not the clock being followed.
        now_ += 12_000;
        Paint(g => Duvizuru.DrawConnectingAnim(g, 50, 50, false));
        Assert.Equal(0, Duvizuru.ConnectingAngle);
    }

    [Fact]
    public void The_new_mark_takes_its_frame_modulo_16()
    {
        ResourceManager stock = Install();
        // Frame 17 has to draw as frame 1, since 17 % 16 = 1.
        SamePaint(g => stock.DrawSeb(g, 30, 40, Duvizuru.NEW, 1), g => Duvizuru.DrawNewText(g, 30, 40, 17, 1));
    }

    [Fact]
    public void On_the_desktop_only_glyph_7_draws_without_a_controller_unless_forced()
    {
        Install();
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Duvizuru.AutoCancelJoystick = false;
        Assert.NotEmpty(Paint(g => Duvizuru.DrawButtons(g, 10, 10, 7, 0, false)));
        Assert.Empty(Paint(g => Duvizuru.DrawButtons(g, 10, 10, 3, 0, false)));
        // The same glyph 3 that drew nothing a line earlier; only the last argument, which forces
        // it, differs.
        Assert.NotEmpty(Paint(g => Duvizuru.DrawButtons(g, 10, 10, 3, 0, false, true)));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_payment_notice_draws_only_in_a_developer_build_on_the_desktop(bool debug, bool drawn)
    {
        Install();
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // Held false so that DEBUG alone decides, because the editor flag also lets the notice
        // draw.
        Config.ENGINE_EDITOR = false;
        Config.DEBUG = debug;
        Assert.Equal(drawn, Paint(g => Duvizuru.DrawCurrencyPolicy(g, 10, 10, 0, 0)).Length > 0);
    }

    [Fact]
    public void The_touch_ripple_starts_at_full_strength_and_smallest_size_and_is_gone_at_its_last_frame()
    {
        ResourceManager stock = Install();
        // The ripple image is 80 × 80 and grows with the screen's percentage: a ratio of 100 gives
        // 80, drawn from 60 to 140 around the touch at 100.
        float size = Host.Invoke(() => DuvizUrurary.App.IApplication.GetCurrentApp()!.GetScaleRatio(false)) / 100f * 80f;
        SamePaint(g =>
        {
            g.SetRenderMode(Graphics.OP_ADD, 255, 0);
            g.DrawScaledImage(stock.img![25], 100 - (size / 2), 100 - (size / 2), size, size, 0, 0, 80, 80);
            g.SetRenderMode(Graphics.OP_REPL, 255, 0);
        }, g => Duvizuru.DrawTouchEffect(g, 100, 100, 0, 10));
        // Frame 10 of 10 is already past the end; the last frame that can show anything is 9.
        Assert.Empty(Paint(g => Duvizuru.DrawTouchEffect(g, 100, 100, 10, 10)));
    }

    [Fact]
    public void Without_the_stock_package_nothing_is_drawn_and_each_miss_is_logged_once()
    {
        Assert.Empty(Paint(g =>
        {
            // Drawn twice on purpose, so that the single log line for picture 2 proves the miss
            // isn't repeated.
            Duvizuru.DrawConnectingAnim(g, 10, 10, true);
            Duvizuru.DrawConnectingAnim(g, 10, 10, true);
            Duvizuru.DrawTouchEffect(g, 10, 10, 0, 10);
            Duvizuru.DrawPrivacyPolicy(g, 10, 10, 0);
        }));
        Assert.Single(LogLines, l => l == "stock picture 2: no stock package, nothing drawn");
        Assert.Single(LogLines, l => l == "stock image 25: no stock package, nothing drawn");
        Assert.True(Duvizuru.IsReportedMissing(Duvizuru.PRIVACY_POLICY));
    }

    private sealed class Manager : SurfaceManagerBase
    {
        /// <summary>
        /// Opens the inherited list to the test, which adds its surface without going through an
        /// application.
        /// </summary>
        public void Add(SurfaceBase s) => surfaceList_.Add(s);
    }

    private sealed class DrawingSurface(Action<Graphics> draw) : SurfaceBase
    {
        /// <summary>
        /// Lets a test hand in the drawing as a lambda, so a widget runs inside a surface and its
        /// touch area is registered there.
        /// </summary>
        protected override void Draw(Graphics g) => draw(g);
    }

    [Fact]
    public void The_privacy_button_is_touched_on_an_area_20_units_larger_and_a_release_opens_the_privacy_page()
    {
        ResourceManager stock = Install();
        Config.PID = 318;
        Config.URL_MAKER_SITE = "https://maker.example.org/";
        var surface = new DrawingSurface(g => Duvizuru.DrawPrivacyPolicy(g, 50, 60, 5, 0));
        var manager = new Manager();
        manager.Add(surface);
        SamePaint(g => stock.DrawSeb(g, 50, 60, Duvizuru.PRIVACY_POLICY, 0), g =>
        {
            // The draw must lie between the begin and end calls: the button registers its touch
            // area while it is drawn.
            manager.BeginTouchRegist(g);
            manager.Draw(g);
            manager.EndTouchRegist(g);
        });

        int[] r = Host.Invoke(() => stock.seb[Duvizuru.PRIVACY_POLICY]!.GetBoundingRect().ToArray());
        // The area is looked up by the 5 that was passed to DrawPrivacyPolicy, together with the
        // privacy touch value.
        TouchComponent area = surface.GetComponent(5, Duvizuru.PrivacyTouchValue)!;
        // The 20 extra units are split over both sides: the corner moves from (50, 60) to (40,
        // 50), and width and height each grow by 20.
        Assert.Equal((40, 50, r[2] + 20, r[3] + 20), (area.x, area.y, area.width, area.height));

        // Calls the area's handler directly with a release, so no press or pointer position is
        // simulated.
        Host.Invoke(() => area.option!.onTouchEvent!(new TouchEvent(TouchEvent.TYPE_UP, area)));
        // Only the start of the address is compared, which is built from the site and PID set
        // above; whatever follows the PID is left open.
        Assert.Contains(((Engine.Headless.HeadlessEngine)Host.Engine).OpenedUrls,
            u => u.StartsWith("https://maker.example.org/priv.html?pid=318", StringComparison.Ordinal));
    }
}
