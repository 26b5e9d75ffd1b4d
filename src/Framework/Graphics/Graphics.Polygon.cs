/*
 * Draws triangle meshes by one route, DrawPolygons; the repeated image and the image sector first
 * write their vertices, source coordinates and indices into static arrays and then call it.
 * DrawPolygons settles a pivot, opens the matrix bracket, fills the position, texture and colour
 * buffers, and hands each render pass to a mesh builder or, in GUI mode, to the immediate
 * renderer. Those buffers are shared by all contexts, so one polygon must be finished before the
 * next is prepared. The stretch area draws nothing itself: it adds a scale and a local coordinate
 * system to the matrix stack until it is closed.
 */
using System.Numerics;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Indexed triangle meshes, textured from an image or coloured per vertex, through the render passes; the repeated
/// image (a wrapping texture over a larger source); the clock-wipe of an image inside a sector; and the stretch area
/// that squeezes content laid out for a minimum width into a narrower one.
/// </summary>
public partial class Graphics
{
    /// <summary>
    /// Grown together with the texture coordinates and never shrunk here, so entries past the
    /// current polygon's vertex count are leftovers of earlier, larger ones.
    /// </summary>
    private static Vector3[] DrawPolygon_VertexBuffer = new Vector3[16];
    private static Vector2[] DrawPolygon_TexCoordBuffer = new Vector2[16];
    private static Vector4[] DrawPolygon_ColorBuffer = new Vector4[16];

    /// <summary>
    /// The corners run top left, top right, bottom right, bottom left. Every call writes them
    /// afresh, because DrawPolygons may have shifted the x and y values in place.
    /// </summary>
    private static readonly float[] DrawImageRepeat_Verticies = new float[12];
    private static readonly float[] DrawImageRepeat_TexCoords = new float[8];
    private static readonly int[] DrawImageRepeat_Indicies = [0, 1, 2, 0, 2, 3];

    /// <summary>The sector's points: x, y, angle, u, v; corners 0 to 3, then the two ray crossings.</summary>
    private static float[][]? DrawImageArc_Buffer;
    /// <summary>
    /// The three sector arrays must have exact lengths, since DrawPolygons takes the vertex count
    /// from the first and draws every entry of the last.
    /// </summary>
    private static float[] DrawImageArc_Verticies = [];
    private static float[] DrawImageArc_TexCoords = [];
    private static int[] DrawImageArc_Indicies = [];
    private static readonly float[] DrawImageArc_Pivot = new float[2];
    /// <summary>
    /// Numbers of points 0 to 4 in the order of their angles; the end ray, point 5, has no place
    /// here because it closes the polygon in any case.
    /// </summary>
    private static readonly int[] DrawImageArc_Order = new int[5];

    /// <summary>
    /// Static, while the matrices it stands for belong to one context: begin and end must be called
    /// on the same Graphics, and one area must be closed before another opens.
    /// </summary>
    private static StretchArea? stretchArea_;

    /// <summary>A horizontal squeeze: content laid out for <see cref="widthMax"/> drawn into <see cref="width"/>.</summary>
    public sealed class StretchArea
    {
        public int x;
        public int width;
        /// <summary>
        /// The width the content is laid out for; BeginStretchArea passes its widthMin here.
        /// </summary>
        public int widthMax;
        public float scale = 1;

        public StretchArea(int x, int width, int widthMax)
        {
            this.x = x;
            this.width = width;
            this.widthMax = widthMax;
            // The cast keeps the fraction: 150 over 200 gives 0.75, where integer division would
            // give 0.
            scale = width / (float)widthMax;
        }
    }

