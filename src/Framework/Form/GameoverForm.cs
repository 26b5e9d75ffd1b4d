using DuvizUrurary.Resource;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// The final message asking the player to restart the game, pushed on consoles when the game ends; it ignores every
/// key and touch and never closes itself (ending the application leaves it).
/// </summary>
public class GameoverForm : LibraryFormBase
{
    public const int FRAME_MAX = 24;

    private int frame_;

    public GameoverForm()
        : base(FORMID_GAMEOVER)
    {
    }

    public override bool Init()
    {
        base.Init();
        frame_ = 0;
        SetSoftLabel(null, null, null, null);
        return true;
    }

    public override bool Update()
    {
        base.Update();
        frame_ = (frame_ + 1) % FRAME_MAX;
        return true;
    }

    /// <summary>Every touch is consumed and does nothing.</summary>
    public override bool OnTouchEvent(Surface.TouchEvent e) => false;

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        (int w, int h) = LogicalScreen();
        g.FillRect(0, 0, w, h, GraphicsContext.GetColorOfRGB(0, 0, 0, 192));
        int left = (w / 2) - 100, top = (h / 2) - 55;
        DialogForm.DrawWindow(g, left, top, 200, 110);
        g.DrawString(LT("メッセージ"), w / 2, top + 5, GraphicsContext.ANCHOR_CENTER, BuiltInDrawing.TitleColor);
        TextLayout.Draw(g, LT("ゲームを再起動して下さい。"), left, top + 21, 200, 89, BuiltInDrawing.TextColor, 6,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
    }
}
