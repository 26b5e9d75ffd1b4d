using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace ContentBuilder;

/// <summary>
/// One frame that shows the built packages at a glance: the first sprite of each package, a fighter in its wait
/// pose on its shadow, the stock window's pieces and a balloon's pieces with its tail, laid out on a 240-unit
/// screen. The same list of draws serves the engine's drawing and the software copy the tests keep; two points of
/// it are checked in pixels: the fighter's chest (its element's colour) and the stock window's corner (its outline).
/// </summary>
public sealed class ContactSheetScene
{
    public const int Width = 240;
    public const int Height = 640;

    /// <summary>Where the fighter stands (its ground point) and where the stock window's top left lies.</summary>
    public const int FighterX = 40, FighterY = 600, WindowX = 100, WindowY = 590, BalloonX = 160, BalloonY = 590;

    /// <summary>The packages the sheet draws from.</summary>
    public static readonly string[] Shown = [.. PackageManifest.Packages.Where(p => p != "event")];

    /// <summary>One draw: frame <see cref="Frame"/> of a package's Seb with its origin at (x, y), some layers or all.</summary>
    public sealed record Item(string Package, int Index, int Frame, int X, int Y, int[]? Layers = null);

    /// <summary>The sheet with its pixel checks at the builder's own points (those the manifest is held to).</summary>
    public ContactSheetScene(IReadOnlyDictionary<string, PackageCheck.Contents> packages)
        : this(packages, null)
    {
    }

    /// <summary>The sheet with its pixel checks at the points <paramref name="manifest"/> names, when given.</summary>
    public ContactSheetScene(IReadOnlyDictionary<string, PackageCheck.Contents> packages, PackageManifest? manifest)
    {
        ArgumentNullException.ThrowIfNull(packages);
        Packages = packages;
        var items = new List<Item>();
        int x = 4, y = 4, row = 0;
        foreach (string package in Shown.Where(p => p != "body"))
        {
            int first = packages[package].Sebs.Keys.Min();
            Rect r = packages[package].Sebs[first].GetBRect(0);
            if (x + r.Width > Width)
            {
                x = 0;
                y += row + 4;
                row = 0;
            }
            items.Add(new Item(package, first, 0, x - r.X, y - r.Y));
            x += r.Width + 4;
            row = Math.Max(row, r.Height);
        }
        items.Add(new Item("com", 33, 0, FighterX - 12, FighterY - 4));
        items.Add(new Item("body", 4, 0, FighterX, FighterY, [1, 2, 3, 4]));
        items.Add(new Item("duvizuru", 14, 0, WindowX, WindowY));
        for (int f = 0; f < 9; f++)
        {
            items.Add(new Item("duvizuru", 3, f, BalloonX + (f % 3 * StockPictures.BalloonPiece), BalloonY + (f / 3 * StockPictures.BalloonPiece)));
        }
        items.Add(new Item("duvizuru", 3, 9, BalloonX + 2, BalloonY + (3 * StockPictures.BalloonPiece) - 4));
        Items = items;
        Rect pose = packages["body"].Sebs[4].GetBRect(0);
        // the wait pose's body cut stands at its bounding box's top left; the chest point is in the texture's terms
        ManifestPoint? chest = manifest?.Point("body", "element");
        Chest = (FighterX + pose.X + (chest?.X ?? BodyPackage.ChestX), FighterY + pose.Y + (chest?.Y ?? BodyPackage.ChestY));
        ManifestPoint? corner = manifest?.Point("duvizuru", "outline");
        Corner = (WindowX + (corner?.X ?? 0), WindowY + (corner?.Y ?? 0));
    }

    public IReadOnlyDictionary<string, PackageCheck.Contents> Packages { get; }

    public IReadOnlyList<Item> Items { get; }

    /// <summary>The point of the fighter's chest on the sheet, which shows the first character's element colour.</summary>
    public (int X, int Y) Chest { get; }

    /// <summary>The point of the stock window's outline (its top-left corner).</summary>
    public static (int X, int Y) WindowCorner => (WindowX, WindowY);

    /// <summary>The point of the stock window's outline this sheet checks.</summary>
    public (int X, int Y) Corner { get; }

    /// <summary>
    /// Draws the sheet through the framework's sprite drawing, each package loaded by the game's loader (on the main
    /// thread) into a package of its own.
    /// </summary>
    public void Draw(GraphicsContext g, IReadOnlyDictionary<string, byte[]> archives)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(archives);
        var managers = new Dictionary<string, ResourceManager>();
        foreach (Item item in Items)
        {
            if (!managers.TryGetValue(item.Package, out ResourceManager? manager))
            {
                manager = Load(archives[item.Package + ".dat"]);
                managers[item.Package] = manager;
            }
            Seb seb = Packages[item.Package].Sebs[item.Index];
            seb.Resource = manager;
            foreach (int layer in item.Layers ?? [.. Enumerable.Range(0, seb.GetLayersNum())])
            {
                seb.Draw(g, item.X, item.Y, item.Frame, layer);
            }
        }
    }

    private static ResourceManager Load(byte[] archive)
    {
        var manager = new ResourceManager();
        manager.Load(archive, PackageCheck.LoadVersion);
        return manager;
    }
}
