using DuvizUrurary.Account;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Form;

namespace Game.Account;

/// <summary>
/// The friend service's module: the player's friend block (play minutes, the friends' minutes counted for bonuses,
/// the nickname, every friend ever seen, the new friends and the friends whose fighters the player took in), the
/// friend lists of the last refresh, the friend server's requests and the play-time counter that turns logic steps
/// into play minutes and brings up the bonus notices.
/// </summary>
/// <remarks>
/// The lists, the records and the fighters built from them change on the main thread only: a request sends and reads
/// its reply on the calling worker and hands the changes to the main thread's task queue, waiting for them. So the
/// main thread draws and saves them without a lock, and no worker holds anything while it waits for a reply.
/// </remarks>
public partial class FriendData
{
    public const int FRISAVEP_END = 0;
    public const int FRISAVEL_END = 0;

    /// <summary>Bit of <see cref="FRISAVEI_FLAG"/>: the friend introduction has been shown.</summary>
    public const int FRISAVE_FLAG_ABOUT_FRIEND = 1;

    public const int FRISAVEI_FLAG = 0;
    public const int FRISAVEI_MINUTE_MY = 1;
    public const int FRISAVEI_MINUTE_PREVIOUS = 2;
    public const int FRISAVEI_MINUTE_DIFF = 3;
    public const int FRISAVEI_MINUTE_TOTAL = 4;
    public const int FRISAVEI_SAVE_VERSION = 5;
    public const int FRISAVEI_END = 6;
    public const int FRISAVES_FRIEND_NAME = 0;
    public const int FRISAVES_END = 1;
    public const int FRISAVEB_FRIEND_HISTORY = 0;
    public const int FRISAVEB_NEW_FRIEND = 1;
    public const int FRISAVEB_FRIENDS = 2;
    public const int FRISAVEB_END = 3;

    public static readonly SecureProperty[] defFriSaveP_ = [];
    public static readonly int[] defFriSaveI_ = new int[FRISAVEI_END];
    public static readonly long[] defFriSaveL_ = [];
    public static readonly string[] defFriSaveS_ = [""];
    public static readonly byte[][] defFriSaveB_ = [[], [], []];

    // The least bytes of one stored entry: a play-time entry (an empty id, two ints) and a friend (three empty texts,
    // nine ints, four longs). A count the bytes after it cannot hold is damage.
    private const int PlayTimeEntryBytes = 12;
    private const int FriendEntryBytes = 76;

    protected static FriendData? instance_;

    /// <summary>The most friends a player may have.</summary>
    public int FRIEND_MAX = 5;

    /// <summary>The friend request and invitation mail texts; "&lt;0&gt;" in the invitation is the player's friend id.</summary>
    public string INTRODUCTION_APPLY_SUBJECT = "";
    public string INTRODUCTION_APPLY_TEXT = "";
    public string INTRODUCTION_SUBJECT = "";
    public string INTRODUCTION_TEXT = "";

    /// <summary>Friends' minutes per unit of the play-time bonus; most units at a time; units per new friend.</summary>
    public int PLAY_BONUS_INTERVAL_MINUTE = 40;
    public int PLAY_BONUS_MAX = 20;
    public int PLAY_NEW_FRIEND_BONUS = 7;

    /// <summary>The friend block, kept in the service's system block.</summary>
    public SecureProperty friSave_ = NewFriendBlock();

    public List<Friend> friendList_ = [];
    public List<Friend> applyList_ = [];

    /// <summary>Friends met for the first time, waiting for the new-friend bonus.</summary>
    public List<Friend> newFriendList_ = [];

    /// <summary>The friends whose fighters the player has taken in.</summary>
    public List<Friend> friends_ = [];

    /// <summary>Every friend ever seen by the refresh, with its minutes and state then.</summary>
    public List<FriendPlayTimeData> friendHistory_ = [];

    /// <summary>The last random friend, or none.</summary>
    public Friend? randomFriend_;

    /// <summary>Set by the refresh when it saw a friend or an application for the first time.</summary>
    public bool friendDataUpdated_;

