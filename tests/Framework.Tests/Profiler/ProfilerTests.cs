/*
 * Tests the static profiler on a clock that moves only when a test advances it, so the expected
 * times are exact. ManualTicks hands out stopwatches that read this clock, and the test class
 * installs them in its constructor. The usual path is Start with a mode, samples opened and
 * closed, FrameUpdate at the end of each frame, and then SecondUpdate, which turns the gathered
 * frames into the rows of P.Logs. RecordingCanvas writes drawing calls down as text for the
 * overlay tests.
 */
using System.Globalization;
using Framework.Tests.Support;
using P = DuvizUrurary.Util.Profiler;

namespace Framework.Tests.Profiler;

/// <summary>A hand-moved clock whose ticks are milliseconds, and stopwatches that read it.</summary>
internal sealed class ManualTicks
{
    public long Now { get; private set; }

    /// <summary>
    /// Keeps the stopwatches handed out, so a test can show that none was asked for.
    /// </summary>
    public List<Timer> Timers { get; } = [];

    public void Advance(long ms) => Now += ms;

    public P.ITimer NewTimer()
    {
        var t = new Timer(this);
        Timers.Add(t);
        return t;
    }

    internal sealed class Timer(ManualTicks clock) : P.ITimer
    {
        /// <summary>
        /// Holds the time of finished runs; since_ is the start of the current run and counts only
        /// while IsRunning is true.
        /// </summary>
        private long gathered_;
        private long since_;

        public bool IsRunning { get; private set; }

        /// <summary>
        /// Started at 2, stopped at 5, started again at 9 and read at 10, this gives 3 + 1 = 4.
        /// </summary>
        public long ElapsedTicks => gathered_ + (IsRunning ? clock.Now - since_ : 0);

        public void Start()
        {
            // A second Start during a run is ignored; moving since_ would lose the time already
            // run.
            if (!IsRunning)
            {
                IsRunning = true;
                since_ = clock.Now;
            }
        }

        public void Stop()
        {
            // Stopping twice must not add the same stretch again.
            if (IsRunning)
            {
                gathered_ += clock.Now - since_;
                IsRunning = false;
            }
        }

        public void Reset()
        {
            gathered_ = 0;
            // Reset also stops the watch, so time passes uncounted until the next Start.
            IsRunning = false;
        }
    }
}

[Collection(FrameworkGlobals.Name)]
public class ProfilerTests : FrameworkStateTest
{
    private readonly ManualTicks clock_ = new();

    public ProfilerTests()
    {
        // At 1000 ticks a second one tick is one millisecond, so Advance(5) reads as 5.00 ms.
        P.UseTimers(clock_.NewTimer, 1000);
    }

    /// <summary>
    /// Call this before the first sample, because switching on or changing the mode throws away
    /// what was gathered.
    /// </summary>
    private void Start(P.Modes mode)
    {
        P.Enabled = true;
        P.Mode = mode;
    }

    /// <summary>A for 5 ms, with B nested inside for 3 ms of it.</summary>
    private void NestedFrame()
    {
        using (P.BeginSample("A"))
        {
            clock_.Advance(2);
            // B opens at 2 and closes at 5 together with A, which gives A 5 ms in all and 2 ms
            // outside B.
            using (P.BeginSample("B"))
            {
                clock_.Advance(3);
            }
        }
        P.FrameUpdate();
    }

    private static string[][] Rows() => [.. P.Logs];

    [Fact]
    public void With_profiling_off_a_sample_is_a_no_op()
    {
        // Even when off, BeginSample returns a controller, so a using block works unchanged and
        // its Dispose does nothing.
        P.Controller c = P.BeginSample("A");
        Assert.False(c.Enabled);
        c.Dispose();
        clock_.Advance(5);
        P.FrameUpdate();
        P.SecondUpdate();
        Assert.Empty(P.Logs);
        Assert.Empty(clock_.Timers);
    }

    [Fact]
    public void Normal_mode_nests_children_inside_their_parents_time()
    {
        Start(P.Modes.Normal);
        NestedFrame();
        P.SecondUpdate();
        // A row holds the indent, the name with its calls per frame, the time as text, the bare
        // name and the bare number. Each level of nesting adds one full-width space. A keeps its
        // full 5 ms, the 3 ms of B included.
        Assert.Equal(
            [["", "A (1)", "  5.00 ms ", "A", "  5.00"], ["\u3000", "\u3000B (1)", "  3.00 ms ", "B", "  3.00"]],
            Rows());
    }

