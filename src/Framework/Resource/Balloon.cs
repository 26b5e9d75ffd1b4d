using DuvizUrurary.Graphics;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Resource;

/// <summary>
/// One line of text inside a speech balloon: a nine-piece frame from a Seb (frames 0 to 8, corners first), a tail
/// (frame 9) pointing down at the anchor, a two-pass shadow under the text, optional icons and callbacks in spaces
/// left and right of the text. The balloon sizes itself to its text, keeps inside the screen borders, and can be
/// clipped and hidden behind masks. Drawn into an image it queues a copy of itself there.
/// </summary>
public class Balloon
{
    public const int COLOR_BLUE = unchecked((int)0xFF0C45FB);
    public const int COLOR_RED = unchecked((int)0xFFFF3838);
    public const int COLOR_BLACK = unchecked((int)0xFF1E1E1E);
    public const int COLOR_SHADOW = unchecked((int)0xFFACACAC);

    /// <summary>The text colours by name.</summary>
    public enum Colors
    {
        Blue = COLOR_BLUE,
        Red = COLOR_RED,
        Black = COLOR_BLACK,
        Shadow = COLOR_SHADOW,
    }

    /// <summary>A work rectangle shared by every balloon.</summary>
    public static readonly RectangleF Draw_tmp = new();

    private static float borderLeft_ = float.NaN;
    private static float borderRight_ = float.NaN;
    private static float borderTop_ = float.NaN;
    private static float borderBottom_ = float.NaN;

    public float scale2_ = 1;
    private string text_ = "";
    public bool isTail_ = true;
    public int leftSpace_;
    public int rightSpace_;
    public int topSpace_;
    public int bottomSpace_;
    public bool isClip_;

    /// <summary>The clip rectangle: left, top, right, bottom.</summary>
    public readonly float[] clip_ = new float[4];

    public int shadowColor_ = COLOR_SHADOW;
    public bool isShadow_ = true;
    public Seb? leftSpaceSeb_;
    public int leftSpaceSebFrame_;
    public Seb? rightSpaceSeb_;
    public int rightSpaceSebFrame_;
    public BalloonRender? render_;
    public BalloonRender2? render2_;

    /// <summary>Rectangles (left, top, right, bottom) where the balloon must not show.</summary>
    public readonly List<int[]> maskList_ = [];

    public readonly RectangleF leftSpaceRect_ = new();
    public readonly RectangleF rightSpaceRect_ = new();
    // Made at the first measure, on the drawing thread: a new font asks the main thread for the default one, and
    // balloons are also made off it (a new game's state, the data check) where nothing answers.
    private Font? fontBuf_;

    /// <summary>
    /// At most this many of a balloon's queued copies are kept for reuse: a picture keeps its tasks until the next
    /// picture replaces it, and one balloon may stand over many fighters in each.
    /// </summary>
    private const int KeptCopies = 64;

    // The copies this balloon queued on images, reused once their image has let go of them, so that a balloon
    // drawn into a picture every frame allocates nothing; and, on a copy, whether an image's task still holds it.
    private List<Balloon>? copies_;

    private readonly float[] outline_ = new float[4], drawClip_ = new float[4];
    private bool queued_;

    /// <summary>A balloon of the text (translated) in the colour, with the stock frame, at size 9, with tail and shadow.</summary>
    public Balloon(string text, int color) => Init(text, color);

    /// <summary>A copy of another balloon, masks and clip included; <see cref="WidthMax"/> stays 0.</summary>
    public Balloon(Balloon from) => Init(from);

    public int TextColor { get; set; }

    public float Scale { get; set; } = 1;

    /// <summary>The frame Seb; without one the balloon draws its text and shadow only.</summary>
    public Seb? Seb { get; set; }

    public int FontSize { get; set; } = 9;

    /// <summary>Above 0 the font shrinks (down to 5) until the text fits this width; 0 never shrinks it.</summary>
    public int WidthMax { get; set; }

    /// <summary>Counts the draws.</summary>
    public int Frame { get; set; }

