using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;

namespace Game.Account;

/// <summary>
/// A friend of the player on the friend service: its id (a text of decimal digits), nickname, link state and play
/// minutes from the friend list, and the fighter it lends (character, level, skill, abilities) with the encounter
/// dates and markers. Every number and text is kept scrambled. The fighter is built on demand and not stored.
/// </summary>
public class Friend
{
    /// <summary>The friend applied to the player; the player's application waits; the two are friends.</summary>
    public const int STATE_APPLY = 1;
    public const int STATE_APPLY_WAIT = 2;
    public const int STATE_FRIEND = 3;

    /// <summary>The join or the battle is still to be reported by the encounter report.</summary>
    public const int FLAG_SEND_JOIN = 1;
    public const int FLAG_SEND_BATTLE = 2;

    /// <summary>A join or a battle bonus is waiting.</summary>
    public const int FLAG_BONUS_JOIN = 4;
    public const int FLAG_BONUS_BATTLE = 8;

    private SecureString friendId_ = new("");
    private SecureString name__ = new("");
    private SecureInt state__ = new(STATE_APPLY);
    private SecureInt minute__ = new(0);
    private SecureInt updated__ = new(0);
    private SecureInt rank__ = new(-1);
    private SecureInt chara__ = new(-1);
    private SecureInt level__ = new(-1);
    private SecureInt skill__ = new(-1);
    private SecureString nouryoku__ = new("");
    private SecureInt getBeJoinDate_ = new(-1);
    private SecureInt getBeBattleDate_ = new(-1);
    private SecureLong login__ = new(0L);
    private SecureInt flag__ = new(0);

    /// <summary>Set by the ban marking of the friend data request; not stored.</summary>
    public bool ban_;

    /// <summary>The friend's fighter, built by <see cref="GetHuman"/>; not stored.</summary>
    public Human? _human;

    /// <summary>The friend id, decimal digits; empty for none.</summary>
    public string friendId { get => friendId_.Get(); set => friendId_ = new SecureString(value ?? ""); }

    /// <summary>The nickname, URL-decoded, ending with the backspace mark.</summary>
    public string name_ { get => name__.Get(); set => name__ = new SecureString(value ?? ""); }

    public int state_ { get => state__.Get(); set => state__ = new SecureInt(value); }

    /// <summary>The friend's play minutes as the server knows them.</summary>
    public int minute_ { get => minute__.Get(); set => minute__ = new SecureInt(value); }

    public int updated_ { get => updated__.Get(); set => updated__ = new SecureInt(value); }

    /// <summary>The friend's fighter: headquarters rank, character index, level, skill (an attack motion index).</summary>
    public int rank_ { get => rank__.Get(); set => rank__ = new SecureInt(value); }

    public int chara_ { get => chara__.Get(); set => chara__ = new SecureInt(value); }

    public int level_ { get => level__.Get(); set => level__ = new SecureInt(value); }

    public int skill_ { get => skill__.Get(); set => skill__ = new SecureInt(value); }

    /// <summary>The fighter's abilities, ability-table indices joined by "&amp;".</summary>
    public string nouryoku_ { get => nouryoku__.Get(); set => nouryoku__ = new SecureString(value ?? ""); }

    /// <summary>The join and battle dates of the server's encounter records; 0 for none.</summary>
    public SecureLong be_join_date_ = new(0L);
    public SecureLong be_battle_date_ = new(0L);

    /// <summary>The join and battle taken markers; -1 for none.</summary>
    public int get_be_join_date_ { get => getBeJoinDate_.Get(); set => getBeJoinDate_ = new SecureInt(value); }

    public int get_be_battle_date_ { get => getBeBattleDate_.Get(); set => getBeBattleDate_ = new SecureInt(value); }

    /// <summary>The friend's last login, milliseconds since 1970 UTC as the server reports it.</summary>
    public long login_ { get => login__.Get(); set => login__ = new SecureLong(value); }

    /// <summary>The <c>FLAG_</c> bits.</summary>
    public int flag_ { get => flag__.Get(); set => flag__ = new SecureInt(value); }

    /// <summary>No id, an empty name, state 1, no fighter data, no dates.</summary>
    public Friend()
    {
    }

