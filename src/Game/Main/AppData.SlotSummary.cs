using DuvizUrurary.Secure;

namespace Game;

/// <summary>The slot-0 summary of the title screen taken from a game record written from elsewhere.</summary>
public partial class AppData
{
    /// <summary>
    /// Marks slot 0 as holding the game record with its name and money and writes the system record; false, changing
    /// nothing, when the record does not read as a game save.
    /// </summary>
    public bool TakeSlotSummary(byte[] gameRecord)
    {
        ArgumentNullException.ThrowIfNull(gameRecord);
        SecureProperty game;
        try
        {
            game = LoadChecked(gameRecord, false);
        }
        catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
        {
            DuvizUrurary.Util.Log.Info("the received game record does not read: the slot summary stays", e);
            return false;
        }
        sysSave_.ints![SYSSAVEI_SAVE1_DATE]!.Set(0);
        sysSave_.strs![SYSSAVES_SAVE1_MONEY] = new SecureString(
            game.lngs![SAVEL_MONEY]!.Get().ToString(global::System.Globalization.CultureInfo.InvariantCulture));
        sysSave_.strs![SYSSAVES_SAVE1_NAME] = new SecureString(game.strs![SAVES_NAME]?.ToString() ?? "");
        SaveSystem();
        return true;
    }
}
