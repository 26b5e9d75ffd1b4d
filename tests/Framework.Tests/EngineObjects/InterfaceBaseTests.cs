/*
 * Exercises the component base in a hosted application: how a component's object is named and
 * found again, how marked fields reach properties, and how settings text is applied line by line.
 * Tests obtain a ZorviSampleInterface through Host.Invoke, call a life-cycle method or run a
 * frame, and read the outcome from its properties, its Steps list and LogLines. The settings text
 * is a static property, so a test that needs text sets it before the component loads.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.EngineObjects;

[Collection(FrameworkGlobals.Name)]
public sealed class InterfaceBaseTests : HostedApplicationTest
{
    public InterfaceBaseTests()
    {
        // Settings is static and would otherwise carry one test's text into the next.
        ZorviSampleInterface.Settings = null;
        Host.RunFrame();
    }

    [Fact]
    public void A_prefixed_component_lives_on_an_object_named_by_its_middle_part_under_the_framework_object()
    {
        Assert.Equal("Sample", ZorviSampleInterface.Name);
        Assert.Equal("PlainComponent", PlainComponent.Name);

        SceneObject first = Host.Invoke(ZorviSampleInterface.Instantiate);
        SceneObject second = Host.Invoke(ZorviSampleInterface.Instantiate);

        Assert.Same(first, second);
        Assert.Single(first.Behaviours);
        Assert.Equal(IApplication.FrameworkObjectName, first.Parent?.Name);
        Assert.True(Host.Invoke(ZorviSampleInterface.Exist));
        Assert.Same(first.Behaviours[0], Host.Invoke(ZorviSampleInterface.GetInstance));
        Assert.False(Host.Invoke(PlainComponent.Exist));
    }

    [Fact]
    public void Marked_fields_reach_their_properties_at_creation_and_at_start_and_a_missing_one_is_logged()
    {
        ZorviSampleInterface sample = Host.Invoke(() => ZorviSampleInterface.Instantiate().GetBehaviour<ZorviSampleInterface>()!);
        Config.ENGINE_EDITOR = false;

        // Creation copies just the field marked OnCreate: early_ gives Early 3, while Speed stays
        // 0 until the start step.
        Host.Invoke(sample.OnCreate);
        Assert.Equal((3, 0), (sample.Early, sample.Speed));
        Assert.Equal(["settings", "init"], sample.Steps);

        // The frame starts the component: speed_ is copied, level_ goes through its accessor into
        // LevelSeen, and missing_ has no property and is logged. Steps stays the same, so settings
        // are not loaded a second time.
        Host.RunFrame();
        Assert.Equal(8, sample.Speed);
        Assert.Equal("hard", sample.LevelSeen);
        Assert.Contains(LogLines, l => l.Contains("プロパティ「Missing」が見つかりません", StringComparison.Ordinal));
        Assert.Equal(["settings", "init"], sample.Steps);
    }

    [Fact]
    public void A_started_component_that_was_never_created_loads_its_settings_first()
    {
        ZorviSampleInterface sample = Host.Invoke(() => ZorviSampleInterface.Instantiate().GetBehaviour<ZorviSampleInterface>()!);

        Host.RunFrame();

        Assert.Equal(["settings"], sample.Steps);
        // Early stays 0 because the creation step did not run; Speed comes from the start step.
        Assert.Equal((0, 8), (sample.Early, sample.Speed));
    }

    [Fact]
    public void Each_settings_line_applies_by_itself_and_a_refused_type_does_not_stop_the_lines_after_it()
    {
        // Spaces around key and value are dropped, so " count_ = 5 " sets 5. The Vector2 line is
        // refused and logged, yet the lines below it still apply.
        ZorviSampleInterface.Settings = string.Join('\n',
            " count_ = 5 ",
            "place_ = (1.0, 2.0)",
            "title_ = a b",
            "area_ = (x:1.5, y:2, width:3, height:4)",
            "tint_ = -16711936",
            "flag_ = tRUE",
            "nothing here",
            "unknown = 1",
            "ratio_ = 0.25");
        ZorviSampleInterface sample = Host.Invoke(() => ZorviSampleInterface.Instantiate().GetBehaviour<ZorviSampleInterface>()!);

        Host.Invoke(sample.LoadSerializedObjects);

        Assert.Equal(5, sample.Count);
        Assert.Equal(default, sample.Place);
        Assert.Contains(LogLines, l => l.Contains("place_ = (1.0, 2.0) : un suppoerted type", StringComparison.Ordinal));
        Assert.Equal("a b", sample.Title);
        Assert.Equal(new RectF(1.5f, 2, 3, 4), sample.Area);
        Assert.Equal(Color32.FromArgb(-16711936), sample.Tint);
        Assert.True(sample.Flag);
        Assert.Equal(0.25, sample.Ratio);
        Assert.Contains(LogLines, l => l.Contains("nothing here", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Contains("unknown = 1", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_left_without_a_live_component_gets_a_new_one_that_loads_its_settings()
    {
        ZorviSampleInterface.Settings = "count_ = 2";
        SceneObject holder = Host.Invoke(ZorviSampleInterface.Instantiate);
        // The object outlives its component, so the next Instantiate must put a new component on
        // the same holder.
        Host.Invoke(() => holder.DestroyBehaviour<ZorviSampleInterface>());

        Host.Invoke(ZorviSampleInterface.Instantiate);

        ZorviSampleInterface again = Assert.IsType<ZorviSampleInterface>(Assert.Single(holder.Behaviours));
        Assert.Equal(2, again.Count);
    }
}
