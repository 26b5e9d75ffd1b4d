using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// The communicating box: a small window with "通信中" and zero to three dots that a screen draws over itself while
/// its worker talks to the server. Its state is shared by every use in the process; drawing it never waits.
/// </summary>
public class ConnectForm : MyFormBase
{
    public const int FORMID_CONNECT = 902;

    private static readonly int TextColor = GraphicsContext.GetColorOfRGB(30, 30, 30);

    /// <summary>The step counter that drives the dots.</summary>
    public static int frame_;

    /// <summary>Set by the owner of a pushed box to close it.</summary>
    public static volatile bool close_;

    /// <summary>The shared box that <see cref="DrawConnect"/> draws, made on first use and never stacked.</summary>
    public static ConnectForm? form_;

    public ConnectForm() : base(FORMID_CONNECT)
    {
    }

    public override string ToString() => "ConnectForm";

    public override bool Init()
    {
        base.Init();
        frame_ = 0;
        close_ = false;
        SetSoftLabel("", "", null, null);
        return true;
    }

    /// <summary>Counts the step; a pushed box closes once its owner asks, else keeps the screen drawn.</summary>
    public override bool Update()
    {
        base.Update();
        bool close = close_;
        frame_ = frame_ >= int.MaxValue - 1 ? 0 : frame_ + 1;
        if (close)
        {
            Pop();
            return true;
        }
        FormManager.GetInstance().DrawAllForms();
        return true;
    }

    /// <summary>The box in the centred 240-wide area; the origin is set back also when drawing fails.</summary>
    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        g.SetOrigin((Game.View.GameView.GetInstance().GetGameWidth() - 240) / 2, 0);
        try
        {
            _draw(g);
        }
        finally
        {
            g.SetOrigin(0, 0);
        }
    }

    /// <summary>The 212 × 102 window with "通信中" and (frame / 4) mod 4 dots.</summary>
    public void _draw(GraphicsContext g)
    {
        int[] r = DrawWindow(g, 212, 102, "", 5, 6, 7, WNDFLAG_BOX);
        string text = ZorviText.LT("通信中") + HttpForm.Dots(frame_);
        int x = r[WNDRET_BOX_LEFT] + ((r[WNDRET_BOX_RIGHT] - r[WNDRET_BOX_LEFT]) / 2) - 19;
        int y = r[WNDRET_BOX_TOP] + ((r[WNDRET_BOX_BOTTOM] - r[WNDRET_BOX_TOP]) / 2) - 6;
        TextLayout.Draw(LF(",-20"), g, text, x, y, TextColor, GraphicsContext.ANCHOR_LEFT);
    }

    /// <summary>
    /// Draws the shared box over the current screen and advances it one step; a failure only leaves the box
    /// incomplete for that frame.
    /// </summary>
    public static void DrawConnect(GraphicsContext g)
    {
        try
        {
            if (form_ is null)
            {
                form_ = new ConnectForm();
                form_.Init();
            }
            form_.Draw(g);
            form_.Update();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the communicating box failed to draw", e);
        }
    }

    internal static void ResetForTests()
    {
        form_ = null;
        frame_ = 0;
        close_ = false;
    }
}
