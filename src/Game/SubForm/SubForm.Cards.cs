using Game.Battle;
using Game.Data;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The fighter cards and status panels that the line-up screens, the fighter lists, the sell confirmation and the
// remaining game kinds repeat: a framed portrait with its element and stars, for a fighter in play or a table
// entry, and the two-line panel of name, skill and six parameters. They keep no state and draw at once.
public partial class SubForm
{
    /// <summary>The card frames of the interface sheet: one frame per element, the empty card in frame 5.</summary>
    public const int SEB_CARD_FRAME = 110;

    /// <summary>The badges of the interface sheet: frame 1 the selection mark laid over a card.</summary>
    public const int SEB_CARD_BADGE = 109;

    public const int CARD_FRAME_EMPTY = 5;

    /// <summary>The stars of the common sheet, frame 20 + the rank.</summary>
    public const int SEB_CARD_STARS = 161;

    /// <summary>The level mark of the common sheet before a panel's level.</summary>
    public const int SEB_PANEL_LEVEL = 164;

    /// <summary>The digit sheet of the panels' numbers.</summary>
    public const int NUM_PANEL = 10;

    /// <summary>The parameters a panel shows: HP to speed; the cost limit never.</summary>
    public const int PANEL_PARAMS = 6;

    /// <summary>The card of a fighter in play at its top-left corner; an empty card for none.</summary>
    public void DrawCharaBox01(GraphicsContext g, int x, int y, Human? human, bool marker)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = apdat_ ?? AppData.GetInstance();
        Character? chara = human?.GetCharacter();
        app.resInterface_?.DrawSeb(g, x, y, SEB_CARD_FRAME, human is null ? CARD_FRAME_EMPTY : human.GetElement());
        if (marker)
        {
            app.resInterface_?.DrawSeb(g, x, y, SEB_CARD_BADGE, 1);
        }
        if (chara is not null)
        {
            DrawCardFace(g, app, x, y, chara);
        }
    }

    /// <summary>The card of an entry of the character table at its top-left corner.</summary>
    public void DrawCharaBox01(GraphicsContext g, int x, int y, Character chara, bool marker)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(chara);
        AppData app = apdat_ ?? AppData.GetInstance();
        app.resInterface_?.DrawSeb(g, x, y, SEB_CARD_FRAME, chara.element_);
        if (marker)
        {
            app.resInterface_?.DrawSeb(g, x, y, SEB_CARD_BADGE, 1);
        }
        DrawCardFace(g, app, x, y, chara);
    }

    private static void DrawCardFace(GraphicsContext g, AppData app, int x, int y, Character chara)
    {
        chara.DrawPanelChara(g, x + 21, y + 40);
        app.resCom_?.DrawSeb(g, x + 21, y - 1, SEB_CARD_STARS, chara.star_ + 20);
    }

    /// <summary>
    /// The status panel of a fighter in play: the level and name, the skill right-aligned, and the parameter grid.
    /// The height is not used.
    /// </summary>
    public void DrawResidentInfo(GraphicsContext g, Human human, int x, int y, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(human);
        _ = h;
        AppData app = apdat_ ?? AppData.GetInstance();
        app.resCom_?.DrawSeb(g, x + 3, y + 4, SEB_PANEL_LEVEL, 0);
        app.DrawNumImage(g, NUM_PANEL, human.GetLevel(), x + 13, y + 3, 0, GraphicsContext.ANCHOR_LEFT);
        AppData.DrawString(g, ShownName(human.GetName()), x + 33, y + 3, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT, 8);
        AppData.DrawString(g, human.GetSkill()?.GetName() ?? "", x + w - 3, y + 3, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT, 8);
        for (int i = 0; i < PANEL_PARAMS; i++)
        {
            DrawParamCell(g, app, x, y, 50, i, human.GetParam(i));
        }
    }

    private string? nameSource_, nameShown_;

    /// <summary>A name as the panel shows it: a friend's nickname without the mark that ends it; the last one is kept.</summary>
    internal string ShownName(string name)
    {
        if (!ReferenceEquals(name, nameSource_))
        {
            nameSource_ = name;
            nameShown_ = name.TrimEnd(Game.Account.FriendReply.NameMark);
        }
        return nameShown_!;
    }

    /// <summary>
    /// The status panel of an entry of the character table at level 1: the name, the special move's name
    /// right-aligned, and the parameter grid with its cells 51 apart; no level. The height is not used.
    /// </summary>
    public void DrawCharacterInfo(GraphicsContext g, Character chara, int x, int y, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(chara);
        _ = h;
        AppData app = apdat_ ?? AppData.GetInstance();
        AppData.DrawString(g, chara.name_, x + 3, y + 3, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT, 8);
        AppData.DrawString(g, SpecialMoveName(app, chara), x + w - 3, y + 3, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT, 8);
        for (int i = 0; i < PANEL_PARAMS; i++)
        {
            DrawParamCell(g, app, x, y, 51, i, chara.GetParam(i, 1));
        }
    }

    /// <summary>The name of the character's special move; empty when it names no move of the table.</summary>
    private static string SpecialMoveName(AppData app, Character chara)
    {
        AttackMotionData?[] moves = app.attackMotionData_;
        return chara.specialMotion_.Length > 0 && (uint)chara.specialMotion_[0] < (uint)moves.Length
            ? moves[chara.specialMotion_[0]]?.name_ ?? ""
            : "";
    }

    /// <summary>One cell of the three-by-two grid: the label, the value right-aligned and the blue underline.</summary>
    private static void DrawParamCell(GraphicsContext g, AppData app, int x, int y, int pitch, int i, int value)
    {
        int cx = x + (pitch * (i % 3));
        int ry = y + 14 + (11 * (i / 3));
        AppData.DrawString(g, Character.PARAM_NAME[i], cx + 3, ry, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT, 8);
        app.DrawNumImage(g, NUM_PANEL, value, cx + 50, ry, 0, GraphicsContext.ANCHOR_RIGHT);
        g.DrawLine(cx + 3, ry + 8, cx + 50, ry + 8, 1, AppData.COLOR_BLUE);
    }
}
