using DuvizUrurary;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using DuvizUrurary.Surface;
using Game;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The terms screen of a first start, in the executable's game at 480 × 560 with its generated content and a fresh
/// data folder: its panel and buttons in the window, "確認する" handing the stand-in's terms page to the browser (or,
/// offline, nothing), "同意してスタート" closing it with the agreement stored, and no terms on the next start; the same
/// script on the headless backend gives the same addresses, closings and stored values.
/// </summary>
public sealed class TermsWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    private static readonly (int R, int G, int B) Fill = (253, 152, 252);
    private static readonly (int R, int G, int B) Outline = (210, 133, 209);
    private static readonly (int R, int G, int B) AgreeTop = (178, 206, 255);
    private static readonly (int R, int G, int B) AgreeBottom = (93, 152, 255);

    private static readonly string TermsPath = "android/policy/app_gm" + Config.PID + "_kiyaku.html";

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-terms-").FullName;

    public TermsWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        try
        {
            Directory.Delete(home_, recursive: true);
        }
        catch (IOException)
        {
            // The database's last handles may still be closing; the temporary folder is the system's to clear.
        }
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    /// <summary>
    /// What a first start left: the addresses the read button handed over (after the page host), whether a dialog
    /// came over the terms, the terms page's text as served, whether the agree button closed the terms, and the
    /// stored agreement and start count.
    /// </summary>
    private sealed record FirstStart(string[] Opened, bool DialogAfterRead, string? Page, bool Closed, (int Agreed, int Boots) Stored);

    [WindowFact]
    [Trait("Category", "Window")]
    public void On_a_first_start_the_terms_panel_hands_the_stand_in_s_page_to_the_browser_and_agreeing_starts_the_game_as_headless()
    {
        FirstStart window = Start(true, [], "window");
        Assert.Equal([TermsPath], window.Opened);
        Assert.False(window.DialogAfterRead);
        Assert.Contains(TermsHeading(), window.Page, StringComparison.Ordinal);
        Assert.True(window.Closed, "the agree button did not close the terms");
        Assert.Equal((1, 1), window.Stored);

        // The next start finds the agreement stored: no terms, and the start counted.
        Reset();
        (bool terms, (int Agreed, int Boots) stored) = NextStart(true, "window");
        Assert.False(terms, "the terms came again");
        Assert.Equal((1, 2), stored);

        Reset();
        FirstStart headless = Start(false, [], "headless");
        Same(window, headless);
    }

    /// <summary>The two backends' runs gave the same addresses, dialogs, closings and stored values.</summary>
    private static void Same(FirstStart window, FirstStart headless)
    {
        Assert.Equal(window.Opened, headless.Opened);
        Assert.Equal((window.DialogAfterRead, window.Closed, window.Stored), (headless.DialogAfterRead, headless.Closed, headless.Stored));
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void Offline_the_read_button_hands_the_browser_nothing_and_agreeing_still_starts_the_game_as_headless()
    {
        FirstStart window = Start(true, ["--offline"], "window");
        Assert.Empty(window.Opened);
        Assert.False(window.DialogAfterRead);
        Assert.True(window.Closed);
        Assert.Equal((1, 1), window.Stored);
        Reset();
        Same(window, Start(false, ["--offline"], "headless"));
    }

    [Fact]
    public void The_terms_script_on_the_headless_backend_opens_the_stand_in_s_page_and_stores_the_agreement()
    {
        FirstStart headless = Start(false, [], "headless");
        Assert.Equal([TermsPath], headless.Opened);
        Assert.Contains(TermsHeading(), headless.Page, StringComparison.Ordinal);
        Assert.Equal((false, true, (1, 1)), (headless.DialogAfterRead, headless.Closed, headless.Stored));
        Reset();
        (bool terms, (int, int) stored) = NextStart(false, "headless");
        Assert.Equal((false, (1, 2)), (terms, stored));
    }

    /// <summary>The first line of the Japanese terms text of the content, its heading.</summary>
    private static string TermsHeading() =>
        File.ReadLines(Path.Combine(BattleSceneSmokeTests.FindContent(), "texts", "terms_ja.txt")).First(l => !l.StartsWith('#'));

    private static bool IsTerms(FormBase? form) => form is SubForm { type_: SubForm.TYPE_KIYAKU };

    private FirstStart Start(bool inWindow, string[] args, string label) =>
        PlayGame(inWindow, args, Path.Combine(home_, label), Width, Height, player =>
        {
            player.Until(() => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 },
                "the terms screen after the loading", TimeSpan.FromMinutes(2));
            player.Steps(4);
            var terms = (SubForm)player.Do(() => FormManager.GetInstance().GetTopForm()!);
            TouchComponent read = player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_READ)
                ?? throw new Xunit.Sdk.XunitException("no read button");
            TouchComponent agree = player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE)
                ?? throw new Xunit.Sdk.XunitException("no agree button");
            // A point of the panel left of the read button, and the agree button's first and last inner rows.
            (int fx, int fy) = player.Pixel(read.x - 20, read.y + 11);
            (int ax, int atop) = player.Pixel(agree.x + (agree.width / 2), agree.y + 1);
            (_, int abottom) = player.Pixel(agree.x + (agree.width / 2), agree.y + agree.height - 2);
            player.Look(frame =>
            {
                FormOverBootRun.Is(Fill, Rgb(frame, fx, fy), "the panel's fill");
                // Straight up from there: the fill up to the panel's two outer outline rows (of two pixels each at
                // 200 %), then what lies under the panel.
                int edge = fy;
                while (edge > 0 && Near(Fill, Rgb(frame, fx, edge - 1), 4))
                {
                    edge--;
                }
                for (int row = 1; row <= 4; row++)
                {
                    FormOverBootRun.Is(Outline, Rgb(frame, fx, edge - row), "the panel's outline, row " + row + " above the fill");
                }
                Assert.False(Near(Outline, Rgb(frame, fx, edge - 5), 4) || Near(Fill, Rgb(frame, fx, edge - 5), 4), "the panel reaches past its outlines");
                // The agree button's gradient runs from its light top to its deep bottom.
                Assert.True(Near(AgreeTop, Rgb(frame, ax, atop + 1), 12), $"the agree button's top: {Rgb(frame, ax, atop + 1)}");
                Assert.True(Near(AgreeBottom, Rgb(frame, ax, abottom), 12), $"the agree button's bottom: {Rgb(frame, ax, abottom)}");
            });

            player.Click(read.x + (read.width / 2), read.y + (read.height / 2));
            player.Steps(6);
            string host = player.Do(() => Config.URL_MAKER_SITE ?? "");
            string[] opened = [.. player.Opened().Select(u => u.StartsWith(host, StringComparison.Ordinal) ? u[host.Length..].Split('?')[0] : u)];
            bool dialog = player.Do(() => FormManager.GetInstance().GetTopForm() != terms);
            string? page = null;
            if (opened.Length > 0)
            {
                Assert.StartsWith("http://127.0.0.1:", host, StringComparison.Ordinal);
                using var client = new HttpClient();
                page = client.GetStringAsync(new Uri(host + TermsPath)).GetAwaiter().GetResult();
            }

            player.Click(agree.x + (agree.width / 2), agree.y + (agree.height / 2));
            player.Until(() => FormManager.GetInstance().GetFormIndex(terms) < 0, "the terms to close");
            player.Steps(4);
            player.Look(frame => Assert.False(Near(Fill, Rgb(frame, fx, fy), 4), "the panel is still drawn"));
            (int, int) stored = player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                return (app.GetSysInt(AppData.SYSSAVEI_FIRST_BOOT), app.GetSysInt(AppData.SYSSAVEI_BOOT_NUM));
            });
            return new FirstStart(opened, dialog, page, !IsTerms(player.Do(() => FormManager.GetInstance().GetTopForm())), stored);
        });

    /// <summary>A start over the data of the first: whether the terms came before the title, and the stored values read back at the title.</summary>
    private (bool Terms, (int Agreed, int Boots) Stored) NextStart(bool inWindow, string label) =>
        PlayGame(inWindow, [], Path.Combine(home_, label), Width, Height, player =>
        {
            bool terms = false;
            player.Until(() =>
            {
                terms |= IsTerms(FormManager.GetInstance().GetTopForm());
                return FormManager.GetInstance().GetCurrentForm() is TitleForm;
            }, "the title", TimeSpan.FromMinutes(2));
            return (terms, player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                return (app.GetSysInt(AppData.SYSSAVEI_FIRST_BOOT), app.GetSysInt(AppData.SYSSAVEI_BOOT_NUM));
            }));
        });

    private static bool Near((int R, int G, int B) want, (int R, int G, int B) got, int within) =>
        Math.Abs(want.R - got.R) <= within && Math.Abs(want.G - got.G) <= within && Math.Abs(want.B - got.B) <= within;
}
