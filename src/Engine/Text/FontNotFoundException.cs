namespace Engine.Text;

/// <summary>Raised when no usable font can be found: at start-up the Japanese one, later a script's fallback.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);
