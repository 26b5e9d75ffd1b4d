using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Game.Data;

namespace Game.Battle;

/// <summary>One floor of the school: a row of room slots, left to right.</summary>
public class GakkouFloor
{
    public static AppData? apdat_;

    public int id_;
    public Heya[] heya_ = [];

    /// <summary>An empty floor, for loading.</summary>
    public GakkouFloor()
    {
        apdat_ ??= AppData.Current;
    }

    /// <summary>Floor <paramref name="id"/> as the school's layout sheet lays it out (see <see cref="GakkouFloor(int, Seb)"/>).</summary>
    public GakkouFloor(int id) : this(id, (apdat_ ?? AppData.Current)?.GetGakkouLayout())
    {
    }

    /// <summary>
    /// Floor <paramref name="id"/> from frame <paramref name="id"/> of the layout sheet: one room slot per present
    /// layer, in layer order. A layer's texture id marks a prepared plot: -2 and -3 an open one- or two-cell plot
    /// facing 3, -4 and -5 the same facing 1; any other a closed one-cell plot facing 3. Without a sheet the floor has
    /// no slot.
    /// </summary>
    public GakkouFloor(int id, Seb? layout)
    {
        apdat_ ??= AppData.Current;
        id_ = id;
        if (layout is null)
        {
            return;
        }
        var rooms = new List<Heya>();
        foreach (int[]? sprite in layout.GetSprites(id))
        {
            if (sprite is null || sprite[Seb.SP_TEX_ID] == -1)
            {
                continue;
            }
            rooms.Add(sprite[Seb.SP_TEX_ID] switch
            {
                -2 => new Heya(RoomRecord(HeyaData.ID_1MASU), 3),
                -3 => new Heya(RoomRecord(HeyaData.ID_2MASU), 3),
                -4 => new Heya(RoomRecord(HeyaData.ID_1MASU), 1),
                -5 => new Heya(RoomRecord(HeyaData.ID_2MASU), 1),
                _ => new Heya(RoomRecord(HeyaData.ID_1MASU), 3) { enable_ = false },
            });
        }
        heya_ = [.. rooms];
    }

    /// <summary>
    /// Floor <paramref name="id"/> with <paramref name="slots"/> room slots, each a closed one-cell plot facing 3 until
    /// the school places its rooms.
    /// </summary>
    public GakkouFloor(int id, int slots)
    {
        apdat_ ??= AppData.Current;
        id_ = id;
        heya_ = new Heya[slots];
        for (int i = 0; i < slots; i++)
        {
            heya_[i] = new Heya(RoomRecord(HeyaData.ID_1MASU), 3) { enable_ = false };
        }
    }

    /// <summary>The room-table record of an id, or none when the table or the record is missing.</summary>
    internal static HeyaData? RoomRecord(int id)
    {
        HeyaData?[]? table = (apdat_ ?? AppData.Current)?.heyaData_;
        return table is not null && id >= 0 && id < table.Length ? table[id] : null;
    }

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteInt(os, id_);
        StreamUtil.WriteInt(os, heya_.Length);
        foreach (Heya room in heya_)
        {
            room.Serialize(os);
        }
    }

    /// <exception cref="EOFException">The room count is negative or larger than the bytes left, or the floor ends early.</exception>
    public void Deserialize(InputStream input)
    {
        id_ = StreamUtil.ReadInt(input);
        int n = AppData.CheckCount(StreamUtil.ReadInt(input), input, 9, "school rooms");
        var rooms = new List<Heya>(AppData.RoomFor(n, input));
        for (int i = 0; i < n; i++)
        {
            var room = new Heya();
            room.Deserialize(input);
            rooms.Add(room);
        }
        heya_ = [.. rooms];
    }

    /// <summary>One room slot of a floor: the room kind, its facing and whether it stands in the building.</summary>
    public class Heya
    {
        /// <summary>The room kind, shared by every room of that kind; none when the table has no such id.</summary>
        public HeyaData? data_;

        /// <summary>The id stored for the room, kept when the table has no record of it.</summary>
        public int dataId_ = -1;

        /// <summary>Facing, 1 or 3.</summary>
        public int dir_ = 3;

        /// <summary>A built room, or an empty plot open for building.</summary>
        public bool enable_;

        /// <summary>An empty room, for loading.</summary>
        public Heya()
        {
        }

        /// <summary>A built room of that kind and facing.</summary>
        public Heya(HeyaData? data, int dir)
        {
            SetData(data);
            dir_ = dir;
            enable_ = true;
        }

        public void SetData(HeyaData? data)
        {
            data_ = data;
            dataId_ = data?.id_ ?? dataId_;
        }

        public void Serialize(OutputStream os)
        {
            StreamUtil.WriteInt(os, data_?.id_ ?? dataId_);
            StreamUtil.WriteInt(os, dir_);
            StreamUtil.WriteBoolean(os, enable_);
        }

        public void Deserialize(InputStream input)
        {
            dataId_ = StreamUtil.ReadInt(input);
            data_ = RoomRecord(dataId_);
            dir_ = StreamUtil.ReadInt(input);
            enable_ = StreamUtil.ReadBoolean(input);
        }
    }
}
