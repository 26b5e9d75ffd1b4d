/*
 * Checks what a ticket spending does to the game's state once the player answers its question.
 * Each test fixes the balance with SetTickets, pushes a confirm sub-form through Open, answers it
 * with StepKeys and then reads balance, saves, counters and form stack back through Host.Invoke.
 * The forms made along the way are read from the static list SubForm.made_, which the constructor
 * empties. Baselines such as the save count are taken before the form opens, because the
 * assertions compare differences.
 */
using DuvizUrurary.App;
using DuvizUrurary.Account;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.SubForms;

/// <summary>
/// The ticket spendings over a new game: the stamina recovery and the box expansion questions with enough and too
/// few tickets, their counts, saves and notices, and the ticket notice's two buttons.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class TicketStepTests : SubFormTest
{
    public TicketStepTests()
    {
        NewGame();
        // The list is static, so a fresh one keeps forms of earlier tests out of MadeKinds, which
        // also relies on it not being null.
        Host.Invoke(() => SubForm.made_ = []);
    }

    private void SetTickets(int n) => Host.Invoke(() =>
    {
        // Taking away the whole balance first makes the result exactly n, whatever the new game
        // starts with.
        App.SubMedal(App.GetMedal());
        App.AddMedal(n, 0);
    });

    /// <summary>Pushes the sub-form and runs frames until its slide-in is over and its steps read keys.</summary>
    private SubForm Open(SubForm form)
    {
        Push(form);
        Frames(3);
        return form;
    }

    /// <summary>
    /// Lists the kinds of the forms created since the constructor ran, including those already
    /// closed, which the stack could no longer show.
    /// </summary>
    private int[] MadeKinds() => Host.Invoke(() => SubForm.made_!.Select(s => s.type_).ToArray());

    /// <summary>
    /// Sums the values under one name, so a counter that was never sent gives 0 instead of failing.
    /// </summary>
    private int Counter(string name) => Host.Invoke(() =>
        (int)ZorviService.GetInstance().GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON).Where(c => c.Name == name).Sum(c => c.Value));

    // Kind, the price, the notice a spending leaves, the save int it counts.
    [Theory]
    [InlineData(SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU, 100, SubForm.TYPE_STAMINA_KAIHUKU, AppData.SAVEI_STAMINA_KAIHUKU_NUM, SubForm.STAMINA_KAIHUKU_COUNTER)]
    [InlineData(SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU, 800, SubForm.TYPE_RESIDENT_BOX_KAKUTYOU, AppData.SAVEI_RESIDENT_BOX_KAKUTYOU_NUM, SubForm.RESIDENT_BOX_COUNTER)]
    public void Yes_with_exactly_the_price_spends_it_counts_saves_once_and_leaves_the_notice(int kind, int price, int notice, int countInt, string counter)
    {
        SetTickets(price);
        Host.Invoke(() =>
        {
            // Counters reach the service only once it has started; without this call the count
            // asserted below would stay 0.
            Service.MarkStarted();
            // Stamina 1 and a leftover 77 seconds are both different from the state after a
            // recovery, so the full stamina and the cleared timer can be told from values that
            // were simply left alone.
            App.SetStamina(1);
            App.SetInt(AppData.SAVEI_STAMINA_SECOND, 77);
        });
        int box = Host.Invoke(App.GetResidentLimitNum);
        int saves = Service.SaveAlls;
        SubForm q = Open(new SubForm(kind));
        // The first answer, yes, is selected when the form opens, so the select key alone spends
        // the tickets.
        StepKeys(q, Canvas.KEY_SELECT);
        Assert.Equal(0, Host.Invoke(App.GetMedal));
        // The newest log record is the spending: with a price of 100 it must go from 100 to 0. The
        // records SetTickets may leave come before it.
        CoinLogRecord spent = Host.Invoke(() => MyCoin.GetInstance().GetLog()[^1]);
        Assert.Equal((MyCoin.LOGTYPE_IN_GAME, price, 0), (spent.Type, spent.Before, spent.After));
        Assert.Equal(1, Host.Invoke(() => App.GetInt(countInt)));
        Assert.Equal(saves + 1, Service.SaveAlls);
        Assert.Equal(0, q.result_);
        Assert.Contains(notice, MadeKinds());
        Assert.Equal(1, Counter(counter));
        // The answered question leaves the stack and the notice comes to the top only as further
        // frames run.
        Frames(2);
        Assert.False(IsStacked(q));
        Assert.Equal(notice, (Top as SubForm)?.type_);
        if (kind == SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU)
        {
            Assert.Equal(Host.Invoke(App.GetStaminaMax), Host.Invoke(App.GetStamina));
            Assert.Equal(0, Host.Invoke(() => App.GetInt(AppData.SAVEI_STAMINA_SECOND)));
        }
        else
        {
            // Only the growth is compared, so the test does not depend on the box size a new game
            // has.
            Assert.Equal(box + SubForm.RESIDENT_BOX_PLACES, Host.Invoke(App.GetResidentLimitNum));
        }
    }

    [Theory]
    [InlineData(SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU, 99)]
    [InlineData(SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU, 799)]
    public void Yes_with_one_ticket_short_opens_the_notice_and_changes_nothing(int kind, int tickets)
    {
        SetTickets(tickets);
        Host.Invoke(() => App.SetStamina(1));
        int box = Host.Invoke(App.GetResidentLimitNum);
        int saves = Service.SaveAlls;
        SubForm q = Open(new SubForm(kind));
        StepKeys(q, Canvas.KEY_SELECT);
        Frames(2);
        // 99 tickets against a price of 100, or 799 against 800, must leave everything as it was,
        // including the number of saves.
        Assert.Equal(tickets, Host.Invoke(App.GetMedal));
        Assert.Equal((1, box, saves), (Host.Invoke(App.GetStamina), Host.Invoke(App.GetResidentLimitNum), Service.SaveAlls));
        // Unlike after a paid yes, the question stays on the stack beneath the notice.
        Assert.True(IsStacked(q));
        Assert.Equal(SubForm.TYPE_TICKET_TARINAI, (Top as SubForm)?.type_);
    }

    [Theory]
    [InlineData(SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU)]
    [InlineData(SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU)]
    public void No_closes_with_1_and_spends_nothing(int kind)
    {
        // 1000 covers both prices, so an unchanged balance can only come from the answer and not
        // from a lack of tickets.
        SetTickets(1000);
        SubForm q = Open(new SubForm(kind));
        StepKeys(q, Canvas.KEY_RIGHT);
        Assert.Equal(1, q.select_);
        StepKeys(q, Canvas.KEY_SELECT);
        Assert.Equal(1, q.result_);
        Assert.Equal(1000, Host.Invoke(App.GetMedal));
        // Checks the forms ever made rather than the stack, so a notice that opened and closed
        // again would be caught too.
        Assert.DoesNotContain(MadeKinds(), k => k is SubForm.TYPE_STAMINA_KAIHUKU or SubForm.TYPE_RESIDENT_BOX_KAKUTYOU or SubForm.TYPE_TICKET_TARINAI);
    }

    [Fact]
    public void The_box_never_grows_past_9999()
    {
        SetTickets(800);
        // Leaves room for three places below 9999.
        Host.Invoke(() => App.SetInt(AppData.SAVEI_RESIDENT_STOCK_LIMIT, 9996));
        // The reported limit may lie above the stored number. The difference is kept apart because
        // the cap of 9999 holds for the stored number and not for the sum.
        int bonus = Host.Invoke(App.GetResidentLimitNum) - 9996;
        StepKeys(Open(new SubForm(SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU)), Canvas.KEY_SELECT);
        Assert.Equal(9999 + bonus, Host.Invoke(App.GetResidentLimitNum));
    }

    [Fact]
    public void No_counter_reaches_the_service_before_it_has_started()
    {
        // MarkStarted is left out on purpose here: the yes is answered with the exact price while
        // the service has not started.
        SetTickets(100);
        Host.Invoke(() => App.SetStamina(1));
        StepKeys(Open(new SubForm(SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU)), Canvas.KEY_SELECT);
        Assert.Equal(0, Counter(SubForm.STAMINA_KAIHUKU_COUNTER));
    }

    [Theory]
    [InlineData(SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU, 100, SubForm.STAMINA_KAIHUKU_COUNTER)]
    [InlineData(SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU, 800, SubForm.RESIDENT_BOX_COUNTER)]
    public void On_a_device_of_the_country_CN_the_spending_goes_through_but_no_counter_reaches_the_service(int kind, int price, string counter)
    {
        SetTickets(price);
        Host.Invoke(() =>
        {
            // The developer build's locale stand-in gives the device's country.
            DuvizUrurary.Util.Config.ENGINE_EDITOR = true;
            Host.Engine.Preferences.SetString(DuvizUrurary.Lang.JLocale.LanguageEmulationKey, "zh-CN");
            DuvizUrurary.Lang.JLocale.ResetForTests();
            // Confirms the set-up first; otherwise a locale that did not take effect would show up
            // only as a wrong counter later on.
            Assert.Equal("CN", DuvizUrurary.Lang.JLocale.GetDefault().GetCountry());
            // With the service started, a counter of 0 is down to the country and not to the rule
            // that nothing is sent before the start.
            Service.MarkStarted();
            App.SetStamina(1);
        });
        StepKeys(Open(new SubForm(kind)), Canvas.KEY_SELECT);
        Assert.Equal(0, Host.Invoke(App.GetMedal));
        Assert.Equal(0, Counter(counter));
    }

    [Fact]
    public void The_notice_s_free_ticket_button_opens_the_offer_wall_and_stays_and_no_closes_it_with_minus_1()
    {
        // 10 tickets are below the price of 100, so a yes leads to the notice under test.
        SetTickets(10);
        Host.Invoke(() => App.SetStamina(1));
        SubForm q = Open(new SubForm(SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU));
        StepKeys(q, Canvas.KEY_SELECT);
        Frames(5);
        var notice = (SubForm)Top!;
        Assert.Equal(SubForm.TYPE_TICKET_TARINAI, notice.type_);
        int Walls() => Stack.Count(f => f is TapjoyForm);
        // Counted before the button is pressed, so the check is for exactly one more offer wall on
        // the stack.
        int walls = Walls();
        // The button is selected directly, which keeps the test independent of the order in which
        // the arrow keys walk the buttons.
        Host.Invoke(() => notice.select_ = SubForm.TICKET_TARINAI_FREE);
        StepKeys(notice, Canvas.KEY_SELECT);
        Assert.Equal(walls + 1, Walls());
        Assert.True(IsStacked(notice));
        Host.Invoke(() => notice.select_ = SubForm.TICKET_TARINAI_IIE);
        StepKeys(notice, Canvas.KEY_SELECT);
        Assert.Equal(-1, notice.result_);
        UntilGone(notice);
        // Closing the notice uncovers the question again, which is still unanswered, with the 10
        // tickets untouched.
        Assert.True(IsStacked(q));
        Assert.Equal(10, Host.Invoke(App.GetMedal));
    }
}
