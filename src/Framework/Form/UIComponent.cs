using System.Buffers;
using DuvizUrurary.App;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Font = DuvizUrurary.Graphics.Font;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// The framework's retained UI element: a named, positioned box that a form or another component holds, updated and
/// drawn with its container, that may own a modal keypad, answer touch values and render itself through an offscreen
/// target with a static and a dynamic layer. A new component is disabled: it draws, but registers no touch areas and
/// takes no steps or touches until <see cref="Enable"/> is set.
/// </summary>
public partial class UIComponent : IDisposable
{
    public const KeyInputModes KEYINPUT_DISABLE = KeyInputModes.Disable;
    public const KeyInputModes KEYINPUT_MODELESS = KeyInputModes.Modeless;
    public const KeyInputModes KEYINPUT_MODAL = KeyInputModes.Modal;
    public const DisplayModes DISPLAY_FLOATING = DisplayModes.Float;

    /// <summary>How a component is drawn.</summary>
    public enum DisplayModes
    {
        /// <summary>Drawn by its form's (or parent's) component drawing.</summary>
        Form = 0,

        /// <summary>Drawn by the stack above every form, and found by the other forms' look-ups.</summary>
        Float = 1,

        /// <summary>Drawn only when its owner draws it by hand.</summary>
        Manual = 2,
    }

    /// <summary>How a component takes keys.</summary>
    public enum KeyInputModes
    {
        Disable = 0,
        Modeless = 1,

        /// <summary>The component's own keypad receives the keys while it updates.</summary>
        Modal = 2,
    }

    /// <summary>Called before each update.</summary>
    public delegate void PreUpdateDelegate(UIComponent c);

    /// <summary>Called before each draw.</summary>
    public delegate void PreDrawDelegate(UIComponent c, GraphicsContext g, SurfaceBase? surface);

    private static readonly List<UIComponent> keepComponents_ = [];

    private int drawCall_;
    private PointF position_;
    private SizeF size_;
    private bool refresh_;
    private int dynamicOnly_ = -1;
    private bool visible_ = true;
    private readonly Keypad keypad_;
    private bool forceRender_;
    private readonly Font fontBuf_ = new();
    private Font? savedFont_;

    // The font the saved one is copied into, kept so that a frame makes no new font.
    private Font? fontBuffer_;
    private bool keep_;

