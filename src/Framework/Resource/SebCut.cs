using DuvizUrurary.Graphics;
using G = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// The one image cut that a frame of a Seb comes to, taken once by a caller that draws the same frame many times in
/// one frame: the image, the offset from the drawing position and the source rectangle.
/// </summary>
public readonly record struct SebCut(Image Image, float X, float Y, int U, int V, int W, int H)
{
    /// <summary>
    /// Draws the cut with its origin at (x, y): the same quads as drawing the frame there, while the context has no
    /// local matrix (under one the frame is drawn through a translation instead).
    /// </summary>
    public void Draw(G g, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.DrawImage(Image, x + X, y + Y, U, V, W, H);
    }
}
