using DuvizUrurary.App;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Surface;

/// <summary>
/// How a touch area behaves: priority, pass-through, drag grids, a handler of its own, a bound pad button, extra
/// values. Options are pooled: screens build them afresh every frame while they draw, and the pool takes them back
/// at the start of the next registration phase.
/// </summary>
public sealed class TouchOption
{
    public const int FLAG_THROUGH = 1;
    public const int FLAG_MIN_PRIORITY = 2;
    public const int FLAG_MAX_PRIORITY = 4;
    public const int FLAG_TOP_PRIORITY = 8;
    public const int FLAG_MARKER = 16;
    public const int FLAG_CANCEL_SCREEN_LIMIT = 32;
    public const int FLAG_CANCEL_COMPONENT = 64;
    public const int FLAG_TOUCH_RECT = 128;
    public const int FLAG_TOUCH_F_RECT = 256;
    public const int FLAG_SCROLL_BAR_ADD_MARGIN = 512;
    public const int FLAG_SAME_ID = 1024;
    public const int FLAG_TOUCH_LIGHT = 2048;
    public const int FLAG_RIGHT_CLICK = 4096;
    public const int FLAG_CANCEL_TOUCH = 8192;

    /// <summary>An area's own handler of its events.</summary>
    public delegate void OnTouchEventDelegate(TouchEvent evt);

    /// <summary>The pool shared by every surface.</summary>
    public static FastVector<TouchOption> buffer = new();

    public int flag;
    public int denyFlag;
    public float dragGridW;
    public float dragGridH;
    public float dragTop;
    public float dragBottom;
    public float dragLeft;
    public float dragRight;
    public int[]? dragCell;
    public int[]? args;
    public int[]? margin;
    public int collisionBits;
    public int[]? extendValues;
    public int[]? keys;
    public int[]? button;
    private readonly int[] keysBuf_ = new int[1];

    // The option's own arrays behind the one-call setters, made once and refilled each time the pooled option is
    // built again, so that a frame's registrations allocate nothing (a copy of the option copies them).
    private int[]? dragCellBuf_;
    private int[]? marginBuf_;
    private int[]? extendBuf_;
    private int[]? scrollArgsBuf_;
    public bool Lock;
    public int hasCount;
    public OnTouchEventDelegate? onTouchEvent;

    /// <summary>A reset option outside the pool.</summary>
    public TouchOption()
    {
        Init();
    }

    /// <summary>A deep copy; the bound button array is shared.</summary>
    public TouchOption(TouchOption copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        flag = copy.flag;
        denyFlag = copy.denyFlag;
        dragGridW = copy.dragGridW;
        dragGridH = copy.dragGridH;
        dragTop = copy.dragTop;
        dragBottom = copy.dragBottom;
        dragLeft = copy.dragLeft;
        dragRight = copy.dragRight;
        collisionBits = copy.collisionBits;
        onTouchEvent = copy.onTouchEvent;
        button = copy.button;
        dragCell = (int[]?)copy.dragCell?.Clone();
        args = (int[]?)copy.args?.Clone();
        margin = (int[]?)copy.margin?.Clone();
        extendValues = (int[]?)copy.extendValues?.Clone();
        keys = (int[]?)copy.keys?.Clone();
        Lock = true;
        hasCount = 0;
    }

    /// <summary>Resets the option; its key buffer stays.</summary>
    public void Init()
    {
        flag = denyFlag = 0;
        dragGridW = dragGridH = 0;
        Lock = false;
        hasCount = 0;
        onTouchEvent = null;
        dragCell = args = margin = keys = button = extendValues = null;
        collisionBits = 0;
        dragTop = dragBottom = dragLeft = dragRight = float.NaN;
    }

    /// <summary>Drops the handler and the arrays that may hold on to screens; the option stays in the pool.</summary>
    public void Dispose()
    {
        onTouchEvent = null;
        args = margin = dragCell = button = null;
        dragTop = dragBottom = dragLeft = dragRight = float.NaN;
    }

    /// <summary>Whether the flag is set and not denied.</summary>
    public bool Check(int bit) => (bit & flag & ~denyFlag) != 0;

    /// <summary>A free option of the pool, reset and marked in use; the pool grows when all are in use.</summary>
    public static TouchOption Create()
    {
        FastVector<TouchOption> pool = buffer;
        int n = pool.Size();
        // The search starts where the last one ended (the release pass sets it back to the start), and wraps
        // around, so an option freed by hand below that point is still found before the pool grows.
        int start = Math.Min(freeHint_, n);
        for (int k = 0; k < n; k++)
        {
            int i = start + k < n ? start + k : start + k - n;
            TouchOption o = pool.ElementAt(i);
            if (!o.Lock)
            {
                o.Init();
                o.Lock = true;
                freeHint_ = i + 1;
                return o;
            }
        }
        var made = new TouchOption { Lock = true };
        pool.AddElement(made);
        freeHint_ = pool.Size();
        return made;
    }

