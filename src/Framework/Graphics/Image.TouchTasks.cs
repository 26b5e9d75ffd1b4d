using DuvizUrurary.Surface;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Touch areas registered while drawing into an image wait on the image as tasks; drawing the image on the screen
/// registers them again where it lands.
/// </summary>
public partial class Image
{
    /// <summary>A queued touch area and the surface it belongs to.</summary>
    public struct TouchTask
    {
        public SurfaceBase Surface;
        public TouchComponent Component;

        /// <summary>
        /// A task for <paramref name="component"/>, whose position and size are scaled in place to the surface's
        /// pixels.
        /// </summary>
        public TouchTask(SurfaceBase surface, TouchComponent component)
        {
            ArgumentNullException.ThrowIfNull(surface);
            ArgumentNullException.ThrowIfNull(component);
            Surface = surface;
            Component = component;
            float s = surface.GetScaleRatio() / 100f;
            component.x = (int)((component.x * s) + 0.01f);
            component.y = (int)((component.y * s) + 0.01f);
            component.width = (int)((component.width * s) + 0.01f);
            component.height = (int)((component.height * s) + 0.01f);
        }
    }

    public TouchTask[] touchTasks_ = [];

    public int touchTasksNum_;

    /// <summary>Appends a touch task; a full array grows by one.</summary>
    public void AddTouchTask(TouchTask task)
    {
        if (touchTasksNum_ == touchTasks_.Length)
        {
            Array.Resize(ref touchTasks_, touchTasks_.Length + 1);
        }

        touchTasks_[touchTasksNum_++] = task;
    }

    /// <summary>
    /// Lets go of every queued touch area: each slot's area and its option are held once less, and the slots are
    /// emptied, so an area is never let go twice.
    /// </summary>
    private void ReleaseTouchTasks()
    {
        for (int i = 0; i < touchTasks_.Length; i++)
        {
            if (touchTasks_[i].Component is { } c)
            {
                c.hasCount--;
                if (c.option != null)
                {
                    c.option.hasCount--;
                }
            }
        }

        Array.Clear(touchTasks_);
        touchTasksNum_ = 0;
    }
}
