/*
 * Calls the static resets of the game's classes one after another on the calling thread, so that a
 * later run in the same process does not start from what the previous one left in static fields.
 */
namespace Game;

/// <summary>The game's process-wide state, put back to its start between test runs of the game.</summary>
internal static class GameState
{
    /// <summary>Every static reset of the game.</summary>
    internal static void ResetAll()
    {
        Data.DataTables.ResetForTests();
        AppData.ResetForTests();
        Battle.Human.ResetForTests();
        Battle.StageMap.ResetForTests();
        // Clears the jingle fields directly; SetJingle would call AppData.GetInstance and so make
        // and initialise anew the state dropped above.
        Main.ResetJingleForTests();
        Game.Account.CoinManager.ResetForTests();
        Game.Account.FriendData.ResetForTests();
        Game.Account.ZorviService.ResetForTests();
        Game.Form.BootForm.ResetForTests();
        Game.Form.TitleForm.ResetForTests();
        Game.Form.GameForm._previousDay_ = -1;
        Game.Form.FriendForm.ResetForTests();
        Game.Account.ConnectForm.ResetForTests();
        Game.Account.NewsForm.ResetForTests();
        Game.Account.LoginForm.ResetForTests();
        Game.Account.RankingForm.ResetForTests();
        Game.Account.MatchForm.ResetForTests();
        Game.Account.MigrationForm.ResetForTests();
        Game.Account.LineupForm.ResetForTests();
        Game.Form.SpForm.ResetForTests();
        Game.Form.SubForm.ResetForTests();
        Game.View.SurfaceManager.ResetForTests();
        // Nulls both plug-in handles, so the next read of Config or Utility makes them again.
        AppPlugin.ResetForTests();
    }
}
