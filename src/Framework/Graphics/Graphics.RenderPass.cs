using System.Numerics;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// A drawing call's render passes: the blend operator with arbitrary ratios becomes a darkening pass and a source
/// pass, the common pairs one pass, and a mixed-alpha image in a batch twice as many (opaque half, then translucent).
/// </summary>
public partial class Graphics
{
    /// <summary>Pass arrays of 0 to 4 passes, shared by every context and overwritten by the next planning.</summary>
    private static RenderPass[][]? GetRenderPass_Buffer;

    private static readonly Vector4[] GetRenderPass_color = new Vector4[1];
    private static readonly Vector4[] GetRenderPass_tmp = [Vector4.One];

    /// <summary>The passes of an image draw in <paramref name="colors"/>; none, one white colour when empty.</summary>
    protected internal RenderPass[] GetRenderPass(Image? image, Vector4[] colors)
    {
        RenderPass[][] buffer = GetRenderPass_Buffer ??= MakePassArrays();
        int alphaType = image?.GetAlphaType() ?? -1;
        if (alphaType == Image.ALPHATYPE_OPATRANS && IsRenderGUIMode())
        {
            alphaType = -1;
        }

        if (renderForceMaterial_ != null)
        {
            RenderPass[] forced = buffer[1];
            forced[0].Init(this, renderForceMaterial_, colors);
            return forced;
        }

        int op = renderOperator_;
        int s = renderSrcRatio_;
        int d = renderDstRatio_;
        bool halves = alphaType == Image.ALPHATYPE_OPATRANS;
        int factor = halves ? 2 : 1;
        RenderPass[] passes;
        if (renderIsReplace_ || setFigureClip_ || (op != OP_ADD && op != OP_SUB))
        {
            passes = buffer[factor];
            passes[0].Init(this, -1, 255, 255, s, 255, colors);
        }
        else if (s + d == 255 && s != 0)
        {
            passes = buffer[factor];
            passes[0].Init(this, op, s, d, 255, s, colors);
        }
        else
        {
            int n = (d < 255 ? 1 : 0) + (s >= 1 ? 1 : 0);
            passes = buffer[n * factor];
            int i = 0;
            if (d < 255)
            {
                passes[i++].Init(this, op, 0, d, 255, 255 - d, colors);
            }

            if (s >= 1)
            {
                passes[i].Init(this, op, s, 255, 255, s, colors);
            }
        }

        if (halves)
        {
            int n = passes.Length / 2;
            for (int i = 0; i < n; i++)
            {
                passes[i].opaqueTransOrder_ = 1;
                passes[n + i].Copy(passes[i]);
                passes[n + i].opaqueTransOrder_ = 2;
            }
        }

        return passes;
    }

    /// <summary>The passes of an image draw in opaque white.</summary>
    protected internal RenderPass[] GetRenderPass(Image? image) => GetRenderPass(image, GetRenderPass_tmp);

    /// <summary>The passes of an image draw in one colour.</summary>
    protected internal RenderPass[] GetRenderPass(Image? image, Vector4 color)
    {
        GetRenderPass_color[0] = color;
        return GetRenderPass(image, GetRenderPass_color);
    }

    /// <summary>The passes of an untextured draw in one colour.</summary>
    protected internal RenderPass[] GetRenderPass(Vector4 color) => GetRenderPass(null, color);

    /// <summary>The passes of an untextured draw in these colours.</summary>
    protected internal RenderPass[] GetRenderPass(Vector4[] colors) => GetRenderPass(null, colors);

    /// <summary>The passes of an untextured draw in opaque white.</summary>
    protected internal RenderPass[] GetRenderPass() => GetRenderPass(null, GetRenderPass_tmp);

    private static RenderPass[][] MakePassArrays()
    {
        var arrays = new RenderPass[5][];
        for (int n = 0; n < arrays.Length; n++)
        {
            arrays[n] = new RenderPass[n];
            for (int i = 0; i < n; i++)
            {
                arrays[n][i] = new RenderPass();
            }
        }

        return arrays;
    }

    /// <summary>
    /// One pass of a drawing call: the operator and ratios it draws with (−1 keeps the context's), how the vertex
    /// colours are scaled, or a forced material. Opening it sets the context's render mode for the material lookup;
    /// closing it puts the mode back.
    /// </summary>
    public sealed class RenderPass
    {
        private static readonly Dictionary<int, Vector4[]> ResultColors = [];
        private static readonly Vector4[] DefaultColors = [Vector4.One];

        private Graphics? g_;
        private Vector4[] OneColors = new Vector4[1];

        public int RenderOperator;
        public int RenderSrcRatio;
        public int RenderDstRatio;
        public Vector4[] Colors = DefaultColors;
        public Material? Material;

        /// <summary>−1 normally; 1 for the opaque half and 2 for the translucent half of a mixed-alpha image.</summary>
        public int opaqueTransOrder_ = -1;

        private bool pushBlendColor_;
        public int colorRatio_;
        public int alphaRatio_;
        private Vector4[] resultColors_ = DefaultColors;
        private bool savedMatrix_;

