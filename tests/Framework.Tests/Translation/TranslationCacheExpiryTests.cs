/*
 * Checks when cached translations expire, counted in the host's frames. TranslateText stamps an
 * entry with the current frame on each hit, and a pass in every frame drops entries whose last hit
 * is 20 frames old. Entries of one text are kept apart by input device and arguments, and each
 * ages separately.
 */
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

    /// <summary>
    /// Looks at the entries directly, because asking through TranslateText would count as a hit and
    /// renew them.
    /// </summary>
    private static bool Cached(string text) => Language.CacheEntries().Any(e => e.Source == text);

    [Fact]
    public void An_entry_hit_every_frame_stays_and_one_last_hit_twenty_frames_ago_is_dropped()
    {
        Hit("old");
        int stamped = Frame();
        Host.RunFrame();
        Hit("younger");
        Hit("kept");
        // Stops at frame stamped + 19, the last one in which "old" survives.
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

        // "younger" was last hit at stamped + 1, so it goes at stamped + 21, one frame after
        // "old".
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
        // Now 25 frames have passed since the first hit but only 15 since the second, so the entry
        // lives on only because it was renewed.
        Host.RunFrames(15);
        Assert.True(Cached("text"));
        Assert.True(Frame() - stamped >= 25);
    }

    [Fact]
    public void Dropping_one_device_entry_of_a_text_keeps_the_others_of_that_text()
    {
        var device = Canvas.InputDevices.Touch;
        // The lambda reads the local variable at each call, so assigning it changes the device for
        // the hits that follow.
        Language.InputDeviceSource = () => device;
        Hit("text");
        Host.RunFrame();
        device = Canvas.InputDevices.Mouse;
        Hit("text");
        device = Canvas.InputDevices.Keyboard;
        Hit("text");
        // The argument makes this a separate entry, even though text and device match the one
        // before.
        Host.Invoke(() => Language.LT("text", "arg"));
        for (int i = 0; i < 19; i++)
        {
            Host.RunFrame();
            device = Canvas.InputDevices.Keyboard;
            Hit("text");
        }

        // the touch entry was last hit 20 frames ago; the others of the text, one frame younger, stay in their order
        Assert.Equal(
            [(Canvas.InputDevices.Mouse, (string?)null), (Canvas.InputDevices.Keyboard, null), (Canvas.InputDevices.Keyboard, "arg")],
            Language.CacheEntries().Where(e => e.Source == "text").Select(e => (e.Device, e.Args)));
        // The mouse entry and the one with an argument now reach 20 frames; the keyboard entry was
        // hit in the previous frame and stays.
        Host.RunFrame();
        Assert.Equal(
            [(Canvas.InputDevices.Keyboard, (string?)null)],
            Language.CacheEntries().Where(e => e.Source == "text").Select(e => (e.Device, e.Args)));
        device = Canvas.InputDevices.Touch;
        Hit("text");
        Assert.Equal(2, Language.CacheEntries().Count(e => e.Source == "text"));
    }
}
