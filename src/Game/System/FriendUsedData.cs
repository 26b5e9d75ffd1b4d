using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace Game.Account;

/// <summary>How often a friend's fighter was used: the friend id and a count, kept scrambled; stored as id, count.</summary>
public class FriendUsedData
{
    private SecureString friendId__ = new("");
    private SecureInt usenum__ = new(0);

    public string friendId_ { get => friendId__.Get(); set => friendId__ = new SecureString(value ?? ""); }

    public int usenum_ { get => usenum__.Get(); set => usenum__ = new SecureInt(value); }

    public FriendUsedData()
    {
    }

    public FriendUsedData(string friendId) : this(friendId, 0)
    {
    }

    public FriendUsedData(string friendId, int usenum)
    {
        friendId_ = friendId;
        usenum_ = usenum;
    }

    /// <summary>The id as an int32.</summary>
    /// <exception cref="FormatException">The id is not an int32 in decimal.</exception>
    public int GetFriendId() => int.Parse(friendId_, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public void AddUsedNum(int add) => usenum_ = unchecked(usenum_ + add);

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteString(os, friendId_);
        StreamUtil.WriteInt(os, usenum_);
    }

    /// <exception cref="EOFException">The data ends inside the entry.</exception>
    public void Deserialize(InputStream input)
    {
        friendId_ = StreamUtil.ReadString(input) ?? "";
        usenum_ = StreamUtil.ReadInt(input);
    }
}
