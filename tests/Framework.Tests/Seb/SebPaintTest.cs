using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Framework.Tests.ImageDrawing;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;

/// <summary>
/// Seb scenes painted in a repaint of the hosted application and compared with the same calls made directly on the
/// drawing context: both must reach the device alike.
/// </summary>
public abstract class SebPaintTest : ImageDrawTest
{
    private ResourceManager? package_;

    /// <summary>A package of 32 x 32 images; made on the main thread, in the first scene that needs it.</summary>
    protected ResourceManager P => package_ ??= Package();

    public override void Dispose()
    {
        // A package lets its images go on the main thread.
        if (package_ is { } package)
        {
            Host.Invoke(package.Dispose);
        }
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void SamePaint(Action<Graphics> expected, Action<Graphics> actual)
    {
        RenderCommand[] e = Paint(expected), a = Paint(actual);
        Assert.NotEmpty(e);
        Assert.Equal(e, a);
    }

    /// <summary>A package of solid images of different reds.</summary>
    internal static ResourceManager Package(int count = 3, int size = 32) =>
        new() { img = [.. Enumerable.Range(0, count).Select(i => Solid(size, size, unchecked((int)0xFF000000) | (0x40 * (i + 1)) << 16))] };

    internal static Seb Owned(Seb seb, ResourceManager package)
    {
        seb.Resource = package;
        return seb;
    }
}
