/*
 * Walks the canvas's main keypad through its decisions one at a time. KeyDown, KeyUp and KeyClick
 * only leave pending input; DecideKeyState turns it into held bits and pulses and adds a step to
 * the history from which repeats and double presses are read. StepsWhere drives longer sequences
 * and returns the step numbers at which a query was true, so timing shows up as a plain list. The
 * canvas is a singleton, so a second sequence within a test has to clear the buffer first.
 */
using DuvizUrurary.App;
using Framework.Tests.Support;

namespace Framework.Tests.Keys;

/// <summary>
/// The key state machine on the canvas's main keypad, step by step: injected keys decided into held bits, pulses,
/// repeats and double presses over the 60-step history.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class KeypadTests : FrameworkStateTest
{
    private readonly Canvas canvas = Canvas.GetInstance();

    /// <summary>Runs steps 0 .. n-1 with <paramref name="held"/> deciding each step's keys and collects <paramref name="query"/>.</summary>
    private List<int> StepsWhere(int steps, Func<int, int> held, Func<bool> query)
    {
        var hits = new List<int>();
        int before = 0;
        for (int step = 0; step < steps; step++)
        {
            int now = held(step);
            // Only changes are injected, as real key events would be. Going from UP to UP and LEFT
            // releases nothing and presses LEFT alone; pressing UP again would give it a second
            // pulse.
            canvas.KeyUp(before & ~now);
            if ((now & ~before) != 0)
            {
                canvas.KeyDown(now & ~before, true);
            }
            before = now;
            // One decision per step, then one query, so the index in the result is the age of the
            // history in decisions.
            canvas.DecideKeyState();
            if (query())
            {
                hits.Add(step);
            }
        }
        return hits;
    }

    [Fact]
    public void AClickIsHeldForOneDecisionPulsesThenAndRepeatsThenOnly()
    {
        canvas.KeyClick(Canvas.KEY_SELECT);
        canvas.DecideKeyState();
        Assert.True(canvas.CheckKeyState(Canvas.KEY_SELECT));
        Assert.True(canvas.CheckKeyRepeat(Canvas.KEY_SELECT));
        Assert.True(canvas.CheckKeyPulse(Canvas.KEY_SELECT));

        // No KeyUp was sent: a click releases itself at the following decision.
        canvas.DecideKeyState();
        Assert.False(canvas.CheckKeyState(Canvas.KEY_SELECT));
        Assert.False(canvas.CheckKeyRepeat(Canvas.KEY_SELECT));
        Assert.False(canvas.GetKeyPulse(Canvas.KEY_SELECT));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void APressIsHeldAtTheNextDecisionAndPulsesOnlyWhenAsked(bool pulse, bool pulses)
    {
        canvas.KeyDown(Canvas.KEY_UP, pulse);
        // The press is pending until the decision, so it must not show yet.
        Assert.False(canvas.CheckKeyState(Canvas.KEY_UP));
        canvas.DecideKeyState();

        Assert.True(canvas.CheckKeyState(Canvas.KEY_UP));
        Assert.Equal(pulses, canvas.CheckKeyPulse(Canvas.KEY_UP));
        canvas.DecideKeyState();
        Assert.True(canvas.CheckKeyState(Canvas.KEY_UP));
        Assert.False(canvas.GetKeyPulse(Canvas.KEY_UP));
    }

    [Fact]
    public void CheckingAPulseConsumesItWhileGettingItLeavesIt()
    {
        canvas.KeyClick(Canvas.KEY_SELECT);
        canvas.DecideKeyState();
        Assert.True(canvas.GetKeyPulse(Canvas.KEY_SELECT));
        Assert.True(canvas.GetKeyPulse(Canvas.KEY_SELECT));
        // The order matters: the reads by GetKeyPulse come first because this check uses the pulse
        // up for both methods.
        Assert.True(canvas.CheckKeyPulse(Canvas.KEY_SELECT));
        Assert.False(canvas.CheckKeyPulse(Canvas.KEY_SELECT));
        Assert.False(canvas.GetKeyPulse(Canvas.KEY_SELECT));
    }

    [Fact]
    public void AnImmediateClickPulsesBeforeTheDecisionAndTheDecisionOverwritesIt()
    {
        // Goes straight into the current pulses, past the pending input. The next decision
        // rebuilds the pulses from pending input, which holds nothing for this key, so it
        // vanishes.
        canvas.KeyClickImmediate(Canvas.KEY_5);
        Assert.True(canvas.GetKeyPulse(Canvas.KEY_5));
        canvas.DecideKeyState();
        Assert.False(canvas.GetKeyPulse(Canvas.KEY_5));
    }

    [Fact]
    public void AHeldKeyRepeatsOnItsPressStepThenFromTheIntervalOn()
    {
        List<int> repeats = StepsWhere(15, _ => Canvas.KEY_DOWN, () => canvas.CheckKeyRepeat(Canvas.KEY_DOWN));
        // The press itself answers at step 0, then nothing until 10 steps have passed, and from
        // there each step answers.
        Assert.Equal([0, 10, 11, 12, 13, 14], repeats);
    }

    [Fact]
    public void AnotherKeyInTheDelayStopsTheRepeatUntilTheWindowIsCleanAgain()
    {
        // Without the extra key, step 10 would answer. Step 16 is the first whose window, steps 6
        // to 14, no longer holds step 5.
        List<int> repeats = StepsWhere(20,
            step => Canvas.KEY_DOWN | (step == 5 ? Canvas.KEY_LEFT : 0),
            () => canvas.CheckKeyRepeat(Canvas.KEY_DOWN));

        // The window of an answer is the 9 steps from 2 to 10 before it: step 5 lies in those of steps 7 to 15.
        Assert.Equal([0, 16, 17, 18, 19], repeats);
    }

    /// <summary>
    /// A gap of 5 steps still counts and 6 does not. The third row keeps the gap of 5 but presses
    /// another key at step 3, which spoils the pair.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(6, 0, false)]
    [InlineData(5, Canvas.KEY_LEFT, false)]
    public void ASecondPressWithinTheIntervalIsADoublePress(int secondPress, int otherOnStep3, bool expected)
    {
        // One step more than the second press, so that the last decision made is the one being
        // asked about.
        List<int> doubles = StepsWhere(secondPress + 1,
            step => (step == 0 || step == secondPress ? Canvas.KEY_SELECT : 0) | (step == 3 ? otherOnStep3 : 0),
            () => canvas.CheckKeyDouble(Canvas.KEY_SELECT));
        Assert.Equal(expected, doubles.Contains(secondPress));
    }

    [Theory]
    [InlineData(Canvas.KEY_SOFT1)]
    [InlineData(Canvas.KEY_SOFT2)]
    public void ASoftKeyIsHeldForOneDecisionWhileItsKeyStaysDown(int soft)
    {
        canvas.KeyDown(soft, true);
        canvas.DecideKeyState();
        Assert.True(canvas.CheckKeyState(soft));
        // The key was not released, yet a soft key drops out at the second decision, unlike the UP
        // key above, which stays held.
        canvas.DecideKeyState();
        Assert.False(canvas.CheckKeyState(soft));
    }

    [Fact]
    public void RepeatAndDoubleIntervalsBeyondTheHistoryAreTakenAsTheLongestItHolds()
    {
        List<int> repeats = StepsWhere(200, _ => Canvas.KEY_UP, () => canvas.CheckKeyRepeat(Canvas.KEY_UP, 500));
        Assert.Equal(0, repeats[0]);
        // The history holds 60 steps, so the oldest one it can reach lies 59 back; an interval of
        // 500 therefore acts like 59.
        Assert.Equal(59, repeats[1]);

        // The first sequence ends with UP still held, and StepsWhere starts again from no keys, so
        // the old history must go before the second one.
        canvas.ClearKeyBuffer();
        List<int> doubles = StepsWhere(61, step => step is 0 or 59 ? Canvas.KEY_SELECT : 0,
            () => canvas.CheckKeyDouble(Canvas.KEY_SELECT, 1000));
        Assert.Equal([59], doubles);
    }

    [Fact]
    public void ClearingForgetsHeldAndPendingKeysButNotTheBackPulse()
    {
        canvas.KeyDown(Canvas.KEY_UP, true);
        canvas.DecideKeyState();
        // Sets the pending back key directly. Clearing leaves it alone, and the next decision
        // turns it into a KEY_BACK pulse, while the held UP and the pending 1 are lost.
        canvas.CurrentKeypad.keyBackWork_ = true;
        canvas.KeyClick(Canvas.KEY_1);

        canvas.ClearKeyBuffer();
        canvas.DecideKeyState();

        Assert.Equal(0, canvas.GetKeyState());
        Assert.False(canvas.CheckKeyRepeat(Canvas.KEY_UP));
        Assert.True(canvas.CheckKeyPulse(Canvas.KEY_BACK));
    }

    [Fact]
    public void InjectionsAndQueriesOfNoKeyDoNothing()
    {
        // As a bit mask -1 has every bit set, so without a guard these calls would press all keys,
        // and KeyUp(-1) would release UP. The state must end up as UP alone.
        canvas.KeyDown(-1, true);
        canvas.KeyClick(-1);
        canvas.KeyClickImmediate(-1);
        canvas.KeyDown(Canvas.KEY_UP, true);
        canvas.KeyUp(-1);
        canvas.DecideKeyState();

        Assert.Equal(Canvas.KEY_UP, canvas.GetKeyState());
        Assert.Equal(Canvas.KEY_UP, canvas.GetKeypadState());
        Assert.Equal("[default] " + Canvas.KEY_UP, canvas.CurrentKeypad.ToString());
    }

    [Fact]
    public void TheEnumerationFormsAskTheSameAsTheNumbers()
    {
        canvas.KeyClick(DuvizUrurary.App.Keys.Select);
        canvas.DecideKeyState();
        Assert.True(canvas.CheckKeyState(DuvizUrurary.App.Keys.Select));
        Assert.True(canvas.GetKeyPulse(DuvizUrurary.App.Keys.Select));
        Assert.True(canvas.CheckKeyRepeat(DuvizUrurary.App.Keys.Select));
        // Asked last because it consumes the pulse that the lines before still read.
        Assert.True(canvas.CheckKeyPulse(DuvizUrurary.App.Keys.Select));
        // The enumeration members must keep the same bits as the constants, since the two forms
        // are used for the same queries.
        Assert.Equal(Canvas.KEY_B_BACK, (int)DuvizUrurary.App.Keys.BBack);
        Assert.Equal(Canvas.KEY_RSTICK_DOWN, (int)DuvizUrurary.App.Keys.RStickDown);
    }
}
