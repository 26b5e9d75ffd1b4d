using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

// Stand-in until the balloons land; removed at merge.
public partial class AppData
{
    public void DrawFukidashi(GraphicsContext g, int x, int y, int fukidashiId)
    {
        _ = g;
        _ = x;
        _ = y;
        _ = fukidashiId;
    }
}
