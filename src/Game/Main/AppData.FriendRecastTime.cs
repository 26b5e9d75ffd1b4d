using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Account;

namespace Game;

public partial class AppData
{
    /// <summary>The friends whose fighters cannot be borrowed again yet, in the order they were added.</summary>
    public List<FriendRecastTime> friendRecastTime_ = [];

    /// <summary>
    /// The seconds until a friend can be borrowed again: the first entry for the friend's id; -1 when none (a friend
    /// whose id is not a decimal number has none).
    /// </summary>
    public long GetFriendRecastTime(Friend friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        if (!long.TryParse(friend.friendId, global::System.Globalization.NumberStyles.AllowLeadingSign,
                global::System.Globalization.CultureInfo.InvariantCulture, out long id))
        {
            return -1;
        }
        foreach (FriendRecastTime entry in friendRecastTime_)
        {
            if (entry.friendId_ == id)
            {
                return entry.second_;
            }
        }
        return -1;
    }

    /// <summary>The waiting time of one friend whose fighter was borrowed for a won stage.</summary>
    public class FriendRecastTime
    {
        /// <summary>The stored size of one entry.</summary>
        public const int STORED_SIZE = 16;

        /// <summary>The friend's id read as a decimal number; -1 when empty.</summary>
        public long friendId_ = -1;

        /// <summary>Seconds until the friend can be borrowed again; -1 when empty.</summary>
        public long second_ = -1;

        /// <summary>An empty entry, filled by <see cref="Deserialize"/>.</summary>
        public FriendRecastTime()
        {
        }

        /// <exception cref="FormatException">The friend's id is not a decimal number.</exception>
        public FriendRecastTime(Friend friend, long second)
        {
            ArgumentNullException.ThrowIfNull(friend);
            friendId_ = JLong.ParseLong(friend.friendId);
            second_ = second;
        }

        /// <summary>Counts down, not below -1.</summary>
        public void AddSecond(long add) => second_ = Math.Max(second_ - add, -1);

        public void Serialize(OutputStream os)
        {
            StreamUtil.WriteLong(os, friendId_);
            StreamUtil.WriteLong(os, second_);
        }

        public void Deserialize(InputStream input)
        {
            friendId_ = StreamUtil.ReadLong(input);
            second_ = StreamUtil.ReadLong(input);
        }
    }
}
