using DuvizUrurary.Lang;

namespace Framework.Tests.Saving;

internal static class Threads
{
    /// <summary>Starts a framework thread and gives the platform thread it runs on once it runs.</summary>
    public static Task Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        new JThread(() =>
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
                if (e is JThreadAbortException)
                {
                    throw;
                }
            }
        }).Start();
        return done.Task;
    }
}
