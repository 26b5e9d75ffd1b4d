/*
 * Steps the account deletion form with scripted keys and touches, then counts the requests sent
 * and the save records left. DeletionService notes each URL and can throw in place of a reply,
 * which tells a sent, a failed and an unsent request apart. Open stores one record and shows the
 * form, and ToTheRequest walks it to the point where the request starts. The request runs beside
 * the frames, so a test then runs frames until a page, a dialog or the form's removal shows the
 * outcome.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.BuiltInForms;

/// <summary>
/// The account deletion wizard against a fake account service: the locks, the pages, the request and the wipe that
/// follows only a sent request, and the retry dialog.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class AccountDeleteFormTests : BuiltInFormTest
{
    private sealed class DeletionService : ZorviBase
    {
        public readonly List<string> Requests = [];

        /// <summary>
        /// Read at each request, so a test can let the first one fail and, by setting null, let the
        /// next one through.
        /// </summary>
        public Exception? Failure { get; set; }

        /// <summary>
        /// Writes the protected login fields directly, in place of a login; a test that skips this
        /// has a service without ids.
        /// </summary>
        public void SetIds(string userId, string friendId)
        {
            userId_ = new DuvizUrurary.Secure.SecureString(userId);
            friendId_ = new DuvizUrurary.Secure.SecureString(friendId);
            login_ = true;
        }

        public override void Save()
        {
        }

        public override void SaveAll()
        {
        }

        public override void Connected(string? cgi, byte[]? send, bool split)
        {
        }

        public override byte[][] HttpConnect(string url, byte[]? send, bool check, bool split)
        {
            // The request does not run on the test's thread, so the list is guarded while it
            // grows.
            lock (Requests)
            {
                // The URL is noted before the failure is thrown, so a failed request counts too:
                // the retry test sees one and then two.
                Requests.Add(url);
            }
            if (Failure != null)
            {
                throw Failure;
            }
            // A single part holding "OK" is enough for the form to go on to its last page.
            return [[.. "OK"u8]];
        }
    }

    private readonly DeletionService service_;

    public AccountDeleteFormTests()
    {
        // Made after the reset of the framework's state, which forgets a registered service.
        service_ = new DeletionService();
    }

    /// <summary>
    /// Leaves one record in store 0. It is the save that SavedRecords counts later: 1 means
    /// untouched, 0 means wiped.
    /// </summary>
    private static void PutSave()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0);
        rs.AddRecord([1, 2, 3]);
        rs.CloseRecordStore();
    }

    private static int SavedRecords()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0);
        try
        {
            return rs.GetNumRecords();
        }
        finally
        {
            // Closed in the finally block so that a failing count does not leave the store open.
            rs.CloseRecordStore();
        }
    }

    private AccountDeleteForm Open()
    {
        Host.Invoke(PutSave);
        // The form lays its text out with a font of its own, and a new font asks the main thread for the default one.
        AccountDeleteForm form = null!;
        Host.Invoke(() => form = new AccountDeleteForm(AccountDeleteForm.TYPE_GAME_ACCOUNT, "2", "", 10000, 10001));
        return Show(form);
    }

    /// <summary>
    /// Sets the form's touch value without a touch event. Each call flips one lock, so two calls
    /// for the same corner cancel out.
    /// </summary>
    private void Toggle(AccountDeleteForm form, int corner) =>
        Host.Invoke(() => form.SetTouchValue(LibraryFormBase.VALUE_BOOL, corner));

    /// <summary>Page 0 → 1 → unlock all → 2 → 3 (the request).</summary>
    private void ToTheRequest(AccountDeleteForm form)
    {
        Press(KeyCode.LeftArrow);
        // Yes is set directly after the key press, so the walk does not depend on where the arrow
        // moved the selection.
        Host.Invoke(() => form.Select = AccountDeleteForm.SELECT_YES);
        Select();
        Assert.Equal(AccountDeleteForm.PAGE_1_FOURCORNERS, form.Page);
        for (int i = 0; i < 4; i++)
        {
            Toggle(form, i);
        }
        // Every page starts on "no" again, so yes has to be set anew before each Select.
        Host.Invoke(() => form.Select = AccountDeleteForm.SELECT_YES);
        Select();
        Assert.Equal(AccountDeleteForm.PAGE_2_FINALANSWER, form.Page);
        Host.Invoke(() => form.Select = AccountDeleteForm.SELECT_YES);
        // This Select starts the request. No page is asserted after it, because the request may
        // finish within the frames that Select runs.
        Select();
    }

    [Fact]
    public void EveryPageStartsOnNoAndGoingBackFromPageTwoClosesTheLocks()
    {
        AccountDeleteForm form = Open();
        Assert.Equal(AccountDeleteForm.SELECT_NO, form.Select);
        Host.Invoke(() => form.Select = AccountDeleteForm.SELECT_YES);
        Select();
        Assert.Equal((AccountDeleteForm.PAGE_1_FOURCORNERS, AccountDeleteForm.SELECT_NO), (form.Page, form.Select));

        Toggle(form, 0);
        Toggle(form, 1);
        Toggle(form, 2);
        Assert.False(form.IsUnlocked);
        // A select where the delete button would be, with three open, is a "no": back to page 0.
        Select();
        Assert.Equal(AccountDeleteForm.PAGE_0_SELECT, form.Page);

        Host.Invoke(() => form.Select = AccountDeleteForm.SELECT_YES);
        Select();
        // Lock 0 was open when the form went back to page 0, so finding it locked shows that
        // entering page 1 again starts with closed locks.
        Assert.True(form.IsLocked(0));
        Toggle(form, 3);
        Toggle(form, 3);
        Assert.True(form.IsLocked(3));
        for (int i = 0; i < 4; i++)
        {
            Toggle(form, i);
        }
        Assert.True(form.IsUnlocked);
        Host.Invoke(() => form.Select = AccountDeleteForm.SELECT_YES);
        Select();
        Assert.Equal(AccountDeleteForm.PAGE_2_FINALANSWER, form.Page);
        Back();
        Assert.Equal(AccountDeleteForm.PAGE_1_FOURCORNERS, form.Page);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(form.IsLocked(i)));
        // One step back leads to page 0 and the next one out of the form. Nothing was sent on the
        // way, so the record is still there.
        Back();
        Back();
        Assert.True(Gone(form));
        Assert.Empty(service_.Requests);
        Assert.Equal(1, Host.Invoke(SavedRecords));
    }

    [Fact]
    public void ADeletionSendsOneRequestThenWipesTheSaveAndTheClosingPageRemovesAllForms()
    {
        service_.SetIds("1001", "123456789");
        AccountDeleteForm form = Open();
        ToTheRequest(form);
        Host.RunFramesUntil(() => form.Page == AccountDeleteForm.PAGE_4_EXIT);

        string request = Assert.Single(service_.Requests);
        Assert.Contains("user_operation.php", request, StringComparison.Ordinal);
        Assert.Equal(0, Host.Invoke(SavedRecords));
        // After the wipe there is nothing to go back to: the page offers one button and the right
        // soft key has no label.
        Assert.Equal(["了解"], form.ButtonTexts);
        Assert.Equal("", RightLabel);

        Select();
        Assert.Equal(AccountDeleteForm.RESLUT_DELETE, form.Result);
        Assert.Equal(FormBase.PROCMODE_FINISH, form.formProcMode_);
    }

    [Fact]
    public void AFailedRequestShowsTheRetryDialogKeepsTheSaveAndYesSendsAgain()
    {
        service_.SetIds("1001", "123456789");
        service_.Failure = new IOException("server down");
        AccountDeleteForm form = Open();
        ToTheRequest(form);
        Host.RunFramesUntil(() => Top is DialogForm);

        var dialog = (DialogForm)Top!;
        Assert.Equal("エラーが発生しました<br>リトライしますか？", dialog.Message);
        // The request went out but failed, and the record is still there: sending alone does not
        // lead to the wipe.
        Assert.Equal(1, Host.Invoke(SavedRecords));
        Assert.Single(service_.Requests);

        service_.Failure = null;
        // The dialog starts on yes, so Select alone sends the request a second time.
        Select();
        Host.RunFramesUntil(() => form.Page == AccountDeleteForm.PAGE_4_EXIT);
        Assert.Equal(2, service_.Requests.Count);
        Assert.Equal(0, Host.Invoke(SavedRecords));
    }

    [Fact]
    public void NoOnTheRetryDialogLeavesTheFormWithTheSaveIntact()
    {
        service_.SetIds("1001", "123456789");
        service_.Failure = new IOException("server down");
        AccountDeleteForm form = Open();
        ToTheRequest(form);
        Host.RunFramesUntil(() => Top is DialogForm);
        // Moves from the preselected yes to no, which closes the form as well as the dialog.
        Press(KeyCode.RightArrow);
        Select();
        Host.RunFramesUntil(() => Gone(form));
        Assert.Equal(1, Host.Invoke(SavedRecords));
    }

    /// <summary>
    /// The dummy service has no user id, so nothing is sent: that is a failure, not a deletion, and the save stays
    /// (also offline, where the service sends nothing either).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARequestThatWasNotSentIsAFailureAndWipesNothing(bool offline)
    {
        // With ids set, only the offline mode can keep the request from being sent; in the other
        // row it is the lack of ids.
        if (offline)
        {
            service_.SetIds("1001", "123456789");
            ZorviBase.OfflineMode = true;
        }
        AccountDeleteForm form = Open();
        ToTheRequest(form);
        Host.RunFramesUntil(() => Top is DialogForm);
        Assert.Equal(AccountDeleteForm.PAGE_3_DELETE, form.Page);
        Assert.Empty(service_.Requests);
        Assert.Equal(1, Host.Invoke(SavedRecords));
        Assert.NotNull(form.LastError);
    }

    [Fact]
    public void KeysAreIgnoredWhileTheRequestRuns()
    {
        service_.SetIds("1001", "123456789");
        using var gate = new ManualResetEventSlim();
        service_.Failure = null;
        AccountDeleteForm form = Open();
        // Replaces the deletion with a wait, which keeps the request running for as long as the
        // test needs. The limit of 10 seconds lets it end even if the test fails before opening
        // the gate.
        Host.Invoke(() => form.deleteFunc_ = () => gate.Wait(TimeSpan.FromSeconds(10)));
        ToTheRequest(form);
        Assert.Equal(AccountDeleteForm.PAGE_3_DELETE, form.Page);
        // The request is still held at the gate, so neither key may change the page.
        Select();
        Back();
        Assert.Equal(AccountDeleteForm.PAGE_3_DELETE, form.Page);
        gate.Set();
        Host.RunFramesUntil(() => form.Page == AccountDeleteForm.PAGE_4_EXIT);
    }

    [Theory]
    [InlineData(false, "6c43aac2ac2fbe4a")]
    [InlineData(true, "360950992cafa671")]
    public void TheDeletionCodeIsSixteenHexDigitsOfTheHashOfBothIds(bool debug, string code)
    {
        // The friend id comes first and the user id second. The call without arguments must reach
        // the same code from the registered service's ids and Config.DEBUG, so swapping the two
        // ids in either place fails here.
        Assert.Equal(code, AccountDeleteForm.MakePassword("123456789", "u0001", debug));
        Config.DEBUG = debug;
        service_.SetIds("u0001", "123456789");
        Assert.Equal(code, AccountDeleteForm.MakePassword());
    }

    [Fact]
    public void AReleaseOnALockTogglesItAndTheTouchIsConsumed()
    {
        AccountDeleteForm form = Open();
        Host.Invoke(() => form.Select = AccountDeleteForm.SELECT_YES);
        Select();
        var e = new TouchEvent();
        Host.Invoke(() =>
        {
            e.type = TouchEvent.TYPE_UP;
            // The id has to equal the last argument given to the form in Open, and the bits beside
            // VALUE_BOOL name the lock, here number 2.
            e.component = new TouchComponent { id = 10001, value = LibraryFormBase.VALUE_BOOL | 2 };
            // A false answer means that the form has consumed the touch.
            Assert.False(form.OnTouchEvent(e));
        });
        Assert.False(form.IsLocked(2));
    }
}
