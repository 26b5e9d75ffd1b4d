/*
 * Tests how touch areas reach a surface while forms draw, and what a touch on a dialog command
 * area does. The first two tests paint a FormSurface through a Manager, between BeginTouchRegist
 * and EndTouchRegist, and then look areas up by id on that surface. The last test paints nothing:
 * it hands hand-made touch events to OnTouchDlgCmd and reads the dialog's selection and the
 * canvas's key pulses. Work on the application's forms goes through Host.Invoke.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Framework.Tests.ImageDrawing;
using Framework.Tests.Support;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Framework.Tests.Forms;

/// <summary>
/// The built-in forms' touch areas: registered only while the form being drawn is the top one, with the drawing
/// origin added by the overloads that take the context and the whole logical screen by the one without a place.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class LibraryFormTouchAreaTests : ImageDrawTest
{
    private sealed class Manager : SurfaceManagerBase
    {
        public void Add(SurfaceBase s) => surfaceList_.Add(s);
    }

    /// <summary>A surface that draws with the origin at (5, 7).</summary>
    private sealed class FormSurface(Action<GraphicsContext> draw) : SurfaceBase
    {
        protected override void Draw(GraphicsContext g)
        {
            // The origin is set before the callback runs, so an overload that reads the context
            // turns (10, 20) into (15, 27).
            g.SetOrigin(5, 7);
            draw(g);
        }
    }

    /// <summary>A form whose drawing registers one area of each kind, ids from <paramref name="first"/>.</summary>
    private sealed class AreaForm(int first) : FormBase
    {
        public override void Draw(GraphicsContext g)
        {
            LibraryFormBase.AddTouch(first, 10, 20, 30, 40, 3, null);
            LibraryFormBase.AddTouch(g, first + 1, 10, 20, 30, 40, 4, null);
            LibraryFormBase.AddTouch(g, first + 2, 10, 20, 30, 40, null);
            LibraryFormBase.AddTouch(first + 3, null);
        }
    }

    [Fact]
    public void Only_the_top_form_registers_its_areas_the_context_overloads_add_the_origin_and_the_screen_area_covers_the_screen()
    {
        var surface = new FormSurface(g => App.Forms.Draw(g));
        var manager = new Manager();
        manager.Add(surface);
        Host.Invoke(() =>
        {
            App.SetScaleRatio(200f);
            // The forms use separate id ranges, 10 to 13 and 20 to 23, so an id found later tells
            // which form registered it.
            App.Forms.Push(new AreaForm(10));
            App.Forms.Push(new AreaForm(20));
            App.Forms.Execute();
            App.Forms.Execute();
        });
        Paint(g =>
        {
            manager.BeginTouchRegist(g);
            manager.Draw(g);
            manager.EndTouchRegist(g);
        });

        (int, int, int, int, int)? Area(int id) => surface.GetComponentId(id) is { } c ? (c.x, c.y, c.width, c.height, c.value) : null;
        // Ids 10 and 13 belong to the lower form, so neither its placed area nor its whole-screen
        // area may exist.
        Assert.Null(Area(10));
        Assert.Null(Area(13));
        Assert.Equal((10, 20, 30, 40, 3), Area(20));
        Assert.Equal((15, 27, 30, 40, 4), Area(21));
        // The overload without a value argument registers 0, where its neighbour above keeps the 4
        // it was given.
        Assert.Equal((15, 27, 30, 40, 0), Area(22));
        (int w, int h) = Host.Invoke(() => (App.GetWidth() * 100 / 200, App.GetHeight() * 100 / 200));
        // The screen area is in logical units: at a scale ratio of 200 the expected size is half
        // of the application's width and height, and the origin (5, 7) is not added.
        Assert.Equal((0, 0, w, h, 0), Area(23));
    }

    [Fact]
    public void Without_the_applications_form_stack_no_area_is_registered()
    {
        App.NoForms = true;
        var surface = new FormSurface(_ => LibraryFormBase.AddTouch(1, 0, 0, 10, 10, 0, null));
        var manager = new Manager();
        manager.Add(surface);
        Paint(g =>
        {
            manager.BeginTouchRegist(g);
            manager.Draw(g);
            manager.EndTouchRegist(g);
        });
        // The form stack is switched off before painting, so the AddTouch call in the draw
        // callback must leave no component behind.
        Assert.Null(surface.GetComponentId(1));
    }

    [Fact]
    public void Moving_onto_a_command_area_writes_its_value_and_releasing_on_it_also_clicks_its_first_key()
    {
        DialogForm form = Host.Invoke(() =>
        {
            var d = new DialogForm(3, "確認", "よろしいですか？", null, false);
            App.Forms.Push(d);
            d.Init();
            return d;
        });
        TouchOption option = TouchOption.Create();
        option.keys = [DuvizUrurary.App.Canvas.KEY_SOFT1, DuvizUrurary.App.Canvas.KEY_SOFT2];
        // The value packs the select flag together with the index 1, which is the number that
        // form.Select is expected to take.
        var area = new TouchComponent { id = LibraryFormBase.ID_DLGCMD, value = LibraryFormBase.VALUE_SELECT | 1, option = option };
        (bool Soft1, bool Select) Touch(int type) => Host.Invoke(() =>
        {
            DuvizUrurary.App.Canvas canvas = DuvizUrurary.App.Canvas.GetInstance();
            LibraryFormBase.OnTouchDlgCmd(type, area.value, new TouchEvent(type, area));
            // Key state is settled after the touch and before the pulses are read, all in one
            // Host.Invoke, so each result shows the keys pressed by that touch alone.
            canvas.DecideKeyState();
            return (canvas.CheckKeyPulse(DuvizUrurary.App.Canvas.KEY_SOFT1), canvas.CheckKeyPulse(DuvizUrurary.App.Canvas.KEY_SELECT));
        });

        Assert.Equal((false, false), Touch(TouchEvent.TYPE_ENTER));
        Assert.Equal(1, form.Select);
        // The selection goes back to 0 so that the later change to 1 can only come from the
        // release.
        Host.Invoke(() => form.SetTouchValue(LibraryFormBase.VALUE_SELECT, 0));
        Assert.Equal((false, false), Touch(TouchEvent.TYPE_CLICK));
        Assert.Equal(0, form.Select);
        // The release pulses the first entry of option.keys, KEY_SOFT1, and KEY_SELECT stays
        // quiet.
        Assert.Equal((true, false), Touch(TouchEvent.TYPE_UP));
        Assert.Equal(1, form.Select);
    }
}
