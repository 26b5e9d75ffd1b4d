namespace Game.Battle;

/// <summary>
/// The stage's own queue of delayed commands: damage that lands some frames after its effect started, and item
/// uses that fire after a wait. Only the first command counts down, so a waiting command holds back every command
/// behind it; commands added while one runs go right after it, in the order they were added.
/// </summary>
public partial class StageMap
{
    /// <summary>Queues a command: appended while none runs, otherwise after the running one and those it added.</summary>
    public void AddCommand(int[] script)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (insertScriptIndex_ == -1)
        {
            script_.Add(script);
        }
        else
        {
            script_.Insert(insertScriptIndex_, script);
            insertScriptIndex_++;
        }
    }

    /// <summary>Queues the use of the stage item at <paramref name="itemId"/> of the item table after <paramref name="wait"/> frames.</summary>
    public void AddCommandUseItem(int wait, int itemId) => AddCommand([SCR_USE_ITEM, wait, itemId]);
}
