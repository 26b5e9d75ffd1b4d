using DuvizUrurary.App;
using DuvizUrurary.Form;

namespace Game.Tests.Support;

/// <summary>An application that draws and steps nothing, kept running by one empty form.</summary>
internal sealed class BareApplication : IApplication
{
    public BareApplication()
    {
        Forms = new FormManagerBase();
        Init(this);
        Forms.Push(new FormBase());
    }

    public FormManagerBase Forms { get; }

    protected override void OnUpdate()
    {
    }

    protected override void OnDraw()
    {
    }
}
