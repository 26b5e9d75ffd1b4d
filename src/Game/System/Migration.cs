using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using DuvizUrurary.Secure;

namespace Game.Account;

/// <summary>
/// This device's side of a migration by data code: the migration state, the data code and the flag that makes
/// cancelling skip its confirmation. The state and the code have one store, the system record's migration entries,
/// which the title reads too; the block written into the service's system block carries them as they stand there.
/// Of a block read back only its force flag is taken, so an older block can never bring back a state the system
/// record has moved past.
/// </summary>
public class Migration
{
    public const int MIGRATION_NONE = -1;
    public const int MIGRATION_START = 0;
    public const int MIGRATION_COMPLETE = 1;

    /// <summary>The dialog id of the cancel confirmation.</summary>
    public const int DLGID_MIG_CANCEL = 900;

    /// <summary>The version every write stores.</summary>
    public const int MIGRATION_VERSION = 123;

    public static readonly int MIGSAVEP_END = 0;
    public static readonly int MIGSAVEI_MIGRATION_VER = 0;
    public static readonly int MIGSAVEI_MIGRATION_STATE = 1;
    public static readonly int MIGSAVEI_FORCE_MIGRATION = 2;
    public static readonly int MIGSAVEI_END = 3;
    public static readonly int MIGSAVEL_END = 0;
    public static readonly int MIGSAVES_MIGRATION_CODE = 0;
    public static readonly int MIGSAVES_END = 1;
    public static readonly int MIGSAVEB_END = 0;

    public static readonly SecureProperty[] defMigSaveP_ = [];
    public static readonly int[] defMigSaveI_ = [100, MIGRATION_NONE, 0];
    public static readonly long[] defMigSaveL_ = [];
    public static readonly string[] defMigSaveS_ = [""];
    public static readonly byte[][] defMigSaveB_ = [];

    private static volatile Migration? instance_;

    public static IApplication? app_;
    public static FormManagerBase? fm_;
    public static AppData? apdat_;

    /// <summary>The ms of the last state query; 0 = none yet.</summary>
    public long migrationCheckTime_;

    /// <summary>The soft-label number of the cancel key.</summary>
    public int CANCEL_SOFT_KEY = AppData.SOFT_MODORU;

    public SecureProperty migSave_ = NewBlock();

    protected Migration() => instance_ = this;

    /// <summary>The current instance; a plain one is made when there is none.</summary>
    public static Migration GetInstance() => instance_ ?? new Migration();

    /// <summary>The current instance, without making one.</summary>
    protected static Migration? Current => instance_;

    /// <summary>Makes <paramref name="migration"/> the current instance; none forgets it.</summary>
    protected static void SetInstance(Migration? migration) => instance_ = migration;

    private static SecureProperty NewBlock() => new(defMigSaveP_, defMigSaveI_, defMigSaveL_, defMigSaveS_, defMigSaveB_);

    /// <summary>The migration state, as the system record holds it (no game state: none).</summary>
    public static int State
    {
        get => AppData.Current?.GetSysInt(AppData.SYSSAVEI_MIGRATION_STATE) ?? MIGRATION_NONE;
        set => AppData.Current?.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, value);
    }

    /// <summary>The data code of the started migration, as the system record holds it.</summary>
    public static string Code
    {
        get => AppData.Current?.GetSysString(AppData.SYSSAVES_MIGRATION_CODE) ?? "";
        set => AppData.Current?.SetSysString(AppData.SYSSAVES_MIGRATION_CODE, value);
    }

    /// <summary>1: the cancel key sends the cancel at once; 0: it asks first.</summary>
    public int ForceFlag
    {
        get => migSave_.ints?[MIGSAVEI_FORCE_MIGRATION]?.Get() ?? 0;
        set => migSave_.ints?[MIGSAVEI_FORCE_MIGRATION]?.Set(value);
    }

    /// <summary>The block's version: 100 until the first write, then 123.</summary>
    public int Version => migSave_.ints?[MIGSAVEI_MIGRATION_VER]?.Get() ?? 100;

    /// <summary>Stores the application's references.</summary>
    public virtual void Init()
    {
        app_ = IApplication.GetCurrentApp();
        fm_ = FormManagerBase.GetInstance();
        apdat_ = AppData.Current;
    }

    /// <summary>The block's bytes: version 123, the system record's state and code, and the force flag.</summary>
    public virtual byte[] Write()
    {
        migSave_.ints![MIGSAVEI_MIGRATION_VER]!.Set(MIGRATION_VERSION);
        migSave_.ints[MIGSAVEI_MIGRATION_STATE]!.Set(State);
        migSave_.strs![MIGSAVES_MIGRATION_CODE] = SecureString.ValueOf(Code);
        ZorviBase hub = ZorviBase.GetInstance();
        if (!hub.Check(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA))
        {
            hub.On(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA);
        }
        return migSave_.ToByteArray();
    }

    /// <summary>
    /// Reads a block; entries missing from old data keep their defaults, and none or no bytes reads as the defaults.
    /// Only the force flag is taken from it: the state and the code stay those of the system record.
    /// </summary>
    /// <exception cref="IllegalFileException">The block does not read; nothing changes.</exception>
    public virtual void Load(byte[]? data)
    {
        SecureProperty block = NewBlock();
        if (data is { Length: > 0 })
        {
            try
            {
                block.Load(data);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
            {
                throw new IllegalFileException("damaged migration block: " + e.Message);
            }
            if (block.ints is not { Length: >= 3 } || block.strs is not { Length: >= 1 })
            {
                throw new IllegalFileException("damaged migration block: it lacks some of its 3 ints or its text");
            }
        }
        int force = block.ints![MIGSAVEI_FORCE_MIGRATION]?.Get() ?? 0;
        SecureProperty fresh = NewBlock();
        fresh.ints![MIGSAVEI_MIGRATION_VER]!.Set(block.ints[MIGSAVEI_MIGRATION_VER]?.Get() ?? 100);
        fresh.ints[MIGSAVEI_FORCE_MIGRATION]!.Set(force);
        migSave_ = fresh;
    }

    /// <summary>Whether a migration is started or completed on this device.</summary>
    public static bool IsMigrationStarted() => State is MIGRATION_START or MIGRATION_COMPLETE;
}
