using DuvizUrurary.App;
using DuvizUrurary.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>The current frame and its two ways of advancing: explicit steps, or once per repaint it was drawn in.</summary>
public partial class Seb
{
    private static readonly List<Seb?> thisFrameRenderSebs_ = [];
    private static int thisFrameRenderSebCount_;

    /// <summary>While true, an animation drawn at its current frame advances once per repaint and <see cref="Frame"/> does nothing.</summary>
    public static bool AutoAnimation { get; set; }

    public int GetCurFrame() => currentFrame_;

    /// <summary>Sets the current frame; no range check.</summary>
    public void SetCurFrame(int frame) => currentFrame_ = frame;

    /// <summary>
    /// One step of the animation, for screens that call it once per logic step: the next frame, wrapping at the frame
    /// count (counting up with no frames). Nothing under automatic animation or while the shell skips frame updates.
    /// </summary>
    public void Frame()
    {
        if (AutoAnimation || !IApplication.CommonFramesUpdate)
        {
            return;
        }
        currentFrame_ = maxFrame_ > 0 ? (currentFrame_ + 1) % maxFrame_ : currentFrame_ + 1;
    }

    /// <summary>Advances every animation drawn at its current frame in this repaint by one frame.</summary>
    public static void ThisFrameRenderAnimation()
    {
        if (!AutoAnimation)
        {
            return;
        }
        for (int i = 0; i < thisFrameRenderSebCount_; i++)
        {
            if (thisFrameRenderSebs_[i] is { maxFrame_: > 0 } seb)
            {
                seb.currentFrame_ = (seb.currentFrame_ + 1) % seb.maxFrame_;
            }
        }
    }

    /// <summary>Forgets which animations were drawn in this repaint.</summary>
    public static void ResetThisFrameRender()
    {
        if (!AutoAnimation)
        {
            return;
        }
        for (int i = 0; i < thisFrameRenderSebCount_; i++)
        {
            if (thisFrameRenderSebs_[i] is { } seb)
            {
                seb.isThisFrameRedner_ = false;
            }
            thisFrameRenderSebs_[i] = null;
        }
        thisFrameRenderSebCount_ = 0;
    }

    /// <summary>
    /// The statics back to their start: no animation listed, the running thread's records made, no depth function.
    /// </summary>
    public static void InitStatics()
    {
        thisFrameRenderSebs_.Clear();
        thisFrameRenderSebCount_ = 0;
        _ = GetWorkStaticValue();
        DepthMethod = null;
    }

    /// <summary>Every static of the animations back to its start, automatic animation off and default depth 0.</summary>
    internal static void ResetForTests()
    {
        InitStatics();
        AutoAnimation = false;
        defaultDepth_ = 0;
    }

    // Marks this animation as drawn in the current repaint; one not drawn in the previous frame starts again at 0.
    private void PushThisFrameRender()
    {
        if (!AutoAnimation || isThisFrameRedner_)
        {
            return;
        }
        int now = IApplication.TotalFrames;
        if (now - lastRenderFrame_ > 1)
        {
            currentFrame_ = 0;
        }
        if (thisFrameRenderSebCount_ < thisFrameRenderSebs_.Count)
        {
            thisFrameRenderSebs_[thisFrameRenderSebCount_] = this;
        }
        else
        {
            thisFrameRenderSebs_.Add(this);
        }
        thisFrameRenderSebCount_++;
        isThisFrameRedner_ = true;
        lastRenderFrame_ = now;
    }

    /// <summary>True when, in frame <paramref name="frame"/>, no layer shows an image or a shape of any size; absent layers count as empty.</summary>
    public bool CheckEmpty(int frame)
    {
        int[]?[] sprites = GetSprites(frame % FLIP_FRAME);
        foreach (int[]? sp in sprites)
        {
            if (sp == null)
            {
                continue;
            }
            int tex = sp[SP_TEX_ID];
            bool nothing = tex < 0 && tex is not (TEXID_FRECT or TEXID_RECT or TEXID_LINE);
            if (!nothing && !(sp[SP_W] == 0 && sp[SP_H] == 0))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The ARGB texel at (x, y) of the layer's image cut in the frame; 0 for an absent layer or a missing image.</summary>
    public int GetPixel(int frame, int layer, int x, int y)
    {
        int[]? sp = GetSprite(frame, layer);
        if (sp == null)
        {
            return 0;
        }
        Image? image = GetImage(Resource?.img, sp[SP_TEX_ID]);
        return image?.GetARGBPixel(x + sp[SP_U], y + sp[SP_V]) ?? 0;
    }

    /// <summary>
    /// The colour of the layer in the frame: opaque black for a shape or marker, else the texel at its source corner;
    /// 0 for an absent layer or a missing image.
    /// </summary>
    public int GetTextureColor(int frame, int layer)
    {
        int[]? sp = GetSprite(frame, layer);
        if (sp == null)
        {
            return 0;
        }
        if (sp[SP_TEX_ID] < 0)
        {
            return unchecked((int)0xFF000000);
        }
        Image? image = GetImage(Resource?.img, sp[SP_TEX_ID]);
        return image?.GetARGBPixel(sp[SP_U], sp[SP_V]) ?? 0;
    }
}
