using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using G = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// Drawing a package's Sebs by index with the package's images and replacements: a frame (taken into the frame
/// count, its mirror kept), a layer, anchored, and in depth groups. An index with no Seb draws nothing and is logged
/// once per package and index. The look-up takes no lock, a miss already logged included: a loading thread may
/// publish or replace Sebs while frames draw, and a frame sees each slot either before or after its change.
/// </summary>
public partial class ResourceManager
{
    private readonly FirstSightings<int> reportedMissing_ = new();

    /// <summary>Draws the Seb's current frame, all layers, its origin at (x, y).</summary>
    public void DrawSeb(G g, float x, float y, int seb)
    {
        ArgumentNullException.ThrowIfNull(g);
        SebAt(seb)?.Draw(g, x, y, img, CustomImages, -1);
    }

    /// <summary>Draws a frame of the Seb, all layers.</summary>
    public void DrawSeb(G g, float x, float y, int seb, int frame) => DrawSeb(g, x, y, seb, frame, -1);

    /// <summary>Draws a layer (-1: all) of a frame of the Seb.</summary>
    public void DrawSeb(G g, float x, float y, int seb, int frame, int layer)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (SebAt(seb) is { } s)
        {
            s.DrawFrame(g, x, y, img, CustomImages, Wrap(s, frame), layer);
        }
    }

    /// <summary>
    /// The image cut that drawing a frame of the Seb comes to, with the package's images and replacements, the frame
    /// wrapped as <see cref="DrawSeb(G, float, float, int, int)"/> wraps it; false when the index holds no Seb or the
    /// frame is not one plain cut (see <see cref="Seb.TryGetPlainCut"/>).
    /// </summary>
    public bool TryGetPlainCut(int seb, int frame, out SebCut cut)
    {
        cut = default;
        return SebAt(seb) is { } s && s.TryGetPlainCut(Wrap(s, frame), img, CustomImages, out cut);
    }

    /// <summary>Draws the Seb's current frame with its bounding rectangle placed at (x, y) by the anchor bits.</summary>
    public void DrawSebAnchor(G g, float x, float y, int seb, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (SebAt(seb) is { } s)
        {
            DrawAnchored(g, x, y, s, s.GetCurFrame(), -1, anchor, current: true);
        }
    }

    public void DrawSebAnchor(G g, float x, float y, int seb, int frame, int anchor) => DrawSebAnchor(g, x, y, seb, frame, -1, anchor);

    /// <summary>Draws a layer (-1: all) of a frame, anchored.</summary>
    public void DrawSebAnchor(G g, float x, float y, int seb, int frame, int layer, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (SebAt(seb) is { } s)
        {
            DrawAnchored(g, x, y, s, Wrap(s, frame), layer, anchor, current: false);
        }
    }

    /// <summary>Draws the current frame in its depth groups, each at its depth plus <paramref name="depth"/>.</summary>
    public void RenderSeb(G g, float x, float y, float depth, int seb)
    {
        if (SebAt(seb) is { } s)
        {
            RenderGroups(g, x, y, depth, seb, s.GetCurFrame(), -1, anchored: false);
        }
    }

    /// <summary>Draws a frame in its depth groups, each at its depth plus <paramref name="depth"/>.</summary>
    public void RenderSeb(G g, float x, float y, float depth, int seb, int frame) =>
        RenderGroups(g, x, y, depth, seb, frame, -1, anchored: false);

    /// <summary>Draws a layer of a frame at depth <paramref name="depth"/>.</summary>
    public void RenderSeb(G g, float x, float y, float depth, int seb, int frame, int layer)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetDepth(depth);
        DrawSeb(g, x, y, seb, frame, layer);
    }

    public void RenderSebAnchor(G g, float x, float y, float depth, int seb, int anchor)
    {
        if (SebAt(seb) is { } s)
        {
            RenderGroups(g, x, y, depth, seb, s.GetCurFrame(), anchor, anchored: true);
        }
    }

    public void RenderSebAnchor(G g, float x, float y, float depth, int seb, int frame, int anchor) =>
        RenderGroups(g, x, y, depth, seb, frame, anchor, anchored: true);

    public void RenderSebAnchor(G g, float x, float y, float depth, int seb, int frame, int layer, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetDepth(depth);
        DrawSebAnchor(g, x, y, seb, frame, layer, anchor);
    }

    /// <summary>
    /// Where the Seb's origin goes so that the frame's bounding rectangle sits at (x, y) by the anchor bits; the
    /// shared array of <see cref="G.GetAnchorPositionF"/>.
    /// </summary>
    public float[] GetSebAnchorPosition(float x, float y, int seb, int frame, int anchor)
    {
        if (SebAt(seb) is not { } s)
        {
            return G.GetAnchorPositionF(x, y, 0, 0, anchor);
        }
        short[] r = s.GetBoundingRect(frame);
        return G.GetAnchorPositionF(x - r[0], y - r[1], r[2], r[3], anchor);
    }

    public float[] GetSebAnchorPositionF(float x, float y, int seb, int frame, int anchor) => GetSebAnchorPosition(x, y, seb, frame, anchor);

    /// <summary>
    /// The frame taken into the Seb's frame count, the remainder with the frame's sign; a mirrored frame (10000 and
    /// up) stays mirrored. A Seb without frames takes the frame as given.
    /// </summary>
    public static int Wrap(Seb s, int frame)
    {
        ArgumentNullException.ThrowIfNull(s);
        int count = s.GetMaxFrame();
        if (count == 0)
        {
            return frame;
        }
        int mirror = frame / Seb.FLIP_FRAME * Seb.FLIP_FRAME;
        return mirror + (frame % Seb.FLIP_FRAME % count);
    }

    private void DrawAnchored(G g, float x, float y, Seb s, int frame, int layer, int anchor, bool current)
    {
        short[] r = s.GetBoundingRect(frame);
        float[] p = G.GetAnchorPositionF(-r[0], -r[1], r[2], r[3], anchor);
        s.SetOffset(p[0], p[1]);
        try
        {
            if (current)
            {
                s.Draw(g, x, y, img, CustomImages, layer);
            }
            else
            {
                s.DrawFrame(g, x, y, img, CustomImages, frame, layer);
            }
        }
        finally
        {
            s.ClearOffset();
        }
    }

    private void RenderGroups(G g, float x, float y, float depth, int seb, int frame, int anchor, bool anchored)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (SebAt(seb) is not { } s || s.GetDepthInfo(frame, 1, 0) is not { } groups)
        {
            return;
        }
        foreach (DepthInfo group in groups)
        {
            g.SetDepth(group.depth + depth);
            for (int layer = group.start; layer < group.start + group.length; layer++)
            {
                if (anchored)
                {
                    DrawSebAnchor(g, x, y, seb, frame, layer, anchor);
                }
                else
                {
                    DrawSeb(g, x, y, seb, frame, layer);
                }
            }
        }
    }

    /// <summary>The Seb of an index; null, logged once per index, when the package holds none there.</summary>
    private Seb? SebAt(int index)
    {
        Seb?[] sebs = Volatile.Read(ref seb);
        if ((uint)index < (uint)sebs.Length && sebs[index] is { } s)
        {
            return s;
        }
        if (reportedMissing_.Sight(index))
        {
            Log.Info("resource package " + (folder_ ?? folderName_ ?? "(unnamed)") + ": no Seb at index " + index
                + (loaded_ ? "" : " (the package is not loaded)") + ", nothing drawn");
        }
        return null;
    }
}
