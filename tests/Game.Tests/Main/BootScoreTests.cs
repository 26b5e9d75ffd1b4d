/*
 * Feeds hand-written server replies to BootForm as bytes and checks the numbers it parses and the
 * system save it changes. The constructor points storage at the test's own DataPath before it
 * creates AppData, so that saving and loading happen there. Scores gathers both score pairs and
 * their names into one tuple, which lets a test compare the whole state before and after
 * TakeScores at once.
 */
using System.Text;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Main;

/// <summary>The boot screen's reading back of the player's scores from the score server's reply.</summary>
[Collection(GameGlobals.Name)]
public sealed class BootScoreTests : GameStateTest
{
    private readonly AppData app_;

    public BootScoreTests()
    {
        DuvizUrurary.IO.Storage.DataPathSource = () => DataPath;
        app_ = AppData.CreateForTests();
        app_.InitSystemSaveData();
    }

    private long Long(int index) => app_.sysSave_.lngs![index]!.Get();

    private (long, long, string, long, long, string) Scores() =>
        (Long(AppData.SYSSAVEL_HIGHSCORE), Long(AppData.SYSSAVEL_NET_HIGHSCORE), app_.GetSysString(AppData.SYSSAVES_HIGHSCORE_NAME),
         Long(AppData.SYSSAVEL_MONEY_HIGHSCORE), Long(AppData.SYSSAVEL_MONEY_NET_HIGHSCORE), app_.GetSysString(AppData.SYSSAVES_MONEY_HIGHSCORE_NAME));

    /// <summary>
    /// A missing field reads as 0 just as an empty one does, and a third field is ignored: ",,9"
    /// gives 0 and 0, not 9.
    /// </summary>
    [Theory]
    [InlineData("OK\n500,70", 500L, 70L)]
    [InlineData("OK\r\n500,70\r\n", 500L, 70L)]
    [InlineData("OK\n,70", 0L, 70L)]
    [InlineData("OK\n500,", 500L, 0L)]
    [InlineData("OK\n500", 500L, 0L)]
    [InlineData("OK\n", 0L, 0L)]
    [InlineData("OK\n,,9", 0L, 0L)]
    [InlineData("OK\n-3,4,5", -3L, 4L)]
    public void The_scores_are_the_second_lines_first_two_fields_an_empty_one_read_as_0(string reply, long fight, long money) =>
        Assert.Equal([fight, money], BootForm.ParseScores(Encoding.UTF8.GetBytes(reply)));

    /// <summary>
    /// "OK" without a line break has no second line and fails, though "OK\n" above reads as two
    /// zeros. The twenty-digit number is too large for a long.
    /// </summary>
    [Theory]
    [InlineData("NG\n5\n")]
    [InlineData("OK")]
    [InlineData("")]
    [InlineData("OK\n12a,3")]
    [InlineData("OK\n99999999999999999999,3")]
    public void A_refusal_or_a_reply_that_does_not_read_is_an_error_and_changes_nothing(string reply)
    {
        app_.SetHighScore(7);
        app_.SetSysString(AppData.SYSSAVES_HIGHSCORE_NAME, "mine");
        var before = Scores();

        Assert.Throws<IOException>(() => BootForm.TakeScores(Encoding.UTF8.GetBytes(reply)));
        Assert.Equal(before, Scores());
        Assert.Throws<IOException>(() => BootForm.TakeScores(null));
    }

    [Fact]
    public void A_score_above_0_becomes_the_own_and_the_network_high_score_named_as_earlier_and_a_0_clears_both()
    {
        // 40 and 41 differ from each other and from 0, so the zeros below prove that both were
        // cleared. The name "mine" outlives the clearing.
        app_.sysSave_.lngs![AppData.SYSSAVEL_MONEY_HIGHSCORE]!.Set(40);
        app_.sysSave_.lngs![AppData.SYSSAVEL_MONEY_NET_HIGHSCORE]!.Set(41);
        app_.SetSysString(AppData.SYSSAVES_MONEY_HIGHSCORE_NAME, "mine");

        BootForm.TakeScores(Encoding.UTF8.GetBytes("OK\n1200,0"));

        Assert.Equal((1200L, 1200L, "[以前のスコア]", 0L, 0L, "mine"), Scores());
        // The system save was written with them.
        app_.InitSystemSaveData();
        Assert.True(app_.LoadSystem(null));
        Assert.Equal((1200L, 1200L, "[以前のスコア]", 0L, 0L, "mine"), Scores());
    }
}
