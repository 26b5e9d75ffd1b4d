using System.Numerics;
using Engine.Media;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Desktop.Tests.Scene;

/// <summary>
/// The engine layer's reference scene: one 320×240 frame that uses every drawing feature the framework relies on,
/// each in its own 80×80 cell, drawn through <see cref="IRenderDevice"/> and <see cref="ITextRenderer"/> only, so
/// that any backend can draw it. The top row holds the indexed mesh and the three blends, the middle row the
/// stencil, the scissor, the render target and the shader; the bottom 80 rows hold the text, once whole and once
/// in two halves.
/// <para>
/// It is drawn in two passes. Making the scene creates its resources and renders the first half of the render
/// target's picture; <see cref="DrawFrame"/>, typically in a later frame, adds the second half without clearing,
/// then draws the whole frame. <see cref="Probes"/> lists what the frame must show at chosen pixels.
/// </para>
/// </summary>
public sealed class ReferenceScene : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    public const string Text = "こんにちは世界 Hello";

    /// <summary>Where the text is cut for the drawing in halves: after the kana, so the second half mixes scripts.</summary>
    public const int SplitAt = 5;

    public const int TextPixelSize = 24;
    public const int TextX = 8;
    public const int WholeTop = 72;
    public const int HalvesTop = 36;

    /// <summary>The row between the whole line and the halves: the whole line is drawn above it.</summary>
    public const int TextBandSplit = 42;

    public const string ShaderName = "scene-invert";

    /// <summary>The mesh's real vertices sit after this many decoys, so only 32-bit indices reach them.</summary>
    public const int DecoyVertices = 65536;

    public static readonly Color32 Background = new(24, 28, 36, 255);
    public static readonly Color32 TextColor = Color32.White;

    // Mesh: texels bottom-up red, green / blue, white; the upper-left triangle is tinted.
    private static readonly Color32 UpperTint = new(128, 255, 255, 255);
    private static readonly Color32 Decoy = new(255, 0, 255, 255);
    private static readonly Vector2 MeshAt = new(8, 168);
    private const int MeshSide = 64;

    // Blends: an opaque backdrop, then a translucent quad that overhangs it onto the frame's background.
    private static readonly Color32 AlphaBackdrop = new(200, 100, 40, 255);
    private static readonly Color32 AlphaSource = new(20, 220, 120, 128);
    private static readonly Color32 AddBackdrop = new(150, 50, 20, 255);
    private static readonly Color32 AddSource = new(220, 200, 60, 128);
    private static readonly Color32 SubBackdrop = new(200, 100, 50, 255);
    private static readonly Color32 SubSource = new(100, 255, 60, 128);

    private static readonly Color32 StencilFill = new(255, 128, 0, 255);
    private static readonly Color32 ScissorFill = new(0, 200, 200, 255);
    private static readonly RectInt ScissorRect = new(96, 96, 48, 48);

    // Render target: cleared and given its bottom-left square in the first pass, its top-right square in the second.
    private const int TargetSide = 64;
    private static readonly Color32 TargetClear = new(60, 0, 90, 255);
    private static readonly Color32 TargetFirst = new(250, 200, 0, 255);
    private static readonly Color32 TargetSecond = new(0, 180, 90, 255);
    private static readonly Vector2 TargetAt = new(168, 88);

    // Shader: inverts the vertex colour and multiplies by the uniform "tint".
    private static readonly Color32 ShaderInput = new(50, 100, 200, 255);
    private static readonly Vector4 FirstTint = new(1, 1, 1, 1);
    private static readonly Vector4 SecondTint = new(1, 0.5f, 0, 1);

    private const string InvertSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(1.0 - fragColor.rgb, fragColor.a) * texel * tint;
        }
        """;

    private static readonly Lazy<IFontFace> DefaultFace = new(OpenDefaultFont);

    private readonly IRenderDevice device;
    private readonly TextRenderer text;
    private readonly ITexture checker;
    private readonly IMesh mesh;
    private readonly IRenderTarget target;
    private readonly IShader shader;

    /// <summary>Makes the scene's resources and renders the first pass into its render target.</summary>
    public ReferenceScene(IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        this.device = device;
        text = new TextRenderer(device, new RaylibFontRasterizer(), DefaultFace.Value);

        checker = device.CreateTexture(2, 2, Rgba(Color32.Red, Color32.Green, Color32.Blue, Color32.White));
        mesh = device.CreateMesh();
        mesh.SetVertices(MeshVertices());
        mesh.SetIndices([DecoyVertices, DecoyVertices + 1, DecoyVertices + 2,
            DecoyVertices + 3, DecoyVertices + 4, DecoyVertices + 5]);
        shader = device.CompileShader(ShaderName, InvertSource);

        target = device.CreateRenderTarget(TargetSide, TargetSide);
        device.SetTarget(target);
        device.State = RenderState.Default;
        device.Clear(ClearFlags.All, TargetClear);
        device.DrawTriangles(Quad(0, 0, TargetSide / 2, TargetSide / 2, TargetFirst));
        device.SetTarget(null);
    }

    /// <summary>The scene's text renderer, over the default font (the Japanese-capable one the engine finds), opened once a process.</summary>
    public ITextRenderer TextRenderer => text;

    /// <summary>Draws the frame, which must be <see cref="Width"/> × <see cref="Height"/>, and says where the text went.</summary>
    public TextLayout DrawFrame()
    {
        if (device.TargetWidth != Width || device.TargetHeight != Height)
        {
            throw new InvalidOperationException(
                $"the reference scene needs a {Width}x{Height} frame, the device's target is {device.TargetWidth}x{device.TargetHeight}");
        }

        device.State = RenderState.Default;
        device.Clear(ClearFlags.All, Background);

        // Top row: mesh, alpha, additive, reverse-subtract.
        device.DrawMesh(mesh, Matrix4x4.CreateTranslation(MeshAt.X, MeshAt.Y, 0), checker);
        DrawBlend(80, AlphaBackdrop, AlphaSource, BlendState.AlphaBlend);
        DrawBlend(160, AddBackdrop, AddSource, BlendState.Additive);
        DrawBlend(240, SubBackdrop, SubSource, BlendState.ReverseSubtract);

        // Middle row, first cell: a triangle written into the stencil with colour off, then a rectangle tested against it.
        device.State = RenderState.Default
            .WithBlend(BlendState.AlphaBlend with { ColorWrite = false })
            .WithStencil(StencilState.Write(1));
        device.DrawTriangles([new Vertex(8, 88, Decoy), new Vertex(72, 88, Decoy), new Vertex(40, 152, Decoy)]);
        device.State = RenderState.Default.WithStencil(StencilState.Test(1));
        device.DrawTriangles(Quad(4, 84, 72, 72, StencilFill));

        // Second cell: a quad over the whole cell, clipped by the scissor.
        device.State = RenderState.Default.WithScissor(ScissorRect);
        device.DrawTriangles(Quad(80, 80, 80, 80, ScissorFill));

        // Third cell: the target gets its second square on top of what the first pass left, then is drawn back.
        device.State = RenderState.Default;
        device.SetTarget(target);
        device.DrawTriangles(Quad(TargetSide / 2, TargetSide / 2, TargetSide / 2, TargetSide / 2, TargetSecond));
        device.SetTarget(null);
        device.State = RenderState.Default.WithBlend(BlendState.Opaque);
        device.DrawTriangles(Quad(TargetAt.X, TargetAt.Y, TargetSide, TargetSide, Color32.White), target.Texture);

        // Fourth cell: the same shader twice, the uniform changed in between.
        device.State = RenderState.Default;
        shader.SetVector("tint", FirstTint);
        device.DrawTriangles(Quad(248, 88, 28, 64, ShaderInput), shader: shader);
        shader.SetVector("tint", SecondTint);
        device.DrawTriangles(Quad(284, 88, 28, 64, ShaderInput), shader: shader);

        // Bottom band: the text whole, then in two halves, the second starting where the first measures to end.
        device.State = RenderState.Default;
        string first = Text[..SplitAt];
        string second = Text[SplitAt..];
        int firstWidth = text.Measure(first, TextPixelSize).Width;
        text.Draw(Text, TextX, WholeTop, TextPixelSize, TextColor);
        text.Draw(first, TextX, HalvesTop, TextPixelSize, TextColor);
        text.Draw(second, TextX + firstWidth, HalvesTop, TextPixelSize, TextColor);

        var prefixWidths = new int[Text.Length + 1];
        for (int i = 0; i <= Text.Length; i++)
        {
            prefixWidths[i] = text.Measure(Text.AsSpan(0, i), TextPixelSize).Width;
        }

        return new TextLayout(text.Measure(Text, TextPixelSize), firstWidth,
            text.Measure(second, TextPixelSize).Width, text.LineHeight(TextPixelSize), prefixWidths);
    }

    public void Dispose()
    {
        text.Dispose();
        checker.Dispose();
        mesh.Dispose();
        target.Dispose();
        shader.Dispose();
    }

    /// <summary>What the frame shows at chosen pixels, cell by cell, with the tolerance that its blending needs.</summary>
    public static IReadOnlyList<Probe> Probes { get; } = BuildProbes();

    private static List<Probe> BuildProbes()
    {
        var probes = new List<Probe>
        {
            // Mesh: the model matrix moves it to (8, 168); texels and per-triangle colours multiply.
            new("mesh", "lower triangle, bottom-left texel", 24, 172, Color32.Red, 1),
            new("mesh", "lower triangle, bottom-right texel", 60, 176, Color32.Green, 1),
            new("mesh", "upper triangle, bottom-left texel tinted", 12, 188, new Color32(128, 0, 0, 255), 1),
            new("mesh", "upper triangle, top-left texel tinted", 12, 208, Color32.Blue, 1),
            new("mesh", "upper triangle, top-right texel tinted", 48, 228, UpperTint, 1),
            new("mesh", "outside the mesh", 76, 236, Background, 0),
            new("mesh", "where the untransformed mesh would lie", 4, 42, Background, 0),
        };

        AddBlendProbes(probes, "alpha", 80, AlphaBackdrop, AlphaSource, AlphaBlend);
        AddBlendProbes(probes, "additive", 160, AddBackdrop, AddSource, Additive);
        AddBlendProbes(probes, "reverse-subtract", 240, SubBackdrop, SubSource, ReverseSubtract);

        probes.AddRange(
        [
            new("stencil", "inside the triangle, near its base", 40, 100, StencilFill, 0),
            new("stencil", "inside the triangle, near its apex", 40, 140, StencilFill, 0),
            new("stencil", "inside the triangle, by its left edge", 20, 94, StencilFill, 0),
            new("stencil", "rectangle, left of the triangle", 12, 148, Background, 0),
            new("stencil", "rectangle, right of the triangle", 70, 150, Background, 0),
            new("stencil", "rectangle, below the triangle's base", 40, 86, Background, 0),

            new("scissor", "first pixel inside", ScissorRect.X, ScissorRect.Y, ScissorFill, 0),
            new("scissor", "last pixel inside", ScissorRect.Right - 1, ScissorRect.Top - 1, ScissorFill, 0),
            new("scissor", "left of it", ScissorRect.X - 1, 120, Background, 0),
            new("scissor", "below it", 120, ScissorRect.Y - 1, Background, 0),
            new("scissor", "right of it", ScissorRect.Right, 120, Background, 0),
            new("scissor", "above it", 120, ScissorRect.Top, Background, 0),

            new("render target", "first pass, bottom-left square", 176, 96, TargetFirst, 0),
            new("render target", "second pass, top-right square", 224, 144, TargetSecond, 0),
            new("render target", "first pass clear, top-left", 176, 144, TargetClear, 0),
            new("render target", "first pass clear, bottom-right", 224, 96, TargetClear, 0),
            new("render target", "outside the drawn texture", 164, 156, Background, 0),

            new("shader", "first tint: inverted colour", 262, 120, Tinted(FirstTint), 1),
            new("shader", "second tint: inverted colour, green halved, blue gone", 298, 120, Tinted(SecondTint), 1),
            new("shader", "between the quads", 280, 120, Background, 0),
        ]);

        return probes;
    }

    // The backdrop covers x0+8..x0+72; the source covers x0+32..x0+78, overhanging onto the frame's background.
    private void DrawBlend(int x0, Color32 backdrop, Color32 source, BlendState blend)
    {
        device.State = RenderState.Default.WithBlend(BlendState.Opaque);
        device.DrawTriangles(Quad(x0 + 8, 168, 64, 64, backdrop));
        device.State = RenderState.Default.WithBlend(blend);
        device.DrawTriangles(Quad(x0 + 32, 176, 46, 48, source));
    }

    private static void AddBlendProbes(List<Probe> probes, string region, int x0, Color32 backdrop, Color32 source,
        Func<int, int, int, int> equation)
    {
        probes.Add(new(region, "backdrop alone", x0 + 16, 200, backdrop, 0));
        probes.Add(new(region, "source over the backdrop", x0 + 40, 200, Blend(source, backdrop, equation), 2));
        probes.Add(new(region, "source over the frame's background", x0 + 75, 200, Blend(source, Background, equation), 2));
        probes.Add(new(region, "frame's background above both", x0 + 40, 236, Background, 0));
    }

    private static Color32 Blend(Color32 source, Color32 backdrop, Func<int, int, int, int> equation) =>
        new((byte)equation(source.R, backdrop.R, source.A), (byte)equation(source.G, backdrop.G, source.A),
            (byte)equation(source.B, backdrop.B, source.A), 255);

    private static int AlphaBlend(int s, int d, int a) => (int)Math.Round(((s * a) + (d * (255 - a))) / 255.0);

    private static int Additive(int s, int d, int a) => Math.Min(255, (int)Math.Round((s * a / 255.0) + d));

    private static int ReverseSubtract(int s, int d, int a) => Math.Max(0, (int)Math.Round(d - (s * a / 255.0)));

    private static Color32 Tinted(Vector4 tint) => Color32.FromFloats(
        (1 - (ShaderInput.R / 255f)) * tint.X, (1 - (ShaderInput.G / 255f)) * tint.Y,
        (1 - (ShaderInput.B / 255f)) * tint.Z, tint.W);

    // Decoys first: each mirrors a real vertex in magenta, so an index cut to 16 bits draws magenta over the cell.
    private static Vertex[] MeshVertices()
    {
        Vertex bl = new(0, 0, 0, 0, 0, Color32.White);
        Vertex br = new(MeshSide, 0, 0, 1, 0, Color32.White);
        Vertex tr = new(MeshSide, MeshSide, 0, 1, 1, Color32.White);
        Vertex tl = new(0, MeshSide, 0, 0, 1, Color32.White);
        Vertex[] real =
        [
            bl, br, tr,
            bl with { Color = UpperTint }, tr with { Color = UpperTint }, tl with { Color = UpperTint },
        ];

        var vertices = new Vertex[DecoyVertices + real.Length];
        for (int i = 0; i < real.Length; i++)
        {
            vertices[i] = real[i] with { Color = Decoy, U = 0.75f, V = 0.75f };
            vertices[DecoyVertices + i] = real[i];
        }

        return vertices;
    }

    private static Vertex[] Quad(float x, float y, float width, float height, Color32 color)
    {
        var a = new Vertex(x, y, 0, 0, 0, color);
        var b = new Vertex(x + width, y, 0, 1, 0, color);
        var c = new Vertex(x + width, y + height, 0, 1, 1, color);
        var d = new Vertex(x, y + height, 0, 0, 1, color);
        return [a, b, c, a, c, d];
    }

    private static byte[] Rgba(params Color32[] colors)
    {
        byte[] rgba = new byte[colors.Length * 4];
        for (int i = 0; i < colors.Length; i++)
        {
            rgba[i * 4] = colors[i].R;
            rgba[(i * 4) + 1] = colors[i].G;
            rgba[(i * 4) + 2] = colors[i].B;
            rgba[(i * 4) + 3] = colors[i].A;
        }

        return rgba;
    }

    private static IFontFace OpenDefaultFont()
    {
        string path = FontLocator.FindJapaneseFont(null);
        return new RaylibFontRasterizer().Open(Path.GetFileName(path), File.ReadAllBytes(path));
    }
}

/// <summary>One pixel of the reference frame and the colour it must have, within a per-channel tolerance.</summary>
public readonly record struct Probe(string Region, string What, int X, int Y, Color32 Expected, int Tolerance)
{
    public override string ToString() => $"{Region}: {What} at ({X},{Y})";
}

/// <summary>How the text of the reference scene measured, in pixels.</summary>
/// <param name="Whole">The whole text's measure.</param>
/// <param name="FirstHalfWidth">The width of the text before <see cref="ReferenceScene.SplitAt"/>.</param>
/// <param name="SecondHalfWidth">The width of the rest.</param>
/// <param name="LineHeight">The line height at the scene's pixel size.</param>
/// <param name="PrefixWidths">The width of the first i characters at index i, 0 to the text's length.</param>
public sealed record TextLayout(TextSize Whole, int FirstHalfWidth, int SecondHalfWidth, int LineHeight, int[] PrefixWidths);
