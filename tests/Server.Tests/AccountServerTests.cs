/*
 * Runs the account server in a fixture and speaks to it over HTTP as a client and as a browser
 * would. Most flows build on one chain: RegisterAsync gets a user, SealAsync has the server seal
 * values for that user, LinkAsync opens the login page with them to tie a key to an account, and
 * LinkedAccountAsync reads the account's id back. Refusals arrive with status 200, as an empty
 * reply from scripts and as the invalid-link text on pages, so tests judge the body. Comparing
 * StoredData before and after shows that a refusal stored nothing.
 */
using System.Net;
using System.Text;
using FightingClub.Server;

namespace Server.Tests;

/// <summary>
/// The account server: values sealed only for their owner and only what the owner may show, the key linked by the
/// login page, the web ranking's registration, the pages that open sealed values, and the migration under an
/// account. A caller without its secret gets the empty reply and changes nothing.
/// </summary>
public sealed class AccountServerTests
{
    /// <summary>
    /// The parameters sent at registration. Its pid, 318, is the product number that the tests
    /// later ask to have sealed.
    /// </summary>
    private const string Std = "c=JP&pid=318&ver=123&pkg=x.y";
    /// <summary>
    /// The key that the login page ties to an account; tests needing a second one use a different
    /// value of the same length.
    /// </summary>
    private const string Key = "0123456789ab";

    /// <summary>
    /// Kept as text, exactly as the server sent it. Being a record, it can be copied with one part
    /// changed to imitate a caller with a wrong id or secret.
    /// </summary>
    private sealed record User(string Id, string Friend, string Secret);

    private static async Task<User> RegisterAsync(ServerFixture f)
    {
        string[] lines = (await f.ScriptAsync("login.php", Std)).Text.Split('\n');
        Assert.Equal("OK", lines[0]);
        return new User(lines[3], lines[4], lines[6]);
    }

    /// <summary>A form post to an account script, as the client's server form post sends it.</summary>
    private static async Task<string> PostAsync(ServerFixture f, string script, User? user, string? secret, params string[] keywords)
    {
        // The values are numbered from 1 in the order given, so the argument order at each call
        // decides which field a value lands in.
        var fields = keywords.Select((k, i) => new KeyValuePair<string, string>("keyword" + (i + 1), k)).ToList();
        if (user != null)
        {
            fields.Add(new("userid", user.Id));
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, f.Server.BaseUrl + "ncmb/" + script) { Content = new FormUrlEncodedContent(fields) };
        // Null leaves the header out, while an empty string sends it empty; the refusal test uses
        // both.
        if (secret != null)
        {
            request.Headers.Add("X-User-Secret", secret);
        }
        using HttpResponseMessage response = await f.Client.SendAsync(request);
        // Holds for refused posts too: a refusal shows in the empty body, not in the status.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The value goes in as keyword1 and the kind as keyword2. The tests use kinds 0 to 2 for the
    /// product number, 3 for the account and 4 for a friend id or a ranking result. An empty return
    /// means the server declined to seal.
    /// </summary>
    private static Task<string> SealAsync(ServerFixture f, User user, string value, string kind) =>
        PostAsync(f, "getEncKeyOpenSSL.php", user, user.Secret, value, kind);

    /// <summary>
    /// Expects 200 even where the page turns out to be the invalid link, so callers must look at
    /// the text.
    /// </summary>
    private static async Task<string> PageAsync(ServerFixture f, string pathAndQuery)
    {
        (int status, string text) = await f.GetAsync(pathAndQuery);
        Assert.Equal(200, status);
        return text;
    }

    // Opens the login page with the user's sealed values, linking the key.
    private static async Task<string> LinkAsync(ServerFixture f, User user, string key)
    {
        // Both values are sealed for the same user, product as kind 0 and friend id as kind 4, and
        // escaped so that reserved characters survive the query string. The key itself travels
        // unsealed.
        string product = await SealAsync(f, user, "318", "0");
        string friend = await SealAsync(f, user, user.Friend, "4");
        return await PageAsync(f, "/ncmb/html/login.html?keyword1=" + Uri.EscapeDataString(product) + "&keyword2=" + key
            + "&keyword3=" + Uri.EscapeDataString(friend));
    }

    /// <summary>
    /// Linking must come first: getUsrObjId.php answers with an empty reply for a key that has not
    /// been linked.
    /// </summary>
    private static async Task<string> LinkedAccountAsync(ServerFixture f, User user, string key)
    {
        Assert.Contains(Scripts.Linked, await LinkAsync(f, user, key), StringComparison.Ordinal);
        string account = await PostAsync(f, "getUsrObjId.php", user, user.Secret, key);
        Assert.Matches("^[A-Za-z0-9]{20}$", account);
        return account;
    }

    /// <summary>
    /// The user here is freshly registered, with no account and no ranking result. Kind 3 and the
    /// result text are therefore refused, just like a wrong product number, an unknown kind and a
    /// friend id that is not the caller's.
    /// </summary>
    [Theory]
    [InlineData("318", "0", true)]
    [InlineData("318", "1", true)]
    [InlineData("318", "2", true)]
    [InlineData("319", "0", false)]
    [InlineData("318", "5", false)]
    [InlineData("someone", "3", false)]
    [InlineData("123456789", "4", false)]
    [InlineData("1|1#5", "4", false)]
    public async Task Only_the_product_number_the_callers_account_and_friend_id_or_its_own_results_are_sealed(string value, string kind, bool sealedValue)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        User user = await RegisterAsync(f);

        string reply = await SealAsync(f, user, value, kind);

        Assert.Equal(sealedValue, reply.Length != 0);
    }

