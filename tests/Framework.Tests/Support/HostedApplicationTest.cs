using TestSupport;

namespace Framework.Tests.Support;

/// <summary>
/// Base of the tests that run a <see cref="TestApplication"/> (with its one form) on a started <see cref="TestHost"/>,
/// with the framework's process-wide state reset around each test by <see cref="FrameworkStateTest"/>.
/// </summary>
public abstract class HostedApplicationTest : FrameworkStateTest
{
    protected HostedApplicationTest()
    {
        App = new TestApplication();
        Host = new TestHost(App);
    }

    protected TestApplication App { get; }

    protected TestHost Host { get; }

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
