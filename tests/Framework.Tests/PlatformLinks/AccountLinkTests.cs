/*
 * Runs the ZorviAccount login flow inside a headless host, with a fake web that answers form posts
 * from a dictionary. A login attempt runs on a worker thread while the test thread pumps the
 * host's frames until a URL is opened. A pause followed by a resume then plays the player's return
 * from the browser, and that return makes the account code ask for the user id. The host, the
 * application and the web are shared fields, and preferences are kept on disk in a folder of the
 * test's own, so a second host can read what the first one saved.
 */
using System.Collections.Concurrent;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Host;
using Engine.Web;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.PlatformLinks;

/// <summary>
/// These tests write static Config and ZorviAccount state. xUnit runs the classes of one collection
/// one after another, so they do not overwrite each other's settings.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class AccountLinkTests : FrameworkStateTest
{
    /// <summary>
    /// The random part gives each test instance its own folder, while both hosts of a restart test
    /// share it.
    /// </summary>
    private readonly string root_ = Path.Combine(Path.GetTempPath(), "account-" + Guid.NewGuid().ToString("N"));
    private readonly AnsweringWeb web_ = new();
    private TestHost host_;
    private TestApplication app_;

    public AccountLinkTests()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        (app_, host_) = Start();
    }

    /// <summary>
    /// Builds a host over the same root_ and web_. Calling it again after disposing the old host
    /// therefore acts as a restart that finds the earlier preferences on disk.
    /// </summary>
    private (TestApplication, TestHost) Start()
    {
        var app = new TestApplication();
        var host = new TestHost(app, new HeadlessOptions { FolderRoot = root_, PreferencesOnDisk = true, Web = web_ });
        Config.NUMB_SERVER = "https://account.test/ncmb/";
        return (app, host);
    }

    /// <summary>
    /// The frames have to run while the work is under way, because the work may wait for something
    /// done on the host's thread. GetResult rethrows the original exception instead of an
    /// AggregateException, which Assert.Throws with its exact type match relies on.
    /// </summary>
    private T OnWorker<T>(Func<T> work)
    {
        Task<T> task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        host_.RunFramesUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Call this only after the frames have run to the task's end. On an unfinished task it would
    /// block the thread that runs them.
    /// </summary>
    private static T ResultOf<T>(Task<T> task) => task.GetAwaiter().GetResult();

    private void Resume() => host_.Invoke(() =>
    {
        var component = (IEngineComponent)app_;
        component.Pause(true);
        component.Pause(false);
    });

    [Fact]
    public void The_key_is_twelve_lower_case_hex_characters_kept_across_a_restart()
    {
        string key = host_.Invoke(() => ZorviAccount.Key);

        Assert.Matches("^[0-9a-f]{12}$", key);
        Assert.Equal(key, OnWorker(() => ZorviAccount.Key));
        host_.Dispose();
        // The static class could still hold the key in memory. Resetting it makes the comparison
        // below prove that the key was read back from disk.
        ZorviAccount.ResetForTests();
        (app_, host_) = Start();
        Assert.Equal(key, host_.Invoke(() => ZorviAccount.Key));
    }

    [Fact]
    public void A_fetched_id_logs_in_and_an_empty_reply_keeps_the_old_id()
    {
        Assert.False(host_.Invoke(() => ZorviAccount.IsLogined));
        web_.Replies["getEncKeyOpenSSL.php"] = "k/1 +";
        web_.Replies["getUsrObjId.php"] = "obj-7";

        // The attempt needs a thread of its own, since OpenLoginPage refuses the main thread and
        // does not finish until the application is resumed.
        Task<bool> attempt = Task.Run(ZorviAccount.OpenLoginPage);
        host_.RunFramesUntil(() => host_.Engine.OpenedUrls.Count == 1);
        string key = host_.Invoke(() => ZorviAccount.Key);
        // The server's reply goes in as keyword1 and the device key as keyword2. The reply holds a
        // slash, a space and a plus sign, so leaving out the encoding would fail here.
        Assert.StartsWith("https://account.test/ncmb/html/login.html?keyword1=" + URLEncoder.Encode("k/1 +") + "&keyword2=" + key + "&",
            host_.Engine.OpenedUrls[0], StringComparison.Ordinal);
        // The last field names the service's user: none has logged in here.
        Assert.Equal(["PID,0,"], web_.Fields("getEncKeyOpenSSL.php").Select(f => f.Replace(Config.PID.ToString(System.Globalization.CultureInfo.InvariantCulture), "PID", StringComparison.Ordinal)));
        // Opening the page is not enough to end the attempt; it still waits for the return to the
        // foreground.
        Assert.False(attempt.IsCompleted);

        Resume();
        host_.RunFramesUntil(() => attempt.IsCompleted);
        Assert.True(ResultOf(attempt));
        Assert.Equal([key + ","], web_.Fields("getUsrObjId.php"));
        Assert.Equal("obj-7", host_.Invoke(() => PlayerPrefs.GetString(ZorviAccount.PREF_USROBJID)));

        web_.Replies["getUsrObjId.php"] = "";
        // Setting the flag by hand repeats the return from a login page without opening one. The
        // account code clears it again, and the loop below uses that as the sign that the reply
        // was handled.
        ZorviAccount.openedLoginPage_ = true;
        Resume();
        host_.RunFramesUntil(() => !ZorviAccount.openedLoginPage_);
        Assert.Equal("obj-7", host_.Invoke(() => ZorviAccount.UserObjectId));
        Assert.True(host_.Invoke(() => ZorviAccount.IsLogined));
    }

    [Fact]
    public void Returning_to_the_foreground_without_an_open_login_page_sends_nothing()
    {
        Resume();
        // A few frames give a wrongly started request time to show up in Posts.
        host_.RunFrames(5);

        Assert.Empty(web_.Posts);
    }

    [Fact]
    public void The_login_page_cannot_be_opened_from_the_main_thread()
    {
        // Invoke runs the call on the host's main thread, where waiting for the player would stop
        // the frames.
        var error = Assert.Throws<InvalidOperationException>(() => host_.Invoke(() => ZorviAccount.OpenLoginPage()));

        Assert.Equal("UIスレッドからは開けません", error.Message);
    }

    [Fact]
    public void Without_an_account_server_the_attempt_ends_with_the_server_error_and_sends_nothing()
    {
        // This has to come after the constructor, because Start writes the server address.
        Config.NUMB_SERVER = "";

        var error = Assert.Throws<ZorviException>(() => OnWorker(ZorviAccount.OpenLoginPage));

        Assert.Equal("サーバーエラーが発生しました。\n(E101)", error.Message);
        Assert.False(ZorviAccount.IsOpendLoginPage);
        Assert.Empty(web_.Posts);
        Assert.Empty(host_.Engine.OpenedUrls);
    }

    public override void Dispose()
    {
        host_.Dispose();
        base.Dispose();
        // A folder that cannot be deleted does not fail the test. A folder that was never created
        // is covered too, as DirectoryNotFoundException is an IOException.
        try
        {
            Directory.Delete(root_, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Answers every form post at once with the text set for its script; keeps the posts.</summary>
    private sealed class AnsweringWeb : IWeb
    {
        /// <summary>
        /// Requests may come from another thread than the test's, hence the concurrent collections.
        /// </summary>
        public readonly ConcurrentDictionary<string, string> Replies = new(StringComparer.Ordinal);

        public readonly ConcurrentQueue<(string Url, string[] Fields)> Posts = new();

        public TimeSpan Timeout { get; set; }

        /// <summary>
        /// Gives one text per post to the script, its values joined by commas, so values 7, 0 and a
        /// blank one read "7,0,". The leading slash keeps a script whose name merely ends the same
        /// way from matching.
        /// </summary>
        public string[] Fields(string script) =>
            [.. Posts.Where(p => p.Url.EndsWith("/" + script, StringComparison.Ordinal)).Select(p => string.Join(',', p.Fields))];

        /// <summary>
        /// Only form posts are answered, so a flow that starts to use Get or Post fails at once.
        /// </summary>
        public IWebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit) => throw new NotSupportedException();

        public IWebRequest Post(string url, byte[] body, string contentType = "application/octet-stream",
            IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit) => throw new NotSupportedException();

        public IWebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
            IReadOnlyDictionary<string, string>? headers = null)
        {
            Posts.Enqueue((url, [.. fields.Select(f => f.Value)]));
            string script = url[(url.LastIndexOf('/') + 1)..];
            return new Done(url, Replies.TryGetValue(script, out string? text) ? text : "");
        }

        /// <summary>
        /// Finished from the moment it is made, with status 200 and no error, so a caller that
        /// polls IsDone goes on at its first look.
        /// </summary>
        private sealed class Done(string url, string text) : IWebRequest
        {
            public string Url => url;

            public string Method => "POST";

            public bool IsDone => true;

            public string? Error => null;

            public int StatusCode => 200;

            public byte[] Data => Encoding.UTF8.GetBytes(text);

            public string Text => text;

            public IReadOnlyDictionary<string, string> ResponseHeaders { get; } = new Dictionary<string, string>();

            public float Progress => 1;

            public void Cancel()
            {
            }

            public void Dispose()
            {
            }
        }
    }
}
