using DuvizUrurary.IO;
using Game.Account;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The maker's news fetched from the stand-in, kept in the data folder and restored from it.</summary>
[Collection(GameGlobals.Name)]
public sealed class NewsFormTests : AccountServerTest
{
    private static readonly byte[] Picture = PngFixture.Png(4, 3);

    public NewsFormTests() => NewsForm.ResetForTests();

    /// <summary>
    /// The instance is got on the host's side, but the loading runs on a worker and is over when
    /// this returns. The 0 is there only because the worker call needs a result.
    /// </summary>
    private NewsForm Fetch()
    {
        NewsForm news = Host.Invoke(NewsForm.GetInstance);
        OnWorker(() =>
        {
            news.GetNewsData();
            return 0;
        });
        return news;
    }

    /// <summary>
    /// Null when no such file was kept, which the tests use to show that nothing was written.
    /// </summary>
    private static byte[]? Kept(string name) => Storage.Read(Storage.MEDIA_DATAFOLDER, true, NewsForm.PRE_DIR + name);

    [Fact]
    public void A_fetched_list_fills_the_lists_and_is_kept_with_its_pictures()
    {
        // Entries are separated by | and their fields by #: picture name, intro, banner intro,
        // link. The spaces around the second entry must not end up in its fields.
        Server.StageNews("enUS", "a.png#i#b#u| c.jpg#j#d#v ");
        Server.StageNewsPicture("a.png", Picture);
        Server.StageNewsPicture("c.jpg", Picture);
        Server.RecordRequests();

        NewsForm news = Fetch();

        Assert.True(news.isNewsActive());
        Assert.Equal(["i", "j"], news.GetIntroList());
        Assert.Equal(["b", "d"], news.GetBnrIntroList());
        Assert.Equal(["u", "v"], news.GetUrlList());
        // Both pictures are the same 4 by 3 PNG, also the one named .jpg, so the name's ending
        // does not decide how it is read.
        Assert.All(news.GetBnrImgList(), image => Assert.Equal((4, 3), (image!.GetWidth(), image.GetHeight())));
        // The list is kept byte for byte as the server sent it, spaces included, and not rebuilt
        // from the parsed entries.
        Assert.Equal("a.png#i#b#u| c.jpg#j#d#v "u8.ToArray(), Kept(NewsForm.FILE_NAME));
        Assert.Equal(Picture, Kept("a.png"));
        Assert.Equal("enUS", Server.Received.Last(r => r.Script == "getNews.php").Query["lang"]);
    }

    [Fact]
    public void Without_the_server_the_device_copy_is_shown_and_a_kept_picture_is_not_fetched_again()
    {
        Server.StageNews("enUS", "a.png#i#b#u");
        Server.StageNewsPicture("a.png", Picture);
        Fetch();
        int pictures = Server.RequestCount;

        // An empty list from the server counts as a failure: the copy is used, its picture read from the device.
        Server.StageNews("enUS", "");
        // Forgets the lists of the first fetch, so that the second has to fill them from the
        // device.
        NewsForm.ResetForTests();
        NewsForm news = Fetch();

        Assert.True(news.isNewsActive());
        Assert.Equal(["u"], news.GetUrlList());
        // One request more: the list itself. Fetching the picture again would have made it two.
        Assert.Equal(pictures + 1, Server.RequestCount);
    }

    [Fact]
    public void A_missing_picture_leaves_the_news_inactive_and_the_device_copy_unwritten()
    {
        // The list is staged without its picture, so that request fails.
        Server.StageNews("enUS", "a.png#i#b#u");

        NewsForm news = Fetch();

        Assert.False(news.isNewsActive());
        Assert.Equal(["i"], news.GetIntroList());
        // The list is parsed, but it is not kept while a picture is missing, so a later start
        // without the server does not find an incomplete set.
        Assert.Null(Kept(NewsForm.FILE_NAME));
    }

    [Theory]
    [InlineData("../x.png")]
    [InlineData("a/b.png")]
    [InlineData("x.gif")]
    [InlineData("")]
    [InlineData("a.png\n")]
    [InlineData("x.jpg\n")]
    public void An_entry_whose_picture_name_is_not_a_plain_name_is_left_out(string name)
    {
        // The bad entry comes first and a good one second, which shows that only the bad one is
        // dropped and that the news still becomes active. A name with a newline at its end is
        // worth its own rows, because a regex ending in $ also matches before a final newline.
        Server.StageNews("enUS", name + "#i#b#u|a.png#j#d#v");
        Server.StageNewsPicture("a.png", Picture);

        NewsForm news = Fetch();

        Assert.Equal(["j"], news.GetIntroList());
        Assert.True(news.isNewsActive());
        // Searches the whole data path and not just the news folder, since a name with ../ would
        // land outside that folder.
        Assert.Empty(Directory.EnumerateFiles(DataPath, "x.*", SearchOption.AllDirectories));
        Assert.Empty(Directory.EnumerateFiles(DataPath, "b.png", SearchOption.AllDirectories));
    }

    [Fact]
    public void No_list_anywhere_prepares_nothing()
    {
        // No list is staged and no copy is kept, so both sources come up empty.
        NewsForm news = Fetch();

        Assert.False(news.isNewsActive());
        Assert.Empty(news.GetIntroList());
    }

