using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;

namespace FightingClub.Server;

/// <summary>
/// The common server's catalogue of the maker's applications and the line-up of them: both serve only what was staged
/// in-process; nothing is staged by default.
/// </summary>
public sealed partial class Scripts
{
    private const int MaxStagedFile = MiB;

    private readonly Lock catalogueLock_ = new();
    private byte[]? stagedAppList_;
    private (byte[] List, string Time)? stagedLineup_;
    private readonly Dictionary<string, byte[]> stagedLineupImages_ = new(StringComparer.Ordinal);

    [GeneratedRegex("^gm[0-9]{1,9}[A-Za-z0-9_-]{0,32}\\.png\\z")]
    internal static partial Regex LineupImageName();

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Stages a catalogue file (int32 stamp, then the table); in-process administration only.</summary>
    internal void StageAppList(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 8 || file.Length > MaxStagedFile)
        {
            throw new ArgumentException("a catalogue file is a stamp and a table of at most 1 MiB", nameof(file));
        }
        lock (catalogueLock_)
        {
            stagedAppList_ = [.. file];
        }
    }

    /// <summary>Stages the line-up list (compressed as the framework writes it) and its time text.</summary>
    internal void StageLineup(byte[] list, string time)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(time);
        if (list.Length > MaxStagedFile || time.Length is 0 or > 64)
        {
            throw new ArgumentException("a line-up list is at most 1 MiB with a time text of 1 to 64 characters", nameof(list));
        }
        lock (catalogueLock_)
        {
            stagedLineup_ = ([.. list], time);
        }
    }

    /// <summary>Stages a line-up banner under its file name; it must be a PNG.</summary>
    internal void StageLineupImage(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(png);
        if (!LineupImageName().IsMatch(name))
        {
            throw new ArgumentException("not a line-up image name: " + name, nameof(name));
        }
        if (png.Length > MaxStagedFile || !png.AsSpan().StartsWith(PngSignature))
        {
            throw new ArgumentException("a line-up image is a PNG of at most 1 MiB", nameof(png));
        }
        lock (catalogueLock_)
        {
            stagedLineupImages_[name] = [.. png];
        }
    }

    // mode=update&date=N: the staged catalogue as part 0 when it is stamped later than N; else no parts.
    private byte[] AppList(WireRequest r)
    {
        if (r.Get("mode") != "update")
        {
            throw NgException.BadParameter();
        }
        int date = ParseInt(r.Get("date") ?? "0");
        byte[]? staged;
        lock (catalogueLock_)
        {
            staged = stagedAppList_;
        }
        return staged != null && BinaryPrimitives.ReadInt32BigEndian(staged) > date ? WireWriter.Parts([staged]) : [];
    }

    private byte[] Lineup(WireRequest r)
    {
        switch (r.Get("mode"))
        {
            case "list":
                (byte[] List, string Time)? staged;
                lock (catalogueLock_)
                {
                    staged = stagedLineup_;
                }
                return staged is { } s && !string.Equals(s.Time, r.Get("time") ?? "", StringComparison.Ordinal)
                    ? WireWriter.Parts([s.List, Encoding.UTF8.GetBytes(s.Time)])
                    : [];
            case "img":
                string name = r.Get("files") is { } f && LineupImageName().IsMatch(f) ? f : throw NgException.BadParameter();
                lock (catalogueLock_)
                {
                    return stagedLineupImages_.TryGetValue(name, out byte[]? png)
                        ? WireWriter.Parts([png])
                        : throw new NgException(10, "画像がありません", "No such image");
                }
            default:
                throw NgException.BadParameter();
        }
    }
}
