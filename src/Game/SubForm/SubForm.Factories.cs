using System.Globalization;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;

namespace Game.Form;

// The factories through which the game makes dialogs, waits, talks, event scenes, news windows and notes holders.
// Each only builds the sub-form; its creator pushes it, usually keeping it in its own dialog_ to read the result.
public partial class SubForm
{
    /// <summary>The talk window's text area and its typewriter.</summary>
    public const int TALK_WIDTH = 184;
    public const int TALK_HEIGHT = 82;
    public const int TALK_SPEED = 3000;
    public const int TALK_LINE_SPACE = 10;

    /// <summary>The news window's text area: six lines of 18 units a page.</summary>
    public const int NEWS_WIDTH = 158;
    public const int NEWS_HEIGHT = 106;
    public const int NEWS_LINE_SPACE = 6;
    public static readonly int NEWS_COLOR = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(80, 79, 75);

    /// <summary>A dialog's text and buttons: the tab-separated captions, or one translated "了解" when there are none.</summary>
    public void InitDialog(string? text, string? buttons)
    {
        x_ = 0;
        y_ = 0;
        select_ = 0;
        text_ = text;
        selectButtons_ = string.IsNullOrEmpty(buttons) ? [LT("了解")] : buttons.Split('\t');
    }

    /// <summary>A message dialog with the tab-separated button captions; its result is the chosen button.</summary>
    public static SubForm MakeDialog(string? text, string? buttons)
    {
        var dialog = new SubForm { type_ = TYPE_DIALOG };
        dialog.InitDialog(text, buttons);
        return dialog;
    }

    /// <summary>A message dialog with the one acknowledge button.</summary>
    public static SubForm MakeDialog(string? text) => MakeDialog(text, "");

    /// <summary>The message of a page the system browser would not open, followed by the page's address.</summary>
    public const string PAGE_NOT_OPENED_TEXT = "ページを開けませんでした。\n<0>";

    /// <summary>
    /// The dialog of a page that could not be opened (on the desktop: no browser to hand it to), naming the address
    /// so that the player can open it by hand. It says nothing of the network, which was never asked.
    /// </summary>
    public static SubForm MakePageNotOpened(string? url) => MakeDialog(LT(PAGE_NOT_OPENED_TEXT, url ?? ""));

    /// <summary>A message dialog with the button <paramref name="defaultSelect"/> highlighted.</summary>
    public static SubForm MakeDialog(string? text, string? buttons, int defaultSelect)
    {
        SubForm dialog = MakeDialog(text, buttons);
        dialog.select_ = defaultSelect;
        return dialog;
    }

    /// <summary>A yes/no dialog drawn as a page without soft keys.</summary>
    public static SubForm MakeNoMymenu(string? text)
    {
        SubForm dialog = MakeDialog(text, LT("はい") + "\t" + LT("いいえ"));
        dialog.type_ = TYPE_NO_MYMENU;
        return dialog;
    }

    /// <summary>An invisible hold of the screen for a number of frames.</summary>
    public static SubForm MakeWait(int wait) => new(TYPE_WAIT) { wait_ = wait };

    /// <summary>A talk of the talk table: its speaker, its follow-up entry and its pages.</summary>
    public static SubForm MakeTalkForm(int msgId, string? arg)
    {
        var talk = new SubForm { msgId_ = msgId, arg_ = arg };
        string[] columns = TalkColumns(msgId, arg);
        talk.SetTalk(ResolveSpeaker(Int(columns, 0, msgId, "speaker")), Int(columns, 1, msgId, "follow-up"), columns[2..], arg);
        talk.talkEntry_ = msgId;
        return talk;
    }

    /// <summary>A talk of free text: every tab-separated column a page, spoken by the character.</summary>
    public static SubForm MakeTalkForm(int characterIndex, string? text, string? arg)
    {
        var talk = new SubForm { arg_ = arg };
        talk.SetTalk(characterIndex, -1, Substitute(text ?? "", arg).Split('\t'), arg);
        return talk;
    }

    /// <summary>A talk of the talk table spoken by the fighter with the id: its name and figure stand in the window.</summary>
    public static SubForm MakeTalkHuman(int msgId, int humanIndex, string? arg)
    {
        var talk = new SubForm { msgId_ = msgId, humanIndex_ = humanIndex, arg_ = arg };
        string[] columns = TalkColumns(msgId, arg);
        talk.SetTalk(0, Int(columns, 1, msgId, "follow-up"), columns[2..], arg);
        talk.talkEntry_ = msgId;
        talk.human_ = AppData.Current?.GetHuman(humanIndex);
        return talk;
    }

