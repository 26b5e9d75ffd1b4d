using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Form;

namespace Game.View;

/// <summary>
/// What the view does with a touch that no area handler or form hook took: the game form on top sees it first (false
/// stops it there), then the handler of the area's kind turns it into a key on the canvas, a touch value written to
/// the top form, the marker rule and a touch effect. The screens read the keys and values in their next step.
/// </summary>
public partial class GameView
{
    protected override void OnTouchEvent(TouchEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (FormManagerBase.GetInstance()?.GetTopForm() is MyFormBase form && !form.OnTouchEvent(evt))
        {
            return;
        }
        if (evt.component is not { } c)
        {
            return;
        }
        int type = evt.type, v = c.value;
        switch (c.id)
        {
            case ID_TITLEMENU:
                OnTouchTitleMenu(type, v, evt);
                break;
            case ID_DLGPAGE:
            case ID_ARROW:
            case ID_DLGPAGE2:
                OnTouchDlgPage(type, v, evt);
                break;
            case ID_DLGCMD:
                OnTouchDlgCmd(type, v, evt);
                break;
            case ID_DLGSEL:
                OnTouchDlgSel(type, v, evt);
                break;
            case ID_KEYCLICK:
            case ID_PLUS:
            case ID_MINUS:
                OnTouchKeyClick(type, v, evt);
                break;
            case ID_KEYPRESS:
                OnTouchKeyPress(type, v, evt);
                break;
            case ID_KEYDOWN:
                OnTouchKeyDown(type, v, evt);
                break;
            case ID_KEYUP:
                OnTouchKeyUp(type, v, evt);
                break;
            case ID_MAINMENU:
                OnTouchMainMenu(type, v, evt);
                break;
            case ID_SUBMENU:
                OnTouchSubMenu(type, v, evt);
                break;
            case ID_LIST:
                OnTouchList(type, v, evt);
                break;
            case ID_SLIST:
                OnTouchScrollList(type, v, evt);
                break;
            case ID_VSCROLLBAR:
            case ID_VSCROLLBAR2:
            case ID_VSCROLLBAR3:
                OnTouchVScrollBar(type, v, evt);
                break;
            case ID_VSCROLLBTN:
                OnTouchVScrollButton(type, v, evt);
                break;
            case ID_UNMARKER:
                OnTouchUnMarker(type, v, evt);
                break;
            case ID_TRACKBAR:
                OnTouchTrackBar(type, v, evt);
                break;
            case ID_OVER:
                OnTouchOver(type, v, evt);
                break;
            case ID_ARROWPRESS:
            case ID_ARROWPRESS_L:
            case ID_ARROWPRESS_R:
                OnTouchArrowPress(type, v, evt);
                break;
            case ID_MENU_COMMAND:
                OnTouchMenuCommand(type, v, evt);
                break;
            case ID_BACK:
                OnTouchBack(type, v, evt);
                break;
            case ID_ARROWSCROLL:
                OnTouchArrowScroll(type, v, evt);
                break;
            case ID_SCRARROW:
                OnTouchScrollArrow(type, v, evt);
                break;
            case ID_GRADATION_BOX:
                OnTouchGradationBox(type, v, evt);
                break;
            case ID_GRADATION_PAGE:
                OnTouchGradationPage(type, v, evt);
                break;
            case ID_BOX_ARC:
                OnTouchBoxArc(type, v, evt);
                break;
            case ID_GRADATION_BOX_NO_KEYCLICK:
                OnTouchGradationBox2(type, v, evt);
                break;
            case ID_SOFTKEY:
                OnTouchSoftKey(type, v, evt);
                break;
            case ID_BUTTON11:
                OnTouchButton11(type, v, evt);
                break;
            case ID_LIST2:
                OnTouchList2(type, v, evt);
                break;
            case ID_RIREKI:
                OnTouchRireki(type, v, evt);
                break;
            case ID_BOX_ARC_PRESS:
                OnTouchBoxArcPress(type, v, evt);
                break;
            case ID_BUTTON_ODEKAKE:
                OnTouchButtonOdekake(type, v, evt);
                break;
            case ID_GRADATION_BOX_PRESS2:
                OnTouchGradationBoxPress(type, v, evt);
                break;
            case ID_DEBUGCMD:
                OnTouchDebugCMD(type, v, evt);
                break;
            case ID_DEBUG:
            case ID_SKIP:
            case ID_DIALOG:
            case ID_HITTEST:
            case ID_SLOW:
            case ID_CAPTCHA:
            case ID_HIDE:
            case ID_DEBUG_PAGE:
            case ID_SAVE:
                OnTouchDeveloper(c.id, type, v);
                break;
        }
    }

