using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Battle;

/// <summary>A treasure chest holding a character or an item; it opens for tickets and is gone when its time runs out.</summary>
public class Takarabako
{
    public const int TYPE_CHARA = 0;
    public const int TYPE_ITEM = 1;
    public const int TYPE_DOUGA = 2;

    /// <summary>The stored size of one chest.</summary>
    public const int STORED_SIZE = 17;

    public int type_;
    public int id_;

    /// <summary>Seconds left before the chest is gone.</summary>
    public long second_;

    /// <summary>Not yet seen in the chest list.</summary>
    public bool new_;

    /// <summary>An empty chest (character kind, id 0, no time, seen), for loading and the video chest.</summary>
    public Takarabako()
    {
    }

    /// <summary>A new chest of a kind and record id that opens within the seconds.</summary>
    public Takarabako(int type, int id, long second)
    {
        type_ = type;
        id_ = id;
        second_ = second;
        new_ = true;
    }

    /// <summary>Counts the time down; a video chest's clock never runs.</summary>
    public void AddSecond(long second)
    {
        if (type_ != TYPE_DOUGA)
        {
            second_ -= second;
        }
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
}
