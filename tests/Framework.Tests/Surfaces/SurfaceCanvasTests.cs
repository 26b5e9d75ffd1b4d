using DuvizUrurary.App;
using DuvizUrurary.Surface;
using Framework.Tests.Keys;
using Framework.Tests.Support;

namespace Framework.Tests.Surfaces;

/// <summary>
/// A surface fed by the canvas of a running application, stepped once a logic step: the wheel's pinch and an area's
/// bound pad button from a scripted pad.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SurfaceCanvasTests : FrameworkStateTest
{
    private readonly KeyHost keys_;
    private readonly StepRig rig_ = new();

    public SurfaceCanvasTests()
    {
        TouchOption.buffer = new();
        keys_ = new KeyHost(new Engine.Headless.HeadlessOptions { Width = 240, Height = 280 });
        rig_.Surface.SetSize(240, 280);
    }

    public override void Dispose()
    {
        keys_.Dispose();
        TouchOption.buffer = new();
        base.Dispose();
    }

    [Fact]
    public void TheMouseCursorMapsIntoTheSurfaceAndIntoAZoomedCameraUnlessTheButtonIsHeld()
    {
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        rig_.Surface.SetLocation(20, 40);
        rig_.Surface.SetScaleRatio(200);
        keys_.Surfaces.Add(rig_.Surface);
        // Engine positions count from the bottom-left of the 280 high screen.
        keys_.Script.MouseMove(keys_.Next, new System.Numerics.Vector2(120, 280 - 80)).MouseDown(keys_.Next);
        keys_.Host.RunFrames(2);
        DuvizUrurary.Types.Point held = keys_.Host.Invoke(() => rig_.Surface.GetMouseCursor(0, 0, 7, 9, 100, 100, 50));
        keys_.Script.MouseUp(keys_.Next);
        keys_.Host.RunFrames(2);

        Assert.True(held.IsEmpty);
        DuvizUrurary.Types.Point local = keys_.Host.Invoke(() => rig_.Surface.GetMouseCursor());
        Assert.Equal((50, 20), (local.X, local.Y));
        DuvizUrurary.Types.Point world = keys_.Host.Invoke(() => rig_.Surface.GetMouseCursor(10, 0, 7, 9, 100, 100, 50));
        Assert.Equal((180, 140, 0), (world.X, world.Y, world.H));
    }

    [Fact]
    public void OnTheDesktopTheLayoutIsCentredOnTheCanvasOnceEachTime()
    {
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        var layout = new LayoutManager(rig_.Surface);
        (int, int) After(Action? canvas) => keys_.Host.Invoke(() =>
        {
            canvas?.Invoke();
            layout.DoAdjustSurfaceLayout();
            layout.DoAdjustSurfaceLayout();
            return (rig_.Surface.GetX(), rig_.Surface.GetY());
        });

        // The canvas as large as the application: the layout stays as placed, however often it is made.
        Assert.Equal((10, 20), After(null));
        // A canvas 200 high over the application's 280: everything moves up by half the difference.
        Assert.Equal((10, -20), After(() => Canvas.GetInstance().SetAspectRatio(240, 200)));
    }

    private sealed class LayoutManager : SurfaceManagerBase
    {
        public LayoutManager(SurfaceBase surface) => surfaceList_.Add(surface);

        protected override void AdjustSurfaceLayout() => surfaceList_[0].SetLocation(10, 20);
    }

    [Fact]
    public void InTheEditorsNotchedScreenAClickBesideTheHousingMovesItAcross()
    {
        // This one needs the emulated notched screen: the fixture's own small host goes first.
        keys_.Dispose();
        DuvizUrurary.Util.Config.ENGINE_EDITOR = true;
        using var keys = new KeyHost(new Engine.Headless.HeadlessOptions { Width = 2436, Height = 1125 });
        keys.Step = canvas => rig_.Step(() => { });
        var sides = new List<DuvizUrurary.Types.Alignment>();
        void Click(float x, float yFromTop)
        {
            keys.Script.MouseMove(keys.Next, new System.Numerics.Vector2(x, 1125 - yFromTop)).MouseDown(keys.Next);
            keys.Host.RunFrames(2);
            keys.Script.MouseUp(keys.Next);
            keys.Host.RunFrames(2);
            sides.Add(keys.Host.Invoke(DuvizUrurary.Native.ZorviPlugin.GetSensorHousing));
        }
        Click(2400, 560);
        Click(30, 100);
        Click(30, 560);
        Click(30, 560);
        Click(2400, 600);
        Assert.Equal(
        [
            DuvizUrurary.Types.Alignment.Left, DuvizUrurary.Types.Alignment.Left, DuvizUrurary.Types.Alignment.Right,
            DuvizUrurary.Types.Alignment.Right, DuvizUrurary.Types.Alignment.Left,
        ], sides);
    }

    [Fact]
    public void TheWheelOverAWorldViewPinchesItsArea()
    {
        keys_.Surfaces.Add(rig_.Surface);
        keys_.Surfaces.WheelMode = Canvas.MOUSE_WHEEL_PINCH;
        var steps = new List<string>();
        keys_.Step = canvas => steps.Add(rig_.Step(() => rig_.Surface.AddTouchComponent(1, 0, 0, 240, 280, 0, null)));
        keys_.Script.Wheel(keys_.Next, new System.Numerics.Vector2(0, 1));
        keys_.Host.RunFrames(1);
        keys_.Script.Wheel(keys_.Next, new System.Numerics.Vector2(0, -1));
        keys_.Host.RunFrames(1);
        // A notch spreads the pointers across most of the area and the next draws them back together.
        Assert.Equal(["PINCH_START#1, PINCH(200)#1, ON#1", "PINCH(-200)#1, LEAVE#1, LOST#1, ON#1"], steps);
    }

    [Fact]
    public void ABoundButtonClicksOnlyWhenNoAreaOfferedBeforeItTookThePointer()
    {
        var clicks = new List<int>();
        var pulseSteps = new List<string>();
        int pulses = 0;
        void Areas()
        {
            rig_.Surface.AddTouchComponent(1, 0, 0, 100, 100, 0, TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY));
            rig_.Surface.AddTouchComponent(2, 150, 0, 50, 50, 0, TouchOption.Create()
                .Button(Joystick.Buttons.A, 0, 0, 0, 100).OnTouchEvent(e => clicks.Add(e.type)));
        }
        keys_.Step = canvas =>
        {
            bool pulse = Joystick.CheckKeyPulse((int)Joystick.Buttons.A);
            if (pulse && ++pulses == 1)
            {
                // The first pulse comes with a press on the higher area, which ends the offering before the button.
                rig_.Surface.OnReceiveTouchEvent(new MotionEvent(MotionEvent.ACTION_DOWN, [0], [10, 10], null, true));
            }
            rig_.Step(Areas);
            if (pulse)
            {
                pulseSteps.Add(string.Join(",", clicks));
            }
        };
        keys_.Script.PadConnect(keys_.Next, "pad");
        keys_.Host.RunFrames(1);
        keys_.Script.PadDown(keys_.Next, 0).PadUp(keys_.Next + 2, 0);
        keys_.Host.RunFrames(4);
        // The second pulse comes in a step without pointer input, the area still held: the button clicks once.
        keys_.Script.PadDown(keys_.Next, 0).PadUp(keys_.Next + 2, 0);
        keys_.Host.RunFrames(4);

        Assert.Equal(["", "5"], pulseSteps);
        Assert.Equal([TouchEvent.TYPE_CLICK], clicks);
    }
}
