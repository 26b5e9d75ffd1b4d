using DuvizUrurary.Graphics;
using DuvizUrurary.Types;
using G = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// Depth groups of a frame (runs of layers split at the hidden line and hidden rectangle markers, each with its own
/// depth) and drawing a frame group by group at those depths.
/// </summary>
public partial class Seb
{
    /// <summary>The default-depth argument that stands for the static default depth.</summary>
    public const int UseStaticDefaultDepth = 0x7FFFFFFF;

    private static int defaultDepth_;

    /// <summary>A depth from a position; when set, it replaces the stored group depths.</summary>
    public delegate float DepthDelegate(float x, float y);

    /// <summary>The depth function; none unless set.</summary>
    public static DepthDelegate? DepthMethod { get; set; }

    /// <summary>Sets the depth of groups that have no depth of their own.</summary>
    public static void SetDefaultDepth(int depth) => defaultDepth_ = depth;

    public DepthInfo[]? GetDepthInfo(int frame, int scale) => GetDepthInfo(frame, scale, UseStaticDefaultDepth, 0x7FFFFFFF);

    public DepthInfo[]? GetDepthInfo(int frame, int scale, int defaultDepth) => GetDepthInfo(frame, scale, defaultDepth, 0x7FFFFFFF);

    /// <summary>
    /// The depth groups of frame <paramref name="frame"/> (mirror offset removed) with depths multiplied by
    /// <paramref name="scale"/>; made on first use and kept, rescaled when asked at another scale. Null for a frame
    /// outside 0 to the frame count - 1. A hidden rectangle whose depth equals <paramref name="ignoreDepth"/> gives a
    /// group at the default depth.
    /// </summary>
    public DepthInfo[]? GetDepthInfo(int frame, int scale, int defaultDepth, int ignoreDepth)
    {
        if (defaultDepth == UseStaticDefaultDepth)
        {
            defaultDepth = defaultDepth_;
        }
        int k = frame % FLIP_FRAME;
        if (k < 0 || k >= maxFrame_)
        {
            return null;
        }
        if (depthInfoList_ == null || depthInfoList_.Length < maxFrame_)
        {
            Array.Resize(ref depthInfoList_, maxFrame_);
        }
        if (depthInfoList_[k] is { } made)
        {
            if (made.Length > 0 && made[0].scale != scale)
            {
                foreach (DepthInfo di in made)
                {
                    di.depth = di.scale == 0 ? 0 : di.depth / di.scale * scale;
                    di.scale = scale;
                }
            }
            return made;
        }
        DepthInfo[] groups = MakeDepthGroups(k, scale, defaultDepth, ignoreDepth);
        depthInfoList_[k] = groups;
        return groups;
    }

    private DepthInfo[] MakeDepthGroups(int k, int scale, int defaultDepth, int ignoreDepth)
    {
        int layers = layerHeads_.Length;
        int[]?[] sprites = GetSprites(k);
        var groups = new List<DepthInfo>();
        DepthInfo current = NewGroup(defaultDepth * scale, scale, true, 0);
        for (int i = 0; i <= layers; i++)
        {
            int[]? sp = i < layers ? sprites[i] : null;
            int tex = sp?[SP_TEX_ID] ?? TEXID_NONE;
            if (i == layers || tex is TEXID_HIDELINE or TEXID_HIDERECT)
            {
                Close(current, i, sprites, groups);
            }
            if (i == layers)
            {
                break;
            }
            if (tex == TEXID_HIDELINE)
            {
                current = NewGroup(defaultDepth * scale, scale, true, i + 1);
                current.CreateDepthLines(sp!, scale);
                if (current.depthLines is { } lines)
                {
                    int least = int.MaxValue;
                    for (int at = 0; at < lines.Length; at += DepthInfo.DLINE_SIZE)
                    {
                        least = Math.Min(least, Math.Min(lines[at + DepthInfo.DLINE_X1], lines[at + DepthInfo.DLINE_X2]));
                    }
                    current.depth = least;
                }
            }
            else if (tex == TEXID_HIDERECT)
            {
                int h = sp![SP_H];
                int v = h == 1 ? sp[SP_TRANS_Y] : h;
                current = v == ignoreDepth
                    ? NewGroup(defaultDepth * scale, scale, true, i + 1)
                    : NewGroup(v * scale, scale, false, i + 1);
                current.x = sp[SP_TRANS_X] + (sp[SP_W] / 2);
                current.y = sp[SP_TRANS_Y] + h - 1;
            }
            else if (i == current.start && tex < 0 && tex is not (TEXID_FRECT or TEXID_RECT or TEXID_LINE))
            {
                // Nothing to draw at the very start of a group: the group begins after it.
                current.start = i + 1;
            }
        }
        return [.. groups];
    }

    private DepthInfo NewGroup(int depth, int scale, bool isDefault, int start) =>
        new(this) { depth = depth, scale = scale, isDefaultDepth = isDefault, start = start };

