using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;

namespace Game.Form;

/// <summary>
/// The boot screen: loads the system save, repairing it from its copies or making the record store on the first
/// start, then hands over to the title screen.
/// </summary>
public class BootForm : MyFormBase
{
    /// <summary>The progress maximum of a full boot.</summary>
    public const int LOAD_MAX = 37;

    /// <summary>
    /// The records of store 0 and their sizes by position: the even ones hold the system save and its copies, the odd
    /// ones the game save and its copies.
    /// </summary>
    public static readonly int[] RECORD_SIZES = [51200, 204800, 51200, 204800, 51200, 204800];

    /// <summary>The progress maximum of this boot.</summary>
    public int loadMax_ = LOAD_MAX;

    public BootForm() : base(AppData.FORMID_BOOT)
    {
    }

    /// <summary>
    /// Loads the system save and repairs its save slot summary; the service start, the loading of the tables and the
    /// hand-over to the title screen follow on the screen's own thread.
    /// </summary>
    /// <exception cref="NewerSaveException">The stored system save comes from a newer program; it is kept as it is.</exception>
    public override bool Init()
    {
        base.Init();
        LoadSystemSave();
        // The game's account service becomes the process's, so that the game saves carry its modules' blocks; its
        // start with the service block of the system save comes with the online services.
        _ = ZorviService.GetInstance();
        RepairSlotSummary();
        return true;
    }

    /// <summary>Whether the first step has looked for the terms agreement.</summary>
    public bool termsChecked_;

    /// <summary>
    /// The first step: on a first start (the terms not agreed yet) the terms screen comes up and the boot waits in
    /// its later steps until it has closed; it needs no package, as it draws only shapes and texts.
    /// </summary>
    public override bool Update()
    {
        base.Update();
        if (!termsChecked_)
        {
            termsChecked_ = true;
            if (AppData.GetInstance().GetSysInt(AppData.SYSSAVEI_FIRST_BOOT) == 0)
            {
                dialog_ = new SubForm(SubForm.TYPE_KIYAKU);
                Push(dialog_);
                return true;
            }
        }
        if (dialog_ is { } terms)
        {
            if (terms.IsAlive() || terms.GetProcessMode() == PROCMODE_INIT)
            {
                return true;
            }
            dialog_ = null;
        }
        return true;
    }

    /// <summary>Whether the boot waits for the terms screen it opened.</summary>
    public bool IsWaitingForTerms() => dialog_ is { type_: SubForm.TYPE_KIYAKU };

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
