using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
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


    // Interface sprite sets the registration draws: the track bar, the plus and minus buttons, the arrows.
    public const int RESINTERFACE_SEB_TRACKBAR = 1;
    public const int RESINTERFACE_SEB_PLUSMINUS = 2;
    public const int RESINTERFACE_SEB_SCROLL_ARROW = 22;
    public const int RESINTERFACE_SEB_ARROW = 23;
    public const int RESINTERFACE_SEB_ODEKAKE = 77;

    /// <summary>The orange of the highlights the options draw.</summary>
    private const int HIGHLIGHT_COLOR = unchecked((int)0xFFEF9A16);

    private const int WHITE = unchecked((int)0xFFFFFFFF);

    /// <summary>The whole game screen, value 0, no options.</summary>
    public static TouchComponent? AddTouch(int id) => AddTouch(id, 0, null);

    /// <summary>The whole game screen with a value, no options.</summary>
    public static TouchComponent? AddTouch(int id, int value) => AddTouch(id, value, null);

    /// <summary>The whole game screen, value 0, with options.</summary>
    public static TouchComponent? AddTouch(int id, TouchOption? opt) => AddTouch(id, 0, opt);

    /// <summary>The whole game screen with a value and options; nothing is drawn.</summary>
    public static TouchComponent? AddTouch(int id, int value, TouchOption? opt)
    {
        GameView view = GetInstance();
        return view._addTouch(null, id, 0, 0, view.GetGameWidth(), view.GetGameHeight(), value, opt);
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
    /// overlapping areas of kinds it collides with. Track bars, plus and minus buttons and scroll bars draw
    /// themselves first, and the options' highlights are drawn. Only the top form registers (a menu over a menu lets
    /// the one below go on); an option that cancels the area, or closed registration, registers nothing. The area's
    /// paint position is the rectangle's corner with the origin added.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The kind is not one of the view's 56.</exception>
    /// <exception cref="ArgumentException">A track bar without its cells, a scroll bar without its counts.</exception>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, int x, int y, int w, int h, int value, TouchOption? opt)
    {
        ArgumentNullException.ThrowIfNull(g);
        return GetInstance()._addTouch(g, id, x, y, w, h, value, opt);
    }

    /// <summary>A region of an image, value 0, no options.</summary>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, Image? img, int x, int y, int u, int v, int w, int h) =>
        AddTouch(g, id, img, x, y, u, v, w, h, 0, null);

    /// <summary>A region of an image with a value, no options.</summary>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, Image? img, int x, int y, int u, int v, int w, int h, int value) =>
        AddTouch(g, id, img, x, y, u, v, w, h, value, null);

    /// <summary>
    /// Draws the region (u, v, w, h) of the image at (x, y) and registers it there; the area's paint position is the
    /// point with the origin added.
    /// </summary>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, Image? img, int x, int y, int u, int v, int w, int h,
        int value, TouchOption? opt)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.DrawImage(img, x, y, u, v, w, h);
        int ox = g.GetOriginX(), oy = g.GetOriginY();
        TouchComponent? c = GetInstance()._addTouch(g, id, x, y, w, h, value, opt);
        c?.SetPaint(x + ox, y + oy);
        return c;
    }

    /// <summary>A sprite frame's box, value 0, no options.</summary>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, int x, int y, Seb seb, int frame) =>
        AddTouch(g, id, x, y, seb, frame, 0, null);

    /// <summary>A sprite frame's box with a value, no options.</summary>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, int x, int y, Seb seb, int frame, int value) =>
        AddTouch(g, id, x, y, seb, frame, value, null);

    /// <summary>
    /// Registers the bounding box of the sprite frame at (x, y). The arrow kinds draw the arrow of the same frame
    /// instead, centred on that box, with an area reaching 30 units beyond the arrow on the side it points to and 10
    /// on the others; the screen draws the sprite of the other kinds itself. The area keeps where it was drawn (the
    /// arrow's point for the arrow kinds) and the frame.
    /// </summary>
    public static TouchComponent? AddTouch(GraphicsContext g, int id, int x, int y, Seb seb, int frame, int value, TouchOption? opt)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(seb);
        short[] box = seb.GetBoundingRect(frame);
        int bx = box[0], by = box[1], bw = box[2], bh = box[3];
        int ax = x + bx, ay = y + by, aw = bw, ah = bh;
        int px = x, py = y;
        if (id is ID_DLGPAGE or ID_ARROW or ID_ARROWPRESS or ID_ARROWPRESS_L or ID_ARROWPRESS_R
            && AppData.Current?.InterfaceSeb(RESINTERFACE_SEB_ARROW) is { } arrow)
        {
            short[] a = arrow.GetBoundingRect(frame);
            int arx = a[0], ary = a[1], arw = a[2], arh = a[3];
            int cx = x + bx + (bw / 2), cy = y + by + (bh / 2);
            ax = cx - (arw / 2);
            ay = cy - (arh / 2);
            aw = arw;
            ah = arh;
            if (id != ID_DLGPAGE)
            {
                bool pointsLeft = id == ID_ARROWPRESS_L || (id is ID_ARROW or ID_ARROWPRESS && frame is 0 or 3);
                ax -= pointsLeft ? 30 : 10;
                ay -= 10;
                aw += 40;
                ah += 20;
            }
            px = cx - arx - (arw / 2);
            py = cy - ary - (arh / 2);
            arrow.Draw(g, px, py, frame, -1);
        }
        int ox = g.GetOriginX(), oy = g.GetOriginY();
        TouchComponent? c = GetInstance()._addTouch(g, id, ax, ay, aw, ah, value, opt);
        c?.SetPaint(px + ox, py + oy, frame);
        return c;
    }

    /// <summary>
    /// The registration routine of every form: the kind's own control drawn, the form gate, the option's veto, the
    /// highlights, then the area grown by its margins, adjusted for its kind, kept on screen, converted to the view's
    /// scale, registered and split with what it overlaps. The origin in force on entry is back on every way out.
    /// </summary>
    private TouchComponent? _addTouch(GraphicsContext? g, int id, int x, int y, int w, int h, int value, TouchOption? opt)
    {
        if ((uint)id >= (uint)TOUCHPARAMS.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "the game view has touch kinds 0 to 55, not " + id);
        }
        if (id == ID_TRACKBAR)
        {
            CheckTrackBar(opt);
        }
        else if (id is ID_VSCROLLBAR or ID_VSCROLLBAR2 or ID_VSCROLLBAR3)
        {
            CheckScrollBar(id, opt);
        }
        if (id == ID_DLGCMD)
        {
            // After the press, a command button only answers a touch that went down on a command button.
            opt ??= TouchOption.Create();
            opt.flag |= TouchOption.FLAG_SAME_ID;
        }
        if (g != null)
        {
            switch (id)
            {
                case ID_TRACKBAR:
                    DrawTrackBar(g, ref x, ref w, y, h, value, opt!);
                    break;
                case ID_PLUS:
                    AppData.Current?.InterfaceSeb(RESINTERFACE_SEB_PLUSMINUS)?.Draw(g, x, y + (h / 2), 1, -1);
                    break;
                case ID_MINUS:
                    AppData.Current?.InterfaceSeb(RESINTERFACE_SEB_PLUSMINUS)?.Draw(g, x + w - 20, y + (h / 2), 0, -1);
                    break;
                case ID_VSCROLLBAR:
                case ID_VSCROLLBAR2:
                case ID_VSCROLLBAR3:
                    DrawScrollBar(g, id, ref x, ref y, ref w, ref h, value, opt!);
                    break;
            }
        }
        if (!FormGateOpen() || opt?.Check(TouchOption.FLAG_CANCEL_COMPONENT) == true)
        {
            return null;
        }
        if (value < 0 && DuvizUrurary.Util.Config.PRINT)
        {
            RefuseNegativeValue(value);
            return null;
        }
        if (g == null)
        {
            return Register(null, id, x, y, w, h, value, opt, 0, 0);
        }
        float entryX = g.GetOriginFX(), entryY = g.GetOriginFY();
        // Most areas are drawn from the corner: the origin is then left alone, which spares two matrix updates.
        bool moved = entryX != 0 || entryY != 0;
        if (!moved && (opt == null || !opt.Check(HIGHLIGHT_FLAGS) || !HighlightDue(g, id, value, opt)))
        {
            // At the corner the whole origin is 0, and registering alone never moves it: nothing needs putting back.
            return Register(g, id, x, y, w, h, value, opt, 0, 0);
        }
        int ox = g.GetOriginX(), oy = g.GetOriginY();
        try
        {
            x += ox;
            y += oy;
            if (moved)
            {
                g.SetOrigin(0, 0);
            }
            if (opt != null && opt.Check(HIGHLIGHT_FLAGS))
            {
                DrawHighlights(g, id, x, y, w, h, value, opt, ox, oy);
            }
            return Register(g, id, x, y, w, h, value, opt, ox, oy);
        }
        finally
        {
            if (moved || g.GetOriginFX() != entryX || g.GetOriginFY() != entryY)
            {
                g.SetOrigin(entryX, entryY);
            }
        }
    }

    /// <summary>The option flags that draw a highlight over the area.</summary>
    private const int HIGHLIGHT_FLAGS = TouchOption.FLAG_MARKER | TouchOption.FLAG_TOUCH_F_RECT | TouchOption.FLAG_TOUCH_RECT
        | TouchOption.FLAG_TOUCH_LIGHT;

    /// <summary>The area itself: margins, the kind's adjustments, the screen clip, the scale, the split.</summary>
    private TouchComponent? Register(GraphicsContext? g, int id, int x, int y, int w, int h, int value, TouchOption? opt, int ox, int oy)
    {
        if (!registTouch)
        {
            return null;
        }
        int[] row = TOUCHPARAMS[id];
        int[] margin = opt?.margin is { Length: >= 4 } m ? m : row;
        int left = x - margin[TPARAM_LEFT], right = x + w + margin[TPARAM_RIGHT];
        int top = y - margin[TPARAM_TOP], bottom = y + h + margin[TPARAM_BOTTOM];
        switch (id)
        {
            case ID_MAINMENU:
                if (DrawnUnderTop())
                {
                    right = x + w;
                }
                break;
            case ID_SUBMENU:
                if (GetComponentId(ID_MAINMENU) != null)
                {
                    left = x;
                }
                break;
            case ID_SLIST:
                if (addScrollMargin_)
                {
                    right += 120;
                }
                break;
            case ID_VSCROLLBAR:
            case ID_VSCROLLBAR2:
            case ID_VSCROLLBAR3:
                if (CheckFirstTouch(id, value))
                {
                    opt ??= TouchOption.Create();
                    opt.flag |= TouchOption.FLAG_TOP_PRIORITY;
                }
                else
                {
                    top -= 20;
                    bottom += 20;
                }
                break;
            case ID_VSCROLLBTN:
                FitStepArea(value, left, ref top, right, ref bottom);
                break;
            case ID_TRACKBAR:
                if (CheckFirstTouch(id, value))
                {
                    // While the knob is held the whole screen is its, so the finger may wander off the track.
                    opt!.flag |= TouchOption.FLAG_TOP_PRIORITY;
                    left = top = 0;
                    right = GetGameWidth();
                    bottom = GetGameHeight();
                }
                break;
        }
        if (row[TPARAM_SCREEN] == 1 && opt?.Check(TouchOption.FLAG_CANCEL_SCREEN_LIMIT) != true)
        {
            float s = g?.GetScale() ?? scaleRatio_;
            if (!limitKnown_ || width_ != limitWidth_ || height_ != limitHeight_
                || BitConverter.SingleToInt32Bits(s) != limitScaleBits_)
            {
                SetScreenLimit(s);
            }
            right = Math.Min(right, limitRight_);
            bottom = Math.Min(bottom, limitBottom_);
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

    // The screen's right and bottom edges in the units of a scale, kept for the size and scale they were worked out
    // for (the scale by its bits, so that a negative zero or a NaN is never taken for another): every area kept on
    // the screen would otherwise pay two divisions.
    private bool limitKnown_;
    private int limitWidth_;
    private int limitHeight_;
    private int limitScaleBits_;
    private int limitRight_;
    private int limitBottom_;

    private void SetScreenLimit(float s)
    {
        limitRight_ = (int)((width_ * 100f / s) + 0.01f);
        limitBottom_ = (int)((height_ * 100f / s) + 0.01f);
        limitWidth_ = width_;
        limitHeight_ = height_;
        limitScaleBits_ = BitConverter.SingleToInt32Bits(s);
        limitKnown_ = true;
    }

    /// <summary>A step area above a list ends where a command row below it starts, one below starts where it ends.</summary>
    private void FitStepArea(int value, int left, ref int top, int right, ref int bottom)
    {
        for (int i = 0, n = GetComponentLength(); i < n; i++)
        {
            TouchComponent c = GetComponent(i);
            if (c.id is ID_DLGCMD or ID_DLGSEL && CheckHitRect(left, top, right - left, bottom - top, c.x, c.y, c.width, c.height))
            {
                if ((short)value == 1)
                {
                    bottom = c.y;
                }
                else
                {
                    top = c.y + c.height;
                }
            }
        }
    }

    /// <summary>
    /// Whether any highlight the option asks for would be drawn now (a row's marker flag mostly finds no marker on
    /// it). When none would, the colour is set again as drawing them leaves it, so that skipping them changes nothing.
    /// </summary>
    private bool HighlightDue(GraphicsContext g, int id, int value, TouchOption opt)
    {
        if (MarkerDue(id, value, opt) || FillDue(value, opt) || opt.Check(TouchOption.FLAG_TOUCH_RECT) || LightDue(id, value, opt))
        {
            return true;
        }
        g.SetColor(g.GetColor());
        return false;
    }

    // The highlights that are drawn now: the marker while no finger is on the view, the pulsing fill unless the area
    // is the selected one, the white light while the area is held.
    private bool MarkerDue(int id, int value, TouchOption opt) => opt.Check(TouchOption.FLAG_MARKER) && CheckMarker(id, value) && !touch_;

    private bool FillDue(int value, TouchOption opt) => opt.Check(TouchOption.FLAG_TOUCH_F_RECT) && !(value != 0 && Get(value) == (short)value);

    private bool LightDue(int id, int value, TouchOption opt) => opt.Check(TouchOption.FLAG_TOUCH_LIGHT) && CheckTouch(id, value);

    /// <summary>
    /// The highlights an option asks for, in the orange: the marker queued (not while a finger is on the view), a
    /// pulsing fill unless the area is the selected one, a blinking frame, a white light while the area is held.
    /// </summary>
    private void DrawHighlights(GraphicsContext g, int id, int x, int y, int w, int h, int value, TouchOption opt, int ox, int oy)
    {
        int colour = g.GetColor();
        g.SetColor(HIGHLIGHT_COLOR);
        try
        {
            if (MarkerDue(id, value, opt))
            {
                QueueMarker(g, x, y, w, h);
            }
            if (FillDue(value, opt))
            {
                int a = (int)(Math.Sin(loopFrame_ % 45 * 4 * Math.PI / 180) * 96);
                g.SetRenderMode(GraphicsContext.OP_ADD, a, 255 - a);
                FillHighlight(g, x, y, w, h, opt, ox, oy);
                g.SetRenderMode();
            }
            if (opt.Check(TouchOption.FLAG_TOUCH_RECT))
            {
                int d = loopFrame_ / 12 % 2;
                g.DrawRect(x + d, y + d, w - (2 * d), h - (2 * d));
            }
            if (LightDue(id, value, opt))
            {
                g.SetColor(WHITE);
                g.PushRenderMode(GraphicsContext.OP_ADD, 64, 255);
                FillHighlight(g, x, y, w, h, opt, ox, oy);
                g.PopRenderMode();
            }
        }
        finally
        {
            g.SetColor(colour);
        }
    }

    /// <summary>Fills the option's rectangle (relative to the entry origin) when it gives one, else the area.</summary>
    private static void FillHighlight(GraphicsContext g, int x, int y, int w, int h, TouchOption opt, int ox, int oy)
    {
        if (opt.args is { Length: >= 4 } r)
        {
            g.FillRect(r[0] + ox, r[1] + oy, r[2], r[3]);
        }
        else
        {
            g.FillRect(x, y, w, h);
        }
    }

    /// <summary>A negative value is a developer's mistake: with the developer log on it stops the application.</summary>
    private void RefuseNegativeValue(int value)
    {
        var dialog = new DuvizUrurary.App.Dialog(DuvizUrurary.App.Dialog.DIALOG_WARNING, "GameTouch._addTouch");
        dialog.SetText("valueの値が不正です(value=" + value + ")");
        dialog.Show();
        (app_ ?? DuvizUrurary.App.IApplication.GetCurrentApp())?.Terminate();
    }

    /// <summary>A track bar steps its knob over the cells of its drag option, at least two columns of them.</summary>
    private static void CheckTrackBar(TouchOption? opt)
    {
        if (opt?.dragCell is not { Length: >= 6 } cell)
        {
            throw new ArgumentException("a track bar needs a dragCell option [x, y, w, h, columns, rows]", nameof(opt));
        }
        if (cell[4] < 2)
        {
            throw new ArgumentException("a track bar needs 2 columns or more in its dragCell, not " + cell[4], nameof(opt));
        }
    }

    /// <summary>
    /// The track with the knob at the top form's value: the knob steps by the track's width less 2 over the columns
    /// less 1, and the area becomes the knob's, 32 units wide.
    /// </summary>
    private static void DrawTrackBar(GraphicsContext g, ref int x, ref int w, int y, int h, int value, TouchOption opt)
    {
        int step = (w - 2) / (opt.dragCell![4] - 1);
        int v = Get(value);
        if (AppData.Current?.InterfaceSeb(RESINTERFACE_SEB_TRACKBAR) is { } track)
        {
            track.Draw(g, x, y + (h / 2), 0, -1);
            track.Draw(g, x + (v * step), y + (h / 2), 1, -1);
        }
        x = x + (v * step) - 15;
        w = 32;
    }

    /// <summary>Per kind: its own bit when its overlapping areas are split, else 0.</summary>
    private static readonly int[] KindCollision = [.. Enumerable.Range(0, TOUCHPARAMS.Length)
        .Select(k => TOUCHPARAMS[k][TPARAM_COLLISION] == 1 ? 1 << (k & 31) : 0)];

    private static int CollisionMask(TouchComponent c) => KindCollision[c.id] | (c.option?.collisionBits ?? 0);

    /// <summary>
    /// A new area and each registered one of a colliding kind and the same priority that it meets share their
    /// overlap half and half: side by side they give up width, stacked they give up height. Areas the framework
    /// registers with ids of its own take no part.
    /// </summary>
    private void SplitOverlaps(TouchComponent n)
    {
        int maskN = CollisionMask(n);
        int bitN = 1 << (n.id & 31);
        int priorityN = n.GetPriority();
        // The new area's edges, read again after each split that moves them.
        int nx = n.x, ny = n.y, nRight = nx + n.width, nBottom = ny + n.height;
        foreach (TouchComponent c in RegisteredComponents)
        {
            // The cheapest test first: most areas lie above or below the new one.
            int cy = c.y;
            if (nBottom < cy || cy + c.height < ny)
            {
                continue;
            }
            int cx = c.x;
            if (nRight < cx || cx + c.width < nx || c == n || (uint)c.id >= (uint)TOUCHPARAMS.Length)
            {
                continue;
            }
            if (((maskN & (1 << (c.id & 31))) == 0 && (CollisionMask(c) & bitN) == 0) || priorityN != c.GetPriority())
            {
                continue;
            }
            int dv = c.y < ny ? c.y + c.height - ny : nBottom - c.y;
            int dh = c.x < nx ? c.x + c.width - nx : nRight - c.x;
            bool sideBySide = (dh < dv && (c.x != nx || c.width != n.width)) || (c.y == ny && c.height == n.height);
            if (sideBySide)
            {
                (TouchComponent l, TouchComponent r) = c.x < nx ? (c, n) : (n, c);
                int half = dh / 2, rest = dh - half;
                l.width -= half;
                r.x += rest;
                r.width -= rest;
            }
            else
            {
                (TouchComponent u, TouchComponent d) = c.y < ny ? (c, n) : (n, c);
                int half = dv / 2, rest = dv - half;
                u.height -= half;
                d.y += rest;
                d.height -= rest;
            }
            nx = n.x;
            ny = n.y;
            nRight = nx + n.width;
            nBottom = ny + n.height;
        }
    }
}