    /// <summary>Where the search for a free pooled option starts.</summary>
    private static int freeHint_;

    /// <summary>Releases every pooled option that no image keeps (hold count below 1), as registration opens.</summary>
    public static void ReleaseUnheld()
    {
        FastVector<TouchOption> pool = buffer;
        for (int i = 0, n = pool.Size(); i < n; i++)
        {
            TouchOption o = pool.ElementAt(i);
            if (o.hasCount < 1)
            {
                o.Lock = false;
            }
        }
        freeHint_ = 0;
    }

    public static TouchOption Create(int[]? args)
    {
        TouchOption o = Create();
        o.args = args;
        return o;
    }

    public static TouchOption Create(int[]? args, int flag)
    {
        TouchOption o = Create(args);
        o.flag = flag;
        return o;
    }

    public static TouchOption Create(int flag)
    {
        TouchOption o = Create();
        o.flag = flag;
        return o;
    }

    public static TouchOption Drag(int gridX, int gridY) => Drag((float)gridX, gridY, 0);

    public static TouchOption Drag(float gridX, float gridY) => Drag(gridX, gridY, 0);

    public static TouchOption Drag(int gridX, int gridY, int flag) => Drag((float)gridX, gridY, flag);

    public static TouchOption Drag(float gridX, float gridY, int flag)
    {
        TouchOption o = Create(flag);
        o.dragGridW = gridX;
        o.dragGridH = gridY;
        return o;
    }

    public static TouchOption Drag(int x, int y, int w, int h, int xcells, int ycells) =>
        Drag(x, y, w, h, xcells, ycells, 0);

    public static TouchOption Drag(int x, int y, int w, int h, int xcells, int ycells, int flag)
    {
        TouchOption o = Create(flag);
        int[] cell = o.dragCellBuf_ ??= new int[6];
        cell[0] = x;
        cell[1] = y;
        cell[2] = w;
        cell[3] = h;
        cell[4] = xcells;
        cell[5] = ycells;
        o.dragCell = cell;
        return o;
    }

    public TouchOption Arg(int[]? args)
    {
        this.args = args;
        return this;
    }

    public TouchOption Flag(int flag)
    {
        this.flag = flag;
        return this;
    }

    public TouchOption DenyFlag(int flag)
    {
        denyFlag = flag;
        return this;
    }

    public TouchOption Margin(int left, int right, int top, int bottom)
    {
        int[] m = marginBuf_ ??= new int[4];
        m[0] = left;
        m[1] = right;
        m[2] = top;
        m[3] = bottom;
        margin = m;
        return this;
    }

    /// <summary>Adds area ids (as bits) whose overlaps with this area are split.</summary>
    public TouchOption Collision(int bits)
    {
        collisionBits |= bits;
        return this;
    }

    public TouchOption ExtendValues(int[]? values)
    {
        extendValues = values;
        return this;
    }

    public TouchOption ExtendValues(int value)
    {
        int[] values = extendBuf_ ??= new int[1];
        values[0] = value;
        extendValues = values;
        return this;
    }

    public TouchOption Keys(int[]? keys)
    {
        this.keys = keys;
        return this;
    }

    /// <summary>One key, through the option's own buffer so that a frame's calls allocate nothing.</summary>
    public TouchOption Keys(int key)
    {
        keysBuf_[0] = key;
        keys = keysBuf_;
        return this;
    }

    public TouchOption OnTouchEvent(OnTouchEventDelegate? method)
    {
        onTouchEvent = method;
        return this;
    }

    /// <summary>Binds a pad button to the area; <see cref="Joystick.Buttons.None"/> unbinds.</summary>
    public TouchOption Button(Joystick.Buttons btn, int x, int y, int anchor, int scale)
    {
        // A new array each time: copies of the option share it.
        button = btn == Joystick.Buttons.None ? null : [(int)btn, x, y, anchor, scale];
        return this;
    }

    /// <summary>
    /// The arguments of a scroll background area: the entries per row given, then whether it scrolls sideways, in the
    /// option's own array.
    /// </summary>
    internal void SetScrollArgs(int perRow, bool sideways)
    {
        int[] a = scrollArgsBuf_ ??= new int[2];
        a[0] = perRow;
        a[1] = sideways ? 1 : 0;
        args = a;
    }

    /// <summary>Empties the shared pool.</summary>
    internal static void ResetForTests()
    {
        buffer = new FastVector<TouchOption>();
        freeHint_ = 0;
    }
}
