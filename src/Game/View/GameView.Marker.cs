using DuvizUrurary.Surface;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The selection marker: the first touch on an area with the marker flag marks it, a second touch confirms it, a
/// key or a touch elsewhere drops it. The marker is queued while the forms draw and drawn when registration closes,
/// over everything the forms drew, pulsing; the end of registration also completes the scroll lists and adds the
/// whole-screen area that drops the marker.
/// </summary>
public partial class GameView
{
    /// <summary>The key of the marked area (kind in the upper 32 bits, value in the lower); -1 without a marker.</summary>
    public long markComponentKey_;

    /// <summary>The marker's animation counter: 0 at every clearing and every press while marker areas exist.</summary>
    public int markComponentFrame_;

    /// <summary>Advanced at every close of registration; drives the blinking highlights.</summary>
    public int loopFrame_;

    /// <summary>The paint entries queued during registration, drawn when it closes.</summary>
    private readonly List<int[]> delayPaintBuffer_ = [];

    /// <summary>The arrays of the queue's entries, kept from repaint to repaint.</summary>
    private readonly List<int[]> delayPaintPool_ = [];

    /// <summary>The marker's paint entry, filled for each queued marker.</summary>
    private readonly int[] markerPaint_tmp = new int[5];

    private const int PAINT_MARKER = 0;

    private static readonly int[] MarkerAlphas = [255, 224, 192, 160, 128, 96];

    /// <summary>Whether the marker is on the area of that kind and value.</summary>
    public static bool CheckMarker(int id, int value) => CheckMarker(TouchComponent.GetKey(id, value));

    public static bool CheckMarker(long key) => instance_ != null && instance_.markComponentKey_ == key;

    /// <summary>Drops the marker and restarts its animation.</summary>
    public static void ClearMarker()
    {
        if (instance_ != null)
        {
            instance_.markComponentKey_ = -1;
            instance_.markComponentFrame_ = 0;
        }
    }

    /// <summary>Queues a copy of the entry with the graphics' scale (× 100) appended, to be drawn at the close.</summary>
    public void AddDelayPaintBuffer(GraphicsContext g, int[] paint)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(paint);
        int at = delayPaintBuffer_.Count;
        if (at == delayPaintPool_.Count)
        {
            delayPaintPool_.Add(new int[paint.Length + 1]);
        }
        else if (delayPaintPool_[at].Length != paint.Length + 1)
        {
            delayPaintPool_[at] = new int[paint.Length + 1];
        }
        int[] entry = delayPaintPool_[at];
        Array.Copy(paint, entry, paint.Length);
        entry[paint.Length] = (int)(g.GetScale() * 100);
        delayPaintBuffer_.Add(entry);
    }

    /// <summary>Queues the marker around the area's rectangle (already in view units from the corner).</summary>
    private void QueueMarker(GraphicsContext g, int x, int y, int w, int h)
    {
        int[] p = markerPaint_tmp;
        p[0] = PAINT_MARKER;
        p[1] = x;
        p[2] = y;
        p[3] = w;
        p[4] = h;
        AddDelayPaintBuffer(g, p);
    }

    /// <summary>
    /// The marker around (x, y, w, h) at animation counter <paramref name="drawframe"/>: the frame fades a step every
    /// 2 counts (3 for areas of 31 by 31 and more, whose frame sits further in) while a second frame steps outwards,
    /// six steps to a cycle.
    /// </summary>
    public static void DrawMarkerEffect(GraphicsContext g, int x, int y, int w, int h, int drawframe)
    {
        ArgumentNullException.ThrowIfNull(g);
        int d = 2;
        if (w >= 31 && h >= 31)
        {
            d = 3;
            x += 4;
            y += 3;
            w -= 8;
            h -= 6;
        }
        int f = drawframe / d % 6;
        int alpha = MarkerAlphas[f];
        g.SetRenderMode(GraphicsContext.OP_ADD, alpha, 255 - alpha);
        try
        {
            DrawMarkerFrame(g, x - 3, y - 3, w + 6, h + 6);
            if (f >= 1)
            {
                DrawMarkerFrame(g, x - f - 3, y - f - 3, w + (2 * f) + 6, h + (2 * f) + 6);
            }
        }
        finally
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    private static void DrawMarkerFrame(GraphicsContext g, int x, int y, int w, int h) =>
        AppData.Current?.DrawMarker(g, x, y, w, h);

    /// <summary>
    /// Closes registration: the scroll lists are completed, the marker-dropping area is added while marker areas
    /// exist, and the queued markers are drawn over the forms from the view's corner at the scale each was queued
    /// at. The queue is emptied, scale and origin put back and registration closed however the drawing ends.
    /// </summary>
    public override void EndTouchRegist(GraphicsContext? g)
    {
        float scale = g?.GetScale() ?? 100, ox = g?.GetOriginFX() ?? 0, oy = g?.GetOriginFY() ?? 0;
        try
        {
            EndScrollLists();
            if (AnyMarkerArea())
            {
                AddTouchComponent(ID_UNMARKER, 0, 0, GetGameWidth(), GetGameHeight(), 0,
                    TouchOption.Create(TouchOption.FLAG_THROUGH | TouchOption.FLAG_TOP_PRIORITY));
            }
            if (g != null && delayPaintBuffer_.Count > 0)
            {
                DrawQueued(g);
            }
        }
        finally
        {
            delayPaintBuffer_.Clear();
            loopFrame_ = Advance(loopFrame_);
            // Put back only what the queued drawing moved: setting a scale or an origin works the matrices out again,
            // and a frame without markers has moved neither (compared by bits, so that even a zero's sign counts).
            if (g != null)
            {
                if (BitConverter.SingleToInt32Bits(g.GetScale()) != BitConverter.SingleToInt32Bits(scale))
                {
                    g.Scale(scale);
                }
                if (BitConverter.SingleToInt32Bits(g.GetOriginFX()) != BitConverter.SingleToInt32Bits(ox)
                    || BitConverter.SingleToInt32Bits(g.GetOriginFY()) != BitConverter.SingleToInt32Bits(oy))
                {
                    g.SetOrigin(ox, oy);
                }
            }
            base.EndTouchRegist(g);
        }
    }

    private bool AnyMarkerArea()
    {
        for (int i = 0, n = GetComponentLength(); i < n; i++)
        {
            if (GetComponent(i).Check(TouchOption.FLAG_MARKER))
            {
                return true;
            }
        }
        return false;
    }

    private void DrawQueued(GraphicsContext g)
    {
        float r = app_?.GetScaleRatio(false) ?? scaleRatio_;
        g.SetOrigin((int)((x_ * 100 / r) + 0.01f), (int)((y_ * 100 / r) + 0.01f));
        foreach (int[] entry in delayPaintBuffer_)
        {
            g.Scale(entry[^1] / 100f);
            if (entry[0] == PAINT_MARKER)
            {
                DrawMarkerEffect(g, entry[1], entry[2], entry[3], entry[4], markComponentFrame_);
                markComponentFrame_ = Advance(markComponentFrame_);
            }
        }
    }

    /// <summary>A counter one further, wrapping to 0 at the largest int.</summary>
    private static int Advance(int counter) => (int)((counter + 1L) % int.MaxValue);
}
