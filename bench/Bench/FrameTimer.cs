using System.Diagnostics;

namespace Bench;

/// <summary>
/// Times drawing paths frame by frame in alternating rounds, so that a change in the machine's load during the run
/// (other processes, clock scaling) falls on every path alike.
/// </summary>
internal static class FrameTimer
{
    private const int WarmUpFrames = 60;
    private const int Rounds = 6;

    /// <summary>The frame rate and managed bytes allocated a frame of each path, in the order given.</summary>
    public static FrameRate[] Measure(int frames, params Action<int>[] paths)
    {
        for (int i = 0; i < WarmUpFrames; i++)
        {
            foreach (Action<int> p in paths)
            {
                p(i);
            }
        }

        var time = new TimeSpan[paths.Length];
        long[] bytes = new long[paths.Length];
        int done = 0;
        for (int round = 0; round < Rounds; round++)
        {
            int count = (frames * (round + 1) / Rounds) - done;
            for (int k = 0; k < paths.Length; k++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                // Timestamps, not a stopwatch object, so that the timing itself allocates nothing that is counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = done; i < done + count; i++)
                {
                    paths[k](i);
                }

                time[k] += Stopwatch.GetElapsedTime(start);
                bytes[k] += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            done += count;
        }

        var results = new FrameRate[paths.Length];
        for (int k = 0; k < paths.Length; k++)
        {
            results[k] = new FrameRate(frames / time[k].TotalSeconds, (double)bytes[k] / frames);
        }

        return results;
    }
}

/// <summary>One path's frames a second and managed bytes allocated a frame.</summary>
internal readonly record struct FrameRate(double Fps, double BytesPerFrame)
{
    public override string ToString() => $"{Fps,7:F1} frames/s, {BytesPerFrame,6:F0} bytes allocated a frame";
}
