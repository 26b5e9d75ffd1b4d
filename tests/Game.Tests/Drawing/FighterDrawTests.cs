/*
 * Tests the drawing of a fighter by painting it once through Human and once through the plain
 * calls expected, then comparing the textured draws in order. Each test sets the fighter's state,
 * items or effects and the App fields that the drawing reads, such as drawCounter_ and stageMap_,
 * before it paints. Body and AuraY give the expected body and effect point, and EffectCase pairs
 * an effect record with its expected draws. SamePaint compares what was submitted, so colour and
 * render mode left on the Graphics are read inside a paint. The last tests alternate DrawEffect
 * with UpdateEffect to follow an effect through its wait and its life.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Types;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Drawing;

/// <summary>
/// A fighter drawn in a stage battle and a team battle, and its own effects: each checked against the plain drawing
/// calls it stands for, render modes included.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FighterDrawTests : BattleDrawingTest
{
    // Stage items by effect: high tension, invincible, dizzy, poison.
    private const int Tension = 0, Invincible = 1, Dizzy = 2, Poison = 3;

    /// <summary>
    /// Puts the four items in the table at the positions their ids give. A test switches an effect
    /// on by adding a record that starts with that id to the fighter's items_, as in [Tension, 0,
    /// -1, -1].
    /// </summary>
    public FighterDrawTests()
    {
        App.stageItemData_ =
        [
            new StageItemData(Tension, SampleData.Item(Tension, (8, "6"))),
            new StageItemData(Invincible, SampleData.Item(Invincible, (8, "8"))),
            new StageItemData(Dizzy, SampleData.Item(Dizzy, (8, "20"))),
            new StageItemData(Poison, SampleData.Item(Poison, (8, "23"))),
        ];
    }

    // The point the aura and the effects stand on for body sprite 0 at a frame: layer 2's offset + 62, less the height.
    private static int AuraY(int y, int frame, int z = 0) => -12 - frame + y + 62 - z;

    /// <summary>
    /// Draws the expected body at the point (100, 150) that the tests pass to h.Draw. The height is
    /// cut to a whole number, so a z_ of 6.7 counts as 6, and the enemy flag follows the fighter's
    /// type.
    /// </summary>
    private void Body(Graphics g, Human h, int seb, int frame) =>
        CharaOf(h).Draw(g, 100, 150, (int)h.z_, seb, frame, h.type_ == Human.TYPE_ENEMY, false);

    [Fact]
    public void A_plain_fighter_draws_its_body_without_shadow_and_leaves_red_and_a_plain_replace()
    {
        Human h = Fighter();
        h.z_ = 6.7f;
        SamePaint(g => Body(g, h, 0, 2), g => h.Draw(g, 100, 150, 0, 2));
        // What Draw leaves on g can be read only while the paint is open. A failed assertion in
        // here still fails the test, because Paint catches it and throws it again after the frame.
        Paint(g =>
        {
            g.SetRenderMode(Graphics.OP_REPL, 255, 0);
            h.Draw(g, 100, 150, 0, 2);
            Assert.Equal(AppData.COLOR_RED, g.GetColor());
            Assert.Equal((Graphics.OP_REPL, 255, 0), (g.GetRenderModeOperator(), g.GetRenderModeSrcRatio(), g.GetRenderModeDstRatio()));
        });
    }

    [Theory]
    [InlineData(Plain, 0, 100)]
    [InlineData(Plain, 25, 100)]
    [InlineData(Large, 47, 400)]
    [InlineData(VeryLarge, 10, 100)]
    public void High_tension_shows_the_elements_aura_by_the_draw_counter_doubled_for_body_size_2(int chara, int counter, int scale)
    {
        // The aura has three frames per element and moves on every 10 counts: counter 25 gives 25
        // / 10 % 3 = 2, and 47 gives 4 % 3 = 1. Only the Large row expects scale 400; VeryLarge
        // stays at 100 like Plain.
        Human h = Fighter(chara);
        h.items_.Add([Tension, 0, -1, -1]);
        App.drawCounter_ = counter;
        int element = CharaOf(h).element_;
        SamePaint(
            g =>
            {
                // Comes before the body, because the draws are compared in order and the body must
                // cover the aura.
                App.DrawSebScale2(g, 100, AuraY(150, 1), Com(AppData.RESCOM_SEB_AURA), (3 * element) + (counter / 10 % 3), scale, null, null);
                Body(g, h, 0, 1);
            },
            g => h.Draw(g, 100, 150, 0, 1));
    }

    [Theory]
    [InlineData(Human.TYPE_RESIDENT, true, true)]
    [InlineData(Human.TYPE_RESIDENT, false, false)]
    [InlineData(Human.TYPE_ENEMY, true, false)]
    public void The_combo_fever_lights_the_residents_only(int type, bool fever, bool aura)
    {
        App.stageMap_ = new StageMap { comboFever_ = fever };
        Human h = Fighter(Plain, type);
        // Only the number of draws is compared: the aura adds exactly one to those of the body,
        // whatever its element or frame.
        int drawn = Paint(g => h.Draw(g, 100, 150, 0, 1)).Length;
        int body = Paint(g => Body(g, h, 0, 1)).Length;
        Assert.Equal(aura ? body + 1 : body, drawn);
    }

    [Fact]
    public void An_escaping_fighter_fades_by_its_frame_and_the_mode_is_put_back()
    {
        Human h = Fighter();
        h.state_ = Human.STATE_ESCAPE;
        h.frame_ = 4;
        // The source share eases from 255 towards 0 over 12 frames, here at frame 4, and the
        // target share is the rest up to 255.
        int a = Graph.Easing(255, 0, 12, 4, 0);
        SamePaint(
            g =>
            {
                g.SetRenderMode(Graphics.OP_ADD, a, 255 - a);
                Body(g, h, 0, 1);
                g.SetRenderMode(Graphics.OP_REPL, 255, 0);
            },
            g => h.Draw(g, 100, 150, 0, 1));
    }

    [Theory]
    [InlineData(Plain, Human.STATE_NORMAL, 100)]
    [InlineData(Large, Human.STATE_WAIT, 200)]
    [InlineData(VeryLarge, Human.STATE_NORMAL, 400)]
    [InlineData(Plain, Human.STATE_ATTACK, 0)]
    [InlineData(Plain, Human.STATE_ATTACK_ITEM, 0)]
    public void A_resident_with_a_skill_move_glows_under_an_add_out_of_attack_states(int chara, int state, int scale)
    {
        // A scale of 0 in the table means that no glow is expected. The move is the same in each
        // row, so the two attack states alone account for the missing glow.
        Human h = Fighter(chara, Human.TYPE_RESIDENT);
        h.attackId_ = SkillMove;
        h.state_ = state;
        SamePaint(
            g =>
            {
                Body(g, h, 0, 1);
                if (scale > 0)
                {
                    // The glow is added over the finished body, so it comes second, and the plain
                    // replace has to return before anything else is drawn.
                    g.SetRenderMode(Graphics.OP_ADD, 32, 255);
                    App.DrawSebScale2(g, 100, AuraY(150, 1), GameSprite(AppData.RESGAME_SEB_EFFECT_SKILL), 1, scale, null, null);
                    g.SetRenderMode(Graphics.OP_REPL, 255, 0);
                }
            },
            g => h.Draw(g, 100, 150, 0, 1));
    }

    [Fact]
    public void The_invincible_stun_and_poison_marks_stand_at_their_points()
    {
        Human h = Fighter();
        h.items_.Add([Invincible, 0, -1, -1]);
        h.items_.Add([Dizzy, 0, -1, -1]);
        h.items_.Add([Poison, 0, -1, -1]);
        h.z_ = 4;
        App.drawCounter_ = 6;
        // The stun and poison marks stand at the top of the body: the ground at 150, less the jump
        // height 4, less the character's height.
        int markY = 150 - 4 - CharaOf(h).height_;
        SamePaint(
            g =>
            {
                Body(g, h, 0, 3);
                // The three marks take their frames from different places: this one from the draw
                // counter, 6 % 4 = 2, the stun from the body frame, 3 % 2 = 1, and poison from the
                // body frame 3 as it is. AuraY(150, 3, 4) is -12 - 3 + 150 + 62 - 4 = 193.
                App.DrawSebScale2(g, 100, AuraY(150, 3, 4), GameSprite(AppData.RESGAME_SEB_EFFECT_HIT_08), 6 % 4, 100, null, null);
                Body(60).Draw(g, 100, markY, 3 % 2, -1);
                GameSprite(AppData.RESGAME_SEB_EFFECT_POISON0).Draw(g, 100, markY, 3, -1);
            },
            g => h.Draw(g, 100, 150, 0, 3));
    }

    [Theory]
    [InlineData(Human.STATE_NORMAL, "body")]
    [InlineData(Human.STATE_KNOCK_BACK, "body")]
    [InlineData(Human.STATE_DAMAGE, "bust")]
    [InlineData(Human.STATE_DANTAISEN_ATTACK, "bust")]
    [InlineData(Human.STATE_WAIT, "none")]
    public void In_a_team_battle_the_state_chooses_body_bust_or_nothing_and_a_clone_is_half_transparent(int state, string drawn)
    {
        foreach (bool clone in new[] { false, true })
        {
            Human h = Fighter();
            h.state_ = state;
            h.flag_ = clone ? Human.FLAG_BUNSHIN : 0;
            Action<Graphics> expected = g =>
            {
                if (clone)
                {
                    // A clone is mixed half and half with what lies behind it, 128 + 127 = 255,
                    // whether it shows its body or its bust.
                    g.SetRenderMode(Graphics.OP_ADD, 128, 127);
                }
                if (drawn == "body")
                {
                    Body(g, h, 0, 1);
                }
                else if (drawn == "bust")
                {
                    CharaOf(h).DrawBustupSeb(g, 100, 150, 0, 1, false);
                }
                if (clone)
                {
                    g.SetRenderMode(Graphics.OP_REPL, 255, 0);
                }
            };
            // SamePaint fails when the expected scene draws nothing, so the empty case needs an
            // assertion of its own.
            if (drawn == "none")
            {
                Assert.Empty(Paint(g => h.DrawStateDantaisen(g, 100, 150, 0, 1)));
            }
            else
            {
                SamePaint(expected, g => h.DrawStateDantaisen(g, 100, 150, 0, 1));
            }
        }
    }

    [Fact]
    public void Drawing_only_the_character_uses_its_scale_or_100_and_the_shadow_asked_for()
    {
        Human h = Fighter(Large);
        Character c = CharaOf(h);
        SamePaint(g => c.Draw(g, 50, 60, 0, 0, 1, 200, true, true), g => h.DrawHuman(g, 50, 60, 0, 1));
        SamePaint(g => c.Draw(g, 50, 60, 0, 0, 1, 200, true, false), g => h.DrawHuman(g, 50, 60, 0, 1, false));
        // With 300 and true the character comes out at 100, neither at the asked 300 nor at the
        // 200 that the Large fighter gets by default.
        SamePaint(g => c.Draw(g, 50, 60, 0, 0, 1, 100, true, true), g => h.DrawHuman(g, 50, 60, 0, 1, 300, true));
    }

    // ---- the fighter's effects ----

    // The base point the effects are drawn about, away from the fighter's own (100, 150).
    private const int BaseX = 60, BaseY = 72;

    /// <summary>
    /// Gives an effect record and the draws it must lead to. A record holds the kind, the frame,
    /// the wait and, for animations, the frame count, followed by values that depend on the kind.
    /// Sparks carry their own screen point, here (30, 40). Animations add an offset to the base
    /// point, so 4 and -6 give (64, 66), and then name a layer, where -1 means the whole sprite.
    /// Damage numbers rise from the fighter's own (100, 150), whereas the guard sign rises from the
    /// base point.
    /// </summary>
    private (int[] Record, Action<Graphics> Expected) EffectCase(string name, Human h)
    {
        int height = CharaOf(h).height_;
        return name switch
        {
            "hit spark" => ([Human.EFF_HIT, 2, 0, 0, 30, 40], g => GameSprite(AppData.RESGAME_SEB_EFFECT_HIT_01).Draw(g, 30, 40, 2, -1)),
            "critical spark" => ([Human.EFF_HIT_CRITICAL, 5, 0, 0, 30, 40],
                g => GameSprite(AppData.RESGAME_SEB_EFFECT_HIT_03).Draw(g, 30, 40, 5, -1)),
            "common animation" => ([Human.EFF_COM_ANIM, 3, 0, 12, GameAnim, 4, -6, -1, 150],
                g => App.DrawSebScale2(g, BaseX + 4, BaseY - 6, Com(GameAnim), 3, 150, null, null)),
            "game animation layer" => ([Human.EFF_GAME, 3, 0, 12, GameAnim, 4, -6, 0, 100],
                g => App.DrawSebScale2(g, BaseX + 4, BaseY - 6, GameSprite(GameAnim), 3, 0, 100, null)),
            "damage" => ([Human.EFF_DAMAGE, 7, 0, 0, 345, 14],
                g => App.DrawNumImage(g, 14, "", 345, "", 100, 150 - 2 - height - Graph.Easing(2, 16, 20, 7, 80), 0, Graphics.ANCHOR_CENTER)),
            "short damage" => ([Human.EFF_DAMAGE_SHORT, 3, 0, 0, 12, 15],
                g => App.DrawNumImage(g, 15, "", 12, "", 100, 150 - 2 - height - Graph.Easing(2, 8, 10, 3, 80), 0, Graphics.ANCHOR_CENTER)),
            "guard" => ([Human.EFF_GUARD, 7, 0, 0],
                g => GameSprite(AppData.RESGAME_SEB_STR_GUARD).Draw(g, BaseX, BaseY - height - Graph.Easing(2, 16, 20, 7, 80) - 2, 1, -1)),
            "pre-aura plain frame" => ([Human.EFF_HIGH_TENSION, 2, 0, 4, 3, -2], g => PreAura(g, 2, -1)),
            "pre-aura blended frame" => ([Human.EFF_HIGH_TENSION, 1, 0, 4, 3, -2], g => PreAura(g, 1, 0)),
            "dust small" => ([Human.EFF_TSUCHIKEMURI, 1, 0, 0, Character.BODY_SIZE_NORMAL], g => Dust(g, 1, BaseX, 8)),
            "dust large" => ([Human.EFF_TSUCHIKEMURI, 1, 0, 0, Character.BODY_SIZE_LARGE], g => Dust(g, 1, BaseX - 4, 16)),
            "dust very large" => ([Human.EFF_TSUCHIKEMURI, 1, 0, 0, Character.BODY_SIZE_VERY_LARGE], g => Dust(g, 1, BaseX - 8, 32)),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Draws layers 0, 1, 3 and 4 in that order and leaves out layer 2. A blend of 0 or more puts
    /// layer 1 alone under an add with target share 255 - blend, so 0 gives 255; -1 means that no
    /// mode is changed.
    /// </summary>
    private void PreAura(Graphics g, int f, int blend)
    {
        var seb = GameSprite(AppData.RESGAME_SEB_EFFECT_PRE_AURA);
        App.DrawSebScale2(g, BaseX + 3, BaseY - 2, seb, f, 0, 100, null);
        if (blend >= 0)
        {
            g.SetRenderMode(Graphics.OP_ADD, 153, 255 - blend);
        }
        App.DrawSebScale2(g, BaseX + 3, BaseY - 2, seb, f, 1, 100, null);
        if (blend >= 0)
        {
            g.SetRenderMode(Graphics.OP_REPL, 255, 0);
        }
        App.DrawSebScale2(g, BaseX + 3, BaseY - 2, seb, f, 3, 100, null);
        App.DrawSebScale2(g, BaseX + 3, BaseY - 2, seb, f, 4, 100, null);
    }

    /// <summary>
    /// Only the left edge and the width depend on the body size: 60 and 8, 56 and 16, or 52 and 32.
    /// The height stays 8.
    /// </summary>
    private void Dust(Graphics g, int f, int left, int width) =>
        App.DrawSebScale(g, left, BaseY, GameSprite(AppData.RESGAME_SEB_EFFECT_HIT_07), f, width, 8);

    [Theory]
    [InlineData("hit spark")]
    [InlineData("critical spark")]
    [InlineData("common animation")]
    [InlineData("game animation layer")]
    [InlineData("damage")]
    [InlineData("short damage")]
    [InlineData("guard")]
    [InlineData("pre-aura plain frame")]
    [InlineData("pre-aura blended frame")]
    [InlineData("dust small")]
    [InlineData("dust large")]
    [InlineData("dust very large")]
    public void Each_effect_kind_draws_as_its_sprite_or_number(string name)
    {
        // The names must match the cases of EffectCase, which throws on one it does not know.
        Human h = Fighter();
        (int[] record, Action<Graphics> expected) = EffectCase(name, h);
        h.effects_.Add(record);
        SamePaint(expected, g => h.DrawEffect(g, BaseX, BaseY));
    }

    [Fact]
    public void A_waiting_effect_and_an_unknown_kind_draw_nothing_and_a_short_record_is_an_error_naming_its_kind()
    {
        Human h = Fighter();
        // The wait of 5 in the third place holds this effect back.
        h.effects_.Add([Human.EFF_GAME, 0, 5, 12, GameAnim, 0, 0, -1, 100]);
        h.effects_.Add([4, 3, 0, 0, 0, 0]);
        Assert.Empty(Paint(g => h.DrawEffect(g, BaseX, BaseY)));

        h.effects_.Add([Human.EFF_HIT, 0, 0, 0]);
        // DrawEffect throws an InvalidOperationException, but Paint wraps it, so the test sees an
        // XunitException whose message contains the original text.
        var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => Paint(g => h.DrawEffect(g, BaseX, BaseY)));
        Assert.Contains("kind 1 needs 6 ints, its record has 4", failure.Message);

        // A blending effect before the broken record does not leave its mode behind.
        h.effects_.Insert(0, [Human.EFF_HIGH_TENSION, 1, 0, 4, 0, 0]);
        Paint(g =>
        {
            // An unusual mode tells a true restore from a mere reset to the plain replace. The
            // exception is caught inside the scene, so that the mode can be read afterwards.
            g.SetRenderMode(Graphics.OP_ADD, 100, 155);
            Assert.Throws<InvalidOperationException>(() => h.DrawEffect(g, BaseX, BaseY));
            Assert.Equal((Graphics.OP_ADD, 100, 155), (g.GetRenderModeOperator(), g.GetRenderModeSrcRatio(), g.GetRenderModeDstRatio()));
        });
    }

    [Fact]
    public void The_stage_drawing_draws_the_effects_about_the_aura_point()
    {
        Human h = Fighter();
        h.effects_.Add([Human.EFF_GUARD, 0, 0, 0]);
        int height = CharaOf(h).height_;
        SamePaint(
            g =>
            {
                Body(g, h, 0, 1);
                // The effects' base point is AuraY(150, 1) = 199, not the 150 of the feet. Of the
                // two 2s, one is the rise at frame 0, where the easing starts, and the other is
                // the fixed gap.
                GameSprite(AppData.RESGAME_SEB_STR_GUARD).Draw(g, 100, AuraY(150, 1) - height - 2 - 2, 1, -1);
            },
            g => h.Draw(g, 100, 150, 0, 1));
    }

    [Theory]
    [InlineData(Human.EFF_HIT, 6)]
    [InlineData(Human.EFF_HIT_CRITICAL, 8)]
    [InlineData(Human.EFF_DAMAGE_SHORT, 8)]
    [InlineData(Human.EFF_DAMAGE, 22)]
    [InlineData(Human.EFF_GUARD, 20)]
    [InlineData(Human.EFF_TSUCHIKEMURI, 4)]
    [InlineData(4, 30)]
    public void An_effect_is_drawn_until_its_frame_reaches_its_life(int kind, int life)
    {
        Human h = Fighter();
        // Nine ints are enough for each kind in the table. The fifth is a body size for dust and a
        // plain value for the others.
        h.effects_.Add([kind, 0, 0, 0, kind == Human.EFF_TSUCHIKEMURI ? Character.BODY_SIZE_NORMAL : 30, 14, 0, -1, 100]);
        for (int i = 0; i < life; i++)
        {
            Assert.Single(h.effects_);
            // Kind 4 draws nothing, yet it still ages and is removed after 30 updates.
            Assert.Equal(kind != 4, Paint(g => h.DrawEffect(g, BaseX, BaseY)).Length > 0);
            h.UpdateEffect();
        }
        Assert.Empty(h.effects_);
    }

    [Fact]
    public void An_animation_added_with_wait_5_is_first_drawn_after_its_fifth_update_and_then_for_its_frame_count()
    {
        Human h = Fighter();
        h.AddEffectGameAnimation(GameAnim, 0, 0, 5, -1, 100);
        for (int i = 0; i < 5; i++)
        {
            // While the effect waits, its frame stands still, so after the fifth update it starts
            // at frame 0.
            Assert.Empty(Paint(g => h.DrawEffect(g, BaseX, BaseY)));
            h.UpdateEffect();
        }
        for (int f = 0; f < 12; f++)
        {
            Assert.Equal(f, h.effects_[0][1]);
            SamePaint(g => App.DrawSebScale2(g, BaseX, BaseY, GameSprite(GameAnim), f, 100, null, null), g => h.DrawEffect(g, BaseX, BaseY));
            // The twelfth update after the wait, at frame 11, ends the animation and removes it
            // from the list.
            h.UpdateEffect();
        }
        Assert.Empty(h.effects_);
    }
}
