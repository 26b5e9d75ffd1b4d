using System.Globalization;
using System.Text;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

/// <summary>
/// Pad buttons as the screens use them: their key queries, their pictures next to controls, and once-hints that
/// show a picture until the player has seen its screen drawn without it, remembered in the preferences.
/// </summary>
public static class Joystick
{
    public const string ONCEBUTTON_PREF_KEY = "@ONCE_BUTTONS2";

    public enum Buttons
    {
        None = -1,
        A = 0,
        B = 1,
        X = 2,
        Y = 3,
        L = 6,
        R = 7,
        ZL = 8,
        ZR = 9,
    }

    private static List<OnceButton>? onceButtons_;

    /// <summary>Not read by the framework.</summary>
    public static bool AutoDisplayAssign { get; set; }

    /// <summary>The key bits of a button.</summary>
    public static int KeyCodeOf(Buttons button) => button switch
    {
        Buttons.A => Canvas.KEY_A,
        Buttons.B => Canvas.KEY_B,
        Buttons.X => Canvas.KEY_X,
        Buttons.Y => Canvas.KEY_Y,
        Buttons.L => Canvas.KEY_L,
        Buttons.R => Canvas.KEY_R,
        Buttons.ZL => Canvas.KEY_ZL,
        Buttons.ZR => Canvas.KEY_ZR,
        _ => -1,
    };

    public static bool CheckKeyPulse(int button) =>
        button != (int)Buttons.None && Canvas.GetInstance().CheckKeyPulse(KeyCodeOf((Buttons)button));

    public static bool CheckKeyState(int button) =>
        button != (int)Buttons.None && Canvas.GetInstance().CheckKeyState(KeyCodeOf((Buttons)button));

    public static bool CheckKeyRepeat(int button) =>
        button != (int)Buttons.None && Canvas.GetInstance().CheckKeyRepeat(KeyCodeOf((Buttons)button));

    /// <summary>Whether pad pictures show: while the player uses a pad.</summary>
    public static bool IsShown()
    {
        if (Config.ENGINE_EDITOR && Config.Platform is Platforms.NSwitch or Platforms.PS4 or Platforms.x86)
        {
            return true;
        }
        return Canvas.GetCurrentInputDevice() == Canvas.InputDevices.Joystick;
    }

    /// <summary>A button's picture at a point; the stock button sheets are not packaged, so nothing shows yet.</summary>
    public static void ShowButton(GraphicsContext? g, Buttons button, float x, float y, int scaleRatio)
    {
        if (button == Buttons.None || !IsShown())
        {
            return;
        }
        lastShownButton_ = button;
    }

    /// <summary>A button's picture registered to fade with the frame's pad pictures.</summary>
    public static void ShowFadeButton(GraphicsContext? g, Buttons button, float x, float y, int registerID, int scaleRatio)
    {
        if (button == Buttons.None || !IsShown())
        {
            return;
        }
        float s = (g?.scale ?? 100f) / 100f;
        Canvas canvas = Canvas.GetInstance();
        bool offset = canvas.IsSteamOffsetEnable();
        canvas.SetSteamOffsetEnable(false);
        try
        {
            canvas.SetJoystickButtonDraw((int)button, (int)(s * x), (int)(s * y), registerID, scaleRatio);
        }
        finally
        {
            canvas.SetSteamOffsetEnable(offset);
        }
    }

