using Engine.Host;
using Engine.Input;

namespace Engine.Tests.Host;

/// <summary>A platform whose events are handed in by the test, poll by poll.</summary>
internal sealed class FakePlatform : IHostPlatform
{
    private readonly CallLog log;

    public FakePlatform(CallLog log, FakeEngine engine, IClock clock)
    {
        this.log = log;
        FakeEngine = engine;
        Clock = clock;
    }

    public FakeEngine FakeEngine { get; }

    public IClock Clock { get; }

    public IEngine Engine => FakeEngine;

    public bool CloseRequested { get; set; }

    public bool Focused { get; set; } = true;

    public int Polls { get; private set; }

    public int Disposals { get; private set; }

    /// <summary>Runs at each poll with the poll's number (from 1) and the clock's time.</summary>
    public Action<int, double, InputState>? OnPoll { get; set; }

    /// <summary>Whether each poll is written to the call log (off for pacing tests, which poll often).</summary>
    public bool LogPolls { get; set; } = true;

    public void PollEvents(InputState input)
    {
        Polls++;
        if (LogPolls)
        {
            log.Add("platform.PollEvents");
        }

        OnPoll?.Invoke(Polls, Clock.Now, input);
    }

    public void BeginFrame() => log.Add("platform.BeginFrame");

    public void EndFrame() => log.Add("platform.EndFrame");

    public void Dispose()
    {
        Disposals++;
        log.Add("platform.Dispose");
    }
}
