/*
 * Exercises the offerwall object by raising its library callbacks by hand and reading back three
 * things: the calls the fake library recorded, the stored preferences and the forms on the stack.
 * Most tests begin with Connected, which installs the fake library, builds the object and reports
 * a successful connection. Currency then moves in two stages: a confirmed spend raises the stored
 * balance, and the report form turns that balance into tickets under a numbered receipt. Game
 * state is touched through Host.Invoke, and frames are run between steps so that forms can
 * advance.
 */
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>
/// The offerwall object and its form with a fake library on the running game: connecting, showing, the balance
/// that is credited only once the service confirmed the spend, and a credit that a crash can never repeat.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class OfferwallTests : FormHostTest
{
    private readonly FakeOfferwallSdk sdk_ = new();

    /// <summary>
    /// A negative argument leaves the preference alone, so a test can store its own value first;
    /// zero or more is written before the object exists. The connect callback is raised by hand and
    /// makes two placement calls, which later tests skip when they compare the recorded calls.
    /// </summary>
    private Tapjoy Connected(int storedBalance = -1)
    {
        return Host.Invoke(() =>
        {
            if (storedBalance >= 0)
            {
                PlayerPrefs.SetInt(Tapjoy.PREFS_KEY, storedBalance);
            }
            Tapjoy.Platform = sdk_;
            var tapjoy = new Tapjoy("k", MyTapjoy.OFFEREALL_NAME, MyTapjoy.MOVIEAD_NAME, null, true);
            sdk_.Connected = true;
            tapjoy.HandleOnConnectSuccess();
            return tapjoy;
        });
    }

    /// <summary>
    /// The default of -1 keeps a missing key apart from a stored 0.
    /// </summary>
    private int Pref(string key) => Host.Invoke(() => PlayerPrefs.GetInt(key, -1));

    [Fact]
    public void The_first_connect_sets_up_once_with_the_stored_balance_and_both_placements()
    {
        Tapjoy tapjoy = Connected(storedBalance: 12);
        Assert.True(tapjoy.IsInitialized());
        Assert.Equal(12, tapjoy.GetBalance());
        Assert.Same(tapjoy, sdk_.Listener);
        Assert.Equal(["placement GetFreeTicket", "placement PlayAd"], sdk_.Calls);
        // A repeated connect callback must not create the placements again, so the count stays at
        // 2.
        Host.Invoke(tapjoy.HandleOnConnectSuccess);
        Assert.Equal(2, sdk_.Calls.Count);
    }

    [Fact]
    public void Without_a_key_or_a_library_nothing_connects_and_no_stored_value_is_read()
    {
        Host.Invoke(() =>
        {
            PlayerPrefs.SetString(Tapjoy.PREFS_KEY, "x");
            Tapjoy.Platform = sdk_;
            // The two conditions are tried separately: first an empty key with the library
            // present, then no library at all. Start is called by name, as no scene object runs it
            // here.
            var keyless = new Tapjoy("", "a", false);
            keyless.CallMethod("Start");
            Tapjoy.Platform = null;
            var bare = new MyTapjoy();
            bare.CallMethod("Start");
            Assert.False(bare.ShowOffers());
            Assert.Equal(Tapjoy.OfferState.Failed, bare.GetOfferState());
        });
        Assert.Empty(sdk_.Calls);
        Assert.Null(sdk_.ConnectListener);
    }

    [Fact]
    public void Showing_depends_on_the_connection_and_the_content()
    {
        Tapjoy tapjoy = Connected();
        var wall = new FakeOfferwallSdk.Placement("GetFreeTicket");
        Host.Invoke(() =>
        {
            // Without a connection the call is refused at once and no request is recorded, which
            // is why the list below has two requests for three calls.
            sdk_.Connected = false;
            Assert.False(tapjoy.ShowOffers());
            Assert.Equal(Tapjoy.OfferState.Failed, tapjoy.GetOfferState());
            sdk_.Connected = true;
            Assert.True(tapjoy.ShowOffers());
            Assert.Equal(Tapjoy.OfferState.Start, tapjoy.GetOfferState());
            // The request succeeded but the library has no content for the placement, so the state
            // goes from Start to Failed.
            tapjoy.HandlePlacementRequestSuccess(wall);
            Assert.Equal(Tapjoy.OfferState.Failed, tapjoy.GetOfferState());
            sdk_.Available.Add("GetFreeTicket");
            sdk_.Available.Add("offerwall_unit");
            Assert.True(tapjoy.ShowOffers());
            tapjoy.HandlePlacementRequestSuccess(wall);
            Assert.Equal(Tapjoy.OfferState.Disp, tapjoy.GetOfferState());
            // The state stays at Disp for this second placement, and the recorded calls hold a
            // show for it.
            tapjoy.HandlePlacementRequestSuccess(new FakeOfferwallSdk.Placement("offerwall_unit"));
            Assert.Equal(Tapjoy.OfferState.Disp, tapjoy.GetOfferState());
            // The state is shared between placements: dismissing PlayAd clears the Disp that
            // GetFreeTicket had set.
            tapjoy.HandlePlacementContentDismiss(new FakeOfferwallSdk.Placement("PlayAd"));
            Assert.Equal(Tapjoy.OfferState.None, tapjoy.GetOfferState());
            tapjoy.HandleOnPurchaseRequest("p1", "gem");
            tapjoy.HandleOnRewardRequest("r1", "gem", 3);
        });
        // The first two calls are the placements made on connecting, so the comparison starts
        // after them.
        Assert.Equal(["request GetFreeTicket", "request GetFreeTicket", "show offerwall_unit", "balance", "complete p1", "complete r1"], sdk_.Calls.Skip(2));
        Assert.Equal(0, tapjoy.GetBalance());
    }

    [Fact]
    public void Only_a_confirmed_spend_adds_to_the_balance()
    {
        Tapjoy tapjoy = Connected();
        Host.Invoke(() =>
        {
            // A balance reply only asks the library to spend the 30. Nothing is added yet, and the
            // failure that follows drops the pending amount, so the next reply may ask again.
            tapjoy.HandleGetCurrencyBalanceResponse("t", 30);
            Assert.Equal(0, tapjoy.GetBalance());
            tapjoy.HandleSpendCurrencyResponseFailure("busy");
            Assert.Equal(0, tapjoy.GetBalance());
            tapjoy.HandleGetCurrencyBalanceResponse("t", 30);
            tapjoy.HandleGetCurrencyBalanceResponse("t", 30); // the spend is unanswered: this one waits
            // The amount added is the one remembered from the request, 30, and not the 0 passed
            // here. The waiting second reply sent no spend of its own.
            tapjoy.HandleSpendCurrencyResponse("t", 0);
            Assert.Equal(30, tapjoy.GetBalance());
            tapjoy.HandleGetCurrencyBalanceResponse("t", 20);
            tapjoy.HandleSpendCurrencyResponse("t", 0);
            // A negative balance starts no spend, so the confirmation after it has nothing pending
            // and adds nothing: 30 + 20 stays 50.
            tapjoy.HandleGetCurrencyBalanceResponse("t", -5);
            tapjoy.HandleSpendCurrencyResponse("t", 0);
        });
        Assert.Equal(50, tapjoy.GetBalance());
        Assert.Equal(50, Pref(Tapjoy.PREFS_KEY));
        // Four positive replies led to three spends, because the one that came during an open
        // spend was not sent on.
        Assert.Equal(["spend 30", "spend 30", "spend 20"], sdk_.Calls.Where(c => c.StartsWith("spend", StringComparison.Ordinal)));
        // Taking 80 from 50 stops at 0 instead of going negative.
        Host.Invoke(() => tapjoy.SubBalance(80));
        Assert.Equal(0, tapjoy.GetBalance());
    }

    [Fact]
    public void A_balance_call_from_a_worker_reaches_the_library_on_the_main_thread()
    {
        Tapjoy tapjoy = Connected();
        int main = Host.Invoke(() => Environment.CurrentManagedThreadId);
        var worker = new JThread(tapjoy.CallBalance);
        worker.Start();
        // The worker's call is carried out while frames run, so the test must keep running them
        // until the library has been reached.
        Host.RunFramesUntil(() => sdk_.BalanceCallThread is not null);
        Assert.Equal(main, sdk_.BalanceCallThread);
    }

    [Fact]
    public void Waiting_currency_is_reported_and_a_tap_from_step_60_credits_it_once_with_its_receipt()
    {
        NewGame();
        Tapjoy tapjoy = Connected();
        int before = Host.Invoke(() => App.GetMedal());
        Host.Invoke(() => tapjoy.AddBalance(30));

        Assert.True(Host.Invoke(TapjoyForm.AcquireBalance));
        // A second call while the report is on the stack returns false and opens no further
        // report.
        Assert.False(Host.Invoke(TapjoyForm.AcquireBalance));
        var form = (TapjoyForm)Top!;
        Frames(3);
        // This early tap credits nothing. It moves the form ahead to step 60 or later, although
        // only a few frames have run, and the medal count is still the old one. The next tap does
        // the crediting.
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT));
        Frames(2);
        Assert.True(form.frame_ >= 60);
        Assert.Equal(before, Host.Invoke(() => App.GetMedal()));
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT));
        UntilGone(form);

        Assert.Equal(before + 30, Host.Invoke(() => App.GetMedal()));
        // The whole credit takes one save. Afterwards both the waiting balance and the open credit
        // are 0, while the receipt number stays stored.
        Assert.Equal(1, Service.SaveAlls);
        Assert.Equal(0, Pref(Tapjoy.PREFS_KEY));
        Assert.Equal(0, Pref(Tapjoy.PREFS_CREDIT_KEY));
        CoinLogRecord record = Host.Invoke(() => MyCoin.GetInstance().GetLog()[^1]);
        Assert.Equal((MyCoin.LOGTYPE_IN_GAME, 30), (record.Type, record.After - record.Before));
        // The log record carries the receipt number, which is what lets a later start tell a
        // finished credit from one that was cut off.
        Assert.Equal([Pref(Tapjoy.PREFS_CREDIT_NUMBER_KEY)], record.Params!);
        Assert.False(Host.Invoke(TapjoyForm.AcquireBalance));
    }

    [Fact]
    public void A_sub_form_whose_step_brings_up_the_report_does_nothing_else_in_that_frame()
    {
        NewGame();
        Tapjoy tapjoy = Connected();
        SubForm dialog = Host.Invoke(() => SubForm.MakeDialog("?"));
        Host.Invoke(() => FormManager.GetInstance().Push(dialog));
        Host.RunFramesUntil(() => dialog.IsAlive());
        int before = Host.Invoke(() => dialog.feedInFrame_);
        // The counter has to be caught near its start, while a normal step would still change it;
        // otherwise an unchanged value below would prove nothing.
        Assert.InRange(before, 0, 1);

        Host.Invoke(() => tapjoy.AddBalance(30));
        // No test code asks for the report here: the running dialog's own step notices the 30 and
        // brings it up. The dialog's counter must then stand still for that frame.
        Frames(1);
        Assert.Single(Stack.OfType<TapjoyForm>());
        Assert.Equal(before, Host.Invoke(() => dialog.feedInFrame_));
    }

    [Fact]
    public void The_report_plays_its_sound_once_at_its_first_step()
    {
        NewGame();
        Tapjoy tapjoy = Connected();
        var sound = new CountingSound();
        Host.Invoke(() =>
        {
            App.resSound_ = CountingSound.Package(26, sound);
            tapjoy.AddBalance(30);
        });
        Assert.True(Host.Invoke(TapjoyForm.AcquireBalance));
        var form = (TapjoyForm)Top!;
        // The sound belongs to the form's first step, not to its creation, so the test waits for a
        // step before counting. Five more frames must not add a second play.
        Host.RunFramesUntil(() => form.frame_ > 0);
        Assert.Equal(1, sound.Plays);
        Frames(5);
        Assert.Equal(1, sound.Plays);
    }

    [Fact]
    public void A_credit_cut_off_after_the_save_is_finished_and_one_cut_off_before_is_credited_again()
    {
        NewGame();
        Tapjoy tapjoy = Connected();
        Host.Invoke(() =>
        {
            tapjoy.AddBalance(30);
            // This repeats the credit's order by hand: the receipt is opened first, then the
            // tickets are saved with it in their log record, and lowering the balance would come
            // last.
            int receipt = tapjoy.BeginCredit(30);
            App.AddMedal(30, MyCoin.LOGTYPE_IN_GAME, [receipt]);
            // The run ends here, after the save and before the balance was lowered.
        });
        int tickets = Host.Invoke(() => App.GetMedal());
        // The receipt is found in the log, so the tickets are known to be saved. The call just
        // finishes the job by taking the 30 off the balance, and with nothing left to report it
        // returns false.
        Assert.False(Host.Invoke(TapjoyForm.AcquireBalance));
        Assert.Equal(0, tapjoy.GetBalance());
        Assert.Equal(0, Pref(Tapjoy.PREFS_KEY));

        Host.Invoke(() =>
        {
            tapjoy.AddBalance(20);
            _ = tapjoy.BeginCredit(20);
            // The run ends before the tickets were saved: no receipt in the log.
        });
        // This receipt is not in the log, so the open credit is cleared and the 20 stays waiting
        // for a new report. The ticket count matches the one taken after the first credit, so
        // neither recovery added any.
        Assert.True(Host.Invoke(TapjoyForm.AcquireBalance));
        Assert.Equal(0, Pref(Tapjoy.PREFS_CREDIT_KEY));
        Assert.Equal(20, tapjoy.GetBalance());
        Assert.Equal(tickets, Host.Invoke(() => App.GetMedal()));
    }

    [Fact]
    public void The_offer_wall_opens_once_closes_on_dismissal_and_reports_a_failure()
    {
        Tapjoy tapjoy = Connected();
        sdk_.Available.Add("GetFreeTicket");
        Host.Invoke(TapjoyForm.ShowOfferwall);
        // The second call finds the wall already open and must not stack another form.
        Host.Invoke(TapjoyForm.ShowOfferwall);
        Frames(2);
        TapjoyForm[] open = [.. Stack.OfType<TapjoyForm>()];
        TapjoyForm wall = Assert.Single(open);
        Assert.Equal(Tapjoy.OfferState.Start, tapjoy.GetOfferState());
        Host.Invoke(() => tapjoy.HandlePlacementContentDismiss(new FakeOfferwallSdk.Placement("GetFreeTicket")));
        UntilGone(wall);
        // A dismissal closes the form without an error dialog, unlike the lost connection below.
        Assert.IsNotType<SubForm>(Top);

        sdk_.Connected = false;
        Host.Invoke(TapjoyForm.ShowMovie);
        Frames(3);
        var dialog = Assert.IsType<SubForm>(Top);
        Assert.Contains("通信に失敗しました", dialog.text_, StringComparison.Ordinal);
    }

    [Fact]
    public void A_report_credits_only_what_waited_when_it_opened_and_one_whose_balance_went_closes_at_once()
    {
        NewGame();
        Tapjoy tapjoy = Connected();
        Host.Invoke(() =>
        {
            tapjoy.AddBalance(30);
            Assert.True(TapjoyForm.AcquireBalance());
            // Both calls share one Invoke, so no frame runs between them and the form takes its
            // first step with a balance of 0.
            tapjoy.SubBalance(30); // gone before the form was set up
        });
        Frames(2);
        Assert.Empty(Stack.OfType<TapjoyForm>());

        Host.Invoke(() => tapjoy.AddBalance(30));
        Assert.True(Host.Invoke(TapjoyForm.AcquireBalance));
        var form = (TapjoyForm)Top!;
        Frames(2);
        Host.Invoke(() => tapjoy.AddBalance(5)); // arrives while the report shows
        // The amount is fixed when the report is set up. Of the 35 now waiting it credits and
        // subtracts 30, and the remaining 5 bring up a report of their own.
        Assert.Equal(30, form.balance_);
        // Setting the step directly makes the next tap the crediting one, without the tap that
        // skips ahead.
        Host.Invoke(() => form.frame_ = 60);
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT));
        UntilGone(form);
        Assert.Equal(5, tapjoy.GetBalance());
        Assert.True(Host.Invoke(TapjoyForm.AcquireBalance));
        Frames(1);
        Assert.Equal(5, ((TapjoyForm)Top!).balance_);
    }

    [Fact]
    public void The_service_finds_the_offerwall_as_a_component_of_the_object_Main_and_none_without_it()
    {
        Assert.Null(Host.Invoke(() => DuvizUrurary.Account.ZorviBase.GetInstance().GetTapjoy()));
        Tapjoy tapjoy = Host.Invoke(() =>
        {
            var made = new Tapjoy("", "a", false);
            // The lookup goes through the scene object with the application's name, so the
            // component must be attached to that one to be found.
            Host.Engine.Scene.FindOrCreate(Engine.Host.Scene.ApplicationObjectName).AddBehaviour(made);
            return made;
        });
        Assert.Same(tapjoy, Host.Invoke(() => DuvizUrurary.Account.ZorviBase.GetInstance().GetTapjoy()));
    }

    [Theory]
    [InlineData("x")]
    [InlineData("-4")]
    [InlineData(null)]
    public void A_stored_balance_that_is_absent_negative_or_no_number_reads_as_none(string? stored)
    {
        Host.Invoke(() =>
        {
            // The negative case is stored as an integer so that its sign is tested; stored as text
            // it would only repeat the case of a value that is no number. Null leaves the key
            // unset.
            if (stored == "-4")
            {
                PlayerPrefs.SetInt(Tapjoy.PREFS_KEY, -4);
            }
            else if (stored is not null)
            {
                PlayerPrefs.SetString(Tapjoy.PREFS_KEY, stored);
            }
        });
        Assert.Equal(0, Connected().GetBalance());
    }
}
