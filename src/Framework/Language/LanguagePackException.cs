namespace DuvizUrurary.Language;

/// <summary>A language pack, template or data-file format that cannot be read; the message may be empty.</summary>
public class LanguagePackException : Exception
{
    public LanguagePackException()
        : base("")
    {
    }

    public LanguagePackException(string message)
        : base(message)
    {
    }

    public LanguagePackException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
