using DuvizUrurary.App;
using DuvizUrurary.Util;

namespace DuvizUrurary.Language;

/// <summary>The language state's start at launch and its reset.</summary>
public static partial class Language
{
    private static volatile bool initialized_;

    /// <summary>The application whose per-frame event drops expired translations.</summary>
    private static volatile IApplication? expiryApp_;

    /// <summary>
    /// Starts localisation at launch: decides the base language, lets this thread read the pack's resources, reads
    /// the editor's emulation switch, builds the multi-language and console tables and lets every frame drop the
    /// translations not used for 20 frames.
    /// </summary>
    public static void Init()
    {
        _ = Get();
        UseResourceLanguage = true;
        if (Config.ENGINE_EDITOR)
        {
            _ = IsJoystickEmulation();
        }
        MakeBuiltInMultiLangTable();
        IApplication? app = IApplication.GetCurrentApp();
        if (app != null && app != expiryApp_)
        {
            StopExpiry();
            app.Updated += RemoveExpiredTranslateCache;
            expiryApp_ = app;
        }
        initialized_ = true;
    }

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool IsInitialized() => initialized_;

    private static void StopExpiry()
    {
        IApplication? app = expiryApp_;
        if (app != null)
        {
            app.Updated -= RemoveExpiredTranslateCache;
            expiryApp_ = null;
        }
    }

    /// <summary>Forgets the decided base language, the pack, the tables and the cache, as a restart of the language state does.</summary>
    internal static void ResetState()
    {
        StopExpiry();
        language_ = -1;
        priorityLanguage_ = -1;
        langConfig_ = null;
        langPackRecords_ = null;
        langPackLines_ = null;
        langPackFormats_ = null;
        langPackAuthor_ = null;
        langPackCode_ = null;
        langPackTitle_ = null;
        langPackScale_ = 0;
        langPackFolders_ = null;
        langPackFile_ = null;
        systemLangPackFiles_ = null;
        disableLangPackFiles_ = null;
        systemLangPackSettings_ = null;
        langPackDefines_ = new HashSet<string>(StringComparer.Ordinal);
        newState_ = 0;
        newFrame_ = 0;
        initialized_ = false;
        ResetTables();
        ResetTranslation();
    }
}
