using DuvizUrurary.App;
using DuvizUrurary.Form;
using Game;
using Game.Form;
using Game.View;

namespace Desktop.Tests;

/// <summary>The executable's game from the title's Start to the home: a first game asks the new player's name over it.</summary>
public sealed class HomeStartPathTests : StartPathServerTest
{
    [Fact]
    public void Start_on_the_title_of_a_first_game_opens_the_home_with_the_new_game_screen_over_it()
    {
        Run run = Start(["--offline"]);
        UntilStarted(run);
        int frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            FormManager forms = FormManager.GetInstance();
            // A click every few frames: the first ends the title's opening animation, a later one starts.
            if (forms.GetCurrentForm() is TitleForm title && forms.GetTopForm() == title && ++frames % 10 == 0)
            {
                title.SetTouchValue(GameView.VALUE_SELMENU, TitleForm.MENU_START);
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            return forms.GetTopForm() is SubForm { type_: SubForm.TYPE_NEW_GAME };
        });
        run.Host.Invoke(() =>
        {
            FormManager forms = FormManager.GetInstance();
            FormBase below = forms.GetForm(forms.GetFormsNum() - 2);
            Assert.IsType<GameForm>(below);
            Assert.Same(AppData.GetInstance().frmGame_, below);
        });
        End(run);
    }
}
