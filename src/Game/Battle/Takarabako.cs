using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Data;

namespace Game.Battle;

/// <summary>A treasure chest holding a character or an item; it opens for tickets and is gone when its time runs out.</summary>
public class Takarabako
{
    public const int TYPE_CHARA = 0;
    public const int TYPE_ITEM = 1;
    public const int TYPE_DOUGA = 2;

    // The chest list's icon frames: a character chest, an item chest holding a skill item, one holding an ability item.
    public const int ICON_TAKARABAKO_CHARA = 18;
    public const int ICON_TAKARABAKO_SKILL = 19;
    public const int ICON_TAKARABAKO_NOURYOKU = 20;

    /// <summary>The stored size of one chest.</summary>
    public const int STORED_SIZE = 17;

    /// <summary>The seconds a new chest waits to be opened: two hours.</summary>
    public const long SECOND_INIT = 7200;

    // The tickets to open a chest: a character chest, any other; less on the chest bonus day and in the campaign.
    private const int TicketChara = 500;
    private const int TicketOther = 300;
    private const int TicketBonusDay = 50;
    private const int TicketCampaign = 100;

    public static AppData? apdat_;

    public int type_;
    public int id_;

    /// <summary>Seconds left before the chest is gone.</summary>
    public long second_;

    /// <summary>Not yet seen in the chest list.</summary>
    public bool new_;

    /// <summary>An empty chest (character kind, id 0, no time, seen), for loading and the video chest.</summary>
    public Takarabako()
    {
        apdat_ ??= AppData.Current;
    }

    /// <summary>A new chest of a kind and record id that opens within the seconds.</summary>
    public Takarabako(int type, int id, long second) : this()
    {
        type_ = type;
        id_ = id;
        second_ = second;
        new_ = true;
    }

    /// <summary>A new character chest: opening it recruits the character.</summary>
    public Takarabako(Character chara, long second) : this(TYPE_CHARA, (chara ?? throw new ArgumentNullException(nameof(chara))).id_, second)
    {
    }

    /// <summary>A new item chest: opening it adds one of the item to the stock.</summary>
    public Takarabako(StageItemData item, long second) : this(TYPE_ITEM, (item ?? throw new ArgumentNullException(nameof(item))).id_, second)
    {
    }

    /// <summary>Counts the time down; a video chest's clock never runs.</summary>
    public void AddSecond(long second)
    {
        if (type_ != TYPE_DOUGA)
        {
            second_ -= second;
        }
    }

    /// <summary>The character a character chest holds; none for any other chest, or when the table lacks it.</summary>
    public Character? GetCharacter() => type_ == TYPE_CHARA ? Record(App?.characters_, id_) : null;

    /// <summary>The item an item chest holds; none for any other chest, or when the table lacks it.</summary>
    public StageItemData? GetStageItemData() => type_ == TYPE_ITEM ? Record(App?.stageItemData_, id_) : null;

    /// <summary>
    /// Whether a loaded chest can be kept: a character or item chest whose record is in its table. Video chests are
    /// never stored, so one read from a save is damage too.
    /// </summary>
    public bool IsValid() => type_ switch
    {
        TYPE_CHARA => GetCharacter() is not null,
        TYPE_ITEM => GetStageItemData() is not null,
        _ => false,
    };

    /// <summary>
    /// The tickets needed to open the chest now: 500 for a character chest and 300 for any other, 50 less on the chest
    /// bonus day (Sunday) and 100 less while the chest campaign runs.
    /// </summary>
    public int GetTicket()
    {
        AppData app = App ?? throw new InvalidOperationException("no game state to price the chest");
        int ticket = type_ == TYPE_CHARA ? TicketChara : TicketOther;
        if (app.IsBonusDayTakarabako())
        {
            ticket -= TicketBonusDay;
        }
        if (app.IsBonusDayTakarabako100())
        {
            ticket -= TicketCampaign;
        }
        return ticket;
    }

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteInt(os, type_);
        StreamUtil.WriteInt(os, id_);
        StreamUtil.WriteLong(os, second_);
        StreamUtil.WriteBoolean(os, new_);
    }

    public void Deserialize(InputStream input)
    {
        type_ = StreamUtil.ReadInt(input);
        id_ = StreamUtil.ReadInt(input);
        second_ = StreamUtil.ReadLong(input);
        new_ = StreamUtil.ReadBoolean(input);
    }

    private static AppData? App => apdat_ ?? AppData.Current;

    private static T? Record<T>(T?[]? table, int id) where T : class =>
        table is not null && id >= 0 && id < table.Length ? table[id] : null;
}
