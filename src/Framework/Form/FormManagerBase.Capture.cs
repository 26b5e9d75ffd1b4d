namespace DuvizUrurary.Form;

/// <summary>The screenshot capture's state, as far as the input replay reads it.</summary>
public partial class FormManagerBase
{
    /// <summary>A screenshot is being taken; the replayed input waits meanwhile.</summary>
    public volatile bool capturing_;

    /// <summary>
    /// Captures the screen at each size of <paramref name="captureTable"/> (entries width ":" height "," suffix) and
    /// calls <paramref name="completed"/> with the written files' names. No screen capture exists yet: the callback
    /// gets no files, on the calling thread.
    /// </summary>
    public void Capture(object? surface, string[] captureTable, Action<string[]>? completed, bool saveTemporary, bool fullScreen)
    {
        ArgumentNullException.ThrowIfNull(captureTable);
        _ = (surface, saveTemporary, fullScreen);
        completed?.Invoke([]);
    }
}
