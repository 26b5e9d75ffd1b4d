namespace DuvizUrurary.Lang;

/// <summary>
/// The signal that ends a thread once the application has terminated. <see cref="JThread.Sleep(long)"/> raises it
/// when the abort flag is set; it unwinds the thread to its top, where <see cref="JThread"/>'s body (or an engine
/// callback of the application component, on the main thread) swallows it, so the thread ends without running
/// further work. The platform has no thread abort, so this unwinding is cooperative.
/// </summary>
/// <remarks>
/// Rule for every catch-all in the framework and the game: let this exception through. Write
/// <c>catch (Exception e) when (e is not JThreadAbortException)</c>, or rethrow it with <c>throw;</c>.
/// A catch-all that swallows it keeps a terminated worker alive until its next sleep, which raises it again. A test
/// of the framework reads every catch-all of the framework and the game and fails on one that does neither.
/// </remarks>
public sealed class JThreadAbortException : Exception
{
    public JThreadAbortException()
        : base("The application has terminated: the thread ends at its sleep.")
    {
    }
}
