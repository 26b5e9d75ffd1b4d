using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>
/// A real game process saves in a loop and is killed at seeded random moments: after every kill each of the six
/// records reads as a whole save (its old or its new content), and the game continues from them with every save it
/// reported finished.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SaveCrashTests : SaveTest
{
    [Fact]
    public void A_game_killed_while_it_saves_keeps_every_record_whole_and_loses_no_finished_save()
    {
        var random = new Random(20261227);
        long best = 0;
        for (int round = 0; round < 10; round++)
        {
            int reported = SaveWriterProcess.RunAndKill(DataPath, random.Next(0, 3), random.Next(0, 3000));

            for (int record = 0; record < 6; record++)
            {
                byte[] data = Record(record);
                if (data.Length > 0)
                {
                    Decode(data, record % 2 == 0);
                }
            }
            AppData app = Fresh();
            new Game.Form.BootForm().Init();
            if (app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE) != 0)
            {
                Assert.Equal(0, reported);
                continue;
            }
            app.LoadGameRecovering(0);
            long saves = app.GetMoney() - 1000;
            Assert.True(saves >= reported, $"round {round}: reported {reported} saves, the game holds {saves}");
            Assert.True(saves >= best, $"round {round}: the game went back from {best} to {saves}");
            best = saves;
        }
        Assert.True(best > 0, "the writer never saved");
    }
}
