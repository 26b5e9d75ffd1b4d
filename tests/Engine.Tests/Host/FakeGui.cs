/*
 * Notes the begin, end and abort brackets that the host puts around its GUI callbacks. BeginEvent
 * stores the event in Current and the other two clear it, so after a frame Current tells whether a
 * bracket was left open. All three go through Note, which writes to the shared call log only on
 * request. Controls, layout, focus and style members throw through Unused, so a host that drew
 * something by itself would fail the test.
 */
using System.Numerics;
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Tests.Host;

/// <summary>
/// A GUI that only notes the host's event brackets (in the call log when <see cref="LogEvents"/> is on); a
/// control call fails the test, since the loop itself never makes one.
/// </summary>
internal sealed class FakeGui(CallLog log) : IGui
{
    /// <summary>
    /// Off by default, which keeps the log short for tests that compare neighbouring entries: with
    /// it on, "gui.EndEvent" would stand between "GuiEvent Repaint" and "platform.EndFrame".
    /// </summary>
    public bool LogEvents { get; set; }

    /// <summary>
    /// Null outside a bracket; a test can read it after a failure to see that no event stayed open.
    /// </summary>
    public GuiEvent? Current { get; private set; }

    public GuiSkin Skin { get => throw Unused(); set => throw Unused(); }

    public Color32 BackgroundColor { get => throw Unused(); set => throw Unused(); }

    public Color32 ContentColor { get => throw Unused(); set => throw Unused(); }

    public Color32 Color { get => throw Unused(); set => throw Unused(); }

    public ITexture WhiteTexture => throw Unused();

    /// <summary>
    /// Does not check for an open bracket: a second begin replaces the event of the first, and only
    /// the log shows the missing end.
    /// </summary>
    public void BeginEvent(GuiEvent e)
    {
        Current = e;
        Note($"gui.BeginEvent {e.Type}");
    }

    public void EndEvent()
    {
        Current = null;
        Note("gui.EndEvent");
    }

    /// <summary>
    /// Changes Current just as EndEvent does; the log entry alone tells a test that the callback
    /// failed.
    /// </summary>
    public void AbortEvent()
    {
        Current = null;
        Note("gui.AbortEvent");
    }

    public void Box(RectF rect, string text, GuiStyle? style = null) => throw Unused();

    public void Label(RectF rect, string text, GuiStyle? style = null) => throw Unused();

    public bool Button(RectF rect, string text, GuiStyle? style = null) => throw Unused();

    public string TextField(RectF rect, string text, GuiStyle? style = null, int maxLength = -1) => throw Unused();

    public void DrawTexture(RectF rect, ITexture texture) => throw Unused();

    public void DrawTextureWithTexCoords(RectF rect, ITexture texture, RectF texCoords, bool alphaBlend) => throw Unused();

    public void BeginGroup(RectF rect) => throw Unused();

    public void EndGroup() => throw Unused();

    public void SetNextControlName(string name) => throw Unused();

    public void FocusControl(string name) => throw Unused();

    public string GetNameOfFocusedControl() => throw Unused();

    public Vector2 CalcSize(string text, GuiStyle style) => throw Unused();

    public void BeginArea(RectF rect) => throw Unused();

    public void EndArea() => throw Unused();

    public void BeginHorizontal(GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public void EndHorizontal() => throw Unused();

    public void BeginVertical(GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public void EndVertical() => throw Unused();

    public Vector2 BeginScrollView(Vector2 scrollPosition, params GuiLayoutOption[] options) => throw Unused();

    public void EndScrollView() => throw Unused();

    public void Space(float pixels) => throw Unused();

    public void FlexibleSpace() => throw Unused();

    public void LayoutLabel(string text, GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public bool LayoutButton(string text, GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public string LayoutTextField(string text, GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public void LayoutBox(string text, GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, because a throw expression fits a
    /// member of any type, such as bool, string or Vector2.
    /// </summary>
    private static NotSupportedException Unused() => new("the host's loop makes no control calls");

    private void Note(string call)
    {
        if (LogEvents)
        {
            log.Add(call);
        }
    }
}
