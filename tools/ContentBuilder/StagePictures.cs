namespace ContentBuilder;

/// <summary>
/// The pictures the stage battle screen draws by number, each with the frames or lines it is drawn with: the manifest
/// must list every one with at least those, so that dropping one stops the build naming what it was for.
/// </summary>
public static class StagePictures
{
    public static IReadOnlyList<NamedPictures.Named> StageBattle { get; } =
    [
        new("interface", 50, 7, 0, "the bands above and below the battle (frame 6)"),
        new("interface", 59, 3, 0, "the backdrops of the command panels and the item row (frames 1 and 2)"),
        new("interface", 22, 2, 0, "the pointing arrows of the stage box and the tactic bar (frames 0 and 1)"),
        new("interface", 77, 1, 0, "the menu button"),
        new("interface", 112, 6, 0, "the command panels in the element colours and the empty panel (frame 5)"),
        new("interface", 139, 1, 0, "the fast-forward button"),
        new("game", 18, 1, 1, "the lose banner, a line a letter"),
        new("game", 19, 1, 1, "the clear banner, a line a letter"),
        new("game", 20, 1, 1, "the start banner, a line a letter"),
        new("game", 32, 1, 5, "the HP gauge with the line-up's and the enemies' bars, plain and low"),
        new("game", 33, 1, 2, "the MP gauge with its bar"),
        new("game", 34, 2, 3, "the fever gauge: plate, bar and flame, outside and during a fever"),
        new("game", 76, 6, 0, "the buff marks (frames 0, 1, 2 and 5)"),
        new("game", 127, 2, 0, "the fever button (frame 1)"),
        new("game", 129, 1, 0, "the fever's backdrop"),
        new("game", 130, 1, 0, "the fever's band"),
        new("game", 131, 2, 0, "the top corners (frames 0 and 1)"),
        new("game", 5, 1, 0, "the coin reward"),
        new("game", 7, 1, 0, "the chest reward"),
        new("game", 17, 1, 0, "the coins reward"),
        new("game", 21, 1, 0, "the heart reward"),
        new("game", 109, 1, 0, "the bomb's blast"),
        new("com", 50, 1, 0, "the stage box's caption"),
        new("com", 46, 1, 0, "the leader mark"),
        new("com", 152, 1, 0, "the friend mark"),
        new("com", 145, 1, 0, "the combo caption"),
        new("com", 123, 3, 0, "the buff arrow (frame 2)"),
        new("com", 103, 1, 0, "the rare chest mark"),
        new("com", 101, 1, 0, "the fever level mark"),
        new("com", 121, 1, 0, "the top fever level mark"),
        new("num", 20, 24, 0, "the stage box's numbers and separator (frame 23)"),
        new("num", 21, 1, 0, "the rewards' and the skills' numbers"),
        new("num", 22, 1, 0, "a skill's MP when the shared MP falls short"),
        new("num", 6, 1, 0, "the time's last seconds"),
        new("num", 7, 1, 0, "the time"),
        new("num", 2, 1, 0, "the fever level"),
    ];

    /// <summary>Stops the build naming the first of these pictures the manifest lacks or lists with too few frames or lines.</summary>
    public static void Check(PackageManifest manifest) => NamedPictures.Check(manifest, StageBattle);
}
