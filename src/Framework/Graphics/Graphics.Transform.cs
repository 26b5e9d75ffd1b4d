using System.Numerics;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Target binding and the coordinate pipeline: the render rectangle, the percentage scale and the origin place
/// drawing units on target pixels; mesh vertices then count y up from the bottom of the target.
/// </summary>
public partial class Graphics
{
    /// <summary>The drawing area in target pixels: x, y, width, height.</summary>
    public readonly int[] renderRect_ = new int[4];

    /// <summary>The arguments of the last <see cref="SetRenderRect"/>, unscaled.</summary>
    public readonly int[] renderRectOrigin_ = new int[4];

    private int width_;
    private int height_;
    private float scale_ = 100f;
    private float originX_;
    private float originY_;
    private readonly CountStack<float[]> originStack_ = new(() => new float[2]);
    private Engine.Rendering.Camera? camera_;

    /// <summary>The drawing scale in percent: drawing units × scale / 100 give target pixels.</summary>
    public float scale
    {
        get => scale_;
        set => Scale(value);
    }

    /// <summary>The camera that renders the target: the engine's main camera for the screen.</summary>
    public Engine.Rendering.Camera GetCamera() => camera_ ?? engine_.MainCamera;

    /// <summary>Target width in pixels, fixed when the target is bound.</summary>
    public int GetWidth() => width_;

    /// <summary>Target height in pixels, fixed when the target is bound.</summary>
    public int GetHeight() => height_;

    /// <summary>
    /// Binds the target: the image's size, else the camera's pixel size, else the game area's; then the whole target
    /// is the drawing area at scale 100 and the render mode a plain replace.
    /// </summary>
    public void Init(object? g, Image? img, Engine.Rendering.Camera? camera)
    {
        _ = g;
        imageExpand_ = FrameImageExpand();
        if (img != null)
        {
            render_ = img;
        }

        camera_ = camera;
        if (img != null)
        {
            width_ = img.Width;
            height_ = img.Height;
        }
        else if (camera != null)
        {
            width_ = (int)(camera.PixelWidth + 0.1f);
            height_ = (int)(camera.PixelHeight + 0.1f);
        }
        else
        {
            // The game area, or the target the device draws into when a composition has set one.
            width_ = engine_.Renderer.TargetWidth;
            height_ = engine_.Renderer.TargetHeight;
        }

        renderRect_[0] = 0;
        renderRect_[1] = 0;
        renderRect_[2] = width_;
        renderRect_[3] = height_;
        linearFilter_ = true;
        scale_ = 100f;
        UpdateWorldMatrix();
        SetRenderMode(OP_REPL, 255, 0);
        InitText();
    }

    /// <summary>Sets the scale in percent.</summary>
    public void Scale(float scaleRatio)
    {
        RequireNumber(scaleRatio);
        scale_ = scaleRatio;
        UpdateWorldMatrix();
    }

    public float GetScale() => scale_;

    public void SetOrigin(float x, float y)
    {
        RequireNumber(x);
        RequireNumber(y);
        originX_ = x;
        originY_ = y;
        UpdateWorldMatrix();
    }

    public int GetOriginX() => (int)originX_;

    public int GetOriginY() => (int)originY_;

    public float GetOriginFX() => originX_;

    public float GetOriginFY() => originY_;

    /// <summary>Saves the origin.</summary>
    public void PushOrigin()
    {
        float[] e = originStack_.Push();
        e[0] = originX_;
        e[1] = originY_;
    }

    /// <summary>Saves the origin, then moves it to (x, y), or by (x, y) when <paramref name="concat"/>.</summary>
    public void PushOrigin(float x, float y, bool concat)
    {
        PushOrigin();
        if (concat)
        {
            x += originX_;
            y += originY_;
        }

        SetOrigin(x, y);
    }

    /// <summary>Restores the saved origin; nothing when none is saved.</summary>
    public void PopOrigin()
    {
        if (originStack_.TryPop(out float[]? e))
        {
            SetOrigin(e[0], e[1]);
        }
    }

