using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Battle;

namespace Game.Form;

/// <summary>
/// The stage battle screen. This holds the screen's part of a stored battle (its state, camera, waits, the chosen
/// enemy, the used-up items and the time left), which travels with the stage map in the game save; the battle
/// itself comes with the screen.
/// </summary>
public class StageForm : MyFormBase
{
    public int state_;
    public int frame_;
    public int camX_, camY_;
    public bool confirmLose_;
    public bool clearMap_;
    public int finishStageWait_;
    public int nextStageWait_;
    public int bossWait_;
    public Human? targetEnemy_;
    public int selectEnemy_;
    public bool[] syouhiItems_ = [];
    public int[] syouhiItemsFrame_ = [];
    public int frameSecond_;
    public int nokoriSecondFrame_;

    /// <summary>The zoom of the battle field in percent; 100 shows one game unit per screen unit.</summary>
    public int scale_ = 100;

    /// <summary>The top-left corner of the battle field on the screen, in logical units.</summary>
    public static int VIEW_X;
    public static int VIEW_Y;

    public StageForm() : base(AppData.FORMID_STAGE)
    {
    }

    /// <summary>Makes the offscreen battle picture again in the current format; the screen holds none yet.</summary>
    public virtual void ResetOffscreen()
    {
    }

    /// <summary>Writes the screen's part of a stored battle; the target enemy as its position in <paramref name="humans"/>.</summary>
    public void SerializeBattle(OutputStream os, IReadOnlyList<Human?> humans)
    {
        StreamUtil.WriteInt(os, state_);
        StreamUtil.WriteInt(os, frame_);
        StreamUtil.WriteInt(os, camX_);
        StreamUtil.WriteInt(os, camY_);
        StreamUtil.WriteBoolean(os, confirmLose_);
        StreamUtil.WriteBoolean(os, clearMap_);
        StreamUtil.WriteInt(os, finishStageWait_);
        StreamUtil.WriteInt(os, nextStageWait_);
        StreamUtil.WriteInt(os, bossWait_);
        StreamUtil.WriteInt(os, StageMap.IndexOf(humans, targetEnemy_));
        StreamUtil.WriteInt(os, selectEnemy_);
        StreamUtil.WriteInt(os, syouhiItems_.Length);
        foreach (bool used in syouhiItems_)
        {
            StreamUtil.WriteBoolean(os, used);
        }
        StreamUtil.WriteInt(os, syouhiItemsFrame_.Length);
        foreach (int frame in syouhiItemsFrame_)
        {
            StreamUtil.WriteInt(os, frame);
        }
        StreamUtil.WriteInt(os, frameSecond_);
        StreamUtil.WriteInt(os, nokoriSecondFrame_);
    }

    /// <summary>Reads the screen's part of a stored battle; a target position of -1 leaves the target as it is.</summary>
    /// <exception cref="EOFException">The stream ends early.</exception>
    /// <exception cref="DuvizUrurary.Util.IllegalFileException">A count or a position does not fit.</exception>
    public void DeserializeBattle(InputStream input, IReadOnlyList<Human?> humans)
    {
        state_ = StreamUtil.ReadInt(input);
        frame_ = StreamUtil.ReadInt(input);
        camX_ = StreamUtil.ReadInt(input);
        camY_ = StreamUtil.ReadInt(input);
        confirmLose_ = StreamUtil.ReadBoolean(input);
        clearMap_ = StreamUtil.ReadBoolean(input);
        finishStageWait_ = StreamUtil.ReadInt(input);
        nextStageWait_ = StreamUtil.ReadInt(input);
        bossWait_ = StreamUtil.ReadInt(input);
        int target = StreamUtil.ReadInt(input);
        if (target != -1)
        {
            targetEnemy_ = StageMap.HumanAt(humans, target);
        }
        selectEnemy_ = StreamUtil.ReadInt(input);
        int used = AppData.CheckCount(StreamUtil.ReadInt(input), input, 1, "used items");
        var usedItems = new List<bool>(AppData.RoomFor(used, input));
        for (int i = 0; i < used; i++)
        {
            usedItems.Add(StreamUtil.ReadBoolean(input));
        }
        syouhiItems_ = [.. usedItems];
        syouhiItemsFrame_ = AppData.ReadInts(input, AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "used item frames"));
        frameSecond_ = StreamUtil.ReadInt(input);
        nokoriSecondFrame_ = StreamUtil.ReadInt(input);
    }
}
