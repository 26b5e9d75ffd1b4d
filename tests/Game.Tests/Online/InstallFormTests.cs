using DuvizUrurary.Account;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The install form on the running game, with a fake club application behind the plug-in.</summary>
[Collection(GameGlobals.Name)]
public sealed class InstallFormTests : FormHostTest
{
    private readonly Func<string, int, string?[]> realFlow_ = IbHelper.bonusFlow_;
    private readonly ManualResetEventSlim answer_ = new(false);
    private string?[] reply_ = ["2", "error", null];

    public InstallFormTests()
    {
        InstallManager.finishClub_ = () => false;
        IbHelper.bonusFlow_ = (_, _) =>
        {
            Assert.True(answer_.Wait(TimeSpan.FromSeconds(10)), "the test never answered the exchange");
            return reply_;
        };
        Host.Invoke(() => MyInstall.GetInstance().Init());
    }

    public override void Dispose()
    {
        answer_.Set();
        IbHelper.bonusFlow_ = realFlow_;
        InstallManager.finishClub_ = ZorviClub.FinishActivity;
        base.Dispose();
        answer_.Dispose();
    }

    private int State(InstallForm form) => Host.Invoke(() => form.threadState_);

    [Fact]
    public void The_bonus_form_saves_then_runs_the_exchange_without_labels_and_a_failure_closes_it_without_a_dialog()
    {
        InstallForm form = Push(new InstallForm());
        Host.RunFramesUntil(() => form.processStep_ >= 1);
        Assert.Equal(1, Service.SaveAlls);
        Assert.Equal(InstallForm.THSTATE_NONE, State(form));

        Host.RunFramesUntil(() => form.threadState_ == InstallForm.THSTATE_RUN);
        Frames(2);
        Assert.Equal(InstallForm.THSTATE_RUN, State(form));
        Assert.True(Host.Invoke(() => form.threadFrame_) >= 1);

        answer_.Set();
        UntilGone(form);
        Assert.DoesNotContain(Stack, f => f is SubForm);
        Assert.Contains("2,error", form.error_, StringComparison.Ordinal);
    }

    [Fact]
    public void A_success_with_todays_bonus_still_open_leaves_a_boot_wait_that_saves_everything_and_closes()
    {
        reply_ = ["0", "", null];
        answer_.Set();
        InstallForm form = Push(new InstallForm());
        UntilGone(form);
        int saves = Service.SaveAlls;
        Host.RunFramesUntil(() => !Stack.OfType<InstallForm>().Any());
        // The form's own save before the exchange, then the boot wait's.
        Assert.Equal(1, saves);
        Assert.Equal(2, Service.SaveAlls);
    }

    [Fact]
    public void A_boot_wait_closes_at_once_when_the_close_request_is_set()
    {
        InstallForm wait = Push(InstallForm.MakeInstallBootWait("arg"));
        Host.Invoke(() => InstallForm.close_ = true);
        UntilGone(wait);
        Assert.Equal("InstallForm:2", wait.ToString());
    }
}
