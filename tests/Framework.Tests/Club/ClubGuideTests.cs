/*
 * Checks which page LaunchLobi opens off the device, by launching through the hosted application
 * and reading the addresses its engine recorded.
 */
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Club;

[Collection(FrameworkGlobals.Name)]
public sealed class ClubGuideTests : HostedApplicationTest
{
    [Fact]
    public void Off_the_device_the_club_screens_open_the_configured_guide_page_in_the_base_language()
    {
        Config.CLUB_PORTAL = "https://club.example/";

        Host.Invoke(() => ZorviPlugin.LaunchLobi("data", 1, 0));

        // Language 0 gets the plain page, any other language the English one.
        string expected = DuvizUrurary.Language.Language.Get() == 0
            ? "https://club.example/android/zorviclub/guide.html"
            : "https://club.example/android/zorviclub/guide_en.html";
        // Only the start is compared, because the value after _lh= is not under test.
        Assert.StartsWith(expected + "?_lh=", Assert.Single(Host.Engine.OpenedUrls), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_configured_guide_page_nothing_is_opened()
    {
        Config.CLUB_PORTAL = "";
        Host.Invoke(() => ZorviPlugin.LaunchLobi("data", 0, 0));

        Assert.Empty(Host.Engine.OpenedUrls);
    }
}
