using DuvizUrurary.Surface;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>The strip under the available area where a banner would show; the desktop edition shows none.</summary>
public class GameBanner : SurfaceBase
{
    private static GameBanner? instance_;

    public static GameBanner GetInstance() => instance_ ??= new GameBanner();

    protected override void Draw(GraphicsContext g)
    {
    }

    internal static void ResetForTests() => instance_ = null;
}
