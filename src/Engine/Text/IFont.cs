namespace Engine.Text;

/// <summary>A typeface loaded from a TrueType or OpenType file.</summary>
public interface IFont
{
    string Name { get; }

    bool HasGlyph(int codepoint);
}
