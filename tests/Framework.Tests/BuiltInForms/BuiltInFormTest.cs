using DuvizUrurary.App;
using DuvizUrurary.Form;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.BuiltInForms;

/// <summary>
/// A hosted application whose game step runs its form stack and whose repaint draws it, so that a built-in form is
/// pushed, stepped by scripted keys and drawn as in the game.
/// </summary>
public abstract class BuiltInFormTest : HostedApplicationTest
{
    protected BuiltInFormTest()
    {
        App.OnUpdateAction = () => App.Forms.Execute();
        App.OnDrawAction = App.Forms.OnDraw;
    }

    /// <summary>Pushes <paramref name="form"/> and runs frames until it has been stepped.</summary>
    protected T Show<T>(T form)
        where T : FormBase
    {
        Host.Invoke(() => App.Forms.Push(form));
        Host.RunFramesUntil(form.IsAlive);
        Host.RunFrames(1);
        return form;
    }

    /// <summary>Taps a key in the next frame and runs two frames, so one step sees it pulsed.</summary>
    protected void Press(KeyCode key)
    {
        Host.Script.Tap(Host.NextFrame, key);
        Host.RunFrames(2);
    }

    /// <summary>The right soft key, "戻る" on most built-in forms.</summary>
    protected void Back() => Press(KeyCode.RightShift);

    protected void Select() => Press(KeyCode.Return);

    protected FormBase? Top => Host.Invoke(() => App.Forms.GetTopForm());

    /// <summary>Whether <paramref name="form"/> has left the stack.</summary>
    protected bool Gone(FormBase form) => Host.Invoke(() =>
    {
        for (int i = 0; i < App.Forms.Count; i++)
        {
            if (App.Forms[i] == form)
            {
                return false;
            }
        }
        return true;
    });

    protected static string? RightLabel => Canvas.GetInstance().GetSoftLabelR();
}
