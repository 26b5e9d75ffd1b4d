/*
 * Plays one small battle from fixed tables and a fixed random seed and compares it, step by step,
 * with a recorded run. Run builds everything anew, calls StageStepper.Step until the stage is won
 * or lost, writes the fighters and ballets of each step into a text trace and hashes it with
 * SHA-256. The test calls Run twice in one process, so state that leaks from one battle into the
 * next shows up as two different hashes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Fights;

/// <summary>A whole small stage battle through the stepper: how it ends, what is left, and a hash of every step.</summary>
[Collection(GameGlobals.Name)]
public sealed class HeadlineBattleTests(ITestOutputHelper output) : FighterTest
{
    private const int CBodySize = 36;

    /// <summary>The hash of the reviewed run: the thrower falls at step 534, the melee enemy at 797, the counter fighter at 1128.</summary>
    private const string Golden = "79168B21E396DBF8CCD2428AEFA13B3B90D0C415A5E0D317EE0354C880946732";

    /// <summary>What one run of the battle gives.</summary>
    private sealed record Outcome(int FinishStep, int ResidentHp, int[] DeathSteps, long RewardMoney, string Rewards, string Hash);

    /// <summary>
    /// The "tiny" battle: a melee resident (body size 1, an 8-frame attack hitting at frame 4) and a straight shooter
    /// against a melee enemy, a body-size-2 thrower and a counter fighter, each enemy with 30 HP and a coin drop row;
    /// the stage screen collects. It runs until the stage is won or lost, at most 3,000 steps.
    /// </summary>
    private Outcome Run()
    {
        // Character, motion and move are tied by number: CMotion picks the motion row, and the
        // last number in that row's column 3 is the move. The ability row 13 is added to the
        // cast's own rows so that those stay available.
        Begin(("charas.txt", SampleData.Lines(Fighter(0), Fighter(1, (CMotion, 0)), Fighter(2, (CMotion, 1)), Fighter(3),
                Fighter(4, (CMotion, 2), (CBodySize, 2)), Fighter(5, (CMotion, 0)))),
            ("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 10), (3, "100,0")), SampleData.Motion(1, (1, 10), (3, "100,1")),
                SampleData.Motion(2, (1, 10), (3, "100,2")))),
            ("attack_motion.txt", SampleData.Lines(Move(0, (4, 0)), Move(1, (3, 2), (4, 2), (15, 0), (16, 0), (17, "3"), (18, 3)),
                Move(2, (4, 4), (27, 5)))),
            ("nouryoku.txt", Cast().Single(f => f.File == "nouryoku.txt").Text + "\n" + Ability(13, NouryokuData.TYPE_COUNTER, 1, 40)));
        int[] hit = [-1, -1, -1, -1, -2, -1, -1, -1];
        // Marker -5 stands at frame 3, one frame before the -2 of an ordinary hit.
        int[] grab = [-1, -1, -1, -5, -1, -1, -1, -1];
        int[] thrown = [-1, -1, -1, -1, -1, -1, -8, -1, -7, -1, -1, -1];
        BodySheets.Install(App, (0, BodySheets.Marked(hit)), (1, BodySheets.Marked(hit)), (2, BodySheets.Marked(hit)), (3, BodySheets.Marked(hit)),
            (4, BodySheets.Marked(grab)), (5, BodySheets.Marked(grab)), (8, BodySheets.Plain(6)), (10, BodySheets.Plain(10)),
            (24, BodySheets.Marked(thrown)), (25, BodySheets.Marked(thrown)));
        App.frmStage_ = new StageForm();
        AppData.Random4battle_init();
        // The fixed seed and the static resets below must come before the fighters and the battle
        // in each Run, or the second Run would start from what the first left behind.
        AppData.random_ = new DuvizUrurary.Lang.JRandom(0);
        Human.InitStatics();
        StageMap.InitStatics();
        Human melee = Resident(0), shooter = Resident(2);
        // Emptied first, so that only the two residents of this battle are listed.
        Array.Clear(App.editResidents_);
        (App.editResidents_[0], App.editResidents_[1]) = (melee, shooter);
        Human grunt = Enemy(1), thrower = Enemy(4), counter = Enemy(5);
        // This order is also the order of DeathSteps.
        Human[] enemies = [grunt, thrower, counter];
        StageMap map = Battle(melee, shooter, grunt, thrower, counter);
        map.viewX_ = 0;
        StageCast.Enlist(map, enemies);
        (int X, int Y)[] cells = [(8, 1), (8, 2), (13, 1), (13, 2), (14, 1)];
        for (int i = 0; i < App.battleHumans_.Count; i++)
        {
            Human h = App.battleHumans_[i];
            h.InitBattle();
            int[] c = map.GetCellCenter(cells[i].X, cells[i].Y);
            (h.x_, h.y_, h.dir_) = (c[0], c[1], h.type_ == Human.TYPE_RESIDENT ? Human.DIR_RIGHT : Human.FACE_LEFT);
            h.ChangeState(Human.STATE_NORMAL);
        }
        foreach (Human e in enemies)
        {
            // Set after InitBattle has run for every fighter, so these 30 hit points are what the
            // battle starts with.
            e.hp_ = 30;
            e.GetCharacter()!.dropReward_ = [[100, Character.REWARD_TYPE_COINS, 1]];
        }
        counter.nouryoku_ = Equipped(13);
        map.residentHP_ = 300;
        map.stageFrame_ = 1;

        using var sha = SHA256.Create();
        var trace = new StringBuilder();
        int[] deaths = [-1, -1, -1];
        int finish = -1;
        for (int step = 1; step <= 3000; step++)
        {
            StageStepper.Step(App);
            foreach (Human h in App.battleHumans_)
            {
                // The R format writes each float so that it reads back exactly, so the smallest
                // drift changes the hash, and the invariant culture keeps the decimal sign the
                // same on every machine.
                trace.Append(CultureInfo.InvariantCulture, $"{h.x_:R},{h.y_:R},{h.z_:R},{h.state_},{h.frame_},{h.GetHp()};");
            }
            foreach (Ballet b in map.ballets_)
            {
                trace.Append(CultureInfo.InvariantCulture, $"{b.x_:R},{b.y_:R},{b.z_:R},{b.state_},{b.frame_};");
            }
            trace.Append('\n');
            for (int i = 0; i < enemies.Length; i++)
            {
                // The -1 check keeps the first step in which the enemy is seen dead.
                if (deaths[i] == -1 && enemies[i].state_ == Human.STATE_DEATH)
                {
                    deaths[i] = step;
                }
            }
            // Tested after the trace is written, so the deciding step is part of the hash. If
            // 3,000 steps pass first, finish stays -1.
            if (map.IsStageLose() || Array.TrueForAll(enemies, e => e.state_ == Human.STATE_DEATH))
            {
                finish = step;
                break;
            }
        }
        string hash = Convert.ToHexString(sha.ComputeHash(Encoding.UTF8.GetBytes(trace.ToString())));
        string rewards = string.Join(",", Enumerable.Range(0, Reward.TYPE_END).Select(k => map.GetRewardNum(k)));
        return new Outcome(finish, map.residentHP_, deaths, map.GetRewardMoney(), rewards, hash);
    }

    [Fact]
    public void The_tiny_battle_ends_the_same_way_on_every_run()
    {
        Outcome first = Run();
        Outcome second = Run();
        // Printed before the checks, so the new values can be read even when one of them fails.
        output.WriteLine($"finish {first.FinishStep}, residents {first.ResidentHp}, deaths {string.Join(",", first.DeathSteps)}, "
            + $"money {first.RewardMoney}, rewards by kind {first.Rewards}, hash {first.Hash}");
        // Compares the two runs first: a failure here means the battle does not repeat, and the
        // recorded numbers below would then say little.
        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal((1128, 163, 77L, "0,11,0,0,0,0,0,0,0"), (first.FinishStep, first.ResidentHp, first.RewardMoney, first.Rewards));
        // Melee enemy, thrower, counter fighter; the last to fall, at 1128, is also the finish
        // step.
        Assert.Equal([797, 534, 1128], first.DeathSteps);
        // Catches a change along the way that still leads to the same end figures.
        Assert.Equal(Golden, first.Hash);
    }
}
