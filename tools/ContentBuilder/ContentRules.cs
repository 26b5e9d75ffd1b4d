using System.Globalization;
using DuvizUrurary.IO;
using Game.Data;

namespace ContentBuilder;

/// <summary>
/// The rules the game's screens lean on beyond the data check: the records code reaches by fixed id, the talk
/// entries the scripts name, and where the player's name may stand. Each fault names its table and id.
/// </summary>
public static class ContentRules
{
    /// <summary>The event ids code starts or the home screen looks for.</summary>
    public static readonly int[] EventIds = [1, 2, 3, 4, 5, 6, .. Enumerable.Range(10, 61), 72, 73];

    /// <summary>The events the home screen's scan is meant to find; every other event carries the never-true condition.</summary>
    public static readonly int[] ScannedEvents = [10, 28, 41, 45, 72];

    private const int ScriptTalk = 2;

    public static void Check(JarInflater archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        Need("charas.txt", DataTables.Load(archive, "charas.txt", (n, s) => new Character(n, s)), [0, 1, 300, 302, 303, 310]);
        Need("attack_motion.txt", DataTables.Load(archive, "attack_motion.txt", (n, s) => new AttackMotionData(n, s)), [8]);
        Need("sakusen.txt", DataTables.Load(archive, "sakusen.txt", (n, s) => new SakusenData(n, s)), [0, 1, 2, 3]);
        Need("stage_item.txt", DataTables.Load(archive, "stage_item.txt", (n, s) => new StageItemData(n, s)), [.. Enumerable.Range(0, 12)]);
        Need("yuudou.txt", DataTables.Load(archive, "yuudou.txt", (_, s) => new YuudouTextData(s)), [.. Enumerable.Range(0, 9), .. Enumerable.Range(17, 5)]);
        Need("heya.txt", DataTables.Load(archive, "heya.txt", (n, s) => new HeyaData(n, s)), [.. Enumerable.Range(0, 13), 25, 26]);
        Need("zisseki.txt", DataTables.Load(archive, "zisseki.txt", (n, s) => new ZissekiData(n, s)), [.. Enumerable.Range(0, 10)]);
        EventData?[] events = DataTables.Load(archive, "events.txt", (_, s) => new EventData(s));
        Need("events.txt", events, EventIds);
        string[] talks = DataTables.ReadEntries(archive, "talk.txt");
        foreach (EventData e in events.OfType<EventData>())
        {
            bool neverTrue = e.termsScript_ is [[0, 0]];
            if (!ScannedEvents.Contains(e.id_) && !neverTrue)
            {
                throw Fault("events.txt", e.id_, "an event that code starts must carry the condition \"0,0\"");
            }
            foreach (int[] command in e.execsScript_)
            {
                if (command is [ScriptTalk, int talk, ..] && (talk < 0 || talk >= talks.Length))
                {
                    throw Fault("events.txt", e.id_, $"talk {Num(talk)} is not in talk.txt");
                }
            }
        }
        for (int i = 1; i < talks.Length; i++)
        {
            if (talks[i].Contains("<name>", StringComparison.Ordinal))
            {
                throw new ContentException("texts/talk.txt", "entry " + Num(i), "\"<name>\" may stand only in the first entry");
            }
        }
    }

    private static void Need<T>(string file, T?[] table, int[] ids) where T : BaseData
    {
        foreach (int id in ids)
        {
            if (id >= table.Length || table[id] is null)
            {
                throw Fault(file, id, "this id is required and missing");
            }
        }
    }

    private static ContentException Fault(string file, int id, string rule) =>
        new(TableSources.Folder + "/" + Path.GetFileNameWithoutExtension(file) + ".tsv", "id " + Num(id), rule);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
