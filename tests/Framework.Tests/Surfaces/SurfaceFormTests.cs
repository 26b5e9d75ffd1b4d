using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Framework.Tests.Support;

namespace Framework.Tests.Surfaces;

/// <summary>
/// Surfaces under a form stack: the top form's hooks, touch values read and written through the top form or the UI
/// component an area was registered under (list bounds, the scroll background), pinches and bound pad buttons.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SurfaceFormTests : FrameworkStateTest
{
    private const int D = MotionEvent.ACTION_DOWN;
    private const int M = MotionEvent.ACTION_MOVE;
    private const int U = MotionEvent.ACTION_UP;

    /// <summary>Kinds of touch value: a list's first visible row, its selection, and a kind nobody holds.</summary>
    private const int FIRST = 0x10000;
    private const int SELECT = 0x20000;

    private readonly TestApplication app_;
    private readonly ValueForm bottom_ = new();
    private readonly ValueForm top_ = new();
    private readonly StepRig rig_ = new();

    public SurfaceFormTests()
    {
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        // No application runs frames here, so nothing may wait for the main thread.
        DuvizUrurary.Util.Config.ENGINE_EDITOR = false;
        // The language is looked up once, before there is an application: with one that runs no frames the look-up
        // would wait for its main thread, and the fonts of the components made here ask for it.
        _ = DuvizUrurary.Language.Language.GetLanguageCode();
        // Made after the framework's state was reset, so it is the current application.
        app_ = new TestApplication(withForm: false);
        TouchOption.buffer = new();
        app_.Forms.Push(bottom_);
        app_.Forms.Push(top_);
        bottom_.formProcMode_ = top_.formProcMode_ = FormManagerBase.MODE_UPDATE;
    }

    public override void Dispose()
    {
        UIComponent.Current = null;
        TouchOption.buffer = new();
        base.Dispose();
    }

    private LogSurface Surface => rig_.Surface;

    private void Button() => Surface.AddTouchComponent(1, 0, 0, 100, 100, 0, null);

    [Fact]
    public void OnlyTheTopFormsHookSeesEventsAndAFinishingFormsHookIsDropped()
    {
        var seen = new List<string>();
        Surface.RegistTouchEventHook(bottom_, e => { seen.Add("bottom"); return true; });
        Surface.RegistTouchEventHook(top_, e => { seen.Add("top " + e.type); return e.type != TouchEvent.TYPE_DOWN; });

        Assert.Equal("ENTER#1, ON#1", rig_.Step(Button, (D, 10, 10)));
        Assert.Equal(["top 2", "top 13", "top 0"], seen);

        seen.Clear();
        top_.formProcMode_ = FormManagerBase.MODE_FINISH;
        Assert.Equal("CLICK#1, UP#1, LEAVE#1, LOST#1", rig_.Step(Button, (U, 10, 10)));
        Assert.Empty(seen);
        // Dropped for good: back in an updating mode, the form's hook stays gone.
        top_.formProcMode_ = FormManagerBase.MODE_UPDATE;
        rig_.Step(Button, (D, 10, 10));
        Assert.Empty(seen);
        Surface.UnregistTouchEventHook(new FormBase());
    }

    /// <summary>A list of 20 rows, 5 visible, one row 10 units high, pressed at y 50; the first row read from where it is held.</summary>
    private string Dragged { get; set; } = "";

    private TouchOption ListDrag(UIComponent? component)
    {
        TouchOption option = null!;
        void List()
        {
            UIComponent.Current = component;
            option = TouchOption.Drag(0, 10).Arg([20, 5]);
            Surface.AddTouchComponent(3, 0, 0, 100, 200, FIRST | 7, option);
            UIComponent.Current = null;
        }
        rig_.Step(List, (D, 10, 50));
        Dragged = rig_.Step(List, (M, 10, 190));
        TouchOption dragged = option;
        rig_.Step(List, (U, 10, 190));
        return dragged;
    }

    [Fact]
    public void ListBoundsComeFromTheTopFormsFirstRow()
    {
        top_.Values[FIRST] = 3;
        bottom_.Values[FIRST] = 9;
        TouchOption o = ListDrag(null);
        Assert.Equal((19f, 171f), (o.dragTop, o.dragBottom));
        // The pointer far below is held at the list's end: 12 rows, not 14.
        Assert.Equal("GRID_DRAG(0,12)#3, ON#3", Dragged);
    }

    [Fact]
    public void ListBoundsComeFromTheAreasComponentWhenItHoldsTheValue()
    {
        top_.Values[FIRST] = 3;
        TouchOption held = ListDrag(new ValueComponent { [FIRST] = 5 });
        Assert.Equal((-1f, 151f), (held.dragTop, held.dragBottom));
        // A component without the kind leaves it to the form.
        TouchOption passed = ListDrag(new ValueComponent());
        Assert.Equal((19f, 171f), (passed.dragTop, passed.dragBottom));
    }

    [Fact]
    public void AreasRecordTheComponentCurrentWhenTheyWereRegistered()
    {
        var component = new ValueComponent();
        TouchComponent? under = null;
        TouchComponent? outside = null;
        rig_.Step(() =>
        {
            UIComponent.Current = component;
            under = Surface.AddTouchComponent(1, 0, 0, 50, 50, 0, null);
            UIComponent.Current = null;
            outside = Surface.AddTouchComponent(2, 50, 0, 50, 50, 0, null);
        }, (D, 10, 10));
        Assert.Same(component, under!.component);
        Assert.Null(outside!.component);
        // Asked by id, a held area counts only for the component it was registered under.
        Assert.False(Surface.CheckTouch(1));
        UIComponent.Current = component;
        Assert.True(Surface.CheckTouch(1));
    }

    private const int BG = 40;
    private const int BAR = 41;
    private const int SCROLL = 0x30000;

    /// <summary>A vertical bar of a 20-row list with 5 visible at x 200, and the background over the same column.</summary>
    private void ScrollAreas(int[]? barArgs, UIComponent? component = null)
    {
        UIComponent.Current = component;
        Surface.AddTouchComponent(BAR, 200, 0, 20, 10, SCROLL, barArgs == null ? null : TouchOption.Create(barArgs));
        UIComponent.Current = null;
        Surface.AddTouchComponent(BG, 0, 0, 30, 100, 0, null);
    }

    [Fact]
    public void AScrollBackgroundPressJumpsTheListAndTheBarIsPressedInTheNextStep()
    {
        Surface.SetScrollComponent(BG, [BAR]);
        void Areas() => ScrollAreas([20, 5, SELECT]);
        // The background's events go to the scroll handling, not to the surface.
        Assert.Equal("", rig_.Step(Areas, (D, 210, 60)));
        // Row 12 of 20 lies under y 60; half the visible rows above it make row 10 the first, and the selection
        // moves into view.
        Assert.Equal((10, 10), (top_.Values[SCROLL], top_.Values[SELECT]));
        Assert.Equal("ENTER#41, DOWN#41", rig_.Step(Areas));
        Assert.True(Surface.CheckFirstTouch(BAR));
    }

    [Fact]
    public void TheScrollBarsComponentTakesTheValuesItHolds()
    {
        Surface.SetScrollComponent(BG, [BAR]);
        var component = new ValueComponent { [SCROLL] = 0 };
        rig_.Step(() => ScrollAreas([20, 5, SELECT], component: component), (D, 210, 60));
        Assert.Equal(10, component[SCROLL]);
        Assert.False(top_.Values.ContainsKey(SCROLL));
        Assert.Equal(10, top_.Values[SELECT]);
    }

    [Theory]
    [InlineData(null, -1)]
    [InlineData(new[] { 5, 5, SELECT }, -1)]
    [InlineData(new[] { 20, 5, -1 }, 0)]
    public void ScrollBackgroundEdges(int[]? barArgs, int first)
    {
        Surface.SetScrollComponent(BG, [BAR]);
        rig_.Step(() => ScrollAreas(barArgs), (D, 210, 0));
        Assert.Equal(first, top_.Values.GetValueOrDefault(SCROLL, -1));
        Assert.False(top_.Values.ContainsKey(SELECT));
    }

    [Fact]
    public void TwoPointerMovesGivePinchEventsInLocalUnits()
    {
        Surface.SetScaleRatio(200);
        void Area() => Surface.AddTouchComponent(1, 0, 0, 200, 200, 0, null);
        // The wheel's pinch as the canvas makes it from the mouse: one pointer down, a second joins, then it moves
        // away and back.
        Surface.OnReceiveTouchEvent(new MotionEvent(D, [0], [0, 100], null, true));
        Surface.OnReceiveTouchEvent(new MotionEvent(MotionEvent.ACTION_POINTER_2_DOWN, [0, 1], [0, 100, 100, 100], null, true));
        Surface.OnReceiveTouchEvent(new MotionEvent(M, [0, 1], [0, 100, 300, 100], null, true));
        Assert.Equal("PINCH_START#1, PINCH(100)#1, ON#1", rig_.Step(Area));
        Surface.OnReceiveTouchEvent(new MotionEvent(M, [0, 1], [0, 100, 200, 100], null, true));
        // The pinch's last event is no positive one, so the held area also hears LEAVE and LOST.
        Assert.Equal("PINCH(-50)#1, LEAVE#1, LOST#1, ON#1", rig_.Step(Area));
        Surface.OnReceiveTouchEvent(new MotionEvent(MotionEvent.ACTION_POINTER_2_UP, [0, 1], [0, 100, 200, 100], null, true));
        Surface.OnReceiveTouchEvent(new MotionEvent(U, [0], [0, 100], null, true));
        Assert.DoesNotContain("PINCH", rig_.Step(Area), StringComparison.Ordinal);
    }

    private sealed class ValueForm : FormBase
    {
        public Dictionary<int, int> Values { get; } = [];

        public override int GetTouchValue(int type, int index) => Values.GetValueOrDefault(type);

        public override void SetTouchValue(int type, int value) => Values[type] = value;
    }

    private sealed class ValueComponent : UIComponent
    {
        private readonly Dictionary<int, int> values_ = [];

        public ValueComponent()
        {
            Enable = true;
        }

        public int this[int type]
        {
            get => values_[type];
            set => values_[type] = value;
        }

        protected override TouchValue GetTouchValue(int type, int index) =>
            values_.TryGetValue(type, out int v) ? v : TouchValue.Empty;

        protected override bool SetTouchValue(int type, int value)
        {
            if (!values_.ContainsKey(type))
            {
                return false;
            }
            values_[type] = value;
            return true;
        }
    }
}
