namespace DuvizUrurary.Form;

/// <summary>
/// Something that holds UI components in insertion order: a form, or a component holding its children. The look-ups
/// with a type parameter match that type and its subclasses; those with a <see cref="Type"/> match the exact class.
/// </summary>
public interface IComponentContainer
{
    /// <summary>The held components, in insertion order.</summary>
    List<UIComponent> Components { get; }

    /// <summary>Adds <paramref name="component"/> in display mode <paramref name="mode"/> on <paramref name="layer"/>.</summary>
    T AddComponent<T>(T component, UIComponent.DisplayModes mode, int layer)
        where T : UIComponent;

    /// <summary>Adds <paramref name="component"/> with its own default display mode and layer.</summary>
    T AddComponent<T>(T component)
        where T : UIComponent;

    /// <summary>Detaches <paramref name="component"/> from this container.</summary>
    void RemoveComponent(UIComponent component);

    T? GetComponent<T>()
        where T : UIComponent;

    T[] GetComponents<T>()
        where T : UIComponent;

    T? GetComponent<T>(string name)
        where T : UIComponent;

    UIComponent? GetComponent(Type type);

    UIComponent[] GetComponents(Type type);

    UIComponent? GetComponent(Type type, string name);

    UIComponent? GetComponent(string name);
}