    /// <summary>
    /// Returns once the board has loaded and one more frame has run, so that its first page is up
    /// before a test clicks or looks.
    /// </summary>
    private NewsBoardForm OpenBoard()
    {
        NewsBoardForm board = Host.Invoke(() => new NewsBoardForm());
        Host.Invoke(() => Game.Form.FormManager.GetInstance().Push(board));
        Host.RunFramesUntil(() => !board.IsLoading);
        Host.RunFrame();
        return board;
    }

    // A confirm as a tap of the board gives it: a click of select after the touched area's value is written.
    private void Confirm()
    {
        Host.Invoke(() => DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT));
        Host.RunFrames(3);
    }

    /// <summary>
    /// Compares by reference, so only this very board counts and not another form of its type.
    /// </summary>
    private bool OnStack(DuvizUrurary.Form.FormBase form) => Host.Invoke(() =>
    {
        Game.Form.FormManager fm = Game.Form.FormManager.GetInstance();
        return Enumerable.Range(0, fm.GetFormsNum()).Any(i => ReferenceEquals(fm.GetForm(i), form));
    });

    [Fact]
    public void The_board_pages_two_entries_at_a_time_and_a_confirm_on_the_last_page_closes_it()
    {
        Server.StageNews("enUS", "a.png#i#b#u1|c.jpg#j#d#u2|e.png#k#f#u3");
        foreach (string name in new[] { "a.png", "c.jpg", "e.png" })
        {
            Server.StageNewsPicture(name, Picture);
        }

        NewsBoardForm board = OpenBoard();
        // Three entries at two a page make two pages, and the board starts on page 0.
        Assert.Equal((2, 0), (board.PageCount, board.page_));

        Confirm();
        Assert.Equal(1, board.page_);
        Confirm();

        Assert.False(OnStack(board));
        // A confirm without a touched entry only turns the page or closes the board; it opens no
        // link.
        Assert.Empty(Host.Invoke(() => Host.Engine.OpenedUrls.ToArray()));
    }

    [Fact]
    public void An_entry_chosen_opens_its_link_and_the_board_stays()
    {
        Server.StageNews("enUS", "a.png#i#b#https://news.test/1|c.jpg#j#d#https://news.test/2");
        Server.StageNewsPicture("a.png", Picture);
        Server.StageNewsPicture("c.jpg", Picture);
        NewsBoardForm board = OpenBoard();

        // The value is the entry's position on the page, counted from 0, so 1 is the second entry.
        // It must be written before the confirm that uses it.
        Host.Invoke(() => board.SetTouchValue(Game.View.GameView.VALUE_SELECT, 1));
        Confirm();

        // Exactly one link was opened, and only its beginning is compared.
        Assert.StartsWith("https://news.test/2", Assert.Single(Host.Invoke(() => Host.Engine.OpenedUrls.ToArray())), StringComparison.Ordinal);
        Assert.True(OnStack(board));
    }

    [Fact]
    public void Without_news_the_board_has_one_page_that_a_confirm_closes()
    {
        NewsBoardForm board = OpenBoard();

        // With no entries there is still one page, which is then also the last, so the confirm
        // closes the board as usual.
        Assert.Equal((0, 1), (board.EntryCount, board.PageCount));
        Confirm();
        Assert.False(OnStack(board));
    }

    /// <summary>
    /// Runs one frame and counts the draws whose texture has this size. This finds the news
    /// pictures only if no other texture drawn has the same size.
    /// </summary>
    private int Drawn(int width, int height)
    {
        Host.RunFrame();
        return Host.Invoke(() => Host.Engine.RenderDevice.Commands.Count(c => c.TextureWidth == width && c.TextureHeight == height));
    }

    private bool HasArea(int id, int value) => Host.Invoke(() => Game.View.GameView.GetInstance().GetComponent(id, value) != null);

    [Fact]
    public void The_board_draws_each_entrys_picture_with_its_area_and_the_second_page_only_what_is_left()
    {
        Server.StageNews("enUS", "a.png#i#b#u1|c.jpg#j#d#u2|e.png#k#f#u3");
        // A size of its own, by which Drawn can tell these pictures from the rest of the screen.
        byte[] solid = PngFixture.Png(60, 30);
        foreach (string name in new[] { "a.png", "c.jpg", "e.png" })
        {
            Server.StageNewsPicture(name, solid);
        }
        OpenBoard();

        Assert.Equal(2, Drawn(60, 30));
        Assert.True(HasArea(Game.View.GameView.ID_DLGSEL, Game.View.GameView.VALUE_SELECT));
        Assert.True(HasArea(Game.View.GameView.ID_DLGSEL, Game.View.GameView.VALUE_SELECT + 1));
        // A further area for a tap that chooses no entry, which leads to the next page or closes
        // the board.
        Assert.True(HasArea(Game.View.GameView.ID_DLGCMD, Game.View.GameView.VALUE_SELECT + NewsBoardForm.NO_ENTRY));

        Confirm();

        Assert.Equal(1, Drawn(60, 30));
        // Of three entries only the last is left here. Its area starts again at the first value of
        // the page, and the second area of the page before must be gone, or a tap there would
        // choose an entry that does not exist.
        Assert.True(HasArea(Game.View.GameView.ID_DLGSEL, Game.View.GameView.VALUE_SELECT));
        Assert.False(HasArea(Game.View.GameView.ID_DLGSEL, Game.View.GameView.VALUE_SELECT + 1));
    }
}
