using DuvizUrurary.Account;

namespace Game.Account;

/// <summary>
/// The game's notifications: it schedules no local notification and discards every value that arrives with one.
/// Push is on only where the offerwall's host object carries a push key.
/// </summary>
public class MyNotify : NotifyManager
{
    protected MyNotify()
    {
        if (MyTapjoy.FindPushKey() is { } key && key.Trim().Length > 0)
        {
            SetPushEnable(true);
        }
    }

    /// <summary>The game's manager, made and registered on first use.</summary>
    public static new NotifyManager GetInstance() => NotifyManager.GetInstance() ?? new MyNotify();

    /// <summary>The game has no local notifications.</summary>
    protected override void OnNotify()
    {
    }

    /// <summary>Discards the received values one by one from the last, storing the list after each.</summary>
    protected override void OnReceiveValue()
    {
        for (int i = GetValuesNum() - 1; i >= 0; i--)
        {
            _ = GetValue(i);
            RemoveValues([i]);
        }
    }
}
