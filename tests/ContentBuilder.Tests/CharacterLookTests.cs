/*
 * Checks that colours chosen in the look tables reach the drawn pixels. The looks are read from
 * the content copy, then searched for in two sets of pixels: portraits drawn afresh into a package
 * in memory, and bodies decoded from the built body.dat. The two pixel helpers return colours
 * packed as the looks hold them, so a plain set lookup compares them. The remaining tests compare
 * looks with each other, or probe single pixels of the students' pictures.
 */
using DuvizUrurary;
using DuvizUrurary.IO;
using Engine.Media;
using Engine.Rendering;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// A character wears one look wherever it is drawn: the talk and card portraits and its body on the field show the
/// same hair and shirt colours; the event's students have faces.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class CharacterLookTests : IDisposable
{
    /// <summary>
    /// Static and lazy because xUnit makes a new instance for each test case: the first case that
    /// needs the build pays for it and the others share it, so tests must not change the folder or
    /// the bytes.
    /// </summary>
    private static readonly Lazy<(ContentFolder Folder, SortedDictionary<string, byte[]> Files)> Built = new(() =>
    {
        var folder = new ContentFolder();
        return (folder, folder.Builder().Make());
    });

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    // The talk portraits and the busts of the cards, the result's slots and the panels.
    [Theory]
    [InlineData(49)]
    [InlineData(57)]
    public void Each_fighter_s_portrait_and_field_body_show_its_look_s_hair_and_shirt(int portraits)
    {
        string content = Built.Value.Folder.Content;
        CharacterLooks looks = CharacterLooks.Read(content);
        PackageManifest manifest = SpritePackages.ReadManifest(content);
        // This package holds just the one portrait sprite, which lets PixelAt read its frames
        // without building com.dat.
        var package = new PackageBuilder("com.dat");
        package.AddSeb(portraits, SpritePackages.Drawn(package, manifest.Find("com", portraits)!, Looks.Hues[0], looks));
        var codec = new RaylibImageCodec();
        using var jar = new JarInflater(Built.Value.Files["body.dat"]);
        // The talk column is also the frame number within the portrait sprite, so a negative value
        // means no face and the row is skipped.
        foreach (Func<string, int> row in TableView.Read(content, "charas").Rows().Where(r => r("talk") >= 0))
        {
            CharacterLook look = looks.OfCharacter(row("id"));
            HashSet<uint> face = [.. FramePixels(package, portraits, row("talk"))];
            // Body pictures are named by number padded to three digits, so body 7 is read from
            // "007.png".
            HashSet<uint> body = [.. Pixels(codec.Decode(jar.GetData(row("body").ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + ".png")!))];
            string who = "character " + row("id").ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The match is exact over all 32 bits: a hair colour that was only blended or shaded
            // in the picture would not count.
            Assert.True(face.Contains(look.Hair) && body.Contains(look.Hair), who + ": portrait and body do not share the hair " + look.Hair.ToString("X8", System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(face.Contains(look.Shirt) && body.Contains(look.Shirt), who + ": portrait and body do not share the shirt " + look.Shirt.ToString("X8", System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Looks.Elements[row("element")], look.Shirt);
        }
    }

    [Fact]
    public void Fighters_side_by_side_on_the_field_have_different_hair()
    {
        string content = Built.Value.Folder.Content;
        CharacterLooks looks = CharacterLooks.Read(content);
        // the starting fighters and the first ones to win
        int[] ids = [300, 302, 303, 310];
        Assert.Equal(ids.Length, ids.Select(id => looks.OfCharacter(id).Hair).Distinct().Count());
    }

    [Fact]
    public void No_other_character_with_a_face_wears_the_secretary_s_hair_and_shirt()
    {
        string content = Built.Value.Folder.Content;
        CharacterLooks looks = CharacterLooks.Read(content);
        CharacterLook secretary = looks.OfCharacter(0);
        foreach (Func<string, int> row in TableView.Read(content, "charas").Rows().Where(r => r("talk") >= 0 && r("id") != 0))
        {
            CharacterLook look = looks.OfCharacter(row("id"));
            // Only the pair is compared, so a character may share either the hair or the shirt
            // with the secretary, but not both.
            Assert.False((look.Hair, look.Shirt) == (secretary.Hair, secretary.Shirt), "character " + row("id").ToString(System.Globalization.CultureInfo.InvariantCulture) + " looks like the secretary");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_event_s_students_have_eyes_and_a_mouth(bool girl)
    {
        Picture p = SymbolLooks.Student(girl);
        // Columns 4 to 9 of row 4 must hold exactly two ink pixels, so a brow or outline crossing
        // that span would fail too.
        int eyes = Enumerable.Range(4, 6).Count(x => p[x, 4] == Looks.Ink);
        Assert.Equal(2, eyes);
        Assert.Contains(SymbolLooks.StudentMouth, Enumerable.Range(4, 6).Select(x => p[x, 7]));
    }

    private static IEnumerable<uint> FramePixels(PackageBuilder package, int seb, int frame)
    {
        // The window covers 120 by 120 pixels around the sprite's origin, reaching further up than
        // down; a colour drawn outside it is not found.
        for (int y = -80; y < 40; y++)
        {
            for (int x = -60; x < 60; x++)
            {
                yield return package.PixelAt(seb, frame, x, y);
            }
        }
    }

    private static IEnumerable<uint> Pixels(ImageData image)
    {
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color32 c = image.GetPixel(x, y);
                // Packs red in the top byte and alpha in the lowest: 0x12, 0x34, 0x56 with alpha
                // 0xFF gives 0x123456FF.
                yield return ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
            }
        }
    }
}
