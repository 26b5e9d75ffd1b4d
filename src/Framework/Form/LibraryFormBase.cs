using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Form;

/// <summary>
/// The base of the framework's own forms (dialog, language choice, account deletion, review, splash and the rest):
/// handles to the application and the canvas, the game's view surface that carries the form's touch hook, a
/// selection index, counters of updates and draws, soft-key tests, text lookup, and the static operations that
/// register touch areas and write touch values.
/// </summary>
/// <remarks>
/// Touch values have the kind in the high 16 bits and the value in the low 16 bits, read back as a signed 16-bit
/// number. The built-in forms use <see cref="VALUE_KEY"/> (writing it clicks that key bit),
/// <see cref="VALUE_SELECT"/> (the new selection), <see cref="VALUE_SELMENU"/> (a second list) and
/// <see cref="VALUE_BOOL"/> (a switch index). Main thread.
/// </remarks>
public class LibraryFormBase : FormBase
{
    /// <summary>Touch-area id of dialog command buttons.</summary>
    public const int ID_DLGCMD = 2;

    /// <summary>Touch-area id of arrow buttons.</summary>
    public const int ID_ARROW = 18;

    /// <summary>Touch-area id of switches.</summary>
    public const int ID_SWITCH = 31;

    public const int VALUE_KEY = 0x10000;
    public const int VALUE_SELECT = 0x20000;
    public const int VALUE_SELMENU = 0x30000;
    public const int VALUE_BOOL = 0x50000;

    private const int KindMask = unchecked((int)0xFFFF0000);

    /// <summary>The application, taken at <see cref="Init"/>.</summary>
    protected IApplication? app_;

    /// <summary>The canvas, taken at <see cref="Init"/>.</summary>
    protected Canvas? canvas_;

    /// <summary>The game's view surface that carries this form's touch hook; null without one.</summary>
    protected SurfaceBase? view_;

    /// <summary>Update calls so far, counted modulo 2^31 − 1 so it never turns negative.</summary>
    protected int update_;

    /// <summary>Draw calls so far, same range as <see cref="update_"/>.</summary>
    protected int draw_;

    /// <summary>The selected item (button, menu row, language).</summary>
    protected int select_;

    private SurfaceBase? hooked_;

    public LibraryFormBase(int id)
        : base(id)
    {
        select_ = 0;
    }

    /// <summary>The selected item.</summary>
    public int Select
    {
        get => select_;
        set => select_ = value;
    }

    /// <summary>The surface this form's touch hook is on; null when the form found no game view.</summary>
    public SurfaceBase? View => view_;

    /// <summary>
    /// Takes the application and the canvas, resets the counters, joins the form stack, settles the keys held while
    /// the form opens so that they do not count as presses, and hooks <see cref="OnTouchEvent"/> on the first
    /// surface whose class name contains "GameView"; without such a surface the form works by keys.
    /// </summary>
    public override bool Init()
    {
        app_ = IApplication.GetCurrentApp();
        canvas_ = Canvas.GetInstance();
        update_ = 0;
        draw_ = 0;
        // The stack that holds the form stays its stack; a form initialised outside one joins the application's.
        formManager_ ??= ApplicationForms();
        canvas_.DecideKeyState();
        SurfaceManagerBase? surfaces = canvas_.GetSurfaceManager();
        if (surfaces != null)
        {
            foreach (SurfaceBase s in surfaces.GetSurfaceList())
            {
                if (s.GetType().Name.Contains("GameView", StringComparison.Ordinal))
                {
                    view_ = s;
                    break;
                }
            }
        }
        if (view_ != null)
        {
            hooked_?.UnregistTouchEventHook(this);
            view_.RegistTouchEventHook(this, OnTouchEvent);
            hooked_ = view_;
        }
        return true;
    }

    public override bool Update()
    {
        update_ = Advance(update_);
        return true;
    }

    public override void Draw(GraphicsContext g) => draw_ = Advance(draw_);

    public override bool Resume() => true;

    /// <summary>Takes the touch hook off the view surface.</summary>
    public override bool Finish()
    {
        UnhookTouch();
        return true;
    }

    /// <summary>The key kind reads 0, the selection kind the selection; other kinds are the base form's.</summary>
    public override int GetTouchValue(int type, int index) => (type & KindMask) switch
    {
        VALUE_KEY => 0,
        VALUE_SELECT => select_,
        _ => base.GetTouchValue(type, index),
    };

