using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Account;
using Game.Battle;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The list engine every list kind drives from its drawing: the content offset that follows the finger and slides on
// after a flick, the first shown row, the rows' touch areas, the key cursor, the scroll bars and the tabs; and how a
// sub-form answers touches: its touch values, its touch hook, the list area's drag and the long presses that open
// a fighter's or a friend's details.
public partial class SubForm
{
    /// <summary>How long a press must be held, in milliseconds, before it opens the details (1000 is not enough).</summary>
    public const int LONG_PRESS_MILLIS = 1001;

    /// <summary>The drag samples kept, newest first.</summary>
    public const int DRAG_SAMPLES = 5;

    public float touchScrollSpeed_;
    public float touchScrollDecimal_;
    public float touchDragDistance_;
    public bool touchDragCamera_;
    public FastVector<int[]> touchCameraPoint_ = new();
    public int touchCameraSelect_ = -1;
    public long touchBegin_;
    public bool listTouchComponentEnable_ = true;
    public int scrollValue_;
    public int scrollValue2_;
    public int scrollValue3_;
    public int touchScroll_;
    public int listBoxWidth_;
    public int listBoxHeight_;
    public int space_;
    public int numElements_;
    public int numMaxElements_;
    public int numMaxViewW_;
    public int numMaxViewH_;
    public int listViewH_ = -1;
    public int listViewW_ = -1;

    /// <summary>The step in which the kind last moved a key cursor; the list then leaves the up and down keys to it.</summary>
    private int keyCursorStep_ = -1;

    public int GetLinesNum() => numMaxViewW_ == 0 ? 0 : (numMaxElements_ + numMaxViewW_ - 1) / numMaxViewW_;

    public int GetColumnNum() => numMaxViewH_ == 0 ? 0 : (numMaxElements_ + numMaxViewH_ - 1) / numMaxViewH_;

    public int ScrollList(int h, int space) => ScrollList(h, space, false, true);

    public int ScrollList(int h, int space, bool forceScroll) => ScrollList(h, space, forceScroll, true);

    /// <summary>
    /// One frame of a vertical list, from the kind's drawing: the row size kept, the first shown row taken before
    /// the frame's slide, the slide slowing by 1.2 a frame, the offset kept inside the content. On the desktop, a
    /// kind that moves no key cursor in this step lets the up and down keys (and so the wheel) move the list by one
    /// row. Always 0.
    /// </summary>
    public int ScrollList(int h, int space, bool forceScroll, bool keyEnable)
    {
        if (!AppData.IsTopForm(this))
        {
            return 0;
        }
        listBoxHeight_ = h;
        space_ = space;
        int lines = GetLinesNum();
        int hv = (numMaxViewH_ * h) + ((numMaxViewH_ - 1) * space);
        int hc = (lines * h) + ((lines - 1) * space);
        int view = listViewH_ != -1 && hv != hc ? listViewH_ : hv;
        int first = h + space == 0 ? 0 : Math.Abs(touchScroll_) / (h + space);
        Slide();
        scrollValue_ = AppData.Clamp(first, 0, numElements_ - numMaxViewH_);
        if (KeyStep() is int step and not 0)
        {
            touchScrollSpeed_ = 0;
            touchScroll_ = AppData.Clamp(touchScroll_ - (step * (h + space)), lines < numMaxViewH_ ? 0 : hv - hc, 0);
        }
        touchScroll_ = AppData.Clamp(touchScroll_, lines < numMaxViewH_ ? 0 : view - hc, 0);
        return 0;
    }

    public int ScrollListH(int w, int space) => ScrollListH(w, space, false, true);

    public int ScrollListH(int w, int space, bool forceScroll) => ScrollListH(w, space, forceScroll, true);

    /// <summary>One frame of a horizontal list, as <see cref="ScrollList(int, int, bool, bool)"/> across. Always 0.</summary>
    public int ScrollListH(int w, int space, bool forceScroll, bool keyEnable)
    {
        if (!AppData.IsTopForm(this))
        {
            return 0;
        }
        listBoxWidth_ = w;
        space_ = space;
        int columns = GetColumnNum();
        int wv = (numMaxViewW_ * w) + ((numMaxViewW_ - 1) * space);
        int wc = (columns * w) + ((columns - 1) * space);
        int width = listViewW_ != -1 && listViewW_ < wc ? listViewW_ : wv;
        int first = w + space == 0 ? 0 : Math.Abs(touchScroll_) / (w + space);
        Slide();
        scrollValue_ = AppData.Clamp(first, 0, numElements_ - numMaxViewW_);
        if (KeyStep() is int step and not 0)
        {
            touchScrollSpeed_ = 0;
            touchScroll_ = AppData.Clamp(touchScroll_ - (step * (w + space)), DragLimitH(w, space), 0);
        }
        touchScroll_ = AppData.Clamp(touchScroll_, columns < numMaxViewW_ ? 0 : width - wc, 0);
        return 0;
    }

