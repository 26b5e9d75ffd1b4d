/*
 * Checks the two soft-key buttons that AppData.DrawSoftMenu draws from a pair of labels. A small
 * screen draws them and, in its update step, notes the soft keys that pulse. The tests push that
 * screen, then compare the registered areas by kind and key id, or tap the corners and read the
 * noted keys.
 */
using DuvizUrurary.App;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Graphics = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.View;

/// <summary>The game's soft-key buttons in the bottom corners of the view, pressed by touch.</summary>
[Collection(GameGlobals.Name)]
public sealed class SoftMenuTests : GameViewTest
{
    [Theory]
    [InlineData("決定", "戻る", GameView.ID_SOFTKEY, GameView.ID_SOFTKEY)]
    [InlineData("ｻｲﾄ", "履歴", GameView.ID_WEB, GameView.ID_RIREKI)]
    [InlineData("改名", "改名", GameView.ID_SOFTKEY, GameView.ID_SOFTKEY)]
    public void Each_label_has_its_corner_button_and_the_site_and_history_keys_their_own_kinds(string left, string right, int leftKind, int rightKind)
    {
        Push(new MenuScreen(left, right));
        // Both buttons are 44 by 46 on the bottom edge; the right one starts at 240 - 44 = 196.
        Assert.Equal((0, Height - 46, 44, 46), Rect(Area(leftKind, GameView.KEYID_SOFT1)));
        Assert.Equal((240 - 44, Height - 46, 44, 46), Rect(Area(rightKind, GameView.KEYID_SOFT2)));
    }

    [Theory]
    [InlineData("", "戻る")]
    [InlineData("決定", "no such label")]
    public void An_empty_or_unknown_label_draws_no_button(string left, string right)
    {
        Push(new MenuScreen(left, right));
        // Each case has one valid label, so exactly one area must remain, the other side adding
        // none.
        Assert.Single(Areas());
    }

    [Fact]
    public void Touching_a_soft_key_presses_its_key()
    {
        var screen = new MenuScreen("決定", "戻る");
        Push(screen);
        // The taps hit the middle of each button: 22 is half of 44, 23 half of 46.
        Tap(22, Height - 23);
        Tap(240 - 22, Height - 23);
        Assert.Equal([Canvas.KEY_SOFT1, Canvas.KEY_SOFT2], screen.Pulses);
    }

    /// <summary>
    /// A missing area becomes four times -1, so a comparison fails with readable numbers instead of
    /// a null reference.
    /// </summary>
    private static (int X, int Y, int W, int H) Rect(DuvizUrurary.Surface.TouchComponent? c) =>
        c == null ? (-1, -1, -1, -1) : (c.x, c.y, c.width, c.height);

    /// <summary>A screen drawing the two soft-key buttons and noting the soft keys pressed in its steps.</summary>
    private sealed class MenuScreen(string left, string right) : MyFormBase
    {
        public List<int> Pulses { get; } = [];

        public override bool Update()
        {
            foreach (int key in new[] { Canvas.KEY_SOFT1, Canvas.KEY_SOFT2 })
            {
                // Pulses are noted in the order of the steps that see them, which lets the test
                // compare the order of the taps too.
                if (Canvas.GetInstance().CheckKeyPulse(key))
                {
                    Pulses.Add(key);
                }
            }
            return true;
        }

        public override void Draw(Graphics g) => AppData.GetInstance().DrawSoftMenu(g, left, right);
    }
}
