/*
 * Drives the event scene and the news window through real steps and key presses, and checks their
 * page, load and closing state. The constructor starts a game and installs the sheets, then Scene
 * or News makes a window, pushes it and resets the counter its tests start from. From there
 * StepKeys sends a key with a step, while Frames and PaintFrame run or paint the whole stack. A
 * window that closes shows up either as the finish process mode or by leaving the stack. The
 * caption and sparkle calculations are checked directly, without a window.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The event scene and the news window: the scene's uncovering, its pages and picture sets with their jingles and
/// its drawing only on top; the news window's pages, paging and closing.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class StoryWindowTests : SubFormTest
{
    public StoryWindowTests()
    {
        NewGame();
        InstallSheets();
    }

    /// <summary>An event scene pushed and set up, its count started again from its first step.</summary>
    private SubForm Scene(string pages)
    {
        SubForm scene = Push(Host.Invoke(() => SubForm.MakeEvent(pages, null)));
        // Pushing already steps the scene, so the slide-in is set to its end and the count back to
        // 0; otherwise the number of steps to a whole caption would be off.
        Host.Invoke(() => (scene.feedInFrame_, scene.frame_) = (SubForm.FEED_IN_FRAME_END, 0));
        return scene;
    }

    /// <summary>
    /// Pages 0 and 1 share picture set 0 and page 2 uses set 1, so the test covers a page turn
    /// without a load and one with a load.
    /// </summary>
    [Fact]
    public void The_scene_ignores_confirmations_until_its_caption_is_uncovered_and_the_same_set_takes_the_next_confirm_at_once()
    {
        InstallEventArchive(0, 1);
        SubForm scene = Scene("0&一\t0&二\t1&三");
        // Starts at 1 because the confirmation that lands on the last caption step, sent after the
        // loop, is the first one accepted.
        for (int i = 1; i < SubForm.EVENT_CAPTION_STEPS; i++)
        {
            StepKeys(scene, Canvas.KEY_SELECT);
            Assert.Equal(0, scene.page_);
        }
        StepKeys(scene, Canvas.KEY_SELECT);
        Assert.Equal(1, scene.page_);
        // Page 1 shows the same set: its caption is whole and the next confirmation turns the page.
        StepKeys(scene, Canvas.KEY_SELECT);
        Assert.Equal(2, scene.page_);
        // A new set starts the caption again from 0 and brings its own jingle, number 5 for set 1.
        Assert.Equal((0, 5), (scene.frame_, scene.jingle_));
        Assert.NotNull(scene.resEvents_![1]);
        // Only the set on show is held: loading set 1 lets go of set 0.
        Assert.Null(scene.resEvents_[0]);
        // The new caption must be uncovered again before the last page accepts the confirmation
        // that closes the scene.
        for (int i = 0; i < SubForm.EVENT_CAPTION_STEPS; i++)
        {
            StepKeys(scene);
        }
        StepKeys(scene, Canvas.KEY_SELECT);
        UntilGone(scene);
    }

    /// <summary>
    /// The jingle is an index into the sound list, and -1 means the set has none.
    /// </summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 5)]
    [InlineData(3, -1)]
    public void A_picture_set_plays_its_jingle_once_as_it_loads(int set, int jingle)
    {
        InstallEventArchive(set);
        CountingSound[] sounds = [new(), new()];
        // Only places 5 and 7 hold a sound, each counting its plays.
        Host.Invoke(() => App.resSound_ = new DuvizUrurary.Resource.ResourceManager { sound = [null, null, null, null, null, sounds[0], null, sounds[1]] });
        SubForm scene = Scene(set + "&a");
        // Several frames are run so that a jingle started on each step, and not just on loading,
        // would count more than once.
        Frames(3);
        Assert.True(IsStacked(scene));
        Assert.Equal((jingle == 5 ? 1 : 0, jingle == 7 ? 1 : 0), (sounds[0].Plays, sounds[1].Plays));
    }

    [Fact]
    public void A_page_whose_set_does_not_load_closes_the_scene()
    {
        InstallEventArchive(0);
        // The second page names a set outside the thirteen the scene can hold.
        SubForm scene = Scene("0&一\t20&二");
        // Jumps to the whole caption, so the next confirmation turns the page and tries the load
        // that fails.
        Host.Invoke(() => scene.frame_ = SubForm.EVENT_CAPTION_STEPS);
        StepKeys(scene, Canvas.KEY_SELECT);
        Assert.Equal(FormBase.PROCMODE_FINISH, scene.GetProcessMode());
    }

    /// <summary>
    /// Step 18 shows 18 * 3 = 54 units; step 19 would give 57 and is held at 56.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(18, 54)]
    [InlineData(19, 56)]
    [InlineData(400, 56)]
    public void The_caption_uncovers_three_units_a_step_up_to_its_area(int frame, int shown) =>
        Assert.Equal(shown, SubForm.EventCaptionClip(frame));

    /// <summary>
    /// The frame is the sum of count and offset, modulo 4: 5 + 6 = 11 gives 3. In the last row a
    /// plain int sum would overflow to a negative remainder; the right answer is 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 3, 3)]
    [InlineData(2, 6, 0)]
    [InlineData(5, 6, 3)]
    [InlineData(int.MaxValue - 1, 7, 1)]
    public void The_sparkles_take_the_count_round_their_four_frames(int frame, int offset, int shown) =>
        Assert.Equal(shown, SubForm.SparkleFrame(frame, offset, 4));

    [Fact]
    public void The_scene_is_drawn_only_while_it_is_the_top_form()
    {
        InstallEventArchive(0);
        Scene("0&一");
        // A colour of the scene's frame, used as the sign that the scene was painted.
        int frameColour = 177 << 16 | 8 << 8 | 96;
        Assert.True(HasColour(PaintFrame(), frameColour));
        SubForm dialog = Push(SubForm.MakeDialog("上"));
        Assert.False(HasColour(PaintFrame(), frameColour));
        Host.Invoke(() => dialog.Pop());
        // The dialog has to be off the stack before the next painting, or the scene would still be
        // covered.
        UntilGone(dialog);
        Assert.True(HasColour(PaintFrame(), frameColour));
    }

    /// <summary>A news window of the text, pushed, its first step past.</summary>
    private SubForm News(string text)
    {
        SubForm news = Push(Host.Invoke(() =>
        {
            App.newsTitles_ = ["見出し"];
            App.newsTexts_ = [text];
            return SubForm.MakeNews(0, null);
        }));
        Host.Invoke(() => news.page_ = 0);
        return news;
    }

    /// <summary>
    /// The arrow keys wrap round, from page 0 left to 2 and from 2 right to 0. Confirming only goes
    /// forward, and on the last page it closes the window instead of wrapping.
    /// </summary>
    [Fact]
    public void Thirteen_lines_give_three_pages_that_page_round_both_ways_and_the_last_confirm_closes()
    {
        SubForm news = News(string.Join("\n", Enumerable.Range(1, 13).Select(i => "行" + i)));
        Assert.Equal(3, news.NewsPageCount());
        StepKeys(news, Canvas.KEY_LEFT);
        Assert.Equal(2, news.page_);
        StepKeys(news, Canvas.KEY_RIGHT);
        Assert.Equal(0, news.page_);
        StepKeys(news, Canvas.KEY_RIGHT);
        Assert.Equal(1, news.page_);
        StepKeys(news, Canvas.KEY_SELECT);
        Assert.Equal(2, news.page_);
        Assert.True(IsStacked(news));
        StepKeys(news, Canvas.KEY_SELECT);
        Assert.Equal(FormBase.PROCMODE_FINISH, news.GetProcessMode());
    }

    /// <summary>
    /// The count never falls to 0 for an empty text, so paging right wraps from page 0 to itself.
    /// </summary>
    [Fact]
    public void A_news_text_of_no_line_still_has_one_page_that_the_first_confirm_closes()
    {
        SubForm news = News("");
        Assert.Equal(1, news.NewsPageCount());
        StepKeys(news, Canvas.KEY_RIGHT);
        Assert.Equal(0, news.page_);
        StepKeys(news, Canvas.KEY_SELECT);
        Assert.Equal(FormBase.PROCMODE_FINISH, news.GetProcessMode());
    }

    [Fact]
    public void The_news_window_shows_its_title_with_the_page_count_and_both_arrows_and_a_whole_screen_confirm()
    {
        SubForm news = News(string.Join("\n", Enumerable.Range(1, 13).Select(i => "行" + i)));
        Host.Invoke(() =>
        {
            // Replaces the whole common resource with one that holds nothing but the page arrow, a
            // box around its own origin.
            var com = new DuvizUrurary.Resource.ResourceManager { seb = new DuvizUrurary.Resource.Seb?[50] };
            com.seb[MyFormBase.SEB_PAGE_ARROW] = InterfacePackage.Box(com, -8, -8, 16, 16);
            App.resCom_ = com;
        });
        Frames(2);
        Assert.NotNull(Area(GameView.ID_DLGCMD, 0));
        Assert.NotNull(Area(GameView.ID_DLGPAGE, GameView.KEYID_LEFT));
        Assert.NotNull(Area(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT));
        Assert.True(IsStacked(news));
    }

    [Fact]
    public void The_back_label_closes_the_news_window()
    {
        SubForm news = News("本文");
        // The label and the key are checked together: the right soft key reads as going back, and
        // pressing it finishes the window without paging to the end.
        Assert.Equal(AppData.softLabels[AppData.SOFT_MODORU], Host.Invoke(() => Canvas.GetInstance().GetSoftLabelR()));
        StepKeys(news, Canvas.KEY_SOFT2);
        Assert.Equal(FormBase.PROCMODE_FINISH, news.GetProcessMode());
    }
}
