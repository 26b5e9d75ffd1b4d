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
/// camera's, within the depth range <see cref="NearZ"/> to <see cref="FarZ"/> (by default the −1..1 of
/// <see cref="IRenderDevice.Ortho"/>, +1 nearest). Main thread only.
/// </para>
/// <para>
/// A camera with a <see cref="Target"/> that is registered with the scene (<see cref="CameraList"/>) is rendered by
/// the host once a frame in ascending <see cref="Order"/>, after the pre-render callback and before the GUI events:
/// its target and projection are bound, <see cref="AfterRender"/> draws, then the <see cref="PostEffect"/> runs. A
/// camera never clears its target itself: the target keeps its colour between renders.
/// </para>
/// </summary>
public sealed class Camera
{
    private readonly IScreen screen;
    private float halfHeight;
    private Vector3 position;
    private float nearZ = 1f;
    private float farZ = -1f;
    private int order;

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

    /// <summary>
    /// Where the camera comes among the cameras the host renders: lower orders render first, equal orders in the
    /// order they were registered.
    /// </summary>
    public int Order
    {
        get => order;
        set
        {
            if (order != value)
            {
                order = value;
                OrderChanged?.Invoke();
            }
        }
    }

    /// <summary>Whether the host renders the camera (it still can be rendered by hand with <see cref="Render"/>).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Called with the camera each time it renders, with its target and projection bound: the drawing.</summary>
    public Action<Camera>? AfterRender { get; set; }

    /// <summary>Runs after <see cref="AfterRender"/> on the picture in the target, while it is enabled.</summary>
    public ICameraEffect? PostEffect { get; set; }

    /// <summary>The z seen nearest (depth 0 of the target): +1 unless changed.</summary>
    public float NearZ => nearZ;

    /// <summary>The z seen farthest (depth 1 of the target): −1 unless changed.</summary>
    public float FarZ => farZ;

    /// <summary>How often the camera has rendered.</summary>
    public int RenderCount { get; private set; }

    internal Action? OrderChanged { get; set; }

    /// <summary>
    /// Sets the depth range: <paramref name="near"/> is the z seen nearest and <paramref name="far"/> the z seen
    /// farthest; either may be the larger. A smaller range gives a finer depth step in the target's depth buffer.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A value is not finite, or both are the same.</exception>
    public void SetDepthRange(float near, float far)
    {
        if (!float.IsFinite(near) || !float.IsFinite(far) || near == far)
        {
            throw new ArgumentOutOfRangeException(nameof(far), $"a camera's depth range {near}..{far} must be two different finite values");
        }

        nearZ = near;
        farZ = far;
    }

    /// <summary>
    /// Renders once now into <see cref="Target"/> (the frame when none): binds the target, the camera's projection
    /// and the default render state, runs <see cref="AfterRender"/> and then the enabled <see cref="PostEffect"/>, and
    /// puts back the target, projection and render state it found, also when a callback fails.
    /// </summary>
    public void Render(IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        IRenderTarget? previousTarget = device.Target;
        Matrix4x4 previousProjection = device.Projection;
        RenderState previousState = device.State;
        try
        {
            device.SetTarget(Target is { IsDisposed: false } t ? t : null);
            device.SetProjection(ProjectionFor(device.TargetWidth, device.TargetHeight));
            device.State = RenderState.Default;
            RenderCount++;
            AfterRender?.Invoke(this);
            if (PostEffect is { Enabled: true } effect && Target is { IsDisposed: false } picture)
            {
                device.State = RenderState.Default;
                effect.Apply(this, device, picture);
            }
        }
        finally
        {
            device.SetTarget(previousTarget is { IsDisposed: false } ? previousTarget : null);
            device.SetProjection(previousProjection);
            device.State = previousState;
        }
    }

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
        return view * Matrix4x4.CreateOrthographicOffCenter(left, right, bottom, top, -nearZ, -farZ);
    }
}
