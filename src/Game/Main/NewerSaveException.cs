namespace Game;

/// <summary>
/// A stored save written by a newer program: this one cannot read its layout, so it neither loads it nor writes
/// over it. The save itself is kept as it is.
/// </summary>
public class NewerSaveException : IOException
{
    public NewerSaveException(string what, int stored, int supported)
        : base($"the {what} has layout version {stored}; this program reads up to version {supported}, so it is kept untouched")
    {
        Stored = stored;
        Supported = supported;
    }

    /// <summary>The version the save was written with.</summary>
    public int Stored { get; }

    /// <summary>The newest version this program reads.</summary>
    public int Supported { get; }
}
