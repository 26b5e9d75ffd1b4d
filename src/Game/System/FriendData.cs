using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using Game.Form;

namespace Game.Account;

/// <summary>
/// The friend service's module: the player's friend block (play minutes, the friends' minutes counted for bonuses,
/// the nickname), the friend lists of the last refresh and the play-time counter that turns logic steps into play
/// minutes and brings up the bonus notices. The friend server's requests and screens come with the friend service.
/// </summary>
public class FriendData
{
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

    public static readonly int[] defFriSaveI_ = new int[FRISAVEI_END];
    public static readonly string[] defFriSaveS_ = [""];

    protected static FriendData? instance_;

    /// <summary>The most friends a player may have.</summary>
    public int FRIEND_MAX = 5;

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
    public bool friendDataUpdated_;

    /// <summary>Set once the matching bonus notice has been brought up, so that it comes once.</summary>
    public bool alreadyCheckPlayTimeBonus_, alreadyCheckNewFriendBonus_;

    /// <summary>Clock time of the last counted play second (-1 before the first step), and the seconds below a minute.</summary>
    public long playTimeBegin_ = -1;
    public long playTimeSec_;

    public static FriendData? GetInstance() => instance_;

    /// <summary>A friend block of defaults: six ints of 0, an empty nickname, three empty byte blocks.</summary>
    public static SecureProperty NewFriendBlock() => new([], defFriSaveI_, [], defFriSaveS_, [[], [], []]);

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

    internal static void ResetForTests() => instance_ = null;
}
