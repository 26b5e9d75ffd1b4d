using Game.Account;
using Game.Tests.Support;

namespace Game.Tests.Drawing;

/// <summary>The friend service's vertical gradient, on what reaches the headless device.</summary>
[Collection(GameGlobals.Name)]
public sealed class GradationTests : DrawingTest
{
    [Fact]
    public void The_gradient_fills_bands_of_four_rows_after_a_first_band_of_the_start_rows_left_over()
    {
        // 10 rows make 10 / 4 + 1 = 3 steps of (40, 20, 10); a start row of 6 begins one step in with a band of 2.
        SameDraws(
            g =>
            {
                g.SetColor(40, 20, 10);
                g.FillRect(10, 20, 30, 2);
                g.SetColor(80, 40, 20);
                g.FillRect(10, 22, 30, 4);
                g.SetColor(120, 60, 30);
                g.FillRect(10, 26, 30, 4);
            },
            g => FriendData.DrawGradation(g, 10, 20, 99, 6, 30, 10, 0, 0, 0, 120, 60, 30));
    }

    [Fact]
    public void The_gradient_clamps_each_channel_and_cuts_its_last_band()
    {
        // 5 rows: 2 steps of (100, -100, 0) from (200, 50, 7); the second band is cut to the one row left.
        SameDraws(
            g =>
            {
                g.SetColor(200, 50, 7);
                g.FillRect(0, 0, 8, 4);
                g.SetColor(255, 0, 7);
                g.FillRect(0, 4, 8, 1);
            },
            g => FriendData.DrawGradation(g, 0, 0, 0, 0, 8, 5, 200, 50, 7, 400, -150, 7));
    }
}
