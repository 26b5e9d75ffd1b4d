namespace DuvizUrurary.Resource;

/// <summary>Releasing every package at once, as a module boot does before the next module starts.</summary>
public partial class ResourceManager
{
    /// <summary>Disposes every manager that holds a package, the last loaded first.</summary>
    public static void DisposeAll()
    {
        ResourceManager[] all;
        lock (allLock_)
        {
            all = [.. all_];
        }
        for (int i = all.Length - 1; i >= 0; i--)
        {
            all[i].Dispose();
        }
    }
}
