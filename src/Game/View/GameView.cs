using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Surface;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The game view: the 240-unit-wide logical screen the forms draw into, at its scale ratio, and the owner of the
/// game's typed touch areas, which the forms register on it while they draw (one repaint each).
/// </summary>
public partial class GameView : SurfaceBase
{
    private static GameView? instance_;

    /// <summary>The font in force while the forms draw.</summary>
    private readonly Font font_ = new();

    /// <summary>The font in force before the forms drew, kept for putting back.</summary>
    private readonly Font fontBefore_ = new();

    public static GameView GetInstance() => instance_ ??= new GameView();

    /// <summary>Takes the view's images from the system archive (the view has none of its own yet).</summary>
    public virtual void Load(JarInflater archive) => ArgumentNullException.ThrowIfNull(archive);

    public override bool IsGameSurface() => true;

    /// <summary>
    /// The form stack drawn into the view's rectangle at the view's scale, with the view's font; the font, scale 100
    /// and the whole target are put back however the forms end. The forms draw from the view's top-left corner, so
    /// the areas they register are in the view's own units.
    /// </summary>
    protected override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.GetFont(fontBefore_);
        g.Scale(100);
        g.SetRenderRect(GetX(), GetY(), GetWidth(), GetHeight());
        g.Scale(GetScaleRatio());
        try
        {
            g.SetFont(font_);
            FormManagerBase.GetInstance()?.Draw(g);
        }
        finally
        {
            g.SetFont(fontBefore_);
            g.Scale(100);
            g.ClearRenderRect();
        }
    }

    public bool IsTouchedNow() => touch_;

    /// <summary>
    /// The width in view units of one side soft-key column of the pad, which lies over the view only while the pad
    /// overlaps it: 82 pad units at the pad's scale; 0 in the other pad modes.
    /// </summary>
    public int GetSideSoftWidth()
    {
        float view = GetScaleRatio();
        if (GamePad.mode_ != GamePad.MODE_OVERLAP || view <= 0)
        {
            return 0;
        }
        return (int)((GamePad.GetInstance().GetScaleRatio() * 82 / view) + 0.01f);
    }

    internal static void ResetForTests() => instance_ = null;
}
