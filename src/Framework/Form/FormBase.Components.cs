using System.Buffers;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>The form's UI components: adding and removing them, finding them, stepping and drawing them.</summary>
public partial class FormBase
{
    /// <summary>The form's direct components, in insertion order.</summary>
    public virtual List<UIComponent> Components { get; } = [];

    /// <summary>
    /// Gives <paramref name="component"/> the display mode and layer, appends it to the form's components and makes
    /// this form its owner.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="component"/> is null; nothing changes.</exception>
    public virtual T AddComponent<T>(T component, UIComponent.DisplayModes mode, int layer)
        where T : UIComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        component.DisplayMode = mode;
        component.Layer = layer;
        Components.Add(component);
        component.Form = this;
        component.InvokeAddComponent(this);
        return component;
    }

    /// <summary>Adds <paramref name="component"/> with its own default display mode and layer.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="component"/> is null; nothing changes.</exception>
    public virtual T AddComponent<T>(T component)
        where T : UIComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        return AddComponent(component, component.DefaultDisplayMode, component.DefaultLayer);
    }

    /// <summary>
    /// Lets <paramref name="component"/> go; it leaves the list when it is disposed, which happens once no
    /// container holds it any more.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="component"/> is null.</exception>
    public virtual void RemoveComponent(UIComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.InvokeRemoveComponent(this);
    }

    /// <summary>The first component that is a <typeparamref name="T"/>: this form's, else another stacked form's floating one.</summary>
    public virtual T? GetComponent<T>()
        where T : UIComponent => (T?)Find(c => c is T);

    /// <summary>Every component that is a <typeparamref name="T"/>: this form's, then the other forms' floating ones.</summary>
    public virtual T[] GetComponents<T>()
        where T : UIComponent => [.. FindAll(c => c is T).Cast<T>()];

    /// <summary>The first component that is a <typeparamref name="T"/> named <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public virtual T? GetComponent<T>(string name)
        where T : UIComponent
    {
        ArgumentNullException.ThrowIfNull(name);
        return (T?)Find(c => c is T && c.Name == name);
    }

    /// <summary>The first component of exactly the class <paramref name="type"/> (a subclass does not match).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    public virtual UIComponent? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Find(c => c.GetType() == type);
    }

    /// <summary>Every component of exactly the class <paramref name="type"/>, this form's first.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    public virtual UIComponent[] GetComponents(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return [.. FindAll(c => c.GetType() == type)];
    }

    /// <summary>The first component of exactly the class <paramref name="type"/> named <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> or <paramref name="name"/> is null.</exception>
    public virtual UIComponent? GetComponent(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        return Find(c => c.GetType() == type && c.Name == name);
    }

    /// <summary>The first component named <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public virtual UIComponent? GetComponent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Find(c => c.Name == name);
    }

    /// <summary>
    /// Steps the components that are not floating, from the last to the first (floating ones are the stack's). The
    /// pass covers the components held when it starts; one that leaves the list during the pass is not stepped after.
    /// </summary>
    public void UpdateComponents()
    {
        List<UIComponent> components = Components;
        int count = components.Count;
        UIComponent[] held = Hold(components);
        try
        {
            for (int i = count - 1; i >= 0; i--)
            {
                UIComponent component = held[i];
                if (component.DisplayMode != UIComponent.DisplayModes.Float
                    && (i == count - 1 || components.Contains(component)))
                {
                    component.Update();
                }
            }
        }
        finally
        {
            Release(held, count);
        }
    }

    /// <summary>Draws the components drawn with the form, from the first to the last.</summary>
    public void DrawComponents(GraphicsContext g) => DrawComponents(g, int.MinValue, int.MaxValue);

    /// <summary>Draws the components drawn with the form whose layer is <paramref name="layer"/>.</summary>
    public void DrawComponents(GraphicsContext g, int layer) => DrawComponents(g, layer, layer);

    /// <summary>
    /// Draws the components drawn with the form whose layer lies from <paramref name="beginLayer"/> to
    /// <paramref name="lastLayer"/>, from the first to the last, over the components held when the drawing starts;
    /// one that leaves the list meanwhile is not drawn after.
    /// </summary>
    public void DrawComponents(GraphicsContext g, int beginLayer, int lastLayer)
    {
        List<UIComponent> components = Components;
        int count = components.Count;
        UIComponent[] held = Hold(components);
        try
        {
            for (int i = 0; i < count; i++)
            {
                UIComponent component = held[i];
                if (component.DisplayMode == UIComponent.DisplayModes.Form
                    && component.Layer >= beginLayer && component.Layer <= lastLayer
                    && (i == 0 || components.Contains(component)))
                {
                    component.Draw(g);
                }
            }
        }
        finally
        {
            Release(held, count);
        }
    }

    /// <summary>
    /// A copy of the held components, so that a component's step or draw may add or remove components without
    /// making the pass skip one or visit one twice.
    /// </summary>
    private static UIComponent[] Hold(List<UIComponent> components)
    {
        if (components.Count == 0)
        {
            return [];
        }
        UIComponent[] held = ArrayPool<UIComponent>.Shared.Rent(components.Count);
        components.CopyTo(held);
        return held;
    }

    private static void Release(UIComponent[] held, int count)
    {
        if (count == 0)
        {
            return;
        }
        Array.Clear(held, 0, count);
        ArrayPool<UIComponent>.Shared.Return(held);
    }

    /// <summary>The stack the look-ups search beside this form: its own, else the process's.</summary>
    private FormManagerBase? LookupStack => formManager_ ?? FormManagerBase.GetInstance();

    private UIComponent? Find(Func<UIComponent, bool> match)
    {
        foreach (UIComponent component in Components)
        {
            if (match(component))
            {
                return component;
            }
        }
        if (LookupStack is not { } stack)
        {
            return null;
        }
        for (int i = 0; i < stack.GetFormsNum(); i++)
        {
            FormBase form = stack.GetForm(i);
            if (form == this)
            {
                continue;
            }
            foreach (UIComponent component in form.Components)
            {
                if (component.DisplayMode == UIComponent.DisplayModes.Float && match(component))
                {
                    return component;
                }
            }
        }
        return null;
    }

    private List<UIComponent> FindAll(Func<UIComponent, bool> match)
    {
        var found = new List<UIComponent>();
        foreach (UIComponent component in Components)
        {
            if (match(component))
            {
                found.Add(component);
            }
        }
        if (LookupStack is not { } stack)
        {
            return found;
        }
        for (int i = 0; i < stack.GetFormsNum(); i++)
        {
            FormBase form = stack.GetForm(i);
            if (form == this)
            {
                continue;
            }
            foreach (UIComponent component in form.Components)
            {
                if (component.DisplayMode == UIComponent.DisplayModes.Float && match(component))
                {
                    found.Add(component);
                }
            }
        }
        return found;
    }
}
