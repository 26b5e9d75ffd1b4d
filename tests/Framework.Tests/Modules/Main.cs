using Framework.Tests.Support;

#pragma warning disable IDE0130, IDE1006 // A module's main class is looked up under this lower-case namespace.
namespace main;

/// <summary>The main class of the test module registered as "M": a test application that notes its creation.</summary>
public sealed class Main : TestApplication
{
    public static int Created { get; set; }

    public Main()
    {
        Created++;
    }
}
