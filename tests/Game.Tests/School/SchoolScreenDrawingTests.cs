using System.Globalization;
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Packer;

namespace Game.Tests.School;

/// <summary>
/// The school screen drawn on the headless host over a fixture school (one floor of slots stacked one above the
/// other, slot l at x 0, y 40·l): the camera area, the room buttons by the selected room's state, their row and the
/// scroll bar's thumb, and the room commands from the button to the opened sub-screen and its applied answer.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SchoolScreenDrawingTests : SubFormTest
{
    private const int Entrance = 4, Classroom = 5, Shop = 6, Tower = 7, Hall = 8;

    private static HeyaData Room(int id, int type, int levelMax = 0, int level = 1, int flag = 0)
    {
        var cells = new string[24];
        Array.Fill(cells, "0");
        cells[0] = id.ToString(CultureInfo.InvariantCulture);
        cells[1] = "room" + cells[0];
        cells[2] = type.ToString(CultureInfo.InvariantCulture);
        cells[4] = "1";
        cells[6] = levelMax.ToString(CultureInfo.InvariantCulture);
        cells[7] = "10";
        cells[9] = "";
        cells[22] = "";
        cells[23] = flag.ToString(CultureInfo.InvariantCulture);
        return new HeyaData(id, string.Join('\t', cells)) { level_ = level };
    }

    private readonly GakkouForm form_;

    public SchoolScreenDrawingTests()
    {
        Host.Invoke(() =>
        {
            App.heyaData_ = DataTables.AdjustDataList([
                Room(Entrance, HeyaData.TYPE_GENKAN), Room(Classroom, HeyaData.TYPE_KYOUSHITSU, levelMax: 3, flag: HeyaData.FLAG_SAIHAICHI_KANOU),
                Room(Shop, HeyaData.TYPE_BAITEN), Room(Tower, HeyaData.TYPE_SONOTA, levelMax: 2, level: 2),
                Room(Hall, HeyaData.TYPE_SONOTA, levelMax: 2, level: 2, flag: HeyaData.FLAG_SAIHAICHI_KANOU)]);
        });
        NewGame();
        InstallSheets();
        Host.Invoke(() =>
        {
            // The big command button: 120 × 20 with its plate as the second layer.
            ResourceManager pictures = App.resInterface_!;
            var big = new SebWriter(1, 1);
            big.AddLayer([SebSprite.Image(0, 0, 0, 0, 0, 0, 120, 20)]);
            big.AddLayer([SebSprite.Image(0, 0, 0, 0, 0, 0, 120, 20)]);
            pictures.seb[MyFormBase.SEB_BUTTON_BIG] = new Seb(big.ToArray()) { Resource = pictures };
            var w = new SebWriter(1, 1);
            for (int l = 0; l < 5; l++)
            {
                w.AddLayer([SebSprite.Shape(0, 0, 0, 40 * l, 60, 40)]);
            }
            App.resGakkou_ = new ResourceManager { seb = [new Seb(w.ToArray())] };
            App.gakkou_!.floor_ =
            [
                new GakkouFloor
                {
                    id_ = 0,
                    heya_ =
                    [
                        new GakkouFloor.Heya(App.heyaData_![Entrance], 3),
                        new GakkouFloor.Heya(App.heyaData_[Shop], 3) { enable_ = false },
                        new GakkouFloor.Heya(App.heyaData_[Classroom], 3),
                        new GakkouFloor.Heya(App.heyaData_[Tower], 3),
                        new GakkouFloor.Heya(App.heyaData_[Hall], 3),
                    ],
                },
            ];
            Array.Fill(App.eventNum_, 1);
            // A new game starts every room kind at level 1; these two stand at their top level.
            App.heyaData_[Tower]!.level_ = 2;
            App.heyaData_[Hall]!.level_ = 2;
        });
        form_ = Push(new GakkouForm());
    }

    private void Select(int slot)
    {
        Host.Invoke(() =>
        {
            form_.screen_.camX_ = 0;
            form_.screen_.camY_ = 0;
            form_.PickRoom(30, form_.screen_.VIEW_Y + 40 * slot + 20);
        });
        Frames(2);
    }

    // "変更する" is a small centred button, the others big ones.
    private bool HasButton(int command) => Area(command == GakkouForm.SELECT2_ROOM ? GameView.ID_GRADATION_BOX : GameView.ID_DLGCMD, GakkouForm.VALUE_SELECT2 | command) is not null
        || Area(GameView.ID_DLGCMD, GakkouForm.VALUE_SELECT2 | command) is not null;

    [Fact]
    public void The_game_area_is_the_camera_area()
    {
        Assert.NotNull(Area(GameView.ID_CAMERA, 0));
        Assert.Equal(GakkouForm.STATE_MAIN, form_.state_);
    }

    [Theory]
    [InlineData(1, true, false)] // a locked shop: "売店を開く"
    [InlineData(2, true, true)] // an open, re-placeable room below its top level: "変更する" and "ﾚﾍﾞﾙｱｯﾌﾟ"
    [InlineData(3, false, false)] // at its top level and fixed: no buttons
    [InlineData(4, true, false)] // at its top level, re-placeable: "変更する" alone
    public void The_room_buttons_follow_the_selected_rooms_state(int slot, bool room, bool levelUp)
    {
        Select(slot);
        Assert.Equal(slot, form_.select_);
        Assert.Equal((room, levelUp), (HasButton(GakkouForm.SELECT2_ROOM), HasButton(GakkouForm.SELECT2_LEVEL_UP)));
    }

    [Fact]
    public void Nothing_selected_shows_no_room_buttons()
    {
        Frames(1);
        Assert.False(HasButton(GakkouForm.SELECT2_ROOM) || HasButton(GakkouForm.SELECT2_LEVEL_UP));
    }

    [Theory]
    [InlineData(0, 40, 0, 45)] // under the room
    [InlineData(100, 40, 0, 145)]
    [InlineData(200, 40, 0, 165)] // near the band's bottom: above the room
    [InlineData(200, 40, 40, 125)]
    public void The_buttons_sit_under_the_room_or_above_it_near_the_bands_bottom(int top, int height, int camY, int y)
    {
        (int X, int Y) place = Host.Invoke(() =>
        {
            form_.heyaLeft_ = 0;
            form_.heyaWidth_ = 60;
            form_.heyaTop_ = top;
            form_.heyaHeight_ = height;
            form_.screen_.camY_ = camY;
            form_.screen_.VIEW_H = 340;
            return form_.ButtonPlace();
        });
        Assert.Equal((75, y), place);
    }

    [Theory]
    [InlineData(0, 300, 200, 100, 66)] // the view at the top: the thumb at the track's top
    [InlineData(150, 300, 200, 149, 66)]
    [InlineData(0, 0, 0, 100, 0)]
    public void The_scroll_thumb_is_placed_and_sized_by_the_value_over_the_range(int value, int maximum, int large, int top, int length) =>
        Assert.Equal((top, length), GakkouForm.ScrollThumb(100, 100, value, maximum, large));

    /// <summary>One logic step of the school with the keys clicked in it.</summary>
    private void Step(int keys = 0) => Host.Invoke(() =>
    {
        DuvizUrurary.App.Canvas canvas = DuvizUrurary.App.Canvas.GetInstance();
        canvas.DecideKeyState();
        if (keys != 0)
        {
            canvas.KeyClick(keys);
        }
        canvas.DecideKeyState();
        form_._update(0, false);
    });

    [Fact]
    public void Unlocking_a_locked_room_asks_first_then_pays_its_price_and_opens_it()
    {
        Host.Invoke(() => App.SetInt(AppData.SAVEI_RESEARCH_POINT, 50));
        Select(1);
        Host.Invoke(() => form_.select2_ = GakkouForm.SELECT2_ROOM);
        Step(DuvizUrurary.App.Canvas.KEY_SELECT);
        SubForm ask = Assert.IsType<SubForm>(form_.dialog_);
        Assert.Equal((SubForm.TYPE_HEYA_KAIHOU_CONFIRM, Shop, 0), (ask.type_, ask.value1_, form_.select2_));
        Frames(4);
        StepKeys(ask, DuvizUrurary.App.Canvas.KEY_SELECT);
        UntilGone(ask);
        Frames(1);
        Assert.Null(form_.dialog_);
        Assert.Equal((40, true), Host.Invoke(() => (App.GetResearchPoint(), App.gakkou_!.floor_[0].heya_[1].enable_)));
    }

    [Fact]
    public void The_level_up_command_opens_its_screen_and_stays_set()
    {
        Select(2);
        Host.Invoke(() => form_.select2_ = GakkouForm.SELECT2_LEVEL_UP);
        Step(DuvizUrurary.App.Canvas.KEY_SELECT);
        Assert.IsType<SubForm>(Top);
        Assert.Equal((SubForm.TYPE_HEYA_LEVEL_UP, Classroom), (((SubForm)Top!).type_, ((SubForm)Top!).value1_));
        Assert.Equal(GakkouForm.SELECT2_LEVEL_UP, form_.select2_);
    }

    [Theory]
    [InlineData(DuvizUrurary.App.Canvas.KEY_SOFT1)] // "ホーム"
    [InlineData(DuvizUrurary.App.Canvas.KEY_SOFT2)] // "戻る"
    public void Both_soft_keys_leave_the_school_and_home_leaves_no_sub_screen_or_school_behind(int key)
    {
        Assert.Equal((AppData.softLabels[AppData.SOFT_HOME], AppData.softLabels[AppData.SOFT_MODORU]), Host.Invoke(() => (form_.GetLeftSoftLabel(), form_.GetRightSoftLabel())));
        Step(key);
        UntilGone(form_);
        if (key == DuvizUrurary.App.Canvas.KEY_SOFT1)
        {
            Assert.DoesNotContain(Stack, f => f.GetId() is AppData.FORMID_SUB or AppData.FORMID_GAKKOU);
        }
    }
}
