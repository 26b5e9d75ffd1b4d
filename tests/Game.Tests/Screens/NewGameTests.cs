/*
 * Runs the new-game kind of SubForm without a screen: the constructor builds a fresh AppData with
 * its system save and a character table, SetUp runs Init2, and the tests then feed names to
 * OnInputName. Dialogs are not looked for on a form stack but in SubForm.made_, a static list that
 * the constructor opens and Dispose sets back to null, so that no later test sees these forms.
 */
using Game.Data;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>The new-game kind's set-up and its name callback, on a game state of its own.</summary>
[Collection(GameGlobals.Name)]
public sealed class NewGameTests : GameStateTest
{
    private readonly AppData app_;
    private readonly Character?[] candidates_ = new Character?[3];

    public NewGameTests()
    {
        DuvizUrurary.IO.Storage.DataPathSource = () => DataPath;
        app_ = AppData.CreateForTests();
        app_.InitSystemSaveData();
        // Length 304 just reaches the highest candidate index, 303. Index 301 stays null, as it is
        // not one of the three offered.
        var characters = new Character?[304];
        for (int i = 0; i < 3; i++)
        {
            candidates_[i] = new Character();
        }
        characters[300] = candidates_[0];
        characters[302] = candidates_[1];
        characters[303] = candidates_[2];
        app_.characters_ = characters;
        SubForm.made_ = [];
    }

    public override void Dispose()
    {
        SubForm.made_ = null;
        base.Dispose();
    }

    /// <summary>
    /// The old texts are there so that the clearing done by Init2 can be seen.
    /// </summary>
    private static SubForm SetUp()
    {
        var form = new SubForm(SubForm.TYPE_NEW_GAME) { text_ = "old", text2_ = "older" };
        form.Init2();
        return form;
    }

    [Fact]
    public void The_set_up_clears_the_texts_and_offers_characters_300_302_and_303()
    {
        SubForm form = SetUp();
        Assert.Equal(("", ""), (form.text_, form.text2_));
        Assert.Equal(3, form.ary1_!.Size());
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(candidates_[i], form.ary1_.ElementAt(i));
        }
    }

    [Fact]
    public void A_missing_candidate_leaves_its_place_empty()
    {
        // The table now ends at index 300, so 302 and 303 lie outside it; the set-up must still
        // make three places and not fail on the index.
        app_.characters_ = new Character?[301];
        SubForm form = SetUp();
        Assert.Equal(3, form.ary1_!.Size());
        Assert.Null(form.ary1_.ElementAt(1));
    }

    [Fact]
    public void A_blank_name_after_a_valid_one_keeps_the_valid_one_and_tells_why()
    {
        SubForm form = SetUp();
        form.OnInputName("club");
        Assert.Equal("club", form.text2_);
        form.OnInputName("   ");
        Assert.Equal("club", form.text2_);
        SubForm told = Assert.Single(SubForm.made_!, f => f.type_ == SubForm.TYPE_DIALOG);
        Assert.Contains(SubForm.NEW_GAME_BLANK, told.text_ ?? "", StringComparison.Ordinal);
    }

    [Fact]
    public void A_cancelled_entry_keeps_the_accepted_name()
    {
        SubForm form = SetUp();
        form.OnInputName("club");
        // Null stands for a cancelled entry; unlike a blank name it raises no dialog.
        form.OnInputName(null);
        Assert.Equal("club", form.text2_);
        Assert.DoesNotContain(SubForm.made_!, f => f.type_ == SubForm.TYPE_DIALOG);
    }
}
