using System.Reflection;

namespace Engine.Host;

/// <summary>
/// A component that lives on a <see cref="SceneObject"/> and can be called by the name of one of its methods, as
/// framework components are called without the engine knowing their types. Main thread only.
/// </summary>
public abstract class Behaviour
{
    /// <summary>The object the behaviour is on; null until it is added to one.</summary>
    public SceneObject? SceneObject { get; internal set; }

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
}
