using Game.Account;

namespace Game.Form;

/// <summary>
/// The friend screens, one form for every mode (the friend list, search, the bonus notices and the others). This
/// holds the mode the friend service pushes it with; the screens themselves come with the friend service's screens.
/// </summary>
public class FriendForm : MyFormBase
{
    public const int FORMID_FRIEND = 901;

    /// <summary>The nickname entry, the friend list, and a friend's apply screen.</summary>
    public const int TYPE_INPUT_NAME = 0;
    public const int TYPE_FRIEND_LIST = 2;
    public const int TYPE_APPLY = 4;

    /// <summary>The play-time bonus notice.</summary>
    public const int TYPE_PLAY_BONUS = 12;

    /// <summary>The new-friend bonus notice.</summary>
    public const int TYPE_NEW_FRIEND_BONUS = 14;

    /// <summary>The friend synchronisation after a continued game.</summary>
    public const int TYPE_SYNC = 16;

    /// <summary>The screen's mode.</summary>
    public int type_;

    /// <summary>The friend an apply, approve, refuse or report mode is about; the opener may set it before pushing.</summary>
    public Friend? friend_;

    public FriendForm(int type) : base(FORMID_FRIEND)
    {
        type_ = type;
    }

    /// <summary>
    /// One step. The synchronisation after a continued game has no upload to make yet, so it closes at its first
    /// step as done (result 1).
    /// </summary>
    public override bool Update()
    {
        base.Update();
        if (type_ == TYPE_SYNC)
        {
            return Pop(1);
        }
        return true;
    }
}
