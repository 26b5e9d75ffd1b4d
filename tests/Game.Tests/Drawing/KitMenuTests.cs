/*
 * Checks the kit's commands, button, meter, row boxes and scroll bars by painting an expected
 * scene and the kit's own and comparing the draws. Positions of text are worked out from the
 * measured size inside the scene, so the expectations do not depend on the font in use. Forms live
 * on the Host: Drawing fetches the top one through Host.Invoke, and pushing another over it
 * changes who may show the finger. Returned rectangles are checked too, both for their values and
 * for whether they are a shared array of the kit or a new one.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>
/// The drawing kit's command texts, buttons, meters, menu and list rows and scroll bars checked on what reaches the
/// drawing context; the finger shows only for the top form of the paint's form stack.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class KitMenuTests : DrawingTest
{
    /// <summary>
    /// Mixes wide characters with narrow Latin ones, so a width taken as characters times one size
    /// would not match the measured width.
    /// </summary>
    private const string Text = "決定abc";
    private static readonly int Ink = Graphics.GetColorOfRGB(30, 40, 50);
    private static readonly int Active = Graphics.GetColorOfRGB(200, 10, 10);
    /// <summary>
    /// The highlight the float commands use, where the int ones use COLOR_SELECT.
    /// </summary>
    private static readonly int Pink = Graphics.GetColorOfRGB(255, 157, 187);

    private readonly AppData app_;

    public KitMenuTests()
    {
        app_ = AppData.CreateForTests();
        // Both sprites are rows of equal square frames, 8 units for the finger and 6 for the
        // scroll bar, so frame f starts at u = 8f or 6f and a wrong frame shows up as a wrong cut.
        app_.resCom_ = Package([unchecked((int)0xFF808080)], 64,
            (AppData.RESCOM_SEB_FINGER_L, SebFile(4, [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, 0, 0, 8 * f, 0, 8, 8))])));
        app_.resInterface_ = Package([unchecked((int)0xFF40A040)], 64,
            (AppData.RESINTERFACE_SEB_SCROLL_BAR, SebFile(6, [.. Enumerable.Range(0, 6).Select(f => SebSprite.Image(f, 0, 0, 0, 6 * f, 0, 6, 6))])));
    }

    /// <summary>
    /// Fetches whichever form is on top at the moment of the call, so a test has to take it before
    /// it pushes another. It goes through Host.Invoke, as the pushes do.
    /// </summary>
    private FormBase Drawing => Host.Invoke(() => FormManagerBase.GetInstance()!.GetTopForm()!);

    private static void Fill(Graphics g, int color, float x, float y, float w, float h)
    {
        g.SetColor(color);
        g.FillRect(x, y, w, h);
    }

    private void Finger(Graphics g, float x, float y, int frame) => app_.resCom_!.DrawSeb(g, x, y, AppData.RESCOM_SEB_FINGER_L, frame);

    // A scene at font size 12 with the ink colour set, which each command form must leave as it found it.
    private static Action<Graphics> Inked(Action<Graphics> scene) => g =>
    {
        // The font is pushed and popped around the scene, and the colour is checked before the
        // pop. Since the expected scenes run through here as well, they too have to end on the
        // ink.
        g.PushFont(12);
        g.SetColor(Ink);
        scene(g);
        Assert.Equal(Ink, g.GetColor());
        g.PopFont();
    };

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_command_is_highlighted_while_active_and_shows_the_finger_only_for_the_top_form(bool active, bool cursor, bool dialogOver)
    {
        // Must be taken before the push below; afterwards Drawing would return the dialog, and the
        // finger would be expected for the wrong form.
        FormBase form = Drawing;
        if (dialogOver)
        {
            Host.Invoke(() => FormManagerBase.GetInstance()!.Push(new FormBase()));
        }
        // The overload with its own active colour must differ in nothing but the text of an active
        // command; an inactive one stays in ink.
        foreach (bool coloured in new[] { false, true })
        {
            SameDraws(
                Inked(g =>
                {
                    int h = g.GetFontSize(), sw = g.StringWidth(Text);
                    // Turns the anchor point and the measured size into the text's top left
                    // corner, from which the highlight, the text and the finger are placed.
                    int[] p = Graphics.GetAnchorPosition(100, 50, sw, h, Graphics.ANCHOR_CENTER);
                    (int px, int py) = (p[0], p[1]);
                    if (active)
                    {
                        // The padding of 10 widens the highlight on both sides, hence sw + 20, and
                        // 1 unit is added above and below. It goes under the text, so it is drawn
                        // first.
                        Fill(g, AppData.COLOR_SELECT, px - 10, py - 1, sw + 20, h + 2);
                    }
                    g.SetColor(active && coloured ? Active : Ink);
                    g.DrawString(Text, px, py, 17);
                    g.SetColor(Ink);
                    if (cursor && !dialogOver)
                    {
                        // The finger stands 7 past the padded right edge and 6 below the text's
                        // top. Its frame is the counter modulo its four frames: 5 gives 1, and in
                        // the tests below 6 gives 2, 3 gives 3 and 4 gives 0.
                        Finger(g, px + sw + 10 + 7, py + 6, 1);
                    }
                }),
                Inked(g =>
                {
                    int h = g.GetFontSize(), sw = g.StringWidth(Text);
                    int[] p = Graphics.GetAnchorPosition(100, 50, sw, h, Graphics.ANCHOR_CENTER);
                    int[] r = coloured
                        ? app_.DrawCommand(g, Text, 100, 50, Graphics.ANCHOR_CENTER, active, 10, cursor, form, 5, Active)
                        : app_.DrawCommand(g, Text, 100, 50, Graphics.ANCHOR_CENTER, active, 10, cursor, form, 5);
                    // The result is the kit's own array and not a copy, so a caller that keeps or
                    // changes it shares it with the kit.
                    Assert.Same(app_._command_rect, r);
                    // The rectangle is the padded one, and it is the same whether or not the
                    // command is active.
                    Assert.Equal([p[0] - 10, p[1] - 1, sw + 20, h + 2], r);
                }));
        }
    }

    [Fact]
    public void A_fixed_width_command_places_its_text_in_its_box()
    {
        FormBase form = Drawing;
        SameDraws(
            Inked(g =>
            {
                int h = g.GetFontSize();
                Fill(g, AppData.COLOR_SELECT, 96, 49, 64, h + 2);
                g.SetColor(Ink);
                // The text is centred on the middle of the 60 units from 100, at 130, and half a
                // line down.
                g.DrawString(Text, 130, 50 + (h / 2), Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
                // 171 is 100 + 60 + 4 + 7: the width, the padding, then the finger's usual gap.
                Finger(g, 171, 56, 2);
            }),
            Inked(g =>
            {
                int h = g.GetFontSize();
                int[] r = app_.DrawCommand(g, Text, 100, 50, 60, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE, true, 4, true, form, 6);
                Assert.Same(app_._command_rect, r);
                Assert.Equal([96, 50 + (h / 2) - 1, 64, h + 2], r);
            }));
    }

    [Fact]
    public void The_float_commands_use_their_pink_and_their_own_rectangles()
    {
        FormBase form = Drawing;
        SameDraws(
            Inked(g =>
            {
                int h = g.GetFontSize();
                float sw = g.StringWidthF(Text);
                float[] p = Graphics.GetAnchorPositionF(100.5f, 50, sw, h, Graphics.ANCHOR_RIGHT);
                (float px, float py) = (p[0], p[1]);
                // The highlight reaches 4 further at each side and 1 further above and below than
                // the rectangle returned, which has the padding of 3 alone.
                Fill(g, Pink, px - 3 - 4, py - 2, sw + 6 + 8, h + 4);
                g.SetColor(Ink);
                g.DrawString(Text, px, py, 17);
                Finger(g, px + sw + 3 + 7, py + 6, 3);
            }),
            Inked(g =>
            {
                int h = g.GetFontSize();
                float sw = g.StringWidthF(Text);
                float[] p = Graphics.GetAnchorPositionF(100.5f, 50, sw, h, Graphics.ANCHOR_RIGHT);
                (float px, float py) = (p[0], p[1]);
                int[] r = app_.DrawCommand(g, Text, Graphics.ANCHOR_RIGHT, true, 3, true, form, 100.5f, 50, 3);
                Assert.Same(app_.drawCommand_tmp, r);
                // Position and width are floats cut to ints at the very end, after the padding is
                // applied; rounding the text's corner first could shift the result by one.
                Assert.Equal([(int)(px - 3), (int)(py - 1), (int)(6 + sw), h + 2], r);
            }));
        SameDraws(
            Inked(g =>
            {
                int h = g.GetFontSize();
                float sw = g.StringWidthF(Text);
                float py = Graphics.GetAnchorPositionF(100, 50.5f, sw, h, Graphics.ANCHOR_CENTER)[1];
                float px = Graphics.GetAnchorPositionF(100, 50.5f, sw, h, Graphics.ANCHOR_CENTER)[0];
                // With a fixed width the highlight is centred on the anchor, from 100 - 30 = 70 to
                // 130, whatever the text measures. The finger then stands at 130 + 7 = 137.
                Fill(g, Pink, 70, py - 1, 60, h + 2);
                g.SetColor(Ink);
                g.DrawString(Text, px, py, 17);
                Finger(g, 137, py + 6, 0);
            }),
            Inked(g =>
            {
                int h = g.GetFontSize();
                int[] r = app_.DrawCommand(g, Text, 100, 50.5f, 60, Graphics.ANCHOR_CENTER, true, true, form, 4);
                Assert.Same(app_.drawCommand_tmp, r);
                // The top is 50.5 - 1 = 49.5, cut to 49: the centre anchor moves the text sideways
                // only.
                Assert.Equal([70, 49, 60, h + 2], r);
            }));
    }

    [Fact]
    public void Only_the_top_form_is_the_top_form()
    {
        // Held from before the push, so the same form can be asked about while it is on top and
        // again once it is covered.
        FormBase under = Drawing;
        Assert.True(AppData.IsTopForm(under));
        var dialog = new FormBase();
        Host.Invoke(() => FormManagerBase.GetInstance()!.Push(dialog));
        Assert.False(AppData.IsTopForm(under));
        Assert.True(AppData.IsTopForm(dialog));
        // Null is an accepted argument and counts as not being on top.
        Assert.False(AppData.IsTopForm(null));
    }

    [Fact]
    public void The_grey_button_draws_its_four_outlines_and_face_and_centres_its_text_in_black()
    {
        static void Outline(Graphics g, int r, int gr, int b, float x, float y, float w, float h)
        {
            g.SetColor(r, gr, b);
            g.DrawRect(x, y, w, h);
        }
        static void Button(Graphics g)
        {
            // The order gives the edges their shading. The light outline covers the top and left
            // of the one before it but is a unit smaller, leaving that one's right and bottom in
            // view; the next outline does the same to the light one along x = 67 and y = 37. The
            // face then fills what is inside.
            Outline(g, 68, 68, 64, 10, 20, 59, 19);
            Outline(g, 117, 117, 117, 11, 21, 57, 17);
            Outline(g, 228, 227, 225, 11, 21, 56, 16);
            Outline(g, 170, 170, 169, 12, 22, 55, 15);
            Fill(g, Graphics.GetColorOfRGB(208, 208, 208), 12, 22, 55, 15);
        }
        SameDraws(
            g =>
            {
                Button(g);
                TextLayout.Draw(g, "OK", 12, 22, 56, 16, AppData.COLOR_BLACK, 0, 34);
            },
            g => Assert.Equal([10, 20, 60, 20], AppData.DrawCommandButton01(g, "OK", 10, 20, 60, 20)));
        // No text for none.
        SameDraws(Button, g => AppData.DrawCommandButton01(g, null, 10, 20, 60, 20));
    }

    /// <summary>
    /// Each of the 5 columns stands for 10 / 5 = 2 of the value: a value of 5 fills two columns,
    /// and the 1 left over fills half of the third, 2 of its 4 units. The expected heights are
    /// listed from left to right, so a reversed meter has them mirrored. No columns at all still
    /// leaves a box 3 wide.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 5, false, new[] { 4, 4, 2, 0, 0 })]
    [InlineData(5, 10, 5, true, new[] { 0, 0, 2, 4, 4 })]
    [InlineData(10, 10, 5, false, new[] { 4, 4, 4, 4, 4 })]
    [InlineData(3, 4, 5, false, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(3, 10, 0, false, new int[0])]
    public void The_meter_lights_its_columns_in_turn_by_their_share_of_the_value(int value, int max, int scaleNum, bool reverse, int[] lit)
    {
        // Height 12: a black box 8 high, a grey inside, 4-unit columns from y + 2; anchored right, x moves left by W.
        int width = (2 * scaleNum) + 3;
        // The right anchor puts the box's right edge at 100: five columns are 13 wide and start at
        // 87.
        int x = 100 - width;
        SameDraws(
            g =>
            {
                Fill(g, Graphics.GetColorOfRGB(0, 0, 0), x, 50, width, 8);
                Fill(g, Graphics.GetColorOfRGB(64, 64, 64), x + 1, 51, width - 2, 6);
                // Columns in the order they fill: from the right when reversed.
                for (int k = 0; k < scaleNum; k++)
                {
                    // Reversal changes the order of drawing as well as the heights: for five
                    // columns, k = 0 is the rightmost, i = 4.
                    int i = reverse ? scaleNum - 1 - k : k;
                    int cx = x + 2 + (2 * i);
                    // The dark column is drawn at full height whether or not any of it is lit, and
                    // the lit part goes over it, growing up from the bottom at 56.
                    Fill(g, Graphics.GetColorOfRGB(32, 32, 32), cx, 52, 1, 4);
                    if (lit[i] > 0)
                    {
                        Fill(g, Graphics.GetColorOfRGB(64, 255, 128), cx, 56 - lit[i], 1, lit[i]);
                    }
                }
            },
            g => AppData.DrawMeter(g, 100, 50, value, max, scaleNum, reverse, Graphics.ANCHOR_RIGHT));
    }

    [Fact]
    public void A_low_meter_has_no_grey_inside()
    {
        // Height 8: the box is 4 high, and the columns 2 high from y + 1.
        SameDraws(
            g =>
            {
                // Two columns make the box 2 x 2 + 3 = 7 wide. The value equals the maximum, so
                // both columns are lit to their full 2 units.
                Fill(g, Graphics.GetColorOfRGB(0, 0, 0), 100, 50, 7, 4);
                foreach (int cx in new[] { 102, 104 })
                {
                    Fill(g, Graphics.GetColorOfRGB(32, 32, 32), cx, 51, 1, 2);
                    Fill(g, Graphics.GetColorOfRGB(64, 255, 128), cx, 51, 1, 2);
                }
            },
            g => AppData.DrawMeter(g, 100, 50, 4, 4, 2, false, Graphics.ANCHOR_LEFT, 8));
    }

    /// <summary>
    /// Disabled wins over selected: the two disabled menu cases expect the same colours. Menu and
    /// list rows share their selected and disabled colours and differ in the plain state.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 9, 46, 122, 20, 187, 254, 54, 139, 255, 54, 139, 255, 255, 255, 255)]
    [InlineData(true, true, false, 169, 92, 9, 249, 223, 0, 249, 188, 0, 249, 223, 0, 255, 255, 255)]
    [InlineData(true, true, true, 54, 78, 106, 132, 162, 173, 118, 143, 153, 132, 162, 173, 160, 184, 189)]
    [InlineData(true, false, true, 54, 78, 106, 132, 162, 173, 118, 143, 153, 132, 162, 173, 160, 184, 189)]
    [InlineData(false, false, false, 90, 130, 176, 255, 255, 255, 239, 250, 255, 255, 255, 255, 255, 255, 255)]
    [InlineData(false, true, false, 169, 92, 9, 249, 223, 0, 249, 188, 0, 249, 223, 0, 255, 255, 255)]
    [InlineData(false, true, true, 54, 78, 106, 132, 162, 173, 118, 143, 153, 132, 162, 173, 160, 184, 189)]
    public void A_row_box_takes_its_states_colours_and_a_new_array(bool menu, bool select, bool disable, int r1, int g1, int b1, int r2, int g2,
        int b2, int r3, int g3, int b3, int r4, int g4, int b4, int r5, int g5, int b5)
    {
        int outer = Graphics.GetColorOfRGB(r1, g1, b1);
        SameDraws(
            g =>
            {
                // The filled part is 18 high and the outer colour takes the last 2 units, 18 + 2 =
                // 20. The two thin lines go on afterwards, since the fill would cover them.
                AppData.FillRect3(g, 10, 20, 100, 18, outer, Graphics.GetColorOfRGB(r2, g2, b2), Graphics.GetColorOfRGB(r3, g3, b3));
                Fill(g, Graphics.GetColorOfRGB(r4, g4, b4), 11, 20, 98, 1);
                Fill(g, Graphics.GetColorOfRGB(r5, g5, b5), 11, 21, 98, 1);
                Fill(g, outer, 10, 38, 100, 2);
            },
            g => Assert.Equal([10, 20, 100, 20], Row(g)));
        // Two calls give two arrays, so a caller may keep one row's rectangle while drawing the
        // next, for instance to test a touch against it later.
        Paint(g => Assert.NotSame(Row(g), Row(g)));

        int[] Row(Graphics g) => menu ? AppData.DrawMenuBox(g, 10, 20, 100, 20, select, disable) : AppData.DrawListBox(g, 10, 20, 100, 20, select, disable);
    }

    // The brown bar's track, and its thumb from t, n long, when there is one.
    private static void Brown(Graphics g, int t, int n)
    {
        // The backing is 1 unit larger than the bar on each side: (9, 39), 8 x 102, for a bar at
        // (10, 40) of 6 x 100.
        Fill(g, Graphics.GetColorOfRGB(90, 59, 10), 9, 39, 8, 102);
        g.SetColor(141, 111, 77);
        g.FillRect(11, 40, 1, 98);
        g.FillRect(10, 40, 6, 1);
        g.FillRect(10, 137, 6, 1);
        // A length of 0 stands for no thumb: the track is still drawn.
        if (n > 0)
        {
            Fill(g, Graphics.GetColorOfRGB(255, 141, 73), 10, t, 6, n);
        }
    }

    /// <summary>
    /// The top is 40 + 250 x 100 / 300 = 123 and the full length 100 x 100 / 300 = 33; that would
    /// end at 156, so it is cut to 140 - 123 = 17. A page of 0 gives no thumb, and content shorter
    /// than a page fills the track.
    /// </summary>
    [Theory]
    [InlineData(250, 300, 100, 123, 17)]
    [InlineData(0, 300, 100, 40, 33)]
    [InlineData(0, 300, 0, 0, 0)]
    [InlineData(0, 20, 100, 40, 100)]
    public void The_vertical_thumb_sits_at_its_share_and_ends_at_the_tracks_end(int value, int maximum, int largeChange, int top, int length)
    {
        // A bar at (10, 40), 6 x 100: a thumb scrolled past the end ends at 140; a short list's thumb is the whole track.
        SameDraws(g => Brown(g, top, length), g => AppData.DrawVerticalScroll(g, 10, 40, 6, 100, value, maximum, largeChange));
        SameDraws(g => Brown(g, top, length), g => AppData.DrawVerticalScroll2(g, 10, 40, 6, 100, value, maximum, largeChange));
    }

    [Fact]
    public void The_horizontal_thumb_is_held_to_its_track_too()
    {
        static void Track(Graphics g)
        {
            g.SetColor(72, 33, 35);
            g.FillRect(40, 11, 98, 1);
            g.FillRect(40, 10, 1, 6);
            g.FillRect(137, 10, 1, 6);
        }
        SameDraws(
            g =>
            {
                Track(g);
                // The thumb is drawn in the track's colour, with no colour set in between. Its
                // numbers are those of the vertical bar along x: from 40 + 83 = 123, cut to 17.
                g.FillRect(123, 10, 17, 6);
            },
            g => AppData.DrawHorizontallScroll(g, 40, 10, 100, 6, 250, 300, 100));
        SameDraws(Track, g => AppData.DrawHorizontallScroll(g, 40, 10, 100, 6, 0, 300, 0));
    }

    [Fact]
    public void The_sprite_bar_stretches_its_track_and_thumb_and_draws_nothing_without_a_thumb()
    {
        Seb bar = app_.resInterface_!.seb[AppData.RESINTERFACE_SEB_SCROLL_BAR]!;
        // h 100, content 300, view 100, at 250: thumb from 123, 33 long (not held to the track).
        SameDraws(
            g =>
            {
                // The end pieces are 6 high, so the middle is stretched over 100 - 12 = 88 from 46
                // and the lower end starts at 140 - 6 = 134.
                bar.DrawFrame(g, 10, 40, bar.img, 0, -1);
                app_.DrawSebScale(g, 10, 46, bar, 1, -1, 88);
                bar.DrawFrame(g, 10, 134, bar.img, 2, -1);
                bar.DrawFrame(g, 11, 125, bar.img, 3, -1);
                // The thumb's middle runs from 123 + 6 = 129 for 33 - 12 = 21 units, up to its
                // lower end at 150. The width of 99 passed to the kit leaves no trace, as the
                // sprites bring their own.
                app_.DrawSebScale(g, 11, 129, bar, 4, -1, 21);
                bar.DrawFrame(g, 11, 150, bar.img, 5, -1);
            },
            g => app_.DrawVerticalScroll00(g, 10, 40, 99, 100, 250, 300, 100));
        // Here a page of 0 suppresses the track as well as the thumb.
        Assert.Empty(Paint(g => app_.DrawVerticalScroll00(g, 10, 40, 6, 100, 0, 300, 0), texturedOnly: false));
    }

    /// <summary>
    /// Three parts with two gaps of 4 share 100 - 8 = 92 units, cut to 30 each, so part 2 starts at
    /// 2 x (30 + 4) = 68 and ends at 98; the 2 units lost to cutting stay free at the right. With 0
    /// parts the width is 0 and the gaps alone move the start: 10 + 2 x 4 = 18.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 4, 2, 3, 68, 98)]
    [InlineData(0, 100, 4, 0, 3, 0, 30)]
    [InlineData(10, 100, 4, 2, 0, 18, 18)]
    [InlineData(0, 100, 0, 3, 4, 75, 100)]
    public void A_span_parts_into_equal_parts_and_no_parts_give_a_zero_width_part(int left, int right, int padding, int index, int max, int start, int end)
    {
        int[] a = app_.GetEvenlyDivisionArea(left, right, padding, index, max);
        // The pair comes back in an array the kit holds in a field, so read both numbers before
        // asking for another part.
        Assert.Same(app_.getEvenlyDivisionArea_tmp_, a);
        Assert.Equal([start, end], a);
    }
}