    /// <summary>
    /// Draws the triangles of <paramref name="indicies"/> over (x, y, z) triples, textured by the image at the
    /// source-pixel coordinates <paramref name="texCoords"/>, or coloured by <paramref name="colors"/> (white with an
    /// image, the current colour without). Under local transforms the caller's x and y values are shifted by minus
    /// the pivot. An index outside the vertices raises an error naming it.
    /// </summary>
    public void DrawPolygons(Image? image, float[] verticies, float[]? texCoords, int[]? colors, int[] indicies,
        float[]? pivot)
    {
        ArgumentNullException.ThrowIfNull(verticies);
        ArgumentNullException.ThrowIfNull(indicies);
        // Three floats make a vertex, and one or two left over at the end are ignored: 14 floats
        // give 4 vertices.
        int n = verticies.Length / 3;
        Profiler.BeginSample("DrawPolygons");
        // These flags record what has really been opened, so that the finally block undoes just
        // that after an early return or an exception.
        bool bracket = false;
        bool queue = false;
        try
        {
            float px, py;
            if (pivot != null)
            {
                px = pivot[0];
                py = pivot[1];
            }
            else
            {
                px = float.MaxValue;
                py = float.MaxValue;
                for (int i = 0; i < n; i++)
                {
                    px = Math.Min(px, verticies[i * 3]);
                    py = Math.Min(py, verticies[(i * 3) + 1]);
                }

                // Without a pivot the smallest x and the smallest y serve, moved inward by the
                // margin that ArcPolygon likewise puts around its rectangle.
                if (n > 0)
                {
                    px += imageExpand_ / 2;
                    py += imageExpand_ / 2;
                }
            }

            // Kept aside because BeginRenderMatrix sets px and py to 0 once it has moved the point
            // into the matrices.
            float ox = px;
            float oy = py;
            bracket = BeginRenderMatrix(ref px, ref py);
            if (bracket)
            {
                // With the pivot now in the matrix, the vertices must become relative to it or it
                // would count twice: pivot 10 and vertex 30 leave 20. The caller's array stays
                // shifted after the call, so it must be refilled before it is drawn again.
                for (int i = 0; i < n; i++)
                {
                    verticies[i * 3] -= ox;
                    verticies[(i * 3) + 1] -= oy;
                }
            }

            Image? t = null;
            ImageAtlas.AtlasRegion? region = null;
            if (image != null)
            {
                t = image;
                // An image placed in an atlas is drawn from the atlas picture, with its region's
                // position added to the source coordinates further down.
                if (image.atlasRegion_ is { Valid: true } r && r.Atlas?.GetImage() is { } atlasImage)
                {
                    region = r;
                    t = atlasImage;
                    // Passes and materials are chosen from t, so the atlas picture has to carry
                    // the alpha type of the image being drawn.
                    t.alphaType_ = image.GetAlphaType();
                }

                t.CheckUse();
                if (t.SampledTexture == null)
                {
                    return;
                }
            }

            // Must run before the buffers are taken into locals, because it may replace the arrays
            // and a local taken earlier would still point to the old one.
            EnsurePolygonBuffers(n);
            ITexture? texture = t?.SampledTexture;
            // An image without source coordinates still selects its passes and materials, but its
            // vertices carry no texture coordinates and it is counted as a shape.
            bool textured = texCoords != null && image != null;
            Vector2[] uv = DrawPolygon_TexCoordBuffer;
            if (textured)
            {
                float tw = texture!.Width;
                float th = texture.Height;
                float rx = region?.X ?? 0;
                float ry = region?.Y ?? 0;
                for (int i = 0; i < n; i++)
                {
                    float u = texCoords![2 * i] + rx;
                    float v = texCoords[(2 * i) + 1] + ry;
                    // Source pixels count from the top and v from the bottom, hence the flip. In a
                    // 256 by 256 texture with a region at (128, 0), source point (32, 64) gives u
                    // = 160 / 256 = 0.625 and v = 192 / 256 = 0.75.
                    uv[i] = new Vector2(u / tw, (th - v) / th);
                }
            }

            Vector3[] positions = DrawPolygon_VertexBuffer;
            for (int i = 0; i < n; i++)
            {
                // Only x and y go through the transform; z is passed on as the caller gave it.
                Vector3 p = GetTransPointGL(verticies[i * 3], verticies[(i * 3) + 1]);
                positions[i] = new Vector3(p.X, p.Y, verticies[(i * 3) + 2]);
            }

            Vector4[] vertexColors = DrawPolygon_ColorBuffer;
            Vector4 plain = image != null ? Vector4.One : ArgbToColor(color_);
            for (int i = 0; i < n; i++)
            {
                // One ARGB value per vertex is read, so a given colour array needs at least n
                // entries.
                vertexColors[i] = colors != null ? ArgbToColor(colors[i]) : plain;
            }

            // The image's queue is an offset on the current one and holds for this polygon only;
            // the finally block pops it.
            if (textured && image!.renderQueue_ != 0)
            {
                PushRenderQueue(renderQueue_ + image.renderQueue_);
                queue = true;
            }

            UpdateGLClip();
            RenderPass[] passes = GetRenderPass(t, vertexColors);
            MaterialManager materials = MaterialManager.GetInstance();
            foreach (RenderPass pass in passes)
            {
                Vector4[] pc = t != null ? pass.Begin() : pass.BeginShape();
                try
                {
                    // The position and texture buffers can be longer than n, so a wrong index
                    // would not fail by itself but silently pick up a vertex of an earlier
                    // polygon.
                    CheckPolygonIndices(indicies, n);
                    // The mean alpha matters only to the built-in materials; a pass with its own
                    // material does not receive it.
                    float alpha = pass.Material == null ? PolygonAlpha(pc, n) : 1;
                    Material material = pass.Material != null
                        ? materials.GetMaterial(pass.Material, t)
                        : materials.GetMaterial(this, t, pc, alpha, false, pass.opaqueTransOrder_, false, false, false);
                    if (!IsRenderGUIMode())
                    {
                        MeshBuilder mb = GetCurrentMeshManager().GetMeshBuilder(material);
                        mb.ReadyAddition();
                        for (int i = 0; i < n; i++)
                        {
                            Vector3 p = positions[i];
                            // A pass may supply fewer colours than there are vertices; the last
                            // one then serves for the rest.
                            Vector4 c = pc[Math.Min(i, pc.Length - 1)];
                            if (textured)
                            {
                                mb.AddVertex(p.X, p.Y, p.Z, uv[i].X, uv[i].Y, c);
                            }
                            else
                            {
                                mb.AddVertex(p.X, p.Y, p.Z, c);
                            }
                        }

                        // The indices count from this polygon's own first vertex, not from the
                        // start of the builder.
                        mb.AddIndicies(indicies);
                    }
                    else
                    {
                        ImmediateRenderer gl = ImmediateRenderer.Of(Device);
                        material.SetPass(0);
                        gl.Begin(ImmediateMode.Triangles);
                        // Vertices are sent once per index here, so a shared corner is sent again
                        // for each triangle that uses it, with its colour and texture coordinate
                        // set before it.
                        foreach (int index in indicies)
                        {
                            Vector4 c = pc[Math.Min(index, pc.Length - 1)];
                            gl.Color(c.X, c.Y, c.Z, c.W);
                            if (textured)
                            {
                                gl.TexCoord(uv[index].X, uv[index].Y);
                            }

                            Vector3 p = positions[index];
                            gl.Vertex(p.X, p.Y, p.Z);
                        }

                        gl.End();
                        if (Log.IsLoggingDrawCall)
                        {
                            if (textured)
                            {
                                Log.AddLogDrawCall(image, 1);
                            }
                            else
                            {
                                Log.AddLogDrawCall((string?)null, 1);
                            }
                        }
                    }
                }
                finally
                {
                    pass.End();
                }
            }

            // Has to run while the texture coordinate buffer still holds this polygon, since the
            // area is measured from it.
            CountPolygon(image, textured, texture, indicies);
        }
        finally
        {
            if (queue)
            {
                PopRenderQueue();
            }

            if (bracket)
            {
                EndRenderMatrix();
            }

            Profiler.EndSample();
        }
    }

