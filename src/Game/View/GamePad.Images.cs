using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The pad's three pictures from the system archive (the two keypad sheets and the clock and battery sheet) and the
/// cuts taken from them. The cut table is written for the sheets' authored widths; a sheet supplied at another width
/// scales its source rectangles with it.
/// </summary>
public partial class GamePad
{
    public static readonly string[] FILENAMES = ["keypad01.png", "keypad02.png", "battery.png"];

    /// <summary>The widths the cut table is written for; a keypad sheet of an unknown width reads as the older sheets.</summary>
    public static readonly int[] IMAGE_WIDTH = [512, 512, 128];

    private static readonly int[] KnownKeypadWidths = [384, 512, 576, 768];

    public const int T_IMG = 0;
    public const int T_X = 1;
    public const int T_Y = 2;
    public const int T_U = 3;
    public const int T_V = 4;
    public const int T_W = 5;
    public const int T_H = 6;

    public const int TEX_BG_SHOW = 0;
    public const int TEX_BG_HIDE1 = 1;
    public const int TEX_BG_HIDE2_TOP = 2;
    public const int TEX_BG_HIDE2_BOTTOM = 3;
    public const int TEX_BUTTON = 4;
    public const int TEX_BUTTON_L = 5;
    public const int TEX_BUTTON_H = 6;
    public const int TEX_SBUTTON = 7;
    public const int TEX_SBUTTON_L = 8;
    public const int TEX_SBUTTON_H = 9;
    public const int TEX_UP_L = 10;
    public const int TEX_DOWN_L = 11;
    public const int TEX_LEFT_L = 12;
    public const int TEX_RIGHT_L = 13;
    public const int TEX_SELECT_L = 14;
    public const int TEX_ZORVI1 = 15;
    public const int TEX_ZORVI2 = 16;
    public const int TEX_COPYLIGHT = 17;
    public const int TEX_COPYLIGHT_EN = 18;
    public const int TEX_PAD_ON = 19;
    public const int TEX_PAD_OFF = 20;
    public const int TEX_SOFT1_FRAME = 21;
    public const int TEX_SOFT2_FRAME = 22;
    public const int TEX_AM = 23;
    public const int TEX_PM = 24;
    public const int TEX_0 = 25;
    public const int TEX_1 = 26;
    public const int TEX_2 = 27;
    public const int TEX_3 = 28;
    public const int TEX_4 = 29;
    public const int TEX_5 = 30;
    public const int TEX_6 = 31;
    public const int TEX_7 = 32;
    public const int TEX_8 = 33;
    public const int TEX_9 = 34;
    public const int TEX_COLON = 35;
    public const int TEX_BATTERY0 = 36;
    public const int TEX_BATTERY1 = 37;
    public const int TEX_BATTERY2 = 38;
    public const int TEX_BATTERY3 = 39;
    public const int TEX_BATTERY4 = 40;
    public const int TEX_BATTERY5 = 41;
    public const int TEX_BATTERY6 = 42;
    public const int TEX_BATTERY7 = 43;
    public const int TEX_BATTERY8 = 44;
    public const int TEX_BATTERY9 = 45;
    public const int TEX_BATTERY10 = 46;
    public const int TEX_BATTERY11 = 47;
    public const int TEX_BATTERY12 = 48;
    public const int TEX_BATTERY13 = 49;
    public const int TEX_BATTERY_CHARGE = 50;

    /// <summary>The cuts: sheet, drawing offset from the point, source rectangle in the authored sheet.</summary>
    public static readonly int[][] TEXTURES =
    [
        [0, 0, 0, 0, 0, 320, 160],
        [1, 0, 0, 0, 0, 320, 65],
        [1, 0, 0, 0, 67, 320, 50],
        [1, 0, 0, 0, 118, 320, 90],
        [0, 0, 0, 1, 161, 73, 37],
        [0, -5, -7, 75, 161, 81, 47],
        [0, -1, 1, 237, 161, 73, 34],
        [0, 0, 0, 0, 198, 38, 20],
        [0, -5, -2, 320, 230, 41, 22],
        [0, -1, 0, 237, 196, 37, 17],
        [0, 0, 0, 322, 1, 109, 57],
        [0, 0, 0, 322, 59, 109, 57],
        [0, 0, 0, 322, 117, 56, 109],
        [0, 0, 0, 379, 117, 56, 109],
        [0, 0, 0, 157, 161, 78, 78],
        [0, 0, 0, 432, 13, 21, 19],
        [0, 0, 0, 454, 13, 20, 19],
        [0, 0, 0, 432, 0, 52, 12],
        [0, 0, 0, 432, 53, 52, 12],
        [0, 0, 0, 432, 65, 22, 12],
        [0, 0, 0, 453, 65, 22, 12],
        [1, -1, 0, 320, 0, 85, 46],
        [1, 1, 0, 320, 46, 85, 46],
        [2, 0, 0, 106, 1, 10, 5],
        [2, 0, 0, 106, 7, 10, 5],
        [2, 0, 0, 2, 1, 8, 10],
        [2, 0, 0, 12, 1, 8, 10],
        [2, 0, 0, 22, 1, 8, 10],
        [2, 0, 0, 32, 1, 8, 10],
        [2, 0, 0, 42, 1, 8, 10],
        [2, 0, 0, 52, 1, 8, 10],
        [2, 0, 0, 62, 1, 8, 10],
        [2, 0, 0, 72, 1, 8, 10],
        [2, 0, 0, 82, 1, 8, 10],
        [2, 0, 0, 92, 1, 8, 10],
        [2, 0, 0, 102, 1, 3, 10],
        [2, 0, 0, 0, 15, 21, 11],
        [2, 0, 0, 21, 15, 21, 11],
        [2, 0, 0, 42, 15, 21, 11],
        [2, 0, 0, 63, 15, 21, 11],
        [2, 0, 0, 84, 15, 21, 11],
        [2, 0, 0, 0, 27, 21, 11],
        [2, 0, 0, 21, 27, 21, 11],
        [2, 0, 0, 42, 27, 21, 11],
        [2, 0, 0, 63, 27, 21, 11],
        [2, 0, 0, 84, 27, 21, 11],
        [2, 0, 0, 0, 39, 21, 11],
        [2, 0, 0, 21, 39, 21, 11],
        [2, 0, 0, 42, 39, 21, 11],
        [2, 0, 0, 63, 39, 21, 11],
        [2, 0, 0, 84, 39, 21, 11],
    ];

