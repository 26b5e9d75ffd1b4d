using System.Runtime.InteropServices;
using DuvizUrurary.App;
using DuvizUrurary.Form;

namespace DuvizUrurary.Surface;

/// <summary>
/// A touch surface: a rectangle of the screen, in pixels, onto which screens draw and register touch areas. Raw
/// pointer events are recorded as they come (the first and the latest since the last step); once per logic step the
/// manager offers the recorded pointer to the registered areas, and the surface turns that into touch events for the
/// areas, delivered to an area's handler, else the top form's hook, else <see cref="OnTouchEvent"/>.
/// Positions inside are local units: (screen − origin) ÷ (scale ratio ÷ 100), truncated.
/// </summary>
public abstract partial class SurfaceBase
{
    /// <summary>A form's view of the surface's events: true lets the event go on to the surface.</summary>
    public delegate bool OnTouchEventDelegate(TouchEvent evt);

    /// <summary>A form's hook on the surface's events.</summary>
    public sealed class TouchEventHook(FormBase form, OnTouchEventDelegate method)
    {
        public FormBase form_ = form;
        public OnTouchEventDelegate method_ = method;
    }

    /// <summary>A pooled touch bookkeeping point: where a touch began on an area, or an area held at a step's end.</summary>
    public sealed class TouchPoint
    {
        public long key;
        public int id;
        public int value;
        public float x;
        public float y;
        public float dragBaseX;
        public float dragBaseY;
        public TouchComponent? component;

        public void Init(long key, float x, float y, TouchComponent? component)
        {
            this.key = key;
            id = TouchComponent.GetId(key);
            value = TouchComponent.GetValue(key);
            this.x = dragBaseX = x;
            this.y = dragBaseY = y;
            this.component = component;
        }
    }

    /// <summary>Squared local distance within which a release still counts as a click.</summary>
    private const float CLICK_RANGE_SQUARED = 225;

    private readonly List<TouchComponent> componentBuffer_ = [];
    private int componentFreeHint_;
    private readonly List<TouchComponent> components_ = [];
    private int listStamp_;
    private readonly List<TouchPoint> startTouchList_ = [];
    private readonly List<TouchPoint> lastTouchList_ = [];
    private readonly List<TouchPoint> touchListBuffer_ = [];
    protected int touchDownComponentId_ = -1;
    private bool delayEraseTouchDownComponentId_;
    private TouchComponent? touchDownComponent_;
    protected bool touch_;
    private readonly List<TouchEvent> touchEvents_ = [];
    private readonly List<TouchEvent> taskBuffer_ = [];
    private readonly List<TouchEvent>[] touchEventBuffer_ = [[], []];
    private readonly int[] touchEventBufferNum_ = new int[2];
    private readonly MotionEventRecord start_ = new();
    private readonly MotionEventRecord last_ = new();
    private readonly MotionEventRecord last2_ = new();
    private MotionEventRecord[] delay_ = [];
    private int delayNum_;
    private bool lock_;
    protected bool multiTouchEnable_;
    private readonly int[][] pinchPointer_ = [[0, 0, -1], [0, 0, -1]];
    private int pinchDistance_;
    private readonly int[][] pinchStartPoint_ = [[0, 0], [0, 0]];
    private bool pinchStart_;
    protected int x_;
    protected int y_;
    protected int width_;
    protected int height_;
    protected float scaleRatio_ = 100;
    private int[]? scrollBarComponents_;
    private int scrollBgComponent_ = -1;
    protected int touchOffset_ = -18;
    public int lastTouchX;
    public int lastTouchY;
    private bool registTouch_;
    public bool touchCancelOnce;
    private readonly List<TouchEventHook> touchEventHooks_ = [];
    private int invalidTouchFrames_;
    private bool clearTouchEvent_;
    private readonly object onReceiveTouchEvent_lock1 = new();
    private readonly object onReceiveTouchEvent_lock2 = new();
    private readonly object onReceiveTrackballEvent_lock = new();
    private static readonly MotionEventRecord onReceiveTouchEvent_tmp = new();

    protected SurfaceBase()
    {
        multiTouchEnable_ = KInput.Input?.MultiTouchEnabled ?? true;
    }

    public int GetX() => x_;

    public int GetY() => y_;

    public int GetWidth() => width_;

    public int GetHeight() => height_;

    public void SetX(int x) => x_ = x;

