/*
 * Runs LaunchBonusFlow from end to end with IbHelper.bonusFlow_ replaced by a fake that records
 * the sent data and returns answer_. An answer holds a code, a message and optional packed bonus
 * data, and the code decides whether the bonus is credited or an IOException is thrown. Watched
 * takes the place of the game's manager and logs its notices instead of showing them, while
 * SaveCounter counts system saves. The hooks are statics, so Dispose puts them back for later
 * tests.
 */
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Game.Account;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>One install-bonus exchange against a fake club application behind the plug-in's bonus flow.</summary>
[Collection(GameGlobals.Name)]
public sealed class InstallBonusFlowTests : SaveTest
{
    private sealed class Watched : MyInstall
    {
        public readonly List<string> Shown = [];

        /// <summary>
        /// Registers itself as the shared instance, so code that asks MyInstall.GetInstance gets
        /// this logging manager too.
        /// </summary>
        public Watched() => SetInstanceForTests(this);

        protected override void PushBonusNotice(int value) => Shown.Add("notice " + value);

        protected override void OnNoInstall() => Shown.Add("no install");

        protected override void OnClubClosed() => Shown.Add("boot wait");
    }

    private readonly Watched install_;
    private readonly List<string> sent_ = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the plug-in's own flow
    /// before the fake replaces it.
    /// </summary>
    private readonly Func<string, int, string?[]> realFlow_ = IbHelper.bonusFlow_;
    /// <summary>
    /// The default is the "no install" answer; tests set another one before they launch, because
    /// the fake reads the field when it is called.
    /// </summary>
    private string?[] answer_ = ["-2", "", null];

    public InstallBonusFlowTests()
    {
        // As on the desktop: no club application screen is open to close.
        InstallManager.finishClub_ = () => false;
        ZorviBase.OfflineMode = true;
        ZorviService service = ZorviService.GetInstance();
        service.Init(123, "http://127.0.0.1:1/", "http://127.0.0.1:1/", null, ZorviBase.NETLEVEL_LOW);
        install_ = new Watched();
        install_.Init();
        // The listener is attached after the manager is set up, so saves_ counts from here on.
        RecordStore.SetListener(saves_);
        IbHelper.bonusFlow_ = (data, code) =>
        {
            // 11000 is the game's REQUEST_CODE, which must reach the plug-in unchanged.
            Assert.Equal(11000, code);
            sent_.Add(data);
            return answer_;
        };
    }

    public override void Dispose()
    {
        IbHelper.bonusFlow_ = realFlow_;
        InstallManager.finishClub_ = ZorviClub.FinishActivity;
        RecordStore.SetListener(null);
        base.Dispose();
    }

    /// <summary>
    /// Builds bonus data as the club application would send it, with one application state: id 5,
    /// flag 1. A successful exchange must leave that pair in gameAppliStateList_.
    /// </summary>
    private static string Packed(int value, long time, int installGid, int state = InstallManager.STATE_NONE) =>
        IntentUtil.PackSendData(BonusItem.Write(77, value, time, state, installGid, (5, 1))).ToString();

    private readonly SaveCounter saves_ = new();

