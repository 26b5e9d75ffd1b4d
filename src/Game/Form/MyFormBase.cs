using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Native;
using DuvizUrurary.Surface;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

/// <summary>
/// The base of the game's screens: the singletons every screen works with, its step and frame counters, the child
/// dialog it waits on with the result slot, and the text helpers every screen shares.
/// </summary>
public partial class MyFormBase : FormBase
{
    public IApplication? app_;
    public AppData? apdat_;
    public Canvas? canvas_;
    public FormManager? formMan_;
    public GameView? view_;
    public GamePad? pad_;

    /// <summary>Logic steps run; wraps to 0 past 2147483646.</summary>
    public int update_;

    /// <summary>Frames drawn; wraps the same way; it makes the page arrows bob.</summary>
    public int draw_;

    /// <summary>The sub-screen this screen pushed and waits on; the screen clears it once it has read the result.</summary>
    public SubForm? dialog_;

    /// <summary>The result handed over when this form is popped; -1 from set-up on.</summary>
    public int result_ = -1;

    /// <summary>The window kit's animation counter, advanced each time the top form draws a window.</summary>
    public int arwFrame_;

    public MyFormBase()
    {
    }

    public MyFormBase(int id) : base(id)
    {
    }

    /// <summary>
    /// Binds the singletons, clears the result and settles the keys; a screen other than a battle or a sub-screen
    /// ends the touch effects still running on the game view.
    /// </summary>
    public override bool Init()
    {
        base.Init();
        app_ = IApplication.GetCurrentApp();
        apdat_ = AppData.GetInstance();
        canvas_ = Canvas.GetInstance();
        formMan_ = FormManager.GetInstance();
        view_ = GameView.GetInstance();
        pad_ = GamePad.GetInstance();
        result_ = -1;
        canvas_.DecideKeyState();
        if (id_ != AppData.FORMID_STAGE && id_ != AppData.FORMID_SUB)
        {
            TouchEffectManager.GetInstance().RemoveSurface(view_);
        }
        return true;
    }

    /// <summary>
    /// Counts the step; on a device whose sound stops on resume the music is started again, except on the boot
    /// screen, which starts it itself.
    /// </summary>
    public override bool Update()
    {
        update_ = Next(update_);
        if (ZorviPlugin.IsDeviceSoundStopOnResume() && FormManager.GetInstance().GetCurrentForm() is not BootForm)
        {
            apdat_?.ResumeBgm();
        }
        return true;
    }

    /// <summary>Counts the frame.</summary>
    public override void Draw(GraphicsContext g) => draw_ = Next(draw_);

    public override bool Resume() => true;

    /// <summary>Ends the game view's running touch effects, except for a sub-screen, whose screen below goes on.</summary>
    public override bool Finish()
    {
        if (id_ != AppData.FORMID_SUB)
        {
            TouchEffectManager.GetInstance().RemoveSurface(view_ ?? GameView.GetInstance());
        }
        return true;
    }

    /// <summary>
    /// Sees a touch on the game view before the area's own handling; false when the screen took it. The base lets
    /// every touch through.
    /// </summary>
    public virtual bool OnTouchEvent(TouchEvent e) => true;

    /// <summary>Whether this form is on top of the stack and the application has the focus.</summary>
    public bool Active() =>
        ReferenceEquals(FormManager.GetInstance().GetTopForm(), this) && (IApplication.GetCurrentApp()?.Focus() ?? false);

    /// <summary>Pops every sub-screen and every school screen, from the top of the stack down.</summary>
    public void PopAllSubForms()
    {
        FormManager fm = FormManager.GetInstance();
        for (int i = fm.GetFormsNum() - 1; i >= 0; i--)
        {
            FormBase form = fm.GetForm(i);
            if (form.GetId() is AppData.FORMID_SUB or AppData.FORMID_GAKKOU)
            {
                fm.Pop(form);
            }
        }
    }

    /// <summary>A touch value: the kind in the upper 16 bits of <paramref name="type"/>, the low 16 bits of the value.</summary>
    public static int Tv(int type, int value) => type | (value & 0xFFFF);

    /// <summary>The value of a player setting shown as a touch value; none here yet, so 0.</summary>
    public override int GetTouchValue(int type, int index) => 0;

    /// <summary>Stores a player setting given as a touch value; none here yet, so nothing happens.</summary>
    public override void SetTouchValue(int type, int value)
    {
    }

    /// <summary>A text translated into the display language.</summary>
    public static string LT(string text) => Lang.TranslateText(text, true) ?? "";

    /// <summary>A text translated, its "&lt;0&gt;", "&lt;1&gt;" … filled by the translated tab-separated parts of the argument.</summary>
    public static string LT(string text, string? arg) => Lang.LT(text, arg);

    /// <summary>A text translated, its "&lt;0&gt;" filled with the number.</summary>
    public static string LT(string template, long value) => Lang.LT(template, value);

    /// <summary>An amount of in-game money: grouped digits and the currency sign.</summary>
    public static string YEN(long value) => value.ToString("#,0", CultureInfo.InvariantCulture) + "Ｇ";

    private static int Next(int counter) => counter >= int.MaxValue - 1 ? 0 : counter + 1;
}