    private static void Close(DepthInfo group, int end, int[]?[] sprites, List<DepthInfo> groups)
    {
        if (end - group.start <= 0)
        {
            return;
        }
        group.length = end - group.start;
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        for (int l = group.start; l < end; l++)
        {
            if (sprites[l] is not { } sp || !(sp[SP_TEX_ID] >= 0 || sp[SP_TEX_ID] is TEXID_FRECT or TEXID_RECT or TEXID_LINE))
            {
                continue;
            }
            left = Math.Min(left, sp[SP_TRANS_X]);
            top = Math.Min(top, sp[SP_TRANS_Y]);
            right = Math.Max(right, sp[SP_TRANS_X] + sp[SP_W]);
            bottom = Math.Max(bottom, sp[SP_TRANS_Y] + sp[SP_H]);
        }
        if (left != int.MaxValue)
        {
            group.SetBoundingRect(left, top, right - left + 1, bottom - top + 1);
        }
        groups.Add(group);
    }

    public void Render(G g, float x, float y, int frame) => RenderLayer(g, new PointF(x, y), float.NaN, frame, -1);

    public void Render(G g, float x, float y, float depth, int frame) => RenderLayer(g, new PointF(x, y), depth, frame, -1);

    public void Render(G g, PointF pos, int frame) => RenderLayer(g, pos, float.NaN, frame, -1);

    public void Render(G g, PointF pos, float depth, int frame) => RenderLayer(g, pos, depth, frame, -1);

    public void RenderLayer(G g, float x, float y, int frame, int layer) => RenderLayer(g, new PointF(x, y), float.NaN, frame, layer);

    public void RenderLayer(G g, float x, float y, float depth, int frame, int layer) =>
        RenderLayer(g, new PointF(x, y), depth, frame, layer);

    public void RenderLayer(G g, PointF pos, int frame, int layer) => RenderLayer(g, pos, float.NaN, frame, layer);

    /// <summary>
    /// Draws a layer at <paramref name="depth"/>, or (layer -1) every depth group of the frame at its own depth
    /// added to <paramref name="depth"/>; a depth of NaN stands for the position's Y. The frame is drawn at
    /// (X, Y - H); a frame the animation does not have draws nothing.
    /// </summary>
    public void RenderLayer(G g, PointF pos, float depth, int frame, int layer)
    {
        ArgumentNullException.ThrowIfNull(g);
        float baseDepth = float.IsNaN(depth) ? pos.Y : depth;
        if (layer != -1)
        {
            g.SetDepth(baseDepth);
            Draw(g, pos.X, pos.Y - pos.H, frame, layer);
            return;
        }
        DepthDelegate? method = DepthMethod;
        float d = !float.IsNaN(depth) && method != null ? baseDepth - method(pos.X, pos.Y) : 0;
        DepthInfo[]? groups = GetDepthInfo(frame, 1);
        if (groups == null)
        {
            return;
        }
        foreach (DepthInfo di in groups)
        {
            g.SetDepth(method != null ? d + method(pos.X + di.x, pos.Y + di.y) : baseDepth + di.depth);
            DrawGroup(g, pos.X, pos.Y - pos.H, frame, di);
        }
    }

    /// <summary>Draws the layers of one depth group at its depth plus <paramref name="depth"/>.</summary>
    public void Render(G g, PointF pos, float depth, int frame, DepthInfo di)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(di);
        g.SetDepth(DepthMethod is { } method ? method(pos.X + di.x, pos.Y + di.y) : di.depth + depth);
        DrawGroup(g, pos.X, pos.Y - pos.H, frame, di);
    }

    private void DrawGroup(G g, float x, float y, int frame, DepthInfo di)
    {
        for (int l = di.start; l < di.start + di.length; l++)
        {
            Draw(g, x, y, frame, l);
        }
    }

    public void RenderAnchor(G g, float x, float y, float depth, int frame, int layer, int anchor) =>
        RenderAnchor(g, new PointF(x, y), depth, frame, layer, anchor);

    public void RenderAnchor(G g, PointF pos, float depth, int frame, int anchor) => RenderAnchor(g, pos, depth, frame, -1, anchor);

    public void RenderAnchor(G g, float x, float y, float depth, int frame, int anchor) =>
        RenderAnchor(g, new PointF(x, y), depth, frame, -1, anchor);

    /// <summary>As <see cref="RenderLayer(G, PointF, float, int, int)"/> with every layer drawn anchored; the depth is used as given.</summary>
    public void RenderAnchor(G g, PointF pos, float depth, int frame, int layer, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (layer != -1)
        {
            g.SetDepth(depth);
            DrawAnchor(g, pos.X, pos.Y - pos.H, frame, layer, anchor);
            return;
        }
        RenderAnchorGroups(g, pos, depth, frame, GetDepthInfo(frame, 1), anchor);
    }

    /// <summary>The current frame by depth groups, anchored.</summary>
    public void RenderAnchor(G g, PointF pos, float depth, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        PushThisFrameRender();
        RenderAnchorGroups(g, pos, depth, currentFrame_, GetDepthInfo(currentFrame_, 1), anchor);
    }

    public void RenderAnchor(G g, float x, float y, float depth, int anchor) => RenderAnchor(g, new PointF(x, y), depth, anchor);

    private void RenderAnchorGroups(G g, PointF pos, float depth, int frame, DepthInfo[]? groups, int anchor)
    {
        if (groups == null)
        {
            return;
        }
        DepthDelegate? method = DepthMethod;
        foreach (DepthInfo di in groups)
        {
            g.SetDepth(method != null
                ? depth - method(pos.X, pos.Y) + method(pos.X + di.x, pos.Y + di.y)
                : di.depth + depth);
            for (int l = di.start; l < di.start + di.length; l++)
            {
                DrawAnchor(g, pos.X, pos.Y - pos.H, frame, l, anchor);
            }
        }
    }
}
