namespace DuvizUrurary.App;

/// <summary>The desktop store client's engine component; no store client runs, so it never initialises.</summary>
public class SteamManager
{
    public static bool Initialized => false;
}
