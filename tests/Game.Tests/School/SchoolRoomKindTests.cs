/*
 * Drives the school's room dialogs by key presses and frames, and checks the points paid, room
 * levels, results and texts. The constructor starts a game with a table of seven fixture rooms and
 * 35 research points, the balance behind the expected amounts unless a test sets its own. Open
 * pushes a dialog and lets it slide in, StepKeys gives it a step with the keys pressed, and
 * UntilGone waits until it has closed. Changes to the game's state run inside Host.Invoke. Other
 * tests call SubForm's text and geometry functions directly or look for touch areas after a frame.
 */
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using Game.Data;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.School;

/// <summary>
/// The school's room sub-screens on the headless host over a fixture room table: the room list's size check and its
/// placing question, the placing question's paging and payment, the unlock question's price check, the level-up's
/// payment, raise and texts.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SchoolRoomKindTests : SubFormTest
{
    /// <summary>
    /// These are room ids and also indexes into App.heyaData_. Plot1 and Plot2 equal the size of
    /// their plot as well, which the size message check relies on.
    /// </summary>
    private const int Plot1 = 1, Plot2 = 2, Cheap = 3, Dear = 4, Wide = 5, Dorm = 6, TopLevel = 7;

    /// <summary>
    /// Builds a room from a tab-separated row of 24 columns, as the table text would give it.
    /// Columns not named here stay "0". Level and state are not part of the row and are set on the
    /// finished object.
    /// </summary>
    private static HeyaData Room(int id, int type, int size, int price, int levelMax = 0, int level = 1, int flag = HeyaData.FLAG_SAIHAICHI_KANOU, params (int Column, int Value)[] bonuses)
    {
        var cells = new string[24];
        Array.Fill(cells, "0");
        cells[0] = id.ToString(CultureInfo.InvariantCulture);
        cells[1] = "room" + cells[0];
        cells[2] = type.ToString(CultureInfo.InvariantCulture);
        cells[4] = size.ToString(CultureInfo.InvariantCulture);
        cells[6] = levelMax.ToString(CultureInfo.InvariantCulture);
        cells[7] = price.ToString(CultureInfo.InvariantCulture);
        cells[9] = "explain" + cells[0];
        cells[22] = "";
        cells[23] = flag.ToString(CultureInfo.InvariantCulture);
        // Written last and in order, so a later bonus for the same column replaces an earlier one.
        foreach ((int column, int value) in bonuses)
        {
            cells[column] = value.ToString(CultureInfo.InvariantCulture);
        }
        return new HeyaData(id, string.Join('\t', cells)) { level_ = level, state_ = HeyaData.STATE_FINDED };
    }

    public SchoolRoomKindTests()
    {
        NewGame();
        Host.Invoke(() =>
        {
            // The adjusted list has to be indexed by room id, because Record and Rows look rooms
            // up that way. Dorm can rise twice and adds 5 to the fighter box; TopLevel already
            // stands at its maximum of 2.
            App.heyaData_ = DataTables.AdjustDataList([
                Room(Plot1, HeyaData.TYPE_1MASU, 1, 0), Room(Plot2, HeyaData.TYPE_2MASU, 2, 0),
                Room(Cheap, HeyaData.TYPE_SONOTA, 1, 10), Room(Dear, HeyaData.TYPE_SONOTA, 1, 30), Room(Wide, HeyaData.TYPE_SONOTA, 2, 20),
                Room(Dorm, HeyaData.TYPE_SONOTA, 1, 25, levelMax: 3, flag: 0, bonuses: (10, 5)),
                Room(TopLevel, HeyaData.TYPE_SONOTA, 1, 25, levelMax: 2, level: 2, flag: 0)]);
            // 35 points cover any single room here but not two of the dearer ones: Dear leaves 5,
            // Dorm leaves 10.
            App.SetInt(AppData.SAVEI_RESEARCH_POINT, 35);
        });
    }

    /// <summary>Pushes the sub-form and lets its slide-in pass, so that the next step is its own.</summary>
    private SubForm Open(SubForm form)
    {
        Push(form);
        Frames(3);
        return form;
    }

    private int Points() => Host.Invoke(() => App.GetResearchPoint());

    private HeyaData Record(int id) => Host.Invoke(() => App.heyaData_![id]!);

    /// <summary>
    /// The order of the ids becomes the order of pages and rows, so page_, select_ and the placing
    /// question's result_ are positions in this list, not room ids.
    /// </summary>
    private Vector Rows(params int[] ids) => Host.Invoke(() =>
    {
        var v = new Vector();
        foreach (int id in ids)
        {
            v.AddElement(App.heyaData_![id]);
        }
        return v;
    });

    /// <summary>
    /// Null means that the top form is no message dialog, which the tests use as "nothing was
    /// refused".
    /// </summary>
    private string? TopDialogText() => Host.Invoke(() => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_DIALOG } d ? d.text_ : null);

    /// <summary>
    /// Three rooms make pages 0 to 2: left from 0 wraps to 2, and right from 2 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, Canvas.KEY_LEFT, 2)]
    [InlineData(2, Canvas.KEY_RIGHT, 0)]
    [InlineData(1, Canvas.KEY_RIGHT, 2)]
    [InlineData(1, Canvas.KEY_LEFT, 0)]
    public void The_placing_question_pages_through_its_list_both_ways_with_wrap(int start, int key, int page)
    {
        SubForm form = Open(new SubForm(SubForm.TYPE_HEYA_CONFIRM) { ary1_ = Rows(Cheap, Dear, Wide) });
        Host.Invoke(() => form.page_ = start);
        StepKeys(form, key);
        Assert.Equal(page, form.page_);
    }

    [Fact]
    public void The_placing_question_pays_for_the_shown_room_saves_and_closes_with_its_index()
    {
        SubForm form = Open(new SubForm(SubForm.TYPE_HEYA_CONFIRM) { ary1_ = Rows(Cheap, Dear) });
        // Counted before the keys, so the later comparison sees a save caused by the payment and
        // not one from the setup.
        int saves = Service.SaveAlls;
        StepKeys(form, Canvas.KEY_RIGHT);
        StepKeys(form, Canvas.KEY_SELECT);
        // Right moves from Cheap to Dear, whose price of 30 leaves 5 of 35 points. The result is
        // 1, the position in the list; turning it into a room id is up to the caller.
        Assert.Equal((5, 1), (Points(), form.result_));
        Assert.True(Service.SaveAlls > saves);
        UntilGone(form);
    }

    [Fact]
    public void The_placing_question_refuses_a_room_beyond_the_points_and_stays_and_no_closes_unpaid()
    {
        // 20 points would pay for Cheap at 10 but not for Dear at 30, the page shown.
        Host.Invoke(() => App.SetInt(AppData.SAVEI_RESEARCH_POINT, 20));
        SubForm form = Open(new SubForm(SubForm.TYPE_HEYA_CONFIRM) { ary1_ = Rows(Cheap, Dear), page_ = 1 });
        StepKeys(form, Canvas.KEY_SELECT);
        Assert.Equal(SubForm.HEYA_MEDAL_SHORT_TEXT, TopDialogText());
        Assert.Equal(20, Points());
        Assert.True(IsStacked(form));
        // Button 1 is the refusal: it closes with -1 and leaves the points alone.
        Host.Invoke(() => form.select_ = 1);
        StepKeys(form, Canvas.KEY_SELECT);
        Assert.Equal((20, -1), (Points(), form.result_));
    }

    /// <summary>
    /// Dear costs 30, so 30 points are just enough and 29 are refused with a message while the
    /// question stays open. Button 1 answers -1 whatever the balance. The points stay the same in
    /// all four cases, so a caller that gets 0 must not assume that the price was taken.
    /// </summary>
    [Theory]
    [InlineData(35, 0, 0, false)]
    [InlineData(30, 0, 0, false)]
    [InlineData(29, 0, -1, true)]
    [InlineData(35, 1, -1, false)]
    public void The_unlock_question_answers_0_only_when_the_points_cover_the_price_and_pays_nothing(int points, int button, int result, bool refused)
    {
        Host.Invoke(() => App.SetInt(AppData.SAVEI_RESEARCH_POINT, points));
        SubForm form = Open(new SubForm(SubForm.TYPE_HEYA_KAIHOU_CONFIRM) { value1_ = Dear });
        Host.Invoke(() => form.select_ = button);
        StepKeys(form, Canvas.KEY_SELECT);
        Assert.Equal((points, result, refused, refused), (Points(), form.result_, TopDialogText() == SubForm.HEYA_MEDAL_SHORT_TEXT, IsStacked(form)));
    }

    /// <summary>
    /// The size of the spot must equal the size of the chosen room: Cheap takes one plot and Wide
    /// two. A larger spot does not accept a smaller room either, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData(Plot1, 0, Cheap, true)]
    [InlineData(Plot1, 1, Wide, false)]
    [InlineData(Plot2, 1, Wide, true)]
    [InlineData(Plot2, 0, Cheap, false)]
    public void The_room_list_opens_the_placing_question_for_a_row_of_the_spots_size_and_names_the_size_otherwise(int spot, int row, int id, bool opens)
    {
        SubForm list = Open(new SubForm(SubForm.TYPE_HEYA_LIST) { value1_ = spot });
        Host.Invoke(() =>
        {
            // Replaces the rows the list made for its own size page, so that a room of the wrong
            // size can be chosen at all.
            list.ary1_ = Rows(Cheap, Wide);
            list.select_ = row;
        });
        StepKeys(list, Canvas.KEY_SELECT);
        if (opens)
        {
            SubForm child = Assert.IsType<SubForm>(list.dialog_);
            Assert.Equal((SubForm.TYPE_HEYA_CONFIRM, row), (child.type_, child.page_));
            // The question gets the very same list and starts on the chosen row, which keeps its
            // positions valid for the room list.
            Assert.Same(list.ary1_, child.ary1_);
            Assert.Equal(id, Assert.IsType<HeyaData>(child.ary1_!.ElementAt(child.page_)).id_);
        }
        else
        {
            Assert.Null(list.dialog_);
            Assert.Equal(spot + "マスの部屋を選んでください", TopDialogText());
        }
    }

    [Fact]
    public void The_room_list_closes_with_the_id_the_placing_question_confirmed()
    {
        SubForm list = Open(new SubForm(SubForm.TYPE_HEYA_LIST) { value1_ = Plot1 });
        Host.Invoke(() =>
        {
            list.ary1_ = Rows(Cheap, Dear);
            list.select_ = 0;
        });
        StepKeys(list, Canvas.KEY_SELECT);
        SubForm child = list.dialog_!;
        // Lets the question finish sliding in, so that the keys after it take effect.
        Frames(5);
        StepKeys(child, Canvas.KEY_RIGHT);
        StepKeys(child, Canvas.KEY_SELECT);
        UntilGone(child);
        // The list needs a step of its own, after the question has gone, to pick up the answer. It
        // turns position 1 into the id of that row, Dear.
        StepKeys(list);
        Assert.Equal(Dear, list.result_);
    }

    [Fact]
    public void The_level_up_pays_raises_the_level_and_saves_at_once_and_dismissing_the_animation_raises_nothing_more()
    {
        SubForm form = Open(new SubForm(SubForm.TYPE_HEYA_LEVEL_UP) { value1_ = Dorm });
        // Read before the level-up, because the result text names the new total, this value plus
        // the 5 from Dorm.
        int limit = Host.Invoke(() => App.GetResidentLimitNum());
        int saves = Service.SaveAlls;
        StepKeys(form, Canvas.KEY_SELECT);
        // 35 - 25 leaves 10 points and the level goes from 1 to 2 in the same step that opens the
        // result page, so closing the program during the animation loses nothing.
        Assert.Equal((10, 2, 1, 7, 0), (Points(), Record(Dorm).level_, form.page_, form.jingle_, form.frame_));
        Assert.True(Service.SaveAlls > saves);
        Assert.Equal("ファイターBOXの最大人数が\n<co=25,85,255>" + (limit + 5) + "</co>になりました!!", form.heyaResultText_);
        StepKeys(form);
        Assert.Equal(1, form.frame_);
        StepKeys(form, Canvas.KEY_SELECT);
        // Dismissing returns to the question page. Level and points must stay at 2 and 10: a
        // second raise would cost another 25.
        Assert.Equal((0, 2, 10), (form.page_, Record(Dorm).level_, Points()));
    }

    [Fact]
    public void The_level_up_at_the_top_level_closes_unpaid_and_a_shortage_is_named()
    {
        SubForm top = Open(new SubForm(SubForm.TYPE_HEYA_LEVEL_UP) { value1_ = TopLevel });
        // At the maximum level the same key closes the dialog instead of paying, although 35
        // points would cover the price of 25.
        StepKeys(top, Canvas.KEY_SELECT);
        Assert.Equal((35, 2), (Points(), Record(TopLevel).level_));
        UntilGone(top);
        // One point below Dorm's price of 25.
        Host.Invoke(() => App.SetInt(AppData.SAVEI_RESEARCH_POINT, 24));
        SubForm dorm = Open(new SubForm(SubForm.TYPE_HEYA_LEVEL_UP) { value1_ = Dorm });
        StepKeys(dorm, Canvas.KEY_SELECT);
        Assert.Equal((24, 1, 0), (Points(), Record(Dorm).level_, dorm.page_));
        Assert.Equal(SubForm.HEYA_MEDAL_SHORT_TEXT, TopDialogText());
    }

    // The bonus columns: 10 fighter box, 11 friends, 12 fighter level, 13 health, 14 stamina recovery, 15 stamina.
    [Theory]
    [InlineData(10, "ファイターBOXの最大人数が\n<co=25,85,255>{0}</co>から<co=25,85,255>{1}</co>になります", "ファイターBOXの最大人数が\n<co=25,85,255>{1}</co>になりました!!")]
    [InlineData(11, "フレンドの最大人数が\n<co=25,85,255>{0}</co>から<co=25,85,255>{1}</co>になります", "フレンドの最大人数が\n<co=25,85,255>{1}</co>になりました!!")]
    [InlineData(12, "explain9", "ファイターの最大レベルが\n<co=25,85,255>3</co>アップしました!!")]
    [InlineData(13, "explain9", "絶不調がさらに治りやすくなりました!!")]
    [InlineData(15, "スタミナの上限が\n<co=25,85,255>{0}</co>から<co=25,85,255>{1}</co>になります", "スタミナの上限が\n<co=25,85,255>{1}</co>になりました")]
    public void The_level_up_texts_follow_the_first_bonus_of_1_or_more(int column, string question, string result)
    {
        Host.Invoke(() =>
        {
            // The bonus of 0 in column 10 must be passed over, and the 4 in column 16 must not win
            // over the earlier column under test. When column 10 itself is tested, its 3 replaces
            // the 0.
            HeyaData room = Room(9, HeyaData.TYPE_SONOTA, 1, 0, levelMax: 3, bonuses: [(10, 0), (column, 3), (16, 4)]);
            // Current totals for the texts that name one. The other texts have no placeholder, so
            // their 0 is never printed.
            int now = column switch
            {
                10 => App.GetResidentLimitNum(),
                11 => App.GetFriendLimitNum(),
                15 => App.GetStaminaMax(),
                _ => 0,
            };
            Assert.Equal("レベルアップしますか？\n" + string.Format(CultureInfo.InvariantCulture, question, now, now + 3), SubForm.HeyaLevelUpText(App, room));
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, result, now, now + 3), SubForm.HeyaResultText(App, room));
            // Level 3 equals the room's maximum, where the question gives way to a fixed text.
            room.level_ = 3;
            Assert.Equal("レベルが最大です", SubForm.HeyaLevelUpText(App, room));
        });
    }

    /// <summary>
    /// With all bonus columns at 0 the type decides: the shop type has a text of its own, and the
    /// other type shown falls back on the explanation in column 9.
    /// </summary>
    [Theory]
    [InlineData(HeyaData.TYPE_BAITEN, "アイテムショップの品ぞろえが増えました!!")]
    [InlineData(HeyaData.TYPE_SONOTA, "explain9")]
    public void A_room_without_bonuses_tells_of_its_shop_or_its_explanation(int type, string result) =>
        Assert.Equal(result, Host.Invoke(() => SubForm.HeyaResultText(App, Room(9, type, 1, 0, levelMax: 3))));

    /// <summary>
    /// The height falls from 58 to 0 by frame 15, stays 0 up to frame 25 and is full again at 40,
    /// 15 frames later; after that it no longer changes.
    /// </summary>
    [Theory]
    [InlineData(0, 58)]
    [InlineData(15, 0)]
    [InlineData(24, 0)]
    [InlineData(25, 0)]
    [InlineData(40, 58)]
    [InlineData(60, 58)]
    public void The_result_box_shrinks_over_15_frames_and_grows_back_from_frame_25(int frame, int height) =>
        Assert.Equal(height, SubForm.HeyaTextHeight(frame, 58));

    /// <summary>
    /// The mark travels from 159 to 86 and doubles from 100 to 200 within 10 steps; later steps
    /// hold the end values.
    /// </summary>
    [Theory]
    [InlineData(0, 159, 100)] // the level rose this step: the mark sits on the room's middle at its size
    [InlineData(10, 86, 200)] // risen to 14 above the window's top at twice its size
    [InlineData(25, 86, 200)] // and stays there
    public void The_level_up_mark_rises_from_the_rooms_middle_to_above_the_window_growing_to_twice_its_size(int t, int y, int scale) =>
        Assert.Equal((y, scale), SubForm.HeyaRise(t, 159, 100));

    [Fact]
    public void The_level_up_mark_rises_and_grows_steadily_between_its_ends()
    {
        (int Y, int Scale) previous = SubForm.HeyaRise(0, 159, 100);
        for (int t = 1; t <= SubForm.HEYA_RISE_FRAMES; t++)
        {
            (int Y, int Scale) now = SubForm.HeyaRise(t, 159, 100);
            // A step may stand still through integer rounding, but neither value may turn back.
            Assert.True(now.Y <= previous.Y && now.Scale >= previous.Scale, $"step {t}: {now} after {previous}");
            previous = now;
        }
        // Halfway, the mark must lie strictly between its ends 159 and 86, which rules out a
        // single jump.
        Assert.InRange(SubForm.HeyaRise(5, 159, 100).Y, 87, 158);
    }

    /// <summary>
    /// The question page has its button from the start. On the result page there is no area at all
    /// up to frame 49, so a touch cannot dismiss the animation early; from frame 50 the area covers
    /// the screen.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false)]
    [InlineData(1, 0, false, false)]
    [InlineData(1, 49, false, false)]
    [InlineData(1, 50, false, true)]
    public void The_level_up_button_works_on_the_question_and_the_whole_screen_dismisses_the_result_from_frame_50(int page, int frame, bool button, bool wholeScreen)
    {
        InstallSheets();
        Host.Invoke(() =>
        {
            // The button's images are 120 by 20, well below the 240 width asked for later, so a
            // button cannot pass for the whole-screen area.
            var big = new Packer.SebWriter(1, 1);
            big.AddLayer([Packer.SebSprite.Image(0, 0, 0, 0, 0, 0, 120, 20)]);
            big.AddLayer([Packer.SebSprite.Image(0, 0, 0, 0, 0, 0, 120, 20)]);
            App.resInterface_!.seb[MyFormBase.SEB_BUTTON_BIG] = new DuvizUrurary.Resource.Seb(big.ToArray()) { Resource = App.resInterface_ };
        });
        SubForm form = Open(new SubForm(SubForm.TYPE_HEYA_LEVEL_UP) { value1_ = Dorm });
        Host.Invoke(() =>
        {
            form.page_ = page;
            // The frame's step counts the animation on before its repaint.
            form.frame_ = frame - 1;
            form.heyaResultText_ = "done";
        });
        Host.RunFrame();
        DuvizUrurary.Surface.TouchComponent? area = Area(Game.View.GameView.ID_DLGCMD, MyFormBase.Tv(Game.View.GameView.VALUE_SELECT, 0));
        // The pattern is false for a missing area too, so the second value needs no null check of
        // its own.
        Assert.Equal((button || wholeScreen, wholeScreen), (area is not null, area is { width: >= 240, height: >= Height }));
    }

    /// <summary>
    /// Rooms of the spot's size with the FLAG_SAIHAICHI_KANOU flag are listed: Plot1, Cheap and
    /// Dear for one plot, Plot2 and Wide for two. Dorm and TopLevel have one plot but flag 0, so
    /// they get no row.
    /// </summary>
    [Theory]
    [InlineData(Plot1, 0, 3)]
    [InlineData(Plot2, 1, 2)]
    public void The_room_list_opens_on_the_spots_size_with_a_row_area_per_room_and_both_tabs(int spot, int page, int rows)
    {
        SubForm list = Open(new SubForm(SubForm.TYPE_HEYA_LIST) { value1_ = spot });
        Frames(1);
        Assert.Equal(page, list.page_);
        for (int i = 0; i < rows; i++)
        {
            Assert.NotNull(Area(Game.View.GameView.ID_LIST, MyFormBase.Tv(Game.View.GameView.VALUE_SELECT, i)));
        }
        // The row just past the last must have no area, which makes the count exact and not merely
        // a minimum.
        Assert.Null(Area(Game.View.GameView.ID_LIST, MyFormBase.Tv(Game.View.GameView.VALUE_SELECT, rows)));
        Assert.NotNull(Area(Game.View.GameView.ID_GRADATION_PAGE, Game.View.GameView.VALUE_PAGE + 0));
        Assert.NotNull(Area(Game.View.GameView.ID_GRADATION_PAGE, Game.View.GameView.VALUE_PAGE + 1));
    }
}
