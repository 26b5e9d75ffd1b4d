using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The sort chooser over a fighter list is left as every other sub-screen is: its "戻る" button, Escape or
/// Backspace close it, the list stays open under it and keeps its order.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SortChoiceLeaveTests : SubFormTest
{
    public SortChoiceLeaveTests()
    {
        NewGame();
        Host.Invoke(() =>
        {
            App.editResidents_ = new Human?[App.editResidents_.Length];
            App.residents_ = [.. Enumerable.Range(0, 5).Select(i => new Human { characterIndex_ = 0, id_ = 1000 + i, level_ = 1 + i })];
        });
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Escape")]
    [InlineData("Backspace")]
    public void The_sort_chooser_closes_with_nothing_changed_on_back(string how)
    {
        var list = new SubForm(SubForm.TYPE_RESIDENT_LIST) { value2_ = SubForm.EDIT_LIST_MODE_SHOW };
        Push(list);
        Frames(4);
        int key = Host.Invoke(() => list.value1_);
        Human[] order = Host.Invoke(() => list.ary3_!.OfType<Human>().ToArray());
        ClickOn(GameView.ID_SOFTKEY, GameView.KEYID_SOFT1);
        Frames(4);
        SubForm chooser = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_TERM_LIST, chooser.type_);
        // The cursor moves off the current key: a close that took it would change the order.
        Host.Invoke(() => chooser.select_ = (key + 1) % 3);
        switch (how)
        {
            case "click":
                ClickOn(GameView.ID_SOFTKEY, GameView.KEYID_SOFT2);
                break;
            case "Escape":
                Key(Engine.Input.KeyCode.Escape);
                break;
            default:
                Key(Engine.Input.KeyCode.Backspace);
                break;
        }
        UntilGone(chooser);
        Frames(3);
        Assert.Same(list, Top);
        Assert.Equal(-1, Host.Invoke(() => chooser.result_));
        Assert.Equal(key, Host.Invoke(() => list.value1_));
        Assert.Equal(order, Host.Invoke(() => list.ary3_!.OfType<Human>().ToArray()));
    }
}
