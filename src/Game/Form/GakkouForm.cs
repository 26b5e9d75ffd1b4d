using Game.View;

namespace Game.Form;

/// <summary>
/// The school screen: the club's school building with its floors and rooms, browsed with the cursor and the camera.
/// It shares the game-area view of the battle screens, with the school's camera bounds, and runs its screen commands
/// and the frame-rate boost. Its floors and rooms come with the school's own screens; until then "戻る" closes it.
/// </summary>
public class GakkouForm : MyFormBase
{
    public const int STATE_MAIN = 0;

    public int state_;

    /// <summary>The game area's view, camera, zoom and drag camera with its flick.</summary>
    public readonly ScreenView screen_ = new(ScreenView.Kind.Gakkou);

    public readonly ScreenScript script_ = new();

    public readonly FpsBoost boost_ = new();

    public GakkouForm() : base(AppData.FORMID_GAKKOU)
    {
        screen_.CursorMoved = (x, y) =>
        {
            AppData app = AppData.GetInstance();
            app.SetInt(AppData.SAVEI_CURSOR_X, x);
            app.SetInt(AppData.SAVEI_CURSOR_Y, y);
        };
    }

    public override string ToString() => "GakkouForm:" + state_.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override bool Init()
    {
        base.Init();
        screen_.InitView(AppData.GetInstance().GetTopBarHeight());
        script_.ClearScript();
        SetSoftLabel(AppData.softLabels[AppData.SOFT_MODORU], AppData.softLabels[AppData.SOFT_NONE], null, null);
        return true;
    }

    /// <summary>One frame: the boost counts it, and the screen's steps run; "戻る" closes the screen.</summary>
    public override bool Update()
    {
        base.Update();
        boost_.CheckFpsBoost();
        int steps = boost_.StepsThisFrame(state_ == STATE_MAIN);
        for (int i = 0; i < steps; i++)
        {
            if (i == 0 || Active())
            {
                AppData.GetInstance().Update(i);
                if (!_update(i))
                {
                    break;
                }
            }
        }
        return true;
    }

    private bool _update(int frameCount)
    {
        AppData app = AppData.GetInstance();
        screen_.RefreshView(app.GetTopBarHeight());
        if (state_ == STATE_MAIN)
        {
            script_.Script();
            screen_.StepFlick();
        }
        if (frameCount == 0 && AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            Pop();
            return false;
        }
        return true;
    }
}
