using DuvizUrurary.Graphics;
using Engine.Rendering;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Drawing;

/// <summary>
/// The friend screens' modes drawn headless, checked on what reaches the drawing context: the list's rows by their
/// fills, the windows by their frames, the bonus band's growth, the report text uncovered row by row under its clip
/// and nicknames drawn as plain text.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendScreenDrawingTests : DrawingTest
{
    private sealed class Friends : MyFriend;

    private readonly Friends friends_ = new();

    public FriendScreenDrawingTests()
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

    private FriendForm Form(int type, int frame = 0, Friend? friend = null) =>
        new(type) { friendData_ = friends_, frame_ = frame, friend_ = friend };

    private static bool Is(RenderCommand c, int colour) =>
        c.Vertices is { Length: > 0 } v && (v[0].Color.R, v[0].Color.G, v[0].Color.B) == ((byte)(colour >> 16), (byte)(colour >> 8), (byte)colour);

    private List<(int L, int T, int W, int H)> Boxes(RenderCommand[] drawn, int colour) =>
        [.. drawn.Where(c => Is(c, colour)).Select(Bounds)
            .Select(b => ((int)MathF.Round(b.L), (int)MathF.Round(b.T), (int)MathF.Round(b.R - b.L), (int)MathF.Round(b.B - b.T)))];

    private static readonly int White = Graphics.GetColorOfRGB(255, 255, 255);
    private static readonly int SearchFill = Graphics.GetColorOfRGB(89, 167, 153);
    private static readonly int RowEdge = Graphics.GetColorOfRGB(31, 80, 75);

    [Theory]
    [InlineData(10, 3, 2, "WWWWE")]
    [InlineData(5, 3, 2, "WWWEW")]
    [InlineData(5, 5, 2, "WWWWW")]
    [InlineData(3, 1, 0, "WEE")]
    public void The_list_rows_are_drawn_top_down_as_friend_application_and_search_rows(int max, int friendCount, int applicants, string rows)
    {
        friends_.FRIEND_MAX = max;
        friends_.friendList_ = [.. Enumerable.Range(0, friendCount).Select(i => new Friend { friendId = "f" + i, name_ = "F" + i, state_ = Friend.STATE_FRIEND })];
        friends_.applyList_ = [.. Enumerable.Range(0, applicants).Select(i => new Friend { friendId = "a" + i, name_ = "A" + i })];
        RenderCommand[] drawn = Paint(Form(FriendForm.TYPE_FRIEND_LIST).Draw, texturedOnly: false);

        // A row is a 196 by 32 frame filled 194 by 30 inside, 32 units below the row before.
        List<(int L, int T, int W, int H)> frames = [.. Boxes(drawn, RowEdge).Where(b => b.W == 196 && b.H == 32).OrderBy(b => b.T)];
        Assert.Equal(rows.Length, frames.Count);
        Assert.All(frames.Skip(1).Zip(frames), p => Assert.Equal(32, p.First.T - p.Second.T));
        var fills = Boxes(drawn, White).Where(b => b.W == 194 && b.H == 30).Select(b => (b.T, 'W'))
            .Concat(Boxes(drawn, SearchFill).Where(b => b.W == 194 && b.H == 30).Select(b => (b.T, 'E')));
        Assert.Equal(rows, new string([.. fills.OrderBy(f => f.T).Select(f => f.Item2)]));
    }

    public static TheoryData<int, int, int> Windows => new()
    {
        { FriendForm.TYPE_APPLY, 212, 118 },
        { FriendForm.TYPE_APPLY_CONFIRM, 232, 118 },
        { FriendForm.TYPE_APPROVE, 212, 118 },
        { FriendForm.TYPE_APPROVE2, 212, 132 },
        { FriendForm.TYPE_REFUSE, 212, 118 },
        { FriendForm.TYPE_REFUSE2, 212, 118 },
        { FriendForm.TYPE_ERROR_MSG, 212, 118 },
        { FriendForm.TYPE_ABOUT_FRIEND, 224, 173 },
        { FriendForm.TYPE_PLAY_BONUS2, 214, 118 },
        { FriendForm.TYPE_NEW_FRIEND_BONUS2, 214, 118 },
        { FriendForm.TYPE_FRIEND_LIST, 224, 224 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_window_mode_draws_its_window_of_its_size(int type, int w, int h)
    {
        friends_.FRIEND_MAX = 5;
        FriendForm form = Form(type, 60, new Friend { friendId = "b", name_ = "Bea", minute_ = 125, state_ = Friend.STATE_FRIEND });
        if (type == FriendForm.TYPE_ERROR_MSG)
        {
            // Its text is laid out on the main thread, as the game makes it.
            form = Host.Invoke(() => FriendForm.MakeErrorMsgForm("first", "second"));
            form.friendData_ = friends_;
        }
        RenderCommand[] drawn = Paint(form.Draw, texturedOnly: false);
        // The window's outer frame: one outline of its size in the window's outline colour.
        Assert.Single(Boxes(drawn, MyFormBase.WINDOW_OUTLINE_COLOR), b => b.W == w && b.H == h);
    }

    private static readonly int BandOuter = Graphics.GetColorOfRGB(241, 178, 50);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(9)]
    public void The_bonus_band_grows_thirteen_rows_a_frame_to_66_and_widens_to_the_view(int frame)
    {
        Assert.Equal(Math.Min(13 * frame, 66), FriendForm.BandHeight(frame));
        Assert.Equal(Math.Min(240, frame * 45), FriendForm.BandWidth(frame, 240));
        // Without a home under it, and before the game view has a size, the band spans the screens' 240 units.
        const int ViewWidth = 240;
        RenderCommand[] drawn = Paint(Form(FriendForm.TYPE_PLAY_BONUS1, frame).Draw, texturedOnly: false);
        List<(int L, int T, int W, int H)> bands = [.. Boxes(drawn, BandOuter).OrderBy(b => b.T)];
        // Its two outer stripes of 5 rows, the band's height apart from top to bottom.
        Assert.Equal(2, bands.Count);
        Assert.All(bands, b => Assert.Equal((FriendForm.BandWidth(frame, ViewWidth), 5), (b.W, b.H)));
        Assert.Equal(FriendForm.BandHeight(frame), bands[1].T + 5 - bands[0].T);
    }

    [Theory]
    [InlineData(FriendForm.TYPE_APPROVE2)]
    [InlineData(FriendForm.TYPE_PLAY_BONUS2)]
    [InlineData(FriendForm.TYPE_NEW_FRIEND_BONUS2)]
    public void The_report_text_is_uncovered_one_row_a_frame(int type)
    {
        var bea = new Friend { friendId = "b", name_ = "Bea", state_ = Friend.STATE_FRIEND };
        foreach (int frame in new[] { 3, 12, 20 })
        {
            RenderCommand[] drawn = Paint(Form(type, frame, bea).Draw, texturedOnly: false);
            // The text's clip: the screens' width across (to the pixel), as many rows as frames have passed; text drawn inside it.
            Assert.True(drawn.Any(c => c.State.Scissor is { Width: >= 239 and <= 240 } clip && clip.Height == frame && c.TextureIndex > 0),
                string.Join(" ", drawn.Select(c => c.State.Scissor + "/" + c.TextureIndex).Distinct()));
        }
    }

    [Fact]
    public void A_nickname_that_looks_like_markup_is_drawn_as_its_text()
    {
        Friend Named(string name) => new() { friendId = "x", name_ = name, state_ = Friend.STATE_FRIEND };
        SameDraws(Form(FriendForm.TYPE_NEW_FRIEND_BONUS2, 60, Named("＜br>x")).Draw, Form(FriendForm.TYPE_NEW_FRIEND_BONUS2, 60, Named("<br>x")).Draw);
        Assert.Equal("＜br>x", FriendForm.Plain("<br>x"));
    }
}
