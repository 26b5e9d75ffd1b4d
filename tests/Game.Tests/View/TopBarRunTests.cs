using DuvizUrurary.App;
using DuvizUrurary.Util;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.View;

/// <summary>The top bar's developer switch and the developer panel in the running game on a 240 x 280 area, touched with the mouse.</summary>
[Collection(GameGlobals.Name)]
public sealed class TopBarRunTests : GameViewTest
{
    [Fact]
    public void Without_the_developer_switch_a_touch_where_the_panel_would_be_reaches_the_screens_area()
    {
        Assert.False(Config.DEBUG);
        var keys = new List<int>();
        var form = new TouchValueForm(g => GameView.AddTouch(g, GameView.ID_KEYCLICK, 200, 20, 40, 30, GameView.KEYID_UP));
        form.UpdateAction = () =>
        {
            if (Canvas.GetInstance().CheckKeyPulse(Canvas.KEY_UP))
            {
                keys.Add(Canvas.KEY_UP);
            }
        };
        Push(form);
        Assert.DoesNotContain(Areas(), a => a.id is GameView.ID_SAVE or GameView.ID_HIDE or GameView.ID_DEBUGCMD);
        Tap(228, 35);
        Host.RunFrames(2);
        Assert.Equal([Canvas.KEY_UP], keys);
    }

    [Fact]
    public void With_the_developer_switches_clicks_on_the_bar_run_the_panel_through_its_modes()
    {
        InstallInterface();
        Host.Invoke(() =>
        {
            Config.DEBUG = true;
            Config.DEBUG_CMD = true;
            GamePad.debugButtonMode_ = GamePad.DEBUG_BUTTON_HIDE;
        });
        try
        {
            Push(new TouchValueForm(g =>
            {
                AppData.GetInstance().DrawTopInfo(g);
                // Without the bar's picture the bar has no height: the switch is given a row of its own here.
                GameView.AddTouch(g, GameView.ID_DEBUGCMD, 0, 0, 240, 20);
            }));
            var modes = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                Tap(100, 10);
                modes.Add(Host.Invoke(() => GamePad.debugButtonMode_));
            }
            Assert.Equal([1, 2, 0], modes);
        }
        finally
        {
            Host.Invoke(() =>
            {
                Config.DEBUG = false;
                Config.DEBUG_CMD = false;
            });
        }
    }
}
