/*
 * Saves a game, swaps its stored line-up block for ids that mostly have no item, and loads it to
 * see which ones survive.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using Game.Tests.Data;
using Game.Tests.Scripts;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>Item ids of the stored battle item line-up that the item table does not hold.</summary>
[Collection(GameGlobals.Name)]
public sealed class StoredItemIdTests : ScriptTest
{
    [Fact]
    public void An_item_id_the_table_lacks_is_skipped_and_the_others_keep_their_order()
    {
        AppData app = StartGame(("stage_item.txt", SampleData.Lines(SampleData.Item(0, (4, 1)), SampleData.Item(2, (4, 1)))));
        app.SaveGame();
        var save = new SecureProperty([new SecureProperty()], AppData.defSaveI, AppData.defSaveL, AppData.defSaveS, AppData.DefSaveB());
        save.Load(RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1));
        using var os = new ByteArrayOutputStream();
        // The table holds items 0 and 2. Of the stored ids, 5 and 100000 lie past its end, 1 is a
        // gap and -3 is negative, so 2 and 0 remain, in stored order.
        foreach (int v in (int[])[5, 2, 1, -3, 100000, 0])
        {
            StreamUtil.WriteInt(os, v);
        }
        save.bins![AppData.SAVEB_EDIT_ITEMS] = os.ToByteArray();

        app.LoadGame(0, false, save.ToByteArray());
        Assert.Equal([2, 0], app.editStageItem_.Select(i => i.id_));
    }
}
