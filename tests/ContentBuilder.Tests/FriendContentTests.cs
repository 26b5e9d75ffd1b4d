using DuvizUrurary;
using DuvizUrurary.Resource;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The shipped "friend.dat" read back through the game's readers: every sprite the friend screens draw is there
/// with a picture on each frame they draw, the ticket digits share one size and carry the minus in frame 45, and
/// the common and number sprites the screens borrow exist.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class FriendContentTests : IDisposable
{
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

    private static PackageCheck.Contents Read(string package) => PackageCheck.Read(package + ".dat", Built.Value.Files[package + ".dat"]);

    private static int Tex(Seb seb, int frame) => seb.GetSprite(frame, 0)![Seb.SP_TEX_ID];

    // Sprite, the least frame count, the frames the screens draw of it.
    public static TheoryData<int, int, int[]> Sprites => new()
    {
        { 0, 1, [0] },
        { 1, 3, [0, 1, 2] },
        { 2, 1, [0] },
        { 3, 1, [0] },
        { 4, 4, [0, 1, 2, 3] },
        { 5, 1, [0] },
        { 6, 8, [0] },
        { 7, 8, [0, 1, 2, 3, 4, 5, 6, 7] },
        { 8, 8, [0, 1, 2, 3, 4, 5, 6, 7] },
        { 9, 8, [0, 7] },
        { 10, 8, [0] },
        { 11, 8, [0, 1, 2, 3, 4, 5, 6, 7] },
        { 12, 8, [0, 1, 2, 3, 4, 5, 6, 7] },
        { 13, 8, [0, 7] },
        { 14, 8, [0] },
        { 15, 8, [0, 1, 2, 3, 4, 5, 6, 7] },
        { 16, 1, [0] },
        { 17, 46, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 45] },
        { 18, 1, [0] },
    };

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Every_friend_sprite_has_its_frames_with_a_picture_on_each_drawn_one(int sprite, int frames, int[] drawn)
    {
        Seb seb = Read("friend").Sebs[sprite];
        Assert.True(seb.GetMaxFrame() >= frames, $"friend sprite {sprite} has {seb.GetMaxFrame()} frames, fewer than {frames}");
        Assert.All(drawn, f => Assert.NotEqual(Seb.TEXID_NONE, Tex(seb, f)));
    }

    [Fact]
    public void The_ticket_digits_are_one_size_with_the_minus_in_frame_45_and_nothing_between()
    {
        Seb seb = Read("friend").Sebs[17];
        int w = seb.GetSprite(0, 0)![Seb.SP_W], h = seb.GetSprite(0, 0)![Seb.SP_H];
        Assert.All(Enumerable.Range(0, 10).Append(45), f => Assert.Equal((w, h), (seb.GetSprite(f, 0)![Seb.SP_W], seb.GetSprite(f, 0)![Seb.SP_H])));
        Assert.All(Enumerable.Range(10, 35), f => Assert.Equal(Seb.TEXID_NONE, Tex(seb, f)));
    }

    [Fact]
    public void The_borrowed_finger_push_mark_and_number_sheet_exist()
    {
        PackageCheck.Contents com = Read("com");
        Assert.NotEqual(Seb.TEXID_NONE, Tex(com.Sebs[AppData.RESCOM_SEB_FINGER_L], 0));
        Assert.NotEqual(Seb.TEXID_NONE, Tex(com.Sebs[8], 0));
        Assert.NotEqual(Seb.TEXID_NONE, Tex(Read("num").Sebs[AppData.RESNUM_SEB_NUM12_GREE], 0));
    }
}
