using Game.Account;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Online;

/// <summary>
/// Where the match form's own picture puts the leader's panel portrait in its 48-unit square: a talking portrait
/// (the common talk sprite, hung from its point) centred by its bounds, a standing body on its feet at the bottom.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class MatchPortraitTests : DrawingTest
{
    private const int Red = unchecked((int)0xFFFF0000);

    private readonly AppData app_ = AppData.CreateForTests();

    private void TalkSprite(int x, int y, int w, int h)
    {
        byte[] frames = SebFile(3, [.. Enumerable.Range(0, 3).Select(f => SebSprite.Image(f, 0, x, y, 0, 0, w, h))]);
        app_.resCom_ = Package([Red], 64, (Character.ComSebTalk, frames));
    }

    [Theory]
    [InlineData(0, 0, 32, 32, 8, 8)]
    [InlineData(2, 3, 32, 28, 6, 7)]
    [InlineData(-4, -10, 40, 48, 8, 10)]
    public void A_talking_leader_s_portrait_is_centred_in_the_square_by_its_bounds(int x, int y, int w, int h, int px, int py)
    {
        TalkSprite(x, y, w, h);
        var leader = new Character(0, SampleData.Chara(0)) { talk_ = 2 };
        Assert.Equal((px, py), Host.Invoke(() => MatchForm.PortraitPlace(app_, leader)));
    }

    [Fact]
    public void A_standing_leader_stands_on_the_square_s_bottom_as_does_a_talking_one_without_its_sprite()
    {
        var standing = new Character(0, SampleData.Chara(0)) { talk_ = -1 };
        var talking = new Character(0, SampleData.Chara(0)) { talk_ = 2 };
        (int, int) feet = (MatchForm.PICTURE_SIDE / 2, MatchForm.PICTURE_SIDE - 2);
        Assert.Equal(feet, Host.Invoke(() => MatchForm.PortraitPlace(app_, talking)));
        TalkSprite(0, 0, 32, 32);
        Assert.Equal(feet, Host.Invoke(() => MatchForm.PortraitPlace(app_, standing)));
    }
}