    /// <summary>
    /// A hint shown on the current form until that form is drawn without it; it is then hidden for good. Keyed by
    /// the form's class name, "_" and <paramref name="key"/>.
    /// </summary>
    public static void ShowOnceButton(GraphicsContext? g, Buttons button, float x, float y, string key, int scaleRatio)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (button == Buttons.None || !IsShown())
        {
            return;
        }
        FormBase? form = FormManagerBase.GetInstance()?.GetTopForm();
        string entryKey = (form?.GetType().Name ?? "") + "_" + key;
        List<OnceButton> list = GetOnceButtons();
        OnceButton? once = list.Find(o => o.button_ == button && o.key_ == entryKey);
        if (once == null)
        {
            once = new OnceButton { button_ = button, key_ = entryKey, visible_ = true, form_ = form };
            list.Add(once);
            SaveOnceButtons();
        }
        once.form_ ??= form;
        if (once.visible_)
        {
            ShowButton(g, button, x, y, scaleRatio);
            once.lastDrawFrame_ = IApplication.TotalFrames;
        }
    }

    public static void ShowOnceButtonZLZR(GraphicsContext? g, float x, float y, float width, string key, int scaleRatio)
    {
        ShowOnceButton(g, Buttons.ZL, x - 12, y, key, scaleRatio);
        ShowOnceButton(g, Buttons.ZR, x + width + 12, y, key, scaleRatio);
    }

    /// <summary>The once-hints, loaded from the preferences on first use; malformed lines are skipped.</summary>
    public static List<OnceButton> GetOnceButtons()
    {
        if (onceButtons_ != null)
        {
            return onceButtons_;
        }
        var list = new List<OnceButton>();
        string text = PlayerPrefs.GetString(ONCEBUTTON_PREF_KEY, "").Trim();
        foreach (string line in text.Split('\n'))
        {
            if (line.Length > 0 && OnceButton.Unpack(line) is { } once)
            {
                list.Add(once);
            }
        }
        onceButtons_ = list;
        return list;
    }

    public static void SaveOnceButtons()
    {
        var sb = new StringBuilder();
        foreach (OnceButton once in GetOnceButtons())
        {
            if (sb.Length > 0)
            {
                sb.Append('\n');
            }
            sb.Append(once.Pack());
        }
        PlayerPrefs.SetString(ONCEBUTTON_PREF_KEY, sb.ToString());
        PlayerPrefs.Save();
    }

    /// <summary>After each drawn frame: a hint whose top main-window form drew without it is hidden for good.</summary>
    public static void UpdateOnceButtons()
    {
        if (onceButtons_ == null)
        {
            return;
        }
        FormManagerBase? forms = FormManagerBase.GetInstance();
        FormBase? top = forms?.GetTopForm();
        foreach (OnceButton once in onceButtons_)
        {
            if (!once.visible_ || once.form_ is not { } form)
            {
                continue;
            }
            bool gone = !form.IsAlive();
            bool drawnWithout = form == top && form.CheckMainWindow() && once.lastDrawFrame_ != IApplication.TotalFrames;
            if (gone || drawnWithout)
            {
                once.visible_ = false;
                SaveOnceButtons();
            }
        }
    }

    /// <summary>Forgets every once-hint, in the preferences too.</summary>
    public static void ResetOnceButtons()
    {
        PlayerPrefs.DeleteKey(ONCEBUTTON_PREF_KEY);
        PlayerPrefs.Save();
        onceButtons_ = [];
    }

    private static Buttons lastShownButton_ = Buttons.None;

    /// <summary>The button whose picture was last asked for.</summary>
    internal static Buttons LastShownButton => lastShownButton_;

    internal static void ResetForTests()
    {
        onceButtons_ = null;
        lastShownButton_ = Buttons.None;
        AutoDisplayAssign = false;
    }

    /// <summary>A hint shown until its screen has been drawn without it.</summary>
    public sealed class OnceButton
    {
        public Buttons button_;
        public string key_ = "";
        public bool visible_;

        /// <summary>The form it shows on; not saved.</summary>
        public FormBase? form_;

        /// <summary>The application frame it was last drawn in; not saved.</summary>
        public int lastDrawFrame_ = -1;

        /// <summary>The button number, the key and 1 or 0 for visible, comma-separated.</summary>
        public string Pack() =>
            ((int)button_).ToString(CultureInfo.InvariantCulture) + "," + key_ + "," + (visible_ ? "1" : "0");

        /// <summary>
        /// A saved line's hint, or null when it has fewer than three fields or its button is not a number (a key
        /// holding "," gives more fields and cannot be told from its visibility, so such lines are dropped too).
        /// </summary>
        public static OnceButton? Unpack(string src)
        {
            ArgumentNullException.ThrowIfNull(src);
            string[] fields = src.Trim().Split(',');
            if (fields.Length != 3
                || !int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int button))
            {
                return null;
            }
            return new OnceButton { button_ = (Buttons)button, key_ = fields[1], visible_ = fields[2] == "1" };
        }
    }
}
