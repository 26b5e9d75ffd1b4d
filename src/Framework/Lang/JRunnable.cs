namespace DuvizUrurary.Lang;

/// <summary>The work a <see cref="JThread"/> runs. Forms that do server work on a thread implement it.</summary>
public interface JRunnable
{
    void Run();
}
