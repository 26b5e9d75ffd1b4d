/*
 * Collects warnings and errors in one list, in the order logged, and drops information messages.
 */
using Engine.Platform;

namespace Engine.Tests.Text;

internal sealed class ListLog : IEngineLog
{
    public List<string> Warnings { get; } = [];

    public void Info(string message)
    {
    }

    public void Warning(string message) => Warnings.Add(message);

    public void Error(string message) => Warnings.Add(message);
}
