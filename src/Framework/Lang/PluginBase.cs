using DuvizUrurary.App;
using Engine.Platform;

namespace DuvizUrurary.Lang;

/// <summary>
/// Calls and field reads on Android classes and objects, each as one main-thread task that the calling thread waits
/// for (on the main thread it runs at once). The task's failure is raised in the calling thread. A typed call asks the
/// bridge for the type wanted, since the bridge picks the platform call by its result type.
/// </summary>
public static class PluginBase
{
    /// <summary>Calls the static method <paramref name="methodName"/> of <paramref name="javaClass"/>.</summary>
    public static void CallStatic(IJavaObject javaClass, string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        Run(() =>
        {
            javaClass.CallStatic(methodName, args);
            return null;
        });
    }

    /// <summary>Calls the method <paramref name="methodName"/> of <paramref name="javaObject"/>.</summary>
    public static void Call(IJavaObject javaObject, string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(javaObject);
        Run(() =>
        {
            javaObject.Call(methodName, args);
            return null;
        });
    }

    /// <summary>The static method's result as <typeparamref name="T"/>; null stays null.</summary>
    /// <exception cref="InvalidCastException">The result is of another type.</exception>
    public static T? CallStatic<T>(IJavaObject javaClass, string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        return As<T>(Run(() => javaClass.CallStatic<T>(methodName, args)));
    }

    /// <summary>The method's result as <typeparamref name="T"/>; null stays null.</summary>
    /// <exception cref="InvalidCastException">The result is of another type.</exception>
    public static T? Call<T>(IJavaObject javaObject, string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(javaObject);
        return As<T>(Run(() => javaObject.Call<T>(methodName, args)));
    }

    /// <summary>The static field's value as <typeparamref name="T"/>; null stays null.</summary>
    /// <exception cref="InvalidCastException">The value is of another type.</exception>
    public static T? GetStatic<T>(IJavaObject javaClass, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        return As<T>(Run(() => javaClass.GetStatic<T>(fieldName)));
    }

    /// <summary>The field's value as <typeparamref name="T"/>; null stays null.</summary>
    /// <exception cref="InvalidCastException">The value is of another type.</exception>
    public static T? Get<T>(IJavaObject javaObject, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(javaObject);
        return As<T>(Run(() => javaObject.Get<T>(fieldName)));
    }

    private static T? As<T>(object? value) => value is null ? default : (T)value;

    private static object? Run(IApplication.UIMethod task)
    {
        IApplication? app = IApplication.GetCurrentApp();
        return app == null ? task() : app.RunOnUiThread(task, true);
    }
}
