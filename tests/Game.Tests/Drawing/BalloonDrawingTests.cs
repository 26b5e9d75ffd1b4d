/*
 * Checks which speech balloon an id or a text draws and when one balloon may replace another. The
 * constructor fills a fresh game state with two prepared balloons and three attack slots, and the
 * drawing tests compare its output with a Balloon built on the spot.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Game.Data;
using Game.Tests.Support;

namespace Game.Tests.Drawing;

/// <summary>The fighters' speech balloons: prepared ones by id, from 1000 the names of special attacks.</summary>
[Collection(GameGlobals.Name)]
public sealed class BalloonDrawingTests : DrawingTest
{
    /// <summary>
    /// Expected colour of attack-name and free-text balloons as well as of the first prepared one.
    /// </summary>
    private static readonly int Blue = Graphics.GetColorOfRGB(12, 69, 251, 255);
    private static readonly int Red = Graphics.GetColorOfRGB(234, 52, 52);

    private readonly AppData app_;

    public BalloonDrawingTests()
    {
        app_ = AppData.CreateForTests();
        app_.fukidashi_ = [new Balloon("よろしく", Blue), new Balloon("毒", Red)];
        // The slot is the id less 1000. The null in slot 1 makes id 1001 a gap inside the table,
        // while 1003 is just past its end.
        app_.attackMotionData_ = [new AttackMotionData { name_ = "旋風脚" }, null, new AttackMotionData { name_ = "百裂拳" }];
    }

    [Theory]
    [InlineData(0, "よろしく", false)]
    [InlineData(1, "毒", true)]
    [InlineData(1000, "旋風脚", false)]
    [InlineData(1002, "百裂拳", false)]
    public void An_id_draws_its_prepared_balloon_or_from_1000_the_attack_it_names(int id, string text, bool red)
    {
        SameDraws(g => new Balloon(text, red ? Red : Blue).Draw(g, 60, 90), g => app_.DrawFukidashi(g, 60, 90, id));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(999)]
    [InlineData(1001)]
    [InlineData(1003)]
    public void An_id_naming_no_balloon_or_record_draws_nothing(int id)
    {
        // Untextured draws count here too, so not even a bare shape may appear.
        Assert.Empty(Paint(g => app_.DrawFukidashi(g, 60, 90, id), texturedOnly: false));
    }

    [Fact]
    public void A_text_balloon_drawn_again_or_after_others_draws_the_same()
    {
        Action<Graphics> fresh = g => new Balloon("必殺", Blue).Draw(g, 30, 40);
        SameDraws(fresh, g => app_.DrawFukidashiString(g, 30, 40, "必殺"));
        SameDraws(fresh, g => app_.DrawFukidashiString(g, 30, 40, "必殺"));
        // Forty other texts would push the first one out of a small cache; drawn again, it must
        // still match a fresh balloon.
        for (int i = 0; i < 40; i++)
        {
            Paint(g => app_.DrawFukidashiString(g, 30, 40, "text " + i), texturedOnly: false);
        }
        SameDraws(fresh, g => app_.DrawFukidashiString(g, 30, 40, "必殺"));
        SameDraws(g => new Balloon("別", Blue).Draw(g, 50, 70), g => app_.DrawFukidashiString(g, 50, 70, "別"));
    }

    /// <summary>
    /// The first id is the newcomer, the second the one showing. Equal priorities replace, so 3
    /// takes over from 5, but -1 ranks below a shown balloon and leaves it.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, true)]
    [InlineData(3, -1, true)]
    [InlineData(3, 5, true)]
    [InlineData(-1, 5, false)]
    public void Only_no_balloon_gives_way_to_a_shown_one(int src, int dest, bool replaces)
    {
        Assert.Equal(replaces, AppData.CheckFukidashiPriority(src, dest));
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1000, 0)]
    public void A_balloon_has_priority_0_and_none_minus_1(int fukidashi, int priority)
    {
        Assert.Equal(priority, AppData.GetFukidashiPriority(fukidashi));
    }
}
