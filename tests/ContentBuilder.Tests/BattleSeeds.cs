using Game;
using Game.Battle;
using Game.Data;
using Game.View;

namespace ContentBuilder.Tests;

/// <summary>What the seeded battle runs over the built content share: a new game before a map, at one battle seed.</summary>
internal static class BattleSeeds
{
    /// <summary>Seeds 0 to 19: the battle sequence drawn on that many times before the battle.</summary>
    public static readonly int[] Seeds = [.. Enumerable.Range(0, 20)];

    /// <summary>
    /// A new game named "club" about to fight <paramref name="map"/>, the fighters' and map's statics fresh, the
    /// battle sequence at <paramref name="seed"/>, on a game area of 240 x 320.
    /// </summary>
    public static void NewGameAt(AppData app, MapData map, int seed)
    {
        app.NewGame(0, "club");
        app.SetInt(AppData.SAVEI_MAP, map.id_);
        Human.InitStatics();
        StageMap.InitStatics();
        AppData.Random4battle_init();
        for (int i = 0; i < seed; i++)
        {
            _ = AppData.Random4battle(2);
        }
        GameView view = GameView.GetInstance();
        view.SetSize((int)(240 * view.GetScaleRatio() / 100), (int)(320 * view.GetScaleRatio() / 100));
    }
}
