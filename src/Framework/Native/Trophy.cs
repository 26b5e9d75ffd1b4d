namespace DuvizUrurary.Native;

/// <summary>The platform's achievements. This holds what the frame pass calls of it: the per-frame update.</summary>
public static class Trophy
{
    /// <summary>The per-frame update of the achievements; nothing while none is pending.</summary>
    public static void Update()
    {
    }
}
