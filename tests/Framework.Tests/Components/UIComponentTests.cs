/*
 * Drives UIComponent through a hosted application and checks which hooks run, in what order and in
 * what state. Components are added to the top form or to each other, then drawn or stepped through
 * Host.Invoke with the shared Screen context. Probe notes its hooks and the drawing state it finds
 * inside them, and Layered notes the static and dynamic layers of its offscreen. Manager and
 * DrawingSurface supply a surface, so that touch registration during a draw can be observed.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Framework.Tests.Support;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Framework.Tests.Components;

/// <summary>
/// UI components on a hosted application: their start disabled, drawing and stepping, refresh requests, children and
/// containers, kept components, keypads, and the offscreen each one can render through.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class UIComponentTests : HostedApplicationTest
{
    public UIComponentTests()
    {
        Host.RunFrame();
        Screen = Host.Invoke(() => new GraphicsContext(Host.Engine));
    }

    private GraphicsContext Screen { get; }

    /// <summary>
    /// Looked up at each use, so after a Push it is the new form; a test that needs the earlier one
    /// keeps it in a local.
    /// </summary>
    private FormBase Top => App.Forms.GetTopForm()!;

    [Fact]
    public void ANewComponentIsDisabledDrawsAndAnswersTouchesWithoutItsHookUntilEnabled()
    {
        var c = new Probe("p");
        Top.AddComponent(c);
        Assert.False(c.Enable);
        Assert.Equal(UIComponent.KeyInputModes.Disable, c.KeyInputMode);

        Host.Invoke(() => c.Draw(Screen, 1, 2, 30, 40));
        // The list holds the draw alone: a disabled component is drawn but not stepped.
        Assert.Equal(["draw 1,2 30x40 enabled False"], c.Calls);
        // While disabled the answer is true without asking the hook. That is why TouchAnswer is
        // set to false further down: only then does the result show that the hook was asked.
        Assert.True(c.DoTouchEvent(new TouchEvent()));
        Assert.Equal(TouchValue.Empty, c.DoGetTouchValue(1, 0));
        Assert.False(c.DoSetTouchValue(1, 5));
        Assert.DoesNotContain(c.Calls, x => x.StartsWith("touch", StringComparison.Ordinal));

        c.Enable = true;
        c.TouchAnswer = false;
        Assert.False(c.DoTouchEvent(new TouchEvent()));
        Assert.Equal(7, (int)c.DoGetTouchValue(1, 0));
        Assert.True(c.DoSetTouchValue(1, 5));
    }

    /// <summary>
    /// A disabled component switches registTouch off on the surface that is drawing it and puts it
    /// back afterwards, so the flag must be true again in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ADisabledComponentRegistersNoTouchAreasOfTheSurfaceDrawingIt(bool enable, bool registering)
    {
        var c = new Probe("p") { Enable = enable };
        Top.AddComponent(c);
        var surface = new DrawingSurface(g => c.Draw(g));
        var manager = new Manager();
        manager.Add(surface);

        Host.Invoke(() =>
        {
            surface.registTouch = true;
            manager.Draw(Screen);
        });

        Assert.Equal(registering, c.RegisteringDuringDraw);
        Assert.True(surface.registTouch);
    }

    [Fact]
    public void AComponentOfAFormBelowTheTopIsDrawnDisabledAndGetsItsStateBack()
    {
        var c = new Probe("p") { Enable = true };
        FormBase below = Top;
        below.AddComponent(c);
        Host.Invoke(() => App.Forms.Push(new FormBase()));
        Host.RunFrame();

        Host.Invoke(() => c.Draw(Screen));
        // Enable reads false only inside the draw; the assert after it checks that the component's
        // own value has come back.
        Assert.Equal("draw 0,0 0x0 enabled False", c.Calls[^1]);
        Assert.True(c.Enable);

        // A floating component is exempt: it stays enabled although its form lies below the top
        // one.
        var floating = new Probe("f") { Enable = true };
        below.AddComponent(floating, UIComponent.DisplayModes.Float, 0);
        Host.Invoke(() => floating.Draw(Screen));
        Assert.Equal("draw 0,0 0x0 enabled True", floating.Calls[^1]);
        Assert.Null(UIComponent.Current);
    }

    [Fact]
    public void AnInvisibleAlphaStillStepsAtTheFirstDrawButDrawsNothingAndAHalfAlphaBlends()
    {
        var hidden = new Probe("h") { Enable = true, Alpha = 0 };
        Top.AddComponent(hidden);
        Host.Invoke(() => hidden.Draw(Screen));
        // The first draw steps the component before the alpha is considered, so an invisible one
        // still gets its update while OnDraw is left out.
        Assert.Equal(["update"], hidden.Calls);

        var half = new Probe("half") { Enable = true, Alpha = 128 };
        Top.AddComponent(half);
        Host.Invoke(() => half.Draw(Screen));
        // An alpha of 128 gives a source ratio of 128 and a destination ratio of 255 - 128 = 127.
        // The operator is back to OP_REPL once the draw returns.
        Assert.Equal((GraphicsContext.OP_ADD, 128, 127), half.RenderMode);
        Assert.Equal(GraphicsContext.OP_REPL, Screen.renderOperator_);
    }

    [Fact]
    public void OnlyAnEnabledShownDrawnComponentStepsUnlessForcedAndAModalOneOwnsTheCanvasKeypad()
    {
        var c = new Probe("p") { KeyInputMode = UIComponent.KEYINPUT_MODAL };
        Top.AddComponent(c);
        // The component is disabled and has not been drawn, so a plain Update passes it by; the
        // forced one below ignores both conditions.
        Host.Invoke(() => c.Update());
        Assert.DoesNotContain("update", c.Calls);
        Host.Invoke(() => c.Update(true));
        Assert.Single(c.Calls, "update");
        // A modal component has a keypad of its own, which is the canvas's current one only during
        // its update and is replaced again afterwards.
        Assert.Same(c.Keypad, c.KeypadDuringUpdate);
        Assert.NotSame(c.Keypad, Host.Invoke(() => Canvas.GetInstance().CurrentKeypad));

        c.KeyInputMode = UIComponent.KEYINPUT_MODELESS;
        Assert.Null(c.Keypad);
    }

    /// <summary>
    /// True asks for the dynamic layer alone (kind 1), false for a full refresh (kind 0), and -1
    /// means nothing is pending. Once either request is full the result stays 0, whichever came
    /// first; only two narrow requests give 1.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 0)]
    public void APendingFullRefreshIsNeverNarrowed(bool first, bool second, int kind)
    {
        var c = new UIComponent("c");
        Assert.Equal(-1, c.PendingRefreshKind);

        c.Refresh(first);
        c.Refresh(second);

        Assert.True(c.IsRefreshPending);
        Assert.Equal(kind, c.PendingRefreshKind);
    }

    [Fact]
    public void RefreshesAreIgnoredWhileLocked()
    {
        var c = new UIComponent("c");
        // The lock is static and so holds for all components; a request made under it leaves
        // nothing pending.
        UIComponent.RefreshLock = true;
        c.Refresh();
        Assert.False(c.IsRefreshPending);
    }

    [Fact]
    public void AFloatingChildOfAFormHeldComponentJoinsTheFormAndWithoutAFormStaysAChild()
    {
        var parent = Top.AddComponent(new UIComponent("parent"));
        var child = new UIComponent("child");

        Assert.Same(child, parent.AddComponent(child, UIComponent.DisplayModes.Float, 3));
        // The floating child is handed on to the form, so it has no parent and is missing from the
        // parent's own list.
        Assert.Contains(child, Top.Components);
        Assert.Empty(parent.Components);
        Assert.Equal((Top, (UIComponent?)null, 3), (child.Form, child.Parent, child.Layer));

        var loose = new UIComponent("loose");
        var grand = new UIComponent("grand");
        // With no form to hand it to, the floating child stays in the component it was added to.
        loose.AddComponent(grand, UIComponent.DisplayModes.Float, 1);
        Assert.Equal([grand], loose.Components);
        Assert.Same(loose, grand.Parent);
        Assert.Null(grand.Form);

        var deep = new UIComponent("deep");
        parent.AddComponent(deep);
        // An ordinary child takes over the form of its parent.
        Assert.Same(Top, deep.Form);
        Assert.Same(deep, parent.GetComponent("deep"));
        // Finds "deep" because the floating "child" went to the form, which leaves "deep" as the
        // parent's one component.
        Assert.Same(deep, parent.GetComponent<UIComponent>());
        Assert.Null(parent.GetComponent(typeof(Probe)));
    }

    [Fact]
    public void AComponentInTwoContainersLivesUntilBothLetItGoAndTakesItsChildrenAlong()
    {
        var a = new UIComponent("a");
        var b = new UIComponent("b");
        var shared = new UIComponent("shared");
        var inner = new UIComponent("inner");
        a.AddComponent(shared);
        b.AddComponent(shared);
        shared.AddComponent(inner);

        // Letting go of one container is not enough, since b still holds the component; the second
        // removal disposes it, and its child with it.
        a.RemoveComponent(shared);
        Assert.False(shared.IsDispose);
        b.RemoveComponent(shared);
        Assert.True(shared.IsDispose);
        Assert.True(inner.IsDispose);
        Assert.Empty(b.Components);
    }

    [Fact]
    public void AKeptComponentSurvivesDisposalWithItsChildrenUntilTheKeptOnesAreRemoved()
    {
        var kept = Top.AddComponent(new UIComponent("kept"));
        var child = new UIComponent("child");
        kept.AddComponent(child);
        kept.Keep = true;
        // Set twice on purpose: the component must still be listed once among the kept ones.
        kept.Keep = true;

        // Disposing a kept component only detaches it from its form. It and its child stay usable
        // until RemoveKeepComponents, which also clears Keep.
        kept.Dispose();
        Assert.DoesNotContain(kept, Top.Components);
        Assert.Null(kept.Form);
        Assert.False(kept.IsDispose);
        Assert.False(child.IsDispose);
        Assert.Single(UIComponent.KeepComponents);

        UIComponent.RemoveKeepComponents();
        Assert.True(kept.IsDispose);
        Assert.True(child.IsDispose);
        Assert.False(kept.Keep);
        Assert.Empty(UIComponent.KeepComponents);
    }

    [Fact]
    public void ChildrenDrawnWithTheComponentAreDrawnAfterItAndOnlyInFormMode()
    {
        var parent = Top.AddComponent(new Probe("parent") { Enable = true });
        var shown = parent.AddComponent(new Probe("shown"), UIComponent.DisplayModes.Form, 0);
        var manual = parent.AddComponent(new Probe("manual"), UIComponent.DisplayModes.Manual, 0);

        Host.Invoke(() => parent.Draw(Screen, 0, 0, 10, 10));

        Assert.Equal("draw 0,0 10x10 enabled True", parent.Calls[^1]);
        // The child was given no size, hence 0x0. It was not enabled by the test either, yet it
        // draws enabled under its enabled parent.
        Assert.Equal("draw 0,0 0x0 enabled True", shown.Calls[^1]);
        Assert.Empty(manual.Calls);
    }

    [Fact]
    public void AnEnabledOffscreenIsMadeWhileHeldRenderedOnceAtTheFirstDrawAndDisposedWithTheComponent()
    {
        var c = new Layered("c") { Enable = true, BackColor = GraphicsContext.BLUE };
        c.SetPosition(0, 0, 100, 60);
        // Switching the offscreen on only notes the wish: nothing is created until a form holds
        // the component.
        Host.Invoke(() => c.Offscreen.Enable = true);
        Assert.Null(c.Offscreen.Object);

        Host.Invoke(() => Top.AddComponent(c));
        Offscreen o = c.Offscreen.Object!;
        Assert.Same(o, (Offscreen?)c.Offscreen);
        // Each side is raised to a power of two: 100 becomes 128 and 60 becomes 64.
        Assert.Equal((128, 64), (o.Width, o.Height));
        Assert.False(o.useLowDepthScaling_);
        int before = o.Compositions;

        Host.Invoke(() => c.Draw(Screen, 0, 0, 100, 60));
        // The first draw composes the offscreen exactly once, after the step and with the static
        // layer before the dynamic one.
        Assert.Equal(before + 1, o.Compositions);
        Assert.Equal(["update", "static", "dynamic"], c.Calls);
        Assert.Same(o.Image, c.Offscreen.Image);

        // A new density cannot be applied to the existing offscreen, so it is disposed and another
        // takes its place. References such as o are stale from here on.
        Host.Invoke(() => c.Offscreen.Density = 2);
        Assert.NotSame(o, c.Offscreen.Object);
        Assert.True(o.IsDisposed);
        Offscreen again = c.Offscreen.Object!;
        Host.Invoke(() => Top.RemoveComponent(c));
        Assert.True(again.IsDisposed);
        Assert.Null(c.Offscreen.Object);
    }

    [Fact]
    public void TheDynamicLayerDeclinesUntilThereIsSomethingToDrawForTheTopForm()
    {
        var c = new Layered("c") { Enable = true, BackColor = GraphicsContext.BLUE };
        // This offscreen is made apart from the component's own and is given only the static
        // callback, so the test calls DynamicRender itself and sees its answer.
        Offscreen o = Host.Invoke(() => Offscreen.CreateOffscreen(null, c.StaticRender, null, 0, 1));
        bool Render() => Host.Invoke(() => c.DynamicRender(o.DynamicGraphics!, o));

        // Declines at first because the component has neither a form nor a draw behind it; once
        // added to the form it still declines until it has been drawn.
        Assert.False(Render());
        Top.AddComponent(c);
        Assert.False(Render());
        Host.Invoke(() => c.Draw(Screen, 0, 0, 10, 10));
        // RenderEnable overrides the rest: the component is now drawn and on the top form, yet it
        // declines.
        c.RenderEnable = false;
        Assert.False(Render());
        c.RenderEnable = true;
        c.Calls.Clear();

        // Drawn, for the top form: it draws, clearing with the back colour.
        Host.Invoke(() => Host.Engine.RenderDevice.ClearCommands());
        // The commands were cleared just before, so the blue mesh found below must come from this
        // render.
        Assert.True(Render());
        Assert.Equal(["dynamic"], c.Calls);
        Assert.Contains(Host.Invoke(() => Host.Engine.RenderDevice.Commands.ToList()),
            m => m.Kind == RenderCommandKind.Mesh && m.Vertices!.All(v => v.Color == new Color32(0, 0, 255, 255)));

        // Below the top form, with nothing pending on a picture that is there, it declines; a refresh draws, a full
        // one with the static layer, and is consumed.
        Host.Invoke(() => App.Forms.Push(new FormBase()));
        // Gives the offscreen a picture; an empty one would be a reason to draw and would hide the
        // refusal tested next.
        Host.Invoke(o.Render);
        Assert.False(o.IsEmpty);
        c.Calls.Clear();
        Assert.False(Render());
        c.Refresh();
        Assert.True(Render());
        // A plain Refresh is a full one, so the static layer is drawn again before the dynamic
        // one; Refresh(true) further down repeats the dynamic layer alone.
        Assert.Equal(["static", "dynamic"], c.Calls);
        Assert.False(c.IsRefreshPending);
        Assert.Equal(-1, c.PendingRefreshKind);
        c.Refresh(true);
        c.Calls.Clear();
        Assert.True(Render());
        Assert.Equal(["dynamic"], c.Calls);
    }

    [Fact]
    public void SwitchingTheBlurOffForcesTheNextDynamicRender()
    {
        var c = new Layered("c") { Enable = true };
        c.SetPosition(0, 0, 32, 32);
        // Without an offscreen there is nothing to blur, so the setting does not take hold; the
        // same assignment works once the offscreen exists.
        c.Blur = true;
        Assert.False(c.Blur);
        Host.Invoke(() =>
        {
            c.Offscreen.Enable = true;
            Top.AddComponent(c);
            c.Blur = true;
        });
        Assert.True(c.Blur);
        Offscreen o = c.Offscreen.Object!;

        Host.Invoke(() => c.Blur = false);
        // Never drawn and without a picture asked for, the forced render still draws.
        Assert.True(Host.Invoke(() => c.DynamicRender(o.DynamicGraphics!, o)));
        // The force lasts for one render, so the second call declines.
        Assert.False(Host.Invoke(() => c.DynamicRender(o.DynamicGraphics!, o)));
    }

    [Fact]
    public void TheLayoutIsTheSizeInWholeUnitsAsArgb32PointFiltered()
    {
        var c = new UIComponent("c");
        c.SetPosition(3, 4, 10.9f, 20.2f);
        // The size is cut to whole units, not rounded: 10.9 gives 10, where rounding would give
        // 11. The position keeps its fractions.
        c.OffscreenLayout(out int w, out int h, out Image.Format format, out Image.Filter filter);
        Assert.Equal((10, 20, Image.Format.ARGB32, Image.Filter.Point), (w, h, format, filter));
        Assert.Equal((3f, 4f), (c.Position.X, c.Position.Y));
    }

    [Fact]
    public void WithoutItsOriginTheComponentDrawsAtTheContextsZero()
    {
        var c = new Probe("p") { Enable = true, Origin = false };
        Top.AddComponent(c);
        Host.Invoke(() =>
        {
            Screen.SetOrigin(30, 40);
            c.Draw(Screen);
        });
        // The context's origin of 30, 40 is set aside during the draw and is in force again
        // afterwards.
        Assert.Equal((0f, 0f), c.OriginDuringDraw);
        Assert.Equal(30f, Screen.GetOriginFX());
    }

    /// <summary>Records its hooks.</summary>
    private class Probe(string name) : UIComponent(name)
    {
        public List<string> Calls { get; } = [];

        public bool TouchAnswer { get; set; } = true;

        public (int, int, int) RenderMode { get; private set; }

        public Keypad? KeypadDuringUpdate { get; private set; }

        public (float, float) OriginDuringDraw { get; private set; }

        /// <summary>
        /// Null when no surface is drawing, which keeps that case apart from a surface that has
        /// registration switched off.
        /// </summary>
        public bool? RegisteringDuringDraw { get; private set; }

        protected override void OnUpdate()
        {
            Calls.Add("update");
            KeypadDuringUpdate = Canvas.GetInstance().CurrentKeypad;
        }

        /// <summary>
        /// State is captured here because the component restores Enable, the render mode and the
        /// origin before Draw returns, when a test could no longer see them.
        /// </summary>
        protected override void OnDraw(GraphicsContext g, float x, float y, float width, float height)
        {
            Calls.Add($"draw {x},{y} {width}x{height} enabled {Enable}");
            RenderMode = (g.renderOperator_, g.renderSrcRatio_, g.renderDstRatio_);
            OriginDuringDraw = (g.GetOriginFX(), g.GetOriginFY());
            RegisteringDuringDraw = SurfaceManagerBase.CurrentSurface?.registTouch;
        }

        protected override bool OnTouchEvent(TouchEvent e)
        {
            Calls.Add("touch");
            return TouchAnswer;
        }

        /// <summary>
        /// A fixed 7 shows that the hook was asked; a disabled component answers with the empty
        /// value.
        /// </summary>
        protected override TouchValue GetTouchValue(int type, int index) => new(7);

        protected override bool SetTouchValue(int type, int value) => true;
    }

    private sealed class Manager : SurfaceManagerBase
    {
        /// <summary>
        /// Puts the surface straight into the list the base class draws from.
        /// </summary>
        public void Add(SurfaceBase s) => surfaceList_.Add(s);
    }

    /// <summary>A surface whose drawing is the test's.</summary>
    private sealed class DrawingSurface(Action<GraphicsContext> draw) : SurfaceBase
    {
        protected override void Draw(GraphicsContext g) => draw(g);
    }

    /// <summary>Records its offscreen layers.</summary>
    private sealed class Layered(string name) : UIComponent(name)
    {
        public List<string> Calls { get; } = [];

        protected override void OnUpdate() => Calls.Add("update");

        /// <summary>
        /// The two layer hooks only note their names, so the order in Calls is the order in which
        /// the layers were rendered.
        /// </summary>
        protected override void OnStaticRender(GraphicsContext g, Offscreen offscreen) => Calls.Add("static");

        protected override void OnDynamicRender(GraphicsContext g, Offscreen offscreen) => Calls.Add("dynamic");
    }
}
