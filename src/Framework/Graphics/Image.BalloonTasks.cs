using DuvizUrurary.Resource;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Balloons drawn into an image's context wait on the image as tasks; drawing the image on the screen draws them
/// over it, placed and scaled as the image is.
/// </summary>
public partial class Image
{
    /// <summary>A queued balloon: a copy of it, where in the image's pixels, and the offscreen target it was drawn into.</summary>
    public struct BalloonRenderTask
    {
        public Balloon Balloon;
        public float X;
        public float Y;
        public Offscreen? Target;

        public BalloonRenderTask(Balloon balloon, float x, float y, Offscreen? target)
        {
            Balloon = balloon;
            X = x;
            Y = y;
            Target = target;
        }
    }

    public BalloonRenderTask[] balloonRenderTasks_ = [];

    public int balloonRenderTasksNum_;

    /// <summary>Appends a balloon task; a full array grows by one.</summary>
    public void AddBalloonTask(BalloonRenderTask task)
    {
        if (balloonRenderTasksNum_ == balloonRenderTasks_.Length)
        {
            Array.Resize(ref balloonRenderTasks_, balloonRenderTasks_.Length + 1);
        }

        balloonRenderTasks_[balloonRenderTasksNum_++] = task;
    }

    public void AddBalloonRenderTask(BalloonRenderTask task) => AddBalloonTask(task);

    /// <summary>
    /// A copy of <paramref name="from"/> for the next task: the copy a dropped task left in that place, made over,
    /// or a new one, so that a picture redrawn every frame makes no new balloons.
    /// </summary>
    public Balloon TakeTaskBalloon(Balloon from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (balloonRenderTasksNum_ < balloonRenderTasks_.Length && balloonRenderTasks_[balloonRenderTasksNum_].Balloon is { TaskCopy: true } kept
            && !ReferenceEquals(kept, from))
        {
            kept.Init(from);
            return kept;
        }

        return new Balloon(from) { TaskCopy = true };
    }

    /// <summary>Drops every queued balloon.</summary>
    public void ClearBalloonTasks()
    {
        DropBalloonTasks(balloonRenderTasks_, balloonRenderTasksNum_);
        balloonRenderTasksNum_ = 0;
    }

    /// <summary>
    /// Drops the first <paramref name="count"/> tasks. The copies <see cref="TakeTaskBalloon"/> made stay in place
    /// for it to make over, since a dropped task's copy is held by nothing else; any other balloon is let go.
    /// </summary>
    internal static void DropBalloonTasks(BalloonRenderTask[] tasks, int count)
    {
        for (int i = 0; i < count; i++)
        {
            tasks[i] = tasks[i].Balloon is { TaskCopy: true } copy ? new BalloonRenderTask(copy, 0, 0, null) : default;
        }
    }
}
