namespace Engine.Tests.Text;

/// <summary>A fact that is skipped, saying why, when a font file it needs is absent.</summary>
public sealed class FactNeedsFontAttribute : FactAttribute
{
    public FactNeedsFontAttribute(params string[] paths)
    {
        string? absent = (paths.Length == 0 ? [Fonts.IpaGothic] : paths).FirstOrDefault(p => !File.Exists(p));
        if (absent != null)
        {
            Skip = $"{absent} is absent: install the Debian package fonts-ipafont-gothic (and fonts-misaki)";
        }
    }
}

/// <summary>A theory skipped when the Japanese font is absent.</summary>
public sealed class TheoryNeedsFontAttribute : TheoryAttribute
{
    public TheoryNeedsFontAttribute()
    {
        if (!File.Exists(Fonts.IpaGothic))
        {
            Skip = $"{Fonts.IpaGothic} is absent: install the Debian package fonts-ipafont-gothic";
        }
    }
}
