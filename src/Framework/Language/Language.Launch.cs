namespace DuvizUrurary.Language;

/// <summary>The language state's start at launch and the translation switch.</summary>
public static partial class Language
{
    private static volatile bool translateEnable_ = true;

    private static volatile bool initialized_;

    /// <summary>Whether drawn and shown texts are translated; set at start-up from the configuration.</summary>
    public static bool TranslateEnable
    {
        get => translateEnable_;
        set => translateEnable_ = value;
    }

    /// <summary>Starts localisation at launch: the base language and the pack are chosen (none is loaded yet).</summary>
    public static void Init()
    {
        _ = Get();
        initialized_ = true;
    }

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool IsInitialized() => initialized_;
}
