using System.Globalization;

namespace DuvizUrurary.Types;

/// <summary>
/// The result of a hit test that finds a point: the point, and the parameter along the tested segment where it
/// lies (1 where the test has none). A value made by a constructor with a NaN parameter, and the all-zero default
/// value, are no hit.
/// </summary>
public struct Hit
{
    private static readonly PointF NanPoint = new(float.NaN, float.NaN, float.NaN);

    /// <summary>The no-hit value the tests return.</summary>
    public static readonly Hit None = new(false);

    private PointF crossPoint_;
    private float deltaTime_;
    private readonly bool assign_;

    /// <summary>A hit (parameter 1) or the no-hit value, both with the point (NaN, NaN, NaN).</summary>
    public Hit(bool isHit)
    {
        crossPoint_ = NanPoint;
        deltaTime_ = isHit ? 1f : float.NaN;
        assign_ = true;
    }

    /// <summary>The point <paramref name="cross"/> at parameter <paramref name="deltaTime"/>.</summary>
    public Hit(PointF cross, float deltaTime)
    {
        crossPoint_ = cross;
        deltaTime_ = deltaTime;
        assign_ = true;
    }

    /// <summary>The point (x, y, h) at parameter <paramref name="deltaTime"/>.</summary>
    public Hit(float x, float y, float h, float deltaTime)
        : this(new PointF(x, y, h), deltaTime)
    {
    }

    /// <summary>The point found.</summary>
    public PointF CrossPoint
    {
        readonly get => crossPoint_;
        set => crossPoint_ = value;
    }

    /// <summary>The parameter along the tested segment; NaN when nothing was found.</summary>
    public float DeltaTime
    {
        readonly get => deltaTime_;
        set => deltaTime_ = value;
    }

    /// <summary>Whether the value was made by a constructor and its parameter is not NaN.</summary>
    public readonly bool IsHit => assign_ && !float.IsNaN(deltaTime_);

    public static explicit operator bool(Hit h) => h.IsHit;

    public static implicit operator Hit(bool isHit) => new(isHit);

    public static bool operator true(Hit h) => h.IsHit;

    public static bool operator false(Hit h) => !h.IsHit;

    public static bool operator !(Hit h) => !h.IsHit;

    public override readonly string ToString() =>
        IsHit ? string.Create(CultureInfo.InvariantCulture, $"Hit({crossPoint_}, {deltaTime_})") : "Hit(none)";
}
