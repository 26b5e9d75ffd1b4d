using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The typed touch areas: each kind has margins grown around the drawn rectangle, is kept inside the screen or not,
/// and is split half and half with an overlapping area of a kind it collides with.
/// </summary>
public partial class GameView
{
    public const int ID_TITLEMENU = 0;
    public const int ID_DLGPAGE = 1;
    public const int ID_DLGCMD = 2;
    public const int ID_DLGSEL = 3;
    public const int ID_KEYCLICK = 4;
    public const int ID_KEYPRESS = 5;
    public const int ID_KEYDOWN = 6;
    public const int ID_KEYUP = 7;
    public const int ID_MAINMENU = 8;
    public const int ID_SUBMENU = 9;
    public const int ID_LIST = 10;
    public const int ID_SLIST = 11;
    public const int ID_VSCROLLBAR = 12;
    public const int ID_VSCROLLBTN = 13;
    public const int ID_VSCROLLBAR2 = 14;
    public const int ID_VSCROLLBAR3 = 15;
    public const int ID_UNMARKER = 16;
    public const int ID_CAMERA = 17;
    public const int ID_ARROW = 18;
    public const int ID_TRACKBAR = 19;
    public const int ID_PLUS = 20;
    public const int ID_MINUS = 21;
    public const int ID_OVER = 22;
    public const int ID_ARROWPRESS = 23;
    public const int ID_ARROWPRESS_L = 24;
    public const int ID_ARROWPRESS_R = 25;
    public const int ID_NOTES = 26;
    public const int ID_MENU_COMMAND = 27;
    public const int ID_BACK = 28;
    public const int ID_ARROWSCROLL = 29;
    public const int ID_WEB = 30;
    public const int ID_SCRARROW = 31;
    public const int ID_GRADATION_BOX = 32;
    public const int ID_GRADATION_PAGE = 33;
    public const int ID_DEBUGCMD = 34;
    public const int ID_BOX_ARC = 35;
    public const int ID_GRADATION_BOX_NO_KEYCLICK = 36;
    public const int ID_CAMERA2 = 37;
    public const int ID_SOFTKEY = 38;
    public const int ID_BUTTON11 = 39;
    public const int ID_MENU_COMMAND_DISABLE = 40;
    public const int ID_LIST2 = 41;
    public const int ID_RIREKI = 42;
    public const int ID_BOX_ARC_PRESS = 43;
    public const int ID_DEBUG = 44;
    public const int ID_SKIP = 45;
    public const int ID_DIALOG = 46;
    public const int ID_HITTEST = 47;
    public const int ID_SLOW = 48;
    public const int ID_CAPTCHA = 49;
    public const int ID_HIDE = 50;
    public const int ID_DEBUG_PAGE = 51;
    public const int ID_DLGPAGE2 = 52;
    public const int ID_SAVE = 53;
    public const int ID_BUTTON_ODEKAKE = 54;
    public const int ID_GRADATION_BOX_PRESS2 = 55;

    // Key ids of the type-0 touch values: key id n is the canvas key bit 1 << n.
    public const int KEYID_SELECT = 20;
    public const int KEYID_SOFT1 = 21;
    public const int KEYID_SOFT2 = 22;

    // The columns of the registration parameters.
    public const int TPARAM_LEFT = 0;
    public const int TPARAM_RIGHT = 1;
    public const int TPARAM_TOP = 2;
    public const int TPARAM_BOTTOM = 3;
    public const int TPARAM_COLLISION = 4;
    public const int TPARAM_SCREEN = 5;

    /// <summary>Per kind: the margins left, right, top, bottom, whether overlapping areas are split, whether it is kept on screen.</summary>
    public static readonly int[][] TOUCHPARAMS = Params();

    private static int[][] Params()
    {
        int[] none = [0, 0, 0, 0, 0, 0], split = [0, 0, 0, 0, 1, 1], screen = [0, 0, 0, 0, 0, 1];
        var t = new int[56][];
        for (int k = 0; k < t.Length; k++)
        {
            t[k] = none;
        }
        t[ID_TITLEMENU] = [10, 10, 10, 10, 1, 1];
        t[ID_DLGPAGE] = [120, 120, 120, 20, 1, 1];
        t[ID_DLGCMD] = [31, 31, 18, 18, 1, 1];
        t[ID_DLGSEL] = [16, 16, 8, 8, 1, 1];
        t[ID_KEYCLICK] = screen;
        t[ID_KEYPRESS] = t[ID_KEYDOWN] = t[ID_KEYUP] = split;
        t[ID_MAINMENU] = t[ID_SUBMENU] = [40, 40, 10, 10, 1, 1];
        t[ID_LIST] = t[ID_LIST2] = [240, 240, 10, 10, 1, 1];
        t[ID_SLIST] = [80, -10, 3, 3, 1, 1];
        t[ID_VSCROLLBAR] = t[ID_VSCROLLBAR2] = t[ID_VSCROLLBAR3] = [20, 40, 0, 0, 0, 1];
        t[ID_UNMARKER] = t[ID_CAMERA] = t[ID_CAMERA2] = screen;
        t[ID_ARROW] = split;
        for (int k = ID_PLUS; k <= ID_MENU_COMMAND; k++)
        {
            t[k] = split;
        }
        t[ID_SOFTKEY] = t[ID_BUTTON11] = t[ID_MENU_COMMAND_DISABLE] = t[ID_DLGPAGE2] = split;
        return t;
    }

    /// <summary>The rectangle, value 0, no options.</summary>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, int x, int y, int w, int h) =>
        AddTouch(g, id, x, y, w, h, 0, null);

    /// <summary>The rectangle with a value, no options.</summary>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, int x, int y, int w, int h, int value) =>
        AddTouch(g, id, x, y, w, h, value, null);

