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

    /// <summary>The two corners (left, top) and (right, bottom) of a rectangle mapped onto target pixels.</summary>
    internal RectangleF GetTransRect(RectangleF rect, RectangleF? output)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return GetTransRect(rect.left, rect.top, rect.Width, rect.Height, output);
    }

    /// <summary>The rectangle (x, y) to (x + width, y + height) mapped onto target pixels by its two corners.</summary>
    internal RectangleF GetTransRect(float x, float y, float width, float height, RectangleF? dst)
    {
        float x0 = x;
        float y0 = y;
        float x1 = x + width;
        float y1 = y + height;
        RequireNumber(x0);
        RequireNumber(y0);
        RequireNumber(x1);
        RequireNumber(y1);
        RectangleF r = dst ?? new RectangleF();
        screenMatrix_.MapPoints(ref x0, ref y0);
        screenMatrix_.MapPoints(ref x1, ref y1);
        r.Set(x0, y0, x1, y1);
        return r;
    }

    /// <summary>
    /// A rectangle in drawing units mapped onto GUI pixels: its two corners through the screen matrix, then made
    /// relative to the clip region, where the engine GUI group sits.
    /// </summary>
    public RectangleF GetTransRectGUI(RectangleF rect, RectangleF? output)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return GetTransRectGUI(rect.left, rect.top, rect.Width, rect.Height, output);
    }

    /// <summary>The rectangle (x, y) to (x + width, y + height) as GUI pixels relative to the clip region.</summary>
    public RectangleF GetTransRectGUI(float x, float y, float width, float height, RectangleF? dst)
    {
        RectangleF r = GetTransRect(x, y, width, height, dst);
        r.Set(r.left - clipRegion_.left, r.top - clipRegion_.top, r.right - clipRegion_.left,
            r.bottom - clipRegion_.top);
        return r;
    }

    /// <summary>A point in drawing units as GUI pixels relative to the clip region.</summary>
    public float[] GetTransPointGUI(float x, float y, float[]? output)
    {
        float[] r = output ?? new float[2];
        Vector2 p = GetTransPoint(x, y);
        r[0] = p.X - clipRegion_.left;
        r[1] = p.Y - clipRegion_.top;
        return r;
    }

    /// <summary>Each vertex's x and y mapped and flipped for meshes, in place; z is kept.</summary>
    internal void GetTransPointGL(Vector3[] vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 v = GetTransPointGL(vertices[i].X, vertices[i].Y);
            vertices[i] = new Vector3(v.X, v.Y, vertices[i].Z);
        }
    }

    /// <summary>
    /// The four corners of a rectangle as vertices in the order (x, y), (x + w, y), (x + w, y + h), (x, y + h); with
    /// <paramref name="transform"/> false they are only flipped.
    /// </summary>
    internal void GetTransRectGL(float x, float y, float width, float height, Vector3[] output, bool transform) =>
        GetTransRectGL(x, y, width, height, output, transform, null);

    /// <summary>The four corners of <paramref name="rect"/> mapped for meshes, welded as the float form welds them.</summary>
    internal Vector3[] GetTransRectGL(RectangleF rect, Vector3[]? output, RectangleF? gravityPoints)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return GetTransRectGL(rect.left, rect.top, rect.Width, rect.Height, output, true, gravityPoints);
    }

    /// <summary>
    /// The four corners of a rectangle as vertices (a new array of four when none is given). While a fill block is
    /// open and an image quad is being mapped, every corner is keyed by its unmapped position (the corners of
    /// <paramref name="gravityPoints"/> when given): a corner met before, within 1 unit, takes the vertex it was
    /// first mapped to, so the tiles of one fill share their corner vertices and show no seams.
    /// </summary>
    internal Vector3[] GetTransRectGL(float x, float y, float width, float height, Vector3[]? output, bool transform,
        RectangleF? gravityPoints)
    {
        Vector3[] r = output ?? new Vector3[4];
        Corner(r, 0, x, y, transform);
        Corner(r, 1, x + width, y, transform);
        Corner(r, 2, x + width, y + height, transform);
        Corner(r, 3, x, y + height, transform);
        if (beginFill_ && callDrawBitmap_)
        {
            RectangleF? g = gravityPoints;
            Weld(r, 0, g?.left ?? x, g?.top ?? y);
            Weld(r, 1, g?.right ?? x + width, g?.top ?? y);
            Weld(r, 2, g?.right ?? x + width, g?.bottom ?? y + height);
            Weld(r, 3, g?.left ?? x, g?.bottom ?? y + height);
        }

        return r;
    }

    private void Corner(Vector3[] output, int i, float x, float y, bool transform)
    {
        Vector2 p = transform ? GetTransPoint(x, y) : new Vector2(x, y);
        output[i] = new Vector3(p.X, FlipY(p.Y), 0);
    }
}
