using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;
using TextFont = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Resource;

/// <summary>
/// Drawing a laid-out text block by block, as far as the typewriter has revealed it: one step is 50 ms, the length
/// of a logic frame at 20 frames a second, measured on the wall clock.
/// </summary>
public partial class TextLayout
{
    private const int StepMillis = 50;

    /// <summary>Debug outline of the box.</summary>
    public static bool renderRectVisible_;

    /// <summary>Pictographs of laid-out text show while true.</summary>
    public static bool pictographVisible_ = true;

    /// <summary>Pad-button glyphs of laid-out text show while true.</summary>
    public static bool buttonVisible_ = true;

    /// <summary>Typewriter position in thousandths of a character.</summary>
    public int pos_;

    /// <summary>Typewriter speed in thousandths of a character per 50 ms.</summary>
    public int speed_ = 1000;

    /// <summary>Typewriter start time (ms).</summary>
    public long beginTime_;

    /// <summary>Catch-up time (ms) of extra <see cref="Frame"/> calls within one application frame.</summary>
    public int timeOffset_;

    /// <summary>The application frame of the last <see cref="Frame"/> call.</summary>
    public long lastAppFrame_;

    /// <summary><see cref="Frame"/> calls made during common-frame updates.</summary>
    public int frame_;

    /// <summary><see cref="Draw(GraphicsContext, float, float, float)"/> calls; drives animated pictographs.</summary>
    public int draw_;

    private static readonly RectangleF transRect_ = new();

    /// <summary>The application's frame count; tests put in their own.</summary>
    internal static Func<int>? FrameSource { get; set; }

    private static int TotalFrames => FrameSource?.Invoke() ?? IApplication.TotalFrames;

    public void Draw(GraphicsContext g, float dx, float dy) => Draw(g, dx, dy, 0);

    /// <summary>
    /// Draws the revealed part with the box's top-left at (dx, dy) and the blocks moved up by
    /// <paramref name="scrollV"/>; what lies outside the box is judged against the box at dy. The graphics colour is
    /// the caller's again afterwards.
    /// </summary>
    public void Draw(GraphicsContext g, float dx, float dy, float scrollV)
    {
        ArgumentNullException.ThrowIfNull(g);
        bool scaled = false;
        if (g.CheckLocalMatrix() && font_.usedSize_ > 0)
        {
            float fw = font_.GetWidth();
            RectangleF r = g.GetTransRectGUI(0, 0, fw, font_.usedSize_, transRect_);
            float ratio = r.Width == 0 ? 1 : (r.Height / font_.usedSize_) / (r.Width / fw);
            if (ratio < 1)
            {
                g.PushMatrix(Matrix.ScaleTemporary(ratio, 1, 0, 0));
                scaled = true;
            }
        }

        g.BeginLocalCoordination(ref dx, ref dy);
        GraphicsContext.PushAutoTextLayout(false);
        int color = g.GetColor();
        bool localizePushed = false;
        bool clipped = false;
        try
        {
            float scale = g.GetScale();
            if (scale != scaleRatio_)
            {
                scaleRatio_ = scale;
                _makeTextBlocks();
            }

            TextFont.PushLocalizeSetting(false);
            localizePushed = true;
            float e = LanguageState.Japanese() ? 0 : height_ > 0 ? 2 : 0;
            DrawDebugOutlines(g, dx, dy);
            if (overArea_)
            {
                g.ClipRect(dx, dy, width_, height_ + e, true);
                clipped = true;
            }

            int n = pos_ / 1000;
            for (int i = 0; i < textBlocks_.Length && n > 0; i++)
            {
                n -= textBlocks_[i].Draw(g, dx, dy - scrollV, dy, height_, n);
            }
        }
        finally
        {
            if (clipped)
            {
                g.PopClip();
            }

            if (localizePushed)
            {
                TextFont.PopLocalizeSetting();
            }

            g.SetColor(color);
            GraphicsContext.PopAutoTextLayout();
            g.EndLocalCoordination();
            if (scaled)
            {
                g.PopMatrix();
            }
        }

        if (draw_ != int.MaxValue)
        {
            draw_++;
        }
    }