    /// <summary>
    /// Stops at the first bad entry; an empty index array passes.
    /// </summary>
    private static void CheckPolygonIndices(int[] indicies, int n)
    {
        for (int i = 0; i < indicies.Length; i++)
        {
            int index = indicies[i];
            if (index < 0 || index >= n)
            {
                throw new ArgumentOutOfRangeException(nameof(indicies), index,
                    $"polygon index {index} (entry {i}) lies outside its {n} vertices");
            }
        }
    }

    /// <summary>The material alpha of a pass: the mean alpha of its first <paramref name="n"/> colours, 1 from 0.999 up.</summary>
    internal static float PolygonAlpha(Vector4[] colors, int n)
    {
        int count = Math.Min(n, colors.Length);
        if (count == 0)
        {
            return 1;
        }

        // A plain mean: alphas 1, 1, 0.5 and 0.5 give 0.75.
        float sum = 0;
        for (int i = 0; i < count; i++)
        {
            sum += colors[i].W;
        }

        float alpha = sum / count;
        return alpha >= 0.999f ? 1 : alpha;
    }

    /// <summary>
    /// After 20 vertices and then 4, the position and texture buffers stay at 20, while the colour
    /// buffer has exactly 4 entries.
    /// </summary>
    private static void EnsurePolygonBuffers(int n)
    {
        if (DrawPolygon_VertexBuffer.Length < n)
        {
            Array.Resize(ref DrawPolygon_VertexBuffer, n);
            Array.Resize(ref DrawPolygon_TexCoordBuffer, n);
        }

        if (DrawPolygon_ColorBuffer.Length != Math.Max(n, 1))
        {
            // The pass colours are taken one per vertex: the colour buffer is exactly as long as the polygon.
            DrawPolygon_ColorBuffer = PolygonColors(Math.Max(n, 1));
        }
    }

