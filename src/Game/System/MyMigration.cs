namespace Game.Account;

/// <summary>The game's migration module: its cancel key reads "cancel".</summary>
public class MyMigration : Migration
{
    protected MyMigration()
    {
    }

    /// <summary>The module, made on first use.</summary>
    public static new MyMigration GetInstance() => Current as MyMigration ?? new MyMigration();

    public override void Init()
    {
        base.Init();
        CANCEL_SOFT_KEY = AppData.SOFT_CANCEL;
    }

    /// <summary>Registers a module in place of the game's (tests watch the calls through one).</summary>
    internal static void SetInstanceForTests(MyMigration? module) => SetInstance(module);

    internal static void ResetForTests() => SetInstance(null);
}
