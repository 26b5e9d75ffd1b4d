namespace DuvizUrurary.Form;

/// <summary>The form stack's part in each frame: the logic pass of the update hook and the drawing of the draw hook.</summary>
public partial class FormManagerBase
{
    /// <summary>
    /// The frame pass, called once a frame by the application's update hook on the main thread. The forms have no
    /// logic steps of their own yet, so the pass is one logic step under the save lock (<see cref="RunLogicStep"/>):
    /// saves reserved while the lock was held run at its end.
    /// </summary>
    public void Execute()
    {
        PreUpdate();
        RunLogicStep(static () => { });
    }

    /// <summary>The stack's drawing, called by the application's draw hook in the repaint pass; the forms draw nothing yet.</summary>
    public void Draw()
    {
    }
}
