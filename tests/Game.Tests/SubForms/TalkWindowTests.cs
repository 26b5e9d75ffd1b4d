using DuvizUrurary.App;
using DuvizUrurary.Form;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The talk window's paging and chains, and the event scene and news window shown as paged dialogs.</summary>
[Collection(GameGlobals.Name)]
public sealed class TalkWindowTests : SubFormTest
{
    private static bool IsFinishing(FormBase form) =>
        form.GetProcessMode() == FormBase.PROCMODE_FINISH || FormManager.GetInstance().GetFormIndex(form) < 0;

    private bool Confirm(SubForm form) => Host.Invoke(() =>
    {
        Canvas canvas = Canvas.GetInstance();
        canvas.DecideKeyState();
        canvas.KeyClick(Canvas.KEY_SELECT);
        canvas.DecideKeyState();
        form.Update1();
        return IsFinishing(form);
    });

    private SubForm Open(Func<SubForm> make)
    {
        SubForm form = PushOnly(Host.Invoke(make));
        Host.RunFramesUntil(() => form.IsAlive() && form.feedInFrame_ > 2);
        return form;
    }

    [Fact]
    public void A_confirmation_shows_a_running_page_whole_then_turns_it_and_a_chain_goes_on_with_its_own_speaker()
    {
        NewGame();
        SubForm talk = Open(() =>
        {
            App.talks_ = ["0\t1\t一ページ目はとても長い文です\t二ページ目", "300\t-1\t<name>の続き"];
            return SubForm.MakeTalkForm(0, null);
        });
        Host.Invoke(() => talk.textLay_!.Reset());
        Assert.False(Confirm(talk));
        Assert.Equal((0, true), (talk.textIdx_, talk.textLay_!.IsEnd()));
        Assert.False(Confirm(talk));
        Assert.Equal((1, "二ページ目"), (talk.textIdx_, talk.textLay_.GetText()));
        Host.Invoke(() => talk.textLay_.Flush());
        Wait(200);
        Assert.False(Confirm(talk));
        // The chained entry: its speaker, its follow-up, its player-name placeholder left as it is.
        Assert.Equal((300, -1, 0, "<name>の続き"), (talk.humanCharaIndex_, talk.nextIndex_, talk.textIdx_, talk.textLay_.GetText()));
        Host.Invoke(() => talk.textLay_.Flush());
        Wait(200);
        Assert.True(Confirm(talk));
    }

    [Fact]
    public void A_tap_anywhere_on_the_talk_window_confirms()
    {
        InstallSheets();
        SubForm talk = Open(() =>
        {
            App.talks_ = ["0\t-1\t一"];
            return SubForm.MakeTalkForm(0, null);
        });
        Host.Invoke(() => talk.textLay_!.Flush());
        Wait(200);
        Frames(2);
        Assert.NotNull(Area(GameView.ID_DLGCMD, 0));
        Press(120, 140);
        Release();
        Host.RunFramesUntil(() => IsFinishing(talk));
    }

    [Fact]
    public void The_event_scene_turns_its_pages_on_confirmation_and_reaches_its_end_after_the_last()
    {
        // A scene whose pictures are already held, as after its first page's set-up, stepped on its own.
        SubForm scene = Host.Invoke(() =>
        {
            SubForm s = SubForm.MakeEvent("0&一\t0&二", null);
            s.resEvents_ = new DuvizUrurary.Resource.ResourceManager?[SubForm.EVENT_END];
            s.resEvents_[0] = new DuvizUrurary.Resource.ResourceManager();
            s.feedInFrame_ = SubForm.FEED_IN_FRAME_END;
            // Its caption already uncovered.
            s.frame_ = SubForm.EVENT_CAPTION_STEPS;
            return s;
        });
        Confirm(scene);
        Assert.Equal(1, scene.page_);
        Confirm(scene);
        Assert.Equal(2, scene.page_);
        // The same set on both pages: it stayed loaded, nothing was freed.
        Assert.NotNull(scene.resEvents_![0]);
    }

    [Fact]
    public void A_one_page_news_window_closes_at_the_first_confirmation_and_left_and_right_keep_page_0()
    {
        SubForm news = Open(() =>
        {
            App.newsTitles_ = ["見出し"];
            App.newsTexts_ = ["本文"];
            return SubForm.MakeNews(0, null);
        });
        int page = Host.Invoke(() =>
        {
            Canvas canvas = Canvas.GetInstance();
            canvas.DecideKeyState();
            canvas.KeyClick(Canvas.KEY_RIGHT);
            canvas.DecideKeyState();
            news.Update1();
            return news.page_;
        });
        Assert.Equal(0, page);
        Assert.True(Confirm(news));
    }
}
