using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace FightingClub.Server;

/// <summary>One resident club: a player of the stand-in that nobody plays, so that a lone player meets others.</summary>
internal sealed record Resident(
    long UserId, long FriendId, string Name, int Rank, int Chara, int Level, int Skill, string Abilities, long Minutes,
    long LoginDays, long LoginAgoMs, int Year, int Month, int Week, long Money, int Visitors, long Points, long MoneyScore, byte[] Picture);

/// <summary>
/// Builds the resident clubs from the game's own tables: their names from the place and fighter names, their leaders
/// from the fighters a player can have, and their ranks, levels, play times and scores spread over the levels of the
/// first maps. The same tables give the same clubs on every machine.
/// </summary>
internal static class Residents
{
    /// <summary>How many residents a new database holds unless set otherwise.</summary>
    public const int DefaultCount = 12;

    /// <summary>The most residents a server may be given.</summary>
    public const int MaxCount = 100;

    private const long MinuteMs = 60_000;
    private const int PictureSize = 32;

    // The fighter flags of a character a player never has as its leader: the guides, and the rare ones.
    private const int GuideFlag = 2;
    private const int RareFlag = 128;

    /// <summary>
    /// <paramref name="count"/> residents; <paramref name="taken"/> says whether a user id or friend id is in use
    /// already (an id once given stays its user's), so an older database keeps every id it holds.
    /// </summary>
    public static List<Resident> Build(int count, Func<long, bool> taken)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, MaxCount);
        var residents = new List<Resident>(count);
        if (count == 0)
        {
            return residents;
        }
        List<Dictionary<string, string>> charas = Table("charas.tsv");
        List<Dictionary<string, string>> maps = Table("map.tsv");
        List<Dictionary<string, string>> groups = Table("mapgroup.tsv");
        List<Dictionary<string, string>> abilities = Table("nouryoku.tsv");
        List<Dictionary<string, string>> attacks = Table("attack_motion.tsv");
        List<Dictionary<string, string>> ranks = Table("honbu_rank.tsv");

        // The first maps: the ordinary maps of the two lowest ordinary map groups.
        var firstGroups = groups.Where(g => Int(g, "type") == 0).Select(g => Int(g, "id")).Order().Take(2).ToHashSet();
        var firstMaps = maps.Where(m => Int(m, "type") == 0 && firstGroups.Contains(Int(m, "mapgroup"))).ToList();
        int lowLevel = firstMaps.Min(m => Int(m, "level"));
        int highLevel = firstMaps.Max(m => Int(m, "level"));
        int topRank = Math.Clamp(1 + highLevel / 5, 1, ranks.Max(r => Int(r, "rank")));

        var fighters = charas.Where(c => Int(c, "type") == 0 && (Int(c, "flag") & (GuideFlag | RareFlag)) == 0).ToList();
        var places = maps.Where(m => Int(m, "type") == 0).Concat(groups.Where(g => Int(g, "type") == 0))
            .Select(m => m["name"]).Where(n => n.Length > 0).Distinct(StringComparer.Ordinal).ToList();

        var random = new SplitMix(0x5EED_C1AB_0000_0001);
        var used = new HashSet<long>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        long FreshId()
        {
            while (true)
            {
                long id = 100_000_000 + (long)(random.Next() % 900_000_000UL);
                if (used.Add(id) && !taken(id))
                {
                    return id;
                }
            }
        }

        for (int i = 0; i < count; i++)
        {
            int spread = count == 1 ? 0 : i * 1000 / (count - 1);
            Dictionary<string, string> leader = fighters[random.Below(fighters.Count)];
            int level = Math.Clamp(lowLevel + (highLevel - lowLevel) * spread / 1000 + random.Below(3) - 1, lowLevel,
                Math.Min(highLevel, Int(leader, "levelMax")));
            int rank = 1 + (topRank - 1) * spread / 1000;
            int star = Math.Min(5, 1 + level / 5);
            var skills = attacks.Where(a => Int(a, "star") <= star && Int(a, "type") != 0).Select(a => Int(a, "id")).ToList();
            var known = abilities.Where(a => Int(a, "star") <= Math.Min(4, 1 + level / 6)).Select(a => Int(a, "id")).ToList();
            var own = new List<int>();
            for (int n = Math.Min(known.Count, 1 + level / 6); own.Count < n;)
            {
                int a = known[random.Below(known.Count)];
                if (!own.Contains(a))
                {
                    own.Add(a);
                }
            }
            // Each place with a person of its own: the pairs run through the places, then on with the next persons.
            string name = "";
            for (int shift = 0; name.Length == 0 || !names.Add(name); shift++)
            {
                name = places[i % places.Count] + "の" + fighters[(i * 7 + 3 + shift) % fighters.Count]["name"]
                    + (shift < fighters.Count ? "" : (shift / fighters.Count + 1).ToString(CultureInfo.InvariantCulture));
            }
            int year = 1 + level / 6;
            residents.Add(new Resident(
                UserId: FreshId(),
                FriendId: FreshId(),
                Name: name,
                Rank: rank,
                Chara: Int(leader, "id"),
                Level: level,
                Skill: skills.Count == 0 ? -1 : skills[random.Below(skills.Count)],
                Abilities: string.Join('&', own.Select(a => a.ToString(CultureInfo.InvariantCulture))),
                Minutes: level * 45L + random.Below(40),
                LoginDays: 1 + level / 2 + random.Below(3),
                LoginAgoMs: (i * 37L + random.Below(30)) * MinuteMs,
                Year: year,
                Month: 1 + random.Below(12),
                Week: 1 + random.Below(4),
                Money: level * 800L + random.Below(500),
                Visitors: level * 3 + random.Below(10),
                Points: level * 150L + random.Below(100),
                MoneyScore: level * level * 40L + random.Below(200),
                Picture: Picture(Int(leader, "element"), i)));
        }
        return residents;
    }

    private static int Int(Dictionary<string, string> row, string column) =>
        int.Parse(row[column], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    // A table of the embedded content: its header names the columns of every row after it.
    private static List<Dictionary<string, string>> Table(string file)
    {
        using Stream stream = typeof(Residents).Assembly.GetManifestResourceStream("content/" + file)
            ?? throw new InvalidOperationException("the server was built without the table " + file);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string[]? header = null;
        var rows = new List<Dictionary<string, string>>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            string[] cells = line.Split('\t');
            if (header == null)
            {
                header = cells;
                continue;
            }
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int c = 0; c < header.Length; c++)
            {
                row[header[c]] = c < cells.Length ? cells[c] : "";
            }
            rows.Add(row);
        }
        return rows;
    }

    // The club's picture for the inns: a small plate in its leader's element colour with a border.
    private static byte[] Picture(int element, int index)
    {
        (byte R, byte G, byte B)[] colours = [(200, 90, 70), (70, 130, 200), (90, 170, 90), (200, 170, 60)];
        (byte r, byte g, byte b) = colours[Math.Abs(element) % colours.Length];
        int shade = index % 3 * 20;
        var pixels = new byte[PictureSize * (1 + PictureSize * 3)];
        for (int y = 0; y < PictureSize; y++)
        {
            int row = y * (1 + PictureSize * 3);
            for (int x = 0; x < PictureSize; x++)
            {
                bool border = x < 2 || y < 2 || x >= PictureSize - 2 || y >= PictureSize - 2;
                int at = row + 1 + x * 3;
                pixels[at] = border ? (byte)60 : (byte)Math.Max(0, r - shade);
                pixels[at + 1] = border ? (byte)40 : (byte)Math.Max(0, g - shade);
                pixels[at + 2] = border ? (byte)30 : (byte)Math.Max(0, b - shade);
            }
        }
        return Png(PictureSize, PictureSize, pixels);
    }

    // A PNG of 8-bit RGB rows, each led by its filter byte (0).
    private static byte[] Png(int width, int height, byte[] rows)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 2;
        Chunk(output, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, true))
            {
                z.Write(rows);
            }
            Chunk(output, "IDAT", packed.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        output.Write(head);
        output.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4), data));
        output.Write(crc);
    }

    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
                }
            }
        }
        Add(type);
        Add(data);
        return ~crc;
    }

    // A small seeded generator whose sequence is the same on every machine and runtime.
    private sealed class SplitMix(ulong seed)
    {
        private ulong state_ = seed;

        public ulong Next()
        {
            ulong z = state_ += 0x9E3779B97F4A7C15;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            return z ^ (z >> 31);
        }

        public int Below(int n) => (int)(Next() % (ulong)n);
    }
}
