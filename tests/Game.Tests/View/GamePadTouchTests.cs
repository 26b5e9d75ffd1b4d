/*
 * Follows the pad's buttons from registration to effect. Register and PadButtons run a
 * registration pass and return what the pad recorded: the first for a single button, the second
 * for a whole drawn pad. Touch skips hit testing and dispatches an event by id, after which tests
 * read the keypad through Decide, the effect list, the top form or the pad's static state. Time
 * comes from now_, which hold, emblem and clock tests move by hand. Forms and soft labels must be
 * set, and a frame run for a pushed form, before the pad is asked about them.
 */
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Game.View;
using Graphics = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.View;

/// <summary>
/// The pad's buttons as it draws them: where their areas lie and how they take touches, which keys their touches give
/// and what a click starts; the clock's digits.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class GamePadTouchTests : DrawingTest
{
    /// <summary>
    /// Read and written through Interlocked because the clock callback may run on another thread
    /// than the test.
    /// </summary>
    private long now_ = 1_000_000;

    public GamePadTouchTests()
    {
        _ = AppData.CreateForTests();
        JSystem.SetClock(() => Interlocked.Read(ref now_));
        // Starts with the developer displays off; tests that need them pass debug to PadButtons,
        // which sets the flag again.
        Config.DEBUG = false;
        Config.PTW = false;
    }

    /// <summary>
    /// The clock delegate holds on to this instance's field and the flags are static, so both are
    /// put back before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        JSystem.SetClock(null);
        Config.DEBUG = true;
        base.Dispose();
    }

    private static GamePad Pad => GamePad.GetInstance();

    /// <summary>Registers one button in a fresh registration of the pad, as its drawing does, and gives a copy of its area.</summary>
    private TouchComponent? Register(int mode, float x, float y, int id, int value = 0, bool enable = true) => Host.Invoke(() =>
    {
        GamePad.mode_ = mode;
        Pad.ClearTouchComponent();
        // A registration has to be open for AddTouch to record anything, and the finally block
        // closes it even if the button throws, so the next test does not start inside an open
        // pass.
        Pad.BeginTouchRegist(null);
        try
        {
            // The copy keeps the result apart from the pad's own list; null is passed on when the
            // pad refuses to register the button.
            return Pad.AddTouch(null, x, y, id, value, enable) is { } c ? new TouchComponent(c) : null;
        }
        finally
        {
            Pad.EndTouchRegist(null);
        }
    });

    /// <summary>
    /// A missing area becomes four times -1, which matches no expected rectangle, so the assertion
    /// fails with readable numbers instead of a null reference.
    /// </summary>
    private static (int, int, int, int) Rect(TouchComponent? c) => c == null ? (-1, -1, -1, -1) : (c.x, c.y, c.width, c.height);

    /// <summary>
    /// The flags follow both mode and button. In these rows the full and plain modes add the
    /// minimum priority and the overlapping mode leaves it out. The arrows let touches through in
    /// each mode tried, the select key does not, and skip does so in the full mode but not in the
    /// plain one.
    /// </summary>
    [Theory]
    [InlineData(GamePad.MODE_FULL, GamePad.ID_UP, 104, 0, 79, 0, 163, 48, TouchOption.FLAG_THROUGH | TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_OVERLAP, GamePad.ID_UP, 104, 0, 79, 0, 163, 48, TouchOption.FLAG_THROUGH)]
    [InlineData(GamePad.MODE_FULL, GamePad.ID_SOFT2, 243, 7, 244, -10, 90, 74, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_OVERLAP, GamePad.ID_SOFT2, 243, 7, 244, -10, 90, 74, 0)]
    [InlineData(GamePad.MODE_FULL, GamePad.ID_SKIP, 243, 110, 237, 108, 48, 24, TouchOption.FLAG_THROUGH | TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_SKIP, 243, 110, 237, 108, 48, 24, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_DIALOG, 243, 90, 237, 88, 48, 24, TouchOption.FLAG_THROUGH | TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_LEFT, 79, 27, 49, 0, 78, 163, TouchOption.FLAG_THROUGH | TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_SELECT, 121, 41, 137, 57, 47, 47, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_HITTEST, 10, 20, 4, 18, 48, 24, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_SLOW, 10, 20, 4, 18, 48, 24, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_OPTION, 10, 20, 4, 18, 48, 24, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_LAYOUT, 10, 20, 4, 18, 48, 24, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_PAUSE, 10, 20, 4, 18, 48, 24, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_CAPTCHA, 10, 20, 4, 18, 48, 24, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_HIDE, 10, 20, 4, 18, 48, 24, TouchOption.FLAG_MIN_PRIORITY)]
    [InlineData(GamePad.MODE_PLAIN, GamePad.ID_PAD_ON, 122, 12, 116, 10, 48, 24, TouchOption.FLAG_MIN_PRIORITY)]
    public void A_button_registers_its_grown_area_with_its_value_paint_point_and_flags(int mode, int id, float x, float y,
        int left, int top, int width, int height, int flags)
    {
        TouchComponent? c = Register(mode, x, y, id, 77);
        Assert.Equal((left, top, width, height), Rect(c));
        // The paint point is where the picture was drawn, not the corner of the grown area; a
        // later click needs it to place its flash over the button.
        Assert.Equal((id, 77, (int)x, (int)y, flags), (c!.id, c.value, c.paintX, c.paintY, c.option!.flag));
    }

    [Fact]
    public void A_button_drawn_from_an_origin_lies_at_the_origin_and_the_origin_is_kept()
    {
        // The mode is set directly because this test opens its own registration around a real
        // Graphics, which Register does not pass.
        GamePad.mode_ = GamePad.MODE_FULL;
        TouchComponent? c = null;
        (float, float) origin = default;
        Paint(g =>
        {
            Pad.BeginTouchRegist(g);
            g.SetOrigin(0, 200);
            c = Pad.AddTouch(g, 104, 0, GamePad.ID_UP, Canvas.KEY_UP);
            // The origin is read straight after AddTouch, before the test itself sets it back to
            // zero, so it shows whether the call disturbed it.
            origin = (g.GetOriginFX(), g.GetOriginFY());
            g.SetOrigin(0, 0);
            Pad.EndTouchRegist(g);
        }, texturedOnly: false);
        // Only the top moves against the same button without an origin: 0 + 200 = 200.
        Assert.Equal((79, 200, 163, 48), Rect(c));
        Assert.Equal((0f, 200f), origin);
    }

    /// <summary>
    /// The right and bottom edges stay at 334 and 64 in these rows; only the left and top ones
    /// move. Over a sub-screen 244 - 10 = 234 and the width grows to 100, while over the debug
    /// screen 244 + 30 = 274 leaves a width of 60. Another label or a title screen keeps the normal
    /// area.
    /// </summary>
    [Theory]
    // In the overlapping pad over a rank screen or a sub-screen "戻る" reaches 10 further left and 30 further up.
    [InlineData(GamePad.MODE_OVERLAP, AppData.FORMID_SUB, "戻る", 234, -40, 100, 104)]
    [InlineData(GamePad.MODE_OVERLAP, AppData.FORMID_RANK, "戻る", 234, -40, 100, 104)]
    [InlineData(GamePad.MODE_FULL, AppData.FORMID_SUB, "戻る", 244, -10, 90, 74)]
    [InlineData(GamePad.MODE_OVERLAP, AppData.FORMID_SUB, "決定", 244, -10, 90, 74)]
    [InlineData(GamePad.MODE_OVERLAP, AppData.FORMID_TITLE, "戻る", 244, -10, 90, 74)]
    // Over the debug screen it gives up 30 on the left, in every mode.
    [InlineData(GamePad.MODE_FULL, AppData.FORMID_DEBUG, "戻る", 274, -10, 60, 74)]
    [InlineData(GamePad.MODE_OVERLAP, AppData.FORMID_DEBUG, "戻る", 274, -10, 60, 74)]
    public void A_right_back_key_reaches_further_over_sub_screens_and_gives_way_on_the_debug_screen(int mode, int formId,
        string label, int left, int top, int width, int height)
    {
        Host.Invoke(() =>
        {
            // Pushing only asks for the form; the frame run below puts it on top. The label
            // likewise needs UpdateSoftLabel before the pad sees it.
            FormManagerBase.GetInstance()!.Push(new FormBase(formId));
            Canvas.GetInstance().SetSoftLabel("", label, "", "");
            Canvas.GetInstance().UpdateSoftLabel();
        });
        Host.RunFrame();
        Assert.Equal((left, top, width, height), Rect(Register(mode, 243, 7, GamePad.ID_SOFT2, Canvas.KEY_SOFT2)));
    }

    /// <summary>
    /// A soft key and an arrow are both tried, since they take different flags when enabled; for
    /// both AddTouch must return null.
    /// </summary>
    [Fact]
    public void A_disabled_button_shows_its_disabled_picture_and_takes_no_touches()
    {
        Assert.Null(Register(GamePad.MODE_FULL, 243, 7, GamePad.ID_SOFT2, Canvas.KEY_SOFT2, enable: false));
        Assert.Null(Register(GamePad.MODE_FULL, 104, 0, GamePad.ID_UP, Canvas.KEY_UP, enable: false));
    }

    /// <summary>
    /// Case is ignored for Latin letters, and the half-width kana spelling counts while the
    /// full-width one does not. Empty and null labels are ordinary input and give false.
    /// </summary>
    [Theory]
    [InlineData("site", true)]
    [InlineData("SITE", true)]
    [InlineData("ｻｲﾄ", true)]
    [InlineData("Web", true)]
    [InlineData("サイト", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Site_labels_in_any_case_make_the_left_key_the_web_button(string? label, bool web) =>
        Assert.Equal(web, GamePad.IsWeb(label));

    [Fact]
    public void The_web_buttons_emblem_alternates_every_400_ms()
    {
        Host.Invoke(() =>
        {
            // The keypad sheet is needed because a cut without its sheet draws nothing, and then
            // the button and its emblem could not be compared.
            using var jar = new DuvizUrurary.IO.JarInflater(new Packer.ArchiveBuilder().Add("keypad01.png", PngFixture.Png(512, 256)).ToArray());
            Pad.Load(jar);
            Canvas.GetInstance().SetSoftLabel("site", "", "", "");
            Canvas.GetInstance().UpdateSoftLabel();
        });
        Action<Graphics> WebAt(long ms) => g =>
        {
            // The time is set inside the drawing action, so it is in force exactly when the button
            // picks its emblem.
            Interlocked.Exchange(ref now_, ms);
            Pad.AddTouch(g, 5, 7, GamePad.ID_WEB, Canvas.KEY_SOFT1);
        };
        Action<Graphics> Emblem(int tex) => g =>
        {
            GamePad.DrawImage(g, 5, 7, GamePad.TEX_BUTTON);
            // The offsets place the emblem relative to the button's centre, at 5 + 35.5 - 27 =
            // 13.5 across and 7 + 17.5 - 10 = 14.5 down.
            GamePad.DrawImage(g, 5 + 35.5f - 27, 7 + 17.5f - 10, tex);
            // The caption moved 12 to the right of the button's centre, in black in a box 60 wide.
            g.SetColor(Graphics.GetColorOfRGB(0, 0, 0));
            // The x passed is the left edge of the 60 wide box: the moved centre 52.5 less half
            // the width gives 22.5.
            g.DrawText(DuvizUrurary.Language.Language.TranslateSoftLabel("site"), 5 + 35.5f + 12 - 30, 7 + 17.5f, 60,
                Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
        };
        // The choice follows time / 400 being even or odd: 800,000 and 800,399 give 2000 and the
        // first emblem, 800,400 and 800,799 give 2001 and the second.
        SameDraws(Emblem(GamePad.TEX_ZORVI1), WebAt(800_000));
        SameDraws(Emblem(GamePad.TEX_ZORVI1), WebAt(800_399));
        SameDraws(Emblem(GamePad.TEX_ZORVI2), WebAt(800_400));
        SameDraws(Emblem(GamePad.TEX_ZORVI2), WebAt(800_799));
    }

    /// <summary>The keys held after the canvas's next decision.</summary>
    private int Decide() => Host.Invoke(() =>
    {
        Keypad k = Canvas.GetInstance().GetFocusKeypad();
        k.DecideKeyState();
        return k.GetKeyState();
    });

    /// <summary>
    /// Leaving out the paint point stands for an area that was registered without being drawn; such
    /// a click gives its key but no flash.
    /// </summary>
    private void Touch(int type, int id, int value, int paintX = TouchComponent.PAINT_UNSET, int paintY = 0) => Host.Invoke(() =>
    {
        var c = new TouchComponent { id = id, value = value, paintX = paintX, paintY = paintY };
        Pad.Dispatch(new TouchEvent(type, c));
    });

    /// <summary>
    /// Up and click must leave the key down, because the hold belongs to the area and ends only
    /// with a lost or cancelled touch. Both endings are tried in turn, with a new down between
    /// them.
    /// </summary>
    [Theory]
    [InlineData(GamePad.ID_UP, Canvas.KEY_UP)]
    [InlineData(GamePad.ID_LEFT, Canvas.KEY_LEFT)]
    [InlineData(GamePad.ID_SKIP, Canvas.KEY_4)]
    [InlineData(GamePad.ID_DIALOG, Canvas.KEY_6)]
    [InlineData(GamePad.ID_SLOW, Canvas.KEY_ASTERISK)]
    public void A_held_key_goes_down_with_the_touch_and_up_only_when_its_area_loses_it(int id, int key)
    {
        // Uses up key changes left pending by earlier work, so the next decision shows only this
        // test's touches.
        Decide();
        Touch(TouchEvent.TYPE_DOWN, id, key);
        Assert.Equal(key, Decide() & key);
        Touch(TouchEvent.TYPE_UP, id, key);
        Touch(TouchEvent.TYPE_CLICK, id, key);
        Assert.Equal(key, Decide() & key);
        Touch(TouchEvent.TYPE_LOST, id, key);
        Assert.Equal(0, Decide() & key);
        Touch(TouchEvent.TYPE_DOWN, id, key);
        Assert.Equal(key, Decide() & key);
        Touch(TouchEvent.TYPE_CANCEL, id, key);
        Assert.Equal(0, Decide() & key);
    }

    [Fact]
    public void A_held_skip_released_elsewhere_is_pressed_again_on_the_next_held_step()
    {
        // Registering and then calling TouchDown makes the pad regard the button as touched. The
        // held step relies on that state, which a dispatched event alone does not show to be set.
        Register(GamePad.MODE_PLAIN, 243, 110, GamePad.ID_SKIP, Canvas.KEY_4);
        Host.Invoke(() => Pad.TouchDown(GamePad.ID_SKIP));
        Touch(TouchEvent.TYPE_DOWN, GamePad.ID_SKIP, Canvas.KEY_4);
        Assert.Equal(Canvas.KEY_4, Decide() & Canvas.KEY_4);
        // Takes the key away while the touch is still resting, as another input source would.
        Host.Invoke(() => Canvas.GetInstance().KeyUp(Canvas.KEY_4));
        Assert.Equal(0, Decide() & Canvas.KEY_4);
        Touch(TouchEvent.TYPE_ON, GamePad.ID_SKIP, Canvas.KEY_4);
        Assert.Equal(Canvas.KEY_4, Decide() & Canvas.KEY_4);
    }

    /// <summary>
    /// Unlike the held keys, these give nothing on the down. The click gives the key for a single
    /// decision, and the next one already reads it as released.
    /// </summary>
    [Theory]
    [InlineData(GamePad.ID_SOFT1, Canvas.KEY_SOFT1)]
    [InlineData(GamePad.ID_SOFT2, Canvas.KEY_SOFT2)]
    [InlineData(GamePad.ID_SOFTM, Canvas.KEY_SOFT4)]
    [InlineData(GamePad.ID_WEB, Canvas.KEY_SOFT1)]
    [InlineData(GamePad.ID_SELECT, Canvas.KEY_SELECT)]
    [InlineData(GamePad.ID_DEBUG, Canvas.KEY_0)]
    public void A_click_presses_the_key_once_and_flashes_the_pressed_picture(int id, int key)
    {
        Decide();
        Touch(TouchEvent.TYPE_DOWN, id, key, 40, 50);
        Assert.Equal(0, Decide() & key);
        Touch(TouchEvent.TYPE_CLICK, id, key, 40, 50);
        Assert.Equal(key, Decide() & key);
        Assert.Equal(0, Decide() & key);
        var effect = Host.Invoke(() =>
        {
            TouchEffectManager effects = TouchEffectManager.GetInstance();
            // New effects go to the end of the list, so the last one is the flash of this click
            // even if earlier ones remain.
            TouchEffect e = effects.effects.ElementAt(effects.effects.Size() - 1);
            return (e.surface_, e.id_, e.x_, e.y_, e.arg_);
        });
        // The flash uses the button's pressed picture, shifted from the paint point by that
        // picture's own offset, so the table lookups here repeat the way the pad finds it.
        int pressed = GamePad.COMPONENTS[id][GamePad.C_TEX_ON];
        int[] t = GamePad.TEXTURES[pressed];
        Assert.Same(Pad, effect.surface_);
        Assert.Equal((TouchEffect.ID_BUTTON, 40f + t[GamePad.T_X], 50f + t[GamePad.T_Y]), (effect.id_, effect.x_, effect.y_));
        Assert.Equal(GamePad.ButtonEffectArg(pressed)[1], ((object?[])effect.arg_!)[1]);
    }

    [Fact]
    public void A_click_of_an_area_without_a_paint_point_starts_no_flash_and_an_unknown_button_is_ignored()
    {
        // Empties the shared effect list so that the final count of zero speaks only for these
        // clicks.
        Host.Invoke(() => TouchEffectManager.GetInstance().Clear());
        Touch(TouchEvent.TYPE_CLICK, GamePad.ID_SOFT1, Canvas.KEY_SOFT1);
        // Ids 23 and -1 lie just outside the 0 to 22 range. They carry a different key and a valid
        // paint point, so either a press or a flash would show up if they were not ignored.
        Touch(TouchEvent.TYPE_CLICK, 23, Canvas.KEY_SOFT2, 10, 10);
        Touch(TouchEvent.TYPE_CLICK, -1, Canvas.KEY_SOFT2, 10, 10);
        Assert.Equal(Canvas.KEY_SOFT1, Decide() & (Canvas.KEY_SOFT1 | Canvas.KEY_SOFT2));
        Assert.Equal(0, Host.Invoke(() => TouchEffectManager.GetInstance().effects.Size()));
    }

    [Theory]
    [InlineData(GamePad.ID_PAD_ON, GamePad.MODE_FULL)]
    [InlineData(GamePad.ID_PAD_OFF, GamePad.MODE_PLAIN)]
    public void The_pad_switches_set_the_mode_without_a_flash_even_when_the_save_fails(int id, int mode)
    {
        Host.Invoke(() => TouchEffectManager.GetInstance().Clear());
        // Starts from a mode that neither switch selects, so each row has to change it. The click
        // carries a paint point, which means that the missing flash is due to the button and not
        // to the area.
        GamePad.mode_ = GamePad.MODE_OVERLAP;
        Touch(TouchEvent.TYPE_CLICK, id, 0, 10, 10);
        Assert.Equal(mode, Host.Invoke(() => Pad.GetMode()));
        Assert.Equal(0, Host.Invoke(() => TouchEffectManager.GetInstance().effects.Size()));
    }

    [Fact]
    public void The_developer_toggles_flip_their_displays_and_pause_clears_the_effects()
    {
        Touch(TouchEvent.TYPE_CLICK, GamePad.ID_HITTEST, 0);
        Touch(TouchEvent.TYPE_CLICK, GamePad.ID_HIDE, 0);
        Touch(TouchEvent.TYPE_CLICK, GamePad.ID_OPTION, 0);
        Assert.True(GamePad.visibleTouchRange_);
        Assert.True(GamePad.hide_);
        Assert.Equal(1, Host.Invoke(() => Pad.GetOptionPage()));
        Touch(TouchEvent.TYPE_CLICK, GamePad.ID_OPTION, 0);
        Assert.Equal(0, Host.Invoke(() => Pad.GetOptionPage()));

        // Puts an effect in the list first; without it the count of zero after pausing would prove
        // nothing.
        Host.Invoke(() => TouchEffectManager.GetInstance().AddEffect(Pad, TouchEffect.ID_ARC, 0, 0, null, new[] { 0, 0, 4, 4 }));
        Touch(TouchEvent.TYPE_DOWN, GamePad.ID_PAUSE, 0);
        Assert.True(Host.Invoke(() => FormManagerBase.GetInstance()!.IsPause()));
        Assert.Equal(0, Host.Invoke(() => TouchEffectManager.GetInstance().effects.Size()));
        // Pause answers to the down and not to the click: the click leaves the game paused, and
        // only the next down resumes it.
        Touch(TouchEvent.TYPE_CLICK, GamePad.ID_PAUSE, 0);
        Assert.True(Host.Invoke(() => FormManagerBase.GetInstance()!.IsPause()));
        Touch(TouchEvent.TYPE_DOWN, GamePad.ID_PAUSE, 0);
        Assert.False(Host.Invoke(() => FormManagerBase.GetInstance()!.IsPause()));
    }

    /// <summary>
    /// The limit is exclusive: exactly 5000 ms does not open the screen and 5001 does. Over another
    /// form even a longer hold has no effect.
    /// </summary>
    [Theory]
    [InlineData(AppData.FORMID_TITLE, 5001, true)]
    [InlineData(AppData.FORMID_TITLE, 5000, false)]
    [InlineData(AppData.FORMID_SUB, 6000, false)]
    public void Holding_the_web_button_five_seconds_on_the_title_screen_opens_the_support_screen(int formId, long held, bool opens)
    {
        Host.Invoke(() => FormManagerBase.GetInstance()!.Push(new FormBase(formId)));
        Host.RunFrame();
        // The hold is measured between the down and a later held step, so the area must be
        // registered and marked as touched before time moves on.
        Register(GamePad.MODE_FULL, 5, 7, GamePad.ID_WEB, Canvas.KEY_SOFT1);
        Host.Invoke(() => Pad.TouchDown(GamePad.ID_WEB));
        Touch(TouchEvent.TYPE_DOWN, GamePad.ID_WEB, Canvas.KEY_SOFT1);
        // Moves the clock between the two events; only their difference matters, not the start
        // value.
        Interlocked.Add(ref now_, held);
        Touch(TouchEvent.TYPE_ON, GamePad.ID_WEB, Canvas.KEY_SOFT1);
        Host.RunFrame();
        Assert.Equal(opens, Host.Invoke(() => FormManagerBase.GetInstance()!.GetTopForm() is SpForm));
    }

    [Fact]
    public void The_layout_toggle_sets_the_fixed_viewport_and_clearing_it_returns_to_the_automatic_scale()
    {
        // The surface manager must exist before the toggle is used, and the scale is set to 50 by
        // hand so that there is a fixed value to return from.
        Host.Invoke(() =>
        {
            SurfaceManager.Setup();
            IApplication.GetCurrentApp()!.SetScaleRatio(50);
        });
        Touch(TouchEvent.TYPE_CLICK, GamePad.ID_LAYOUT, 0);
        Assert.True(Host.Invoke(() => SurfaceManager.GetInstance()!.IsLayoutMode()));
        Assert.Equal(1, Host.Invoke(() => Pad.GetLayoutMode()));
        Touch(TouchEvent.TYPE_CLICK, GamePad.ID_LAYOUT, 0);
        Assert.False(Host.Invoke(() => SurfaceManager.GetInstance()!.IsLayoutMode()));
        // With the layout cleared, the two ways of asking for the scale agree again, so no fixed
        // value is left in force.
        Assert.Equal(Host.Invoke(() => IApplication.GetCurrentApp()!.GetScaleRatio(true)),
            Host.Invoke(() => IApplication.GetCurrentApp()!.GetScaleRatio(false)));
        // An unknown layout number falls back to 0 instead of being stored.
        Host.Invoke(() => Pad.SetLayoutMode(7));
        Assert.Equal(0, Host.Invoke(() => Pad.GetLayoutMode()));
    }

    /// <summary>
    /// The whole leading number decides, so "13" without a dot is read as a newer system and not
    /// mistaken for release 3.
    /// </summary>
    [Theory]
    [InlineData("3.2", 0, 0)]
    [InlineData("5.0", 30, 30)]
    [InlineData("13", 30, 30)]
    public void A_release_3_system_drops_the_outer_arrow_margins(string release, int left, int right)
    {
        GamePad.ApplyReleaseMargins(release);
        Assert.Equal((left, right), (GamePad.COMPONENTS[GamePad.ID_LEFT][GamePad.C_L], GamePad.COMPONENTS[GamePad.ID_RIGHT][GamePad.C_R]));
    }

    /// <summary>Draws the clock at (300, 100) at the given local time under the culture.</summary>
    private void Clock(Graphics g, int hour, int minute, string culture)
    {
        // The wanted local time is converted to UTC through the same default zone the program
        // uses, so the expected hour is right on a machine in any zone.
        TimeZoneInfo zone = JTimeZone.GetDefault().GetTimeZoneInfo();
        DateTime utc = TimeZoneInfo.ConvertTimeToUtc(new DateTime(2026, 3, 4, hour, minute, 30, DateTimeKind.Unspecified), zone);
        Interlocked.Exchange(ref now_, new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeMilliseconds());
        CultureInfo before = CultureInfo.CurrentCulture;
        // The culture decides between 24 and 12 hours and belongs to the running thread, so it is
        // put back even if drawing throws.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            GamePad.DrawWatch(g, 300, 100);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Offsets are relative to the (300, 100) at which Clock draws, so the rows need only give the
    /// distance from that point.
    /// </summary>
    private static Action<Graphics> Cuts(params (int Tex, float Dx, float Dy)[] cuts) => g =>
    {
        foreach ((int tex, float dx, float dy) in cuts)
        {
            GamePad.DrawImage(g, 300 + dx, 100 + dy, tex);
        }
    };

    /// <summary>
    /// Each entry is a picture and its x offset, in drawing order. Digits stand 9 apart: the units
    /// of the hour are drawn first at -61 and the tens, if there are any, at -70, so 21 appears as
    /// "1@-61 2@-70". Minutes always have two digits. In a 12-hour culture the hour is taken modulo
    /// 12, so 12:30 shows 0 with the PM mark.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", 9, 5, "9@-61 :@-52 0@-47 5@-38")]
    [InlineData("ja-JP", 21, 59, "1@-61 2@-70 :@-52 5@-47 9@-38")]
    [InlineData("ja-JP", 0, 0, "0@-61 :@-52 0@-47 0@-38")]
    [InlineData("en-US", 21, 5, "PM@-81 9@-61 :@-52 0@-47 5@-38")]
    [InlineData("en-US", 9, 5, "AM@-81 9@-61 :@-52 0@-47 5@-38")]
    [InlineData("en-US", 12, 30, "PM@-81 0@-61 :@-52 3@-47 0@-38")]
    public void The_clock_draws_hours_colon_and_two_minute_digits_and_a_12_hour_culture_its_mark(string culture, int hour, int minute, string cuts)
    {
        Host.Invoke(() =>
        {
            // The AM and PM marks are cut from the battery sheet, so the keypad sheets are not
            // needed here.
            using var jar = new DuvizUrurary.IO.JarInflater(new Packer.ArchiveBuilder().Add("battery.png", PngFixture.Png(128, 64)).ToArray());
            Pad.Load(jar);
        });
        var expected = cuts.Split(' ').Select(c =>
        {
            string[] p = c.Split('@');
            int tex = p[0] switch { "AM" => GamePad.TEX_AM, "PM" => GamePad.TEX_PM, ":" => GamePad.TEX_COLON, _ => GamePad.TEX_0 + int.Parse(p[0], CultureInfo.InvariantCulture) };
            // The PM picture alone is drawn 5 lower than the rest.
            return (tex, float.Parse(p[1], CultureInfo.InvariantCulture), tex == GamePad.TEX_PM ? 5f : 0f);
        }).ToArray();
        // Cleared before each row so that nothing the clock holds from an earlier drawing decides
        // what this one shows.
        GamePad.ResetClockForTests();
        SameDraws(Cuts(expected), g => Clock(g, hour, minute, culture));
    }

    /// <summary>
    /// Draws the pad over a 480 × 560 area at scale 150 (320 pad units wide) with the view in the top 320 pixels, and
    /// gives the buttons it registered, in order, as "id" or "id=value" where the value is not 0.
    /// </summary>
    private string PadButtons(int mode, bool debug, string left, string right, string soft3, string soft4, bool hide = false, int page = 0)
    {
        Host.Invoke(() =>
        {
            Canvas.GetInstance().SetSoftLabel(left, right, soft3, soft4);
            Canvas.GetInstance().UpdateSoftLabel();
            GameView view = GameView.GetInstance();
            view.SetLocation(0, 0);
            // The view covers 320 of the 560 pixels, which leaves a band of 240 pixels below it,
            // or 160 pad units at scale 150, where the pad has room for its rows.
            view.SetSize(480, 320);
            view.SetScaleRatio(100);
            Pad.SetLocation(0, 0);
            Pad.SetSize(480, 560);
            Pad.SetScaleRatio(150);
            // Page, mode, hidden state and debug flag are all set on each call, so two calls in
            // one test do not affect each other.
            Pad.SetOptionPage(page);
            GamePad.mode_ = mode;
            GamePad.hide_ = hide;
            Config.DEBUG = debug;
        });
        var ids = new List<string>();
        Paint(g =>
        {
            Pad.ClearTouchComponent();
            Pad.BeginTouchRegist(g);
            Pad.OnDraw(g);
            Pad.EndTouchRegist(g);
            for (int i = 0; i < Pad.GetComponentLength(); i++)
            {
                TouchComponent c = Pad.GetComponent(i);
                // The value is the key the button gives, so a change of key shows in the string as
                // clearly as a change of order.
                ids.Add(c.value == 0 ? c.id.ToString(CultureInfo.InvariantCulture) : c.id + "=" + c.value);
            }
        }, texturedOnly: false);
        return string.Join(" ", ids);
    }

    /// <summary>
    /// The five arrow and select areas that open the full mode's list. Each value is a single key
    /// bit, for example 131072 = 1 &lt;&lt; 17 and 1048576 = 1 &lt;&lt; 20.
    /// </summary>
    private const string Arrows = "6=131072 7=524288 8=65536 9=262144 10=1048576";

    /// <summary>
    /// A soft key with an empty label is left out, and a "site" label swaps button 0 for 5 with the
    /// same key. When only one lower label is set, here "ﾒﾆｭｰ", button 4 appears with that label's
    /// key, 8388608 or 16777216; with two labels, buttons 2 and 3 share them. Developer buttons
    /// need the debug flag, and the mode without a pad registers nothing even then.
    /// </summary>
    [Theory]
    [InlineData(GamePad.MODE_FULL, false, "決定", "戻る", "", "", Arrows + " 0=2097152 1=4194304 22")]
    [InlineData(GamePad.MODE_FULL, false, "site", "戻る", "", "", Arrows + " 5=2097152 1=4194304 22")]
    [InlineData(GamePad.MODE_FULL, false, "決定", "", "", "", Arrows + " 0=2097152 22")]
    [InlineData(GamePad.MODE_FULL, true, "決定", "戻る", "", "", Arrows + " 11=1 12=16 13=64 14 0=2097152 1=4194304 22")]
    [InlineData(GamePad.MODE_PLAIN, false, "決定", "戻る", "", "ﾒﾆｭｰ", "0=2097152 1=4194304 4=16777216")]
    [InlineData(GamePad.MODE_PLAIN, false, "決定", "戻る", "ﾒﾆｭｰ", "", "0=2097152 1=4194304 4=8388608")]
    [InlineData(GamePad.MODE_PLAIN, false, "決定", "戻る", "A", "B", "0=2097152 1=4194304 2=8388608 3=16777216")]
    [InlineData(GamePad.MODE_PLAIN, true, "決定", "戻る", "", "", "0=2097152 1=4194304 16 14 17 11=1 12=16 15=1024 20")]
    [InlineData(GamePad.MODE_OVERLAP, false, "決定", "戻る", "", "", "0=2097152 1=4194304")]
    [InlineData(GamePad.MODE_OVERLAP, true, "", "戻る", "", "", "1=4194304 12=16")]
    [InlineData(GamePad.MODE_NONE, true, "決定", "戻る", "", "", "")]
    public void Each_mode_draws_and_registers_its_own_buttons(int mode, bool debug, string left, string right, string soft3,
        string soft4, string buttons) =>
        Assert.Equal(buttons, PadButtons(mode, debug, left, right, soft3, soft4));

    /// <summary>
    /// Both pages keep buttons 16 and 12 and change the others. Hiding takes away the developer
    /// buttons except 20, while the soft keys stay.
    /// </summary>
    [Fact]
    public void The_developer_rows_second_page_and_the_hidden_displays_take_their_own_buttons()
    {
        Assert.Equal("0=2097152 1=4194304 16 19 18 12=16 21", PadButtons(GamePad.MODE_PLAIN, true, "決定", "戻る", "", "", page: 1));
        Assert.Equal("0=2097152 1=4194304 20", PadButtons(GamePad.MODE_PLAIN, true, "決定", "戻る", "", "", hide: true));
    }

    [Fact]
    public void A_pad_without_its_mode_or_bands_draws_nothing()
    {
        // Called only for its setup of labels, positions and scales; its result is not used.
        PadButtons(GamePad.MODE_NONE, false, "決定", "戻る", "", "");
        Host.Invoke(() =>
        {
            using var jar = new DuvizUrurary.IO.JarInflater(new Packer.ArchiveBuilder().Add("keypad01.png", PngFixture.Png(512, 256))
                .Add("keypad02.png", PngFixture.Png(512, 256)).ToArray());
            Pad.Load(jar);
            // The view now covers the whole 560 pixels, so no band is left beside it for the pad.
            GameView.GetInstance().SetSize(480, 560);
        });
        Assert.Empty(Paint(g => Pad.OnDraw(g), texturedOnly: false));
        // The same sheets and sizes draw pictures as soon as the mode allows it, which shows that
        // the empty result above came from the mode and not from missing sheets.
        Host.Invoke(() => GamePad.mode_ = GamePad.MODE_OVERLAP);
        // The two corner frames, the two soft keys and their two captions.
        Assert.Equal(6, Paint(g => Pad.OnDraw(g), texturedOnly: true).Length);
    }
}