    [Fact]
    public async Task A_post_without_its_users_secret_or_naming_an_id_never_issued_gets_the_empty_reply_and_changes_nothing()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        User user = await RegisterAsync(f);
        string account = await LinkedAccountAsync(f, user, Key);
        string before = f.Server.StoredData();
        // Changes the first character alone, to 1 if it was 0 and to 0 otherwise, so the wrong
        // secret keeps its length and is certain to differ.
        string other = (user.Secret[0] == '0' ? "1" : "0") + user.Secret[1..];

        // A missing, a wrong and an empty secret, each tried on both scripts with values that
        // would succeed under the right one.
        foreach (string? secret in new[] { null, other, "" })
        {
            Assert.Equal("", await PostAsync(f, "getEncKeyOpenSSL.php", user, secret, "318", "0"));
            Assert.Equal("", await PostAsync(f, "getUsrObjId.php", user, secret, Key));
        }
        // The real secret is sent in these three posts, so the refusal rests on the user id:
        // absent, not issued, and negative.
        Assert.Equal("", await PostAsync(f, "getEncKeyOpenSSL.php", null, user.Secret, "318", "0"));
        Assert.Equal("", await PostAsync(f, "getEncKeyOpenSSL.php", new User("100000000", "", ""), user.Secret, "318", "0"));
        Assert.Equal("", await PostAsync(f, "getEncKeyOpenSSL.php", user with { Id = "-1" }, user.Secret, "318", "0"));

