/*
 * Drives LoginForm's account button and its page routines, and checks the addresses they open and
 * the account id the device keeps. Touches go to LoginForm.OnTouchEvent on the main thread, frames
 * run until an address is recorded, and Fetch loads that address as the browser would, which is
 * what links the account on the server. Other tests run one routine directly, with the server told
 * to refuse a key or with the key of another installation. LoginForm's press time and message are
 * static, so the constructor clears them for each test.
 */
using System.Collections;
using System.Collections.Concurrent;
using DuvizUrurary.Account;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Account;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Online;

/// <summary>
/// The account button and the pages it opens, against the stand-in's account server; only the browser is recorded,
/// and the test fetches each opened address from the stand-in itself.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class LoginFormTests : AccountServerTest
{
    public LoginFormTests()
    {
        // A press time left by an earlier test would otherwise count as the start of a press here.
        LoginForm.touchBegin_ = 0;
        LoginForm.msg_ = "";
    }

    /// <summary>
    /// The button is recognised by component id and value together; the last test sends the same id
    /// with another value.
    /// </summary>
    private static TouchEvent Touch(int type) => new(type, new TouchComponent { id = GameView.ID_DLGSEL, value = LoginForm.BUTTON_VALUE });

    // The browser adds the language it was opened in.
    private const string LanguageHint = "(&_lh=[^&]+)?$";

    /// <summary>
    /// Oldest first, so Opened[^1] is the latest address.
    /// </summary>
    private string[] Opened => Host.Invoke(() => Host.Engine.OpenedUrls.ToArray());

    /// <summary>
    /// Returns OnTouchEvent's own result: false for a plain tap on the button, true when a held
    /// press clears the link or the touch belongs to another area.
    /// </summary>
    private bool Tap(int type) => Host.Invoke(() => LoginForm.OnTouchEvent(Touch(type)));

    // A touch at a device time of the test's own; the frames in between run on the real clock.
    private bool TapAt(long time, int type)
    {
        JSystem.SetClock(() => time);
        try
        {
            return Tap(type);
        }
        finally
        {
            // In a finally block, so a throwing touch cannot leave the clock frozen for the frames
            // and tests that follow.
            JSystem.SetClock(null);
        }
    }

    /// <summary>
    /// Waits for an address beyond those recorded at the call. Call it straight after the touch,
    /// before running other frames: a page that opened earlier is not counted as new.
    /// </summary>
    private string NextOpened()
    {
        int before = Opened.Length;
        RunUntil(() => Host.Engine.OpenedUrls.Count > before);
        return Opened[^1];
    }

    private string Fetch(string url) => Http.GetStringAsync(url).GetAwaiter().GetResult();

    [Fact]
    public void A_tap_unlinked_opens_the_login_page_whose_link_makes_the_next_tap_open_the_account_page()
    {
        // Unlinked means an empty id, not null.
        Assert.False(Host.Invoke(LoginForm.IsLogined));
        Assert.Equal("", Host.Invoke(LoginForm.GetUsrObjId));

        Assert.False(Tap(TouchEvent.TYPE_DOWN));
        Assert.False(Tap(TouchEvent.TYPE_UP));
        string login = NextOpened();

        // The key was made by the first routine that needed it and is the one every later routine sends.
        string key = Host.Invoke(LoginForm.GetKey);
        Assert.Matches("^[0-9a-f]{12}$", key);
        Assert.Matches("^" + Config.NUMB_SERVER + @"html/login\.html\?keyword1=[^&]+&keyword2=" + key + "&keyword3=[^&]+" + LanguageHint, login);
        Assert.True(LoginForm.isOpenLoginPage());
        // Loading the page links the key's account on the server; the device has not been told
        // yet.
        Assert.Contains(FightingClub.Server.Scripts.Linked, Fetch(login), StringComparison.Ordinal);

        // The release alone is enough to open a page, so no TYPE_DOWN is sent this time.
        Tap(TouchEvent.TYPE_UP);
        string account = NextOpened();

        Assert.True(Host.Invoke(LoginForm.IsLogined));
        Assert.True(LoginForm.isOpenLoginPage());
        // The account page carries one value more than the login page, keyword, while keyword2 is
        // still the same key.
        Assert.Matches("^" + Config.ZORVI_ACOUNT_SERVER + @"mypage\.php\?keyword=[^&]+&keyword1=[^&]+&keyword2=" + key + "&keyword3=[^&]+" + LanguageHint, account);
        Assert.DoesNotContain(FightingClub.Server.Scripts.InvalidLink, Fetch(account), StringComparison.Ordinal);
        Assert.Equal(key, Host.Invoke(LoginForm.GetKey));
    }

    [Fact]
    public void A_press_held_past_five_seconds_clears_the_link_once_and_opens_the_login_page()
    {
        Host.Invoke(() => ZorviAccount.StoreUserObjectId("acc"));
        // Pressed at 1,000,000 ms: reports after 3,000 and exactly 5,000 ms leave the link alone,
        // and the one after 5,001 ms clears it, so the limit itself does not count as past.
        TapAt(1_000_000, TouchEvent.TYPE_DOWN);
        Assert.False(TapAt(1_003_000, TouchEvent.TYPE_ON));
        Assert.False(TapAt(1_005_000, TouchEvent.TYPE_ON));
        Assert.Equal("acc", Host.Invoke(LoginForm.GetUsrObjId));

        Assert.True(TapAt(1_005_001, TouchEvent.TYPE_ON));
        Assert.Equal("", Host.Invoke(LoginForm.GetUsrObjId));
        Assert.StartsWith(Config.NUMB_SERVER + "html/login.html?", NextOpened(), StringComparison.Ordinal);

        // The press time was zeroed: further reports of the same press reset nothing more.
        Host.Invoke(() => ZorviAccount.StoreUserObjectId("again"));
        Assert.False(TapAt(1_014_000, TouchEvent.TYPE_ON));
        Assert.Equal("again", Host.Invoke(LoginForm.GetUsrObjId));
        Assert.Single(Opened);
    }

    /// <summary>
    /// Columns: the routine, whether an account must be linked first, the kind of key the server
    /// refuses, and the code shown. The same refused kind gives another code in another routine:
    /// ENC_KEY_0 is E101 for the login page but E102 for the account page and the friend search.
    /// </summary>
    public static TheoryData<string, bool, string, string> Refusals => new()
    {
        { nameof(LoginForm.OpenLoginPage), false, ZorviAccount.ENC_KEY_0, "E101" },
        { nameof(LoginForm.OpenLoginPage), false, ZorviAccount.ENC_KEY_4, "E121" },
        { nameof(LoginForm.OpenMyPage), true, ZorviAccount.ENC_KEY_3, "E111" },
        { nameof(LoginForm.OpenMyPage), true, ZorviAccount.ENC_KEY_0, "E102" },
        { nameof(LoginForm.OpenMyPage), true, ZorviAccount.ENC_KEY_4, "E122" },
        { nameof(LoginForm.OpenFriendSearch), true, ZorviAccount.ENC_KEY_3, "E111" },
        { nameof(LoginForm.OpenFriendSearch), true, ZorviAccount.ENC_KEY_0, "E102" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refused_sealing_shows_its_own_code_and_opens_nothing(string routine, bool linked, string kind, string code)
    {
        if (linked)
        {
            Link();
        }
        // Counted after linking, so only addresses opened by the routine itself would show as a
        // difference.
        int opened = Opened.Length;
        // Refuses the key request whose keyword2 is this kind. It must be staged before the
        // routine runs.
        Server.RefuseNext("getEncKeyOpenSSL.php", "keyword2", kind);

        // The routine is found by name, so it must stay public and without overloads: GetMethod
        // called with only a name finds public methods and throws when several match. Run then
        // steps the returned enumerator.
        Run(Host.Invoke(() =>
        {
            var form = new LoginForm(-1);
            return (IEnumerator)typeof(LoginForm).GetMethod(routine)!.Invoke(form, null)!;
        }));

        Assert.EndsWith("\n(" + code + ")", LoginForm.msg_, StringComparison.Ordinal);
        Assert.Equal(opened, Opened.Length);
        SubForm dialog = Assert.IsType<SubForm>(Host.Invoke(() => FormManager.GetInstance().GetTopForm()));
        Assert.Equal(LoginForm.msg_, dialog.text_);
    }

    [Fact]
    public void The_friend_search_opens_with_the_sealed_account_and_product_and_the_key()
    {
        Link();

        Run(Host.Invoke(() => new LoginForm(-1).OpenFriendSearch()));

        string url = Opened[^1];
        // Unlike the other two pages, this address ends after keyword2, apart from the language
        // hint.
        Assert.Matches("^" + Config.ZORVI_ACOUNT_SERVER + @"friend_find\.php\?keyword=[^&]+&keyword1=[^&]+&keyword2=" + Host.Invoke(LoginForm.GetKey) + LanguageHint, url);
        Assert.DoesNotContain(FightingClub.Server.Scripts.InvalidLink, Fetch(url), StringComparison.Ordinal);
    }

    [Fact]
    public void A_fetch_keeps_the_stored_id_when_none_comes_and_logs_only_its_length()
    {
        string account = Link();
        // A concurrent queue, since log lines may arrive from more than one thread. Config.PRINT
        // and Log.Output are global, so both are put back in the finally block.
        var lines = new ConcurrentQueue<string>();
        (bool print, Action<string>? output) = (Config.PRINT, Log.Output);
        (Config.PRINT, Log.Output) = (true, lines.Enqueue);
        try
        {
            Run(Host.Invoke(() => new LoginForm(-1).GetUsrObjIdFromSrv(Host.Invoke(LoginForm.GetKey))));
            // A second installation that presents the first one's key is given no id, and keeps what it had.
            string key = Host.Invoke(LoginForm.GetKey);
            // The key was read before this login, so the second fetch presents the first
            // installation's key from the new one. It logs the length 0, and the stored id must
            // survive it.
            LogIn();
            Run(Host.Invoke(() => new LoginForm(-1).GetUsrObjIdFromSrv(key)));
        }
        finally
        {
            (Config.PRINT, Log.Output) = (print, output);
        }

        Assert.Equal(account, Host.Invoke(LoginForm.GetUsrObjId));
        Assert.Contains("★" + account.Length, lines);
        Assert.Contains("★0", lines);
        // The id gives access to the account, so no log line may hold it, not even as part of a
        // longer text.
        Assert.DoesNotContain(lines, l => l.Contains(account, StringComparison.Ordinal));
    }

    [Fact]
    public void A_worker_reads_the_id_through_the_main_thread()
    {
        Host.Invoke(() => ZorviAccount.StoreUserObjectId("acc"));

        Assert.Equal("acc", OnWorker(LoginForm.GetUsrObjId));
        Assert.True(OnWorker(LoginForm.IsLogined));
    }

    [Fact]
    public void Touches_of_other_areas_pass_on()
    {
        // Has the button's component id but another value, so the value alone must tell them
        // apart.
        var other = new TouchEvent(TouchEvent.TYPE_UP, new TouchComponent { id = GameView.ID_DLGSEL, value = 2 });

        Assert.True(Host.Invoke(() => LoginForm.OnTouchEvent(other)));
        Assert.Equal(0, LoginForm.touchBegin_);
    }
}
