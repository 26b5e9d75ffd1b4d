using System.Globalization;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

/// <summary>The base of the game's screens, with the text helpers every screen shares.</summary>
public partial class MyFormBase : FormBase
{
    public MyFormBase()
    {
    }

    public MyFormBase(int id) : base(id)
    {
    }

    /// <summary>
    /// Sees a touch on the game view before the area's own handling; false when the screen took it. The base lets
    /// every touch through.
    /// </summary>
    public virtual bool OnTouchEvent(TouchEvent e) => true;

    /// <summary>A text translated, its "&lt;0&gt;" filled with the number.</summary>
    public static string LT(string template, long value) => Lang.LT(template, value);

    /// <summary>An amount of in-game money: grouped digits and the currency sign.</summary>
    public static string YEN(long value) => value.ToString("#,0", CultureInfo.InvariantCulture) + "Ｇ";
}
