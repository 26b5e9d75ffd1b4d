using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.ImageDrawing;

/// <summary>
/// Draws a scene in one repaint of the hosted test application and keeps the textured draws the device saw: quads
/// at once (GUI texture calls and immediate passes) and the meshes of a batch.
/// </summary>
public abstract class ImageDrawTest : HostedApplicationTest
{
    protected const int Red = unchecked((int)0xFFFF0000);
    protected const int Green = unchecked((int)0xFF00FF00);
    protected const int Blue = unchecked((int)0xFF0000FF);
    protected const int White = unchecked((int)0xFFFFFFFF);

    /// <summary>The target height of the last repaint, to turn device y back into drawing y.</summary>
    protected int TargetHeight { get; private set; }

    /// <summary>Runs <paramref name="scene"/> in a paint of the next frame and gives the textured draws of the scene.</summary>
    protected RenderCommand[] Paint(Action<Graphics> scene)
    {
        Exception? failure = null;
        RenderCommand[] drawn = [];
        App.OnDrawAction = () =>
        {
            Graphics g = Canvas.GetInstance().BeginPaint()!;
            var device = Host.Engine.RenderDevice;
            TargetHeight = device.TargetHeight;
            int from = device.Commands.Count;
            try
            {
                scene(g);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                Canvas.GetInstance().EndPaint();
            }

            drawn = [.. device.Commands.Skip(from).Where(c =>
                (c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Mesh) && c.TextureIndex > 0)];
        };
        Host.RunFrame();
        App.OnDrawAction = null;
        if (failure != null)
        {
            throw new Xunit.Sdk.XunitException("the scene failed: " + failure);
        }

        return drawn;
    }

    /// <summary>The drawing-space bounds of a draw's vertices: left, top, right, bottom.</summary>
    protected (float L, float T, float R, float B) Bounds(RenderCommand c) =>
        (c.Vertices!.Min(v => v.X), TargetHeight - c.Vertices!.Max(v => v.Y), c.Vertices!.Max(v => v.X),
            TargetHeight - c.Vertices!.Min(v => v.Y));

    /// <summary>The texture range a draw samples: u from, u to, v from, v to.</summary>
    protected static (float U0, float U1, float V0, float V1) Uv(RenderCommand c) =>
        (c.Vertices!.Min(v => v.U), c.Vertices!.Max(v => v.U), c.Vertices!.Min(v => v.V), c.Vertices!.Max(v => v.V));

    /// <summary>The u at the vertex furthest left on the screen.</summary>
    protected static float ULeft(RenderCommand c) => c.Vertices!.MinBy(v => v.X).U;

    protected static void Near(float want, float got, float tolerance, string what) =>
        Assert.True(Math.Abs(want - got) <= tolerance, $"{what}: {got}, not {want}");
}
