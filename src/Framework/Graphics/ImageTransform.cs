using DuvizUrurary.Util;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The placement of an image: position, scale, rotation (degrees, clockwise on the y-down screen), an offset in the
/// local axes and an image-space offset and scale. It turns into a six-value fixed-point transform (4096 = 1.0):
/// a point (u, v) of the image goes to ((a u + b v + tx) / 4096, (c u + d v + ty) / 4096) with the values
/// [a, b, tx, c, d, ty].
/// </summary>
/// <remarks>
/// The sine and cosine cache and the shared point result are process-wide, overwritten by every call and meant for
/// the main thread: read a result before the next call.
/// </remarks>
public class ImageTransform
{
    private const float One = 4096f;

    private static float cacheRotate = float.NaN;
    private static float cacheSin;
    private static float cacheCos;
    private static readonly int[] getPoint_result = new int[2];
    private static readonly ImageTransform getPoint_transform = new();

    public int x;
    public int y;
    public float scaleX = 1;
    public float scaleY = 1;
    public float rotate;
    public int localX;
    public int localY;
    public int imageTransX_;
    public int imageTransY_;
    public float imageScaleX_ = 1;
    public float imageScaleY_ = 1;

    /// <summary>The result of <see cref="GetTransform(bool)"/>, one per instance, overwritten by every call.</summary>
    public readonly int[] transform = new int[6];

    /// <summary>Back to the defaults: at (0, 0), scale 1, no rotation, no offsets.</summary>
    public void Init() => Set(0, 0, 1, 1, 0, 0, 0, 0, 0, 1, 1);

    /// <summary>Copies the eleven placement values of <paramref name="from"/>.</summary>
    public void Copy(ImageTransform from)
    {
        ArgumentNullException.ThrowIfNull(from);
        Set(from.x, from.y, from.scaleX, from.scaleY, from.rotate, from.localX, from.localY,
            from.imageTransX_, from.imageTransY_, from.imageScaleX_, from.imageScaleY_);
    }

    /// <summary>Sets the placement with no local offset, no image offset and image scale 1.</summary>
    public void Set(int x, int y, float scaleX, float scaleY, float rotate) => Set(x, y, scaleX, scaleY, rotate, 0, 0);

    /// <summary>Sets the placement with no image offset and image scale 1.</summary>
    public void Set(int x, int y, float scaleX, float scaleY, float rotate, int localX, int localY) =>
        Set(x, y, scaleX, scaleY, rotate, localX, localY, 0, 0, 1, 1);

    public void Set(int x, int y, float scaleX, float scaleY, float rotate, int localX, int localY,
        int imageTransX, int imageTransY, float imageScaleX, float imageScaleY)
    {
        this.x = x;
        this.y = y;
        this.scaleX = scaleX;
        this.scaleY = scaleY;
        this.rotate = rotate;
        this.localX = localX;
        this.localY = localY;
        imageTransX_ = imageTransX;
        imageTransY_ = imageTransY;
        imageScaleX_ = imageScaleX;
        imageScaleY_ = imageScaleY;
    }

    public void SetPosition(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>The same scale on both axes.</summary>
    public void SetScale(float scale) => SetScale(scale, scale);

    public void SetScale(float sx, float sy)
    {
        scaleX = sx;
        scaleY = sy;
    }

    public void SetRotate(float angle) => rotate = angle;

    public void SetLocalOffset(int x, int y)
    {
        localX = x;
        localY = y;
    }

    public int[] GetTransform() => GetTransform(false);

    /// <summary>
    /// Fills and returns <see cref="transform"/>. With <paramref name="translate"/> only the translation (entries 2
    /// and 5) is computed; the other four keep their previous values. The image scale does not move the offsets.
    /// </summary>
    public int[] GetTransform(bool translate)
    {
        if (rotate != cacheRotate)
        {
            cacheRotate = rotate;
            cacheSin = FastMath.Sin(rotate);
            cacheCos = FastMath.Cos(rotate);
        }
        float s = cacheSin;
        float c = cacheCos;
        int[] t = transform;
        if (!translate)
        {
            t[0] = (int)(c * scaleX * imageScaleX_ * One);
            t[1] = (int)(-s * scaleY * imageScaleY_ * One);
            t[3] = (int)(s * scaleX * imageScaleX_ * One);
            t[4] = (int)(c * scaleY * imageScaleY_ * One);
        }
        float ox = localX + imageTransX_;
        float oy = localY + imageTransY_;
        t[2] = (int)((c * scaleX * ox - s * scaleY * oy + x) * One);
        t[5] = (int)((s * scaleX * ox + c * scaleY * oy + y) * One);
        return t;
    }

    /// <summary>
    /// The shared point result: the transform's origin (tx / 4096, ty / 4096) in integer division, truncated toward
    /// zero. Valid until the next call.
    /// </summary>
    public int[] GetPoint()
    {
        int[] t = GetTransform(true);
        getPoint_result[0] = t[2] / 4096;
        getPoint_result[1] = t[5] / 4096;
        return getPoint_result;
    }

    /// <summary>The point of a placement without image offset or scale, through the shared instance.</summary>
    public static int[] GetPoint(int x, int y, float scaleX, float scaleY, float rotate, int localX, int localY)
    {
        getPoint_transform.Set(x, y, scaleX, scaleY, rotate, localX, localY);
        return getPoint_transform.GetPoint();
    }
}
