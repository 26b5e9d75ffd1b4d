using System.Globalization;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// Kind 0, the talk window: a speaker's lines page by page with a typewriter.
public partial class SubForm
{
    /// <summary>The talk window's picture (interface) and its page cursor and portraits (common).</summary>
    public const int SEB_TALK_WINDOW = 80;
    public const int SEB_PAGE_CURSOR = 8;
    public const int SEB_TALK_PORTRAIT = 49;

    /// <summary>The x of the talk portrait's foot and its scale.</summary>
    public const int TALK_PORTRAIT_X = 202;
    public const int TALK_PORTRAIT_SCALE = 200;

    /// <summary>
    /// The talk window: the window picture in the middle of the view, the page in its text area, the page cursor
    /// once the page is shown whole, the speaker's name and portrait; a tap anywhere confirms.
    /// </summary>
    private void DrawTalk(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        Seb? window = app.InterfaceSeb(SEB_TALK_WINDOW);
        int h = window?.GetBoundingRect(0)[3] ?? 0;
        int y = (VIEW_H - h) / 2;
        app.resInterface_?.DrawSeb(g, 0, y, SEB_TALK_WINDOW, 0);
        int[] area = window?.GetSprite(0, 1) ?? [0, 0, 0, 0, TALK_WIDTH, TALK_HEIGHT, 0, 0];
        int ax = area[6], ay = area[7], aw = area[4], ah = area[5];
        textLay_?.Draw(g, ax, y + ay);
        if (textLay_?.IsEnd() ?? false)
        {
            app.resCom_?.DrawSeb(g, ax + aw + 8, y + ay + ah - 6, SEB_PAGE_CURSOR, app.ComSeb(SEB_PAGE_CURSOR)?.GetCurFrame() ?? 0);
        }
        Character? speaker = TalkCharacter(app);
        string name = human_?.GetName() ?? speaker?.name_ ?? "";
        AppData.DrawStringShadow(g, name, VIEW_W / 2, y + h - 28, AppData.COLOR_WHITE, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER);
        if (human_?.GetCharacter() is { } fighter)
        {
            fighter.DrawScale(g, TALK_PORTRAIT_X, y + h - 4, 0, 1, 0, TALK_PORTRAIT_SCALE);
        }
        else if (speaker is not null)
        {
            switch (speaker.talk_)
            {
                case -2:
                    break;
                case -1:
                    speaker.DrawScale(g, TALK_PORTRAIT_X, y + h - 4, 0, 1, 0, TALK_PORTRAIT_SCALE);
                    break;
                default:
                    app.DrawCommonCharacter(g, TALK_PORTRAIT_X, y + h - 4, SEB_TALK_PORTRAIT, speaker.talk_, TALK_PORTRAIT_SCALE);
                    break;
            }
        }
        GameView.AddTouch(GameView.ID_DLGCMD);
    }

    /// <summary>The speaking character: the speaker's slot of the character table, character 0 when that slot is empty.</summary>
    private Character? TalkCharacter(AppData app)
    {
        Character?[] table = app.characters_;
        Character? c = humanCharaIndex_ >= 0 && humanCharaIndex_ < table.Length ? table[humanCharaIndex_] : null;
        return c ?? (table.Length > 0 ? table[0] : null);
    }

    /// <summary>
    /// The talk window's step: the typewriter and the cursor run; a confirmation shows a running page whole, else
    /// turns the page, goes on to the follow-up entry with its own speaker, or closes after the last.
    /// </summary>
    /// <returns>Whether the window closed.</returns>
    private bool StepTalk()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        textLay_?.Frame();
        app.ComSeb(SEB_PAGE_CURSOR)?.Frame();
        if (!IsConfirm())
        {
            return false;
        }
        if (textLay_ is { } layout && !layout.IsEnd())
        {
            layout.Flush();
            return false;
        }
        string[] pages = textAry_ ?? [];
        if (textIdx_ + 1 < pages.Length)
        {
            textIdx_++;
            SetPage(pages[textIdx_]);
            return false;
        }
        if (nextIndex_ == -1)
        {
            Pop();
            return true;
        }
        if (FollowUp(app, nextIndex_) is not { } columns)
        {
            // A damaged table: the talk ends here and whatever waited on it goes on.
            Pop();
            return true;
        }
        talkEntry_ = nextIndex_;
        humanCharaIndex_ = ResolveSpeaker(int.Parse(columns[0], CultureInfo.InvariantCulture));
        nextIndex_ = int.Parse(columns[1], CultureInfo.InvariantCulture);
        textAry_ = columns[2..];
        textIdx_ = 0;
        SetPage(textAry_.Length > 0 ? textAry_[0] : "");
        return false;
    }

    /// <summary>
    /// The columns of the follow-up entry with the talk's arguments (the player's name stands only in first
    /// entries); none, with the fault logged, when the entry, its speaker or its own follow-up lies outside its table.
    /// </summary>
    private string[]? FollowUp(AppData app, int next)
    {
        string where = TalkFile + ": entry " + talkEntry_ + " follows on with entry " + next;
        if (next < 0 || next >= app.talks_.Length)
        {
            Log.Error(where + ", which is not in the table of " + app.talks_.Length + "; the talk ends there");
            return null;
        }
        string entry = app.talks_[next];
        string[] columns = entry.Split('\t');
        for (int i = 2; i < columns.Length; i++)
        {
            string page = LT(columns[i]);
            columns[i] = string.IsNullOrEmpty(talkArg_) ? page : StringUtil.Replace(page, talkArg_) ?? page;
        }
        if (columns.Length < 2
            || !int.TryParse(columns[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int speaker)
            || !int.TryParse(columns[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int after))
        {
            Log.Error(where + ", which is not a speaker, a follow-up and pages: \"" + entry + "\"; the talk ends there");
            return null;
        }
        if (speaker < -1 || speaker >= app.characters_.Length || (speaker >= 0 && app.characters_[speaker] is null))
        {
            Log.Error(where + ", whose speaker " + speaker + " is not in the character table; the talk ends there");
            return null;
        }
        if (after < -1 || after >= app.talks_.Length)
        {
            Log.Error(where + ", whose follow-up " + after + " is not in the table of " + app.talks_.Length + "; the talk ends there");
            return null;
        }
        return columns;
    }

    private void SetPage(string text)
    {
        if (textLay_ is null)
        {
            textLay_ = new TextLayout();
            textLay_.SetSize(TALK_WIDTH, TALK_HEIGHT);
            textLay_.SetSpeed(TALK_SPEED);
            textLay_.SetColor(AppData.COLOR_BLACK);
            textLay_.SetLineSpace(TALK_LINE_SPACE);
        }
        textLay_.SetText(text);
        textLay_.Reset();
    }
}
