/*
 * Drives the support screen, SpForm, as a player would: keys are scripted, dialogs are answered
 * and the server's record of requests is examined. Uploads send an information step and then
 * pieces of the save stream; received files are staged on the server under a code and taken with
 * TakeCode. The form's transfers run on a worker, so tests call UntilIdle before they look at the
 * result, and then Answer for the dialog that reports it. Game state, forms and records are
 * reached through Host.Invoke, which runs on the main thread.
 */
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Input;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Online;

/// <summary>
/// The support screen over the stand-in's support script: uploads in pieces with their retries, crash reports, and
/// received files by their kind. The framework's questions are the in-window dialogs, answered here.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SpFormTests : AccountServerTest
{
    /// <summary>
    /// The support script's name, used to pick its requests out of the record and to aim failures,
    /// delays and prepared replies at it.
    /// </summary>
    private const string Script = "save.php";

    public SpFormTests()
    {
        Config.GUI_DIALOG = true;
        Config.DEBUG = false;
        Config.LANGUAGE = DuvizUrurary.Language.Language.JAPANESE;
        DuvizUrurary.Language.Language.ResetState();
        // Recording starts before a form is opened, so Support sees the requests from the first
        // one on.
        Server.RecordRequests();
        Host.Invoke(() =>
        {
            GameState.LoadData(new JarInflater(SampleData.Archive()));
            GameState.resGakkou_ = SchoolSheets.Package();
        });
    }

    public override void Dispose()
    {
        // Both are static and would reach into the next test.
        Config.GUI_DIALOG = false;
        SpForm.addErrorText_ = "";
        base.Dispose();
    }

    /// <summary>
    /// Worked out anew from the server's record at each use, so it also contains requests that came
    /// after an earlier look. Requests to other scripts are left out.
    /// </summary>
    private IEnumerable<IReadOnlyDictionary<string, string>> Support => Server.Received.Where(r => r.Script == Script).Select(r => r.Query);

    /// <summary>
    /// Replaces the whole store: everything is removed, then the records are written from number 0
    /// up in the order given.
    /// </summary>
    private void Records(params byte[][] records) => Host.Invoke(() =>
    {
        RecordStore rs = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
        rs.RemoveAllRecord();
        for (int r = 0; r < records.Length; r++)
        {
            rs.WriteRecord(r, records[r]);
        }
    });

    private static byte[] Record(int record) => RecordStore.ReadRecord(AppData.RS_SYSTEM, record);

    /// <summary>
    /// Pushes the form on the main thread, then runs two frames so that it is in place before keys
    /// or codes reach it.
    /// </summary>
    private SpForm Open(SpForm? form = null)
    {
        form ??= new SpForm();
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        Host.RunFrames(2);
        return form;
    }

    private bool OnStack(SpForm form) => Host.Invoke(() =>
    {
        FormManager fm = FormManager.GetInstance();
        return Enumerable.Range(0, fm.GetFormsNum()).Any(i => ReferenceEquals(fm.GetForm(i), form));
    });

    /// <summary>
    /// Presses in one frame and releases in the next, so the form sees one complete key stroke.
    /// NextFrame is read again for the release because a frame has passed.
    /// </summary>
    private void Key(KeyCode key)
    {
        Host.Script.KeyDown(Host.NextFrame, key);
        Host.RunFrame();
        Host.Script.KeyUp(Host.NextFrame, key);
        Host.RunFrame();
    }

    // The framework dialog now shown: its title and text, then answered with the button.
    private (string Title, string Text) Answer(int button)
    {
        RunUntil(() => Dialog.Current != null);
        (string title, string text) = Host.Invoke(() => (Dialog.Current!.Title, Dialog.Current.Message));
        Host.Invoke(() => Dialog.Current!.Finish(button));
        Host.RunFrames(2);
        return (title, text);
    }

    // The worker pauses before each run and reads on the main thread: frames run, each after the requests under
    // way have ended, until it is done, bound in real time rather than in frames.
    private void UntilIdle(SpForm form)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // RunUntil gives up after its own limit with a TimeoutException. That is swallowed
                // only while Wait.Timeout has not passed; after that the filter no longer matches
                // and the exception fails the test.
                RunUntil(() => !form.IsRunning);
                break;
            }
            catch (TimeoutException) when (watch.Elapsed < Wait.Timeout)
            {
                // Not yet: more frames.
            }
        }
        // Gives the form frames in which to act on the ended run, such as opening the dialog that
        // a test answers next.
        Host.RunFrames(2);
    }

    /// <summary>
    /// Starts the upload from the selected row, confirms it and waits for the run to end. The
    /// dialog that follows, completion or retry, is left open for the caller to answer.
    /// </summary>
    private void SendAll(SpForm form)
    {
        Key(KeyCode.Return);
        Answer(Dialog.BUTTON_YES);
        UntilIdle(form);
    }

    // Two records whose save stream is 120,000 bytes: 7 header bytes and each record's 4-byte length.
    private void StreamOf120000() => Records(new byte[100], [.. Enumerable.Range(0, 119_885).Select(i => (byte)i)]);

    /// <summary>
    /// Expects exactly one transfer on the server. A repeated upload is listed in that same
    /// transfer, after the steps already there.
    /// </summary>
    private IReadOnlyList<(string File, int Index, int Length)> Transfer() => Assert.Single(Server.SupportTransfers());

    [Fact]
    public void A_stream_of_120000_bytes_goes_as_the_information_then_three_pieces()
    {
        StreamOf120000();
        // Taken before the upload, so its header and length are checked on their own: 7 + 4 + 100
        // + 4 + 119,885 = 120,000.
        byte[] stream = Host.Invoke(SpForm.SaveStream);
        SpForm form = Open();
        Assert.Equal(0, form.Percent());

        SendAll(form);

        var transfer = Transfer();
        Assert.Equal(["info", "save", "save", "save"], transfer.Select(p => p.File));
        Assert.Equal([0, 0, 1, 2], transfer.Select(p => p.Index));
        // Two full pieces make 102,400 bytes and the remaining 17,600 go in the third. The piece
        // index starts at 0 after the information step, which has index 0 too.
        Assert.Equal([51_200, 51_200, 17_600], transfer.Skip(1).Select(p => p.Length));
        Assert.Equal(100, form.Percent());
        Assert.Equal(("完了", "送信を完了しました。\nご協力ありがとうございます。\n今後もゾルヴィパークを宜しくお願い致します。"), Answer(Dialog.BUTTON_OK));
        Assert.False(OnStack(form));

        Assert.Equal(120_000, stream.Length);
        // The 7 header bytes, then the first record's length, 100, as four bytes with the highest
        // first.
        Assert.Equal([(byte)'s', (byte)'a', (byte)'v', (byte)'e', (byte)'0', (byte)Config.APPLI_TYPE, 255, 0, 0, 0, 100], stream[..11]);
        Assert.All(Support, q => Assert.Matches(@"^\(\d{4}\.\d{2}\.\d{2}_\d{2}\.\d{2}\.\d{2}\)$", q["date"]));
    }

    [Theory]
    [InlineData(1, 25)]
    [InlineData(2, 50)]
    [InlineData(3, 75)]
    public void A_failed_step_asks_to_retry_and_yes_resends_from_that_step_only(int passing, int percent)
    {
        StreamOf120000();
        SpForm form = Open();
        // Lets the first requests through, as many as given, and fails the next one. The upload
        // has four steps, so 1, 2 or 3 passed steps read as 25, 50 or 75 percent.
        Server.FailAfter(Script, passing, 5);

        SendAll(form);

        Assert.Equal(percent, form.Percent());
        Assert.Equal(passing, Transfer().Count);
        Answer(Dialog.BUTTON_YES);
        UntilIdle(form);

        // No step appears twice: the second run began at the step that failed.
        Assert.Equal(["info", "save", "save", "save"], Transfer().Select(p => p.File));
        Assert.Equal([0, 0, 1, 2], Transfer().Select(p => p.Index));
        Assert.Equal("完了", Answer(Dialog.BUTTON_OK).Title);
    }

    [Fact]
    public void No_to_the_retry_returns_to_the_menu_and_the_row_again_sends_everything_anew()
    {
        StreamOf120000();
        SpForm form = Open();
        Server.FailAfter(Script, 2, 5);
        SendAll(form);

        Answer(Dialog.BUTTON_NO);
        Assert.Equal(SpForm.STATE_MAIN, form.state_);
        // The form drops the broken-off run, so choosing the row again has nothing to resume.
        Assert.Null(form.task_);
        SendAll(form);

        // Two steps of the first run, then all four of the second.
        Assert.Equal(["info", "save", "info", "save", "save", "save"], Transfer().Select(p => p.File));
    }

    [Fact]
    public void A_crash_report_carries_the_crash_mark_on_every_request_and_its_lines_in_the_information()
    {
        StreamOf120000();
        // Set before the form is shown; the information text below must contain this line near its
        // end.
        SpForm.addErrorText_ = "e:boom\n";
        Host.Invoke(() => SpForm.Show(new InvalidOperationException("boom"), false));
        Host.RunFrames(2);
        var form = Assert.IsType<SpForm>(Host.Invoke(() => FormManager.GetInstance().GetTopForm()));
        Assert.Equal(["-1", "-3", "-4"], form.commands_.Select(c => c[0]));
        Assert.StartsWith("InvalidOperationException: boom", form.text_, StringComparison.Ordinal);

        SendAll(form);

        // The information step and three pieces, so the mark is checked on each of the four.
        Assert.Equal(4, Support.Count());
        Assert.All(Support, q => Assert.Equal("1", q["crash"]));
        string info = Host.Invoke(form.InformationText);
        Assert.Contains("\nver=123\nfriend=" + Service.GetUserId() + " " + Service.GetFriendId() + " ", info, StringComparison.Ordinal);
        Assert.EndsWith("\ne:boom\n\nsystem", info, StringComparison.Ordinal);
    }

    // A system record and a game record made by the game's own saves, told apart by the high score and the name.
    private (byte[] System, byte[] Game) Saves(long best, string name) => Host.Invoke(() =>
    {
        GameState.SetHighScore(best);
        GameState.SaveSystem();
        GameState.NewGame(0, name);
        GameState.OnSaveGame(false);
        return (Record(AppData.RSSYS_SYSSAVE), Record(AppData.RSSYS_SAVE1));
    });

    /// <summary>
    /// Builds a received file: 7 header bytes, then each block behind its length in four bytes,
    /// highest first, so 100 becomes 0, 0, 0, 100. The last header byte, at index 6, is the file's
    /// kind; 255 marks a file of every record.
    /// </summary>
    private static byte[] AllFile(params byte[][] blocks)
    {
        using var os = new MemoryStream();
        os.Write("save0"u8);
        os.WriteByte(4);
        os.WriteByte(255);
        foreach (byte[] block in blocks)
        {
            os.Write([(byte)(block.Length >> 24), (byte)(block.Length >> 16), (byte)(block.Length >> 8), (byte)block.Length]);
            os.Write(block);
        }
        return os.ToArray();
    }

    [Theory]
    [InlineData(Dialog.BUTTON_YES)]
    [InlineData(Dialog.BUTTON_NO)]
    public void A_staged_file_of_every_record_overwrites_them_and_keeps_record_0_unless_asked(int answer)
    {
        (byte[] sys, byte[] game) = Saves(777, "Rin");
        // Staged before the second Saves call, which then leaves other values in the store.
        // Whatever shows 777 or "Rin" afterwards can only have come from the file.
        Server.StageSupportData("123456", AllFile(sys, game, sys, game, sys, game));
        Saves(5, "Kai");
        SpForm form = Open();

        Host.Invoke(() => form.TakeCode("123456"));
        UntilIdle(form);
        Assert.Equal(("ﾒｯｾｰｼﾞ", "システムデータも上書きしますか？"), Answer(answer));

        Assert.Equal(("完了", "受信完了しました。\nアプリを終了します"), Answer(Dialog.BUTTON_OK));
        Assert.Equal(0, Host.Invoke(() => FormManager.GetInstance().Count));
        // Once received, the data is gone from the server.
        Assert.False(Server.HasSupportData("123456"));
        // Reads the system values back from the store, so the high score checked next is the
        // stored one and not the one in memory.
        Host.Invoke(() => GameState.LoadSystem(null));
        Assert.Equal(answer == Dialog.BUTTON_YES ? 777 : 5, Host.Invoke(() => GameState.GetHighScore()));
        Assert.Equal(game, Host.Invoke(() => Record(AppData.RSSYS_SAVE1)));
        Assert.Equal(game, Host.Invoke(() => Record(AppData.RSSYS_SAVE_MIRROR)));
        // After No the system record is the player's own, and the high score of 5 has already
        // shown that.
        if (answer == Dialog.BUTTON_YES)
        {
            Assert.Equal(sys, Host.Invoke(() => Record(AppData.RSSYS_SYSSAVE)));
        }
    }

    [Fact]
    public void A_staged_file_received_where_only_the_system_values_were_ever_saved_brings_the_whole_club()
    {
        (byte[] sys, byte[] game) = Saves(777, "Rin");
        Server.StageSupportData("123456", AllFile(sys, game, sys, game, sys, game));
        Host.Invoke(() =>
        {
            // Empties the store after the file was made and saves only the system values, so most
            // of the records in the file have no counterpart yet.
            RecordStore.OpenRecordStore(AppData.RS_SYSTEM).RemoveAllRecord();
            GameState.SaveSystem();
        });
        // Guards the test's premise: the game mirror's record does not exist, so receiving has to
        // create it and not merely overwrite it.
        Assert.True(Host.Invoke(() => RecordStore.OpenRecordStore(AppData.RS_SYSTEM).GetNumRecords()) <= AppData.RSSYS_SAVE_MIRROR);
        SpForm form = Open();

        Host.Invoke(() => form.TakeCode("123456"));
        UntilIdle(form);
        Assert.Equal(("ﾒｯｾｰｼﾞ", "システムデータも上書きしますか？"), Answer(Dialog.BUTTON_YES));
        Assert.Equal(("完了", "受信完了しました。\nアプリを終了します"), Answer(Dialog.BUTTON_OK));

        Assert.Equal(sys, Host.Invoke(() => Record(AppData.RSSYS_SYSSAVE)));
        Assert.Equal(game, Host.Invoke(() => Record(AppData.RSSYS_SAVE1)));
        Assert.Equal(game, Host.Invoke(() => Record(AppData.RSSYS_SAVE_MIRROR)));
    }

    [Fact]
    public void An_empty_code_asks_for_the_default_file_and_sends_no_delete()
    {
        SpForm form = Open();

        Host.Invoke(() => form.TakeCode(""));
        UntilIdle(form);

        Assert.Equal(("失敗", "該当するデータが存在しません。"), Answer(Dialog.BUTTON_OK));
        Assert.Equal(SpForm.STATE_MAIN, form.state_);
        // An empty code turns into the default file name in the request. Nothing was received
        // under a code, so no delete may follow.
        Assert.All(Support, q => Assert.Equal("save.bin", q["load"]));
        Assert.DoesNotContain(Support, q => q.ContainsKey("delete"));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("1234567890123")]
    [InlineData("12 34")]
    [InlineData("123456\n")]
    public void A_code_that_no_data_can_have_is_refused_before_any_request(string code)
    {
        SpForm form = Open();

        // The cases are a path, 13 digits, an inner space and a trailing line break, which a "$"
        // in a .NET pattern would let through. No run starts, so the dialog can be answered
        // without UntilIdle.
        Host.Invoke(() => form.TakeCode(code));

        Assert.Equal(("失敗", "該当するデータが存在しません。"), Answer(Dialog.BUTTON_OK));
        Assert.Empty(Support);
        Assert.Equal(SpForm.STATE_MAIN, form.state_);
    }

    [Fact]
    public void A_raw_game_record_is_written_over_slot_0_with_its_summary_and_a_short_one_that_does_not_read_writes_nothing()
    {
        (_, byte[] game) = Saves(1, "Rin");
        // The second save makes "Kai" the current game, while the bytes kept from the first serve
        // as the file to receive.
        Saves(1, "Kai");
        byte[] before = Host.Invoke(() => Record(AppData.RSSYS_SAVE1));
        // Six bytes that begin like a save but are too short to be read as one. The stored record
        // must stay as it was.
        Server.StageSupportData("222222", "save12"u8.ToArray());
        SpForm form = Open();

        Host.Invoke(() => form.TakeCode("222222"));
        UntilIdle(form);

        Assert.Equal(("失敗", "ファイルが見つかりません。"), Answer(Dialog.BUTTON_OK));
        Assert.Equal(before, Host.Invoke(() => Record(AppData.RSSYS_SAVE1)));

        Server.StageSupportData("333333", game);
        Host.Invoke(() => form.TakeCode("333333"));
        UntilIdle(form);

        Assert.Equal(("完了", "受信完了しました。"), Answer(Dialog.BUTTON_OK));
        Assert.Equal(game, Host.Invoke(() => Record(AppData.RSSYS_SAVE1)));
        // The slot's name is kept among the system values, apart from the game record, and must
        // change together with it.
        Assert.Equal("Rin", Host.Invoke(() => GameState.GetSysString(AppData.SYSSAVES_SAVE1_NAME)));
        Assert.False(OnStack(form));
    }

    /// <summary>
    /// Runs one frame and copies its draw commands, so a later frame does not change what was
    /// captured.
    /// </summary>
    private Engine.Rendering.RenderCommand[] Paint()
    {
        Host.RunFrame();
        return Host.Invoke(() => Host.Engine.RenderDevice.Commands.ToArray());
    }

    /// <summary>
    /// Looks for one vertex in the colour. Alpha is ignored: red, green and blue are packed into 24
    /// bits and compared with the low 24 bits of the value. Commands without vertices count as no
    /// match.
    /// </summary>
    private static bool HasColour(IEnumerable<Engine.Rendering.RenderCommand> frame, int rgb) =>
        frame.Any(c => c.Vertices?.Any(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == (rgb & 0xFFFFFF)) == true);

    private bool HasArea(int id, int value) => Host.Invoke(() => Game.View.GameView.GetInstance().GetComponent(id, value) != null);

    [Fact]
    public void The_menu_draws_the_selected_row_with_an_area_per_row_and_a_transfer_draws_its_progress_instead()
    {
        StreamOf120000();
        SpForm form = Open();
        Key(KeyCode.DownArrow);
        Assert.Equal(1, form.select_);

        var menu = Paint();

        Assert.True(HasColour(menu, SpForm.SelectedColor));
        Assert.True(HasColour(menu, SpForm.LineColor));
        Assert.True(HasArea(Game.View.GameView.ID_DLGSEL, Game.View.GameView.VALUE_SELECT));
        Assert.True(HasArea(Game.View.GameView.ID_DLGSEL, Game.View.GameView.VALUE_SELECT + 1));

        // The upload held at its first step: the progress takes the rows' place.
        Key(KeyCode.UpArrow);
        // Set before the confirmation, so the first request is the one held and the form stays in
        // its sending state.
        Server.HangNext(Script);
        Key(KeyCode.Return);
        Answer(Dialog.BUTTON_YES);
        // A fixed number of frames and not UntilIdle, since the held run does not end.
        Host.RunFrames(3);
        Assert.Equal(SpForm.STATE_SEND, form.state_);
        var sending = Paint();

        Assert.False(HasColour(sending, SpForm.SelectedColor));
        Assert.True(HasColour(sending, SpForm.TextColor));
        Assert.False(HasArea(Game.View.GameView.ID_DLGSEL, Game.View.GameView.VALUE_SELECT));
        Assert.Equal(0, form.Percent());
    }

    /// <summary>
    /// Makes a file of one block and overwrites the kind byte at index 6, behind the five letters
    /// and the byte after them.
    /// </summary>
    private static byte[] KindFile(byte kind, byte[] block)
    {
        byte[] all = AllFile(block);
        all[6] = kind;
        return all;
    }

    [Fact]
    public void A_file_of_one_game_record_goes_over_slot_0_and_ends_the_game_and_another_marked_kind_writes_nothing()
    {
        (_, byte[] game) = Saves(1, "Rin");
        Saves(1, "Kai");
        byte[] before = Host.Invoke(() => Record(AppData.RSSYS_SAVE1));
        // A kind that the form does not take, around a game record that is itself valid: the
        // refusal rests on the kind alone.
        Server.StageSupportData("444444", KindFile(200, game));
        SpForm form = Open();

        Host.Invoke(() => form.TakeCode("444444"));
        UntilIdle(form);
        Assert.Equal(("失敗", "ファイルが見つかりません。"), Answer(Dialog.BUTTON_OK));
        Assert.Equal(SpForm.STATE_MAIN, form.state_);
        Assert.Equal(before, Host.Invoke(() => Record(AppData.RSSYS_SAVE1)));

        Server.StageSupportData("555555", KindFile(0, game));
        Host.Invoke(() => form.TakeCode("555555"));
        UntilIdle(form);

        // With kind 0 the message also announces the end of the application and all forms go,
        // unlike the bare game record, which closes only the support screen.
        Assert.Equal(("完了", "受信完了しました。\nアプリを終了します"), Answer(Dialog.BUTTON_OK));
        Assert.Equal(game, Host.Invoke(() => Record(AppData.RSSYS_SAVE1)));
        Assert.Equal("Rin", Host.Invoke(() => GameState.GetSysString(AppData.SYSSAVES_SAVE1_NAME)));
        Assert.Equal(0, Host.Invoke(() => FormManager.GetInstance().Count));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("9000000")]
    [InlineData("-5")]
    public void A_size_that_is_no_number_up_to_8_MiB_asks_to_retry(string size)
    {
        Server.StageSupportData("666666", [1, 2, 3]);
        // Replaces the answer to the size request, the first one sent. 8 MiB is 8,388,608, so
        // 9000000 is just too large.
        Server.ReplyNext(Script, size);
        SpForm form = Open();

        Host.Invoke(() => form.TakeCode("666666"));
        UntilIdle(form);

        Assert.Equal(("メッセージ", SpForm.RETRY_QUESTION), Answer(Dialog.BUTTON_NO));
        Assert.Equal(SpForm.STATE_MAIN, form.state_);
        // The data is still staged: a receipt that broke off must not delete it.
        Assert.True(Server.HasSupportData("666666"));
    }

    [Fact]
    public void A_piece_of_another_length_asks_to_retry_and_yes_asks_for_that_piece_again()
    {
        // Ten bytes more than one piece, so two pieces are needed, the second only 10 bytes long.
        // The values wrap round at 256.
        byte[] data = [.. Enumerable.Range(0, SpForm.PIECE + 10).Select(i => (byte)i)];
        Server.StageSupportData("777777", data);
        // The size request passes and the first piece fails.
        Server.FailAfter(Script, 1, 5);
        SpForm form = Open();

        Host.Invoke(() => form.TakeCode("777777"));
        UntilIdle(form);
        Assert.Equal(SpForm.RETRY_QUESTION, Answer(Dialog.BUTTON_YES).Text);
        UntilIdle(form);

        // The failed answer came from the test's hook, which the server's record leaves out: the run went on from
        // the first piece without asking for the size again.
        Assert.Equal(["0", "51200"], Support.Where(q => q.ContainsKey("pos")).Select(q => q["pos"]));
        Assert.Single(Support, q => q.ContainsKey("size"));
        // The joined pieces equal the staged bytes, so the failed answer left nothing behind in
        // the buffer.
        Assert.Equal(data, form.recv_);
    }
}
