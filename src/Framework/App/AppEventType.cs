namespace DuvizUrurary.App;

/// <summary>The kinds of application event handed to the forms.</summary>
public enum AppEventType
{
    Hidden = 0,
    Sleep = 1,
    Browser = 2,
    Exit = 3,
    Resume = 4,
}
