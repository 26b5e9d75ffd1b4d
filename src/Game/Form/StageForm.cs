using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Battle;

namespace Game.Form;

/// <summary>
/// The stage battle screen. This holds the screen's part of a stored battle (its state, camera, waits, the chosen
/// enemy, the used-up items and the time left), which travels with the stage map in the game save; the battle
/// itself comes with the screen.
/// </summary>
public partial class StageForm : MyFormBase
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
    public bool[] syouhiItems_ = new bool[SYOUHI_ITEM_SLOTS];
    public int[] syouhiItemsFrame_ = new int[SYOUHI_ITEM_SLOTS];
    public int frameSecond_;
    public int nokoriSecondFrame_;

    /// <summary>The point a dragged fighter is shown at, in the view's logical units.</summary>
    public int dragX_, dragY_;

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

    /// <summary>The consumable item slots of a battle.</summary>
    public const int SYOUHI_ITEM_SLOTS = 5;

    /// <summary>The end wait a resumed battle that is not over gets when it was stored without one.</summary>
    public const int FINISH_STAGE_WAIT = 120;

    /// <summary>
    /// Reads the screen's part of a stored battle; a target position of -1 leaves the target as it is. A battle not
    /// lost whose end wait was stored as 0 or less gets the full wait again, so that a won battle still shows its
    /// result.
    /// </summary>
    /// <exception cref="EOFException">The stream ends early.</exception>
    /// <exception cref="DuvizUrurary.Util.IllegalFileException">A length other than the five item slots, or a position that does not fit.</exception>
    public void DeserializeBattle(InputStream input, IReadOnlyList<Human?> humans) => DeserializeBattle(input, humans, null);

    /// <summary>The same, telling <paramref name="at"/> each field as it begins.</summary>
    public void DeserializeBattle(InputStream input, IReadOnlyList<Human?> humans, BattleReadCursor? at)
    {
        at?.Mark("38.1", "state_");
        state_ = StreamUtil.ReadInt(input);
        at?.Mark("38.2", "frame_");
        frame_ = StreamUtil.ReadInt(input);
        at?.Mark("38.3", "camX_");
        camX_ = StreamUtil.ReadInt(input);
        at?.Mark("38.4", "camY_");
        camY_ = StreamUtil.ReadInt(input);
        at?.Mark("38.5", "confirmLose_");
        confirmLose_ = StreamUtil.ReadBoolean(input);
        at?.Mark("38.6", "clearMap_");
        clearMap_ = StreamUtil.ReadBoolean(input);
        at?.Mark("38.7", "finishStageWait_");
        finishStageWait_ = StreamUtil.ReadInt(input);
        if (finishStageWait_ <= 0 && !confirmLose_)
        {
            finishStageWait_ = FINISH_STAGE_WAIT;
        }
        at?.Mark("38.8", "nextStageWait_");
        nextStageWait_ = StreamUtil.ReadInt(input);
        at?.Mark("38.9", "bossWait_");
        bossWait_ = StreamUtil.ReadInt(input);
        at?.Mark("38.10", "targetEnemy_");
        int target = StreamUtil.ReadInt(input);
        if (target != -1)
        {
            targetEnemy_ = StageMap.HumanAt(humans, target);
        }
        at?.Mark("38.11", "selectEnemy_");
        selectEnemy_ = StreamUtil.ReadInt(input);
        at?.Mark("38.12", "length of syouhiItems_");
        int used = Slots(StreamUtil.ReadInt(input), "syouhiItems_");
        at?.Mark("38.13", "syouhiItems_");
        var usedItems = new bool[used];
        for (int i = 0; i < used; i++)
        {
            usedItems[i] = StreamUtil.ReadBoolean(input);
        }
        at?.Mark("38.14", "length of syouhiItemsFrame_");
        int frames = Slots(StreamUtil.ReadInt(input), "syouhiItemsFrame_");
        at?.Mark("38.15", "syouhiItemsFrame_");
        int[] itemFrames = AppData.ReadInts(input, frames);
        at?.Mark("38.16", "frameSecond_");
        int frameSecond = StreamUtil.ReadInt(input);
        at?.Mark("38.17", "nokoriSecondFrame_");
        int nokori = StreamUtil.ReadInt(input);
        syouhiItems_ = usedItems;
        syouhiItemsFrame_ = itemFrames;
        frameSecond_ = frameSecond;
        nokoriSecondFrame_ = nokori;
    }

    private static int Slots(int length, string what) => length == SYOUHI_ITEM_SLOTS ? length
        : throw new DuvizUrurary.Util.IllegalFileException(what + " holds the " + SYOUHI_ITEM_SLOTS + " item slots, not " + length);
}