    /// <summary>
    /// One array per vertex count, so that switching between polygon sizes does not allocate each
    /// time.
    /// </summary>
    private static readonly Dictionary<int, Vector4[]> polygonColorArrays_ = [];

    /// <summary>
    /// The array returned is shared and may hold colours of an earlier polygon; the caller
    /// overwrites them.
    /// </summary>
    private static Vector4[] PolygonColors(int n)
    {
        if (!polygonColorArrays_.TryGetValue(n, out Vector4[]? colors))
        {
            colors = new Vector4[n];
            polygonColorArrays_[n] = colors;
        }

        return colors;
    }

    /// <summary>
    /// Adds the triangles' areas in texture pixels by scaling the coordinates back up. Each area is
    /// cut to a whole number before it is added, so 12.5 counts as 12.
    /// </summary>
    private static void CountPolygon(Image? image, bool textured, ITexture? texture, int[] indicies)
    {
        if (textured && image != null)
        {
            if (Config.COUNT_ENABLE)
            {
                Config.drawImageCount_++;
                Vector2[] uv = DrawPolygon_TexCoordBuffer;
                float tw = texture!.Width;
                float th = texture.Height;
                for (int i = 0; i + 2 < indicies.Length; i += 3)
                {
                    Vector2 a = uv[indicies[i]], b = uv[indicies[i + 1]], c = uv[indicies[i + 2]];
                    Config.drawImageArea_ += (int)ZorviMath.GetTriangleArea(a.X * tw, a.Y * th, b.X * tw, b.Y * th,
                        c.X * tw, c.Y * th);
                }

                // The source picture's area is added once per value of Config.checkCount_, however
                // often the image is drawn under it.
                if (image.checkCount_ != Config.checkCount_)
                {
                    Config.drawSourceImageArea_ += image.width_ * image.height_;
                }
            }

            image.checkCount_ = Config.checkCount_;
        }
        else if (Config.COUNT_ENABLE)
        {
            Config.drawShapeCount_++;
        }
    }

    /// <summary>
    /// Draws the source rectangle (sx, sy, width, height) at (x, y); source positions beyond the image repeat it,
    /// and the image's texture is left wrapping.
    /// </summary>
    public void DrawImageRepeat(Image? image, float x, float y, int sx, int sy, int width, int height)
    {
        if (NullImage(image))
        {
            return;
        }

        image.CheckUse();
        if (image.SampledTexture is not { } texture)
        {
            return;
        }

        texture.Wrap = TextureWrap.Repeat;
        float[] v = DrawImageRepeat_Verticies;
        v[0] = x;
        v[1] = y;
        v[3] = x + width;
        v[4] = y;
        v[6] = x + width;
        v[7] = y + height;
        v[9] = x;
        v[10] = y + height;
        v[2] = v[5] = v[8] = v[11] = 0;
        float[] t = DrawImageRepeat_TexCoords;
        // Coordinates past the image are left as they are: in a texture 64 wide, sx 0 and width
        // 160 make u run from 0 to 2.5, which the wrapping shows as two and a half copies.
        t[0] = sx;
        t[1] = sy;
        t[2] = sx + width;
        t[3] = sy;
        t[4] = sx + width;
        t[5] = sy + height;
        t[6] = sx;
        t[7] = sy + height;
        DrawPolygons(image, v, t, null, DrawImageRepeat_Indicies, null);
    }

