using DuvizUrurary.Types;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

/// <summary>
/// The battle's popup bars: short notices 160 wide and 16 high that slide into one of four lines near the top of
/// the field and out again. The logic step ages them; the drawing counts their frames, so a popup lives its limit
/// in frames actually drawn.
/// </summary>
public partial class StageForm
{
    /// <summary>The looks of a popup.</summary>
    public const int POPUP_TYPE_NORMAL = 0, POPUP_TYPE_ELEMENT_V = 1, POPUP_TYPE_HUMAN = 2, POPUP_TYPE_ELEMENT_H = 3, POPUP_TYPE_UNIQUE = 4;

    /// <summary>A popup bar's size.</summary>
    public const int POPUP_W = 160, POPUP_H = 16;

    /// <summary>The frames a popup takes to slide in and to slide out.</summary>
    public const int POPUP_SLIDE = 8;

    /// <summary>The common picture of the element marks; an element's mark is its frame plus 12.</summary>
    public const int SEB_ELEMENT_MARK = 102, ELEMENT_MARK_FRAME = 12;

    /// <summary>Whether some queued popup has the look <paramref name="type"/>.</summary>
    public bool ExistPopup(int type) => popup_.Exists(p => p[POPUP_TYPE] is int t && t == type);

    /// <summary>Empties the popup queue.</summary>
    public void ClearPopup() => popup_.Clear();

    /// <summary>
    /// Ages the queue, newest first: a waiting popup waits one step less; a shown one whose frames reached its
    /// limit goes. A popup without a line stands still until it is the oldest.
    /// </summary>
    public static void UpdatePopup(List<object?[]> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            object?[] p = list[i];
            if (i > 0 && Int(p, POPUP_LINE) == -1)
            {
                continue;
            }
            int wait = Int(p, POPUP_WAIT);
            if (wait > 0)
            {
                p[POPUP_WAIT] = wait - 1;
            }
            else if (Int(p, POPUP_FRAME) + 1 >= Int(p, POPUP_LIMIT))
            {
                list.RemoveAt(i);
            }
        }
    }

    /// <summary>The slide of a popup at frame <paramref name="f"/> of <paramref name="limit"/>: in from <paramref name="a"/>, out to <paramref name="b"/>.</summary>
    public static int PopupSlide(int f, int limit, int a, int b) => f >= limit - POPUP_SLIDE
        ? -Graph.Easing(2, b, POPUP_SLIDE, f - limit + POPUP_SLIDE, 100)
        : Graph.Easing(a, 0, POPUP_SLIDE, f, 100);

    /// <summary>The place of a popup's bar: centred, on its line below the top of the field (no line counts as line 0).</summary>
    public static (int X, int Y) PopupPlace(int line) => ((VIEW_W / 2) - (POPUP_W / 2), VIEW_Y + 40 + (POPUP_H * Math.Max(line, 0)));

    /// <summary>The x of the bust-up of the <paramref name="i"/>-th fighter of a fighter popup: 16 apart from 60 left of the centre.</summary>
    public static int PopupBustupX(int i) => (VIEW_W / 2) + (16 * i) - 60;

    /// <summary>Draws the shown popups and counts a frame on each.</summary>
    public void DrawPopup(GraphicsContext g, List<object?[]> list)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(list);
        AppData? app = AppData.Current;
        for (int i = 0; i < list.Count; i++)
        {
            object?[] p = list[i];
            if ((i > 0 && Int(p, POPUP_LINE) == -1) || Int(p, POPUP_WAIT) > 0)
            {
                continue;
            }
            int f = Int(p, POPUP_FRAME) + 1;
            p[POPUP_FRAME] = f;
            int type = Int(p, POPUP_TYPE);
            if (type > POPUP_TYPE_UNIQUE)
            {
                continue;
            }
            int limit = Int(p, POPUP_LIMIT);
            string text = p[POPUP_TEXT] as string ?? "";
            int[]? values = p[POPUP_VALUES] as int[];
            (int x, int y) = PopupPlace(Int(p, POPUP_LINE));
            int white = GraphicsContext.GetColorOfRGB(255, 255, 255);
            switch (type)
            {
                case POPUP_TYPE_ELEMENT_V:
                {
                    int c = PopupSlide(f, limit, 14, 16);
                    g.SetClip(x, y, POPUP_W, POPUP_H);
                    Bar(g, x, y - c);
                    ElementMark(g, app, values, (VIEW_W / 2) - (g.StringWidth(text) / 2) - 2, y - c + 1);
                    AppData.DrawString(g, text, x + (POPUP_W / 2), y - c + (POPUP_H / 2), white, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, g.GetFontSize());
                    break;
                }
                case POPUP_TYPE_HUMAN:
                {
                    int c = PopupSlide(f, limit, 158, 160);
                    g.SetClip(x, VIEW_Y, POPUP_W, VIEW_H);
                    Bar(g, x + c, y);
                    g.ClearClip();
                    for (int k = 0; values is not null && k < values.Length; k++)
                    {
                        app?.GetHuman(values[k])?.GetCharacter()?.DrawBustup(g, PopupBustupX(k), y + 16);
                    }
                    g.SetClip(x, VIEW_Y, POPUP_W, VIEW_H);
                    AppData.DrawString(g, text, x + (POPUP_W / 2), y + (POPUP_H / 2), white, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, g.GetFontSize());
                    break;
                }
                case POPUP_TYPE_ELEMENT_H:
                {
                    int c = PopupSlide(f, limit, 158, 160);
                    g.SetClip(x, VIEW_Y, POPUP_W, VIEW_H);
                    Bar(g, x + c, y);
                    ElementMark(g, app, values, c + (VIEW_W / 2) - (g.StringWidth(text) / 2) - 2, y + 1);
                    AppData.DrawString(g, text, x + c + (POPUP_W / 2), y + (POPUP_H / 2), white, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, g.GetFontSize());
                    break;
                }
                default:
                {
                    int c = PopupSlide(f, limit, 158, 160);
                    g.SetClip(x, VIEW_Y, POPUP_W, VIEW_H);
                    Bar(g, x + c, y);
                    AppData.DrawString(g, text, c + (VIEW_W / 2), y + 2, white, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP, g.GetFontSize());
                    break;
                }
            }
            g.ClearClip();
        }
    }

    private static void Bar(GraphicsContext g, int x, int y)
    {
        g.SetRenderMode(GraphicsContext.OP_ADD, 128, 127);
        g.FillRect(x, y, POPUP_W, POPUP_H, GraphicsContext.GetColorOfRGB(0, 0, 0));
        g.SetRenderMode();
    }

    private static void ElementMark(GraphicsContext g, AppData? app, int[]? values, int x, int y)
    {
        int element = values is { Length: > 0 } ? values[0] : 0;
        app?.resCom_?.DrawSeb(g, x, y, SEB_ELEMENT_MARK, element + ELEMENT_MARK_FRAME);
    }

    private static int Int(object?[] p, int index) => p[index] is int v ? v : 0;
}
