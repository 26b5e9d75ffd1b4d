using DuvizUrurary.Util;
using Engine.Rendering;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Drawing;

/// <summary>
/// The friend screens drawn headless when what they draw is missing: without "friend.dat" every mode draws what it
/// can without a drawing failure; a screen about a friend opened without one draws nothing and says so once.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendBadInputTests : DrawingTest
{
    private sealed class Friends : MyFriend;

    private readonly Friends friends_ = new();

    public FriendBadInputTests()
    {
        FriendForm.ResetForTests();
        Host.Invoke(() => MyFriend.SetInstanceForTests(friends_));
    }

    public override void Dispose()
    {
        Host.Invoke(() => MyFriend.SetInstanceForTests(null));
        FriendForm.ResetForTests();
        base.Dispose();
    }

    private static readonly Friend Bea = new() { friendId = "700000001", name_ = "Bea", minute_ = 125, state_ = Friend.STATE_FRIEND };

    [Theory]
    [InlineData(FriendForm.TYPE_APPLY, 0)]
    [InlineData(FriendForm.TYPE_APPLY_CONFIRM, 0)]
    [InlineData(FriendForm.TYPE_APPROVE2, 40)]
    [InlineData(FriendForm.TYPE_ABOUT_FRIEND, 0)]
    [InlineData(FriendForm.TYPE_PLAY_BONUS1, 30)]
    [InlineData(FriendForm.TYPE_PLAY_BONUS2, 60)]
    [InlineData(FriendForm.TYPE_NEW_FRIEND_BONUS1, 30)]
    [InlineData(FriendForm.TYPE_NEW_FRIEND_BONUS2, 60)]
    public void Without_the_friend_package_a_mode_draws_what_it_can_without_failing(int type, int frame)
    {
        bool print = Config.PRINT;
        Config.PRINT = true;
        try
        {
            Host.Invoke(FriendForm.LoadResource);
            Host.Invoke(FriendForm.LoadResource);
            var form = new FriendForm(type) { friendData_ = friends_, frame_ = frame, friend_ = Bea };
            RenderCommand[] first = Paint(form.Draw, texturedOnly: false);
            RenderCommand[] second = Paint(form.Draw, texturedOnly: false);
            // The package is tried once: without its file it holds no sprite (or is none when it failed to load).
            Assert.Null(FriendForm.resFriend_?.GetSeb(FriendForm.RESFRIEND_SEB_TICKET));
            Assert.True(LogLines.Count(l => l.Contains("the friend package did not load", StringComparison.Ordinal)) <= 1);
            Assert.NotEmpty(first);
            Assert.Equal(first.Length, second.Length);
            // The drawing itself never failed.
            Assert.DoesNotContain(LogLines, l => l.Contains("type_", StringComparison.Ordinal));
        }
        finally
        {
            Config.PRINT = print;
        }
    }

    [Theory]
    [InlineData(FriendForm.TYPE_APPLY)]
    [InlineData(FriendForm.TYPE_APPLY_CONFIRM)]
    [InlineData(FriendForm.TYPE_APPROVE)]
    [InlineData(FriendForm.TYPE_APPROVE2)]
    [InlineData(FriendForm.TYPE_REFUSE)]
    [InlineData(FriendForm.TYPE_REFUSE2)]
    [InlineData(FriendForm.TYPE_NEW_FRIEND_BONUS2)]
    public void A_screen_about_a_friend_opened_without_one_draws_nothing_and_says_so_once(int type)
    {
        var form = new FriendForm(type) { friendData_ = friends_, frame_ = 60 };
        RenderCommand[] drawn = Paint(form.Draw, texturedOnly: false);
        _ = Paint(form.Draw, texturedOnly: false);
        Assert.Empty(drawn);
        Assert.Single(LogLines, l => l.Contains("without its friend", StringComparison.Ordinal));
    }
}