    public void SetY(int y) => y_ = y;

    public void SetWidth(int width) => width_ = width;

    public void SetHeight(int height) => height_ = height;

    public void SetLocation(int x, int y)
    {
        x_ = x;
        y_ = y;
    }

    public void SetSize(int width, int height)
    {
        width_ = width;
        height_ = height;
    }

    public void SetScaleRatio(float ratio) => scaleRatio_ = ratio;

    public float GetScaleRatio() => scaleRatio_;

    public bool IsTouch() => touch_;

    public bool IsMultiTouchEnable() => multiTouchEnable_;

    public MotionEventRecord Last => last_;

    /// <summary>Receives the events no handler or hook stopped; the base ignores them.</summary>
    protected virtual void OnTouchEvent(TouchEvent evt)
    {
    }

    /// <summary>Draws the surface; the base draws nothing.</summary>
    protected virtual void Draw(DuvizUrurary.Graphics.Graphics g)
    {
    }

    /// <summary>
    /// Draws the surface through <see cref="Draw"/> with <paramref name="g"/> as its context; window modes left open
    /// end with the drawing, so none outlives a frame.
    /// </summary>
    public void OnDraw(DuvizUrurary.Graphics.Graphics g)
    {
        ArgumentNullException.ThrowIfNull(g);
        graphics_ = g;
        ClearWindowMode();
        try
        {
            Draw(g);
        }
        finally
        {
            ClearWindowMode();
            graphics_ = null;
        }
    }

    /// <summary>True for the game's view; pad and banner surfaces answer false, as the base does.</summary>
    public virtual bool IsGameSurface() => false;

    /// <summary>Drops the surface's state after a screen rotation; the base keeps none that a rotation spoils.</summary>
    public virtual void RotateClear()
    {
    }

    /// <summary>Whether the form may register areas on this surface.</summary>
    public virtual bool CanRegistTouch(FormBase form) => true;

    /// <summary>Whether a form below the top form may register areas; the base says no.</summary>
    public virtual bool CanForceRegistTouch(FormBase form) => false;

    /// <summary>Asks <see cref="CanForceRegistTouch(FormBase)"/> for the form the stack is processing.</summary>
    public bool CanForceRegistTouch() =>
        IApplication.GetCurrentApp()?.GetFormManager()?.GetCurrentForm() is { } form && CanForceRegistTouch(form);

    public virtual bool CanRegistComponent(FormBase form) => false;

    /// <summary>Trackball events are taken and ignored.</summary>
    public void OnReceiveTrackballEvent(MotionEvent evt)
    {
        lock (onReceiveTrackballEvent_lock)
        {
            _ = evt;
        }
    }


    /// <summary>Whether areas may be added to this surface.</summary>
    public virtual bool CanRegistComponent() => true;

    /// <summary>A key bit went down; the base surface takes no keys.</summary>
    public virtual void OnKeyDown(int key)
    {
    }

    public virtual void OnKeyDown(int keyCode, KeyEvent evt)
    {
    }

    public virtual void OnKeyUp(int keyCode, KeyEvent evt)
    {
    }

    /// <summary>Key bits going up reach no surface.</summary>
    public void OnKeyUp(int key)
    {
    }

    public virtual int GetMouseWheelMode() => 0;

    public virtual int GetMouseWheelOrientation() => 0;

    // ---- input ----

    /// <summary>Takes one raw pointer event from the canvas.</summary>
    public virtual void OnReceiveTouchEvent(MotionEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        lock (onReceiveTouchEvent_lock1)
        {
            onReceiveTouchEvent_tmp.Copy(this, evt);
            OnReceiveTouchEvent(onReceiveTouchEvent_tmp);
        }
    }

    /// <summary>Records a copied event: waits while a step runs, else becomes the start and latest record.</summary>
    public void OnReceiveTouchEvent(MotionEventRecord evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        lock (onReceiveTouchEvent_lock2)
        {
            if (lock_)
            {
                if (delayNum_ == delay_.Length)
                {
                    Array.Resize(ref delay_, delay_.Length + 1);
                    delay_[^1] = new MotionEventRecord();
                }
                delay_[delayNum_++].Copy(this, evt);
                return;
            }
            if (start_.IsEmpty())
            {
                start_.Copy(this, evt);
            }
            last_.Copy(this, evt);
            if (multiTouchEnable_)
            {
                TrackPinch(evt);
            }
        }
    }

