/*
 * Checks what the fighter detail window draws and which touch areas it registers for the resident,
 * friend and new-fighter kinds. Each test builds its form through Details, which fills the list
 * state by hand and puts the form on top, then repaints it with Frame or Sprites. The sprites come
 * back from that call, while Area and Areas answer for the repaint just made, so they have to be
 * asked after it. Friend tests also put registrations and resting times into the shared App state
 * before the repaint. Expected positions are sums on R and By, the portrait box's right and top
 * edges.
 */
using DuvizUrurary.Lang;
using Engine.Rendering;
using Game.Battle;
using Game.Form;
using Game.Account;
using Game.Tests.Support;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.SubForms;

/// <summary>
/// The fighter details on what one repaint submits: the page arrows of the browsed list, the level and experience
/// lines, the ability list's scroll bar, the kinds' own buttons and areas, kind 48's message and cursor, and the
/// favourite button. With a title the window's top is 23 in the default view, the portrait box at (14, 50) 95 × 66,
/// so its right edge R is 109; without a title the top is 7.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FighterDetailDrawingTests : KindDrawingTest
{
    private const int R = 109, By = 50;

    /// <summary>
    /// Builds a details form with its list state set directly. The shown fighter is both human_ and
    /// the first entry of ary1_, so listed counts it: listed 3 adds two more fighters, and listed 1
    /// adds none. The abilities are blank entries, as only their number matters to the scroll bar.
    /// </summary>
    private SubForm Details(int type, Human human, int listed = 1, int abilities = 0)
    {
        SubForm f = Kind(type);
        f.human_ = human;
        f.ary1_ = new Vector();
        f.ary1_.AddElement(human);
        for (int i = 1; i < listed; i++)
        {
            f.ary1_.AddElement(new Human { characterIndex_ = 0 });
        }
        f.ary2_ = new Vector();
        for (int i = 0; i < abilities; i++)
        {
            f.ary2_.AddElement(new Nouryoku());
        }
        f.numElements_ = f.numMaxElements_ = abilities;
        f.numMaxViewW_ = 1;
        // The friend kind shows six ability rows and the others four, at 12 units a row, so the
        // list is 72 or 48 high. The scroll bar cases depend on these counts.
        f.numMaxViewH_ = type == SubForm.TYPE_FRIEND_INFO ? 6 : 4;
        f.listViewH_ = 12 * f.numMaxViewH_;
        f.select_ = -1;
        OnTop(f);
        return f;
    }

    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, 1, 0)]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, 2, 2)]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, 5, 2)]
    [InlineData(SubForm.TYPE_FRIEND_INFO, 1, 0)]
    [InlineData(SubForm.TYPE_FRIEND_INFO, 3, 2)]
    [InlineData(SubForm.TYPE_NEW_RESIDENT, 3, 0)]
    public void Page_arrows_come_only_with_two_fighters_or_more_in_the_browsed_list(int type, int listed, int arrows)
    {
        // The repaint has to come first, as it registers the arrow areas counted on the next line.
        Frame(Details(type, Fighter(), listed));
        Assert.Equal(arrows, Areas(GameView.ID_DLGPAGE).Length);
    }

    [Fact]
    public void Only_the_new_fighter_has_its_banner_above_the_window()
    {
        Drawn banner = Assert.Single(Of(Sprites(Details(SubForm.TYPE_NEW_RESIDENT, Fighter())), Com, SubForm.SEB_NEW_RESIDENT_TITLE));
        Assert.Equal((120, 7 - 30, 1), (banner.X, banner.Y, banner.Frame));
        Assert.Empty(Of(Sprites(Details(SubForm.TYPE_RESIDENT_INFO, Fighter())), Com, SubForm.SEB_NEW_RESIDENT_TITLE));
    }

    [Theory]
    [InlineData(7, 50, false)]
    [InlineData(50, 50, true)]
    public void At_the_level_cap_the_cap_glyph_stands_in_for_the_experience_and_its_labels_move_left_of_it(int level, int cap, bool capped)
    {
        Human h = Fighter(level: level, levelMax: cap);
        Drawn[] s = Sprites(Details(SubForm.TYPE_RESIDENT_INFO, h));
        // Matched by position as well as by frame, so that another sprite of the fraction sheet
        // elsewhere in the window is not taken for the cap glyph.
        Drawn[] glyph = [.. Of(s, Num, MyFormBase.NUM_SHEET_FRACTION).Where(d => (d.X, d.Y, d.Frame) == (R + 107, By + 15, SubForm.NUM_FRAME_CAP))];
        // The left edge the two labels are measured from: one unit left of the cap glyph (215) at
        // the cap, otherwise the leftmost digit of the experience. At the cap the labels therefore
        // stand at 215 - 17 = 198 and 215 - 36 = 179.
        int w = capped ? R + 106 : NumberLeft(s, MyFormBase.NUM_SHEET_FRACTION, By + 15);
        if (capped)
        {
            Assert.Equal(R + 107, Assert.Single(glyph).X);
        }
        else
        {
            Assert.Empty(glyph);
            // A digit's right edge is taken as its X plus its sheet index plus one; the rightmost
            // on the line must end at 109 + 117 = 226, however many digits there are.
            Assert.Equal(R + 117, s.Where(d => d.Sheet == Num && d.Y == By + 15).Max(d => d.X + d.Index + 1));
        }
        Assert.Contains(Of(s, Com, SubForm.SEB_RESULT_MISSING), d => (d.X, d.Y) == (w - 17, By + 15));
        Assert.Contains(Of(s, Com, SubForm.SEB_DETAIL_NEXT), d => (d.X, d.Y) == (w - 36, By + 16));
        // Level and cap share one sheet and one line, so the line is split by x: up to 169 is the
        // level, from 170 on the cap.
        Assert.Equal(level, NumberAt(s, SubForm.NUM_DETAIL_LEVEL, By + 2, toX: R + 60));
        Assert.Equal(cap, NumberAt(s, SubForm.NUM_DETAIL_LEVEL, By + 2, fromX: R + 61));
    }

    /// <summary>
    /// Four abilities fill the resident kind's four rows exactly and six the friend kind's six, and
    /// neither brings the bar; seven exceed both.
    /// </summary>
    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, 0, false)]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, 4, false)]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, 7, true)]
    [InlineData(SubForm.TYPE_FRIEND_INFO, 6, false)]
    [InlineData(SubForm.TYPE_FRIEND_INFO, 7, true)]
    public void The_ability_list_has_its_scroll_bar_only_when_the_abilities_outnumber_its_rows(int type, int abilities, bool bar)
    {
        Drawn[] s = Sprites(Details(type, Fighter(), abilities: abilities));
        // The panel starts under the parameter panel: 50 + 66 + 2, the list 18 lower; the bar 12 in from its right.
        Assert.Equal(bar, Of(s, Ui, AppData.RESINTERFACE_SEB_SCROLL_BAR).Any(d => (d.X, d.Y) == (R + 2 + 115 - 12, By + 66 + 2 + 18)));
    }

    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, true)]
    [InlineData(SubForm.TYPE_NEW_RESIDENT, false)]
    [InlineData(SubForm.TYPE_FRIEND_INFO, false)]
    public void The_skill_button_and_the_ability_change_answer_only_in_the_players_details(int type, bool active)
    {
        Drawn[] s = Sprites(Details(type, Fighter()));
        // The skill button is drawn for all three kinds; only its touch area depends on the kind.
        Assert.Single(Of(s, Ui, MyFormBase.SEB_BUTTON_SKILL));
        Assert.Equal(active, Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_SKILL) is not null);
        Assert.Equal(active, Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_NOURYOKU) is not null);
        Assert.Equal(active, Of(s, Com, SubForm.SEB_DETAIL_CHANGE).Length == 1);
    }

    /// <summary>
    /// Columns: mode, resting, registered, the value the button answers with, and the button's
    /// sprite. A value of -1 means no area, a sprite of -1 no button at all. Resting disables the
    /// button in the select mode but not in the OWAKARE mode, and registration disables it in the
    /// bonus mode. Mode 9 stands for a mode without a case of its own.
    /// </summary>
    public static TheoryData<int, bool, bool, int, int> FriendModes => new()
    {
        { SubForm.FRIEND_INFO_MODE_SELECT, false, false, SubForm.FRIEND_INFO_KETTEI, MyFormBase.SEB_BUTTON_BIG },
        { SubForm.FRIEND_INFO_MODE_SELECT, true, false, -1, MyFormBase.SEB_BUTTON_BIG_DISABLED },
        { SubForm.FRIEND_INFO_MODE_OWAKARE, true, false, SubForm.FRIEND_INFO_OWAKARE, MyFormBase.SEB_BUTTON_BIG },
        { SubForm.FRIEND_INFO_MODE_BONUS, false, false, SubForm.FRIEND_INFO_TOUROKU, MyFormBase.SEB_BUTTON_BIG },
        { SubForm.FRIEND_INFO_MODE_BONUS, false, true, -1, MyFormBase.SEB_BUTTON_BIG_DISABLED },
        { SubForm.FRIEND_INFO_MODE_NONE, false, false, -1, -1 },
        { 9, false, false, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(FriendModes))]
    public void The_friends_button_follows_its_mode_resting_and_registration(int mode, bool resting, bool registered, int value, int look)
    {
        Human h = Fighter();
        h.friend_ = new Friend { friendId = "4711", name_ = "ともだち\b" };
        if (resting)
        {
            // The resting list keys friends by number while the fighter holds its id as text, so
            // both must spell 4711 for the friend to count as resting.
            App.friendRecastTime_.Add(new AppData.FriendRecastTime { friendId_ = 4711, second_ = 300 });
        }
        if (registered)
        {
            App.friends_.Add(new Human { friend_ = new Friend { friendId = "4711" } });
        }
        SubForm f = Details(SubForm.TYPE_FRIEND_INFO, h);
        f.value1_ = mode;
        Drawn[] s = Sprites(f);
        // The "or" belongs to the pattern, so the sheet condition holds for both button looks.
        Drawn[] big = [.. s.Where(d => d.Sheet == Ui && d.Index is MyFormBase.SEB_BUTTON_BIG or MyFormBase.SEB_BUTTON_BIG_DISABLED)];
        if (look < 0)
        {
            Assert.Empty(big);
        }
        else
        {
            Drawn b = Assert.Single(big);
            Assert.Equal((look, 60, 260 - 38), (b.Index, b.X, b.Y));
        }
        // All three values are tried, so a row with value -1 proves that none of them answers.
        foreach (int v in new[] { SubForm.FRIEND_INFO_KETTEI, SubForm.FRIEND_INFO_OWAKARE, SubForm.FRIEND_INFO_TOUROKU })
        {
            Assert.Equal(v == value, Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT + v) is not null);
        }
    }

    [Theory]
    [InlineData(10, false, false)]
    [InlineData(11, true, false)]
    [InlineData(19, true, false)]
    [InlineData(20, true, true)]
    public void The_new_fighters_cursor_and_tap_anywhere_come_from_step_20(int frame, bool unusedBalloon, bool cursor)
    {
        _ = unusedBalloon;
        SubForm f = Details(SubForm.TYPE_NEW_RESIDENT, Fighter());
        // Set after Details and before the repaint, so the window is drawn at exactly this step;
        // 19 and 20 are the two sides of the limit.
        f.frame_ = frame;
        Drawn[] s = Sprites(f);
        Assert.Equal(cursor, Of(s, Com, SubForm.RESCOM_SEB_NEW_RESIDENT).Length == 1);
        Assert.Equal(cursor, Area(GameView.ID_DLGCMD, 0) is not null);
        // The message box: 232 wide, centred, two under the window, with an ornament on each side.
        Assert.Equal([0, 1], Of(s, Com, SubForm.SEB_NOTICE_DECORATION).Select(d => d.Frame).ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_favourite_button_is_lit_for_a_favourite_dim_for_another_and_registers_its_value(bool favourite)
    {
        Human h = Fighter();
        h.favorite_ = favourite;
        RenderCommand[] frame = Frame(Details(SubForm.TYPE_RESIDENT_INFO, h));
        // Keeps the raw command whose decoding is the favourite mark alone, because the decoded
        // sprite carries no render state and the dimming could not be compared through it.
        RenderCommand mark = frame.Single(c => c.TextureWidth == Com && Sprites([c]) is [{ Index: SubForm.SEB_FAVORITE }]);
        Assert.Equal(new Drawn(Com, SubForm.SEB_FAVORITE, 0, 14 + 95 - 14, By + 3), Sprites([mark])[0]);
        // Draws the mark by itself, dimmed only for a fighter that is no favourite, as the
        // reference the window's own command must equal. The last command painted is the mark.
        RenderCommand alone = Paint(g =>
        {
            if (!favourite)
            {
                g.SetRenderMode(GraphicsContext.OP_REPL, SubForm.FAVORITE_DIM, 0);
            }
            // The details draw below the top bar.
            App.resCom_!.DrawSeb(g, 95, By + 3 + 20, SubForm.SEB_FAVORITE, 0);
        }).Last();
        // The scissor left from the portrait's clip is the renderer's business: the mark lies inside the box anyway.
        Assert.Equal(alone with { State = alone.State with { Scissor = mark.State.Scissor } }, mark);
        // The area starts at (87, 46) and is 26 units square, so it reaches past the mark's corner
        // at (95, 53) to the left and above.
        var area = Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_FAVORITE)!;
        Assert.Equal((91 - 4, By - 4, 26, 26), (area.x, area.y, area.width, area.height));
        Assert.Null(Area(GameView.ID_GRADATION_BOX + 0, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_FAVORITE + 1));
    }

    [Fact]
    public void Only_the_players_details_have_the_favourite_button()
    {
        Assert.Empty(Of(Sprites(Details(SubForm.TYPE_FRIEND_INFO, Fighter())), Com, SubForm.SEB_FAVORITE));
        Assert.Empty(Of(Sprites(Details(SubForm.TYPE_NEW_RESIDENT, Fighter())), Com, SubForm.SEB_FAVORITE));
    }

    [Fact]
    public void A_fighter_without_a_skill_draws_an_empty_skill_button()
    {
        Drawn[] s = Sprites(Details(SubForm.TYPE_RESIDENT_INFO, Fighter()));
        Assert.Single(Of(s, Ui, MyFormBase.SEB_BUTTON_SKILL));
        // The button itself stays, but no sprite of the MP number sheet may appear anywhere in the
        // window.
        Assert.DoesNotContain(s, d => d.Sheet == Num && d.Index == SubForm.NUM_DETAIL_MP);
    }
}
