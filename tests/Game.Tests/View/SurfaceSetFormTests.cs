/*
 * Checks that laying out the surfaces does nothing while the form stack is empty, and that the
 * first real layout waits once. The constructor replaces SurfaceManager.Sleep with a recorder, so
 * the waits are noted and not spent. The test lays out on an empty stack, pushes a form and lays
 * out twice more, comparing sizes and recorded waits.
 */
using DuvizUrurary.Form;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.View;

/// <summary>The surface set's layout against the form stack: nothing before the first form, one wait at the first full-screen switch.</summary>
[Collection(GameGlobals.Name)]
public sealed class SurfaceSetFormTests : DrawingTest
{
    private readonly List<long> waits_ = [];

    public SurfaceSetFormTests()
    {
        _ = AppData.CreateForTests();
        SurfaceManager.Sleep = ms =>
        {
            lock (waits_)
            {
                waits_.Add(ms);
            }
        };
    }

    /// <summary>
    /// The list is copied under the lock, since the recorder may add to it from the game's thread
    /// while the test reads.
    /// </summary>
    private long[] Waits
    {
        get
        {
            lock (waits_)
            {
                return [.. waits_];
            }
        }
    }

    [Fact]
    public void Before_the_first_form_the_layout_changes_nothing_and_the_first_layout_waits_once()
    {
        var before = Host.Invoke(() =>
        {
            // A form stack of its own, still empty, as at start-up before the boot screen.
            var forms = new FormManagerBase();
            // Constructing the manager makes it the current instance, so the layout below consults
            // this empty stack.
            Assert.Same(forms, FormManagerBase.GetInstance());
            Assert.Equal(0, forms.GetFormsNum());
            SurfaceManager.Setup();
            SurfaceManager set = SurfaceManager.GetInstance()!;
            // Sizes no layout here would produce, so any change to them would show.
            SurfaceManager.view_!.SetSize(7, 9);
            SurfaceManager.gpad_!.SetSize(0, 0);
            set.DoAdjustSurfaceLayout();
            return (SurfaceManager.view_.GetWidth(), SurfaceManager.view_.GetHeight(), SurfaceManager.gpad_.GetHeight());
        });
        Assert.Equal((7, 9, 0), before);
        Assert.Empty(Waits);

        var after = Host.Invoke(() =>
        {
            FormManagerBase.GetInstance()!.Push(new FormBase());
            SurfaceManager set = SurfaceManager.GetInstance()!;
            set.DoAdjustSurfaceLayout();
            // The second layout must add no further wait to the 100 recorded by the first.
            set.DoAdjustSurfaceLayout();
            return (SurfaceManager.view_!.GetHeight(), SurfaceManager.gpad_!.GetHeight());
        });
        Assert.Equal((280, 280), after);
        Assert.Equal([100L], Waits);
    }
}
