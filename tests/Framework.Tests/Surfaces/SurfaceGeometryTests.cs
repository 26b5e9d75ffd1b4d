/*
 * Checks how a surface converts between screen and local units, how it reports its size, and what
 * its debug view and touch areas look like in pixels. Tests of drawing put a callback in
 * OnDrawing, call OnDraw, and read back through Seen what the callback saw, because some values
 * differ inside a drawing. Tests of areas go through a manager: the surface is added, areas are
 * registered between BeginTouchRegist and EndTouchRegist, and only then is the result read.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Framework.Tests.Meshes;
using Framework.Tests.Support;

namespace Framework.Tests.Surfaces;

/// <summary>Screen and local units, the game size, window mode and the debug view of areas, on a headless screen.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SurfaceGeometryTests : MeshTest
{
    private readonly DrawingSurface surface_ = new();

    [Fact]
    public void ConversionsRoundTripWhenTheScaleDividesEvenly()
    {
        // Screen to local takes off the location and divides by the scale: (50 - 10) / 2 = 20 and
        // (60 - 20) / 2 = 20. The way back gives 20 * 2 + 10 = 50, exact only because nothing was
        // cut off in the division.
        surface_.SetLocation(10, 20);
        surface_.SetScaleRatio(200);
        int[] local = surface_.ScreenTouchToLocal(50, 60);
        Assert.Equal([20, 20], local);
        Assert.Equal([50, 60], surface_.LocalTouchToScreen(local[0], local[1]));
    }

    [Fact]
    public void TheTouchOffsetMovesScreenPointsUpInBothConversions()
    {
        // The offset is added to the screen y before the location is taken off: 60 - 18 - 10 = 32.
        // The way back undoes both, 32 + 10 + 18 = 60, and x is untouched.
        var lifted = new DrawingSurface { Offset = -18 };
        lifted.SetLocation(0, 10);
        Assert.Equal([5, 32], lifted.ScreenTouchToLocal(5, 60));
        Assert.Equal([5, 60], lifted.LocalTouchToScreen(5, 32));
        // The hit test of an area takes screen points as they are.
        var area = new TouchComponent { x = 0, y = 50, width = 10, height = 1 };
        // Without the offset the local y is 60 - 10 = 50, the one row this area covers. Were the
        // offset applied here too, y would be 32 and miss.
        Assert.True(lifted.CheckTouchComponent(area, 5, 60));
    }

    [Fact]
    public void GameSizeFollowsTheContextScaleWhileDrawing()
    {
        surface_.SetSize(600, 700);
        surface_.SetScaleRatio(250);
        Assert.Equal((240, 280), (surface_.GetGameWidth(), surface_.GetGameHeight()));
        // Inside a drawing the context's scale counts, not the surface's own: 600 / 2 = 300 and
        // 700 / 2 = 350. Outside it the surface's ratio of 250 applies, 600 / 2.5 = 240, and it is
        // back in force once OnDraw returns.
        Screen.Scale(200);
        surface_.OnDrawing = g => surface_.Seen = (surface_.GetGameWidth(), surface_.GetGameHeight());
        surface_.OnDraw(Screen);
        Assert.Equal((300, 350), surface_.Seen);
        Assert.Equal(240, surface_.GetGameWidth());
    }

    [Theory]
    [InlineData(280, 100f)]
    [InlineData(252, 90f)]
    public void WindowModeShrinksDrawingOnlyWhenTheGameIsSmallerThanTheLayout(int gameHeight, float scale)
    {
        // Height decides here, since the width already matches the layout: 252 of 280 gives a
        // scale of 90, while 280 of 280 stays at 100 and is not window mode at all.
        surface_.SetSize(240, gameHeight);
        surface_.OnDrawing = g =>
        {
            surface_.BeginWindow(g, 240, 280);
            surface_.Seen = ((int)g.GetScale(), surface_.IsWindowMode() ? 1 : 0);
            surface_.EndWindow();
        };
        surface_.OnDraw(Screen);
        Assert.Equal(((int)scale, scale < 100 ? 1 : 0), surface_.Seen);
        Assert.Equal(100f, Screen.GetScale());
    }

    [Fact]
    public void AWindowLeftOpenEndsWithTheDrawingAndEndWindowOutsideDoesNothing()
    {
        surface_.SetSize(240, 140);
        surface_.OnDrawing = g => surface_.BeginWindow(g, 240, 280);
        surface_.OnDraw(Screen);
        // OnDraw ends the window mode by itself, but the context keeps the scale of 140 / 280 = 50
        // percent. The late EndWindow finds no open window and so must not touch that scale.
        Assert.False(surface_.IsWindowMode());
        Assert.Equal(50f, Screen.GetScale());
        surface_.EndWindow();
        Assert.Equal(50f, Screen.GetScale());
    }

    [Fact]
    public void MouseCursorIsEmptyWithoutAnApplication()
    {
        Assert.True(surface_.GetMouseCursor().IsEmpty);
        // With no cursor to read, the third and fourth arguments come back as the point.
        DuvizUrurary.Types.Point p = surface_.GetMouseCursor(0, 0, 7, 9, 100, 100, 50);
        Assert.Equal((7, 9), (p.X, p.Y));
    }

    [Fact]
    public void SafeAreaIsZeroOffANotchedScreen()
    {
        Assert.False(surface_.IsBezelless());
        Assert.Equal(DuvizUrurary.Types.Alignment.None, surface_.GetSensorHousing());
        DuvizUrurary.Types.Padding p = surface_.GetBezellessSafeArea();
        // A padding of four zeros is a set value and differs from an empty one, so callers can't
        // use IsEmpty to ask whether there are insets.
        Assert.False(p.IsEmpty);
        Assert.Equal((0, 0, 0, 0), (p.Left, p.Top, p.Right, p.Bottom));
    }

    [Fact]
    public void DebugViewFillsEachAreaCyanWithARedOutlineOnePixelInside()
    {
        var manager = new Manager();
        manager.Add(surface_);
        surface_.SetLocation(20, 30);
        surface_.SetScaleRatio(200);
        manager.BeginTouchRegist(null);
        // On screen the area starts at 20 + 5 * 2 = 30 and 30 + 5 * 2 = 40, and measures 40 by 20.
        surface_.AddTouchComponent(1, 5, 5, 20, 10, 0, null);
        manager.EndTouchRegist(null);

        // The open batch is ended and the command list emptied first, so that the triangles
        // counted below come from DrawComponents alone.
        Screen.EndGLRender(true);
        Device.ClearCommands();
        manager.DrawComponents(Screen);
        RenderCommand[] shown = [.. Device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles)];

        // The area covers screen (30, 40) to (70, 60): a cyan fill at 32/255 over what is there, then a red outline on
        // the area's own edge pixels, drawn plainly.
        Assert.Equal(2, shown.Length);
        Assert.Equal((30f, 40f, 70f, 60f), Bounds(shown[0].Vertices!));
        Assert.All(shown[0].Vertices!, v => Assert.Equal(new Color32(0, 255, 255, 32), v.Color));
        Assert.Equal((30f, 40f, 70f, 60f), Bounds(shown[1].Vertices!));
        Assert.All(shown[1].Vertices!, v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        // 24 vertices make eight triangles, two for each of the four sides.
        Assert.Equal(24, shown[1].Vertices!.Length);
    }

    /// <summary>
    /// Vertex y grows upwards while screen y grows downwards, so the top edge comes from the
    /// largest y. Min and Max throw on an empty array.
    /// </summary>
    private static (float L, float T, float R, float B) Bounds(Vertex[] v) =>
        (v.Min(p => p.X), ScreenHeight - v.Max(p => p.Y), v.Max(p => p.X), ScreenHeight - v.Min(p => p.Y));

    [Fact]
    public void An_area_registered_inside_a_stretch_area_is_squeezed_with_it()
    {
        var rig = new StepRig();
        rig.Manager.BeginTouchRegist(null);
        int x = 60;
        int width = 100;
        // The stretch maps 150 units onto the 100 pixels from x = 60. The area's left edge becomes
        // 60 + 30 * 100 / 150 = 80 and its width 60 * 100 / 150 = 40, while y and height stay as
        // given.
        Screen.BeginStretchArea(ref x, ref width, 150);
        TouchComponent? inside;
        try
        {
            inside = rig.Surface.AddTouchComponent(1, 30, 5, 60, 10, 0, null);
        }
        finally
        {
            // Ended in a finally block, because a stretch left open by a failure would also
            // squeeze what is registered or drawn later on this context.
            Screen.EndStretchArea();
        }

        TouchComponent? outside = rig.Surface.AddTouchComponent(2, 30, 5, 60, 10, 0, null);
        rig.Manager.EndTouchRegist(null);
        Assert.Equal((80, 5, 40, 10), (inside!.x, inside.y, inside.width, inside.height));
        Assert.Equal((30, 5, 60, 10), (outside!.x, outside.y, outside.width, outside.height));
    }

    private sealed class Manager : SurfaceManagerBase
    {
        public void Add(SurfaceBase s) => surfaceList_.Add(s);
    }

    private sealed class DrawingSurface : SurfaceBase
    {
        /// <summary>
        /// Added to the screen y, so a negative value moves the touch point up.
        /// </summary>
        public int Offset { get; init; }

        public override int GetTouchOffset() => Offset;

        public Action<Graphics>? OnDrawing { get; set; }

        /// <summary>
        /// What a drawing callback noted, as a pair whose meaning each test chooses. It starts as
        /// (0, 0), so a callback that never ran fails the comparison.
        /// </summary>
        public (int, int) Seen { get; set; }

        protected override void Draw(Graphics g) => OnDrawing?.Invoke(g);
    }
}
