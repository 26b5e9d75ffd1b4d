using DuvizUrurary.Form;

namespace DuvizUrurary.Surface;

/// <summary>
/// A touch area: a rectangle in a surface's local units that a screen registers while it draws, every frame anew.
/// Two areas with the same id and value are the same area for the touch bookkeeping across frames.
/// </summary>
public sealed class TouchComponent
{
    /// <summary>The "not set" paint position.</summary>
    public const int PAINT_UNSET = int.MaxValue;

    public SurfaceBase? surface_;
    public int id;
    public int x;
    public int y;
    public int width;
    public int height;
    public int value;
    public TouchOption? option;
    public int paintX;
    public int paintY;
    public int paintFrame;
    public bool isLock;
    public int hasCount;
    public UIComponent? component;

    // Bookkeeping of the surface's step, so that it need not search its areas: the surface list this area was last
    // appended to with that list's clear count, and the last step mark that found a positive event on it.
    internal SurfaceBase? listedIn_;
    internal int listedStamp_;
    internal int positiveMark_;

    public TouchComponent()
    {
        Init();
    }

    /// <summary>A copy that owns a copy of the option.</summary>
    public TouchComponent(TouchComponent copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        surface_ = copy.surface_;
        id = copy.id;
        x = copy.x;
        y = copy.y;
        width = copy.width;
        height = copy.height;
        value = copy.value;
        paintX = copy.paintX;
        paintY = copy.paintY;
        paintFrame = copy.paintFrame;
        component = copy.component;
        option = copy.option == null ? null : new TouchOption(copy.option);
        isLock = true;
        hasCount = 0;
    }

    public void Init()
    {
        surface_ = null;
        id = -1;
        x = y = width = height = value = 0;
        option = null;
        paintX = paintY = PAINT_UNSET;
        paintFrame = 0;
        isLock = false;
        hasCount = 0;
        component = null;
    }

    public void SetPaint(int x, int y)
    {
        paintX = x;
        paintY = y;
    }

    public void SetPaint(int x, int y, int frame)
    {
        SetPaint(x, y);
        paintFrame = frame;
    }

    /// <summary>Whether the point lies in the rectangle (right and bottom edges excluded).</summary>
    public bool Contains(int px, int py) => x <= px && px < x + width && y <= py && py < y + height;

    public long GetKey() => GetKey(id, value);

    /// <summary>The id in the upper 32 bits, the value as an unsigned number in the lower 32.</summary>
    public static long GetKey(int id, int value) => ((long)id << 32) | (uint)value;

    public static int GetId(long key) => (int)(key >> 32);

    public static int GetValue(long key) => (int)key;

    public bool Check(int bit) => option != null && option.Check(bit);

    /// <summary>The dispatch priority: the raw flag decides (denial does not apply); held areas go last.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int GetPriority()
    {
        int p = hasCount >= 1 ? -10 : 1;
        if (option != null)
        {
            int f = option.flag;
            if ((f & TouchOption.FLAG_TOP_PRIORITY) != 0)
            {
                p = 3;
            }
            else if ((f & TouchOption.FLAG_MAX_PRIORITY) != 0)
            {
                p = 2;
            }
            else if ((f & TouchOption.FLAG_MIN_PRIORITY) != 0)
            {
                p = 0;
            }
        }
        return p;
    }
}
