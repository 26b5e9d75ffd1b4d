/*
 * Drives WebBox from both sides: the calls its owner makes, such as LoadUrl, SetViewRect and Back,
 * and the events a page or platform raises, such as OnLoaded, OnJS and OnWebViewClose. Boxes are
 * created and used inside Host.Invoke, and the addresses that left the application are then read
 * from Host.Engine.OpenedUrls. Without flags LoadUrl finishes at once, while a Gree box stays in
 * Loading until an event arrives. The list of boxes, the release count and the named scene object
 * are shared between boxes, so tests must start from a clean state.
 */
using DuvizUrurary.Form.WebView;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Framework.Tests.Support;

namespace Framework.Tests.WebView;

/// <summary>
/// The web box over the desktop's browser tab (the system browser): address upgrading, loading states, page
/// messages and their jumps, placement over a surface, and release.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class WebBoxTests : HostedApplicationTest
{
    /// <summary>
    /// Read at the time of the assertion, so the expected address follows whichever language is
    /// current.
    /// </summary>
    private static string Lang => DuvizUrurary.Language.Language.GetLanguageCode();

    [Theory]
    [InlineData("http://e.test/a?back=http://e.test/b", "https://e.test/a?back=https://e.test/b")]
    [InlineData("HTTP://e.test/a", "HTTP://e.test/a")]
    [InlineData("https://e.test/a", "https://e.test/a")]
    public void HttpIsUpgradedWhereverItIsWrittenInLowerCase(string url, string loaded)
    {
        Host.Invoke(() =>
        {
            WebBox box = WebBox.Create(null, WebBoxFlags.None)!;
            box.LoadUrl(url);
            Assert.Equal(loaded, box.Url);
            Assert.Equal(WebBox.LoadingStates.Success, box.LoadingState);
            Assert.True(box.Visible());
        });
        Assert.Equal([loaded], Host.Engine.OpenedUrls);
    }

    /// <summary>
    /// LoadingState reaches Success for these addresses as well, so it does not show whether a tab
    /// opened; the refusal is visible in the log.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void TheBrowserTabOpensNothingButAbsoluteHttpAndHttps(string? url)
    {
        Host.Invoke(() =>
        {
            WebBox box = WebBox.Create(null, WebBoxFlags.None)!;
            box.LoadUrl(url);
            Assert.Equal(WebBox.LoadingStates.Success, box.LoadingState);
        });
        Assert.Empty(Host.Engine.OpenedUrls);
        Assert.Contains(LogLines, l => l.Contains("[WebBox] refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The command before "@" is matched without regard to case. The address gains the language as
    /// "_lh" before it is opened, and OnMessage is not called.
    /// </summary>
    [Theory]
    [InlineData("JUMP@https://e.test/page")]
    [InlineData("jump@https://e.test/page")]
    [InlineData("Jump@https://e.test/page")]
    public void AJumpMessageOpensTheAddressOutsideAndReachesNoHandler(string message)
    {
        var messages = new List<string>();
        Host.Invoke(() =>
        {
            WebBox box = WebBox.Create(null, WebBoxFlags.None)!;
            box.OnMessage = messages.Add;
            box.OnJS(message);
        });
        Assert.Empty(messages);
        Assert.Equal(["https://e.test/page?_lh=" + Lang], Host.Engine.OpenedUrls);
    }

    /// <summary>
    /// A jump command is consumed even when its target is rejected, so the handler hears nothing.
    /// The empty target after "jump@" takes the same route.
    /// </summary>
    [Theory]
    [InlineData("jump@file:///etc/passwd")]
    [InlineData("jump@javascript:alert(1)")]
    [InlineData("jump@")]
    public void AJumpToAnythingButHttpIsDroppedAndLogged(string message)
    {
        var messages = new List<string>();
        Host.Invoke(() =>
        {
            WebBox box = WebBox.Create(null, WebBoxFlags.None)!;
            box.OnMessage = messages.Add;
            box.OnJS(message);
        });
        Assert.Empty(messages);
        Assert.Empty(Host.Engine.OpenedUrls);
        Assert.Contains(LogLines, l => l.StartsWith("[WebBox] page jump dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The command must be exactly "jump", so "jumping@" counts as an ordinary message and arrives
    /// unsplit, prefix included.
    /// </summary>
    [Theory]
    [InlineData("close@now")]
    [InlineData("jumping@https://e.test")]
    [InlineData("no command at all")]
    public void OtherMessagesReachTheHandlerWhole(string message)
    {
        var messages = new List<string>();
        Host.Invoke(() =>
        {
            WebBox box = WebBox.Create(null, WebBoxFlags.None)!;
            box.OnMessage = messages.Add;
            box.OnJS(message);
            // A null message is ignored, leaving one entry in the list.
            box.OnJS(null);
        });
        Assert.Equal([message], messages);
        Assert.Empty(Host.Engine.OpenedUrls);
    }

    [Fact]
    public void LoadingEventsCountOnlyWhileLoading()
    {
        var ok = new List<string>();
        var failed = new List<string>();
        Host.Invoke(() =>
        {
            WebBox box = WebBox.Create(null, WebBoxFlags.Gree)!;
            box.OnLoadSuccess = ok.Add;
            box.OnLoadFailure = failed.Add;
            // Has to be set before LoadUrl for the box to be hidden while it loads.
            box.InvisibleLoading = true;
            box.LoadUrl("https://e.test/a");
            Assert.Equal(WebBox.LoadingStates.Loading, box.LoadingState);
            Assert.False(box.Visibility);
            Assert.Single(WebBox.WebList);
            box.OnError("bad");
            // The error has already ended the load, so this event changes neither the state nor
            // the visibility, and "late" never reaches OnLoadSuccess.
            box.OnLoaded("late");
            Assert.Equal(WebBox.LoadingStates.Failure, box.LoadingState);
            Assert.False(box.Visibility);

            // A new load returns the box to Loading, which lets the next event count again;
            // success then makes the hidden box visible.
            box.LoadUrl("https://e.test/b");
            box.OnLoaded("good");
            Assert.Equal(WebBox.LoadingStates.Success, box.LoadingState);
            Assert.True(box.Visibility);
            box.Dispose();
            Assert.Empty(WebBox.WebList);
        });
        Assert.Equal(["bad"], failed);
        Assert.Equal(["good"], ok);
        Assert.Empty(Host.Engine.OpenedUrls);
    }

    [Fact]
    public void TheViewRectangleIsTakenFromSurfaceUnitsToScreenPixels()
    {
        var surface = new PlainSurface();
        surface.SetLocation(0, 40);
        surface.SetScaleRatio(150);
        Host.Invoke(() =>
        {
            WebBox box = WebBox.Create(null, WebBoxFlags.None)!;
            box.SetViewRect(surface, 10, 10, 100, 50);
            // The ratio is a percentage and the surface's location is added unscaled: x = 0 + 10 ×
            // 1.5 = 15, y = 40 + 10 × 1.5 = 55, and the size 100 by 50 becomes 150 by 75.
            Assert.Equal(new Rect(15, 55, 150, 75), box.DisplayRect);
            Assert.Same(surface, box.DisplaySurface);
            // Without a surface the numbers are taken as screen pixels unchanged.
            box.SetViewRect(null, 1, 2, 3, 4);
            Assert.Equal(new Rect(1, 2, 3, 4), box.DisplayRect);
        });
    }

    [Fact]
    public void DisposingTwiceReleasesOnceAndBackWithoutHistoryCloses()
    {
        Host.Invoke(() =>
        {
            WebBox box = WebBox.Create(null, WebBoxFlags.None)!;
            Assert.NotNull(App.Engine!.Scene.Find(WebBox.BehaviourObjectName));
            box.Dispose();
            box.Dispose();
            Assert.Equal(1, WebBox.ReleaseCount);
            Assert.Null(App.Engine.Scene.Find(WebBox.BehaviourObjectName));

            WebBox other = WebBox.Create(null, WebBoxFlags.None)!;
            // With no page to go back to, Back disposes the box. A second call on the disposed box
            // does nothing, so the count stops at 2, one release per box.
            other.Back();
            Assert.True(other.IsDispose());
            other.Back();
            Assert.Equal(2, WebBox.ReleaseCount);
        });
    }

    [Fact]
    public void ThePlatformsCloseMessageRunsTheCallbackAndDisposesTheBox()
    {
        int closed = 0;
        Host.Invoke(() =>
        {
            WebBox box = WebBox.Create(() => closed++, WebBoxFlags.None)!;
            // The receiver is looked up by object name, as disposal removes that object from the
            // scene; it must be fetched while the box is still alive.
            var receiver = App.Engine!.Scene.Find(WebBox.BehaviourObjectName)!.GetBehaviour<WebBox.WebBoxBehaviour>()!;
            receiver.OnWebViewClose("closed");
            Assert.True(box.IsDispose());
            Assert.Null(App.Engine.Scene.Find(WebBox.BehaviourObjectName));
        });
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TheEmbeddedViewDoesNotExistHereSoNoBoxIsMadeForIt()
    {
        Host.Invoke(() =>
        {
            // Create returns null for this flag, so code that asks for the embedded view has to
            // handle getting no box.
            Assert.Null(WebBox.Create(null, WebBoxFlags.Old));
            Assert.True(WebBox.IsOld(WebBoxFlags.Old));
            Assert.True(WebBox.IsGree(WebBoxFlags.Gree));
            // Called through its class because, on an enum value, the built-in instance method
            // HasFlag would be chosen over an extension.
            Assert.True(WebBoxFlagsExtension.HasFlag(WebBoxFlags.Old | WebBoxFlags.Gree, WebBoxFlags.Gree));
            Assert.False(WebBox.Create(null, WebBoxFlags.Gree)!.Fullscreen);
        });
    }

    /// <summary>
    /// Adds nothing to SurfaceBase, so the rectangle test depends on just the location and scale
    /// ratio it sets.
    /// </summary>
    private sealed class PlainSurface : SurfaceBase
    {
    }
}
