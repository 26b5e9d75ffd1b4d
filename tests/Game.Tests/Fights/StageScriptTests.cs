/*
 * Drives the queue Stage.script_ by hand: a test builds its scene with Field(), adds commands,
 * then calls Stage.Script() once per frame and checks what left the queue and what that did to hit
 * points, items, popups, sounds and the log. A command is an int array with its code at index 0,
 * its wait in frames at index 1 and its arguments behind them. Stage.insertScriptIndex_ is -1
 * between runs; at 0 the next added command goes to the front.
 */
using Game.Battle;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The stage's queue of delayed damage and item uses, run once per frame.</summary>
[Collection(GameGlobals.Name)]
public sealed class StageScriptTests : ItemTest
{
    /// <summary>The steps on which the queue's commands ran, in the order they ran, over at most 40 steps.</summary>
    private List<int> RunSteps()
    {
        var ran = new List<int>();
        // The cap of 40 ends the loop when a command never leaves the queue, so a broken countdown
        // fails the assertion instead of hanging.
        for (int step = 1; step <= 40 && Stage.script_.Count > 0; step++)
        {
            int before = Stage.script_.Count;
            Stage.Script();
            // Adds the step once per command that left, so two commands run in one frame give the
            // same number twice. This counts the net change and would miscount commands that queue
            // others while running.
            ran.AddRange(Enumerable.Repeat(step, before - Stage.script_.Count));
        }
        return ran;
    }

    /// <summary>
    /// With waits 3 and 2 the first command runs on step 3, the second drops from 2 to 1 in that
    /// same step and runs on step 4. A wait of 1 behind it therefore runs in the same frame, and
    /// waits of 0 or below run on the first step.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 5, 5)]
    [InlineData(1, 5, 1, 5)]
    [InlineData(3, 2, 3, 4)]
    [InlineData(0, -3, 1, 1)]
    public void Only_the_first_command_counts_down_and_the_next_starts_once_it_ran(int first, int second, int firstRuns, int secondRuns)
    {
        Field();
        // Distinct popup texts let the order of the two item uses be read back from Screen.popup_.
        ItemData(IAttackUp).popup_ = "first";
        ItemData(ITwoKinds).popup_ = "second";
        Stage.AddCommandUseItem(first, IAttackUp);
        Stage.AddCommandUseItem(second, ITwoKinds);

        Assert.Equal([firstRuns, secondRuns], RunSteps());
        Assert.Equal(["first", "second"], Screen.popup_.Select(p => p[StageForm.POPUP_TEXT]));
    }

    [Fact]
    public void A_delayed_item_use_is_the_leaders_and_shows_its_popup()
    {
        Field();
        Stage.AddCommandUseItem(1, IAttackUp);
        Stage.Script();
        Assert.Equal([IAttackUp, 20, 50, 3], Assert.Single(Leader.items_));
        Assert.Single(Screen.popup_);
        Assert.Equal(-1, Stage.insertScriptIndex_);
    }

    [Fact]
    public void A_damage_command_hits_a_visible_target_and_one_for_a_target_gone_or_hidden_only_plays_its_sound()
    {
        Field();
        var sounds = new CountingSound();
        App.resSound_ = CountingSound.Package(AppData.RESSOUND_SND_REMOVE, sounds);
        int hp = Foe.hp_;
        Stage.AddCommandDamage(1, Leader.id_, Foe.id_, 3, -1);
        Stage.Script();
        Assert.Equal(hp - 3, Foe.hp_);
        Assert.Equal(1, sounds.Plays);

        Foe.ChangeState(Human.STATE_HIDE);
        Stage.AddCommandDamage(1, Leader.id_, Foe.id_, 3, -1);
        // No fighter has this id. Both commands wait 1, so a single Script() call runs the two of
        // them and the play count goes from 1 to 3.
        Stage.AddCommandDamage(1, Leader.id_, 987654, 3, -1);
        Stage.Script();
        Assert.Equal(hp - 3, Foe.hp_);
        Assert.Equal(3, sounds.Plays);
        Assert.Empty(Stage.script_);
    }

    [Fact]
    public void Commands_an_item_use_queues_while_it_runs_go_before_every_older_command()
    {
        Field();
        Stage.AddCommandUseItem(1, IBomb);
        Stage.AddCommandDamage(50, Leader.id_, Foe.id_, 1, -1);
        // Its wait of 1 would be over this frame, but it stays queued untouched because the bomb's
        // hit, now in front, still has 23 frames left.
        Stage.AddCommandUseItem(1, IBomb);
        Stage.Script();

        // The bomb's hit, queued with wait 24, is the first command at once and counts down in the same frame.
        Assert.Equal([[StageMap.SCR_DAMAGE, 23, Leader.id_, Foe.id_, 50, -1], [StageMap.SCR_DAMAGE, 50, Leader.id_, Foe.id_, 1, -1],
            [StageMap.SCR_USE_ITEM, 1, IBomb]], Stage.script_);
    }

