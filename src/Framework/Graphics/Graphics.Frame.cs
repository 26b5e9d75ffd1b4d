namespace DuvizUrurary.Graphics;

/// <summary>The frame reset of every drawing state.</summary>
public partial class Graphics
{
    private static Graphics? current_;

    /// <summary>The context of the paint in progress.</summary>
    public static Graphics? GetCurrent() => current_;

    internal static void SetCurrent(Graphics? g) => current_ = g;

    /// <summary>With <paramref name="keep"/> nothing happens; otherwise every mesh layer is cleared and dropped.</summary>
    public void Dispose(bool keep)
    {
        if (keep)
        {
            return;
        }

        for (int i = meshManList_.Length - 1; i >= 0; i--)
        {
            meshManList_[i]?.Clear();
        }

        meshManList_ = new MeshManager?[1];
        meshId_ = 0;
    }

    private void ResetRenderState()
    {
        ResetRenderModes();
        ResetClipState();
        ResetDepth();
        ResetMatrices();
        stackState_.Clear();
        originStack_.Clear();
        ClearRenderRect();
        ResetImageState();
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
