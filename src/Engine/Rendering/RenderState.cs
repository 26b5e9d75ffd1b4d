namespace Engine.Rendering;

public enum BlendFactor
{
    Zero,
    One,
    SrcColor,
    OneMinusSrcColor,
    DstColor,
    OneMinusDstColor,
    SrcAlpha,
    OneMinusSrcAlpha,
    DstAlpha,
    OneMinusDstAlpha,
    ConstantColor,
    OneMinusConstantColor,
    ConstantAlpha,
    OneMinusConstantAlpha,
    SrcAlphaSaturate,
}

public enum BlendEquation
{
    Add,
    Subtract,
    ReverseSubtract,
    Min,
    Max,
}

public enum CompareFunction
{
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}

public enum StencilOp
{
    Keep,
    Zero,
    Replace,
    IncrementSaturate,
    DecrementSaturate,
    Invert,
    IncrementWrap,
    DecrementWrap,
}

/// <summary>Blending with separate colour and alpha factors and equations, a constant colour, and colour write.</summary>
public readonly record struct BlendState(
    bool Enabled,
    BlendFactor SrcColor,
    BlendFactor DstColor,
    BlendEquation ColorEquation,
    BlendFactor SrcAlpha,
    BlendFactor DstAlpha,
    BlendEquation AlphaEquation,
    Color32 Constant,
    bool ColorWrite = true)
{
    /// <summary>No blending: the source replaces the target.</summary>
    public static readonly BlendState Opaque = new(false, BlendFactor.One, BlendFactor.Zero, BlendEquation.Add,
        BlendFactor.One, BlendFactor.Zero, BlendEquation.Add, Color32.Transparent);

    /// <summary>Straight alpha: src·a + dst·(1−a); the target's alpha accumulates as one-minus-source.</summary>
    public static readonly BlendState AlphaBlend = new(true, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha,
        BlendEquation.Add, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, BlendEquation.Add, Color32.Transparent);

    /// <summary>Additive: src·a + dst.</summary>
    public static readonly BlendState Additive = new(true, BlendFactor.SrcAlpha, BlendFactor.One,
        BlendEquation.Add, BlendFactor.Zero, BlendFactor.One, BlendEquation.Add, Color32.Transparent);

    /// <summary>Subtractive: dst − src·a.</summary>
    public static readonly BlendState ReverseSubtract = new(true, BlendFactor.SrcAlpha, BlendFactor.One,
        BlendEquation.ReverseSubtract, BlendFactor.Zero, BlendFactor.One, BlendEquation.Add, Color32.Transparent);
}

/// <summary>Depth test and write. Smaller depth values are nearer.</summary>
public readonly record struct DepthState(bool Test, bool Write, CompareFunction Function = CompareFunction.LessEqual)
{
    public static readonly DepthState Off = new(false, false);
    public static readonly DepthState TestAndWrite = new(true, true);
    public static readonly DepthState TestOnly = new(true, false);
}

/// <summary>Stencil test and write against an 8-bit stencil buffer.</summary>
public readonly record struct StencilState(
    bool Enabled,
    CompareFunction Function,
    byte Reference,
    byte ReadMask,
    byte WriteMask,
    StencilOp Fail,
    StencilOp DepthFail,
    StencilOp Pass)
{
    public static readonly StencilState Off = new(false, CompareFunction.Always, 0, 0xFF, 0xFF,
        StencilOp.Keep, StencilOp.Keep, StencilOp.Keep);

    /// <summary>Writes <paramref name="value"/> wherever something is drawn.</summary>
    public static StencilState Write(byte value) => new(true, CompareFunction.Always, value, 0xFF, 0xFF,
        StencilOp.Keep, StencilOp.Keep, StencilOp.Replace);

    /// <summary>Draws only where the stencil compares to <paramref name="value"/> by <paramref name="function"/>.</summary>
    public static StencilState Test(byte value, CompareFunction function = CompareFunction.Equal) => new(true,
        function, value, 0xFF, 0x00, StencilOp.Keep, StencilOp.Keep, StencilOp.Keep);
}

/// <summary>Everything that decides how a draw call lands in the target besides its shader and texture.</summary>
public readonly record struct RenderState(BlendState Blend, DepthState Depth, StencilState Stencil, RectInt? Scissor = null)
{
    public static readonly RenderState Default = new(BlendState.AlphaBlend, DepthState.Off, StencilState.Off);

    public RenderState WithBlend(BlendState blend) => this with { Blend = blend };

    public RenderState WithDepth(DepthState depth) => this with { Depth = depth };

    public RenderState WithStencil(StencilState stencil) => this with { Stencil = stencil };

    public RenderState WithScissor(RectInt? scissor) => this with { Scissor = scissor };
}

[Flags]
public enum ClearFlags
{
    None = 0,
    Color = 1,
    Depth = 2,
    Stencil = 4,
    All = Color | Depth | Stencil,
}
