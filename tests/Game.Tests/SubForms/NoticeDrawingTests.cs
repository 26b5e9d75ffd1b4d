/*
 * Draws confirmation and notice kinds for one frame and checks the submitted commands, the sprites
 * decoded from them and the touch areas registered on the way. Expected text is drawn alone with
 * the same layout call, and its commands must then appear as an unbroken run in the form's frame.
 * The constructor fixes the coin balance and the resident limit, since several texts print them.
 * The balance lives in a static instance, so Dispose takes it out before the base class cleans up.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The confirmations and notices on what one repaint submits: the fade-in, the button rows and OK buttons, each
/// text of the table in its box, colour, spacing and anchor (found as the run of draws the same text makes drawn
/// alone), the sale's window and cards, the rank-up's lines and picture, and the two-column choice. In the default
/// view the standard window's inner box is (13, 31)-(227, 175).
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class NoticeDrawingTests : KindDrawingTest
{
    /// <summary>
    /// Left, top, width and height of the inner box. The last column is 13 + 215 - 1 = 227 and the
    /// last row 31 + 145 - 1 = 175.
    /// </summary>
    private const int BL = 13, BT = 31, BW = 215, BH = 145;

    /// <summary>
    /// Reports a fixed number of coins, so that the expected texts can contain it literally.
    /// </summary>
    private sealed class Balance(int coins) : CoinManager
    {
        public override int GetCoin() => coins;
    }

    public NoticeDrawingTests()
    {
        // The 1234 and the limit of 40 set below reappear in the table of texts; change them
        // together.
        MyCoin.SetInstanceForTests(new Balance(1234));
        App.SetInt(AppData.SAVEI_RESIDENT_STOCK_LIMIT, 40);
    }

    public override void Dispose()
    {
        MyCoin.SetInstanceForTests(null);
        base.Dispose();
    }

    /// <summary>
    /// Gives the kind a view from 0 with a height of 280, on which the expected positions rest, and
    /// the captions of its buttons.
    /// </summary>
    private SubForm Notice(int type, params string[] buttons)
    {
        SubForm f = Kind(type);
        f.VIEW_Y = 0;
        f.VIEW_H = 280;
        f.selectButtons_ = buttons;
        return f;
    }

    /// <summary>Whether the draws of <paramref name="run"/> appear one after another in the frame.</summary>
    private static bool HasRun(RenderCommand[] frame, RenderCommand[] run)
    {
        // An empty run would match at any place, so a text that draws nothing must fail here
        // instead of passing unnoticed.
        Assert.NotEmpty(run);
        // The bound keeps the comparison inside the frame: with 5 draws and a run of 3, the starts
        // tried are 0, 1 and 2. A run longer than the frame is simply not found.
        for (int i = 0; i + run.Length <= frame.Length; i++)
        {
            if (run.Select((c, j) => c == frame[i + j]).All(same => same))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The commands must equal the form's exactly, so the arguments have to match its own. A
    /// fontSize of 0 keeps the current font; another size is pushed and popped around the text.
    /// </summary>
    private RenderCommand[] TextAlone(string text, int x, int y, int w, int h, int colour, int spacing, int anchor, int fontSize = 0) =>
        Paint(g =>
        {
            if (fontSize > 0)
            {
                g.PushFont(fontSize);
            }
            TextLayout.Draw(g, text, x, y, w, h, colour, spacing, anchor);
            if (fontSize > 0)
            {
                g.PopFont();
            }
        }, texturedOnly: false);

    /// <summary>
    /// The strength is 85 times the step; -1 marks the step from which no blend mode is set at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 85)]
    [InlineData(2, 170)]
    [InlineData(3, -1)]
    public void The_window_fades_in_at_strengths_0_85_and_170_and_is_plain_from_the_fourth_step(int step, int strength)
    {
        SubForm f = Notice(SubForm.TYPE_CONTINUE);
        f.feedInFrame_ = step;
        RenderCommand[] drawn = Frame(f);
        // The reference: the window alone, drawn under the blend mode expected for this step.
        RenderCommand[] alone = Paint(g =>
        {
            if (strength >= 0)
            {
                g.SetRenderMode(Graphics.OP_ADD, strength, 255 - strength);
            }
            App.resInterface_!.DrawSeb(g, 0, 17, MyFormBase.SEB_WINDOW, 0);
        }, texturedOnly: false);
        if (!alone.Any(c => c.TextureWidth == Ui))
        {
            // At strength 0 nothing of the window reaches the screen.
            Assert.DoesNotContain(drawn, c => c.TextureWidth == Ui);
        }
        else
        {
            // The window is the first thing the form takes from the interface sheet, so its first
            // such draw is compared with the reference's last.
            Assert.Equal(alone.Last(c => c.TextureWidth == Ui), drawn.First(c => c.TextureWidth == Ui));
        }
        // The mode is put back at the end: what follows is drawn plainly.
        RenderCommand[] after = Paint(g => App.resInterface_!.DrawSeb(g, 0, 17, MyFormBase.SEB_WINDOW, 0), texturedOnly: false);
        // Drawing the window once more after the form shows whether its blend mode leaked: the
        // last command must equal that of a plain window.
        Assert.Equal(after[^1], Paint(g =>
        {
            f._draw2(g);
            App.resInterface_!.DrawSeb(g, 0, 17, MyFormBase.SEB_WINDOW, 0);
        }, texturedOnly: false)[^1]);
    }

    /// <summary>
    /// Kind, number of buttons, the x of each and their common y.
    /// </summary>
    public static TheoryData<int, int, int[], int> Rows => new()
    {
        { SubForm.TYPE_CANCEL, 2, [85, 155], 181 },
        { SubForm.TYPE_CONFIRM_CONTINUE, 2, [85, 155], 181 },
        { SubForm.TYPE_TICKET_TARINAI, 2, [85, 155], 181 },
        { SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU, 2, [85, 155], 181 },
        { SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU, 2, [85, 155], 181 },
        { SubForm.TYPE_RESIDENT_BOX_TARINAI, 3, [50, 120, 190], 181 },
        { SubForm.TYPE_CONFIRM_CELL, 2, [70, 170], 195 - 33 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_button_of_a_row_stands_in_its_place_and_registers_its_index(int type, int n, int[] xs, int y)
    {
        SubForm f = Notice(type, [.. Enumerable.Range(0, n).Select(i => "b" + i)]);
        Drawn[] buttons = [.. Of(Sprites(f), Ui, MyFormBase.SEB_BUTTON_SMALL).Where(d => d.Frame == 1)];
        Assert.Equal(xs.Select(x => (x, y)), buttons.Select(d => (d.X, d.Y)));
        for (int i = 0; i < n; i++)
        {
            Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + i));
        }
        // One index past the last button must have no area, which rules out an extra one.
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + n));
    }

    [Theory]
    [InlineData(SubForm.TYPE_CONTINUE, true)]
    [InlineData(SubForm.TYPE_STAMINA_KAIHUKU, true)]
    [InlineData(SubForm.TYPE_RESIDENT_BOX_KAKUTYOU, false)]
    [InlineData(SubForm.TYPE_HONBU_LEVEL_UP, true)]
    public void A_notice_has_its_OK_button_and_the_ornaments_low_in_its_box(int type, bool ornaments)
    {
        // The level-up notice reads the rank table, which therefore needs entries, even blank
        // ones; the other kinds run with the same table.
        App.honbuRankData_ = [new HonbuRankData(), new HonbuRankData()];
        SubForm f = Notice(type);
        Drawn[] s = Sprites(f);
        Drawn ok = Assert.Single(Of(s, Ui, MyFormBase.SEB_BUTTON_BIG));
        Assert.Equal((60, 217 - 35), (ok.X, ok.Y));
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 0));
        Drawn[] deco = Of(s, Com, SubForm.SEB_NOTICE_DECORATION);
        // The ornaments mirror each other at x 29 and 211, both at y 129, using frames 0 and 1.
        Assert.Equal(ornaments ? [(BL + 16, BT + 98, 0), (227 - 16, BT + 98, 1)] : [], deco.Select(d => (d.X, d.Y, d.Frame)));
    }

    /// <summary>
    /// Kind and text, then the box as x, y, width and height, then colour, line spacing and anchor,
    /// as TextAlone takes them.
    /// </summary>
    public static TheoryData<int, string, int, int, int, int, int, int, int> Texts => new()
    {
        { SubForm.TYPE_CANCEL, "このステージをあきらめます。", BL + 3, BT + 25, BW - 6, 12, AppData.COLOR_BLACK, 0, 2 },
        { SubForm.TYPE_CANCEL, "本当にあきらめますか？", BL + 3, BT + 106, BW - 6, 12, AppData.COLOR_BLACK, 0, 2 },
        { SubForm.TYPE_CANCEL, "このステージで取得した\n経験値、コイン、ファイター\nは入手できなくなります。", BL + 3, BT + 52, BW - 6, 48, AppData.COLOR_RED, 4, 2 },
        { SubForm.TYPE_CONFIRM_CONTINUE, "チケットを<co=25,85,255>150</co>枚使って\nつづきからできるよ?", BL + 3, BT + 25, BW - 6, 28, AppData.COLOR_BLACK, 2, 2 },
        { SubForm.TYPE_CONFIRM_CONTINUE, "使ってみる？", BL + 3, BT + 106, BW - 6, 12, AppData.COLOR_BLACK, 0, 2 },
        { SubForm.TYPE_CONFIRM_CONTINUE, "ええと…今チケットを<co=183,0,0>1234枚</co>持ってるみたい。", BL + 3, BT + 74, BW - 6, 12, AppData.COLOR_BLACK, 0, 2 },
        { SubForm.TYPE_TICKET_TARINAI, "あれ、チケットが足りないよ。", BL, BT + 30, BW, 52, AppData.COLOR_BLACK, 2, 2 },
        { SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU, "チケットを<co=25,85,255>100</co>枚使って\nスタミナを全回復しちゃう？", BL + 3, BT + 42, BW - 6, 40, AppData.COLOR_BLACK, 8, 2 },
        { SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU, "ええと…今チケットを<co=183,0,0>1234枚</co>持ってるみたい。", BL + 3, BT + 103, BW - 6, 12, AppData.COLOR_BLACK, 0, 2 },
        { SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU, "チケットを<co=25,85,255>800</co>枚使って\nファイターBOXを<co=25,85,255>6</co>個拡張するよ。", BL + 3, BT + 23, BW - 6, 40, AppData.COLOR_BLACK, 8, 2 },
        { SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU, "今は最大で<co=25,85,255>40</co>個入るよ。", BL + 3, BT + 76, BW - 6, 12, AppData.COLOR_BLACK, 0, 2 },
        { SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU, "チケットは今<co=183,0,0>1234枚</co>持ってますね。", BL + 3, BT + 112, BW - 6, 12, AppData.COLOR_BLACK, 0, 2 },
        { SubForm.TYPE_CONTINUE, "やったぜ！\n味方のHP全回復!!", BL + 3, BT + 3, BW - 6, BH - 6, AppData.COLOR_BLACK, 2, 34 },
        { SubForm.TYPE_STAMINA_KAIHUKU, "いやっほう！\n本部のスタミナ全回復!!", BL + 3, BT + 3, BW - 6, BH - 6, AppData.COLOR_BLACK, 10, 34 },
        { SubForm.TYPE_RESIDENT_BOX_KAKUTYOU, "やった～！\nファイターBOXが拡張できたよ!!\n前より6個多く入れられるよ。", BL + 3, BT + 3, BW - 6, BH - 6, AppData.COLOR_BLACK, 10, 34 },
        { SubForm.TYPE_RESIDENT_BOX_TARINAI, "ファイターBOXがいっぱいだよ！\n<co=183,0,0>3個</co>入れられなかったみたい…\n3つの中からどうするか決めてね", BL + 3, BT + 3, BW - 6, BH - 6, AppData.COLOR_BLACK, 25, 34 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_text_of_the_table_is_drawn_in_its_box_colour_spacing_and_anchor_with_its_numbers(int type, string text, int x, int y, int w, int h,
        int colour, int spacing, int anchor)
    {
        // The 43 added residents exceed the limit of 40 by the 3 that the full-box text reports.
        for (int i = 0; i < 43; i++)
        {
            App.residents_.Add(new Human());
        }
        SubForm f = Notice(type, "はい", "いいえ");
        RenderCommand[] alone = TextAlone(text, x, y, w, h, colour, spacing, anchor);
        Assert.True(HasRun(Frame(f), alone), "the text is not drawn as alone: " + text.Replace("\n", "/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_balance_is_read_live_each_frame()
    {
        SubForm f = Notice(SubForm.TYPE_CONFIRM_CONTINUE, "はい", "いいえ");
        // The first frame is drawn with the old balance, so a number remembered from it would show
        // up in the second.
        Frame(f);
        MyCoin.SetInstanceForTests(new Balance(7));
        Assert.True(HasRun(Frame(f), TextAlone("ええと…今チケットを<co=183,0,0>7枚</co>持ってるみたい。", BL + 3, BT + 74, BW - 6, 12, AppData.COLOR_BLACK, 0, 2)));
    }

    /// <summary>
    /// Level 50 is the maximum given to the model fighter below, level 7 is under it.
    /// </summary>
    private static Human Capped(Human h, bool capped)
    {
        h.level_ = capped ? 50 : 7;
        return h;
    }

    [Theory]
    [InlineData(1, 156, 1)]
    [InlineData(5, 156, 1)]
    [InlineData(6, 204, 2)]
    [InlineData(10, 204, 2)]
    [InlineData(13, 204, 2)]
    public void The_sale_takes_the_short_window_for_five_and_a_second_line_of_cards_for_more(int fighters, int height, int lines)
    {
        Human model = Fighter(level: 7, levelMax: 50);
        SubForm f = Notice(SubForm.TYPE_CONFIRM_CELL, "はい", "いいえ");
        f.ary1_ = new Vector();
        for (int i = 0; i < fighters; i++)
        {
            // Fighters at odd places are capped, so half of the shown cards, rounded down, should
            // carry the cap mark.
            f.ary1_.AddElement(Capped(new Human { characterIndex_ = model.characterIndex_ }, i % 2 == 1));
        }
        // The cap mark blinks with this counter: it is drawn at 0 and gone at 10, as the last
        // check shows.
        f.update_ = 0;
        RenderCommand[] frame = Frame(f);
        Drawn[] s = Sprites(frame);
        // The window's top for its height: 39 for the short window of 156 and 15 for the tall one
        // of 204.
        int top = (280 - height - 46) / 2;
        // The window is taken as the largest area in its fill colour; the range allows for up to 6
        // units that the fill leaves to the border.
        var window = InColour(frame, MyFormBase.WINDOW_FILL_COLOR).OrderByDescending(b => (b.B - b.T) * (b.R - b.L)).First();
        Assert.InRange(window.B - window.T, height - 6, height);
        Drawn[] cards = [.. Of(s, Ui, SubForm.SEB_CARD_FRAME)];
        // At most ten cards are shown, five to a line. A full line starts at (241 - 220) / 2 - 4 =
        // 6, a single card at 94.
        int shown = Math.Min(fighters, 10), k = Math.Min(fighters, 5), x0 = ((241 - (44 * k)) / 2) - 4;
        // Card 7 of 13 fighters stands in the second line at x = 6 + 88 = 94 and y = 15 + 48 + 20
        // = 83.
        Assert.Equal(Enumerable.Range(0, shown).Select(i => (x0 + (44 * (i % 5)), top + (48 * (i / 5)) + 20)), cards.Select(d => (d.X, d.Y)));
        Assert.Equal(lines, cards.Select(d => d.Y).Distinct().Count());
        // 13 fighters show ten cards and so 5 marks, five fighters show 2, a single one none.
        Assert.Equal(shown / 2, Of(s, Com, SubForm.SEB_LEVEL_CAP_MARK).Length);
        f.update_ = 10;
        Assert.Empty(Of(Sprites(f), Com, SubForm.SEB_LEVEL_CAP_MARK));
    }

    [Fact]
    public void An_empty_sale_draws_its_window_texts_and_buttons()
    {
        SubForm f = Notice(SubForm.TYPE_CONFIRM_CELL, "はい", "いいえ");
        f.ary1_ = new Vector();
        Drawn[] s = Sprites(f);
        Assert.Empty(Of(s, Ui, SubForm.SEB_CARD_FRAME));
        Assert.Equal(2, Of(s, Ui, MyFormBase.SEB_BUTTON_SMALL).Length);
        Assert.Single(Of(s, Ui, SubForm.SEB_PRICE_PLATE));
    }

    /// <summary>
    /// Stamina and cost are pairs of the value before and after the rank-up. A null line means that
    /// the value did not rise and its text is not expected.
    /// </summary>
    public static TheoryData<int[], int[], string, string?, string?> RankUps => new()
    {
        { [10, 20], [3, 5], "top", "スタミナUP！！ 10 → <co=25,85,255>20</co>", "団体戦コストUP！！ 3 → <co=25,85,255>5</co>" },
        { [10, 10], [3, 5], "top", null, "団体戦コストUP！！ 3 → <co=25,85,255>5</co>" },
        { [10, 20], [3, 3], "top", "スタミナUP！！ 10 → <co=25,85,255>20</co>", null },
        { [10, 10], [3, 3], "centre", null, null },
    };

    [Theory]
    [MemberData(nameof(RankUps))]
    public void The_rank_up_shows_each_gain_in_its_own_line_and_only_the_centred_heading_without_gains(int[] stamina, int[] cost, string heading,
        string? staminaLine, string? costLine)
    {
        // The table is indexed by rank, so index 0 is a gap; the notice compares the current rank
        // 2 with rank 1.
        App.honbuRankData_ = [null, new HonbuRankData { rank_ = 1, stamina_ = stamina[0], cost_ = cost[0] },
            new HonbuRankData { rank_ = 2, stamina_ = stamina[1], cost_ = cost[1] }];
        App.SetInt(AppData.SAVEI_HONBU_RANK, 2);
        SubForm f = Notice(SubForm.TYPE_HONBU_LEVEL_UP);
        f.eventIds_ = [SubForm.EVENT_RANKUP];
        f.resEvents_ = new ResourceManager?[3];
        // The picture set must sit at the index named in eventIds_, where the drawing looks for
        // it.
        f.resEvents_[SubForm.EVENT_RANKUP] = Sheet(Events, 3, 2);
        RenderCommand[] frame = Frame(f);
        string title = "本部のスタミナ全回復!!";
        // The same heading in two places: 26 below the box's top when gains follow, or centred in
        // the whole box when there are none.
        RenderCommand[] top = TextAlone(title, BL, BT + 26, BW, BH, AppData.COLOR_BLACK, 10, 2, 10);
        RenderCommand[] centred = TextAlone(title, BL, BT, BW, BH, AppData.COLOR_BLACK, 10, 34, 10);
        Assert.Equal(heading == "top", HasRun(frame, top));
        Assert.Equal(heading == "centre", HasRun(frame, centred));
        foreach ((string? line, int y) in new[] { (staminaLine, BT + 74), (costLine, BT + 86) })
        {
            if (line is not null)
            {
                Assert.True(HasRun(frame, TextAlone(line, BL, y, BW, BH, AppData.COLOR_BLACK, 10, 2, 10)), line);
            }
        }
        // Counts draws in the blue that the gain lines use for their new value. Without gains
        // there must be none, which catches a line drawn by mistake.
        int lines = frame.Count(c => c.Vertices?.Any(v => v.Color.R == 25 && v.Color.G == 85 && v.Color.B == 255) == true);
        Assert.Equal(staminaLine is null && costLine is null, lines == 0);
        Drawn picture = Assert.Single(Sprites(frame), d => d.Sheet == Events);
        // The picture's origin is at y = 17 - 30 = -13, above the upper edge of the view.
        Assert.Equal(new Drawn(Events, SubForm.SEB_EVENT_RANKUP, 0, 120, 17 - 30), picture);
    }

    [Fact]
    public void A_rank_up_without_its_picture_set_draws_the_rest_and_logs_once()
    {
        App.honbuRankData_ = [new HonbuRankData(), new HonbuRankData()];
        App.SetInt(AppData.SAVEI_HONBU_RANK, 1);
        SubForm f = Notice(SubForm.TYPE_HONBU_LEVEL_UP);
        Frame(f);
        // The second frame repeats the missing picture, yet the log below may hold a single line
        // about it.
        Frame(f);
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 0));
        Assert.Single(LogLines, l => l.Contains("rank-up notice", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(5, 4)]
    [InlineData(2, 0)]
    public void The_choice_lays_its_options_in_two_columns_centred_on_the_full_lines_with_the_cursor_on_the_selected(int n, int selected)
    {
        SubForm f = Kind(SubForm.TYPE_TERM_LIST);
        f.text_ = "ファイターの並び替え";
        f.selectButtons_ = [.. Enumerable.Range(0, n).Select(i => "k" + i)];
        f.list1_ = new int[n];
        // Marks the second option, which must then carry the one new mark; hence n has to be at
        // least 2.
        f.list1_[1] = 1;
        f.select_ = selected;
        Drawn[] s = Sprites(f);
        // The integer division counts full lines only. Ten options give (260 - 170 - 78) / 2 + 32
        // = 38. Five count as two lines and start at 89, with the fifth option hanging below at
        // 157.
        int y0 = ((260 - (n / 2 * 34) - 78) / 2) + 32;
        for (int i = 0; i < n; i++)
        {
            var cell = Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + i)!;
            Assert.Equal((23 + (98 * (i % 2)), y0 + (34 * (i / 2)), 96, 32), (cell.x, cell.y, cell.width, cell.height));
        }
        // Even places are in the left column and odd ones in the right: place 3 is at x 121, one
        // line down.
        int sx = 23 + (98 * (selected % 2)), sy = y0 + (34 * (selected / 2));
        Drawn cursor = Assert.Single(Of(s, Com, SubForm.SEB_TERM_CURSOR));
        Assert.Equal((sx - 5, sy + 16), (cursor.X, cursor.Y));
        Drawn mark = Assert.Single(Of(s, Com, SubForm.SEB_MARK_NEW));
        // The second option's cell starts at x = 23 + 98 = 121, and the mark overlaps its upper
        // left corner by 1 and 5 units.
        Assert.Equal((121 - 1, y0 - 5), (mark.X, mark.Y));
    }

    [Fact]
    public void Ten_options_start_at_38_in_the_default_view_and_none_draws_only_the_title()
    {
        SubForm f = Kind(SubForm.TYPE_TERM_LIST);
        f.selectButtons_ = [.. Enumerable.Range(0, 10).Select(i => "k" + i)];
        Frame(f);
        Assert.Equal(38, Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 0)!.y);
        // The same form is drawn again without options, so the areas of the previous frame must be
        // gone as well.
        f.selectButtons_ = [];
        Assert.Empty(Sprites(f));
        Assert.Empty(Areas(GameView.ID_GRADATION_BOX));
    }
}
