using System.Globalization;
using System.Runtime.CompilerServices;

namespace DuvizUrurary.Surface;

/// <summary>
/// One area-level touch event (down, click, drag, pinch ...) that a surface makes for a touch area. Events come from
/// the surface's pools and stay valid until its next step begins.
/// </summary>
public sealed class TouchEvent
{
    public const int TYPE_DOWN = 0;
    public const int TYPE_UP = 1;
    public const int TYPE_ENTER = 2;
    public const int TYPE_LEAVE = 3;
    public const int TYPE_MOVE = 4;
    public const int TYPE_CLICK = 5;
    public const int TYPE_LOST = 6;
    public const int TYPE_DRAG = 7;
    public const int TYPE_GRID_DRAG = 8;
    public const int TYPE_CELL_DRAG = 9;
    public const int TYPE_CANCEL = 10;
    public const int TYPE_PINCH_START = 11;
    public const int TYPE_PINCH = 12;
    public const int TYPE_ON = 13;

    /// <summary>The types that mean the area is still under the pointer, as bits over types 0 to 9.</summary>
    private const int POSITIVE_MASK = 917;

    private static readonly string[] Names =
    [
        "TYPE_DOWN", "TYPE_UP", "TYPE_ENTER", "TYPE_LEAVE", "TYPE_MOVE", "TYPE_CLICK", "TYPE_LOST", "TYPE_DRAG",
        "TYPE_GRID_DRAG", "TYPE_CELL_DRAG", "TYPE_CANCEL",
    ];

    public int type;
    public int x;
    public int y;
    public int dx;
    public int dy;
    public float speedX;
    public float speedY;
    public int pinch;

    /// <summary>The two pinch pointers' screen positions when the pinch began; pinch events only.</summary>
    public int[][]? pinchPointBegin_;

    /// <summary>The two pinch pointers' current screen positions; pinch events only.</summary>
    public int[][]? pinchPointNow_;

    public TouchComponent? component;

    public TouchEvent()
    {
        Init();
    }

    public TouchEvent(int type, TouchComponent? component)
    {
        Init();
        this.type = type;
        this.component = component;
    }

    /// <summary>Resets every field; the pinch arrays stay, zeroed.</summary>
    public void Init()
    {
        component = null;
        type = x = y = dx = dy = pinch = 0;
        speedX = speedY = 0;
        Zero(pinchPointBegin_);
        Zero(pinchPointNow_);
    }

    private static void Zero(int[][]? points)
    {
        if (points == null)
        {
            return;
        }
        foreach (int[] p in points)
        {
            Array.Clear(p);
        }
    }

    /// <summary>Sets the drag offset, grid steps or cell indices.</summary>
    public TouchEvent SetDelta(int dx, int dy)
    {
        this.dx = dx;
        this.dy = dy;
        return this;
    }

    public static bool IsPositive(int type) => type is >= 0 and <= 9 && ((POSITIVE_MASK >> type) & 1) != 0;

    public bool IsPositive() => IsPositive(type);

    public override string ToString()
    {
        if (component == null)
        {
            return nameof(TouchEvent) + ":component=";
        }
        string name = type switch
        {
            >= 0 and <= 10 => Names[type],
            TYPE_ON => "TYPE_ON",
            _ => "NONE[" + type.ToString(CultureInfo.InvariantCulture) + "]",
        };
        return string.Create(CultureInfo.InvariantCulture, $"TouchEvent:{name} ({component.id},{component.value})");
    }

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
}