    // ---- helpers ----

    /// <summary>A value of 0 stands for the select key.</summary>
    private static int ZeroIsSelect(int v) => v == 0 ? KEYID_SELECT : v;

    /// <summary>Writes a typed value, or clicks the key of a key id (the area's own key when it names one).</summary>
    private void ValueOrClick(int val, TouchComponent? c, bool ownKey)
    {
        if (IsTyped(val))
        {
            Set(val, c);
        }
        else
        {
            canvas_.KeyClick(ownKey ? GetKey(c, KeyOf(val)) : KeyOf(val));
        }
    }

    /// <summary>Writes a typed value and clicks select, or clicks the key of a key id.</summary>
    private void ValueThenSelect(int v, TouchComponent? c)
    {
        if (IsTyped(v))
        {
            Set(v, c);
            canvas_.KeyClick(Canvas.KEY_SELECT);
        }
        else
        {
            canvas_.KeyClick(KeyOf(v));
        }
    }

    /// <summary>
    /// The marker rule: on an area with the marker flag that is not yet marked, the marker moves to it and the
    /// handler stops there (true); a marked area, or one without the flag, goes on to its confirmation.
    /// </summary>
    private bool MarkFirst(TouchComponent? c)
    {
        if (c == null || !c.Check(TouchOption.FLAG_MARKER) || markComponentKey_ == c.GetKey())
        {
            return false;
        }
        markComponentKey_ = c.GetKey();
        return true;
    }

    /// <summary>The area's box: its paint position and size.</summary>
    private static int[] Box(TouchComponent c) => [c.paintX, c.paintY, c.width, c.height];

    /// <summary>The area's box without the margins its option gave it: the drawn control alone.</summary>
    private static int[] BoxWithoutMargins(TouchComponent c)
    {
        int[] box = Box(c);
        if (c.option?.margin is { Length: >= 4 } m)
        {
            box[2] -= m[0] + m[1];
            box[3] -= m[2] + m[3];
        }
        return box;
    }

    /// <summary>An effect of kind <paramref name="id"/> at the area's paint position with the argument.</summary>
    private TouchEffect Effect(int id, TouchComponent c, object? arg)
    {
        TouchEffect e = AddEffect(id, c.paintX, c.paintY, -1, c);
        e.arg_ = arg;
        return e;
    }

    /// <summary>The flash of an arrow of interface sprite set <paramref name="set"/>, frame 0 for a left key, else 1.</summary>
    private static object?[] ArrowFlash(int set, int keyId) =>
        [AppData.Current?.InterfaceSeb(set), new JInteger(keyId % 32 == KEYID_LEFT ? 0 : 1)];

    // ---- handlers ----

