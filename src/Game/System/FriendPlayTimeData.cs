using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace Game.Account;

/// <summary>
/// One friend ever seen by the friend list refresh: its id, its play minutes when last seen and its state then (-1
/// once it has left the friend list). Kept scrambled; stored as id, minute, state.
/// </summary>
public class FriendPlayTimeData
{
    private SecureString friendId__ = new("");
    private SecureInt minute__ = new(0);
    private SecureInt state__ = new(0);

    public string friendId_ { get => friendId__.Get(); set => friendId__ = new SecureString(value ?? ""); }

    public int minute_ { get => minute__.Get(); set => minute__ = new SecureInt(value); }

    public int state_ { get => state__.Get(); set => state__ = new SecureInt(value); }

    /// <summary>No id, minute and state 0.</summary>
    public FriendPlayTimeData()
    {
    }

    public FriendPlayTimeData(string friendId, int minute, int state)
    {
        friendId_ = friendId;
        minute_ = minute;
        state_ = state;
    }

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteString(os, friendId_);
        StreamUtil.WriteInt(os, minute_);
        StreamUtil.WriteInt(os, state_);
    }

    /// <exception cref="EOFException">The data ends inside the entry.</exception>
    public void Deserialize(InputStream input)
    {
        friendId_ = StreamUtil.ReadString(input) ?? "";
        minute_ = StreamUtil.ReadInt(input);
        state_ = StreamUtil.ReadInt(input);
    }
}
