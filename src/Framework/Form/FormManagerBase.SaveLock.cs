using DuvizUrurary.IO;

namespace DuvizUrurary.Form;

/// <summary>The frame loop's part in saving: every logic step runs under the save lock.</summary>
public partial class FormManagerBase
{
    /// <summary>
    /// Runs one logic step the way the frame loop does: waits while the update lock is held, notes the step's start
    /// (<see cref="updateStartTime_"/>), takes the save lock of the registered save recorder (when there is one),
    /// runs <paramref name="step"/> and then releases the save lock forced, which runs the saves reserved during the
    /// step. The save lock is released also when the step fails; the reserved saves then stay reserved for the next
    /// step, since a failed step may have left the game data half changed. Called on the main thread.
    /// </summary>
    public void RunLogicStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        WaitUpdateLock();
        MarkUpdateStart();
        SaveRecorderBase? recorder = SaveRecorderBase.GetInstance();
        recorder?.Lock();
        bool done = false;
        try
        {
            step();
            done = true;
        }
        finally
        {
            if (recorder is SaveRecorder own && !done)
            {
                own.ReleaseLockAfterFailure();
            }
            else
            {
                recorder?.Unlock(true);
            }
        }
    }
}
