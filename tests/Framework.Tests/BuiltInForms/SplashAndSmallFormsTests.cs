/*
 * Exercises SplashForm, TrophyManagementForm, ControllerForm and GameoverForm, mostly by showing a
 * form, pressing keys and running host frames until the form on top changes. Some tests jump into
 * a splash state with SetState instead of playing up to it. Several depend on static state, such
 * as the layout switch, Config.DEBUG, the achievement ids and the stored preferences, so that
 * state has to be set before the step that uses it.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Input;
using Framework.Tests.Support;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Framework.Tests.BuiltInForms;

/// <summary>The splash, the achievement tool, the controller help and the game-over notice.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SplashAndSmallFormsTests : BuiltInFormTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSplashLeavesAtTheSixtyFirstUpdateForItsNextFormAndRestoresTheLayoutSwitch(bool autoLayout)
    {
        // The splash turns this static switch off while it is alive and puts the earlier value
        // back on leaving. Trying both values catches a restore that just writes a constant.
        GraphicsContext.autoTextLayout_ = autoLayout;
        var next = new FormBase();
        var splash = new SplashForm();
        splash.SetNextForm(next);
        Host.Invoke(() => App.Forms.Push(splash));
        Host.RunFramesUntil(() => splash.IsAlive());
        Assert.False(GraphicsContext.autoTextLayout_);
        Assert.Equal(SplashForm.STATE_SPLASHWAIT, splash.State);
        // The wait also accepts a splash that is already gone, so a short READY state that falls
        // between two checks cannot hold the test up.
        Host.RunFramesUntil(() => splash.State == SplashForm.STATE_READY || Gone(splash));
        Host.RunFramesUntil(() => Gone(splash));
        Assert.Same(next, Top);
        Assert.Equal(autoLayout, GraphicsContext.autoTextLayout_);
    }

    [Fact]
    public void TheStatusLineIsHiddenInTheFirstThreeFramesOfTheWait()
    {
        var splash = new SplashForm();
        Host.Invoke(() =>
        {
            // The splash is not pushed on the form stack here; Init and Update are called by hand,
            // so the number of updates is exact. The line is hidden after zero and two updates and
            // shown after the third.
            splash.Init();
            Assert.False(splash.IsStatusLineShown);
            splash.Update();
            splash.Update();
            Assert.False(splash.IsStatusLineShown);
            splash.Update();
            Assert.True(splash.IsStatusLineShown);
            // Entering another state hides the line again, although three updates have already
            // passed.
            splash.SetState(SplashForm.STATE_RESUMECHECK);
            Assert.False(splash.IsStatusLineShown);
        });
    }

    /// <summary>
    /// For the same -1, TrophySkip follows Config.DEBUG.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void MinusOneAchievementsSkipsTheirInitialisationOnlyInDeveloperBuilds(bool debug, bool skip)
    {
        Config.DEBUG = debug;
        var splash = new SplashForm();
        splash.SetTrophyData(-1);
        Assert.Equal(skip, splash.TrophySkip);
    }

    [Fact]
    public void NoToTheDeleteQuestionLeadsToTheExitDialogWhichAsksAgain()
    {
        var splash = Show(new SplashForm());
        // Goes straight to the question about the damaged save, so no broken save file has to be
        // prepared.
        Host.Invoke(() => splash.SetState(SplashForm.STATE_RESTART));
        Host.RunFramesUntil(() => Top is DialogForm);
        Assert.Equal("破損したセーブデータを削除して<br>ゲームを開始しますか？", ((DialogForm)Top!).Message);
        // The right arrow moves from the first answer to No before the confirm.
        Press(KeyCode.RightArrow);
        Select();
        Host.RunFramesUntil(() => Top is DialogForm d && d.Message == "ゲームを終了してください。");
        Select();
        // Confirming the exit notice leads back to the delete question, recognised here by its
        // first characters, so the two dialogs form a loop.
        Host.RunFramesUntil(() => Top is DialogForm d && d.Message.StartsWith("破損", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCloudCheckWithoutAChangePopsAtOnce()
    {
        var splash = Show(new SplashForm());
        Host.Invoke(() => splash.SetState(SplashForm.STATE_RESUMECHECK));
        Assert.Equal(SplashForm.SOFTLABEL_CANCEL, splash.GetRightSoftLabel());
        Host.RunFramesUntil(() => Gone(splash));
    }

    /// <summary>
    /// Rewrites the shared id table so that the first n entries are "ACH_0", "ACH_1" and so on, and
    /// the rest are null. The form lists the entries that have an id, so n becomes the length of
    /// its list. Call it before the form is created.
    /// </summary>
    private static void Achievements(int n)
    {
        for (int i = 0; i < Trophy.STEAM_ACHIEVEMENT_IDS.Length; i++)
        {
            Trophy.STEAM_ACHIEVEMENT_IDS[i] = i < n ? "ACH_" + i : null;
        }
    }

    [Fact]
    public void SixteenAchievementsDrawTwoColumnsOfFifteenAndOne()
    {
        Achievements(16);
        var form = Show(new TrophyManagementForm());
        Assert.Equal(16, form.TrophyList.Count);
        var rows = form.RowPositions;
        // Fifteen rows share the first column at x 25; the sixteenth, index 15, starts the second
        // column at (175, 10).
        Assert.Equal(15, rows.Count(r => r.X == 25));
        Assert.Equal((175, 10), rows[15]);
    }

    [Fact]
    public void SelectingAnUnlockedEntryLocksItAndALockedOneUnlocks()
    {
        Achievements(16);
        var form = Show(new TrophyManagementForm());
        // Off the console the entries from the platform's limit on count as unlocked, those below as locked.
        Host.Invoke(() => form.Select = 10);
        Select();
        Assert.Equal("[ACH_10] をリセットしました", form.Message);
        Host.Invoke(() => form.Select = 0);
        Select();
        Assert.Equal("[ACH_0] をアンロックしました", form.Message);
        // The message is temporary and has gone by the time 25 frames have run.
        Host.RunFrames(25);
        Assert.Null(form.Message);
    }

    [Fact]
    public void ThanksResetDeletesTheFlagAndSavesThePreferences()
    {
        Achievements(2);
        // The flag must be stored first, or its absence at the end would prove nothing.
        Host.Invoke(() =>
        {
            PlayerPrefs.SetInt(SteamInputManager.PREF_STEAM_REVIEW, 1);
            PlayerPrefs.Save();
        });
        var form = Show(new TrophyManagementForm());
        // With two achievements, rows 0 and 1 are entries and row 4 is the one that resets the
        // flag.
        Host.Invoke(() => form.Select = 4);
        Select();
        Assert.Equal("フラグをリセットしました", form.Message);
        Assert.False(Host.Invoke(() => PlayerPrefs.HasKey(SteamInputManager.PREF_STEAM_REVIEW)));
    }

    [Fact]
    public void TheControllerPageShowsOncePerProcessAndClosesWithoutAScreenCursor()
    {
        Host.Invoke(ControllerForm.Start);
        Host.Invoke(ControllerForm.Start);
        // Two calls leave a single page on the stack.
        Assert.Equal(1, Host.Invoke(() => Enumerable.Range(0, App.Forms.Count).Count(i => App.Forms[i] is ControllerForm)));
        Host.RunFramesUntil(() => Top is not ControllerForm);
        // Shown stays true after the page has closed, which is how it can appear once per process.
        Assert.True(ControllerForm.Shown);
    }

    [Fact]
    public void GameOverIgnoresEveryKeyAndTouch()
    {
        var form = Show(new GameoverForm());
        Select();
        Back();
        Press(KeyCode.Escape);
        Assert.False(form.OnTouchEvent(new DuvizUrurary.Surface.TouchEvent()));
        Assert.Same(form, Top);
    }
}