        Assert.Equal(before, f.Server.StoredData());
        // The rightful owner still gets the same account after the refused posts, and neither the
        // secret nor the account id has been written to the log.
        Assert.Equal(account, await PostAsync(f, "getUsrObjId.php", user, user.Secret, Key));
        Assert.DoesNotContain(f.Log, l => l.Contains(user.Secret, StringComparison.Ordinal) || l.Contains(account, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_login_page_links_the_key_once_to_the_callers_account_and_a_second_installation_presenting_it_gets_nothing()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        User first = await RegisterAsync(f);
        User second = await RegisterAsync(f);
        // Before any link the key leads to no account, so the reply is empty even for the right
        // user and secret.
        Assert.Equal("", await PostAsync(f, "getUsrObjId.php", first, first.Secret, Key));

        string account = await LinkedAccountAsync(f, first, Key);
        // A second link of the same key keeps the account made by the first.
        Assert.Equal(account, await LinkedAccountAsync(f, first, Key));
        Assert.Equal(account, f.Server.AccountOf(long.Parse(first.Id, System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal("", await PostAsync(f, "getUsrObjId.php", second, second.Secret, Key));
        // The second user's own seals are valid; the page refuses because the key already belongs
        // to the first user's account. The following post confirms that the attempt linked
        // nothing.
        Assert.Contains(Scripts.InvalidLink, await LinkAsync(f, second, Key), StringComparison.Ordinal);
        Assert.Equal("", await PostAsync(f, "getUsrObjId.php", second, second.Secret, Key));
        // Knowing another user's account id is not enough to have it sealed.
        Assert.Equal("", await SealAsync(f, second, account, "3"));

        // A login naming no friend id links as well; one naming another user's friend id does not.
        string secondProduct = Uri.EscapeDataString(await SealAsync(f, second, "318", "0"));
        string firstFriend = Uri.EscapeDataString(await SealAsync(f, first, first.Friend, "4"));
        // The refusal comes first and with a fresh key, so the success on the next line also shows
        // that the failed attempt did not use the key up.
        Assert.Contains(Scripts.InvalidLink, await PageAsync(f, $"/ncmb/html/login.html?keyword1={secondProduct}&keyword2=ba9876543210&keyword3={firstFriend}"), StringComparison.Ordinal);
        Assert.Contains(Scripts.Linked, await PageAsync(f, $"/ncmb/html/login.html?keyword1={secondProduct}&keyword2=ba9876543210"), StringComparison.Ordinal);
        string own = await PostAsync(f, "getUsrObjId.php", second, second.Secret, "ba9876543210");
        Assert.Matches("^[A-Za-z0-9]{20}$", own);
        Assert.NotEqual(account, own);
    }

    [Fact]
    public async Task Pages_show_what_their_values_allow_and_an_expired_foreign_or_damaged_seal_shows_the_invalid_link()
    {
        // The server reads the time through this local from its own threads, hence the Interlocked
        // calls; adding to it later ages the seals without waiting.
        long now = ServerFixture.Now;
        await using ServerFixture f = await ServerFixture.StartAsync(() => Interlocked.Read(ref now));
        User user = await RegisterAsync(f);
        User other = await RegisterAsync(f);
        string account = await LinkedAccountAsync(f, user, Key);
        string Enc(string v) => Uri.EscapeDataString(v);
        string acc = await SealAsync(f, user, account, "3");
        string product = await SealAsync(f, user, "318", "0");
        string friend = await SealAsync(f, user, user.Friend, "4");
        string foreignProduct = await SealAsync(f, other, "318", "0");

        // Establishes that these four values open the page. The refused addresses below change one
        // of them at a time, so the cause of each refusal is clear.
        string mypage = await PageAsync(f, $"/web/mypage.php?keyword={Enc(acc)}&keyword1={Enc(product)}&keyword2={Key}&keyword3={Enc(friend)}");
        Assert.Contains(account, mypage, StringComparison.Ordinal);
        Assert.Contains(user.Friend, mypage, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", mypage, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("href", mypage, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(account, await PageAsync(f, $"/web/friend_find.php?keyword={Enc(acc)}&keyword1={Enc(product)}&keyword2={Key}"), StringComparison.Ordinal);

        // In turn: a product sealed for another user, a friend id where the product belongs, an
        // account seal short of its last two characters, a friend id where a result belongs, and
        // text that was never sealed.
        string[] refused =
        [
            $"/web/mypage.php?keyword={Enc(acc)}&keyword1={Enc(foreignProduct)}&keyword2={Key}&keyword3={Enc(friend)}",
            $"/web/mypage.php?keyword={Enc(acc)}&keyword1={Enc(friend)}&keyword2={Key}&keyword3={Enc(friend)}",
            $"/web/mypage.php?keyword={Enc(acc[..^2])}&keyword1={Enc(product)}&keyword2={Key}&keyword3={Enc(friend)}",
            $"/web/retSetRanking.php?keyword={Enc(friend)}",
            "/web/scoreRanking.php?keyword=x.y",
        ];
        foreach (string page in refused)
        {
            Assert.Contains(Scripts.InvalidLink, await PageAsync(f, page), StringComparison.Ordinal);
        }

        // The clock has stood still since sealing, so the seals are now one millisecond past their
        // lifetime, and the address that worked above must fail.
        Interlocked.Add(ref now, AccountSeal.LifetimeMs + 1);
        Assert.Contains(Scripts.InvalidLink,
            await PageAsync(f, $"/web/mypage.php?keyword={Enc(acc)}&keyword1={Enc(product)}&keyword2={Key}&keyword3={Enc(friend)}"), StringComparison.Ordinal);
        using HttpResponseMessage posted = await f.Client.PostAsync(f.Server.BaseUrl + "web/mypage.php", new StringContent(""));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, posted.StatusCode);
    }

    [Fact]
    public async Task A_page_request_carrying_an_origin_or_from_another_site_is_refused()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();

        // The path and empty keyword are the same in the three requests, so the header alone
        // decides the status. The value none is what a browser sends when the user opens an
        // address directly, and it passes.
        Assert.Equal(403, (await f.GetAsync("/web/scoreRanking.php?keyword=", edit: r => r.Headers.Add("Origin", "http://evil.example"))).Status);
        Assert.Equal(403, (await f.GetAsync("/web/scoreRanking.php?keyword=", edit: r => r.Headers.Add("Sec-Fetch-Site", "cross-site"))).Status);
        Assert.Equal(200, (await f.GetAsync("/web/scoreRanking.php?keyword=", edit: r => r.Headers.Add("Sec-Fetch-Site", "none"))).Status);
    }

    [Fact]
    public async Task A_registration_keeps_the_best_per_account_and_kind_answers_rank_and_entrants_and_its_result_page_opens()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        User user = await RegisterAsync(f);
        User rival = await RegisterAsync(f);
        string account = await LinkedAccountAsync(f, user, Key);
        string rivalAccount = await LinkedAccountAsync(f, rival, "ba9876543210");

        // Seals the product as kind 2 and the account as kind 3 for the same caller, then posts
        // them with the ranking's kind and the score. The reply reads rank|entrants.
        async Task<string> RegisterScoreAsync(User who, string acc, string kind, string score) =>
            await PostAsync(f, "ranking/accessRankData.php", who, who.Secret,
                await SealAsync(f, who, "318", "2"), await SealAsync(f, who, acc, "3"), kind, score);

        // User scores 1234567 and is 1 of 1; the rival's 500 is 2 of 2; the user's later 10 does
        // not replace the better score, so the rank stays 1 of 2. Kind 8 is counted apart, so the
        // rival is 1 of 1 there.
        Assert.Equal("1|1", await RegisterScoreAsync(user, account, "7", "1234567"));
        Assert.Equal("2|2", await RegisterScoreAsync(rival, rivalAccount, "7", "500"));
        Assert.Equal("1|2", await RegisterScoreAsync(user, account, "7", "10"));
        Assert.Equal("1|1", await RegisterScoreAsync(rival, rivalAccount, "8", "1000000000000000"));

        string before = f.Server.StoredData();
        // A five-digit kind, a kind that is a letter, then scores with a separator, a sign, one
        // above the 1000000000000000 accepted earlier, and nothing at all. Each must be refused
        // without touching the stored data.
        foreach ((string kind, string score) in new[] { ("12345", "1"), ("a", "1"), ("7", "1,000"), ("7", "-1"), ("7", "1000000000000001"), ("7", "") })
        {
            Assert.Equal("", await RegisterScoreAsync(user, account, kind, score));
        }
        // Another's sealed values do not register for the caller.
        string rivalProduct = await SealAsync(f, rival, "318", "2");
        Assert.Equal("", await PostAsync(f, "ranking/accessRankData.php", user, user.Secret, rivalProduct, await SealAsync(f, user, account, "3"), "7", "9"));
        // Here the caller's own product is sealed as kind 0 instead of 2: a seal made for one use
        // is not accepted for another.
        Assert.Equal("", await PostAsync(f, "ranking/accessRankData.php", user, user.Secret,
            await SealAsync(f, user, "318", "0"), await SealAsync(f, user, account, "3"), "7", "9"));
        Assert.Equal(before, f.Server.StoredData());

        // Its result, and only a result issued to the caller, is sealed with the score for the result page.
        string sealedResult = await SealAsync(f, user, "1|2#1,234,567", "4");
        Assert.NotEqual("", sealedResult);
        Assert.Equal("", await SealAsync(f, rival, "1|2#1,234,567", "4"));
        string result = await PageAsync(f, "/web/retSetRanking.php?keyword=" + Uri.EscapeDataString(sealedResult));
        Assert.Contains("1,234,567", result, StringComparison.Ordinal);

        // The account in keyword2 is what lets the page mark the caller's own row. The anonymous
        // request below leaves it empty and gets the list without the mark.
        string ranking = await PageAsync(f, "/web/ranking.php?keyword1=" + Uri.EscapeDataString(await SealAsync(f, user, "318", "1"))
            + "&keyword2=" + Uri.EscapeDataString(await SealAsync(f, user, account, "3")) + "&keyword3=7");
        Assert.Contains("1位 1234567 (あなた)", ranking, StringComparison.Ordinal);
        Assert.Contains("2位 500", ranking, StringComparison.Ordinal);
        string anonymous = await PageAsync(f, "/web/ranking.php?keyword1=" + Uri.EscapeDataString(await SealAsync(f, user, "318", "1")) + "&keyword2=&keyword3=7");
        Assert.DoesNotContain("あなた", anonymous, StringComparison.Ordinal);
        Assert.Contains("1234567", await PageAsync(f, "/web/scoreRanking.php?keyword=" + Uri.EscapeDataString(await SealAsync(f, user, account, "3"))), StringComparison.Ordinal);
    }

    /// <summary>
    /// The mode and password go in the query with the user id, the account id is the body, and the
    /// secret is passed separately. The status is returned, but the tests judge the text.
    /// </summary>
    private static async Task<(int Status, string Text)> MigrateAsync(ServerFixture f, User user, string plain, string body)
    {
        (int status, byte[] reply) = await f.PostAsync("/web/external_zorvigame/zorvigame_migration.php", plain + "&userid=" + user.Id,
            Encoding.UTF8.GetBytes(body), user.Secret);
        return (status, Encoding.UTF8.GetString(reply));
    }

    [Fact]
    public async Task A_migration_under_an_account_is_read_once_by_another_device_of_it_within_seven_days()
    {
        long now = ServerFixture.Now;
        await using ServerFixture f = await ServerFixture.StartAsync(() => Interlocked.Read(ref now));
        User starter = await RegisterAsync(f);
        User device = await RegisterAsync(f);
        User stranger = await RegisterAsync(f);
        string account = await LinkedAccountAsync(f, starter, Key);
        // Puts the second device under the same account directly on the server, because the login
        // page refuses a key that another user has already linked.
        f.Server.JoinAccount(long.Parse(device.Id, System.Globalization.CultureInfo.InvariantCulture), account);

        // OK with -99 means there is nothing to read, which is an ordinary answer; NG is a
        // refusal. Code 6 comes back for a bad mode or password and code 1 for a caller or account
        // that does not match.
        Assert.Equal("OK\n-99", (await MigrateAsync(f, device, "mode=read", account)).Text);
        Assert.StartsWith("NG\n6\n", (await MigrateAsync(f, starter, "mode=start", account)).Text, StringComparison.Ordinal);
        // Passwords of 3 and 33 characters are refused and one of 4 is accepted.
        Assert.StartsWith("NG\n6\n", (await MigrateAsync(f, starter, "mode=start&pw=abc", account)).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", (await MigrateAsync(f, starter, "mode=start&pw=" + new string('a', 33), account)).Text, StringComparison.Ordinal);
        Assert.Equal("OK\n1", (await MigrateAsync(f, starter, "mode=start&pw=abcd", account)).Text);

        // Neither the starter nor anyone not linked to the account reads it, and a refusal changes nothing.
        string stored = f.Server.StoredData();
        // The starter is a member of the account, so it gets the plain nothing-to-read answer
        // instead of a refusal, and the migration stays waiting for the other device.
        Assert.Equal("OK\n-99", (await MigrateAsync(f, starter, "mode=read", account)).Text);
        Assert.StartsWith("NG\n1\n", (await MigrateAsync(f, stranger, "mode=read", account)).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", (await MigrateAsync(f, stranger, "mode=start&pw=abcd", account)).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", (await MigrateAsync(f, device with { Secret = "0000000000000000" }, "mode=read", account)).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", (await MigrateAsync(f, device, "mode=read", "someone-else")).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", (await MigrateAsync(f, device, "mode=state", account)).Text, StringComparison.Ordinal);
        Assert.Equal(stored, f.Server.StoredData());

        string read = (await MigrateAsync(f, device, "mode=read", account)).Text;
        // The reply names the starter, a 12-character code without the digits 0 and 1, and the
        // time of the start, which equals the fixture's time because the clock has not moved yet.
        Assert.Matches("^OK\n" + starter.Id + ",[A-Z2-9]{12}," + ServerFixture.Now + "$", read);
        // Reading used the migration up, so the same request now finds nothing.
        Assert.Equal("OK\n-99", (await MigrateAsync(f, device, "mode=read", account)).Text);

        Assert.Equal("OK\n1", (await MigrateAsync(f, starter, "mode=start&pw=abcd", account)).Text);
        // One millisecond past seven days, 604,800,001 ms in all. A new migration was started just
        // before, so the empty answer comes from its age and not from the earlier read.
        Interlocked.Add(ref now, 7L * 86_400_000 + 1);
        Assert.Equal("OK\n-99", (await MigrateAsync(f, device, "mode=read", account)).Text);
    }

    [Fact]
    public async Task The_collection_keeps_the_page_paths_it_receives()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();

        (int status, string text) = await f.GetAsync("/collect?&v=1&tid=X&dp=%2Fpkg%2Fen%2Fmenu%2Fopen&z=1");

        Assert.Equal((200, ""), (status, text));
        // The path is kept decoded, with %2F turned back into a slash, and the other parameters do
        // not appear in the list. The reply itself is empty.
        Assert.Equal(["/pkg/en/menu/open"], f.Server.CollectedPages);
    }

    [Fact]
    public async Task The_seal_key_is_made_once_readable_by_its_user_only_and_kept_across_a_restart()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        User user = await RegisterAsync(f);
        string product = await SealAsync(f, user, "318", "0");
        // Requires exactly one key file in the folder after a value has been sealed.
        string keyFile = Assert.Single(Directory.GetFiles(f.Folder, "*.key"));
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the owner-only
        // check is left out there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        }
        byte[] key = File.ReadAllBytes(keyFile);

        // A second run over the same folder reads the key: what the first sealed still opens.
        await using ServerFixture again = await ServerFixture.StartInAsync(f.Folder);
        Assert.Equal(key, File.ReadAllBytes(keyFile));
        // One value sealed by the first server and one by the second go to the same page of the
        // second. Linking succeeds just when both open under one key and the user registered with
        // the first is known to the second.
        string friend = await SealAsync(again, user, user.Friend, "4");
        Assert.Contains(Scripts.Linked, await PageAsync(again, "/ncmb/html/login.html?keyword1=" + Uri.EscapeDataString(product)
            + "&keyword2=" + Key + "&keyword3=" + Uri.EscapeDataString(friend)), StringComparison.Ordinal);
    }
}
