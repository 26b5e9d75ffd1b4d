using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// The bridge to the chat and ranking screens of the maker's club application: it packs the application number
/// and, for rankings, the game's score lists, and asks the platform plug-in to open the screen with them. A game
/// derives from it, supplies its score lists and says whether it is offered outside Japan.
/// </summary>
public abstract class LobiManager
{
    /// <summary>The chat screen.</summary>
    public const int TYPE_CHAT = 0;

    /// <summary>The ranking screen.</summary>
    public const int TYPE_RANKING = 1;

    private static volatile LobiManager? instance_;

    /// <summary>The device's country at construction.</summary>
    protected SecureString country_;

    /// <summary>Stores the default locale's country.</summary>
    protected LobiManager()
    {
        country_ = new SecureString(JLocale.GetDefault().GetCountry() ?? "");
    }

    /// <summary>The game's manager, or null when the game registers none.</summary>
    public static LobiManager? GetInstance() => instance_;

    /// <summary>Registers the game's manager.</summary>
    protected static void SetInstance(LobiManager? manager) => instance_ = manager;

    /// <summary>The game's score lists.</summary>
    public abstract List<List<long>> GetScoreList();

    /// <summary>Whether the game is offered outside Japan.</summary>
    public abstract bool IsGlobal();

    /// <summary>Whether the screens may open: the game is global, or the device's country is Japan.</summary>
    public bool IsEnabled() => IsGlobal() || country_.ToString() == "JP";

    /// <summary>
    /// The block handed to the club application (big-endian): the application number (int32) and
    /// <paramref name="number"/> (int64); for a ranking also the count of score lists and each list as its length
    /// and its int64 scores.
    /// </summary>
    public byte[] WriteSendData(int type, long number)
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, Config.PID);
        StreamUtil.WriteLong(os, number);
        if (type == TYPE_RANKING)
        {
            List<List<long>> lists = GetScoreList() ?? [];
            StreamUtil.WriteInt(os, lists.Count);
            foreach (List<long> list in lists)
            {
                StreamUtil.WriteInt(os, list.Count);
                foreach (long score in list)
                {
                    StreamUtil.WriteLong(os, score);
                }
            }
        }
        return os.ToByteArray();
    }

    /// <summary>
    /// Opens the club application's chat or ranking screen: everything is saved first, then the packed block goes
    /// to the plug-in, which opens the club's web page when the application is missing. A failure is logged and the
    /// game goes on; nothing happens while the screens are not enabled.
    /// </summary>
    public void Open(int type, long number)
    {
        if (!IsEnabled())
        {
            return;
        }
        try
        {
            ZorviBase.GetInstance().SaveAll();
            SecureString packed = IntentUtil.PackSendData(WriteSendData(type, number));
            ZorviPlugin.LaunchLobi(packed.ToString(), type, (int)number);
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("LobiManager: Open Lobi failed.");
            if (Config.PRINT)
            {
                Log.Info(e);
            }
        }
    }

    internal static void ResetForTests() => instance_ = null;
}