    /// <summary>The slide after a flick: the carried speed moves the offset by its whole units and slows by 1.2.</summary>
    private void Slide()
    {
        if (touchScrollSpeed_ == 0)
        {
            return;
        }
        touchScrollDecimal_ += touchScrollSpeed_;
        touchScrollSpeed_ /= 1.2f;
        if (Math.Abs(touchScrollSpeed_) < 0.5f)
        {
            touchScrollSpeed_ = 0;
        }
        int n = (int)touchScrollDecimal_;
        touchScroll_ -= n;
        touchScrollDecimal_ -= n;
    }

    /// <summary>The rows the up and down keys move the list this frame: -1 up, 1 down, 0 none or a key cursor's step.</summary>
    private int? KeyStep()
    {
        if (keyCursorStep_ == update_)
        {
            return 0;
        }
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        return canvas.CheckKeyRepeat(Canvas.KEY_UP) ? -1 : canvas.CheckKeyRepeat(Canvas.KEY_DOWN) ? 1 : 0;
    }

    /// <summary>
    /// The leftmost offset of a horizontal list: its columns, not its elements, run across, so a list of several rows
    /// stops at its last column whether it is dragged, slid or moved by the keys.
    /// </summary>
    private int DragLimitH(int w, int s)
    {
        int columns = GetColumnNum();
        return columns < numMaxViewW_ ? 0 : ((numMaxViewW_ * w) + ((numMaxViewW_ - 1) * s)) - ((columns * w) + ((columns - 1) * s));
    }

    public void AddScrollListTouch(GraphicsContext g, int x, int y, int w, int h, int topY, int areaH, int index) =>
        AddScrollListTouch(g, x, y, w, h, topY, areaH, index, TouchOption.FLAG_THROUGH | TouchOption.FLAG_MAX_PRIORITY, GameView.VALUE_SELECT, GameView.ID_LIST);

    public void AddScrollListTouch(GraphicsContext g, int x, int y, int w, int h, int topY, int areaH, int index, int flag) =>
        AddScrollListTouch(g, x, y, w, h, topY, areaH, index, flag, GameView.VALUE_SELECT, GameView.ID_LIST);

    public void AddScrollListTouch(GraphicsContext g, int x, int y, int w, int h, int topY, int areaH, int index, int flag, int value) =>
        AddScrollListTouch(g, x, y, w, h, topY, areaH, index, flag, value, GameView.ID_LIST);

    /// <summary>
    /// Registers the shown part of one row, cut to the list area grown by 2 units above and below; nothing while
    /// the finger drags the list.
    /// </summary>
    public void AddScrollListTouch(GraphicsContext g, int x, int y, int w, int h, int topY, int areaH, int index, int flag, int value, int id)
    {
        if (!listTouchComponentEnable_)
        {
            return;
        }
        (int start, int size) = Cut(y, h, topY, areaH);
        if (size >= 1)
        {
            GameView.AddTouch(g, id, x, start, w, size, index | value, RowOption(flag));
        }
    }

    public void AddScrollListTouchH(GraphicsContext g, int x, int y, int w, int h, int left, int areaW, int index) =>
        AddScrollListTouchH(g, x, y, w, h, left, areaW, index, TouchOption.FLAG_THROUGH | TouchOption.FLAG_MAX_PRIORITY, GameView.VALUE_SELECT, GameView.ID_LIST);

    public void AddScrollListTouchH(GraphicsContext g, int x, int y, int w, int h, int left, int areaW, int index, int flag) =>
        AddScrollListTouchH(g, x, y, w, h, left, areaW, index, flag, GameView.VALUE_SELECT, GameView.ID_LIST);

    public void AddScrollListTouchH(GraphicsContext g, int x, int y, int w, int h, int left, int areaW, int index, int flag, int value) =>
        AddScrollListTouchH(g, x, y, w, h, left, areaW, index, flag, value, GameView.ID_LIST);

