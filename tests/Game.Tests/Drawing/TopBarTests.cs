/*
 * Compares the drawing of AppData's top bar, soft keys and auto-save caption with hand-written
 * reference calls on a 240 by 280 view. The constructor makes a game with no picture packages, and
 * a test loads the number sheets or the interface pictures as it needs them. A missing package
 * draws nothing, so a test of the numbers sees no bar and a test of the gauge sees no digits.
 * Several draws also move a counter on AppData, which is why tests set that counter right before
 * drawing or count on the value the previous draw left.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Data;
using Game.Tests.Support;
using Game.View;
using Packer;
using LanguageState = DuvizUrurary.Language.Language;

namespace Game.Tests.Drawing;

/// <summary>
/// The top information bar, the soft-key buttons and the auto-save caption checked on what they draw against the
/// plain kit calls they stand for, with packages made in code.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class TopBarTests : DrawingTest
{
    /// <summary>
    /// Short names for the three number sheets the bar uses: yellow for money, blue for tickets and
    /// stamina, and the small one for the countdown.
    /// </summary>
    private const int Yellow = AppData.RESNUM_SEB_YELLOW;
    private const int Blue = AppData.RESNUM_SEB_BLUE;
    private const int MiniTime = AppData.RESNUM_SEB_NUM_MINI_TIME;

    private readonly AppData app_;

    /// <summary>
    /// The bar takes its stamina maximum from entry 1 of the rank table, so entry 0 can stay null.
    /// DEBUG is turned off because a developer build can register a touch area over the bar.
    /// </summary>
    public TopBarTests()
    {
        app_ = AppData.CreateForTests();
        app_.NewGameForCheck();
        app_.honbuRankData_ = [null, new HonbuRankData { stamina_ = 40 }];
        Config.DEBUG = false;
        Host.Invoke(() =>
        {
            GameView view = GameView.GetInstance();
            view.SetScaleRatio(100);
            view.SetSize(240, 280);
        });
    }

    /// <summary>
    /// DEBUG is static and outlives the test, so it is turned on again here, even after a test that
    /// failed.
    /// </summary>
    public override void Dispose()
    {
        Config.DEBUG = true;
        base.Dispose();
    }

    /// <summary>
    /// Frame f is cut from x = 3 * f, so a wrong digit shows up as a different cut. Frame 10 is 2
    /// wide instead of 3, which lets an error in its advance move the digits after it.
    /// </summary>
    private static byte[] Sheet(int frames) =>
        SebFile(frames, [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 3 * f, 0, f == 10 ? 2 : 3, 5))]);

    /// <summary>
    /// At 3 units a frame, 25 frames take 75 units and fit the 128-unit image.
    /// </summary>
    private void Numbers() => app_.resNum_ = Package([unchecked((int)0xFFFFFF00)], 128, (Blue, Sheet(25)), (Yellow, Sheet(25)), (MiniTime, Sheet(25)));

    /// <summary>The interface package: a top bar <paramref name="barHeight"/> high and a 60 × 6 stamina gauge.</summary>
    private void Interface(int barHeight) => app_.resInterface_ = Package([unchecked((int)0xFF00FF00)], 128,
        (AppData.RESINTERFACE_SEB_WBAR, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 100, barHeight)])),
        (AppData.RESINTERFACE_SEB_STAMINA_BAR, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 40, 60, 6)])));

    /// <summary>The numbers the bar shows, drawn by the plain kit calls.</summary>
    private void BarNumbers(Graphics g, long money, int moneyY, long countdown)
    {
        // Right-aligned to x = 226, so a longer amount grows to the left. The money's y and the
        // countdown are parameters because they change between cases, while the others sit at
        // fixed places.
        app_.DrawNumConnmaImage(g, Yellow, "", money, "", 240 - 14, moneyY, 0, Graphics.ANCHOR_RIGHT);
        app_.DrawNumImage(g, Blue, app_.GetMedal(), 144, 8, 0, Graphics.ANCHOR_RIGHT);
        app_.DrawNumImage(g, Blue, app_.GetStamina(), 86, 8, 0, Graphics.ANCHOR_RIGHT);
        app_.DrawTimeImage(g, countdown, 40, 1, Graphics.ANCHOR_LEFT, MiniTime);
    }

    /// <summary>
    /// The amount shown is 3000 - 2000 * frame / 20, so frame 18 gives 1200 and frame 1 gives 2900.
    /// </summary>
    [Theory]
    // The count-up from 1000 to 3000 over 20 frames: the old amount first, the digits raised on the first three frames.
    [InlineData(20, 1000, 7)]
    [InlineData(18, 1200, 7)]
    [InlineData(17, 1300, 8)]
    [InlineData(1, 2900, 8)]
    [InlineData(0, 3000, 8)]
    public void The_money_counts_up_from_the_amount_before_a_payout(int frame, long shown, int y)
    {
        Numbers();
        app_.SetLong(AppData.SAVEL_MONEY, 3000);
        app_.SetInt(AppData.SAVEI_STAMINA, 12);
        app_.SetInt(AppData.SAVEI_STAMINA_SECOND, 0);
        app_.effectPreMoney_ = 1000;
        SameDraws(g => BarNumbers(g, shown, y, 0), g =>
        {
            // Set inside the drawing action, because DrawTopInfo lowers the counter. The amount
            // comes from the value before the decrease, so 20 still shows the old 1000.
            app_.effetMoneyFrame_ = frame;
            app_.DrawTopInfo(g);
        });
        // One draw takes one off the counter, and at 0 it stays there instead of going negative.
        Assert.Equal(Math.Max(0, frame - 1), app_.effetMoneyFrame_);
    }

    /// <summary>
    /// The width is 60 * stamina / max cut to whole units: 20 of 40 gives 30, and 1 of 40 gives
    /// 1.5, so 1.
    /// </summary>
    [Theory]
    [InlineData(20, 40, 30)]
    [InlineData(40, 40, 60)]
    [InlineData(1, 40, 1)]
    public void The_stamina_gauge_shows_the_filled_share_of_its_picture(int stamina, int max, int width)
    {
        Interface(20);
        app_.honbuRankData_ = [null, new HonbuRankData { stamina_ = max }];
        app_.SetInt(AppData.SAVEI_STAMINA, stamina);
        Seb bar = app_.resInterface_!.seb[AppData.RESINTERFACE_SEB_STAMINA_BAR]!;
        Seb top = app_.resInterface_!.seb[AppData.RESINTERFACE_SEB_WBAR]!;
        SameDraws(g =>
        {
            top.Draw(g, 0, 0, 0, -1);
            // The gauge is cropped and not squeezed: the picture is drawn whole at x = 10 and the
            // clip hides its right part. The clip is set after the bar, which would otherwise be
            // cropped too.
            g.SetImageClip(10, 0, width, 280);
            bar.Draw(g, 10, 8, 0, -1);
            g.ClearImageClip();
        }, g => app_.DrawTopInfo(g));
    }

    /// <summary>
    /// In the second case the share would be a division by zero, so the maximum has to be tested
    /// before the width is worked out. The bar itself is still drawn.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(30, 0)]
    public void An_empty_or_zero_maximum_stamina_draws_nothing_of_the_gauge(int stamina, int max)
    {
        Interface(20);
        app_.honbuRankData_ = [null, new HonbuRankData { stamina_ = max }];
        app_.SetInt(AppData.SAVEI_STAMINA, stamina);
        Seb top = app_.resInterface_!.seb[AppData.RESINTERFACE_SEB_WBAR]!;
        SameDraws(g => top.Draw(g, 0, 0, 0, -1), g => app_.DrawTopInfo(g));
    }

    /// <summary>
    /// The stored value covers all missing points, and one point takes 600 seconds. The countdown
    /// is the remainder: 725 leaves 125, and exactly 600 shows 0.
    /// </summary>
    [Theory]
    [InlineData(725, 125)]
    [InlineData(600, 0)]
    [InlineData(59, 59)]
    [InlineData(0, 0)]
    public void The_countdown_is_the_stored_seconds_within_one_recovery_period(int stored, long shown)
    {
        app_.SetInt(AppData.SAVEI_STAMINA_SECOND, stored);
        Assert.Equal(shown, app_.StaminaCountdown());
    }

    [Fact]
    public void A_bar_drawn_before_the_packages_are_loaded_draws_nothing_and_logs_once()
    {
        // Untextured drawing is counted as well, so a plain filled shape would also fail the test.
        // The second draw is there to show that the message is not logged again.
        Assert.Empty(Paint(g => app_.DrawTopInfo(g), texturedOnly: false));
        Assert.Empty(Paint(g => app_.DrawTopInfo(g), texturedOnly: false));
        Assert.Single(LogLines, l => l.Contains("interface package is not loaded: animation 41", StringComparison.Ordinal));
    }

    /// <summary>
    /// The touch area appears only when both switches are on.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Developer_builds_lay_the_panel_switch_over_the_bar(bool debug, bool debugCmd, bool area)
    {
        Interface(20);
        bool cmd = Config.DEBUG_CMD;
        try
        {
            Config.DEBUG = debug;
            Config.DEBUG_CMD = debugCmd;
            DuvizUrurary.Surface.TouchComponent? c = null;
            Paint(g =>
            {
                GameView view = GameView.GetInstance();
                // Touch areas are collected between the begin and end calls. Clearing first drops
                // those of earlier draws, so the lookup finds only what this draw registered.
                view.ClearTouchComponent();
                view.BeginTouchRegist(g);
                app_.DrawTopInfo(g);
                view.EndTouchRegist(g);
                c = view.GetComponentId(GameView.ID_DEBUGCMD);
            }, texturedOnly: false);
            Assert.Equal(area, c != null);
            if (c != null)
            {
                Assert.Equal((0, 0, 240, 19), (c.x, c.y, c.width, c.height));
            }
        }
        finally
        {
            // Dispose restores DEBUG alone, so the other static switch is put back here, even when
            // an assertion fails.
            Config.DEBUG_CMD = cmd;
        }
    }

    [Theory]
    [InlineData(35)]
    [InlineData(-2)]
    public void A_soft_key_label_outside_the_table_is_refused_naming_it(int label)
    {
        ArgumentOutOfRangeException? e = null;
        Paint(g => e = Assert.Throws<ArgumentOutOfRangeException>(() => app_.DrawSoftMenuButton(g, label, 0, 0, true, -1)), texturedOnly: false);
        // The parameter's name is part of the check, so renaming it in DrawSoftMenuButton breaks
        // this test.
        Assert.Equal("softlabel", e!.ParamName);
        Assert.Contains(label.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A text alone is centred on the 44-wide button at 10 + 22 = 32, and beside the icon it moves
    /// 9 units right to 41.
    /// </summary>
    [Fact]
    public void The_site_key_shows_its_icon_changing_every_ten_draws_and_its_text_right_of_it()
    {
        app_.resInterface_ = Package([unchecked((int)0xFF00FF00)], 128,
            (AppData.RESINTERFACE_SEB_KEYPAD_MINI, SebFile(7, [.. Enumerable.Range(0, 7).Select(f => SebSprite.Image(f, 0, 0, 0, 10 * f, 0, 10, 10))])),
            (AppData.RESINTERFACE_SEB_BUTTON00, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 20, 44, 46)])));
        Seb mini = app_.resInterface_!.seb[AppData.RESINTERFACE_SEB_KEYPAD_MINI]!;
        Seb button = app_.resInterface_!.seb[AppData.RESINTERFACE_SEB_BUTTON00]!;
        int white = Graphics.GetColorOfRGB(255, 255, 255), outline = Graphics.GetColorOfRGB(9, 46, 122);
        Action<Graphics> Site(int frame) => g =>
        {
            button.Draw(g, 10, 200, 0, -1);
            mini.Draw(g, 10, 210, frame, -1);
            AppData.DrawStringBold(g, "ｻｲﾄ", 41, 222, outline, white, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE, 10);
        };
        // The counter goes up before the icon is chosen: the first draw makes it 9 and shows frame
        // 5, the second makes it 10 and shows frame 6. The second comparison depends on the count
        // the first one left.
        app_._draw_site_frame = 8;
        SameDraws(Site(5), g => app_.DrawSoftMenuButton(g, 9, 10, 200, true, -1));
        SameDraws(Site(6), g => app_.DrawSoftMenuButton(g, 9, 10, 200, true, -1));
        SameDraws(g =>
        {
            button.Draw(g, 10, 200, 0, -1);
            AppData.DrawStringBold(g, "決定", 32, 222, outline, white, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE, 10);
        }, g => app_.DrawSoftMenuButton(g, 1, 10, 200, true, -1));
    }

    /// <summary>The caption at its y, as the plain kit calls draw it.</summary>
    private static void Caption(Graphics g, int y)
    {
        // The x of 120 is the middle of the 240-wide view.
        g.SetColor(AppData.COLOR_WHITE);
        AppData.DrawStringBold(g, LanguageState.LT("ｵｰﾄｾｰﾌﾞ", ""), 120, y, AppData.COLOR_RED, AppData.COLOR_WHITE, Graphics.ANCHOR_CENTER, 9);
    }

    /// <summary>
    /// Divide the lowered counter by 4, dropping the remainder: an odd result raises the caption by
    /// one. A start of 13 becomes 12 and gives 3, so y is 20, while 2 becomes 1 and gives 0, so y
    /// is 21.
    /// </summary>
    [Theory]
    // Counter after the draw's decrease: 19 and 16 sit at the base, 15 and 12 one unit higher, 11 at the base again.
    [InlineData(20, 21)]
    [InlineData(17, 21)]
    [InlineData(16, 20)]
    [InlineData(13, 20)]
    [InlineData(12, 21)]
    [InlineData(2, 21)]
    public void The_auto_save_caption_shows_under_the_bar_and_bobs_every_four_draws(int before, int y)
    {
        Interface(20);
        SameDraws(g => Caption(g, y), g =>
        {
            app_._effAutoSave = before;
            app_.DrawAutoSaveInfo(g);
        });
    }

    /// <summary>
    /// The counter is lowered before it is tested, so a start of 20 shows the caption for 19 down
    /// to 1 and hides it at 0. The loop runs to 22 to show that it stays hidden.
    /// </summary>
    [Fact]
    public void The_auto_save_caption_shows_on_19_draws_after_a_save_and_at_the_top_of_a_screen_drawn_lower()
    {
        Interface(20);
        app_._effAutoSave = 20;
        int shown = 0;
        for (int i = 0; i < 22; i++)
        {
            shown += Paint(g => app_.DrawAutoSaveInfo(g), texturedOnly: false).Length > 0 ? 1 : 0;
        }
        Assert.Equal(19, shown);
        SameDraws(g =>
        {
            // With the origin moved down 40, the caption goes to y 2 of the moved screen instead
            // of below the bar.
            g.SetOrigin(0, 40);
            Caption(g, 2);
        }, g =>
        {
            g.SetOrigin(0, 40);
            app_._effAutoSave = 20;
            app_.DrawAutoSaveInfo(g);
        });
    }
}
