/*
 * Checks how the game links to the club: the guide address, closing the club, the block of bytes
 * handed over, and who may open it. The nested Lobi feeds a country, a global flag and score lists
 * to the logic of LobiManager. CountingService counts saves, which together with the opened URLs
 * tells an opening from a refusal.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.PlatformLinks;

[Collection(FrameworkGlobals.Name)]
public sealed class ClubLinkTests : HostedApplicationTest
{
    private sealed class Lobi : LobiManager
    {
        public Lobi(string country, bool global)
        {
            country_ = new SecureString(country);
            Global = global;
        }

        public bool Global;

        public List<List<long>> Scores = [];

        public override List<List<long>> GetScoreList() => Scores;

        public override bool IsGlobal() => Global;
    }

    private sealed class CountingService : ZorviBase
    {
        public int Saves;

        public override void SaveAll() => Saves++;
    }

    [Fact]
    public void The_guide_page_keeps_the_language_of_first_use()
    {
        Config.CLUB_PORTAL = "https://portal.test";
        DuvizUrurary.Language.Language.priorityLanguage_ = DuvizUrurary.Language.Language.JAPANESE;
        Assert.Equal("https://portal.test/android/zorviclub/guide.html", ZorviClub.SITE_URL);

        // The address was built on first use, so a new language changes nothing until
        // ResetForTests drops it.
        DuvizUrurary.Language.Language.priorityLanguage_ = DuvizUrurary.Language.Language.ENGLISH;
        Assert.Equal("https://portal.test/android/zorviclub/guide.html", ZorviClub.SITE_URL);

        ZorviClub.ResetForTests();
        Assert.Equal("https://portal.test/android/zorviclub/guide_en.html", ZorviClub.SITE_URL);
        Assert.Equal("net.pelmarine.android.zorviclub.LobiMain", ZorviClub.LOBI_CLASS_NAME.ToString());
        Assert.Equal("net.pelmarine.android.zorviclub.Main", ZorviClub.CLASS_NAME.ToString());
    }

    [Fact]
    public void Off_the_device_closing_the_club_answers_false()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Config.ENGINE_EDITOR = false;
        Assert.False(Host.Invoke(ZorviClub.FinishActivity));
    }

    [Fact]
    public void The_block_for_the_club_holds_the_number_and_for_rankings_the_score_lists()
    {
        Config.PID = 318;
        var lobi = new Lobi("JP", false) { Scores = [[1, 2, 3], []] };

        byte[] chat = lobi.WriteSendData(LobiManager.TYPE_CHAT, 5);
        // Numbers are written with the high byte first: 318 is 0000013E in four bytes, followed by
        // 5 in eight, 12 bytes in all.
        Assert.Equal(Convert.FromHexString("0000013E0000000000000005"), chat);
        byte[] ranking = lobi.WriteSendData(LobiManager.TYPE_RANKING, 5);
        // After the 12 bytes come 4 for the number of lists, 4 + 3 × 8 = 28 for the first list and
        // 4 for the empty one: 12 + 4 + 28 + 4 = 48.
        Assert.Equal(48, ranking.Length);
        Assert.Equal(Convert.FromHexString("00000002" + "00000003" + "0000000000000001"), ranking[12..28]);
        Assert.Equal(Convert.FromHexString("00000000"), ranking[44..]);
    }

    [Fact]
    public void Outside_Japan_a_game_not_offered_globally_opens_nothing()
    {
        // Nothing hands this object to Lobi, yet its count rises below, so creating it is enough
        // for Open to reach it.
        var service = new CountingService();
        Config.CLUB_PORTAL = "https://club.test/";

        Host.Invoke(() => new Lobi("US", false).Open(LobiManager.TYPE_CHAT, 1));
        Assert.Equal(0, service.Saves);
        Assert.Empty(Host.Engine.OpenedUrls);

        // The country stays the same and only the global flag differs, so the flag alone lets the
        // club open, after one save.
        Host.Invoke(() => new Lobi("US", true).Open(LobiManager.TYPE_RANKING, 1));
        Assert.Equal(1, service.Saves);
        Assert.StartsWith("https://club.test/android/zorviclub/guide", Assert.Single(Host.Engine.OpenedUrls), StringComparison.Ordinal);
    }
}
