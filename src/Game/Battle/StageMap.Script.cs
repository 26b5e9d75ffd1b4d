using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The stage's own queue of delayed commands: damage that lands some frames after its effect started, and item
/// uses that fire after a wait. Only the first command counts down, so a waiting command holds back every command
/// behind it; commands added while one runs go right after it, in the order they were added.
/// </summary>
public partial class StageMap
{
    /// <summary>The ints of a damage command and of an item command, code included.</summary>
    public const int SCR_DAMAGE_LENGTH = 6, SCR_USE_ITEM_LENGTH = 3;

    /// <summary>
    /// Queues a command: appended while none runs, otherwise after the running one and those it added.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// The command is neither a damage command of six ints nor an item command of three: the queue could never run
    /// past it.
    /// </exception>
    public void AddCommand(int[] script)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (!IsStageCommand(script))
        {
            throw new ArgumentException("a stage command is a damage command of 6 ints or an item command of 3, not "
                + (script.Length == 0 ? "an empty one" : "code " + script[0] + " with " + script.Length + " ints"), nameof(script));
        }
        if (insertScriptIndex_ == -1)
        {
            script_.Add(script);
        }
        else
        {
            script_.Insert(Math.Min(insertScriptIndex_, script_.Count), script);
            insertScriptIndex_++;
        }
    }

    /// <summary>Whether the ints form a command the queue runs: code 0 with 6 ints or code 1 with 3.</summary>
    public static bool IsStageCommand(int[] script) => script is [SCR_DAMAGE, _, _, _, _, _] or [SCR_USE_ITEM, _, _];

    /// <summary>Queues the use of the stage item at <paramref name="itemId"/> of the item table after <paramref name="wait"/> frames.</summary>
    public void AddCommandUseItem(int wait, int itemId) => AddCommand([SCR_USE_ITEM, wait, itemId]);

    /// <summary>The first command, or none when the queue is empty.</summary>
    public int[]? GetFirstScript() => script_.Count == 0 ? null : script_[0];

    /// <summary>Empties the queue; a command added by the running one then goes to the front.</summary>
    public void ClearScript()
    {
        script_.Clear();
        if (insertScriptIndex_ != -1)
        {
            insertScriptIndex_ = 0;
        }
    }

    /// <summary>The position of the first command of the code, or -1.</summary>
    public int SearchScript(int id)
    {
        for (int i = 0; i < script_.Count; i++)
        {
            if (script_[i][0] == id)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Runs the queue for this frame: every first command whose wait has run out, until one still waits.
    /// </summary>
    public void Script()
    {
        while (script_.Count > 0)
        {
            int[] first = script_[0];
            insertScriptIndex_ = 1;
            bool stop;
            try
            {
                stop = _script();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                insertScriptIndex_ = -1;
                Log.Error("scrId:" + first[0], e);
                return;
            }
            insertScriptIndex_ = -1;
            if (stop)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Runs the first command once; true when the queue stops for this frame. A command whose execution fails is
    /// logged once and dropped: left at the head it would fail again in every frame and hold back every command
    /// behind it, and a stuck item command would keep the stage from ever ending.
    /// </summary>
    public bool _script()
    {
        int[] c = script_[0];
        int code = c[0];
        try
        {
            switch (code)
            {
                case SCR_USE_ITEM:
                    if (--c[1] > 0)
                    {
                        return true;
                    }
                    StageItemData?[] items = App.stageItemData_;
                    if ((uint)c[2] < (uint)items.Length && items[c[2]] is { } item)
                    {
                        if (App.GetLeader() is { } leader)
                        {
                            UseItem(item, leader, null, null, false, -1, true);
                        }
                        else
                        {
                            Log.Error("the delayed use of stage item " + c[2] + " finds no line-up leader; nothing is used");
                        }
                        RemoveCommand(c);
                    }
                    else
                    {
                        Log.Error("a stage command names stage item " + c[2] + ", which the table lacks; it is dropped");
                        RemoveCommand(c);
                    }
                    return false;
                case SCR_DAMAGE:
                    if (--c[1] > 0)
                    {
                        return true;
                    }
                    Human? from = App.GetHuman(c[2]);
                    if (App.GetHuman(c[3]) is { } to && to.Visible())
                    {
                        to.Damage(from, c[4], false, true, -1, c[5]);
                    }
                    App.PlaySe(AppData.RESSOUND_SND_REMOVE);
                    RemoveCommand(c);
                    return false;
                default:
                    return true;
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Error("Human scrId:" + code + "\ttrace:" + 0, e);
            RemoveCommand(c);
            return true;
        }
        finally
        {
            insertScriptIndex_ = -1;
        }
    }

    /// <summary>
    /// Takes a command that has run out of the queue: by identity, so that a command the run put at the front after
    /// the queue was cleared stays.
    /// </summary>
    private void RemoveCommand(int[] c)
    {
        for (int i = 0; i < script_.Count; i++)
        {
            if (ReferenceEquals(script_[i], c))
            {
                script_.RemoveAt(i);
                return;
            }
        }
    }
}