    /// <summary>The horizontal twin of <see cref="AddScrollListTouch(GraphicsContext, int, int, int, int, int, int, int, int, int, int)"/>.</summary>
    public void AddScrollListTouchH(GraphicsContext g, int x, int y, int w, int h, int left, int areaW, int index, int flag, int value, int id)
    {
        if (!listTouchComponentEnable_)
        {
            return;
        }
        (int start, int size) = Cut(x, w, left, areaW);
        if (size >= 1)
        {
            GameView.AddTouch(g, id, start, y, size, h, index | value, RowOption(flag));
        }
    }

    /// <summary>The rows' areas reach no further than the rows themselves; the views only read the margins.</summary>
    private static readonly int[] NoMargins = [0, 0, 0, 0];

    /// <summary>A row area's option from the frame's pool, with no margins (shared: a list registers rows every frame).</summary>
    private static TouchOption RowOption(int flag)
    {
        TouchOption option = TouchOption.Create(flag);
        option.margin = NoMargins;
        return option;
    }

    /// <summary>A row's start and length cut to the area (from <paramref name="top"/>, <paramref name="area"/> long) grown by 2 each way.</summary>
    public static (int Start, int Size) Cut(int pos, int size, int top, int area) =>
        pos < top - 2
            ? (top - 2, pos + size - top + 2)
            : (pos, size - Math.Max(0, pos + size - (top + area) - 2));

