using System.Diagnostics;
using System.Globalization;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Util;

/// <summary>
/// The developer timer: code marks named samples, which nest; each frame closes with <see cref="FrameUpdate"/>, and
/// once a second <see cref="SecondUpdate"/> turns the gathered times into summary rows of milliseconds and calls
/// per frame, which <see cref="Draw"/> shows as an overlay.
/// </summary>
/// <remarks>
/// Off until a developer switches it on: with profiling off, <see cref="BeginSample"/> and <see cref="EndSample"/>
/// return at once, so marks may stay in the drawing code. Every switch of visibility (on), profiling (on) or mode
/// starts a fresh collection. Main thread only; the statics are not guarded.
/// </remarks>
public static partial class Profiler
{
    private const char IndentChar = '\u3000';
    private const int AnchorRight = 4;

    private static readonly Dictionary<string, Record> records_ = [];
    private static readonly List<Record> stacks_ = [];
    private static readonly List<string[]> logs_ = [];

    private static bool visible_;
    private static bool enabled_;
    private static Modes mode_ = Modes.Normal;

    private static Func<ITimer> timerFactory_ = () => new StopwatchTimer();
    private static long ticksPerSecond_ = Stopwatch.Frequency;

    /// <summary>How nested samples count.</summary>
    public enum Modes
    {
        /// <summary>Nested samples; a parent's time includes its children.</summary>
        Normal = 0,

        /// <summary>Nested samples; a parent's time excludes its open children.</summary>
        Unit = 1,

        /// <summary>Every sample top-level; times exclude children.</summary>
        Flat = 2,
    }

    /// <summary>A high-resolution stopwatch as a sample uses it.</summary>
    public interface ITimer
    {
        bool IsRunning { get; }

        long ElapsedTicks { get; }

        void Start();

        void Stop();

        /// <summary>Stops and zeroes.</summary>
        void Reset();
    }

    /// <summary>The summary rows of the last <see cref="SecondUpdate"/>, each of five texts: indent, indent + name + " (calls)", time + " ms ", name, time.</summary>
    public static List<string[]> Logs => logs_;

    /// <summary>Whether the overlay is shown; switching it on starts a fresh collection.</summary>
    public static bool Visible
    {
        get => visible_;
        set
        {
            visible_ = value;
            if (value)
            {
                Reset();
            }
        }
    }

    /// <summary>Whether samples are taken; switching it on starts a fresh collection.</summary>
    public static bool Enabled
    {
        get => enabled_;
        set
        {
            enabled_ = value;
            if (value)
            {
                Reset();
            }
        }
    }

    /// <summary>How nested samples count; every change starts a fresh collection.</summary>
    public static Modes Mode
    {
        get => mode_;
        set
        {
            mode_ = value;
            Reset();
        }
    }

    /// <summary>Closes the frame, then forgets every record and row.</summary>
    public static void Reset()
    {
        FrameUpdate();
        records_.Clear();
        logs_.Clear();
    }

    /// <summary>
    /// The developer cycle: hidden → shown and running in <see cref="Modes.Normal"/> → stopped → running in
    /// <see cref="Modes.Unit"/> → stopped → running in <see cref="Modes.Flat"/> → stopped → hidden, back in Normal.
    /// </summary>
    public static void ChangePattern()
    {
        if (!visible_)
        {
            Visible = true;
            Enabled = true;
            Mode = Modes.Normal;
        }
        else if (enabled_)
        {
            Enabled = false;
        }
        else
        {
            switch (mode_)
            {
                case Modes.Normal:
                    Mode = Modes.Unit;
                    Enabled = true;
                    break;
                case Modes.Unit:
                    Mode = Modes.Flat;
                    Enabled = true;
                    break;
                default:
                    Mode = Modes.Normal;
                    Visible = false;
                    break;
            }
        }
    }