    /// <summary>
    /// An event scene: the text split at tabs into pages, each a picture set id and a caption joined by "&amp;".
    /// The pictures are loaded at set-up.
    /// </summary>
    /// <exception cref="IllegalFileException">A page has no "&amp;" or its set id is not a number.</exception>
    public static SubForm MakeEvent(string? evt, string? arg)
    {
        string[] pages = (evt ?? "").Split('\t');
        var scene = new SubForm(TYPE_EVENT) { text_ = evt, arg_ = arg, eventIds_ = new int[pages.Length], eventTexts_ = new string[pages.Length], eventAnim_ = new int[4] };
        for (int i = 0; i < pages.Length; i++)
        {
            int amp = pages[i].IndexOf('&', StringComparison.Ordinal);
            if (amp < 0 || !int.TryParse(pages[i].AsSpan(0, amp), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                throw new IllegalFileException(EventMessageFile + ": event page " + i + " is not a picture set id and a caption joined by \"&\": \""
                    + pages[i] + "\" in \"" + evt + "\"");
            }
            scene.eventIds_[i] = id;
            // The caption in the language shown, then its placeholders filled.
            scene.eventTexts_[i] = Substitute(LT(pages[i][(amp + 1)..]), arg);
        }
        return scene;
    }

    /// <summary>A news window: the news text laid out at once, six lines a page, and its title.</summary>
    public static SubForm MakeNews(int id, string? arg)
    {
        AppData? app = AppData.Current;
        string text = Substitute(Entry(app?.newsTexts_, id, NewsFile), arg);
        var news = new SubForm(TYPE_NEWS) { msgId_ = id, arg_ = arg, page_ = 0 };
        var layout = new TextLayout();
        layout.SetSize(NEWS_WIDTH, NEWS_HEIGHT);
        layout.SetColor(NEWS_COLOR);
        layout.SetLineSpace(NEWS_LINE_SPACE);
        layout.SetText(text);
        layout.Flush();
        news.textLay_ = layout;
        news.pagesNum_ = NewsPages(layout.GetHeight());
        news.text_ = Entry(app?.newsTitles_, id, NewsFile);
        return news;
    }

    /// <summary>The pages of a news text of the laid-out height: lines of 18 units, six a page, rounded up.</summary>
    public static int NewsPages(int height) => ((height + 6) / 18 + NEWS_LINES - 1) / NEWS_LINES;

    /// <summary>A holder of a caption and a text; it draws nothing and has no step.</summary>
    public static SubForm MakeNotes(string? caption, string? text) => new(TYPE_NOTES) { textAry_ = [caption ?? "", text ?? ""] };

    /// <summary>A sub-menu of this menu, placed by its parent's position and the entry it opens from.</summary>
    public SubForm MakeSubMenu(int type, int x, int y, int menuIndex) =>
        new(type, x, y) { submenuParent_ = this, submenuIndex_ = menuIndex };

    /// <summary>A talk's speaker, follow-up and pages, with its typewriter layout holding the first page.</summary>
    private void SetTalk(int speaker, int next, string[] pages, string? arg)
    {
        type_ = TYPE_TALK;
        x_ = 0;
        y_ = 0;
        select_ = 0;
        humanCharaIndex_ = speaker;
        nextIndex_ = next;
        textAry_ = pages;
        talkArg_ = arg;
        textIdx_ = 0;
        var layout = new TextLayout();
        layout.SetSize(TALK_WIDTH, TALK_HEIGHT);
        layout.SetSpeed(TALK_SPEED);
        layout.SetColor(AppData.COLOR_BLACK);
        layout.SetLineSpace(TALK_LINE_SPACE);
        layout.SetText(pages.Length > 0 ? pages[0] : "");
        textLay_ = layout;
    }

    /// <summary>The speaker of a talk-table entry: -1 the ride character of the game save, and character 0 without one.</summary>
    public static int ResolveSpeaker(int speaker)
    {
        if (speaker != -1)
        {
            return speaker;
        }
        int ride = AppData.Current is { save_: not null } app ? app.GetInt(AppData.SAVEI_RIDE_TALK_CHARA) : -1;
        return ride == -1 ? 0 : ride;
    }

    /// <summary>
    /// A factory's text with its "&lt;0&gt;", "&lt;1&gt;" … filled from the tab-separated argument (each part
    /// translated) and, while a game is loaded, every "&lt;name&gt;" replaced by the player's name.
    /// </summary>
    public static string Substitute(string text, string? arg)
    {
        string filled = StringUtil.Replace(text, arg) ?? "";
        return AppData.Current is { save_: not null } app
            ? filled.Replace("<name>", app.GetString(AppData.SAVES_NAME), StringComparison.Ordinal)
            : filled;
    }

    /// <summary>The data files the talks, the news and the event messages come from, as their errors name them.</summary>
    public const string TalkFile = "talk.txt";
    public const string NewsFile = "news.txt";
    public const string EventMessageFile = "evtmsgs.txt";

    /// <summary>The columns of a talk-table entry with the argument filled in: at least its speaker and its follow-up.</summary>
    /// <exception cref="IllegalFileException">The entry is not in the table or has fewer than two columns.</exception>
    private static string[] TalkColumns(int msgId, string? arg)
    {
        string entry = Entry(AppData.Current?.talks_, msgId, TalkFile);
        string[] columns = entry.Split('\t');
        if (columns.Length < 2)
        {
            throw new IllegalFileException(TalkFile + ": entry " + msgId + " has fewer than two columns (a speaker and a follow-up): \"" + entry + "\"");
        }
        for (int i = 0; i < columns.Length; i++)
        {
            columns[i] = i < 2 ? columns[i] : Substitute(LT(columns[i]), arg);
        }
        return columns;
    }

    private static string Entry(string[]? table, int index, string file) =>
        table is not null && index >= 0 && index < table.Length
            ? table[index]
            : throw new IllegalFileException(file + ": there is no entry " + index + " (the table holds " + (table?.Length ?? 0) + ")");

    private static int Int(string[] columns, int index, int entry, string what) =>
        index < columns.Length && int.TryParse(columns[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new IllegalFileException(TalkFile + ": the " + what + " column of entry " + entry + " is not a number: \""
                + string.Join("\\t", columns) + "\"");
}
