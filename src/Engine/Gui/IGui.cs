using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Gui;

/// <summary>
/// Immediate-mode GUI controls, drawn with the engine's own renderer and text. Controls are called inside
/// <see cref="Host.IEngineComponent.GuiEvent"/>: for the current event they draw (repaint), lay out (layout)
/// or react to input (mouse and key events). Rectangles are GUI coordinates: pixels, origin top-left.
/// The automatic layout (<c>Begin/End…</c>, <c>Space</c>, <c>FlexibleSpace</c> and the layout controls)
/// measures in the layout event and places in the following events of the same frame.
/// </summary>
public interface IGui
{
    /// <summary>The event being handled; set by the host before each GUI callback.</summary>
    GuiEvent? Current { get; }

    // The host's side: it wraps every GUI callback in these three, whatever the backend. A component never calls them.

    /// <summary>Starts a GUI event; every control call until <see cref="EndEvent"/> answers it.</summary>
    void BeginEvent(GuiEvent e);

    /// <summary>
    /// Ends the GUI event. Raises <see cref="InvalidOperationException"/> when the callback left a group, area or
    /// scroll view open; the GUI is clean for the next event either way.
    /// </summary>
    void EndEvent();

    /// <summary>Ends the current event, if any, without checking it: for a callback that failed.</summary>
    void AbortEvent();

    GuiSkin Skin { get; set; }

    /// <summary>Tint of control backgrounds.</summary>
    Color32 BackgroundColor { get; set; }

    /// <summary>Tint of control text.</summary>
    Color32 ContentColor { get; set; }

    /// <summary>Tint of everything.</summary>
    Color32 Color { get; set; }

    /// <summary>A 1×1 white texture, for a plain background.</summary>
    ITexture WhiteTexture { get; }

    void Box(RectF rect, string text, GuiStyle? style = null);

    void Label(RectF rect, string text, GuiStyle? style = null);

    bool Button(RectF rect, string text, GuiStyle? style = null);

    /// <summary>A single-line text field; returns the edited text.</summary>
    string TextField(RectF rect, string text, GuiStyle? style = null, int maxLength = -1);

    void DrawTexture(RectF rect, ITexture texture);

    /// <summary>
    /// Draws the part <paramref name="texCoords"/> of a texture (x, y, width, height in 0..1, v counted from the
    /// bottom row) stretched over <paramref name="rect"/>; without <paramref name="alphaBlend"/> the texels replace
    /// the target, alpha included.
    /// </summary>
    void DrawTextureWithTexCoords(RectF rect, ITexture texture, RectF texCoords, bool alphaBlend);

    /// <summary>Clips and offsets the controls inside to a rectangle.</summary>
    void BeginGroup(RectF rect);

    void EndGroup();

    /// <summary>Names the next control, so that <see cref="FocusControl"/> can give it the keyboard focus.</summary>
    void SetNextControlName(string name);

    void FocusControl(string name);

    /// <summary>The name of the control with keyboard focus, or "".</summary>
    string GetNameOfFocusedControl();

    /// <summary>Size of a text in a style (content only, without padding).</summary>
    Vector2 CalcSize(string text, GuiStyle style);

    // Automatic layout.

    void BeginArea(RectF rect);

    void EndArea();

    void BeginHorizontal(GuiStyle? style = null, params GuiLayoutOption[] options);

    void EndHorizontal();

    void BeginVertical(GuiStyle? style = null, params GuiLayoutOption[] options);

    void EndVertical();

    Vector2 BeginScrollView(Vector2 scrollPosition, params GuiLayoutOption[] options);

    void EndScrollView();

    void Space(float pixels);

    void FlexibleSpace();

    void LayoutLabel(string text, GuiStyle? style = null, params GuiLayoutOption[] options);

    bool LayoutButton(string text, GuiStyle? style = null, params GuiLayoutOption[] options);

    string LayoutTextField(string text, GuiStyle? style = null, params GuiLayoutOption[] options);

    void LayoutBox(string text, GuiStyle? style = null, params GuiLayoutOption[] options);
}
