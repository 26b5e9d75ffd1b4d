using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Text;
using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The engine font of the current language: "Fonts/default" with the language code's parts, found as a ".ttf" or
/// ".otf" file among the engine's packaged resources; when none is there, no font (the engine's default font,
/// which has the Japanese glyphs).
/// </summary>
public partial class Font
{
    /// <summary>The engine font chosen for the current language; none for the engine's default.</summary>
    public static IFont? defaultGUIFont_;

    /// <summary>The language code <see cref="defaultGUIFont_"/> was chosen for.</summary>
    public static string? defaultGUIFontLanguage_;

    /// <summary>Keys of engine fonts that fonts replace by the current default when next used.</summary>
    public static readonly List<string> invalidFontNames_ = [];

    private const string DefaultFontPath = "Fonts/default";
    private static readonly string[] FontExtensions = [".ttf", ".otf"];

    /// <summary>Engine fonts loaded so far, by resource path; a path with no usable file maps to none.</summary>
    private static readonly Dictionary<string, IFont?> loadedFonts_ = new(StringComparer.Ordinal);

    /// <summary>Loads the engine font of a resource path, or none; tests replace it to see the candidates.</summary>
    internal static Func<string, IFont?>? FontLoader { get; set; }

    /// <summary>
    /// The engine font for the current language code, chosen again when the code changed: the old default's key is
    /// listed as replaced, the candidates are tried in order and the rich-text layouts are dropped.
    /// </summary>
    public static IFont? GetDefaultGUIFont()
    {
        string code = LanguageState.GetLanguageCode();
        if (string.Equals(defaultGUIFontLanguage_, code, StringComparison.Ordinal))
        {
            return defaultGUIFont_;
        }

        // Choosing loads engine fonts: that is the main thread's work.
        if (MustMarshal())
        {
            return (IFont?)RequireApp().RunOnUiThread(static () => GetDefaultGUIFont(), true);
        }

        // Without an engine no candidate can be looked at; the choice waits for one.
        if (FontLoader == null && Engine == null)
        {
            return null;
        }

        if (defaultGUIFontLanguage_ != null)
        {
            invalidFontNames_.Add(GetFontKey(defaultGUIFont_));
        }

        defaultGUIFont_ = null;
        IFont? font = null;
        if (code.Length > 0)
        {
            string[] parts = code.ToLowerInvariant().Trim().Split('-');
            if (parts.Length >= 2)
            {
                font = LoadFont(DefaultFontPath + "-" + parts[0] + "-" + parts[1]);
            }

            font ??= LoadFont(DefaultFontPath + "-" + parts[0]);
        }

        if (font == null && LanguageState.Japanese())
        {
            font = LoadFont(DefaultFontPath + "-ja");
        }

        font ??= LoadFont(DefaultFontPath);
        defaultGUIFont_ = font;
        defaultGUIFontLanguage_ = code;
        string key = GetFontKey(font);
        for (int i = invalidFontNames_.Count - 1; i >= 0; i--)
        {
            if (invalidFontNames_[i] == key)
            {
                invalidFontNames_.RemoveAt(i);
            }
        }

        TextLayout.ClearCache();
        return font;
    }

    private static IFont? LoadFont(string path) =>
        FontLoader != null ? FontLoader(path) : LoadPackagedFont(path);

    /// <summary>
    /// The font file of <paramref name="path"/> among the packaged resources, loaded once. A file that is no font is
    /// logged with its path and counts as missing.
    /// </summary>
    private static IFont? LoadPackagedFont(string path)
    {
        if (loadedFonts_.TryGetValue(path, out IFont? known))
        {
            return known;
        }

        IEngine? engine = Engine;
        if (engine == null)
        {
            return null;
        }

        IFont? font = null;
        string root;
        try
        {
            root = engine.Folders.PackagedResourcesPath;
        }
        catch (NotSupportedException)
        {
            // An engine made of a renderer alone (tools and benchmarks) has no packaged resources, so no fonts.
            loadedFonts_[path] = null;
            return null;
        }

        foreach (string extension in FontExtensions)
        {
            string file = Path.Combine(root, path + extension);
            if (!File.Exists(file))
            {
                continue;
            }

            try
            {
                font = engine.Text.LoadFont(path, File.ReadAllBytes(file));
                break;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Info("[Font] " + file + " is no usable font: " + e.Message);
            }
        }

        loadedFonts_[path] = font;
        return font;
    }

    internal static void ResetForTests()
    {
        requestFontScale_ = 100;
        requestFontOffset_ = 0;
        LT_DISABLE_TEXTLAYOUT = false;
        FONT_CANCEL = false;
        defaultGUIFont_ = null;
        defaultGUIFontLanguage_ = null;
        invalidFontNames_.Clear();
        loadedFonts_.Clear();
        FontLoader = null;
        Measurer = null;
        lastEngine_ = null;
        localizeSettingLock_ = false;
        localizeSettingStack_.Clear();
        localizeSettingCount_ = 0;
    }
}
