namespace Engine.Tests.Host;

/// <summary>A shared record of calls, so that the order across the component and the platform shows.</summary>
internal sealed class CallLog
{
    public List<string> Calls { get; } = [];

    public void Add(string call) => Calls.Add(call);

    public List<string> Since(int index) => Calls.Skip(index).ToList();
}
