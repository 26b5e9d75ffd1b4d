/*
 * Feeds pad state through FakeRawInput and an InputPoller and checks the joystick names, buttons
 * and axes that InputState then reports. The constructor polls once with no pad present, so a pad
 * named by a test arrives as a new one at the next poll. Buttons and axes set on the fake are
 * visible while PadName is set, and polls without a BeginFrame between them belong to the same
 * frame.
 */
using Engine.Desktop.Input;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Tests.Input;

/// <summary>The first available raylib pad as the engine's pad: its name, its button layout, its edges and its axes.</summary>
public class PadPollerTests
{
    private readonly FakeRawInput raw = new();
    private readonly InputState input = new();
    private readonly InputPoller poller;

    public PadPollerTests()
    {
        poller = new InputPoller(raw);
        poller.Poll(input);
        input.BeginFrame();
    }

    [Fact]
    public void APadThatComesIsNamedAndOneThatGoesReleasesItsButtons()
    {
        Assert.Empty(input.JoystickNames);
        // A slot other than the first, so the poller has to look through the slots to find the
        // pad.
        raw.PadSlot = 2;
        raw.PadName = "Test Pad";
        raw.PadButton(GamepadButton.RightFaceDown, true);
        poller.Poll(input);
        Assert.Equal(["Test Pad"], input.JoystickNames);
        Assert.True(input.GetKey(KeyCode.JoystickButton0));

        input.BeginFrame();
        // The button is still set in the fake, but without a pad it reads as up. The poller must
        // turn that into a release, or the button would stay held after the pad is gone.
        raw.PadName = null;
        poller.Poll(input);
        Assert.Empty(input.JoystickNames);
        Assert.False(input.GetKey(KeyCode.JoystickButton0));
        Assert.True(input.GetKeyUp(KeyCode.JoystickButton0));
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, 0)]
    [InlineData(GamepadButton.RightFaceRight, 1)]
    [InlineData(GamepadButton.RightFaceLeft, 2)]
    [InlineData(GamepadButton.RightFaceUp, 3)]
    [InlineData(GamepadButton.LeftThumb, 4)]
    [InlineData(GamepadButton.RightThumb, 5)]
    [InlineData(GamepadButton.LeftTrigger1, 6)]
    [InlineData(GamepadButton.RightTrigger1, 7)]
    [InlineData(GamepadButton.LeftTrigger2, 8)]
    [InlineData(GamepadButton.RightTrigger2, 9)]
    [InlineData(GamepadButton.MiddleRight, 10)]
    [InlineData(GamepadButton.MiddleLeft, 11)]
    [InlineData(GamepadButton.LeftFaceLeft, 12)]
    [InlineData(GamepadButton.LeftFaceUp, 13)]
    [InlineData(GamepadButton.LeftFaceRight, 14)]
    [InlineData(GamepadButton.LeftFaceDown, 15)]
    public void EachRaylibButtonIsOneButtonOfTheLayout(GamepadButton button, int engine)
    {
        raw.PadName = "pad";
        raw.PadButton(button, true);
        poller.Poll(input);

        // Goes through the whole layout, not just the expected button, so a raylib button that
        // also set a second engine button would fail.
        for (int b = 0; b < InputState.PadButtons; b++)
        {
            Assert.Equal(b == engine, input.GetKey(KeyCode.JoystickButton0 + b));
        }
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameAreBothSeen()
    {
        raw.PadName = "pad";
        raw.PadButton(GamepadButton.RightFaceDown, true);
        poller.Poll(input);
        raw.PadButton(GamepadButton.RightFaceDown, false);
        poller.Poll(input);

        Assert.True(input.GetKeyDown(KeyCode.JoystickButton0));
        Assert.True(input.GetKeyUp(KeyCode.JoystickButton0));
        Assert.False(input.GetKey(KeyCode.JoystickButton0));

        // The button's state has not changed since the last poll, so the new frame must show
        // neither edge.
        input.BeginFrame();
        poller.Poll(input);
        Assert.False(input.GetKeyDown(KeyCode.JoystickButton0) || input.GetKeyUp(KeyCode.JoystickButton0));
    }

    [Fact]
    public void SticksPassAndTriggersReadFromReleasedToPressed()
    {
        raw.PadName = "pad";
        raw.PadAxis(GamepadAxis.LeftX, 0.6f);
        raw.PadAxis(GamepadAxis.RightY, -1f);
        // Triggers rest at -1 in raylib, and the engine reads that as 0. A half-pressed 0.5 stays
        // 0.5, so negative values are cut off at 0; rescaling the whole range would give 0.75.
        raw.PadAxis(GamepadAxis.LeftTrigger, -1f);
        raw.PadAxis(GamepadAxis.RightTrigger, 0.5f);
        poller.Poll(input);

        Assert.Equal(0.6f, input.GetJoystickAxis(0, 0));
        // Axis 3 is the right stick's y, and its -1 passes with its sign, unlike the trigger's.
        Assert.Equal(-1f, input.GetJoystickAxis(0, 3));
        Assert.Equal(0f, input.GetJoystickAxis(0, 4));
        Assert.Equal(0.5f, input.GetJoystickAxis(0, 5));
        // The pad is joystick 0; joystick 1 has none behind it and reads 0.
        Assert.Equal(0f, input.GetJoystickAxis(1, 0));
    }
}
