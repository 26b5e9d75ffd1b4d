/*
 * Turns the recorded pointer into touch events, one step at a time. A step runs DoBegin, then
 * DoEvent for the areas offered, then DoEnd; ProcessTouchDown belongs between the first and the
 * last, because DoBegin empties the buffer it writes to. DoEvent collects events in taskBuffer_,
 * FinishEvents completes them and moves them to touchEvents_, and Deliver empties that list. Two
 * lists carry over from step to step: startTouchList_ holds where touches began, and
 * lastTouchList_ the areas held when the previous step ended.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;

namespace DuvizUrurary.Surface;

public abstract partial class SurfaceBase
{
    private static FormBase? TopForm() => IApplication.GetCurrentApp()?.GetFormManager()?.GetTopForm();

    /// <summary>
    /// Example: with origin 20 and ratio 200, screen 120 gives (120 - 20) / 2 = 50. The cast
    /// truncates toward zero, so screen 19 gives 0 and not -1.
    /// </summary>
    private int LocalX(float screenX) => (int)((screenX - x_) / (scaleRatio_ / 100.0));

    private int LocalY(float screenY) => (int)((screenY - y_) / (scaleRatio_ / 100.0));

    /// <summary>Opens the step: cancels vanished held areas, sorts the areas by priority.</summary>
    public virtual void DoBegin()
    {
        // While this is set, OnReceiveTouchEvent puts new events into delay_, so the areas of a
        // step are offered the same pointer; CloseStep replays what waited.
        lock_ = true;
        touchEvents_.Clear();
        // Resetting the counters hands the pooled events out again. It must come before
        // CancelVanished, which already takes CANCEL events from the pool.
        touchEventBufferNum_[0] = touchEventBufferNum_[1] = 0;
        CancelVanished(startTouchList_);
        CancelVanished(lastTouchList_);
        SortByPriority(components_);
        if (!last_.IsEmpty())
        {
            lastTouchX = LocalX(last_.x);
            lastTouchY = LocalY(last_.y);
        }
        taskBuffer_.Clear();
    }

    /// <summary>
    /// Drops the points whose key is no longer registered and queues a CANCEL for each. An area in
    /// both the start and the held list gets one CANCEL per list. The walk runs backwards because
    /// RemoveAt shifts the later entries.
    /// </summary>
    private void CancelVanished(List<TouchPoint> points)
    {
        for (int i = points.Count - 1; i >= 0; i--)
        {
            // The point's own area, still listed under the same key, answers without a search.
            TouchComponent? own = points[i].component;
            if (IsListed(own) && own!.GetKey() == points[i].key)
            {
                continue;
            }
            // After a repaint the same id and value may sit on another TouchComponent object; the
            // key is what counts, so such a point survives.
            if (IndexOfKey(points[i].key) < 0)
            {
                touchEvents_.Add(CreateTouchEvent(TouchEvent.TYPE_CANCEL, points[i].component));
                points.RemoveAt(i);
            }
        }
    }

    /// <summary>Stable ascending sort by priority; equal priorities keep their registration order.</summary>
    internal static void SortByPriority(List<TouchComponent> list) =>
        SortByPriority(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    /// <summary>
    /// Sorts the first count entries only, so a reused array may hold stale entries behind them.
    /// </summary>
    internal static void SortByPriority(TouchComponent[] list, int count) => SortByPriority(list.AsSpan(0, count));

    /// <summary>An insertion sort: the areas of a frame come mostly in order, which costs one comparison each.</summary>
    private static void SortByPriority(Span<TouchComponent> list)
    {
        if (list.Length < 2)
        {
            return;
        }
        // The priority of the entry before i, which is the largest of the part already sorted.
        int before = list[0].GetPriority();
        for (int i = 1; i < list.Length; i++)
        {
            TouchComponent c = list[i];
            int p = c.GetPriority();
            if (p >= before)
            {
                before = p;
                continue;
            }
            int j = i - 1;
            // Stopping at an equal priority is what keeps the order stable. Priorities 1, 3, 2:
            // the 2 shifts the 3, stops at the 1 and lands between them.
            while (j >= 0 && list[j].GetPriority() > p)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
            // The shift moved the largest entry to i, so the next area is compared with that one.
            before = list[i].GetPriority();
        }
    }

    /// <summary>Offers the recorded pointer to one area; true when the area consumes it.</summary>
    public virtual bool DoEvent(TouchComponent c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (last_.IsEmpty())
        {
            return false;
        }
        int lx = LocalX(last_.x);
        int ly = LocalY(last_.y);
        if (!c.Contains(lx, ly))
        {
            return false;
        }
        long key = c.GetKey();
        // Held means the pointer was on this area when the last step ended; begun means the touch
        // started here. Together they choose the events below.
        bool held = SearchTouchKey(lastTouchList_, key) >= 0;
        int begunAt = SearchTouchKey(startTouchList_, key);
        bool begun = begunAt >= 0;
        // The start record is the first event since the last step closed, so a press and its
        // release can both fall into one step.
        int sx = start_.IsEmpty() ? lx : LocalX(start_.x);
        int sy = start_.IsEmpty() ? ly : LocalY(start_.y);
        bool startInside = !start_.IsEmpty() && c.Contains(sx, sy);
        bool startIsDown = start_.action == MotionEvent.ACTION_DOWN;
        // Remembers where this area's events begin, so that AddPinch inserts among them and not
        // among another area's.
        int n = taskBuffer_.Count;
        // An area with this flag ignores moves and releases of a touch that went down on an area
        // with another id; -1 means no id is remembered.
        if (c.Check(TouchOption.FLAG_SAME_ID) && last_.action != MotionEvent.ACTION_DOWN
            && touchDownComponentId_ != -1 && touchDownComponentId_ != c.id)
        {
            return false;
        }
        switch (last_.action)
        {
            case MotionEvent.ACTION_DOWN:
                if (!held)
                {
                    Add(TouchEvent.TYPE_ENTER, c);
                    if (!begun)
                    {
                        touchDownComponentId_ = c.id;
                        Add(TouchEvent.TYPE_DOWN, c);
                        startTouchList_.Add(CreateTouchPoint(key, lx, ly, c));
                    }
                }
                break;
            case MotionEvent.ACTION_MOVE:
                if (!held)
                {
                    Add(TouchEvent.TYPE_ENTER, c);
                    // The press happened on this area earlier in the same step, so DOWN and the
                    // drag so far are made up together. A press at 10, 10 with the pointer now at
                    // 14, 12 gives a delta of 4, 2.
                    if (startInside && startIsDown)
                    {
                        touchDownComponentId_ = c.id;
                        Add(TouchEvent.TYPE_DOWN, c);
                        Add(TouchEvent.TYPE_DRAG, c).SetDelta(lx - sx, ly - sy);
                        // An old point under this key is removed first, so that the key stays
                        // listed once. The new point lies at the current position, and later drags
                        // are measured from there.
                        if (begun)
                        {
                            startTouchList_.RemoveAt(begunAt);
                        }
                        startTouchList_.Add(CreateTouchPoint(key, lx, ly, c));
                    }
                }
                else if (!begun)
                {
                    Add(TouchEvent.TYPE_MOVE, c);
                }
                else
                {
                    DragStep(c, startTouchList_[begunAt], lx, ly);
                }
                break;
            case MotionEvent.ACTION_UP:
                if (!held)
                {
                    // Press and release fell into one step, so the whole sequence is sent at once,
                    // and CLICK comes without a distance test. Without a press inside, the pointer
                    // merely passes through.
                    if (startInside && startIsDown)
                    {
                        touchDownComponentId_ = c.id;
                        Add(TouchEvent.TYPE_DOWN, c);
                        Add(TouchEvent.TYPE_CLICK, c);
                        Add(TouchEvent.TYPE_UP, c);
                        Add(TouchEvent.TYPE_LEAVE, c);
                        Add(TouchEvent.TYPE_LOST, c);
                    }
                    else
                    {
                        Add(TouchEvent.TYPE_ENTER, c);
                        Add(TouchEvent.TYPE_UP, c);
                        Add(TouchEvent.TYPE_LEAVE, c);
                    }
                }
                else if (!begun)
                {
                    Add(TouchEvent.TYPE_UP, c);
                }
                else
                {
                    TouchPoint p = startTouchList_[begunAt];
                    float ddx = p.x - lx;
                    float ddy = p.y - ly;
                    // The limit itself is no longer a click: 9 across and 12 down gives 81 + 144 =
                    // 225 and counts as a drag, while 9 and 11 gives 202 and clicks.
                    if ((ddx * ddx) + (ddy * ddy) < CLICK_RANGE_SQUARED)
                    {
                        Add(TouchEvent.TYPE_CLICK, c);
                    }
                    else
                    {
                        DragStep(c, p, lx, ly);
                    }
                    Add(TouchEvent.TYPE_UP, c);
                }
                break;
            default:
                break;
        }
        AddPinch(c, n);
        // An area under the pointer consumes it even when no event was added; only the through
        // flag leaves the pointer for further areas.
        return !c.Check(TouchOption.FLAG_THROUGH);
    }

    private void AddPinch(TouchComponent c, int n)
    {
        double ratio = scaleRatio_ / 100.0;
        // TrackPinch sums the distance in screen pixels. At ratio 200 a sum of 7 becomes 3, while
        // a sum of 1 becomes 0 and stays in pinchDistance_ to grow until a later step.
        int pinch = (int)(pinchDistance_ / ratio);
        if (!multiTouchEnable_ || pinch == 0)
        {
            return;
        }
        for (int i = 0; i < 2; i++)
        {
            // Both fingers must have started on this area, or it gets no pinch.
            if (!c.Contains(LocalX(pinchStartPoint_[i][0]), LocalY(pinchStartPoint_[i][1])))
            {
                return;
            }
        }
        // Skips the area's leading positive events, so the pinch follows them and comes before the
        // first event that is not positive.
        int at = n;
        while (at < taskBuffer_.Count && taskBuffer_[at].IsPositive())
        {
            at++;
        }
        if (pinchStart_)
        {
            taskBuffer_.Insert(at++, FillPinch(CreateTouchEvent(TouchEvent.TYPE_PINCH_START, c), 0));
        }
        taskBuffer_.Insert(at, FillPinch(CreateTouchEvent(TouchEvent.TYPE_PINCH, c), pinch));
        // With the sum back at zero, no further area in this step gets the pinch.
        pinchDistance_ = 0;
    }

    /// <summary>
    /// Copies the points by value, because TrackPinch goes on changing the surface's own arrays.
    /// The event must be of a pinch type, since only those are given the arrays; the points are in
    /// screen pixels.
    /// </summary>
    private TouchEvent FillPinch(TouchEvent e, int pinch)
    {
        e.pinch = pinch;
        for (int i = 0; i < 2; i++)
        {
            e.pinchPointBegin_![i][0] = pinchStartPoint_[i][0];
            e.pinchPointBegin_[i][1] = pinchStartPoint_[i][1];
            e.pinchPointNow_![i][0] = pinchPointer_[i][0];
            e.pinchPointNow_[i][1] = pinchPointer_[i][1];
        }
        return e;
    }

    /// <summary>
    /// Reports a drag in one of three forms: whole grid steps, a cell index, or the plain distance.
    /// A grid drag that has not crossed a full step falls through to the other two.
    /// </summary>
    private void DragStep(TouchComponent c, TouchPoint p, int lx, int ly)
    {
        TouchOption? o = c.option;
        if (o != null && (o.dragGridW > 0 || o.dragGridH > 0))
        {
            // Works out the limits once, while top and left are both unset, and keeps them in the
            // option. Example: grid height 10, base 100, current value 3, args 20 and 5. The rest
            // is 20 - 3 - 5 = 12, so top is 100 - 30 - 1 = 69 and bottom is 120 + 100 + 1 = 221,
            // which allows 3 steps up and 12 down.
            if (float.IsNaN(o.dragTop) && float.IsNaN(o.dragLeft) && c.value != 0 && c.value != -1 && o.args != null
                && o.args.Length >= 2)
            {
                int type = c.value & 0x7FFF0000;
                int first = ReadTouchValue(c.component, type, false);
                int rest = o.args[0] - first - o.args[1];
                if (o.dragGridH > 0)
                {
                    o.dragTop = (int)(p.dragBaseY - (o.dragGridH * first) - 1);
                    o.dragBottom = (int)((o.dragGridH * rest) + p.dragBaseY + 1);
                }
                else
                {
                    o.dragLeft = (int)(p.dragBaseX - (o.dragGridW * first) - 1);
                    o.dragRight = (int)((o.dragGridW * rest) + p.dragBaseX + 1);
                }
            }
            float cx = lx;
            float cy = ly;
            if (!float.IsNaN(o.dragTop))
            {
                cy = Math.Max(cy, o.dragTop);
            }
            if (!float.IsNaN(o.dragBottom))
            {
                cy = Math.Min(cy, o.dragBottom);
            }
            if (!float.IsNaN(o.dragLeft))
            {
                cx = Math.Max(cx, o.dragLeft);
            }
            if (!float.IsNaN(o.dragRight))
            {
                cx = Math.Min(cx, o.dragRight);
            }
            // Counts whole steps, truncated toward zero. With grid 10 and base 100, position 127
            // gives 2; the base then moves to 120, so the remaining 7 count toward the next step.
            int d = o.dragGridW > 0 ? (int)((cx - p.dragBaseX) / o.dragGridW) : 0;
            int r = o.dragGridH > 0 ? (int)((cy - p.dragBaseY) / o.dragGridH) : 0;
            if (d != 0 || r != 0)
            {
                Add(TouchEvent.TYPE_GRID_DRAG, c).SetDelta(d, r);
                p.dragBaseX += o.dragGridW * d;
                p.dragBaseY += o.dragGridH * r;
                return;
            }
        }
        if (o?.dragCell is { Length: >= 6 } cell)
        {
            int columns = cell[4];
            int rows = cell[5];
            // Example: a width of 90 in 3 columns makes cells of 30, so 65 from the left edge
            // falls into column 2. With fewer than two columns the index is 0.
            int dx = columns >= 2 ? (int)((lx - cell[0]) / ((double)cell[2] / columns)) : 0;
            int dy = rows >= 2 ? (int)((ly - cell[1]) / ((double)cell[3] / rows)) : 0;
            if (cell.Length >= 8)
            {
                dx = SkipGap(dx, cell[6], cell[7]);
                dy = SkipGap(dy, cell[6], cell[7]);
            }
            // The delta carries a cell index here, not a movement. The inner Max keeps the upper
            // bound from falling below 0, which Clamp would answer with an exception.
            Add(TouchEvent.TYPE_CELL_DRAG, c).SetDelta(Math.Clamp(dx, 0, Math.Max(0, columns - 1)),
                Math.Clamp(dy, 0, Math.Max(0, rows - 1)));
            return;
        }
        // Measured from the touch's point, which grid steps do not move, so this is the total
        // distance and not the change since the last step.
        Add(TouchEvent.TYPE_DRAG, c).SetDelta((int)(lx - p.x), (int)(ly - p.y));
    }

    /// <summary>
    /// Counts n cells starting at g as one. With g 2 and n 3, the cells 2, 3 and 4 all give 2, and
    /// 5 gives 3.
    /// </summary>
    private static int SkipGap(int v, int g, int n)
    {
        if (v > g && v < g + n)
        {
            return g;
        }
        return v >= g + n ? v - n + 1 : v;
    }

    private TouchEvent Add(int type, TouchComponent c)
    {
        TouchEvent e = CreateTouchEvent(type, c);
        taskBuffer_.Add(e);
        return e;
    }

    /// <summary>Turns a pending programmatic press into ENTER and DOWN with a start point.</summary>
    protected internal void ProcessTouchDown()
    {
        TouchComponent? c = touchDownComponent_;
        if (c == null)
        {
            return;
        }
        float x = 0;
        float y = 0;
        // The press takes the current pointer position, else the one from the last step with
        // input, else 0, 0.
        if (!last_.IsEmpty())
        {
            x = LocalX(last_.x);
            y = LocalY(last_.y);
        }
        else if (!last2_.IsEmpty())
        {
            x = LocalX(last2_.x);
            y = LocalY(last2_.y);
        }
        Add(TouchEvent.TYPE_ENTER, c);
        Add(TouchEvent.TYPE_DOWN, c);
        touchDownComponentId_ = c.id;
        startTouchList_.Add(CreateTouchPoint(c.GetKey(), x, y, c));
        // Cleared so that one TouchDown call yields one press.
        touchDownComponent_ = null;
    }

    /// <summary>Finishes the step: leaves, held points, hold events, then delivery; the step always closes.</summary>
    public virtual void DoEnd()
    {
        try
        {
            FinishEvents();
            Deliver();
        }
        finally
        {
            // Closing the step even when a handler throws keeps later input flowing instead of piling up.
            CloseStep();
        }
    }

    private void FinishEvents()
    {
        // Both are read first, because the discard below empties last_; input still tells
        // afterwards that the step had a pointer.
        bool clear = clearTouchEvent_;
        bool input = !last_.IsEmpty();
        if (clear)
        {
            // Must run before the lists are emptied, since it reads the held areas and the start
            // points from them.
            InsertLeaves();
            startTouchList_.Clear();
            lastTouchList_.Clear();
            touchEvents_.Clear();
            touchEvents_.AddRange(taskBuffer_);
        }
        if (invalidTouchFrames_ > 0)
        {
            // Besides dropping the input, this keeps CloseStep from copying the discarded position
            // into last2_.
            last_.Clear();
            if (!clear)
            {
                touchEvents_.Clear();
            }
            invalidTouchFrames_--;
            // A press offered in a discarded step must not leave its start point behind for the next touch.
            DropStartPointsNotHeld();
        }
        // Events before this index were queued earlier, such as the CANCELs from DoBegin; the hold
        // events below are placed behind them.
        int k = touchEvents_.Count;
        if (!last_.IsEmpty() && !clear)
        {
            // The leaves need the previous step's held areas, so the list is rebuilt only
            // afterwards, from the areas with a positive event.
            InsertLeaves();
            lastTouchList_.Clear();
            int lx = LocalX(last_.x);
            int ly = LocalY(last_.y);
            if (AnyPositive())
            {
                int mark = MarkPositive();
                foreach (TouchComponent c in components_)
                {
                    if (c.positiveMark_ == mark && SearchTouchKey(lastTouchList_, c.GetKey()) < 0)
                    {
                        lastTouchList_.Add(CreateTouchPoint(c.GetKey(), lx, ly, c));
                    }
                }
            }
            // A touch that slid off its area loses its start point, so coming back gives ENTER
            // without resuming the drag.
            DropStartPointsNotHeld();
            pinchStart_ = false;
            // While a pinch is reported, the step's other events are held back, except those that
            // end a touch.
            bool pinching = taskBuffer_.Exists(e => e.type is TouchEvent.TYPE_PINCH_START or TouchEvent.TYPE_PINCH);
            foreach (TouchEvent e in taskBuffer_)
            {
                if (!pinching || e.type is TouchEvent.TYPE_LEAVE or TouchEvent.TYPE_LOST or TouchEvent.TYPE_CANCEL
                    or TouchEvent.TYPE_PINCH_START or TouchEvent.TYPE_PINCH)
                {
                    touchEvents_.Add(e);
                }
            }
            touch_ = last_.action is MotionEvent.ACTION_DOWN or MotionEvent.ACTION_MOVE;
            // After a release, or any action other than down and move, no area stays held.
            if (!touch_)
            {
                startTouchList_.Clear();
                lastTouchList_.Clear();
            }
        }
        else if (!clear && !input)
        {
            // Without input the only events built are a programmatic press's ENTER and DOWN; they are delivered
            // rather than lost, so a press made while the pointer stands still still arrives.
            touchEvents_.AddRange(taskBuffer_);
        }
        // Each held area gets an ON event, also in a step without input, because the list carries
        // over; that is how a still finger is reported. It goes right after the first positive
        // event of this step, else at the end.
        foreach (TouchPoint p in lastTouchList_)
        {
            int at = touchEvents_.Count;
            for (int i = k; i < touchEvents_.Count; i++)
            {
                if (touchEvents_[i].IsPositive())
                {
                    at = i + 1;
                    break;
                }
            }
            touchEvents_.Insert(at, CreateTouchEvent(TouchEvent.TYPE_ON, GetComponent(p.id, p.value) ?? p.component));
        }
        // A step without input reuses the last known position and speed. Speed is delta over time,
        // so 30 in 0.5 gives 60, and it is 0 when no time passed. CANCEL events are left without
        // either.
        MotionEventRecord r = last_.IsEmpty() ? last2_ : last_;
        if (!r.IsEmpty())
        {
            int rx = LocalX(r.x);
            int ry = LocalY(r.y);
            float sx = r.deltaTime > 0 ? r.deltaX / r.deltaTime : 0;
            float sy = r.deltaTime > 0 ? r.deltaY / r.deltaTime : 0;
            foreach (TouchEvent e in touchEvents_)
            {
                if (e.type != TouchEvent.TYPE_CANCEL)
                {
                    e.x = rx;
                    e.y = ry;
                    e.speedX = sx;
                    e.speedY = sy;
                }
            }
        }
    }

    private void DropStartPointsNotHeld()
    {
        for (int i = startTouchList_.Count - 1; i >= 0; i--)
        {
            if (SearchTouchKey(lastTouchList_, startTouchList_[i].key) < 0)
            {
                startTouchList_.RemoveAt(i);
            }
        }
    }

    private bool AnyPositive()
    {
        foreach (TouchEvent e in taskBuffer_)
        {
            if (e.IsPositive())
            {
                return true;
            }
        }
        return false;
    }

    // Marks every area that has a positive event in this step, so that the areas are tested without a search each.
    // One counter for all surfaces, so that a mark left by another surface's step never matches.
    private static int positiveMarks_;

    /// <summary>
    /// A new number for each call outdates the earlier marks, so none has to be cleared.
    /// </summary>
    private int MarkPositive()
    {
        int mark = ++positiveMarks_;
        foreach (TouchEvent e in taskBuffer_)
        {
            if (e.component != null && e.IsPositive())
            {
                e.component.positiveMark_ = mark;
            }
        }
        return mark;
    }

    /// <summary>A LEAVE (and LOST when the touch began there) for each held area the step left no positive event.</summary>
    private void InsertLeaves()
    {
        for (int i = lastTouchList_.Count - 1; i >= 0; i--)
        {
            TouchPoint p = lastTouchList_[i];
            int last = -1;
            for (int j = taskBuffer_.Count - 1; j >= 0; j--)
            {
                // The area's last event in the step decides: if it is positive the area is still
                // held, otherwise LEAVE goes right behind it, or at the end when the area had no
                // event.
                if (taskBuffer_[j].component?.GetKey() == p.key)
                {
                    last = j;
                    break;
                }
            }
            if (last >= 0 && taskBuffer_[last].IsPositive())
            {
                continue;
            }
            int at = last >= 0 ? last + 1 : taskBuffer_.Count;
            TouchComponent? area = GetComponent(p.id, p.value);
            if (area == null)
            {
                continue;
            }
            taskBuffer_.Insert(at, CreateTouchEvent(TouchEvent.TYPE_LEAVE, area));
            if (SearchTouchKey(startTouchList_, p.key) >= 0)
            {
                taskBuffer_.Insert(at + 1, CreateTouchEvent(TouchEvent.TYPE_LOST, area));
            }
        }
    }

    /// <summary>
    /// Sends the queued events in order, each to the first taker: the area's own handler, then the
    /// hook, then the surface.
    /// </summary>
    private void Deliver()
    {
        TouchEventHook? hook = null;
        FormBase? top = TopForm();
        // Hooks of finished forms go first, so that none of them can be picked below.
        for (int i = touchEventHooks_.Count - 1; i >= 0; i--)
        {
            if (touchEventHooks_[i].form_.formProcMode_ == FormManagerBase.MODE_FINISH)
            {
                touchEventHooks_.RemoveAt(i);
            }
        }
        // Only the top form's most recently added hook is asked.
        for (int i = touchEventHooks_.Count - 1; i >= 0; i--)
        {
            if (top != null && touchEventHooks_[i].form_ == top)
            {
                hook = touchEventHooks_[i];
                break;
            }
        }
        while (touchEvents_.Count > 0)
        {
            TouchEvent e = touchEvents_[0];
            // Removed before it is handled, so a handler that queries the surface sees only the
            // events still waiting.
            touchEvents_.RemoveAt(0);
            if (e.component?.Check(TouchOption.FLAG_CANCEL_TOUCH) == true)
            {
                continue;
            }
            if (e.component?.option?.onTouchEvent is { } handler)
            {
                handler(e);
                continue;
            }
            if (hook != null && !hook.method_(e))
            {
                continue;
            }
            // Swallows events until the next DOWN, LEAVE or CANCEL; that one ends the blocking and
            // is itself delivered. Events taken by an area's own handler never get here.
            if (touchCancelOnce)
            {
                if (e.type is TouchEvent.TYPE_DOWN or TouchEvent.TYPE_LEAVE or TouchEvent.TYPE_CANCEL)
                {
                    touchCancelOnce = false;
                }
                else
                {
                    continue;
                }
            }
            if (scrollBgComponent_ != -1 && e.component?.id == scrollBgComponent_)
            {
                OnScrollBg(e);
            }
            else
            {
                OnTouchEvent(e);
            }
        }
    }

    private void CloseStep()
    {
        touchEvents_.Clear();
        // Must come before last_ is cleared; later steps without input fall back on this copy.
        if (!last_.IsEmpty())
        {
            last2_.Copy(this, last_);
        }
        lock (onReceiveTouchEvent_lock2)
        {
            start_.Clear();
            last_.Clear();
            // Opened before the replay, or the waiting events would go straight back into delay_.
            // The replay stays inside the lock, which the same thread may enter again, so newer
            // events line up behind the waiting ones.
            lock_ = false;
            clearTouchEvent_ = false;
            int waiting = delayNum_;
            delayNum_ = 0;
            for (int i = 0; i < waiting; i++)
            {
                OnReceiveTouchEvent(delay_[i]);
            }
        }
        // The pressed id outlives the touch by a step: the first close with no finger or button
        // down sets the flag, and the next one erases the id.
        if (delayEraseTouchDownComponentId_)
        {
            touchDownComponentId_ = -1;
            delayEraseTouchDownComponentId_ = false;
        }
        else if (touchDownComponentId_ != -1 && (KInput.Input?.TouchCount ?? 0) == 0
                 && KInput.Input?.GetMouseButton(0) != true)
        {
            delayEraseTouchDownComponentId_ = true;
        }
    }

    /// <summary>A DOWN on the scroll background jumps the first scroll bar's list there and presses the bar.</summary>
    private void OnScrollBg(TouchEvent e)
    {
        if (e.type != TouchEvent.TYPE_DOWN || e.component == null)
        {
            return;
        }
        TouchComponent bg = e.component;
        TouchComponent? bar = GetScrollBarComponent();
        // The bar's args are read as total rows, visible rows and a selection type, with -1 for no
        // selection. When everything fits there is nothing to scroll.
        if (bar?.option?.args is not { Length: >= 3 } a || a[1] >= a[0])
        {
            return;
        }
        int total = a[0];
        int visible = a[1];
        int perRow = bg.option?.args is { Length: >= 2 } bgArgs ? Math.Max(1, bgArgs[0]) : 1;
        bool horizontal = bg.option?.args is { Length: >= 2 } h && h[1] == 1;
        int pos = horizontal ? e.x - bg.x : e.y - bg.y;
        int len = horizontal ? bg.width : bg.height;
        // Centres the view on the touched spot: total 100, visible 10, length 200 and position 50
        // give 25 - 5 = 20, kept within 0 to 90.
        int first = Math.Clamp((len == 0 ? 0 : total * pos / len) - (visible / 2), 0, total - visible);
        if (a[2] != -1)
        {
            int t = a[2] & ~0xFFFF;
            int sel = ReadTouchValue(bar.component, t, true);
            // Moves a selection that scrolled out of view to the first visible row and keeps its
            // column. With 4 per row and first row 20, items 80 to 119 are visible, so selection 6
            // becomes 80 + 2 = 82.
            if (sel < perRow * first || sel >= perRow * (visible + first))
            {
                int max = (total * perRow) - 1;
                int moved = Math.Min(Math.Min(perRow * first, max) + (sel % perRow), max);
                WriteTouchValue(bar.component, t, moved);
            }
        }
        WriteTouchValue(bar.component, bar.value & ~0xFFFF, first);
        // The press is only noted here; a later ProcessTouchDown turns it into events for the bar.
        TouchDown(bar.id);
    }

    /// <summary>
    /// A touch value at index 0: the area's UI component's when it holds one, else the top form's (its hook form
    /// with <paramref name="throughForm"/>, its plain getter otherwise); 0 without either.
    /// </summary>
    private static int ReadTouchValue(UIComponent? component, int type, bool throughForm)
    {
        if (component != null && component.DoGetTouchValue(type, 0) is { Active: true } held)
        {
            return held.Value;
        }
        FormBase? top = TopForm();
        if (top == null)
        {
            return 0;
        }
        return throughForm ? top.DoGetTouchValue(type, 0) : top.GetTouchValue(type, 0);
    }

    /// <summary>Writes a touch value to the area's UI component, or to the top form when the component does not take it.</summary>
    private static void WriteTouchValue(UIComponent? component, int type, int value)
    {
        if (component != null && component.DoSetTouchValue(type, value))
        {
            return;
        }
        TopForm()?.DoSetTouchValue(type, value);
    }

    /// <summary>An event from the surface's pools, valid until the next step opens.</summary>
    protected TouchEvent CreateTouchEvent(int type) => CreateTouchEvent(type, null);

    protected TouchEvent CreateTouchEvent(int type, TouchComponent? component)
    {
        // Pinch events have a pool of their own, so only they carry the point arrays.
        int pool = type is TouchEvent.TYPE_PINCH_START or TouchEvent.TYPE_PINCH ? 1 : 0;
        List<TouchEvent> events = touchEventBuffer_[pool];
        int index = touchEventBufferNum_[pool]++;
        // The counter advances by one and the pool never shrinks, so equality is enough to see
        // that a new event is needed.
        if (index == events.Count)
        {
            events.Add(new TouchEvent());
        }
        TouchEvent e = events[index];
        if (pool == 1 && e.pinchPointBegin_ == null)
        {
            e.pinchPointBegin_ = [new int[2], new int[2]];
            e.pinchPointNow_ = [new int[2], new int[2]];
        }
        e.Init();
        e.type = type;
        e.component = component;
        return e;
    }

    /// <summary>
    /// Reuses a point that is in neither list. The caller must add the result to one of them before
    /// the next call, or the same point is handed out again.
    /// </summary>
    private TouchPoint CreateTouchPoint(long key, float x, float y, TouchComponent? area)
    {
        TouchPoint? point = null;
        foreach (TouchPoint p in touchListBuffer_)
        {
            if (!startTouchList_.Contains(p) && !lastTouchList_.Contains(p))
            {
                point = p;
                break;
            }
        }
        if (point == null)
        {
            point = new TouchPoint();
            touchListBuffer_.Add(point);
        }
        point.Init(key, x, y, area);
        return point;
    }
}
