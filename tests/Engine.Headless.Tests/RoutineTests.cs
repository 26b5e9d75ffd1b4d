/*
 * Checks when the scene's routines are stepped in relation to the host's frame callbacks. The
 * constructor starts the host, so a test can start routines at frame 0 and then advance with
 * RunFrame. Routines and the Recorder write to the same Calls list, so the order of its entries
 * shows how the two interleave. FrameCalls strips the entries that do not matter to that order
 * before the comparison.
 */
using System.Collections;
using Engine.Host;
using Engine.Platform;

namespace Engine.Headless.Tests;

/// <summary>Routines of the scene, stepped by the host's frames on the headless platform.</summary>
public sealed class RoutineTests
{
    private readonly Recorder component = new();
    private readonly EngineHost host;

    /// <summary>
    /// Routines and Calls go through the component, and its Engine is null until the Create
    /// callback has run, so the host is started before a test body touches them. xUnit builds a new
    /// instance for each test, so no log carries over.
    /// </summary>
    public RoutineTests()
    {
        host = HeadlessHost.Create(component);
        host.Start();
    }

    private List<string> Calls => component.Calls;

    private RoutineRunner Routines => component.Engine.Scene.Routines;

    private HeadlessPlatform Platform => host.HeadlessPlatform();

    // The frame callbacks and what the routines wrote, from the first frame on, without the GUI events.
    private IEnumerable<string> FrameCalls() => Calls.Where(c => !c.StartsWith("Create", StringComparison.Ordinal) &&
        !c.StartsWith("Launch", StringComparison.Ordinal) && !c.EndsWith("Layout", StringComparison.Ordinal) &&
        !c.EndsWith("Repaint", StringComparison.Ordinal) && !c.EndsWith("PreRender", StringComparison.Ordinal));

    /// <summary>
    /// Logs a step and then pauses, so the end entry comes one resumption after the last step. With
    /// 2 steps started at frame 0 it logs step 1 in frame 0, step 2 in frame 1 and the end in frame
    /// 2.
    /// </summary>
    private IEnumerator Counting(string name, int steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            Calls.Add($"{component.Frame} {name} {i}");
            yield return null;
        }

        Calls.Add($"{component.Frame} {name} end");
    }

    [Fact]
    public void A_routine_runs_to_its_first_pause_at_once_then_a_step_a_frame_after_the_frame_callback()
    {
        // Start itself runs the routine up to its first yield, which is why step 1 carries frame
        // number 0.
        Routine routine = Routines.Start(Counting("r", 2));
        host.RunFrame();
        host.RunFrame();
        host.RunFrame();

        Assert.Equal(
        [
            "0 r 1",
            "1 Frame", "1 r 2", "1 LateFrame",
            "2 Frame", "2 r end", "2 LateFrame",
            "3 Frame", "3 LateFrame",
        ], FrameCalls());
        Assert.True(routine.IsDone);
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void A_routine_started_in_a_frame_callback_goes_on_in_the_next_frame()
    {
        component.OnFrame = engine =>
        {
            // The routine is started while frame 1's callback is still running. Its first step
            // runs inside Start, and the routine step that follows in frame 1 must not resume it,
            // or "1 r end" would appear before LateFrame.
            if (engine.Time.FrameCount == 1)
            {
                engine.Scene.Routines.Start(Counting("r", 1));
            }
        };

        host.RunFrame();
        host.RunFrame();

        Assert.Equal(["1 Frame", "1 r 1", "1 LateFrame", "2 Frame", "2 r end", "2 LateFrame"], FrameCalls());
    }

    [Fact]
    public void A_yielded_routine_runs_to_its_end_before_the_one_that_yielded_it_goes_on()
    {
        IEnumerator Outer()
        {
            Calls.Add($"{component.Frame} outer before");
            // Yielding an enumerator costs no extra frame at either end: the inner routine's first
            // step runs in frame 0 with the outer one, and the outer one resumes in frame 1, as
            // soon as the inner one ends.
            yield return Counting("inner", 1);
            Calls.Add($"{component.Frame} outer after");
        }

        Routines.Start(Outer());
        host.RunFrame();

        Assert.Equal(["0 outer before", "0 inner 1", "1 Frame", "1 inner end", "1 outer after", "1 LateFrame"], FrameCalls());
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void A_routine_waiting_on_another_goes_on_in_the_frame_after_that_one_ended()
    {
        Routine first = Routines.Start(Counting("first", 2));
        IEnumerator Waiting()
        {
            // Yielding a started Routine only waits for it and does not step it. The first one
            // ends in frame 2 and the waiting one resumes in frame 3, unlike a yielded enumerator,
            // whose outer routine resumes in the same frame.
            yield return first;
            Calls.Add($"{component.Frame} second");
        }

        Routines.Start(Waiting());
        for (int i = 0; i < 4; i++)
        {
            host.RunFrame();
        }

        Assert.Equal(
        [
            "0 first 1",
            "1 Frame", "1 first 2", "1 LateFrame",
            "2 Frame", "2 first end", "2 LateFrame",
            "3 Frame", "3 second", "3 LateFrame",
            "4 Frame", "4 LateFrame",
        ], FrameCalls());
    }

    [Fact]
    public void An_end_of_frame_mark_goes_on_once_the_frame_is_shown()
    {
        var shown = new List<string>();
        IEnumerator AtEnd()
        {
            yield return EndOfFrame.Mark;
            shown.Add($"{component.Frame}: {Platform.FramesShown} shown");
            yield return EndOfFrame.Mark;
            shown.Add($"{component.Frame}: {Platform.FramesShown} shown");
            // A null pause taken after the frame is shown resumes at the next frame's ordinary
            // step. That is before frame 3 is shown, so the count still reads 2.
            yield return null;
            shown.Add($"{component.Frame}: {Platform.FramesShown} shown, after the frame callback");
        }

        Routines.Start(AtEnd());
        host.RunFrame();
        host.RunFrame();
        host.RunFrame();

        Assert.Equal(["1: 1 shown", "2: 2 shown", "3: 2 shown, after the frame callback"], shown);
    }

    [Fact]
    public void A_stopped_routine_is_not_stepped_again()
    {
        Routine routine = Routines.Start(Counting("r", 3));
        host.RunFrame();
        // Stopped between frames with step 3 outstanding: neither that step nor the end entry is
        // logged, yet IsDone turns true.
        Routines.Stop(routine);
        host.RunFrame();

        Assert.Equal(["0 r 1", "1 Frame", "1 r 2", "1 LateFrame", "2 Frame", "2 LateFrame"], FrameCalls());
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_dropped_and_the_others_go_on()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        Routines.Start(Failing());
        // Start gets past the first yield without failing, so the exception comes in frame 1. It
        // is logged and also leaves RunFrame.
        var error = Assert.Throws<InvalidOperationException>(() => host.RunFrame());

        Assert.Equal("routine broke", error.Message);
        Assert.Contains(host.HeadlessPlatform().Headless.LogRecord.Messages(EngineLogLevel.Error),
            m => m.Contains("routine", StringComparison.Ordinal) && m.Contains("routine broke", StringComparison.Ordinal));
        Assert.Equal(0, Routines.Count);

        // The failed frame has still been counted, so this routine logs step 1 in frame 1 and its
        // end in frame 2.
        Routines.Start(Counting("r", 1));
        host.RunFrame();
        Assert.Contains("2 r end", Calls);
    }
}
