/*
 * Checks how LanguageForm handles a download address and the help answer. Answer pushes a new
 * panel, gives it the answer on the main thread and runs frames until no HttpForm is stacked. A
 * test then compares the callback count, the form stack and the language pack file with what it
 * read before. BytesServer plays the web server for replies that are too large.
 */
using System.Net;
using DuvizUrurary.Form;
using Game.Account;
using Game.Form;
using Game.Tests.Support;
using TestSupport;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Tests.Online;

/// <summary>
/// The language panel's answers other than a listed pack: a download from a web address and the help page.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class LanguageAnswerTests : AccountServerTest
{
    /// <summary>
    /// Copies the stack on the main thread, bottom form first, so stack[^1] is the top form and
    /// stack[^2] the one under it.
    /// </summary>
    private FormBase[] Stack() => Host.Invoke(() =>
    {
        FormManager fm = FormManager.GetInstance();
        return Enumerable.Range(0, fm.GetFormsNum()).Select(fm.GetForm).ToArray();
    });

    // Answers the panel as the player would, then runs frames until the request form it started has gone.
    private int Answer(int answer, string second)
    {
        // Counts the runs of the panel's callback, so a refused answer comes back as 0.
        int calls = 0;
        Host.Invoke(() =>
        {
            LanguageForm.callback_ = () => calls++;
            var form = new LanguageForm();
            FormManager.GetInstance().Push(form);
            form.Answer(answer, second);
        });
        Host.RunFramesUntil(() =>
        {
            FormManager fm = FormManager.GetInstance();
            return !Enumerable.Range(0, fm.GetFormsNum()).Any(i => fm.GetForm(i) is HttpForm);
        });
        return calls;
    }

    private static (string Url, HttpListener Listener) Serve(byte[] body) => BytesServer.Serve(() => body, 47000, "pack.csv");

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/pack.csv")]
    [InlineData("not an address")]
    public void A_download_from_anything_but_a_web_address_reopens_the_panel_with_the_error_and_changes_nothing(string url)
    {
        // Read before the answer and compared after it, so the check holds whichever pack file was
        // current, or none.
        string? before = Host.Invoke(Lang.GetLanguagePackFile);

        int calls = Answer(LanguageForm.ANSWER_DOWNLOAD, url);

        FormBase[] stack = Stack();
        Assert.IsType<SubForm>(stack[^1]);
        Assert.Equal(LanguageForm.MODE_REOPEN, Assert.IsType<LanguageForm>(stack[^2]).mode_);
        Assert.Equal((0, before), (calls, Host.Invoke(Lang.GetLanguagePackFile)));
        Assert.Equal(url, LanguageForm.langDownloadUrl_);
    }

    [Fact]
    public void A_reply_larger_than_a_pack_may_be_is_refused_before_it_is_kept()
    {
        (string url, HttpListener listener) = Serve(new byte[LanguageForm.MAX_DOWNLOAD_BYTES + 1]);
        using (listener)
        {
            string? before = Host.Invoke(Lang.GetLanguagePackFile);

            int calls = Answer(LanguageForm.ANSWER_DOWNLOAD, url);

            Assert.IsType<SubForm>(Stack()[^1]);
            Assert.Equal((0, before), (calls, Host.Invoke(Lang.GetLanguagePackFile)));
        }
    }

    /// <summary>
    /// A download streamed without a length: the engine stops reading at the pack's cap and drops the connection, so
    /// only what the sockets could buffer ever leaves the server, and nothing of it is kept.
    /// </summary>
    [Fact]
    public async Task A_reply_of_100_MiB_is_refused_once_it_passes_the_cap_and_the_rest_is_never_read()
    {
        // 104,857,600 bytes; the long factor comes first so the product is computed as a long.
        const long Length = 100L * 1024 * 1024;
        (string url, HttpListener listener, Task<long> sent) = BytesServer.Stream(Length, 47100, "pack.csv");
        using (listener)
        {
            string? before = Host.Invoke(Lang.GetLanguagePackFile);

            int calls = Answer(LanguageForm.ANSWER_DOWNLOAD, url);

            FormBase[] stack = Stack();
            Assert.IsType<SubForm>(stack[^1]);
            Assert.Equal(LanguageForm.MODE_REOPEN, Assert.IsType<LanguageForm>(stack[^2]).mode_);
            Assert.Equal((0, before), (calls, Host.Invoke(Lang.GetLanguagePackFile)));
            // The task gives the number of bytes the server wrote. The time limit turns a server
            // still writing into a failure instead of a hang.
            long written = await sent.WaitAsync(TimeSpan.FromSeconds(30));
            // The cap must be reached before the refusal; the upper bound, 26,214,400 bytes,
            // leaves room for what the sockets buffer.
            Assert.InRange(written, LanguageForm.MAX_DOWNLOAD_BYTES, Length / 4);
        }
    }

    [Fact]
    public void The_help_answer_opens_the_portals_language_pack_page()
    {
        Answer(LanguageForm.ANSWER_HELP, "");

        Assert.StartsWith(MyConfig.URL_LANGPACK_HELP, Assert.Single(Host.Invoke(() => Host.Engine.OpenedUrls.ToArray())), StringComparison.Ordinal);
    }

    /// <summary>
    /// The values fit 31 * hash + character: "a" gives 97 and "ab" gives 97 * 31 + 98 = 3105.
    /// .NET's own string hash is seeded per process and could not be pinned like this.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 97)]
    [InlineData("ab", 3105)]
    public void The_templates_hash_is_the_same_in_every_run(string text, int hash)
    {
        Assert.Equal(hash, LanguageForm.StringHash(text));
    }
}
