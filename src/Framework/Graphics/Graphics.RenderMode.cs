using System.Numerics;

namespace DuvizUrurary.Graphics;

/// <summary>The render mode with its ratios, the blend mode and colour, the render queue, the forced material and the image expansion.</summary>
public partial class Graphics
{
    /// <summary>The image expansion outside the editor: tiles overlap by this much to hide seams.</summary>
    public const float DefaultImageExpand = 0.24f;

    private const float EditorImageExpand = 0.2f;

    /// <summary>The image expansion shared by every context.</summary>
    private static float imageExpand_ = DefaultImageExpand;

    private static bool renderCacheEnable_ = true;

    /// <summary>Whether the render mode is a plain replace.</summary>
    public bool renderIsReplace_ = true;

    /// <summary>The blend colour as ARGB.</summary>
    public int blendRgba_;

    /// <summary>When set, every drawing call draws with this material.</summary>
    public Material? renderForceMaterial_;

    private readonly CountStack<int[]> renderModeStack_ = new(() => new int[3]);
    private readonly CountStack<int[]> blendModeStack_ = new(() => new int[2]);
    private readonly CountStack<int[]> renderQueueStack_ = new(() => new int[1]);
    private static readonly CountStack<float[]> imageExpandStack_ = new(() => new float[1]);

    /// <summary>The last image drawn through the pass machinery.</summary>
    public readonly RenderCache renderCache_ = new();

    /// <summary>
    /// Sets the blend operator and its ratios. An added half blend whose ratios sum to 256 drops one from the
    /// destination ratio, so (128, 128) draws as one alpha-blended pass.
    /// </summary>
    public void SetRenderMode(int op, int srcRatio, int dstRatio)
    {
        if (op == OP_ADD && srcRatio + dstRatio == 256)
        {
            dstRatio--;
        }

        renderOperator_ = op;
        renderSrcRatio_ = srcRatio;
        renderDstRatio_ = dstRatio;
        renderIsReplace_ = srcRatio > 254 && (op == OP_REPL || (op == OP_ADD && dstRatio == 0));
        renderCache_.Reset();
    }

    /// <summary>Sets the operator and source ratio; the destination is 255 − source for an addition, else 255.</summary>
    public void SetRenderMode(int op, int srcRatio) => SetRenderMode(op, srcRatio, op == OP_ADD ? 255 - srcRatio : 255);

    /// <summary>Back to a plain replace.</summary>
    public void SetRenderMode() => SetRenderMode(OP_REPL, 255, 0);

    public int GetRenderModeOperator() => renderOperator_;

    public int GetRenderModeSrcRatio() => renderSrcRatio_;

    public int GetRenderModeDstRatio() => renderDstRatio_;

    /// <summary>Saves the render mode.</summary>
    public void PushRenderMode()
    {
        int[] e = renderModeStack_.Push();
        e[0] = renderOperator_;
        e[1] = renderSrcRatio_;
        e[2] = renderDstRatio_;
    }

    /// <summary>Saves the render mode, then sets it.</summary>
    public void PushRenderMode(int op, int srcRatio, int dstRatio)
    {
        PushRenderMode();
        SetRenderMode(op, srcRatio, dstRatio);
    }

    /// <summary>Restores the last saved render mode; nothing when none is saved.</summary>
    public void PopRenderMode()
    {
        if (renderModeStack_.TryPop(out int[]? e))
        {
            SetRenderMode(e[0], e[1], e[2]);
        }
    }

    public bool IsRenderModeEnable() => true;

    public static bool CheckAlphaRectEnable() => true;

    public static bool CheckTransparentImageEnable() => true;

    /// <summary>Sets the blend mode and its colour (ARGB); a mode outside 0..3 is refused and nothing changes.</summary>
    public void SetBlendMode(int mode, int color)
    {
        if (mode < BLEND_NONE || mode > BLEND_GRAYSCALE)
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }

