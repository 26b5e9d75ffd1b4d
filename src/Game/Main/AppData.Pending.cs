using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

// Placeholders until the top bar and the auto-save notice arrive.
public partial class AppData
{
    /// <summary>The top information bar.</summary>
    public void DrawTopInfo(GraphicsContext g)
    {
    }

    /// <summary>The auto-save notice.</summary>
    public void DrawAutoSaveInfo(GraphicsContext g)
    {
    }
}
