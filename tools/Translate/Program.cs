using DuvizUrurary.Util;
using Language = DuvizUrurary.Language.Language;

namespace Translate;

/// <summary>
/// Prints the translation of each text argument on its own line, as the framework shows it without a language pack:
/// <c>Translate [--base ja|en] text…</c> (Japanese base when not given).
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        int language = Language.JAPANESE;
        var texts = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--base")
            {
                texts.Add(args[i]);
                continue;
            }
            string? code = i + 1 < args.Length ? args[++i] : null;
            switch (code)
            {
                case "ja":
                    language = Language.JAPANESE;
                    break;
                case "en":
                    language = Language.ENGLISH;
                    break;
                default:
                    errors.WriteLine("--base takes \"ja\" or \"en\", not " + (code is null ? "nothing" : "\"" + code + "\""));
                    return 2;
            }
        }
        Config.PRINT = false;
        Config.LANGUAGE = language;
        foreach (string text in texts)
        {
            output.WriteLine(Language.TranslateText(text, true));
        }
        return 0;
    }
}
