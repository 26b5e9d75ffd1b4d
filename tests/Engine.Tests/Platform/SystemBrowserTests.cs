/*
 * Checks which addresses SystemBrowser passes on and in what form. The opener is a delegate, so
 * the tests collect the ProcessStartInfo, or throw in its place, and no browser is launched.
 */
using System.ComponentModel;
using System.Diagnostics;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class SystemBrowserTests
{
    /// <summary>
    /// The rows cover other schemes, addresses without a scheme, "http:" without slashes, a missing
    /// host, and whitespace or a line break in the text. A leading space is refused, not trimmed.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("relative/path.html")]
    [InlineData("example.com")]
    [InlineData("http:example.com")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--flag")]
    [InlineData("data:text/html,<b>x</b>")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_and_nothing_starts(string url)
    {
        var started = new List<ProcessStartInfo>();
        var log = new RecordingEngineLog();
        var browser = new SystemBrowser(started.Add, log);

        Assert.False(browser.OpenUrl(url));
        Assert.Empty(started);
        Assert.Single(log.Messages(EngineLogLevel.Warning));
    }

    /// <summary>
    /// The text must come through as given: the upper-case host is not lowered and the Japanese
    /// characters are not escaped, as passing on a normalised Uri could do.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/path?q=1&r=%20x#frag")]
    [InlineData("http://127.0.0.1:8080/")]
    [InlineData("HTTPS://EXAMPLE.COM/Case")]
    [InlineData("https://例え.jp/パス")]
    public void An_http_address_is_handed_to_the_opener_unchanged_as_one_argument(string url)
    {
        var started = new List<ProcessStartInfo>();
        // The log is optional and left out here.
        var browser = new SystemBrowser(started.Add);

        Assert.True(browser.OpenUrl(url));

        ProcessStartInfo start = Assert.Single(started);
        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(url, start.FileName);
        }
        else
        {
            Assert.False(start.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
            // ArgumentList passes the address as one argument without quoting rules, so "&" and
            // "?" stay part of it. Arguments stays empty because a process start may not use both.
            Assert.Equal([url], start.ArgumentList);
            Assert.Equal("", start.Arguments);
        }
    }

    [Fact]
    public void An_opener_that_cannot_start_gives_false_and_a_warning()
    {
        var log = new RecordingEngineLog();
        // Win32Exception is what Process.Start raises when the program is missing. OpenUrl turns
        // it into false and keeps its text in the warning.
        var browser = new SystemBrowser(_ => throw new Win32Exception(2, "No such file or directory"), log);

        Assert.False(browser.OpenUrl("https://example.com/"));
        Assert.Contains("No such file", Assert.Single(log.Messages(EngineLogLevel.Warning)));
    }
}
