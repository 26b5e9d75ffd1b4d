namespace DuvizUrurary.Util;

/// <summary>An integer progress value shared between a worker and the screen that shows it.</summary>
public class Progress
{
    private volatile int value_;

    public int Value
    {
        get => value_;
        set => value_ = value;
    }
}