    /// <summary>
    /// A list record ("id|name|state|minute|updated"): each field trimmed, the name URL-decoded, each field taken only
    /// when the record has it; the name always ends with the backspace mark. A bare id is a record of one field.
    /// </summary>
    /// <exception cref="FormatException">A number field or the name does not read.</exception>
    public Friend(string text) : this() => TakeListFields(FriendReply.SplitFields(text));

    /// <summary>A list record from its fields as the reply reader split them.</summary>
    /// <exception cref="FormatException">A number field or the name does not read.</exception>
    public static Friend FromListRecord(string[] fields)
    {
        var f = new Friend();
        f.TakeListFields(fields);
        return f;
    }

    private void TakeListFields(string[] fields)
    {
        object?[] v = FriendReply.Read(fields, FriendReply.ListRecord, false);
        if (v[0] is string id)
        {
            friendId = id;
        }
        if (v[1] is string name)
        {
            name_ = name;
        }
        if (v[2] is int state)
        {
            state_ = state;
        }
        if (v[3] is int minute)
        {
            minute_ = minute;
        }
        if (v[4] is int updated)
        {
            updated_ = updated;
        }
        name_ = FriendReply.Marked(name_);
    }

    /// <summary>A list record given as UTF-8 bytes.</summary>
    public Friend(byte[] bytes) : this(System.Text.Encoding.UTF8.GetString(bytes ?? throw new ArgumentNullException(nameof(bytes))))
    {
    }

    /// <summary>A list record's five values; the name gets the backspace mark when it lacks it; the rest starts at 0 or empty.</summary>
    public Friend(string friendId, string name, int state, int minute, int updated)
    {
        ZeroFighter();
        this.friendId = friendId;
        name_ = FriendReply.Marked(name);
        state_ = state;
        minute_ = minute;
        updated_ = updated;
    }

    /// <summary>A player or encounter record; starts with every field at 0 or empty, then <see cref="Set"/> with flags 0.</summary>
    public Friend(string friendId, string name, int rank, int chara, int level, int skill, string nouryoku,
        long be_join_date, long be_battle_date, int get_be_join_date, int get_be_battle_date, long login)
    {
        ZeroFighter();
        state_ = 0;
        Set(friendId, name, rank, chara, level, skill, nouryoku, be_join_date, be_battle_date, get_be_join_date,
            get_be_battle_date, login, 0);
    }

    private void ZeroFighter()
    {
        rank_ = 0;
        chara_ = 0;
        level_ = 0;
        skill_ = 0;
        get_be_join_date_ = 0;
        get_be_battle_date_ = 0;
    }

    /// <summary>
    /// Takes a player or encounter record's values (the name already URL-decoded; it gets the backspace mark when it
    /// lacks it): a join or battle date that is new, not 0 and not yet taken (marker 0) raises its bonus flag in
    /// <paramref name="flag"/>; then the fighter is built again. State, minute and updated stay.
    /// </summary>
    public void Set(string friendId, string name, int rank, int chara, int level, int skill, string nouryoku,
        long be_join_date, long be_battle_date, int get_be_join_date, int get_be_battle_date, long login, int flag)
    {
        this.friendId = friendId;
        name_ = FriendReply.Marked(name);
        rank_ = rank;
        chara_ = chara;
        level_ = level;
        skill_ = skill;
        nouryoku_ = nouryoku;
        get_be_join_date_ = get_be_join_date;
        get_be_battle_date_ = get_be_battle_date;
        if (be_join_date != 0 && get_be_join_date == 0 && be_join_date != be_join_date_)
        {
            flag |= FLAG_BONUS_JOIN;
        }
        if (be_battle_date != 0 && get_be_battle_date == 0 && be_battle_date != be_battle_date_)
        {
            flag |= FLAG_BONUS_BATTLE;
        }
        be_join_date_ = be_join_date;
        be_battle_date_ = be_battle_date;
        login_ = login;
        flag_ = flag;
        _human = null;
        _ = GetHuman();
    }

    /// <summary>Whether the record carries a fighter (the player and encounter records do, list records do not).</summary>
    public bool HasFighterData() => skill_ >= 0 && chara_ >= 0;

