using DuvizUrurary.Form;
using Framework.Tests.Support;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Framework.Tests.Components;

/// <summary>The form stack draws the floating components of every stacked form after all the forms, from the bottom form up.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class FloatingComponentDrawTests : Meshes.MeshTest
{
    private readonly List<string> calls_ = [];

    [Fact]
    public void Floating_components_of_every_form_are_drawn_after_all_forms_bottom_up()
    {
        var forms = new FormManagerBase();
        var bottom = new Drawing("bottom", calls_);
        var top = new Drawing("top", calls_);
        forms.Push(bottom);
        forms.Push(top);
        top.AddComponent(new Named("top float", calls_), UIComponent.DisplayModes.Float, 0);
        bottom.AddComponent(new Named("bottom float", calls_), UIComponent.DisplayModes.Float, 5);
        bottom.AddComponent(new Named("bottom float 2", calls_), UIComponent.DisplayModes.Float, 0);
        bottom.AddComponent(new Named("bottom own", calls_), UIComponent.DisplayModes.Form, 0);
        top.AddComponent(new Named("top by hand", calls_), UIComponent.DisplayModes.Manual, 0);

        // The forms are made ready by the stack's steps before they draw.
        forms.Execute();
        forms.Execute();
        calls_.Clear();
        forms.Draw(Screen);

        Assert.Equal(["form bottom", "bottom own", "form top", "bottom float", "bottom float 2", "top float"], calls_);
    }

    /// <summary>A form that draws its own components, noting its draw.</summary>
    private sealed class Drawing(string name, List<string> calls) : FormBase
    {
        public override void Draw(GraphicsContext g)
        {
            calls.Add("form " + name);
            DrawComponents(g);
        }
    }

    private sealed class Named(string name, List<string> calls) : UIComponent(name)
    {
        protected override void OnDraw(GraphicsContext g, float x, float y, float width, float height) => calls.Add(Name);
    }
}
