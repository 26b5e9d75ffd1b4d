using System.Numerics;
using Engine.Host;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera: it looks at the world around <see cref="Position"/> and shows <see cref="HalfHeight"/>
/// world units above and below it and, on a surface w by h pixels, <c>HalfHeight × w / h</c> to either side, so
/// world units stay square. The engine's main camera (<see cref="IEngine.MainCamera"/>) gives the frame its default
/// projection; it is made fitted to the screen, where one world unit is one pixel and the view spans (0, 0) to
/// (width, height) with the origin at the bottom-left.
/// <para>
/// The depth (<see cref="Position"/>'s z) moves the camera along its view: a world depth z is seen at z minus the
/// camera's, within the same −1..1 range as <see cref="IRenderDevice.Ortho"/>. Main thread only.
/// </para>
/// </summary>
public sealed class Camera
{
    private readonly IScreen screen;
    private float halfHeight;
    private Vector3 position;

    /// <summary>A camera on <paramref name="screen"/>, fitted to its current size.</summary>
    public Camera(IScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        this.screen = screen;
        halfHeight = Math.Max(1, screen.Height) / 2f;
        position = new Vector3(Math.Max(1, screen.Width) / 2f, halfHeight, 0);
    }

    /// <summary>World units from the centre of the view to its top (and to its bottom): a positive number.</summary>
    public float HalfHeight
    {
        get => halfHeight;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    "a camera's half-height must be a positive number of world units");
            }

            halfHeight = value;
        }
    }

    /// <summary>The centre of the view in world units, with the camera's depth as z.</summary>
    public Vector3 Position
    {
        get => position;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a camera's position must be finite");
            }

            position = value;
        }
    }

    /// <summary>The render target the camera draws into; null for the screen.</summary>
    public IRenderTarget? Target { get; set; }

    /// <summary>Width in pixels of what the camera draws into: its target's, else the screen's.</summary>
    public int PixelWidth => Target?.Width ?? screen.Width;

    /// <summary>Height in pixels of what the camera draws into: its target's, else the screen's.</summary>
    public int PixelHeight => Target?.Height ?? screen.Height;

    /// <summary>The camera's view on what it draws into (<see cref="PixelWidth"/> by <see cref="PixelHeight"/>).</summary>
    public Matrix4x4 Projection => ProjectionFor(PixelWidth, PixelHeight);

    /// <summary>
    /// The camera's view on a surface of <paramref name="width"/> by <paramref name="height"/> pixels: world
    /// positions to the device's clip space, as <see cref="IRenderDevice.SetProjection"/> takes it.
    /// </summary>
    public Matrix4x4 ProjectionFor(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a camera cannot show a {width}x{height} surface");
        }

        // Multiplied before dividing, in double: a camera fitted to the pixels gives edges of exactly 0 and the size.
        double halfWidth = (double)halfHeight * width / height;
        var left = (float)(position.X - halfWidth);
        var right = (float)(position.X + halfWidth);
        float bottom = position.Y - halfHeight;
        float top = position.Y + halfHeight;
        Matrix4x4 view = position.Z == 0 ? Matrix4x4.Identity : Matrix4x4.CreateTranslation(0, 0, -position.Z);
        return view * Matrix4x4.CreateOrthographicOffCenter(left, right, bottom, top, -1f, 1f);
    }
}
