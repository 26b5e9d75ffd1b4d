using DuvizUrurary.Resource;
using Packer;

namespace Desktop.Tests;

/// <summary>
/// A stock package for the framework's periphery forms, in plain colours that the pixel checks tell apart: the
/// window and its bars, the closed and open lock marks, the review picture's mascot, balloon and hand, the review
/// window's tiles and the language plates.
/// </summary>
internal static class PeripheryStock
{
    public static readonly (int R, int G, int B) Locked = (200, 0, 200);
    public static readonly (int R, int G, int B) Unlocked = (0, 200, 220);
    public static readonly (int R, int G, int B) Mascot = (255, 120, 0);
    public static readonly (int R, int G, int B) Balloon = (0, 0, 255);
    public static readonly (int R, int G, int B) Hand = (0, 255, 0);
    public static readonly (int R, int G, int B) Tiles = (70, 70, 90);
    public static readonly (int R, int G, int B) Plates = (255, 0, 0);
    public static readonly (int R, int G, int B) CursorHelp = (255, 255, 0);

    /// <summary>The lock marks: an 80 × 80 square centred on the drawing point (40 × 40 units under the form's half scale).</summary>
    public const int LockSide = 80;

    /// <summary>The balloon: 140 × 20 units, 30 right of its drawing point, so that it leaves the mascot's column free.</summary>
    public const int BalloonLeft = 30;
    public const int BalloonWidth = 140;
    public const int BalloonHeight = 20;

    /// <summary>The mascot: 24 × 40 units from its drawing point; the hand 10 × 10.</summary>
    public const int MascotWidth = 24;
    public const int MascotHeight = 40;

    private static int Argb((int R, int G, int B) c) => unchecked((int)0xFF000000) | (c.R << 16) | (c.G << 8) | c.B;

    private static SebSprite Fill(int x, int y, int w, int h, (int R, int G, int B) c) =>
        SebSprite.Shape(0, Seb.TEXID_FRECT, x, y, w, h, Argb(c));

    private static byte[] Picture(int width, int height, (int R, int G, int B) c)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)c.R, (byte)c.G, (byte)c.B, 255);
        }
        return PngWriter.Write(width, height, rgba);
    }

    private static byte[] OneFill(SebSprite sprite)
    {
        var w = new SebWriter(1, 1);
        w.AddLayer([sprite]);
        return w.ToArray();
    }

    /// <summary>The review picture: layers 12 and 13 the mascot (both alike), 14 the balloon, 15 the hand; the rest empty.</summary>
    private static byte[] Review()
    {
        var w = new SebWriter(1, 1);
        for (int layer = 0; layer < 16; layer++)
        {
            w.AddLayer(layer switch
            {
                12 or 13 => [Fill(0, 0, MascotWidth, MascotHeight, Mascot)],
                14 => [Fill(BalloonLeft, 0, BalloonWidth, BalloonHeight, Balloon)],
                15 => [Fill(0, 0, 10, 10, Hand)],
                _ => [],
            });
        }
        return w.ToArray();
    }

    /// <summary>The screen cursor's help picture: layer 1, in both frames, a 40 × 40 square centred on its point; the rest empty.</summary>
    private static byte[] CursorHelpPicture()
    {
        var w = new SebWriter(1, 2);
        for (int layer = 0; layer < 4; layer++)
        {
            w.AddLayer(layer == 1
                ? [SebSprite.Shape(0, Seb.TEXID_FRECT, -20, -20, 40, 40, Argb(CursorHelp)), SebSprite.Shape(1, Seb.TEXID_FRECT, -20, -20, 40, 40, Argb(CursorHelp))]
                : []);
        }
        return w.ToArray();
    }

    /// <summary>Made and installed as the stock package; on the main thread, as its pictures become textures.</summary>
    public static void Install()
    {
        int half = LockSide / 2;
        byte[] archive = new ArchiveBuilder()
            .AddText("img.inf", $"{Duvizuru.IMG_LANGUAGE_PLATES}\tplates.png\n{Duvizuru.IMG_REVIEW_WINDOW}\ttiles.png")
            .AddText("seb.inf", $"{Duvizuru.LINKED}\tlocked.seb\n{Duvizuru.UNLINKED}\topen.seb\n{Duvizuru.SCREEN_CURSOR}\tcursor.seb\n{Duvizuru.REVIEW}\treview.seb")
            .Add("plates.png", Picture(256, 294, Plates)).Add("tiles.png", Picture(48, 68, Tiles))
            .Add("locked.seb", OneFill(Fill(-half, -half, LockSide, LockSide, Locked)))
            .Add("open.seb", OneFill(Fill(-half, -half, LockSide, LockSide, Unlocked)))
            .Add("cursor.seb", CursorHelpPicture()).Add("review.seb", Review()).ToArray();
        var stock = new ResourceManager();
        stock.Load(archive, 3);
        stock.seb[Duvizuru.WINDOW] = DialogFormWindowTests.StockWindow();
        Duvizuru.resource = stock;
    }
}
