using System.Net;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Rendering;
using FightingClub.Server;
using TestSupport;
using Game;
using Game.Account;
using Game.Data;
using Game.Form;
using static Desktop.Tests.FormOverBootRun;
using Lang = DuvizUrurary.Language.Language;

namespace Desktop.Tests;

/// <summary>
/// The language panel's two web answers in the executable's game, headless, against a stand-in server the test runs
/// (--server): a downloaded pack is read against the packaged template and its wording shows; one the template does
/// not fit changes nothing; the templates are checked with and uploaded to the server, and their page opens.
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

    private static (string Url, HttpListener Listener) Serve(Func<byte[]> body) => BytesServer.Serve(body, 48000, "walk.csv");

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

    // The id of the packaged template's record for a source text of a data file, as a pack names it.
    private static int TemplateRecord(string file, string source)
    {
        byte[] template = DuvizUrurary.IO.Storage.Read(DuvizUrurary.IO.Storage.MEDIA_RESOURCE, false, Lang.TEMPLATE_JA)!;
        return Lang.ReadTemplate(template, out _)[file].Single(r => r.From[0] == source).Id;
    }

    /// <summary>
    /// A pack downloaded from a web address is read against the packaged template: no message comes up, the base text
    /// it translates reads in its wording while the others keep theirs, its language is the current one, and it is
    /// kept as the custom pack under its address.
    /// </summary>
    /// <remarks>
    /// The title draws the language button every frame and so installs its own callback, which the download's result
    /// then runs; that callback's work is the title walk's to check.
    /// </remarks>
    [Fact]
    public async Task A_downloaded_pack_is_applied_and_its_wording_shows()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            Residents = 0,
            DataFolder = Home("download-server"),
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        string pack = "";
        (string url, HttpListener listener) = Serve(() => Encoding.UTF8.GetBytes(pack));
        try
        {
            (string? told, string busy, string saving, string? code, string? file, bool stored, bool requesting) = PlayGame(false,
                ["--server", server.BaseUrl], Home("download"), Width, Height, player =>
                {
                    ToTitle(player);
                    pack = player.Do(() => "@title,Walk\n@language,fr\n@author,A\n#" + TemplateRecord("text", "通信中です") + ",Connexion");
                    var message = new HeldMessage(player.Do(() => IApplication.GetCurrentApp()!));
                    Answer(player, LanguageForm.ANSWER_DOWNLOAD, url, () => { });
                    player.Until(() => !Requesting() && Lang.GetLanguagePackFile() == url, "the download and the pack's change");
                    player.Steps(4);
                    return player.Do(() => (message.Text, Lang.TranslateText("通信中です", false) ?? "", Lang.TranslateText("セーブしています", false) ?? "",
                        Lang.langPackCode_, Lang.GetLanguagePackFile(),
                        DuvizUrurary.IO.Storage.Exists(DuvizUrurary.IO.Storage.MEDIA_DATAFOLDER, Lang.CUSTOM_LANG_FILE), Requesting()));
                });
            Assert.Equal((null, "Connexion", "セーブしています", "fr", url, true, false), (told, busy, saving, code, file, stored, requesting));
        }
        finally
        {
            listener.Close();
            await server.DisposeAsync();
        }
    }

    /// <summary>What the settings screen showed around a download: the callback's tables and the settings row's caption.</summary>
    private sealed record Rebuilt(string? Told, string Menu, string Yes, string Screen, bool CaptionBefore, bool CaptionRedrawn, bool Requesting);

    /// <summary>
    /// The panel's download answer given over the settings screen, whose language button (drawn every frame) names
    /// the callback: the pack downloaded from the test's web address is installed, and the callback's rebuilt tables
    /// carry its wording on the next frames: the menu caption "遊び方", the yes/no buttons' "はい" and the settings
    /// row "画面", which the screen then draws anew. Those tables are built once and only the callback builds them
    /// again, so their wording is the callback's doing. The same in the window and headless.
    /// </summary>
    [WindowFact]
    [Trait("Category", "Window")]
    public async Task A_download_over_the_settings_screen_runs_its_callback_and_the_next_frame_shows_the_pack_s_wording_as_headless()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            Residents = 0,
            DataFolder = Home("callback-server"),
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        string pack = "";
        (string url, HttpListener listener) = Serve(() => Encoding.UTF8.GetBytes(pack));
        try
        {
            Rebuilt Run(bool inWindow, string label) => PlayGame(inWindow, ["--server", server.BaseUrl], Home(label), Width, Height, player =>
            {
                WalkSteps.ToHome(player, "Walk");
                player.ClickOnValue(MyFormBase.Tv(Game.View.GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
                WalkSteps.UntilKind(player, SubForm.TYPE_MENU_OTHER);
                SubForm others = player.Do(() => (SubForm)Top()!);
                player.Until(() => others.selectMenu_ == -1
                    && Game.View.GameView.GetInstance().GetComponent(Game.View.GameView.ID_GRADATION_BOX, Game.View.GameView.VALUE_SELECT | SettingsRow) != null,
                    "the others menu's entry 設定");
                player.ClickOn(Game.View.GameView.ID_GRADATION_BOX, Game.View.GameView.VALUE_SELECT | SettingsRow);
                WalkSteps.UntilKind(player, SubForm.TYPE_CONFIG);
                player.Steps(8);
                SubForm settings = player.Do(() => (SubForm)Top()!);
                pack = player.Do(() => "@title,Walk\n@language,fr\n@author,A\n#" + TemplateRecord("lib.language", "遊び方") + ",Aide\n#"
                    + TemplateRecord("lib.language", "はい") + ",Oui\n#" + TemplateRecord("lib.language", "画面") + ",Ecran");
                bool before = player.Do(() => SubForm.CONFIG_NAMES[SubForm.CONFIG_QUALITY] == "画面" && SubForm.MENU_STR[SubForm.MENU_MENU_03] == "遊び方");
                (int x0, int y0, int x1, int y1) = CaptionBox(player);
                ImageData? shown = player.DrawsPixels ? player.Frame().Frame : null;

                var message = new HeldMessage(player.Do(() => IApplication.GetCurrentApp()!));
                player.Do(() =>
                {
                    // The form as the panel's answer finds it: its panel was shown, so it closes on its next step.
                    var form = new LanguageForm { start_ = true };
                    FormManager.GetInstance().Push(form);
                    form.Answer(LanguageForm.ANSWER_DOWNLOAD, url);
                });
                player.Until(() => !Requesting() && Lang.GetLanguagePackFile() == url && Top() == settings, "the download and the pack's change");
                player.Steps(4);
                bool redrawn = false;
                if (shown != null)
                {
                    player.Look(frame =>
                    {
                        int changed = 0;
                        for (int py = y0; py < y1; py++)
                        {
                            for (int px = x0; px < x1; px++)
                            {
                                changed += WindowSupport.Rgb(frame, px, py) != WindowSupport.Rgb(shown, px, py) ? 1 : 0;
                            }
                        }
                        redrawn = changed > 20;
                    });
                }
                return player.Do(() => new Rebuilt(message.Text, SubForm.MENU_STR[SubForm.MENU_MENU_03], SubForm.BUTTONSTR_HAI_IIE.Split('\t')[0],
                    SubForm.CONFIG_NAMES[SubForm.CONFIG_QUALITY], before, redrawn, Requesting()));
            });

            Rebuilt window = Run(true, "callback-window");
            Reset();
            Rebuilt headless = Run(false, "callback-headless");
            Assert.Equal(new Rebuilt(null, "Aide", "Oui", "Ecran", true, true, false), window);
            Assert.Equal(window with { CaptionRedrawn = false }, headless);
        }
        finally
        {
            listener.Close();
            await server.DisposeAsync();
        }
    }

    /// <summary>What the data archive read after a download, and the game's own tables after a restart.</summary>
    private sealed record DataTexts(string Name, bool Page, string NewsTitle, string Explain, string RestartedName, bool RestartedPage, string RestartedTitle);

    private const string Page = "代表、はじめまして!今日からお世話になります。";

    /// <summary>
    /// A downloaded pack translates the game's data files too: its records of a fighter's name, a talk's page, a news
    /// title and an item's explanation change those cells wherever the data archive is read from then on, the other
    /// cells stay; started again with the pack kept (the window's preferences last), the game's own tables read them
    /// from the start. Headless the restart starts without the choice, in Japanese.
    /// </summary>
    [WindowFact]
    [Trait("Category", "Window")]
    public async Task A_downloaded_pack_translates_the_data_files_read_after_it_and_after_a_restart_as_headless()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            Residents = 0,
            DataFolder = Home("data-server"),
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        string pack = "";
        (string url, HttpListener listener) = Serve(() => Encoding.UTF8.GetBytes(pack));
        try
        {
            DataTexts Run(bool inWindow, string label)
            {
                string home = Home(label);
                DataTexts read = PlayGame(inWindow, ["--server", server.BaseUrl], home, Width, Height, player =>
                {
                    ToTitle(player);
                    pack = player.Do(() => "@title,Walk\n@language,fr\n@author,A\n#" + TemplateRecord("charas", "ヒショ") + ",Hisho\n#"
                        + TemplateRecord("talk", Page) + ",Bonjour, chef !\n#" + TemplateRecord("news", "ようこそ") + ",Bienvenue\n#"
                        + TemplateRecord("stage_item", "体力を少し回復する") + ",Rend un peu de vie");
                    Answer(player, LanguageForm.ANSWER_DOWNLOAD, url, () => { });
                    player.Until(() => !Requesting() && Lang.GetLanguagePackFile() == url, "the download and the pack's change");
                    return player.Do(() =>
                    {
                        using DuvizUrurary.IO.JarInflater archive = AppData.OpenDataArchive();
                        string[] talks = DataTables.ReadEntries(archive, "talk.txt");
                        string[] news = DataTables.ReadEntries(archive, "news.txt");
                        string item = DataTables.ReadLines(archive, "stage_item.txt")[0].Split('\t')[13];
                        return new DataTexts(DataTables.ReadLines(archive, "charas.txt")[0].Split('\t')[1],
                            talks.Any(t => t.Split('\t').Contains("Bonjour, chef !")) && !talks.Any(t => t.Contains(Page, StringComparison.Ordinal)),
                            news[0].Split('\t')[1], item, "", false, "");
                    });
                });
                Reset();
                (string name, bool page, string title) = PlayGame(inWindow, ["--server", server.BaseUrl], home, Width, Height, player =>
                {
                    player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title", TimeSpan.FromMinutes(2));
                    return player.Do(() =>
                    {
                        AppData app = AppData.GetInstance();
                        return (app.characters_[0]!.GetName(), app.talks_.Any(t => t.Split('\t').Contains("Bonjour, chef !")), app.newsTitles_[0]);
                    });
                });
                return read with { RestartedName = name, RestartedPage = page, RestartedTitle = title };
            }

            DataTexts window = Run(true, "data-window");
            Reset();
            DataTexts headless = Run(false, "data-headless");
            Assert.Equal(new DataTexts("Hisho", true, "Bienvenue", "Rend un peu de vie", "Hisho", true, "Bienvenue"), window);
            Assert.Equal(window with { RestartedName = "ヒショ", RestartedPage = false, RestartedTitle = "ようこそ" }, headless);
        }
        finally
        {
            listener.Close();
            await server.DisposeAsync();
        }
    }

    /// <summary>The others menu's row of "設定".</summary>
    private const int SettingsRow = 2;

    // The window pixels of the settings screen's first row caption: 10 units in from the box, before the row's
    // value; the box's left edge is 40 units left of the second row's minus button.
    private static (int X0, int Y0, int X1, int Y1) CaptionBox(Player player)
    {
        TouchComponent minus = player.Area(Game.View.GameView.ID_MINUS, Game.View.GameView.VALUE_SELECT + SubForm.CONFIG_BGM)
            ?? throw new Xunit.Sdk.XunitException("no minus button on the settings screen's second row");
        int left = minus.x - 40;
        int y = minus.y + 10 - SubForm.CONFIG_ROW_PITCH;
        (int x0, int y0) = player.Pixel(left + 10, y);
        (int x1, int y1) = player.Pixel(left + 40, y + 12);
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// A pack that names a record beyond the packaged template does not fit it: it is refused with the loader's
    /// message naming the line and the record, the callback does not run, the Japanese texts stay (the wording's priority too), and
    /// nothing is stored as the custom pack.
    /// </summary>
    [Fact]
    public async Task A_downloaded_pack_the_template_does_not_fit_changes_nothing_and_the_message_says_why()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            Residents = 0,
            DataFolder = Home("mismatch-server"),
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        (string url, HttpListener listener) = Serve(() => Encoding.UTF8.GetBytes("@title,Walk\n@language,fr\n@author,A\n#999999,Oui"));
        try
        {
            (int calls, string? told, string yes, bool stored, bool requesting) = PlayGame(false, ["--server", server.BaseUrl],
                Home("mismatch"), Width, Height, player =>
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
            Assert.Equal((0, "はい", false, false), (calls, yes, stored, requesting));
            Assert.StartsWith("The language pack line 4 names record 999999", told, StringComparison.Ordinal);
        }
        finally
        {
            listener.Close();
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// The templates answer makes the template of the chosen base language from the packaged one, asks the stand-in
    /// whether it wants each file, sends it, and opens the server's page of the files sent.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public async Task The_templates_answer_uploads_the_templates_and_opens_their_page(string language)
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            Residents = 0,
            DataFolder = Home("template-server-" + language),
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        server.RecordRequests();
        try
        {
            string[] opened = PlayGame(false, ["--server", server.BaseUrl], Home("template-" + language), Width, Height, player =>
            {
                ToTitle(player);
                Answer(player, LanguageForm.ANSWER_TEMPLATE, language, () => { });
                player.Until(() => player.Opened().Length > 0 || Top() is SubForm { type_: SubForm.TYPE_DIALOG }, "the upload's end");
                Assert.False(player.Do(() => Top() is SubForm { type_: SubForm.TYPE_DIALOG }), "the upload failed");
                return player.Opened();
            });
            var sent = server.Received.Where(r => r.Script.EndsWith("langpack.php", StringComparison.Ordinal)).ToList();
            string[] files = [.. sent.Where(r => r.Query.GetValueOrDefault("mode") == "set").Select(r => r.Query["file"])];
            Assert.NotEmpty(files);
            // The Japanese base makes the "_ja" template; with no copy text it goes up as one file.
            Assert.Equal(language == "ja", Assert.Single(files).EndsWith("_ja.csv", StringComparison.Ordinal));
            Assert.All(files, f => Assert.Contains(sent, r => r.Query.GetValueOrDefault("mode") == "check" && r.Query.GetValueOrDefault("file") == f));
            string page = Assert.Single(opened);
            Assert.Contains("com/cgi/langpack.php?file=" + files[0], page, StringComparison.Ordinal);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
