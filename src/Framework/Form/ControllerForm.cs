using DuvizUrurary.App;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>A one-time help page explaining the on-screen cursor mode of game pads; shown at most once per process.</summary>
public class ControllerForm : LibraryFormBase
{
    public const int FRAME_MAX = 24;

    private const string HelpText = "<btn=10>ボタンを押すとカーソルモードになります。<br><btn=16,1>/<btn=29,0>でカーソルを移動して<br><btn=3>/<btn=0>ボタンでタッチしたのと同じ動きをするよ<br>もう一度、<btn=10>ボタンを押すと元に戻ります。";

    /// <summary>The page has been opened in this process.</summary>
    private static bool disp;

    private int frame_;

    public ControllerForm()
        : base(FORMID_CONTROLLER)
    {
    }

    /// <summary>Whether the page has been opened in this process.</summary>
    public static bool Shown => disp;

    /// <summary>Pushes the page on the application's form stack unless it was shown before in this process.</summary>
    public static void Start()
    {
        if (disp)
        {
            return;
        }
        disp = true;
        (IApplication.GetCurrentApp()?.GetFormManager() ?? FormManagerBase.GetInstance())?.Push(new ControllerForm());
    }

    public override bool Init()
    {
        base.Init();
        frame_ = 0;
        SetSoftLabel("", "戻る", null, null);
        return true;
    }

    /// <summary>The page closes as soon as the cursor mode is off, on the select key or on "戻る".</summary>
    public override bool Update()
    {
        base.Update();
        frame_ = (frame_ + 1) % FRAME_MAX;
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (!canvas.IsScreenCursor() || canvas.CheckKeyPulse(Canvas.KEY_SELECT) || IsPushSoftLabel("戻る", 0))
        {
            Pop();
        }
        return true;
    }

    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component?.id == ID_DLGCMD)
        {
            OnTouchDlgCmd(e.type, e.component.value, e);
        }
        return false;
    }

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        (int w, int h) = LogicalScreen();
        g.FillRect(0, 0, w, h, GraphicsContext.GetColorOfRGB(0, 0, 0, 128));
        int x = (w / 2) - 155, y = (h / 2) - 85;
        Seb? cursor = Duvizuru.ScreenCursor;
        cursor?.Draw(g, x, y, 0, 0);
        TextLayout.Draw(g, LT(HelpText), x + 24, y + 16, 263, 80, GraphicsContext.GetColorOfRGB(30, 30, 30), 6,
            GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP);
        if (cursor != null)
        {
            float hx = x + 100, hy = y + 120;
            BuiltInDrawing.BeginScaled(g, 0.5f, ref hx, ref hy);
            try
            {
                cursor.Draw(g, hx, hy, frame_ / 12, 1);
            }
            finally
            {
                BuiltInDrawing.EndScaled(g);
            }
            cursor.Draw(g, x + 171, y + 102, frame_ / 12, 3);
        }
        AddTouch(ID_DLGCMD, null);
    }

    internal static void ResetForTests() => disp = false;
}