    /// <summary>The whole image's sector from <paramref name="startAngle"/> over <paramref name="arcAngle"/> degrees.</summary>
    public void DrawImageArc(Image? image, float x, float y, float startAngle, float arcAngle)
    {
        if (!NullImage(image))
        {
            DrawImageArc(image, x, y, 0, 0, image.width_, image.height_, startAngle, arcAngle);
        }
    }

    /// <summary>
    /// The part of the source rectangle placed at (x, y) inside the sector from <paramref name="startAngle"/> over
    /// <paramref name="arcAngle"/> degrees about its centre (0 points right, angles grow counter-clockwise); a
    /// sweep below 0.1 degrees draws nothing, a full turn the whole rectangle.
    /// </summary>
    public void DrawImageArc(Image? image, float x, float y, int sx, int sy, int width, int height, float startAngle,
        float arcAngle)
    {
        if (NullImage(image))
        {
            return;
        }

        image.CheckUse();
        float sweep = Math.Min(Math.Abs(arcAngle), 360);
        if (sweep < 0.1f)
        {
            return;
        }

        // Turns a full turn into 0, which ArcPolygon reads as both rays being the same and every
        // corner being kept.
        sweep %= 360;
        // A negative arc is drawn from its other end: start 90 with arc -30 becomes start 60 with
        // sweep 30.
        float start = arcAngle < 0 ? startAngle + arcAngle : startAngle;
        while (start < 0)
        {
            start += 360;
        }

        int n = ArcPolygon(x, y, sx, sy, width, height, start, sweep);
        if (n < 0)
        {
            return;
        }

        // Given explicitly because the smallest x and y of a sector depend on its angles; local
        // transforms should act around the same point whichever part is visible.
        DrawImageArc_Pivot[0] = x;
        DrawImageArc_Pivot[1] = y;
        DrawPolygons(image, DrawImageArc_Verticies, DrawImageArc_TexCoords, null, DrawImageArc_Indicies,
            DrawImageArc_Pivot);
    }

