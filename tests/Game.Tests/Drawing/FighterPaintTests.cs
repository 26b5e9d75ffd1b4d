/*
 * Tests the record that UpdatePaintInfo writes into paintInfo_[0], from which a fighter's sprite,
 * frame, depth and position are read. Each test sets the fields that decide the pose, such as
 * state_, dir_, frame_, jumpFrame_ and attackWait_, then calls UpdatePaintInfo and reads the
 * result through the GOBJP indexes. A forced sprite is tried first, then a jump, then the state,
 * so the tests set several at once to show which wins. The last two tests check the touch and body
 * rectangles, which are worked out without that call.
 */
using Game.Battle;
using Game.Tests.Support;

namespace Game.Tests.Drawing;

/// <summary>The scene record a fighter paints each frame: its pose by state, facing and jump, its frame, depth and head point.</summary>
[Collection(GameGlobals.Name)]
public sealed class FighterPaintTests : BattleDrawingTest
{
    /// <summary>
    /// In these rows a sprite number is even when the fighter faces right and odd when it faces
    /// left. The frame shown is kept within the pose: the volley's frame 9 becomes 5, and standing
    /// up at frame 4 shows 1. A wait above 0 swaps the attack sprite 70 for 4, the one that guard
    /// uses.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, int, int> States => new()
    {
        // case, character, state, facing, frame, attack, attack wait; the sprite and frame shown
        { "walking right", Plain, Human.STATE_NORMAL, Human.DIR_RIGHT, 2, Blow, 0, 0, 2 },
        { "damage facing left", Plain, Human.STATE_DAMAGE, Human.DIR_LEFT, 1, Blow, 0, 9, 1 },
        { "knock-back on frame 0", Plain, Human.STATE_KNOCK_BACK, Human.DIR_RIGHT, 0, Blow, 0, 8, 0 },
        { "knock-back from frame 1", Plain, Human.STATE_KNOCK_BACK, Human.DIR_RIGHT, 1, Blow, 0, 10, 1 },
        { "guard", Plain, Human.STATE_GUARD, Human.DIR_RIGHT, 3, Blow, 0, 4, 0 },
        { "standing up past its count", Plain, Human.STATE_STAND_UP, Human.DIR_LEFT, 4, Blow, 0, 29, 1 },
        { "attacking", Plain, Human.STATE_ATTACK, Human.DIR_RIGHT, 3, Blow, 0, 70, 3 },
        { "attacking while it waits", Plain, Human.STATE_ATTACK, Human.DIR_RIGHT, 3, Blow, 1, 4, 3 },
        { "thrown", Plain, Human.STATE_THROWN, Human.DIR_RIGHT, 1, Blow, 0, 24, 1 },
        { "dizzy", Plain, Human.STATE_PIYOPIYO, Human.DIR_LEFT, 1, Blow, 0, 59, 1 },
        { "dying", Plain, Human.STATE_PRE_DEATH, Human.DIR_RIGHT, 3, Blow, 0, 10, 0 },
        { "volley past its last frame", TypeOne, Human.STATE_ATTACK_BALLET_ELEMENT, Human.DIR_RIGHT, 9, Volley, 0, 82, 5 },
        { "volley of a plain move", TypeOne, Human.STATE_ATTACK_BALLET_ELEMENT, Human.DIR_RIGHT, 2, Blow, 0, 70, 2 },
        { "item use with an item", TypeOne, Human.STATE_ATTACK_ITEM, Human.DIR_LEFT, 1, ItemUse, 0, 83, 1 },
        { "item use without an item", TypeOne, Human.STATE_ATTACK_ITEM, Human.DIR_LEFT, 1, NoItem, 0, 81, 1 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_state_chooses_the_pose_and_its_frame(string name, int chara, int state, int dir, int frame, int attack, int wait,
        int seb, int shown)
    {
        Human h = Fighter(chara);
        h.state_ = state;
        h.dir_ = dir;
        h.frame_ = frame;
        h.attackId_ = attack;
        h.attackWait_ = wait;
        h.UpdatePaintInfo(0, 0);
        int[] p = h.paintInfo_[0];
        Assert.True((seb, shown) == (p[AppData.GOBJP_SEB], p[AppData.GOBJP_FRAME]), name);
        Assert.Equal(1, h.paintNum_);
    }

    [Theory]
    [InlineData(Plain, Human.STATE_ATTACK_MOVING, 5, 0, 3, 70, 3)]
    [InlineData(Plain, Human.STATE_ATTACK_MOVING, 5, 1, 3, 54, 1)]
    [InlineData(Plain, Human.STATE_ATTACK_MOVING, 4, 0, 3, 54, 1)]
    [InlineData(Plain, Human.STATE_NORMAL, 9, 0, 3, 54, 1)]
    [InlineData(Slime, Human.STATE_NORMAL, 9, 0, 3, 0, 0)]
    [InlineData(Slime, Human.STATE_ATTACK_MOVING, 5, 0, 7, 70, 2)]
    public void A_jump_shows_the_attack_past_jump_frame_4_else_the_jump_pose_or_a_creatures_walk(int chara, int state, int jumpFrame,
        int wait, int frame, int seb, int shown)
    {
        // The attack shows only when the state is an attack, the jump frame is above 4 and no wait
        // is left; each of the next three rows breaks one of these and falls back to jump pose 54.
        // The Slime shows its walking sprite 0 instead of that pose.
        Human h = Fighter(chara);
        h.flag_ |= Human.FLAG_JUMP;
        h.state_ = state;
        h.jumpFrame_ = jumpFrame;
        h.attackWait_ = wait;
        h.frame_ = frame;
        h.UpdatePaintInfo(0, 0);
        Assert.Equal((seb, shown), (h.paintInfo_[0][AppData.GOBJP_SEB], h.paintInfo_[0][AppData.GOBJP_FRAME]));
    }

    [Fact]
    public void A_forced_sprite_wins_over_state_and_jump_and_a_sprite_the_package_lacks_becomes_the_facing()
    {
        Human h = Fighter();
        h.state_ = Human.STATE_DAMAGE;
        h.flag_ |= Human.FLAG_JUMP;
        // Damage and jump would each choose another sprite, so 24 proves that the forced one comes
        // first.
        h.overwriteSeb_ = 24;
        h.frame_ = 6;
        h.UpdatePaintInfo(0, 0);
        Assert.Equal((24, 2), (h.paintInfo_[0][AppData.GOBJP_SEB], h.paintInfo_[0][AppData.GOBJP_FRAME]));

        // The package has no sprite 99, so the left-facing walk, sprite 1, takes its place instead
        // of an error.
        h.overwriteSeb_ = 99;
        h.dir_ = Human.DIR_LEFT;
        h.UpdatePaintInfo(0, 0);
        Assert.Equal((1, 2), (h.paintInfo_[0][AppData.GOBJP_SEB], h.paintInfo_[0][AppData.GOBJP_FRAME]));
    }

    [Fact]
    public void The_record_places_the_fighter_with_its_depth_3_below_and_the_head_from_the_frames_last_cut()
    {
        Human h = Fighter();
        h.frame_ = 2;
        h.UpdatePaintInfo(7, -5);
        int[] p = h.paintInfo_[0];
        // The offset moves the point to 100 + 7 = 107 and 150 - 5 = 145, and the depth is 145 + 3
        // = 148, so it follows the moved point and not the fighter's own y.
        Assert.Equal([1, -1, 148, 0, 2, 107, 145], p[..7]);
        // Layer 2 of frame 2 lies at (-2, -14); the head point leaves the offset out.
        Assert.Equal((100 - 2, 150 - 14 + CharaOf(h).sky_), (h.headCenterX_, h.headTopY_));
    }

    [Theory]
    [InlineData(Plain, 70, 90, 60)]
    [InlineData(Large, 40, 30, 120)]
    public void The_touch_rectangle_scales_about_the_painted_point_and_is_one_array(int chara, int x, int y, int size)
    {
        Human h = Fighter(chara);
        int[] r = h.GetBoundingRect();
        // The square is centred on x 100 and its lower edge lies at y 150: size 60 gives 100 - 30
        // = 70 and 150 - 60 = 90, and size 120 gives 40 and 30.
        Assert.Equal([x, y, size, size], r);
        // Both calls return one array, so a caller that writes to it changes what the others hold.
        Assert.Same(r, h.GetBoundingRect());
    }

    [Theory]
    [InlineData(Plain, 90, 134, 20)]
    [InlineData(Large, 86, 134, 28)]
    [InlineData(VeryLarge, 72, 134, 56)]
    public void The_body_rectangle_stands_on_the_point_as_wide_as_the_body(int chara, float x, float y, float w)
    {
        // The rectangle is centred on x, so width 28 starts at 100 - 14 = 86, and it ends at y
        // 150, as 134 + 16 = 150. Only the width grows with the body; the height is 16 in all
        // three rows.
        float[] r = Fighter(chara).GetHitBodyRectXY(100, 150, 40);
        Assert.Equal([x, y, w, 16], r);
    }
}
