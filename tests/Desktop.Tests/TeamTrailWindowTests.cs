using DuvizUrurary.Graphics;
using Engine.Media;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The team battle in the executable's game at 480 × 560, as a player watches it: with the fighters sent out and
/// fighting, the lane between its gauges and its fighters is what a fresh picture of the same lane shows: the bottom
/// panel's tiles never spread over it.
/// </summary>
public sealed class TeamTrailWindowTests : GameWalkTest
{
    private const string Name = "Dan";

    public TeamTrailWindowTests()
        : base("team-trail")
    {
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_team_battle_s_lane_keeps_no_trail_and_its_panel_stays_below_it()
    {
        (int Differ, int Of) seen = PlayGame(true, ["--offline"], Home("window"), Width, Height, player =>
        {
            ToHome(player, Name);
            OpenTeamMap(player);
            player.Steps(4);
            DantaisenForm battle = ToTeamBattle(player);
            player.Until(() => battle.state_ == DantaisenForm.STATE_MAIN, "the team battle's main state");
            // Fighters sent out as the panels light, walking and fighting along the lane.
            for (int i = 0; i < 60 && player.Do(() => Top() is not SubForm { type_: SubForm.TYPE_STAGE_RESULT }); i++)
            {
                int lit = player.Do(() => Enumerable.Range(0, 4).Select(e => GameView.VALUE_SELECT | (DantaisenForm.SELECT_SORTIE + e))
                    .FirstOrDefault(v => GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, v) != null, -1));
                if (lit != -1 && player.Do(() => Top() == battle))
                {
                    player.ClickOnValue(lit);
                }
                else
                {
                    PassOrWait(player);
                }
            }
            player.Until(() => Top() == battle && battle.state_ == DantaisenForm.STATE_MAIN, "the team battle on top");
            player.Do(() => NoEffects(battle));
            ImageData fought = player.Frame().Frame!;
            // The same lane drawn into a fresh picture: nothing of the frames before can be in it.
            player.Do(() =>
            {
                NoEffects(battle);
                Offscreen picture = battle.offGameScreen_ ?? throw new Xunit.Sdk.XunitException("the team battle has no picture");
                picture.Resize(picture.Width, picture.Height, Image.Format.ARGB32, Image.Filter.Point, true);
            });
            ImageData fresh = player.Frame().Frame!;
            Save(fought, "team-fought.png");
            Save(fresh, "team-fresh.png");
            (int X, int Y)[] sky = player.Do(Sky);
            return (sky.Count(p => Rgb(fought, p.X, p.Y) != Rgb(fresh, p.X, p.Y)), sky.Length);
        });
        Assert.True(seen.Differ == 0, $"{seen.Differ} of the lane's {seen.Of} sky pixels differ from the same lane in a fresh picture");
    }

    private static void NoEffects(DantaisenForm battle)
    {
        AppData.GetInstance().effect_.Clear();
        battle.effect_.Clear();
    }

    /// <summary>
    /// The window pixels, every other one, of the lane between its gauges and its fighters' heads, left of the pause
    /// button: where the bottom panel's tiles spread when the picture kept its old depths.
    /// </summary>
    private static (int X, int Y)[] Sky()
    {
        GameView view = GameView.GetInstance();
        List<(int, int)> points = [];
        for (int y = 48; y <= 84; y += 2)
        {
            for (int x = 24; x <= 196; x += 2)
            {
                int[] p = view.LocalTouchToScreen(DantaisenForm.VIEW_X + x, DantaisenForm.VIEW_Y + y);
                points.Add((p[0], p[1]));
            }
        }
        return [.. points];
    }

    /// <summary>A read-back frame as a PNG in the test's output, for a person to look at.</summary>
    private static void Save(ImageData shot, string name)
    {
        var pixels = new byte[shot.Width * shot.Height * 4];
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                (int r, int g, int b) = Rgb(shot, x, y);
                int i = (((shot.Height - 1 - y) * shot.Width) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
        }
        string folder = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), new RaylibImageCodec().EncodePng(new ImageData(shot.Width, shot.Height, pixels)));
    }
}
