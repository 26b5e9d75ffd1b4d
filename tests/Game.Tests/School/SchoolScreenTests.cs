/*
 * Calls the school screen's form directly, with no frame loop: cursor moves, clicks, camera
 * touches and sub-screen answers go in as method calls, and the page, selection, camera and App
 * state are read back. The constructor fills the room table, starts a new game, then swaps in its
 * own two floors and slot drawing before it creates the form. Tests reach a room through Click,
 * which sets the selection by way of PickRoom; TakeResult and Command then work on that selection.
 * Cursor, research points and stamina are read from the App state, not from the form.
 */
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Save;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.School;

/// <summary>
/// The school screen's logic on a fixture school: two floors of slots stacked one above the other (slot l of every
/// floor at x 0, y 40·l, 40 high, 60 wide), viewed through a 100 × 200 game area at full zoom.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SchoolScreenTests : SaveTest
{
    /// <summary>
    /// Record ids, which are also the indexes into App.heyaData_. Id 3 is left without a record,
    /// and a test below depends on that gap.
    /// </summary>
    private const int Entrance = 4, Classroom = 5, Shop = 6, Down = 8, Up = 9, Plot1 = 1, Plot2 = 2, Clinic = 7;

    /// <summary>
    /// Builds a record from a tab-separated row of 24 cells, all "0" but for the ones set here.
    /// Cells 9 and 22 are emptied, not left at "0".
    /// </summary>
    private static HeyaData Room(int id, int type, int size = 1, int price = 0, int flag = 0, int staminaMax = 0)
    {
        var cells = new string[24];
        Array.Fill(cells, "0");
        cells[0] = id.ToString(CultureInfo.InvariantCulture);
        cells[1] = "room" + cells[0];
        cells[2] = type.ToString(CultureInfo.InvariantCulture);
        cells[4] = size.ToString(CultureInfo.InvariantCulture);
        cells[7] = price.ToString(CultureInfo.InvariantCulture);
        cells[9] = "";
        cells[15] = staminaMax.ToString(CultureInfo.InvariantCulture);
        cells[22] = "";
        cells[23] = flag.ToString(CultureInfo.InvariantCulture);
        return new HeyaData(id, string.Join('\t', cells));
    }

    /// <summary>
    /// Each slot is a layer holding one shape per floor, all at the same place, so slot 3 covers y
    /// 120 to 160 on either floor.
    /// </summary>
    private static Seb Column(int floors, int slots)
    {
        var w = new SebWriter(1, floors);
        for (int l = 0; l < slots; l++)
        {
            w.AddLayer([.. Enumerable.Range(0, floors).Select(f => SebSprite.Shape(f, 0, 0, 40 * l, 60, 40))]);
        }
        return new Seb(w.ToArray());
    }

    private readonly GakkouForm form_;

    public SchoolScreenTests()
    {
        App.heyaData_ = DataTables.AdjustDataList([
            Room(Plot1, HeyaData.TYPE_1MASU), Room(Plot2, HeyaData.TYPE_2MASU, size: 2), Room(Entrance, HeyaData.TYPE_GENKAN),
            Room(Classroom, HeyaData.TYPE_KYOUSHITSU, price: 30, flag: HeyaData.FLAG_SAIHAICHI_KANOU),
            Room(Shop, HeyaData.TYPE_BAITEN, price: 50), Room(Clinic, HeyaData.TYPE_HOKEN_SHITSU, staminaMax: -5),
            Room(Down, HeyaData.TYPE_KUDARI_KAIDAN), Room(Up, HeyaData.TYPE_NOBORI_KAIDAN)]);
        // The new game creates App.gakkou_, so it has to run before the floors are replaced below.
        App.NewGame(0, "club");
        App.resGakkou_ = new ResourceManager { seb = [Column(2, 5)] };
        GakkouFloor Floor(int id, params (int Room, bool Open)[] rooms) => new()
        {
            id_ = id,
            heya_ = [.. rooms.Select(r => new GakkouFloor.Heya(App.heyaData_![r.Room], 3) { enable_ = r.Open })],
        };
        // The stairs cover each case of a walk: up and down with a floor to reach, down from the
        // lowest floor, up from the highest, and one flight not enabled.
        App.gakkou_!.floor_ =
        [
            Floor(0, (Entrance, true), (Plot1, true), (Shop, false), (Up, true), (Down, true)),
            Floor(1, (Entrance, true), (Down, true), (Up, true), (Up, false), (Classroom, true)),
        ];
        form_ = new GakkouForm();
        // Fixing the view at 100 × 200 makes the camera's range computable: x from -45 to -45 +
        // 150 - 100 = 5, y from -32 to -32 + 436 - 200 = 204.
        form_.screen_.ViewWidth = () => 100;
        form_.screen_.ViewHeight = () => 200;
    }

    private (int X, int Y) Cursor() => (App.GetInt(AppData.SAVEI_CURSOR_X), App.GetInt(AppData.SAVEI_CURSOR_Y));

    /// <summary>
    /// The step depends on how long the key has been held: 3 for counts 0 to 3, 6 for 4 to 20, 12
    /// from 21 on. Diagonals use 4, 8 and 10 sideways with half of that vertically. With opposite
    /// keys held together, right beats left and up beats down.
    /// </summary>
    [Theory]
    [InlineData(Canvas.KEY_RIGHT, 0, 3, 0)]
    [InlineData(Canvas.KEY_RIGHT, 3, 3, 0)]
    [InlineData(Canvas.KEY_RIGHT, 4, 6, 0)]
    [InlineData(Canvas.KEY_RIGHT, 20, 6, 0)]
    [InlineData(Canvas.KEY_RIGHT, 21, 12, 0)]
    [InlineData(Canvas.KEY_RIGHT | Canvas.KEY_LEFT, 0, 3, 0)]
    [InlineData(Canvas.KEY_LEFT, 0, -3, 0)]
    [InlineData(Canvas.KEY_UP | Canvas.KEY_DOWN, 0, 0, -3)]
    [InlineData(Canvas.KEY_DOWN, 21, 0, 12)]
    [InlineData(Canvas.KEY_UP | Canvas.KEY_RIGHT, 0, 4, -2)]
    [InlineData(Canvas.KEY_UP | Canvas.KEY_RIGHT, 4, 8, -4)]
    [InlineData(Canvas.KEY_UP | Canvas.KEY_RIGHT, 21, 10, -5)]
    [InlineData(Canvas.KEY_UP | Canvas.KEY_LEFT, 4, -8, -4)]
    [InlineData(Canvas.KEY_DOWN | Canvas.KEY_RIGHT, 21, 10, 5)]
    [InlineData(Canvas.KEY_DOWN | Canvas.KEY_LEFT, 0, -4, 2)]
    [InlineData(0, 30, 0, 0)]
    public void The_cursor_steps_grow_with_the_hold_and_diagonals_move_half_as_far_up_or_down(int held, int count, int dx, int dy) =>
        Assert.Equal((dx, dy), GakkouForm.CursorMove(held, count));

    [Fact]
    public void Holding_right_moves_3_for_4_steps_then_6_up_to_step_21_then_12_and_stops_at_the_right_bound()
    {
        form_.SetCursor(-45, 100);
        var moves = new List<int>();
        for (int i = 0; i < 26; i++)
        {
            int before = Cursor().X;
            form_.MoveCursorBy(Canvas.KEY_RIGHT);
            moves.Add(Cursor().X - before);
        }
        // From -45, four steps of 3 and seventeen of 6 reach 69, and two of 12 reach 93. The next
        // 12 is cut to 6 by the bound at 99, and the last two steps move nothing.
        Assert.Equal([3, 3, 3, 3, .. Enumerable.Repeat(6, 17), 12, 12, 6, 0, 0], moves);
        Assert.Equal(99, Cursor().X);
        // A step with no key held clears the hold counter, so the next press starts again at 3.
        form_.MoveCursorBy(0);
        Assert.Equal(0, form_.cursorPressCnt_);
    }

    [Theory]
    [InlineData(-100, -100, -45, -32)]
    [InlineData(500, 900, 99, 398)]
    [InlineData(10, 20, 10, 20)]
    public void The_cursor_is_kept_inside_the_school_and_the_camera_centres_on_it(int x, int y, int cx, int cy)
    {
        form_.SetCursor(x, y);
        Assert.Equal((cx, cy), Cursor());
        // The camera is the cursor less half the view, clamped to its own range. Cursor (10, 20)
        // gives (-40, -80), which becomes (-40, -32).
        Assert.Equal((Math.Clamp(cx - 50, -45, 5), Math.Clamp(cy - 100, -32, 204)), (form_.screen_.camX_, form_.screen_.camY_));
    }

    /// <summary>The screen point over the middle of slot <paramref name="slot"/> with the camera at (0, 0).</summary>
    private void Click(int slot)
    {
        // PickRoom takes a point on the screen, so the camera offset is zeroed to make it equal
        // the slot's own coordinates. Slot 2 is hit at y 100, inside its 80 to 120.
        form_.screen_.camX_ = 0;
        form_.screen_.camY_ = 0;
        form_.PickRoom(30, 40 * slot + 20);
    }

    /// <summary>
    /// Selection 0 means that nothing is selected, and it is also the entrance's slot index. Slot 6
    /// puts the click at y 260, below the last slot's end at 200.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)] // the entrance is never selected
    [InlineData(0, 1, 0, 1)]
    [InlineData(0, 2, 0, 2)] // a locked shop is selected
    [InlineData(0, 3, 1, 0)] // enabled stairs up walk up, selecting nothing
    [InlineData(0, 4, 0, 0)] // stairs down on the ground floor stay
    [InlineData(1, 1, 0, 0)] // stairs down walk down
    [InlineData(1, 2, 1, 0)] // stairs up on the top floor stay
    [InlineData(1, 3, 1, 3)] // stairs not yet built are selected like a room
    [InlineData(1, 4, 1, 4)]
    [InlineData(1, 6, 1, 0)] // beyond every slot
    public void A_click_selects_the_slot_under_it_or_walks_enabled_stairs_within_the_floors(int page, int slot, int newPage, int selected)
    {
        form_.page_ = page;
        // Starting from an old selection shows that walking stairs or clicking an unselectable
        // spot clears it to 0.
        form_.select_ = 3;
        Click(slot);
        Assert.Equal((newPage, selected), (form_.page_, form_.select_));
        if (selected != 0)
        {
            Assert.Equal((0, 40 * slot, 60, 40), (form_.heyaLeft_, form_.heyaTop_, form_.heyaWidth_, form_.heyaHeight_));
        }
    }

    [Fact]
    public void A_click_after_a_drag_selects_nothing()
    {
        form_.screen_.camX_ = 0;
        form_.screen_.camY_ = 0;
        // A recorded camera point marks the touch as a drag, so the click that ends it must not
        // select. The same click with the list empty hits slot 1, as y 60 lies between 40 and 80.
        form_.screen_.touchCameraPoint_.Add([3, 3]);
        form_.OnTouchCamera(new DuvizUrurary.Surface.TouchEvent { type = DuvizUrurary.Surface.TouchEvent.TYPE_CLICK, x = 30, y = 60 });
        Assert.Equal(0, form_.select_);
        form_.screen_.touchCameraPoint_.Clear();
        form_.OnTouchCamera(new DuvizUrurary.Surface.TouchEvent { type = DuvizUrurary.Surface.TouchEvent.TYPE_CLICK, x = 30, y = 60 });
        Assert.Equal(1, form_.select_);
    }

    [Fact]
    public void A_confirmed_unlock_pays_the_price_opens_the_room_and_a_refused_one_changes_nothing()
    {
        App.SetInt(AppData.SAVEI_RESEARCH_POINT, 80);
        // The answer is applied to the selected room, so the locked shop has to be selected before
        // TakeResult is called.
        Click(2);
        GakkouFloor.Heya shop = App.gakkou_!.floor_[0].heya_[2];
        Assert.False(form_.TakeResult(App, new SubForm(SubForm.TYPE_HEYA_KAIHOU_CONFIRM) { result_ = -1 }));
        Assert.Equal((80, false), (App.GetResearchPoint(), shop.enable_));
        // Result 0 is the consent and -1 the refusal. The shop's price of 50 is taken from 80
        // points, leaving 30.
        Assert.False(form_.TakeResult(App, new SubForm(SubForm.TYPE_HEYA_KAIHOU_CONFIRM) { result_ = 0 }));
        Assert.Equal((30, true), (App.GetResearchPoint(), shop.enable_));
    }

    [Fact]
    public void A_room_chosen_in_the_list_is_placed_and_opened_and_a_lowered_stamina_maximum_cuts_the_stamina()
    {
        Click(1);
        int max = App.GetStaminaMax();
        // Stamina is filled to the maximum first; otherwise a maximum lowered by the clinic's -5
        // might not touch it.
        App.SetStamina(max);
        // The list answers with a room id, not a position in the list. The plot in slot 1 is
        // replaced by that record and enabled in the same step.
        Assert.False(form_.TakeResult(App, new SubForm(SubForm.TYPE_HEYA_LIST) { result_ = Clinic }));
        GakkouFloor.Heya slot = App.gakkou_!.floor_[0].heya_[1];
        Assert.Equal((Clinic, true), (slot.data_!.id_, slot.enable_));
        Assert.Equal(max - 5, App.GetStaminaMax());
        Assert.Equal(max - 5, App.GetStamina());
    }

    /// <summary>
    /// The answer is checked against the room table before the slot is touched: a negative id, a
    /// gap in the table and an id beyond the highest record, 9, are all ignored.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)] // no record of that id
    [InlineData(999)]
    public void A_list_answer_naming_no_room_leaves_the_slot_as_it_was(int result)
    {
        Click(1);
        Assert.False(form_.TakeResult(App, new SubForm(SubForm.TYPE_HEYA_LIST) { result_ = result }));
        Assert.Equal(Plot1, App.gakkou_!.floor_[0].heya_[1].data_!.id_);
    }

    [Fact]
    public void A_selection_beyond_the_floors_slots_names_no_room_and_its_commands_do_nothing()
    {
        form_.page_ = 1;
        // Floor 1 has slots 0 to 4, so 5 is the first index past them. It is set by hand because a
        // click beyond the slots gives 0.
        form_.select_ = 5;
        form_.select2_ = GakkouForm.SELECT2_ROOM;
        Assert.Null(form_.SelectedRoom());
        Assert.False(form_.Command());
        Assert.False(form_.TakeResult(App, new SubForm(SubForm.TYPE_HEYA_KAIHOU_CONFIRM) { result_ = 0 }));
    }
}
