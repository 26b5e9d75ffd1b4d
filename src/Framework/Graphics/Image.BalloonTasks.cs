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

    /// <summary>Drops every queued balloon.</summary>
    public void ClearBalloonTasks()
    {
        LetGo(balloonRenderTasks_, balloonRenderTasksNum_);
        Array.Clear(balloonRenderTasks_, 0, balloonRenderTasksNum_);
        balloonRenderTasksNum_ = 0;
    }

    /// <summary>The balloons of the first <paramref name="count"/> tasks are no longer held by them.</summary>
    internal static void LetGo(BalloonRenderTask[] tasks, int count)
    {
        for (int i = 0; i < count; i++)
        {
            tasks[i].Balloon?.LetGo();
        }
    }
}
