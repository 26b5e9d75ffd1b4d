namespace DuvizUrurary.App;

/// <summary>The console manager: made at start, updated at the start of every frame and finished at quit. No console runs here.</summary>
public static class XboxManager
{
    public static void Create()
    {
    }

    public static void Update()
    {
    }

    public static void Finish()
    {
    }
}