    private void TrackPinch(MotionEventRecord evt)
    {
        int action = evt.action;
        if (action is MotionEvent.ACTION_CANCEL or MotionEvent.ACTION_OUTSIDE)
        {
            pinchPointer_[0][2] = pinchPointer_[1][2] = -1;
            pinchDistance_ = 0;
            return;
        }
        int before = pinchPointer_[0][2] >= 0 && pinchPointer_[1][2] >= 0 ? PinchDistance() : -1;
        pinchPointer_[0][2] = pinchPointer_[1][2] = -1;
        for (int i = 0; i < evt.pointerCount; i++)
        {
            int id = evt.pointerIds![i];
            // A pointer beyond the two pinch slots, or one just going up, takes no slot.
            if (id >= 2 || i >= 2 || PointerGoingUp(action, id))
            {
                continue;
            }
            pinchPointer_[i][0] = (int)evt.pointerPos![2 * i];
            pinchPointer_[i][1] = (int)evt.pointerPos[(2 * i) + 1] + (evt.isMousePointer ? 0 : GetTouchOffset());
            pinchPointer_[i][2] = id;
        }
        if (pinchPointer_[0][2] < 0 || pinchPointer_[1][2] < 0)
        {
            pinchDistance_ = 0;
            return;
        }
        int now = PinchDistance();
        if (before == -1)
        {
            for (int i = 0; i < 2; i++)
            {
                pinchStartPoint_[i][0] = pinchPointer_[i][0];
                pinchStartPoint_[i][1] = pinchPointer_[i][1];
            }
            pinchStart_ = true;
            pinchDistance_ = 0;
        }
        else
        {
            pinchDistance_ += now - before;
        }
    }

    private static bool PointerGoingUp(int action, int id)
    {
        int mask = 6 | (id == 0 ? 0 : 0x100 * id);
        return (action & mask) == mask;
    }

    private int PinchDistance()
    {
        double dx = pinchPointer_[1][0] - pinchPointer_[0][0];
        double dy = pinchPointer_[1][1] - pinchPointer_[0][1];
        return (int)Math.Sqrt((dx * dx) + (dy * dy));
    }

    // ---- registration ----

    /// <summary>True while registration is open, and while drawing goes into an image rather than the screen.</summary>
    public bool registTouch
    {
        get => registTouch_ || DuvizUrurary.Graphics.Graphics.GetCurrent() is { isGUI_: false };
        set => registTouch_ = value;
    }

    /// <summary>Opens registration: frees the pooled areas no live touch refers to.</summary>
    public virtual void BeginTouchRegist(DuvizUrurary.Graphics.Graphics? g)
    {
        // Over the lists' spans: nothing here adds or removes, and the pool is walked every frame.
        foreach (TouchComponent c in CollectionsMarshal.AsSpan(componentBuffer_))
        {
            if (c.hasCount < 1)
            {
                c.isLock = false;
            }
        }
        componentFreeHint_ = 0;
        foreach (TouchComponent c in CollectionsMarshal.AsSpan(components_))
        {
            KeepInUse(c);
        }
        foreach (TouchPoint p in CollectionsMarshal.AsSpan(startTouchList_))
        {
            KeepInUse(p.component);
        }
        foreach (TouchPoint p in CollectionsMarshal.AsSpan(lastTouchList_))
        {
            KeepInUse(p.component);
        }
        registTouch_ = true;
    }

    private static void KeepInUse(TouchComponent? c)
    {
        if (c == null)
        {
            return;
        }
        c.isLock = true;
        if (c.option != null)
        {
            c.option.Lock = true;
        }
    }

    public virtual void EndTouchRegist(DuvizUrurary.Graphics.Graphics? g) => registTouch_ = false;

    public virtual void SetTouchRegistEnable(bool enable) => registTouch_ = enable;

