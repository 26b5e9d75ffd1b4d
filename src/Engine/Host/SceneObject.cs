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

    /// <summary>The object has been destroyed (<see cref="Scene.Destroy(SceneObject)"/>).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The scene the object is in, through its root; null for an object outside any scene.</summary>
    public Scene? Scene
    {
        get
        {
            SceneObject top = this;
            while (top.Parent != null)
            {
                top = top.Parent;
            }

            return top.OwnerScene;
        }
    }

    /// <summary>Whether the object is one of a scene's roots.</summary>
    internal bool IsSceneRoot => OwnerScene != null;

    /// <summary>The scene of which the object is a root; null for any other object.</summary>
    internal Scene? OwnerScene { get; set; }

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

    /// <summary>
    /// Adds <paramref name="behaviour"/> last and runs its creation step (<see cref="Behaviour.Awake"/>); a behaviour
    /// is on one object only. What the creation step raises reaches the caller, and the behaviour stays on.
    /// </summary>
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
        behaviour.Awake();
        return behaviour;
    }

    /// <summary>Adds a new behaviour of type <typeparamref name="T"/> made with its constructor without arguments.</summary>
    public T AddBehaviour<T>()
        where T : Behaviour, new() => AddBehaviour(new T());

    /// <summary>Adds a new behaviour of <paramref name="type"/>, made with its constructor without arguments.</summary>
    /// <exception cref="ArgumentException">The type is not a concrete behaviour with such a constructor.</exception>
    public Behaviour AddBehaviour(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            throw new ArgumentException($"{type.FullName} is not a behaviour that can be made without arguments", nameof(type));
        }

        return AddBehaviour((Behaviour)Activator.CreateInstance(type)!);
    }

    /// <summary>The first behaviour added, or null when the object has none.</summary>
    public Behaviour? GetBehaviour() => behaviours.Count == 0 ? null : behaviours[0];

    /// <summary>The first behaviour that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetBehaviour<T>()
        where T : Behaviour => behaviours.OfType<T>().FirstOrDefault();

    /// <summary>The first behaviour that is a <paramref name="type"/>, or null.</summary>
    public Behaviour? GetBehaviour(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return behaviours.FirstOrDefault(type.IsInstanceOfType);
    }

    /// <summary>
    /// Takes <paramref name="behaviour"/> off the object: its routines stop and its <see cref="Behaviour.OnDestroy"/>
    /// runs. False when it is not on this object.
    /// </summary>
    public bool DestroyBehaviour(Behaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.SceneObject != this || !behaviours.Remove(behaviour))
        {
            return false;
        }

        Scene?.Routines.StopOwnedBy(behaviour);
        behaviour.IsDestroyed = true;
        behaviour.OnDestroy();
        return true;
    }

    /// <summary>Destroys the first behaviour that is a <typeparamref name="T"/>; false when there is none.</summary>
    public bool DestroyBehaviour<T>()
        where T : Behaviour => GetBehaviour<T>() is { } found && DestroyBehaviour(found);

    public override string ToString() => Name;

    /// <summary>Destroys the children (last first), then the behaviours, and detaches the object from its parent.</summary>
    internal void DestroyTree(Scene? scene)
    {
        for (int i = children.Count - 1; i >= 0; i--)
        {
            SceneObject child = children[i];
            child.DestroyTree(scene);
        }

        foreach (Behaviour behaviour in behaviours.ToArray())
        {
            behaviours.Remove(behaviour);
            scene?.Routines.StopOwnedBy(behaviour);
            behaviour.IsDestroyed = true;
            behaviour.OnDestroy();
        }

        IsDestroyed = true;
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Runs the start step of every live behaviour of the object and its children that has not had it.</summary>
    internal void StartBehaviours()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            Behaviour behaviour = behaviours[i];
            if (!behaviour.IsStarted && !behaviour.IsDestroyed)
            {
                behaviour.IsStarted = true;
                behaviour.Start();
            }
        }

        foreach (SceneObject child in children.ToArray())
        {
            if (!child.IsDestroyed)
            {
                child.StartBehaviours();
            }
        }
    }
}
