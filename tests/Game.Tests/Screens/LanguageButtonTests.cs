/*
 * Sends single touch events to LanguageForm.OnTouchEvent through the form host and checks the
 * returned flag, where true lets the touch pass on and false takes it, and then which form is on
 * top. An area id and a value together mark the button, and a release on that pair opens the
 * language choice.
 */
using DuvizUrurary.Surface;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Screens;

/// <summary>The language button's touches, which the title screen lets the language choice see first.</summary>
[Collection(GameGlobals.Name)]
public sealed class LanguageButtonTests : FormHostTest
{
    private static TouchEvent On(int type, int id, int value) => new(type, new TouchComponent { id = id, value = value });

    [Theory]
    [InlineData(TouchEvent.TYPE_UP, false, true)]
    [InlineData(TouchEvent.TYPE_DOWN, false, false)]
    [InlineData(TouchEvent.TYPE_CLICK, false, false)]
    [InlineData(TouchEvent.TYPE_CANCEL, false, false)]
    public void Every_touch_of_the_button_is_taken_and_only_its_release_opens_the_language_choice(int type, bool passed, bool opened)
    {
        Assert.Equal(passed, Host.Invoke(() => LanguageForm.OnTouchEvent(On(type, GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE))));
        Assert.Equal(opened, Top is LanguageForm { } form && form.GetId() == LanguageForm.FORMID_LANGUAGE);
    }

    /// <summary>
    /// Each row gets just one half of the pair right, the id or the value, so a handler that
    /// compared only one of them would fail here.
    /// </summary>
    [Theory]
    [InlineData(GameView.ID_DLGSEL, GameView.VALUE_SELECT)]
    [InlineData(GameView.ID_DLGCMD, LanguageForm.BUTTON_VALUE)]
    public void Touches_of_other_areas_pass_and_open_nothing(int id, int value)
    {
        Assert.True(Host.Invoke(() => LanguageForm.OnTouchEvent(On(TouchEvent.TYPE_UP, id, value))));
        Assert.IsNotType<LanguageForm>(Top);
    }

    [Fact]
    public void The_language_choice_names_itself_and_is_no_main_window()
    {
        var form = new LanguageForm();
        Assert.Equal(("LanguageForm", false), (form.ToString(), form.CheckMainWindow()));
    }
}
