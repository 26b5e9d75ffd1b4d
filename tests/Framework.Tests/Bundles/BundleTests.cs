/*
 * Pins down how Bundle reads key and value pairs out of a single text and how its typed getters
 * treat missing keys and values that do not parse. The first test compares the parsed content as a
 * whole; the others build a small bundle and call the getters one at a time. The rule to keep in
 * mind is that a default on a numeric getter covers a bad value but not a missing key.
 */
using DuvizUrurary.App;

namespace Framework.Tests.Bundles;

/// <summary>Launch extras read from the platform's one-text form, and their typed getters.</summary>
public class BundleTests
{
    [Theory]
    [InlineData("key1=\"a, b\",key2=7", new[] { "key1", "a, b", "key2", "7" })]
    [InlineData("msg=\"say \\\"hi\\\"\"", new[] { "msg", "say \"hi\"" })]
    [InlineData("path=\"C:\\\\dir\\\\\",n=1", new[] { "path", "C:\\dir\\", "n", "1" })]
    [InlineData("p=a\\\\b q=x\\\"y", new[] { "p", "a\\b", "q", "x\"y" })]
    [InlineData("a=1 a=2", new[] { "a", "2" })]
    [InlineData("  ,=a\u3000b , c = d", new[] { "a", "b", "c", "d" })]
    [InlineData("k=\" ,=lead\"", new[] { "k", "lead" })]
    [InlineData("k=\"\",x=y", new[] { "k", "x=y" })]
    [InlineData("k=\"open to the end", new[] { "k", "open to the end" })]
    [InlineData("a=1,lonely", new[] { "a", "1", "lonely", "" })]
    [InlineData("t=\\d", new[] { "t", "\\d" })]
    [InlineData(" , = ", new string[0])]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void TheTextFormGivesItsKeysAndValues(string? text, string[] pairs)
    {
        var bundle = new Bundle(text);
        var expected = Enumerable.Range(0, pairs.Length / 2).ToDictionary(i => pairs[2 * i], i => pairs[(2 * i) + 1]);
        // ToDictionary throws on a repeated key, so the "a=1 a=2" row also proves that Keys gives
        // "a" once.
        Assert.Equal(expected, bundle.Keys.ToDictionary(k => k, bundle.GetString));
        Assert.Equal(pairs.Length == 0, bundle.IsEmpty());
    }

    [Fact]
    public void TypedGettersParseDecimalValues()
    {
        var bundle = new Bundle("key1=\"a, b\",key2=7,big=9000000000,ratio=1.5,neg=-3");
        Assert.Equal(7, bundle.GetInt("key2"));
        Assert.Equal(-3, bundle.GetInt("neg"));
        // 9000000000 is above int.MaxValue, 2147483647, so it needs the long getter.
        Assert.Equal(9_000_000_000L, bundle.GetLong("big"));
        Assert.Equal(1.5f, bundle.GetFloat("ratio"));
        Assert.Equal("a, b", bundle.GetString("key1", "none"));
        Assert.Equal("none", bundle.GetString("missing", "none"));
        Assert.True(bundle.ContainsKey("key2"));
        Assert.False(bundle.ContainsKey("missing"));
    }

    [Fact]
    public void AGetterWithADefaultGivesItForAValueThatDoesNotParse()
    {
        var bundle = new Bundle("name=abc,big=9000000000,ratio=x1");
        Assert.Equal(5, bundle.GetInt("name", 5));
        // A well-formed number that overflows int counts as not parsing, so the default 5 comes
        // back.
        Assert.Equal(5, bundle.GetInt("big", 5));
        Assert.Equal(6L, bundle.GetLong("name", 6L));
        Assert.Equal(0.5f, bundle.GetFloat("ratio", 0.5f));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("int default")]
    [InlineData("long")]
    [InlineData("long default")]
    [InlineData("float")]
    [InlineData("float default")]
    [InlineData("string")]
    public void AGetterOnAMissingKeyFailsNamingTheKey(string getter)
    {
        var bundle = new Bundle("present=1");
        // The switch only picks a delegate; the getter runs inside Assert.Throws. GetString
        // appears without a default because with one it returns that default for a missing key.
        Action get = getter switch
        {
            "int" => () => bundle.GetInt("absent"),
            "int default" => () => bundle.GetInt("absent", 1),
            "long" => () => bundle.GetLong("absent"),
            "long default" => () => bundle.GetLong("absent", 1),
            "float" => () => bundle.GetFloat("absent"),
            "float default" => () => bundle.GetFloat("absent", 1),
            _ => () => bundle.GetString("absent"),
        };
        // Assert.Throws matches the exact type, so a subclass such as KeyNotFoundException would
        // fail the test.
        var error = Assert.Throws<Exception>(get);
        Assert.Contains("\"absent\"", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("long")]
    [InlineData("float")]
    public void AGetterWithoutADefaultFailsOnAValueThatDoesNotParse(string getter)
    {
        // The leading 12 is not taken as the number; the whole text has to parse.
        var bundle = new Bundle("code=\"12 monkeys\"");
        Action get = getter switch
        {
            "int" => () => bundle.GetInt("code"),
            "long" => () => bundle.GetLong("code"),
            _ => () => bundle.GetFloat("code"),
        };
        var error = Assert.Throws<Exception>(get);
        Assert.Contains("\"code\"", error.Message, StringComparison.Ordinal);
        Assert.Contains("\"12 monkeys\"", error.Message, StringComparison.Ordinal);
    }
}
