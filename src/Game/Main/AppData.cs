using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Data;
using Game.Form;

namespace Game;

/// <summary>
/// The state of the running game and the routines every screen shares: the saves, the master-data tables, the
/// screens kept for reuse. One per process, made by <see cref="GetInstance"/> during the application's start-up.
/// </summary>
public partial class AppData : SaveRecorder
{
    /// <summary>The game's storage folder under the per-user data folder: the maker's folder, then the game's.</summary>
    public const string STORAGE_FOLDER = "FightingClub/Club";

    private static AppData? instance_;

    /// <summary>The framework canvas, taken at start-up.</summary>
    public static Canvas? canvas_;

    /// <summary>The game slot in use; the record of slot n is n + 1.</summary>
    public static int currentSaveSlot_;

    /// <summary>The platform name the system reports.</summary>
    public string? platform_;

    public BootForm? frmBoot_;
    public TitleForm? frmTitle_;
    public GameForm? frmGame_;
    public StageForm? frmStage_;
    public DantaisenForm? frmDantaisen_;

    public int[] addrSC_ = new int[9];
    public int[] playSeTable_ = new int[RESSOUND_SND_END];
    public long[] playSeTime_ = new long[RESSOUND_SND_END];
    public int[] tmpInt4_ = new int[4];
    public int bgm_ = 54;
    public int oldBgmId_ = -1;
    public int[] gameObjectSize_ = new int[4];
    public int[][][] gameObjects_ = NewGameObjects();
    public int _tmp_year = int.MinValue;
    public int _tmp_month = int.MinValue;
    public int _tmp_day = int.MinValue;
    public int _tmp_week_of_year = int.MinValue;
    public int _tmp_youbi = int.MinValue;
    public int _tmp_hour = int.MinValue;
    public int[] _command_rect = new int[4];
    public int[] drawCommand_tmp = new int[4];
    public int[] getEvenlyDivisionArea_tmp_ = new int[2];
    public long playTimeBegin_ = -1;
    public long gameStartMillSecond_ = -1;
    public int[] crossPointTmp_ = new int[2];
    public int seasonFrame_ = int.MaxValue;

    /// <summary>The checkpoint numbers of the last save and the last load.</summary>
    public int saveLine_;
    public int loadLine_;

    /// <summary>The steps <see cref="Init"/> has run, by number, in order (start-up diagnostics).</summary>
    internal readonly List<int> initSteps_ = [];

    protected AppData() : base(true)
    {
    }

    /// <summary>
    /// The game state; the first call makes it and registers it before running <see cref="Init"/>, so that code
    /// run by the start-up already finds it.
    /// </summary>
    public static new AppData GetInstance()
    {
        if (instance_ is null)
        {
            instance_ = new AppData();
            instance_.Init();
        }
        return instance_;
    }

    /// <summary>The game state if it has been made, else none.</summary>
    public static AppData? Current => instance_;

    /// <summary>Forgets the game state, so that the next application run of a test process makes its own.</summary>
    internal static void ResetForTests()
    {
        instance_ = null;
        canvas_ = null;
        currentSaveSlot_ = 0;
        ResetSaveStateForTests();
        ResetDrawKitForTests();
    }

