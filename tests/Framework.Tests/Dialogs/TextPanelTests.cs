/*
 * Checks how the text panel judges an entry and how it ends. Most tests build a panel with Name
 * and pass it to Confirm, which puts text straight into the field and reports the first button as
 * pressed, so no keys are played. An accepted entry ends the panel with a result; a refused one
 * raises an in-game warning whose message Confirm returns, and the panel opens again. The last
 * tests show the panel itself, with a callback or blocking on a worker thread. Language, dialog
 * and input box settings are global, so the constructor sets them for each test.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form.Panel;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using LanguageState = DuvizUrurary.Language.Language;

namespace Framework.Tests.Dialogs;

/// <summary>The framework's text-entry panel: what it accepts, what it refuses and with which message, and its ends.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TextPanelTests : HostedApplicationTest
{
    public TextPanelTests()
    {
        // A refused entry's message goes to the in-game dialog, where the test reads it without a player.
        Config.GUI_DIALOG = true;
        Config.GUI_INPUTPANEL = true;
        Japanese(true);
    }

    /// <summary>
    /// Language 0 is Japanese and 1 stands for the others. The language state is reset after the
    /// setting is changed, never before, so that it does not keep the old choice. Call this before
    /// building a panel whose limit depends on the language.
    /// </summary>
    private static void Japanese(bool japanese)
    {
        Config.LANGUAGE = japanese ? 0 : 1;
        LanguageState.ResetState();
    }

    /// <summary>Confirms <paramref name="typed"/> in a panel; the result when accepted, else the refusal's message.</summary>
    private (bool Ended, string? Result, string? Refusal) Confirm(FrameworkMainPanel panel, string typed) => Host.Invoke(() =>
    {
        // The text goes in first because the button press is judged at once, from what the field
        // holds at that moment.
        panel.GetTextBox()!.text_ = typed;
        panel.ComponentAction(panel.GetButton1()!, FepPanel.BUTTON_PRESSED, 0);
        // The message is taken before the dialog is finished below, since closing it reopens the
        // panel.
        string? refusal = Dialog.Current?.Message;
        if (Dialog.Current is { } d)
        {
            Assert.Equal(Dialog.DIALOG_WARNING, d.Type);
            Assert.Contains(d.Title, new[] { "ﾒｯｾｰｼﾞ", "Message" });
            d.Finish(Dialog.BUTTON_OK); // the panel opens again on the closed message; nothing answers it here
        }
        return (panel.IsEnd, panel.Result, refusal);
    });

    /// <summary>
    /// Builds the usual case: a name of at most 14 in mode 2, on the host's thread. Other modes and
    /// limits are passed by the tests that need them.
    /// </summary>
    private FrameworkMainPanel Name(string defaultText = "なまえ", int max = 14, int mode = 2) =>
        Host.Invoke(() => new FrameworkMainPanel("名前を入力", defaultText, max, mode, null));

    /// <summary>
    /// Fourteen counts half-width units: あいうえおかき is 7 x 2 = 14 and passes, an eighth character
    /// makes 16 and is refused, as are fifteen Latin letters. The pair '; is reported ahead of the
    /// other faults, as the 18-character row and the row with a slash show. Blanks and bare \b
    /// marks count as nothing entered. An accepted, changed name gets a trailing \b, and a line
    /// break inside it becomes a space.
    /// </summary>
    [Theory]
    [InlineData("あいうえおかき", true, "あいうえおかき\b")]
    [InlineData("あいうえおかきく", false, "全角7文字以内にして下さい")]
    [InlineData("abcdefghijklmn", true, "abcdefghijklmn\b")]
    [InlineData("abcdefghijklmno", false, "全角7文字以内にして下さい")]
    [InlineData("a/b", false, "システムの都合上 / | < > は使えません")]
    [InlineData("<tag>", false, "システムの都合上 / | < > は使えません")]
    [InlineData("   ", false, "名前を入力して下さい")]
    [InlineData("\b\b", false, "名前を入力して下さい")]
    [InlineData("a';", false, "システムの都合上 '; は使えません")]
    [InlineData("';", false, "システムの都合上 '; は使えません")]
    [InlineData("abcdefghijklmnop';", false, "システムの都合上 '; は使えません")]
    [InlineData("a/';", false, "システムの都合上 '; は使えません")]
    [InlineData("太郎\nです", true, "太郎 です\b")]
    public void ANameInModeTwoOfFourteenIsCheckedInFullWidthCharacters(string typed, bool accepted, string expected)
    {
        (bool ended, string? result, string? refusal) = Confirm(Name(), typed);
        Assert.Equal(accepted, ended);
        Assert.Equal(expected, accepted ? result : refusal);
    }

    /// <summary>
    /// A changed name gains a trailing \b, but an unchanged one must not: "なまえ" comes back bare
    /// because the caller gave it bare.
    /// </summary>
    [Fact]
    public void AnUnchangedDefaultComesBackExactlyAsTheCallerGaveIt()
    {
        Assert.Equal("なまえ", Confirm(Name(), "なまえ").Result);

        // The text box drops the caller's mark; left unchanged, the caller's text keeps it.
        FrameworkMainPanel marked = Name("Ken\b");
        Assert.Equal("Ken", marked.DefaultText);
        Assert.Equal("Ken\b", Confirm(marked, "Ken").Result);

        // In mode 0 even an unchanged default loses its mark, so "Ken\b" comes back as "Ken".
        FrameworkMainPanel code = Name("Ken\b", 12, 0);
        Assert.Equal("Ken", Confirm(code, "Ken").Result);
    }

    /// <summary>
    /// Modes 0 and 1 strip the surrounding blanks and add no trailing \b, unlike mode 2. A code of
    /// blanks is empty after trimming and gets the same refusal as a missing name.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ACodeIsTrimmedAndCarriesNoMark(int mode)
    {
        Assert.Equal("AB12", Confirm(Name("", 12, mode), "  AB12 ").Result);
        Assert.Equal("名前を入力して下さい", Confirm(Name("", 12, mode), "   ").Refusal);
    }

    /// <summary>
    /// With a limit of 3, あいう passes although it would be six half-width units, while four Latin
    /// letters are refused. The refusal then names plain characters, without the halved full-width
    /// count given for 14.
    /// </summary>
    [Fact]
    public void AMaximumOfThreeCountsCharactersWhateverTheirWidth()
    {
        Assert.Equal("あいう\b", Confirm(Name("", 3), "あいう").Result);
        Assert.Equal("3文字以内にして下さい", Confirm(Name("", 3), "abcd").Refusal);
        Assert.Equal("2文字以内にして下さい", Confirm(Name("", 2, 1), "abc").Refusal);
    }

    /// <summary>
    /// Eight characters against a limit of 4 pass only when the debug flag and mode 0 come
    /// together; either one alone still refuses them.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, false)]
    public void ADeveloperBuildLetsAnOverlongCodeOfModeZeroThrough(bool debug, int mode, bool accepted)
    {
        Config.DEBUG = debug;
        Assert.Equal(accepted, Confirm(Name("", 4, mode), "abcdefgh").Ended);
    }

    [Fact]
    public void ProhibitionAndItemNameAreTheCallers()
    {
        FrameworkMainPanel panel = Name();
        Host.Invoke(() =>
        {
            // The caller's list takes the place of the built-in one, which is why "a/b" is
            // accepted below, and the refusal lists the caller's characters. The item name
            // replaces 名前 in the message for an empty entry.
            panel.SetProhibition(['#', '@']);
            panel.SetItemName("コード");
        });
        Assert.Equal("a/b\b", Confirm(panel, "a/b").Result);
        Assert.Equal("システムの都合上 # @ は使えません", Confirm(panel, "a#").Refusal);
        Assert.Equal("コードを入力して下さい", Confirm(panel, " ").Refusal);

        // A null list lifts the caller's prohibition, so the "a#" refused just above now passes.
        Host.Invoke(() => panel.SetProhibition(null));
        Assert.Equal("a#\b", Confirm(panel, "a#").Result);
    }

    /// <summary>
    /// The limit here is a drawn width, not a count: 1.3 times that of fourteen w's, cut to an
    /// integer, so a measure of 101 would give 131. The language has to be switched before the
    /// panel is built.
    /// </summary>
    [Fact]
    public void OutsideJapaneseTheLimitIsTheWidthOfTheLettersWWithRoom()
    {
        Japanese(false);
        string wide = new('W', 40);
        FrameworkMainPanel panel = Name(wide);
        int w = Host.Invoke(() => FrameworkMainPanel.GetStringWidth("wwwwwwwwwwwwww"));
        Assert.Equal((int)(1.3 * w), panel.MaxWidth);
        string shown = panel.DefaultText!;
        // These three checks pin the shortened default as the longest run of W that fits: it is
        // shorter than the 40 given, within the limit, and one more W would exceed it.
        Assert.True(shown.Length < wide.Length);
        Assert.True(Host.Invoke(() => FrameworkMainPanel.GetStringWidth(shown)) <= panel.MaxWidth);
        Assert.True(Host.Invoke(() => FrameworkMainPanel.GetStringWidth(shown + "W")) > panel.MaxWidth);

        Assert.Equal(LanguageState.TranslateText("内容を短くして下さい", true), Confirm(Name(), wide).Refusal);

        // Confirmed as shown, the entry is the caller's text: it comes back whole, as the caller gave it.
        Assert.Equal(wide, Confirm(panel, shown).Result);
    }

    [Fact]
    public void BackGivesNullGuardsInputAndHandsBackTheSoftLabels()
    {
        // Starting from "unset" lets the test tell a callback that delivered null from one that
        // never ran.
        string? received = "unset";
        bool called = false;
        FrameworkMainPanel panel = Name();
        Canvas canvas = Host.Invoke(Canvas.GetInstance);
        App.OnUpdateAction = () => FepPanel.Current?.Update(); // the form stack's poll of an open panel
        Host.Invoke(() =>
        {
            // The labels are set and applied before Show, so the panel has something to put back.
            // While it is open the first two are blank and the last two null; after it ends all
            // four must return.
            canvas.SetSoftLabel("L", "R", "3", "4");
            canvas.UpdateSoftLabel();
            panel.Show(canvas, r =>
            {
                received = r;
                called = true;
            });
            Assert.Equal(("", "", null, null), (canvas.GetSoftLabel(0), canvas.GetSoftLabel(1), canvas.GetSoftLabel(2), canvas.GetSoftLabel(3)));
        });

        // The test application dismisses the input box at once, as a player backing out.
        Host.RunFramesUntil(() => called);
        Assert.Null(received);
        Assert.True(panel.IsEnd);
        Assert.Null(panel.Result);
        Assert.True(Host.Invoke(canvas.CheckInputGuard));
        Assert.Equal("L R 3 4", Host.Invoke(() => string.Join(" ", Enumerable.Range(0, 4).Select(canvas.GetSoftLabel))));
    }

    [Fact]
    public void TheBlockingShowOnAWorkerEndsWithTheAnswerOfThePanelNobodyAnswers()
    {
        // Off the device without the built-in box, a panel nobody answers backs out.
        Config.GUI_INPUTPANEL = false;
        FrameworkMainPanel panel = Name();
        Canvas canvas = Host.Invoke(Canvas.GetInstance);
        string? result = "unset";
        // The blocking Show has to run away from this thread, because this thread runs the frames
        // that let the panel end. As a background thread, a stuck worker cannot keep the process
        // alive.
        var worker = new Thread(() => result = panel.Show(canvas)) { IsBackground = true };
        worker.Start();
        Host.RunFramesUntil(() => !worker.IsAlive);
        Assert.Null(result);
        Assert.True(panel.IsEnd);
    }

    /// <summary>
    /// Confirm closes the warning with its OK button, and that is what brings the panel back. The
    /// same object must be current again and hold "a/b", so the player can correct the entry
    /// instead of retyping it.
    /// </summary>
    [Fact]
    public void ARefusedEntryOpensThePanelAgainHoldingThePlayersText()
    {
        FrameworkMainPanel panel = Name();
        (bool ended, _, string? refusal) = Confirm(panel, "a/b");
        Assert.False(ended);
        Assert.NotNull(refusal);
        Assert.Same(panel, FepPanel.Current);
        Assert.Equal("a/b", Host.Invoke(() => panel.GetTextBox()!.GetText()));
    }
}
