using Game.Battle;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The death entry of the per-frame update.</summary>
[Collection(GameGlobals.Name)]
public sealed class DeathEntryTests : FighterTest
{
    [Fact]
    public void An_enemy_runs_its_death_entry_once()
    {
        Begin();
        Human e = Enemy();
        e.KillHuman(null);
        Assert.Equal(Human.FLAG_DEATH, e.flag_ & Human.FLAG_DEATH);
        e.KillHuman(null);
        Assert.Equal(Human.FLAG_DEATH, e.flag_ & Human.FLAG_DEATH);
    }

    [Fact]
    public void A_clone_dies_by_itself_and_a_friend_is_left_alone()
    {
        Begin();
        Human clone = Resident();
        clone.flag_ |= Human.FLAG_BUNSHIN;
        clone.KillHuman(null);
        Assert.Equal(0, clone.flag_ & Human.FLAG_DEATH);
        var friend = new Human(Human.TYPE_FRIEND, 0);
        friend.KillHuman(null);
        Assert.Equal(0, friend.flag_ & Human.FLAG_DEATH);
    }
}
