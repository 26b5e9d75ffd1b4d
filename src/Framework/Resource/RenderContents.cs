using DuvizUrurary.Types;
using G = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// A draw request: a Seb frame, a drawing function over a rectangle, or both, drawn under an optional blend mode and
/// colour.
/// </summary>
public sealed class RenderContents
{
    /// <summary>Draws into a rectangle placed at the request's position.</summary>
    public delegate void RenderMethodDelegate(G g, RectF rect);

    /// <summary>A Seb frame, its rectangle the frame's bounding rectangle.</summary>
    public RenderContents(Seb? seb, int frame, int blendMode, int blendColor)
    {
        Seb = seb;
        Frame = frame;
        BlendMode = blendMode;
        BlendColor = blendColor;
        if (seb != null)
        {
            short[] r = seb.GetBoundingRect(frame);
            Rectangle = new Rect(r[0], r[1], r[2], r[3]);
        }
    }

    /// <summary>A drawing function over <paramref name="rect"/>, with no Seb.</summary>
    public RenderContents(RenderMethodDelegate? method, Rect rect, int blendMode, int blendColor)
    {
        RenderMethod = method;
        Rectangle = rect;
        BlendMode = blendMode;
        BlendColor = blendColor;
    }

    /// <summary>A Seb frame and a drawing function over the frame's bounding rectangle.</summary>
    public RenderContents(Seb? seb, int frame, RenderMethodDelegate? method, int blendMode, int blendColor)
        : this(seb, frame, blendMode, blendColor) => RenderMethod = method;

    public Seb? Seb { get; set; }

    public int Frame { get; set; }

    /// <summary>The blend mode drawn under; 0 for none.</summary>
    public int BlendMode { get; set; }

    public int BlendColor { get; set; }

    public Rect Rectangle { get; set; }

    public RenderMethodDelegate? RenderMethod { get; set; }

    public static implicit operator RenderContents(Seb seb) => new(seb, 0, 0, 0);

    /// <summary>Draws the Seb frame (all layers) and then the drawing function at (x, y).</summary>
    public void Draw(G g, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(g);
        bool blend = BlendMode != 0;
        if (blend)
        {
            g.PushBlendMode(BlendMode, BlendColor);
        }
        try
        {
            Seb?.Draw(g, x, y, Frame, -1);
            if (RenderMethod is { } method)
            {
                g.BeginLocalCoordination(ref x, ref y);
                try
                {
                    Rect r = Rectangle;
                    method(g, new RectF(x + r.X, y + r.Y, r.Width, r.Height));
                }
                finally
                {
                    g.EndLocalCoordination();
                }
            }
        }
        finally
        {
            if (blend)
            {
                g.PopBlendMode();
            }
        }
    }

    /// <summary>The Seb's name (empty when it has none), or the default text without a Seb.</summary>
    public override string ToString() => Seb != null ? Seb.GetName() : base.ToString()!;
}
