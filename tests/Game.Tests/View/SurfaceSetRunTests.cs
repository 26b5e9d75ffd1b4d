/*
 * Checks the surfaces of the running game: their places after a repaint, the fate of touch effects
 * across layouts, and the pad's mode switch. The tests run a frame first so that the set is laid
 * out, then do their work inside Host.Invoke steps and compare the returned values outside. The
 * surfaces are static members of SurfaceManager, reached through small helpers that read a
 * rectangle or count effects.
 */
using DuvizUrurary.Surface;
using Game.View;

namespace Game.Tests.View;

/// <summary>The surface set of the running game, laid out on a 240 x 280 area before every repaint.</summary>
public sealed class SurfaceSetRunTests : GameViewTest
{
    [Fact]
    public void The_view_pad_and_banner_lie_on_the_area_in_list_order()
    {
        // The frames so far drew the splash screen; the first repaint of the form stack lays the set out.
        Host.RunFrame();
        var (view, pad, banner, order) = Host.Invoke(() =>
        {
            return (Rect(SurfaceManager.view_!), Rect(SurfaceManager.gpad_!), Rect(SurfaceManager.gban_!),
                new SurfaceBase[] { SurfaceManager.view_!, SurfaceManager.gpad_!, SurfaceManager.gban_! });
        });
        Assert.Equal((0, 0, 240, Height), view);
        Assert.Equal((0, 0, 240, Height), pad);
        // The banner has no height here and lies just below the view, which therefore keeps the
        // full area.
        Assert.Equal((0, Height, 240, 0), banner);
        Assert.IsType<GameView>(order[0]);
        Assert.IsType<GamePad>(order[1]);
        Assert.IsType<GameBanner>(order[2]);
    }

    [Fact]
    public void A_layout_keeps_running_effects_and_a_resized_surface_loses_its_own_only()
    {
        Host.RunFrame();
        // Counted inside the same step as the layout: a repaint in between would advance the effects themselves.
        var (kept, afterResize, pad) = Host.Invoke(() =>
        {
            SurfaceManager set = SurfaceManager.GetInstance()!;
            TouchEffectManager effects = TouchEffectManager.GetInstance();
            // Effects left from earlier frames would spoil the counts, so the list starts empty.
            effects.Clear();
            effects.AddEffect(SurfaceManager.view_, TouchEffect.ID_ARC, 0, 0, null, new[] { 0, 0, 4, 4 });
            effects.AddEffect(SurfaceManager.gpad_, TouchEffect.ID_ARC, 0, 0, null, new[] { 0, 0, 4, 4 });
            // The sizes already fit the area, so this layout changes none of them and both effects
            // must survive.
            set.DoAdjustSurfaceLayout();
            (int, int) first = Count(effects);
            // The pad now differs from its place, and the next layout has to bring it back to full
            // size. Its effect is gone by the count that follows, while the view's stays: (1, 1)
            // becomes (1, 0).
            SurfaceManager.gpad_!.SetSize(10, 10);
            set.DoAdjustSurfaceLayout();
            return (first, Count(effects), Rect(SurfaceManager.gpad_!));
        });
        Assert.Equal((1, 1), kept);
        Assert.Equal((1, 0), afterResize);
        Assert.Equal((0, 0, 240, Height), pad);
    }

    [Theory]
    [InlineData(GamePad.ID_PAD_OFF, GamePad.MODE_PLAIN)]
    [InlineData(GamePad.ID_PAD_ON, GamePad.MODE_FULL)]
    public void A_pad_switch_sets_the_pad_mode_and_keeps_it_in_the_system_save(int id, int mode)
    {
        Host.RunFrame();
        // Neither case expects MODE_NONE, so starting from it proves that the click changed the
        // mode.
        Assert.Equal(GamePad.MODE_NONE, Host.Invoke(() => GamePad.GetInstance().GetMode()));
        // The click is built by hand with nothing but an id and given straight to the pad, so no
        // area has to be on the screen.
        Host.Invoke(() => GamePad.GetInstance().Dispatch(new TouchEvent(TouchEvent.TYPE_CLICK, new TouchComponent { id = id })));
        Assert.Equal((mode, mode), Host.Invoke(() => (GamePad.GetInstance().GetMode(), AppData.GetInstance().GetSysInt(AppData.SYSSAVEI_PADMODE))));
    }

    private static (int View, int Pad) Count(TouchEffectManager effects)
    {
        // Effects are matched by surface reference; one that belongs to neither the view nor the
        // pad adds to neither count.
        int v = 0, p = 0;
        for (int i = 0; i < effects.effects.Size(); i++)
        {
            SurfaceBase? s = effects.effects.ElementAt(i).surface_;
            v += s == SurfaceManager.view_ ? 1 : 0;
            p += s == SurfaceManager.gpad_ ? 1 : 0;
        }
        return (v, p);
    }

    private static (int, int, int, int) Rect(SurfaceBase s) => (s.GetX(), s.GetY(), s.GetWidth(), s.GetHeight());
}
