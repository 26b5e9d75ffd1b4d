using DuvizUrurary.App;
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
}
