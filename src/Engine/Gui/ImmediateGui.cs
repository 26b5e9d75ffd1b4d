using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Gui;

/// <summary>
/// The immediate-mode GUI. The host wraps every GUI callback in <see cref="BeginEvent"/> and <see cref="EndEvent"/>;
/// controls then react to that one event. Controls get ids by call order, so an id names the same control in
/// every event of a frame, and from frame to frame while the calls stay the same. A button or a text field
/// pressed by the mouse becomes the "active" control until the button is released; one control at a time holds
/// the keyboard focus, remembered by name when it has one, otherwise by id. Drawing happens only in the
/// repaint event, through the render device in its bottom-left pixel space.
/// </summary>
public sealed partial class ImmediateGui : IGui
{
    private readonly IRenderDevice device;
    private readonly ITextRenderer textRenderer;
    private readonly GuiText typeset;
    private readonly Func<int> screenHeight;

    // Per event.
    private int nextId;
    private string? pendingName;
    private readonly Dictionary<string, int> names = [];
    private bool characterIsEcho;

    // Across events.
    private GuiSkin skin;
    private int activeId;
    private int focusedId;
    private string focusedName = "";
    private readonly HashSet<string> previousNames = [];
    private string caretOwner = "";
    private int caret;
    private KeyCode lastKeyDown;
    private RectF lastRect;

