using Game.Form;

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

    /// <summary>Shows the bonus-received notice and credits the bonus unclamped: the club application was told 999.</summary>
    public override bool ExecuteApplyBonus(BonusItem item)
    {
        PushBonusNotice(item.bonusValue_);
        Provisioning(item);
        return true;
    }

    /// <summary>Credits the tickets to the ledger as an install bonus, then records the grant and saves.</summary>
    public override void Provisioning(BonusItem item)
    {
        (AppData.Current ?? AppData.GetInstance()).AddMedal(item.bonusValue_, MyCoin.LOGTYPE_INSTALL_BONUS);
        base.Provisioning(item);
    }

    /// <summary>The bonus-received notice: the tickets notice announcing the install bonus.</summary>
    protected virtual void PushBonusNotice(int value) => fm_?.Push(SubForm.MakeInstallBonusNotice(value));

    protected override void OnNoInstall() => fm_?.Push(new InstallForm(InstallForm.TYPE_NO_INSTALL));

    protected override void OnClubClosed() => fm_?.Push(new InstallForm(InstallForm.TYPE_BOOT_WAIT));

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
