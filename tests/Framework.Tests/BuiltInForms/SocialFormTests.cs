/*
 * Checks how SocialForm behaves with no signed-in player and no leaderboards: which rows are
 * greyed, where the cursor can go, and which dialog a confirm raises. The last test needs no form
 * on screen, as it calls the static RankMessage directly.
 */
using DuvizUrurary.Form;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.BuiltInForms;

/// <summary>The social menu off the device: no sign-in, no leaderboards.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SocialFormTests : BuiltInFormTest
{
    [Fact]
    public void WithoutLeaderboardsTheScoreRowsAreGreyedAndTheArrowsLeaveTheBoardAtZero()
    {
        var form = Show(new SocialForm());
        Assert.False(form.IsEnabledMenu(SocialForm.MENU_LOAD_SCORE));
        Assert.False(form.IsEnabledMenu(SocialForm.MENU_SEND_SCORE));
        Assert.True(form.IsEnabledMenu(SocialForm.MENU_SHOW_SCORES));
        // Greying a row does not take it out of the cursor's path: one press down lands on the
        // disabled load row.
        Press(KeyCode.DownArrow);
        Assert.Equal(SocialForm.MENU_LOAD_SCORE, form.Select);
        Press(KeyCode.RightArrow);
        Press(KeyCode.LeftArrow);
        Assert.Equal(0, form.SelectedLeaderboard);
        Assert.Null(form.GetMenuStringID(SocialForm.MENU_LOAD_SCORE));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void EverySelectWithoutSignInShowsTheSignInDialog(int row)
    {
        var form = Show(new SocialForm());
        Host.Invoke(() => form.Select = row);
        Select();
        var dialog = Assert.IsType<DialogForm>(Top);
        Assert.StartsWith("この機能を利用するにはGame Centerへのログインが必要です。", dialog.Message, StringComparison.Ordinal);
        // The dialog lies on top of the menu, whose own state does not move on.
        Assert.Equal(SocialForm.STATE_MAINSELECT, form.State);
    }

    /// <summary>
    /// The answers -4 and -5 have texts of their own, while 0 gets the general failure text with
    /// the number in brackets.
    /// </summary>
    [Theory]
    [InlineData(-4, "このランキングにはまだ登録していません。")]
    [InlineData(-5, "このランキングは現在開催していません。")]
    [InlineData(0, "順位を取得できませんでした。\n\n(0)")]
    public void TheRankLoadsAnswersGiveTheirTexts(int answer, string text) =>
        Assert.Equal(text, SocialForm.RankMessage(answer));
}
