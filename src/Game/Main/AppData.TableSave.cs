using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Data;

namespace Game;

/// <summary>The per-game state of the master tables inside the game save, and the school's tables at boot.</summary>
public partial class AppData
{
    /// <summary>The battle item line-up: item records, each as often as it is taken along.</summary>
    public List<StageItemData> editStageItem_ = [];

    /// <summary>The items handed over to the next battle; the sortie confirmation starts it empty.</summary>
    public List<StageItemData> toBattleItems_ = [];

    partial void NewGameTables() => NewGameOfTables();

    partial void NewBattleItems()
    {
        editStageItem_ = [];
        foreach (StageItemData? item in stageItemData_)
        {
            if (item is { stock_: > 0 })
            {
                editStageItem_.Add(item);
                editStageItem_.Add(item);
            }
        }
    }

    partial void WriteTableBlock(int block, OutputStream os)
    {
        if (block == SAVEB_EDIT_ITEMS)
        {
            StreamUtil.WriteInt(os, editStageItem_.Count);
            foreach (StageItemData item in editStageItem_)
            {
                StreamUtil.WriteInt(os, item.id_);
            }
            return;
        }
        WriteTableBlockOf(block, os);
    }

    partial void ReadTableBlock(int block, InputStream input)
    {
        if (block == SAVEB_EDIT_ITEMS)
        {
            editStageItem_ = [];
            int n = CheckCount(StreamUtil.ReadInt(input), input, 1, "block " + SAVEB_EDIT_ITEMS);
            for (int i = 0; i < n && input.Available() >= 4; i++)
            {
                int id = StreamUtil.ReadInt(input);
                if (id >= 0 && id < stageItemData_.Length && stageItemData_[id] is { } item)
                {
                    editStageItem_.Add(item);
                }
                else
                {
                    DuvizUrurary.Util.Log.Info("block 7: no item has id " + id + "; the entry is skipped");
                }
            }
            return;
        }
        ReadTableBlockOf(block, input);
    }

    partial void EventTableLength(ref int length) => length = eventData_.Length;

    partial void AddSecondMaps(long add) => AddSecondOfMaps(add);

    partial void GuideTextHolds(int guideText, ref bool holds) => holds = IsGuideTextOn(guideText);

    partial void ReadSchoolTables(JarInflater archive)
    {
        LoadHonbuRankTable(archive);
        LoadLevelUpTable(archive);
        LoadHeyaTable(archive);
    }

    partial void AddRoomBonusLevelMax(ref int bonus) => bonus += RoomBonus(h => h.bonusLevelMax_);

    /// <summary>The tactic the player has chosen (game save int <see cref="SAVEI_SAKUSEN"/>); none for an unknown id.</summary>
    public SakusenData? GetSakusen()
    {
        int id = GetInt(SAVEI_SAKUSEN);
        return id >= 0 && id < sakusenData_.Length ? sakusenData_[id] : null;
    }
}
