/*
 * Checks the life of behaviours attached to scene objects, from Awake through Start to OnDestroy,
 * together with lookup and destruction by type or name. The Stepping behaviour writes its
 * callbacks and routine ticks to one list, so a test can compare their order. The host is started
 * in the constructor, because the Scene property needs the engine that the Create callback hands
 * to the component.
 */
using System.Collections;
using Engine.Host;

namespace Engine.Headless.Tests;

/// <summary>Behaviours on scene objects: their creation, start and destruction steps and their routines, under the host's frames.</summary>
public sealed class SceneBehaviourTests
{
    private readonly Recorder component = new();
    private readonly EngineHost host;

    public SceneBehaviourTests()
    {
        host = HeadlessHost.Create(component);
        host.Start();
    }

    private Scene Scene => component.Engine.Scene;

    private sealed class Stepping : Behaviour
    {
        public List<string> Steps { get; } = [];

        protected override void Awake() => Steps.Add("awake");

        protected override void Start() => Steps.Add("start");

        protected override void OnDestroy() => Steps.Add("destroy");

        /// <summary>
        /// Has no end of its own, so it stops only when its behaviour is destroyed.
        /// </summary>
        public IEnumerator Ticks()
        {
            for (int i = 0; ; i++)
            {
                Steps.Add("tick " + i);
                yield return EndOfFrame.Mark;
            }
        }
    }

    [Fact]
    public void A_behaviour_wakes_when_added_starts_before_the_next_frame_and_its_routines_end_with_it()
    {
        SceneObject parent = Scene.Create("parent");
        SceneObject child = Scene.Create("child", parent);
        Stepping behaviour = child.AddBehaviour<Stepping>();
        Assert.Equal(["awake"], behaviour.Steps);

        host.RunFrame();
        Assert.Equal(["awake", "start"], behaviour.Steps);
        // Tick 0 is logged inside StartRoutine, and the two frames that follow add one tick each
        // as they end.
        behaviour.StartRoutine(behaviour.Ticks());
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(["awake", "start", "tick 0", "tick 1", "tick 2"], behaviour.Steps);

        // Only the parent is destroyed, but the child and its behaviour go with it. The frame run
        // afterwards adds no tick 3, which shows that the routine was dropped too.
        Scene.Destroy(parent);
        host.RunFrame();

        Assert.Equal(["awake", "start", "tick 0", "tick 1", "tick 2", "destroy"], behaviour.Steps);
        Assert.True(child.IsDestroyed && behaviour.IsDestroyed);
        Assert.Null(Scene.Find("child"));
        Assert.Equal(0, Scene.Routines.Count);
    }

    [Fact]
    public void Behaviours_are_found_and_destroyed_by_type_and_objects_by_name()
    {
        SceneObject found = Scene.FindOrCreate("x");
        Assert.Same(found, Scene.FindOrCreate("x"));
        Stepping behaviour = (Stepping)found.AddBehaviour(typeof(Stepping));

        Assert.Same(behaviour, found.GetBehaviour<Stepping>());
        // Lookup by a base type finds the derived behaviour.
        Assert.Same(behaviour, found.GetBehaviour(typeof(Behaviour)));
        Assert.True(found.DestroyBehaviour<Stepping>());
        Assert.False(found.DestroyBehaviour<Stepping>());
        // No frame ran between adding and destroying, so there is no "start" entry, and OnDestroy
        // did not need a frame to run.
        Assert.Equal(["awake", "destroy"], behaviour.Steps);
        Assert.Throws<ArgumentException>(() => found.AddBehaviour(typeof(string)));
        Assert.True(Scene.Destroy("x"));
        Assert.False(Scene.Destroy("x"));
        Assert.Throws<InvalidOperationException>(() => Scene.Destroy(Scene.ApplicationObject));
        // A behaviour made with new is attached to no scene object, and it refuses to start a
        // routine.
        Assert.Throws<InvalidOperationException>(() => new Stepping().StartRoutine(behaviour.Ticks()));
    }
}
