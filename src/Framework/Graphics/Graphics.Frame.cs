namespace DuvizUrurary.Graphics;

/// <summary>The frame reset of every drawing state.</summary>
public partial class Graphics
{
    private void ResetRenderState()
    {
        ResetRenderModes();
        ResetClipState();
        originStack_.Clear();
        ClearRenderRect();
        flipmode_ = 0;
        SetColor(BLACK);
        // The screen always has a stencil here; every other context starts the frame unclipped.
        clipEnable_ = isGUI_ && IsStencil();
        isClipRegionGL = false;
        meshId_ = 0;
        originX_ = 0;
        originY_ = 0;
        cameraDepth_ = 0;
        beginLineGraph_ = false;
        scale_ = 100f;
        UpdateWorldMatrix();
    }
}
