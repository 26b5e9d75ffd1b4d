using System.Net;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using FightingClub.Server;
using Game.Account;
using Game.Form;
using static Desktop.Tests.FormOverBootRun;
using Lang = DuvizUrurary.Language.Language;

namespace Desktop.Tests;

/// <summary>
/// The language panel's two web answers in the executable's game, headless, against a stand-in server the test runs
/// (--server), as the executable's content stands: it packages no language-pack template, so a downloaded pack and
/// the templates' upload both end in an error message, and nothing changes or is sent.
/// </summary>
public sealed class LanguagePackRunTests : GameWalkTest
{
    public LanguagePackRunTests()
        : base("language-pack")
    {
    }

    private static FormBase? Top() => WalkSteps.Top();

    /// <summary>The title of a first start, with its terms agreed.</summary>
    private static void ToTitle(Player player)
    {
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 }, "the terms screen after the loading",
            TimeSpan.FromMinutes(2));
        player.Steps(4);
        player.ClickOn(Game.View.GameView.ID_GRADATION_BOX, Game.View.GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);
        player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title");
        player.Steps(4);
    }

    /// <summary>The panel answered as the player would: the language form over the title, then its answer.</summary>
    private static LanguageForm Answer(Player player, int answer, string second, Action callback) => player.Do(() =>
    {
        var form = new LanguageForm();
        FormManager.GetInstance().Push(form);
        LanguageForm.callback_ = callback;
        form.Answer(answer, second);
        return form;
    });

    private static bool Requesting() =>
        Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Any(i => FormManager.GetInstance().GetForm(i) is HttpForm);

    // A web server of the test's own on 127.0.0.1, answering every request with the bytes.
    private static (string Url, HttpListener Listener) Serve(byte[] body)
    {
        for (int port = 48000 + (Environment.ProcessId % 1000); ; port++)
        {
            var listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                listener.Start();
            }
            catch (HttpListenerException)
            {
                listener.Close();
                continue;
            }
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext context;
                    try
                    {
                        context = await listener.GetContextAsync();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                    {
                        return;
                    }
                    context.Response.ContentLength64 = body.Length;
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
            });
            return ("http://127.0.0.1:" + port + "/walk.csv", listener);
        }
    }

    /// <summary>A dialog of the built-in kind, which holds the frames while it is up, read and answered from a helper thread.</summary>
    private sealed class HeldMessage
    {
        private readonly Thread thread_;

        public HeldMessage(IApplication app)
        {
            thread_ = new Thread(() =>
            {
                if (SpinWait.SpinUntil(() => app.GetGUI_Mode() == IApplication.GUI_MODE_DIALOG, TimeSpan.FromSeconds(30)))
                {
                    Text = app.GetGUI_InputText();
                    app.EndGUI_DialogButton(Dialog.BUTTON_OK);
                }
            });
            thread_.Start();
        }

        public string? Text { get; private set; }

        public string? Taken()
        {
            Assert.True(thread_.Join(TimeSpan.FromMinutes(1)), "the message watch did not end");
            return Text;
        }
    }

    /// <summary>
    /// The executable packages no language-pack template, which every pack other than the built-in two is read
    /// against: a pack downloaded from a web address is refused with the language layer's error message, the callback
    /// does not run, the Japanese texts stay (the wording's priority too), and nothing is stored as the custom pack.
    /// </summary>
    [Fact]
    public async Task A_downloaded_pack_the_language_tables_cannot_read_changes_nothing_and_the_message_says_why()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            DataFolder = Home("download-server"),
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        (string url, HttpListener listener) = Serve(Encoding.UTF8.GetBytes("@title,Walk\n@language,fr\n@author,A\n#1,Oui"));
        try
        {
            (int calls, string? told, string yes, bool stored, bool requesting) = PlayGame(false, ["--server", server.BaseUrl],
                Home("download"), Width, Height, player =>
                {
                    ToTitle(player);
                    int called = 0;
                    var message = new HeldMessage(player.Do(() => IApplication.GetCurrentApp()!));
                    Answer(player, LanguageForm.ANSWER_DOWNLOAD, url, () => called++);
                    player.Until(() => !Requesting(), "the download");
                    player.Steps(4);
                    string? text = message.Taken();
                    return player.Do(() => (called, text, Lang.TranslateText("はい", false) ?? "",
                        DuvizUrurary.IO.Storage.Exists(DuvizUrurary.IO.Storage.MEDIA_DATAFOLDER, Lang.CUSTOM_LANG_FILE), Requesting()));
                });
            // The loader fails without a message of its own, so the message is the language layer's general one.
            Assert.Equal((0, "An error has occurred.", "はい", false, false), (calls, told, yes, stored, requesting));
        }
        finally
        {
            listener.Close();
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// The templates answer without the packaged template: the request form's worker fails before anything is sent,
    /// the error dialog says so over the title, and no page is opened.
    /// </summary>
    [Fact]
    public async Task The_templates_answer_without_a_packaged_template_sends_nothing_opens_no_page_and_says_why()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            DataFolder = Home("template-server"),
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        server.RecordRequests();
        try
        {
            (string told, string[] opened) = PlayGame(false, ["--server", server.BaseUrl], Home("template"), Width, Height, player =>
            {
                ToTitle(player);
                int before = server.RequestCount;
                Answer(player, LanguageForm.ANSWER_TEMPLATE, "ja", () => { });
                player.Until(() => Top() is SubForm { type_: SubForm.TYPE_DIALOG } || !Requesting(), "the upload's end");
                player.Until(() => Top() is SubForm { type_: SubForm.TYPE_DIALOG }, "the error dialog");
                string text = player.Do(() => ((SubForm)Top()!).text_ ?? "");
                Assert.Equal(before, server.RequestCount);
                return (text, player.Opened());
            });
            Assert.Contains(Lang.TEMPLATE_JA, told, StringComparison.Ordinal);
            Assert.Empty(opened);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
