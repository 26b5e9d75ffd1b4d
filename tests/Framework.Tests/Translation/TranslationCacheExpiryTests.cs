using DuvizUrurary.App;
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.Translation;

/// <summary>The per-frame pass that start-up subscribes: an entry lives until 20 frames pass without a hit.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TranslationCacheExpiryTests : HostedApplicationTest
{
    private int Frame() => Host.Invoke(() => IApplication.TotalFrames);

    private void Hit(string text) => Host.Invoke(() => Language.TranslateText(text, false));

    private static bool Cached(string text) => Language.CacheEntries().Any(e => e.Source == text);

    [Fact]
    public void An_entry_hit_every_frame_stays_and_one_last_hit_twenty_frames_ago_is_dropped()
    {
        Hit("old");
        int stamped = Frame();
        Host.RunFrame();
        Hit("younger");
        Hit("kept");
        while (Frame() < stamped + 19)
        {
            Host.RunFrame();
            Hit("kept");
        }
        Assert.True(Cached("old")); // last hit 19 frames ago

        Host.RunFrame();
        Assert.Equal(stamped + 20, Frame());
        Assert.False(Cached("old"));
        Assert.True(Cached("younger"));
        Assert.True(Cached("kept"));

        Host.RunFrame();
        Assert.False(Cached("younger"));
        Assert.True(Cached("kept"));
    }

    [Fact]
    public void A_hit_renews_the_entry()
    {
        Hit("text");
        int stamped = Frame();
        Host.RunFrames(10);
        Hit("text");
        Assert.Equal(Frame(), Language.CacheEntries().Single().Frame);
        Host.RunFrames(15);
        Assert.True(Cached("text"));
        Assert.True(Frame() - stamped >= 25);
    }
}
