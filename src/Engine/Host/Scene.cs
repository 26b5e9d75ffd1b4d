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

    /// <summary>Adds a root object; an object belongs to one parent, or to the scene's roots.</summary>
    public SceneObject Add(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Parent != null || root.IsSceneRoot)
        {
            throw new InvalidOperationException(
                $"the object \"{root.Name}\" is already under \"{root.Parent?.Name ?? "the scene"}\"");
        }

        root.IsSceneRoot = true;
        roots.Add(root);
        return root;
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
