using Game.Form;

namespace Game;

public partial class AppData
{
    /// <summary>
    /// Sub-screens waiting for the stage, team battle or school screen to show them: each screen's step takes the
    /// last one queued, pushes it and waits for its answer. Main thread only.
    /// </summary>
    public readonly List<SubForm> delayForms_ = [];

    /// <summary>Queues a sub-screen for the next screen step that shows queued ones.</summary>
    public void AddDelayForm(SubForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        delayForms_.Add(form);
    }

    /// <summary>The last sub-screen queued, taken off the queue; none when the queue is empty.</summary>
    public SubForm? TakeDelayForm()
    {
        if (delayForms_.Count == 0)
        {
            return null;
        }
        SubForm last = delayForms_[^1];
        delayForms_.RemoveAt(delayForms_.Count - 1);
        return last;
    }
}