    /// <summary>The text; setting it stores its translation.</summary>
    public string Text
    {
        get => text_;
        set => text_ = LanguageState.LT(value ?? "", "");
    }

    /// <summary>What the last draw laid out, in balloon units; read by tests.</summary>
    internal (float Left, float Top, float Width, float Height, float TextX, float TextY, bool Tail, bool Hidden, int Size, float[] Clip) LastLayout
    {
        get;
        private set;
    }

    public void Init(string text, int color)
    {
        Text = text;
        TextColor = color;
        // The stock package's balloon frame; without it the balloon draws its text and shadow only (the miss is logged once).
        Seb = Duvizuru.Balloon;
        FontSize = 9;
        Frame = 0;
        Scale = 1;
        scale2_ = 1;
        isTail_ = true;
        isShadow_ = true;
        shadowColor_ = COLOR_SHADOW;
        leftSpace_ = rightSpace_ = topSpace_ = bottomSpace_ = 0;
        leftSpaceSeb_ = rightSpaceSeb_ = null;
        leftSpaceSebFrame_ = rightSpaceSebFrame_ = 0;
        render_ = null;
        render2_ = null;
        isClip_ = false;
        maskList_.Clear();
    }

    public void Init(Balloon from)
    {
        ArgumentNullException.ThrowIfNull(from);
        text_ = from.text_;
        TextColor = from.TextColor;
        shadowColor_ = from.shadowColor_;
        isShadow_ = from.isShadow_;
        Scale = from.Scale;
        scale2_ = from.scale2_;
        isTail_ = from.isTail_;
        leftSpace_ = from.leftSpace_;
        rightSpace_ = from.rightSpace_;
        topSpace_ = from.topSpace_;
        bottomSpace_ = from.bottomSpace_;
        leftSpaceSeb_ = from.leftSpaceSeb_;
        leftSpaceSebFrame_ = from.leftSpaceSebFrame_;
        rightSpaceSeb_ = from.rightSpaceSeb_;
        rightSpaceSebFrame_ = from.rightSpaceSebFrame_;
        render_ = from.render_;
        render2_ = from.render2_;
        isClip_ = from.isClip_;
        Array.Copy(from.clip_, clip_, 4);
        Seb = from.Seb;
        FontSize = from.FontSize;
        Frame = from.Frame;
        WidthMax = 0;
        maskList_.Clear();
        foreach (int[] mask in from.maskList_)
        {
            maskList_.Add((int[])mask.Clone());
        }
    }

    public void AddMask(int x, int y, int width, int height) => maskList_.Add([x, y, x + width, y + height]);

    public void SetClip(float x, float y, float width, float height)
    {
        clip_[0] = x;
        clip_[1] = y;
        clip_[2] = x + width;
        clip_[3] = y + height;
        isClip_ = true;
    }

    public void SetSpace(int left, int right, int top, int bottom, BalloonRender? render)
    {
        SetSpaces(left, right, top, bottom);
        render_ = render;
        render2_ = null;
    }

    public void SetSpace(int left, int right, int top, int bottom, BalloonRender2? render2)
    {
        SetSpaces(left, right, top, bottom);
        render_ = null;
        render2_ = render2;
    }

    public void SetSpace(Seb? leftSeb, int leftFrame, Seb? rightSeb, int rightFrame, int top, int bottom, BalloonRender? render)
    {
        SetIcons(leftSeb, leftFrame, rightSeb, rightFrame, top, bottom);
        render_ = render;
        render2_ = null;
    }

    public void SetSpace(Seb? leftSeb, int leftFrame, Seb? rightSeb, int rightFrame, int top, int bottom, BalloonRender2? render2)
    {
        SetIcons(leftSeb, leftFrame, rightSeb, rightFrame, top, bottom);
        render_ = null;
        render2_ = render2;
    }

    private void SetSpaces(int left, int right, int top, int bottom)
    {
        leftSpace_ = left;
        rightSpace_ = right;
        topSpace_ = top;
        bottomSpace_ = bottom;
        leftSpaceSeb_ = rightSpaceSeb_ = null;
        leftSpaceSebFrame_ = rightSpaceSebFrame_ = 0;
    }