    /// <summary>The loaded pictures; an entry stays empty when its file is missing.</summary>
    public static Image?[] images_ = new Image?[FILENAMES.Length];

    /// <summary>Which missing pictures were already reported, so each is logged once.</summary>
    private static readonly bool[] missingLogged_ = new bool[FILENAMES.Length];

    /// <summary>
    /// Takes the pictures from the system archive: each name it holds is decoded, a missing name leaves its entry
    /// empty, and a picture that fails ends the loading quietly. A first keypad sheet of none of the known widths
    /// makes both keypad sheets read at the older authored widths 484 and 405.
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
            Log.Info("the pad's pictures stop loading", e);
        }
        if (images_[0] is { } keypad && Array.IndexOf(KnownKeypadWidths, keypad.GetWidth()) < 0)
        {
            IMAGE_WIDTH[0] = 484;
            IMAGE_WIDTH[1] = 405;
        }
        ApplyReleaseMargins(ZorviPlugin.GetReleaseNumber());
    }

    /// <summary>On a system whose release number begins with 3 the outer margins of the left and right arrows are dropped.</summary>
    internal static void ApplyReleaseMargins(string release)
    {
        if (release.StartsWith('3'))
        {
            COMPONENTS[ID_LEFT][C_L] = 0;
            COMPONENTS[ID_RIGHT][C_R] = 0;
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
            Log.Info("the pad's picture " + FILENAMES[i] + " is not loaded: its cuts draw nothing");
        }
        return image;
    }

    /// <summary>How many times its authored width the cut's picture is; 1 without the picture.</summary>
    private static float Resolution(int[] cut, Image? image) =>
        image == null ? 1f : image.GetWidth() / (float)IMAGE_WIDTH[cut[T_IMG]];

    /// <summary>Cut <paramref name="t"/> at its own size from the point.</summary>
    public static void DrawImage(GraphicsContext g, float x, float y, int t)
    {
        int[] cut = TEXTURES[t];
        DrawScaledImage(g, x, y, cut[T_W], cut[T_H], t);
    }

    /// <summary>Cut <paramref name="t"/> stretched to w × h at its offset from the point; nothing without its picture.</summary>
    public static void DrawScaledImage(GraphicsContext g, float x, float y, float w, float h, int t)
    {
        ArgumentNullException.ThrowIfNull(g);
        int[] cut = TEXTURES[t];
        if (CutImage(cut) is not { } image)
        {
            return;
        }
        float s = Resolution(cut, image);
        g.DrawScaledImage(image, x + cut[T_X], y + cut[T_Y], w, h, (int)((s * cut[T_U]) + 0.5f),
            (int)((s * cut[T_V]) + 0.5f), (int)((s * cut[T_W]) + 0.5f), (int)((s * cut[T_H]) + 0.5f));
    }

    /// <summary>
    /// The argument of a pressed button's flash: the cut's picture (none when not loaded) with its drawn size and
    /// its source rectangle in the supplied picture.
    /// </summary>
    public static object?[] ButtonEffectArg(int t)
    {
        int[] cut = TEXTURES[t];
        Image? image = CutImage(cut);
        float s = Resolution(cut, image);
        return [image, new[] { cut[T_W], cut[T_H], s * cut[T_U], s * cut[T_V], s * cut[T_W], s * cut[T_H] }];
    }

    private static void ResetImagesForTests()
    {
        images_ = new Image?[FILENAMES.Length];
        IMAGE_WIDTH[0] = 512;
        IMAGE_WIDTH[1] = 512;
        IMAGE_WIDTH[2] = 128;
        Array.Clear(missingLogged_);
    }
}
