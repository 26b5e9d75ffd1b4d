/*
 * Tests MatchForm's two kinds, the list of nearby players and the ranking, against rows in the
 * server's game-data table. Place writes a row for whichever player is logged in, and LogIn then
 * switches to the next player, so the order of these calls decides who owns which row and who is
 * looking. Open pushes a form and waits until it rests; a list is still empty then and needs
 * Refresh to search, while a ranking already has its entries. The drawing tests read the vertex
 * colours of a repainted frame. MatchForm.upload_ is static and is cleared around each test.
 */
using DuvizUrurary.Account;
using Engine.Input;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>
/// The places of other players read from the stand-in's game-data table: the list of nearby years, its cursor, the
/// ranking and its failures.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class MatchFormTests : AccountServerTest
{
    /// <summary>
    /// Adds nothing to ZorviService. Each test logs in with it before it opens a form.
    /// </summary>
    private sealed class GameService : ZorviService;

    /// <summary>
    /// A picture the list accepts; one of 300 by 10 pixels gets its row left out.
    /// </summary>
    private static readonly byte[] Picture = PngFixture.Png(48, 48);

    /// <summary>
    /// A picture still waiting from another test would be sent with this test's own row.
    /// </summary>
    public MatchFormTests() => MatchForm.upload_ = null;

    public override void Dispose()
    {
        MatchForm.upload_ = null;
        base.Dispose();
    }

    // The current service's player, with a nickname and its place row as the match form uploads it.
    private void Place(string nickname, int year, string s1, byte[]? picture, int visitors, int number = MatchForm.GAMEDATA_NUMBER)
    {
        // The requests run on a worker. The nickname is registered apart from the row, which holds
        // only the inn's name in "s0"; the list shows both. In "s1" the first, second and fourth
        // numbers are read back as year, month and money: "3,4,1,1200" gives year 3, month 4 and
        // money 1200.
        OnWorker(() =>
        {
            ZorviBase.Connect("friend/regist_friend.php&name=" + nickname);
            // A row belongs to a friend id and a number, so one player can hold several rows under
            // different numbers.
            var row = new GameDataRecord(ZorviBase.GetInstance().GetFriendIdInt(), number, true);
            row.Add("v0", year);
            row.Add("v1", visitors);
            row.Add("s0", nickname + " inn");
            row.Add("s1", s1);
            if (picture != null)
            {
                row.Add("d0", picture);
            }
            row.Add("is_alive", 1);
            return ZorviBase.ConnectGameData(row);
        });
    }

    // Called on the main thread (inside the host's conditions) or through it.
    private static DuvizUrurary.Form.FormBase[] Stack()
    {
        // Bottom form first. It does not switch threads itself, so tests wrap it in Host.Invoke
        // outside the host's conditions.
        FormManager fm = FormManager.GetInstance();
        return [.. Enumerable.Range(0, fm.GetFormsNum()).Select(fm.GetForm)];
    }

    private MatchForm Open(int type)
    {
        var form = new MatchForm(type);
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        // For a ranking the first request is over by now, so its lists can be read as soon as Open
        // returns.
        Host.RunFramesUntil(() => form.threadState_ == MatchForm.THSTATE_NONE && !form.untilActiveHide_);
        return form;
    }

    private void Refresh(MatchForm form)
    {
        // Starts the search as the form would. A failed search also ends in THSTATE_NONE, so the
        // caller must check the list or the dialog itself.
        Host.Invoke(() => form.ThreadStart(MatchForm.THTYPE_MATCHING));
        Host.RunFramesUntil(() => form.threadState_ == MatchForm.THSTATE_NONE);
    }

    [Fact]
    public void Other_players_of_a_near_year_fill_the_list_and_the_players_own_place_never_shows()
    {
        // Three players: Bo in year 3, Cy in year 40, and Al, who looks from year 0. Only Bo is
        // both near enough and not the viewer.
        Place("Bo", 3, "3,4,1,1200", Picture, 9);
        ZorviBase other = LogIn();
        Place("Cy", 40, "40,1,1,5", Picture, 1);
        LogIn(() => new GameService());
        Place("Al", 0, "0,0,0,0", Picture, 2);
        MatchForm form = Open(MatchForm.TYPE_MATCHING);
        // Opening alone searches nothing; the entries come with the refresh.
        Assert.Empty(form.userList_);

        Refresh(form);

        MatchForm.UserRecord place = Assert.Single(form.userList_);
        Assert.Equal(("Bo inn", "Bo", 3, 4, 1200L, 9), (place.innName_, place.name_, place.year_, place.month_, place.money_, place.visitor_));
        Assert.Equal((48, 48), (place.image_!.GetWidth(), place.image_.GetHeight()));
        // The other service is Cy's, whose year 40 is too far from 0.
        Assert.NotEqual(other.GetFriendIdInt(), place.friendId_);
    }

    /// <summary>
    /// The cases are three numbers where four are needed, a third one that is no number, and good
    /// dates with a picture of the wrong size. Each row is dropped quietly, and the search still
    /// ends normally.
    /// </summary>
    [Theory]
    [InlineData("3,4,1", true)]
    [InlineData("3,4,x,1200", true)]
    [InlineData("3,4,1,1200", false)]
    public void A_place_whose_dates_or_picture_do_not_read_is_left_out(string s1, bool picture)
    {
        Place("Bo", 3, s1, picture ? Picture : PngFixture.Png(300, 10), 9);
        LogIn(() => new GameService());
        MatchForm form = Open(MatchForm.TYPE_MATCHING);

        Refresh(form);

        Assert.Empty(form.userList_);
        Assert.Equal(MatchForm.THSTATE_NONE, form.threadState_);
    }

    [Theory]
    [InlineData(MatchForm.TYPE_MATCHING)]
    [InlineData(MatchForm.TYPE_RANKING)]
    public void Both_kinds_show_their_back_key_as_a_button_that_closes_the_form(int type)
    {
        LogIn(() => new GameService());
        MatchForm form = Open(type);
        Host.RunFrame();

        // Back on the right, nothing on the left.
        Assert.Null(Host.Invoke(() => Game.View.GameView.GetInstance().GetComponent(Game.View.GameView.ID_SOFTKEY, Game.View.GameView.KEYID_SOFT1)));
        ClickArea(Game.View.GameView.ID_SOFTKEY, Game.View.GameView.KEYID_SOFT2);
        // A negative index means the form is no longer on the stack.
        Host.RunFramesUntil(() => FormManager.GetInstance().GetFormIndex(form) < 0);
    }

    [Fact]
    public void The_cursor_wraps_between_the_first_row_and_the_command_row()
    {
        LogIn(() => new GameService());
        MatchForm form = Open(MatchForm.TYPE_MATCHING);

        // A press takes two frames, key down in one and key up in the next, so the cursor moves
        // once.
        Host.Script.KeyDown(Host.NextFrame, KeyCode.UpArrow);
        Host.RunFrame();
        Host.Script.KeyUp(Host.NextFrame, KeyCode.UpArrow);
        Host.RunFrame();
        // USER_MAX, one past the last row index, is the command row. The list is empty here, so
        // the cursor wraps the same way without entries.
        Assert.Equal(form.USER_MAX, form.select_);

        Host.Script.KeyDown(Host.NextFrame, KeyCode.DownArrow);
        Host.RunFrame();
        Host.Script.KeyUp(Host.NextFrame, KeyCode.DownArrow);
        Host.RunFrame();
        Assert.Equal(0, form.select_);
    }

    [Fact]
    public void The_ranking_lists_the_most_visited_places_and_the_players_own()
    {
        Place("Bo", 3, "3,4,1,1200", Picture, 9);
        LogIn(() => new GameService());
        Place("Al", 5, "5,0,0,0", Picture, 2);

        MatchForm form = Open(MatchForm.TYPE_RANKING);

        // Ranked by the value the upload writes as "v0", which the list shows as the visitors.
        Assert.Equal(["Al", "Bo"], form.rankList_[0].Select(u => u.name_));
        Assert.Equal([5, 3], form.rankList_[0].Select(u => u.visitor_));
        Assert.Equal([1, 2], form.rankList_[0].Select(u => u.rank_));
        // The second list holds the player's own entry, which also stands in the first.
        Assert.Equal("Al inn", Assert.Single(form.rankList_[1]).innName_);
    }

    [Fact]
    public void A_complete_place_in_a_row_of_another_number_is_neither_listed_nor_ranked()
    {
        // Bo's rows are complete and in range, so nothing but their number can keep them out.
        Place("Bo", 3, "3,4,1,1200", Picture, 9, number: 0);
        // Kept before the next login replaces the current service; its friend id is needed at the
        // end.
        ZorviBase bo = ZorviBase.GetInstance();
        Place("Bo", 3, "3,4,1,1200", Picture, 4, number: 2);
        LogIn(() => new GameService());
        Place("Al", 5, "5,0,0,0", Picture, 2);

        MatchForm list = Open(MatchForm.TYPE_MATCHING);
        Refresh(list);
        MatchForm ranking = Open(MatchForm.TYPE_RANKING);

        Assert.Empty(list.userList_);
        Assert.Equal(["Al"], ranking.rankList_[0].Select(u => u.name_));
        Assert.DoesNotContain(ranking.rankList_[0], u => u.friendId_ == bo.GetFriendIdInt());
    }

    [Fact]
    public void A_failed_ranking_shows_the_error_and_closes_back_to_the_list()
    {
        LogIn(() => new GameService());
        MatchForm list = Open(MatchForm.TYPE_MATCHING);
        // Staged after the list has opened, so the failure meets the ranking's request.
        Server.FailNext("gamedata.php", 6);

        var ranking = new MatchForm(MatchForm.TYPE_RANKING);
        Host.Invoke(() => FormManager.GetInstance().Push(ranking));
        // Open is not used here because it waits for a form at rest, and this one closes itself.
        Host.RunFramesUntil(() => !Stack().Contains(ranking));

        DuvizUrurary.Form.FormBase[] stack = Host.Invoke(Stack);
        Assert.IsType<SubForm>(stack[^1]);
        Assert.Contains(list, stack);
    }

    /// <summary>
    /// An OK line, the part's length 2 in four big-endian bytes, then those two bytes. The part is
    /// complete as announced; only the row inside it is too short.
    /// </summary>
    private const string CutShort = "OK\n\0\0\0\u0002\0\u0001";

    /// <summary>
    /// A reply whose one part holds two bytes where a row's numbers need eight: the list's search and the ranking
    /// each raise the end-of-data error naming their request; in the form the failure ends in the error dialog with
    /// the thread's transport text, the list as it was, and the ranking closed back to the list.
    /// </summary>
    [Theory]
    [InlineData(MatchForm.TYPE_MATCHING, "gamedata.php (search)")]
    [InlineData(MatchForm.TYPE_RANKING, "gamedata.php (rank)")]
    public void A_row_cut_short_raises_the_end_of_data_error_naming_the_request_and_the_error_dialog_shows(int type, string request)
    {
        LogIn(() => new GameService());
        Server.ReplyNext("gamedata.php", CutShort);
        // Makes the request without a form first, to see the exception itself. Null means nothing
        // was raised and fails the type check below.
        Exception? raised = OnWorker<Exception?>(() =>
        {
            try
            {
                // Taking Length gives both arms of the conditional an int.
                _ = type == MatchForm.TYPE_RANKING
                    ? ZorviBase.ConnectGameDataRanking("1", "friendid, number, v0", null, "v0", "10", true, null).Length
                    : ZorviBase.ConnectGameDataSearch("friendid, number, v0", null, null, "v0", 1, 0, 2, "50,50", 2).Length;
                return null;
            }
            catch (DuvizUrurary.Lang.EOFException e)
            {
                return e;
            }
        });
        Assert.StartsWith(request + ": a reply part is cut short", Assert.IsType<DuvizUrurary.Lang.EOFException>(raised).Message, StringComparison.Ordinal);

        MatchForm list = Open(MatchForm.TYPE_MATCHING);
        // The first staged reply was used up by the direct call, so the form needs its own, staged
        // once the list is open.
        Server.ReplyNext("gamedata.php", CutShort);
        if (type == MatchForm.TYPE_RANKING)
        {
            var ranking = new MatchForm(MatchForm.TYPE_RANKING);
            Host.Invoke(() => FormManager.GetInstance().Push(ranking));
            Host.RunFramesUntil(() => !Stack().Contains(ranking));
        }
        else
        {
            Refresh(list);
        }

        DuvizUrurary.Form.FormBase[] stack = Host.Invoke(Stack);
        SubForm dialog = Assert.IsType<SubForm>(stack[^1]);
        // The dialog shows the general transport text, not the exception's message that names the
        // request.
        Assert.Equal(Host.Invoke(() => new DuvizUrurary.IO.HttpObject(false).GetErrorText()), dialog.text_);
        Assert.Empty(list.userList_);
        // The list lies directly under the dialog, so the ranking has left the stack.
        Assert.Equal(stack[^2], list);
    }

    [Fact]
    public void A_waiting_picture_goes_with_the_players_row_and_is_sent_once()
    {
        LogIn(() => new GameService());
        MatchForm.upload_ = Picture;
        MatchForm form = Open(MatchForm.TYPE_MATCHING);

        Refresh(form);

        Assert.Null(MatchForm.upload_);
        // Reads the row back: this record names the wanted columns and passes false, where Place
        // passes true to write.
        GameDataRecord own = OnWorker(() => ZorviBase.ConnectGameData(
            new GameDataRecord(ZorviBase.GetInstance().GetFriendIdInt(), MatchForm.GAMEDATA_NUMBER, "d0, d1, is_alive", false)));
        Assert.Equal(Picture, own.GetData("d0"));
        Assert.Null(own.GetData("d1"));
    }

    /// <summary>
    /// Runs a frame first, so the commands belong to a fresh repaint. Vertex colours are packed as
    /// red, green and blue without alpha: 0xA85F50 is red 0xA8, green 0x5F, blue 0x50. Commands
    /// without vertices are skipped.
    /// </summary>
    private bool Painted(int rgb)
    {
        Host.RunFrame();
        return Host.Invoke(() => Host.Engine.RenderDevice.Commands.ToArray())
            .Any(c => c.Vertices?.Any(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == rgb) == true);
    }

    [Fact]
    public void The_list_draws_its_frames_and_an_entrys_paper_only_for_a_row_that_holds_one()
    {
        Place("Bo", 3, "3,4,1,1200", Picture, 9);
        LogIn(() => new GameService());
        MatchForm form = Open(MatchForm.TYPE_MATCHING);

        Assert.True(Painted(0xA85F50));
        // Checked before the refresh as well, so the paper colour is tied to the row and not to
        // the empty list.
        Assert.False(Painted(0xFEF2DE));

        Refresh(form);

        Assert.True(Painted(0xFEF2DE));
        Assert.True(Painted(0xEECE95));
    }

    // The vertices a repaint drew in the colour.
    private int Vertices(int rgb)
    {
        // Counts vertices where Painted only asks for one, so that two repaints can be compared by
        // amount.
        Host.RunFrame();
        return Host.Invoke(() => Host.Engine.RenderDevice.Commands.ToArray())
            .Sum(c => c.Vertices?.Count(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == rgb) ?? 0);
    }

    /// <summary>
    /// The rows differ in rank alone, so a change in the vertex count comes from how the ranks are
    /// drawn.
    /// </summary>
    private static MatchForm.UserRecord Row(int rank) => new() { rank_ = rank, name_ = "N", innName_ = "I", visitor_ = 5 };

    [Fact]
    public void Tied_ranks_draw_their_rank_once_and_only_an_own_entry_draws_the_footer_line()
    {
        LogIn(() => new GameService());
        MatchForm form = Open(MatchForm.TYPE_RANKING);
        const int RankBlue = 0x3C64C8;

        // The lists are set directly, without a request: first the ranking, then the own entry.
        // With n vertices for a rank text, ranks 1, 2, 3 draw 3n, ranks 1, 1, 3 draw 2n and ranks
        // 1, 1, 1 draw n. Anything else in the same blue cancels out in the subtraction.
        form.rankList_ = [[Row(1), Row(2), Row(3)], []];
        int apart = Vertices(RankBlue);
        form.rankList_ = [[Row(1), Row(1), Row(1)], []];
        int tied = Vertices(RankBlue);
        form.rankList_ = [[Row(1), Row(1), Row(3)], []];
        int two = Vertices(RankBlue);

        // Each rank text has as many glyphs: a tie leaves out exactly the repeated ones.
        Assert.True(tied < two && two < apart, $"rank vertices: apart {apart}, one tie {two}, all tied {tied}");
        Assert.Equal(apart - two, two - tied);

        form.rankList_ = [[Row(1)], []];
        int without = Vertices(0x000000);
        // Only the second list changes between the two repaints, so the additional black vertices
        // come from the own entry's footer.
        form.rankList_ = [[Row(1)], [Row(4)]];
        int with = Vertices(0x000000);
        Assert.True(with > without, $"black vertices: {without} without the own entry, {with} with it");
    }

    [Fact]
    public void Opening_the_list_makes_the_leaders_picture_of_48_pixels_that_goes_with_the_own_row()
    {
        LogIn(() => new GameService());
        Host.Invoke(() =>
        {
            // The game's data and the school sheets are in place before NewGame starts the game
            // whose leader is drawn.
            GameState.LoadData(new DuvizUrurary.IO.JarInflater(Game.Tests.Data.SampleData.Archive()));
            GameState.resGakkou_ = SchoolSheets.Package();
            GameState.NewGame(0, "Kai");
        });
        // Confirms the setup: the first resident exists before the form opens.
        Assert.NotNull(Host.Invoke(() => GameState.editResidents_[0]));

        MatchForm form = Open(MatchForm.TYPE_MATCHING);
        // Opening the form is enough to leave the encoded picture waiting in upload_; the refresh
        // sends it and clears the field.
        byte[] picture = Assert.IsType<byte[]>(MatchForm.upload_);
        Assert.Equal((MatchForm.PICTURE_SIDE, MatchForm.PICTURE_SIDE), Host.Invoke(() =>
        {
            // Decoded on the main thread to read the real size, and disposed before the call
            // returns.
            using var image = DuvizUrurary.Graphics.Image.Load(picture, DuvizUrurary.Graphics.Image.Format.Default, DuvizUrurary.Graphics.Image.Filter.Default);
            return (image.GetWidth(), image.GetHeight());
        }));
        Refresh(form);

        Assert.Null(MatchForm.upload_);
        GameDataRecord own = OnWorker(() => ZorviBase.ConnectGameData(
            new GameDataRecord(ZorviBase.GetInstance().GetFriendIdInt(), MatchForm.GAMEDATA_NUMBER, "d0", false)));
        Assert.Equal(picture, own.GetData("d0"));
    }
}
