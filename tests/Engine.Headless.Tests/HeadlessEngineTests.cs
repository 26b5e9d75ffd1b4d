/*
 * Checks the services a headless platform offers when no real machine stands behind them: screen,
 * folders, preferences, browser, log, text and the Android bridge. Most tests build a
 * HeadlessPlatform directly and reach its services through Engine, or through Headless where they
 * need the recorded side. The preferences test also runs a whole host, because it needs one
 * complete run to end before a second platform reads the same folder.
 */
using Engine.Host;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Headless.Tests;

public class HeadlessEngineTests
{
    [Fact]
    public void The_defaults_need_nothing_from_the_machine_but_a_temporary_folder_that_goes_away()
    {
        var platform = new HeadlessPlatform();
        HeadlessEngine engine = platform.Headless;

        Assert.Equal((480, 560), (engine.Screen.Width, engine.Screen.Height));
        Assert.Equal(ScreenOrientation.LandscapeLeft, engine.Screen.Orientation);
        Assert.IsType<MemoryPreferences>(engine.Preferences);
        Assert.False(engine.Android.IsAvailable);
        Assert.False(engine.Audio.DeviceAvailable);
        Assert.Equal(EngineVersion.Text, engine.Version);
        Assert.True(platform.Focused);
        // The path is read before Dispose so that the same folder can be looked for afterwards.
        string data = engine.Folders.PersistentDataPath;
        Assert.True(Directory.Exists(data));

        platform.Dispose();

        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Preferences_on_disk_survive_a_restart_in_the_same_folder_root()
    {
        // The new GUID keeps runs that happen at the same time out of each other's folder.
        string root = Path.Combine(Path.GetTempPath(), "headless-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new HeadlessOptions { FolderRoot = root, PreferencesOnDisk = true };
            var component = new Recorder
            {
                OnFrame = engine =>
                {
                    engine.Preferences.SetString("name", "テスト");
                    // Run returns only after something asks it to stop, so the component quits in
                    // its first frame, right after storing the value.
                    engine.Quit();
                },
            };
            HeadlessHost.Create(component, options).Run();

            // Reusing the options gives the second platform the same root, so the value can only
            // have come from disk.
            var restarted = new HeadlessPlatform(options);
            Assert.Equal("テスト", restarted.Engine.Preferences.GetString("name"));
            restarted.Dispose();

            // A folder root that was given is the caller's: it stays.
            Assert.True(Directory.Exists(root));
        }
        finally
        {
            // Disposing a platform leaves a given root in place, so the test has to delete it,
            // also when an assertion fails.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_browser_notes_http_addresses_and_refuses_others()
    {
        using var platform = new HeadlessPlatform();
        IBrowser browser = platform.Engine.Browser;

        Assert.True(browser.OpenUrl("https://example.com/terms?lang=ja"));
        Assert.False(browser.OpenUrl("file:///etc/passwd"));

        Assert.Equal(["https://example.com/terms?lang=ja"], platform.Headless.OpenedUrls);
        // The refused file address accounts for the one warning; the accepted address logs none.
        Assert.Single(platform.Headless.LogRecord.Messages(EngineLogLevel.Warning));
    }

    [Fact]
    public void The_log_keeps_every_message_and_passes_it_on()
    {
        var next = new RecordingEngineLog();
        using var platform = new HeadlessPlatform(new HeadlessOptions { Log = next });

        platform.Engine.Log.Error("bad");

        Assert.Equal([new EngineLogEntry(EngineLogLevel.Error, "bad")], platform.Headless.LogRecord.Entries);
        Assert.Equal(["bad"], next.Messages(EngineLogLevel.Error));
    }

    [Fact]
    public void Text_is_measured_with_the_systems_japanese_font()
    {
        using var platform = new HeadlessPlatform();

        var size = platform.Engine.Text.Measure("あいう", 16);

        // The exact size depends on the installed font, so only a positive one is required. The
        // empty list of missing codepoints shows that the font covers all three characters.
        Assert.True(size.Width > 0 && size.Height > 0, $"measured {size}");
        Assert.Empty(platform.Engine.Text.MissingCodepoints);
    }

    [Fact]
    public void The_android_bridge_refuses_every_call()
    {
        using var platform = new HeadlessPlatform();

        Assert.Throws<PlatformNotSupportedException>(() => platform.Engine.Android.GetClass("com.example.X"));
    }
}