    /// <summary>Start-up: the canvas, the record stores, the storage folder, the record key, the first screens.</summary>
    public virtual void Init()
    {
        Step(1);
        canvas_ = Canvas.GetInstance();
        Step(2);
        platform_ = IApplication.GetProperty("microedition.platform");
        Step(3);
        Config.Init(IApplication.GetProperty("MIDlet-Jar-URL"));
        Step(4);
        try
        {
            if (!RecordStore.Setup())
            {
                RecordStore.CreateRecordStore();
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // Without a record root the boot screen reports the failed load; start-up itself goes on.
            Log.Error("record store set-up failed", e);
        }
        Step(5);
        RecordStore.SetResourceFiles(RSFILENAMESS[RS_RESOURCE]);
        Step(6);
        Storage.Setup(Storage.ACCESS_PLATFORM, Storage.SHARE_APPLICATION, STORAGE_FOLDER);
        Step(7);
        RecordKey.Use();
        Step(8);
        AssetReader.SetSecurity(Config.DEBUG ? null : SecurityTable(), true);
        Step(9);
        View.SurfaceManager.Setup();
        Step(10);
        frmBoot_ = new BootForm();
        frmTitle_ = new TitleForm();
        frmGame_ = new GameForm();
    }

    private void Step(int n) => initSteps_.Add(n);

    /// <summary>The resource security table of the packaged assets: 32 values, fixed in the program.</summary>
    private static long[] SecurityTable()
    {
        var table = new long[32];
        ulong v = 0x9E37_79B9_7F4A_7C15UL;
        for (int i = 0; i < table.Length; i++)
        {
            v ^= v << 13;
            v ^= v >> 7;
            v ^= v << 17;
            table[i] = unchecked((long)v);
        }
        return table;
    }

    /// <summary>The hook of a changed quality setting: nothing to do.</summary>
    public void ChangeResolution()
    {
    }

    /// <summary><paramref name="val"/> limited to <paramref name="max"/>, then raised to <paramref name="min"/> (the minimum wins when they cross).</summary>
    public static int Clamp(int val, int min, int max) => Math.Max(Math.Min(val, max), min);

    public static long Clamp(long val, long min, long max) => Math.Max(Math.Min(val, max), min);

    public static float Clamp(float val, float min, float max) => Math.Max(Math.Min(val, max), min);

    public static int ClampMin(int val, int min) => Math.Max(val, min);

    public static long ClampMin(long val, long min) => Math.Max(val, min);

    public static int ClampMax(int val, int max) => Math.Min(val, max);

    public static long ClampMax(long val, long max) => Math.Min(val, max);

    /// <summary>The height of a rise and fall over a time at a step, never below 0.</summary>
    public static float GetParabolaValue(float DIS, int TIME, int nowCnt) => GetParabolaValue(DIS, TIME, nowCnt, true);

    /// <summary>
    /// The height of a rise and fall at a step: it climbs to <paramref name="DIS"/> at half the time less one step,
    /// holds it one step and is back at 0 one step before the time ends; <paramref name="limitPy"/> keeps it from
    /// going below 0 afterwards. Times of 2 and 3 give 0.
    /// </summary>
    public static float GetParabolaValue(float DIS, int TIME, int nowCnt, bool limitPy)
    {
        float v = 0f, a = 0f;
        if (TIME is not (2 or 3))
        {
            int h = TIME / 2;
            v = 2f * DIS / (h - 1);
            a = h >= 2 ? -2f * DIS / (h * (h - 1)) : 0f;
        }
        float r = v * nowCnt + a * nowCnt * (nowCnt + 1) * 0.5f;
        return limitPy && r <= 0f ? 0f : r;
    }

    public static int Max(int a, int b) => Math.Max(a, b);

    public static int Min(int a, int b) => Math.Min(a, b);

    /// <summary>Ints separated by "," (each piece trimmed); an empty text is an empty list.</summary>
    public static int[] GetIntArray(string src) => TableLine.IntListOf(src, 0);

    /// <summary>Int lists separated by "&amp;"; an empty text is an empty list.</summary>
    public static int[][] GetInt2Array(string src) => TableLine.IntListListOf(src, 0);

    /// <summary>The records placed at the index of their id (see <see cref="DataTables.AdjustDataList{T}"/>).</summary>
    public static T?[] AdjustDataList<T>(IReadOnlyList<T> list) where T : BaseData => DataTables.AdjustDataList(list);

    private static int[][][] NewGameObjects()
    {
        var layers = new int[4][][];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new int[100][];
            for (int j = 0; j < 100; j++)
            {
                layers[i][j] = new int[10];
            }
        }
        return layers;
    }
}