    /// <summary>A component without a name.</summary>
    public UIComponent()
        : this("")
    {
    }

    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public UIComponent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        keypad_ = new Keypad(this);
        Offscreen = new UIOffscreen(this);
    }

    /// <summary>The component being drawn or updated now.</summary>
    public static UIComponent? Current { get; set; }

    /// <summary>While set, refresh requests are ignored.</summary>
    public static bool RefreshLock { get; set; }

    /// <summary>The kept components, which survive disposal until <see cref="RemoveKeepComponents"/>.</summary>
    public static IReadOnlyList<UIComponent> KeepComponents => keepComponents_;

    /// <summary>The name the look-ups compare.</summary>
    public string Name { get; set; }

    /// <summary>The form that holds the component, directly or through its parents; null while none does.</summary>
    public FormBase? Form { get; set; }

    /// <summary>The component that holds this one; null for one held by a form.</summary>
    public UIComponent? Parent { get; set; }

    /// <summary>Reacts to touches and is updated; false for a new component.</summary>
    public bool Enable { get; set; }

    /// <summary>The drawing layer the form's component drawing selects by.</summary>
    public int Layer { get; set; }

    /// <summary>The offscreen rendering settings.</summary>
    public UIOffscreen Offscreen { get; }

    /// <summary>The ARGB colour that clears the offscreen before the dynamic layer.</summary>
    public int BackColor { get; set; }

    /// <summary>The ARGB foreground colour of derived components.</summary>
    public int ForeColor { get; set; }

    /// <summary>How the component takes keys; <see cref="KeyInputModes.Disable"/> for a new component.</summary>
    public KeyInputModes KeyInputMode { get; set; } = KeyInputModes.Disable;

    /// <summary>The caller's data.</summary>
    public object? Tag { get; set; }

    /// <summary>Set once the component has been disposed.</summary>
    public bool IsDispose { get; private set; }

    /// <summary>0 to 255; below 1 the component draws nothing.</summary>
    public int Alpha { get; set; } = 255;

    /// <summary>The editor's hierarchy marker; none outside the editor.</summary>
    public Engine.Host.SceneObject? HierarchyObject { get; set; }

    /// <summary>Float draws it above the forms, so it takes keys even when its form is not the top one.</summary>
    public DisplayModes DisplayMode { get; set; }

    /// <summary>The children, in insertion order.</summary>
    public List<UIComponent> Components { get; } = [];

    /// <summary>One entry per container the component was added to and not yet removed from.</summary>
    public List<IComponentContainer> ParentContainers { get; } = [];

    /// <summary>The caller's data.</summary>
    public object? Option { get; set; }

    /// <summary>The display mode a container gives the component when it is added without one.</summary>
    public DisplayModes DefaultDisplayMode { get; set; }

    /// <summary>The layer a container gives the component when it is added without one.</summary>
    public int DefaultLayer { get; set; }

    /// <summary>Whether the dynamic layer may render.</summary>
    public bool RenderEnable { get; set; } = true;

    /// <summary>When false, the component draws with the origin reset to (0, 0).</summary>
    public bool Origin { get; set; } = true;

    public PreUpdateDelegate? PreUpdate { get; set; }

    public PreDrawDelegate? PreDraw { get; set; }

    /// <summary>How many times the component was drawn; 0 until its first draw.</summary>
    public int DrawCall => drawCall_;

    /// <summary>Whether an offscreen refresh is pending.</summary>
    public bool IsRefreshPending => refresh_;

    /// <summary>The pending refresh: −1 none, 0 both layers, 1 the dynamic layer only.</summary>
    public int PendingRefreshKind => dynamicOnly_;

    /// <summary>Drawn at all.</summary>
    public bool Visible
    {
        get => visible_;
        set
        {
            visible_ = value;
            VisibleChanged();
        }
    }

    /// <summary>X, Y and H (H is 0 when set by drawing).</summary>
    public PointF Position
    {
        get => position_;
        set
        {
            position_ = value;
            PositionChanged();
        }
    }

    public SizeF Size
    {
        get => size_;
        set
        {
            size_ = value;
            SizeChanged();
        }
    }

    /// <summary>The component's own keypad while it takes keys modally, else null.</summary>
    public virtual Keypad? Keypad => KeyInputMode == KeyInputModes.Modal ? keypad_ : null;

    /// <summary>
    /// Whether the component's offscreen blurs its picture. Without an offscreen object setting it does nothing;
    /// switching the blur off makes the next dynamic render draw whatever else holds.
    /// </summary>
    public bool Blur
    {
        get => Offscreen.Object is { Blur: true };
        set
        {
            if (Offscreen.Object is not { } offscreen)
            {
                return;
            }

            if (!value && offscreen.Blur)
            {
                forceRender_ = true;
            }

            offscreen.Blur = value;
        }
    }

    /// <summary>Setting it keeps the component (with its children) through disposal until <see cref="RemoveKeepComponents"/>.</summary>
    public bool Keep
    {
        get => keep_;
        set
        {
            keep_ = value;
            if (value && !keepComponents_.Contains(this))
            {
                keepComponents_.Add(this);
            }
        }
    }

    /// <summary>Stores the position (x, y, H 0) and the size, and calls both change hooks.</summary>
    public void SetPosition(float x, float y, float width, float height)
    {
        position_ = new PointF(x, y);
        size_ = new SizeF(width, height);
        PositionChanged();
        SizeChanged();
    }

    /// <summary>Steps the component when it is enabled, shown and was drawn at least once.</summary>
    public void Update() => Update(false);

    /// <summary>
    /// Steps the component: a modal one settles its keypad, the pre-update hooks run, and, when
    /// <paramref name="forceUpdate"/> or it is enabled, shown and was drawn, its own step runs with it current (and its
    /// keypad the canvas's) and then its non-floating children are stepped.
    /// </summary>
    public void Update(bool forceUpdate)
    {
        if (KeyInputMode == KeyInputModes.Modal)
        {
            keypad_.DecideKeyState();
        }

        OnPreUpdate();
        PreUpdate?.Invoke(this);
        if (!forceUpdate && !(Enable && visible_ && drawCall_ > 0))
        {
            return;
        }

        UIComponent? outer = Current;
        Canvas? canvas = Canvas.GetInstance(false);
        Keypad? outerKeypad = canvas?.CurrentKeypad;
        try
        {
            Current = this;
            if (KeyInputMode == KeyInputModes.Modal && canvas != null)
            {
                canvas.CurrentKeypad = keypad_;
            }

            OnUpdate();
        }
        finally
        {
            Current = outer;
            if (canvas != null && outerKeypad != null)
            {
                canvas.CurrentKeypad = outerKeypad;
            }
        }

        int count = Components.Count;
        if (count > 0)
        {
            UIComponent[] held = Hold();
            try
            {
                for (int i = 0; i < count; i++)
                {
                    if (held[i].DisplayMode != DisplayModes.Float && Components.Contains(held[i]))
                    {
                        held[i].Update(false);
                    }
                }
            }
            finally
            {
                Release(held, count);
            }
        }
    }

    /// <summary>
    /// Draws the component where it stands: it is current, with a fresh font and the pre-draw hooks; a component of
    /// a form below the top one (not floating) is drawn disabled, one below 255 alpha under the matching render mode.
    /// The font, origin, <see cref="Enable"/> and the current component are put back, also when the drawing fails.
    /// </summary>
    public void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        UIComponent? outer = Current;
        Current = this;
        savedFont_ = fontBuffer_ = g.GetFont(fontBuffer_);
        bool enable = Enable;
        bool origin = !Origin;
        if (origin)
        {
            g.PushOrigin(0, 0, false);
        }

        try
        {
            fontBuf_.Init();
            g.SetFont(fontBuf_);
            SurfaceBase? surface = SurfaceManagerBase.CurrentSurface;
            OnPreDraw(g, surface);
            PreDraw?.Invoke(this, g, surface);
            if (DisplayMode != DisplayModes.Float)
            {
                if (Parent != null)
                {
                    Enable = Parent.Enable;
                }
                else if (Form != null && FormManagerBase.GetInstance()?.GetTopForm() != Form)
                {
                    Enable = false;
                }
            }

            if (Alpha == 255)
            {
                Draw(g, position_.X, position_.Y, size_.Width, size_.Height);
            }
            else
            {
                g.PushRenderMode(GraphicsContext.OP_ADD, Alpha, 255 - Alpha);
                try
                {
                    Draw(g, position_.X, position_.Y, size_.Width, size_.Height);
                }
                finally
                {
                    g.PopRenderMode();
                }
            }
        }
        finally
        {
            if (origin)
            {
                g.PopOrigin();
            }

            g.SetFont(savedFont_);
            savedFont_ = null;
            Enable = enable;
            Current = outer;
        }
    }

    /// <summary>
    /// Draws a shown component into the box given: its first draw steps it and renders its offscreen once; with alpha
    /// 0 nothing more is drawn; a disabled one registers no touch areas; then its children drawn with it.
    /// </summary>
    public void Draw(GraphicsContext g, float x, float y, float width, float height)
    {
        if (!visible_)
        {
            return;
        }

        position_ = new PointF(x, y);
        PositionChanged();
        size_ = new SizeF(width, height);
        SizeChanged();
        drawCall_++;
        if (drawCall_ == 1)
        {
            Update(false);
            if (Offscreen.Enable)
            {
                Offscreen.Object?.Render();
            }
        }

        if (Alpha < 1)
        {
            return;
        }

        SurfaceBase? surface = SurfaceManagerBase.CurrentSurface;
        if (surface != null && !Enable)
        {
            bool regist = surface.registTouch;
            surface.registTouch = false;
            try
            {
                OnDraw(g, x, y, width, height);
            }
            finally
            {
                surface.registTouch = regist;
            }
        }
        else
        {
            OnDraw(g, x, y, width, height);
        }

        int count = Components.Count;
        if (count > 0)
        {
            UIComponent[] held = Hold();
            try
            {
                for (int i = 0; i < count; i++)
                {
                    if (held[i].DisplayMode == DisplayModes.Form && Components.Contains(held[i]))
                    {
                        held[i].Draw(g);
                    }
                }
            }
            finally
            {
                Release(held, count);
            }
        }
    }

    /// <summary>The touch hook's answer; true without calling it while the component is disabled.</summary>
    public bool DoTouchEvent(TouchEvent e) => !Enable || OnTouchEvent(e);

    /// <summary>
    /// The component's touch value while it is enabled or current, else the empty value (0, not held), so that the
    /// surface falls back on the form's own value.
    /// </summary>
    public TouchValue DoGetTouchValue(int type, int index) =>
        Enable || Current == this ? GetTouchValue(type, index) : TouchValue.Empty;

    /// <summary>Sets a touch value while the component is enabled or current; false otherwise.</summary>
    public bool DoSetTouchValue(int type, int value) => (Enable || Current == this) && SetTouchValue(type, value);

    /// <summary>Asks for the offscreen to be rendered again in full.</summary>
    public void Refresh() => Refresh(false);

    /// <summary>
    /// Asks for the offscreen to be rendered again, only its dynamic layer when <paramref name="dynamicOnly"/>; a
    /// pending full refresh is never narrowed. Ignored while <see cref="RefreshLock"/> is set.
    /// </summary>
    public void Refresh(bool dynamicOnly)
    {
        if (RefreshLock)
        {
            return;
        }

        refresh_ = true;
        if (dynamicOnly_ != 0)
        {
            dynamicOnly_ = dynamicOnly ? 1 : 0;
        }
    }

    /// <summary>
    /// Takes the component out of its form and its parent; unless it is kept, its children are disposed from the last
    /// to the first and it is marked disposed.
    /// </summary>
    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        if (Form is { } form)
        {
            form.Components.Remove(this);
            Form = null;
            HierarchyObject = null;
        }

        if (Parent is { } parent)
        {
            parent.Components.Remove(this);
            Parent = null;
            HierarchyObject = null;
        }

        if (keep_)
        {
            return;
        }

        for (int i = Components.Count - 1; i >= 0; i--)
        {
            if (i < Components.Count)
            {
                Components[i].Dispose();
            }
        }

        Offscreen.DisposeObject();
        OnDispose();
        IsDispose = true;
    }

    /// <summary>Disposes every kept component for good, from the last to the first; the list is empty afterwards.</summary>
    public static void RemoveKeepComponents()
    {
        for (int i = keepComponents_.Count - 1; i >= 0; i--)
        {
            UIComponent component = keepComponents_[i];
            if (!component.IsDispose)
            {
                component.Keep = false;
                component.Dispose();
            }

            keepComponents_.RemoveAt(i);
        }
    }

    /// <summary>The editor's hierarchy marker; nothing outside the editor, where the scene shows no components.</summary>
    public static void AddComponentHierarchy(UIComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
    }

    /// <summary>Forgets the current component, the refresh lock and the kept components.</summary>
    internal static void ResetForTests()
    {
        Current = null;
        RefreshLock = false;
        keepComponents_.Clear();
    }

    // A pooled copy of the children, so that a child's step or draw may add or remove children.
    private UIComponent[] Hold()
    {
        UIComponent[] held = ArrayPool<UIComponent>.Shared.Rent(Components.Count);
        Components.CopyTo(held);
        return held;
    }

    private static void Release(UIComponent[] held, int count)
    {
        Array.Clear(held, 0, count);
        ArrayPool<UIComponent>.Shared.Return(held);
    }

    protected virtual void PositionChanged()
    {
    }

    protected virtual void SizeChanged()
    {
    }

    protected virtual void VisibleChanged()
    {
    }

    protected virtual void OnDispose()
    {
    }

    protected virtual void OnPreDraw(GraphicsContext g, SurfaceBase? surface)
    {
    }

    protected virtual void OnDraw(GraphicsContext g, float x, float y, float width, float height)
    {
    }

    protected virtual void OnPreUpdate()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual bool OnTouchEvent(TouchEvent e) => true;

    /// <summary>The component's touch value of a kind; the base holds none (the empty value), so its form's counts.</summary>
    protected virtual TouchValue GetTouchValue(int type, int index) => TouchValue.Empty;

    protected virtual bool SetTouchValue(int type, int value) => false;

    protected virtual void OnAddComponent(IComponentContainer parent)
    {
    }

    protected virtual void OnRemoveComponent(IComponentContainer parent)
    {
    }
}
