/*
 * Compares the drawing helpers of AppData with the plain Graphics calls they should amount to. A
 * test hands SameDraws two scenes, the expected one written out by hand and the actual one calling
 * the helper, and passes when both submit the same draws. The two large theories pick their pair
 * of scenes by a form name in a switch; the smaller tests cover shadow offset, display quality,
 * null text, the reused result arrays and rounded shapes. Colour and font are state of the
 * context, so the calls within a scene must stay in their order.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Game.Tests.Support;

namespace Game.Tests.Drawing;

/// <summary>
/// The drawing kit's texts, rectangles and lines checked on what reaches the drawing context: each must submit what
/// the plain calls it stands for submit, and leave the font as it found it.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class KitTextTests : DrawingTest
{
    /// <summary>
    /// Distinct colours, so that two swapped colour arguments change what is drawn. The bevelled
    /// box and the filled rounded rectangle repeat these numbers as bytes, so a changed value must
    /// be changed there too.
    /// </summary>
    private static readonly int C0 = Graphics.GetColorOfRGB(250, 240, 10);
    private static readonly int C1 = Graphics.GetColorOfRGB(20, 30, 200);
    private static readonly int C2 = Graphics.GetColorOfRGB(200, 30, 20);
    private static readonly int C3 = Graphics.GetColorOfRGB(10, 200, 30);
    private static readonly int C4 = Graphics.GetColorOfRGB(90, 90, 90);

    private readonly AppData app_;

    /// <summary>
    /// xUnit builds a new instance for every test case, so each one starts from its own AppData
    /// with no game started.
    /// </summary>
    public KitTextTests()
    {
        app_ = AppData.CreateForTests();
    }

    /// <summary>
    /// Each name selects one arm of the switch in the theory below. A name without an arm ends in
    /// the ArgumentException, and an arm without a name here is not run.
    /// </summary>
    public static TheoryData<string> TextForms =>
        ["sized", "number sized", "number", "bold sized", "bold", "shadow sized", "shadow anchored", "shadow", "layout", "layout two texts"];

    [Theory]
    [MemberData(nameof(TextForms))]
    public void Each_text_form_draws_in_its_colour_and_size_and_pops_its_font(string form)
    {
        const int Anchor = Graphics.ANCHOR_CENTER | Graphics.ANCHOR_TOP;
        (Action<Graphics> expected, Action<Graphics> actual) = form switch
        {
            "sized" => Case(g => Sized(g, 14, () => Text(g, "文字abc", 20, 30, C0, Anchor)),
                g => AppData.DrawString(g, "文字abc", 20, 30, C0, Anchor, 14)),
            "number sized" => Case(g => Sized(g, 14, () => Text(g, "-42", 20, 30, C0, Anchor)),
                g => AppData.DrawString(g, -42, 20, 30, C0, Anchor, 14)),
            "number" => Case(g => Text(g, "42", 20, 30, C0, Anchor), g => AppData.DrawString(g, 42, 20, 30, C0, Anchor)),
            "bold sized" => Case(g => Sized(g, 14, () =>
            {
                // The kit takes the outline colour C1 before the text colour C0, while the context
                // takes the text colour as its current colour and only the outline as an argument.
                g.SetColor(C0);
                g.DrawStringBold("abc", 20, 30, C1, Anchor);
            }), g => AppData.DrawStringBold(g, "abc", 20, 30, C1, C0, Anchor, 14)),
            "bold" => Case(g =>
            {
                g.SetColor(C0);
                g.DrawStringBold("abc", 20, 30, C1, Anchor);
            }, g => AppData.DrawStringBold(g, "abc", 20, 30, C1, C0, Anchor)),
            "shadow sized" => Case(g => Shadowed(g, 14, "abc", Anchor), g => AppData.DrawStringShadow(g, "abc", 20, 30, C0, C1, Anchor, 14)),
            "shadow anchored" => Case(g => Shadowed(g, 12, "abc", Anchor), g => AppData.DrawStringShadow(g, "abc", 20, 30, C0, C1, Anchor)),
            "shadow" => Case(g => Shadowed(g, 12, "abc", Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP),
                g => AppData.DrawStringShadow(g, "abc", 20, 30, C0, C1)),
            // The shadow box first, then the text, through the tagged text layout.
            "layout" => Case(g =>
            {
                // The offset is read before Sized pushes 14, so it belongs to the font that was
                // current when the kit was called.
                float o = AppData.ShadowOffset(g);
                Sized(g, 14, () =>
                {
                    TextLayout.Draw(g, "<c>a</c>bc", 20 + o, 30 + o, 100, 40, C1, 2, Anchor);
                    TextLayout.Draw(g, "<c>a</c>bc", 20, 30, 100, 40, C0, 2, Anchor);
                });
            }, g => AppData.DrawTextLayoutShadow(g, "<c>a</c>bc", 20, 30, 100, 40, C0, C1, 2, Anchor, 14)),
            "layout two texts" => Case(g =>
            {
                float o = AppData.ShadowOffset(g);
                TextLayout.Draw(g, "shadow", 20 + o, 30 + o, 100, 40, C1, 2, Anchor);
                TextLayout.Draw(g, "text", 20, 30, 100, 40, C0, 2, Anchor);
            }, g => AppData.DrawTextLayoutShadow(g, "text", "shadow", 20, 30, 100, 40, C0, C1, 2, Anchor)),
            _ => throw new ArgumentException(form),
        };
        SameDraws(g => WithFont(g, expected), g => WithFont(g, g2 =>
        {
            actual(g2);
            // Checked before WithFont pops its own font: a helper that pushed 14 and did not pop
            // it would still report 14 here.
            Assert.Equal(12, g2.GetFontRequestedSize());
        }));
    }

    // The scene drawn with a current font of size 12.
    private static void WithFont(Graphics g, Action<Graphics> scene)
    {
        g.PushFont(12);
        scene(g);
        g.PopFont();
    }

    private static void Sized(Graphics g, int size, Action draw)
    {
        g.PushFont(size);
        draw();
        g.PopFont();
    }

    private static void Text(Graphics g, string text, float x, float y, int color, int anchor)
    {
        g.SetColor(color);
        g.DrawString(text, x, y, anchor);
    }

    // The text in C0 over its shadow in C1, the offset taken at the current font.
    private static void Shadowed(Graphics g, int size, string text, int anchor)
    {
        float o = AppData.ShadowOffset(g);
        Sized(g, size, () =>
        {
            // Shadow first, so that the text covers it where the two overlap.
            Text(g, text, 20 + o, 30 + o, C1, anchor);
            Text(g, text, 20, 30, C0, anchor);
        });
    }

    /// <summary>
    /// The three rows fit 0.7 * size / 11, capped at 0.7: size 5 gives 0.7 * 5 / 11 = 0.318, size
    /// 11 reaches the cap and size 22 stays on it.
    /// </summary>
    [Theory]
    [InlineData(22, 0.7f)]
    [InlineData(11, 0.7f)]
    [InlineData(5, 0.318f)]
    public void The_shadow_lies_off_by_the_current_fonts_size_at_most_0_7(int size, float offset)
    {
        Paint(g =>
        {
            g.PushFont(size);
            Assert.Equal(offset, AppData.ShadowOffset(g), 3);
            g.PopFont();
        });
        // Read at the current font before the text's own size is set: a 22 font's shadow for a text of size 5.
        SameDraws(
            g =>
            {
                // The outer font decides the offset and the inner one the glyph size. In the row
                // for 22 the shadow is placed at 20.7, 30.7; an offset read at size 5 would give
                // 20.318, 30.318.
                g.PushFont(size);
                g.PushFont(5);
                Text(g, "abc", 20 + offset, 30 + offset, C1, 17);
                Text(g, "abc", 20, 30, C0, 17);
                g.PopFont();
                g.PopFont();
            },
            g =>
            {
                g.PushFont(size);
                AppData.DrawStringShadow(g, "abc", 20, 30, C0, C1, 17, 5);
                g.PopFont();
            });
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_bold_text_is_outlined_except_at_the_lowest_display_quality_where_its_outline_colour_shadows_it(int quality, bool outlined)
    {
        app_.NewGameForCheck();
        app_.SetInt(AppData.SAVEI_QUALITY, quality);
        SameDraws(
            g => Sized(g, 14, () =>
            {
                if (outlined)
                {
                    g.SetColor(C0);
                    g.DrawStringBold("abc", 20, 30, C1, 17);
                }
                else
                {
                    // At quality 0 the outline colour C1 becomes the shadow colour. The offset is
                    // read inside Sized, so at size 14 and not at the font outside.
                    AppData.DrawStringShadow(g, "abc", 20, 30, C0, C1, 17, 14);
                }
            }),
            g => AppData.DrawStringBold(g, "abc", 20, 30, C1, C0, 17, 14));
    }

    /// <summary>
    /// The constructor starts no game, so there is no saved quality to go by, and the expected
    /// draws are the outlined ones of qualities 1 and 2.
    /// </summary>
    [Fact]
    public void Without_a_game_a_bold_text_is_outlined()
    {
        SameDraws(
            g => Sized(g, 14, () =>
            {
                g.SetColor(C0);
                g.DrawStringBold("abc", 20, 30, C1, 17);
            }),
            g => AppData.DrawStringBold(g, "abc", 20, 30, C1, C0, 17, 14));
    }

    /// <summary>
    /// No fixed picture is demanded for null. The test only asks that the kit submits what
    /// DrawString submits for it.
    /// </summary>
    [Fact]
    public void A_null_text_draws_as_the_drawing_context_draws_one()
    {
        Assert.Equal(
            Paint(g => Sized(g, 14, () => Text(g, null!, 20, 30, C0, 17)), texturedOnly: false),
            Paint(g => AppData.DrawString(g, null, 20, 30, C0, 17, 14), texturedOnly: false));
    }

    public static TheoryData<string> RectForms =>
        ["outline", "two outlines", "three outlines", "four outlines", "fill", "shadowed fill", "line", "dotted line", "framed fill 2",
            "framed fill 3", "framed fill 4", "bevelled box"];

    [Theory]
    [MemberData(nameof(RectForms))]
    public void Each_rectangle_form_draws_its_nested_pieces(string form)
    {
        (Action<Graphics> expected, Action<Graphics> actual) = form switch
        {
            "outline" => Case(g => Outline(g, C0, 10.5f, 20, 30, 40), g => Ring(AppData.DrawRect(g, 10.5f, 20, 30, 40, C0), 10, 20, 30, 40)),
            "two outlines" => Case(g =>
            {
                // Each ring lies one unit inside the last: x and y grow by 1, width and height
                // shrink by 2. The returned array holds the outermost one.
                Outline(g, C0, 10, 20, 30, 40);
                Outline(g, C1, 11, 21, 28, 38);
            }, g => Ring(AppData.DrawRect2(g, 10, 20, 30, 40, C0, C1), 10, 20, 30, 40)),
            "three outlines" => Case(g =>
            {
                Outline(g, C0, 10, 20, 30, 40);
                Outline(g, C1, 11, 21, 28, 38);
                Outline(g, C2, 12, 22, 26, 36);
            }, g => AppData.DrawRect3(g, 10, 20, 30, 40, C0, C1, C2)),
            "four outlines" => Case(g =>
            {
                Outline(g, C0, 10, 20, 30, 40);
                Outline(g, C1, 11, 21, 28, 38);
                Outline(g, C2, 12, 22, 26, 36);
                Outline(g, C3, 13, 23, 24, 34);
            }, g => AppData.DrawRect4(g, 10, 20, 30, 40, C0, C1, C2, C3)),
            "fill" => Case(g =>
            {
                // The fill keeps the fraction in 10.5, while the returned array holds whole
                // numbers and so gives 10.
                g.SetColor(C0);
                g.FillRect(10.5f, 20, 30, 40);
            }, g => Ring(AppData.FillRect(g, 10.5f, 20, 30, 40, C0), 10, 20, 30, 40)),
            "shadowed fill" => Case(g =>
            {
                // The outline reaches x 10 + 29 = 39 and y 20 + 39 = 59. The C1 lines sit just
                // inside it at 58 and 38, and the fill takes the rest, up to 11 + 27 = 38 and 21 +
                // 37 = 58.
                Outline(g, C0, 10, 20, 29, 39);
                g.SetColor(C1);
                g.DrawLine(11, 58, 38, 58, 1);
                g.DrawLine(38, 21, 38, 58, 1);
                g.SetColor(C2);
                g.FillRect(11, 21, 27, 37);
            }, g => AppData.FillRectShadow(g, 10, 20, 30, 40, C0, C1, C2)),
            "line" => Case(g =>
            {
                g.SetColor(C0);
                g.DrawLine(10, 20, 30, 45, 1);
            }, g => AppData.DrawLine(g, 10, 20, 30, 45, C0)),
            // Dashes at 0, 3, 6 and 9.
            "dotted line" => Case(g =>
            {
                // Steps of 3 with dashes 1 long: the dash at 9 ends exactly at 10, and the next
                // would start at 12, past the end.
                g.SetColor(C0);
                foreach (int a in new[] { 0, 3, 6, 9 })
                {
                    g.DrawLine(a, 20, a + 1, 20, 1);
                }
            }, g => AppData.DrawDotLine(g, 0, 20, 10, 20, C0)),
            "framed fill 2" => Case(g =>
            {
                // The frames go through Graphics.DrawRect2 and not the DrawRect used for outlines;
                // only the innermost rectangle is filled.
                Framed(g, C0, 10, 20, 30, 40);
                Fill(g, C1, 11, 21, 28, 38);
            }, g => Ring(AppData.FillRect2(g, 10, 20, 30, 40, C0, C1), 10, 20, 30, 40)),
            "framed fill 3" => Case(g =>
            {
                Framed(g, C0, 10, 20, 30, 40);
                Framed(g, C1, 11, 21, 28, 38);
                Fill(g, C2, 12, 22, 26, 36);
            }, g => AppData.FillRect3(g, 10, 20, 30, 40, C0, C1, C2)),
            "framed fill 4" => Case(g =>
            {
                Framed(g, C0, 10, 20, 30, 40);
                Framed(g, C1, 11, 21, 28, 38);
                Framed(g, C2, 12, 22, 26, 36);
                Fill(g, C3, 13, 23, 24, 34);
            }, g => AppData.FillRect4(g, 10, 20, 30, 40, C0, C1, C2, C3)),
            // Outline, face, light, shadow.
            "bevelled box" => Case(g =>
            {
                // The byte array gives the colours as C0, C1, C2, C3, but they are drawn as C0,
                // C2, C3, C1, the face last. The horizontal lines run the full 11 to 38 and the
                // vertical ones only 22 to 57, so the corners belong to the horizontal lines.
                Outline(g, C0, 10, 20, 29, 39);
                g.SetColor(C2);
                g.DrawLine(11, 21, 38, 21, 1);
                g.DrawLine(11, 22, 11, 57, 1);
                g.SetColor(C3);
                g.DrawLine(11, 58, 38, 58, 1);
                g.DrawLine(38, 22, 38, 57, 1);
                Fill(g, C1, 12, 22, 26, 36);
            }, g => AppData.Draw3DBox(g, 10, 20, 30, 40, [250, 240, 10, 20, 30, 200, 200, 30, 20, 10, 200, 30])),
            _ => throw new ArgumentException(form),
        };
        SameDraws(expected, actual);
    }

    private static void Outline(Graphics g, int color, float x, float y, float w, float h)
    {
        g.SetColor(color);
        g.DrawRect(x, y, w, h);
    }

    private static void Framed(Graphics g, int color, float x, float y, float w, float h)
    {
        g.SetColor(color);
        g.DrawRect2(x, y, w, h);
    }

    private static void Fill(Graphics g, int color, float x, float y, float w, float h)
    {
        g.SetColor(color);
        g.FillRect(x, y, w, h);
    }

    private static void Ring(int[] r, int x, int y, int w, int h) => Assert.Equal([x, y, w, h], r);

    /// <summary>
    /// The rectangle helpers return arrays from a shared ring of 64, so a result is good only until
    /// 64 more calls have been made. A caller that needs it longer must copy it.
    /// </summary>
    [Fact]
    public void The_65th_ring_rectangle_is_the_first_array_again()
    {
        Paint(g =>
        {
            int[] first = AppData.FillRect(g, 0, 0, 1, 1, C4);
            var seen = new HashSet<int[]>(ReferenceEqualityComparer.Instance) { first };
            // With the first array these 63 make 64 different ones; i = 0 is the second result,
            // hence i + 2 in the message. FillRect began the round and DrawRect goes on with it,
            // so both use one ring.
            for (int i = 0; i < 63; i++)
            {
                Assert.True(seen.Add(AppData.DrawRect(g, i, 0, 1, 1, C4)), "result " + (i + 2) + " reuses an array");
            }
            Assert.Same(first, AppData.FillRect(g, 5, 6, 7, 8, C4));
            Assert.Equal([5, 6, 7, 8], first);
        });
    }

    [Fact]
    public void Rounded_rectangles_and_the_capsule_draw_their_sides_and_quarter_arcs()
    {
        SameDraws(
            g =>
            {
                // With radius 4 the sides run from 20 + 4 = 24 to 60 - 4 = 56, and each arc has a
                // box of 8 by 8. The right-hand boxes start at 40 - 8 = 32, the lower ones at 60 -
                // 8 = 52.
                g.DrawLine(10, 24, 10, 56, 1);
                g.DrawLine(40, 24, 40, 56, 1);
                g.DrawLine(14, 20, 36, 20, 1);
                g.DrawLine(14, 60, 36, 60, 1);
                g.DrawArc(10, 20, 8, 8, 90, 90, 1);
                g.DrawArc(10, 52, 8, 8, 180, 90, 1);
                g.DrawArc(32, 20, 8, 8, 0, 90, 1);
                g.DrawArc(32, 52, 8, 8, 270, 90, 1);
            },
            g => AppData.DrawArcRect(g, 10, 20, 30, 40, 4));
        SameDraws(
            g =>
            {
                // The five rectangles meet without overlapping: 4 + 22 + 4 = 30 across and 4 + 32
                // + 4 = 40 down. The quarter discs fill the 4 by 4 corners that are left.
                g.FillRect(10, 24, 4, 32);
                g.FillRect(36, 24, 4, 32);
                g.FillRect(14, 20, 22, 4);
                g.FillRect(14, 56, 22, 4);
                g.FillRect(14, 24, 22, 32);
                g.FillArc(10, 20, 8, 8, 90, 90);
                g.FillArc(10, 52, 8, 8, 180, 90);
                g.FillArc(32, 20, 8, 8, 0, 90);
                g.FillArc(32, 52, 8, 8, 270, 90);
            },
            g => AppData.FillArcRect(g, 10, 20, 30, 40, 4));
        SameDraws(
            g =>
            {
                // The fill is inset by 1 and drawn first, so the border goes over its edge. Both
                // keep the radius 4.
                g.SetColor(250, 240, 10);
                AppData.FillArcRect(g, 11, 21, 28, 38, 4);
                g.SetColor(20, 30, 200);
                AppData.DrawArcRect(g, 10, 20, 29, 39, 4);
            },
            g => AppData.DrawFillArcRect(g, 10, 20, 30, 40, 4, 250, 240, 10, 20, 30, 200));
        SameDraws(
            g =>
            {
                // Radius 5 gives each end a half disc: the middle is 40 - 10 = 30 high and starts
                // at 25, and the lower half's box starts at 60 - 10 = 50.
                g.FillRect(10, 25, 10, 30);
                g.FillArc(10, 20, 10, 10, 0, 180);
                g.FillArc(10, 50, 10, 10, 180, 180);
            },
            g => AppData.FillArcRectH(g, 10, 20, 10, 40, 5));
    }
}
