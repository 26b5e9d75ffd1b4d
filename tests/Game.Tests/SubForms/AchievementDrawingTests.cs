using DuvizUrurary.Lang;
using Engine.Rendering;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The achievement list's drawing on what one repaint submits: a normal and a limited-time goal's rows, the
/// limited goal's period and its fighter reward in its chest, the reached goal's red status and its touch area over
/// the whole row. Rows start at (22, 67) in the default view.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class AchievementDrawingTests : KindDrawingTest
{
    private const int X0 = 22, Top = 67;

    public AchievementDrawingTests() => App.SetInt(AppData.SAVEI_KILL_ENEMY, 5);

    /// <summary>A goal on the defeated enemies (5 so far), of the tab and target; a limited one runs from 4/1 to 4/30 and gives fighter 0.</summary>
    private static ZissekiData Goal(int type, int target, int count = 0) => new()
    {
        id_ = ZissekiData.ID_ENEMY, subtype_ = ZissekiData.ID_ENEMY, type_ = type, valueInit_ = target, valueMax_ = -1, count_ = count,
        name_ = "goal", pointType_ = type == ZissekiData.TYPE_WEEKLY ? ZissekiData.POINTTYPE_SCRIPT : ZissekiData.POINTTYPE_TICKET, point_ = 30,
        termScript_ = [[1, 0, 4, 1], [2, 0, 4, 30]],
        execScript_ = [[EventData.SCR_CHARACTER, 0]],
    };

    private SubForm List(int tab, params ZissekiData[] goals)
    {
        SubForm f = Kind(SubForm.TYPE_ZISSEKI);
        var tabs = new Vector();
        for (int t = 0; t < 3; t++)
        {
            var list = new Vector();
            foreach (ZissekiData z in goals.Where(z => z.type_ == t))
            {
                list.AddElement(z);
            }
            tabs.AddElement(list);
        }
        f.ary2_ = tabs;
        f.ary1_ = (Vector)tabs.ElementAt(tab)!;
        f.page_ = tab;
        f.listViewH_ = 260 - Top - 48;
        f.numMaxViewH_ = 2;
        return f;
    }

    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(9, 0, false)]
    [InlineData(3, 1, false)]
    public void A_limited_goal_reached_and_not_yet_paid_is_red_and_touchable_over_its_whole_row(int target, int count, bool reached)
    {
        Fighter();
        RenderCommand[] frame = Frame(List(2, Goal(ZissekiData.TYPE_WEEKLY, target, count)));
        Assert.Equal(reached, InColour(frame, SubForm.ZissekiReachedColour).Length > 0);
        var area = Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0);
        Assert.Equal(reached, area is not null);
        if (area is not null)
        {
            Assert.Equal((X0, Top, SubForm.ZISSEKI_ROW_W, SubForm.ZISSEKI_ROW_H), (area.x, area.y, area.width, area.height));
        }
        // Paid, it turns grey with "finished"; not reached, only its current value is grey.
        Assert.Equal(!reached, InColour(frame, SubForm.ZissekiGray).Length > 0);
    }

    [Fact]
    public void A_limited_goal_shows_its_fighter_standing_in_the_character_chest_at_the_right_of_its_lower_box()
    {
        Fighter();
        Drawn[] s = Sprites(List(2, Goal(ZissekiData.TYPE_WEEKLY, 3)));
        // Lower box (22, 91) 196 x 31: the chest at (right - 20, bottom - 4).
        Assert.Contains(new Drawn(Com, SubForm.SEB_ZISSEKI_CHEST, SubForm.ZISSEKI_CHEST_FRAME, X0 + 196 - 20, Top + 24 + 31 - 4), s);
    }

    [Fact]
    public void A_normal_goal_shows_its_ticket_reward_and_no_chest()
    {
        Drawn[] s = Sprites(List(0, Goal(ZissekiData.TYPE_NORMAL, 3)));
        Assert.DoesNotContain(s, d => d.Sheet == Com && d.Index == SubForm.SEB_ZISSEKI_CHEST);
        Drawn[] digits = [.. s.Where(d => d.Sheet == Num && d.Index == SubForm.SEB_TICKET_DIGITS && d.Frame <= 9).OrderBy(d => d.X)];
        Assert.Equal(30, digits.Aggregate(0, (v, d) => (v * 10) + d.Frame));
    }

    // The tab (0 normal, 2 limited), the reward's kind, the icon's sprite and frame in the common sheet.
    [Theory]
    [InlineData(ZissekiData.TYPE_NORMAL, ZissekiData.POINTTYPE_TICKET, AppData.RESCOM_SEB_ICON_POINT, AppData.ICONPOINT_TICKET)]
    [InlineData(ZissekiData.TYPE_NORMAL, ZissekiData.POINTTYPE_RESEARCH_POINT, AppData.RESCOM_SEB_ICON_MEDAL, 0)]
    [InlineData(ZissekiData.TYPE_WEEKLY, ZissekiData.POINTTYPE_TICKET, AppData.RESCOM_SEB_ICON_POINT, AppData.ICONPOINT_TICKET)]
    [InlineData(ZissekiData.TYPE_WEEKLY, ZissekiData.POINTTYPE_RESEARCH_POINT, AppData.RESCOM_SEB_ICON_MEDAL, 0)]
    public void Each_reward_shows_the_icon_of_the_currency_it_pays(int type, int pointType, int sprite, int frame)
    {
        ZissekiData z = Goal(type, 3);
        z.pointType_ = pointType;
        Drawn[] icons = [.. Sprites(List(type, z)).Where(d => d.Sheet == Com && d.Index is AppData.RESCOM_SEB_ICON_POINT or AppData.RESCOM_SEB_ICON_MEDAL)];
        Drawn icon = Assert.Single(icons);
        Assert.Equal((sprite, frame), (icon.Index, icon.Frame));
    }

    public static TheoryData<int[][], string> Periods => new()
    {
        { [[1, 0, 4, 1], [2, 0, 4, 30]], "4/1～4/30限定" },
        { [[1, 0, 12, 24]], "12/24～--/--限定" },
        { [], "--/--～--/--限定" },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public void The_period_reads_the_start_and_end_month_and_day_of_the_two_date_conditions(int[][] term, string text)
    {
        ZissekiData z = Goal(ZissekiData.TYPE_WEEKLY, 3);
        z.termScript_ = term;
        Assert.Equal(text, SubForm.ZissekiPeriodText(z));
    }
}
