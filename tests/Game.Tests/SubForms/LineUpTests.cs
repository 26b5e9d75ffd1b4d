/*
 * Pushes each of two line-up kinds onto the sub-form host, runs two frames so that drawing
 * registers the touch areas, and compares their rectangles with fixed offsets. The slots are read
 * first, because the rings and the automatic choice are measured from the top found there. A
 * missing area throws with its index instead of failing later on null.
 */
using DuvizUrurary.Surface;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The line-up editor and the sortie confirmation on the sub-form host: their slot, ring and button areas.</summary>
[Collection(GameGlobals.Name)]
public sealed class LineUpTests : SubFormTest
{
    public LineUpTests()
    {
        NewGame();
        InstallSheets();
    }

    [Theory]
    [InlineData(SubForm.TYPE_EDIT_TEAM)]
    [InlineData(SubForm.TYPE_SYUTUDOU_KAKUNIN)]
    public void Four_slots_five_rings_and_the_automatic_choice_answer_touches(int kind)
    {
        Push(new SubForm(kind));
        Frames(2);
        TouchComponent[] slots = [.. Enumerable.Range(0, 4).Select(s => Area(GameView.ID_DLGSEL, GameView.VALUE_SELECT + s)
            ?? throw new Xunit.Sdk.XunitException("no area of slot " + s))];
        // Derived from slot 0, so the checks below fix spacing within the form, not its height on
        // the screen.
        int top = slots[0].y - 22;
        for (int s = 0; s < 4; s++)
        {
            Assert.Equal((53 * s + 13, top + 22, 52, 94), (slots[s].x, slots[s].y, slots[s].width, slots[s].height));
        }
        for (int k = 0; k < SubForm.EDIT_ITEM_SLOTS; k++)
        {
            TouchComponent ring = Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2 + 100 + k)
                ?? throw new Xunit.Sdk.XunitException("no area of ring " + k);
            // Ring k is centred on x = 30 + 34k: ring 2 spans 83 to 113.
            Assert.Equal((30 + (34 * k) - 15, top + 158, 30, 30), (ring.x, ring.y, ring.width, ring.height));
        }
        TouchComponent auto = Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2 + 1000) ?? throw new Xunit.Sdk.XunitException("no automatic choice");
        Assert.Equal((240 - 58, top + 150, 44, 38), (auto.x, auto.y, auto.width, auto.height));
    }
}
