namespace Engine.Text;

/// <summary>Raised at start-up when no Japanese-capable font can be found.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);