    /// <summary>Registers an area for the coming step; null while registration is closed.</summary>
    public TouchComponent? AddTouchComponent(int id, int x, int y, int width, int height, int value, TouchOption? option)
    {
        if (id == scrollBgComponent_ && id != -1)
        {
            option ??= TouchOption.Create();
            int perRow = option.args is { Length: > 0 } a ? a[0] : 1;
            option.SetScrollArgs(perRow, width > height);
            if (touch_)
            {
                // The background takes no touches while the surface is touched.
                var loose = new TouchComponent();
                Fill(loose, id, x, y, width, height, value, option);
                return loose;
            }
            TouchComponent? bar = GetScrollBarComponent();
            if (bar != null)
            {
                if (width < height)
                {
                    x = bar.x;
                    width = bar.width;
                }
                else if (width > height)
                {
                    y = bar.y;
                    height = bar.height;
                }
            }
        }
        if (!registTouch)
        {
            return null;
        }
        TouchComponent? c = null;
        // The search starts where the last one ended (opening registration sets it back to the start) and wraps
        // around, so an area freed by hand is still found before the pool grows.
        int n = componentBuffer_.Count;
        int start = Math.Min(componentFreeHint_, n);
        for (int k = 0; k < n; k++)
        {
            int i = start + k < n ? start + k : start + k - n;
            if (!componentBuffer_[i].isLock)
            {
                c = componentBuffer_[i];
                componentFreeHint_ = i + 1;
                break;
            }
        }
        if (c == null)
        {
            c = new TouchComponent();
            componentBuffer_.Add(c);
            componentFreeHint_ = componentBuffer_.Count;
        }
        // An area drawn inside a stretch area is squeezed with what is drawn there.
        if (DuvizUrurary.Graphics.Graphics.GetStretchArea() is { } stretch)
        {
            x = (int)((stretch.scale * x) + stretch.x);
            width = (int)(stretch.scale * width);
        }

        // Fill sets the rest of what a reset would.
        c.paintX = c.paintY = TouchComponent.PAINT_UNSET;
        c.paintFrame = 0;
        c.hasCount = 0;
        Fill(c, id, x, y, width, height, value, option);
        Append(c);
        return c;
    }

    private void Fill(TouchComponent c, int id, int x, int y, int width, int height, int value, TouchOption? option)
    {
        c.id = id;
        c.x = x;
        c.y = y;
        c.width = width;
        c.height = height;
        c.value = value;
        // A pooled area mostly keeps its surface, option and component from frame to frame; writing a reference only
        // when it changes spares the write barrier of every registration.
        if (c.surface_ != this)
        {
            c.surface_ = this;
        }
        if (c.option != option)
        {
            c.option = option;
        }
        UIComponent? current = UIComponent.Current;
        if (c.component != current)
        {
            c.component = current;
        }
        c.isLock = true;
    }

