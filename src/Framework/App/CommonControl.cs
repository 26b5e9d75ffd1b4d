namespace DuvizUrurary.App;

/// <summary>
/// The application-wide receiver of framework events, one per application (<see cref="IApplication.GetCommonControl"/>),
/// and the maker of the framework's event ids. A game may replace it with its own subclass to react to events.
/// </summary>
public class CommonControl
{
    /// <summary>The last value handed out by <see cref="RegistId"/>; only grows.</summary>
    private static int makeId_;

    // The framework's events, made in this order when the class is first used: 1 to 5.
    public static readonly Id EVT_HIDDEN = RegistId();
    public static readonly Id EVT_SLEEP = RegistId();
    public static readonly Id EVT_BROWSER = RegistId();
    public static readonly Id EVT_EXIT = RegistId();
    public static readonly Id EVT_RESUME = RegistId();

    /// <summary>A new id of this class, one above the last: unique within the process.</summary>
    public static Id RegistId() => new(Interlocked.Increment(ref makeId_), typeof(CommonControl));

    /// <summary>
    /// Raises <paramref name="evtId"/> with the pairs whose key is not null as parameters, in this order.
    /// </summary>
    /// <exception cref="ArgumentException">Two of the keys are equal.</exception>
    public static void DoEvent(Id evtId, int value, string? key1 = null, object? value1 = null, string? key2 = null,
        object? value2 = null, string? key3 = null, object? value3 = null)
    {
        var param = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (key1 != null)
        {
            param.Add(key1, value1);
        }
        if (key2 != null)
        {
            param.Add(key2, value2);
        }
        if (key3 != null)
        {
            param.Add(key3, value3);
        }
        DoEvent(evtId, value, param);
    }

    /// <summary>
    /// Hands the event to the application's receiver (<see cref="OnEvent"/>), on the calling thread; without an
    /// application nobody receives it.
    /// </summary>
    public static void DoEvent(Id evtId, int value, Dictionary<string, object?> param) =>
        IApplication.GetCurrentApp()?.GetCommonControl().OnEvent(evtId, value, param);

    /// <summary>A framework event; nothing in the base. Runs on the thread that raised it.</summary>
    public virtual void OnEvent(Id evtId, int value, Dictionary<string, object?> param)
    {
    }

    /// <summary>The id number of an object; -1 in the base.</summary>
    public virtual int ToId<T>(T obj) => -1;

    /// <summary>The object of an id number; none in the base.</summary>
    public virtual T? FromId<T>(int id) => default;
}
