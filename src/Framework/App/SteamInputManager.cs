namespace DuvizUrurary.App;

/// <summary>The desktop store's controller input, updated every frame while <see cref="Util.Config.USE_STEAM"/> is on.</summary>
public static class SteamInputManager
{
    public static void Update()
    {
    }
}