    /// <summary>Appends a prepared area when this surface takes areas; null while registration is closed.</summary>
    public TouchComponent? AddTouchComponent(TouchComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!registTouch)
        {
            return null;
        }
        Append(component);
        return component;
    }

    // Appends an area while registration is open, when this surface takes areas.
    private void Append(TouchComponent component)
    {
        if (CanRegistComponent())
        {
            components_.Add(component);
            // A pooled area is mostly listed on the same surface again: the reference is written only when it changes.
            if (component.listedIn_ != this)
            {
                component.listedIn_ = this;
            }
            component.listedStamp_ = listStamp_;
        }
    }

    public bool ExistTouchComponent(TouchComponent c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return IndexOfKey(c.GetKey()) >= 0;
    }

    /// <summary>Drops every registered area (before each repaint).</summary>
    public void ClearTouchComponent()
    {
        components_.Clear();
        listStamp_++;
    }

    /// <summary>True when <paramref name="c"/> was appended to this surface's areas since they were last cleared.</summary>
    private bool IsListed(TouchComponent? c) => c != null && c.listedIn_ == this && c.listedStamp_ == listStamp_;

    public int GetComponentLength() => components_.Count;

    /// <summary>The registered areas in their current order, for the manager's gathering and a derived surface's own passes (read only).</summary>
    protected internal ReadOnlySpan<TouchComponent> RegisteredComponents => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(components_);

    public TouchComponent GetComponent(int index) => components_[index];

    public TouchComponent? GetComponent(int id, int value)
    {
        int i = IndexOfKey(TouchComponent.GetKey(id, value));
        return i < 0 ? null : components_[i];
    }

    public TouchComponent? GetComponentId(int id)
    {
        foreach (TouchComponent c in components_)
        {
            if (c.id == id)
            {
                return c;
            }
        }
        return null;
    }

    private int IndexOfKey(long key)
    {
        for (int i = 0; i < components_.Count; i++)
        {
            if (components_[i].GetKey() == key)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Names the scroll background area id and the scroll bar area ids.</summary>
    public void SetScrollComponent(int bgId, int[]? barIds)
    {
        scrollBgComponent_ = bgId;
        scrollBarComponents_ = barIds;
    }

    protected TouchComponent? GetScrollBarComponent()
    {
        if (scrollBarComponents_ == null)
        {
            return null;
        }
        foreach (TouchComponent c in components_)
        {
            if (Array.IndexOf(scrollBarComponents_, c.id) >= 0)
            {
                return c;
            }
        }
        return null;
    }

    protected TouchComponent? GetScrollBgComponent() => scrollBgComponent_ == -1 ? null : GetComponentId(scrollBgComponent_);

    // ---- hooks, queries, programmatic press ----

    public void RegistTouchEventHook(FormBase form, OnTouchEventDelegate method)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(method);
        touchEventHooks_.Add(new TouchEventHook(form, method));
    }

    /// <summary>Removes every hook of the form; nothing when it has none.</summary>
    public void UnregistTouchEventHook(FormBase form) => touchEventHooks_.RemoveAll(h => h.form_ == form);

    public bool CheckTouch(int id, int value) =>
        (touchDownComponent_ != null && touchDownComponent_.id == id && touchDownComponent_.value == value)
        || SearchTouchKey(lastTouchList_, TouchComponent.GetKey(id, value)) >= 0;

    public bool CheckTouch(int id) =>
        (touchDownComponent_ != null && touchDownComponent_.id == id) || SearchTouchId(lastTouchList_, id) >= 0;

    public bool CheckFirstTouch(int id, int value) =>
        (touchDownComponent_ != null && touchDownComponent_.id == id && touchDownComponent_.value == value)
        || SearchTouchKey(startTouchList_, TouchComponent.GetKey(id, value)) >= 0;

    public bool CheckFirstTouch(int id) =>
        (touchDownComponent_ != null && touchDownComponent_.id == id) || SearchTouchId(startTouchList_, id) >= 0;

    /// <summary>The undelivered events of this step whose area has the id (and the type; -1 any).</summary>
    public List<TouchEvent> GetTouchEventsId(int id, int type = -1) =>
        touchEvents_.FindAll(e => e.component?.id == id && (type == -1 || e.type == type));

    public List<TouchEvent> GetTouchEventsKey(long key, int type = -1) =>
        touchEvents_.FindAll(e => e.component?.GetKey() == key && (type == -1 || e.type == type));

    public TouchEvent? GetTouchEventId(int id, int type = -1) =>
        touchEvents_.Find(e => e.component?.id == id && (type == -1 || e.type == type));

    public TouchEvent? GetTouchEventKey(long key, int type = -1) =>
        touchEvents_.Find(e => e.component?.GetKey() == key && (type == -1 || e.type == type));

    public TouchEvent? GetTouchEventFlag(int flag, int type = -1) =>
        touchEvents_.Find(e => e.component?.Check(flag) == true && (type == -1 || e.type == type));

    public List<TouchEvent> GetTouchEventsFlag(int flag, int type = -1) =>
        touchEvents_.FindAll(e => e.component?.Check(flag) == true && (type == -1 || e.type == type));

    /// <summary>Presses the first registered area with the id: the next step delivers ENTER and DOWN for it.</summary>
    public void TouchDown(int componentId)
    {
        TouchComponent? c = GetComponentId(componentId);
        if (c != null)
        {
            touchDownComponent_ = new TouchComponent(c);
        }
    }

    /// <summary>Forgets the held areas at the next step and discards that step's and the next step's input.</summary>
    public virtual void ClearTouchEvent()
    {
        if (GetType().Name.Contains("Pad", StringComparison.Ordinal))
        {
            return;
        }
        invalidTouchFrames_ = 2;
        clearTouchEvent_ = true;
    }

    /// <summary>Sets the touch flag off, as the canvas does when it clears its key buffer.</summary>
    public void ResetTouch() => touch_ = false;

    private static int SearchTouchKey(List<TouchPoint> list, long key)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].key == key)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The first point with the id whose area was registered under the current UI component.</summary>
    private static int SearchTouchId(List<TouchPoint> list, int id)
    {
        UIComponent? current = UIComponent.Current;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].id == id && list[i].component?.component == current)
            {
                return i;
            }
        }
        return -1;
    }
}
