using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Surface;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The game view: the 240-unit-wide logical screen the forms draw into, at its scale ratio. The typed touch areas
/// and its own images come with the game's drawing kit.
/// </summary>
public class GameView : SurfaceBase
{
    private static GameView? instance_;

    public static GameView GetInstance() => instance_ ??= new GameView();

    /// <summary>Takes the view's images from the system archive (the view has none of its own yet).</summary>
    public virtual void Load(JarInflater archive) => ArgumentNullException.ThrowIfNull(archive);

    protected override void Draw(GraphicsContext g)
    {
        g.SetOrigin(GetX() * 100f / GetScaleRatio(), GetY() * 100f / GetScaleRatio());
        g.Scale(GetScaleRatio());
        FormManagerBase.GetInstance()?.Draw(g);
    }

    public bool IsTouchedNow() => touch_;

    internal static void ResetForTests() => instance_ = null;
}
