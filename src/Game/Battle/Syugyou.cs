using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Battle;

/// <summary>
/// A training slot: residents fight the enemies of a map group while play time passes. This holds what the game
/// state keeps of a slot (open, the map group trained against, the residents, the time done) and its stored form;
/// the fights themselves come with the training screens.
/// </summary>
public class Syugyou
{
    /// <summary>The tickets to open slot 0 to 7.</summary>
    public static readonly int[] OPEN_COST = [0, 800, 800, 800, 800, 800, 800, 800];

    public static AppData? apdat_;

    /// <summary>The slot is open (bought).</summary>
    public bool enable_;

    /// <summary>The id of the map group trained against; -1 while the slot is empty.</summary>
    public int mapgroupId_ = -1;
    public List<Human> residents_ = [];

    /// <summary>The enemy character of each resident.</summary>
    public List<int> enemies_ = [];

    /// <summary>Seconds of training done.</summary>
    public long second_;
    public List<int[]> residentData_ = [];
    public List<int[]> enemyData_ = [];

    /// <summary>The rewards dropped by fallen enemies, handed out with the result.</summary>
    public List<Reward> rewards_ = [];
    public int waitAttackFrame_;

    /// <summary>An empty, closed slot.</summary>
    public Syugyou()
    {
        apdat_ ??= AppData.Current;
    }

    /// <summary>Empties the slot, keeping it open or closed as it is.</summary>
    public void Reset()
    {
        mapgroupId_ = -1;
        residents_ = [];
        enemies_ = [];
        residentData_ = [];
        enemyData_ = [];
        rewards_ = [];
        second_ = 0;
        waitAttackFrame_ = 0;
    }

    /// <summary>Whether a map group is being trained against.</summary>
    public bool IsTraining => mapgroupId_ >= 0;

    /// <summary>Advances the training clock; an empty slot has nothing to catch up.</summary>
    public void AddSecond(long add)
    {
        if (IsTraining && add > 0)
        {
            second_ = add > long.MaxValue - second_ ? long.MaxValue : second_ + add;
        }
    }

    /// <summary>One fight step; an empty slot does nothing.</summary>
    public void Update(bool skip)
    {
        _ = skip;
    }

    /// <summary>The stored form; residents as positions in <paramref name="humans"/> (-1 when absent).</summary>
    public void Serialize(OutputStream os, IReadOnlyList<Human> humans)
    {
        ArgumentNullException.ThrowIfNull(humans);
        StreamUtil.WriteBoolean(os, enable_);
        StreamUtil.WriteInt(os, mapgroupId_);
        if (mapgroupId_ < 0)
        {
            return;
        }
        StreamUtil.WriteInt(os, residents_.Count);
        foreach (Human h in residents_)
        {
            int index = -1;
            for (int i = 0; i < humans.Count; i++)
            {
                if (ReferenceEquals(humans[i], h))
                {
                    index = i;
                    break;
                }
            }
            StreamUtil.WriteInt(os, index);
        }
        StreamUtil.WriteInt(os, enemies_.Count);
        foreach (int enemy in enemies_)
        {
            StreamUtil.WriteInt(os, enemy);
        }
        StreamUtil.WriteLong(os, second_);
        WriteRecords(os, residentData_);
        WriteRecords(os, enemyData_);
        StreamUtil.WriteInt(os, rewards_.Count);
        foreach (Reward reward in rewards_)
        {
            reward.Serialize(os);
        }
        StreamUtil.WriteInt(os, waitAttackFrame_);
    }

    /// <summary>
    /// Reads the stored form; residents from their positions in <paramref name="humans"/>. Residents no longer in the
    /// list are left out, and the fight records and enemies are trimmed from the front to the residents left; a slot
    /// with no resident left is emptied.
    /// </summary>
    /// <exception cref="EOFException">A count is negative or larger than the bytes left, or the slot ends early.</exception>
    public void Deserialize(InputStream input, IReadOnlyList<Human> humans)
    {
        ArgumentNullException.ThrowIfNull(humans);
        enable_ = StreamUtil.ReadBoolean(input);
        mapgroupId_ = StreamUtil.ReadInt(input);
        residents_ = [];
        enemies_ = [];
        residentData_ = [];
        enemyData_ = [];
        rewards_ = [];
        second_ = 0;
        waitAttackFrame_ = 0;
        if (mapgroupId_ < 0)
        {
            mapgroupId_ = -1;
            return;
        }
        int n = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "training residents");
        for (int i = 0; i < n; i++)
        {
            int index = StreamUtil.ReadInt(input);
            if (index >= 0 && index < humans.Count)
            {
                residents_.Add(humans[index]);
            }
        }
        int m = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "training enemies");
        for (int i = 0; i < m; i++)
        {
            enemies_.Add(StreamUtil.ReadInt(input));
        }
        second_ = StreamUtil.ReadLong(input);
        residentData_ = ReadRecords(input);
        enemyData_ = ReadRecords(input);
        int rewards = AppData.CheckCount(StreamUtil.ReadInt(input), input, Reward.SAVE_SIZE, "training rewards");
        for (int i = 0; i < rewards; i++)
        {
            var reward = new Reward();
            reward.Deserialize(input);
            rewards_.Add(reward);
        }
        waitAttackFrame_ = StreamUtil.ReadInt(input);
        TrimFront(residentData_, residents_.Count);
        TrimFront(enemyData_, residents_.Count);
        TrimFront(enemies_, residents_.Count);
        if (residents_.Count == 0)
        {
            Reset();
        }
    }

    private static void TrimFront<T>(List<T> list, int count)
    {
        if (list.Count > count)
        {
            list.RemoveRange(0, list.Count - count);
        }
    }

    private static void WriteRecords(OutputStream os, List<int[]> records)
    {
        StreamUtil.WriteInt(os, records.Count);
        foreach (int[] record in records)
        {
            StreamUtil.WriteInt(os, record.Length);
            foreach (int v in record)
            {
                StreamUtil.WriteInt(os, v);
            }
        }
    }

    private static List<int[]> ReadRecords(InputStream input)
    {
        int n = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "training records");
        var records = new List<int[]>(AppData.RoomFor(n, input));
        for (int i = 0; i < n; i++)
        {
            records.Add(AppData.ReadInts(input, AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "training record")));
        }
        return records;
    }
}