    /// <summary>The player's play minutes last reported to the server; -1 before the first report.</summary>
    public SecureInt previousUpdateMinute_ = new(-1);

    /// <summary>Set once the matching bonus notice has been brought up, so that it comes once.</summary>
    public bool alreadyCheckPlayTimeBonus_, alreadyCheckNewFriendBonus_;

    /// <summary>Clock time of the last counted play second (-1 before the first step), and the seconds below a minute.</summary>
    public long playTimeBegin_ = -1;
    public long playTimeSec_;

    /// <summary>The common friend module: at most five friends, the Japanese mail texts.</summary>
    public FriendData()
    {
        INTRODUCTION_APPLY_SUBJECT = FriendTexts.ApplySubjectJa;
        INTRODUCTION_APPLY_TEXT = FriendTexts.ApplyTextJa;
        INTRODUCTION_SUBJECT = FriendTexts.ApplySubjectJa;
        INTRODUCTION_TEXT = FriendTexts.InvitationTextJa;
    }

    public static FriendData? GetInstance() => instance_;

    /// <summary>A friend block of defaults: six ints of 0, an empty nickname, three empty byte blocks.</summary>
    public static SecureProperty NewFriendBlock() => new(defFriSaveP_, defFriSaveI_, defFriSaveL_, defFriSaveS_, defFriSaveB_);

    /// <summary>Nothing to set up: the block comes with <see cref="Load"/>.</summary>
    public virtual void Init()
    {
    }

    /// <summary>
    /// Reads the friend block: a new block of defaults loaded from <paramref name="data"/> (none or empty keeps the
    /// defaults), then the friend history, the new friends and the friends (none when the history's block is empty);
    /// the total gained minutes become the minutes at the last load. Nothing changes unless the whole block reads.
    /// </summary>
    /// <exception cref="IllegalFileException">
    /// The block or one of its lists is damaged, a block that could not be written again (an absent nickname)
    /// included; the message names it.
    /// </exception>
    public virtual void Load(byte[]? data)
    {
        SecureProperty block = ReadBlock(data);
        (List<FriendPlayTimeData> history, List<Friend> newFriends, List<Friend> friends)? lists = ReadLists(block);
        if (lists is { } read && Config.PRINT)
        {
            for (int i = 0; i < read.friends.Count; i++)
            {
                Log.Info("friend " + i + "/" + read.friends.Count + ": " + read.friends[i]);
            }
        }
        block.ints![FRISAVEI_MINUTE_PREVIOUS] = new SecureInt(block.ints[FRISAVEI_MINUTE_TOTAL]?.Get() ?? 0);
        friSave_ = block;
        if (lists is { } taken)
        {
            friendHistory_ = taken.history;
            newFriendList_ = taken.newFriends;
            friends_ = taken.friends;
        }
    }

    /// <summary>Checks that a stored friend block reads as <see cref="Load"/> reads it; nothing changes.</summary>
    /// <exception cref="IllegalFileException">The block is damaged; the message names what.</exception>
    public static void Check(byte[]? data) => _ = ReadLists(ReadBlock(data));

    // The block read over fresh defaults, with every section it must have and nothing a write would refuse.
    private static SecureProperty ReadBlock(byte[]? data)
    {
        SecureProperty block = NewFriendBlock();
        if (data is { Length: > 0 })
        {
            try
            {
                block.Load(data);
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or InvalidOperationException or FormatException)
            {
                throw new IllegalFileException("damaged friend block: " + e.Message);
            }
        }
        if (block.ints is not { Length: >= FRISAVEI_END } || block.strs is not { Length: >= FRISAVES_END }
            || block.bins is not { Length: >= FRISAVEB_END })
        {
            throw new IllegalFileException("damaged friend block: it lacks some of its " + FRISAVEI_END + " ints, "
                                           + FRISAVES_END + " text or " + FRISAVEB_END + " byte blocks");
        }
        block.CheckWritable("friend block");
        return block;
    }

