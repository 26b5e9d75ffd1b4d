namespace DuvizUrurary.Native;

/// <summary>The iOS support's old-save access, empty on this platform.</summary>
public static class RecordUtil
{
    /// <summary>The save an older version left at <paramref name="path"/>; there is none here.</summary>
    public static byte[]? GetOldSave(string? path)
    {
        _ = path;
        return null;
    }
}
