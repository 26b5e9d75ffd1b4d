using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Game.Form;

/// <summary>The boot screen's record store: the system save loaded or repaired, the store made or completed.</summary>
public partial class BootForm
{
    /// <summary>
    /// Record 0 into the system save, the store then completed to its six records; on the first start (no record at
    /// all) the store is made with fresh system data. A record 0 that does not load is restored from its mirror, the
    /// preference copy or its backup, else replaced by fresh system data; a mirror that does not load beside a
    /// record 0 that does is written again from it. Each repair is logged as a warning. A save of a newer program is
    /// never replaced, and its error reaches the caller with every record as it was.
    /// </summary>
    /// <exception cref="NewerSaveException">Record 0, or the copy that would replace it, comes from a newer program.</exception>
    public static void LoadSystemSave()
    {
        AppData app = AppData.GetInstance();
        bool loaded;
        try
        {
            loaded = app.LoadSystem(null);
        }
        catch (NewerSaveException)
        {
            throw;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the system save did not load", e);
            UpdateRecordStore();
            app.RecoverSystemSave(e);
            return;
        }
        if (loaded)
        {
            UpdateRecordStore();
            app.RepairSystemMirror();
        }
        else
        {
            InitApp();
        }
    }

    /// <summary>
    /// A system save that shows no game in slot 0 while the store holds one (a system save restored from a copy
    /// older than the first game save, say) learns that game's name and money and is saved. Failures are logged and
    /// passed: the title screen then simply offers no game to continue.
    /// </summary>
    public static void RepairSlotSummary()
    {
        try
        {
            AppData app = AppData.GetInstance();
            if (app.RepairSlotSummary())
            {
                app.SaveSystem();
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the save slot summary was not repaired", e);
        }
    }

    /// <summary>The first start: store 0 made with its six empty records, then fresh system data saved.</summary>
    public static void InitApp()
    {
        RecordStore.CreateRecordStore();
        RecordStore rs = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
        try
        {
            foreach (int size in RECORD_SIZES)
            {
                rs.AddRecord(size);
            }
        }
        finally
        {
            rs.CloseRecordStore();
        }
        AppData.GetInstance().NewSystemSave();
    }

    /// <summary>Adds the records store 0 lacks, so that it has six (a store of n records gets records n to 5); none is changed.</summary>
    public static void UpdateRecordStore()
    {
        RecordStore rs = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
        try
        {
            for (int record = rs.GetNumRecords(); record < RECORD_SIZES.Length; record++)
            {
                rs.AddRecord(RECORD_SIZES[record]);
            }
        }
        finally
        {
            rs.CloseRecordStore();
        }
    }
}
