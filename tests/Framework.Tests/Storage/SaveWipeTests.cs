/*
 * Drives a DialogForm with simulated presses of the 0 key and watches both its message and record
 * store 0. Config.APPLI_TYPE selects the edition and is set before the dialog is built and
 * initialised. Records are written first, so that a wipe, or its absence, can be seen in the store
 * afterwards.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Util;

namespace Framework.Tests.Storage;

/// <summary>The desktop edition's save-wipe command in a dialog: ten presses of the 0 key empty record store 0.</summary>
[Collection(Support.FrameworkGlobals.Name)]
public sealed class SaveWipeTests : StorageTestBase
{
    /// <summary>
    /// One press takes two key-state steps: the first makes the click visible to Update, the second
    /// clears it so that the next call counts as a new press.
    /// </summary>
    private static void Press(DialogForm d, int key)
    {
        Canvas c = Canvas.GetInstance();
        c.KeyClick(key);
        c.DecideKeyState();
        d.Update();
        c.DecideKeyState(); // released before the next press
    }

    [Fact]
    public void TenPressesOfZeroEmptyTheSaveDataOnceCountingDownFromTheFifth()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        RecordStore.WriteRecord(0, 0, [1, 2, 3]);
        RecordStore.WriteRecord(0, 5, [4]);
        var d = new DialogForm(Dialog.DIALOG_INFO, "t", "msg", null, false);
        d.Init();
        var shown = new List<string>();
        // Presses 1 to 4 leave the message alone, press 5 shows 10 - 5 = 5 left, press 9 shows 1,
        // and press 10 wipes. Presses 11 and 12 show that the count does not start again.
        for (int i = 1; i <= 12; i++)
        {
            Press(d, Canvas.KEY_0);
            shown.Add(d.Message);
            if (i == 9)
            {
                Assert.True(RecordStore.OpenRecordStore(0).GetRecordSize(5) > 0, "nothing is removed before the tenth press");
            }
        }

        Assert.Equal(["msg", "msg", "msg", "msg", "セーブデータ削除まで\nあと 5回", "セーブデータ削除まで\nあと 4回",
            "セーブデータ削除まで\nあと 3回", "セーブデータ削除まで\nあと 2回", "セーブデータ削除まで\nあと 1回",
            "セーブデータを削除しました", "セーブデータを削除しました", "セーブデータを削除しました"], shown);
        // A size of -1 means the record is absent; an empty record would not satisfy this.
        Assert.Equal((-1, -1), (RecordStore.OpenRecordStore(0).GetRecordSize(0), RecordStore.OpenRecordStore(0).GetRecordSize(5)));
        Assert.False(d.IsDecided);
    }

    [Theory]
    [InlineData(Config.APPLITYPE_ANDROID)]
    [InlineData(3)]
    public void OutsideTheDesktopEditionTheZeroKeyDoesNothing(int type)
    {
        Config.APPLI_TYPE = type;
        RecordStore.WriteRecord(0, 0, [1]);
        var d = new DialogForm(Dialog.DIALOG_YESNO, "t", "msg", null, false);
        d.Init();
        for (int i = 0; i < 10; i++)
        {
            Press(d, Canvas.KEY_0);
        }
        Assert.Equal("msg", d.Message);
        Assert.Equal([1], RecordStore.ReadRecord(0, 0));
    }
}
