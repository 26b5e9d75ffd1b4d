/*
 * Answers the account scripts, renders the browser pages and hands a migration from one user of an
 * account to another. A script proves its caller by id and secret; SealFor then seals a value that
 * the pages and RegisterRank open later, trusting the kind, user and value inside instead of a new
 * login. LoginPage creates the account and the key link that other paths look up. RegisterRank
 * writes account_ranks, read by RankingPage and ScorePage, and account_results, which lets SealFor
 * seal a result for ResultPage. Helpers work on the connection and transaction their caller opened
 * through the store.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace FightingClub.Server;

/// <summary>
/// The account server: its scripts (sealing values for the caller, the account linked to a key, the web ranking's
/// registration), its pages opened in the browser, and the migration under an account. A script's caller is the
/// user its post names with that user's secret; every refusal of a script is the empty reply.
/// </summary>
public sealed partial class Scripts
{
    /// <summary>The kinds a value is sealed under, as the client names them.</summary>
    public const string SealProduct = "0";
    /// <summary>
    /// Kinds 0, 1 and 2 carry the same product id and differ only in use: the login and account
    /// pages open 0, the ranking page 1 and the registration 2.
    /// </summary>
    public const string SealRankingProduct = "1";
    public const string SealRegistrationProduct = "2";
    public const string SealAccount = "3";
    /// <summary>
    /// Carries either the caller's friend id or a ranking result with its score; ResultPage tells
    /// the result by the SealedResult pattern.
    /// </summary>
    public const string SealFriend = "4";

    /// <summary>What a page shows for a link whose sealed values are expired, foreign or damaged.</summary>
    public const string InvalidLink = "無効なリンクです。";

    /// <summary>What the login page shows once it has linked the key.</summary>
    public const string Linked = "連携しました。ゲームに戻ってください。";

    private const int AccountIdLength = 20;
    private const int ReferenceLength = 12;
    /// <summary>
    /// An inclusive bound. RankScore lets 16 digits through, up to 9,999,999,999,999,999, so the
    /// pattern alone would admit scores almost ten times this high.
    /// </summary>
    private const long MaxRankScore = 1_000_000_000_000_000;
    private const string AccountAlphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private readonly AccountSeal seal_ = new(options.DataFolder, options.Clock);

    /// <summary>
    /// These patterns end in \z because $ would also match before a trailing line break, and use
    /// [0-9] because \d would accept digits of other scripts.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{12}\\z")]
    private static partial Regex LinkKey();

    [GeneratedRegex("^[0-9]{1,4}\\z")]
    private static partial Regex RankKind();

    [GeneratedRegex("^[0-9]{1,16}\\z")]
    private static partial Regex RankScore();

    // The score as the game shows it; empty when a result left by an earlier registration is viewed without one.
    [GeneratedRegex("^[0-9]{1,16}\\|[0-9]{1,16}#[0-9,]{0,32}\\z")]
    private static partial Regex SealedResult();

    private AccountSeal Seal => seal_;

    /// <summary>The reply of an account script to the form <paramref name="form"/>; "" for every refusal.</summary>
    internal string AccountScript(string script, IReadOnlyDictionary<string, string> form, string? secret)
    {
        string Field(string name) => form.TryGetValue(name, out string? v) ? v : "";
        // Caller gives null for an unproven post; the pattern "is long caller" then fails and the
        // reply is "" before any script work runs. accessRankData.php writes, so it needs a
        // transaction, while the other two only read.
        return script switch
        {
            "getEncKeyOpenSSL.php" => store.Read((c, t) => Caller(c, t, form, secret) is long caller
                ? SealFor(c, t, caller, Field("keyword1"), Field("keyword2")) : ""),
            "getUsrObjId.php" => store.Read((c, t) => Caller(c, t, form, secret) is long caller
                ? AccountOfKey(c, t, Field("keyword1"), caller) ?? "" : ""),
            "accessRankData.php" => store.InTransaction((c, t) => Caller(c, t, form, secret) is long caller
                ? RegisterRank(c, t, caller, Field("keyword1"), Field("keyword2"), Field("keyword3"), Field("keyword4")) : ""),
            _ => "",
        };
    }

    // The user the post names, checked against the secret issued at its registration; null when it is not so.
    private static long? Caller(SqliteConnection c, SqliteTransaction t, IReadOnlyDictionary<string, string> form, string? secret)
    {
        // The shape of the id is checked before ParseInt sees it, and a post without an id or a
        // secret is refused without a query.
        if (!form.TryGetValue("userid", out string? text) || !IssuedId().IsMatch(text) || secret == null)
        {
            return null;
        }
        long userId = ParseInt(text);
        return SecretMatches(c, t, userId, secret) ? userId : null;
    }

    // A value is sealed for the caller only when it is the caller's to show.
    private string SealFor(SqliteConnection c, SqliteTransaction t, long caller, string value, string kind)
    {
        // Each kind has its own test of ownership. A result such as "3|120#4,500" is cut at the #
        // and looked up as "3|120", because RegisterRank stores what it issued without a score. A
        // kind not listed is refused.
        bool allowed = kind switch
        {
            SealProduct or SealRankingProduct or SealRegistrationProduct => value == ProductText,
            SealAccount => value.Length != 0 && value == AccountOf(c, t, caller),
            SealFriend => value == FriendOf(c, t, caller).ToString(CultureInfo.InvariantCulture)
                || (SealedResult().IsMatch(value) && Store.Scalar(c, t, "SELECT 1 FROM account_results WHERE user_id = $u AND result = $r",
                    ("$u", caller), ("$r", value[..value.IndexOf('#', StringComparison.Ordinal)])) != null),
            _ => false,
        };
        return allowed ? Seal.Seal(kind, caller, value) : "";
    }

    private string ProductText => options.ProductId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A user without a row gives null, which callers read as "not linked"; comparing it with a
    /// sealed or posted text then fails.
    /// </summary>
    private static string? AccountOf(SqliteConnection c, SqliteTransaction t, long userId) =>
        Store.Scalar(c, t, "SELECT account_id FROM accounts WHERE user_id = $u", ("$u", userId)) as string;

    // The account linked to the key, when the key was linked by that user.
    private static string? AccountOfKey(SqliteConnection c, SqliteTransaction t, string key, long userId) =>
        LinkKey().IsMatch(key)
            ? Store.Scalar(c, t, """
                SELECT a.account_id FROM account_keys k JOIN accounts a ON a.user_id = k.user_id
                WHERE k.link_key = $k AND k.user_id = $u
                """, ("$k", key), ("$u", userId)) as string
            : null;

    // The web ranking's registration: the best per account and kind; the reply "rank|entrants" is kept as issued to the caller.
    private string RegisterRank(SqliteConnection c, SqliteTransaction t, long caller, string product, string account, string kind, string score)
    {
        // Both seals must open under their own kind, name the caller and match the present product
        // and account, so an account sealed before the user was joined to another one no longer
        // counts. The patterns come before the parse, which leaves only plain digits to convert.
        if (Seal.Open(product, SealRegistrationProduct) is not { } p || p.UserId != caller || p.Value != ProductText
            || Seal.Open(account, SealAccount) is not { } a || a.UserId != caller || a.Value != AccountOf(c, t, caller)
            || !RankKind().IsMatch(kind) || !RankScore().IsMatch(score)
            || !long.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out long value) || value > MaxRankScore)
        {
            return "";
        }
        // One row per account and kind. A lower score leaves best as it is but still renews time,
        // which orders equal scores in RankingPage.
        Store.Execute(c, t, """
            INSERT INTO account_ranks (account_id, kind, best, time) VALUES ($a, $k, $s, $t)
            ON CONFLICT (account_id, kind) DO UPDATE SET best = MAX(best, $s), time = $t
            """, ("$a", a.Value), ("$k", kind), ("$s", value), ("$t", options.Clock()));
        long best = ToLong(Store.Scalar(c, t, "SELECT best FROM account_ranks WHERE account_id = $a AND kind = $k", ("$a", a.Value), ("$k", kind)));
        // The rank is one more than the number of strictly better scores, so equals share it: with
        // 900, 700, 700 and 500, both 700s have one above and rank 2, and the 500 has three above
        // and rank 4. The caller's row is already written, so entrants is at least 1.
        long above = ToLong(Store.Scalar(c, t, "SELECT COUNT(*) FROM account_ranks WHERE kind = $k AND best > $b", ("$k", kind), ("$b", best)));
        long entrants = ToLong(Store.Scalar(c, t, "SELECT COUNT(*) FROM account_ranks WHERE kind = $k", ("$k", kind)));
        string result = (above + 1).ToString(CultureInfo.InvariantCulture) + "|" + entrants.ToString(CultureInfo.InvariantCulture);
        // Kept so that SealFor can later recognise the result as one issued to this caller; the
        // same result issued again adds nothing.
        Store.Execute(c, t, "INSERT OR IGNORE INTO account_results (user_id, result) VALUES ($u, $r)", ("$u", caller), ("$r", result));
        return result;
    }

    /// <summary>Links <paramref name="userId"/> to <paramref name="accountId"/>, as a second device of the same account; in-process administration only.</summary>
    internal void JoinAccount(long userId, string accountId) => store.InTransaction((c, t) =>
        Store.Execute(c, t, """
            INSERT INTO accounts (user_id, account_id) VALUES ($u, $a)
            ON CONFLICT (user_id) DO UPDATE SET account_id = $a
            """, ("$u", userId), ("$a", accountId)));

    /// <summary>The account a user is linked to, or null; in-process only.</summary>
    internal string? AccountOfUser(long userId) => store.Read((c, t) => AccountOf(c, t, userId));

    /// <summary>The page at <paramref name="page"/> for the query <paramref name="query"/>: its title and its lines of text.</summary>
    internal (string Title, IReadOnlyList<string> Lines) AccountPage(string page, IReadOnlyDictionary<string, string> query)
    {
        string Field(string name) => query.TryGetValue(name, out string? v) ? v : "";
        (string, IReadOnlyList<string>)? shown = page switch
        {
            "login.html" => LoginPage(Field("keyword1"), Field("keyword2"), Field("keyword3")),
            "mypage.php" => store.Read((c, t) => MyPage(c, t, Field("keyword"), Field("keyword1"), Field("keyword3"), true)),
            "friend_find.php" => store.Read((c, t) => MyPage(c, t, Field("keyword"), Field("keyword1"), "", false)),
            "ranking.php" => store.Read((c, t) => RankingPage(c, t, Field("keyword1"), Field("keyword2"), Field("keyword3"))),
            "retSetRanking.php" => ResultPage(Field("keyword")),
            "scoreRanking.php" => store.Read((c, t) => ScorePage(c, t, Field("keyword"))),
            _ => null,
        };
        // A refusal by a page and an unknown page name both arrive as null and get the same text
        // under an empty title, so the answer does not tell which check failed.
        return shown ?? ("", [InvalidLink]);
    }

    /// <summary>
    /// Links the key to the user named in the sealed product value. What needs no database is
    /// checked first; the checks against stored rows share a transaction with the inserts, so
    /// nothing can change between them.
    /// </summary>
    private (string, IReadOnlyList<string>)? LoginPage(string product, string key, string friend)
    {
        // The framework's own login names no friend id; when one is given it must be the same user's.
        if (Seal.Open(product, SealProduct) is not { } p || p.Value != ProductText || !LinkKey().IsMatch(key))
        {
            return null;
        }
        (long UserId, string Value)? f = friend.Length == 0 ? null : Seal.Open(friend, SealFriend);
        // Here f is null either because no friend id was given, which is allowed, or because its
        // seal did not open, which is refused; the length tells the two apart.
        if (friend.Length != 0 && (f == null || f.Value.UserId != p.UserId))
        {
            return null;
        }
        return store.InTransaction((c, t) =>
        {
            long user = p.UserId;
            if (f is { } named && named.Value != FriendOf(c, t, user).ToString(CultureInfo.InvariantCulture))
            {
                // The cast gives the lambda its return type, since neither a bare null nor the
                // collection expression in the last return has one.
                return ((string, IReadOnlyList<string>)?)null;
            }
            object? holder = Store.Scalar(c, t, "SELECT user_id FROM account_keys WHERE link_key = $k", ("$k", key));
            if (holder != null && ToLong(holder) != user)
            {
                // A key another installation linked stays that installation's.
                return null;
            }
            // An account is created only at the user's first login. A further key of the same user
            // is linked to the account already there.
            if (AccountOf(c, t, user) == null)
            {
                Store.Execute(c, t, "INSERT INTO accounts (user_id, account_id) VALUES ($u, $a)", ("$u", user), ("$a", NewAccountId()));
            }
            // By now the key is free or already this user's, so the ignored insert makes a
            // repeated login succeed without a second row.
            Store.Execute(c, t, "INSERT OR IGNORE INTO account_keys (link_key, user_id) VALUES ($k, $u)", ("$k", key), ("$u", user));
            return ("アカウント連携", [Linked]);
        });
    }

    /// <summary>
    /// Serves both mypage.php and friend_find.php; withFriend picks the first, which also needs the
    /// friend value. The user comes from the account seal, the other seals must name the same one,
    /// and the account is compared with the stored link, so an old link stops working once the
    /// user's account changes.
    /// </summary>
    private (string, IReadOnlyList<string>)? MyPage(SqliteConnection c, SqliteTransaction t, string account, string product, string friend, bool withFriend)
    {
        if (Seal.Open(account, SealAccount) is not { } a || a.Value != AccountOf(c, t, a.UserId)
            || Seal.Open(product, SealProduct) is not { } p || p.UserId != a.UserId || p.Value != ProductText)
        {
            return null;
        }
        if (!withFriend)
        {
            return ("フレンド検索", ["アカウント: " + a.Value]);
        }
        if (Seal.Open(friend, SealFriend) is not { } f || f.UserId != a.UserId)
        {
            return null;
        }
        return ("マイページ", ["アカウント: " + a.Value, "フレンドID: " + f.Value]);
    }

    /// <summary>
    /// The account is optional: without it the page shows only the list. One that is given but does
    /// not hold, or belongs to another user than the product seal, refuses the whole page.
    /// </summary>
    private (string, IReadOnlyList<string>)? RankingPage(SqliteConnection c, SqliteTransaction t, string product, string account, string kind)
    {
        if (Seal.Open(product, SealRankingProduct) is not { } p || p.Value != ProductText || !RankKind().IsMatch(kind))
        {
            return null;
        }
        string? own = null;
        if (account.Length != 0)
        {
            if (Seal.Open(account, SealAccount) is not { } a || a.UserId != p.UserId || a.Value != AccountOf(c, t, a.UserId))
            {
                return null;
            }
            own = a.Value;
        }
        var lines = new List<string>();
        int place = 0;
        // Equal scores stand in order of time, the earlier first, and place simply counts the
        // rows.
        foreach (object?[] row in Store.Rows(c, t, "SELECT account_id, best FROM account_ranks WHERE kind = $k ORDER BY best DESC, time LIMIT 10", ("$k", kind)))
        {
            place++;
            string mark = own != null && row[0] as string == own ? " (あなた)" : "";
            lines.Add(place.ToString(CultureInfo.InvariantCulture) + "位 " + ToLong(row[1]).ToString(CultureInfo.InvariantCulture) + mark);
        }
        if (lines.Count == 0)
        {
            lines.Add("まだ登録はありません。");
        }
        // Adds the caller's own line even when it is outside the ten rows above: with 14 better
        // scores it reads 15. An account with no score of this kind gets no line.
        if (own != null && Store.Scalar(c, t, "SELECT best FROM account_ranks WHERE account_id = $a AND kind = $k", ("$a", own), ("$k", kind)) is { } best)
        {
            long above = ToLong(Store.Scalar(c, t, "SELECT COUNT(*) FROM account_ranks WHERE kind = $k AND best > $b", ("$k", kind), ("$b", best)));
            lines.Add("あなた: " + (above + 1).ToString(CultureInfo.InvariantCulture) + "位 " + ToLong(best).ToString(CultureInfo.InvariantCulture));
        }
        return ("ランキング", lines);
    }

    /// <summary>
    /// Needs no database, because SealFor checked the result against the issued ones before sealing
    /// it. The pattern also turns away a friend id, which is sealed under the same kind.
    /// </summary>
    private (string, IReadOnlyList<string>)? ResultPage(string result)
    {
        if (Seal.Open(result, SealFriend) is not { } r || !SealedResult().IsMatch(r.Value))
        {
            return null;
        }
        // The pattern guarantees one # and one |, so both splits give two parts: "3|120#4,500"
        // becomes "3|120" and "4,500", then "3" and "120". The score may be empty.
        string[] parts = r.Value.Split('#', 2);
        string[] rank = parts[0].Split('|');
        return ("ランキング登録", ["スコア: " + parts[1], "順位: " + rank[0] + "位 / " + rank[1] + "人"]);
    }

    /// <summary>
    /// An empty account is the normal case of a player not yet linked and gets a hint, whereas a
    /// seal that does not open or no longer matches is an invalid link.
    /// </summary>
    private (string, IReadOnlyList<string>)? ScorePage(SqliteConnection c, SqliteTransaction t, string account)
    {
        if (account.Length == 0)
        {
            return ("スコア", ["アカウント連携をするとスコアが表示されます。"]);
        }
        if (Seal.Open(account, SealAccount) is not { } a || a.Value != AccountOf(c, t, a.UserId))
        {
            return null;
        }
        var lines = new List<string>();
        // The kind is stored as text, so without the cast 10 would come before 2.
        foreach (object?[] row in Store.Rows(c, t, "SELECT kind, best FROM account_ranks WHERE account_id = $a ORDER BY CAST(kind AS INTEGER)", ("$a", a.Value)))
        {
            lines.Add("種類 " + (string)row[0]! + ": " + ToLong(row[1]).ToString(CultureInfo.InvariantCulture));
        }
        return ("スコア", lines.Count == 0 ? ["ランキングに登録されたスコアはありません。"] : lines);
    }

    /// <summary>
    /// 62 characters in 20 places give about 7 × 10^35 ids, drawn from the cryptographic generator,
    /// so LoginPage inserts one without looking for a duplicate.
    /// </summary>
    private static string NewAccountId() => RandomNumberGenerator.GetString(AccountAlphabet, AccountIdLength);

    // The migration under an account: the body names an account linked to the caller.
    private byte[] AccountMigration(WireRequest r, string? secret)
    {
        // The mode is checked before the transaction opens, so inside it anything other than
        // "start" is "read".
        string mode = r.Get("mode") ?? throw NgException.BadParameter();
        if (mode is not ("start" or "read"))
        {
            throw NgException.BadParameter();
        }
        string? pw = r.Get("pw");
        return store.InTransaction((c, t) =>
        {
            long caller = Authenticate(c, t, r, secret, true);
            string account = AccountOfBody(c, t, r.Body, caller) ?? throw NgException.BadAuth();
            if (mode == "start")
            {
                // Only "start" needs pw; 4 and 32 characters are both still accepted.
                if (pw == null || pw.Length is < 4 or > 32)
                {
                    throw NgException.BadParameter();
                }
                // An account has at most one open migration: a new start replaces the starter,
                // time and reference of the one before.
                Store.Execute(c, t, """
                    INSERT INTO account_migrations (account_id, pw_hash, starter, time, reference) VALUES ($a, $p, $u, $t, $r)
                    ON CONFLICT (account_id) DO UPDATE SET pw_hash = $p, starter = $u, time = $t, reference = $r
                    """, ("$a", account), ("$p", Store.HashSecret(pw)), ("$u", caller), ("$t", options.Clock()),
                    ("$r", RandomNumberGenerator.GetString(CodeAlphabet, ReferenceLength)));
                return Text("1");
            }
            List<object?[]> found = Store.Rows(c, t, "SELECT starter, reference, time FROM account_migrations WHERE account_id = $a AND time > $t",
                ("$a", account), ("$t", options.Clock() - 7 * DayMs));
            // The starter cannot take its own migration. It gets the same reply as when none is
            // open, and the row stays for the other device.
            if (found.Count == 0 || ToLong(found[0][0]) == caller)
            {
                return Text("-99");
            }
            // Read once: the migration is used up by the device that takes it.
            Store.Execute(c, t, "DELETE FROM account_migrations WHERE account_id = $a", ("$a", account));
            // The values were read before the delete, so the reply can still give starter,
            // reference and time, joined by commas.
            return Text(string.Join(',', ToLong(found[0][0]).ToString(CultureInfo.InvariantCulture), (string)found[0][1]!,
                ToLong(found[0][2]).ToString(CultureInfo.InvariantCulture)));
        });
    }

    /// <summary>
    /// Gives the account named in the body only if it is the caller's own; null, which
    /// AccountMigration turns into a failed authentication, covers the rest, including a caller
    /// with no account.
    /// </summary>
    private static string? AccountOfBody(SqliteConnection c, SqliteTransaction t, byte[]? body, long caller)
    {
        if (body is not { Length: > 0 and <= 256 })
        {
            return null;
        }
        string named;
        try
        {
            // The second argument makes malformed UTF-8 throw; the default decoder would put
            // replacement characters in its place and go on.
            named = new UTF8Encoding(false, true).GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        return named == AccountOf(c, t, caller) ? named : null;
    }
}
