using DuvizUrurary.App;
using Engine.Input;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Main;

[Collection(GameGlobals.Name)]
public sealed class SoftKeyTests : GameStateTest
{
    /// <summary>The game on its boot screen, whose first step (which shows the screen's own soft labels) has run.</summary>
    private TestHost Boot()
    {
        TestHost host = StartGame();
        host.RunFramesUntil(() => Game.Form.FormManager.GetInstance().GetCurrentForm()?.IsAlive() == true);
        return host;
    }

    /// <summary>Shows the two labels, holds <paramref name="key"/> for one frame and asks about each label.</summary>
    private static bool[] Ask(TestHost host, string left, string right, KeyCode key, int extraKey, params int[] labels)
    {
        host.Invoke(() =>
        {
            Canvas canvas = Canvas.GetInstance();
            canvas.SetSoftLabel(left, right, null, null);
            canvas.UpdateSoftLabel();
        });
        host.Script.KeyDown(host.NextFrame, key);
        host.RunFrame();
        bool[] answers = host.Invoke(() => labels.Select(l => AppData.IsPushSoftLabel(l, extraKey)).ToArray());
        host.Script.KeyUp(host.NextFrame, key);
        host.RunFrames(2);
        return answers;
    }

    [Fact]
    public void A_soft_key_answers_for_the_label_it_shows_only()
    {
        using TestHost host = Boot();

        Assert.Equal([true, false], Ask(host, "決定", "いいえ", KeyCode.LeftShift, 0, AppData.SOFT_KETTEI, AppData.SOFT_IIE));
        Assert.Equal([false, true], Ask(host, "決定", "いいえ", KeyCode.RightShift, 0, AppData.SOFT_KETTEI, AppData.SOFT_IIE));
        // No soft label shows "戻る": neither soft key answers for it.
        Assert.Equal([false], Ask(host, "決定", "いいえ", KeyCode.LeftShift, 0, AppData.SOFT_MODORU));
        Assert.Equal([false], Ask(host, "決定", "いいえ", KeyCode.RightShift, 0, AppData.SOFT_MODORU));
    }

    [Fact]
    public void The_extra_key_answers_while_the_label_shows()
    {
        using TestHost host = Boot();

        Assert.Equal([true], Ask(host, "", "戻る", KeyCode.Return, Canvas.KEY_SELECT, AppData.SOFT_MODORU));
        Assert.Equal([false], Ask(host, "", "決定", KeyCode.Return, Canvas.KEY_SELECT, AppData.SOFT_MODORU));
        Assert.Equal([false], Ask(host, "", "戻る", KeyCode.Return, 0, AppData.SOFT_MODORU));
    }
}
