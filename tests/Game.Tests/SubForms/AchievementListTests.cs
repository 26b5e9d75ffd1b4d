/*
 * Opens the achievement list as a form on the running game and checks what a touch on a row does
 * to balances, the goal's count and the form stack. The constructor fixes the number of defeated
 * enemies, Z builds goals measured against it, and List puts them in the game's table before it
 * pushes the form. Touch then chooses a row and sends the select key. Game state is mostly reached
 * through Host.Invoke, and frames have to run after a change before the touch areas are read
 * again.
 */
using DuvizUrurary.App;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The achievement list on the sub-form host over a new game of the sample tables: paying a reached goal, the goals
/// that cannot be touched, and the list keeping its order after a payout.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class AchievementListTests : SubFormTest
{
    /// <summary>
    /// With 5 enemies defeated, a target of 3 is reached and a target of 10 is not.
    /// </summary>
    private const int Kills = 5;

    public AchievementListTests()
    {
        NewGame();
        Host.Invoke(() =>
        {
            // The length is checked first because an event table shorter than this index would
            // throw here and fail each test in its constructor.
            if (SubForm.EVENT_ZISSEKI < App.eventNum_.Length)
            {
                App.eventNum_[SubForm.EVENT_ZISSEKI] = 1;
            }
            App.SetInt(AppData.SAVEI_KILL_ENEMY, Kills);
        });
    }

    /// <summary>A goal on the defeated enemies (5 so far) of the tab, target and reward.</summary>
    private static ZissekiData Z(int sort, int type, int target, int pointType = ZissekiData.POINTTYPE_TICKET, int point = 30, int count = 0) => new()
    {
        id_ = ZissekiData.ID_ENEMY, sort_ = sort, type_ = type, valueInit_ = target, valueMax_ = -1, count_ = count,
        pointType_ = pointType, point_ = point, name_ = "goal" + sort,
    };

    /// <summary>
    /// The table has to be replaced before the form is pushed, as the form fills its tabs from it.
    /// The four frames let it set up and paint before a test reads its rows.
    /// </summary>
    private SubForm List(params ZissekiData[] goals)
    {
        Host.Invoke(() => App.zissekiData_ = goals);
        SubForm list = Push(new SubForm(SubForm.TYPE_ZISSEKI));
        Frames(4);
        return list;
    }

    /// <summary>
    /// Sets the row directly instead of looking up its touch area, so the key reaches the form even
    /// for a row without one. That is how a test can show that such a row pays nothing.
    /// </summary>
    private void Touch(SubForm list, int row)
    {
        Host.Invoke(() =>
        {
            list.select_ = row;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        Frames(2);
    }

    [Theory]
    [InlineData(ZissekiData.POINTTYPE_TICKET, SubForm.TYPE_ZISSEKI_GET)]
    [InlineData(ZissekiData.POINTTYPE_RESEARCH_POINT, SubForm.TYPE_ZISSEKI_GET_RESEARCH_POINT)]
    public void A_reached_goal_pays_its_reward_opens_its_notice_and_counts(int pointType, int notice)
    {
        // The notices' picture set.
        InstallEventArchive(0);
        ZissekiData goal = Z(0, ZissekiData.TYPE_NORMAL, 3, pointType, 30);
        (int tickets, int points) = Host.Invoke(() => (App.GetMedal(), App.GetResearchPoint()));
        SubForm list = List(goal);
        // Read after the list is open, so that a save made while opening it is not mistaken for
        // the payout's.
        int saves = Service.SaveAlls;
        Touch(list, 0);
        var top = Assert.IsType<SubForm>(Top);
        Assert.Equal((notice, 30), (top.type_, top.value1_));
        Assert.Equal(1, goal.count_);
        Assert.True(Service.SaveAlls > saves);
        (int ticketsAfter, int pointsAfter) = Host.Invoke(() => (App.GetMedal(), App.GetResearchPoint()));
        // Only the balance the goal names may move: a ticket goal adds 30 tickets and leaves the
        // research points, the other case the reverse.
        Assert.Equal(pointType == ZissekiData.POINTTYPE_TICKET ? (tickets + 30, points) : (tickets, points + 30), (ticketsAfter, pointsAfter));
    }

    /// <summary>
    /// The two reasons for no payout: the normal goal needs 10 of the 5 defeats, while the daily
    /// one has its 3 but already counts one payout.
    /// </summary>
    [Theory]
    [InlineData(ZissekiData.TYPE_NORMAL, 10, 0)]
    [InlineData(ZissekiData.TYPE_DAILY, 3, 1)]
    public void A_goal_not_reached_or_a_daily_paid_today_pays_nothing_and_has_no_touch(int type, int target, int count)
    {
        ZissekiData goal = Z(0, type, target, count: count);
        int tickets = Host.Invoke(App.GetMedal);
        SubForm list = List(goal);
        // The list opens on the normal tab, so another tab's goal is shown by setting the page and
        // its rows together; ary2_ holds one vector per goal type.
        if (type != ZissekiData.TYPE_NORMAL)
        {
            Host.Invoke(() => { list.page_ = type; list.ary1_ = (DuvizUrurary.Lang.Vector)list.ary2_!.ElementAt(type)!; });
            Frames(2);
        }
        Assert.Null(Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0));
        Touch(list, 0);
        Assert.Same(list, Top);
        Assert.Equal((tickets, count), (Host.Invoke(App.GetMedal), goal.count_));
    }

    [Fact]
    public void Paying_a_goal_keeps_the_list_order_and_its_reached_row_loses_its_touch()
    {
        InstallEventArchive(0);
        // The unreached goal has the lower sort number, yet the reached one is listed first. Row 0
        // is therefore the near goal before the payout and must still be after it.
        ZissekiData far = Z(0, ZissekiData.TYPE_DAILY, 10), near = Z(1, ZissekiData.TYPE_DAILY, 3);
        SubForm list = List(far, near);
        Host.Invoke(() => { list.page_ = 1; list.ary1_ = (DuvizUrurary.Lang.Vector)list.ary2_!.ElementAt(1)!; });
        Frames(2);
        Assert.Equal([near, far], Host.Invoke(() => list.ary1_!.List.Cast<ZissekiData>().ToArray()));
        Assert.NotNull(Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0));
        Touch(list, 0);
        SubForm notice = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_ZISSEKI_GET, notice.type_);
        // The notice covers the list, so it is popped and frames are run to have the list paint
        // its areas again.
        Host.Invoke(() => FormManager.GetInstance().Pop(notice));
        Frames(3);
        Assert.Same(list, Top);
        Assert.Equal([near, far], Host.Invoke(() => list.ary1_!.List.Cast<ZissekiData>().ToArray()));
        Assert.Null(Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(10, false)]
    public void A_reached_goal_shows_its_status_in_the_reached_red(int target, bool reached)
    {
        List(Z(0, ZissekiData.TYPE_NORMAL, target));
        Assert.Equal(reached, HasColour(PaintFrame(), SubForm.ZissekiReachedColour));
    }

    [Theory]
    [InlineData(EventData.SCR_ITEM, 99999, false)]
    [InlineData(EventData.SCR_CHARACTER, -1, false)]
    [InlineData(EventData.SCR_CHARACTER, 0, true)]
    public void A_goal_whose_reward_names_a_record_the_tables_lack_is_not_listed(int command, int index, bool listed)
    {
        // Attribute data must be constant, so index 0 in the last case only stands for the first
        // character that exists, looked up here; 99999 and -1 go into the script unchanged.
        int chara = Host.Invoke(() => Array.FindIndex(App.characters_, c => c is not null));
        ZissekiData z = Z(0, ZissekiData.TYPE_NORMAL, 3, ZissekiData.POINTTYPE_SCRIPT);
        z.execScript_ = [[command, index == 0 ? chara : index]];
        SubForm list = List(z, Z(1, ZissekiData.TYPE_NORMAL, 3));
        // The second goal pays tickets and stays listed in each case, so the count is 2 with the
        // scripted goal and 1 without it.
        Assert.Equal(listed ? 2 : 1, Host.Invoke(() => list.ary1_!.Size()));
    }
}
