namespace DuvizUrurary.App;

/// <summary>
/// The application-wide receiver of framework events, one per application (<see cref="IApplication.GetCommonControl"/>).
/// A game may replace it with its own subclass.
/// </summary>
public class CommonControl
{
    /// <summary>The id number of an object; -1 in the base.</summary>
    public virtual int ToId<T>(T obj) => -1;

    /// <summary>The object of an id number; none in the base.</summary>
    public virtual T? FromId<T>(int id) => default;
}
