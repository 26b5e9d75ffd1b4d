/*
 * Checks how ZorviBase turns a script name, its parameters and an optional body into a request
 * URL, and how its progress figures, flags and developer text form behave. The constructor sets
 * Config.PID, the scramble key and the language, and the expected strings depend on all three.
 * Tests pass the result of MakeUrl to Plain, which unscrambles _1 so that the parameters can be
 * compared as text. The nested Service counts calls to its URL hook, which shows when MakeUrl uses
 * it.
 */
using System.Text;
using System.Web;
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

/// <summary>
/// Config and ZorviBase hold static state, and xUnit does not run tests of one collection in
/// parallel, so the settings of one test cannot change under another in it.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class RequestBuildingTests : FrameworkStateTest
{
    private static readonly byte[] Key = [1, 2, 3];

    public RequestBuildingTests()
    {
        Config.PID = 318;
        ZorviBase.QueryKey = Key;
        DuvizUrurary.Language.Language.priorityLanguage_ = DuvizUrurary.Language.Language.JAPANESE;
    }

    private sealed class Service : ZorviBase
    {
        public int Rewrites;

        public override string GetPackageName() => "x.y";

        public override string Proc_changeUrl(string url, string cgi)
        {
            Rewrites++;
            return url;
        }
    }

    /// <summary>The plain query inside a URL's <c>_1</c>.</summary>
    private static string Plain(string url)
    {
        string b = HttpUtility.ParseQueryString(new Uri(url.Replace("//gm", "/gm", StringComparison.Ordinal)).Query)["_1"]!;
        byte[] bytes = Convert.FromBase64String(b);
        for (int i = 0; i < bytes.Length; i++)
        {
            // XOR with the same key restores the byte: 'c' (0x63) travels as 0x62 under key byte
            // 1. The 3 is the length of Key and must change with it.
            bytes[i] ^= Key[i % 3];
        }
        return Encoding.UTF8.GetString(bytes);
    }

    [Theory]
    [InlineData(2, "http://h/android/gm318/cgi/login.php?_1=")]
    [InlineData(4, "http://h//gm318/cgi/login.php?_1=")]
    public void TheLoginUrlCarriesItsParametersOnlyScrambled(int appliType, string front)
    {
        Config.APPLI_TYPE = appliType;
        var service = new Service();
        // The empty userid is missing from the expected plain text, while MakeUrl adds pid 318 and
        // ver 123 itself. Letters and digits are percent-escaped, so JP becomes %4A%50, but the
        // dot in x.y stays.
        string cgi = "login.php" + ZorviBase.MakeQuery("userid", "") + ZorviBase.MakeQuery("c", "JP")
            + ZorviBase.MakeQuery("pkg", "x.y") + ZorviBase.MakeQuery("r", "0");
        string url = ZorviBase.MakeUrl(service, 123, "", "http://h/", cgi, null);
        Assert.StartsWith(front, url, StringComparison.Ordinal);
        Assert.Matches("^[^?]*\\?_1=[^&]+&_2=[0-9a-f]{32}&hl=ja&log=222&pkg=x\\.y$", url);
        Assert.Equal("c=%4A%50&pkg=%78.%79&r=%30&pid=%33%31%38&ver=%31%32%33", Plain(url));
        service.SetLogLevel("login", 0, -1, 1);
        Assert.EndsWith("&log=21&pkg=x.y", service.MakeUrl(cgi), StringComparison.Ordinal);
    }

    [Fact]
    public void OwnParametersComeFirstAndAreNotRepeated()
    {
        Config.APPLI_TYPE = 2;
        var service = new Service();
        // The script's own parameters may start with & or ?. Its ver=7 keeps the standard ver
        // (%31%32%33 for 123) from being added.
        Assert.StartsWith("a=1&ver=7&pid=", Plain(ZorviBase.MakeUrl(service, 123, "5", "http://h/", "x.php&a=1&ver=7", null)), StringComparison.Ordinal);
        Assert.DoesNotContain("ver=%31", Plain(ZorviBase.MakeUrl(service, 123, "5", "http://h/", "x.php?a=1&ver=7", null)), StringComparison.Ordinal);
        Assert.Equal("", ZorviBase.MakeQuery("userid", null));
        Assert.Equal("&pid=%33%31%38", ZorviBase.MakeQuery("pid=", "318"));
    }

    [Fact]
    public void BodiesGetAFingerprintAndAbsoluteScriptsNoRewrite()
    {
        var service = new Service();
        // A null body and an empty one differ: only the empty array gets a _3.
        Assert.DoesNotContain("&_3=", ZorviBase.MakeUrl(service, 1, "", "http://h/", "x.php", null), StringComparison.Ordinal);
        Assert.Contains("&_3=d41d8cd98f00b204e9800998ecf8427e&", ZorviBase.MakeUrl(service, 1, "", "http://h/", "x.php", []), StringComparison.Ordinal);
        int before = service.Rewrites;
        string common = ZorviBase.MakeUrl(service, 1, "", "http://h/", "http://c/com/cgi/list.php", null);
        Assert.StartsWith("http://c/com/cgi/list.php?_1=", common, StringComparison.Ordinal);
        Assert.Equal(before, service.Rewrites);
    }

    [Fact]
    public void ProgressFlagsAndReservedSavesOnlyRise()
    {
        var service = new Service();
        // The total is the mean of both halves: (50 + 0) / 2 = 25, as the later 30 is ignored. It
        // does not pass 100, even after 150.
        service.SetSystemStartProgress(50);
        service.SetSystemStartProgress(30);
        Assert.Equal(25, service.GetStartProgress());
        service.SetSystemStartProgress(150);
        service.SetOnStartProgress(100);
        Assert.Equal(100, service.GetStartProgress());
        service.SetReserveSave(true);
        service.SetReserveSave(false);
        Assert.Equal(2, service.reserveSave);
        service.On(0x2);
        // One shared bit is enough for Check: 0x3 overlaps the set 0x2, 0x4 does not.
        Assert.True(service.Check(0x3));
        Assert.False(service.Check(0x4));
    }

    [Fact]
    public void TheDeveloperFormRoundTripsOnlyWithDebugOn()
    {
        Config.DEBUG = true;
        string form = ZorviBase.Encode("日本 text");
        Assert.Equal("日本 text", ZorviBase.Decode([.. form.Split(',').Select(int.Parse)]));
        Config.DEBUG = false;
        Assert.Equal("", ZorviBase.Encode("x"));
    }
}