    [Fact]
    public void Unit_mode_takes_the_open_children_out_of_the_parent()
    {
        Start(P.Modes.Unit);
        NestedFrame();
        P.SecondUpdate();
        // A shows 5 - 3 = 2 ms because the time of B is taken out, while the indent still shows
        // the nesting.
        Assert.Equal([("", "A", 2.0), ("\u3000", "B", 3.0)],
            Rows().Select(r => (r[0], r[3], double.Parse(r[4], CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Flat_mode_puts_every_sample_at_the_top()
    {
        Start(P.Modes.Flat);
        NestedFrame();
        P.SecondUpdate();
        // The times equal those of unit mode, but B has no indent because it no longer stands
        // under A.
        Assert.Equal([("", "A", 2.0), ("", "B", 3.0)],
            Rows().Select(r => (r[0], r[3], double.Parse(r[4], CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Times_and_calls_are_averaged_per_frame()
    {
        Start(P.Modes.Normal);
        for (int frame = 0; frame < 2; frame++)
        {
            for (int call = 0; call < 2; call++)
            {
                P.BeginSample("draw");
                // The first frame takes 2 × 3 = 6 ms and the second 2 × 1 = 2 ms. The average is 8
                // / 2 = 4 ms, with 4 calls over 2 frames giving 2.
                clock_.Advance(frame == 0 ? 3 : 1);
                P.EndSample();
            }
            P.FrameUpdate();
        }
        P.SecondUpdate();
        Assert.Equal(["", "draw (2)", "  4.00 ms ", "draw", "  4.00"], Assert.Single(Rows()));
        // The counts start again after a summary.
        P.SecondUpdate();
        Assert.Empty(P.Logs);
    }

    [Fact]
    public void A_rare_quick_sample_gives_no_row()
    {
        Start(P.Modes.Normal);
        // One call in two frames averages half a call at 0 ms, and that is too little for a row.
        P.BeginSample("rare");
        P.EndSample();
        P.FrameUpdate();
        P.FrameUpdate();
        P.SecondUpdate();
        Assert.Empty(P.Logs);
    }

    [Fact]
    public void GetSampleTime_adds_a_name_that_stands_under_two_parents()
    {
        Start(P.Modes.Normal);
        foreach ((string parent, long ms) in new[] { ("A", 2L), ("B", 3L) })
        {
            using (P.BeginSample(parent))
            using (P.BeginSample("C"))
            {
                clock_.Advance(ms);
            }
        }
        P.FrameUpdate();
        P.SecondUpdate();
        // C has a row of its own under A and under B, which makes four rows. GetSampleTime adds
        // both by name, 2 + 3 = 5 ms, and answers 0 for an unknown name.
        Assert.Equal(4, P.Logs.Count);
        Assert.Equal(5.0, P.GetSampleTime("C"), 6);
        Assert.Equal(0.0, P.GetSampleTime("none"));
    }

    [Fact]
    public void Samples_left_open_are_dropped_at_the_end_of_the_frame()
    {
        Start(P.Modes.Normal);
        P.BeginSample("left open");
        clock_.Advance(4);
        P.FrameUpdate();
        // The frame's end has already closed the sample, so this late EndSample finds nothing open
        // and must not upset the next one.
        P.EndSample();
        using (P.BeginSample("next"))
        {
            clock_.Advance(1);
        }
        P.FrameUpdate();
        P.SecondUpdate();
        Assert.Equal(["left open", "next"], Rows().Select(r => r[3]));
        // No row has an indent, so "next" was not taken for a child of the sample left open.
        Assert.All(Rows(), r => Assert.Empty(r[0]));
    }

    [Fact]
    public void Switching_on_or_changing_the_mode_starts_afresh()
    {
        Start(P.Modes.Normal);
        NestedFrame();
        P.SecondUpdate();
        Assert.NotEmpty(P.Logs);
        P.Mode = P.Modes.Flat;
        Assert.Empty(P.Logs);
        NestedFrame();
        // Switching the display on drops the frame just gathered, so the summary that follows has
        // nothing to show.
        P.Visible = true;
        P.SecondUpdate();
        Assert.Empty(P.Logs);
    }

    [Fact]
    public void ChangePattern_cycles_through_the_modes()
    {
        var seen = new List<(bool, bool, P.Modes)>();
        // Seven steps make one full round: each mode first runs and then stops, and the last step
        // hides the display and returns to Normal.
        for (int i = 0; i < 7; i++)
        {
            P.ChangePattern();
            seen.Add((P.Visible, P.Enabled, P.Mode));
        }
        Assert.Equal(
            [
                (true, true, P.Modes.Normal),
                (true, false, P.Modes.Normal),
                (true, true, P.Modes.Unit),
                (true, false, P.Modes.Unit),
                (true, true, P.Modes.Flat),
                (true, false, P.Modes.Flat),
                (false, false, P.Modes.Normal),
            ],
            seen);
    }

    [Fact]
    public void The_overlay_draws_the_rows_without_timing_itself()
    {
        Start(P.Modes.Normal);
        NestedFrame();
        P.SecondUpdate();
        // This sample stays open across the drawing, so time spent in Draw would show up in it.
        P.BeginSample("open");
        var canvas = new RecordingCanvas(() => clock_.Advance(50));
        P.Draw(canvas, 0, 0, 240, 100);
        P.EndSample();
        P.FrameUpdate();
        P.SecondUpdate();
        // The open sample ran while the canvas drew for 50 ms per call; none of that is counted.
        Assert.Equal(0.0, P.GetSampleTime("open"));
        // Whatever Draw does to keep itself out of the times, profiling must be on again
        // afterwards.
        Assert.True(P.Enabled);

        // Scale: min(100 / (10·2 + 10), 100 / 100) = 1, so gap 1 and font size 9.
        Assert.Contains("font 9", canvas.Calls);
        Assert.Contains("text Normal @10,1", canvas.Calls);
        Assert.Contains("text 0/0 kb @240,1 anchor 4", canvas.Calls);
        // The title starts at 1 and is 9 high, so with a gap of 1 the first row lies at 11 and the
        // second at 21. The calls before the text are checked backwards: text colour, background
        // bar, bar colour.
        int a = canvas.Calls.IndexOf("text A (1) @10,11");
        Assert.Equal("color 0,255,255,255", canvas.Calls[a - 1]);
        Assert.Equal("fill 0,11,240,9", canvas.Calls[a - 2]);
        Assert.Equal("color 0,0,0,64", canvas.Calls[a - 3]);
        int b = canvas.Calls.IndexOf("text \u3000B (1) @10,21");
        Assert.Equal("color 255,255,255,255", canvas.Calls[b - 1]);
        // The font pushed for the overlay has to be given back as the last call.
        Assert.Equal("pop", canvas.Calls[^1]);
    }

    [Fact]
    public void A_stopped_overlay_says_so_in_grey()
    {
        Start(P.Modes.Unit);
        NestedFrame();
        P.SecondUpdate();
        // Stopping keeps the title on screen with a [stop] mark, and drawing must not switch
        // profiling back on.
        P.Enabled = false;
        var canvas = new RecordingCanvas(() => { });
        P.Draw(canvas, 0, 0, 240, 100);
        Assert.Contains("text Unit [stop] @10,1", canvas.Calls);
        Assert.False(P.Enabled);
    }

    private sealed class RecordingCanvas(Action onCall) : P.ICanvas
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The callback runs before the call is noted, which lets a test move the clock during
        /// drawing.
        /// </summary>
        private void Note(string call)
        {
            onCall();
            Calls.Add(call);
        }

        /// <summary>
        /// Writes the full alpha of 255, so both overloads leave lines of the same form.
        /// </summary>
        public void SetColor(int r, int g, int b) => Note($"color {r},{g},{b},255");

        public void SetColor(int r, int g, int b, int a) => Note($"color {r},{g},{b},{a}");

        public void FillRect(int x, int y, int width, int height) => Note($"fill {x},{y},{width},{height}");

        public void DrawString(string text, int x, int y) => Note($"text {text} @{x},{y}");

        public void DrawString(string text, int x, int y, int anchor) => Note($"text {text} @{x},{y} anchor {anchor}");

        public void PushFont(int size) => Note($"font {size}");

        public void PopFont() => Note("pop");

        /// <summary>
        /// A fixed width of 6 per character keeps the layout free of real fonts. Measuring is not
        /// noted and does not run the callback.
        /// </summary>
        public int StringWidth(string text) => text.Length * 6;
    }
}
