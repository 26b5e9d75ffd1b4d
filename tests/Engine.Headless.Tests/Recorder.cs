using Engine.Host;
using Engine.Input;

namespace Engine.Headless.Tests;

/// <summary>A component that records its callbacks with the frame they came in, and runs the test's actions.</summary>
internal sealed class Recorder : IEngineComponent
{
    public IEngine Engine { get; private set; } = null!;

    public List<string> Calls { get; } = [];

    /// <summary>Runs inside every Frame callback.</summary>
    public Action<IEngine>? OnFrame { get; set; }

    /// <summary>Runs inside every GUI callback.</summary>
    public Action<IEngine, GuiEvent>? OnGui { get; set; }

    public Action? OnQuit { get; set; }

    public int Frame => Engine.Time.FrameCount;

    public void Create(IEngine engine)
    {
        Engine = engine;
        Calls.Add("Create");
    }

    public void Launch() => Calls.Add("Launch");

    void IEngineComponent.Frame()
    {
        Calls.Add($"{Frame} Frame");
        OnFrame?.Invoke(Engine);
    }

    public void LateFrame() => Calls.Add($"{Frame} LateFrame");

    public void PreRender() => Calls.Add($"{Frame} PreRender");

    public void GuiEvent(GuiEvent e)
    {
        Calls.Add($"{Frame} {e.Type}");
        OnGui?.Invoke(Engine, e);
    }

    public void Focus(bool focused) => Calls.Add($"{Frame + 1} Focus {focused}");

    public void Pause(bool paused) => Calls.Add($"{Frame + 1} Pause {paused}");

    public void Quit()
    {
        Calls.Add("Quit");
        OnQuit?.Invoke();
    }
}
