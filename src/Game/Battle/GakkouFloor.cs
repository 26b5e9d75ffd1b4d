using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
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
    /// <exception cref="InvalidOperationException">The school package (<c>resGakkou_</c>) is not loaded, or holds no layout.</exception>
    public GakkouFloor(int id) : this(id, Gakkou.LayoutOf(apdat_ ?? AppData.Current))
    {
    }

    /// <summary>
    /// Floor <paramref name="id"/> from frame <paramref name="id"/> of the layout sheet: one room slot per present
    /// layer, in layer order. A layer's texture id marks a prepared plot: -2 and -3 an open one- or two-cell plot
    /// facing 3, -4 and -5 the same facing 1; any other a closed one-cell plot facing 3.
    /// </summary>
    public GakkouFloor(int id, Seb layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        apdat_ ??= AppData.Current;
        id_ = id;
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
                _ => ClosedPlot(3),
            });
        }
        heya_ = [.. rooms];
    }

    /// <summary>A one-cell plot not open for building.</summary>
    private static Heya ClosedPlot(int dir) => new(RoomRecord(HeyaData.ID_1MASU), dir) { dataId_ = HeyaData.ID_1MASU, enable_ = false };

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

    /// <summary>Reads a stored floor, the floor at <paramref name="position"/> of its block.</summary>
    /// <remarks>A room whose id names no room record loads as a closed one-cell plot, logged with its floor and slot.</remarks>
    /// <exception cref="IllegalFileException">The room count is negative or larger than the bytes left.</exception>
    /// <exception cref="EOFException">The floor ends early.</exception>
    public void Deserialize(InputStream input, int position)
    {
        id_ = StreamUtil.ReadInt(input);
        int n = AppData.CheckCount(StreamUtil.ReadInt(input), input, 9, "school floor " + position + " rooms");
        var rooms = new List<Heya>(AppData.RoomFor(n, input));
        for (int i = 0; i < n; i++)
        {
            var room = new Heya();
            room.Deserialize(input);
            if (room.data_ is null)
            {
                Log.Warning("school floor " + position + ", slot " + i + ": room " + room.dataId_ + " names no room and loads as a closed plot");
                rooms.Add(ClosedPlot(room.dir_));
                continue;
            }
            rooms.Add(room);
        }
        heya_ = [.. rooms];
    }

    /// <summary>One room slot of a floor: the room kind, its facing and whether it stands in the building.</summary>
    public class Heya
    {
        /// <summary>The room kind, shared by every room of that kind; none while the room table lacks it.</summary>
        public HeyaData? data_;

        /// <summary>The room's kind id, kept while the room table lacks the kind.</summary>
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
