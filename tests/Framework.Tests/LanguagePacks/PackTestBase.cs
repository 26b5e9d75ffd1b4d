using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Packer;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.LanguagePacks;

/// <summary>
/// Base of the pack tests: packaged fixtures written with the packer (templates, the game's text archive, the
/// data-file formats and the language archive) into a fresh resources folder.
/// </summary>
public abstract class PackTestBase : StorageTestBase
{
    private static readonly byte[] Key = [0x5A, 0x13, 0x77];

    // Records 1 and 2 are the game's texts, 5 a two-line item, 12 and 13 one-line items, 20 a text behind a
    // position tag, 30 a framework text.
    protected const string TemplateEn =
        "1,text,0-1,Hello\n" +
        "2,text,1-1,Goodbye\n" +
        "5,items,0-0,Sword\n" +
        ",,,Sword line two\n" +
        "12,items,1-0,Dragon Knight\n" +
        "13,items,1-1,Knight\n" +
        "20,items,2-0,<po=1>Tagged</po>\n" +
        "30,lib.language,0-0&1-0,Error\n";

    protected const string TemplateJa =
        "1,text,0-1,こんにちは\n" +
        "30,lib.language,0-0&1-0,エラー\n";

    protected const string TextTxt = "こんにちは\tHello\nさようなら\tGoodbye";

    protected const string SoftkeyTxt = "決定\tOK\n戻る\tBack";

    protected const string Formats = "text,10,9\nsoftkey,10,9\nitems,10,9";

    protected PackTestBase()
    {
        Config.LANGUAGE = Language.ENGLISH;
        Encrypter.SetEncryptionKey(Key);
        AssetReader.SetSecurity(null, true);
    }

    protected static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    protected void Packaged(string name, string text) => Package(Key).WriteFile(name, Utf8(text));

    protected void Packaged(string name, byte[] bytes) => Package(Key).WriteFile(name, bytes);

    protected void PackagedArchive(string name, params (string Name, string Text)[] entries) =>
        Package(Key).WriteFile(name, Archive(entries));

    protected static byte[] Archive(params (string Name, string Text)[] entries)
    {
        var archive = new ArchiveBuilder();
        foreach ((string n, string t) in entries)
        {
            archive.AddText(n, t);
        }
        return archive.ToArray();
    }

    /// <summary>The templates, the game's text archive and the data-file formats.</summary>
    protected void StandardFixtures(string templateEn = TemplateEn)
    {
        Packaged(Language.TEMPLATE_EN, templateEn);
        Packaged(Language.TEMPLATE_JA, TemplateJa);
        PackagedArchive(Language.XLS_ARCHIVE, ("softkey.txt", SoftkeyTxt), ("text.txt", TextTxt));
        Packaged(Language.FORMAT_FILE, Formats);
        Language.langPackFormats_ = Language.ReadFormats(Utf8(Formats));
    }

    protected static void Load(string pack, string? partial = null) =>
        Language.LoadLanguagePack(Utf8(pack), partial == null ? null : Utf8(partial));

    protected static Language.LangPackRecord Record(int id) => Language.langPackRecords_![id]!;

    protected static string[] Lines(int id) => [.. Record(id).To];

    /// <summary>The six fields a failed load must give back.</summary>
    protected static object?[] PackFields() =>
    [
        Language.langPackRecords_, Language.langPackFolders_, Language.langPackAuthor_, Language.langPackCode_,
        Language.langPackTitle_, Language.langPackScale_,
    ];
}
