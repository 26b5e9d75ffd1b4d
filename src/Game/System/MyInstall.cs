namespace Game.Account;

/// <summary>
/// The install-bonus module's place in the service's save: its system block kept as read and written back
/// unchanged (no bytes when none was read), so stored bonus state survives every save.
/// </summary>
public class MyInstall
{
    private static volatile MyInstall? instance_;

    private byte[] block_ = [];

    protected MyInstall()
    {
    }

    /// <summary>The module, made on first use.</summary>
    public static MyInstall GetInstance() => instance_ ??= new MyInstall();

    /// <summary>Called from the service's initialisation; nothing to prepare.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Keeps the system block read (none keeps an empty one).</summary>
    public virtual void Load(byte[]? data) => block_ = data ?? [];

    /// <summary>The system block, as last read.</summary>
    public virtual byte[] Write() => block_;

    /// <summary>Registers a module in place of the game's (tests watch the calls through one).</summary>
    internal static void SetInstanceForTests(MyInstall? module) => instance_ = module;

    internal static void ResetForTests() => instance_ = null;
}