    public ImmediateGui(IRenderDevice device, ITextRenderer text, Func<int> screenHeight)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(screenHeight);
        this.device = device;
        textRenderer = text;
        typeset = new GuiText(text);
        this.screenHeight = screenHeight;
        skin = DefaultSkin.Create(device, text.DefaultFont);
    }

    public GuiEvent? Current { get; private set; }

    public GuiSkin Skin
    {
        get => skin;
        set => skin = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Color32 BackgroundColor { get; set; } = Color32.White;

    public Color32 ContentColor { get; set; } = Color32.White;

    public Color32 Color { get; set; } = Color32.White;

    public ITexture WhiteTexture => device.White;

    /// <summary>Pixels a scroll view moves for one unit of wheel movement.</summary>
    public float ScrollWheelStep { get; set; } = 30f;

    /// <summary>The id of the control the mouse is holding down, or 0.</summary>
    public int ActiveControl => activeId;

    /// <summary>
    /// Starts a GUI event; every control call until <see cref="EndEvent"/> answers it. A previous event that was
    /// never ended (its callback threw) is cleaned up first.
    /// </summary>
    public void BeginEvent(GuiEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Current != null)
        {
            ResetEvent();
        }

        Current = e;
        nextId = 0;
        pendingName = null;
        names.Clear();
        BeginLayoutEvent(e);

        // The desktop input reports Backspace and Return twice: as a key and then as a typed '\b' or '\n'.
        // The typed copy right after the key is the same press; a typed '\b' alone is a key repeat.
        characterIsEcho = e.Type == GuiEventType.KeyDown && e.KeyCode == KeyCode.None
            && ((e.Character == '\b' && lastKeyDown == KeyCode.Backspace)
                || (e.Character == '\n' && lastKeyDown is KeyCode.Return or KeyCode.KeypadEnter));
        lastKeyDown = e.Type == GuiEventType.KeyDown && e.Character == '\0' ? e.KeyCode : KeyCode.None;
    }

    /// <summary>
    /// Ends the GUI event. Raises <see cref="InvalidOperationException"/> when a group, area or scroll view
    /// opened in the event was not closed; the GUI is left clean for the next event either way.
    /// </summary>
    public void EndEvent()
    {
        GuiEvent e = Current ?? throw new InvalidOperationException("ImmediateGui.EndEvent was called without BeginEvent.");
        string? unclosed = frames.Count > 0 ? string.Join(" > ", frames.Select(f => BeginName(f.Kind))) : null;
        bool mouseUp = e.Type == GuiEventType.MouseUp || (e.Type == GuiEventType.Used && e.RawType == GuiEventType.MouseUp);
        ResetEvent();
        if (mouseUp)
        {
            activeId = 0;
        }

        if (unclosed != null)
        {
            throw new InvalidOperationException(
                $"GUI groups were left open at the end of the GUI event (outermost first: {unclosed}); every Begin call needs its End call.");
        }
    }

    /// <summary>
    /// Ends the current event, if any, without checking it: for a host whose callback failed. Open groups are
    /// closed and the device's scissor is put back as it was before the event.
    /// </summary>
    public void AbortEvent()
    {
        if (Current != null)
        {
            ResetEvent();
        }
    }

    private void ResetEvent()
    {
        PopAllFrames();
        EndLayoutEvent();
        previousNames.Clear();
        foreach (string name in names.Keys)
        {
            previousNames.Add(name);
        }

        pendingName = null;
        Current = null;
    }

    private GuiEvent RequireEvent([System.Runtime.CompilerServices.CallerMemberName] string call = "") =>
        Current ?? throw new InvalidOperationException(
            $"IGui.{call} was called outside a GUI event; GUI calls are only valid inside the GUI callback (between BeginEvent and EndEvent).");

    private bool IsRepaint => Current!.Type == GuiEventType.Repaint;

    private bool IsLayout => Current!.Type == GuiEventType.Layout;

    /// <summary>The next control's id, and the name given to it by <see cref="SetNextControlName"/>.</summary>
    private (int Id, string? Name) NewControl()
    {
        int id = ++nextId;
        string? name = pendingName;
        pendingName = null;
        if (name != null)
        {
            names.TryAdd(name, id);
            if (name == focusedName)
            {
                focusedId = id;
            }
        }

        return (id, name);
    }

    private bool HasFocus(int id, string? name) =>
        focusedName.Length > 0 ? name == focusedName : focusedId != 0 && focusedId == id;

    private void TakeFocus(int id, string? name)
    {
        focusedId = id;
        focusedName = name ?? "";
    }

    public void SetNextControlName(string name)
    {
        RequireEvent();
        ArgumentNullException.ThrowIfNull(name);
        pendingName = name.Length > 0 ? name : null;
    }

    public void FocusControl(string name)
    {
        RequireEvent();
        ArgumentNullException.ThrowIfNull(name);
        if (name != focusedName)
        {
            // A text field given the focus by name starts with the caret at its end.
            caretOwner = "";
        }

        focusedName = name;
        focusedId = names.TryGetValue(name, out int id) ? id : 0;
    }

    public string GetNameOfFocusedControl()
    {
        RequireEvent();
        return focusedName.Length > 0 && (names.ContainsKey(focusedName) || previousNames.Contains(focusedName))
            ? focusedName
            : "";
    }

    /// <summary>
    /// The rectangle of the last control, or of the last layout group or scroll view closed, in the coordinates of
    /// the group it is in. In the layout event layout controls have no rectangle yet and give an empty one.
    /// </summary>
    public RectF GetLastRect()
    {
        RequireEvent();
        return lastRect;
    }

    public Vector2 CalcSize(string text, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        int size = FontSizeOf(style);
        IFont font = FontOf(style);
        int lines = GuiText.Lines(text).Length;
        return new Vector2(typeset.MaxLineWidth(text, size, style.FontStyle, font), lines * typeset.LineHeight(size, font));
    }

    // Controls at given rectangles.

    public void Box(RectF rect, string text, GuiStyle? style = null)
    {
        RequireEvent();
        NewControl();
        lastRect = rect;
        if (IsRepaint)
        {
            DrawControl(ToScreen(rect), text ?? "", style ?? skin.Box, (style ?? skin.Box).Normal);
        }
    }

    public void Label(RectF rect, string text, GuiStyle? style = null)
    {
        RequireEvent();
        NewControl();
        lastRect = rect;
        if (IsRepaint)
        {
            DrawControl(ToScreen(rect), text ?? "", style ?? skin.Label, (style ?? skin.Label).Normal);
        }
    }

    public bool Button(RectF rect, string text, GuiStyle? style = null)
    {
        RequireEvent();
        (int id, string? name) = NewControl();
        return ButtonCore(id, name, rect, text ?? "", style ?? skin.Button);
    }

    public string TextField(RectF rect, string text, GuiStyle? style = null, int maxLength = -1)
    {
        RequireEvent();
        (int id, string? name) = NewControl();
        return TextFieldCore(id, name, rect, text ?? "", style ?? skin.TextField, maxLength);
    }

    public void DrawTexture(RectF rect, ITexture texture)
    {
        RequireEvent();
        ArgumentNullException.ThrowIfNull(texture);
        NewControl();
        lastRect = rect;
        if (IsRepaint)
        {
            RenderState saved = BeginDraw();
            try
            {
                Quad(ToScreen(rect), texture, Color, 0, 0, 1, 1);
            }
            finally
            {
                device.State = saved;
            }
        }
    }

    public void DrawTextureWithTexCoords(RectF rect, ITexture texture, RectF texCoords, bool alphaBlend)
    {
        RequireEvent();
        ArgumentNullException.ThrowIfNull(texture);
        NewControl();
        lastRect = rect;
        if (IsRepaint)
        {
            RenderState saved = BeginDraw();
            try
            {
                if (!alphaBlend)
                {
                    device.State = device.State.WithBlend(BlendState.Opaque);
                }

                Quad(ToScreen(rect), texture, Color, texCoords.X, texCoords.Y, texCoords.Right, texCoords.Bottom);
            }
            finally
            {
                device.State = saved;
            }
        }
    }

    private bool ButtonCore(int id, string? name, RectF rect, string caption, GuiStyle style)
    {
        GuiEvent e = Current!;
        lastRect = rect;
        RectF r = ToScreen(rect);
        bool focused = HasFocus(id, name);
        switch (e.Type)
        {
            case GuiEventType.MouseDown when e.Button == 0 && Hit(r, e.MousePosition):
                activeId = id;
                e.Use();
                break;
            case GuiEventType.MouseDrag when activeId == id:
                e.Use();
                break;
            case GuiEventType.MouseUp when e.Button == 0 && activeId == id:
                activeId = 0;
                e.Use();
                return Hit(r, e.MousePosition);
            case GuiEventType.KeyDown when focused && e.KeyCode is KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Space:
                e.Use();
                return true;
            case GuiEventType.Repaint:
                bool hover = Hit(r, e.MousePosition) && (activeId == 0 || activeId == id);
                GuiStyleState state = activeId == id && hover ? style.Active
                    : hover ? style.Hover
                    : focused ? style.Focused
                    : style.Normal;
                DrawControl(r, caption, style, state);
                break;
        }

        return false;
    }

    private string TextFieldCore(int id, string? name, RectF rect, string value, GuiStyle style, int maxLength)
    {
        GuiEvent e = Current!;
        if (maxLength >= 0 && value.Length > maxLength)
        {
            value = value[..maxLength];
        }

        lastRect = rect;
        RectF r = ToScreen(rect);
        string owner = name != null ? "name:" + name : "id:" + id;
        bool focused = HasFocus(id, name);
        if (focused && caretOwner != owner)
        {
            // Focus arrived from elsewhere (a name, or a click that placed the caret already): start at the end.
            caretOwner = owner;
            caret = value.Length;
        }

        if (focused)
        {
            caret = Math.Clamp(caret, 0, value.Length);
        }

        int shownCaret = focused ? caret : -1;
        switch (e.Type)
        {
            case GuiEventType.MouseDown when e.Button == 0 && Hit(r, e.MousePosition):
                TakeFocus(id, name);
                caretOwner = owner;
                caret = CaretAt(value, style, r, e.MousePosition.X, shownCaret);
                activeId = id;
                e.Use();
                break;
            case GuiEventType.MouseDrag when activeId == id:
                caret = CaretAt(value, style, r, e.MousePosition.X, shownCaret);
                e.Use();
                break;
            case GuiEventType.MouseUp when e.Button == 0 && activeId == id:
                activeId = 0;
                e.Use();
                break;
            case GuiEventType.KeyDown when focused:
                value = EditKey(e, value, maxLength);
                break;
            case GuiEventType.Repaint:
                bool hover = Hit(r, e.MousePosition) && (activeId == 0 || activeId == id);
                GuiStyleState state = focused ? style.Focused : activeId == id ? style.Active : hover ? style.Hover : style.Normal;
                DrawTextField(r, value, style, state, focused ? caret : -1);
                break;
        }

        return value;
    }

    /// <summary>Applies one key event to the focused field's text and caret.</summary>
    private string EditKey(GuiEvent e, string value, int maxLength)
    {
        char c = e.Character;
        if (characterIsEcho)
        {
            e.Use();
            return value;
        }

        if (c == '\b')
        {
            e.Use();
            return Backspace(value);
        }

        if (c >= ' ' && c != '\x7F')
        {
            e.Use();
            return Insert(value, c, maxLength);
        }

        if (c != '\0')
        {
            // Return, tab and other control characters are not text.
            return value;
        }

        switch (e.KeyCode)
        {
            case KeyCode.Backspace:
                e.Use();
                return Backspace(value);
            case KeyCode.Delete:
                e.Use();
                if (caret < value.Length)
                {
                    value = value.Remove(caret, PairLength(value, caret));
                }

                return value;
            case KeyCode.LeftArrow:
                e.Use();
                caret -= caret >= 2 && char.IsLowSurrogate(value[caret - 1]) && char.IsHighSurrogate(value[caret - 2]) ? 2 : Math.Min(caret, 1);
                return value;
            case KeyCode.RightArrow:
                e.Use();
                caret += caret < value.Length ? PairLength(value, caret) : 0;
                return value;
            case KeyCode.Home:
                e.Use();
                caret = 0;
                return value;
            case KeyCode.End:
                e.Use();
                caret = value.Length;
                return value;
            default:
                return value;
        }
    }

    private string Backspace(string value)
    {
        if (caret == 0)
        {
            return value;
        }

        int n = caret >= 2 && char.IsLowSurrogate(value[caret - 1]) && char.IsHighSurrogate(value[caret - 2]) ? 2 : 1;
        caret -= n;
        return value.Remove(caret, n);
    }

    private string Insert(string value, char c, int maxLength)
    {
        // A surrogate pair goes in whole or not at all: the high half needs room for both, and a low half
        // is taken only right after its high half.
        int room = maxLength < 0 ? int.MaxValue : maxLength - value.Length;
        if (char.IsHighSurrogate(c) ? room < 2 : room < 1)
        {
            return value;
        }

        if (char.IsLowSurrogate(c) && (caret == 0 || !char.IsHighSurrogate(value[caret - 1])))
        {
            return value;
        }

        value = value.Insert(caret, c.ToString());
        caret++;
        return value;
    }

    private static int PairLength(string s, int i) =>
        i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;

    /// <summary>The caret index nearest to a pointer x.</summary>
    private int CaretAt(string value, GuiStyle style, RectF r, float x, int shownCaret)
    {
        TextFieldGeometry g = FieldGeometry(value, style, r, shownCaret);
        float local = x - g.TextX;
        int size = FontSizeOf(style);
        IFont font = FontOf(style);
        int best = 0;
        float bestDistance = MathF.Abs(local);
        for (int i = 1; i <= value.Length; i++)
        {
            if (i < value.Length && char.IsLowSurrogate(value[i]) && char.IsHighSurrogate(value[i - 1]))
            {
                continue;
            }

            float d = MathF.Abs(local - typeset.Width(value.AsSpan(0, i), size, style.FontStyle, font));
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    private int FontSizeOf(GuiStyle style) =>
        style.FontSize > 0 ? style.FontSize : skin.FontSize > 0 ? skin.FontSize : DefaultSkin.FontSize;

    private IFont FontOf(GuiStyle style) => style.Font ?? skin.Font ?? textRenderer.DefaultFont;
}
