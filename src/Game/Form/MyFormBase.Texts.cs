using System.Globalization;
using System.Text;
using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

/// <summary>The text and number helpers every screen shares: number grouping, money and unit texts, fitted formats.</summary>
public partial class MyFormBase
{
    /// <summary>The default text of a failed server request.</summary>
    public const string CONNECT_ERROR_TEXT = "通信できませんでした。|設定を確認し時間を|おいて挑戦して下さい。";

    /// <summary>The server's answer that the program is too old to be served.</summary>
    public const string VERSION_UP_NEEDED_TEXT = "アプリケーションのバージョンアップが必要です";

    /// <summary>What the player is told instead when the program is too old.</summary>
    public const string VERSION_UP_TEXT = "ｱﾌﾟﾘのﾊﾞｰｼﾞｮﾝｱｯﾌﾟを行います";

    public static bool Jp() => Lang.Japanese();

    public static bool En() => Lang.English();

    /// <summary>Whether any bit of <paramref name="bit"/> is set in <paramref name="flag"/>.</summary>
    public static bool Check(int flag, int bit) => (flag & bit) != 0;

    /// <summary>The text format of the format text.</summary>
    public TextFormat LF(string? format) => TextFormat.Create(format);

    /// <summary>
    /// A text format that makes <paramref name="text"/> fit <paramref name="width"/>: the given format when the
    /// text fits with it, else the largest smaller font size that fits, shifted down by half the size it lost so
    /// that the smaller text stays centred on its line; the size-2 format when none fits. None in Japanese, whose
    /// texts are written to fit.
    /// </summary>
    public TextFormat? LF(string? format, GraphicsContext g, string? text, int width)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (Jp())
        {
            return null;
        }
        DuvizUrurary.Graphics.Font font = g.GetFont();
        int size = g.GetFontSize();
        string kept = "";
        if (format != null)
        {
            TextFormat given = TextFormat.Create(format);
            if (font.StringWidth(given, text) <= width)
            {
                return given;
            }
            if (given.GetFont() != -1)
            {
                size = given.GetFont() - 1;
            }
            string[] fields = format.Split(',');
            if (fields.Length > 1)
            {
                kept = fields[1];
            }
        }
        if (size <= 1)
        {
            return null;
        }
        TextFormat fitted;
        do
        {
            fitted = TextFormat.Create(size.ToString(CultureInfo.InvariantCulture) + "," + kept + ",+"
                + ((13 - size) / 2).ToString(CultureInfo.InvariantCulture));
            if (font.StringWidth(fitted, text) <= width)
            {
                break;
            }
            size--;
        }
        while (size > 1);
        return fitted;
    }

    /// <summary>The digits of the value's magnitude, grouped by three with "," when asked, "-" in front of a negative value.</summary>
    public static string Unit(long value, bool cs)
    {
        string digits = value == long.MinValue
            ? "9223372036854775808"
            : Math.Abs(value).ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder(digits.Length + (digits.Length / 3) + 1);
        if (value < 0)
        {
            sb.Append('-');
        }
        for (int i = 0; i < digits.Length; i++)
        {
            if (cs && i > 0 && (digits.Length - i) % 3 == 0)
            {
                sb.Append(',');
            }
            sb.Append(digits[i]);
        }
        return sb.ToString();
    }

    /// <summary>The value with its digits grouped by three.</summary>
    public static string Comma(long value) => Unit(value, true);

    /// <summary>The text right-aligned to <paramref name="len"/> (UTF-8 bytes) with spaces in front.</summary>
    public string Format(string str, int len) => StringUtil.FormatString(str, len);

    public string Format(string str, int len, char padding) => StringUtil.FormatString(str, len, padding);

    public string Format(int v, int len) => StringUtil.FormatString(v, len);

    public string Format(int v, int len, char padding) => StringUtil.FormatString(v, len, padding);

    public string Format(long v, int len) => StringUtil.FormatString(v, len);

    public string Format(long v, int len, char padding) => StringUtil.FormatString(v, len, padding);

    /// <summary>The text with its numbered placeholders filled from the tab-separated arguments.</summary>
    public static string? Replace(string? text, string? arg) => StringUtil.Replace(text, arg);

    /// <summary>Every occurrence of <paramref name="oldStr"/> replaced by <paramref name="newStr"/>, left to right.</summary>
    public string? Replace(string? text, string? oldStr, string? newStr) => StringUtil.Replace(text, oldStr, newStr);

    public static string YEN(long value, bool comma) => YEN("円", value, comma);

    public static string YEN(string text, long value) => YEN(text, value, true);

    public static string YEN(long value, string text) => YEN(text, value, true);

    public static string YEN(long value, string text, bool comma) => YEN(text, value, comma);

    /// <summary>
    /// An amount of money with its unit: amounts in ten thousands in the money unit the player chose (dollars,
    /// thousands of yen, or as written in Japanese), the game's own money with a full-width "Ｇ", a backslash unit as
    /// a plain "G", any other unit after the number.
    /// </summary>
    public static string YEN(string text, long value, bool comma)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text is "万円" or "万")
        {
            int unit = AppData.Current?.GetSysInt(AppData.SYSSAVEI_CURRENCY) ?? 0;
            if (unit == 1)
            {
                // The tenths are the magnitude's last digit: -12 is "$-1.2k", and -5 keeps its sign as "$-0.5k".
                string whole = value < 0 && value / 10 == 0 ? "-0" : Unit(value / 10, comma);
                return "$" + whole + "." + Math.Abs(value % 10).ToString(CultureInfo.InvariantCulture) + "k";
            }
            return Jp() ? Unit(value, comma) + text : "¥" + Unit(value * 10, comma) + "k";
        }
        return text switch
        {
            "円" => Unit(value, comma) + "Ｇ",
            "\\" => Unit(value, comma) + "G",
            _ => Unit(value, comma) + text,
        };
    }

    public static string UNI(string text, long value) => UNI(text, value, true);

    /// <summary>
    /// A number with its unit word: in Japanese the number and the word; otherwise thousands ("k") for a unit of ten
    /// thousands, else the number alone.
    /// </summary>
    public static string UNI(string text, long value, bool comma)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Jp())
        {
            return Unit(value, comma) + text;
        }
        return text.Contains('万', StringComparison.Ordinal) ? Unit(value * 10, comma) + "k" : Unit(value, comma);
    }

    /// <summary>The dialog of a failed server request with the default text.</summary>
    public static FormBase MakeErrorDialog() => MakeErrorDialog(null, null);

    /// <summary>
    /// The dialog shown after a failed server request: the server's text (or the default one) with its placeholders
    /// filled and its line marks taken out; a program too old to be served is told that it will be updated. The
    /// caller pushes it.
    /// </summary>
    public static FormBase MakeErrorDialog(string? msg, string? args) => SubForm.MakeDialog(ErrorDialogText(msg, args));

    /// <summary>The text of <see cref="MakeErrorDialog(string, string)"/>.</summary>
    public static string ErrorDialogText(string? msg, string? args)
    {
        string text = string.IsNullOrEmpty(msg) ? Lang.LT(CONNECT_ERROR_TEXT, (string?)null) : msg;
        text = (StringUtil.Replace(text, args) ?? "").Replace("|", "", StringComparison.Ordinal);
        if (text.Contains(Lang.LT(VERSION_UP_NEEDED_TEXT, (string?)null), StringComparison.Ordinal))
        {
            text = Lang.LT(VERSION_UP_TEXT, (string?)null);
        }
        return text;
    }
}