    private void SetIcons(Seb? leftSeb, int leftFrame, Seb? rightSeb, int rightFrame, int top, int bottom)
    {
        leftSpaceSeb_ = leftSeb;
        leftSpaceSebFrame_ = leftFrame;
        rightSpaceSeb_ = rightSeb;
        rightSpaceSebFrame_ = rightFrame;
        leftSpace_ = leftSeb == null ? 0 : leftSeb.GetBoundingRect(leftFrame)[2] + 1;
        rightSpace_ = rightSeb == null ? 0 : rightSeb.GetBoundingRect(rightFrame)[2] + 1;
        topSpace_ = top;
        bottomSpace_ = bottom;
    }

    public void SetTail(bool show) => isTail_ = show;

    public void SetShadow(bool show, int color)
    {
        isShadow_ = show;
        shadowColor_ = color;
    }

    /// <summary>Sets the screen borders the balloons keep inside; NaN for none.</summary>
    public static void SetBorder(float left, float right, float top, float bottom)
    {
        borderLeft_ = left;
        borderRight_ = right;
        borderTop_ = top;
        borderBottom_ = bottom;
    }

    public static float Clamp(float val, float min, float max) => val < min ? min : val > max ? max : val;

    public static float ClampMin(float val, float min) => val < min ? min : val;

    public static float ClampMax(float val, float max) => val > max ? max : val;

    public void Draw(GraphicsContext g, float x, float y) => Draw(g, x, y, null);

    /// <summary>
    /// Draws the balloon with its tail tip near (x, y); <paramref name="matrix"/> maps the borders, clip and masks
    /// before they are compared with the balloon. Outside the GUI pass a copy is queued on the target image.
    /// </summary>
    public void Draw(GraphicsContext g, float x, float y, Matrix? matrix)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (!g.isGUI_)
        {
            if (g.render_ == null)
            {
                return;
            }

            QueueOnImage(g, x, y);
            Frame++;
            return;
        }

        text_ = LanguageState.LT(text_, "");
        float k = Scale * scale2_;
        float x0 = x;
        float y0 = y;
        g.PushMatrix(Matrix.ScaleTemporary(k, k, 0, 0));
        g.BeginLocalCoordination(ref x, ref y);
        bool clipped = false;
        g.PushFont(FontSize);
        int color = g.GetColor();
        try
        {
            int size = FitSize(g);
            g.PopFont();
            g.PushFont(size);
            DrawAt(g, x, y, x0, y0, k, matrix, size, ref clipped);
        }
        finally
        {
            if (clipped)
            {
                g.PopClip();
            }

            g.SetColor(color);
            g.PopFont();
            g.EndLocalCoordination();
            g.PopMatrix();
        }

