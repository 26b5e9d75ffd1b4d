using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.LanguagePacks;

/// <summary>Which texts name files of the language archive: plain file names to the very end of the text.</summary>
public sealed class PackNameTests
{
    [Theory]
    [InlineData("english.csv", true)]
    [InlineData("english.csv,english(part).csv", true)]
    [InlineData("english.csv\n", false)]
    [InlineData("english.csv,english(part).csv\n", false)]
    [InlineData("../english.csv", false)]
    [InlineData("", false)]
    public void A_pack_name_names_archive_files_only_when_plain_to_its_end(string name, bool plain)
    {
        Assert.Equal(plain, Language.IsPackFileName(name));
    }
}
