using Engine.Host;
using Engine.Input;

namespace Desktop.Tests;

/// <summary>
/// A component the host runs in place of the application, passing every callback on to it; the window tests'
/// watches and captures override the callbacks they look at.
/// </summary>
public abstract class PassThroughComponent(IEngineComponent inner) : IEngineComponent
{
    public virtual void Create(IEngine engine) => inner.Create(engine);

    public virtual void Launch() => inner.Launch();

    public virtual void Frame() => inner.Frame();

    public virtual void LateFrame() => inner.LateFrame();

    public virtual void PreRender() => inner.PreRender();

    public virtual void GuiEvent(GuiEvent e) => inner.GuiEvent(e);

    public virtual void Focus(bool focused) => inner.Focus(focused);

    public virtual void Pause(bool paused) => inner.Pause(paused);

    public virtual void Quit() => inner.Quit();
}
