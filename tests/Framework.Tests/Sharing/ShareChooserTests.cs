/*
 * Checks what SNSShareUtil hands to Android when it shares text or an image, using fake Java
 * objects that record their calls. The constructor scripts the fakes, starts the host with them
 * and initialises ZorviPlugin, so that the code takes its Android path. Tests then share
 * something, run frames by hand and read the recorded calls of Intent, Chooser and Activity. An
 * image share lives in a scene object until its file exists, so the tests also look for that
 * object.
 */
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Sharing;

/// <summary>Sharing through the share chooser of an Android device faked through the engine's class bridge.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ShareChooserTests : FrameworkStateTest
{
    private readonly FakeAndroidBridge bridge_ = new();
    private readonly TestHost host_;
    private FakeJavaObject Intent { get; } = new FakeJavaObject().Answer("setType", null).Answer("putExtra", null).Answer("addFlags", null);
    private FakeJavaObject Chooser { get; } = new FakeJavaObject().Answer("putExtra", null);
    private FakeJavaObject Activity { get; }
    private FakeJavaObject Uri { get; } = new();
    /// <summary>
    /// Only a path: no file exists until a test writes one, which lets a test choose when the image
    /// appears.
    /// </summary>
    private readonly string image_ = Path.Combine(Path.GetTempPath(), "share-" + Guid.NewGuid().ToString("N") + ".png");

    public ShareChooserTests()
    {
        host_ = new TestHost(new TestApplication(), new HeadlessOptions { Android = bridge_ });
        // The class answers and both Config settings must be in place before ZorviPlugin.Init
        // runs.
        bridge_.Class("zorvi.android.plugin.Config").Answer("init", null);
        bridge_.Class("zorvi.android.plugin.Utility").Answer("setParam", null).Answer("getPackageName", "net.example.game");
        bridge_.Class("android.content.Intent").Answer("FLAG_GRANT_READ_URI_PERMISSION", 1).Answer("createChooser", Chooser);
        bridge_.Class("android.support.v4.content.FileProvider").Answer("getUriForFile", Uri);
        bridge_.Templates["android.content.Intent"] = Intent;
        bridge_.Templates["java.io.File"] = new FakeJavaObject();
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        Activity = bridge_.InstallDisplay(FakeAndroidBridge.Metrics(1080, 2000), new FakeJavaObject().Answer("x", 1080).Answer("y", 2340))
            .Activity.Answer("startActivity", null);
    }

    public override void Dispose()
    {
        // The host stops before the file goes, so no pending share still looks for it. File.Delete
        // accepts a file that was never written.
        host_.Dispose();
        base.Dispose();
        File.Delete(image_);
    }

    /// <summary>
    /// Single also checks that the extra was put exactly once: a missing or repeated one throws.
    /// </summary>
    private object?[] Extra(FakeJavaObject target, string name) =>
        target.Calls.Single(c => c.Name == "putExtra" && Equals(c.Args[0], name)).Args;

    private int Started => Activity.Calls.Count(c => c.Name == "startActivity");

    [Fact]
    public void A_shared_text_has_its_breaks_as_line_feeds_and_the_link_after_a_tab()
    {
        host_.Invoke(() => SNSShareUtil.ShareText("a<br>b", "https://example.com/x"));

        Assert.Equal("a\nb\thttps://example.com/x", Extra(Intent, "android.intent.extra.TEXT")[1]);
        Assert.Equal(["text/plain"], Intent.Calls.Single(c => c.Name == "setType").Args);
        // The chooser must carry the very Intent that holds the text, and the activity is started
        // with the chooser, not with that Intent.
        Assert.Same(Intent, Extra(Chooser, "android.intent.extra.EXTRA_INITIAL_INTENTS")[1]);
        Assert.Equal([Chooser], Activity.Calls.Single(c => c.Name == "startActivity").Args);
        Assert.Null(host_.Invoke(() => host_.Engine.Scene.Find(SNSShareUtil.ObjectName)));
    }

    [Fact]
    public void A_share_with_an_existing_image_opens_the_chooser_after_two_ends_of_frame()
    {
        File.WriteAllBytes(image_, [1]);

        host_.Invoke(() => SNSShareUtil.Share("t", "", image_));
        // The file is there from the start, yet the first frame must not open the chooser. Only
        // the second does.
        Assert.Equal(0, Started);
        host_.RunFrame();
        Assert.Equal(0, Started);
        host_.RunFrame();

        Assert.Equal(1, Started);
        Assert.Equal(["image/png"], Intent.Calls.Single(c => c.Name == "setType").Args);
        Assert.Same(Uri, Extra(Intent, "android.intent.extra.STREAM")[1]);
        // The provider's authority is the package name answered above with .fileprovider appended.
        Assert.Equal("net.example.game.fileprovider", bridge_.Class("android.support.v4.content.FileProvider").Calls.Single().Args[1]);
        Assert.Null(host_.Invoke(() => host_.Engine.Scene.Find(SNSShareUtil.ObjectName)));
    }

    [Fact]
    public void A_share_waits_for_its_image_as_long_as_it_takes()
    {
        host_.Invoke(() => SNSShareUtil.Share("t", null, image_));
        host_.RunFrames(5);
        Assert.Equal(0, Started);
        // While the file is missing the scene object stays and keeps waiting. Once the file
        // appears, two frames are enough again.
        Assert.NotNull(host_.Invoke(() => host_.Engine.Scene.Find(SNSShareUtil.ObjectName)));

        File.WriteAllBytes(image_, [1]);
        host_.RunFrames(2);

        Assert.Equal(1, Started);
    }
}
