using DuvizUrurary.Surface;
using Framework.Tests.Support;

namespace Framework.Tests.Surfaces;

/// <summary>
/// Options built afresh every frame: the pooled option handed out again takes the new drag cells, margin, extra
/// value and scroll arguments in the arrays it already has, so that a frame's registrations allocate nothing, while
/// a copy taken earlier (as the held area's is) keeps the values it was copied with.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TouchOptionReuseTests : IDisposable
{
    private const int BG = 9;
    private const int BAR = 10;

    public TouchOptionReuseTests() => TouchOption.buffer = new();

    public void Dispose() => TouchOption.buffer = new();

    public static TheoryData<string> Setters => new() { "drag cells", "margin", "extra value" };

    /// <summary>A pooled option built by the setter from <paramref name="v"/>, and the array the setter filled.</summary>
    private static TouchOption Build(string setter, int v) => setter switch
    {
        "drag cells" => TouchOption.Drag(v, v + 1, 100, 40, 4, 1),
        "margin" => TouchOption.Create().Margin(v, v + 1, v + 2, v + 3),
        _ => TouchOption.Create().ExtendValues(v),
    };

    private static int[]? Filled(TouchOption o, string setter) => setter switch
    {
        "drag cells" => o.dragCell,
        "margin" => o.margin,
        _ => o.extendValues,
    };

    private static int[] Expected(string setter, int v) => setter switch
    {
        "drag cells" => [v, v + 1, 100, 40, 4, 1],
        "margin" => [v, v + 1, v + 2, v + 3],
        _ => [v],
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void A_pooled_option_built_again_takes_the_new_values_without_allocating_and_an_earlier_copy_keeps_the_old(string setter)
    {
        TouchOption first = Build(setter, 1);
        var copy = new TouchOption(first);
        TouchOption.ReleaseUnheld();

        long before = GC.GetAllocatedBytesForCurrentThread();
        TouchOption again = Build(setter, 7);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Same(first, again);
        Assert.Equal(0, after - before);
        Assert.Equal(Expected(setter, 7), Filled(again, setter));
        Assert.Equal(Expected(setter, 1), Filled(copy, setter));
    }

    // The background's size and the option it is registered with: its arguments are the entries per row given (1
    // without any) and whether it is wider than high.
    [Theory]
    [InlineData(30, 100, null, new[] { 1, 0 })]
    [InlineData(100, 30, new[] { 3 }, new[] { 3, 1 })]
    [InlineData(100, 30, new[] { 4, 0 }, new[] { 4, 1 })]
    public void A_scroll_background_takes_its_arguments_every_frame_without_allocating(int width, int height, int[]? given, int[] args)
    {
        var rig = new StepRig();
        rig.Surface.SetScrollComponent(BG, [BAR]);
        long allocated = 0;
        TouchComponent? Register()
        {
            rig.Manager.ClearTouchComponent();
            rig.Manager.BeginTouchRegist(null);
            TouchOption? option = given == null ? null : TouchOption.Create([.. given]);
            long before = GC.GetAllocatedBytesForCurrentThread();
            TouchComponent? c = rig.Surface.AddTouchComponent(BG, 0, 0, width, height, 0, option);
            long after = GC.GetAllocatedBytesForCurrentThread();
            rig.Manager.EndTouchRegist(null);
            allocated = after - before;
            return c;
        }
        Assert.Equal(args, Register()!.option!.args);
        TouchComponent second = Register()!;
        Assert.Equal(0, allocated);
        Assert.Equal(args, second.option!.args);
    }
}
