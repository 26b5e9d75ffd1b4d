using Engine.Platform;

namespace DuvizUrurary.Native;

public static partial class ZorviPlugin
{
    /// <summary>
    /// A long plug-in operation that the plug-in runs on a thread of its own: started by a static call that answers
    /// a task object, then polled on the main thread until the task no longer runs, when its text result is taken.
    /// </summary>
    public static class AsyncThread
    {
        /// <summary>What a poll answers while the task still runs; any other answer is the task's result.</summary>
        private static readonly object StillRunning = new();

        /// <summary>
        /// Calls the static method <paramref name="methodName"/> of <paramref name="javaClass"/> on the main thread and,
        /// when it answers a task object, polls the task's <c>isRunning()</c> on the main thread, one poll per pass of
        /// the main thread (back to back when called on the main thread, which then stays busy until the task ends),
        /// and returns its <c>getResult()</c>. Null at once when no task object comes back, which is always the case
        /// off the device. The task object is released once it has answered.
        /// </summary>
        /// <exception cref="InvalidOperationException">On the device without a class to call.</exception>
        public static string? CallStatic(IJavaObject? javaClass, string methodName, params object?[] args)
        {
            ArgumentNullException.ThrowIfNull(methodName);
            object? started = Query(() => IsOnDevice() ? Plugin(javaClass).CallStatic<IJavaObject>(methodName, args) : null);
            if (started is not IJavaObject task)
            {
                return null;
            }
            try
            {
                object? Poll()
                {
                    if (!IsOnDevice())
                    {
                        return null;
                    }
                    return task.Call<bool>("isRunning") ? StillRunning : task.Call<string>("getResult");
                }

                while (true)
                {
                    object? answer = Query(Poll);
                    if (!ReferenceEquals(answer, StillRunning))
                    {
                        return answer as string;
                    }
                }
            }
            finally
            {
                Command(task.Dispose);
            }
        }
    }
}
