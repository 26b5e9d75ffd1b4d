namespace Engine.Host;

/// <summary>
/// The engine's scene: root objects with their children, found by name, and the application object that carries
/// the application component. The host drives whichever component <see cref="Application"/> holds: a new one is
/// created and launched before the next frame, and the one it replaced gets no further callbacks (ending it is the
/// business of whoever replaced it). Main thread only.
/// </summary>
public sealed class Scene
{
    /// <summary>The name of the object that carries the application component.</summary>
    public const string ApplicationObjectName = "Main";

    private readonly List<SceneObject> roots = [];
    private IEngineComponent? application;

    public Scene()
    {
        ApplicationObject = Add(new SceneObject(ApplicationObjectName));
    }

    /// <summary>The root objects in the order added; the application object is the first.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    public SceneObject ApplicationObject { get; }

    /// <summary>The cameras with targets the host renders each frame, before the GUI events.</summary>
    public Rendering.CameraList Cameras { get; } = new();

    /// <summary>The routines the host steps each frame (see <see cref="RoutineRunner"/>).</summary>
    public RoutineRunner Routines { get; } = new();

    /// <summary>The application component the host runs; null before a host has put one in place.</summary>
    public IEngineComponent? Application
    {
        get => application;
        set => application = value ?? throw new ArgumentNullException(nameof(value), "the scene's application component cannot be removed, only replaced");
    }

    /// <summary>
    /// The host's modal pump (<see cref="EngineHost.RunModal"/>): blocks a component callback on a question while the
    /// window stays alive. Null while no host runs the scene.
    /// </summary>
    public Func<IModalPass, bool>? ModalPump { get; set; }

    /// <summary>
    /// The backend's desk for dialogs shown without holding the frame (a backend without a window); null where a
    /// dialog is the built-in window, which the modal pump holds the main thread for.
    /// </summary>
    public Platform.IDialogDesk? DialogDesk { get; set; }

    /// <summary>Adds a root object; an object belongs to one parent, or to the scene's roots.</summary>
    public SceneObject Add(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Parent != null || root.IsSceneRoot)
        {
            throw new InvalidOperationException(
                $"the object \"{root.Name}\" is already under \"{root.Parent?.Name ?? "the scene"}\"");
        }

        root.OwnerScene = this;
        roots.Add(root);
        return root;
    }

    /// <summary>
    /// Creates an object named <paramref name="name"/>: the last child of <paramref name="parent"/> when one is given,
    /// else a new root.
    /// </summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(name);
        return parent == null ? Add(created) : parent.AddChild(created);
    }

    /// <summary>The object named <paramref name="name"/> (<see cref="Find(string)"/>), created as a root when there is none.</summary>
    public SceneObject FindOrCreate(string name) => Find(name) ?? Create(name);

    /// <summary>
    /// Destroys <paramref name="target"/> with its children: every behaviour's routines stop and its
    /// <see cref="Behaviour.OnDestroy"/> runs, and the object leaves the scene. The application object cannot be
    /// destroyed; its application component is replaced instead.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object is the application object.</exception>
    public void Destroy(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target == ApplicationObject)
        {
            throw new InvalidOperationException($"the object \"{target.Name}\" carries the application and is never destroyed");
        }

        if (target.IsDestroyed)
        {
            return;
        }

        target.DestroyTree(this);
        if (target.OwnerScene == this)
        {
            roots.Remove(target);
            target.OwnerScene = null;
        }
    }

    /// <summary>Destroys the first object named <paramref name="name"/>; false when the scene holds none.</summary>
    public bool Destroy(string name)
    {
        if (Find(name) is not { } found)
        {
            return false;
        }

        Destroy(found);
        return true;
    }

    /// <summary>
    /// Runs the start step of every behaviour in the scene that has not had it, roots in order and each object before
    /// its children; the host calls it before each frame.
    /// </summary>
    public void StartBehaviours()
    {
        foreach (SceneObject root in roots.ToArray())
        {
            if (!root.IsDestroyed)
            {
                root.StartBehaviours();
            }
        }
    }

    /// <summary>
    /// The first object named exactly <paramref name="name"/>, roots and their children alike, each object before its
    /// children and in the order added; null when the scene holds none.
    /// </summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (SceneObject root in roots)
        {
            if (Find(root, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? Find(SceneObject from, string name)
    {
        if (string.Equals(from.Name, name, StringComparison.Ordinal))
        {
            return from;
        }

        foreach (SceneObject child in from.Children)
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
