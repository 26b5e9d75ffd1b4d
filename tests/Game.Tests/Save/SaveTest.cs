using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>
/// Base of the tests of the game state without a running application: the record store in this test's data folder,
/// a wall clock the test sets and the zone it chooses, the character rows of the fighters the tests make, and the
/// small school layout as the school package with the room kinds it places (every new game and every load builds a
/// school).
/// </summary>
public abstract class SaveTest : GameStateTest
{
    /// <summary>2024-01-10 09:00:00 in Tokyo (a Wednesday).</summary>
    protected const long Start = 1704844800000L;

    private long now_ = Start;

    protected SaveTest()
    {
        Storage.DataPathSource = () => DataPath;
        // The boot screen is checked here for its record store only: its loader is held.
        Game.Form.BootForm.holdLoader_ = true;
        JSystem.SetClock(() => Interlocked.Read(ref now_));
        UseZone("Asia/Tokyo");
        App = AppData.GetInstance();
        App.InitSystemSaveData();
        App.characters_ = SampleData.FirstCharacters();
        App.resGakkou_ = SchoolSheets.Package();
        App.heyaData_ = SchoolSheets.Rooms();
    }

    protected AppData App { get; private set; }

    /// <summary>The wall clock in milliseconds.</summary>
    protected long Now
    {
        get => Interlocked.Read(ref now_);
        set => Interlocked.Exchange(ref now_, value);
    }

    protected static void UseZone(string id) => AppData.TimeZoneSource = () => new JTimeZone(id);

    /// <summary>A fresh game state over the same folder, as a new process would make it.</summary>
    protected AppData Fresh()
    {
        AppData.ResetForTests();
        App = AppData.GetInstance();
        App.InitSystemSaveData();
        App.characters_ = SampleData.FirstCharacters();
        App.resGakkou_ = SchoolSheets.Package();
        App.heyaData_ = SchoolSheets.Rooms();
        return App;
    }

    protected static byte[] Record(int record) => RecordStore.ReadRecord(AppData.RS_SYSTEM, record);

    protected static SecureProperty Decode(byte[] data, bool system)
    {
        var p = system
            ? new SecureProperty([], AppData.defSysSaveI, AppData.defSysSaveL, AppData.DefSysSaveS(), AppData.defSysSaveB)
            : new SecureProperty([new SecureProperty()], AppData.defSaveI, AppData.defSaveL, AppData.defSaveS, AppData.DefSaveB());
        p.Load(data);
        return p;
    }

    public override void Dispose()
    {
        JSystem.SetClock(null);
        base.Dispose();
    }
}
