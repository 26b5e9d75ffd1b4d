/*
 * Exercises the account link, the migration requests and the page views against a local server,
 * checking both the client's results and what the server received. Calls that wait for a reply are
 * made through OnWorker, while routines and game state are handled through Host.Invoke. Tests that
 * expect no traffic compare the server's request count or its collected pages. The migration test
 * depends on its order: link, send, then read from a second installation joined to the same
 * account.
 */
using System.Globalization;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Host;
using Game.Account;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>
/// The account services over the real transport against the stand-in on 127.0.0.1:0, the test host playing the main
/// thread: the account link made through the login page, the migration under the account, and the game's page
/// views under the player's consent.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class AccountServiceTests : AccountServerTest
{
    [Fact]
    public void The_account_servers_posts_name_the_services_user_and_a_missing_or_wrong_identity_gets_the_empty_reply()
    {
        Assert.Equal((Server.BaseUrl + "ncmb/", Server.BaseUrl + "web/"), (Config.NUMB_SERVER, Config.ZORVI_ACOUNT_SERVER));
        Assert.NotEqual("", Post("getEncKeyOpenSSL.php", "318", ZorviAccount.ENC_KEY_0));

        // The same post naming the service's user without its secret: refused, with the empty reply.
        Assert.Equal("", PostWithoutSecret("getEncKeyOpenSSL.php", ("keyword1", "318"), ("keyword2", "0"), ("userid", Service.GetUserId())));
    }

    /// <summary>
    /// Posts exactly the given fields and nothing more, going directly through Http so that no
    /// identity is added. It blocks until the reply is in and returns the body whatever the status
    /// code.
    /// </summary>
    private string PostWithoutSecret(string script, params (string Name, string Value)[] fields)
    {
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using HttpResponseMessage response = Http.PostAsync(Config.NUMB_SERVER + script, form).GetAwaiter().GetResult();
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    [Fact]
    public void Overlapping_posts_each_read_their_own_reply_and_the_kept_text_is_the_last()
    {
        // The dash marks a reply that never arrived, since an empty string is itself an expected
        // reply.
        string a = "-", b = "-";
        IApplication app = IApplication.GetCurrentApp()!;
        Routine first = Host.Invoke(() => Host.Engine.Scene.Routines.Start(app.DoProcOnSrv(Config.NUMB_SERVER + "getEncKeyOpenSSL.php", ["318", "0"], r => a = r)));
        // Started before the first routine is waited for, so that both posts can be under way
        // together.
        Routine second = Host.Invoke(() => Host.Engine.Scene.Routines.Start(app.DoProcOnSrv(Config.NUMB_SERVER + "getEncKeyOpenSSL.php", ["319", "0"], r => b = r)));
        RunUntil(() => first.IsDone && second.IsDone);

        // The first reply's text is not fixed, so it is reduced to whether it is empty. Keyword
        // 318 must give some text and 319 none; if the replies were swapped, the pair would start
        // with "" and fail.
        Assert.Equal(("sealed", ""), (a.Length == 0 ? "" : "sealed", b));
    }

    [Fact]
    public void Not_linked_neither_migration_request_is_sent()
    {
        // An unchanged count at the end shows that both calls gave up before sending anything,
        // rather than being refused by the server.
        int before = Server.RequestCount;

        Assert.False(OnWorker(() => ZorviAccountConnect.GetInstance().SendZorviAccountMigData("abcd")));
        Assert.Null(OnWorker(() => ZorviAccountConnect.GetInstance().GetZorviAccountMigData()));

        Assert.Equal(before, Server.RequestCount);
    }

    [Fact]
    public void A_migration_started_under_the_account_is_read_once_by_another_device_of_it()
    {
        string account = Link();
        ZorviAccountConnect connect = ZorviAccountConnect.GetInstance();

        // An empty password sends the mode only, which the server refuses.
        Host.Engine.LogRecord.Clear();
        Assert.False(OnWorker(() => connect.SendZorviAccountMigData("")));
        Assert.Contains(Host.Engine.LogRecord.Messages(Engine.Platform.EngineLogLevel.Info),
            l => l.StartsWith("[ZorviAccountConnect.SendZorviAccountMigData]", StringComparison.Ordinal));
        Assert.True(OnWorker(() => connect.SendZorviAccountMigData("abcd")));
        // The installation that started the migration cannot read it back, and this attempt does
        // not use it up, as the other installation still reads it below.
        Assert.Null(OnWorker(connect.GetZorviAccountMigData));

        // Another installation linked to the same account takes it, once.
        long starter = Id(Service);
        // The starter's id is taken before this login, because the read that follows is made for
        // the new installation and must name the old one.
        ZorviBase other = LogIn();
        Server.JoinAccount(Id(other), account);
        string[]? read = OnWorker(connect.GetZorviAccountMigData);
        Assert.NotNull(read);
        // The three fields are the starter's user id, a twelve-character code of capitals and the
        // digits 2 to 9, and a number.
        Assert.Equal(starter.ToString(CultureInfo.InvariantCulture), read[0]);
        Assert.Matches("^[A-Z2-9]{12}$", read[1]);
        Assert.Matches("^[0-9]+$", read[2]);
        // The successful read consumed the migration, so the same request now finds nothing.
        Assert.Null(OnWorker(connect.GetZorviAccountMigData));
    }

    [Theory]
    [InlineData("a,b", null)]
    [InlineData("a,b,c,d", null)]
    [InlineData(" a , , c ", "a||c")]
    [InlineData("\uFEFFx,y,z", "x|y|z")]
    [InlineData("-99", null)]
    [InlineData("", null)]
    public void A_read_reply_is_valid_with_exactly_three_trimmed_fields(string reply, string? fields)
    {
        // A rejected reply yields null, which must equal the row's null. " a , , c " splits into
        // three fields that trim to "a", "" and "c", joined as "a||c", so an empty field still
        // counts. "-99" has one field and is rejected, and a leading byte order mark is not part
        // of the first field.
        Assert.Equal(fields, ZorviAccountConnect.ParseRead(Encoding.UTF8.GetBytes(reply)) is { } f ? string.Join('|', f) : null);
    }

    [Fact]
    public void The_path_parts_are_joined_with_empty_ones_kept()
    {
        Assert.Equal("a//c", GameAnalyticsTracker.JoinPath("a", "", "c"));
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    public void A_page_view_reaches_the_collection_only_with_the_terms_agreed_and_an_endpoint(int agreed, bool endpoint, bool delivered)
    {
        Config.DEBUG = false;
        // An empty address stands for having no endpoint. It is set before Setup and the dispatch
        // below.
        Config.ANALYTICS_URL = endpoint ? Server.BaseUrl + "collect" : "";
        Host.Invoke(() =>
        {
            AnalyticsTracker.Setup();
            GameState.SetSysInt(AppData.SYSSAVEI_FIRST_BOOT, agreed);
            // The stored answer has to be in place first, since this call applies it, and the page
            // view is sent only after that.
            GameState.ApplyAnalyticsConsent();
            GameState.SendAnalytics("menu", "open");
            AnalyticsTracker.DispatchPageView();
        });
        // Waits for a delivery in progress before the server's list is read. Where nothing is
        // being sent the condition already holds.
        Host.RunFramesUntil(() => !AnalyticsTracker.IsSending);

        string package = Host.Invoke(() => IApplication.GetCurrentApp()!.GetPackageName());
        Assert.Equal(delivered ? ["/" + package + "/en/menu/open"] : [], Server.CollectedPages);
        // The queue is checked only for the delivered row; the other two say nothing about what
        // remains in it.
        Assert.True(!delivered || AnalyticsTracker.Queue.Count == 0, "the delivered hit left the queue");
    }
}
