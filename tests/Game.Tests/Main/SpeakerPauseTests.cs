using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Main;

/// <summary>The form stack's pause between two talk windows of different speakers, and its frame counter.</summary>
[Collection(GameGlobals.Name)]
public sealed class SpeakerPauseTests : SubFormTest
{
    [Theory]
    // the top form before (its id, and the kind and speaker of the last sub-screen), the new top's kind and speaker, its wait
    [InlineData(AppData.FORMID_SUB, SubForm.TYPE_TALK, 7, SubForm.TYPE_TALK, 7, 0)]
    [InlineData(AppData.FORMID_SUB, SubForm.TYPE_TALK, 7, SubForm.TYPE_TALK, 8, FormManager.SPEAKER_WAIT)]
    [InlineData(AppData.FORMID_SUB, SubForm.TYPE_DIALOG, 7, SubForm.TYPE_TALK, 8, 0)]
    [InlineData(AppData.FORMID_GAME, SubForm.TYPE_TALK, 7, SubForm.TYPE_TALK, 8, 0)]
    [InlineData(AppData.FORMID_SUB, SubForm.TYPE_TALK, 7, SubForm.TYPE_DIALOG, 8, 0)]
    public void Only_a_talk_window_of_a_new_speaker_straight_after_another_talk_window_waits(int lastId, int lastType, int lastChara,
        int type, int chara, int wait)
    {
        var (waited, seen) = Host.Invoke(() =>
        {
            FormManager forms = FormManager.GetInstance();
            var sub = new SubForm { type_ = type, humanCharaIndex_ = chara, wait_ = 0 };
            forms.Push(sub);
            (forms.lastTopFormId_, forms.lastTopFormType_, forms.lastTopFormChara_) = (lastId, lastType, lastChara);
            forms.PreUpdate();
            int w = sub.wait_;
            forms.Pop(sub);
            return (w, (forms.lastTopFormId_, forms.lastTopFormType_, forms.lastTopFormChara_));
        });
        Assert.Equal(wait, waited);
        // The new top is remembered for the next step.
        Assert.Equal((AppData.FORMID_SUB, type, chara), seen);
    }

    [Fact]
    public void A_screen_that_is_no_sub_screen_is_remembered_by_its_id_only_and_each_run_frame_counts()
    {
        (int id, int type, int counted) = Host.Invoke(() =>
        {
            FormManager forms = FormManager.GetInstance();
            (forms.lastTopFormType_, forms.lastTopFormChara_) = (SubForm.TYPE_TALK, 3);
            forms.PreUpdate();
            return (forms.lastTopFormId_, forms.lastTopFormType_, forms.loopCounter_);
        });
        Assert.Equal((AppData.FORMID_BOOT, SubForm.TYPE_TALK), (id, type));
        Frames(3);
        Assert.Equal(counted + 3, Host.Invoke(() => FormManager.GetInstance().loopCounter_));
        Host.Invoke(() => FormManager.GetInstance().loopCounter_ = int.MaxValue - 1);
        Frames(1);
        Assert.Equal(0, Host.Invoke(() => FormManager.GetInstance().loopCounter_));
    }
}
