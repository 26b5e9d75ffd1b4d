using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// Immediate drawing on a render device: a saved and restored matrix, the pixel matrix of the current target, and
/// triangles, quads and lines given vertex by vertex (colour and texture coordinate first, then the position), drawn
/// with the pass last set by <see cref="PassMaterial.SetPass"/>. Vertices collect in buffers that are reused, so a
/// steady scene allocates nothing. One per device, on the device's thread.
/// </summary>
public sealed class ImmediateRenderer
{
    /// <summary>The nearest z the pixel matrix shows; a larger z is nearer.</summary>
    public const float PixelNear = 1f;

    /// <summary>The farthest z the pixel matrix shows.</summary>
    public const float PixelFar = -200f;

    private static readonly ConditionalWeakTable<IRenderDevice, ImmediateRenderer> Renderers = new();

    private readonly IRenderDevice device;
    private readonly List<Matrix4x4> saved = [];
    private int savedCount;
    private Vertex[] buffer = new Vertex[1024];
    private Vertex[] quadBuffer = [];
    private int count;
    private ImmediateMode mode;
    private bool open;
    private Color32 color = Color32.White;
    private float u;
    private float v;
    private PassMaterial? pass;

    private ImmediateRenderer(IRenderDevice device)
    {
        this.device = device;
    }

    /// <summary>The immediate renderer of <paramref name="device"/>, made on first use.</summary>
    public static ImmediateRenderer Of(IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return Renderers.GetValue(device, d => new ImmediateRenderer(d));
    }

    public IRenderDevice Device => device;

    /// <summary>The material whose pass was set last, or null for the device's default drawing.</summary>
    public PassMaterial? Pass => pass;

    /// <summary>
    /// An orthographic projection of a target's pixels, origin bottom-left, in which a vertex keeps its own z:
    /// z from +1 (nearest) down to −200 (farthest) is visible, and a larger z passes a less-or-equal depth test
    /// over a smaller one.
    /// </summary>
    public static Matrix4x4 PixelMatrix(int width, int height) =>
        IRenderDevice.Ortho(width, height, -PixelNear, -PixelFar);

    /// <summary>Saves the device's current matrix.</summary>
    public void PushMatrix()
    {
        if (savedCount == saved.Count)
        {
            saved.Add(device.Projection);
        }
        else
        {
            saved[savedCount] = device.Projection;
        }

        savedCount++;
    }

    /// <summary>Restores the matrix the last <see cref="PushMatrix"/> saved; nothing when none is saved.</summary>
    public void PopMatrix()
    {
        if (savedCount == 0)
        {
            return;
        }

        savedCount--;
        device.SetProjection(saved[savedCount]);
    }

    /// <summary>Loads the pixel matrix of the current target (the whole target is the viewport).</summary>
    public void LoadPixelMatrix() => device.SetProjection(PixelMatrix(device.TargetWidth, device.TargetHeight));

    internal void SetPass(PassMaterial material) => pass = material;

    /// <summary>Forgets the pass, so that later draws use the device's default drawing.</summary>
    public void ClearPass() => pass = null;

    public void Begin(ImmediateMode drawMode)
    {
        if (open)
        {
            throw new InvalidOperationException("immediate drawing is already begun: End it first");
        }

        mode = drawMode;
        open = true;
        count = 0;
        color = Color32.White;
        u = 0;
        v = 0;
    }

    /// <summary>The colour of the following vertices.</summary>
    public void Color(Color32 value) => color = value;

    /// <summary>The colour of the following vertices from channels in 0..1.</summary>
    public void Color(float r, float g, float b, float a) => color = Color32.FromFloats(r, g, b, a);

    /// <summary>The texture coordinate of the following vertices.</summary>
    public void TexCoord(float tu, float tv)
    {
        u = tu;
        v = tv;
    }

    /// <summary>Adds a vertex at (x, y, z) with the current colour and texture coordinate.</summary>
    public void Vertex(float x, float y, float z)
    {
        if (!open)
        {
            throw new InvalidOperationException("a vertex outside Begin and End");
        }

        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[count++] = new Vertex(x, y, z, u, v, color);
    }

    /// <summary>Draws what was given since <see cref="Begin"/>; an unfinished primitive at the end is dropped.</summary>
    public void End()
    {
        if (!open)
        {
            throw new InvalidOperationException("End without Begin");
        }

        open = false;
        ITexture? texture = pass?.MainTexture;
        IShader? program = pass?.Shader.Program;
        switch (mode)
        {
            case ImmediateMode.Triangles:
                device.DrawTriangles(buffer.AsSpan(0, count - (count % 3)), texture, program);
                break;
            case ImmediateMode.Lines:
                device.DrawLines(buffer.AsSpan(0, count - (count % 2)), program);
                break;
            case ImmediateMode.Quads:
                int quads = count / 4;
                if (quadBuffer.Length < quads * 6)
                {
                    quadBuffer = new Vertex[Math.Max(quads * 6, quadBuffer.Length * 2)];
                }

                for (int q = 0, o = 0; q < quads; q++, o += 6)
                {
                    int i = q * 4;
                    quadBuffer[o] = buffer[i];
                    quadBuffer[o + 1] = buffer[i + 1];
                    quadBuffer[o + 2] = buffer[i + 2];
                    quadBuffer[o + 3] = buffer[i];
                    quadBuffer[o + 4] = buffer[i + 2];
                    quadBuffer[o + 5] = buffer[i + 3];
                }

                device.DrawTriangles(quadBuffer.AsSpan(0, quads * 6), texture, program);
                break;
        }

        count = 0;
    }

    /// <summary>Draws a mesh at once with the pass last set.</summary>
    public void DrawMesh(IMesh mesh, Matrix4x4 model) =>
        device.DrawMesh(mesh, model, pass?.MainTexture, pass?.Shader.Program);
}
