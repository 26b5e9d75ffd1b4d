using DuvizUrurary.IO;
using DuvizUrurary.Surface;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The on-screen pad around the game view: its mode decides how the view is placed. Its soft keys, arrows and
/// frame come with the game's drawing kit.
/// </summary>
public class GamePad : SurfaceBase
{
    public const int MODE_FULL = 0;
    public const int MODE_PLAIN = 1;
    public const int MODE_OVERLAP = 2;
    public const int MODE_NONE = 3;

    private static GamePad? instance_;

    /// <summary>How the pad sits around the view.</summary>
    public static int mode_ = MODE_FULL;

    /// <summary>The developer display of the touch areas.</summary>
    public static bool visibleTouchRange_;

    /// <summary>The pad is hidden: the view's developer overlay is not drawn either.</summary>
    public static bool hide_;

    public static GamePad GetInstance() => instance_ ??= new GamePad();

    /// <summary>Takes the pad's images from the system archive (the pad has none of its own yet).</summary>
    public virtual void Load(JarInflater archive) => ArgumentNullException.ThrowIfNull(archive);

    public bool IsTouched() => touch_;

    protected override void Draw(GraphicsContext g)
    {
    }

    internal static void ResetForTests()
    {
        instance_ = null;
        mode_ = MODE_FULL;
        visibleTouchRange_ = false;
        hide_ = false;
    }
}
