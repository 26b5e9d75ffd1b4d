/*
 * Sends addresses through Canvas and checks what reaches the engine's list of opened URLs, the log
 * and the top form. Calls that open something start on a worker through FromWorker, which keeps
 * running frames so that the main thread can do its part. EventForm records what the forms are
 * told, on which thread and in which frame. The iOS tests also build a CatalogueService, whose
 * entries supply the store ids.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Language;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Links;

/// <summary>
/// Addresses opened outside the game: the language parameter, the store rewrite, the forms' event before the
/// parameter is added, the refusal of anything but absolute http and https, and the review page.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class BrowserLinkTests : HostedApplicationTest
{
    private readonly EventForm form_ = new();

    public BrowserLinkTests()
    {
        Host.Invoke(() => App.Forms.Push(form_));
        form_.formProcMode_ = FormBase.PROCMODE_UPDATE;
    }

    /// <summary>
    /// The parameter is joined with "?" or with "&amp;" when a query is present, and goes before
    /// the fragment. The last "#" starts the fragment: in "a#f?q#g" the part before "#g" already
    /// holds a "?", so "&amp;" is used. A market address, whole or embedded in another one, becomes
    /// the store page for its id and gets no language parameter.
    /// </summary>
    [Theory]
    [InlineData("https://e.test/a", "https://e.test/a?_lh=ja-JP")]
    [InlineData("https://e.test/a?x=1", "https://e.test/a?x=1&_lh=ja-JP")]
    [InlineData("https://e.test/a?x=1#top", "https://e.test/a?x=1&_lh=ja-JP#top")]
    [InlineData("https://e.test/a#f?q#g", "https://e.test/a#f?q&_lh=ja-JP#g")]
    [InlineData("https://e.test/a#top", "https://e.test/a?_lh=ja-JP#top")]
    [InlineData("market://details?id=com.example.game_2", "https://play.example.com/store/apps/details?id=com.example.game_2" + Canvas.HouseAdReferrer + "25")]
    [InlineData("https://e.test/?go=market://details?id=P.q", "https://play.example.com/store/apps/details?id=P.q" + Canvas.HouseAdReferrer + "25")]
    public void TheAddressGetsTheLanguageParameterOrBecomesTheStorePage(string url, string opened)
    {
        Assert.Equal(opened, Canvas.BrowserAddress(url, "ja-JP"));
        // Pins the end of the referrer as literal text, which the rows above take from
        // Canvas.HouseAdReferrer and so could not catch changing.
        Assert.EndsWith("gm25", Canvas.BrowserAddress("market://details?id=P", "ja-JP"), StringComparison.Ordinal);
    }

    [Fact]
    public void FromAWorkerTheAddressIsOpenedOnTheMainThreadAfterTheFormsWereTold()
    {
        Assert.True(FromWorker(() => Canvas.OpenBrowser("https://example.test/news?id=3#top")));

        Assert.Equal(["https://example.test/news?id=3&_lh=" + Code + "#top"], Host.Engine.OpenedUrls);
        var evt = Assert.Single(form_.Events);
        Assert.Equal(AppEventType.Browser, evt.Type);
        // The form sees the address as the caller gave it, while the engine and the log get the
        // one with the parameter placed before "#top".
        Assert.Equal(["https://example.test/news?id=3#top"], evt.Args);
        Assert.Same(Host.Thread, form_.Threads.Single());
        // The recorded frame is the one in which the form handled the event, so telling the forms
        // and opening the address must happen in the same frame.
        Assert.Equal(form_.Frames.Single(), Canvas.GetInstance().GetLastOpenBrowserFrame());
        Assert.Contains("[OpenURL] https://example.test/news?id=3&_lh=" + Code + "#top", LogLines);
    }

    /// <summary>
    /// A market address with an empty id is not turned into a store page, so it is refused for its
    /// scheme. The last row has an https scheme but fails on the raw space.
    /// </summary>
    [Theory]
    [InlineData("javascript:x")]
    [InlineData("file:///x")]
    [InlineData(@"\\server\share\x")]
    [InlineData("//server/share")]
    [InlineData("relative/page.html")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("mailto:a@example.test")]
    [InlineData("market://details?id=")]
    [InlineData("https://e.test/a b")]
    public void AnAddressThatIsNotAbsoluteHttpOrHttpsIsRefusedAndNothingStarts(string? url)
    {
        Config.PRINT = true;
        Assert.False(FromWorker(() => Canvas.OpenBrowser(url)));

        Assert.Empty(Host.Engine.OpenedUrls);
        Assert.Empty(form_.Events);
        // -1 is the value while no address has been opened, so a refusal must leave the frame
        // untouched. In the log check a null address adds nothing after the prefix.
        Assert.Equal(-1, Canvas.GetInstance().GetLastOpenBrowserFrame());
        Assert.Contains("[OpenURL] refused: " + url, LogLines);
    }

    [Fact]
    public void TheReviewPageCarriesTheProductAndTheBaseLanguageAndTheStoreJumpsOpenNothing()
    {
        Assert.True(FromWorker(Canvas.JumpReview));
        Assert.False(Canvas.JumpStore(12345));
        Assert.False(Canvas.JumpStore("com.example"));
        Assert.False(Canvas.JumpStorePelmarine());

        string lh = Language.Japanese() ? "ja" : "en";
        // This address already has a query, so the general parameter follows with "&". It
        // therefore carries two language values: lh with the base language and _lh with the full
        // code. The single entry in the list also shows that the three store jumps opened nothing.
        Assert.Equal(["https://apps.example.com/?gid=25&lh=" + lh + "&action=write-review&_lh=" + Code], Host.Engine.OpenedUrls);
    }

    [Fact]
    public void OnIosAStoreLinkBecomesTheIosStorePageOfTheCataloguesEntryInTheBaseLanguage()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_IPHONE;
        // The instance is discarded, but building it supplies the list the lookup uses. The
        // English entry matches by AndPkg; the Japanese one matches through IOSPkg with case
        // ignored, although its AndPkg differs. The third matches the package too, but has no
        // language and no id and must not be chosen.
        _ = new CatalogueService(
            new GameAppli { Language = "en", AndPkg = "com.example.a", IOSId = "111" },
            new GameAppli { Language = "ja", AndPkg = "other", IOSPkg = "COM.EXAMPLE.A", IOSId = "222" },
            new GameAppli { Language = "", AndPkg = "com.example.a", IOSId = "" });

        // The id ends at the "&", so the lookup is for com.example.a without the trailing "&x".
        Assert.True(FromWorker(() => Canvas.OpenBrowser("market://details?id=com.example.a&x")));

        string page = Language.Japanese() ? "/jp/app/id222" : "/app/id111";
        Assert.Equal(["https://apps-ios.example.com" + page + "?mt=8&_lh=" + Code], Host.Engine.OpenedUrls);
    }

    /// <summary>
    /// The catalogue holds a different package, so no id is found. With DEBUG on, the call returns
    /// false, logs the failed conversion and opens nothing; with it off, the page opens with
    /// nothing after "id".
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OnIosAStoreLinkOutsideTheCatalogueIsAnErrorInDeveloperModeAndElseTheBareStorePage(bool debug, bool opened)
    {
        Config.APPLI_TYPE = Config.APPLITYPE_IPHONE;
        Config.DEBUG = debug;
        _ = new CatalogueService(new GameAppli { Language = "ja", AndPkg = "com.example.b", IOSId = "9" });

        Assert.Equal(opened, FromWorker(() => Canvas.OpenBrowser("market://details?id=com.example.a")));

        Assert.Equal(opened ? ["https://apps-ios.example.com/app/id?mt=8&_lh=" + Code] : [], Host.Engine.OpenedUrls);
        Assert.Equal(!opened, LogLines.Any(l => l.Contains("com.example.a」からAppleIdへの変換に失敗しました。", StringComparison.Ordinal)));
    }

    private sealed class CatalogueService : ZorviBase
    {
        public CatalogueService(params GameAppli[] apps)
        {
            appList_ = apps;
        }
    }

    private static string Code => Language.GetLanguageCode();

    /// <summary>
    /// One event adds one entry to each of the three lists, so equal positions describe the same
    /// event. Returning false lets the opening go on.
    /// </summary>
    private sealed class EventForm : FormBase
    {
        public List<AppEvent> Events { get; } = [];

        public List<Thread> Threads { get; } = [];

        public List<int> Frames { get; } = [];

        public override bool ProcessEvent(AppEvent evt)
        {
            Events.Add(evt);
            Threads.Add(Thread.CurrentThread);
            Frames.Add(IApplication.TotalFrames);
            return false;
        }
    }

    /// <summary>
    /// The call runs on a pool thread while this thread runs frames until it completes. Waiting on
    /// the task directly would stop the frames that the call depends on. GetResult rethrows the
    /// call's own exception instead of an AggregateException.
    /// </summary>
    private T FromWorker<T>(Func<T> call)
    {
        Task<T> worker = Task.Run(call);
        Host.RunFramesUntil(() => worker.IsCompleted);
        return worker.GetAwaiter().GetResult();
    }
}
