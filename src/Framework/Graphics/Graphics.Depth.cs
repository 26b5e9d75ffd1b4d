namespace DuvizUrurary.Graphics;

/// <summary>Drawing depth: a depth offset with its stack, scaled onto the mesh layer's depth.</summary>
public partial class Graphics
{
    private float depthOffset_;
    private float depthScale_ = 100f;
    private float setDepthValue_;
    private readonly CountStack<float[]> depthOffsetStack_ = new(() => new float[1]);

    /// <summary>Places following shapes at <paramref name="depth"/> past the depth offset.</summary>
    public void SetDepth(float depth)
    {
        GetCurrentMeshManager().SetDepth((int)(depthScale_ * (depthOffset_ + depth)), false);
        setDepthValue_ = depth;
    }

    public float GetDepth() => setDepthValue_;

    public void SetDepthOffset(float offset)
    {
        depthOffset_ = offset;
        GetCurrentMeshManager().SetDepth((int)(depthScale_ * offset), false);
        setDepthValue_ = 0;
    }

    public float GetDepthOffset() => depthOffset_;

    public void PushDepthOffset() => depthOffsetStack_.Push()[0] = depthOffset_;

    /// <summary>Saves the depth offset and moves it by <paramref name="offset"/>.</summary>
    public void PushDepthOffset(float offset)
    {
        PushDepthOffset();
        depthOffset_ += offset;
        GetCurrentMeshManager().SetDepth((int)(depthScale_ * depthOffset_), false);
    }

    /// <summary>Restores the saved offset; the layer's depth follows at the next depth call.</summary>
    public void PopDepthOffset()
    {
        if (depthOffsetStack_.TryPop(out float[]? e))
        {
            depthOffset_ = e[0];
        }
    }

    /// <summary>The factor from drawing depth to mesh depth; kept across frames.</summary>
    public void SetDepthScale(float scale) => depthScale_ = scale;

    private void ResetDepth()
    {
        depthOffset_ = 0;
        depthOffsetStack_.Clear();
    }
}