    /// <summary>Opens a sample under the innermost open one (top-level in <see cref="Modes.Flat"/>); nothing while off.</summary>
    public static Controller BeginSample(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!enabled_)
        {
            return default;
        }
        Dictionary<string, Record> parent = records_;
        int depth = 0;
        if (mode_ != Modes.Flat && stacks_.Count > 0)
        {
            Record open = stacks_[^1];
            parent = open.childs_;
            depth = open.rank_ + 1;
        }
        if (!parent.TryGetValue(name, out Record? record))
        {
            record = new Record(name, depth, timerFactory_());
            parent[name] = record;
        }
        record.timer_.Start();
        record.call_++;
        if (mode_ != Modes.Normal && stacks_.Count > 0)
        {
            stacks_[^1].timer_.Stop();
        }
        stacks_.Add(record);
        return new Controller(true);
    }

    /// <summary>Closes the innermost open sample; in Unit and Flat modes the one around it runs on.</summary>
    public static void EndSample()
    {
        if (!enabled_ || stacks_.Count == 0)
        {
            return;
        }
        stacks_[^1].timer_.Stop();
        stacks_.RemoveAt(stacks_.Count - 1);
        if (mode_ != Modes.Normal && stacks_.Count > 0)
        {
            stacks_[^1].timer_.Start();
        }
    }

    /// <summary>Closes the frame: every record gathers its time and counts a frame; samples left open are dropped.</summary>
    public static void FrameUpdate()
    {
        if (enabled_)
        {
            foreach (Record r in records_.Values)
            {
                CloseFrame(r);
            }
        }
        stacks_.Clear();
    }

    private static void CloseFrame(Record r)
    {
        if (r.secondCount_ >= 0)
        {
            r.secondTicks_ += r.timer_.ElapsedTicks;
        }
        r.secondCount_++;
        r.timer_.Reset();
        foreach (Record child in r.childs_.Values)
        {
            CloseFrame(child);
        }
    }

    /// <summary>
    /// Builds <see cref="Logs"/>: for every record called since the last summary (depth-first, children after their
    /// parent) its milliseconds and calls per frame; a record below 1 ms and below one call per frame gives no row.
    /// </summary>
    public static void SecondUpdate()
    {
        if (!enabled_)
        {
            return;
        }
        var rows = new List<string[]>();
        foreach (Record r in records_.Values)
        {
            Summarise(r, rows);
        }
        logs_.Clear();
        logs_.AddRange(rows);
    }

    private static void Summarise(Record r, List<string[]> rows)
    {
        if (r.call_ < 1)
        {
            return;
        }
        r.secondTicks_ += r.timer_.ElapsedTicks;
        if (r.secondCount_ >= 1)
        {
            r.Time = (double)r.secondTicks_ / r.secondCount_ / ticksPerSecond_ * 1000.0;
            r.Count = r.call_ / r.secondCount_;
        }
        else
        {
            r.Time = 0;
            r.Count = 0;
        }
        r.secondTicks_ = 0;
        r.secondCount_ = 0;
        r.call_ = 0;
        if (r.Count >= 1 || r.Time >= 1.0)
        {
            string indent = new(IndentChar, r.rank_);
            string time = Extensions.ToString(r.Time, 3, 2);
            rows.Add([indent, indent + r.name_ + " (" + r.Count.ToString(CultureInfo.InvariantCulture) + ")", time + " ms ", r.name_, time]);
        }
        foreach (Record child in r.childs_.Values)
        {
            Summarise(child, rows);
        }
    }

    /// <summary>The sum of the times of every row of that name (a name may stand under two parents).</summary>
    public static double GetSampleTime(string name)
    {
        double sum = 0;
        foreach (string[] row in logs_)
        {
            if (row[3] == name)
            {
                sum += double.Parse(row[4].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
            }
        }
        return sum;
    }

    /// <summary>Replaces the stopwatch of new records and its ticks per second; null restores the platform's.</summary>
    internal static void UseTimers(Func<ITimer>? factory, long ticksPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ticksPerSecond);
        timerFactory_ = factory ?? (() => new StopwatchTimer());
        ticksPerSecond_ = factory == null ? Stopwatch.Frequency : ticksPerSecond;
    }

    /// <summary>Off, hidden, Normal mode, no records, the platform's stopwatch.</summary>
    internal static void ResetForTests()
    {
        visible_ = false;
        enabled_ = false;
        mode_ = Modes.Normal;
        records_.Clear();
        stacks_.Clear();
        logs_.Clear();
        UseTimers(null, Stopwatch.Frequency);
    }

    /// <summary>One named sample with its timer and the counts gathered since the last summary.</summary>
    public sealed class Record
    {
        internal readonly string name_;
        internal readonly ITimer timer_;
        internal readonly Dictionary<string, Record> childs_ = [];
        internal readonly int rank_;
        internal int call_;
        internal long secondTicks_;
        internal int secondCount_;

        internal Record(string name, int rank, ITimer timer)
        {
            name_ = name;
            rank_ = rank;
            timer_ = timer;
        }

        /// <summary>Milliseconds per frame of the last summary.</summary>
        public double Time { get; internal set; }

        /// <summary>Calls per frame of the last summary.</summary>
        public int Count { get; internal set; }
    }

    /// <summary>What <see cref="BeginSample"/> opened; disposing it closes the sample.</summary>
    public struct Controller : IDisposable
    {
        internal Controller(bool enabled)
        {
            Enabled = enabled;
        }

        /// <summary>Whether a sample was opened and is still to be closed.</summary>
        public bool Enabled { get; private set; }

        public void Dispose()
        {
            if (Enabled)
            {
                EndSample();
                Enabled = false;
            }
        }
    }

    private sealed class StopwatchTimer : ITimer
    {
        private readonly Stopwatch watch_ = new();

        public bool IsRunning => watch_.IsRunning;

        public long ElapsedTicks => watch_.ElapsedTicks;

        public void Start() => watch_.Start();

        public void Stop() => watch_.Stop();

        public void Reset() => watch_.Reset();
    }
}