    private void DrawDebugOutlines(GraphicsContext g, float dx, float dy)
    {
        if (width_ == -1 || height_ == -1)
        {
            return;
        }

        if (renderRectVisible_)
        {
            g.DrawRect2(dx - 2, dy - 2, width_ + 4, height_ + 4, unchecked((int)0xFF00FF00));
        }

        if (textCheckSize_ != 0 && autoScale_)
        {
            int limit = textCheckSize_ == -1 ? font_.usedSize_ : textCheckSize_;
            int r = GetRenderingFontSize();
            if (r != -1 && r < limit && r != font_.usedSize_)
            {
                g.DrawRect2(dx - 2, dy - 2, width_ + 4, height_ + 4, unchecked((int)0xFFFF0000));
                g.DrawRect2(dx - 3, dy - 3, width_ + 6, height_ + 6, unchecked((int)0xFFFF0000));
            }
        }
    }

    /// <summary>
    /// One typewriter step: the position follows the wall clock since the start, a second call within the same
    /// application frame counting one step more; blinking blocks advance their phase.
    /// </summary>
    public void Frame()
    {
        long now = JSystem.CurrentTimeMillis();
        if (beginTime_ == 0)
        {
            beginTime_ = now - StepMillis;
        }

        int frames = TotalFrames;
        if (lastAppFrame_ == frames)
        {
            timeOffset_ += StepMillis;
        }

        lastAppFrame_ = frames;
        long v = speed_ * (now + timeOffset_ - beginTime_);
        long pos = v > -StepMillis ? v / StepMillis : 0;
        pos_ = (int)Math.Min(pos, length_ * 1000L);
        foreach (TextBlock block in textBlocks_)
        {
            if (block.blink_ > 0)
            {
                block.blinkCnt_ = (block.blinkCnt_ + 1) % (2 * block.blink_);
            }
        }

        if (IApplication.CommonFramesUpdate && frame_ != int.MaxValue)
        {
            frame_++;
        }
    }

    /// <summary>The typewriter speed; half as fast again when the base language is not Japanese.</summary>
    public void SetSpeed(int speed)
    {
        speed_ = speed;
        if (!LanguageState.Japanese())
        {
            speed_ = speed_ * 3 / 2;
        }
    }

    public int GetSpeed() => speed_;

    /// <summary>Everything shown at once; later <see cref="Frame"/> calls keep it shown.</summary>
    public void Flush()
    {
        pos_ = length_ * 1000;
        long q = speed_ == 0 ? 0 : length_ * 1000L * 1000L / speed_;
        beginTime_ = JSystem.CurrentTimeMillis() - (q / 20);
    }

    /// <summary>Whether everything is shown.</summary>
    public bool IsEnd() => pos_ == -1 || pos_ >= length_ * 1000;

    /// <summary>The typewriter starts over.</summary>
    public void Reset()
    {
        pos_ = 0;
        beginTime_ = 0;
        lastAppFrame_ = 0;
        timeOffset_ = 0;
    }

    public void SetRenderRectVisible(bool visible) => renderRectVisible_ = visible;

    public bool GetRenderRectVisible() => renderRectVisible_;

    public static void SetButtonVisible(bool visible) => buttonVisible_ = visible;

    public static bool IsButtonVisible() => buttonVisible_;

    /// <summary>The width of the revealed part.</summary>
    public int StringWidth()
    {
        if (pos_ < 1000 || textBlocks_.Length == 0)
        {
            return 0;
        }

        int n = pos_ / 1000;
        float left = textBlocks_[0].x_;
        float right = left;
        for (int i = 0; i < textBlocks_.Length && n >= 1; i++)
        {
            n -= textBlocks_[i].StringWidth(n, out float w);
            right = textBlocks_[i].x_ + w;
        }

        return (int)(right - left);
    }

    /// <summary>The bottom of the lowest text line revealed by the time elapsed.</summary>
    public int GetNextHeight()
    {
        long now = JSystem.CurrentTimeMillis();
        int elapsed = (int)(now - (beginTime_ != 0 ? beginTime_ : now - StepMillis));
        long product = (long)speed_ * elapsed;
        long shown = product > -StepMillis ? product / StepMillis : 0;
        shown = Math.Min(shown, length_ * 1000L) / 1000;
        int result = 0;
        for (int i = 0; i < textBlocks_.Length && shown >= 1; i++)
        {
            TextBlock block = textBlocks_[i];
            if (block.text_.Length > 0)
            {
                result = Math.Max(result, (int)(block.y_ + block.font_.usedSize_));
                shown -= block.text_.Length;
            }
        }

        return result;
    }
}
