using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The view's two pictures from the system archive and the cuts taken from them: the flash and note images the
/// touch effects start with. Cut sizes are written for the pictures' authored widths and drawn at 0.75 of their
/// table values; a picture supplied at another width scales its source rectangles with it.
/// </summary>
public partial class GameView
{
    public static readonly string[] FILENAMES = ["buttoneffect.png", "notes.png"];

    /// <summary>The widths the cut table is written for.</summary>
    public static readonly int[] IMAGE_WIDTH = [128, 63];

    public const int T_IMG = 0;
    public const int T_X = 1;
    public const int T_Y = 2;
    public const int T_U = 3;
    public const int T_V = 4;
    public const int T_W = 5;
    public const int T_H = 6;

    /// <summary>The cuts: image, drawing offset from the point, source rectangle in the authored image.</summary>
    public static readonly int[][] TEXTURES =
    [
        [0, -5, -8, 0, 57, 15, 20],
        [0, -4, -8, 15, 57, 15, 20],
        [0, -9, -12, 31, 57, 20, 26],
        [0, -6, -12, 52, 57, 20, 26],
        [0, -11, -11, 1, 85, 22, 21],
        [0, -11, -11, 24, 85, 22, 21],
        [0, -14, -14, 47, 85, 28, 28],
        [0, -14, -14, 76, 85, 28, 28],
        [0, 0, 0, 70, 1, 7, 26],
        [0, 0, 0, 78, 1, 8, 26],
        [0, 0, 0, 87, 1, 7, 26],
        [0, -2, -13, 73, 57, 9, 23],
        [1, 0, 0, 0, 0, 63, 22],
    ];

    /// <summary>The cut sizes and offsets are drawn at this part of their table values.</summary>
    private const float CUT_SCALE = 0.75f;

    /// <summary>The loaded pictures; an entry stays empty when its file is missing.</summary>
    public static Image?[] images_ = new Image?[FILENAMES.Length];

    /// <summary>Which missing pictures were already reported, so each is logged once.</summary>
    private static readonly bool[] missingLogged_ = new bool[FILENAMES.Length];

    /// <summary>The result of <see cref="GetImageRect"/>, the same array every call.</summary>
    public static readonly float[] GetImageRect_result = new float[4];

    /// <summary>
    /// Takes the pictures from the system archive: each name it holds is decoded; a missing name leaves its entry
    /// empty, and a picture that fails ends the loading quietly with the ones loaded so far kept.
    /// </summary>
    public virtual void Load(JarInflater archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        images_ = new Image?[FILENAMES.Length];
        try
        {
            for (int i = 0; i < FILENAMES.Length; i++)
            {
                if (archive.GetSize(FILENAMES[i]) != -1 && archive.GetData(FILENAMES[i]) is { } bytes)
                {
                    images_[i] = Image.Load(bytes, Image.Format.Default, Image.Filter.Default);
                }
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the game view's pictures stop loading", e);
        }
    }

    /// <summary>The picture of a cut, or none (logged once per picture) when it is not loaded.</summary>
    private static Image? CutImage(int[] cut)
    {
        int i = cut[T_IMG];
        Image? image = images_[i];
        if (image == null && !missingLogged_[i])
        {
            missingLogged_[i] = true;
            Log.Info("the game view's picture " + FILENAMES[i] + " is not loaded: its cuts draw nothing");
        }
        return image;
    }

    /// <summary>How many times its authored width the cut's picture is; 1 without the picture.</summary>
    private static float Resolution(int[] cut, Image? image) =>
        image == null ? 1f : image.GetWidth() / (float)IMAGE_WIDTH[cut[T_IMG]];

    /// <summary>Cut <paramref name="imgId"/> at its own size (0.75 of the table's) from the point.</summary>
    public static void DrawImage(GraphicsContext g, float x, float y, int imgId)
    {
        int[] cut = TEXTURES[imgId];
        DrawScaledImage(g, x, y, cut[T_W] * CUT_SCALE, cut[T_H] * CUT_SCALE, imgId);
    }

    /// <summary>Cut <paramref name="imgId"/> stretched to w × h at its offset from the point; nothing without its picture.</summary>
    public static void DrawScaledImage(GraphicsContext g, float x, float y, float w, float h, int imgId)
    {
        ArgumentNullException.ThrowIfNull(g);
        int[] cut = TEXTURES[imgId];
        if (CutImage(cut) is not { } image)
        {
            return;
        }
        float q = Resolution(cut, image);
        g.DrawScaledImage(image, x + (cut[T_X] * CUT_SCALE), y + (cut[T_Y] * CUT_SCALE), w, h,
            (int)((q * cut[T_U]) + 0.5f), (int)((q * cut[T_V]) + 0.5f), (int)((q * cut[T_W]) + 0.5f), (int)((q * cut[T_H]) + 0.5f));
    }

    /// <summary>The cut's offset and size as drawn, in <see cref="GetImageRect_result"/>.</summary>
    public static float[] GetImageRect(int imgId)
    {
        int[] cut = TEXTURES[imgId];
        float[] r = GetImageRect_result;
        r[0] = cut[T_X] * CUT_SCALE;
        r[1] = cut[T_Y] * CUT_SCALE;
        r[2] = cut[T_W] * CUT_SCALE;
        r[3] = cut[T_H] * CUT_SCALE;
        return r;
    }

    /// <summary>
    /// Starts a touch effect of kind <paramref name="id"/> on the view at (x, y) for the area. With a cut (other
    /// than -1) the effect starts at the cut's offset from the point with the cut's picture and sizes as its
    /// argument; the picture is missing from the argument when it is not loaded.
    /// </summary>
    public TouchEffect AddEffect(int id, int x, int y, int imgId, TouchComponent? c)
    {
        if (imgId == -1)
        {
            return effMan_.AddEffect(this, id, x, y, c, null);
        }
        int[] cut = TEXTURES[imgId];
        Image? image = CutImage(cut);
        float q = Resolution(cut, image);
        object?[] arg =
        [
            image,
            new[] { cut[T_W] * CUT_SCALE, cut[T_H] * CUT_SCALE, q * cut[T_U], q * cut[T_V], q * cut[T_W], q * cut[T_H] },
        ];
        return effMan_.AddEffect(this, id, x + (cut[T_X] * CUT_SCALE), y + (cut[T_Y] * CUT_SCALE), c, arg);
    }

    private static void ResetImagesForTests()
    {
        images_ = new Image?[FILENAMES.Length];
        Array.Clear(missingLogged_);
    }
}
