using DuvizUrurary.Util;
using DuvizUrurary.Form;

namespace DuvizUrurary.Native;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// The language chooser: with <see cref="Config.FORM_LANGUAGESELECT"/> the framework's language form pushed on the
/// form stack, whose answers are taken once; on the device the platform's panel. Off the device without the form
/// there is no chooser, and the answer is a cancel.
/// </summary>
public static partial class ZorviPlugin
{
    private static volatile LanguageSelectForm? languageDialog_;
    private static volatile string?[]? languageResults_;

    /// <summary>The language form of the chooser while its answers have not been taken.</summary>
    internal static LanguageSelectForm? LanguageDialog => languageDialog_;

    /// <summary>The answers taken last from the language form.</summary>
    internal static string?[]? LastLanguageResults => languageResults_;

    /// <summary>Opens the chooser for <paramref name="languages"/> with <paramref name="index"/> in use; then the new-language mark stops.</summary>
    public static void StartLanguagePanel(string[] languages, int index, string? customPackLocation, int mode)
    {
        ArgumentNullException.ThrowIfNull(languages);
        Command(() =>
        {
            if (Config.FORM_LANGUAGESELECT)
            {
                var form = new LanguageSelectForm(languages, index, customPackLocation ?? "");
                languageDialog_ = form;
                languageResults_ = null;
                (App()?.GetFormManager() ?? FormManagerBase.GetInstance())?.Push(form);
            }
            else if (IsOnDevice())
            {
                Utility().CallStatic("startLanguagePanel", languages, index, customPackLocation, mode);
            }
        });
        Language.SaveNewLanguage();
    }

    /// <summary>
    /// Whether the chooser has finished: with the language form always (the caller runs again only after the form
    /// closed), off the device always, on the device when the platform's panel says so.
    /// </summary>
    public static bool IsLanguagePanelFinish() => Query(static () =>
        Config.FORM_LANGUAGESELECT || Config.BUILD_TYPE == 4 || !IsOnDevice() || Utility().CallStatic<bool>("isLanguagePanelFinish")) is true;

    /// <summary>
    /// The chooser's answers: element 0 the chosen index as decimal text, null when cancelled. With the language form
    /// they are taken from it once (two nulls when none was pushed).
    /// </summary>
    public static string?[] GetLanguagePanelResult() => Query(static () =>
    {
        if (Config.FORM_LANGUAGESELECT)
        {
            if (languageDialog_ is not { } form)
            {
                return new string?[2];
            }
            string?[] answers = form.GetResults();
            languageDialog_ = null;
            languageResults_ = answers;
            return answers;
        }
        if (IsOnDevice())
        {
            return NativeStringUtil.GetStrArray(Utility().CallStatic<string>("getLanguagePanelResult"));
        }
        return new string?[2];
    }) as string?[] ?? new string?[2];

    internal static void ResetLanguagePanelForTests()
    {
        languageDialog_ = null;
        languageResults_ = null;
    }
}
