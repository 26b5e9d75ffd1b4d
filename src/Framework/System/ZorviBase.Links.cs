namespace DuvizUrurary.Account;

/// <summary>The statics beside the service: the club, its chat and ranking screens, achievements, leaderboards and the line-up.</summary>
public partial class ZorviBase
{
    private static void ResetLinks()
    {
        ZorviClub.ResetForTests();
        LobiManager.ResetForTests();
        Achievement.ResetForTests();
        Leaderboard.ResetForTests();
        LineupManager.ResetForTests();
    }
}
