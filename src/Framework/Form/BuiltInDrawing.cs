using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>The colours and the drawing area the framework's own windows share.</summary>
internal static class BuiltInDrawing
{
    public static readonly int TitleColor = GraphicsContext.GetColorOfRGB(250, 250, 225);
    public static readonly int TextColor = GraphicsContext.GetColorOfRGB(44, 21, 10);
    public static readonly int SelectedTextColor = GraphicsContext.GetColorOfRGB(48, 181, 236);

    /// <summary>The drawing area in logical units: the render rectangle's size × 100 ÷ the scale ratio.</summary>
    public static (int Width, int Height) RenderArea(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        float[] rect = g.GetRenderRect();
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            return ((int)rect[2], (int)rect[3]);
        }
        int appW = app.GetWidth(), appH = app.GetHeight();
        int pw = rect[2] == appW ? appW : (int)rect[2];
        int ph = rect[3] == appH ? appH : (int)rect[3];
        float ratio = app.GetScaleRatio(false);
        if (ratio <= 0)
        {
            ratio = 100;
        }
        return ((int)(pw * 100 / ratio), (int)(ph * 100 / ratio));
    }

    /// <summary>
    /// Opens a scale that acts around (<paramref name="x"/>, <paramref name="y"/>): the scale is pushed and a local
    /// coordinate system opened at the point, which becomes (0, 0) for the drawing. A pivot given to the scale itself
    /// would be scaled by the view's own scale again and land the picture away from its point.
    /// </summary>
    public static void BeginScaled(GraphicsContext g, float scale, ref float x, ref float y)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.PushMatrix(Matrix.ScaleTemporary(scale, scale, 0, 0));
        g.BeginLocalCoordination(ref x, ref y);
    }

    /// <summary>Closes what <see cref="BeginScaled"/> opened.</summary>
    public static void EndScaled(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.EndLocalCoordination();
        g.PopMatrix();
    }
}
