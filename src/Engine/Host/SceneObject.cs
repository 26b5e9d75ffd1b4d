namespace Engine.Host;

/// <summary>A named object of the scene with child objects and behaviours, both kept in the order added.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Behaviour> behaviours = [];

    public SceneObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>Whether the object is one of a scene's roots.</summary>
    internal bool IsSceneRoot { get; set; }

    /// <summary>Adds <paramref name="child"/> as the last child; an object belongs to one parent, or to the scene's roots.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent != null || child.IsSceneRoot)
        {
            throw new InvalidOperationException(
                $"the object \"{child.Name}\" is already under \"{child.Parent?.Name ?? "the scene"}\"");
        }

        for (SceneObject? above = this; above != null; above = above.Parent)
        {
            if (above == child)
            {
                throw new InvalidOperationException($"the object \"{child.Name}\" cannot be put under itself");
            }
        }

        child.Parent = this;
        children.Add(child);
        return child;
    }

    /// <summary>Adds <paramref name="behaviour"/> last; a behaviour is on one object only.</summary>
    public T AddBehaviour<T>(T behaviour)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.SceneObject != null)
        {
            throw new InvalidOperationException(
                $"the {behaviour.GetType().Name} is already on the object \"{behaviour.SceneObject.Name}\"");
        }

        behaviour.SceneObject = this;
        behaviours.Add(behaviour);
        return behaviour;
    }

    /// <summary>The first behaviour added, or null when the object has none.</summary>
    public Behaviour? GetBehaviour() => behaviours.Count == 0 ? null : behaviours[0];

    public override string ToString() => Name;
}
