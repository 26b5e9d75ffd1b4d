using System.Collections;
using System.Reflection;

namespace Engine.Host;

/// <summary>
/// A component that lives on a <see cref="SceneObject"/> and can be called by the name of one of its methods, as
/// framework components are called without the engine knowing their types. A behaviour has three steps of its own:
/// <see cref="Awake"/> when it is added to an object, <see cref="Start"/> once before the first frame that finds it in
/// a scene, and <see cref="OnDestroy"/> when it or its object is destroyed. Main thread only.
/// </summary>
public abstract class Behaviour
{
    /// <summary>The object the behaviour is on; null until it is added to one.</summary>
    public SceneObject? SceneObject { get; internal set; }

    /// <summary>The start step has run.</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>The behaviour, or its object, has been destroyed; it gets no further steps.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Calls the instance method named <paramref name="methodName"/> that takes no arguments, public or not, declared
    /// by the behaviour's class or a class it derives from (the most derived first). False when there is none; what
    /// the method raises reaches the caller as it was raised.
    /// </summary>
    public bool CallMethod(string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
            BindingFlags.DeclaredOnly;
        for (Type? type = GetType(); type != null; type = type.BaseType)
        {
            MethodInfo? method = type.GetMethod(methodName, Declared, Type.EmptyTypes);
            if (method != null && !method.IsGenericMethodDefinition)
            {
                method.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts a routine that the scene's runner steps once per frame (<see cref="RoutineRunner"/>); it ends with the
    /// behaviour: destroying the behaviour or its object stops it where it is paused.
    /// </summary>
    /// <exception cref="InvalidOperationException">The behaviour is not on an object of a scene, or is destroyed.</exception>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Scene scene = SceneObject?.Scene
            ?? throw new InvalidOperationException($"the {GetType().Name} runs routines only on an object of a scene");
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"the {GetType().Name} is destroyed and runs no routine");
        }

        return scene.Routines.Start(body, this);
    }

    /// <summary>The creation step: called once when the behaviour is added to an object.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>The start step: called once, before the first frame that finds the behaviour in a scene.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called once when the behaviour or its object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }
}
