/*
 * Takes a ReviewForm through its fade-in, a first confirm and then a second confirm or a back
 * press, checking the result code, the labels and the addresses that the host's engine recorded.
 * The constructor puts a test address into the shared Config before a form exists, and the opened
 * page must begin with it.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.BuiltInForms;

/// <summary>The review request: the fade-in, the first press opening the review page once, the second closing.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ReviewFormTests : BuiltInFormTest
{
    public ReviewFormTests()
    {
        // xUnit builds a new instance of the class for each test, so the address is set again
        // before each one.
        Config.URL_REVIEW = "https://review.example.test/write";
    }

    [Fact]
    public void DuringTheFadeInKeysDoNothingAndTheRightLabelIsEmptyThenInputIsGuarded()
    {
        // Frame 0 puts the form inside its fade; the wait below takes -1 as the sign that the fade
        // has ended.
        var form = new ReviewForm(240, 280, LibraryFormBase.ID_DLGCMD) { fadeFrame_ = 0 };
        Show(form);
        Assert.Equal("", RightLabel);
        Select();
        Assert.Empty(Host.Engine.OpenedUrls);
        Assert.Equal(ReviewForm.RESLUT_NONE, form.Result);
        Host.RunFramesUntil(() => form.fadeFrame_ == -1);
        Assert.Equal("戻る", RightLabel);
        Assert.True(Host.Invoke(() => Canvas.GetInstance().CheckInputGuard()));
    }

    [Fact]
    public void TheFirstConfirmOpensTheReviewPageOnceAndTheSecondCloses()
    {
        var form = Show(new ReviewForm(240, 280, LibraryFormBase.ID_DLGCMD));
        Select();
        Assert.Equal(ReviewForm.RESLUT_REVIEW, form.Result);
        Assert.Single(Host.Engine.OpenedUrls);
        Assert.StartsWith("https://review.example.test/write", Host.Engine.OpenedUrls[0], StringComparison.Ordinal);
        Assert.Equal(ReviewManager.STATE_FINISH, ReviewManager.State);
        Assert.Equal(("レビューありがとう!!", "戻る"), (form.BalloonText, form.ButtonText));

        Select();
        Assert.True(Gone(form));
        // The count is still one, so the second press closed the form without opening the page
        // again.
        Assert.Single(Host.Engine.OpenedUrls);
    }

    [Fact]
    public void BackAfterOpeningGivesCancel()
    {
        var form = Show(new ReviewForm(240, 280, LibraryFormBase.ID_DLGCMD));
        Select();
        Back();
        // Back replaces the earlier RESLUT_REVIEW, so Result no longer tells that the page was
        // opened.
        Assert.Equal(ReviewForm.RESLUT_CANCEL, form.Result);
        Assert.True(Gone(form));
    }
}