    /// <summary>The selection kind sets the selection, the key kind clicks key bit value &amp; 31 on the canvas.</summary>
    public override void SetTouchValue(int type, int value)
    {
        switch (type & KindMask)
        {
            case VALUE_SELECT:
                select_ = value;
                break;
            case VALUE_KEY:
                (canvas_ ?? Canvas.GetInstance()).KeyClick(1 << (value & 31));
                break;
            default:
                base.SetTouchValue(type, value);
                break;
        }
    }

    /// <summary>
    /// The hook on the view surface: arrow areas and dialog command areas are handled here and consumed (false);
    /// events of other areas go on to the surface (true).
    /// </summary>
    public virtual bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        switch (e.component?.id)
        {
            case ID_ARROW:
                OnTouchArrow(e.type, e.component.value, e);
                return false;
            case ID_DLGCMD:
                OnTouchDlgCmd(e.type, e.component.value, e);
                return false;
            default:
                return true;
        }
    }

    /// <summary>Removes this form's touch hook from the surface it was put on.</summary>
    protected void UnhookTouch()
    {
        (hooked_ ?? view_)?.UnregistTouchEventHook(this);
        hooked_ = null;
    }

    /// <summary>
    /// Whether in this frame the left, right or third soft key was pulsed while its label is
    /// <paramref name="softlabel"/>, or any bit of <paramref name="key"/> was pulsed. A null label never matches.
    /// </summary>
    public bool IsPushSoftLabel(string? softlabel, int key)
    {
        Canvas c = canvas_ ?? Canvas.GetInstance();
        if (softlabel != null)
        {
            if ((softlabel == c.GetSoftLabelL() && c.CheckKeyPulse(Canvas.KEY_SOFT1))
                || (softlabel == c.GetSoftLabelR() && c.CheckKeyPulse(Canvas.KEY_SOFT2))
                || (softlabel == c.GetSoftLabel(2) && c.CheckKeyPulse(Canvas.KEY_SOFT3)))
            {
                return true;
            }
        }
        return key != 0 && c.CheckKeyPulse(key);
    }

    /// <summary>The translation of <paramref name="text"/>.</summary>
    public static string LT(string text) => LanguageState.TranslateText(text, true) ?? "";

    /// <summary>The translation with "&lt;i&gt;" filled from the i-th TAB-separated piece of <paramref name="arg"/>.</summary>
    public static string LT(string text, string? arg) => LanguageState.LT(text, arg);

    /// <summary>The translation with "&lt;0&gt;" filled with the decimal text of <paramref name="arg"/>.</summary>
    public static string LT(string text, long arg) => LanguageState.LT(text, arg);

    /// <summary>"&lt;i&gt;" filled from the TAB-separated pieces of <paramref name="arg"/>, untranslated.</summary>
    public static string Replace(string text, string? arg) => StringUtil.Replace(text, arg) ?? "";

    /// <summary>Plain substring replacement.</summary>
    public static string Replace(string text, string oldStr, string newStr) => StringUtil.Replace(text, oldStr, newStr) ?? "";

    /// <summary>
    /// Registers a touch area on the current touch surface, in logical units, only while the form being processed by
    /// the stack is the top form; so forms drawn below a dialog register nothing.
    /// </summary>
    public static void AddTouch(int ID, int x, int y, int w, int h, int value, TouchOption? option)
    {
        FormManagerBase? forms = ApplicationForms();
        if (forms == null)
        {
            return;
        }
        FormBase? current = forms.GetCurrentForm();
        if (current == null || current != forms.GetTopForm())
        {
            return;
        }
        SurfaceManagerBase.CurrentSurface?.AddTouchComponent(ID, x, y, w, h, value, option);
    }

    public static void AddTouch(int ID, int x, int y, int w, int h, TouchOption? option) => AddTouch(ID, x, y, w, h, 0, option);

    /// <summary>The same with the drawing context's origin added to the position.</summary>
    public static void AddTouch(GraphicsContext g, int ID, int x, int y, int w, int h, int value, TouchOption? option)
    {
        ArgumentNullException.ThrowIfNull(g);
        AddTouch(ID, x + g.GetOriginX(), y + g.GetOriginY(), w, h, value, option);
    }

    public static void AddTouch(GraphicsContext g, int ID, int x, int y, int w, int h, TouchOption? option) =>
        AddTouch(g, ID, x, y, w, h, 0, option);

    /// <summary>An area over the whole logical screen, value 0.</summary>
    public static void AddTouch(int ID, TouchOption? option)
    {
        (int w, int h) = LogicalScreen();
        AddTouch(ID, 0, 0, w, h, 0, option);
    }

    /// <summary>
    /// A dialog command area: entering it writes its value to the top form (sliding onto a button selects it);
    /// releasing on it writes the value and clicks the area's first key, or the select key.
    /// </summary>
    public static void OnTouchDlgCmd(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type != TouchEvent.TYPE_UP && type != TouchEvent.TYPE_ENTER)
        {
            return;
        }
        Set(v, e.component);
        if (type == TouchEvent.TYPE_UP)
        {
            Canvas.GetInstance().KeyClick(GetKey(e.component, Canvas.KEY_SELECT));
        }
    }

    /// <summary>An arrow area: a click writes its value to the top form.</summary>
    public static void OnTouchArrow(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK)
        {
            Set(v, e.component);
        }
    }

    /// <summary>A touch value of kind <paramref name="type"/> holding the low 16 bits of <paramref name="value"/>.</summary>
    public static int Tv(int type, int value) => type | (value & 0xFFFF);

    /// <summary>
    /// A touch value of a kind given either as a small number or already shifted into the high 16 bits, holding the
    /// low 16 bits of <paramref name="v"/>.
    /// </summary>
    public static int Join(int type, int v)
    {
        int kind = type is >= short.MinValue and <= short.MaxValue ? type : type >> 16;
        return BitUtil.Join((short)kind, (short)v);
    }

    /// <summary>The first key of the area's option when it has keys, else <paramref name="defaultKey"/>.</summary>
    public static int GetKey(TouchComponent? c, int defaultKey) =>
        c?.option?.keys is { Length: > 0 } keys ? keys[0] : defaultKey;

    /// <summary>What touch values are written to: the top form; null without one.</summary>
    public static TouchValueAccessor? GetTouchValueAccessor() => ApplicationForms()?.GetTopForm();

    /// <summary>The application's form stack; the stack made last when there is no application.</summary>
    internal static FormManagerBase? ApplicationForms()
    {
        IApplication? app = IApplication.GetCurrentApp();
        return app != null ? app.GetFormManager() : FormManagerBase.GetInstance();
    }

    /// <summary>
    /// Writes <paramref name="value"/> under the kind of <paramref name="type"/> when it has one, then each of the
    /// area's extended values: kind from its high 16 bits, value its low 16 bits as a signed number.
    /// </summary>
    public static void Set(TouchValueAccessor? va, int type, int value, TouchComponent? c)
    {
        if (va == null)
        {
            return;
        }
        if ((type & KindMask) != 0)
        {
            va.SetTouchValue(type & KindMask, value);
        }
        if (c?.option?.extendValues is { } extended)
        {
            foreach (int entry in extended)
            {
                va.SetTouchValue(entry & KindMask, (short)entry);
            }
        }
    }

    /// <summary>Splits <paramref name="value"/> into its kind and signed low half and writes it to the top form.</summary>
    public static void Set(int value, TouchComponent? c) => Set(GetTouchValueAccessor(), value, c);

    public static void Set(TouchValueAccessor? va, int value, TouchComponent? c) => Set(va, value & KindMask, (short)value, c);

    public static void Set(int type, int value, TouchComponent? c) => Set(GetTouchValueAccessor(), type, value, c);

    /// <summary>The top form's value of the kind of <paramref name="type"/>, index 0; 0 without a top form.</summary>
    public static int Get(int type) => Get(GetTouchValueAccessor(), type);

    public static int Get(TouchValueAccessor? va, int type) => va?.GetTouchValue(type & KindMask, 0) ?? 0;

    /// <summary>The logical screen in units: the application size × 100 ÷ its scale ratio; 240 × 240 without one.</summary>
    protected static (int Width, int Height) LogicalScreen()
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            return (240, 240);
        }
        float ratio = app.GetScaleRatio(false);
        if (ratio <= 0)
        {
            ratio = 100;
        }
        return ((int)(app.GetWidth() * 100 / ratio), (int)(app.GetHeight() * 100 / ratio));
    }

    private static int Advance(int counter) => counter == int.MaxValue - 1 ? 0 : counter + 1;
}
