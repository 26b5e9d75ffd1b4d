namespace DuvizUrurary.App;

/// <summary>A named value of a framework component reached through a getter and a setter instead of a property.</summary>
public readonly record struct ZorviFrameworkFieldAccessor(string Name, Func<object?>? GetMethod, Action<object?>? SetMethod);
