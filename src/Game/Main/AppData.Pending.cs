using DuvizUrurary.Form;

namespace Game;

/// <summary>
/// The answers the tables ask of the game state before the script interpreter exists: an empty condition holds and
/// anything else does not, and no script runs. Tests install their own condition check and script runner.
/// </summary>
public partial class AppData
{
    /// <summary>The condition check tests install; none for the built-in answer.</summary>
    internal Func<int[][], int[]?, bool>? termScriptCheck_;

    /// <summary>The script runner tests install; none for the built-in answer.</summary>
    internal Func<int[][], bool, string?, int[]?, int, FormBase?>? scriptRunner_;

    /// <summary>Whether every line of a condition script holds (an empty script does).</summary>
    public bool CheckTermScript(int[][]? terms, int[]? argi)
    {
        if (terms is null || terms.Length == 0)
        {
            return true;
        }
        return termScriptCheck_?.Invoke(terms, argi) ?? false;
    }

    /// <summary>Runs an action script from line <paramref name="line"/>; the sub-screen it opens, or none.</summary>
    public FormBase? ExecuteScript(int[][] script, bool popup, string? args, int[]? argi, int line) =>
        scriptRunner_?.Invoke(script, popup, args, argi, line);

    /// <summary>The difficulty of the running game (game save int 67): 0 normal, 1 hard, 2 very hard.</summary>
    public int GetNanido() => GetInt(SAVEI_NANIDO);
}
