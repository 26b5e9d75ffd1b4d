namespace DuvizUrurary.Graphics;

/// <summary>Saving the depths of every state stack and popping back to them.</summary>
public partial class Graphics
{
    private readonly CountStack<StackState> stackState_ = new(() => new StackState());

    /// <summary>The depths of the state stacks when <see cref="BeginState"/> ran.</summary>
    public sealed class StackState
    {
        public int Clip;
        public int Font;
        public int RenderMode;
        public int Matrix;
        public int BlendMode;
        public int ClipEnable;
        public int Origin;
        public int RenderQueue;
        public int ImageClip;
        public int Culling;
        public float ImageExpand;
    }

    /// <summary>Notes the depth of every state stack.</summary>
    public void BeginState()
    {
        StackState s = stackState_.Push();
        s.Clip = clipStack_.Count;
        s.Font = fontCount_;
        s.RenderMode = renderModeStack_.Count;
        s.Matrix = LocalMatrixDepth();
        s.BlendMode = blendModeStack_.Count;
        s.ClipEnable = clipEnableStack_.Count;
        s.Origin = originStack_.Count;
        s.RenderQueue = renderQueueStack_.Count;
        s.ImageClip = imageClipStack_.Count;
        s.Culling = cullingStack_.Count;
        s.ImageExpand = imageExpandStack_.Count;
    }

    /// <summary>Pops every state stack back to the depth the matching <see cref="BeginState"/> noted; nothing without one.</summary>
    public void EndState()
    {
        if (!stackState_.TryPop(out StackState? s))
        {
            return;
        }

        while (clipStack_.Count > s.Clip)
        {
            PopClip();
        }

        while (fontCount_ > s.Font)
        {
            PopFont();
        }

        while (renderModeStack_.Count > s.RenderMode)
        {
            PopRenderMode();
        }

        PopLocalMatricesTo(s.Matrix);
        while (blendModeStack_.Count > s.BlendMode)
        {
            PopBlendMode();
        }

        while (clipEnableStack_.Count > s.ClipEnable)
        {
            PopClipEnable();
        }

        while (originStack_.Count > s.Origin)
        {
            PopOrigin();
        }

        while (renderQueueStack_.Count > s.RenderQueue)
        {
            PopRenderQueue();
        }

        while (imageClipStack_.Count > s.ImageClip)
        {
            PopImageClip();
        }

        while (cullingStack_.Count > s.Culling)
        {
            PopCulling();
        }

        while (imageExpandStack_.Count > s.ImageExpand)
        {
            PopImageExpand();
        }
    }

    /// <summary>The index of the innermost local matrix; −1 when none is open.</summary>
    private int LocalMatrixDepth() => localMatrixIndex_;

    private void PopLocalMatricesTo(int index)
    {
        while (localMatrixIndex_ > index)
        {
            PopMatrix();
        }
    }
}
