using System.Collections;

namespace Engine.Host;

/// <summary>
/// A routine run by a <see cref="RoutineRunner"/>: an enumerator stepped a yield at a time. Yielded values say when it
/// goes on: another enumerator runs as a nested routine to its end first, <see cref="EndOfFrame.Mark"/> waits until
/// the frame has been shown, another <see cref="Routine"/> waits until that one is done (going on in the frame after it ended, whichever
/// was started first), and anything else (null
/// included) waits for the next frame.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(IEnumerator body)
    {
        stack.Push(body);
    }

    /// <summary>The routine has ended, run to its end or stopped.</summary>
    public bool IsDone => stack.Count == 0;

    /// <summary>What the routine was started for; null for none.</summary>
    internal object? Owner { get; init; }

    internal bool AtEndOfFrame { get; private set; }

    internal Routine? Awaited { get; private set; }

    /// <summary>The frame (as the runner counts them) in which the routine last paused.</summary>
    internal int PausedInFrame { get; private set; }

    /// <summary>The frame in which the routine ran to its end; a routine waiting on it goes on in a later one.</summary>
    internal int EndedInFrame { get; private set; } = int.MinValue;

    internal void Stop() => stack.Clear();

    /// <summary>
    /// Runs the routine to its next pause. What the routine raises travels on, and the routine is over.
    /// </summary>
    internal void Step(int frame)
    {
        PausedInFrame = frame;
        AtEndOfFrame = false;
        Awaited = null;
        try
        {
            while (stack.TryPeek(out IEnumerator? current))
            {
                bool more = current.MoveNext();
                if (stack.Count == 0)
                {
                    // The routine stopped itself (its owner was destroyed in this step).
                    EndedInFrame = frame;
                    return;
                }

                if (!more)
                {
                    // A nested routine has ended: the one that yielded it goes on at once.
                    stack.Pop();
                    if (stack.Count == 0)
                    {
                        EndedInFrame = frame;
                    }

                    continue;
                }

                switch (current.Current)
                {
                    case IEnumerator nested:
                        stack.Push(nested);
                        continue;
                    case EndOfFrame:
                        AtEndOfFrame = true;
                        return;
                    case Routine other when other != this:
                        Awaited = other;
                        return;
                    default:
                        return;
                }
            }
        }
        catch
        {
            stack.Clear();
            throw;
        }
    }
}
