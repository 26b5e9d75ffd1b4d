using DuvizUrurary.Surface;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Graphics = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.View;

/// <summary>
/// The game view placed away from the window's corner (the fixed-viewport layout at half scale puts it on the lower
/// edge): areas stay where their screen drew them.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class PlacedViewTouchTests : GameViewTest
{
    [Fact]
    public void A_view_away_from_the_windows_corner_takes_touches_where_its_screen_drew_its_areas()
    {
        Host.Invoke(() =>
        {
            SurfaceManager.GetInstance()!.SetLayoutMode(true);
            DuvizUrurary.App.IApplication.GetCurrentApp()!.SetScaleRatio(50);
        });
        var screen = new TapScreen();
        Push(screen);
        Assert.True(Host.Invoke(() => GameView.GetInstance().GetY()) > 0, "the view lies away from the top edge");
        TouchComponent area = Assert.IsType<TouchComponent>(Area(GameView.ID_SOFTKEY, GameView.KEYID_SOFT1));
        Assert.Equal((10, 20, 30, 30), (area.x, area.y, area.width, area.height));
        Tap(25, 35);
        Assert.Equal(1, screen.Clicks);
    }

    /// <summary>One soft-key area at (10, 20), counting the presses of the first soft key.</summary>
    private sealed class TapScreen : MyFormBase
    {
        public int Clicks { get; private set; }

        public override bool Update()
        {
            if (DuvizUrurary.App.Canvas.GetInstance().CheckKeyPulse(DuvizUrurary.App.Canvas.KEY_SOFT1))
            {
                Clicks++;
            }
            return true;
        }

        public override void Draw(Graphics g) => GameView.AddTouch(g, GameView.ID_SOFTKEY, 10, 20, 30, 30, GameView.KEYID_SOFT1);
    }
}
