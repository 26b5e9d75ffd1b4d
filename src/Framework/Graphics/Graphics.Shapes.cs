using System.Numerics;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Filled and outlined shapes in the current colour, through the render passes of the current mode: into the mesh
/// builders of the current mesh layer, or at once in immediate drawing during the screen's GUI pass.
/// </summary>
public partial class Graphics
{
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];
    private static readonly int[] TriangleIndices = [0, 1, 2];
    private static readonly int[] QuadOrder = [0, 1, 2, 3];
    private static readonly int[] DrawRectIndices =
        [0, 1, 5, 0, 5, 4, 1, 2, 6, 1, 6, 5, 2, 3, 7, 2, 7, 6, 3, 0, 4, 3, 4, 7];
    private static readonly int[] DrawRectOrder = [0, 1, 5, 4, 1, 2, 6, 5, 2, 3, 7, 6, 3, 0, 4, 7];

    private static readonly Vector3[] FillRect_Vertices = new Vector3[4];
    private static readonly Vector3[] DrawRect_Vertices = new Vector3[8];
    private static readonly Vector3[] DrawLine_Vertices = new Vector3[4];
    private static readonly Vector3[] joint_Vertices = new Vector3[3];
    private static readonly float[] joint_cross = new float[2];
    private static readonly Vector3[] inner_Corners = new Vector3[4];
    private static Vector3[] arc_Vertices = new Vector3[64];
    private static int[] arc_Indices = new int[192];
    private static int[] arc_Order = new int[256];

    /// <summary>The triangles of a fan round vertex 0: (0, 1, 2), (0, 2, 3), and so on; grown on demand.</summary>
    private static int[] fan_Indices = MakeFan(64);

    /// <summary>The rims of the sectors drawn lately, most frames drawing the same few again.</summary>
    private readonly SectorRim?[] sectorRims_ = new SectorRim?[8];
    private int sectorRimNext_;

    /// <summary>A line graph is open: consecutive lines are joined.</summary>
    public bool beginLineGraph_;

    /// <summary>The previous line: its ends, its minus edge and its plus edge (twelve values), reused.</summary>
    private readonly float[] lastLinePoints_ = new float[12];
    private bool hasLastLine_;

    /// <summary>The previous line of the open line graph; null when none is kept.</summary>
    public float[]? GetLastLinePoints() => hasLastLine_ ? lastLinePoints_ : null;

    public void FillRect(float x, float y, float width, float height)
    {
        bool bracket = BeginRenderMatrix(ref x, ref y);
        try
        {
            UpdateGLClip();
            GetTransRectGL(x, y, width, height, FillRect_Vertices, true);
            EmitShape(FillRect_Vertices, 4, QuadIndices, 6, ImmediateMode.Quads, QuadOrder, 4, false, "* FillRect");
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }
        }

        CountShape();
    }

    public void FillRect(float x, float y, float width, float height, int color)
    {
        int saved = color_;
        SetColor(color);
        FillRect(x, y, width, height);
        SetColor(saved);
    }

    public void FillRectPoint(float left, float top, float right, float bottom) =>
        FillRect(left, top, right - left, bottom - top);

    public void FillRectPoint(float left, float top, float right, float bottom, int color) =>
        FillRect(left, top, right - left, bottom - top, color);

    /// <summary>A one-unit outline covering (x, y) to (x + width + 1, y + height + 1).</summary>
    public void DrawRect(float x, float y, float width, float height)
    {
        bool bracket = BeginRenderMatrix(ref x, ref y);
        try
        {
            UpdateGLClip();
            GetTransRectGL(x, y, width + 1, height + 1, FillRect_Vertices, true);
            GetTransRectGL(x + 1, y + 1, width - 1, height - 1, inner_Corners, true);
            Array.Copy(FillRect_Vertices, 0, DrawRect_Vertices, 0, 4);
            Array.Copy(inner_Corners, 0, DrawRect_Vertices, 4, 4);
            EmitShape(DrawRect_Vertices, 8, DrawRectIndices, 24, ImmediateMode.Quads, DrawRectOrder, 16, false,
                "* DrawRect");
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }
        }

        CountShape();
    }

    public void DrawRect(float x, float y, float width, float height, int color)
    {
        int saved = color_;
        SetColor(color);
        DrawRect(x, y, width, height);
        SetColor(saved);
    }

    /// <summary>An outline exactly covering width by height.</summary>
    public void DrawRect2(float x, float y, float width, float height) => DrawRect(x, y, width - 1, height - 1);

    public void DrawRect2(float x, float y, float width, float height, int color) =>
        DrawRect(x, y, width - 1, height - 1, color);

    public void DrawRectPoint(float left, float top, float right, float bottom) =>
        DrawRect(left, top, right - left - 1, bottom - top - 1);

    public void DrawRectPoint(float left, float top, float right, float bottom, int color) =>
        DrawRect(left, top, right - left - 1, bottom - top - 1, color);

    /// <summary>
    /// A line of <paramref name="lineWidth"/> units, lying on the normal's plus side beyond the truncated half
    /// width. A one-unit horizontal or vertical line outside a line graph is the rectangle covering both ends.
    /// </summary>
    public void DrawLine(float x1, float y1, float x2, float y2, float lineWidth)
    {
        if (lineWidth == 1 && !beginLineGraph_ && (x2 - x1 == 0 || y2 - y1 == 0))
        {
            FillRect(x1, y1, x2 - x1 + 1, y2 - y1 + 1);
            return;
        }

        float dx = x2 - x1;
        float dy = y2 - y1;
        bool bracket = BeginRenderMatrix(ref x1, ref y1);
        try
        {
            UpdateGLClip();
            float p2x = x1 + dx;
            float p2y = y1 + dy;
            float len = MathF.Sqrt((dx * dx) + (dy * dy));
            float nx = len > 0.00001f ? dy / len : 0;
            float ny = len > 0.00001f ? -dx / len : 0;
            float o = (int)(lineWidth * 0.5f);
            float p = lineWidth - o;
            float m0x = x1 - (o * nx), m0y = y1 - (o * ny), m1x = p2x - (o * nx), m1y = p2y - (o * ny);
            float q0x = x1 + (p * nx), q0y = y1 + (p * ny), q1x = p2x + (p * nx), q1y = p2y + (p * ny);
            DrawLine_Vertices[0] = GetTransPointGL(m0x, m0y);
            DrawLine_Vertices[1] = GetTransPointGL(m1x, m1y);
            DrawLine_Vertices[2] = GetTransPointGL(q1x, q1y);
            DrawLine_Vertices[3] = GetTransPointGL(q0x, q0y);

            bool joint = false;
            float[] last = lastLinePoints_;
            if (IsRenderGUIMode() && beginLineGraph_ && hasLastLine_ && last[2] == x1 && last[3] == y1)
            {
                float[] c = joint_cross;
                if (ZorviMath.CheckHitLine(m0x, m0y, m1x, m1y, last[4], last[5], last[6], last[7], c))
                {
                    joint_Vertices[0] = GetTransPointGL(c[0], c[1]);
                    joint_Vertices[1] = GetTransPointGL(q0x, q0y);
                    joint_Vertices[2] = GetTransPointGL(last[10], last[11]);
                    joint = true;
                }
                else if (ZorviMath.CheckHitLine(q0x, q0y, q1x, q1y, last[8], last[9], last[10], last[11], c))
                {
                    joint_Vertices[0] = GetTransPointGL(c[0], c[1]);
                    joint_Vertices[1] = GetTransPointGL(m0x, m0y);
                    joint_Vertices[2] = GetTransPointGL(last[6], last[7]);
                    joint = true;
                }
            }

            EmitShape(DrawLine_Vertices, 4, QuadIndices, 6, ImmediateMode.Quads, QuadOrder, 4, joint, "* DrawLine");
            last[0] = x1;
            last[1] = y1;
            last[2] = p2x;
            last[3] = p2y;
            last[4] = m0x;
            last[5] = m0y;
            last[6] = m1x;
            last[7] = m1y;
            last[8] = q0x;
            last[9] = q0y;
            last[10] = q1x;
            last[11] = q1y;
            hasLastLine_ = true;
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }
        }

        CountShape();
    }

    public void DrawLine(float x1, float y1, float x2, float y2, float lineWidth, int color)
    {
        int saved = color_;
        SetColor(color);
        DrawLine(x1, y1, x2, y2, lineWidth);
        SetColor(saved);
    }

    /// <summary>Opens a line graph: each following line is joined to the one before.</summary>
    public void BeginLineGraph()
    {
        hasLastLine_ = false;
        beginLineGraph_ = true;
    }

    public void EndLineGraph()
    {
        hasLastLine_ = false;
        beginLineGraph_ = false;
    }

    /// <summary>
    /// A ring segment of the ellipse inscribed in the rectangle, <paramref name="lineWidth"/> units thick; 0 degrees
    /// points right and angles grow counter-clockwise.
    /// </summary>
    public void DrawArc(float x, float y, float width, float height, float startAngle, float arcAngle, float lineWidth)
    {
        bool bracket = BeginRenderMatrix(ref x, ref y);
        try
        {
            UpdateGLClip();
            (float from, float end) = ArcRange(startAngle, arcAngle);
            float cx = x + (width / 2), cy = y + (height / 2);
            float rx = width / 2, ry = height / 2;
            float irx = rx - lineWidth, iry = ry - lineWidth;
            int n = (int)(((width + height) * 2 / 50) + 1) * 8 + 8;
            float step = 360f / n;
            int v = 0, ic = 0, oc = 0;
            float a = from;
            EnsureArc(2);
            arc_Vertices[v++] = GetTransPointGL(cx + (irx * FastMath.Cos(a)), cy - (iry * FastMath.Sin(a)));
            arc_Vertices[v++] = GetTransPointGL(cx + (rx * FastMath.Cos(a)), cy - (ry * FastMath.Sin(a)));
            float next = FirstArcAngle(a, step);
            while (a < end)
            {
                a = Math.Min(next, end);
                next = a + step;
                int c = v - 2;
                EnsureArc(v + 2);
                arc_Vertices[v++] = GetTransPointGL(cx + (irx * FastMath.Cos(a)), cy - (iry * FastMath.Sin(a)));
                arc_Vertices[v++] = GetTransPointGL(cx + (rx * FastMath.Cos(a)), cy - (ry * FastMath.Sin(a)));
                arc_Indices[ic++] = c;
                arc_Indices[ic++] = c + 1;
                arc_Indices[ic++] = c + 3;
                arc_Indices[ic++] = c;
                arc_Indices[ic++] = c + 3;
                arc_Indices[ic++] = c + 2;
                arc_Order[oc++] = c;
                arc_Order[oc++] = c + 2;
                arc_Order[oc++] = c + 3;
                arc_Order[oc++] = c + 1;
            }

            EmitShape(arc_Vertices, v, arc_Indices, ic, lineWidth != 0 ? ImmediateMode.Quads : ImmediateMode.Lines,
                arc_Order, oc, false, "* DrawArc");
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }
        }

        CountShape();
    }

    /// <summary>A one-unit arc exactly inside width by height.</summary>
    public void DrawArc2(float x, float y, float width, float height, float startAngle, float arcAngle) =>
        DrawArc(x, y, width - 1, height - 1, startAngle, arcAngle, 1);

    /// <summary>The filled sector of the inscribed ellipse, in steps of 8 degrees.</summary>
    public void FillArc(float x, float y, float width, float height, float startAngle, float arcAngle)
    {
        bool bracket = BeginRenderMatrix(ref x, ref y);
        try
        {
            UpdateGLClip();
            int v = SectorVertices(x, y, width, height, startAngle, arcAngle);
            int ic = 3 * (v - 2);
            EmitShape(arc_Vertices, v, fan_Indices, ic, ImmediateMode.Triangles, fan_Indices, ic, false, "* FillArc");
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }
        }

        CountShape();
    }

    public void FillArc(float x, float y, float width, float height, float startAngle, float arcAngle, int color)
    {
        int saved = color_;
        SetColor(color);
        FillArc(x, y, width, height, startAngle, arcAngle);
        SetColor(saved);
    }

    /// <summary>
    /// A rectangle with quarter-disc corners of diameter <paramref name="d"/> as the window boxes have it: three strips
    /// across (the top one, the middle one of the full width, the bottom one), then the corner sectors clockwise from
    /// the top left. Into a mesh layer the seven shapes go through one render pass and one builder, each with its own
    /// depth step, so the vertices are those the seven fills would give.
    /// </summary>
    public void FillRoundBox(float x, float y, float width, float height, float d)
    {
        float r = d / 2;
        RenderPass[]? passes = null;
        if (!IsRenderGUIMode() && !CheckLocalMatrix())
        {
            UpdateGLClip();
            passes = GetRenderPass(ArgbToColor(color_));
        }

        if (passes is not { Length: 1 })
        {
            FillRect(x + r, y, width - d, r);
            FillRect(x, y + r, width, height - d);
            FillRect(x + r, y + height - r, width - d, r);
            FillArc(x, y, d, d, 90, 90);
            FillArc(x + width - d, y, d, d, 0, 90);
            FillArc(x + width - d, y + height - d, d, d, 270, 90);
            FillArc(x, y + height - d, d, d, 180, 90);
            return;
        }

        RenderPass pass = passes[0];
        Vector4[] colors = pass.BeginShape();
        try
        {
            Vector4 c = colors[0];
            Material material = pass.Material
                ?? MaterialManager.GetInstance().GetMaterial(this, null, c.W, false, -1, false, false, false);
            MeshBuilder mb = GetCurrentMeshManager().GetMeshBuilder(material);
            AddRectShape(mb, c, x + r, y, width - d, r);
            AddRectShape(mb, c, x, y + r, width, height - d);
            AddRectShape(mb, c, x + r, y + height - r, width - d, r);
            AddSectorShape(mb, c, x, y, d, d, 90, 90);
            AddSectorShape(mb, c, x + width - d, y, d, d, 0, 90);
            AddSectorShape(mb, c, x + width - d, y + height - d, d, d, 270, 90);
            AddSectorShape(mb, c, x, y + height - d, d, d, 180, 90);
        }
        finally
        {
            pass.End();
        }

        for (int i = 0; i < 7; i++)
        {
            CountShape();
        }
    }

    public void FillRoundBox(float x, float y, float width, float height, float d, int color)
    {
        int saved = color_;
        SetColor(color);
        FillRoundBox(x, y, width, height, d);
        SetColor(saved);
    }

    /// <summary>One filled rectangle as its own shape of the builder, as <see cref="FillRect(float, float, float, float)"/> emits it.</summary>
    private void AddRectShape(MeshBuilder mb, Vector4 color, float x, float y, float width, float height)
    {
        GetTransRectGL(x, y, width, height, FillRect_Vertices, true);
        mb.ReadyAddition();
        mb.AddVertices(FillRect_Vertices, 4, color);
        mb.AddIndicies(QuadIndices, 6);
    }

    /// <summary>One filled sector as its own shape of the builder, as <see cref="FillArc(float, float, float, float, float, float)"/> emits it.</summary>
    private void AddSectorShape(MeshBuilder mb, Vector4 color, float x, float y, float width, float height, float startAngle,
        float arcAngle)
    {
        int v = SectorVertices(x, y, width, height, startAngle, arcAngle);
        mb.ReadyAddition();
        mb.AddVertices(arc_Vertices, v, color);
        mb.AddIndicies(fan_Indices, 3 * (v - 2));
    }

    /// <summary>
    /// The vertices of the filled sector of the ellipse inscribed in the rectangle into <c>arc_Vertices</c>: the
    /// centre, then the rim from the start angle in steps of 8 degrees to the end; their count.
    /// </summary>
    private int SectorVertices(float x, float y, float width, float height, float startAngle, float arcAngle)
    {
        (float from, float end) = ArcRange(startAngle, arcAngle);
        SectorRim rim = RimOf(width, height, from, end);
        float cx = x + (width / 2), cy = y + (height / 2);
        int v = rim.Count + 1;
        EnsureArc(v);
        EnsureFan(v);
        bool dynamic = GetCurrentMeshManager().IsDynamic();
        arc_Vertices[0] = MeshPoint(cx, cy, dynamic);
        float[] offsets = rim.Offsets;
        for (int k = 0; k < rim.Count; k++)
        {
            arc_Vertices[k + 1] = MeshPoint(cx + offsets[2 * k], cy - offsets[(2 * k) + 1], dynamic);
        }

        return v;
    }

    /// <summary>A drawing point as a mesh vertex, the layer's flip already known (see <see cref="GetTransPointGL(float, float)"/>).</summary>
    private Vector3 MeshPoint(float x, float y, bool dynamic)
    {
        Vector2 p = GetTransPoint(x, y);
        return new Vector3(p.X, dynamic ? height_ - p.Y : -p.Y, 0);
    }

    /// <summary>
    /// A sector's rim points as offsets from its centre: the first at the start angle, later ones on multiples of 8
    /// degrees, the last at the end. Worked out once for a size and angles and kept while they are drawn.
    /// </summary>
    private SectorRim RimOf(float width, float height, float from, float end)
    {
        foreach (SectorRim? kept in sectorRims_)
        {
            if (kept != null && kept.Is(width, height, from, end))
            {
                return kept;
            }
        }

        float rx = width / 2, ry = height / 2;
        var points = new List<float>(32);
        float a = from;
        points.Add(rx * FastMath.Cos(a));
        points.Add(ry * FastMath.Sin(a));
        float next = FirstArcAngle(a, 8f);
        while (a < end)
        {
            a = Math.Min(next, end);
            next = a + 8f;
            points.Add(rx * FastMath.Cos(a));
            points.Add(ry * FastMath.Sin(a));
        }

        var rim = new SectorRim(width, height, from, end, [.. points]);
        sectorRims_[sectorRimNext_] = rim;
        sectorRimNext_ = (sectorRimNext_ + 1) % sectorRims_.Length;
        return rim;
    }

    /// <summary>A kept sector rim and the size and angles it is for, compared bit for bit.</summary>
    private sealed class SectorRim(float width, float height, float from, float end, float[] offsets)
    {
        public float[] Offsets { get; } = offsets;

        public int Count => Offsets.Length / 2;

        public bool Is(float w, float h, float f, float e) =>
            BitConverter.SingleToInt32Bits(w) == BitConverter.SingleToInt32Bits(width)
            && BitConverter.SingleToInt32Bits(h) == BitConverter.SingleToInt32Bits(height)
            && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(from)
            && BitConverter.SingleToInt32Bits(e) == BitConverter.SingleToInt32Bits(end);
    }

    private static int[] MakeFan(int vertices)
    {
        var fan = new int[3 * Math.Max(0, vertices - 2)];
        for (int t = 0; t < fan.Length / 3; t++)
        {
            fan[3 * t] = 0;
            fan[(3 * t) + 1] = t + 1;
            fan[(3 * t) + 2] = t + 2;
        }

        return fan;
    }

    private static void EnsureFan(int vertices)
    {
        if (fan_Indices.Length < 3 * (vertices - 2))
        {
            fan_Indices = MakeFan(Math.Max(vertices, 2 * (fan_Indices.Length / 3) + 2));
        }
    }

    /// <summary>A rectangle with quarter-circle corners of radius <paramref name="r"/>: four sectors and three strips.</summary>
    public void FillRoundRect(float x, float y, float width, float height, float r)
    {
        float d = 2 * r;
        FillArc(x, y, d, d, 90, 90);
        FillArc(x + width - d, y, d, d, 0, 90);
        FillArc(x + width - d, y + height - d, d, d, 270, 90);
        FillArc(x, y + height - d, d, d, 180, 90);
        FillRect(x, y + r, r, height - d);
        FillRect(x + r, y, width - d, height);
        FillRect(x + width - r, y + r, r, height - d);
    }

    public void FillRoundRect(float x, float y, float width, float height, float r, int color)
    {
        int saved = color_;
        SetColor(color);
        FillRoundRect(x, y, width, height, r);
        SetColor(saved);
    }

    public void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3)
    {
        float ox = x1, oy = y1;
        bool bracket = BeginRenderMatrix(ref x1, ref y1);
        try
        {
            UpdateGLClip();
            FillRect_Vertices[0] = GetTransPointGL(x1, y1);
            FillRect_Vertices[1] = GetTransPointGL(x1 + (x2 - ox), y1 + (y2 - oy));
            FillRect_Vertices[2] = GetTransPointGL(x1 + (x3 - ox), y1 + (y3 - oy));
            EmitShape(FillRect_Vertices, 3, TriangleIndices, 3, ImmediateMode.Triangles, TriangleIndices, 3, false,
                "* FillTriangle");
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }
        }

        CountShape();
    }

    public void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, int color)
    {
        int saved = color_;
        SetColor(color);
        FillTriangle(x1, y1, x2, y2, x3, y3);
        SetColor(saved);
    }

    public void FillTriangle(int x1, int y1, int x2, int y2, int x3, int y3) =>
        FillTriangle((float)x1, y1, x2, y2, x3, y3);

    public void FillTriangle(int x1, int y1, int x2, int y2, int x3, int y3, int color) =>
        FillTriangle((float)x1, y1, x2, y2, x3, y3, color);

    /// <summary>A white quad in raw target pixels, for the clip mask: no matrices, no clip update, not counted.</summary>
    internal void FillClipRect(float x, float y, float width, float height)
    {
        GetTransRectGL(x, y, width, height, FillRect_Vertices, false);
        EmitShape(FillRect_Vertices, 4, QuadIndices, 6, ImmediateMode.Quads, QuadOrder, 4, false, "* FillClipRect",
            white: true);
    }

    /// <summary>The start and end angle of an arc: the start taken into 0..360, the sweep clamped to a turn either way.</summary>
    private static (float From, float End) ArcRange(float startAngle, float arcAngle)
    {
        float start = startAngle % 360f;
        if (start < 0)
        {
            start += 360f;
        }

        float arc = Math.Clamp(arcAngle, -360f, 360f);
        float from = arc < 0 ? start + arc : start;
        return (from, from + Math.Abs(arc));
    }

    /// <summary>The first angle after <paramref name="a0"/>: later vertices lie on multiples of the step.</summary>
    private static float FirstArcAngle(float a0, float step)
    {
        float next = step * ((int)((a0 + step) / step) + 1);
        return next < a0 ? next + step : next;
    }

    private static void EnsureArc(int vertices)
    {
        if (arc_Vertices.Length < vertices)
        {
            int size = Math.Max(vertices, arc_Vertices.Length * 2);
            Array.Resize(ref arc_Vertices, size);
            Array.Resize(ref arc_Indices, size * 3);
            Array.Resize(ref arc_Order, size * 2);
        }
    }

    private static void CountShape()
    {
        if (Config.COUNT_ENABLE)
        {
            Config.drawShapeCount_++;
        }
    }

    /// <summary>
    /// Draws the shape once per render pass in the pass's first colour: into the pass material's mesh builder, or at
    /// once as the immediate primitive of <paramref name="order"/> (and the line joint, when there is one).
    /// </summary>
    private void EmitShape(Vector3[] vertices, int vertexCount, int[] indices, int indexCount, ImmediateMode mode,
        int[] order, int orderCount, bool joint, string logName, bool white = false)
    {
        RenderPass[] passes = white ? GetRenderPass(Vector4.One) : GetRenderPass(ArgbToColor(color_));
        MaterialManager materials = MaterialManager.GetInstance();
        foreach (RenderPass pass in passes)
        {
            Vector4[] colors = pass.BeginShape();
            try
            {
                Vector4 c = colors[0];
                Material material = pass.Material ?? materials.GetMaterial(this, null, c.W, false, -1, false, false, false);
                if (!IsRenderGUIMode())
                {
                    MeshBuilder mb = GetCurrentMeshManager().GetMeshBuilder(material);
                    mb.ReadyAddition();
                    mb.AddVertices(vertices, vertexCount, c);
                    mb.AddIndicies(indices, indexCount);
                    continue;
                }

                ImmediateRenderer gl = ImmediateRenderer.Of(Device);
                material.SetPass(0);
                gl.Begin(mode);
                gl.Color(c.X, c.Y, c.Z, c.W);
                for (int i = 0; i < orderCount; i++)
                {
                    Vector3 v = vertices[order[i]];
                    gl.Vertex(v.X, v.Y, v.Z);
                }

                gl.End();
                if (joint)
                {
                    gl.Begin(ImmediateMode.Triangles);
                    gl.Color(c.X, c.Y, c.Z, c.W);
                    for (int i = 0; i < 3; i++)
                    {
                        gl.Vertex(joint_Vertices[i].X, joint_Vertices[i].Y, joint_Vertices[i].Z);
                    }

                    gl.End();
                }

                if (Log.IsLoggingDrawCall)
                {
                    Log.AddLogDrawCall(logName, 1);
                }
            }
            finally
            {
                pass.End();
            }
        }
    }
}
