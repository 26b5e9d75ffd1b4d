using Engine.Headless.Rendering;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>A text renderer over the headless device and the real rasteriser with the Japanese font.</summary>
internal sealed class TextBench : IDisposable
{
    public TextBench(int pageSize = TextRenderer.DefaultPageSize)
    {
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
        var draws = Device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles).ToList();
        Device.ClearCommands();
        return draws;
    }

    public void Dispose() => Renderer.Dispose();
}
