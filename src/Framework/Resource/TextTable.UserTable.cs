namespace DuvizUrurary.Resource;

/// <summary>
/// The text table's user entries: texts registered at run time under the current tag, numbered from
/// <see cref="UserBase"/> so that they never meet the system entries' numbers.
/// </summary>
public partial class TextTable
{
    /// <summary>The number of the first user entry.</summary>
    public const int UserBase = 1000000;

    private static readonly Lock userLock_ = new();
    private static readonly List<(string Tag, string? Text)?> userTable_ = [];

    /// <summary>The tag texts are registered under.</summary>
    public static string CurrentTag { get; set; } = "";

    /// <summary>
    /// Registers <paramref name="text"/> under the current tag: an entry with the same tag and text is reused, else
    /// the first free slot; returns the entry's number plus <see cref="UserBase"/>.
    /// </summary>
    public static int Regist(string? text)
    {
        lock (userLock_)
        {
            string tag = CurrentTag;
            int free = -1;
            for (int i = 0; i < userTable_.Count; i++)
            {
                if (userTable_[i] is { } entry)
                {
                    if (entry.Tag == tag && entry.Text == text)
                    {
                        return UserBase + i;
                    }
                }
                else if (free < 0)
                {
                    free = i;
                }
            }
            if (free < 0)
            {
                free = userTable_.Count;
                userTable_.Add(null);
            }
            userTable_[free] = (tag, text);
            return UserBase + free;
        }
    }

    /// <summary>
    /// The text of entry <paramref name="id"/>: from <see cref="UserBase"/> on a user entry, below it a system entry
    /// (see <see cref="Load"/>); null for a missing entry or a negative number.
    /// </summary>
    public static string? Get(int id)
    {
        if (id < 0)
        {
            return null;
        }
        lock (userLock_)
        {
            if (id < UserBase)
            {
                return id < systemTable_.Count && systemTable_[id] is { } system ? system.text_ : null;
            }
            int index = id - UserBase;
            return index < userTable_.Count && userTable_[index] is { } entry ? entry.Text : null;
        }
    }

    /// <summary>Forgets every entry of both tables and the tag.</summary>
    internal static void ResetUserTableForTests()
    {
        lock (userLock_)
        {
            userTable_.Clear();
            systemTable_.Clear();
            file_ = null;
        }
        CurrentTag = "";
    }
}
