using DuvizUrurary.Graphics;
using G = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>The two image draws of a Seb: a cut drawn unscaled, and a cut scaled into a rectangle.</summary>
public partial class Seb
{
    // A missing image is the context's to skip (and log).
    private static void DrawImageCut(G g, Image? image, float x, float y, int u, int v, int w, int h) =>
        g.DrawImage(image, x, y, u, v, w, h);

    private static void DrawImageScaled(G g, Image? image, float x, float y, float w, float h, int u, int v, int sw, int sh) =>
        g.DrawScaledImage(image, x, y, w, h, u, v, sw, sh);
}