    [Fact]
    public void The_send_data_carries_the_state_field_by_field()
    {
        install_.hasReceivedToday_ = InstallManager.YES;
        install_.lastReceivedTimeMillis = 123456789L;
        install_.state_ = InstallManager.STATE_RECEIVE;
        install_.installList_ = [new InstallManager.InstallDataInfo(4, 40L)];
        install_.gameAppliStateList_ = [new InstallManager.GameAppliState { gid_ = 6, flag_ = 1 }];
        // The exchange is only needed for what it sends; a failing code ends it right after the
        // fake has recorded the data.
        answer_ = ["-5", "", null];
        _ = Assert.Throws<IOException>(() => install_.LaunchBonusFlow());

        using var s = new ByteArrayInputStream(IntentUtil.UnpackReceivedData(Assert.Single(sent_)));
        Assert.Equal(" ", StreamUtil.ReadString(s));
        Assert.Equal(Config.PID, StreamUtil.ReadInt(s));
        // This string is not checked, but it has to be read to reach the next field.
        _ = StreamUtil.ReadString(s);
        Assert.Equal(0, StreamUtil.ReadByte(s));
        // The rate table goes out as its row count, then each row as its own length followed by
        // its values.
        Assert.Equal(2, StreamUtil.ReadInt(s));
        foreach (int[] row in new[] { new[] { 0, 1000 }, [100, 1000] })
        {
            Assert.Equal(2, StreamUtil.ReadInt(s));
            Assert.Equal((row[0], row[1]), (StreamUtil.ReadInt(s), StreamUtil.ReadInt(s)));
        }
        Assert.Equal("ﾁｹｯﾄ", StreamUtil.ReadString(s));
        Assert.Equal(InstallManager.YES, StreamUtil.ReadByte(s));
        Assert.Equal(123456789L, StreamUtil.ReadLong(s));
        Assert.Equal(0, StreamUtil.ReadInt(s));
        Assert.Equal(1, StreamUtil.ReadByte(s));
        Assert.Equal(InstallManager.STATE_RECEIVE, StreamUtil.ReadInt(s));
        Assert.Equal(999, StreamUtil.ReadInt(s));
        // The two lists use different count widths: a short for the grants and an int for the
        // application states.
        Assert.Equal(1, StreamUtil.ReadShort(s));
        Assert.Equal((4, 40L), (StreamUtil.ReadInt(s), StreamUtil.ReadLong(s)));
        Assert.Equal(1, StreamUtil.ReadInt(s));
        Assert.Equal((6, 1), (StreamUtil.ReadInt(s), StreamUtil.ReadInt(s)));
        // Nothing may follow the last application state; a field added to the send data would
        // leave bytes here.
        Assert.Equal(0, s.Available());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("3")]
    public void A_bonus_with_code_0_or_3_is_credited_shown_recorded_and_saved(string code)
    {
        // The 1500 is above the game's BONUS_MAX of 999 and is still credited in full.
        int before = App.GetMedal();
        answer_ = [code, "", Packed(1500, Start, 9, InstallManager.STATE_RECEIVE)];

        Assert.True(install_.LaunchBonusFlow());

        Assert.Equal(before + 1500, App.GetMedal());
        CoinLogRecord last = MyCoin.GetInstance().GetLog().Last();
        Assert.Equal((MyCoin.LOGTYPE_INSTALL_BONUS, 1500), (last.Type, last.After - last.Before));
        Assert.Equal(["notice 1500"], install_.Shown);
        Assert.Equal((9, Start), (Assert.Single(install_.installList_).gid_, install_.installList_[0].gottenTime_));
        Assert.Equal((5, 1), (Assert.Single(install_.gameAppliStateList_).gid_, install_.gameAppliStateList_[0].flag_));
        Assert.Equal(Start, install_.lastReceivedTimeMillis);
        Assert.Equal(InstallManager.STATE_RECEIVE, install_.state_);
        Assert.Null(install_.ibBonus_);
        Assert.True(ZorviBase.GetInstance().reserveSaveEnable);
        // The save after provisioning, then the exchange's own system save.
        Assert.Equal(2, saves_.SystemSaves);
    }

    [Fact]
    public void A_known_install_data_id_updates_its_record_and_an_older_receipt_keeps_the_last_time()
    {
        // Grant 9 is already known, so its time changes from 2 to Start - 5000 in place and no
        // third record appears. The receipt is older than the stored last time, and the later of
        // the two is kept.
        install_.lastReceivedTimeMillis = Start;
        install_.installList_ = [new InstallManager.InstallDataInfo(3, 1L), new InstallManager.InstallDataInfo(9, 2L)];
        answer_ = ["0", "", Packed(10, Start - 5000, 9)];

        Assert.True(install_.LaunchBonusFlow());

        Assert.Equal([(3, 1L), (9, Start - 5000)], install_.installList_.Select(g => (g.gid_, g.gottenTime_)));
        Assert.Equal(Start, install_.lastReceivedTimeMillis);
    }

