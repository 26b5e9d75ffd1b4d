using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Game.Tests.Support;
using Game.View;
using static Game.View.GameView;

namespace Game.Tests.View;

/// <summary>
/// What the game view does with one touch event on an area of each kind, on the running game: the touch values the
/// top game form receives, what the canvas's keys do, and the touch effect started with its argument.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class GameViewDispatchTests : GameViewTest
{
    // The option an area carries in a row of the table.
    private const int None = 0;
    private const int Margins = 1;
    private const int OwnKey = 2;
    private const int Extended = 3;

    private const int Down = TouchEvent.TYPE_DOWN;
    private const int Up = TouchEvent.TYPE_UP;
    private const int Enter = TouchEvent.TYPE_ENTER;
    private const int Click = TouchEvent.TYPE_CLICK;
    private const int Lost = TouchEvent.TYPE_LOST;
    private const int Cancel = TouchEvent.TYPE_CANCEL;
    private const int On = TouchEvent.TYPE_ON;
    private const int Cell = TouchEvent.TYPE_CELL_DRAG;

    private readonly TouchValueForm form_ = new();

    public GameViewDispatchTests()
    {
        InstallInterface();
        Push(form_);
    }

    /// <summary>
    /// One area at (10, 20), 30 by 40, drawn at (12, 22) with frame 3, of the kind and value, with the option of the
    /// row: the event is dispatched with <paramref name="held"/> keys down before it.
    /// </summary>
    private (string Values, string Keys, string Effect) Dispatch(int kind, int value, int type, int option = None, int held = 0, int dx = 0)
    {
        return Host.Invoke(() =>
        {
            TouchOption? opt = option switch
            {
                Margins => new TouchOption { margin = [1, 2, 3, 4] },
                OwnKey => new TouchOption().Keys(Canvas.KEY_SOFT3),
                Extended => new TouchOption().ExtendValues([0x30007, 0x4FFFF]),
                _ => null,
            };
            var c = new TouchComponent { id = kind, value = value, x = 10, y = 20, width = 30, height = 40, option = opt };
            c.SetPaint(12, 22, 3);
            var e = new TouchEvent(type, c);
            e.SetDelta(dx, 0);
            TouchEffectManager effects = TouchEffectManager.GetInstance();
            effects.Clear();
            KeyLog.Release();
            if (held != 0)
            {
                Canvas.GetInstance().KeyDown(held, false);
            }
            form_.ClearWritten();
            string keys = KeyLog.Of(() => GameView.GetInstance().Dispatch(e));
            KeyLog.Release();
            string effect = effects.effects.Size() == 1 ? Describe(effects.effects.ElementAt(0)) : effects.effects.Size() + " effects";
            return (form_.Written, keys, effect == "0 effects" ? "" : effect);
        });
    }

    private static string Describe(TouchEffect e)
    {
        string arg = e.arg_ switch
        {
            int[] box => "[" + string.Join(",", box) + "]",
            object?[] { Length: 2 } pair when pair[1] is JInteger frame => SebName(pair[0] as Seb) + ":" + frame.IntValue(),
            object?[] { Length: 2 } pair when pair[1] is float[] => "cut",
            null => "none",
            _ => "?",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{e.id_} ({e.x_},{e.y_}) vx {e.vx_} {arg}");
    }

    private static string SebName(Seb? seb)
    {
        foreach (int set in new[] { RESINTERFACE_SEB_SCROLL_ARROW, RESINTERFACE_SEB_ARROW, RESINTERFACE_SEB_ODEKAKE })
        {
            if (seb != null && seb == AppData.Current?.InterfaceSeb(set))
            {
                return "seb" + set;
            }
        }
        return "seb?";
    }

    [Theory]
    // Key areas, plus and minus: a click writes a typed value or clicks the key, 0 standing for select.
    [InlineData(ID_KEYCLICK, 0, Click, None, 0, "", "click 0x100000", "")]
    [InlineData(ID_KEYCLICK, 0x20005, Click, None, 0, "0x20000=5", "", "")]
    [InlineData(ID_PLUS, 17, Click, OwnKey, 0, "", "click 0x800000", "")]
    [InlineData(ID_MINUS, 19, Down, None, 0, "", "", "")]
    // Menu commands click key id 0 for 0; their caption flashes.
    [InlineData(ID_MENU_COMMAND, 0, Click, None, 0, "", "click 0x1", "13 (12,22) vx 0 [12,22,30,40]")]
    [InlineData(ID_MENU_COMMAND, 0x30002, Click, None, 0, "0x30000=2", "", "13 (12,22) vx 0 [12,22,30,40]")]
    // Page arrows hold their key with a pulse from the press and let it go when the touch is lost or cancelled.
    [InlineData(ID_DLGPAGE, 16, Down, None, 0, "", "down+ 0x10000", "8 (12,22) vx -10 seb23:0")]
    [InlineData(ID_ARROW, 18, Down, None, 0, "", "down+ 0x40000", "8 (12,22) vx 10 seb23:1")]
    [InlineData(ID_DLGPAGE2, 16, Down, OwnKey, 0, "", "down+ 0x800000", "8 (12,22) vx -10 seb23:0")]
    [InlineData(ID_DLGPAGE, 16, Lost, None, 0x10000, "", "up 0x10000", "")]
    [InlineData(ID_DLGPAGE, 16, Cancel, None, 0x10000, "", "up 0x10000", "")]
    // Held arrows: a typed value is written and the left and right arrows hold their direction until the touch is lost.
    [InlineData(ID_ARROWPRESS_L, 0x20003, Down, None, 0, "0x20000=3", "down+ 0x10000", "")]
    [InlineData(ID_ARROWPRESS_L, 0x20003, Lost, None, 0x10000, "", "up 0x10000", "")]
    [InlineData(ID_ARROWPRESS_R, 0x20003, Down, None, 0, "0x20000=3", "down+ 0x40000", "")]
    [InlineData(ID_ARROWPRESS_R, 0x20003, Down, OwnKey, 0, "0x20000=3", "down+ 0x800000", "")]
    [InlineData(ID_ARROWPRESS, 0x20003, Down, None, 0, "0x20000=3", "", "")]
    [InlineData(ID_ARROWPRESS, 0x20003, Lost, None, 0x10000, "", "", "")]
    [InlineData(ID_ARROWPRESS, 0, Down, None, 0, "", "down+ 0x100000", "")]
    [InlineData(ID_ARROWPRESS, 17, Cancel, None, 0x20000, "", "up 0x20000", "")]
    [InlineData(ID_ARROWPRESS_L, 0x20003, Click, None, 0, "", "", "8 (12,22) vx -10 seb23:1")]
    [InlineData(ID_ARROWPRESS, 16, Click, None, 0, "", "", "8 (12,22) vx -10 seb23:0")]
    [InlineData(ID_ARROWPRESS_R, 18, Click, None, 0, "", "", "8 (12,22) vx 10 seb23:1")]
    // Title rows: entering writes the whole value as the menu selection, lifting clicks select.
    [InlineData(ID_TITLEMENU, 0x20005, Enter, None, 0, "0x30000=131077", "", "")]
    [InlineData(ID_TITLEMENU, 0x20005, Up, None, 0, "", "click 0x100000", "")]
    [InlineData(ID_TITLEMENU, 0x20005, Up, OwnKey, 0, "", "click 0x800000", "")]
    // Command buttons and rows: entering selects, lifting selects and clicks; a row flashes without its margins.
    [InlineData(ID_DLGCMD, 0x20001, Enter, None, 0, "0x20000=1", "", "")]
    [InlineData(ID_DLGCMD, 0x20001, Up, OwnKey, 0, "0x20000=1", "click 0x800000", "")]
    [InlineData(ID_DLGCMD, 5, Enter, Extended, 0, "0x30000=7, 0x40000=-1", "", "")]
    [InlineData(ID_DLGSEL, 0x2FFFF, Enter, None, 0, "0x20000=-1", "", "")]
    [InlineData(ID_DLGSEL, 0x20001, Up, None, 0, "0x20000=1", "click 0x100000", "11 (12,22) vx 0 [12,22,30,40]")]
    [InlineData(ID_DLGSEL, 0x20001, Up, Margins, 0, "0x20000=1", "click 0x100000", "11 (12,22) vx 0 [12,22,27,33]")]
    // Held keys: without a pulse for a key press, with one for key down and key up; a typed value is written.
    [InlineData(ID_KEYPRESS, 0, Down, None, 0, "", "down 0x100000", "")]
    [InlineData(ID_KEYPRESS, 0, Lost, None, 0x100000, "", "up 0x100000", "")]
    [InlineData(ID_KEYPRESS, 0x20002, Lost, None, 0x100000, "", "", "")]
    [InlineData(ID_KEYDOWN, 0, Down, None, 0, "", "down+ 0x100000", "")]
    [InlineData(ID_KEYDOWN, 0x20002, Down, None, 0, "0x20000=2", "", "")]
    [InlineData(ID_KEYUP, 19, Up, None, 0, "", "down+ 0x80000", "")]
    [InlineData(ID_KEYUP, 19, Down, None, 0, "", "", "")]
    // Menus and lists: entering writes, lifting writes and clicks (the main menu always select).
    [InlineData(ID_MAINMENU, 0x30004, Up, OwnKey, 0, "0x30000=4", "click 0x100000", "")]
    [InlineData(ID_SUBMENU, 0x30004, Up, OwnKey, 0, "0x30000=4", "click 0x800000", "")]
    [InlineData(ID_SUBMENU, 0x30004, Enter, None, 0, "0x30000=4", "", "")]
    [InlineData(ID_LIST, 0x20002, Up, None, 0, "0x20000=2", "click 0x100000", "")]
    [InlineData(ID_SLIST, 0x20002, Enter, None, 0, "0x20000=2", "", "")]
    [InlineData(ID_LIST2, 0x20001, Up, None, 0, "0x20000=1", "click 0x100000", "11 (8.25,16) vx 0 [12,22,30,40]")]
    [InlineData(ID_LIST2, 0x20001, Enter, None, 0, "0x20000=1", "", "")]
    // Track bars take the cell column, and an area written every step the finger rests on it.
    [InlineData(ID_TRACKBAR, 0x60000, Cell, None, 0, "0x60000=3", "", "")]
    [InlineData(ID_OVER, 0x20007, On, None, 0, "0x20000=7", "", "")]
    // Back, scroll arrows, boxes and buttons.
    [InlineData(ID_BACK, 0, Click, Margins, 0, "", "click 0x100000", "11 (12,22) vx 0 [12,22,27,33]")]
    [InlineData(ID_ARROWSCROLL, 0x20001, Click, None, 0, "0x20000=1", "click 0x100000", "")]
    [InlineData(ID_ARROWSCROLL, 17, Click, None, 0, "", "click 0x20000", "")]
    [InlineData(ID_SCRARROW, 16, Click, None, 0, "", "click 0x10000", "8 (12,34) vx 0 seb22:0")]
    [InlineData(ID_GRADATION_BOX, 0x20001, Click, Margins, 0, "0x20000=1", "click 0x100000", "11 (12,22) vx 0 [12,22,27,33]")]
    [InlineData(ID_GRADATION_BOX, 5, Click, Extended, 0, "0x30000=7, 0x40000=-1", "click 0x100000", "11 (12,22) vx 0 [12,22,30,40]")]
    [InlineData(ID_GRADATION_PAGE, 0x110002, Click, Margins, 0, "0x110000=2", "", "11 (12,22) vx 0 [12,22,30,40]")]
    [InlineData(ID_BOX_ARC, 0x20001, Click, Margins, 0, "0x20000=1", "click 0x100000", "13 (12,22) vx 0 [12,22,27,33]")]
    [InlineData(ID_BOX_ARC, 4, Click, None, 0, "", "click 0x10", "13 (12,22) vx 0 [12,22,30,40]")]
    [InlineData(ID_GRADATION_BOX_NO_KEYCLICK, 0x20001, Click, Margins, 0, "0x20000=1", "", "11 (12,22) vx 0 [12,22,30,40]")]
    [InlineData(ID_SOFTKEY, KEYID_SOFT1, Click, None, 0, "", "click 0x200000", "13 (12,22) vx 0 [12,22,30,40]")]
    [InlineData(ID_BUTTON11, 0x20001, Click, None, 0, "0x20000=1", "click 0x100000", "14 (12,22) vx 0 [12,22,30,40]")]
    [InlineData(ID_RIREKI, 0x20009, Click, None, 0, "0x20000=9", "", "13 (12,22) vx 0 [12,22,30,40]")]
    [InlineData(ID_BOX_ARC_PRESS, 0, Down, OwnKey, 0, "", "down+ 0x100000", "")]
    [InlineData(ID_BOX_ARC_PRESS, 0, Lost, None, 0x100000, "", "up 0x100000", "")]
    [InlineData(ID_BUTTON_ODEKAKE, 0x20001, Click, None, 0, "0x20000=1", "click 0x100000", "8 (8.25,16) vx 0 seb77:3")]
    // The developer panel: the debug key clicks its key bit, skip holds its key from the press until the touch is lost.
    [InlineData(ID_DEBUG, 1, Click, None, 0, "", "click 0x1", "")]
    [InlineData(ID_DEBUG, 1, Down, None, 0, "", "", "")]
    [InlineData(ID_SKIP, 16, Down, None, 0, "", "down+ 0x10", "")]
    [InlineData(ID_SKIP, 16, Lost, None, 0x10, "", "up 0x10", "")]
    // Kinds that do nothing here: held boxes, the camera drags, kinds beyond the table.
    [InlineData(ID_GRADATION_BOX_PRESS2, 0x20001, Down, None, 0, "", "", "")]
    [InlineData(ID_CAMERA, 0x20001, Down, None, 0, "", "", "")]
    [InlineData(ID_MENU_COMMAND_DISABLE, 0x20001, Click, None, 0, "", "", "")]
    [InlineData(56, 0x20001, Click, None, 0, "", "", "")]
    public void Each_kind_answers_its_events_with_touch_values_keys_and_a_touch_effect(
        int kind, int value, int type, int option, int held, string values, string keys, string effect)
    {
        (string Values, string Keys, string Effect) got = Dispatch(kind, value, type, option, held, dx: 3);
        Assert.Equal((values, keys, effect), got);
    }

    [Fact]
    public void A_top_game_form_whose_hook_answers_false_receives_the_event_and_nothing_else_happens()
    {
        var seen = new List<int>();
        form_.Hook = e =>
        {
            seen.Add(e.type);
            return false;
        };
        Assert.Equal(("", "", ""), Dispatch(ID_KEYCLICK, 0x20005, Click));
        Assert.Equal(("", "", ""), Dispatch(ID_DLGPAGE, 16, Down));
        Assert.Equal([Click, Down], seen);
    }

    [Fact]
    public void A_sliding_finger_over_title_rows_selects_each_in_turn_and_lifting_on_one_clicks_select()
    {
        Assert.Equal("0x30000=1", Dispatch(ID_TITLEMENU, 1, Enter).Values);
        Assert.Equal("0x30000=2", Dispatch(ID_TITLEMENU, 2, Enter).Values);
        Assert.Equal("0x30000=3", Dispatch(ID_TITLEMENU, 3, Enter).Values);
        Assert.Equal(3, form_[VALUE_SELMENU]);
        Assert.Equal("click 0x100000", Dispatch(ID_TITLEMENU, 3, Up).Keys);
    }
}
