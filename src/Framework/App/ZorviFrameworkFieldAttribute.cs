namespace DuvizUrurary.App;

/// <summary>
/// Marks a field of a framework component whose value is pushed into the component's property of the same name when
/// it is created or started (<see cref="InterfaceBase{T}"/>), with the editor presentation of the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ZorviFrameworkFieldAttribute : Attribute
{
    /// <summary>The editor group the field is shown in.</summary>
    public string? Folder { get; set; }

    /// <summary>The field's description.</summary>
    public string? Summary { get; set; }

    /// <summary>The smallest value; not a number when not given.</summary>
    public double Minimum { get; set; } = double.NaN;

    /// <summary>The largest value; not a number when not given.</summary>
    public double Maximum { get; set; } = double.NaN;

    /// <summary>Not editable while the game runs.</summary>
    public bool PlayingReadOnly { get; set; }

    /// <summary>The value is applied at creation rather than at start.</summary>
    public bool OnCreate { get; set; }
}
