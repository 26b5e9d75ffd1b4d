namespace DuvizUrurary.App;

/// <summary>An application event as the forms receive it: its kind and its values.</summary>
public class AppEvent
{
    /// <summary>An event of <paramref name="type"/> with <paramref name="args"/> (none gives an empty array).</summary>
    public AppEvent(AppEventType type, params object?[]? args)
    {
        Type = type;
        Args = args ?? [];
    }

    public AppEventType Type { get; }

    /// <summary>The event's values; never null.</summary>
    public object?[] Args { get; }
}