    [Fact]
    public void Clearing_the_queue_while_a_command_runs_sends_the_next_added_to_the_front()
    {
        Field();
        Stage.AddCommandUseItem(3, IAttackUp);
        // Puts the queue by hand into the state it has while a command runs; clearing must then
        // set the index to 0, not to -1.
        Stage.insertScriptIndex_ = 1;
        Stage.ClearScript();
        Assert.Equal(0, Stage.insertScriptIndex_);
        Stage.AddCommandUseItem(2, IAttackUp);
        Stage.AddCommandUseItem(4, IAttackUp);
        Assert.Equal([2, 4], Stage.script_.Select(c => c[1]));

        // Outside a run the index must stay -1 when the queue is cleared.
        Stage.insertScriptIndex_ = -1;
        Stage.ClearScript();
        Assert.Equal(-1, Stage.insertScriptIndex_);
        Assert.Null(Stage.GetFirstScript());
    }

    [Fact]
    public void Searching_finds_the_first_command_of_a_code_until_it_has_run()
    {
        Field();
        Assert.Equal(-1, Stage.SearchScript(StageMap.SCR_USE_ITEM));
        Stage.AddCommandDamage(2, Leader.id_, Foe.id_, 1, -1);
        Stage.AddCommandUseItem(1, IAttackUp);
        Assert.Equal((1, 0), (Stage.SearchScript(StageMap.SCR_USE_ITEM), Stage.SearchScript(StageMap.SCR_DAMAGE)));
        Assert.Same(Stage.script_[0], Stage.GetFirstScript());
        // Lowers the damage command's wait from 2 to 1, so the item use keeps index 1. The next
        // call runs both in one frame.
        Stage.Script();
        Assert.Equal(1, Stage.SearchScript(StageMap.SCR_USE_ITEM));
        Stage.Script();
        Assert.Equal(-1, Stage.SearchScript(StageMap.SCR_USE_ITEM));
    }

    [Fact]
    public void An_item_command_naming_no_item_uses_nothing_and_is_dropped_with_a_log_line()
    {
        Field();
        Stage.AddCommandUseItem(1, 999);
        Stage.AddCommandUseItem(1, -5);
        Stage.AddCommandUseItem(1, IAttackUp);
        Stage.Script();
        // Dropping the two unknown items does not end the frame: the valid third command still
        // runs in the same call.
        Assert.Empty(Stage.script_);
        Assert.Single(Leader.items_);
        Assert.Equal(2, Errors.Count(e => e.Contains("which the table lacks; it is dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_delayed_item_use_without_a_leader_uses_nothing_and_the_queue_goes_on()
    {
        Field();
        // Empties the line-up, which leaves the item use without a leader, while the damage
        // command names its attacker by id and still lands.
        Array.Clear(App.editResidents_);
        Stage.AddCommandUseItem(1, IAttackUp);
        Stage.AddCommandDamage(1, Leader.id_, Foe.id_, 2, -1);
        int hp = Foe.hp_;
        Stage.Script();
        Assert.Empty(Stage.script_);
        Assert.Equal(hp - 2, Foe.hp_);
        Assert.Empty(Leader.items_);
        Assert.Single(Errors, e => e.Contains("no line-up leader", StringComparison.Ordinal));
    }

    [Fact]
    public void A_command_whose_run_fails_is_logged_once_and_dropped_and_the_rest_run_the_next_frame()
    {
        Field();
        // A club list holding a hole makes the companion call fail half-way.
        App.residents_.Clear();
        App.residents_.Add(null!);
        Stage.AddCommandUseItem(1, INakama);
        Stage.AddCommandDamage(1, Leader.id_, Foe.id_, 2, -1);
        int hp = Foe.hp_;
        Stage.Script();
        // A failing run ends the frame, so the damage command is still queued although its wait of
        // 1 was due; the failed command is already gone and cannot fail again.
        Assert.Equal([StageMap.SCR_DAMAGE], Stage.script_.Select(c => c[0]));
        Assert.Single(Errors, e => e.Contains("scrId:" + StageMap.SCR_USE_ITEM, StringComparison.Ordinal));
        Stage.Script();
        Assert.Empty(Stage.script_);
        Assert.Equal(hp - 2, Foe.hp_);
        Assert.Single(Errors, e => e.Contains("scrId:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 1, 1 })]
    [InlineData(new[] { 7, 1, 1 })]
    public void A_command_the_queue_could_never_run_is_refused(int[] command)
    {
        Field();
        // Refusal happens when the command is added, before it could block the commands behind it.
        Assert.Throws<ArgumentException>(() => Stage.AddCommand(command));
        Assert.Empty(Stage.script_);
    }
}
