namespace ContentBuilder;

/// <summary>A source that breaks a rule of the content: the message names the source file, the row or index and the rule.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string source, string where, string rule)
        : base(where.Length == 0 ? $"{source}: {rule}" : $"{source} {where}: {rule}")
    {
        SourceName = source;
        Where = where;
        Rule = rule;
    }

    public ContentException()
    {
        SourceName = Where = Rule = "";
    }

    public ContentException(string message)
        : base(message)
    {
        SourceName = Where = Rule = "";
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        SourceName = Where = Rule = "";
    }

    /// <summary>The source file, relative to the content folder.</summary>
    public string SourceName { get; }

    /// <summary>The row ("row 4") or index the rule fails at; empty for the whole file.</summary>
    public string Where { get; }

    public string Rule { get; }
}
