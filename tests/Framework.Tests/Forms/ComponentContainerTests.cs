/*
 * Exercises the component list of a form: adding, removing, looking up, stepping and drawing. Most
 * order checks use Recorder, which writes a line to the shared calls_ list from each of its
 * callbacks, so a test compares one list of strings to prove both what ran and in which order.
 * Adding and first drawing also write lines, so tests that look only at a later action clear the
 * list just before it. Look-up tests build a stack of several forms, while drawing tests get a
 * single top form from OnTop.
 */
using DuvizUrurary.Form;
using Framework.Tests.Support;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Framework.Tests.Forms;

/// <summary>A form's UI components: adding and removing, the look-ups across the stack, stepping and drawing.</summary>
[Collection(FrameworkGlobals.Name)]
public class ComponentContainerTests : Meshes.MeshTest
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so the list starts
    /// empty every time.
    /// </summary>
    private readonly List<string> calls_ = [];

    [Fact]
    public void AddingGivesTheModeLayerAndOwnerAndAppends()
    {
        var form = new FormBase();
        var first = new Recorder("a", calls_);
        var second = new Recorder("b", calls_) { DefaultDisplayMode = UIComponent.DisplayModes.Manual, DefaultLayer = 4 };

        // An explicit mode and layer are used as given. The shorter overload below takes them from
        // the component's own DefaultDisplayMode and DefaultLayer, here Manual and 4.
        Assert.Same(first, form.AddComponent(first, UIComponent.DisplayModes.Float, 9));
        Assert.Same(second, form.AddComponent(second));

        Assert.Equal([first, second], form.Components);
        Assert.Equal((UIComponent.DisplayModes.Float, 9, form), (first.DisplayMode, first.Layer, first.Form));
        Assert.Equal((UIComponent.DisplayModes.Manual, 4, form), (second.DisplayMode, second.Layer, second.Form));
        Assert.Equal(["add a", "add b"], calls_);
        Assert.Equal([(IComponentContainer)form], first.ParentContainers);
    }

    [Fact]
    public void ANullComponentOrKeyIsRefusedAndChangesNothing()
    {
        var form = new FormBase();
        form.AddComponent(new UIComponent("kept"));

        // The parameter names are checked too, so renaming a parameter of these methods breaks
        // this test. Each refused call must also leave the list alone, which the final single-item
        // check proves.
        Assert.Equal("component", Assert.Throws<ArgumentNullException>(() => form.AddComponent<UIComponent>(null!)).ParamName);
        Assert.Equal("component", Assert.Throws<ArgumentNullException>(
            () => form.AddComponent<UIComponent>(null!, UIComponent.DisplayModes.Form, 0)).ParamName);
        Assert.Equal("component", Assert.Throws<ArgumentNullException>(() => form.RemoveComponent(null!)).ParamName);
        Assert.Equal("type", Assert.Throws<ArgumentNullException>(() => form.GetComponent((Type)null!)).ParamName);
        Assert.Equal("name", Assert.Throws<ArgumentNullException>(() => form.GetComponent((string)null!)).ParamName);
        Assert.Throws<ArgumentNullException>(() => new UIComponent(null!));
        Assert.Single(form.Components);
    }

    [Fact]
    public void TypedLookUpsMatchSubclassesAndTypeLookUpsOnlyTheExactClass()
    {
        var form = new FormBase();
        var plain = form.AddComponent(new UIComponent("plain"));
        var button = form.AddComponent(new Button("ok"));
        var other = form.AddComponent(new Button("cancel"));

        // The typed look-up returns the first match in the order of adding, and a Button also
        // counts as a UIComponent, so the list form below returns all three.
        Assert.Same(plain, form.GetComponent<UIComponent>());
        Assert.Same(button, form.GetComponent<Button>());
        Assert.Equal([plain, button, other], form.GetComponents<UIComponent>());
        Assert.Same(other, form.GetComponent<Button>("cancel"));
        // The name exists but belongs to a plain UIComponent, and type and name must both match.
        Assert.Null(form.GetComponent<Button>("plain"));
        Assert.Same(other, form.GetComponent("cancel"));
        Assert.Null(form.GetComponent("none"));

        // A derived button is not a match for the exact class it derives from, only for the typed look-up.
        var derived = new FormBase();
        var onlyDerived = derived.AddComponent(new Button("x"));
        Assert.Null(derived.GetComponent(typeof(UIComponent)));
        Assert.Same(onlyDerived, derived.GetComponent<UIComponent>());
        Assert.Empty(derived.GetComponents(typeof(UIComponent)));
        Assert.Same(onlyDerived, derived.GetComponent(typeof(Button), "x"));
        Assert.Null(derived.GetComponent(typeof(Button), "y"));
        Assert.Equal([button, other], form.GetComponents(typeof(Button)));
    }

    /// <summary>
    /// A look-up from the top form reaches into another form of the same stack only for Float
    /// components. The three calls on the top form cover the typed, the named and the type-and-name
    /// look-up, which must all follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(UIComponent.DisplayModes.Form, false)]
    [InlineData(UIComponent.DisplayModes.Manual, false)]
    [InlineData(UIComponent.DisplayModes.Float, true)]
    public void AnotherFormsComponentIsFoundOnlyWhenFloating(UIComponent.DisplayModes mode, bool found)
    {
        var stack = new TestStack();
        var below = new FormBase();
        var top = new FormBase();
        stack.Push(below);
        stack.Push(top);
        var theirs = below.AddComponent(new Button("shared"), mode, 0);

        Assert.Equal(found ? theirs : null, top.GetComponent<Button>());
        Assert.Equal(found ? theirs : null, top.GetComponent("shared"));
        Assert.Equal(found ? theirs : null, top.GetComponent(typeof(Button), "shared"));
        // Its own form finds it in any mode.
        Assert.Same(theirs, below.GetComponent<Button>());
    }

    /// <summary>
    /// A form's own matches come first whatever their mode, then the Float ones of the other forms
    /// from the bottom of the stack upwards. The top form's button is added before the bottom one's
    /// to show that stack position decides, not the time of adding.
    /// </summary>
    [Fact]
    public void OwnMatchesComeFirstThenTheFloatingOnesInStackOrder()
    {
        var stack = new TestStack();
        var bottom = new FormBase();
        var middle = new FormBase();
        var top = new FormBase();
        stack.Push(bottom);
        stack.Push(middle);
        stack.Push(top);
        var fromTop = top.AddComponent(new Button("t"), UIComponent.DisplayModes.Float, 0);
        var fromBottom = bottom.AddComponent(new Button("b"), UIComponent.DisplayModes.Float, 0);
        bottom.AddComponent(new Button("hidden"), UIComponent.DisplayModes.Form, 0);
        var own = middle.AddComponent(new Button("m"), UIComponent.DisplayModes.Manual, 0);

        Assert.Equal([own, fromBottom, fromTop], middle.GetComponents<Button>());
        Assert.Equal([own, fromBottom, fromTop], middle.GetComponents(typeof(Button)));
        Assert.Same(own, middle.GetComponent<Button>());
        Assert.Same(fromBottom, top.GetComponent("b"));
        // The top form's own button wins over the bottom form's "b", although "b" lies lower in
        // the stack.
        Assert.Same(fromTop, top.GetComponent<Button>());
    }

    /// <summary>
    /// A component may sit in several forms at once, and ParentContainers tells who still holds it.
    /// Each holder's removal takes one entry away, and disposal follows only when none is left.
    /// </summary>
    [Fact]
    public void AComponentIsDisposedOnlyWhenItsLastContainerLetsItGo()
    {
        var first = new FormBase();
        var second = new FormBase();
        var stranger = new FormBase();
        var shared = new Recorder("s", calls_);
        first.AddComponent(shared);
        second.AddComponent(shared);

        // A form that does not hold it cannot take it from the others.
        stranger.RemoveComponent(shared);
        Assert.False(shared.IsDispose);
        Assert.Equal(2, shared.ParentContainers.Count);

        first.RemoveComponent(shared);
        Assert.False(shared.IsDispose);
        Assert.Contains(shared, second.Components);

        second.RemoveComponent(shared);
        Assert.True(shared.IsDispose);
        Assert.Null(shared.Form);
        Assert.DoesNotContain(shared, second.Components);
        // The stranger's attempt leaves no line at all. Each real holder gives one add and one
        // remove, and the single dispose comes after the last remove.
        Assert.Equal(["add s", "add s", "remove s", "remove s", "dispose s"], calls_);
    }

    /// <summary>
    /// Stepping runs from the last component to the first and leaves out Float ones. It also passes
    /// over a component that is hidden and has not been drawn, which is why the other three are
    /// drawn first.
    /// </summary>
    [Fact]
    public void StepsTheDrawnNonFloatingComponentsFromTheLast()
    {
        var form = new FormBase();
        var a = form.AddComponent(new Recorder("a", calls_), UIComponent.DisplayModes.Form, 0);
        var f = form.AddComponent(new Recorder("f", calls_), UIComponent.DisplayModes.Float, 0);
        var m = form.AddComponent(new Recorder("m", calls_), UIComponent.DisplayModes.Manual, 0);
        var never = form.AddComponent(new Recorder("never", calls_), UIComponent.DisplayModes.Form, 0);
        never.Visible = false;
        foreach (UIComponent c in new[] { a, f, m })
        {
            c.Draw(Screen, 0, 0, 1, 1);
        }
        // The first draw of an enabled component already steps it, so those lines have to go
        // before the step under test.
        calls_.Clear();

        form.UpdateComponents();

        Assert.Equal(["update m", "update a"], calls_);
    }

    /// <summary>
    /// The list may change while it is being stepped. A component removed during the pass must not
    /// be stepped later in it, a new one must wait for the next pass, and none may be stepped again
    /// because its index moved.
    /// </summary>
    [Fact]
    public void AComponentLeavingDuringTheStepIsNotSteppedAfterAndNoneIsSteppedTwice()
    {
        var form = new FormBase();
        var a = form.AddComponent(new Recorder("a", calls_));
        var b = form.AddComponent(new Recorder("b", calls_));
        var c = form.AddComponent(new Recorder("c", calls_));
        foreach (Recorder r in new[] { a, b, c })
        {
            r.Draw(Screen, 0, 0, 1, 1);
        }
        calls_.Clear();
        // The last one, stepped first, takes the first one away and adds a new one; the middle one takes itself away.
        c.OnStep = _ =>
        {
            form.RemoveComponent(a);
            form.AddComponent(new Recorder("new", calls_));
        };
        b.OnStep = self => form.RemoveComponent(self);

        form.UpdateComponents();

        Assert.Equal(["update c", "remove a", "dispose a", "add new", "update b", "remove b", "dispose b"], calls_);
        // Only the component that stepped first and the one added during the pass are left.
        Assert.Equal(["c", "new"], form.Components.Select(x => x.Name));
    }

    /// <summary>
    /// The same demand for drawing, which runs from the first component to the last. Once b has
    /// removed a and c the list is b, d, so a plain index going on to 2 would miss d.
    /// </summary>
    [Fact]
    public void TakingComponentsAwayWhileDrawingSkipsNoneOfTheOthers()
    {
        FormBase form = OnTop();
        var a = form.AddComponent(new Recorder("a", calls_));
        var b = form.AddComponent(new Recorder("b", calls_));
        var c = form.AddComponent(new Recorder("c", calls_));
        form.AddComponent(new Recorder("d", calls_));
        // b takes away the one drawn before it and the one after it.
        b.OnPaint = () =>
        {
            form.RemoveComponent(a);
            form.RemoveComponent(c);
        };
        calls_.Clear();

        form.DrawComponents(Screen);

        // The first component was finished before b removed it, the third is removed without ever
        // being stepped or drawn, and d still gets its turn.
        Assert.Equal(["update a", "draw a", "update b", "draw b", "remove a", "dispose a", "remove c", "dispose c",
            "update d", "draw d"], calls_);
    }

    /// <summary>
    /// No arguments draw every layer, one argument draws just that layer, and two give a range that
    /// includes both ends, so 1 and 2 draw d1 and d2. A range without components draws nothing.
    /// </summary>
    [Theory]
    [InlineData(null, null, "d0 d1 d2")]
    [InlineData(1, null, "d1")]
    [InlineData(1, 2, "d1 d2")]
    [InlineData(3, 9, "")]
    public void DrawsTheFormModeComponentsOfTheLayersAskedFromTheFirst(int? begin, int? last, string drawn)
    {
        FormBase form = OnTop();
        for (int layer = 0; layer < 3; layer++)
        {
            // Each layer gets one component of each mode, so a Float or Manual one that slipped
            // into the drawing would show up in the recorded lines.
            form.AddComponent(new Recorder("d" + layer, calls_), UIComponent.DisplayModes.Form, layer);
            form.AddComponent(new Recorder("float" + layer, calls_), UIComponent.DisplayModes.Float, layer);
            form.AddComponent(new Recorder("manual" + layer, calls_), UIComponent.DisplayModes.Manual, layer);
        }
        calls_.Clear();

        GraphicsContext g = Screen;
        if (begin == null)
        {
            form.DrawComponents(g);
        }
        else if (last == null)
        {
            form.DrawComponents(g, begin.Value);
        }
        else
        {
            form.DrawComponents(g, begin.Value, last.Value);
        }

        // Each component's first draw steps it first.
        string expected = string.Join(' ', drawn.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(n => new[] { "update " + n, "draw " + n }));
        Assert.Equal(expected, string.Join(' ', calls_));
    }

    /// <summary>
    /// Forms are used here through the TouchValueAccessor interface. A plain form answers 0, and a
    /// value written through the interface must come back both through it and through
    /// DoGetTouchValue on the form itself.
    /// </summary>
    [Fact]
    public void FormsAnswerTouchValuesThroughTheAccessor()
    {
        TouchValueAccessor plain = new FormBase();
        Assert.Equal(0, plain.GetTouchValue(0x10000, 0));

        var scrolling = new ScrollForm();
        TouchValueAccessor accessor = scrolling;
        accessor.SetTouchValue(0x20000, 42);
        Assert.Equal(42, accessor.GetTouchValue(0x20000, 0));
        Assert.Equal(42, scrolling.DoGetTouchValue(0x20000, 0));
    }

    /// <summary>
    /// Adds nothing to UIComponent but a separate type, which is what lets the look-up tests tell
    /// an exact class from a subclass.
    /// </summary>
    private class Button(string name) : UIComponent(name);

    // A component of a form below the top one is drawn disabled, so the drawing tests draw the top form's.
    private static FormBase OnTop()
    {
        // The form has to be on a stack to be the top one, so a manager is made for it even though
        // callers only get the form.
        var forms = new FormManagerBase();
        var form = new FormBase();
        forms.Push(form);
        return form;
    }

    // Enabled, so that its first draw steps it.
    private sealed class Recorder : UIComponent
    {
        private readonly List<string> calls;

        public Recorder(string name, List<string> calls)
            : base(name)
        {
            this.calls = calls;
            Enable = true;
        }

        /// <summary>
        /// Runs after the step has been recorded, so whatever it removes or adds is listed after
        /// the "update" line. OnPaint does the same for drawing.
        /// </summary>
        public Action<Recorder>? OnStep { get; set; }

        public Action? OnPaint { get; set; }

        protected override void OnUpdate()
        {
            calls.Add("update " + Name);
            OnStep?.Invoke(this);
        }

        protected override void OnDraw(GraphicsContext g, float x, float y, float width, float height)
        {
            calls.Add("draw " + Name);
            OnPaint?.Invoke();
        }

        /// <summary>
        /// Called once for each container that takes the component, so one added to two forms
        /// records two lines. Removal works the same way.
        /// </summary>
        protected override void OnAddComponent(IComponentContainer parent) => calls.Add("add " + Name);

        protected override void OnRemoveComponent(IComponentContainer parent) => calls.Add("remove " + Name);

        protected override void OnDispose() => calls.Add("dispose " + Name);
    }

    /// <summary>
    /// Keeps a value for the kind 0x20000 only. Other kinds read as 0 and writes to them are
    /// ignored, and the index plays no part.
    /// </summary>
    private sealed class ScrollForm : FormBase
    {
        private int offset_;

        public override int GetTouchValue(int type, int index) => type == 0x20000 ? offset_ : 0;

        public override void SetTouchValue(int type, int value)
        {
            if (type == 0x20000)
            {
                offset_ = value;
            }
        }
    }
}
