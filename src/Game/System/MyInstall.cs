namespace Game.Account;

/// <summary>
/// The game's install-bonus manager: tickets are the bonus, at most 999 at a time, one bonus a day.
/// </summary>
public class MyInstall : InstallManager
{
    protected MyInstall()
    {
        BONUS_NAME = "ﾁｹｯﾄ";
        BONUS_MAX = 999;
        REQUEST_CODE = 11000;
    }

    /// <summary>The manager, made on first use.</summary>
    public static new MyInstall GetInstance() => InstallManager.GetInstance() as MyInstall ?? new MyInstall();

    /// <summary>Forgets the manager.</summary>
    public static void Dispose() => SetInstance(null);

    public override int[][] GetBonusItemRateTable() => base.GetBonusItemRateTable();

    public override void Init() => base.Init();

    /// <summary>Registers a manager in place of the game's (tests watch the calls through one).</summary>
    internal static void SetInstanceForTests(MyInstall? module)
    {
        SetInstance(module);
    }

    internal static void ResetForTests()
    {
        SetInstance(null);
        LAYOUT_ID = LAYOUT_TYPE_ONEDAY_ONCE;
    }
}