    /// <summary>
    /// Registers an area of kind <paramref name="id"/> for this repaint at the rectangle (relative to the origin),
    /// grown by the kind's margins (or the option's), kept on the screen for the kinds that are, and split with the
    /// overlapping areas of kinds it collides with. Only the top form registers (a menu over a menu lets the one
    /// below go on); an option that cancels the area, or closed registration, registers nothing. The area's paint
    /// position is the rectangle's corner with the origin added.
    /// </summary>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, int x, int y, int w, int h, int value, TouchOption? opt) =>
        GetInstance().AddTouchArea(g, id, x, y, w, h, value, opt);

    private TouchComponent? AddTouchArea(GraphicsContext? g, int id, int x, int y, int w, int h, int value, TouchOption? opt)
    {
        if (!FormGateOpen() || opt?.Check(TouchOption.FLAG_CANCEL_COMPONENT) == true)
        {
            return null;
        }
        int ox = 0, oy = 0;
        if (g != null)
        {
            ox = g.GetOriginX();
            oy = g.GetOriginY();
            x += ox;
            y += oy;
        }
        if (!registTouch)
        {
            return null;
        }
        int[] row = (uint)id < (uint)TOUCHPARAMS.Length ? TOUCHPARAMS[id] : [0, 0, 0, 0, 0, 0];
        int[] margin = opt?.margin is { Length: >= 4 } m ? m : row;
        int left = x - margin[TPARAM_LEFT], right = x + w + margin[TPARAM_RIGHT];
        int top = y - margin[TPARAM_TOP], bottom = y + h + margin[TPARAM_BOTTOM];
        if (row[TPARAM_SCREEN] == 1 && opt?.Check(TouchOption.FLAG_CANCEL_SCREEN_LIMIT) != true)
        {
            float s = g?.GetScale() ?? scaleRatio_;
            right = Math.Min(right, (int)((width_ * 100f / s) + 0.01f));
            bottom = Math.Min(bottom, (int)((height_ * 100f / s) + 0.01f));
            left = Math.Max(left, 0);
            top = Math.Max(top, 0);
        }
        int width = right - left, height = bottom - top;
        if (g != null && g.GetScale() != scaleRatio_)
        {
            double k = (double)g.GetScale() / scaleRatio_;
            left = ox + (int)(k * (left - ox));
            top = oy + (int)(k * (top - oy));
            width = (int)(k * width);
            height = (int)(k * height);
        }
        TouchComponent? c = AddTouchComponent(id, left, top, width, height, value, opt);
        if (c == null)
        {
            return null;
        }
        c.SetPaint(x, y);
        SplitOverlaps(c);
        return c;
    }

    /// <summary>Only the form on top registers areas, or a menu sub-screen under a menu sub-screen.</summary>
    private static bool FormGateOpen()
    {
        FormManagerBase? forms = FormManagerBase.GetInstance();
        if (forms == null)
        {
            return true;
        }
        FormBase? current = forms.GetCurrentForm(), top = forms.GetTopForm();
        return current == top || MenuUnderMenu(current, top);
    }

    private static bool MenuUnderMenu(FormBase? form, FormBase? top) =>
        form is SubForm { } a && a.IsMenu() && top is SubForm { } b && b.IsMenu();

    /// <summary>A menu sub-screen drawn under a menu sub-screen keeps registering its areas.</summary>
    public override bool CanForceRegistTouch(FormBase form) => MenuUnderMenu(form, FormManagerBase.GetInstance()?.GetTopForm());

    private static int CollisionMask(TouchComponent c)
    {
        int mask = TOUCHPARAMS[c.id][TPARAM_COLLISION] == 1 ? 1 << (c.id % 32) : 0;
        return mask | (c.option?.collisionBits ?? 0);
    }

    /// <summary>
    /// A new area and each registered one of a colliding kind and the same priority that it meets share their
    /// overlap half and half: side by side they give up width, stacked they give up height.
    /// </summary>
    private void SplitOverlaps(TouchComponent n)
    {
        if ((uint)n.id >= (uint)TOUCHPARAMS.Length)
        {
            return;
        }
        int maskN = CollisionMask(n);
        int count = GetComponentLength();
        for (int i = 0; i < count; i++)
        {
            TouchComponent c = GetComponent(i);
            if (c == n || (uint)c.id >= (uint)TOUCHPARAMS.Length)
            {
                continue;
            }
            int maskC = CollisionMask(c);
            if ((maskN & (1 << (c.id % 32))) == 0 && (maskC & (1 << (n.id % 32))) == 0)
            {
                continue;
            }
            if (n.GetPriority() != c.GetPriority()
                || n.y + n.height < c.y || n.x + n.width < c.x || c.x + c.width < n.x || c.y + c.height < n.y)
            {
                continue;
            }
            int dv = c.y < n.y ? c.y + c.height - n.y : n.y + n.height - c.y;
            int dh = c.x < n.x ? c.x + c.width - n.x : n.x + n.width - c.x;
            bool sideBySide = (dh < dv && (c.x != n.x || c.width != n.width)) || (c.y == n.y && c.height == n.height);
            if (sideBySide)
            {
                (TouchComponent l, TouchComponent r) = c.x < n.x ? (c, n) : (n, c);
                int half = dh / 2, rest = dh - half;
                l.width -= half;
                r.x += rest;
                r.width -= rest;
            }
            else
            {
                (TouchComponent u, TouchComponent d) = c.y < n.y ? (c, n) : (n, c);
                int half = dv / 2, rest = dv - half;
                u.height -= half;
                d.y += rest;
                d.height -= rest;
            }
        }
    }
}