        Frame++;
    }

    // The font size: the balloon's own, or with a maximum width the largest from it down to 6 that fits, else 5.
    private int FitSize(GraphicsContext g)
    {
        int size = FontSize;
        if (WidthMax <= 0)
        {
            return size;
        }

        g.GetFont(fontBuf_ ??= new Font());
        while (size >= 6)
        {
            fontBuf_!.SetSize(size, true);
            if (fontBuf_.StringWidth(text_) <= Scale * scale2_ * WidthMax)
            {
                return size;
            }

            size--;
        }

        return 5;
    }

    private void DrawAt(GraphicsContext g, float x, float y, float x0, float y0, float k, Matrix? matrix, int size, ref bool clipped)
    {
        float tw = g.GetFont(fontBuf_ ??= new Font()).StringWidth(text_);
        float w = Math.Max(0, (int)(tw - 3) / 2 * 2);
        Seb? seb = Seb;
        float l = 0, rr = 0, t = 0, bb = 0, tailW = 0;
        if (seb != null)
        {
            l = seb.GetBoundingRect(0)[2];
            t = seb.GetBoundingRect(0)[3];
            rr = seb.GetBoundingRect(2)[2];
            bb = seb.GetBoundingRect(6)[3];
            tailW = seb.GetBoundingRect(9)[2];
        }

        float bw = w + l + rr + leftSpace_ + rightSpace_;
        float bh = t + bb + topSpace_ + bottomSpace_;
        float r = x - ((int)bw / 2) - 1;
        float v = y - bh - 2;
        if (!float.IsNaN(borderLeft_))
        {
            r = Math.Max(r, ToLocalX(borderLeft_, 0, matrix, x0, k));
        }

        if (!float.IsNaN(borderRight_))
        {
            r = Math.Min(r, ToLocalX(borderRight_, 0, matrix, x0, k) - bw);
        }

        if (!float.IsNaN(borderTop_))
        {
            v = Math.Max(v, ToLocalY(0, borderTop_, matrix, y0, k));
        }

        if (!float.IsNaN(borderBottom_))
        {
            v = Math.Min(v, ToLocalY(0, borderBottom_, matrix, y0, k) - bh);
        }

        float b = v + bh;
        // The balloon's own scratch boxes: a balloon drawn every frame allocates nothing for them.
        float[] outline = outline_, clip = drawClip_;
        (outline[0], outline[1], outline[2], outline[3]) = (r, v, r + bw, isTail_ ? b + 2 : b);
        (clip[0], clip[1], clip[2], clip[3]) = (outline[0] - 200, outline[1] - 200, outline[2] + 200, outline[3] + 200);
        if (isClip_)
        {
            float[] c = ToLocal(clip_, matrix, x0, y0, k);
            Intersect(clip, c);
            Intersect(outline, clip);
        }

        bool hidden = false;
        foreach (int[] mask in maskList_)
        {
            float[] m = ToLocal([mask[0], mask[1], mask[2], mask[3]], matrix, x0, y0, k);
            if (ApplyMask(outline, clip, m))
            {
                hidden = true;
                break;
            }
        }

        float half = (tw - w) / 2;
        float tx = r + l + leftSpace_ - half;
        float ty0 = v + 4 + topSpace_;
        float ty = ty0 + ((9 - size) / 2);
        float u = x - 5;
        bool tail = isTail_ && u >= r + 4 && u + tailW <= r + bw - 4;
        LastLayout = (r, v, bw, bh, tx, ty, tail, hidden, size, clip);
        if (hidden)
        {
            return;
        }

        g.ClipRect(clip[0], clip[1], clip[2] - clip[0], clip[3] - clip[1], true);
        clipped = true;
        if (seb != null)
        {
            DrawFrame(g, seb, r, v, bw, bh, l, rr, t, bb);
            if (tail)
            {
                DrawRepeat(g, seb, 9, u, b - 4, -1, -1);
            }
        }

        if (isShadow_)
        {
            bool pictographs = TextLayout.pictographVisible_;
            TextLayout.pictographVisible_ = false;
            try
            {
                g.SetColor(shadowColor_);
                string plain = TextLayout.RemoveColorTag(text_) ?? "";
                DrawText(g, plain, tx, ty + 0.5f);
                DrawText(g, plain, tx, ty + 0.25f);
            }
            finally
            {
                TextLayout.pictographVisible_ = pictographs;
            }
        }

        g.SetColor(TextColor);
        DrawText(g, text_, tx, ty);
        int used = g.GetFontSize();
        DrawIcon(g, leftSpaceSeb_, leftSpaceSebFrame_, r + l - half, ty0, used);
        DrawIcon(g, rightSpaceSeb_, rightSpaceSebFrame_, r + bw - rr - rightSpace_ + half + 1, ty0, used);
        if (render_ != null || render2_ != null)
        {
            float top = v + t - 4;
            float bottom = b - bb + 5;
            leftSpaceRect_.Set(r + l - half, top, r + l - half + leftSpace_, bottom);
            float rx = r + bw - rr - rightSpace_ + half;
            rightSpaceRect_.Set(rx, top, rx + rightSpace_, bottom);
            if (render2_ != null)
            {
                render2_(g, ty0, leftSpaceRect_, rightSpaceRect_, Frame);
            }
            else
            {
                render_!(g, ty0, leftSpaceRect_, rightSpaceRect_);
            }
        }
    }

    private static void DrawText(GraphicsContext g, string text, float x, float y)
    {
        if (text.Contains('<', StringComparison.Ordinal))
        {
            g.DrawString2(text, x, y);
        }
        else
        {
            g.DrawString(text, x, y);
        }
    }

    // An icon whose bounding box starts at left and is centred on the text line.
    private static void DrawIcon(GraphicsContext g, Seb? seb, int frame, float left, float ty0, int used)
    {
        if (seb == null)
        {
            return;
        }

        short[] box = seb.GetBoundingRect(frame);
        float bx = left - box[0];
        float by = ty0 - box[1] + ((used - box[3]) / 2);
        seb.DrawFrame(g, bx, by, seb.img, frame, -1);
    }

    private static void DrawFrame(GraphicsContext g, Seb seb, float r, float v, float bw, float bh, float l, float rr, float t, float bb)
    {
        float innerW = bw - l - rr;
        float innerH = bh - t - bb;
        float b = v + bh;
        DrawRepeat(g, seb, 0, r, v, -1, -1);
        DrawRepeat(g, seb, 1, r + l, v, innerW, -1);
        DrawRepeat(g, seb, 2, r + bw - rr, v, -1, -1);
        DrawRepeat(g, seb, 3, r, v + t, -1, innerH);
        DrawRepeat(g, seb, 4, r + l, v + t, innerW, innerH);
        DrawRepeat(g, seb, 5, r + bw - rr, v + t, -1, innerH);
        DrawRepeat(g, seb, 6, r, b - bb, -1, -1);
        DrawRepeat(g, seb, 7, r + l, b - bb, innerW, -1);
        DrawRepeat(g, seb, 8, r + bw - rr, b - bb, -1, -1);
    }

    /// <summary>
    /// Tiles the layer-0 sprite of a frame from (x, y) over width × height (−1 for the sprite's own), unscaled, the
    /// last column and row cut to what remains.
    /// </summary>
    public static void DrawRepeat(GraphicsContext g, Seb seb, int frame, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(seb);
        int[]? sp = seb.GetSprite(frame, 0);
        if (sp == null || sp[Seb.SP_TEX_ID] < 0)
        {
            return;
        }

        Image?[]? images = seb.img;
        int tex = sp[Seb.SP_TEX_ID];
        Image? image = images != null && tex < images.Length ? images[tex] : null;
        int sw = sp[Seb.SP_W];
        int sh = sp[Seb.SP_H];
        if (sw <= 0 || sh <= 0)
        {
            return;
        }

        float w = width < 0 ? sw : width;
        float h = height < 0 ? sh : height;
        int su = sp[Seb.SP_U];
        int sv = sp[Seb.SP_V];
        for (float dy = 0; dy < h; dy += sh)
        {
            int rowH = (int)Math.Min(sh, h - dy);
            for (float dx = 0; dx < w; dx += sw)
            {
                int colW = (int)Math.Min(sw, w - dx);
                if (colW > 0 && rowH > 0)
                {
                    g.DrawImage(image, x + dx, y + dy, su, sv, colW, rowH);
                }
            }
        }
    }

    // A screen point in balloon units: through the matrix, then relative to the anchor and unscaled.
    private static float ToLocalX(float px, float py, Matrix? matrix, float x0, float k)
    {
        matrix?.MapPoints(ref px, ref py);
        return (px - x0) / k;
    }

    private static float ToLocalY(float px, float py, Matrix? matrix, float y0, float k)
    {
        matrix?.MapPoints(ref px, ref py);
        return (py - y0) / k;
    }

    private static float[] ToLocal(float[] rect, Matrix? matrix, float x0, float y0, float k)
    {
        float l = rect[0], t = rect[1], r = rect[2], b = rect[3];
        matrix?.MapPoints(ref l, ref t);
        matrix?.MapPoints(ref r, ref b);
        return [(Math.Min(l, r) - x0) / k, (Math.Min(t, b) - y0) / k, (Math.Max(l, r) - x0) / k, (Math.Max(t, b) - y0) / k];
    }

    private static void Intersect(float[] a, float[] b)
    {
        a[0] = Math.Max(a[0], b[0]);
        a[1] = Math.Max(a[1], b[1]);
        a[2] = Math.Min(a[2], b[2]);
        a[3] = Math.Min(a[3], b[3]);
    }

    /// <summary>
    /// Applies one mask: covering the balloon from one side it moves that edge of the outline and clip to the mask's
    /// far edge; beside one side it narrows the clip to the mask's near edge. Returns whether the balloon is hidden.
    /// </summary>
    private static bool ApplyMask(float[] outline, float[] clip, float[] m)
    {
        bool overlapX = m[0] < outline[2] && m[2] > outline[0];
        bool overlapY = m[1] < outline[3] && m[3] > outline[1];
        if (overlapX && overlapY)
        {
            bool leftIn = outline[0] >= m[0] && outline[0] <= m[2];
            bool rightIn = outline[2] >= m[0] && outline[2] <= m[2];
            bool topIn = outline[1] >= m[1] && outline[1] <= m[3];
            bool bottomIn = outline[3] >= m[1] && outline[3] <= m[3];
            int inside = (leftIn ? 1 : 0) + (rightIn ? 1 : 0) + (topIn ? 1 : 0) + (bottomIn ? 1 : 0);
            if (inside != 3)
            {
                return true;
            }

            if (!bottomIn)
            {
                outline[1] = clip[1] = m[3];
            }
            else if (!topIn)
            {
                outline[3] = clip[3] = m[1];
            }
            else if (!leftIn)
            {
                outline[2] = clip[2] = m[0];
            }
            else
            {
                outline[0] = clip[0] = m[2];
            }

            return false;
        }

        if (overlapY && m[2] <= outline[0] && m[2] > clip[0])
        {
            clip[0] = m[2];
        }
        else if (overlapY && m[0] >= outline[2] && m[0] < clip[2])
        {
            clip[2] = m[0];
        }
        else if (overlapX && m[3] <= outline[1] && m[3] > clip[1])
        {
            clip[1] = m[3];
        }
        else if (overlapX && m[1] >= outline[3] && m[1] < clip[3])
        {
            clip[3] = m[1];
        }

        return false;
    }

    // Outside the GUI pass: a copy, scaled as the target is drawn, queued on the target image.
    private void QueueOnImage(GraphicsContext g, float x, float y)
    {
        RectangleF r = g.GetTransRectGUI(0, 0, 60, 20, Draw_tmp);
        float sx = r.Width / 60;
        float sy = r.Height / 20;
        float density = g.offscreen_?.useDensity_ ?? 1;
        Balloon copy = TakeCopy();
        copy.Scale *= Math.Min(sx, sy);
        if (g.IsClipEnable())
        {
            float[] c = g.clipRect_;
            copy.SetClip(c[0], c[1], c[2], c[3]);
        }
        else if (g.GetImageClip() is { } ic)
        {
            copy.SetClip((int)ic[0], (int)ic[1], (int)ic[2], (int)ic[3]);
        }

        g.render_!.AddBalloonTask(new Image.BalloonRenderTask(copy, x * density, y * density, g.offscreen_));
    }

    /// <summary>A copy of this balloon for an image's task: a kept one the images have let go of, else a new one.</summary>
    private Balloon TakeCopy()
    {
        copies_ ??= [];
        foreach (Balloon kept in copies_)
        {
            if (!kept.queued_)
            {
                kept.Init(this);
                kept.queued_ = true;
                return kept;
            }
        }

        var copy = new Balloon(this) { queued_ = true };
        if (copies_.Count < KeptCopies)
        {
            copies_.Add(copy);
        }

        return copy;
    }

    /// <summary>The task that held this queued copy is dropped: the copy may be queued again.</summary>
    internal void LetGo() => queued_ = false;
}
