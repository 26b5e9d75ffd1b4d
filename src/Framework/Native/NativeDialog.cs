using System.Globalization;
using DuvizUrurary.Util;

namespace DuvizUrurary.Native;

/// <summary>
/// The developer build's stand-in for the platform's dialogs: outside the device, in a developer build, the
/// questions are answered from the application's built-in dialog and input box in the game's window, in the
/// answer form the platform's dialog program gives (a text array). No external program is started.
/// </summary>
public static class NativeDialog
{
    /// <summary>Called with the answers once the dialog closes.</summary>
    public delegate void OnClosed(string?[]? answers);

    /// <summary>
    /// No external dialog process ever runs; kept for callers that follow one.
    /// </summary>
    public static object? LastProcess => null;

    public static string?[]? ShowEngineDialog(params object?[] args) => ShowEngineDialog(null, args);

    /// <summary>
    /// Asks a question of a kind and answers as the dialog program would: "dialog" (kind, title, message, labels)
    /// gives [the chosen code]; "input" (title, text, positive, negative) gives [the text or null for the negative
    /// button, the text]; "ime" (text) gives [the text]. "lang", "web", any other kind and every question outside a
    /// developer build give null.
    /// </summary>
    public static string?[]? ShowEngineDialog(OnClosed? onClosed, params object?[] args)
    {
        string?[]? answers = Answer(args);
        onClosed?.Invoke(answers);
        return answers;
    }

    private static string?[]? Answer(object?[]? args)
    {
        if (!Config.ENGINE_EDITOR || args == null || args.Length == 0)
        {
            return null;
        }
        string? Arg(int i) => i < args.Length ? Convert.ToString(args[i], CultureInfo.InvariantCulture) : null;
        switch (Arg(0))
        {
            case "dialog":
                int type = int.TryParse(Arg(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) ? t : 0;
                int code = ZorviPlugin.ShowDialog(type, Arg(2), Arg(3), Arg(4));
                return [code.ToString(CultureInfo.InvariantCulture)];
            case "input":
                (int result, string? text) = ZorviPlugin.AskInput(Arg(1), Arg(2), Arg(3), Arg(4));
                return result == 1 ? [text, text] : [null, text ?? Arg(2)];
            case "ime":
                return [ZorviPlugin.ImeOnBlock(Arg(1), 0, 0)];
            default:
                return null;
        }
    }
}