    /// <summary>
    /// Makes (x, y, w, h), scaled by the current scale, the drawing area; the origin returns to (0, 0) and the clip
    /// becomes the new area.
    /// </summary>
    public void SetRenderRect(int x, int y, int w, int h)
    {
        renderRectOrigin_[0] = x;
        renderRectOrigin_[1] = y;
        renderRectOrigin_[2] = w;
        renderRectOrigin_[3] = h;
        ClearRenderRect();
        renderRect_[0] = (int)((scale_ * x / 100f) + 0.01f);
        renderRect_[1] = (int)((scale_ * y / 100f) + 0.01f);
        renderRect_[2] = (int)((scale_ * w / 100f) + 0.01f);
        renderRect_[3] = (int)((scale_ * h / 100f) + 0.01f);
        originX_ = 0;
        originY_ = 0;
        UpdateWorldMatrix();
        ClearClip();
    }

    /// <summary>The whole target is the drawing area again, the origin at (0, 0), the clip the whole target.</summary>
    public void ClearRenderRect()
    {
        renderRect_[0] = 0;
        renderRect_[1] = 0;
        renderRect_[2] = width_;
        renderRect_[3] = height_;
        originX_ = 0;
        originY_ = 0;
        UpdateWorldMatrix();
        ClearClip();
    }

    /// <summary>
    /// Veils the whole target at half brightness and centres a <paramref name="w"/> by <paramref name="h"/> drawing
    /// area in it; the colour stays black.
    /// </summary>
    public void Screen(int w, int h)
    {
        int tw = render_?.Width ?? 1024;
        int th = render_?.Height ?? 1024;
        backupMatrix_.Set(worldMatrix_);
        worldMatrix_.Reset();
        UpdateScreenMatrix();
        try
        {
            SetRenderMode(OP_ADD, 128, 127);
            SetColor(BLACK);
            FillRect(0, 0, tw, th);
            SetRenderMode(OP_REPL, 255, 0);
        }
        finally
        {
            worldMatrix_.Set(backupMatrix_);
            UpdateScreenMatrix();
        }

        SetRenderRect((tw - w) / 2, (th - h) / 2, w, h);
    }

    private static void RequireNumber(float value)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentException("a drawing origin, scale or position is not a number");
        }
    }

    /// <summary>A drawing point mapped onto target pixels (top-left origin).</summary>
    internal Vector2 GetTransPoint(float x, float y)
    {
        RequireNumber(x);
        RequireNumber(y);

        screenMatrix_.MapPoints(ref x, ref y);
        return new Vector2(x, y);
    }

    /// <summary>The y of a target pixel as a vertex: from the bottom for a dynamic layer, negated for a static one.</summary>
    internal float FlipY(float y) => GetCurrentMeshManager().IsDynamic() ? height_ - y : -y;

    /// <summary>A drawing point as a mesh vertex.</summary>
    internal Vector3 GetTransPointGL(float x, float y)
    {
        Vector2 p = GetTransPoint(x, y);
        return new Vector3(p.X, FlipY(p.Y), 0);
    }

    /// <summary>
    /// The four corners of a rectangle as vertices in the order (x, y), (x + w, y), (x + w, y + h), (x, y + h); with
    /// <paramref name="transform"/> false they are only flipped.
    /// </summary>
    internal void GetTransRectGL(float x, float y, float width, float height, Vector3[] output, bool transform)
    {
        Corner(output, 0, x, y, transform);
        Corner(output, 1, x + width, y, transform);
        Corner(output, 2, x + width, y + height, transform);
        Corner(output, 3, x, y + height, transform);
    }

    private void Corner(Vector3[] output, int i, float x, float y, bool transform)
    {
        Vector2 p = transform ? GetTransPoint(x, y) : new Vector2(x, y);
        output[i] = new Vector3(p.X, FlipY(p.Y), 0);
    }
}
