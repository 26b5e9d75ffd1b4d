using Engine.Input;

namespace Engine.Host;

/// <summary>
/// One blocking question shown by <see cref="EngineHost.RunModal"/>: what each of its passes does in place of a
/// frame of the component, and when it is answered. Main thread only.
/// </summary>
public interface IModalPass
{
    /// <summary>Reads the input the question answers to, once per pass, after the window's events were read.</summary>
    void Sample();

    /// <summary>One GUI event of the pass: the question's controls (repaint draws it over the last frame).</summary>
    void GuiEvent(GuiEvent e);

    /// <summary>The question has its answer; the pump returns after the pass that gave it.</summary>
    bool Done { get; }
}
