/*
 * Checks where the number forms of AppData put their glyphs and icons and what they return. A
 * drawing test hands SameDraws two painters: the first places the expected glyphs by hand through
 * G and Glyphs, the second calls the form under test, often with an assertion on its return value
 * inside. xUnit builds a new instance for each case, so the constructor makes fresh number and
 * icon packages each time. The last tests need no painting: they check digit grouping, digit
 * counting and the top bar height as plain values.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>
/// The number sheet forms checked on the glyphs they draw and where: sheets of 3 x 5 glyphs (frame f cut from
/// u = 3f; the separator, frame 10, is 2 wide) with more or fewer frames, made in code.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class KitNumberTests : DrawingTest
{
    /// <summary>
    /// These numbers are slots in the number package, not frame counts. The sheets differ in length
    /// so that a glyph can be missing: 12 frames hold neither sign, 13 hold the plus, 14 hold the
    /// minus as well, and 17 stop short of frame 20.
    /// </summary>
    private const int Full = 20;
    private const int Digits = 21;
    /// <summary>
    /// Uses the game's own slot, because the money form switches to this sheet by itself when the
    /// amount is negative.
    /// </summary>
    private const int Red = AppData.RESNUM_SEB_RED;
    private const int WithMinus = 23;
    private const int WithPlus = 24;
    private const int Short = 25;

    // The amount forms with an icon.
    private const int Money = 0;
    private const int Ticket = 1;
    private const int Research = 2;

    private readonly AppData app_;

    public KitNumberTests()
    {
        // The packages are set directly on the test instance, so a form finds its sheets and icons
        // by slot without any loading step.
        app_ = AppData.CreateForTests();
        app_.resNum_ = Package([unchecked((int)0xFFFFFF00)], 128,
            (Full, Sheet(25, 0)), (Digits, Sheet(12, 0)), (Red, Sheet(17, 8)), (WithMinus, Sheet(14, 0)), (WithPlus, Sheet(13, 0)), (Short, Sheet(17, 0)));
        // The amount icons: two point icons, the medal.
        app_.resCom_ = Package([unchecked((int)0xFF0000FF)], 64,
            (AppData.RESCOM_SEB_ICON_POINT, SebFile(2, [SebSprite.Image(0, 0, 0, 0, 0, 0, 12, 12), SebSprite.Image(1, 0, 0, 0, 12, 0, 12, 12)])),
            (AppData.RESCOM_SEB_ICON_MEDAL, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 20, 12, 12)])));
    }

    /// <summary>
    /// Each frame is cut from its own u, so a wrong digit shows as a different source rectangle
    /// although the image has one colour: frame 7 starts at u = 21. A v of 8 gives the red sheet
    /// cuts that differ from those of Full.
    /// </summary>
    private static byte[] Sheet(int frames, int v) =>
        SebFile(frames, [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 3 * f, v, f == 10 ? 2 : 3, 5))]);

    private Seb N(int sheet) => app_.resNum_!.seb[sheet]!;

    private void G(Graphics g, int sheet, int frame, float x, float y) => N(sheet).DrawFrame(g, x, y, N(sheet).img, frame, -1);

    // The glyphs of a text from x on: digits 3 wide, "-" the minus, "+" the plus, "," and ":" the separator (3 and 5
    // units), "." the dot (3 units), "/" the slash, "%" the per cent sign.
    private void Glyphs(Graphics g, int sheet, string text, int x, int y, int step = 3, int separator = 2)
    {
        // Advances x after each glyph, so "1,000" from x = 10 puts the 1 at 10, the separator at
        // 13 and the zeros at 15, 18 and 21. The defaults fit padding 0; with padding, the caller
        // passes wider steps. A character without an arm of its own must be a digit, since its
        // frame is its distance from '0'.
        foreach (char c in text)
        {
            (int frame, int advance) = c switch
            {
                '-' => (AppData.NUM_FRAME_MINUS, step),
                '+' => (AppData.NUM_FRAME_PLUS, step),
                ',' => (10, separator),
                ':' => (10, 5),
                '.' => (18, 3),
                '/' => (AppData.NUM_FRAME_SLUSH, step),
                '%' => (AppData.NUM_FRAME_PERCENT, step),
                _ => (c - '0', step),
            };
            G(g, sheet, frame, x, y);
            x += advance;
        }
    }

    /// <summary>
    /// Halves are integer divisions: centring 9 units moves left by 4 to 96, and the middle of 5
    /// units moves up by 2 to 48. Where two bits of one axis are set, centre wins over right and
    /// middle wins over bottom.
    /// </summary>
    [Theory]
    [InlineData(Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP, 100, 50)]
    [InlineData(Graphics.ANCHOR_CENTER, 96, 50)]
    [InlineData(Graphics.ANCHOR_RIGHT, 91, 50)]
    [InlineData(Graphics.ANCHOR_CENTER | Graphics.ANCHOR_RIGHT, 96, 50)]
    [InlineData(Graphics.ANCHOR_MIDDLE, 100, 48)]
    [InlineData(Graphics.ANCHOR_BOTTOM, 100, 45)]
    [InlineData(Graphics.ANCHOR_MIDDLE | Graphics.ANCHOR_BOTTOM, 100, 48)]
    public void The_anchors_move_the_glyphs_by_halves_and_wholes_of_width_and_height(int anchor, int left, int top)
    {
        // "123": 9 wide, 5 high.
        SameDraws(g => Glyphs(g, Full, "123", left, top), g => Assert.Equal(left, app_.DrawNumImage(g, Full, 123, 100, 50, 0, anchor)));
        // The text overload returns the width, 9, for any anchor, while the overload for a number
        // returns the left edge. A caller can't swap one for the other.
        SameDraws(g => Glyphs(g, Full, "123", left, top), g => Assert.Equal(9, app_.DrawNumImage(g, Full, "123", 100, 50, 0, anchor)));
    }

    /// <summary>
    /// Padding 2 makes slots of 5, so the 1 stands at 10, the space takes 15 and the 2 stands at
    /// 20. The width is 3 x 5 less the padding after the last glyph, 13.
    /// </summary>
    [Fact]
    public void A_glyph_string_returns_its_width_and_a_space_takes_its_slot()
    {
        SameDraws(
            g =>
            {
                G(g, Full, 1, 10, 20);
                G(g, Full, 2, 20, 20);
            },
            g => Assert.Equal(13, app_.DrawNumImage(g, Full, "1 2", 10, 20, 2)));
    }

    /// <summary>
    /// Both the text form and the form with a trailing text ask for the missing frame, and the loop
    /// repeats them, so the single log line holds across forms as well as across repeated draws.
    /// </summary>
    [Fact]
    public void A_glyph_the_sheet_lacks_leaves_its_slot_empty_and_is_logged_once()
    {
        // "D" names frame 20, which a 17-frame sheet lacks: its own drawing would wrap it to frame 3.
        for (int i = 0; i < 2; i++)
        {
            SameDraws(
                g =>
                {
                    G(g, Short, 1, 10, 20);
                    G(g, Short, 2, 16, 20);
                },
                g => app_.DrawNumImage(g, Short, "1D2", 10, 20));
            SameDraws(g => G(g, Short, 7, 10, 20), g => app_.DrawNumImage(g, Short, AppData.NUM_NO_SYMBOL, 7, "D", 10, 20));
        }
        Assert.Single(LogLines, l => l.Contains("no glyph frame 20", StringComparison.Ordinal));
    }

    /// <summary>
    /// Negating long.MinValue overflows back to itself, so the digits can't come from a plain sign
    /// change in a long. The expected text is the minus and 19 digits, 20 glyphs in all.
    /// </summary>
    [Fact]
    public void The_most_negative_long_draws_its_minus_and_all_19_digits()
    {
        SameDraws(g => Glyphs(g, WithMinus, "-9223372036854775808", 10, 20), g => app_.DrawNumImage(g, WithMinus, long.MinValue, 10, 20));
    }

    /// <summary>
    /// The sign's slot counts towards the width even if the sheet has no such glyph: two slots of 3
    /// give 100 - 6 = 94. Without the glyph the digit itself starts at 94, and the slot to its
    /// right stays empty.
    /// </summary>
    [Theory]
    [InlineData(WithMinus, -5, "-5", 94)]
    [InlineData(WithMinus, 5, "+5", 94)]
    [InlineData(WithPlus, -5, "5", 94)]
    [InlineData(WithPlus, 5, "+5", 94)]
    [InlineData(Digits, 5, "5", 94)]
    public void The_plus_minus_form_puts_the_sign_its_sheet_has_in_front_and_counts_its_slot(int sheet, long value, string glyphs, int left)
    {
        SameDraws(g => Glyphs(g, sheet, glyphs, left, 50), g => Assert.Equal(left, app_.DrawNumImagePlusMinus(g, sheet, value, "", 100, 50, 0, Graphics.ANCHOR_RIGHT)));
    }

    /// <summary>
    /// The plus asked for in front and the minus of -12 are both drawn, which makes four glyphs.
    /// Only the glyph is scaled, to 6; the padding stays 1, and the one after the last glyph is
    /// dropped: 4 x 7 - 1 = 27, so x starts at 73.
    /// </summary>
    [Fact]
    public void The_scaled_form_draws_its_glyphs_through_the_scaled_sprite_form_in_scaled_slots()
    {
        // Step 1 + 6 = 7, four slots: 27 wide; raised by the scaled height, 10.
        SameDraws(
            g =>
            {
                int x = 73;
                foreach (int frame in new[] { AppData.NUM_FRAME_PLUS, AppData.NUM_FRAME_MINUS, 1, 2 })
                {
                    app_.DrawSebScale2(g, x, 40, N(Full), frame, 200, null, null);
                    x += 7;
                }
            },
            g => Assert.Equal(73, app_.DrawNumImageScale(g, Full, AppData.NUM_PLUS, -12, "", 100, 50, 1, Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_BOTTOM, 200)));
    }

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(0, "0")]
    public void The_separator_form_parts_the_digits_in_threes_from_the_right(long value, string text)
    {
        // Padding 1: slots of 4, separators of 2 + 1; the width 7 x 4 + 2 x 2 - 1 for seven digits.
        int digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        // Taking 1 off before dividing keeps a separator from standing in front of a full group: 3
        // digits give 0 separators, 4 give 1 and 7 give 2. The width counts a separator as 2 while
        // the drawing advances by 3.
        int width = (digits * 4) + (2 * ((digits - 1) / 3)) - 1;
        SameDraws(
            g => Glyphs(g, Full, text, 200 - width, 50, 4, 3),
            g => Assert.Equal(200 - width, app_.DrawNumConnmaImage(g, Full, "", value, "", 200, 50, 1, Graphics.ANCHOR_RIGHT)));
    }

    /// <summary>
    /// A value below 10 still gets a whole part, so 7 reads 0.7. For 123 from x = 10 the glyphs
    /// stand at 10 and 13, the dot at 16 and the tenth at 19.
    /// </summary>
    [Theory]
    [InlineData(123, "12.3")]
    [InlineData(7, "0.7")]
    [InlineData(45, "4.5")]
    public void The_tenths_form_puts_the_dot_before_the_last_digit_and_that_digit_3_units_on(long value, string text)
    {
        SameDraws(g => Glyphs(g, Full, text, 10, 20), g => Assert.Equal(10, app_.DrawNumDotImage(g, Full, "", value, "", 10, 20, 0, Graphics.ANCHOR_LEFT)));
    }

    /// <summary>
    /// The cases sit on both sides of the change at 3600 seconds. Minutes and seconds are padded to
    /// two digits throughout, the hours are not: 3725 is 1 hour, 2 minutes and 5 seconds, drawn as
    /// 1:02:05.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(65, "01:05")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(36000, "10:00:00")]
    public void The_time_form_reads_minutes_and_seconds_with_the_hours_in_front_from_an_hour_on(long seconds, string text)
    {
        // Under an hour 4w + 5 wide; from an hour on w (d + 4) + 10.
        int hours = seconds >= 3600 ? text.IndexOf(':', StringComparison.Ordinal) : 0;
        // Here hours is the number of hour digits, read from the place of the first colon, not the
        // hours themselves. "10:00:00" has 2, so the width is 3 x 6 + 10 = 28; "00:59" takes 12 +
        // 5 = 17.
        int width = seconds >= 3600 ? (3 * (hours + 4)) + 10 : (4 * 3) + 5;
        SameDraws(g => Glyphs(g, Full, text, 200 - width, 50), g => Assert.Equal(200 - width, app_.DrawTimeImage(g, seconds, 200, 50, Graphics.ANCHOR_RIGHT, Full)));
    }

    /// <summary>
    /// The part before the colon is whole seconds without padding and is not turned into minutes,
    /// so 12345 reads 123:45. The hundredths keep two digits, so 7 reads 0:07.
    /// </summary>
    [Theory]
    [InlineData(12345, "123:45")]
    [InlineData(1205, "12:05")]
    [InlineData(7, "0:07")]
    public void The_hundredths_form_reads_seconds_and_two_digits(long hundredths, string text)
    {
        // With d digits before the colon the width is 3 (d + 2) + 5. For 12345 that is 20, so the
        // text starts at 90; for 1205 it is 17, halved to 8, and starts at 92.
        int d = text.IndexOf(':', StringComparison.Ordinal);
        SameDraws(g => Glyphs(g, Full, text, 100 - (((3 * (d + 2)) + 5) / 2), 50),
            g => app_.DrawMillTimeImage(g, hundredths, 100, 50, Graphics.ANCHOR_CENTER, Full));
    }

    /// <summary>
    /// The slash stands one unit after the 3-wide digit, at 104, and one unit higher, at 49. The
    /// maximum starts another glyph and unit on, at 108, back on the line of the value.
    /// </summary>
    [Fact]
    public void The_fraction_form_puts_the_slash_a_unit_on_and_up_and_the_maximum_after_it()
    {
        SameDraws(
            g =>
            {
                G(g, Full, 3, 100, 50);
                G(g, Full, AppData.NUM_FRAME_SLUSH, 104, 49);
                Glyphs(g, Full, "10", 108, 50);
            },
            g => Assert.Equal(100, app_.DrawSlushNum(g, Full, 100, 50, 3, 10, Graphics.ANCHOR_LEFT)));
    }

    /// <summary>
    /// iconX is the icon's left edge relative to the anchor point, and also what the form returns
    /// relative to it. The returned x is thus the icon's, not the first digit's.
    /// </summary>
    [Theory]
    [InlineData(Money, Graphics.ANCHOR_LEFT, -2)]
    [InlineData(Ticket, Graphics.ANCHOR_LEFT, 0)]
    [InlineData(Research, Graphics.ANCHOR_LEFT, 0)]
    [InlineData(Money, Graphics.ANCHOR_CENTER, -16)]
    [InlineData(Ticket, Graphics.ANCHOR_RIGHT, -14 - 19)]
    public void An_amount_has_its_icon_in_front(int form, int anchor, int iconX)
    {
        // 1234 on sheet 20: 4 slots and one separator, 14 wide.
        (int move, int back, int up, int sprite, int frame) = form switch
        {
            Money => (anchor == Graphics.ANCHOR_LEFT ? 14 : anchor == Graphics.ANCHOR_CENTER ? 7 : 0, 16, 13, AppData.RESCOM_SEB_ICON_POINT, AppData.ICONPOINT_MONEY),
            Ticket => (anchor == Graphics.ANCHOR_LEFT ? 19 : anchor == Graphics.ANCHOR_CENTER ? 10 : 0, 19, 14, AppData.RESCOM_SEB_ICON_POINT, AppData.ICONPOINT_TICKET),
            _ => (anchor == Graphics.ANCHOR_LEFT ? 16 : anchor == Graphics.ANCHOR_CENTER ? 8 : 0, 16, 13, AppData.RESCOM_SEB_ICON_MEDAL, 0),
        };
        // Here move is how far the form shifts the number right to make room, and back is how far
        // left of the number the icon stands. Money at the left anchor: 100 + 14 = 114 for the
        // digits and 114 - 16 = 98 for the icon.
        int left = 100 + move - (anchor == Graphics.ANCHOR_CENTER ? 7 : anchor == Graphics.ANCHOR_RIGHT ? 14 : 0);
        Assert.Equal(100 + iconX, left - back);
        SameDraws(
            g =>
            {
                Glyphs(g, Full, "1,234", left, 50);
                Seb icon = app_.resCom_!.seb[sprite]!;
                // The icon's top is measured up from the bottom of the 5-unit glyphs: 55 - 13 = 42
                // for the coin and the medal, 55 - 14 = 41 for the ticket.
                icon.DrawFrame(g, left - back, 50 + 5 - up, icon.img, frame, -1);
            },
            g => Assert.Equal(100 + iconX, form switch
            {
                Money => app_.DrawNumMoneyImage(g, Full, "", 1234, "", 100, 50, 0, anchor),
                Ticket => app_.DrawNumTicketImage(g, Full, "", 1234, "", 100, 50, 0, anchor),
                _ => app_.DrawNumResearchPointImage(g, Full, "", 1234, "", 100, 50, 0, anchor),
            }));
    }

    /// <summary>
    /// The call names the Full sheet, yet the glyphs must come from the red one. The minus starts
    /// at 114, where a positive amount would have its first digit, and the coin keeps its distance
    /// of 16.
    /// </summary>
    [Fact]
    public void A_negative_amount_of_money_is_red_after_a_minus_with_the_coin_left_of_it()
    {
        Seb icon = app_.resCom_!.seb[AppData.RESCOM_SEB_ICON_POINT]!;
        SameDraws(
            g =>
            {
                Glyphs(g, Red, "-500", 114, 50);
                icon.DrawFrame(g, 98, 42, icon.img, AppData.ICONPOINT_MONEY, -1);
            },
            g => Assert.Equal(98, app_.DrawNumMoneyImage(g, Full, "", -500, "", 100, 50, 0, Graphics.ANCHOR_LEFT)));
    }

    /// <summary>
    /// Between the ends the value moves in proportion: frame 5 of 10 gives 100 + 100 x 5 / 10 =
    /// 150. Frames past the count hold the target, and a count of 0 shows it at once instead of
    /// dividing by zero. The bottom bit given to the counting form moves nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 100)]
    [InlineData(5, 10, 150)]
    [InlineData(10, 10, 200)]
    [InlineData(25, 10, 200)]
    [InlineData(0, 0, 200)]
    public void The_counting_form_runs_from_the_start_value_to_the_target_and_stays_there(int frame, int count, long shown)
    {
        SameDraws(
            g => app_.DrawNumConnmaImage(g, Full, "", shown, "", 100, 50, 0, Graphics.ANCHOR_CENTER),
            g => app_.DrawNumAnimation(g, Full, "", 100, 200, "", 100, 50, 0, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_BOTTOM, frame, count));
    }

    /// <summary>
    /// The minus stays outside the grouping. Both ends of the long range are included because the
    /// magnitude of long.MinValue does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(-1234, "-1,234")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(0, "0")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    public void Comma_separation_groups_the_magnitude_in_threes(long value, string text)
    {
        Assert.Equal(text, AppData.CommaSeparate(value));
    }

    /// <summary>
    /// Negative values fall under the same rule as 0 to 9, so -99 counts as 1. A caller that needs
    /// the digits of a negative number has to pass its magnitude.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-99, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(long.MaxValue, 19)]
    public void The_digit_count_is_1_below_10(long value, int digits)
    {
        Assert.Equal(digits, AppData.GetFig(value));
    }

    [Fact]
    public void The_top_bar_height_is_0_until_the_interface_package_is_there_then_its_bar_less_a_row()
    {
        // This check has to come before the package is set, as it covers the state without one.
        // The bar made below is 21 high, which gives 20.
        Assert.Equal(0, app_.GetTopBarHeight());
        app_.resInterface_ = Package([unchecked((int)0xFF000000)], 16, (AppData.RESINTERFACE_SEB_WBAR, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 240, 21)])));
        Assert.Equal(20, app_.GetTopBarHeight());
    }
}
