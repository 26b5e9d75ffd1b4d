namespace Engine.Host;

/// <summary>A component that does nothing; the host runs it until the framework provides the real one.</summary>
public class EmptyComponent : IEngineComponent
{
    public IEngine? Engine { get; private set; }

    public virtual void Create(IEngine engine) => Engine = engine;

    public virtual void Launch() { }

    public virtual void Frame() { }

    public virtual void LateFrame() { }

    public virtual void PreRender() { }

    public virtual void GuiEvent(Input.GuiEvent e)
    {
        if (e.Type == Input.GuiEventType.Repaint)
        {
            Engine?.Renderer.Clear(Rendering.ClearFlags.All, Rendering.Color32.Black);
        }
    }

    public virtual void Focus(bool focused) { }

    public virtual void Pause(bool paused) { }

    public virtual void Quit() { }
}
