/*
 * Checks the blocking text entry by calling it from inside the application's update action, so the
 * call comes back only once the scripted input has been played. Taps, typed text and the window
 * close therefore have to be scheduled for coming frames before the call is made. Both tests guard
 * the action so that only its first run asks.
 */
using DuvizUrurary.App;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.Dialogs;

/// <summary>The canvas's blocking text entry: the built-in input box filled with the text, on the main thread.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ImeOnBlockTests : HostedApplicationTest
{
    public ImeOnBlockTests()
    {
        App.AnswerBuiltInWindows = false;
    }

    [Theory]
    [InlineData(new[] { KeyCode.Return }, "名前xy")]
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.Return }, "名前")]
    public void TheBoxIsFilledWithTheTextAndAnswersTheFieldOnOkAndTheGivenTextOnCancel(KeyCode[] keys, string expected)
    {
        string? shown = null;
        string? answer = null;
        bool asked = false;
        App.OnUpdateAction = () =>
        {
            if (asked)
            {
                return;
            }
            asked = true;
            for (int i = 0; i < keys.Length; i++)
            {
                // Taps start one frame after the typing and are two frames apart: with NextFrame
                // at 10, the text lands on 11, Down on 12 and Return on 14.
                Host.Script.Tap(Host.NextFrame + 2 + (2 * i), keys[i]);
            }
            Host.Script.Type(Host.NextFrame + 1, "xy");
            answer = Canvas.GetInstance().ImeOnBlock("名前", 0, 0);
            shown = App.GetGUI_InputText();
        };
        Host.RunFramesUntil(() => asked);

        Assert.Equal(expected, answer);
        Assert.Equal("名前xy", shown);
        Assert.False(App.IsGUIOpen());
    }

    [Fact]
    public void ClosingTheWindowAnswersTheGivenText()
    {
        string? answer = null;
        App.OnUpdateAction = () =>
        {
            // A null answer means nothing was asked yet; without the check a later frame would
            // open the box again.
            if (answer == null)
            {
                Host.Script.Close(Host.NextFrame + 1);
                answer = Canvas.GetInstance().ImeOnBlock("abc", 0, 0);
            }
        };
        Host.RunFrames(3);
        Assert.Equal("abc", answer);
    }
}