    /// <summary>
    /// The friend's fighter: the one already built, else the combatant of the game state that this friend lends,
    /// else a new resident of the friend's character (added to no list here); it takes the friend's character and
    /// level, one skill of the friend's attack motion and the friend's abilities, equipped. None for a record without
    /// fighter data, and none (logged) when its character or skill is outside the game's tables.
    /// </summary>
    public Human? GetHuman()
    {
        if (_human is not null)
        {
            return _human;
        }
        if (!HasFighterData())
        {
            return null;
        }
        AppData? app = AppData.Current;
        Character?[] characters = app?.characters_ ?? [];
        AttackMotionData?[] moves = app?.attackMotionData_ ?? [];
        int chara = chara_;
        int skill = skill_;
        if ((uint)chara >= (uint)characters.Length || characters[chara] is null)
        {
            Log.Error("friend " + friendId + ": character " + chara + " is not in the character table; no fighter");
            return null;
        }
        if ((uint)skill >= (uint)moves.Length || moves[skill] is not { } atk)
        {
            Log.Error("friend " + friendId + ": skill " + skill + " is not in the attack motion table; no fighter");
            return null;
        }
        Human? h = null;
        foreach (Human c in app?.humans_ ?? [])
        {
            if (c.friend_ is { } f && string.Equals(f.friendId, friendId, StringComparison.Ordinal))
            {
                h = c;
                break;
            }
        }
        h ??= new Human(Human.TYPE_RESIDENT, chara);
        h.friend_ = this;
        h.characterIndex_ = chara;
        h.level_ = new SecureInt(level_);
        h.skill_ = [new Skill(atk)];
        h.skillIndex_ = 0;
        h.nouryoku_ = [];
        NouryokuData?[] abilities = app?.nouryokuData_ ?? [];
        foreach (string part in nouryoku_.Split('&'))
        {
            if (int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
                && index < abilities.Length && abilities[index] is { } entry)
            {
                var n = new Nouryoku(entry, true);
                n.Equip();
                h.nouryoku_.Add(n);
            }
        }
        _human = h;
        return h;
    }

    /// <summary>The friend with that id among the friends whose fighters the player has taken in, or none.</summary>
    public static Friend? GetFriend(string friendid) => MyFriend.GetInstance().GetFriend(friendid);

    /// <summary>
    /// The stream form: id, state, minute, updated, name, rank, character, level, skill, abilities, join date, battle
    /// date, join taken, battle taken, last login, flags.
    /// </summary>
    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteString(os, friendId);
        StreamUtil.WriteInt(os, state_);
        StreamUtil.WriteInt(os, minute_);
        StreamUtil.WriteInt(os, updated_);
        StreamUtil.WriteString(os, name_);
        StreamUtil.WriteInt(os, rank_);
        StreamUtil.WriteInt(os, chara_);
        StreamUtil.WriteInt(os, level_);
        StreamUtil.WriteInt(os, skill_);
        StreamUtil.WriteString(os, nouryoku_);
        StreamUtil.WriteLong(os, be_join_date_);
        StreamUtil.WriteLong(os, be_battle_date_);
        StreamUtil.WriteInt(os, get_be_join_date_);
        StreamUtil.WriteInt(os, get_be_battle_date_);
        StreamUtil.WriteLong(os, login_);
        StreamUtil.WriteInt(os, flag_);
    }

    /// <summary>Reads the stream form; the fighter is dropped and built again on demand.</summary>
    /// <exception cref="EOFException">The data ends inside the record.</exception>
    public void Deserialize(InputStream input)
    {
        friendId = StreamUtil.ReadString(input) ?? "";
        state_ = StreamUtil.ReadInt(input);
        minute_ = StreamUtil.ReadInt(input);
        updated_ = StreamUtil.ReadInt(input);
        name_ = StreamUtil.ReadString(input) ?? "";
        rank_ = StreamUtil.ReadInt(input);
        chara_ = StreamUtil.ReadInt(input);
        level_ = StreamUtil.ReadInt(input);
        skill_ = StreamUtil.ReadInt(input);
        nouryoku_ = StreamUtil.ReadString(input) ?? "";
        be_join_date_ = StreamUtil.ReadLong(input);
        be_battle_date_ = StreamUtil.ReadLong(input);
        get_be_join_date_ = StreamUtil.ReadInt(input);
        get_be_battle_date_ = StreamUtil.ReadInt(input);
        login_ = StreamUtil.ReadLong(input);
        flag_ = StreamUtil.ReadInt(input);
        _human = null;
    }

    public override string ToString() => "friend " + friendId + " (" + name_.TrimEnd(FriendReply.NameMark) + ") state " + state_;
}
