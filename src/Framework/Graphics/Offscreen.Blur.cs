namespace DuvizUrurary.Graphics;

/// <summary>The blur of the picture: a post-effect of the camera, switched off when no new picture comes.</summary>
public partial class Offscreen
{
    /// <summary>Compositions without a new picture after which the blur switches itself off.</summary>
    public const int BlurFramesWithoutPicture = 3;

    internal Blur? blurObject_;
    internal bool blur_;
    internal int blurFrame_;
    internal bool guiSkip_;

    /// <summary>
    /// Whether the picture is blurred after each composition that draws a new one. Switching it on makes the effect
    /// on first use and keeps the image's texts and balloons off the screen while it blurs.
    /// </summary>
    /// <exception cref="InvalidOperationException">Switched on while the engine has no blur shader.</exception>
    public bool Blur
    {
        get => blur_;
        set
        {
            if (value == blur_)
            {
                return;
            }

            blur_ = value;
            if (value && blurObject_ == null && engine_ != null && camera_ != null)
            {
                blurObject_ = new Blur(engine_.Renderer);
                camera_.PostEffect = blurObject_;
            }

            if (blurObject_ != null)
            {
                blurObject_.iterations = 1;
                blurObject_.blurSpread = 1;
                blurObject_.Enabled = blur_;
            }

            blurFrame_ = 0;
            if (value)
            {
                // A blurred picture carries no texts, balloons or touch areas to the screen.
                guiSkip_ = true;
                image_?.ReleaseRenderTasks();
            }
        }
    }

    /// <summary>The blur effect on the camera; null until blur is first switched on.</summary>
    public Blur? BlurEffect => blurObject_;
}