    /// <summary>
    /// The exception text is the code, a comma and the message. Three of the cases carry valid
    /// bonus data and still credit nothing, so the code alone decides; only -2 calls the no-install
    /// hook.
    /// </summary>
    [Theory]
    [InlineData("-2", "", false, "-2,", "no install")]
    [InlineData("1", "cancelled", true, "1,cancelled", null)]
    [InlineData("2", "error", true, "2,error", null)]
    [InlineData("-3", "", true, "-3,", null)]
    public void Other_codes_fail_with_the_code_and_message_and_credit_nothing(string code, string message, bool bonus, string failure, string? shown)
    {
        int before = App.GetMedal();
        answer_ = [code, message, bonus ? Packed(1500, Start, 9) : null];

        var e = Assert.Throws<IOException>(() => install_.LaunchBonusFlow());

        Assert.Equal(failure, e.Message);
        Assert.Equal(before, App.GetMedal());
        Assert.Empty(install_.installList_);
        Assert.Equal(shown is null ? [] : [shown], install_.Shown);
        Assert.True(ZorviBase.GetInstance().reserveSaveEnable);
        // The save after provisioning has happened by the time the answer is judged; the second
        // save comes only with a success.
        Assert.Equal(1, saves_.SystemSaves);
    }

    [Fact]
    public void Unreadable_bonus_data_fails_naming_it()
    {
        string packed = Packed(1500, Start, 9);
        // One character of the Base64 text changed breaks the checksum (or the Base64 itself).
        char[] broken = packed.ToCharArray();
        broken[12] = broken[12] == 'A' ? 'B' : 'A';
        answer_ = ["0", "", new string(broken)];

        var e = Assert.Throws<IOException>(() => install_.LaunchBonusFlow());

        // The answer's code was 0, but data that cannot be read turns it into a failure with code
        // -1 and its own text.
        Assert.Equal("-1,Failed to read install bonus data.", e.Message);
        Assert.Empty(install_.Shown);
        Assert.True(ZorviBase.GetInstance().reserveSaveEnable);
        Assert.Equal(1, saves_.SystemSaves);
    }

    [Fact]
    public void Off_the_device_the_plug_in_answers_no_install()
    {
        // Puts the plug-in's own flow back for this one test, in place of the fake from the
        // constructor.
        IbHelper.bonusFlow_ = realFlow_;
        var e = Assert.Throws<IOException>(() => install_.LaunchBonusFlow());
        Assert.Equal("-2,", e.Message);
        Assert.Equal(["no install"], install_.Shown);
    }

    [Fact]
    public void A_club_application_screen_left_open_is_closed_behind_the_boot_wait_first()
    {
        // A true return says a club screen was open and has been closed, which must lead to the
        // boot wait before the bonus notice.
        InstallManager.finishClub_ = () => true;
        answer_ = ["0", "", Packed(5, Start, 1)];
        Assert.True(install_.LaunchBonusFlow());
        Assert.Equal(["boot wait", "notice 5"], install_.Shown);
    }

    [Fact]
    public void A_plain_manager_clamps_the_bonus_to_its_own_largest()
    {
        var item = new BonusItem(BonusItem.Write(1, 1500, Start, -1, 2));
        // The limit is static and shared with the other tests, so it is put back to 999 even if
        // the clamp throws.
        InstallManager.BONUS_MAX = 100;
        try
        {
            item.ClampBonusValue(InstallManager.BONUS_MAX);
        }
        finally
        {
            InstallManager.BONUS_MAX = 999;
        }
        // 1500 is over the limit of 100, so it is cut to 100.
        Assert.Equal(100, item.GetBonusValue());
    }
}