    // The three lists of a block; none when the history's block is empty, which keeps the lists in memory.
    private static (List<FriendPlayTimeData> history, List<Friend> newFriends, List<Friend> friends)? ReadLists(SecureProperty block)
    {
        if (block.bins![FRISAVEB_FRIEND_HISTORY] is not { Length: > 0 })
        {
            return null;
        }
        List<FriendPlayTimeData> history = Unpack(block.bins[FRISAVEB_FRIEND_HISTORY], "friend history", PlayTimeEntryBytes, (s, _, _) =>
        {
            var e = new FriendPlayTimeData();
            e.Deserialize(s);
            return e;
        });
        List<Friend> newFriends = Unpack(block.bins[FRISAVEB_NEW_FRIEND], "new friends", FriendEntryBytes, (s, _, _) => ReadFriend(s));
        List<Friend> friends = Unpack(block.bins[FRISAVEB_FRIENDS], "friends", FriendEntryBytes, (s, _, _) => ReadFriend(s));
        return (history, newFriends, friends);
    }

    private static Friend ReadFriend(InputStream s)
    {
        var f = new Friend();
        f.Deserialize(s);
        return f;
    }

    // An int32 count and that many entries; an empty block is an empty list. The count is checked against the bytes
    // before anything is made from it.
    private static List<T> Unpack<T>(byte[]? bytes, string what, int leastBytes, Func<InputStream, int, int, T> read)
    {
        var list = new List<T>();
        if (bytes is not { Length: > 0 })
        {
            return list;
        }
        using var stream = new ByteArrayInputStream(bytes);
        try
        {
            int n = StreamUtil.ReadInt(stream);
            if (n < 0 || n > (bytes.Length - 4) / leastBytes)
            {
                throw new IllegalFileException("damaged friend block: the " + what + " count " + n + " does not fit its "
                                               + (bytes.Length - 4) + " bytes");
            }
            for (int i = 0; i < n; i++)
            {
                list.Add(read(stream, i, n));
            }
        }
        catch (EndOfStreamException e)
        {
            throw new IllegalFileException("damaged friend block: the " + what + " end inside an entry: " + e.Message);
        }
        return list;
    }

    /// <summary>Packs the friend history, the new friends and the friends into their byte blocks and gives the block's bytes.</summary>
    public virtual byte[] Write()
    {
        friSave_.bins ??= new byte[]?[FRISAVEB_END];
        friSave_.bins[FRISAVEB_FRIEND_HISTORY] = Pack(friendHistory_, (os, e) => e.Serialize(os));
        friSave_.bins[FRISAVEB_NEW_FRIEND] = Pack(newFriendList_, (os, f) => f.Serialize(os));
        friSave_.bins[FRISAVEB_FRIENDS] = Pack(friends_, (os, f) => f.Serialize(os));
        return friSave_.ToByteArray();
    }

