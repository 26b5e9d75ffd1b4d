/*
 * Translates the engine's blend, depth, stencil and sampler settings into the numbers in GlEnum,
 * with no state and no GL calls of its own. The four switch methods throw on a value they don't
 * list, so a new engine enum member needs its own arm here. Filter and Wrap instead send every
 * value but one to a default.
 */
using Engine.Rendering;

namespace Engine.Desktop.Gl;

/// <summary>Engine render-state values as GL enumerants.</summary>
internal static class GlMap
{
    /// <summary>
    /// Zero and One are the literal numbers 0 and 1 in GL. The four constant factors read the
    /// colour set with glBlendColor.
    /// </summary>
    public static uint Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => GlEnum.Zero,
        BlendFactor.One => GlEnum.One,
        BlendFactor.SrcColor => GlEnum.SrcColor,
        BlendFactor.OneMinusSrcColor => GlEnum.OneMinusSrcColor,
        BlendFactor.DstColor => GlEnum.DstColor,
        BlendFactor.OneMinusDstColor => GlEnum.OneMinusDstColor,
        BlendFactor.SrcAlpha => GlEnum.SrcAlpha,
        BlendFactor.OneMinusSrcAlpha => GlEnum.OneMinusSrcAlpha,
        BlendFactor.DstAlpha => GlEnum.DstAlpha,
        BlendFactor.OneMinusDstAlpha => GlEnum.OneMinusDstAlpha,
        BlendFactor.ConstantColor => GlEnum.ConstantColor,
        BlendFactor.OneMinusConstantColor => GlEnum.OneMinusConstantColor,
        BlendFactor.ConstantAlpha => GlEnum.ConstantAlpha,
        BlendFactor.OneMinusConstantAlpha => GlEnum.OneMinusConstantAlpha,
        BlendFactor.SrcAlphaSaturate => GlEnum.SrcAlphaSaturate,
        _ => throw new ArgumentOutOfRangeException(nameof(f), f, "unknown blend factor"),
    };

    /// <summary>
    /// Subtract is source minus destination, ReverseSubtract destination minus source.
    /// </summary>
    public static uint Equation(BlendEquation e) => e switch
    {
        BlendEquation.Add => GlEnum.FuncAdd,
        BlendEquation.Subtract => GlEnum.FuncSubtract,
        BlendEquation.ReverseSubtract => GlEnum.FuncReverseSubtract,
        BlendEquation.Min => GlEnum.Min,
        BlendEquation.Max => GlEnum.Max,
        _ => throw new ArgumentOutOfRangeException(nameof(e), e, "unknown blend equation"),
    };

    public static uint Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => GlEnum.Never,
        CompareFunction.Less => GlEnum.Less,
        CompareFunction.Equal => GlEnum.Equal,
        CompareFunction.LessEqual => GlEnum.LessEqual,
        CompareFunction.Greater => GlEnum.Greater,
        CompareFunction.NotEqual => GlEnum.NotEqual,
        CompareFunction.GreaterEqual => GlEnum.GreaterEqual,
        CompareFunction.Always => GlEnum.Always,
        _ => throw new ArgumentOutOfRangeException(nameof(f), f, "unknown compare function"),
    };

    /// <summary>
    /// The Saturate operations map to GL's plain Incr and Decr, which clamp; the wrapping ones have
    /// their own codes.
    /// </summary>
    public static uint Stencil(StencilOp op) => op switch
    {
        StencilOp.Keep => GlEnum.Keep,
        StencilOp.Zero => GlEnum.Zero,
        StencilOp.Replace => GlEnum.Replace,
        StencilOp.IncrementSaturate => GlEnum.Incr,
        StencilOp.DecrementSaturate => GlEnum.Decr,
        StencilOp.Invert => GlEnum.Invert,
        StencilOp.IncrementWrap => GlEnum.IncrWrap,
        StencilOp.DecrementWrap => GlEnum.DecrWrap,
        _ => throw new ArgumentOutOfRangeException(nameof(op), op, "unknown stencil operation"),
    };

    /// <summary>
    /// Never yields a mipmap mode, so a texture with a single level works. GlFramebuffer.Create
    /// repeats this rule inline, so change both together.
    /// </summary>
    public static int Filter(TextureFilter f) => f == TextureFilter.Bilinear ? GlEnum.Linear : GlEnum.Nearest;

    /// <summary>
    /// Anything but Repeat clamps to the edge, unknown values included.
    /// </summary>
    public static int Wrap(TextureWrap w) => w == TextureWrap.Repeat ? GlEnum.Repeat : GlEnum.ClampToEdge;
}