    /// <summary>
    /// Builds the sector polygon into the arc buffers: the centre, then the points from the start ray round to the
    /// end ray. Answers the number of triangles, or −1 when a ray crosses no edge.
    /// </summary>
    internal static int ArcPolygon(float x, float y, int sx, int sy, int width, int height, float start, float sweep)
    {
        float[][] p = DrawImageArc_Buffer ??= [new float[5], new float[5], new float[5], new float[5], new float[5], new float[5]];
        float expand = imageExpand_;
        float e = expand / 2;
        // The rectangle grows by half the expansion on each side while the source rectangle keeps
        // its size: with expansion 1, x 10 and width 20 reach from 9.5 to 30.5.
        float left = x - e;
        float top = y - e;
        float right = left + width + expand;
        float bottom = top + height + expand;
        Point(p[0], left, top, sx, sy);
        Point(p[1], right, top, sx + width, sy);
        Point(p[2], right, bottom, sx + width, sy + height);
        Point(p[3], left, bottom, sx, sy + height);
        float cx = left + ((width + expand) / 2);
        float cy = top + ((height + expand) / 2);
        float scx = sx + (width / 2f);
        float scy = sy + (height / 2f);
        // A failure returns before the arrays are touched, so they still hold the previous sector.
        if (!Ray(p[4], start, cx, cy, scx, scy, left, top, right, bottom, sx, sy, width, height)
            || !Ray(p[5], start + sweep, cx, cy, scx, scy, left, top, right, bottom, sx, sy, width, height))
        {
            return -1;
        }

        for (int i = 0; i < 6; i++)
        {
            p[i][2] = ZorviMath.VecToAngle(p[i][0] - cx, p[i][1] - cy);
        }

        // Read before the loop, which also turns point 4's own angle into 0.
        float a4 = p[4][2];
        for (int i = 0; i < 6; i++)
        {
            p[i][2] -= a4;
        }

        float end = p[5][2];
        for (int i = 0; i < 4; i++)
        {
            float a = p[i][2];
            // A positive end keeps corners from 0 to end. A negative one means the angles wrap
            // inside the sector, so the corners between end and 0 are the ones outside it: with
            // end -240, -255 stays and -165 is dropped. An end of 0 drops none.
            if (end > 0 ? a < 0 || a > end : a > end && a < 0)
            {
                p[i][2] = float.NaN;
            }
        }

        // Corners kept with a negative angle lie past the wrap and must sort after the others:
        // -255 becomes 105. NaN fails the comparison and stays.
        for (int i = 0; i < 5; i++)
        {
            if (p[i][2] < 0)
            {
                p[i][2] += 360;
            }
        }

        // A stable sort of points 0 to 4 by angle, dropped points (NaN) last.
        int[] order = DrawImageArc_Order;
        for (int i = 0; i < 5; i++)
        {
            order[i] = i;
        }

        for (int i = 1; i < 5; i++)
        {
            for (int j = i; j > 0 && AngleAfter(p[order[j - 1]][2], p[order[j]][2]); j--)
            {
                (order[j - 1], order[j]) = (order[j], order[j - 1]);
            }
        }

        int count = 0;
        for (int i = 0; i < 5; i++)
        {
            if (!float.IsNaN(p[order[i]][2]))
            {
                count++;
            }
        }

        // The centre and the end ray join the counted points. A full turn counts the start ray and
        // four corners, which makes 7 points and 5 triangles.
        int points = count + 2;
        if (DrawImageArc_Verticies.Length != 3 * points)
        {
            DrawImageArc_Verticies = new float[3 * points];
            DrawImageArc_TexCoords = new float[2 * points];
            DrawImageArc_Indicies = new int[3 * count];
        }

        float[] v = DrawImageArc_Verticies;
        float[] t = DrawImageArc_TexCoords;
        v[0] = cx;
        v[1] = cy;
        v[2] = 0;
        t[0] = scx;
        t[1] = scy;
        for (int k = 0; k <= count; k++)
        {
            float[] q = k < count ? p[order[k]] : p[5];
            v[3 * (k + 1)] = q[0];
            v[(3 * (k + 1)) + 1] = q[1];
            v[(3 * (k + 1)) + 2] = 0;
            t[2 * (k + 1)] = q[3];
            t[(2 * (k + 1)) + 1] = q[4];
        }

        int[] tri = DrawImageArc_Indicies;
        // A fan around the centre, vertex 0: the triangles are (0, 1, 2), (0, 2, 3) and so on, the
        // last one reaching the end ray.
        for (int k = 1; k <= count; k++)
        {
            tri[3 * (k - 1)] = 0;
            tri[(3 * (k - 1)) + 1] = k;
            tri[(3 * (k - 1)) + 2] = k + 1;
        }

        return count;
    }

    /// <summary>The arc polygon's vertices (x, y, z triples) and source coordinates, as the last build left them.</summary>
    internal static (float[] Vertices, float[] TexCoords, int[] Indices) ArcBuffers =>
        (DrawImageArc_Verticies, DrawImageArc_TexCoords, DrawImageArc_Indicies);

    /// <summary>
    /// NaN ranks after every number and equal to another NaN. Equal angles answer false, which is
    /// what keeps the sort stable.
    /// </summary>
    private static bool AngleAfter(float a, float b) => float.IsNaN(a) ? !float.IsNaN(b) : !float.IsNaN(b) && a > b;

    /// <summary>
    /// Leaves slot 2 alone; the angle is filled in once both rays are known.
    /// </summary>
    private static void Point(float[] q, float x, float y, float u, float v)
    {
        q[0] = x;
        q[1] = y;
        q[3] = u;
        q[4] = v;
    }

