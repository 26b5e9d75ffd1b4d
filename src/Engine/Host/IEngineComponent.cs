namespace Engine.Host;

/// <summary>
/// The application component that the host creates and drives. Every callback runs on the main thread.
/// Per frame the host calls, in this order: <see cref="Frame"/>, <see cref="LateFrame"/>, <see cref="PreRender"/>,
/// then <see cref="GuiEvent"/> once per input event of the frame, once with <see cref="Input.GuiEventType.Layout"/>
/// and once with <see cref="Input.GuiEventType.Repaint"/>. Drawing is only legal during the repaint event.
/// </summary>
public interface IEngineComponent
{
    /// <summary>Creation callback: the window and every engine service exist; nothing has been drawn yet.</summary>
    void Create(IEngine engine);

    /// <summary>Start callback, once before the first frame.</summary>
    void Launch();

    void Frame();

    void LateFrame();

    void PreRender();

    void GuiEvent(Input.GuiEvent e);

    /// <summary>Window focus: lost gives Focus(false) then Pause(true); regained gives Pause(false) then Focus(true).</summary>
    void Focus(bool focused);

    void Pause(bool paused);

    /// <summary>The window is closing or the engine was asked to quit; the last callback.</summary>
    void Quit();
}
