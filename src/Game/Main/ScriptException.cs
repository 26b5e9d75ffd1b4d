namespace Game;

/// <summary>A line of an event script that cannot run: a record it names is missing, or an argument reference fails.</summary>
public class ScriptException : Exception
{
    public ScriptException()
    {
    }

    public ScriptException(string message) : base(message)
    {
    }

    public ScriptException(string message, Exception inner) : base(message, inner)
    {
    }
}
