using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Data;

/// <summary>Stand-in for the item picture the item screens draw; it draws nothing until they arrive.</summary>
public partial class StageItemData
{
    public void Draw(GraphicsContext g, int x, int y, int scale, bool frame)
    {
        _ = (g, x, y, scale, frame);
    }
}
