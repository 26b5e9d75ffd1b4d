using System.Globalization;
using System.Numerics;
using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Engine.Rendering;
using Packer;

namespace Game.Tests.School;

/// <summary>
/// The school screen drawn on the headless host over a fixture school (one floor of slots stacked one above the
/// other, slot l at x 0, y 40·l): the camera area, the room buttons by the selected room's state, their row and the
/// scroll bar's thumb, and the room commands from the button to the opened sub-screen and its applied answer.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SchoolScreenDrawingTests : SubFormTest
{
    private const int Entrance = 4, Classroom = 5, Shop = 6, Tower = 7, Hall = 8;

    private static HeyaData Room(int id, int type, int levelMax = 0, int level = 1, int flag = 0)
    {
        var cells = new string[24];
        Array.Fill(cells, "0");
        cells[0] = id.ToString(CultureInfo.InvariantCulture);
        cells[1] = "room" + cells[0];
        cells[2] = type.ToString(CultureInfo.InvariantCulture);
        cells[4] = "1";
        cells[6] = levelMax.ToString(CultureInfo.InvariantCulture);
        cells[7] = "10";
        cells[9] = "";
        cells[22] = "";
        cells[23] = flag.ToString(CultureInfo.InvariantCulture);
        return new HeyaData(id, string.Join('\t', cells)) { level_ = level };
    }

    private readonly GakkouForm form_;

    public SchoolScreenDrawingTests()
    {
        Host.Invoke(() =>
        {
            App.heyaData_ = DataTables.AdjustDataList([
                Room(Entrance, HeyaData.TYPE_GENKAN), Room(Classroom, HeyaData.TYPE_KYOUSHITSU, levelMax: 3, flag: HeyaData.FLAG_SAIHAICHI_KANOU),
                Room(Shop, HeyaData.TYPE_BAITEN), Room(Tower, HeyaData.TYPE_SONOTA, levelMax: 2, level: 2),
                Room(Hall, HeyaData.TYPE_SONOTA, levelMax: 2, level: 2, flag: HeyaData.FLAG_SAIHAICHI_KANOU)]);
        });
        NewGame();
        InstallSheets();
        Host.Invoke(() =>
        {
            // The big command button: 120 × 20 with its plate as the second layer.
            ResourceManager pictures = App.resInterface_!;
            var big = new SebWriter(1, 1);
            big.AddLayer([SebSprite.Image(0, 0, 0, 0, 0, 0, 120, 20)]);
            big.AddLayer([SebSprite.Image(0, 0, 0, 0, 0, 0, 120, 20)]);
            pictures.seb[MyFormBase.SEB_BUTTON_BIG] = new Seb(big.ToArray()) { Resource = pictures };
            var w = new SebWriter(1, 1);
            for (int l = 0; l < 5; l++)
            {
                w.AddLayer([SebSprite.Shape(0, 0, 0, 40 * l, 60, 40)]);
            }
            App.resGakkou_ = new ResourceManager { seb = [new Seb(w.ToArray())] };
            App.gakkou_!.floor_ =
            [
                new GakkouFloor
                {
                    id_ = 0,
                    heya_ =
                    [
                        new GakkouFloor.Heya(App.heyaData_![Entrance], 3),
                        new GakkouFloor.Heya(App.heyaData_[Shop], 3) { enable_ = false },
                        new GakkouFloor.Heya(App.heyaData_[Classroom], 3),
                        new GakkouFloor.Heya(App.heyaData_[Tower], 3),
                        new GakkouFloor.Heya(App.heyaData_[Hall], 3),
                    ],
                },
            ];
            Array.Fill(App.eventNum_, 1);
            // A new game starts every room kind at level 1; these two stand at their top level.
            App.heyaData_[Tower]!.level_ = 2;
            App.heyaData_[Hall]!.level_ = 2;
        });
        form_ = Push(new GakkouForm());
    }

    private void Select(int slot)
    {
        Host.Invoke(() =>
        {
            form_.screen_.camX_ = 0;
            form_.screen_.camY_ = 0;
            form_.PickRoom(30, form_.screen_.VIEW_Y + 40 * slot + 20);
        });
        Frames(2);
    }

    // "変更する" is a small centred button, the others big ones.
    private bool HasButton(int command) => Area(command == GakkouForm.SELECT2_ROOM ? GameView.ID_GRADATION_BOX : GameView.ID_DLGCMD, GakkouForm.VALUE_SELECT2 | command) is not null
        || Area(GameView.ID_DLGCMD, GakkouForm.VALUE_SELECT2 | command) is not null;

    [Fact]
    public void The_game_area_is_the_camera_area()
    {
        Assert.NotNull(Area(GameView.ID_CAMERA, 0));
        Assert.Equal(GakkouForm.STATE_MAIN, form_.state_);
    }

    [Theory]
    [InlineData(1, true, false)] // a locked shop: "売店を開く"
    [InlineData(2, true, true)] // an open, re-placeable room below its top level: "変更する" and "ﾚﾍﾞﾙｱｯﾌﾟ"
    [InlineData(3, false, false)] // at its top level and fixed: no buttons
    [InlineData(4, true, false)] // at its top level, re-placeable: "変更する" alone
    public void The_room_buttons_follow_the_selected_rooms_state(int slot, bool room, bool levelUp)
    {
        Select(slot);
        Assert.Equal(slot, form_.select_);
        Assert.Equal((room, levelUp), (HasButton(GakkouForm.SELECT2_ROOM), HasButton(GakkouForm.SELECT2_LEVEL_UP)));
    }

    [Fact]
    public void Nothing_selected_shows_no_room_buttons()
    {
        Frames(1);
        Assert.False(HasButton(GakkouForm.SELECT2_ROOM) || HasButton(GakkouForm.SELECT2_LEVEL_UP));
    }

    [Theory]
    [InlineData(0, 40, 0, 45)] // under the room
    [InlineData(100, 40, 0, 145)]
    [InlineData(200, 40, 0, 165)] // near the band's bottom: above the room
    [InlineData(200, 40, 40, 125)]
    public void The_buttons_sit_under_the_room_or_above_it_near_the_bands_bottom(int top, int height, int camY, int y)
    {
        (int X, int Y) place = Host.Invoke(() =>
        {
            form_.heyaLeft_ = 0;
            form_.heyaWidth_ = 60;
            form_.heyaTop_ = top;
            form_.heyaHeight_ = height;
            form_.screen_.camY_ = camY;
            form_.screen_.VIEW_H = 340;
            return form_.ButtonPlace();
        });
        Assert.Equal((75, y), place);
    }

    [Theory]
    [InlineData(0, 300, 200, 100, 66)] // the view at the top: the thumb at the track's top
    [InlineData(150, 300, 200, 149, 66)]
    [InlineData(0, 0, 0, 100, 0)]
    public void The_scroll_thumb_is_placed_and_sized_by_the_value_over_the_range(int value, int maximum, int large, int top, int length) =>
        Assert.Equal((top, length), GakkouForm.ScrollThumb(100, 100, value, maximum, large));

    /// <summary>One logic step of the school with the keys clicked in it.</summary>
    private void Step(int keys = 0) => Host.Invoke(() =>
    {
        DuvizUrurary.App.Canvas canvas = DuvizUrurary.App.Canvas.GetInstance();
        canvas.DecideKeyState();
        if (keys != 0)
        {
            canvas.KeyClick(keys);
        }
        canvas.DecideKeyState();
        form_._update(0, false);
    });

    [Fact]
    public void Unlocking_a_locked_room_asks_first_then_pays_its_price_and_opens_it()
    {
        Host.Invoke(() => App.SetInt(AppData.SAVEI_RESEARCH_POINT, 50));
        Select(1);
        Host.Invoke(() => form_.select2_ = GakkouForm.SELECT2_ROOM);
        Step(DuvizUrurary.App.Canvas.KEY_SELECT);
        SubForm ask = Assert.IsType<SubForm>(form_.dialog_);
        Assert.Equal((SubForm.TYPE_HEYA_KAIHOU_CONFIRM, Shop, 0), (ask.type_, ask.value1_, form_.select2_));
        Frames(4);
        StepKeys(ask, DuvizUrurary.App.Canvas.KEY_SELECT);
        UntilGone(ask);
        Frames(1);
        Assert.Null(form_.dialog_);
        Assert.Equal((40, true), Host.Invoke(() => (App.GetResearchPoint(), App.gakkou_!.floor_[0].heya_[1].enable_)));
    }

    [Fact]
    public void The_level_up_command_opens_its_screen_and_stays_set()
    {
        Select(2);
        Host.Invoke(() => form_.select2_ = GakkouForm.SELECT2_LEVEL_UP);
        Step(DuvizUrurary.App.Canvas.KEY_SELECT);
        Assert.IsType<SubForm>(Top);
        Assert.Equal((SubForm.TYPE_HEYA_LEVEL_UP, Classroom), (((SubForm)Top!).type_, ((SubForm)Top!).value1_));
        Assert.Equal(GakkouForm.SELECT2_LEVEL_UP, form_.select2_);
    }

    [Theory]
    [InlineData(DuvizUrurary.App.Canvas.KEY_SOFT1)] // "ホーム"
    [InlineData(DuvizUrurary.App.Canvas.KEY_SOFT2)] // "戻る"
    public void Both_soft_keys_leave_the_school_and_home_leaves_no_sub_screen_or_school_behind(int key)
    {
        Assert.Equal((AppData.softLabels[AppData.SOFT_HOME], AppData.softLabels[AppData.SOFT_MODORU]), Host.Invoke(() => (form_.GetLeftSoftLabel(), form_.GetRightSoftLabel())));
        Step(key);
        UntilGone(form_);
        if (key == DuvizUrurary.App.Canvas.KEY_SOFT1)
        {
            Assert.DoesNotContain(Stack, f => f.GetId() is AppData.FORMID_SUB or AppData.FORMID_GAKKOU);
        }
    }

    /// <summary>
    /// The colour the last draw covering the point (in the target's pixels, from its top-left) leaves there; none
    /// when nothing covers it. Only the plain, visible shapes count: textured draws (sprites, text, the picture
    /// itself) are batched apart from them, and a batch's scissor is not the one each shape was drawn with.
    /// </summary>
    private static int? ColourAt(RenderCommand[] frame, int target, float x, float y)
    {
        int? colour = null;
        foreach (RenderCommand c in frame)
        {
            if (c.TargetIndex != target || c.TextureIndex != RenderCommand.None || c.Vertices is not { } v
                || c.Kind is not (RenderCommandKind.Triangles or RenderCommandKind.Mesh))
            {
                continue;
            }
            var p = new Vector2(x, c.TargetHeight - y);
            int[]? index = c.Indices is { Length: > 0 } i ? i : null;
            int count = index?.Length ?? v.Length;
            for (int t = 0; t + 2 < count; t += 3)
            {
                Vertex a = v[index?[t] ?? t], b = v[index?[t + 1] ?? t + 1], d = v[index?[t + 2] ?? t + 2];
                if (a.Color.A != 0 && Inside(p, Place(a, c.Model), Place(b, c.Model), Place(d, c.Model)))
                {
                    colour = (a.Color.R << 16) | (a.Color.G << 8) | a.Color.B;
                }
            }
        }
        return colour;
    }

    private static Vector2 Place(Vertex v, Matrix4x4 model)
    {
        Vector3 p = Vector3.Transform(new Vector3(v.X, v.Y, v.Z), model);
        return new Vector2(p.X, p.Y);
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>The target the school's floor picture is drawn into: the first one the frame sets that is not the screen.</summary>
    private static int PictureTarget(RenderCommand[] frame) =>
        frame.First(c => c.Kind == RenderCommandKind.SetTarget && c.TargetIndex != RenderCommand.None).TargetIndex;

    [Theory]
    [InlineData(120, 176, 0x5AA0C1)] // the information panel's outline on its top row
    [InlineData(120, 200, 0x221F64)] // its fill between the rows
    [InlineData(120, 270, 0xEAF9FF)] // the selected room's box, under its explanation
    public void The_information_panel_and_the_room_box_are_drawn_in_their_colours_at_their_places(int x, int y, int rgb)
    {
        Select(2);
        RenderCommand[] frame = PaintFrame();
        int bottom = Host.Invoke(() => form_.screen_.VIEW_Y + form_.screen_.VIEW_H);
        Assert.Equal(280, bottom);
        Assert.Equal(rgb, ColourAt(frame, RenderCommand.None, x + 0.5f, y + 0.5f));
    }

    [Theory]
    [InlineData(-32, 0xD9BE43)] // the view at the building's top: the thumb's rim at the track's top
    [InlineData(20, 0x1E1E1E)] // scrolled down: the groove shows there, the thumb has moved down
    public void The_scroll_thumb_is_drawn_into_the_floor_picture_at_the_tracks_top_only_with_the_view_at_the_top(int camY, int rgb)
    {
        Host.Invoke(() =>
        {
            form_.screen_.camX_ = ScreenView.GAKKOU_VIEW_X;
            form_.screen_.camY_ = camY;
        });
        RenderCommand[] frame = PaintFrame();
        Assert.NotNull(Host.Invoke(() => form_.offGameScreen_));
        // The track stands 12 from the view's right edge, 32 under its top, 8 wide; the thumb's rim lies 1 down.
        int top = Host.Invoke(() => form_.screen_.VIEW_Y);
        Assert.Equal(rgb, ColourAt(frame, PictureTarget(frame), 240 - 12 + 4.5f, top + 32 + 1.5f));
    }

    [Fact]
    public void The_floor_picture_is_drawn_on_top_and_kept_under_a_sub_screen()
    {
        RenderCommand[] shown = PaintFrame();
        Assert.Contains(shown, c => c.Kind is RenderCommandKind.Mesh or RenderCommandKind.Triangles && c.TargetIndex == PictureTarget(shown));
        Push(SubForm.MakeDialog("x"));
        Frames(2);
        RenderCommand[] covered = PaintFrame();
        Assert.DoesNotContain(covered, c => c.Kind is RenderCommandKind.Mesh or RenderCommandKind.Triangles && c.TargetIndex != RenderCommand.None);
        Host.Invoke(form_.ResetOffscreen);
        RenderCommand[] reset = PaintFrame();
        Assert.Contains(reset, c => c.Kind is RenderCommandKind.Mesh or RenderCommandKind.Triangles && c.TargetIndex != RenderCommand.None);
        Assert.False(Host.Invoke(() => form_.screen_.resetOffscreen_));
    }

    [Fact]
    public void Home_closes_every_sub_screen_and_school_over_and_under_one_and_keeps_the_screens_below()
    {
        // Boot, the fixture's school, a sub-screen over it, a second school over that, the top one pressing "ホーム".
        SubForm between = Push(SubForm.MakeDialog("between"));
        GakkouForm top = Push(new GakkouForm());
        Assert.Equal(4, Stack.Length);
        Host.Invoke(() =>
        {
            DuvizUrurary.App.Canvas canvas = DuvizUrurary.App.Canvas.GetInstance();
            canvas.DecideKeyState();
            canvas.KeyClick(DuvizUrurary.App.Canvas.KEY_SOFT1);
            canvas.DecideKeyState();
            Assert.True(top._update(0, false));
        });
        foreach (FormBase gone in (FormBase[])[top, between, form_])
        {
            UntilGone(gone);
        }
        Assert.IsType<BootForm>(Assert.Single(Stack));
    }

    [Fact]
    public void A_queued_sub_screen_is_shown_last_first_awaited_and_ends_the_step()
    {
        SubForm first = SubForm.MakeDialog("first"), last = SubForm.MakeDialog("last");
        int frame = Host.Invoke(() =>
        {
            App.AddDelayForm(first);
            App.AddDelayForm(last);
            return form_.frame_;
        });
        Step();
        Assert.Equal((last, frame, 1), Host.Invoke(() => (form_.dialog_, form_.frame_, App.delayForms_.Count)));
        Assert.Same(first, Host.Invoke(App.TakeDelayForm));
        Assert.Null(Host.Invoke(App.TakeDelayForm));
        Frames(2);
        Assert.Same(last, Top);
    }
}
