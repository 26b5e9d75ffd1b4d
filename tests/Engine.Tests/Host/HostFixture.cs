/*
 * Wires one EngineHost to fakes that share a single call log, clock, time and input, so a test can
 * move the clock, act through the platform or component, and read the resulting order of calls
 * from Log.
 */
using Engine.Host;
using Engine.Input;

namespace Engine.Tests.Host;

/// <summary>A host over the fakes on a manual clock.</summary>
internal sealed class HostFixture
{
    public HostFixture()
    {
        // The order matters: each object takes those made above it. Log already exists, because
        // property initializers run before the constructor body.
        Clock = new ManualClock();
        Time = new HostTime(Clock);
        Input = new InputState { ScreenHeight = 100 };
        Engine = new FakeEngine(Log, Time, Input);
        Platform = new FakePlatform(Log, Engine, Clock);
        Component = new RecordingComponent(Log);
        Host = new EngineHost(Platform, Component, Input, Time, Clock, Engine.QuitSignal);
    }

    public CallLog Log { get; } = new();

    public ManualClock Clock { get; }

    public HostTime Time { get; }

    public InputState Input { get; }

    public FakeEngine Engine { get; }

    public FakePlatform Platform { get; }

    public RecordingComponent Component { get; }

    public EngineHost Host { get; }
}
