using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace Game;

public partial class AppData
{
    /// <summary>
    /// A stored game save read over fresh defaults and checked as a load checks it, without touching the running
    /// game: for looking at what a save holds.
    /// </summary>
    /// <exception cref="NewerSaveException">The save comes from a newer program.</exception>
    /// <exception cref="IllegalFileException">The save is damaged.</exception>
    /// <exception cref="EOFException">The save is shorter than its counts.</exception>
    public static SecureProperty ReadStoredGame(byte[] bytes) => LoadChecked(bytes, false);
}
