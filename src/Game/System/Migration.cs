using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Secure;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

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

    /// <summary>The touch value of the migration button.</summary>
    public const int BUTTON_VALUE = 20180622;

    /// <summary>The least time between two state queries of the overlay, in ms.</summary>
    public const long CHECK_INTERVAL = 10000;

    /// <summary>The ms of the last state query; 0 = none yet.</summary>
    public long migrationCheckTime_;

    /// <summary>The cancel confirmation while it is open.</summary>
    public SubForm? dialog_;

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
    /// <exception cref="IllegalFileException">The block does not read, or could not be written again (an absent text); nothing changes.</exception>
    public virtual void Load(byte[]? data)
    {
        SecureProperty block = ReadBlock(data);
        int force = block.ints![MIGSAVEI_FORCE_MIGRATION]?.Get() ?? 0;
        SecureProperty fresh = NewBlock();
        fresh.ints![MIGSAVEI_MIGRATION_VER]!.Set(block.ints[MIGSAVEI_MIGRATION_VER]?.Get() ?? 100);
        fresh.ints[MIGSAVEI_FORCE_MIGRATION]!.Set(force);
        migSave_ = fresh;
    }

    /// <summary>Checks that a stored block reads as <see cref="Load"/> reads it; nothing changes.</summary>
    /// <exception cref="IllegalFileException">The block is damaged.</exception>
    public static void Check(byte[]? data) => _ = ReadBlock(data);

    private static SecureProperty ReadBlock(byte[]? data)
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
            block.CheckWritable("migration block");
        }
        return block;
    }

    /// <summary>Whether a migration is started or completed on this device.</summary>
    public static bool IsMigrationStarted() => State is MIGRATION_START or MIGRATION_COMPLETE;

    // ---- the overlay over a host screen ----

    /// <summary>
    /// One step on behalf of <paramref name="form"/>: while a migration is started or completed, the host's right soft
    /// key cancels it (asking first unless the force flag is set) and the state is asked of the server every ten
    /// seconds while the host is the top form. True when no migration holds the host, which then runs its own step.
    /// </summary>
    public virtual bool Update(FormBase form)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (dialog_ is { } asked)
        {
            dialog_ = null;
            if (asked.dialogId_ == DLGID_MIG_CANCEL && asked.result_ == 0)
            {
                PushRequest(MigrationForm.THMODE_MIG_CANCEL);
            }
        }
        if (!IsMigrationStarted())
        {
            return true;
        }
        form.SetSoftLabel(AppData.softLabels[AppData.SOFT_NONE], AppData.softLabels[CANCEL_SOFT_KEY], null, null);
        if (AppData.IsPushSoftLabel(CANCEL_SOFT_KEY))
        {
            if (ForceFlag == 1)
            {
                PushRequest(MigrationForm.THMODE_MIG_CANCEL);
            }
            else
            {
                SubForm confirm = SubForm.MakeDialog(MyFormBase.LT("データ移行を中止します"), MyFormBase.LT("はい") + "\t" + MyFormBase.LT("いいえ"), 1);
                confirm.dialogId_ = DLGID_MIG_CANCEL;
                dialog_ = confirm;
                AppData.GetInstance().Push(confirm);
            }
            return false;
        }
        long now = JSystem.CurrentTimeMillis();
        if (migrationCheckTime_ == 0)
        {
            migrationCheckTime_ = now;
        }
        FormManagerBase forms = FormManager.GetInstance();
        if (ReferenceEquals(forms.GetTopForm(), form) && now - migrationCheckTime_ > CHECK_INTERVAL)
        {
            migrationCheckTime_ = now;
            PushRequest(MigrationForm.THMODE_MIG_STATE);
        }
        return false;
    }

    private static void PushRequest(int mode) =>
        FormManager.GetInstance().Push(MigrationForm.CreateMigrationThread(mode, Code));

    /// <summary>The text of the state box: the code to type while started, the completion once the server says so.</summary>
    public static string BoxText(int state) =>
        MyFormBase.LT(state == MIGRATION_START
            ? "移行先の端末を起動して、\nﾃﾞｰﾀｺｰﾄﾞを入力してください。\n\nﾃﾞｰﾀｺｰﾄﾞ『<co=255,255,0><0></co>』"
            : "データの移行が完了しました。\nこちらのアプリは削除して下さい。\nﾃﾞｰﾀｺｰﾄﾞ『<0>』").Replace("<0>", Code, StringComparison.Ordinal);

    /// <summary>Draws the state box over the host, with its cancel soft key; true when no migration holds the host, which then draws its own content.</summary>
    public virtual bool Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        int state = State;
        if (state is not (MIGRATION_START or MIGRATION_COMPLETE))
        {
            return true;
        }
        GameView view = GameView.GetInstance();
        int a = view.GetGameWidth() / 2, b = (view.GetGameHeight() - 160) / 2;
        g.SetColor(255, 255, 255);
        MigrationForm.FillArcRect(g, a - 105, b + 120, 210, 80, 3);
        g.SetColor(0, 60, 120);
        MigrationForm.FillArcRect(g, a - 103, b + 122, 206, 76, 2);
        TextLayout.Draw(g, BoxText(state), a - 100, b + 125, 200, 70, AppData.COLOR_WHITE, 6,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        // The host's own drawing is held, soft keys included: the cancel key is drawn here, so a click reaches it.
        AppData.Current?.DrawSoftMenu(g, AppData.softLabels[AppData.SOFT_NONE], AppData.softLabels[CANCEL_SOFT_KEY]);
        return false;
    }

    /// <summary>
    /// Draws the migration button at (x, y), half its picture's size (a tenth larger and lit while held), and
    /// registers its area; <paramref name="scale"/> is not used.
    /// </summary>
    public static void DrawButton(GraphicsContext g, int x, int y, int scale)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = scale;
        LoginForm.DrawMarkButton(g, Duvizuru.ButtonMigration, Duvizuru.ButtonMigration, x, y, BUTTON_VALUE);
    }

    /// <summary>Opens the migration menu when the button is released; false for every event on the button's area.</summary>
    public static bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component is not { id: GameView.ID_DLGSEL, value: BUTTON_VALUE })
        {
            return true;
        }
        if (e.type == TouchEvent.TYPE_UP)
        {
            FormManager.GetInstance().Push(MigrationForm.CreateMigration());
        }
        return false;
    }
}
