using DuvizUrurary.Account;

namespace Game.Account;

/// <summary>The game's line-up of the maker's other applications: the framework's manager as it stands.</summary>
public class MyLineup : LineupManager
{
    protected MyLineup()
    {
    }

    /// <summary>The game's manager, made and registered on first use.</summary>
    public static new LineupManager GetInstance()
    {
        if (LineupManager.GetInstance() is { } manager)
        {
            return manager;
        }
        var made = new MyLineup();
        SetInstance(made);
        return made;
    }
}
