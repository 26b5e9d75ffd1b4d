/*
 * Checks the ZorviPlugin operations that deal with other applications: looking up referrer values,
 * writing result extras, and splitting a bonus flow answer into its items. These work on plain
 * strings and are compared with literal results. The remaining test sets the static Config
 * switches first and then compares each operation with the answer it gives when no device is
 * there.
 */
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.OtherApps;

[Collection(FrameworkGlobals.Name)]
public sealed class OtherApplicationTests : FrameworkStateTest
{
    [Theory]
    [InlineData("utm_source", "a")]
    [InlineData("utm_medium", "b")]
    [InlineData("x", null)]
    [InlineData("spaced", " c")]
    public void A_referrer_value_is_found_by_its_trimmed_name_and_kept_as_it_is(string key, string? value)
    {
        // The last pair has blanks around its name and after the equals sign. The name is trimmed,
        // so "spaced" matches, but the value keeps its leading blank; an unknown name gives null.
        Assert.Equal(value, ZorviPlugin.LookUpReferrer("utm_source=a&utm_medium=b&  spaced = c", key));
    }

    [Fact]
    public void Without_a_key_the_whole_referrer_is_given()
    {
        Assert.Equal("a=b", ZorviPlugin.LookUpReferrer("a=b", null));
        Assert.Null(ZorviPlugin.LookUpReferrer(null, "a"));
    }

    [Fact]
    public void Result_extras_are_written_in_the_form_the_launch_bundle_reads_back()
    {
        string text = ZorviPlugin.ExtrasText([["k", "say \"hi\""], ["path", "c:\\"]]);

        // A quote becomes backslash and quote, and a backslash is doubled. Each entry ends with a
        // blank and the separator is blank, comma, blank, which gives the two blanks before the
        // comma.
        Assert.Equal("k = \"say \\\"hi\\\"\"  , path = \"c:\\\\\" ", text);
        var bundle = new DuvizUrurary.App.Bundle(text);
        Assert.Equal("say \"hi\"", bundle.GetString("k"));
        Assert.Equal("c:\\", bundle.GetString("path"));
        Assert.Equal("", ZorviPlugin.ExtrasText(null));
    }

    [Fact]
    public void Off_the_device_every_operation_gives_its_fixed_answer()
    {
        Config.ENGINE_EDITOR = true;

        Assert.Equal(new string?[] { "-2", "", null }, ZorviPlugin.LaunchBonusFlow("data", 11000).AsEnumerable());
        Assert.Equal(0, ZorviPlugin.CheckAdvertisingId());
        Assert.Equal(Environment.MachineName, ZorviPlugin.GetAdvertisingId());
        Assert.False(ZorviPlugin.IsInstalledApplication("p"));
        Assert.False(ZorviPlugin.LaunchApplication("p", null, true));
        Assert.Null(ZorviPlugin.InstalledApplicationList());
        Assert.Equal("", ZorviPlugin.GetLaunchArguments());
        Assert.False(ZorviPlugin.HasIntent());
        Assert.Null(ZorviPlugin.GetIntentAction());
        Assert.Null(ZorviPlugin.GetIntentExtras());
        Assert.Null(ZorviPlugin.GetInstallReferrer(null));
        Config.ENGINE_EDITOR = false;
        // With the editor switch off, the Steam application type has to lead to an empty
        // identifier instead of the machine name.
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Assert.Equal("", ZorviPlugin.GetAdvertisingId());
    }

    [Theory]
    [InlineData("0", "ok", "data", "data")]
    [InlineData("1", "msg", "", null)]
    public void A_bonus_flow_answer_gives_its_three_items_with_an_empty_third_as_none(string code, string message, string third, string? data)
    {
        string answer = NativeStringUtil.GetString([code, message, third])!;

        Assert.Equal(new[] { code, message, data }, ZorviPlugin.BonusFlowAnswer(answer).AsEnumerable());
    }

    [Fact]
    public void A_bonus_flow_answer_of_fewer_than_three_items_is_refused()
    {
        // Two items and no answer at all must fail alike, with a message that tells what was
        // expected.
        foreach (string? answer in new[] { NativeStringUtil.GetString(["0", "ok"]), null })
        {
            var error = Assert.Throws<InvalidDataException>(() => ZorviPlugin.BonusFlowAnswer(answer));
            Assert.Contains("a code, a message and the bonus data", error.Message, StringComparison.Ordinal);
        }
    }
}
