namespace DuvizUrurary.Lang;

/// <summary>The runtime object: memory collection and process exit.</summary>
/// <remarks>Partial so that the platform bridge can add the memory figures it reports.</remarks>
public sealed partial class JRuntime
{
    private static JRuntime? instance;

    private JRuntime()
    {
    }

    /// <summary>The single runtime object, created on the first call.</summary>
    public static JRuntime GetRuntime() => instance ??= new JRuntime();

    /// <summary>Asks the memory manager to collect its youngest generation.</summary>
    public void Gc() => GC.Collect(0);

    /// <summary>Ends the process with exit code <paramref name="status"/>.</summary>
    public void Exit(int status) => Environment.Exit(status);
}
