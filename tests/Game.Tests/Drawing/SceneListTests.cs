/*
 * Exercises the numbered object lists that AppData keeps for a scene. The usual path is to clear a
 * list, insert records with a type, an id, a depth and drawing values, and have DrawZSortObjects
 * paint those whose type bit is in the mask. Records are int arrays read through the GOBJP_
 * indexes; the stored depth is ten times the inserted one, and drawing adds a base that depends on
 * the list. Painting tests write the same sprites out by hand and compare the two results. The
 * others look at the stored arrays, the paint rows of a fighter, errors, sorting and copying.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Tests.Support;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Tests.Drawing;

/// <summary>
/// The depth-sorted object lists: filling, growing, drawing by type under each record's depth (checked inside the
/// frame's batch against the same sprites drawn directly with the depth set inline), the blending rules, the failure
/// guard, the sorts and the array utilities.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SceneListTests : BattleDrawingTest
{
    private static void Depth(Graphics g, int value) => g.GetCurrentMeshManager().SetDepth(value, false);

    /// <summary>
    /// A fighter record's id is the slot in battleHumans_, so here id 0 is the enemy and id 1 the
    /// resident.
    /// </summary>
    private (Human Enemy, Human Resident) TwoFighters()
    {
        Human enemy = Fighter();
        Human resident = Fighter(Plain, Human.TYPE_RESIDENT);
        App.battleHumans_ = [enemy, resident];
        return (enemy, resident);
    }

    [Fact]
    public void Drawing_an_empty_list_changes_nothing_not_even_the_depth()
    {
        App.ClearZSortObjects(AppData.ZLIST_NORMAL);
        // Start unequal, so the comparison below cannot pass if the scene never runs.
        float before = 0, after = 1;
        Assert.Empty(PaintBatched(g =>
        {
            Depth(g, 1234);
            before = g.GetCurrentMeshManager().CurrentDepth;
            App.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL);
            after = g.GetCurrentMeshManager().CurrentDepth;
        }));
        Assert.Equal(before, after);
    }

    [Fact]
    public void The_101st_record_grows_the_list_by_100_and_the_first_100_keep_their_contents()
    {
        App.ClearZSortObjects(AppData.ZLIST_SHADOW);
        // Keeps the outer array from before the growth. The growth has to move the row arrays over
        // and not copy them, since row 99 must be the same object in both.
        int[][] first = App.gameObjects_[AppData.ZLIST_SHADOW];
        for (int i = 0; i < 101; i++)
        {
            App.InsertGameObject(AppData.ZLIST_SHADOW, AppData.GOBJTYPE_GAME, i, i, 3, 4, 5, 6, 7, 8, 9);
        }
        int[][] grown = App.gameObjects_[AppData.ZLIST_SHADOW];
        Assert.Equal(200, grown.Length);
        Assert.Equal(101, App.gameObjectSize_[AppData.ZLIST_SHADOW]);
        Assert.Same(first[99], grown[99]);
        Assert.Equal([AppData.GOBJTYPE_GAME, 99, 990, 3, 4, 5, 6, 7, 8, 9], grown[99]);
        Assert.Equal([AppData.GOBJTYPE_GAME, 100, 1000, 3, 4, 5, 6, 7, 8, 9], grown[100]);
        // The unused rows 101 to 199 must already exist at full record length.
        Assert.All(grown[101..], r => Assert.Equal(AppData.GOBJP_END, r.Length));
    }

    [Fact]
    public void The_short_forms_fill_flag_0_all_layers_and_opaque()
    {
        // Three forms, each leaving out less: the last three values of a row are flag, layer and
        // alpha, and the ones left out become 0, -1 and 255.
        App.ClearZSortObjects();
        App.InsertGameObject(AppData.ZLIST_NORMAL, 2, 1, 2, 3, 4, 5, 6);
        App.InsertGameObject(AppData.ZLIST_NORMAL, 2, 1, 2, 3, 4, 5, 6, 16);
        App.InsertGameObject(AppData.ZLIST_NORMAL, 2, 1, 2, 3, 4, 5, 6, 16, 1);
        int[][] list = App.gameObjects_[AppData.ZLIST_NORMAL];
        Assert.Equal([0, -1, 255], list[0][7..]);
        Assert.Equal([16, -1, 255], list[1][7..]);
        Assert.Equal([16, 1, 255], list[2][7..]);
    }

    [Theory]
    [InlineData(AppData.ZLIST_NORMAL, 20480)]
    [InlineData(AppData.ZLIST_OFFSCREEN, 0)]
    [InlineData(AppData.ZLIST_HUMAN_REV, 30720)]
    [InlineData(AppData.ZLIST_SHADOW, 10240)]
    public void Every_record_sets_its_depth_plus_the_lists_base_masked_ones_too(int zlist, int depthBase)
    {
        // Nothing sorts the list here, so records draw in the order inserted: depth 12 is painted
        // before depth 7.
        App.ClearZSortObjects(zlist);
        App.InsertGameObject(zlist, AppData.GOBJTYPE_GAME, 0, 12, GameAnim, 1, 40, 50);
        App.InsertGameObject(zlist, AppData.GOBJTYPE_COM, 0, -3, GameAnim, 2, 60, 50);
        App.InsertGameObject(zlist, AppData.GOBJTYPE_GAME, 0, 7, GameAnim, 3, 80, 50);
        SameBatchedPaint(
            g =>
            {
                // 12 * 10 plus the base; for the normal list that is 120 + 20480 = 20600. The COM
                // record of depth -3 lies between the two, but its type bit is missing from the
                // mask, so no sprite of it is expected.
                Depth(g, 120 + depthBase);
                GameSprite(GameAnim).Draw(g, 40, 50, 1, -1);
                Depth(g, 70 + depthBase);
                GameSprite(GameAnim).Draw(g, 80, 50, 3, -1);
            },
            g => App.DrawZSortObjects(g, zlist, 1 << AppData.GOBJTYPE_GAME));

        // The masked record still moved the depth: a list whose last record is masked leaves its depth.
        App.InsertGameObject(zlist, AppData.GOBJTYPE_COM, 0, 5, GameAnim, 2, 60, 50);
        float depth = 0;
        PaintBatched(g =>
        {
            App.DrawZSortObjects(g, zlist, 1 << AppData.GOBJTYPE_GAME);
            depth = g.GetCurrentMeshManager().CurrentDepth;
            // The expected depth is set and read back through the same getter, so the test need
            // not know in what form CurrentDepth holds the value.
            Depth(g, 50 + depthBase);
            Assert.Equal(g.GetCurrentMeshManager().CurrentDepth, depth);
        });
    }

    /// <summary>
    /// PaintRows exposes only the rows of paintInfo_ that the latest UpdatePaintInfo filled, so a
    /// reader must go through it and not through paintInfo_ itself.
    /// </summary>
    [Fact]
    public void A_fighter_paints_only_the_rows_it_filled_this_frame()
    {
        Human h = Fighter(Plain, Human.TYPE_RESIDENT);
        App.battleHumans_ = [h];
        h.UpdatePaintInfo(0, 0);
        // One body row; the rows after it hold zeros, which would read as a speech balloon and a shadow at the
        // picture's origin.
        Assert.Equal(1, h.PaintRows.Length);
        Assert.Same(h.paintInfo_[0], h.PaintRows[0]);
        Assert.Equal(AppData.GOBJTYPE_HUMAN, h.PaintRows[0][AppData.GOBJP_TYPE]);
        Assert.Equal(AppData.GOBJTYPE_FUKIDASHI, h.paintInfo_[1][AppData.GOBJP_TYPE]);
        // A fighter with nothing to show this frame paints no row, not last frame's.
        h.characterIndex_ = -1;
        h.UpdatePaintInfo(0, 0);
        Assert.Equal(0, h.PaintRows.Length);
    }

    /// <summary>
    /// The scale-200 type is drawn on the background's bit: the mask holds only GOBJTYPE_BG, yet
    /// both records appear.
    /// </summary>
    [Fact]
    public void The_scale_200_type_answers_the_background_bit_and_draws_the_momentum_gauge()
    {
        App.ClearZSortObjects(AppData.ZLIST_OFFSCREEN);
        App.InsertGameObject(AppData.ZLIST_OFFSCREEN, AppData.GOBJTYPE_BG, 0, 0, 0, 0, 120, 140);
        App.InsertGameObject(AppData.ZLIST_OFFSCREEN, AppData.GOBJTYPE_GAME_SCALE200, 0, 1, GameAnim, 2, 120, 100);
        SameDraws(
            g =>
            {
                Depth(g, 0);
                App.resBG_!.seb[0]!.Draw(g, 120, 140, 0, -1);
                Depth(g, 10);
                App.DrawSebScale2(g, 120, 100, GameSprite(GameAnim), 2, 200, null, null);
                Momentum(g, 120, 100, 0, 0);
            },
            g => App.DrawZSortObjects(g, AppData.ZLIST_OFFSCREEN, 1 << AppData.GOBJTYPE_BG));
    }

    /// <summary>
    /// Writes out the gauge expected at x, y for r residents and e enemies. The bar is 46 wide and
    /// starts 23 to the left, which centres it on x.
    /// </summary>
    private void Momentum(Graphics g, int x, int y, int r, int e)
    {
        AppData.DrawFillGaugeBar(g, x - 23, y - 28, 46, 4, r, r + e, AppData.COLOR_WHITE, AppData.COLOR_BLUE, AppData.COLOR_RED);
        AppData.DrawStringBold(g, Lang.LT("勢い", ""), x, y - 29, AppData.COLOR_BLACK, AppData.COLOR_WHITE, 66, 9);
        // With nobody queued the share would divide by zero, so the percentages are left out. The
        // division drops the fraction and the enemy side takes the rest of 100: 1 resident and 2
        // enemies give 33 and 67, not 33 and 66.
        if (r + e > 0)
        {
            App.DrawNumImage(g, 32, "", r * 100 / (r + e), "", x - 24, y - 30, 0, Graphics.ANCHOR_RIGHT);
            App.DrawNumImage(g, 33, "", 100 - (r * 100 / (r + e)), "", x + 24, y - 30, 0, Graphics.ANCHOR_LEFT);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    public void The_momentum_gauge_shows_the_residents_share_and_both_percentages_once_anyone_is_queued(int residents, int enemies)
    {
        // The counts come from the two queues of the stage map, so the fighters are added there
        // and not to battleHumans_.
        var map = new StageMap();
        for (int i = 0; i < residents; i++)
        {
            map.queueResident_.Add(Fighter(Plain, Human.TYPE_RESIDENT));
        }
        for (int i = 0; i < enemies; i++)
        {
            map.queueEnemy_.Add(Fighter());
        }
        App.stageMap_ = map;
        App.ClearZSortObjects(AppData.ZLIST_NORMAL);
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME_SCALE200, 0, 0, GameAnim, 0, 120, 100, 0, 0);
        SameDraws(
            g =>
            {
                Depth(g, AppData.ZLIST_DEPTH_BASE[AppData.ZLIST_NORMAL]);
                App.DrawSebScale2(g, 120, 100, GameSprite(GameAnim), 0, 0, 200, null);
                Momentum(g, 120, 100, residents, enemies);
            },
            g => App.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL));
        if (residents > 0)
        {
            // 75 on the blue sheet and 25 on the red one, besides the bar, its edge and its fill.
            int numbers = Paint(g => App.DrawZSortObjects(g, AppData.ZLIST_NORMAL)).Length - Paint(g => App.DrawSebScale2(g, 120, 100,
                GameSprite(GameAnim), 0, 0, 200, null)).Length - Paint(g => AppData.DrawStringBold(g, Lang.LT("勢い", ""), 120, 71,
                AppData.COLOR_BLACK, AppData.COLOR_WHITE, 66, 9)).Length;
            // Taking the sprite's and the label's draws from the total leaves one draw per digit,
            // two for 75 and two for 25.
            Assert.Equal(4, numbers);
        }
    }

    /// <summary>
    /// An op of -1 stands for no render mode set before the sprite. Without the dark flag only GAME
    /// blends, with 128 for the source and 255 - 128 = 127 for the destination, and alpha 255
    /// counts as opaque. With the flag, all three types replace at the alpha as source ratio and 0
    /// as destination.
    /// </summary>
    [Theory]
    [InlineData(AppData.GOBJTYPE_GAME, 0, 128, Graphics.OP_ADD, 128, 127)]
    [InlineData(AppData.GOBJTYPE_GAME, AppData.GOBJFLAG_DARK, 128, Graphics.OP_REPL, 128, 0)]
    [InlineData(AppData.GOBJTYPE_GAME, 0, 255, -1, 0, 0)]
    [InlineData(AppData.GOBJTYPE_COM, 0, 128, -1, 0, 0)]
    [InlineData(AppData.GOBJTYPE_COM, AppData.GOBJFLAG_DARK, 64, Graphics.OP_REPL, 64, 0)]
    [InlineData(AppData.GOBJTYPE_BODY, 0, 128, -1, 0, 0)]
    [InlineData(AppData.GOBJTYPE_BODY, AppData.GOBJFLAG_DARK, 100, Graphics.OP_REPL, 100, 0)]
    public void Alpha_blends_game_sprites_and_dark_darkens_then_a_plain_replace_follows(int type, int flag, int alpha, int op, int src, int dst)
    {
        App.ClearZSortObjects(AppData.ZLIST_NORMAL);
        App.InsertGameObject(AppData.ZLIST_NORMAL, type, 0, 0, type == AppData.GOBJTYPE_BODY ? 4 : GameAnim, 1, 50, 60, flag, -1, alpha);
        var sprite = type switch
        {
            AppData.GOBJTYPE_GAME => GameSprite(GameAnim),
            AppData.GOBJTYPE_COM => Com(GameAnim),
            _ => Body(4),
        };
        SamePaint(
            g =>
            {
                Depth(g, AppData.ZLIST_DEPTH_BASE[AppData.ZLIST_NORMAL]);
                if (op != -1)
                {
                    g.SetRenderMode(op, src, dst);
                }
                sprite.Draw(g, 50, 60, 1, -1);
                g.SetRenderMode(Graphics.OP_REPL, 255, 0);
            },
            g =>
            {
                App.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL);
                // Read inside the scene, right after the list, to see the mode it leaves behind.
                Assert.Equal((Graphics.OP_REPL, 255, 0), (g.GetRenderModeOperator(), g.GetRenderModeSrcRatio(), g.GetRenderModeDstRatio()));
            });
    }

    [Fact]
    public void Gauges_fighters_shadows_numbers_and_money_draw_as_the_kit_and_the_fighters_do()
    {
        (Human enemy, Human resident) = TwoFighters();
        // The mini gauge finds its fighter by this id, not by the slot in battleHumans_; 77 fits
        // no slot, so a mix-up would show.
        enemy.id_ = 77;
        enemy.hp_ = 30;
        App.humans_ = [enemy, resident];
        App.ClearZSortObjects(AppData.ZLIST_NORMAL);
        // The id packs two values: 40002 reaches DrawGauge00 as 2 and 4, the remainder and the
        // quotient by 10000.
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAUGE, 40002, 0, AppData.RESCOM_SEB_GAUGE00, 1, 10, 20);
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAUGE, 77, 1, AppData.RESCOM_SEB_GAUGE_MINI, 0, 10, 30);
        // Picture 99 draws no gauge, so the expected side has nothing for this record and skips
        // the depth b + 20.
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAUGE, 0, 2, 99, 0, 10, 40);
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_HUMAN, 0, 3, 0, 1, 100, 150);
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_SHADOW, 1, 4, 0, 1, 120, 150);
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_HUMAN2, 1, 5, 0, 1, 130, 150);
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_HUMAN_DANTAISEN, 0, 6, 0, 1, 140, 150);
        // For the number types the picture slot holds the number sheet, 14, and the slot after it
        // the value, 345.
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_NUM, 0, 7, 14, 345, 10, 60);
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_NUM_CENTER, 0, 8, 14, 345, 10, 70);
        // The amount of money travels in the id slot, sign included.
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_MONEY, -120, 9, 0, 0, 10, 80);
        // This type adds no draw in this scene, so the expected side ends at b + 90.
        App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_PARAMETER_UP, 0, 10, 0, 0, 10, 80);
        int b = AppData.ZLIST_DEPTH_BASE[AppData.ZLIST_NORMAL];
        SameBatchedPaint(
            g =>
            {
                Depth(g, b);
                App.DrawGauge00(g, 10, 20, 2, 4, 1, 0);
                Depth(g, b + 10);
                App.DrawBattleHPGauge(g, 10, 30, enemy.GetHp(), enemy.GetHpMax(), 0, 0);
                Depth(g, b + 30);
                enemy.Draw(g, 100, 150, 0, 1);
                Depth(g, b + 40);
                CharaOf(resident).DrawShadow(g, 120, 150, 0, 0, 1, false);
                Depth(g, b + 50);
                resident.DrawHuman(g, 130, 150, 0, 1, false);
                Depth(g, b + 60);
                enemy.DrawStateDantaisen(g, 140, 150, 0, 1);
                Depth(g, b + 70);
                App.DrawNumImage(g, 14, 345, 10, 60);
                Depth(g, b + 80);
                App.DrawNumImage(g, 14, "", 345, "", 10, 70, 0, Graphics.ANCHOR_CENTER);
                Depth(g, b + 90);
                App.DrawNumImagePlusMinus(g, AppData.RESNUM_SEB_YELLOW, -120, AppData.NUM_YEN, 10, 80, 0, 1);
            },
            g => App.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL));
    }

    /// <summary>
    /// The drawing loop guards each record by itself: a failure costs that record only, and the
    /// loop goes on with the next one.
    /// </summary>
    [Fact]
    public void A_record_that_fails_is_logged_and_the_next_draws_under_a_plain_replace()
    {
        TwoFighters();
        // Turned on so that the messages reach LogLines. The setting is static, so the finally
        // block must turn it off again for the tests that follow.
        Config.PRINT = true;
        try
        {
            App.ClearZSortObjects(AppData.ZLIST_NORMAL);
            // Only slots 0 and 1 are filled, so id 5 makes the lookup fail.
            App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_HUMAN, 5, 0, 0, 1, 100, 150, 0, 2, 255);
            App.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, 1, GameAnim, 1, 50, 60);
            int b = AppData.ZLIST_DEPTH_BASE[AppData.ZLIST_NORMAL];
            SamePaint(
                g =>
                {
                    Depth(g, b + 10);
                    g.SetRenderMode(Graphics.OP_REPL, 255, 0);
                    GameSprite(GameAnim).Draw(g, 50, 60, 1, -1);
                },
                g =>
                {
                    // A blend left over from before must not reach the record after the failure.
                    g.SetRenderMode(Graphics.OP_REPL, 64, 0);
                    App.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL);
                });
            Assert.Contains(LogLines, l => l.Contains("no battle fighter 5 of 2", StringComparison.Ordinal));
            Assert.Contains(LogLines, l => l.Contains("@\t1\t\t5\t0\t0\t1\t2", StringComparison.Ordinal));
        }
        finally
        {
            Config.PRINT = false;
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_list_number_outside_0_to_3_is_an_argument_error_naming_it(int zlist)
    {
        var e1 = Assert.Throws<ArgumentOutOfRangeException>(() => App.ClearZSortObjects(zlist));
        Assert.Contains("object list " + zlist, e1.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => App.InsertGameObject(zlist, 2, 0, 0, 0, 0, 0, 0));
        // The error arises inside a scene and comes out of Paint as a test failure, so the list
        // number is looked for in the message and not in the exception's type.
        var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => Paint(g => App.DrawZSortObjects(g, zlist, -1)));
        Assert.Contains("object list " + zlist, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_bounding_rectangle_of_a_sprite_is_moved_to_the_point_in_one_array()
    {
        int[] r = App.GetBRectSeb(GameSprite(GameAnim), 30, 40, 0);
        // The sprite's own box must be 5 by 5 from -2, -2, as 30 - 2 = 28 and 40 - 2 = 38.
        Assert.Equal([28, 38, 5, 5], r);
        // Both calls answer in the same array, so this one overwrites r; that is why its contents
        // are compared first.
        Assert.Same(r, App.GetBRectSeb(GameSprite(AppData.RESGAME_SEB_EFFECT_HIT_01), 0, 0, 3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sorts_end_ascending_and_the_exchange_sort_keeps_equal_depths_in_order(bool quick)
    {
        int[] depths = [5, 3, 5, 1, 3, 9, 0, 5, 2, 2];
        App.ClearZSortObjects(AppData.ZLIST_HUMAN_REV);
        for (int i = 0; i < depths.Length; i++)
        {
            App.InsertGameObject(AppData.ZLIST_HUMAN_REV, 2, i, depths[i], 0, 0, 0, 0);
        }
        App.Zsort(AppData.ZLIST_HUMAN_REV, quick);
        // The list array is longer than its count of records, so only the filled part is compared.
        int[][] list = App.gameObjects_[AppData.ZLIST_HUMAN_REV][..depths.Length];
        Assert.Equal([.. depths.Order().Select(d => d * 10)], list.Select(r => r[AppData.GOBJP_DEPTH]));
        // Ten different ids show that sorting lost or doubled no record, which the depths alone
        // could miss among equals.
        Assert.Equal(depths.Length, list.Select(r => r[AppData.GOBJP_ID]).Distinct().Count());
        if (!quick)
        {
            // Equal depths keep their order of insertion: the records of depth 5 have the ids 0, 2
            // and 7 and stay in that order. The quick sort is not held to this.
            Assert.Equal([6, 3, 8, 9, 1, 4, 0, 2, 7, 5], list.Select(r => r[AppData.GOBJP_ID]));
        }
    }

    [Fact]
    public void The_copies_copy_every_row_and_the_cloned_list_shares_its_elements()
    {
        int[][][] rows = [[[1, 2], [3]], [[4]]];
        int[][][] copy = AppData.ArrayCopy(rows);
        Assert.Equal(rows, copy);
        // The copy goes down to the innermost arrays, so writing to it leaves the source rows
        // alone.
        Assert.NotSame(rows[0][0], copy[0][0]);
        Assert.NotSame(rows[1], copy[1]);

        var v = new Vector<int[]>();
        v.AddElement([1]);
        v.AddElement([2]);
        Vector<int[]> clone = AppData.CloneVector(v);
        // The clone is a new list over the same arrays: a change inside an element shows in both,
        // while swapping slots in one does not move them in the other.
        Assert.NotSame(v, clone);
        Assert.Same(v.ElementAt(1), clone.ElementAt(1));
        AppData.ArrayChange(clone, 0, 1);
        Assert.Equal([2], clone.ElementAt(0));
        Assert.Equal([1], v.ElementAt(0));

        // Rows of different length, so the fill must go by each row's own length.
        bool[][] flags = [new bool[2], new bool[3]];
        AppData.ArrayInit(flags, true);
        Assert.All(flags, r => Assert.All(r, Assert.True));
    }
}
