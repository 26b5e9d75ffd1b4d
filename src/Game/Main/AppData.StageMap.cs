using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;

namespace Game;

/// <summary>The battle in progress in the game save: block 12 holds it from the last manual save taken during a battle.</summary>
public partial class AppData
{
    partial void WriteStageMap(OutputStream os) => stageMap_?.Serialize(os);

    /// <summary>Whether block 12 holds a stored battle.</summary>
    public bool HasStoredBattle() => save_?.bins is { } bins && bins[SAVEB_STAGE_MAP] is { Length: > 0 };

    /// <summary>
    /// Resumes the stored battle for the battle screen <paramref name="formId"/> (<see cref="FORMID_STAGE"/> or
    /// <see cref="FORMID_DANTAISEN"/>): a new stage map in <see cref="stageMap_"/> reads block 12, the block is
    /// cleared and the map completed. None, and nothing changed, when the block is empty.
    /// <para>
    /// A block that does not read (damaged, or the other screen's battle) is dropped for good, so that it cannot
    /// fail every later start: the stage map is dropped and the block emptied, the battle's enemies and clones
    /// leave the game (last to first) and the line-up is readied again as at a battle's end, and the game is saved;
    /// a failing save is logged and the read's error still reaches the caller.
    /// </para>
    /// </summary>
    /// <exception cref="ArgumentException">The form is no battle screen.</exception>
    /// <exception cref="StoredBattleException">The stored battle does not read; it names the field, the entry and the byte offset.</exception>
    public StageMap? RestoreStageMap(int formId)
    {
        if (formId is not (FORMID_STAGE or FORMID_DANTAISEN))
        {
            throw new ArgumentException("form " + formId + " does not resume battles", nameof(formId));
        }
        if (!HasStoredBattle())
        {
            return null;
        }
        byte[][] bins = save_!.bins!;
        var map = new StageMap();
        stageMap_ = map;
        try
        {
            using (var input = new ByteArrayInputStream(bins[SAVEB_STAGE_MAP]!))
            {
                map.Deserialize(input, formId == FORMID_STAGE ? MapData.TYPE_NORMAL : MapData.TYPE_DANTAISEN);
            }
            bins[SAVEB_STAGE_MAP] = [];
            map.DeserializeFinal();
            return map;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            DropStoredBattle(map);
            throw e as StoredBattleException ?? new StoredBattleException("38", "completing the read battle", null, -1, e);
        }
    }

    /// <summary>What a battle's end does to its fighters, for a stored battle that could not be resumed, then a save.</summary>
    private void DropStoredBattle(StageMap map)
    {
        map.loading_ = false;
        stageMap_ = null;
        save_!.bins![SAVEB_STAGE_MAP] = [];
        for (int i = battleHumans_.Count - 1; i >= 0; i--)
        {
            if (i < battleHumans_.Count && battleHumans_[i] is { } h && (h.type_ == Human.TYPE_ENEMY || h.IsBunshin()))
            {
                RemoveHuman(h);
            }
        }
        battleHumans_.Clear();
        foreach (Human? h in editResidents_)
        {
            h?.InitBattle();
        }
        try
        {
            ZorviService.GetInstance().SaveAll();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Error("the game could not be saved after its stored battle was dropped", e);
        }
    }
}
