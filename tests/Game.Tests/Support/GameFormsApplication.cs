using DuvizUrurary.App;
using DuvizUrurary.Form;
using Game.Form;

namespace Game.Tests.Support;

/// <summary>An application whose form stack is the game's, over a plain bottom form; it steps and draws the stack only.</summary>
internal sealed class GameFormsApplication : IApplication
{
    public GameFormsApplication()
    {
        Init(this);
        FormManager.GetInstance().Push(new FormBase());
    }

    protected override void OnUpdate() => FormManager.GetInstance().Execute();

    protected override void OnDraw() => FormManager.GetInstance().OnDraw();
}
