/*
 * Supplies what the text tests share: a real font, attributes that skip a test when a font file is
 * absent, recorders around the rasteriser and the log, and a bench that joins them. TextBench
 * opens the font through Fonts, wraps it in a CountingFace and gives it to a TextRenderer over a
 * headless device. A test then drives the renderer and reads the batches, warnings or draws that
 * were recorded.
 */
using Engine.Headless.Rendering;
using Engine.Media;
using Engine.Platform;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Tests.Text;

internal static class Fonts
{
    public const string IpaGothic = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf";
    public const string Misaki = "/usr/share/fonts/truetype/misaki/misaki_gothic.ttf";

    /// <summary>
    /// Read on first use, so a missing file raises its error in OpenIpa and not when the class is
    /// first touched.
    /// </summary>
    private static readonly Lazy<byte[]> IpaBytes = new(() => File.ReadAllBytes(IpaGothic));

    public static IFontFace OpenIpa() => new RaylibFontRasterizer().Open("ipag", IpaBytes.Value);
}

/// <summary>A fact that is skipped, saying why, when a font file it needs is absent.</summary>
public sealed class FactNeedsFontAttribute : FactAttribute
{
    public FactNeedsFontAttribute(params string[] paths)
    {
        // Paths given replace the default and do not add to it, so a test that uses the bench as
        // well as another font must name both.
        string? absent = (paths.Length == 0 ? [Fonts.IpaGothic] : paths).FirstOrDefault(p => !File.Exists(p));
        if (absent != null)
        {
            Skip = $"{absent} is absent: install the Debian package fonts-ipafont-gothic (and fonts-misaki)";
        }
    }
}

/// <summary>A theory skipped when the Japanese font is absent.</summary>
public sealed class TheoryNeedsFontAttribute : TheoryAttribute
{
    public TheoryNeedsFontAttribute()
    {
        if (!File.Exists(Fonts.IpaGothic))
        {
            Skip = $"{Fonts.IpaGothic} is absent: install the Debian package fonts-ipafont-gothic";
        }
    }
}

/// <summary>Counts the rasterising calls that reach a real font.</summary>
internal sealed class CountingFace(IFontFace inner) : IFontFace
{
    public List<int[]> Batches { get; } = [];

    public string Name => inner.Name;

    public bool HasGlyph(int codepoint) => inner.HasGlyph(codepoint);

    public int LineHeight(int pixelSize) => inner.LineHeight(pixelSize);

    public int Ascent(int pixelSize) => inner.Ascent(pixelSize);

    public int AverageWidth(int pixelSize) => inner.AverageWidth(pixelSize);

    public GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize)
    {
        // Copied because the span is valid only during the call.
        Batches.Add(codepoints.ToArray());
        return inner.Rasterize(codepoints, pixelSize);
    }
}

internal sealed class CountingRasterizer : IFontRasterizer
{
    public List<CountingFace> Opened { get; } = [];

    public IFontFace Open(string name, byte[] file)
    {
        var face = new CountingFace(new RaylibFontRasterizer().Open(name, file));
        Opened.Add(face);
        return face;
    }
}

internal sealed class ListLog : IEngineLog
{
    public List<string> Warnings { get; } = [];

    public void Info(string message)
    {
    }

    public void Warning(string message) => Warnings.Add(message);

    /// <summary>
    /// Errors share the list with warnings, so a test that expects one warning or none also fails
    /// on an unexpected error.
    /// </summary>
    public void Error(string message) => Warnings.Add(message);
}

/// <summary>A text renderer over the headless device and the real rasteriser with the Japanese font.</summary>
internal sealed class TextBench : IDisposable
{
    public TextBench(int pageSize = TextRenderer.DefaultPageSize)
    {
        // The property initialisers have already run here, so Device, Rasterizer and Log exist
        // before the renderer takes them.
        Face = new CountingFace(Fonts.OpenIpa());
        Renderer = new TextRenderer(Device, Rasterizer, Face, Log, pageSize);
    }

    public HeadlessRenderDevice Device { get; } = new(800, 600);

    public CountingRasterizer Rasterizer { get; } = new();

    public CountingFace Face { get; }

    public ListLog Log { get; } = new();

    public TextRenderer Renderer { get; }

    /// <summary>The triangle draws recorded since the last call, with their textures.</summary>
    public List<RenderCommand> TakeDraws()
    {
        // ToList must run before the clear; a lazy query would be evaluated afterwards and find no
        // commands.
        var draws = Device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles).ToList();
        Device.ClearCommands();
        return draws;
    }

    public void Dispose() => Renderer.Dispose();
}
