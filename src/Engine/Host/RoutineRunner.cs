using System.Collections;

namespace Engine.Host;

/// <summary>
/// The routines of the scene. A routine runs up to its first pause when it is started, then the host steps it once
/// per frame after the frame callback, or, when it waits for <see cref="EndOfFrame.Mark"/>, after the frame has been
/// shown. A routine that pauses for the next frame during a frame goes on in the frame after it, wherever in the
/// frame it paused. Main thread only.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];
    private readonly List<Routine> stepping = [];
    private int frame;

    /// <summary>Routines started and not yet done.</summary>
    public int Count => routines.Count;

    /// <summary>
    /// Starts <paramref name="body"/> and runs it to its first pause; what it raises there reaches the caller, and
    /// the routine is not kept.
    /// </summary>
    public Routine Start(IEnumerator body) => Start(body, null);

    /// <summary>
    /// Starts <paramref name="body"/> for <paramref name="owner"/>, which <see cref="StopOwnedBy"/> stops it with; the
    /// rest as <see cref="Start(IEnumerator)"/>.
    /// </summary>
    public Routine Start(IEnumerator body, object? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body) { Owner = owner };
        routine.Step(frame);
        if (!routine.IsDone)
        {
            routines.Add(routine);
        }

        return routine;
    }

    /// <summary>Ends <paramref name="routine"/> where it is paused; it is not stepped again.</summary>
    public void Stop(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        routine.Stop();
        routines.Remove(routine);
    }

    /// <summary>Ends every routine started for <paramref name="owner"/> where it is paused.</summary>
    public void StopOwnedBy(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (routines[i].Owner == owner)
            {
                routines[i].Stop();
                routines.RemoveAt(i);
            }
        }
    }

    public void StopAll()
    {
        foreach (Routine routine in routines)
        {
            routine.Stop();
        }

        routines.Clear();
    }

    /// <summary>A frame begins; the host calls it before the frame callback.</summary>
    public void BeginFrame() => frame++;

    /// <summary>Steps every routine waiting for the next frame; the host calls it after the frame callback.</summary>
    public void StepFrame() => Step(endOfFrame: false);

    /// <summary>Steps every routine waiting for the end of the frame; the host calls it once the frame is shown.</summary>
    public void StepEndOfFrame() => Step(endOfFrame: true);

    private void Step(bool endOfFrame)
    {
        // A routine started during the pass has had its first run already: it waits for the next pass.
        stepping.Clear();
        stepping.AddRange(routines);
        try
        {
            foreach (Routine routine in stepping)
            {
                bool due = endOfFrame ? routine.AtEndOfFrame : !routine.AtEndOfFrame && routine.PausedInFrame < frame;
                if (routine.IsDone || !due || routine.Awaited is { } awaited && (!awaited.IsDone || awaited.EndedInFrame >= frame))
                {
                    continue;
                }

                try
                {
                    routine.Step(frame);
                }
                finally
                {
                    if (routine.IsDone)
                    {
                        routines.Remove(routine);
                    }
                }
            }
        }
        finally
        {
            stepping.Clear();
        }
    }
}
