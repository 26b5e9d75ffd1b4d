namespace DuvizUrurary.Native;

/// <summary>The kinds of analytics hit; only page views are sent.</summary>
public enum HitType
{
    PageView = 0,
    ScreenView = 1,
    Event = 2,
    Transaction = 3,
    Item = 4,
    Social = 5,
    Exception = 6,
    Timing = 7,
}
