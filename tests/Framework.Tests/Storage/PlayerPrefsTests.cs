/*
 * Checks how the preference and scratch pad calls behave, with and without a running application.
 * Tests that need the store start a TestHost, do their work through host.Invoke, and compare the
 * wrapper's view with the engine's own Preferences. The static Config fields ROOT_FOLDER and
 * MULTIPLE_PACKAGE decide the key prefix, so each test sets the ones it depends on before the
 * calls that use them.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Storage;

[Collection(FrameworkGlobals.Name)]
public sealed class PlayerPrefsTests : FrameworkStateTest
{
    /// <summary>
    /// Slashes in the root become underscores, so "abc/def/" plus "k" gives "abc_def_k" whatever
    /// the flag. The flag matters only for an empty root: "root_k" when set, plain "k" when not.
    /// </summary>
    [Theory]
    [InlineData("abc/def/", false, "abc_def_k")]
    [InlineData("abc/def/", true, "abc_def_k")]
    [InlineData("", true, "root_k")]
    [InlineData("", false, "k")]
    public void Keys_carry_the_root_folder_prefix(string root, bool multiple, string expected)
    {
        Config.ROOT_FOLDER = root;
        Config.MULTIPLE_PACKAGE = multiple;
        Assert.Equal(expected, PlayerPrefs.GetKey("k"));
    }

    [Fact]
    public async Task Values_go_to_the_engines_store_under_the_prefixed_key_also_from_a_worker()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Config.ROOT_FOLDER = "abc/def/";

        Task write = Task.Run(() =>
        {
            PlayerPrefs.SetInt("i", 5);
            PlayerPrefs.SetFloat("f", 1.5f);
            PlayerPrefs.SetString("s", "文字");
        });
        // A failed task also counts as completed, so the await below is what brings a worker's
        // exception into the test.
        host.RunFramesUntil(() => write.IsCompleted);
        await write;

        host.Invoke(() =>
        {
            // Reading the engine's store with the full key proves the prefix was really stored; a
            // round trip through PlayerPrefs alone would not show it.
            Assert.Equal(5, host.Engine.Preferences.GetInt("abc_def_i"));
            Assert.Equal(5, PlayerPrefs.GetInt("i"));
            Assert.Equal(1.5f, PlayerPrefs.GetFloat("f"));
            Assert.Equal("文字", PlayerPrefs.GetString("s"));
            Assert.Equal(0, PlayerPrefs.GetInt("missing"));
            Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
            Assert.Equal("", PlayerPrefs.GetString("missing"));
            Assert.True(PlayerPrefs.HasKey("s"));
            PlayerPrefs.DeleteKey("s");
            Assert.False(PlayerPrefs.HasKey("s"));
            Assert.False(PlayerPrefs.IsFileSystem());
        });
    }

    [Fact]
    public void Deleting_everything_is_refused_while_packages_share_the_store()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        // Written before the flag is set, because with an empty root the flag would turn the
        // stored key into "root_k" and the raw lookups of "k" would miss it.
        host.Invoke(() => PlayerPrefs.SetInt("k", 1));
        Config.MULTIPLE_PACKAGE = true;

        var e = Assert.Throws<InvalidOperationException>(() => host.Invoke(PlayerPrefs.DeleteAll));
        Assert.Equal("DeleteAll は使えません。", e.Message);
        Assert.True(host.Invoke(() => host.Engine.Preferences.HasKey("k")));

        Config.MULTIPLE_PACKAGE = false;
        host.Invoke(PlayerPrefs.DeleteAll);
        Assert.False(host.Invoke(() => host.Engine.Preferences.HasKey("k")));
    }

    [Fact]
    public void Without_an_application_there_is_no_store()
    {
        Assert.Throws<InvalidOperationException>(() => PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void The_scratch_pad_keeps_nothing()
    {
        ScratchPad.WriteInt(0, 0, 5);
        Assert.Equal(0, ScratchPad.ReadInt(0, 0));
        Assert.Null(ScratchPad.ReadByteArray(0, 0, 4));
        Assert.Equal(0, ScratchPad.GetSPSize(0));
    }
}
