/*
 * Steps ReviewManager through Start and Update on the host's thread and counts the ReviewForm
 * instances that reach the form stack. The schedule's state and frame are stored in PlayerPrefs.
 * ResetForTests stands for a restart, dropping what is in memory and keeping what is stored,
 * whereas Reset makes a finished prompt available again.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using Framework.Tests.Support;

namespace Framework.Tests.Links;

/// <summary>The review request's schedule: once per installation, after its frames or at once, across restarts.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ReviewScheduleTests : HostedApplicationTest
{
    /// <summary>
    /// ToArray completes the query inside Invoke, so the form stack is not read lazily from the
    /// test's thread. It is also used within another Invoke, so a nested call has to run in place.
    /// </summary>
    private ReviewForm[] Pushed => Host.Invoke(() =>
        Enumerable.Range(0, App.Forms.GetFormsNum()).Select(App.Forms.GetForm).OfType<ReviewForm>().ToArray());

    [Fact]
    public void AStartedPromptIsShownOnceAfterItsFramesAndASecondStartIsIgnored()
    {
        Host.Invoke(() =>
        {
            ReviewManager.Start(600);
            ReviewManager.Start(600);
            // Updates 1 to 599 return false, the 600th shows the form and the next returns false
            // again. A second Start that restarted the count would still pass here, but one that
            // added to it would not.
            for (int i = 1; i < 600; i++)
            {
                Assert.False(ReviewManager.Update());
            }
            Assert.Empty(Pushed);
            Assert.True(ReviewManager.Update());
            Assert.False(ReviewManager.Update());
        });

        ReviewForm form = Assert.Single(Pushed);
        Assert.Equal(0, form.fadeFrame_);
        Assert.Equal((240, 240, 2), (form.viewW_, form.viewH_, form.touchDlgCmd_));
        Assert.Equal(ReviewManager.STATE_SHOW, ReviewManager.State);
    }

    [Fact]
    public void StartingAtOnceShowsTheFormWithoutFadeAndFinishes()
    {
        // A negative count pushes the form within Start itself, without any Update. The -9 default
        // below tells a missing key from a stored state.
        Host.Invoke(() => ReviewManager.Start(-1));

        Assert.Equal(-1, Assert.Single(Pushed).fadeFrame_);
        Assert.True(ReviewManager.IsFinish());
        Assert.Equal(ReviewManager.STATE_FINISH, Host.Invoke(() => PlayerPrefs.GetInt(ReviewManager.PREF_STATE, -9)));
        Host.Invoke(() => Assert.False(ReviewManager.Update()));
        Assert.Single(Pushed);
    }

    [Fact]
    public void AfterARestartWhileCountingTheNextUpdateShowsTheForm()
    {
        Host.Invoke(() =>
        {
            ReviewManager.Start(600);
            ReviewManager.Update();
        });
        // The stored frame is already 0 after one update, not 599. That is why the first update
        // after the restart shows the form instead of waiting another 600.
        Assert.Equal(0, Host.Invoke(() => PlayerPrefs.GetInt(ReviewManager.PREF_FRAME, -9)));

        ReviewManager.ResetForTests();
        Host.Invoke(() =>
        {
            ReviewManager.Start(600);
            Assert.True(ReviewManager.Update());
        });

        Assert.Single(Pushed);
        Assert.Equal(ReviewManager.STATE_SHOW, ReviewManager.State);
    }

    [Theory]
    [InlineData(ReviewManager.STATE_SHOW, true)]
    [InlineData(ReviewManager.STATE_FINISH, false)]
    public void AfterARestartAPromptNotFinishedIsShownAgainAndAFinishedOneNever(int state, bool shown)
    {
        // Stores the state as an earlier run would have left it. A stored STATE_SHOW makes the
        // first update show the form despite the 5 frames asked for; STATE_FINISH keeps it away.
        Host.Invoke(() => ReviewManager.ChangeState(state, 0));
        ReviewManager.ResetForTests();

        Host.Invoke(() =>
        {
            ReviewManager.Start(5);
            Assert.Equal(shown, ReviewManager.Update());
        });

        Assert.Equal(shown ? 1 : 0, Pushed.Length);
    }

    [Fact]
    public void AResetPromptCanBeScheduledAgain()
    {
        Host.Invoke(() =>
        {
            ReviewManager.Start(-1);
            ReviewManager.Reset();
            ReviewManager.Start(-1);
        });

        // The first form is still on the stack, so two prompts give two forms.
        Assert.Equal(2, Pushed.Length);
    }
}