    private static byte[] Pack<T>(List<T> list, Action<OutputStream, T> write)
    {
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, list.Count);
        foreach (T e in list)
        {
            write(os, e);
        }
        return os.ToByteArray();
    }

    /// <summary>Whether the player has a nickname.</summary>
    public bool CheckRegistFriend() => GetFriendName().Length > 0;

    /// <summary>The player's nickname; empty while there is none.</summary>
    public string GetFriendName() => friSave_.strs?[FRISAVES_FRIEND_NAME]?.Get() ?? "";

    /// <summary>
    /// The player's nickname, answered as <paramref name="kept"/> itself while that still is the nickname, so that a
    /// screen drawing it every frame makes no new text; read anew otherwise.
    /// </summary>
    public string GetFriendName(string kept)
    {
        ArgumentNullException.ThrowIfNull(kept);
        SecureString? name = friSave_.strs?[FRISAVES_FRIEND_NAME];
        if (name == null)
        {
            return "";
        }
        int n = name.Length();
        if (kept.Length == n)
        {
            int i = 0;
            while (i < n && name[i] == kept[i])
            {
                i++;
            }
            if (i == n)
            {
                return kept;
            }
        }
        return name.Get();
    }

    /// <summary>Stores a new nickname in the friend block; nothing is sent.</summary>
    public void SetFriendName(string? name)
    {
        friSave_.strs ??= new SecureString?[FRISAVES_END];
        friSave_.strs[FRISAVES_FRIEND_NAME] = new SecureString(name ?? "");
    }

    /// <summary>The player's friend id from the service; empty when there is none.</summary>
    public static string GetFriendID()
    {
        try
        {
            return ZorviBase.GetInstance().GetFriendId() ?? "";
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    /// <summary>Whether a name can be registered: not blank, no longer than <paramref name="max"/> (-1 for no limit), and URL-encodable.</summary>
    public static bool IsEffectiveRegistName(string? name, int max)
    {
        if (name is null || FriendReply.Trim(name).Length == 0)
        {
            return false;
        }
        if (max != -1 && name.Length > max)
        {
            return false;
        }
        try
        {
            string encoded = URLEncoder.Encode(name, "UTF-8");
            return FriendReply.Trim(encoded).Length > 0;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or System.Text.EncoderFallbackException)
        {
            return false;
        }
    }

    public static bool IsEffectiveRegistName(string? name) => IsEffectiveRegistName(name, -1);

    /// <summary>Asks for a random friend; a failure is logged and gives none. Whether one was found.</summary>
    public bool UpdateRandomFriend()
    {
        Friend? found;
        try
        {
            found = CgiRandomFriend();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("the random friend request failed", e);
            }
            found = null;
        }
        RunOnMainThread(() => randomFriend_ = found);
        return found is not null;
    }

    public bool ExistRandomFriend() => randomFriend_ is not null;

    public Friend? GetRandomFriend() => randomFriend_;

    public bool IsFriendDataUpdated() => friendDataUpdated_;

    /// <summary>
    /// A friend screen for the player: the friend list (mode 2) with a nickname and no friend given, else the given
    /// friend's screen with a nickname (mode 4) or without (mode 0).
    /// </summary>
    public FriendForm GetCurrentForm(Friend? friend)
    {
        bool registered = CheckRegistFriend();
        if (registered && friend is null)
        {
            return new FriendForm(FriendForm.TYPE_FRIEND_LIST);
        }
        return new FriendForm(registered ? FriendForm.TYPE_APPLY : FriendForm.TYPE_INPUT_NAME) { friend_ = friend };
    }

    public FriendForm GetCurrentForm() => GetCurrentForm(null);

    /// <summary>
    /// Hands a mail to the device's mail composer. Off the device there is none: the subject and text come up in the
    /// in-window text entry, where they can be selected and copied; closing it sends nothing. Gives that panel, or
    /// none on the device.
    /// </summary>
    public virtual MailPanel? ActionSendMail(string subject, string text)
    {
        if (ZorviPlugin.IsOnDevice())
        {
            AppPlugin.LaunchMailer(subject, text);
            return null;
        }
        var panel = new MailPanel(subject, text);
        RunOnMainThread(panel.Start);
        return panel;
    }

    /// <summary>
    /// Fills a vertical gradient from the start to the target colour in bands of 4 rows, the first band <paramref name="sy"/>
    /// mod 4 rows high when that is not 0 and starting <paramref name="sy"/> / 4 steps in; <paramref name="sx"/> is not used.
    /// </summary>
    public static void DrawGradation(Graphics g, int dx, int dy, int sx, int sy, int w, int h, int sr, int sg, int sb, int dr, int dg, int db)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = sx;
        if (w < 1 || h < 1)
        {
            return;
        }
        double steps = h / 4 + 1;
        double rs = (dr - sr) / steps, gs = (dg - sg) / steps, bs = (db - sb) / steps;
        int quarter = sy / 4;
        double r = sr + rs * quarter, gr = sg + gs * quarter, b = sb + bs * quarter;
        int y = dy;
        int end = dy + h;
        int band = sy % 4 != 0 ? sy % 4 : 4;
        while (y < end)
        {
            int rows = Math.Min(band, end - y);
            r = Math.Clamp(r, 0, 255);
            gr = Math.Clamp(gr, 0, 255);
            b = Math.Clamp(b, 0, 255);
            g.SetColor((int)r, (int)gr, (int)b);
            g.FillRect(dx, y, w, rows);
            y += rows;
            band = 4;
            r += rs;
            gr += gs;
            b += bs;
        }
    }

    /// <summary>Runs a change of the lists or records on the main thread and waits for it; inline without a running application.</summary>
    protected static void RunOnMainThread(Action change)
    {
        DuvizUrurary.App.IApplication? app = DuvizUrurary.App.IApplication.GetCurrentApp();
        if (app is null)
        {
            change();
        }
        else
        {
            app.RunOnUiThread(change, true);
        }
    }

    public int GetInt(int index) => friSave_.ints![index]!.Get();

    public void SetInt(int index, int value) => friSave_.ints![index]!.Set(value);

    /// <summary>
    /// Counts play time: at most one second a call once more than a second has passed since the last counted one
    /// (time beyond it is not carried over), a minute every 60 seconds; then brings up a bonus notice that is due,
    /// the new-friend bonus first, once each.
    /// </summary>
    public virtual void UpdatePlayTime()
    {
        long now = JSystem.CurrentTimeMillis();
        if (playTimeBegin_ == -1)
        {
            playTimeBegin_ = now;
            playTimeSec_ = 0;
        }
        if (now - playTimeBegin_ > 1000)
        {
            playTimeBegin_ = now;
            playTimeSec_++;
        }
        if (playTimeSec_ >= 60)
        {
            SetInt(FRISAVEI_MINUTE_MY, GetInt(FRISAVEI_MINUTE_MY) + 1);
            playTimeSec_ = 0;
        }
        if (!alreadyCheckNewFriendBonus_ && newFriendList_.Count > 0 && PLAY_NEW_FRIEND_BONUS >= 1)
        {
            alreadyCheckNewFriendBonus_ = true;
            PushBonusForm(FriendForm.TYPE_NEW_FRIEND_BONUS);
        }
        else if (!alreadyCheckPlayTimeBonus_ && PLAY_BONUS_INTERVAL_MINUTE >= 1 && GetInt(FRISAVEI_MINUTE_DIFF) >= PLAY_BONUS_INTERVAL_MINUTE)
        {
            alreadyCheckPlayTimeBonus_ = true;
            PushBonusForm(FriendForm.TYPE_PLAY_BONUS);
        }
    }

    /// <summary>Brings up a bonus notice above the screens.</summary>
    protected virtual void PushBonusForm(int type) => FormManager.GetInstance().Push(new FriendForm(type));

    /// <summary>The play-time bonus now due: a unit per interval of friends' minutes, up to the most.</summary>
    public int GetPlayBonus() =>
        PLAY_BONUS_MAX == 0 || PLAY_BONUS_INTERVAL_MINUTE == 0
            ? 0
            : Math.Min(PLAY_BONUS_MAX, GetInt(FRISAVEI_MINUTE_DIFF) / PLAY_BONUS_INTERVAL_MINUTE);

    /// <summary>Pays a bonus (the game's module pays tickets).</summary>
    public virtual void PlayBonus(int value)
    {
        _ = value;
    }

    /// <summary>A new game, a game load: both bonus notices may come again.</summary>
    public virtual void NewGame(int take)
    {
        _ = take;
        InitializeData();
    }

    public virtual void LoadGame(byte[]? data)
    {
        _ = data;
        InitializeData();
    }

    public virtual void InitializeData()
    {
        alreadyCheckPlayTimeBonus_ = false;
        alreadyCheckNewFriendBonus_ = false;
    }

    /// <summary>The friend game block is always empty.</summary>
    public virtual byte[] WriteGame() => [];

    internal static void ResetForTests()
    {
        instance_ = null;
        MyFriend.DownloadPageHost = "";
    }
}
