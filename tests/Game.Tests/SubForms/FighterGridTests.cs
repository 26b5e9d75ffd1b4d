using DuvizUrurary.Lang;
using Engine.Rendering;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.SubForms;

/// <summary>
/// The fighter grids' drawing on what one repaint submits: the card frames (interface 110, frame f cut 10 + f wide
/// and 44 high) four a line on the 54 × 56 pitch from x 18 and y 34, and the dimming of the cards the kind refuses.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FighterGridTests : DrawingTest
{
    private const int Red = unchecked((int)0xFFFF0000);

    private readonly AppData app_;

    public FighterGridTests()
    {
        app_ = AppData.CreateForTests();
        byte[] frames = SebFile(6, [.. Enumerable.Range(0, 6).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, 10 + f, 44))]);
        app_.resInterface_ = Package([Red], 64, (SubForm.SEB_CARD_FRAME, frames));
        app_.characters_ = [new Character(0, SampleData.Chara(0)) { element_ = 1 }];
    }

    private SubForm Grid(int kind, int mode, int fighters, params int[] chosen)
    {
        Human[] all = [.. Enumerable.Range(0, fighters).Select(i => new Human { characterIndex_ = 0, id_ = i })];
        app_.residents_ = [.. all];
        var f = new SubForm(kind) { VIEW_H = 260, value2_ = mode, value1_ = 99 };
        f.ary3_ = new Vector();
        foreach (Human h in all)
        {
            f.ary3_.AddElement(h);
        }
        f.ary2_ = new Vector();
        foreach (int i in chosen)
        {
            f.ary2_.AddElement(all[i]);
        }
        f.listViewH_ = 178;
        f.numMaxViewW_ = 4;
        f.numMaxViewH_ = 3;
        f.numElements_ = f.numMaxElements_ = fighters;
        f.select_ = -1;
        return f;
    }

    /// <summary>The card frames drawn: their rounded left and top edges and their vertex alpha.</summary>
    private (int X, int Y, int Tint)[] Cards(SubForm f) =>
        [.. Paint(g => f._draw3(g))
            .Where(c => { var b = Bounds(c); return Math.Round(b.R - b.L) == 11 && Math.Round(b.B - b.T) == 44; })
            .Select(c => { var b = Bounds(c); return ((int)Math.Round(b.L), (int)Math.Round(b.T), Tint(c)); })];

    /// <summary>The lowest channel of a draw's tint: 255 for a card drawn as it is.</summary>
    private static int Tint(RenderCommand c)
    {
        var v = c.Vertices![0].Color;
        return Math.Min(Math.Min(v.R, v.G), Math.Min(v.B, v.A));
    }

    [Fact]
    public void Cards_stand_four_a_line_on_their_pitch()
    {
        SubForm f = Host.Invoke(() => Grid(SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SHOW, 6));
        Assert.Equal([(18, 34), (72, 34), (126, 34), (180, 34), (18, 90), (72, 90)], Cards(f).Select(c => (c.X, c.Y)));
    }

    // Kind, mode, whether a chosen fighter outside the line-up is dimmed.
    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SELECT, true)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SHOW, true)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SELECT_ALL, false)]
    [InlineData(SubForm.TYPE_RESIDENT_CELL_LIST, SubForm.EDIT_LIST_MODE_SELECT, true)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST_SKILL_RESET, SubForm.EDIT_LIST_MODE_SELECT_ALL, false)]
    public void A_chosen_fighter_is_dimmed_unless_any_may_be_picked(int kind, int mode, bool dimmed)
    {
        SubForm f = Host.Invoke(() => Grid(kind, mode, 3, 1));
        (int X, int Y, int Tint)[] cards = Cards(f);
        Assert.Equal(3, cards.Length);
        Assert.Equal(255, cards[0].Tint);
        Assert.Equal(dimmed, cards[1].Tint < 255);
        Assert.Equal(255, cards[2].Tint);
    }
}
