/*
 * Runs the web ranking's routines to their end against a test account server and judges them by
 * the addresses the engine was asked to open. Each routine gets a fresh RankingForm, but result,
 * message and button action are static and so carry over from one routine to the next. Scores
 * opens and fetches the overall page, which serves as the proof of what was really registered. The
 * last tests refuse one request at a time and match the code shown.
 */
using System.Collections;
using DuvizUrurary.Util;
using DuvizUrurary.Surface;
using Game.Account;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Online;

/// <summary>
/// The web ranking's registration and pages against the stand-in's account server; the test fetches each opened
/// page from the stand-in to see what its sealed values allow.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class RankingFormTests : AccountServerTest
{
    /// <summary>
    /// Both fields are static, and a result left by another test would let a page open that should
    /// not.
    /// </summary>
    public RankingFormTests()
    {
        RankingForm.ret_ = "";
        RankingForm.msg_ = "";
    }

    private string[] Opened => Host.Invoke(() => Host.Engine.OpenedUrls.ToArray());

    private string Fetch(string url) => Http.GetStringAsync(url).GetAwaiter().GetResult();

    /// <summary>
    /// The routine is created on the game's side and then run until it ends, so its replies are in
    /// when the call returns.
    /// </summary>
    private void RunOn(Func<RankingForm, IEnumerator> routine) => Run(Host.Invoke(() => routine(new RankingForm())));

    // The overall score page of the linked account, as the player would see it.
    private string Scores()
    {
        // This opens a page itself, so any check on the number of opened addresses has to allow
        // for it or come first.
        RunOn(f => f.OpenAllRankPage());
        return Fetch(Opened[^1]);
    }

    [Fact]
    public void A_score_with_thousands_commas_registers_without_them_and_its_result_page_shows_it_as_given()
    {
        Link();

        RunOn(f => f.SetAndViewRankData("1,234,567", "5", "318"));

        Assert.Equal("", RankingForm.ret_);
        string result = Assert.Single(Opened);
        // The commas are removed for the registration alone: the server stores 1234567, while the
        // result page shows the text as it was passed.
        Assert.StartsWith(Config.ZORVI_ACOUNT_SERVER + "retSetRanking.php?keyword=", result, StringComparison.Ordinal);
        Assert.Contains("スコア: 1,234,567", Fetch(result), StringComparison.Ordinal);
        Assert.Contains("種類 5: 1234567", Scores(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    public void No_score_registers_nothing_but_a_result_left_by_an_earlier_registration_still_opens(string score)
    {
        Link();
        RunOn(f => f.SetRankData(score, "5", "318"));
        Assert.Contains("ランキングに登録されたスコアはありません。", Scores(), StringComparison.Ordinal);
        // Counted after Scores, which has just opened a page of its own.
        int opened = Opened.Length;

        RunOn(f => f.SetRankData("40", "5", "318"));
        // The 40 registered before left a result, so a page opens even though this score registers
        // nothing. It shows the score passed now and not the 40.
        RunOn(f => f.SetAndViewRankData(score, "5", "318"));

        Assert.Equal(opened + 1, Opened.Length);
        Assert.Contains("スコア: " + score, Fetch(Opened[^1]), StringComparison.Ordinal);
    }

    [Fact]
    public void Not_linked_nothing_registers_and_the_pages_open_with_an_empty_user_part()
    {
        RunOn(f => f.SetRankData("10", "5", "318"));
        RunOn(f => f.OpenRankPage("5", "318"));
        RunOn(f => f.OpenAllRankPage());

        // The registration opens no page, so the two addresses belong to the two page routines.
        Assert.Equal(2, Opened.Length);
        Assert.Matches("^" + Config.ZORVI_ACOUNT_SERVER + @"ranking\.php\?keyword1=[^&]+&keyword2=&keyword3=5(&|$)", Opened[0]);
        Assert.Matches("^" + Config.ZORVI_ACOUNT_SERVER + @"scoreRanking\.php\?keyword=(&|$)", Opened[1]);
        // A page opened without a user is still accepted by the server as a valid link.
        Assert.DoesNotContain(FightingClub.Server.Scripts.InvalidLink, Fetch(Opened[0]), StringComparison.Ordinal);
    }

    [Fact]
    public void A_registration_and_the_page_started_together_each_read_their_own_replies()
    {
        Link();
        // One call starts the registration and the page opening, whose requests may overlap. If
        // either read the other's reply, the link would be invalid or the score missing.
        Host.Invoke(() => RankingForm.DoProcRanking(RankingForm.PROC_TYPE_SET_OPEN, "7", "2,500"));
        RunUntil(() => Host.Engine.OpenedUrls.Count == 1);

        string page = Fetch(Opened[0]);
        Assert.DoesNotContain(FightingClub.Server.Scripts.InvalidLink, page, StringComparison.Ordinal);
        Assert.Contains("種類 7: 2500", Scores(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(RankingForm.PROC_TYPE_OPEN_ALL)]
    [InlineData(RankingForm.PROC_TYPE_SET_OPEN_ALL)]
    [InlineData(99)]
    public void A_tap_whose_action_is_none_does_nothing(int proc)
    {
        Link();
        (RankingForm.value_, RankingForm.type_, RankingForm.proc_) = ("10", "5", proc);
        var tap = new TouchEvent(TouchEvent.TYPE_UP, new TouchComponent { id = GameView.ID_DLGSEL, value = RankingForm.BUTTON_VALUE });

        Assert.False(Host.Invoke(() => RankingForm.OnTouchEvent(tap)));
        // The frames give a routine started by mistake time to open something. The list is checked
        // before Scores, which would add an address.
        Host.RunFrames(30);

        Assert.Empty(Opened);
        Assert.Contains("ランキングに登録されたスコアはありません。", Scores(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_tap_runs_the_last_drawn_buttons_action()
    {
        Link();
        (RankingForm.value_, RankingForm.type_, RankingForm.proc_) = ("12", "3", RankingForm.PROC_TYPE_SET);
        var tap = new TouchEvent(TouchEvent.TYPE_UP, new TouchComponent { id = GameView.ID_DLGSEL, value = RankingForm.BUTTON_VALUE });
        var other = new TouchEvent(TouchEvent.TYPE_UP, new TouchComponent { id = GameView.ID_DLGSEL, value = 1 });

        // A tap on another value returns true and starts nothing; the button's own value returns
        // false, whether or not its action does something.
        Assert.True(Host.Invoke(() => RankingForm.OnTouchEvent(other)));
        Assert.False(Host.Invoke(() => RankingForm.OnTouchEvent(tap)));
        // The registration runs over several frames and fills the result when done, so the stored
        // score can be checked only after that.
        RunUntil(() => RankingForm.ret_.Length > 0);

        Assert.Contains("種類 3: 12", Scores(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row names the routine, the request to refuse by script, field and value, and the code
    /// expected. The field's value tells apart several requests to one script: refusing keyword2 of
    /// 2 gives E201, and 3 gives E211.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Refusals => new()
    {
        { nameof(RankingForm.SetRankData), "getEncKeyOpenSSL.php", "keyword2", "2", "E201" },
        { nameof(RankingForm.SetRankData), "getEncKeyOpenSSL.php", "keyword2", "3", "E211" },
        { nameof(RankingForm.SetRankData), "accessRankData.php", "keyword3", "5", "E221" },
        { nameof(RankingForm.OpenRankPage), "getEncKeyOpenSSL.php", "keyword2", "1", "E202" },
        { nameof(RankingForm.OpenRankPage), "getEncKeyOpenSSL.php", "keyword2", "3", "E212" },
        { nameof(RankingForm.OpenAllRankPage), "getEncKeyOpenSSL.php", "keyword2", "3", "E213" },
        { nameof(RankingForm.SetAndViewRankData), "getEncKeyOpenSSL.php", "keyword2", "4", "E222" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_shows_its_own_code_and_opens_nothing(string routine, string script, string field, string value, string code)
    {
        Link();
        // Set before the routine starts, and it meets only the request whose field has the given
        // value; the ones before it go through.
        Server.RefuseNext(script, field, value);

        RunOn(f => routine switch
        {
            nameof(RankingForm.SetRankData) => f.SetRankData("9", "5", "318"),
            nameof(RankingForm.OpenRankPage) => f.OpenRankPage("5", "318"),
            nameof(RankingForm.OpenAllRankPage) => f.OpenAllRankPage(),
            _ => f.SetAndViewRankData("9", "5", "318"),
        });

        Assert.EndsWith("\n(" + code + ")", RankingForm.msg_, StringComparison.Ordinal);
        Assert.Empty(Opened);
        // A registration refused leaves no result; a result whose sealing failed is kept with its score.
        if (code == "E221")
        {
            Assert.Equal("", RankingForm.ret_);
        }
        if (code == "E222")
        {
            Assert.EndsWith("#9", RankingForm.ret_, StringComparison.Ordinal);
        }
    }
}