    /// <summary>The key cursor: up and down move the selection round, and the shown rows follow it.</summary>
    public void ScrollControl(int num, int showMax)
    {
        if (num <= 0)
        {
            return;
        }
        keyCursorStep_ = update_;
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
        {
            select_ = (select_ + num - 1) % num;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
        {
            select_ = (select_ + 1) % num;
        }
        ScrollUpdate(num, showMax, select_);
    }

    public void ScrollUpdate(int num, int showMax) => ScrollUpdate(num, showMax, select_);

    /// <summary>Keeps row <paramref name="value"/> among the <paramref name="showMax"/> shown rows, never past the list's end.</summary>
    public void ScrollUpdate(int num, int showMax, int value)
    {
        if (num < 1)
        {
            return;
        }
        if (value < scrollValue_)
        {
            scrollValue_ = value;
        }
        else if (value >= scrollValue_ + showMax)
        {
            scrollValue_ = value - showMax + 1;
        }
        if (scrollValue_ > 0 && scrollValue_ + showMax > num)
        {
            scrollValue_ = num > showMax ? num - showMax : 0;
        }
    }

    public void DrawScroll(GraphicsContext g, int[] wnd, int num, int showMax, int expand) => DrawScroll(g, wnd, num, showMax, expand, scrollValue_);

    /// <summary>A vertical scroll bar beside a window's inner box.</summary>
    public static void DrawScroll(GraphicsContext g, int[] wnd, int num, int showMax, int expand, int value)
    {
        ArgumentNullException.ThrowIfNull(wnd);
        AppData.DrawVerticalScroll(g, wnd[WNDRET_BOX_RIGHT] + 2, wnd[WNDRET_BOX_TOP] + 1, 3,
            wnd[WNDRET_BOX_BOTTOM] - wnd[WNDRET_BOX_TOP] - 2 + expand, value, num - 1, showMax);
    }

    /// <summary>A horizontal scroll bar at the box-derived place; its y has no effect.</summary>
    public void DrawHorizontalScroll(GraphicsContext g, int[] wnd, int y, int num, int showMax)
    {
        ArgumentNullException.ThrowIfNull(wnd);
        AppData.DrawHorizontallScroll(g, wnd[WNDRET_BOX_RIGHT] + 2, wnd[WNDRET_BOX_TOP] + 1, 3,
            wnd[WNDRET_BOX_BOTTOM] - wnd[WNDRET_BOX_TOP] - 2, scrollValue_, num - 1, showMax);
    }

    // ---- touch values and the touch hook ----

    /// <summary>The sub-form's own touch values (selections, scroll values, page); the others are the settings'.</summary>
    public override int GetTouchValue(int type, int index) => (type & ~0xFFFF) switch
    {
        GameView.VALUE_SELECT => select_,
        GameView.VALUE_SCROLL => scrollValue_,
        GameView.VALUE_SELECT2 => select2_,
        GameView.VALUE_SELECT3 => select3_,
        GameView.VALUE_PAGE => page_,
        GameView.VALUE_SCROLL2 => scrollValue2_,
        GameView.VALUE_SCROLL3 => scrollValue3_,
        _ => base.GetTouchValue(type, index),
    };

    public override void SetTouchValue(int type, int value)
    {
        switch (type & ~0xFFFF)
        {
            case GameView.VALUE_SELECT:
                select_ = value;
                break;
            case GameView.VALUE_SCROLL:
                scrollValue_ = value;
                break;
            case GameView.VALUE_SELECT2:
                select2_ = value;
                break;
            case GameView.VALUE_SELECT3:
                select3_ = value;
                break;
            case GameView.VALUE_PAGE:
                page_ = value;
                break;
            case GameView.VALUE_SCROLL2:
                scrollValue2_ = value;
                break;
            case GameView.VALUE_SCROLL3:
                scrollValue3_ = value;
                break;
            default:
                base.SetTouchValue(type, value);
                break;
        }
    }

    /// <summary>The kinds whose list rows open a fighter's details on a long press.</summary>
    private static readonly int[] LongPressRowTypes =
    [
        TYPE_RESIDENT_LIST, TYPE_RESIDENT_POWERUP_LIST, TYPE_RESIDENT_CELL_LIST, TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST,
        TYPE_ITEM_RESIDENT_LIST, TYPE_SYUGYOU_RESIDENT_LIST, TYPE_GOUSEI_RESIDENT_LIST, TYPE_RESIDENT_RECYCLE_LIST,
    ];

    /// <summary>The kinds whose list area opens a fighter's details on a long press.</summary>
    private static readonly int[] LongPressAreaTypes =
    [
        TYPE_RESIDENT_LIST, TYPE_RESIDENT_CELL_LIST, TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST, TYPE_ITEM_RESIDENT_LIST,
        TYPE_SYUGYOU_RESIDENT_LIST, TYPE_GOUSEI_RESIDENT_LIST, TYPE_RESIDENT_RECYCLE_LIST, TYPE_RESIDENT_LIST_SKILL_RESET,
        TYPE_RESIDENT_LIST_NOURYOKU_RESET,
    ];

    /// <summary>The tabbed list kinds whose tab lists are in ary2_ and whose shown list is ary1_.</summary>
    private static readonly int[] TabTypes = [TYPE_MAPGROUP_LIST, TYPE_ITEM_SHOP, TYPE_ZISSEKI, TYPE_HEYA_LIST, TYPE_RECYCLE_SHOP];

    private static long Now() => JSystem.CurrentTimeMillis();

    private bool PressHeld() => touchBegin_ > 0 && Now() - touchBegin_ >= LONG_PRESS_MILLIS;

    /// <summary>
    /// Sees a touch before the touched area's own handling: the notes area, the list area's drag, the tabs, the
    /// difficulty boxes and the long presses of the kinds. False when the sub-form took the event.
    /// </summary>
    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type_ == TYPE_CONFIG && !LanguageForm.OnTouchEvent(e))
        {
            return false;
        }
        if (type_ == TYPE_MENU_OTHER && !Migration.OnTouchEvent(e))
        {
            return false;
        }
        if (e.component is not { } c)
        {
            return true;
        }
        int t = e.type;
        if (c.id == GameView.ID_NOTES && t == TouchEvent.TYPE_CLICK)
        {
            GetNotes();
            return true;
        }
        if (c.id == GameView.ID_CAMERA)
        {
            OnTouchCamera(t, 0, e);
            return false;
        }
        int kind = c.value & ~0xFFFF, number = c.value & 0xFFFF;
        if (c.id == GameView.ID_GRADATION_PAGE && kind == GameView.VALUE_PAGE && (TabTypes.Contains(type_) || type_ == TYPE_FRIEND_SENTAKU_LIST))
        {
            if (t == TouchEvent.TYPE_CLICK && number != page_)
            {
                ShowTab(number);
            }
            return false;
        }
        if (type_ == TYPE_MAP_LIST && c.id == GameView.ID_GRADATION_BOX && kind == GameView.VALUE_SELECT2)
        {
            select2_ = number;
            return false;
        }
        if (type_ == TYPE_EDIT_TEAM && c.id == GameView.ID_DLGSEL && kind == GameView.VALUE_SELECT)
        {
            return LineUpPress(t);
        }
        if (type_ == TYPE_SYUTUDOU_KAKUNIN && c.id == GameView.ID_DLGSEL)
        {
            return LineUpPress(t);
        }
        if (LongPressRowTypes.Contains(type_) && c.id == GameView.ID_LIST)
        {
            switch (t)
            {
                case TouchEvent.TYPE_DOWN:
                    touchBegin_ = Now();
                    break;
                case TouchEvent.TYPE_ON when PressHeld() && select_ >= 0 && select_ < (ary3_?.Size() ?? 0):
                    return ListNagaoshi();
                case TouchEvent.TYPE_LOST or TouchEvent.TYPE_CANCEL:
                    touchBegin_ = 0;
                    break;
            }
            return true;
        }
        if (type_ == TYPE_RESIDENT_GOUSEI && c.id == GameView.ID_GRADATION_BOX)
        {
            return PowerUpPress(t, number);
        }
        return true;
    }

    /// <summary>Shows tab <paramref name="k"/>: its list, from the top, with nothing selected.</summary>
    private void ShowTab(int k)
    {
        Vector? tabs = type_ == TYPE_FRIEND_SENTAKU_LIST ? ary1_ : ary2_;
        page_ = k;
        scrollValue_ = 0;
        select_ = -1;
        touchScroll_ = 0;
        var shown = tabs is not null && k >= 0 && k < tabs.Size() ? tabs.ElementAt(k) as Vector : null;
        if (type_ == TYPE_FRIEND_SENTAKU_LIST)
        {
            ary3_ = shown;
        }
        else
        {
            ary1_ = shown;
        }
        numElements_ = numMaxElements_ = shown?.Size() ?? 0;
    }

    /// <summary>A long press on a line-up slot opens its fighter's details, the friend's slot without choices.</summary>
    private bool LineUpPress(int t)
    {
        if (touchBegin_ == 0)
        {
            touchBegin_ = Now();
        }
        if (t == TouchEvent.TYPE_ON)
        {
            if (type_ == TYPE_EDIT_TEAM)
            {
                select2_ = -1;
            }
            AppData app = apdat_ ?? AppData.GetInstance();
            Human?[] slots = [.. app.editResidents_];
            if (PressHeld() && select_ >= 0 && select_ < slots.Length && (type_ != TYPE_SYUTUDOU_KAKUNIN || select_ < 4)
                && slots[select_] is { } fighter)
            {
                touchBegin_ = 0;
                SubForm details = select_ == 3
                    ? new SubForm(TYPE_FRIEND_INFO) { value1_ = FRIEND_INFO_MODE_NONE }
                    : new SubForm(TYPE_RESIDENT_INFO);
                OpenDetails(details, fighter);
                return false;
            }
        }
        else if (t is TouchEvent.TYPE_LOST or TouchEvent.TYPE_CANCEL || (t == TouchEvent.TYPE_CLICK && type_ == TYPE_EDIT_TEAM))
        {
            touchBegin_ = 0;
        }
        return true;
    }

    /// <summary>A long press in the power-up screen opens the details of the fighter or of a chosen material.</summary>
    private bool PowerUpPress(int t, int number)
    {
        if (t == TouchEvent.TYPE_ON && PressHeld())
        {
            Human? target = null;
            if (number == 7)
            {
                target = human_;
            }
            else if (list1_ is { } materials && number < materials.Length && materials[number] != -1)
            {
                target = (apdat_ ?? AppData.GetInstance()).GetHuman(materials[number]);
            }
            if (target is not null || number == 7)
            {
                touchBegin_ = 0;
                OpenDetails(new SubForm(TYPE_RESIDENT_INFO), target);
                return false;
            }
        }
        else if (t is TouchEvent.TYPE_LOST or TouchEvent.TYPE_CANCEL)
        {
            touchBegin_ = 0;
        }
        return true;
    }

    private void OpenDetails(SubForm details, Human? fighter)
    {
        var one = new Vector();
        one.AddElement(fighter);
        details.ary1_ = one;
        details.human_ = fighter;
        details.page_ = 0;
        Push(details);
    }

    /// <summary>
    /// The list area's drag: a press stops a slide and starts a drag, a drag moves the offset inside the content and
    /// takes the rows' areas away once it has gone more than 3 units, a release lets the list slide on with the last
    /// movement; a press held long enough without moving opens the details.
    /// </summary>
    public void OnTouchCamera(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (touchCameraSelect_ == -1 && select_ != -1)
        {
            touchCameraSelect_ = select_;
        }
        if (type == TouchEvent.TYPE_DOWN)
        {
            if (type_ is TYPE_TAKARABAKO_LIST or TYPE_ITEM_RECYCLE_LIST)
            {
                select_ = -1;
            }
            touchBegin_ = Now();
        }
        if (type == TouchEvent.TYPE_ON && touchCameraSelect_ == select_ && touchCameraPoint_.Size() < 3 && PressHeld()
            && ary3_ is { } shown && select_ >= 0 && select_ < shown.Size())
        {
            touchBegin_ = 0;
            touchCameraSelect_ = -1;
            AreaLongPress(shown);
        }
        if (type is TouchEvent.TYPE_LOST or TouchEvent.TYPE_CANCEL)
        {
            touchBegin_ = 0;
            listTouchComponentEnable_ = true;
            touchCameraSelect_ = -1;
        }
        switch (type)
        {
            case TouchEvent.TYPE_DOWN:
                touchCameraPoint_.RemoveAllElements();
                touchScrollSpeed_ = 0;
                touchDragCamera_ = true;
                listTouchComponentEnable_ = true;
                break;
            case TouchEvent.TYPE_UP:
                if (touchDragCamera_ && touchCameraPoint_.Size() > 0)
                {
                    int[] p = touchCameraPoint_.ElementAt(0);
                    touchScrollSpeed_ = listBoxHeight_ >= 1 ? e.dy - p[1] : e.dx - p[0];
                    touchScrollDecimal_ = 0;
                }
                touchDragDistance_ = 0;
                touchDragCamera_ = false;
                break;
            case TouchEvent.TYPE_GRID_DRAG:
                if (touchDragCamera_)
                {
                    Drag(e.dx, e.dy);
                }
                touchCameraPoint_.InsertElementAt([e.dx, e.dy], 0);
                if (touchCameraPoint_.Size() > DRAG_SAMPLES)
                {
                    touchCameraPoint_.RemoveElementAt(DRAG_SAMPLES);
                }
                break;
            case TouchEvent.TYPE_ON:
                listTouchComponentEnable_ = Math.Abs(touchDragDistance_) < 3;
                break;
        }
    }

    private void Drag(int dx, int dy)
    {
        if (listBoxHeight_ >= 1)
        {
            int h = listBoxHeight_, s = space_, lines = GetLinesNum();
            int hv = (numMaxViewH_ * h) + ((numMaxViewH_ - 1) * s), hc = (lines * h) + ((lines - 1) * s);
            touchScroll_ = AppData.Clamp(touchScroll_ + dy, lines < numMaxViewH_ ? 0 : hv - hc, 0);
            touchDragDistance_ += dy;
        }
        else if (listBoxWidth_ >= 1)
        {
            touchScroll_ = AppData.Clamp(touchScroll_ + dx, DragLimitH(listBoxWidth_, space_), 0);
            touchDragDistance_ += dx;
        }
        if (Math.Abs(touchDragDistance_) > 3)
        {
            listTouchComponentEnable_ = false;
        }
    }

    private void AreaLongPress(Vector shown)
    {
        if (LongPressAreaTypes.Contains(type_))
        {
            Push(DetailsOf(new SubForm(TYPE_RESIDENT_INFO), shown));
        }
        else if (type_ is TYPE_FRIEND_SENTAKU_LIST or TYPE_FRIEND_OWAKARE_LIST or TYPE_FRIEND_LIST)
        {
            var details = new SubForm(TYPE_FRIEND_INFO);
            if (type_ == TYPE_FRIEND_LIST)
            {
                var copy = new Vector();
                for (int i = 0; i < shown.Size(); i++)
                {
                    copy.AddElement(shown.ElementAt(i));
                }
                ary4_ = copy;
            }
            details.value1_ = type_ switch
            {
                TYPE_FRIEND_SENTAKU_LIST => FRIEND_INFO_MODE_SELECT,
                TYPE_FRIEND_OWAKARE_LIST => FRIEND_INFO_MODE_OWAKARE,
                _ => value1_ == FRIEND_LIST_NORMAL ? FRIEND_INFO_MODE_OWAKARE : FRIEND_INFO_MODE_SELECT,
            };
            dialog_ = DetailsOf(details, shown);
            Push(dialog_);
        }
    }

    private SubForm DetailsOf(SubForm details, Vector shown)
    {
        details.ary1_ = shown;
        details.human_ = shown.ElementAt(select_) as Human;
        details.page_ = select_;
        return details;
    }

    /// <summary>A long press on a fighter row opens the fighter's details paging through the whole shown list.</summary>
    public bool ListNagaoshi()
    {
        if (!LongPressRowTypes.Contains(type_) || type_ == TYPE_RESIDENT_RECYCLE_LIST || ary3_ is not { } shown)
        {
            return true;
        }
        touchBegin_ = 0;
        Push(DetailsOf(new SubForm(TYPE_RESIDENT_INFO), shown));
        return false;
    }
}