        blendMode_ = mode;
        blendRgba_ = color;
        blendColor_ = ArgbToColor(color);
        renderCache_.Reset();
    }

    /// <summary>Sets the blend mode with a colour of components clamped to 0..255.</summary>
    public void SetBlendMode(int mode, int r, int g, int b, int a) => SetBlendMode(mode, GetColorOfRGB(r, g, b, a));

    public int GetBlendMode() => blendMode_;

    public int GetBlendColor() => blendRgba_;

    /// <summary>Saves the blend mode and colour.</summary>
    public void PushBlendMode()
    {
        int[] e = blendModeStack_.Push();
        e[0] = blendMode_;
        e[1] = blendRgba_;
    }

    /// <summary>Saves, then sets the blend mode; a refused mode leaves the saved entry in place.</summary>
    public void PushBlendMode(int mode, int color)
    {
        PushBlendMode();
        SetBlendMode(mode, color);
    }

    /// <inheritdoc cref="PushBlendMode(int, int)"/>
    public void PushBlendMode(int mode, int r, int g, int b, int a)
    {
        PushBlendMode();
        SetBlendMode(mode, r, g, b, a);
    }

    /// <summary>Restores the last saved blend mode; nothing when none is saved.</summary>
    public void PopBlendMode()
    {
        if (blendModeStack_.TryPop(out int[]? e))
        {
            SetBlendMode(e[0], e[1]);
        }
    }

    public void SetRenderQueue(int queue) => renderQueue_ = queue;

    public int GetRenderQueue() => renderQueue_;

    public void PushRenderQueue() => renderQueueStack_.Push()[0] = renderQueue_;

    public void PushRenderQueue(int queue)
    {
        PushRenderQueue();
        renderQueue_ = queue;
    }

    public void PopRenderQueue()
    {
        if (renderQueueStack_.TryPop(out int[]? e))
        {
            renderQueue_ = e[0];
        }
    }

    /// <summary>Forces every following drawing call to draw with <paramref name="material"/>; null lifts it.</summary>
    public void SetMaterial(Material? material)
    {
        renderForceMaterial_ = material;
        renderCache_.Reset();
    }

    /// <summary>Sets the image expansion of every context; in the editor the default becomes the editor's.</summary>
    public static void SetImageExpand(float expand) =>
        imageExpand_ = Util.Config.ENGINE_EDITOR && expand == DefaultImageExpand ? EditorImageExpand : expand;

    public float GetImageExpand() => imageExpand_;

    public void PushImageExpand() => imageExpandStack_.Push()[0] = imageExpand_;

    /// <summary>Saves the image expansion, then takes <paramref name="expand"/> as it is.</summary>
    public void PushImageExpand(float expand)
    {
        PushImageExpand();
        imageExpand_ = expand;
    }

    public void PopImageExpand()
    {
        if (imageExpandStack_.TryPop(out float[]? e))
        {
            imageExpand_ = e[0];
        }
    }

    public static void SetRenderCache(bool enable) => renderCacheEnable_ = enable;

    public static bool IsRenderCache() => renderCacheEnable_;

    private static float FrameImageExpand() => Util.Config.ENGINE_EDITOR ? EditorImageExpand : DefaultImageExpand;

    /// <summary>The render mode, blend mode, queue and expansion of a new frame, their stacks empty.</summary>
    private void ResetRenderModes()
    {
        renderModeStack_.Clear();
        blendModeStack_.Clear();
        renderQueueStack_.Clear();
        imageExpandStack_.Clear();
        imageExpand_ = FrameImageExpand();
        SetRenderMode(OP_REPL, 255, 0);
        SetBlendMode(BLEND_NONE, 0);
        renderQueue_ = 0;
        renderCache_.Reset();
    }

    /// <summary>
    /// The last image drawn through the passes: while the next draw shows the same image with the same alpha type
    /// and source, it adds its quad to the remembered builders with the remembered colours.
    /// </summary>
    public sealed class RenderCache
    {
        public Image? Image;
        public int AlphaType;
        public readonly float[] Source = new float[4];
        public bool Valid;
        public readonly MeshBuilder?[] Meshes = new MeshBuilder?[5];
        public readonly Vector4[] Colors = new Vector4[5];
        public int Count;
        public bool Empty = true;

        /// <summary>Forgets the cached draw.</summary>
        public void Reset() => Empty = true;
    }
}
