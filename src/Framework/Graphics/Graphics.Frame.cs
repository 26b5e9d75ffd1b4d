namespace DuvizUrurary.Graphics;

/// <summary>The frame reset of every drawing state.</summary>
public partial class Graphics
{
    private void ResetRenderState()
    {
        ResetRenderModes();
        flipmode_ = 0;
        meshId_ = 0;
    }
}
