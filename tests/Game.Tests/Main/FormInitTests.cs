using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Main;

/// <summary>What a game screen's set-up does to the touch effects still running on the game view.</summary>
[Collection(GameGlobals.Name)]
public sealed class FormInitTests : SubFormTest
{
    [Theory]
    // the form id, the view's running effect kept
    [InlineData(AppData.FORMID_STAGE, true)]
    [InlineData(AppData.FORMID_SUB, true)]
    [InlineData(AppData.FORMID_BOOT, false)]
    [InlineData(AppData.FORMID_TITLE, false)]
    [InlineData(AppData.FORMID_GAME, false)]
    [InlineData(AppData.FORMID_GAKKOU, false)]
    public void Only_a_battle_or_a_sub_screen_keeps_the_views_running_touch_effects_at_its_set_up(int id, bool kept)
    {
        int left = Host.Invoke(() =>
        {
            TouchEffectManager effects = TouchEffectManager.GetInstance();
            effects.Clear();
            effects.AddEffect(GameView.GetInstance(), TouchEffect.ID_BUTTON, 10, 10, null);
            new HostForm(id, 0).Init();
            return effects.effects.Size();
        });
        Assert.Equal(kept ? 1 : 0, left);
    }
}