    /// <summary>Where the ray at <paramref name="angle"/> from the centre leaves the rectangle, with its source point.</summary>
    private static bool Ray(float[] q, float angle, float cx, float cy, float scx, float scy, float left, float top,
        float right, float bottom, int sx, int sy, int width, int height)
    {
        float rad = angle * MathF.PI / 180f;
        float dx = MathF.Cos(rad);
        // Negated because y grows down the screen while the angles grow counter-clockwise.
        float dy = -MathF.Sin(rad);
        float ux = scx - 0.01f;
        float uy = scy - 0.01f;
        if (dx != 0)
        {
            // The sign picks the edge ahead of the ray, as the crossing of two lines alone would
            // also accept the one behind the centre.
            float ex = dx < 0 ? left : right;
            float sex = dx < 0 ? sx : sx + width;
            // In a rectangle 100 by 50, a ray at 45 degrees meets the line of the right edge 50
            // above the centre, outside the rectangle, so the top edge is tried next and is met 25
            // right of the centre.
            if (Cross(q, cx, cy, dx, dy, ex, top, ex, bottom, left, top, right, bottom))
            {
                ZorviMath.GetCrossLine(ux, uy, ux + dx, uy + dy, sex, sy, sex, sy + height, out q[3], out q[4]);
                return true;
            }
        }

        if (dy != 0)
        {
            // sin a > 0 points up the screen, to the top edge.
            float ey = dy < 0 ? top : bottom;
            float sey = dy < 0 ? sy : sy + height;
            if (Cross(q, cx, cy, dx, dy, left, ey, right, ey, left, top, right, bottom))
            {
                ZorviMath.GetCrossLine(ux, uy, ux + dx, uy + dy, sx, sey, sx + width, sey, out q[3], out q[4]);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Writes the crossing into q only when it is accepted, so a failed first edge leaves nothing
    /// behind for the second.
    /// </summary>
    private static bool Cross(float[] q, float cx, float cy, float dx, float dy, float x1, float y1, float x2, float y2,
        float left, float top, float right, float bottom)
    {
        ZorviMath.GetCrossLine(cx, cy, cx + dx, cy + dy, x1, y1, x2, y2, out float x, out float y);
        // The half unit of margin on each side keeps a crossing at a corner from being lost to
        // rounding.
        if (!ZorviMath.CheckHitPointRect(x, y, left - 0.5f, top - 0.5f, right - left + 1, bottom - top + 1))
        {
            return false;
        }

        q[0] = x;
        q[1] = y;
        return true;
    }

    /// <summary>
    /// Opens a stretch area when <paramref name="width"/> is below <paramref name="widthMin"/>: content laid out
    /// from 0 to <paramref name="widthMin"/> is squeezed into the given width at the given x; x becomes 0 and width
    /// <paramref name="widthMin"/>. Otherwise nothing changes.
    /// </summary>
    public void BeginStretchArea(ref int x, ref int width, int widthMin)
    {
        if (width >= widthMin)
        {
            return;
        }

        var area = new StretchArea(x, width, widthMin);
        stretchArea_ = area;
        PushMatrix(Matrix.ScaleTemporary(area.scale, 1, 0, 0));
        // The scale just pushed guarantees that the system opens. Its translation goes outside the
        // scale, so x itself stays put: with x 40 and scale 0.75, content at 200 lands at 150 + 40
        // = 190.
        BeginLocalCoordination(ref x);
        width = widthMin;
    }

    /// <summary>Closes the open stretch area; nothing when none is open.</summary>
    public void EndStretchArea()
    {
        if (stretchArea_ == null)
        {
            return;
        }

        // Removes the translation, which leaves the scale innermost for PopMatrix. Levels and
        // coordinate systems opened by the content must be closed before this, or they would be
        // taken off instead.
        EndLocalCoordination();
        PopMatrix();
        stretchArea_ = null;
    }

    public bool IsStretchArea() => stretchArea_ != null;

    public static StretchArea? GetStretchArea() => stretchArea_;

    /// <summary>
    /// Forgets the record only; the matrix levels of an open area are left to ResetMatrices.
    /// </summary>
    private static void ResetPolygonStatics() => stretchArea_ = null;
}
