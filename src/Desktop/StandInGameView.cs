using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop;

/// <summary>The stand-in application's game view: it draws the form stack in game units at its scale ratio.</summary>
public sealed class StandInGameView(FormManagerBase forms) : SurfaceBase
{
    protected override void Draw(GraphicsContext g)
    {
        g.SetOrigin(GetX() * 100f / GetScaleRatio(), GetY() * 100f / GetScaleRatio());
        g.Scale(GetScaleRatio());
        forms.Draw(g);
    }
}
