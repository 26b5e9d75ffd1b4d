using DuvizUrurary.Graphics;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>The framework's "new" mark.</summary>
public static partial class Duvizuru
{
    /// <summary>Draws frame <paramref name="frame"/> modulo 16 of the "new" mark at (x, y), scaled about the local origin.</summary>
    public static void DrawNewText(GraphicsContext g, float x, float y, int frame, float scale)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (NewText == null)
        {
            return;
        }
        bool scaled = scale != 1f;
        if (scaled)
        {
            g.PushMatrix(Matrix.ScaleTemporary(scale, scale, 0, 0));
        }
        try
        {
            resource_!.DrawSeb(g, x, y, NEW, frame % 16);
        }
        finally
        {
            if (scaled)
            {
                g.PopMatrix();
            }
        }
    }
}
