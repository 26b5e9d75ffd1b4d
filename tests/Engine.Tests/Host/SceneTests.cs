/*
 * Exercises the scene tree and the calling of behaviour methods by name. Tree builds a fixed set
 * of objects in which one name occurs three times, so the lookup tests can tell the search order
 * apart. The Counting behaviour and its base write down which of their methods ran, so the tests
 * of CallMethod can see both the returned flag and the effect. The ownership test tries forbidden
 * moves and then checks that the tree is unchanged.
 */
using Engine.Host;

namespace Engine.Tests.Host;

/// <summary>The scene: objects by name, children and behaviours in order, methods called by name.</summary>
public class SceneTests
{
    /// <summary>
    /// Returns "A", the root that has children two levels deep, for tests that go on to work with
    /// it.
    /// </summary>
    private static SceneObject Tree(Scene scene)
    {
        // Main (the application object), then: A [A1 [Target], A2], Target, B [Target]
        SceneObject a = scene.Add(new SceneObject("A"));
        // AddChild returns the child it was given, so the chained call puts "Target" under "A1"
        // and not beside it.
        a.AddChild(new SceneObject("A1")).AddChild(new SceneObject("Target"));
        a.AddChild(new SceneObject("A2"));
        scene.Add(new SceneObject("Target"));
        scene.Add(new SceneObject("B")).AddChild(new SceneObject("Target"));
        return a;
    }

    /// <summary>
    /// "Target" must be the one under "A1": the search goes down through A and A1 before it reaches
    /// the root "Target". A search level by level would find that root first, and its parent would
    /// be null.
    /// </summary>
    [Theory]
    [InlineData("Main", null)]
    [InlineData("A2", "A")]
    [InlineData("Target", "A1")]
    public void Find_gives_the_first_object_of_the_name_each_object_before_its_children(string name, string? parent)
    {
        var scene = new Scene();
        Tree(scene);

        SceneObject? found = scene.Find(name);

        Assert.NotNull(found);
        Assert.Equal(name, found.Name);
        Assert.Equal(parent, found.Parent?.Name);
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "target" misses the three objects named "Target".
    /// </summary>
    [Theory]
    [InlineData("ZorviFramework")]
    [InlineData("target")]
    [InlineData("")]
    public void Find_gives_null_when_no_object_has_exactly_that_name(string name)
    {
        var scene = new Scene();
        Tree(scene);

        Assert.Null(scene.Find(name));
    }

    [Fact]
    public void The_application_object_is_the_first_root_and_is_found_by_its_name()
    {
        var scene = new Scene();
        Tree(scene);

        // Tree never adds "Main"; the scene brings it along, which is why it comes ahead of the
        // four added names' order and why indexes into Roots start with it.
        Assert.Same(scene.ApplicationObject, scene.Roots[0]);
        Assert.Same(scene.ApplicationObject, scene.Find(Scene.ApplicationObjectName));
        Assert.Equal(["Main", "A", "Target", "B"], scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Children_and_behaviours_keep_the_order_they_were_added_in()
    {
        var scene = new Scene();
        SceneObject a = Tree(scene);
        var first = new Counting();
        var second = new Counting();

        a.AddBehaviour(first);
        a.AddBehaviour(second);

        Assert.Equal(["A1", "A2"], a.Children.Select(c => c.Name));
        // With two behaviours attached, GetBehaviour gives the one added first; for an object
        // without behaviours it gives null, as checked on "A2" below.
        Assert.Same(first, a.GetBehaviour());
        Assert.Equal([first, second], a.Behaviours);
        Assert.Same(a, second.SceneObject);
        Assert.Null(a.Children[1].GetBehaviour());
    }

    /// <summary>
    /// "FromBase" is private to the base class, and reflection on a derived type does not list
    /// inherited private methods, so the lookup has to visit the base type too. "Shared" must run
    /// the override.
    /// </summary>
    [Theory]
    [InlineData("OnCreate", "public OnCreate")]
    [InlineData("Hidden", "private Hidden")]
    [InlineData("FromBase", "private FromBase of the base")]
    [InlineData("Shared", "Shared of the derived class")]
    public void A_method_without_arguments_is_called_by_its_name_public_or_not(string method, string expected)
    {
        var behaviour = new Counting();

        Assert.True(behaviour.CallMethod(method));

        Assert.Equal([expected], behaviour.Calls);
    }

    /// <summary>
    /// Each row fails one condition: the name is absent, the method takes a parameter, it is
    /// static, or the case differs. The result is false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("WithArgument")]
    [InlineData("Static")]
    [InlineData("oncreate")]
    public void No_instance_method_of_that_name_without_arguments_calls_nothing(string method)
    {
        var behaviour = new Counting();

        Assert.False(behaviour.CallMethod(method));

        Assert.Empty(behaviour.Calls);
    }

    [Fact]
    public void What_a_called_method_raises_reaches_the_caller_unwrapped()
    {
        // Invoking through reflection normally wraps an error in TargetInvocationException.
        // Assert.Throws wants the exact type, so a wrapped error would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => new Counting().CallMethod("Fails"));

        Assert.Equal("broken", error.Message);
    }

    [Fact]
    public void An_object_or_a_behaviour_belongs_to_one_place_only()
    {
        var scene = new Scene();
        SceneObject a = Tree(scene);
        SceneObject a1 = a.Children[0];
        var behaviour = a.AddBehaviour(new Counting());

        Assert.Contains("\"A1\" is already under \"A\"", Assert.Throws<InvalidOperationException>(() => scene.Add(a1)).Message);
        // "A" is a root, so its present owner is reported as "the scene", even though this move
        // would also close a loop.
        Assert.Contains("\"A\" is already under \"the scene\"", Assert.Throws<InvalidOperationException>(() => a1.AddChild(a)).Message);
        Assert.Contains("\"A\"", Assert.Throws<InvalidOperationException>(() => a1.AddBehaviour(behaviour)).Message);
        // "loose" has no owner, so the check for an existing parent cannot refuse it and only the
        // check for loops can.
        var loose = new SceneObject("loose");
        SceneObject under = loose.AddChild(new SceneObject("under"));
        Assert.Contains("under itself", Assert.Throws<InvalidOperationException>(() => under.AddChild(loose)).Message);
        Assert.Throws<ArgumentNullException>(() => scene.Application = null);

        // Nothing moved.
        Assert.Equal(["A1", "A2"], a.Children.Select(c => c.Name));
        // The four are "Main", "A", "Target" and "B"; the refused Add of "A1" must not leave a
        // fifth.
        Assert.Equal(4, scene.Roots.Count);
        Assert.Empty(a1.Behaviours);
        Assert.Empty(under.Children);
    }

    private class CountingBase : Behaviour
    {
        /// <summary>
        /// Shared by both classes, so one list shows which level of the hierarchy answered a call.
        /// </summary>
        public List<string> Calls { get; } = [];

        protected virtual void Shared() => Calls.Add("Shared of the base");

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by its name.")]
        private void FromBase() => Calls.Add("private FromBase of the base");
    }

    private sealed class Counting : CountingBase
    {
        public static void Static()
        {
        }

        public void OnCreate() => Calls.Add("public OnCreate");

        public void WithArgument(int value) => Calls.Add("WithArgument " + value);

        public void Fails() => throw new InvalidOperationException("broken");

        protected override void Shared() => Calls.Add("Shared of the derived class");

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by its name.")]
        private void Hidden() => Calls.Add("private Hidden");
    }
}
