/*
 * Drives the built-in input box with scripted keys and checks what the polled panel behind it
 * reports. The constructor installs an update action that settles the key state and polls the
 * panel, then fills and starts the panel on the host's thread and runs two frames, so each test
 * begins with the box open and the field selected. Tests press keys, run frames until the panel
 * says it has finished, and then read the selection, the result and the recorded button. Selection
 * 0 is the field and 1 the cancelling button; 2 is reached from there with Right.
 */
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.Dialogs;

/// <summary>The built-in input box behind the polled text-input panel, driven by keys through the headless engine.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class InputBoxTests : HostedApplicationTest
{
    private readonly RecordingFepPanel panel = new();
    private bool finished;

    public InputBoxTests()
    {
        App.AnswerBuiltInWindows = false;
        Config.GUI_INPUTPANEL = true;
        App.OnUpdateAction = () =>
        {
            Canvas.GetInstance().DecideKeyState();
            // Polling stops after the update that returns true, so a finished panel is not asked
            // again and its recorded actions stay as that update left them.
            if (!finished && FepPanel.Current != null)
            {
                finished = panel.Update();
            }
        };
        Host.Invoke(() =>
        {
            panel.Add(new FepPanel.Label("名前"));
            panel.Add(new FepPanel.TextBox("abc", 10, 1, 0));
            panel.Add(new FepPanel.Button("OK"));
            panel.Add(new FepPanel.Button("Cancel"));
            panel.Start();
        });
        Host.RunFrames(2);
    }

    /// <summary>
    /// Schedules the tap for the frame about to run and runs two frames, so the caller can read its
    /// effect at once.
    /// </summary>
    private void Press(KeyCode key)
    {
        Host.Script.Tap(Host.NextFrame, key);
        Host.RunFrames(2);
    }

    /// <summary>
    /// One Down moves from the field (0) to the cancelling button (1), where Return ends the box.
    /// Cancelling also leaves the text box with null rather than the "abc" it started with.
    /// </summary>
    [Fact]
    public void CancelledTheResultIsTwoNullsAndThePanelReportsTheSecondButton()
    {
        Assert.True(Host.Invoke(App.IsGUIOpen));
        Press(KeyCode.DownArrow);
        Assert.Equal(1, App.GetGUI_Select());
        Press(KeyCode.Return);
        Host.RunFramesUntil(() => finished);

        Assert.Equal(new string?[] { null, null }, Host.Invoke(ZorviPlugin.GetFepPanelResult));
        var action = Assert.Single(panel.Actions);
        Assert.Same(panel.GetButton2(), action.Component);
        Assert.Equal(FepPanel.BUTTON_PRESSED, action.Type);
        Assert.Null(panel.GetTextBox()!.GetText());
        Assert.Null(FepPanel.Current);
    }

    [Fact]
    public void ConfirmedTheResultIsTheTextTwiceAndThePanelReportsTheFirstButton()
    {
        Press(KeyCode.Return);
        Host.RunFramesUntil(() => finished);

        Assert.Equal(new string?[] { "abc", "abc" }, Host.Invoke(ZorviPlugin.GetFepPanelResult));
        Assert.Same(panel.GetButton1(), Assert.Single(panel.Actions).Component);
        Assert.Equal("abc", panel.GetTextBox()!.GetText());
    }

    [Fact]
    public void EscapeCancels()
    {
        // Escape is held for two frames here instead of tapped; result 2 is the cancelled ending.
        Host.Script.KeyDown(Host.NextFrame, KeyCode.Escape).KeyUp(Host.NextFrame + 2, KeyCode.Escape);
        Host.RunFramesUntil(() => finished);
        Assert.Equal(2, App.GetGUI_Result());
    }

    [Fact]
    public void WhileACompositionRunsKeysDoNothing()
    {
        // The flag is static, so it is cleared even when an assertion fails. The last Return also
        // needs it off, since that press has to close the box.
        IApplication.ImeComposition = true;
        try
        {
            Press(KeyCode.DownArrow);
            Press(KeyCode.Return);
            Assert.True(Host.Invoke(App.IsGUIOpen));
            Assert.Equal(0, App.GetGUI_Select());
        }
        finally
        {
            IApplication.ImeComposition = false;
        }
        Press(KeyCode.Return);
        Assert.False(Host.Invoke(App.IsGUIOpen));
    }

    [Fact]
    public void RightOnTheFieldDoesNothingAndDownAlwaysGoesToTheNegativeButton()
    {
        Press(KeyCode.RightArrow);
        Assert.Equal(0, App.GetGUI_Select());
        Press(KeyCode.DownArrow);
        Press(KeyCode.RightArrow);
        Assert.Equal(2, App.GetGUI_Select());
        Press(KeyCode.DownArrow);
        Assert.Equal(1, App.GetGUI_Select());
        Press(KeyCode.UpArrow);
        Assert.Equal(0, App.GetGUI_Select());
    }

    [Fact]
    public void KeysAreIgnoredForATenthOfASecondAfterClosing()
    {
        // The clock is replaced before the box is cancelled so that the guard starts from a known
        // time: closed at 1,000,000 ms, it still holds at 1,000,099 and is gone at 1,000,101.
        long now = 1_000_000;
        JSystem.SetClock(() => now);
        Host.Invoke(() => App.CancelGUI_Dialog());
        Assert.True(Host.Invoke(() => Canvas.GetInstance().CheckInputGuard()));
        now += 99;
        Assert.True(Host.Invoke(() => Canvas.GetInstance().CheckInputGuard()));
        now += 2;
        Assert.False(Host.Invoke(() => Canvas.GetInstance().CheckInputGuard()));
    }

    [Fact]
    public void TheBlockingPanelDoesNotExistBesideTheInputBox()
    {
        // The constructor turned the built-in box on, and under that setting the blocking call
        // throws instead of waiting. The message is compared exactly, tabs included.
        var error = Assert.Throws<InvalidOperationException>(() => ZorviPlugin.ShowFepPanel("t", "x", 0, "OK", "NG", 10));
        Assert.Equal("\t\t<<< DA ME DEATH >>>\tCustom Keyboard Change! [A]\t\t", error.Message);
    }
}
