using DuvizUrurary.App;
using DuvizUrurary.Surface;
using Game.View;
using Graphics = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.Support;

/// <summary>
/// A game form with a scrolling list: <see cref="Count"/> entries, <see cref="Visible"/> rows of 26 units every 30
/// from y 40 (rows of <see cref="GameView.ID_SLIST"/> with the marker flag, the selection under
/// <see cref="GameView.VALUE_SELECT"/>), and a bar of kind <see cref="BarKind"/> 120 units high at x 200 whose offset
/// is <see cref="GameView.VALUE_SCROLL"/>. It counts the select, up and down keys of its steps, asking for up and
/// down every step, as list screens do.
/// </summary>
internal sealed class ListForm : TouchValueForm
{
    public const int RowX = 20;
    public const int RowWidth = 150;
    public const int Top = 40;
    public const int Pitch = 30;
    public const int RowHeight = 26;
    public const int BarX = 200;
    public const int BarHeight = 120;

    public ListForm(int count = 10, int visible = 4, int barKind = GameView.ID_VSCROLLBAR)
    {
        Count = count;
        Visible = visible;
        BarKind = barKind;
        DrawAction = DrawList;
        UpdateAction = CountKeys;
    }

    public int Count { get; }

    public int Visible { get; }

    public int BarKind { get; }

    public int Selects { get; private set; }

    public int Downs { get; private set; }

    public int Ups { get; private set; }

    public int Offset => this[GameView.VALUE_SCROLL];

    public int Selection => this[GameView.VALUE_SELECT];

    /// <summary>The centre of visible row <paramref name="row"/>.</summary>
    public static (int X, int Y) RowCentre(int row) => (RowX + (RowWidth / 2), Top + (Pitch * row) + (RowHeight / 2));

    private void CountKeys()
    {
        Canvas canvas = Canvas.GetInstance();
        Selects += canvas.CheckKeyPulse(Canvas.KEY_SELECT) ? 1 : 0;
        Downs += canvas.CheckKeyPulse(Canvas.KEY_DOWN) ? 1 : 0;
        Ups += canvas.CheckKeyPulse(Canvas.KEY_UP) ? 1 : 0;
    }

    private void DrawList(Graphics g)
    {
        int offset = Offset;
        for (int i = 0; i < Visible && offset + i < Count; i++)
        {
            int entry = offset + i;
            g.FillRect(RowX, Top + (Pitch * i), RowWidth, RowHeight, Graphics.GetColorOfRGB(40, 40 + entry, entry == Selection ? 200 : 90));
            GameView.AddTouch(g, GameView.ID_SLIST, RowX, Top + (Pitch * i), RowWidth, RowHeight, GameView.VALUE_SELECT | entry,
                TouchOption.Create(TouchOption.FLAG_MARKER));
        }
        GameView.AddTouch(g, BarKind, BarX, Top, 6, BarHeight, GameView.VALUE_SCROLL,
            TouchOption.Create([Count, Visible, GameView.VALUE_SELECT]));
    }
}
