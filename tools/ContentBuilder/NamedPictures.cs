using System.Globalization;
using Game.Battle;

namespace ContentBuilder;

/// <summary>
/// The pictures the school and the team battle draw by number, each with the frames or lines it is drawn with: the
/// manifest must list every one with at least those frames and lines, so that dropping one stops the build naming
/// what it was for. The package check then holds each built package to the manifest.
/// </summary>
public static class NamedPictures
{
    /// <summary>A picture drawn by number: its package and sprite, the least frames and lines, and what it shows.</summary>
    public sealed record Named(string Package, int Index, int Frames, int Layers, string What);

    /// <summary>The school's number sheet 40 has a plate per floor number: frames 0 to the floor count + 1.</summary>
    public static int FloorPlates => Gakkou.INIT_FLOOR_HEYA.Length + 2;

    public static IReadOnlyList<Named> School { get; } =
    [
        new("interface", 46, 4, 0, "the school's backdrop (frame 2) and title plate (frame 3)"),
        new("interface", 45, 3, 0, "the room list's tabs (frames 0 to 2)"),
        new("interface", 55, 1, 0, "a button the school draws"),
        new("com", 0, 2, 0, "the school's guide arrow, animated"),
        new("com", 8, 1, 0, "a picture the school draws"),
        new("com", 45, 1, 0, "the room list's new-room mark"),
        new("com", 59, 2, 0, "the level-up burst, several frames"),
        new("com", 85, 1, 0, "a picture the school draws"),
        new("com", 87, 4, 0, "the stairs' arrows (frames 2 and 3)"),
        new("com", 107, 1, 0, "the level-up's rising mark"),
        new("com", 174, 4, 0, "the element marks of the rooms (frames 0 to 3)"),
        new("com", 179, 1, 0, "the room size plate"),
        new("num", 40, FloorPlates, 0, "the school's floor plates, one per floor number"),
        new("num", 4, 1, 0, "a number sheet the school draws"),
        new("num", 8, 1, 0, "a number sheet the school draws"),
        new("num", 21, 1, 0, "the price digits"),
        new("num", 22, 1, 0, "the price digits when the points fall short"),
    ];

    public static IReadOnlyList<Named> TeamBattle { get; } =
    [
        new("bg", 8, 1, 0, "the team battle's lane backdrop"),
        new("interface", 50, 7, 0, "the team battle's bands (frame 6)"),
        new("interface", 59, 2, 0, "the team battle's lane bars (frame 1)"),
        new("interface", 64, 1, 0, "the lane marks"),
        new("interface", 77, 1, 0, "the pause button"),
        new("interface", 112, 4, 0, "the four element panels"),
        new("interface", 139, 1, 0, "the fast-forward button"),
        new("game", 18, 1, 0, "the defeat banner"),
        new("game", 19, 1, 0, "the victory banner"),
        new("game", 20, 1, 0, "the opening title"),
        new("game", 32, 1, 5, "the HP gauge with its colour lines 1 to 4"),
        new("game", 109, 1, 0, "an effect the team battle draws"),
        new("game", 112, 2, 0, "the melee cloud, several frames"),
        new("game", 129, 1, 0, "the fever's backdrop"),
        new("game", 130, 1, 0, "the fever's band"),
        new("game", 131, 2, 0, "marks the team battle draws (frames 0 and 1)"),
        new("com", 1, 1, 0, "a sparkle the team battle draws"),
        new("com", 29, 1, 0, "the persons mark of the panels"),
        new("com", 50, 2, 0, "buttons the team battle draws (frame 1)"),
        new("com", 126, 1, 0, "the cost mark"),
        new("com", 161, 3, 0, "the cost mark of the panels (frame 2)"),
        new("com", 164, 1, 0, "the level mark"),
        new("num", 6, 1, 0, "the timer's last seconds"),
        new("num", 7, 1, 0, "the timer"),
        new("num", 8, 1, 0, "a number sheet the team battle draws"),
        new("num", 20, 1, 0, "the panels' counts"),
        new("num", 22, 1, 0, "the count of an empty element"),
        new("num", 32, 1, 0, "a number sheet the team battle draws"),
        new("num", 33, 1, 0, "a number sheet the team battle draws"),
    ];

    /// <summary>Stops the build naming the first named picture the manifest lacks or lists with too few frames or lines.</summary>
    public static void Check(PackageManifest manifest) => Check(manifest, School.Concat(TeamBattle));

    /// <summary>Stops the build naming the first of <paramref name="pictures"/> the manifest lacks or lists with too few frames or lines.</summary>
    public static void Check(PackageManifest manifest, IEnumerable<Named> pictures)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        ArgumentNullException.ThrowIfNull(pictures);
        foreach (Named n in pictures)
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"{n.Package} {n.Index}");
            if (manifest.Find(n.Package, n.Index) is not { } e)
            {
                throw new ContentException(PackageManifest.Source, name, $"is missing: it is {n.What}");
            }
            if (e.Frames < n.Frames || e.Layers < n.Layers)
            {
                throw new ContentException(e.Where, name, string.Create(CultureInfo.InvariantCulture,
                    $"has {e.Frames} frame(s) and {e.Layers} line(s) where {n.What} needs {n.Frames} and {n.Layers}"));
            }
        }
    }
}
