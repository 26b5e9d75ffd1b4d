/*
 * Plays the ranking screen by scripted key presses and screen clicks against a test account
 * server, then checks the form's state, its loaded rows, the requests received and the drawn
 * frame. Scores reach the server in two ways: other players' bests are sent directly to the
 * script, while the own best is written to the system record and registered through the form.
 * Press hides the waiting, returning once the form has finished its request. The drawing tests
 * look for colours among the render commands and for touch areas in the view.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Input;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>
/// The ranking screen over the stand-in's score scripts: registering the best score read from the system record,
/// the period lists and their pages, and the refusals and failures that keep the state.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class RankFormTests : AccountServerTest
{
    /// <summary>
    /// The ranking form keeps its result and message in static fields, so values from an earlier
    /// test must be cleared. The language is fixed because the tests compare Japanese texts, and
    /// recording has to be on for the request counts.
    /// </summary>
    public RankFormTests()
    {
        RankingForm.ret_ = "";
        RankingForm.msg_ = "";
        Config.LANGUAGE = DuvizUrurary.Language.Language.JAPANESE;
        DuvizUrurary.Language.Language.ResetState();
        Server.RecordRequests();
    }

    // The best of 1234 points written to the system record by the game's own save, then read back as a start reads it.
    private void StoreBest(long points)
    {
        Host.Invoke(() =>
        {
            GameState.SetHighScore(points);
            // The name is set before the save so that it is stored with the score. Tests check
            // later whether it survives a registration or is replaced.
            GameState.sysSave_.strs![AppData.SYSSAVES_HIGHSCORE_NAME] = new DuvizUrurary.Secure.SecureString("Kai");
            GameState.SaveSystem();
            GameState.LoadSystem(null);
        });
    }

    /// <summary>
    /// Two frames are run so that the form has been stepped before the first key arrives.
    /// </summary>
    private RankForm Open()
    {
        var form = new RankForm();
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        Host.RunFrames(2);
        return form;
    }

    /// <summary>
    /// Key down and key up are scheduled for separate frames, so the form sees a full press. Frames
    /// then run until any request has ended, and one more lets its result take effect before the
    /// caller looks.
    /// </summary>
    private void Press(RankForm form, KeyCode key)
    {
        Host.Script.KeyDown(Host.NextFrame, key);
        Host.RunFrame();
        Host.Script.KeyUp(Host.NextFrame, key);
        Host.RunFrame();
        RunUntil(() => !form.IsConnecting);
        Host.RunFrame();
    }

    private int Requests(string script) => Server.Received.Count(r => r.Script == script);

    private static FormBase Top() => FormManager.GetInstance().GetTopForm()!;

    // Another player of the stand-in with a best of the kind; the test's own player is logged in again afterwards.
    private void OtherPlayer(long score)
    {
        // The player's name is built from the score, so a list row can be recognised: 5000 gives
        // P5000.
        OnWorker(() => ZorviBase.Connect("friend/regist_friend.php&name=P" + score));
        OnWorker(() => ZorviBase.Connect(AppData.CgiRegistScoreURL("0", score.ToString(System.Globalization.CultureInfo.InvariantCulture), "0")));
    }

    [Fact]
    public void Registering_the_stored_best_shows_the_week_and_all_time_ranks_the_stand_in_gives()
    {
        ZorviBase other = LogIn();
        OtherPlayer(5000);
        // A second login creates another player, as the differing user ids confirm below. With
        // 5000 against 1234 the own player is second of two, in the week as well as over all time.
        LogIn();
        StoreBest(1234);
        RankForm form = Open();

        Press(form, KeyCode.Return);

        Assert.Equal(RankForm.STATE_MY_RANK, form.state_);
        Assert.Equal(["2位/2位", "2位/2位"], form.myRank_);
        // Registering also records 1234 as the best known to the server, while the name that came
        // with the local best stays.
        Assert.Equal(1234, Host.Invoke(() => GameState.GetNetHighScore()));
        Assert.Equal("Kai", Host.Invoke(() => GameState.GetSysString(AppData.SYSSAVES_HIGHSCORE_NAME)));
        Assert.NotEqual(other.GetUserId(), Service.GetUserId());

        // The key acts as back, one level at a time: from the own rank to the top state, then out
        // of the form.
        Press(form, KeyCode.RightShift);
        Assert.Equal(RankForm.STATE_TOP, form.state_);
        Press(form, KeyCode.RightShift);
        Assert.DoesNotContain(form, Host.Invoke(() =>
            Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Select(FormManager.GetInstance().GetForm).ToArray()));
    }

    [Fact]
    public void A_server_best_above_the_local_one_raises_it_renames_it_and_is_saved()
    {
        // The 9000 goes straight to the server, so the local record knows nothing of it and still
        // holds 1234 when the form registers.
        OnWorker(() => ZorviBase.Connect(AppData.CgiRegistScoreURL("0", "9000", "0")));
        StoreBest(1234);
        RankForm form = Open();

        Press(form, KeyCode.Return);

        Assert.Equal(RankForm.STATE_MY_RANK, form.state_);
        // The record is loaded again before the check, which proves that the raised score and the
        // new name were saved and not merely held in memory.
        Host.Invoke(() => GameState.LoadSystem(null));
        Assert.Equal((9000L, 9000L, RankForm.FORMER_SCORE), Host.Invoke(() =>
            (GameState.GetHighScore(), GameState.GetNetHighScore(), GameState.GetSysString(AppData.SYSSAVES_HIGHSCORE_NAME))));
    }

    /// <summary>
    /// No best is stored in this test, so both pages have 0 to offer. The page decides the unit in
    /// the refusal, and the check comes before any request is sent.
    /// </summary>
    [Theory]
    [InlineData(0, "0Pは登録できません。")]
    [InlineData(1, "0Ｇは登録できません。")]
    public void A_best_of_zero_is_refused_before_any_request(int page, string message)
    {
        RankForm form = Open();
        if (page == 1)
        {
            Press(form, KeyCode.RightArrow);
        }
        Assert.Equal(page, form.page_);

        Press(form, KeyCode.Return);

        Assert.Equal(0, Requests("regist_score.php"));
        SubForm dialog = Assert.IsType<SubForm>(Host.Invoke(Top));
        Assert.Equal(message, dialog.text_);
        Assert.Equal(RankForm.STATE_TOP, form.state_);
    }

    [Fact]
    public void The_list_pages_down_and_up_and_sends_nothing_past_either_end()
    {
        // Eleven players with 1000 to 11000 points are one more than a page of ten holds, so the
        // lowest score falls alone on the second page.
        for (int i = 1; i <= 11; i++)
        {
            LogIn();
            OtherPlayer(1000 * i);
        }
        LogIn();
        RankForm form = Open();
        Press(form, KeyCode.DownArrow);
        Press(form, KeyCode.Return);
        Assert.Equal(RankForm.STATE_RANK_MENU, form.state_);
        Press(form, KeyCode.DownArrow);
        Press(form, KeyCode.Return);

        Assert.Equal(RankForm.STATE_RANK, form.state_);
        Assert.Equal((0, 1, 10), (form.rankPage_, form.rankPageNext_, form.rankData_.Length));
        Assert.Equal(["1", "11,000", "P11000"], form.rankData_[0]);
        // The count is taken before the key that must do nothing, since the first page has no page
        // above it.
        int asked = Requests("ranking.php");
        Press(form, KeyCode.UpArrow);
        Assert.Equal(asked, Requests("ranking.php"));

        Press(form, KeyCode.DownArrow);
        // A next page of -1 marks the end. The following Down must send nothing, so the count
        // stays one above the earlier one.
        Assert.Equal((1, -1), (form.rankPage_, form.rankPageNext_));
        Assert.Equal(["11", "1,000", "P1000"], Assert.Single(form.rankData_));
        Press(form, KeyCode.DownArrow);
        Assert.Equal(asked + 1, Requests("ranking.php"));
        Assert.True(Server.Received.Where(r => r.Script == "ranking.php").All(r => r.Query["r"] == "3"));

        Press(form, KeyCode.RightShift);
        Assert.Equal(RankForm.STATE_RANK_MENU, form.state_);
    }

    /// <summary>
    /// Each reply breaks at a different place: no rows, a next page that is no number, a name that
    /// is not base64, and a row with its name missing. All must end in the same error.
    /// </summary>
    [Theory]
    [InlineData("OK\n0\n")]
    [InlineData("OK\n0,x\n1|5|QQ==")]
    [InlineData("OK\n0,-1\n1|5|not base64!")]
    [InlineData("OK\n0,-1\n1|5")]
    public void A_list_reply_that_does_not_read_shows_the_error_and_keeps_the_state(string reply)
    {
        RankForm form = Open();
        Press(form, KeyCode.DownArrow);
        Press(form, KeyCode.Return);
        // The reply is set after the menu is open and before the key that asks for the list, so it
        // meets exactly that request.
        Server.ReplyNext("ranking.php", reply);

        Press(form, KeyCode.Return);

        Assert.Equal(RankForm.STATE_RANK_MENU, form.state_);
        Assert.Equal("エラーが発生しました", Assert.IsType<SubForm>(Host.Invoke(Top)).text_);
    }

    [Fact]
    public void A_refused_registration_shows_the_transports_text_and_keeps_the_state()
    {
        StoreBest(10);
        RankForm form = Open();
        Server.FailNext("regist_score.php", 7);

        Press(form, KeyCode.Return);

        Assert.Equal(RankForm.STATE_TOP, form.state_);
        SubForm dialog = Assert.IsType<SubForm>(Host.Invoke(Top));
        // The wording belongs to the transport, so the test asks only for some text other than the
        // general error used for unreadable replies.
        Assert.False(string.IsNullOrEmpty(dialog.text_));
        Assert.NotEqual("エラーが発生しました", dialog.text_);
        Assert.Equal(0, Host.Invoke(() => GameState.GetNetHighScore()));
    }

    /// <summary>
    /// A frame is run first so that the commands reflect the present state; they are then copied
    /// into an array on the game's side.
    /// </summary>
    private Engine.Rendering.RenderCommand[] Paint()
    {
        Host.RunFrame();
        return Host.Invoke(() => Host.Engine.RenderDevice.Commands.ToArray());
    }

    /// <summary>
    /// The three colour bytes are packed as red, green, blue and compared without alpha: 0x12,
    /// 0x34, 0x56 match any value ending in 0x123456. A command without vertices never matches.
    /// </summary>
    private static bool HasColour(IEnumerable<Engine.Rendering.RenderCommand> frame, int rgb) =>
        frame.Any(c => c.Vertices?.Any(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == (rgb & 0xFFFFFF)) == true);

    /// <summary>
    /// Gives null when the view has no such area, which the tests use to show that a button is
    /// absent.
    /// </summary>
    private DuvizUrurary.Surface.TouchComponent? Area(int id, int value) =>
        Host.Invoke(() => Game.View.GameView.GetInstance().GetComponent(id, value) is { } c ? new DuvizUrurary.Surface.TouchComponent(c) : null);

    [Fact]
    public void An_empty_week_says_so_and_each_state_is_left_by_its_back_button_on_screen()
    {
        RankForm form = Open();
        Press(form, KeyCode.DownArrow);
        Press(form, KeyCode.Return);
        Press(form, KeyCode.Return);
        Assert.Equal((RankForm.STATE_RANK, 0), (form.state_, form.rankMenuSelect_));
        Assert.Empty(form.rankData_);

        // The note stands where the rows would, in the rows' ink: nothing else of the list is drawn in it.
        Assert.True(HasColour(Paint(), RankForm.InkColor), "no note in place of the rows");
        // The list offers the player's own place on the left key, back on the right, both as buttons.
        Assert.NotNull(Area(Game.View.GameView.ID_SOFTKEY, Game.View.GameView.KEYID_SOFT1));
        ClickArea(Game.View.GameView.ID_SOFTKEY, Game.View.GameView.KEYID_SOFT2);
        Assert.Equal(RankForm.STATE_RANK_MENU, form.state_);
        // After each change of state a frame is drawn before the next click, so that the click
        // meets the new state's areas.
        Paint();
        ClickArea(Game.View.GameView.ID_SOFTKEY, Game.View.GameView.KEYID_SOFT2);
        Assert.Equal(RankForm.STATE_TOP, form.state_);
        Paint();
        ClickArea(Game.View.GameView.ID_SOFTKEY, Game.View.GameView.KEYID_SOFT2);
        RunUntil(() => FormManager.GetInstance().GetFormIndex(form) < 0);
    }

    [Fact]
    public void The_top_window_draws_the_selected_row_its_areas_and_both_service_buttons()
    {
        StoreBest(1234);
        Open();

        var frame = Paint();

        Assert.True(HasColour(frame, RankForm.SelectedColor));
        Assert.NotNull(Area(Game.View.GameView.ID_DLGSEL, Game.View.GameView.VALUE_SELECT + 1));
        // Drawing the web ranking button leaves its action in the ranking form's static fields,
        // with the score as plain digits.
        Assert.Equal(("0", "1234", RankingForm.PROC_TYPE_SET_OPEN), (RankingForm.type_, RankingForm.value_, RankingForm.proc_));
    }

    [Fact]
    public void The_web_ranking_button_and_the_account_button_see_the_screens_touches_first()
    {
        Link();
        StoreBest(1234);
        RankForm form = Open();
        Paint();
        // The events differ only in their value, which selects the target. The form returns true
        // for a row's value here and false for those of the two service buttons.
        static DuvizUrurary.Surface.TouchEvent Up(int value) =>
            new(DuvizUrurary.Surface.TouchEvent.TYPE_UP, new DuvizUrurary.Surface.TouchComponent { id = Game.View.GameView.ID_DLGSEL, value = value });

        Assert.True(Host.Invoke(() => form.OnTouchEvent(Up(Game.View.GameView.VALUE_SELECT))));
        Assert.False(Host.Invoke(() => form.OnTouchEvent(Up(RankingForm.BUTTON_VALUE))));
        // The address is opened some frames after the tap, once the needed replies are in.
        RunUntil(() => Host.Engine.OpenedUrls.Count == 1);
        Assert.Contains("ranking.php?", Host.Invoke(() => Host.Engine.OpenedUrls[0]), StringComparison.Ordinal);
        Assert.False(Host.Invoke(() => form.OnTouchEvent(Up(LoginForm.BUTTON_VALUE))));
    }

    [Fact]
    public void The_list_underlays_the_row_of_the_players_best_and_draws_the_arrow_area_of_a_next_page()
    {
        for (int i = 1; i <= 11; i++)
        {
            LogIn();
            // The fifth player gets the 1234 that is also the local best. Nine others score
            // higher, from 2000 to 11000 without 5000, so the row is tenth and still on the first
            // page. The own player never registers, so the underlay follows from the equal score.
            OtherPlayer(i == 5 ? 1234 : 1000 * i);
        }
        LogIn();
        StoreBest(1234);
        RankForm form = Open();
        Press(form, KeyCode.DownArrow);
        Press(form, KeyCode.Return);
        Press(form, KeyCode.Return);
        Assert.Equal(RankForm.STATE_RANK, form.state_);

        var frame = Paint();

        Assert.True(HasColour(frame, RankForm.OwnRowColor));
        Assert.True(HasColour(frame, RankForm.RankColor));
        // On the first of two pages there is an area for Down and none for Up.
        Assert.NotNull(Area(Game.View.GameView.ID_KEYCLICK, Game.View.GameView.KEYID_DOWN));
        Assert.Null(Area(Game.View.GameView.ID_KEYCLICK, Game.View.GameView.KEYID_UP));
    }
}