        /// <summary>A pass with a forced material.</summary>
        public void Init(Graphics g, Material material, Vector4[] colors)
        {
            Init(g, 0, 255, 0, 255, 255, colors);
            Material = material;
        }

        /// <summary>A computed pass without material.</summary>
        public void Init(Graphics g, int renderOperator, int renderSrcRatio, int renderDstRatio, int colorRatio,
            int alphaRatio, Vector4[] colors)
        {
            g_ = g;
            Material = null;
            RenderOperator = renderOperator;
            RenderSrcRatio = renderSrcRatio;
            RenderDstRatio = renderDstRatio;
            colorRatio_ = colorRatio;
            alphaRatio_ = alphaRatio;
            opaqueTransOrder_ = -1;
            pushBlendColor_ = false;
            if (colors.Length == 0)
            {
                Colors = DefaultColors;
            }
            else if (colors.Length == 1)
            {
                OneColors[0] = colors[0];
                Colors = OneColors;
            }
            else
            {
                Colors = colors;
            }

            if (!ResultColors.TryGetValue(Colors.Length, out Vector4[]? result))
            {
                result = new Vector4[Colors.Length];
                ResultColors[Colors.Length] = result;
            }

            resultColors_ = result;
        }

        /// <summary>Takes every setting of <paramref name="from"/>, sharing its colours.</summary>
        public void Copy(RenderPass from)
        {
            g_ = from.g_;
            RenderOperator = from.RenderOperator;
            RenderSrcRatio = from.RenderSrcRatio;
            RenderDstRatio = from.RenderDstRatio;
            Colors = from.Colors;
            Material = from.Material;
            opaqueTransOrder_ = from.opaqueTransOrder_;
            pushBlendColor_ = from.pushBlendColor_;
            colorRatio_ = from.colorRatio_;
            alphaRatio_ = from.alphaRatio_;
            resultColors_ = from.resultColors_;
        }

        /// <summary>Opens the pass for a textured draw and gives its vertex colours (a shared array).</summary>
        public Vector4[] Begin()
        {
            Graphics g = Open();
            for (int i = 0; i < Colors.Length; i++)
            {
                resultColors_[i] = Light(g, Ratios(Colors[i]));
            }

            return resultColors_;
        }

        /// <summary>Opens the pass for an untextured shape and gives its vertex colours; the blend colour tints them.</summary>
        public Vector4[] BeginShape()
        {
            Graphics g = Open();
            for (int i = 0; i < Colors.Length; i++)
            {
                Vector4 c = Colors[i];
                if (g.blendMode_ == BLEND_COLOR)
                {
                    float ba = g.blendColor_.W;
                    c = new Vector4(
                        (g.blendColor_.X * ba) + (c.X * (1 - ba)),
                        (g.blendColor_.Y * ba) + (c.Y * (1 - ba)),
                        (g.blendColor_.Z * ba) + (c.Z * (1 - ba)),
                        c.W);
                }

                resultColors_[i] = Light(g, Ratios(c));
            }

            return resultColors_;
        }

        /// <summary>Undoes what opening the pass changed; drawing code calls it also when the pass fails.</summary>
        public void End()
        {
            Graphics g = g_!;
            if (savedMatrix_)
            {
                ImmediateRenderer.Of(g.Device).PopMatrix();
                savedMatrix_ = false;
            }

            if (Material != null)
            {
                return;
            }

            if (RenderOperator != -1)
            {
                g.PopRenderMode();
            }

            if (pushBlendColor_)
            {
                pushBlendColor_ = false;
                g.PopBlendMode();
            }
        }

        private Graphics Open()
        {
            Graphics g = g_ ?? throw new InvalidOperationException("a render pass used before it was planned");
            savedMatrix_ = false;
            if (g.IsRenderGUIMode())
            {
                ImmediateRenderer gl = ImmediateRenderer.Of(g.Device);
                gl.PushMatrix();
                gl.LoadPixelMatrix();
                savedMatrix_ = true;
            }

            if (Material != null)
            {
                return g;
            }

            if (RenderOperator != -1)
            {
                g.PushRenderMode(RenderOperator, RenderSrcRatio, RenderDstRatio);
            }

            if (RenderSrcRatio == 0 && RenderDstRatio <= 254 && g.blendMode_ == BLEND_COLOR)
            {
                g.PushBlendMode(BLEND_NONE, 0);
                pushBlendColor_ = true;
            }

            return g;
        }

        private Vector4 Ratios(Vector4 c) =>
            new(c.X * colorRatio_ / 255f, c.Y * colorRatio_ / 255f, c.Z * colorRatio_ / 255f, c.W * alphaRatio_ / 255f);

        private static Vector4 Light(Graphics g, Vector4 c)
        {
            if (g.blendMode_ != BLEND_LIGHT)
            {
                return c;
            }

            float ba = g.blendColor_.W;
            return new Vector4(c.X * g.blendColor_.X * ba, c.Y * g.blendColor_.Y * ba, c.Z * g.blendColor_.Z * ba, c.W);
        }
    }
}
