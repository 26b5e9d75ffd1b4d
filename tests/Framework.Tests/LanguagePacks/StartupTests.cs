/*
 * Boots the application headless again and again to check which pack is chosen, stored, kept or
 * dropped from one start to the next. The constructor packages the fixtures and a language
 * archive. Boot then imitates a new process: it forgets the static language state but keeps the
 * preferences and the files, so what a test sees after a second Boot was really stored. Dialogs
 * are recorded in a list and answered at once. Config values and packaged files have to be set
 * before the Boot that should see them.
 */
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Storage;
using Framework.Tests.Support;
using TestSupport;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.LanguagePacks;

/// <summary>Headless boots with packaged packs, simulated locales and preferences kept from boot to boot.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StartupTests : PackTestBase
{
    /// <summary>
    /// English comes before French by priority. German has no entry, so its packs sort behind both.
    /// </summary>
    private const string ConfigInf =
        "[global settings]\nflag = switch\n[language settings]\ncode = en\npriority = 3\ncode = fr\npriority = 2\n";

    /// <summary>
    /// Shared by the boots of one test, while the host is replaced each time.
    /// </summary>
    private readonly MemoryPreferences prefs_ = new();
    private readonly List<Dialog> dialogs_ = [];
    private TestHost? host_;

    public StartupTests()
    {
        StandardFixtures();
        LanguageArchive(ConfigInf);
    }

    /// <summary>
    /// The two a files have the same title and language, so they count as one pack. The file in the
    /// subfolder is never among the offered packs.
    /// </summary>
    private void LanguageArchive(string config, params (string Name, string Text)[] more) => PackagedArchive(Language.LANGUAGE_ARCHIVE,
        [("config.inf", config),
        ("fr.csv", "@title,Français\n@language,fr\n#1,Bonjour"),
        ("a.csv", "@title,A\n@language,de\n#1,Hallo"),
        ("a(cpy).csv", "@title,A\n@language,de\n#2,Tschüss"),
        ("sub/x.csv", "@language,it\n#1,Ciao"),
        .. more]);

    // A new process: the language state forgotten, the preferences and files kept.
    private TestHost Boot(string locale)
    {
        // The old host goes before the static state is reset under it. The locale, the reset and
        // the dialog hook must all be in place before the new host is made, because start-up runs
        // in its constructor and already chooses a pack.
        host_?.Dispose();
        prefs_.SetString(JLocale.LanguageEmulationKey, locale);
        JLocale.ResetForTests();
        Language.ResetState();
        Language.DialogShower = d =>
        {
            dialogs_.Add(d);
            return Dialog.BUTTON_OK;
        };
        host_ = new TestHost(new TestApplication(), new HeadlessOptions { Preferences = prefs_ });
        return host_;
    }

    private string Stored(string key) => prefs_.GetString(key, "<none>");

    /// <summary>
    /// Reads the whole log gathered so far, so a test that asks about a later boot has to clear the
    /// log first.
    /// </summary>
    private bool Dropped => LogLines.Any(l => l.Contains("PlayerPrefs.DeleteKey(PREF_LANG_PACK)", StringComparison.Ordinal));

    public override void Dispose()
    {
        host_?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_French_device_gets_the_French_pack_by_its_language_and_keeps_it()
    {
        TestHost host = Boot("fr-FR");
        Assert.Equal("fr.csv", Language.GetLanguagePackFile());
        Assert.Equal("fr", host.Invoke(Language.GetLanguageCode));
        // 1 records that the pack was found by the device's language. The fallback below stores 0,
        // and that decides whether the choice survives the next boot.
        Assert.Equal(1, prefs_.GetInt(Language.PREF_LANG_MATCH));
        Assert.Equal("fr-FR", Stored(Language.PREF_LAST_LOCALE));
        Assert.Equal("Bonjour", host.Invoke(() => Language.TranslateText("こんにちは", false)));
        // A text entry of the game's archive read through the archive reader carries the pack's wording.
        byte[] archive = host.Invoke(() => DuvizUrurary.IO.Storage.Read(DuvizUrurary.IO.Storage.MEDIA_RESOURCE, false, Language.XLS_ARCHIVE)!);
        using var jar = new JarInflater(archive);
        Assert.StartsWith("こんにちは\tBonjour\n", Encoding.UTF8.GetString(jar.GetData("text.txt")!), StringComparison.Ordinal);

        // Same locale and a matched pack: the stored choice is kept.
        Boot("fr-FR");
        Assert.False(Dropped);
        Assert.Equal("fr.csv", Language.GetLanguagePackFile());
    }

    [Fact]
    public void The_offered_packs_are_sorted_by_priority_and_equal_headers_form_one_pack()
    {
        Boot("en-US");
        string[][] offered = Language.GetSystemLanguagePackFiles()!;
        // Priorities 3 and 2 come first, then the entries without one. The joined pack is named by
        // both files with a comma between them.
        Assert.Equal(["*English", "fr.csv", "*Japanese", "a.csv,a(cpy).csv"], offered.Select(e => e[1]));
        Assert.Equal("*English", Language.GetLanguagePackFile());

        Boot("de-DE");
        Assert.True(Dropped); // the locale changed
        Assert.Equal("a.csv,a(cpy).csv", Language.GetLanguagePackFile());
        // One record comes from each file, so both parts of the joined pack were loaded.
        Assert.Equal(["Hallo"], Lines(1));
        Assert.Equal(["Tschüss"], Lines(2));
    }

    [Fact]
    public void A_built_in_wording_from_the_fallback_is_dropped_and_one_the_player_chose_stays()
    {
        // No pack fits this locale, so the built-in English is only a stopgap.
        TestHost host = Boot("xx-YY");
        Assert.Equal("*English", Stored(Language.PREF_LANG_PACK));
        Assert.Equal(0, prefs_.GetInt(Language.PREF_LANG_MATCH));

        // The locale is unchanged, yet the stopgap is dropped, so that a fitting pack could be
        // taken instead.
        host = Boot("xx-YY");
        Assert.True(Dropped);
        // Without this the deletion logged by the second boot would still make Dropped true after
        // the third.
        ClearLog();
        Assert.True(host.Invoke(() => Language.SetLanguagePack(Language.ZORVI_ENGLISH, null, true)));
        Assert.Equal(1, prefs_.GetInt(Language.PREF_USER_CHANGED));

        Boot("xx-YY");
        Assert.False(Dropped);
        Assert.Equal("*English", Language.GetLanguagePackFile());
    }

    [Fact]
    public void A_switched_off_language_is_not_offered_but_a_regional_code_without_settings_is()
    {
        Config.DEBUG = false;
        Config.LANG_FR_ENABLE = false;
        // This writes the archive anew without any language entries. The code fr-FR has no
        // settings of its own and stays on offer, while plain fr follows the switch set above and
        // lands in the disabled list.
        LanguageArchive("[global settings]\nflag = switch\n", ("frfr.csv", "@title,FR\n@language,fr-FR\n#1,Salut"));
        Boot("en-US");
        string[] offered = [.. Language.GetSystemLanguagePackFiles()!.Select(e => e[1])];
        Assert.Contains("frfr.csv", offered);
        Assert.DoesNotContain("fr.csv", offered);
        Assert.Contains(Language.disableLangPackFiles_!, e => e[1] == "fr.csv");
    }

    [Fact]
    public void A_custom_pack_is_stored_and_read_back_at_the_next_boot()
    {
        TestHost host = Boot("fr-FR");
        byte[] pack = Utf8("@title,Mine\n@language,fr\n@author,me\n#1,Coucou");
        Assert.True(host.Invoke(() => Language.SetLanguagePack(Language.CUSTOM_CSV, pack, true)));
        // The file holds the bytes exactly as handed over, not a converted form.
        Assert.Equal(pack, host.Invoke(() => DuvizUrurary.IO.Storage.Read(DuvizUrurary.IO.Storage.MEDIA_DATAFOLDER, false, Language.CUSTOM_LANG_FILE)));
        Assert.Equal((Language.CUSTOM_CSV, Language.CUSTOM_CSV), (Stored(Language.PREF_LANG_PACK), Stored(Language.PREF_CUSTOM_LANG_LOCATION)));
        Assert.Equal(("Mine", "me"), (Language.langPackTitle_, Language.langPackAuthor_));
        Assert.Equal(["fr"], Language.LastPageView!);
        // With this preference set, the page view also carries the author and the location, where
        // before it held the language alone.
        prefs_.SetInt(Language.PREF_CUSTOM_LANG_SEND, 1);
        Assert.True(host.Invoke(() => Language.SetLanguagePack("https://example.org/a b.csv", pack, false)));
        string[] view = Language.LastPageView!;
        Assert.Equal(["fr", "me"], view[..2]);
        // The location is form-encoded, with a plus for the space, so the plus is turned back
        // before unescaping.
        Assert.Equal("https://example.org/a b.csv", Uri.UnescapeDataString(view[2].Replace('+', ' ')));
        // Puts the custom file back as the chosen pack, since the call before chose an address.
        Assert.True(host.Invoke(() => Language.SetLanguagePack(Language.CUSTOM_CSV, pack, true)));

        host = Boot("fr-FR");
        Assert.Equal(Language.CUSTOM_CSV, Language.GetLanguagePackFile());
        Assert.Equal("Coucou", host.Invoke(() => Language.TranslateText("こんにちは", false)));
    }

    /// <summary>
    /// The cases are an open quote, a record that refers to itself and, for null, a pack one byte
    /// over the limit, which is too large to write as an attribute argument.
    /// </summary>
    [Theory]
    [InlineData("@language,fr\n#1,\"")]
    [InlineData("@language,fr\n#1,=#1")]
    [InlineData(null)]
    public void A_failing_custom_pack_shows_the_error_and_keeps_the_previous_pack(string? text)
    {
        TestHost host = Boot("fr-FR");
        object?[] before = PackFields();
        byte[] bytes = text == null ? new byte[Language.MAX_PACK_BYTES + 1] : Utf8(text);

        Assert.False(host.Invoke(() => Language.SetLanguagePack("https://example.org/pack.csv", bytes, true)));

        Dialog dialog = Assert.Single(dialogs_);
        Assert.Equal(("Error", Dialog.DIALOG_INFO), (dialog.Title, dialog.Type));
        Assert.NotEmpty(dialog.Message);
        Assert.Equal("fr.csv", Language.GetLanguagePackFile());
        Assert.Equal(before, PackFields());
        // The file is written only for a pack that loads, so the next boot cannot pick up the
        // broken one.
        Assert.False(host.Invoke(() => DuvizUrurary.IO.Storage.Exists(DuvizUrurary.IO.Storage.MEDIA_DATAFOLDER, Language.CUSTOM_LANG_FILE)));
    }

    [Fact]
    public void A_missing_custom_file_sets_no_pack_and_shows_nothing()
    {
        TestHost host = Boot("fr-FR");
        // Missing bytes return false silently, whereas a pack that is present but broken shows a
        // dialog.
        Assert.False(host.Invoke(() => Language.SetLanguagePack("https://example.org/pack.csv", null, false)));
        Assert.Empty(dialogs_);
    }

    /// <summary>
    /// The first case is well formed but for its final line break, which leaves an empty last line
    /// that counts as too short. The others lack a field or hold a word for a number. All three
    /// raise the same message.
    /// </summary>
    [Theory]
    [InlineData("text,10,9\n")]
    [InlineData("text,10\n")]
    [InlineData("text,ten,9")]
    public void A_format_file_with_a_short_line_stops_start_up(string formats)
    {
        // The boot needs the good format file. Only then is it replaced and the state reset, so
        // that Init reads the formats again.
        TestHost host = Boot("fr-FR");
        Packaged(Language.FORMAT_FILE, formats);
        Language.ResetState();
        var e = Assert.ThrowsAny<Exception>(() => host.Invoke(Language.Init));
        Assert.Equal(Language.FORMAT_ERROR, e.Message);
    }

    [Fact]
    public void The_format_files_the_repository_ships_end_without_a_line_break()
    {
        string? root = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder that holds test.sh. At the top of the drive
        // root becomes null, which the assertion below reports.
        while (root != null && !File.Exists(Path.Combine(root, "test.sh")))
        {
            root = Path.GetDirectoryName(root);
        }
        Assert.NotNull(root);
        // Copies in build output folders are left out, so only the source files are judged.
        foreach (string file in Directory.EnumerateFiles(root, Language.FORMAT_FILE, SearchOption.AllDirectories)
            .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal)))
        {
            byte[] bytes = File.ReadAllBytes(file);
            Language.ReadFormats(bytes);
            // A final line break would be the empty line that stops start-up. The file name is the
            // failure message.
            Assert.False(bytes.Length > 0 && bytes[^1] is (byte)'\n' or (byte)'\r', file);
        }
    }

    [Fact]
    public void The_new_language_notice_shows_until_the_player_has_seen_every_offered_pack()
    {
        TestHost host = Boot("fr-FR");
        Assert.Equal(Language.LANGUAGENEW_STATE_DISP, Language.newState_);
        host.Invoke(Language.SaveNewLanguage);
        // Four packs are on offer: the two built-in wordings, fr.csv and the joined pair. The
        // stored count matches them at the next boot, so the notice stays away.
        Assert.Equal(4, prefs_.GetInt(Language.PREF_LANG_NEW));

        host = Boot("fr-FR");
        Assert.Equal(Language.LANGUAGENEW_STATE_NONE, Language.newState_);
        var g = host.Invoke(() => new DuvizUrurary.Graphics.Graphics(host.Engine));
        int[] frames = [.. Enumerable.Range(0, 16).Select(_ =>
        {
            // The second boot left the notice off, so it is switched on again before each draw.
            Language.newState_ = Language.LANGUAGENEW_STATE_DISP;
            Language.DrawNewLanguage(g, 0, 0, -1, 8);
            return Language.newFrame_;
        })];
        // Sixteen draws count from 1 to 15 and then wrap to 0.
        Assert.Equal([.. Enumerable.Range(1, 15), 0], frames);
    }

    [Fact]
    public void A_custom_pack_file_over_the_limit_is_refused_before_it_is_read()
    {
        TestHost host = Boot("fr-FR");
        string folder = host.Invoke(() => DuvizUrurary.IO.Storage.GetFolder(DuvizUrurary.IO.Storage.MEDIA_DATAFOLDER)!);
        Directory.CreateDirectory(folder);
        using (var big = File.Create(Path.Combine(folder, Language.CUSTOM_LANG_FILE)))
        {
            // Sets the length alone, one byte over the limit, without building the content in
            // memory.
            big.SetLength(Language.MAX_PACK_BYTES + 1L);
        }
        Assert.False(host.Invoke(() => Language.SetLanguagePack(Language.CUSTOM_CSV, null, false)));
        // The dialog names the limit, and the French pack chosen at boot stays.
        Assert.Contains("8 MiB", Assert.Single(dialogs_).Message, StringComparison.Ordinal);
        Assert.Equal("fr.csv", Language.GetLanguagePackFile());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_force_translation_switch_is_read_only_in_a_developer_build(bool editor, bool on)
    {
        Packaged(Language.FORCE_TRANSLATION_ARCHIVE, Archive(("japanese.lproj/a.txt", "剣"), ("english.lproj/a.txt", "Sword")));
        prefs_.SetString(Language.FORCE_TRANSLATION_KEY, "on");
        // Debug, the stored switch and the archive are the same in both cases, so ENGINE_EDITOR
        // alone decides the outcome.
        Config.DEBUG = true;
        Config.ENGINE_EDITOR = editor;
        Config.APPLI_TYPE = Config.APPLITYPE_IPHONE; // off the device either way
        Boot("en-US");
        Assert.Equal(on, Language.forceTranslateEnable_);
    }
}
