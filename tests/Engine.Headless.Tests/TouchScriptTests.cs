/*
 * Checks that touches put into an InputScript reach the component through engine.Input in the
 * frame they were scripted for, and that bad touches are refused. The first test has the component
 * write down the touches of each frame as text. The others work on InputState and InputScript
 * directly, without a host.
 */
using System.Numerics;
using Engine.Headless.Input;
using Engine.Host;
using Engine.Input;

namespace Engine.Headless.Tests;

/// <summary>Scripted touches as the component reads them through the engine's input, frame by frame.</summary>
public sealed class TouchScriptTests
{
    [Fact]
    public void Each_frame_lists_the_touches_the_script_gives_it_and_no_others()
    {
        // Finger 0 gets no Ended touch and still is absent from frame 3, so a touch lasts only for
        // the frame that lists it.
        var script = new InputScript()
            .Touch(1, 0, new Vector2(10, 20), Vector2.Zero, 0f, TouchPhase.Began)
            .Touch(2, 0, new Vector2(12, 20), new Vector2(2, 0), 1f / 60, TouchPhase.Moved)
            .Touch(2, 1, new Vector2(50, 60), Vector2.Zero, 0f, TouchPhase.Began)
            .Touch(3, 1, new Vector2(50, 60), Vector2.Zero, 1f / 60, TouchPhase.Ended);
        var component = new Recorder();
        var seen = new List<string>();
        component.OnFrame = engine =>
        {
            IInput input = engine.Input;
            // DeltaTime is shown in sixtieths of a second, rounded, so 1f / 60 prints as 1 and no
            // float digits enter the comparison.
            var touches = Enumerable.Range(0, input.TouchCount).Select(input.GetTouch)
                .Select(t => $"{t.FingerId} {t.Phase} at {t.Position.X},{t.Position.Y} by {t.DeltaPosition.X} in {t.DeltaTime * 60:0}");
            seen.Add($"{engine.Time.FrameCount}: {string.Join("; ", touches)}");
        };
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Script = script });

        // Runs one frame beyond the last scripted touch, to see the list become empty.
        for (int i = 0; i < 4; i++)
        {
            host.RunFrame();
        }

        Assert.Equal(
        [
            "1: 0 Began at 10,20 by 0 in 0",
            "2: 0 Moved at 12,20 by 2 in 1; 1 Began at 50,60 by 0 in 0",
            "3: 1 Ended at 50,60 by 0 in 1",
            "4: ",
        ], seen);
        Assert.True(host.Input.TouchSupported);
    }

    [Fact]
    public void Without_touches_the_input_has_none_and_says_so_when_one_is_asked_for()
    {
        var input = new InputState();

        Assert.False(input.TouchSupported);
        Assert.Equal(0, input.TouchCount);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
        Assert.Contains("0 touches", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 0, 0f, TouchPhase.Began, "frame")]
    [InlineData(1, -1, 0f, TouchPhase.Began, "fingerId")]
    [InlineData(1, 0, -0.5f, TouchPhase.Moved, "-0.5")]
    [InlineData(1, 0, float.NaN, TouchPhase.Moved, "NaN")]
    [InlineData(1, 0, 0f, (TouchPhase)9, "9 is no touch phase")]
    [InlineData(2, 3, 0f, TouchPhase.Began, "finger 3 already has a touch in frame 2")]
    public void A_bad_touch_is_refused_with_its_reason_and_the_script_keeps_what_it_had(int frame, int finger,
        float deltaTime, TouchPhase phase, string reason)
    {
        // The touch already held, for finger 3 in frame 2, is what the last case collides with. It
        // also shows that a delta time of zero is accepted.
        var script = new InputScript().Touch(2, 3, Vector2.Zero, Vector2.Zero, 0f, TouchPhase.Began);
        // ThrowsAny also accepts subclasses of ArgumentException, so the cases may differ in
        // exception type; the reason text tells them apart.
        var error = Assert.ThrowsAny<ArgumentException>(
            () => script.Touch(frame, finger, Vector2.One, Vector2.Zero, deltaTime, phase));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // Still 1, so a refused touch leaves nothing behind in the script.
        Assert.Equal(1, script.PendingCount);
    }
}
