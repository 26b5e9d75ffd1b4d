using DuvizUrurary.App;
using DuvizUrurary.Types;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// A control inside a form. This holds what the key input and the form's component container read of it: whether it
/// is shown and enabled, how it takes keys, how and on which layer it is drawn, its name, the form that owns it, the
/// containers that hold it, and the keypad it owns while it takes keys modally.
/// </summary>
public class UIComponent : IDisposable
{
    public const int KEYINPUT_DISABLE = 0;
    public const int KEYINPUT_MODAL = 2;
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

    private Keypad? keypad_;
    private int drawCall_;
    private PointF position_;
    private SizeF size_;

    public bool visible = true;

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
    }

    /// <summary>The name the look-ups compare.</summary>
    public string Name { get; set; }

    /// <summary>The form that holds the component; null while it is held by none.</summary>
    public FormBase? Form { get; set; }

    public bool Enable { get; set; } = true;

    /// <summary>0 takes no keys, 2 takes them modally through its own keypad.</summary>
    public int KeyInputMode { get; set; } = KEYINPUT_DISABLE;

    /// <summary>Float draws it above the forms, so it takes keys even when its form is not the top one.</summary>
    public DisplayModes DisplayMode { get; set; }

    public int Layer { get; set; }

    /// <summary>The display mode a container gives the component when it is added without one.</summary>
    public DisplayModes DefaultDisplayMode { get; set; }

    /// <summary>The layer a container gives the component when it is added without one.</summary>
    public int DefaultLayer { get; set; }

    /// <summary>One entry per container the component was added to and not yet removed from.</summary>
    public List<IComponentContainer> ParentContainers { get; } = [];

    /// <summary>Set once the component has been disposed.</summary>
    public bool IsDispose { get; private set; }

    /// <summary>The component's own keypad while it takes keys modally, else null.</summary>
    public virtual Keypad? Keypad => KeyInputMode == KEYINPUT_MODAL ? keypad_ ??= new Keypad(this) : null;

    /// <summary>Notes that <paramref name="parent"/> now holds the component.</summary>
    public void InvokeAddComponent(IComponentContainer parent)
    {
        ParentContainers.Add(parent);
        OnAddComponent(parent);
    }

    /// <summary>
    /// Notes that <paramref name="parent"/> lets the component go; once no container holds it, it is disposed. A
    /// container that does not hold the component changes nothing, so it cannot take the component from another one.
    /// </summary>
    public void InvokeRemoveComponent(IComponentContainer parent)
    {
        if (!ParentContainers.Remove(parent))
        {
            return;
        }
        OnRemoveComponent(parent);
        if (ParentContainers.Count == 0)
        {
            Dispose();
        }
    }

    /// <summary>Steps the component when it is enabled, shown and was drawn at least once.</summary>
    public void Update() => Update(false);

    /// <summary>Steps the component; <paramref name="forceUpdate"/> steps it whatever its state.</summary>
    public void Update(bool forceUpdate)
    {
        if (forceUpdate || (Enable && visible && drawCall_ > 0))
        {
            OnUpdate();
        }
    }

    /// <summary>Draws the component where it was last drawn.</summary>
    public void Draw(GraphicsContext g) => Draw(g, position_.X, position_.Y, size_.Width, size_.Height);

    /// <summary>Draws a shown component into the box given; its first draw steps it first.</summary>
    public void Draw(GraphicsContext g, float x, float y, float width, float height)
    {
        if (!visible)
        {
            return;
        }
        position_ = new PointF(x, y);
        size_ = new SizeF(width, height);
        drawCall_++;
        if (drawCall_ == 1)
        {
            Update(false);
        }
        OnDraw(g, x, y, width, height);
    }

    /// <summary>Takes the component out of its form's list and marks it disposed.</summary>
    public void Dispose()
    {
        if (Form is { } form)
        {
            form.Components.RemoveAll(c => c == this);
            Form = null;
        }
        OnDispose();
        IsDispose = true;
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose()
    {
    }

    protected virtual void OnDraw(GraphicsContext g, float x, float y, float width, float height)
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnAddComponent(IComponentContainer parent)
    {
    }

    protected virtual void OnRemoveComponent(IComponentContainer parent)
    {
    }

    /// <summary>The component being drawn or updated now; touch areas registered meanwhile record it.</summary>
    public static UIComponent? Current { get; set; }

    /// <summary>The component's touch value of a kind; the base holds none, so its form's value counts.</summary>
    protected virtual DuvizUrurary.Surface.TouchValue GetTouchValue(int type, int index) =>
        DuvizUrurary.Surface.TouchValue.Empty;

    /// <summary>Stores a touch value of a kind; false when the component does not take it.</summary>
    protected virtual bool SetTouchValue(int type, int value) => false;

    /// <summary>The touch value while the component is enabled or current, else none.</summary>
    public DuvizUrurary.Surface.TouchValue DoGetTouchValue(int type, int index) =>
        Enable || Current == this ? GetTouchValue(type, index) : DuvizUrurary.Surface.TouchValue.Empty;

    /// <summary>Stores a touch value while the component is enabled or current; false when it was not taken.</summary>
    public bool DoSetTouchValue(int type, int value) => (Enable || Current == this) && SetTouchValue(type, value);
}
