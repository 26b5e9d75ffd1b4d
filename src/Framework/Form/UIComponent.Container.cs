namespace DuvizUrurary.Form;

/// <summary>A component as the container of its children: adding, removing, attaching and the look-ups.</summary>
public partial class UIComponent : IComponentContainer
{
    /// <summary>
    /// Adds <paramref name="component"/> as a child in <paramref name="mode"/> on <paramref name="layer"/>. A floating
    /// child goes to the first form up the chain of parents instead; with no form up the chain it is an ordinary child.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="component"/> is null; nothing changes.</exception>
    public virtual T AddComponent<T>(T component, DisplayModes mode, int layer)
        where T : UIComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        FormBase? form = FindForm();
        if (mode == DisplayModes.Float && form != null)
        {
            return form.AddComponent(component, DisplayModes.Float, layer);
        }

        component.DisplayMode = mode;
        component.Layer = layer;
        Components.Add(component);
        component.Parent = this;
        component.Form = form;
        AddComponentHierarchy(component);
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

    /// <summary>Lets the child go; it is disposed once no container holds it.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="component"/> is null.</exception>
    public virtual void RemoveComponent(UIComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.InvokeRemoveComponent(this);
    }

    /// <summary>Notes that <paramref name="parent"/> now holds the component, and makes its offscreen when enabled.</summary>
    public void InvokeAddComponent(IComponentContainer parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ParentContainers.Add(parent);
        OnAddComponent(parent);
        Offscreen.ResetOffscreen();
    }

    /// <summary>
    /// Notes that <paramref name="parent"/> lets the component go; once no container holds it, it is disposed. A
    /// container that does not hold the component changes nothing, so it cannot take the component from another one.
    /// </summary>
    public void InvokeRemoveComponent(IComponentContainer parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!ParentContainers.Remove(parent))
        {
            return;
        }

        OnRemoveComponent(parent);
        if (ParentContainers.Count == 0)
        {
            Dispose();
        }

        Offscreen.ResetOffscreen();
    }

    /// <summary>The first child that is a <typeparamref name="T"/>.</summary>
    public virtual T? GetComponent<T>()
        where T : UIComponent
    {
        foreach (UIComponent c in Components)
        {
            if (c is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every child that is a <typeparamref name="T"/>, in order.</summary>
    public virtual T[] GetComponents<T>()
        where T : UIComponent => [.. Components.OfType<T>()];

    /// <summary>The first child that is a <typeparamref name="T"/> named <paramref name="name"/>.</summary>
    public virtual T? GetComponent<T>(string name)
        where T : UIComponent
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (UIComponent c in Components)
        {
            if (c is T found && c.Name == name)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first child of exactly <paramref name="type"/>.</summary>
    public virtual UIComponent? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Components.Find(c => c.GetType() == type);
    }

    /// <summary>Every child of exactly <paramref name="type"/>, in order.</summary>
    public virtual UIComponent[] GetComponents(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return [.. Components.Where(c => c.GetType() == type)];
    }

    /// <summary>The first child of exactly <paramref name="type"/> named <paramref name="name"/>.</summary>
    public virtual UIComponent? GetComponent(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        return Components.Find(c => c.GetType() == type && c.Name == name);
    }

    /// <summary>The first child named <paramref name="name"/>.</summary>
    public virtual UIComponent? GetComponent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Components.Find(c => c.Name == name);
    }

    /// <summary>The first form walking up from this component through its parents.</summary>
    private FormBase? FindForm()
    {
        for (UIComponent? c = this; c != null; c = c.Parent)
        {
            if (c.Form != null)
            {
                return c.Form;
            }
        }

        return null;
    }
}
