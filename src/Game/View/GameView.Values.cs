using DuvizUrurary.Form;
using DuvizUrurary.Surface;

namespace Game.View;

/// <summary>
/// Touch values: 32 bits with the type number in the upper half and the value proper, a signed 16-bit number, in the
/// lower half. Type 0 stands for a key: its value is a key id, pressed as the canvas key bit 1 &lt;&lt; id. The other
/// types are written to the top form, which keeps them.
/// </summary>
public partial class GameView
{
    public const int VALUE_KEY = 0x10000;
    public const int VALUE_SELECT = 0x20000;
    public const int VALUE_SELMENU = 0x30000;
    public const int VALUE_SCROLL = 0x40000;
    public const int VALUE_BUILDCATEGORY = 0x50000;
    public const int VALUE_QUALITY = 0x60000;
    public const int VALUE_GAMESPEED = 0x70000;
    public const int VALUE_BGM_VOLUME = 0x80000;
    public const int VALUE_SE_VOLUME = 0x90000;
    public const int VALUE_CURRENCY = 0xA0000;
    public const int VALUE_ORIENTATION = 0xB0000;
    public const int VALUE_SELECT2 = 0xC0000;
    public const int VALUE_SELECT3 = 0xD0000;
    public const int VALUE_SELECT4 = 0xE0000;
    public const int VALUE_PAGE = 0x110000;
    public const int VALUE_SELECT_ENEMY = 0x120000;
    public const int VALUE_SCROLL2 = 0x140000;
    public const int VALUE_SCROLL3 = 0x150000;

    // Key ids of the type-0 touch values: key id n is the canvas key bit 1 << n.
    public const int KEYID_0 = 0;
    public const int KEYID_1 = 1;
    public const int KEYID_2 = 2;
    public const int KEYID_3 = 3;
    public const int KEYID_4 = 4;
    public const int KEYID_5 = 5;
    public const int KEYID_6 = 6;
    public const int KEYID_7 = 7;
    public const int KEYID_8 = 8;
    public const int KEYID_9 = 9;
    public const int KEYID_ASTERISK = 10;
    public const int KEYID_POUND = 11;
    public const int KEYID_LEFT = 16;
    public const int KEYID_UP = 17;
    public const int KEYID_RIGHT = 18;
    public const int KEYID_DOWN = 19;
    public const int KEYID_SELECT = 20;
    public const int KEYID_SOFT1 = 21;
    public const int KEYID_SOFT2 = 22;
    public const int KEYID_SOFT3 = 23;
    public const int KEYID_SOFT4 = 24;
    public const int KEYID_USER1 = 25;
    public const int KEYID_USER2 = 26;
    public const int KEYID_USER3 = 27;
    public const int KEYID_USER4 = 28;
    public const int KEYID_USER5 = 29;
    public const int KEYID_USER6 = 30;

    /// <summary>The upper half of a touch value: its type, 0 for a key.</summary>
    private const int TYPE_MASK = unchecked((int)0xFFFF0000);

    /// <summary>Whether the value is typed (written to the form) rather than a key id.</summary>
    private static bool IsTyped(int value) => (value & TYPE_MASK) != 0;

    /// <summary>The canvas key bit of a key id (taken modulo 32).</summary>
    private static int KeyOf(int keyId) => 1 << (keyId % 32);

    /// <summary>What touch values are written to and read from: the top form of the stack.</summary>
    public static TouchValueAccessor? GetTouchValueAccessor() => LibraryFormBase.GetTouchValueAccessor();

    /// <summary>The top form's value of the type of <paramref name="type"/> (its lower half ignored).</summary>
    public static int Get(int type) => LibraryFormBase.Get(type);

    public static int Get(TouchValueAccessor? va, int type) => LibraryFormBase.Get(va, type);

    /// <summary>Writes the coded value to the top form: its type, and its signed lower half as the value.</summary>
    public static void Set(int value, TouchComponent? c) => LibraryFormBase.Set(value, c);

    public static void Set(TouchValueAccessor? va, int value, TouchComponent? c) => LibraryFormBase.Set(va, value, c);

    /// <summary>Writes all 32 bits of <paramref name="value"/> under the type of <paramref name="type"/>.</summary>
    public static void Set(int type, int value, TouchComponent? c) => LibraryFormBase.Set(type, value, c);

    /// <summary>
    /// Writes <paramref name="value"/> under the type of <paramref name="type"/> unless that is 0, then every extended
    /// value of the area's option, in order and whatever its type.
    /// </summary>
    public static void Set(TouchValueAccessor? va, int type, int value, TouchComponent? c) => LibraryFormBase.Set(va, type, value, c);

    /// <summary>A touch value from a type, given as its number or already shifted up, and a value.</summary>
    public static int Join(int type, int v) => LibraryFormBase.Join(type, v);

    /// <summary>The area's own key when its option names one, else <paramref name="defaultKey"/>.</summary>
    public static int GetKey(TouchComponent? c, int defaultKey) => LibraryFormBase.GetKey(c, defaultKey);

    /// <summary>Whether two rectangles meet; touching edges count.</summary>
    public static bool CheckHitRect(int x1, int y1, int w1, int h1, int x2, int y2, int w2, int h2) =>
        x1 + w1 >= x2 && x2 + w2 >= x1 && y2 + h2 >= y1 && y1 + h1 >= y2;
}
