namespace DuvizUrurary.App.TaskChain;

/// <summary>
/// Splits a task's life into consecutive phases of fixed length during one step of it: each <see cref="Check"/> or
/// <see cref="End"/> takes the next phase, and <see cref="Frame"/> then tells the frame within it.
/// </summary>
public sealed class TaskFrameChecker
{
    private Task? task_;

    // The task's frame counted from the start of the next phase.
    private int frame_;

    /// <summary>The frame within the phase of the last check.</summary>
    public int Frame { get; private set; }

    /// <summary>The total length of the phases checked so far in this step.</summary>
    public int Length { get; private set; }

    public static implicit operator int(TaskFrameChecker checker) => checker?.Frame ?? 0;

    /// <summary>Starts a step of <paramref name="task"/>: the first phase begins at frame 0.</summary>
    internal void Init(Task task)
    {
        task_ = task;
        Length = 0;
        frame_ = task.Frame;
    }

    /// <summary>Takes the next phase of <paramref name="length"/> frames: true while the task's frame falls in it.</summary>
    public bool Check(int length)
    {
        int f = Take(length);
        return length > 0 ? f >= 0 && f < length : f == 0;
    }

    /// <summary>Takes the next phase of <paramref name="length"/> frames: true once the task's frame has reached it.</summary>
    public bool End(int length)
    {
        int f = Take(length);
        return length > 0 ? f >= 0 : f == 0;
    }

    /// <summary>Whether the task's frame is past every phase taken so far.</summary>
    public bool IsFinished() => task_ != null && task_.Frame >= Length;

    private int Take(int length)
    {
        int f = frame_;
        frame_ = f - length;
        Frame = f;
        Length += length;
        return f;
    }
}
