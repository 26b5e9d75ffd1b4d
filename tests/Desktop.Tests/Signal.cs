namespace Desktop.Tests;

/// <summary>The Linux numbers of the signals that ask a process to end.</summary>
public enum Signal
{
    Interrupt = 2,
    Terminate = 15,
}