    /// <summary>Title menu rows: entering one selects it (so a sliding finger selects as it goes), lifting clicks select.</summary>
    public void OnTouchTitleMenu(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_ENTER)
        {
            Set(VALUE_SELMENU, v, e.component);
        }
        else if (type == TouchEvent.TYPE_UP)
        {
            canvas_.KeyClick(GetKey(e.component, Canvas.KEY_SELECT));
        }
    }

    /// <summary>Page arrows: the key is held from the press until the area loses the touch; the arrow flashes.</summary>
    public void OnTouchDlgPage(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        TouchComponent? c = e.component;
        int key = GetKey(c, KeyOf(v));
        if (type == TouchEvent.TYPE_DOWN)
        {
            canvas_.KeyDown(key, true);
            if (c != null)
            {
                Effect(TouchEffect.ID_RES_SCALE, c, ArrowFlash(RESINTERFACE_SEB_ARROW, v)).vx_ = v == KEYID_LEFT ? -10 : 10;
            }
        }
        else if (type is TouchEvent.TYPE_LOST or TouchEvent.TYPE_CANCEL)
        {
            canvas_.KeyUp(key);
        }
    }

    /// <summary>Command buttons: entering one selects it, lifting on it clicks its key (select by default).</summary>
    public void OnTouchDlgCmd(int type, int v, TouchEvent e) => LibraryFormBase.OnTouchDlgCmd(type, v, e);

    /// <summary>
    /// Selection rows: entering or lifting writes the row's value (a sliding finger moves the selection with it);
    /// lifting then applies the marker rule and confirms with a click of select and the row's flash.
    /// </summary>
    public void OnTouchDlgSel(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type is not (TouchEvent.TYPE_UP or TouchEvent.TYPE_ENTER))
        {
            return;
        }
        TouchComponent? c = e.component;
        Set(v, c);
        if (type == TouchEvent.TYPE_ENTER || MarkFirst(c))
        {
            return;
        }
        canvas_.KeyClick(GetKey(c, Canvas.KEY_SELECT));
        if (c != null)
        {
            Effect(TouchEffect.ID_GRADATION_BOX, c, BoxWithoutMargins(c));
        }
    }

    /// <summary>Key areas, plus and minus: a click writes a typed value or clicks the key (0 is select).</summary>
    public void OnTouchKeyClick(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK)
        {
            ValueOrClick(ZeroIsSelect(v), e.component, true);
        }
    }

    /// <summary>A held key: down from the press, without a pulse, up when the area loses the touch.</summary>
    public void OnTouchKeyPress(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int val = ZeroIsSelect(v);
        int key = GetKey(e.component, KeyOf(val));
        if (type == TouchEvent.TYPE_DOWN)
        {
            if (IsTyped(val))
            {
                Set(val, e.component);
            }
            else
            {
                canvas_.KeyDown(key, false);
            }
        }
        else if (type is TouchEvent.TYPE_LOST or TouchEvent.TYPE_CANCEL && !IsTyped(val))
        {
            canvas_.KeyUp(key);
        }
    }

    /// <summary>A key pressed (with a pulse) when the finger goes down; nothing brings it up here.</summary>
    public void OnTouchKeyDown(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_DOWN)
        {
            ValueOrPress(ZeroIsSelect(v), e.component);
        }
    }

    /// <summary>A key pressed (with a pulse) when the finger is lifted; nothing brings it up here.</summary>
    public void OnTouchKeyUp(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_UP)
        {
            ValueOrPress(ZeroIsSelect(v), e.component);
        }
    }

    private void ValueOrPress(int val, TouchComponent? c)
    {
        if (IsTyped(val))
        {
            Set(val, c);
        }
        else
        {
            canvas_.KeyDown(GetKey(c, KeyOf(val)), true);
        }
    }

    /// <summary>Main menu entries: entering writes the value, lifting writes it and clicks select.</summary>
    public void OnTouchMainMenu(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type is TouchEvent.TYPE_UP or TouchEvent.TYPE_ENTER)
        {
            Set(v, e.component);
            if (type == TouchEvent.TYPE_UP)
            {
                canvas_.KeyClick(Canvas.KEY_SELECT);
            }
        }
    }

    /// <summary>Sub-menu entries: entering writes the value, lifting writes it and clicks its key (select by default).</summary>
    public void OnTouchSubMenu(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type is TouchEvent.TYPE_UP or TouchEvent.TYPE_ENTER)
        {
            Set(v, e.component);
            if (type == TouchEvent.TYPE_UP)
            {
                canvas_.KeyClick(GetKey(e.component, Canvas.KEY_SELECT));
            }
        }
    }

    /// <summary>List rows: entering writes the row, lifting writes it, applies the marker rule and clicks its key.</summary>
    public void OnTouchList(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type is not (TouchEvent.TYPE_UP or TouchEvent.TYPE_ENTER))
        {
            return;
        }
        Set(v, e.component);
        if (type == TouchEvent.TYPE_UP && !MarkFirst(e.component))
        {
            canvas_.KeyClick(GetKey(e.component, Canvas.KEY_SELECT));
        }
    }

    /// <summary>Scrolling list rows behave as list rows.</summary>
    public void OnTouchScrollList(int type, int v, TouchEvent e) => OnTouchList(type, v, e);

    /// <summary>
    /// The whole-screen area over the marker areas: a press, lift or drag anywhere but on the marked area drops the
    /// marker; a press or lift on a scroll bar is left to the bar.
    /// </summary>
    public void OnTouchUnMarker(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        switch (type)
        {
            case TouchEvent.TYPE_DOWN:
                markComponentFrame_ = 0;
                if (AnyBarEvent(TouchEvent.TYPE_DOWN))
                {
                    return;
                }
                if (markComponentKey_ == -1 || GetTouchEventKey(markComponentKey_, TouchEvent.TYPE_DOWN) == null)
                {
                    ClearMarker();
                }
                break;
            case TouchEvent.TYPE_UP:
                if (markComponentKey_ != -1 && !AnyBarEvent(TouchEvent.TYPE_UP)
                    && GetTouchEventKey(markComponentKey_, TouchEvent.TYPE_UP) == null)
                {
                    ClearMarker();
                }
                break;
            case TouchEvent.TYPE_DRAG:
                if (markComponentKey_ != -1 && GetTouchEventKey(markComponentKey_, TouchEvent.TYPE_DRAG) == null)
                {
                    ClearMarker();
                }
                break;
        }
    }

    private bool AnyBarEvent(int type) =>
        GetTouchEventId(ID_VSCROLLBAR, type) != null || GetTouchEventId(ID_VSCROLLBAR2, type) != null
        || GetTouchEventId(ID_VSCROLLBAR3, type) != null;

    /// <summary>A track bar: the column under the finger becomes the value of the area's type.</summary>
    public void OnTouchTrackBar(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CELL_DRAG)
        {
            Set(v, e.dx, e.component);
        }
    }

    /// <summary>An area that writes its value every step the finger rests on it.</summary>
    public void OnTouchOver(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_ON)
        {
            Set(v, e.component);
        }
    }

    /// <summary>
    /// Arrow buttons held: a key id is held from the press until the area loses the touch; a typed value is written
    /// at the press, and the left and right arrows hold their direction key besides. A click flashes the arrow.
    /// </summary>
    public void OnTouchArrowPress(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        TouchComponent? c = e.component;
        int kind = c?.id ?? ID_ARROWPRESS;
        int val = ZeroIsSelect(v);
        int key;
        if (!IsTyped(val))
        {
            key = GetKey(c, KeyOf(val));
        }
        else
        {
            key = kind switch
            {
                ID_ARROWPRESS_R => GetKey(c, Canvas.KEY_RIGHT),
                ID_ARROWPRESS_L => GetKey(c, Canvas.KEY_LEFT),
                _ => -1,
            };
        }
        switch (type)
        {
            case TouchEvent.TYPE_DOWN:
                if (IsTyped(val))
                {
                    Set(val, c);
                }
                if (key != -1)
                {
                    canvas_.KeyDown(key, true);
                }
                break;
            case TouchEvent.TYPE_CLICK:
                if (c != null)
                {
                    Effect(TouchEffect.ID_RES_SCALE, c, ArrowFlash(RESINTERFACE_SEB_ARROW, val)).vx_ =
                        val == KEYID_LEFT || kind == ID_ARROWPRESS_L ? -10 : 10;
                }
                break;
            case TouchEvent.TYPE_LOST:
            case TouchEvent.TYPE_CANCEL:
                if (key != -1)
                {
                    canvas_.KeyUp(key);
                }
                break;
        }
    }

    /// <summary>Menu commands: a click writes a typed value or clicks the key of the id (0 is key 0); the caption flashes.</summary>
    public void OnTouchMenuCommand(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            ValueOrClick(v, c, false);
            Effect(TouchEffect.ID_BOX_CAPTION, c, Box(c));
        }
    }

    /// <summary>Back buttons: a click writes a typed value or clicks the key (0 is select); the box flashes.</summary>
    public void OnTouchBack(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            ValueOrClick(ZeroIsSelect(v), c, false);
            Effect(TouchEffect.ID_GRADATION_BOX, c, BoxWithoutMargins(c));
        }
    }

    /// <summary>Scrolling arrows: a click writes a typed value and clicks select, or clicks the key.</summary>
    public void OnTouchArrowScroll(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK)
        {
            ValueThenSelect(v, e.component);
        }
    }

    /// <summary>Scroll arrows: as scrolling arrows, and the arrow flashes 12 units below the paint position.</summary>
    public void OnTouchScrollArrow(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            ValueThenSelect(v, c);
            AddEffect(TouchEffect.ID_RES_SCALE, c.paintX, c.paintY + 12, -1, c).arg_ = ArrowFlash(RESINTERFACE_SEB_SCROLL_ARROW, v);
        }
    }

    /// <summary>
    /// Gradation boxes: the marker rule first; then the value is written (a key id writes only the extended
    /// values), select clicked and the box flashes.
    /// </summary>
    public void OnTouchGradationBox(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type != TouchEvent.TYPE_CLICK || e.component is not { } c || MarkFirst(c))
        {
            return;
        }
        Set(v, c);
        canvas_.KeyClick(Canvas.KEY_SELECT);
        Effect(TouchEffect.ID_GRADATION_BOX, c, BoxWithoutMargins(c));
    }

    /// <summary>Page tabs: a click writes the value; the box flashes.</summary>
    public void OnTouchGradationPage(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            Set(v, c);
            Effect(TouchEffect.ID_GRADATION_BOX, c, Box(c));
        }
    }

    /// <summary>Rounded boxes: a click writes a typed value and clicks select, or clicks the key; the caption flashes.</summary>
    public void OnTouchBoxArc(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            ValueThenSelect(v, c);
            Effect(TouchEffect.ID_BOX_CAPTION, c, BoxWithoutMargins(c));
        }
    }

    /// <summary>Gradation boxes without a key: a click writes the value; the box flashes.</summary>
    public void OnTouchGradationBox2(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            Set(v, c);
            Effect(TouchEffect.ID_GRADATION_BOX, c, Box(c));
        }
    }

    /// <summary>A click on a soft key: a typed value is written to the top form, a key id is clicked; the caption flashes.</summary>
    public void OnTouchSoftKey(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            ValueOrClick(v, c, false);
            Effect(TouchEffect.ID_BOX_CAPTION, c, Box(c));
        }
    }

    /// <summary>Round buttons: a click writes a typed value and clicks select, or clicks the key; the circle flashes.</summary>
    public void OnTouchButton11(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            ValueThenSelect(v, c);
            Effect(TouchEffect.ID_ARC, c, Box(c));
        }
    }

    /// <summary>
    /// Wide list rows: entering writes the row, lifting writes it, applies the marker rule, clicks select and flashes
    /// the box from the flash cut's place.
    /// </summary>
    public void OnTouchList2(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type is not (TouchEvent.TYPE_UP or TouchEvent.TYPE_ENTER) || e.component is not { } c)
        {
            return;
        }
        Set(v, c);
        if (type == TouchEvent.TYPE_ENTER || MarkFirst(c))
        {
            return;
        }
        canvas_.KeyClick(Canvas.KEY_SELECT);
        AddEffect(TouchEffect.ID_GRADATION_BOX, c.paintX, c.paintY, 0, c).arg_ = Box(c);
    }

    /// <summary>A click on the history key writes its value to the top form; the caption flashes.</summary>
    public void OnTouchRireki(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            Set(v, c);
            Effect(TouchEffect.ID_BOX_CAPTION, c, Box(c));
        }
    }

    /// <summary>Rounded boxes held: a typed value at the press, or the key (0 is select) held until the touch is lost.</summary>
    public void OnTouchBoxArcPress(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int val = ZeroIsSelect(v);
        if (type == TouchEvent.TYPE_DOWN)
        {
            if (IsTyped(val))
            {
                Set(val, e.component);
            }
            else
            {
                canvas_.KeyDown(KeyOf(val), true);
            }
        }
        else if (type is TouchEvent.TYPE_LOST or TouchEvent.TYPE_CANCEL && !IsTyped(val))
        {
            canvas_.KeyUp(KeyOf(val));
        }
    }

    /// <summary>
    /// The outing button: a click writes a typed value and clicks select, or clicks the key; the button's own frame
    /// flashes from the flash cut's place.
    /// </summary>
    public void OnTouchButtonOdekake(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK && e.component is { } c)
        {
            ValueThenSelect(v, c);
            AddEffect(TouchEffect.ID_RES_SCALE, c.paintX, c.paintY, 0, c).arg_ =
                new object?[] { AppData.Current?.InterfaceSeb(RESINTERFACE_SEB_ODEKAKE), new JInteger(c.paintFrame) };
        }
    }

    /// <summary>Held gradation boxes do nothing here: the battle screens ask the view whether one is held.</summary>
    public void OnTouchGradationBoxPress(int type, int v, TouchEvent e) => ArgumentNullException.ThrowIfNull(e);

    /// <summary>The camera drags belong to the screens' own hooks; no kind reaches this.</summary>
    public void OnTouchCamera(int type, int v, TouchEvent e) => ArgumentNullException.ThrowIfNull(e);
}
