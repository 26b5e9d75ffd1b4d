namespace DuvizUrurary.Account;

/// <summary>The small platform links beside the service: the club, its chat and ranking screens, achievements and leaderboards.</summary>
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
