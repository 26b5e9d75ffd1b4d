namespace DuvizUrurary.Resource;

/// <summary>The sprite animations of a package by list index.</summary>
public partial class ResourceManager
{
    /// <summary>Sprite animation <paramref name="index"/>; null when the package does not hold it.</summary>
    public Seb? GetSeb(int index)
    {
        Seb?[]? sebs = Volatile.Read(ref seb);
        return sebs != null && (uint)index < (uint)sebs.Length ? sebs[index] : null;
    }
}
