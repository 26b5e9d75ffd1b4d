/*
 * Checks the language chooser from three sides: its layout and key moves, the answers it gives
 * directly and through ZorviPlugin's panel calls, and the developer's CSV download and output.
 * Tests push the form, press scripted keys and read its state. CsvForm leads it from the language
 * list to the sheet list and through a download, with the download and install steps replaceable
 * by delegates. Config and DeveloperSettings are static, so a test sets them before the step that
 * reads them.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Native;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.BuiltInForms;

/// <summary>The language chooser: columns, moves, answers, the bridge's panel around it and the developer CSV keys.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class LanguageSelectFormTests : BuiltInFormTest
{
    /// <summary>
    /// Take stops at the end of the list, so asking for more than eight still gives eight names.
    /// </summary>
    private static string[] Names(int n) => [.. new[] { "日本語", "English", "中文(简体)", "中文(繁體)", "한국어", "Español", "Français", "Deutsch" }.Take(n)];

    [Fact]
    public void SevenNamesDrawTwoColumnsAndDownFromTheLastRowWrapsByTwo()
    {
        var form = Show(new LanguageSelectForm(Names(7), 6, ""));
        Assert.True(form.TwoColumns);
        // Seven names in two columns need four rows, so the height is 4 * 26 + 24 = 128. A screen
        // 480 wide gives the width of 302 and one 240 wide gives 224, while 360 by 200 keeps 302
        // and scales it all by 0.75.
        Assert.Equal((302, 4 * 26 + 24, 26, 150, 1f), form.Layout(480, 560));
        Assert.Equal((224, 4 * 26 + 24, 26, 111, 1f), form.Layout(240, 280));
        Assert.Equal((302, 4 * 26 + 24, 26, 150, 0.75f), form.Layout(360, 200));
        // Down adds two and wraps by the count: 6 + 2 - 7 = 1, the right column of the first row.
        // Left then moves to 0.
        Press(KeyCode.DownArrow);
        Assert.Equal(1, form.Select);
        Press(KeyCode.LeftArrow);
        Assert.Equal(0, form.Select);
    }

    [Fact]
    public void SixNamesDrawOneColumn152WideAndUpWraps()
    {
        var form = Show(new LanguageSelectForm(Names(6), 0, ""));
        Assert.False(form.TwoColumns);
        // A single column has rows of 28 in place of 26, so six of them give 6 * 28 + 24 = 192.
        Assert.Equal((152, 6 * 28 + 24, 28, 150, 1f), form.Layout(240, 280));
        Press(KeyCode.UpArrow);
        Assert.Equal(5, form.Select);
    }

    [Fact]
    public void SelectAnswersTheIndexEvenOfTheLanguageInUseAndBackAnswersTwoNulls()
    {
        var form = Show(new LanguageSelectForm(Names(3), 1, ""));
        Select();
        // The first slot holds the chosen index as text, even when that language is already in
        // use. Two nulls mean that the user went back, so the first slot alone tells the two cases
        // apart.
        Assert.Equal(new string?[] { "1", null }, form.GetResults());
        Assert.True(Gone(form));

        var other = Show(new LanguageSelectForm(Names(3), 1, ""));
        Back();
        Assert.Equal(new string?[2], other.GetResults());
    }

    [Fact]
    public void TheShortHindiSpellingIsShownAndAnsweredAsTheLongOne()
    {
        string[] names = ["English", LanguageSelectForm.HindiShort];
        var form = new LanguageSelectForm(names, 0, "");
        // The constructor replaces the short spelling in the caller's own array, so the list
        // passed in changes as well as the form's.
        Assert.Equal(LanguageSelectForm.Hindi, names[1]);
        Assert.Equal(LanguageSelectForm.Hindi, form.Languages[1]);
    }

    [Fact]
    public void AnEmptyListDrawsAWindowWithoutRowsAndOnlyBackActs()
    {
        var form = Show(new LanguageSelectForm([], 0, ""));
        // With no rows there is nothing to wrap by and nothing to choose, so neither key may
        // change anything or end the form.
        Press(KeyCode.DownArrow);
        Select();
        Assert.False(Gone(form));
        Back();
        Assert.True(Gone(form));
        Assert.Equal(new string?[2], form.GetResults());
    }

    [Fact]
    public void TheBridgesPanelPushesTheFormAndTakesItsAnswersOnce()
    {
        Config.FORM_LANGUAGESELECT = true;
        // Before a panel is started the answer is two nulls, the same as after going back.
        Host.Invoke(() => Assert.Equal(new string?[2], ZorviPlugin.GetLanguagePanelResult()));
        Host.Invoke(() => ZorviPlugin.StartLanguagePanel(Names(7), 0, "", 0));
        // The keys must wait until the form is on top and alive; a press before that would not
        // reach it.
        Host.RunFramesUntil(() => Top is LanguageSelectForm { } f && f.IsAlive());
        // The answer is true while the form is still open, before a choice is made.
        Assert.True(Host.Invoke(ZorviPlugin.IsLanguagePanelFinish));
        Press(KeyCode.RightArrow);
        Select();
        Assert.Equal(new string?[] { "1", null }, Host.Invoke(ZorviPlugin.GetLanguagePanelResult));
        // Reading the answers takes them, so a second read finds two nulls.
        Assert.Equal(new string?[2], Host.Invoke(ZorviPlugin.GetLanguagePanelResult));
    }

    [Fact]
    public void CsvInputWithoutSettingsShowsTheConfigurationDialogAndStaysInTheList()
    {
        Config.DEBUG = true;
        var form = Show(new LanguageSelectForm(Names(2), 0, ""));
        // F11 starts the CSV input. Both settings are empty, so the dialog names each of them and
        // the form does not go on to the sheet list.
        Press(KeyCode.F11);
        var dialog = Assert.IsType<DialogForm>(Top);
        Assert.Equal("CSV ERROR", dialog.Title);
        Assert.Contains("Config.CSV_ID = \"\"", dialog.Message, StringComparison.Ordinal);
        Assert.Contains("Config.CSV_NAMES = \"\"", dialog.Message, StringComparison.Ordinal);
        Assert.Equal(LanguageSelectForm.STATE_SELECT, form.State);
    }

    /// <summary>
    /// An ampersand would begin another parameter and a hash sign would cut the query off, so they
    /// are sent as %26 and %23, and a space as %20.
    /// </summary>
    [Theory]
    [InlineData("Sheet 1", "https://sheets.example.test/macros/s/dep/exec?sheetName=Sheet%201")]
    [InlineData("a&b#c", "https://sheets.example.test/macros/s/dep/exec?sheetName=a%26b%23c")]
    public void TheSheetNameIsEscapedAsAQueryValue(string sheet, string url)
    {
        DeveloperSettings.SpreadsheetServiceBase = "https://sheets.example.test";
        Assert.Equal(url, LanguageSelectForm.GetSpreadsheetURL("dep", sheet));
    }

    /// <summary>
    /// Takes a new form through F11, the sheet list and the download of the second sheet, and
    /// returns once loading is over, whether it succeeded or not. A null delegate leaves the form's
    /// own download or install step in place. CSV_NAMES is split at the slash, so Down reaches
    /// index 1, "Second".
    /// </summary>
    private LanguageSelectForm CsvForm(Func<string, byte[][]>? download, Func<string, byte[]?, bool, bool>? install = null)
    {
        Config.DEBUG = true;
        Config.CSV_ID = "dep";
        Config.CSV_NAMES = "First/Second";
        var form = new LanguageSelectForm(Names(2), 0, "");
        if (download != null)
        {
            form.Download = download;
        }
        if (install != null)
        {
            form.Install = install;
        }
        Show(form);
        Press(KeyCode.F11);
        Assert.Equal(LanguageSelectForm.STATE_SHEET_SELECT, form.State);
        Press(KeyCode.DownArrow);
        Assert.Equal(1, form.SheetSelect);
        Select();
        Host.RunFramesUntil(() => !form.IsLoading);
        // Loading ends first; these frames let the form act on the outcome, such as opening the
        // error window.
        Host.RunFrames(2);
        // The error window of a failed download guards the keys for 100 ms of wall-clock time; let it go.
        Host.Invoke(() => DuvizUrurary.App.Canvas.GetInstance().SetInputGuard(0));
        return form;
    }

    [Fact]
    public void AOnePartReplyFromTheSpreadsheetServiceIsInstalledAsTheCustomPackOnSelect()
    {
        byte[] pack = "@title,Mine\n@language,fr\n#1,Coucou"u8.ToArray();
        using var server = new Http.ReplyServer(pack);
        // The path added to the base starts with a slash, so the base must not end in one.
        DeveloperSettings.SpreadsheetServiceBase = server.BaseUrl.TrimEnd('/');
        var installed = new List<(string File, byte[]? Pack, bool Save)>();
        // The entry is added before the count is compared, so the first install is refused (1 > 1
        // is false) and the second accepted.
        LanguageSelectForm form = CsvForm(null, (f, p, save) =>
        {
            installed.Add((f, p, save));
            return installed.Count > 1;
        });
        Assert.True(form.LoadSucceeded);
        // The request carries more after the sheet name, so only its beginning is compared.
        Assert.Contains(server.Received, r => r.PathAndQuery.StartsWith("/macros/s/dep/exec?sheetName=Second&", StringComparison.Ordinal));

        // A refused pack changes nothing: the form waits for another press.
        Select();
        Assert.Same(form, Top);
        Assert.Equal(LanguageSelectForm.STATE_LOADING, form.State);
        Select();
        var dialog = Assert.IsType<DialogForm>(Top);
        Assert.Equal(("CSV OK", 39), (dialog.Title, dialog.number_));
        Assert.Equal(2, installed.Count);
        // Arrays inside a tuple compare by reference, so the packs are compared as hexadecimal
        // text.
        Assert.All(installed, i => Assert.Equal(("CustomCsv", Convert.ToHexString(pack), true), (i.File, Convert.ToHexString(i.Pack!), i.Save)));

        // Closing "CSV OK" ends the application on the desktop, so that the pack is read at the next start.
        Select();
        Host.RunFramesUntil(() => App.termination_);
    }

    [Fact]
    public void ATapOnLoadStartInstallsAOnePartReplyLikeSelect()
    {
        byte[] pack = "@title,Mine\n@language,fr"u8.ToArray();
        var installed = new List<string>();
        LanguageSelectForm form = CsvForm(_ => [pack], (f, p, save) =>
        {
            installed.Add(f);
            return true;
        });
        Assert.True(form.LoadSucceeded);
        Host.Invoke(() =>
        {
            // A release on the dialog command id with value 0 stands for the tap, handed to the
            // form directly and not through the host's input.
            var e = new TouchEvent
            {
                type = TouchEvent.TYPE_UP,
                component = new TouchComponent { id = LibraryFormBase.ID_DLGCMD, value = 0 },
            };
            Assert.False(form.OnTouchEvent(e));
        });
        Host.RunFrames(2);
        Assert.Equal(["CustomCsv"], installed);
        Assert.Equal("CSV OK", Assert.IsType<DialogForm>(Top).Title);
    }

    [Fact]
    public void ATwoPartReplyIsAFailureShowingTheErrorThenCsvErrorThenTheList()
    {
        // The reply must have exactly one part. Two parts fail whatever they contain, and their
        // number goes into the log line checked at the end.
        LanguageSelectForm form = CsvForm(_ => [[1], [2]]);
        Assert.False(form.LoadSucceeded);
        var dialog = Assert.IsType<DialogForm>(Top);
        Assert.Equal(("CSV ERROR", "CSV読込に失敗しました。"), (dialog.Title, dialog.Message));
        // Closing the error dialog leads back to the language list and not to the sheet list.
        Select();
        Host.RunFrames(2);
        Assert.Equal(LanguageSelectForm.STATE_SELECT, form.State);
        Assert.Contains(LogLines, l => l.Contains("受信データの数が違います( receiveBytes_.Length=2 )", StringComparison.Ordinal));
    }

    [Fact]
    public void UnderTheHindiPackTheNamesAreDrawnAndTheFontsCancelSwitchIsRestored()
    {
        DuvizUrurary.Language.Language.langPackCode_ = "hi";
        DuvizUrurary.Graphics.Font.FONT_CANCEL = false;
        var form = Show(new LanguageSelectForm(["English", LanguageSelectForm.HindiShort], 0, ""));
        // The switch is static and is turned on while the names are drawn. Left on, it would
        // change how later text is drawn, so it has to be false again after whole frames.
        Host.RunFrames(3);
        Assert.False(DuvizUrurary.Graphics.Font.FONT_CANCEL);
        Assert.Same(form, Top);
    }

    [Fact]
    public void UnderTheHindiPackAFailingNameStillRestoresTheFontAndItsCancelSwitch()
    {
        DuvizUrurary.Language.Language.langPackCode_ = "hi";
        DuvizUrurary.Graphics.Font.FONT_CANCEL = false;
        var form = Show(new LanguageSelectForm(["English", LanguageSelectForm.HindiShort], 0, ""));
        // The drawing fails at the second name, while the names' font is set.
        form.NameDrawing = name =>
        {
            Assert.True(DuvizUrurary.Graphics.Font.FONT_CANCEL);
            if (name == LanguageSelectForm.Hindi)
            {
                throw new InvalidOperationException("the name cannot be drawn");
            }
        };
        Host.Invoke(() =>
        {
            // The form is drawn by hand onto an image, so the exception reaches Assert.Throws and
            // not the frame loop.
            DuvizUrurary.Graphics.Graphics g = Images.ImageFixtures.Solid(240, 280, unchecked((int)0xFF000000)).GetGraphics()!;
            // Each reading gets a Font object of its own, so the later one cannot overwrite the
            // first before they are compared.
            DuvizUrurary.Graphics.Font before = g.GetFont(new DuvizUrurary.Graphics.Font());
            Assert.Throws<InvalidOperationException>(() => form.Draw(g));
            Assert.True(before.Equals(g.GetFont(new DuvizUrurary.Graphics.Font())), "the font as it was");
            Assert.False(DuvizUrurary.Graphics.Font.FONT_CANCEL);
        });
    }

    [Fact]
    public void CsvOutputWritesTheTemplatesOfTheLanguageInUseIntoLocalizeUnderTheDataFolderOnly()
    {
        string resources = Directory.CreateTempSubdirectory("framework-localize-").FullName;
        try
        {
            byte[] key = [0x21, 0x43, 0x65];
            // The reader and the packer below must share this key, or the packed template could
            // not be read back.
            DuvizUrurary.IO.Encrypter.SetEncryptionKey(key);
            DuvizUrurary.IO.AssetReader.SetSecurity(null, true);
            // Points the reader at the temporary folder, so that the template packed next is the
            // one that the form finds.
            DuvizUrurary.IO.AssetReader.PackagedFolderSource = () => resources;
            new Packer.PackagedResources(resources, "", key, true, false).WriteFile(DuvizUrurary.Language.Language.TEMPLATE_JA,
                System.Text.Encoding.UTF8.GetBytes("1,text,0-1,こんにちは\n2,text,1-1,さようなら\n"));
            Config.DEBUG = true;
            string data = Host.Invoke(() => App.GetDataPath())!;

            // Simplified Chinese in use: the Japanese source, the files named with "_SC".
            var form = Show(new LanguageSelectForm(["日本語", "中文(简体)"], 1, ""));
            // Left shift is the key that writes the templates; the form stays on top afterwards
            // because no dialog opens.
            Press(KeyCode.LeftShift);
            Assert.Same(form, Top);

            string folder = Path.Combine(data, LanguageSelectForm.LocalizeFolder);
            string[] written = [.. Directory.GetFiles(folder)];
            Assert.NotEmpty(written);
            Assert.All(written, f => Assert.Contains("_SC", Path.GetFileName(f), StringComparison.Ordinal));
            // Nothing else is written: no template outside the folder, nor where a developer copy would put it.
            Assert.Equal(written.Order(StringComparer.Ordinal), Directory.EnumerateFiles(data, "*.csv", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
            Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "..", "..", LanguageSelectForm.LocalizeFolder)));
            byte[] bytes = File.ReadAllBytes(written[0]);
            Assert.False(bytes.AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]), "no byte-order mark");
            string text = System.Text.Encoding.UTF8.GetString(bytes);
            Assert.Contains("こんにちは", text, StringComparison.Ordinal);
            // Taking out each pair of carriage return and line feed must leave no line feed
            // behind. The file therefore uses the pair throughout, although the packed template
            // has bare line feeds.
            Assert.DoesNotContain("\n", text.Replace("\r\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
            Assert.Contains(LogLines, l => l == "outputCSV[" + folder + "]");
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }
}
