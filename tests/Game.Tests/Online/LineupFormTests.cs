using System.Buffers.Binary;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Account;
using Game.Form;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Online;

/// <summary>
/// The line-up form over the stand-in: the shipped "lineup.dat" and the catalogue releasing application 600 on
/// Android, the stand-in holding a newer list and its banner; the start process shows the form at its chance and
/// waits for it, the description is uncovered before input opens, and the button closes the form.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class LineupFormTests : ServerFormHostTest
{
    private const string StoreLink = "id=net.example.new";
    private readonly List<long> waits_ = [];
    // The layout package made in code; the form disposes it when it closes, the test at its end.
    private readonly List<ResourceManager> layout_ = [];

    public LineupFormTests()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        ZorviService.Pause = ms =>
        {
            lock (waits_)
            {
                waits_.Add(ms);
            }
            Thread.Sleep(1);
        };
        PackagedResources package = Package();
        package.WriteFile(ZorviBase.APPLIST_RESOURCE, Catalogue(1, "0,1,2,10,11,12,20,21,22,23", "600,,App 600,net.example.new,0,1,,0,-1,"));
        var archive = new ArchiveBuilder();
        archive.Add(LineupManager.LIST_FILE, List("600\tOld text@net.example.new@b@0@0,10"));
        archive.Add(LineupManager.UPDATE_FILE, "t1"u8.ToArray());
        package.WriteArchive(LineupManager.LINEUP_RESOURCE, archive);
        package.WriteFileList();
        Server.StageLineup(List("600\tA new game@net.example.new@b@0@0,10"), "t2");
        Server.StageLineupImage("gm600b.png", PngFixture.Png(60, 60));
        layout_.Add(Host.Invoke(() =>
        {
            Image bg = Image.CreateImage(240, 150, Image.Format.ARGB32, Image.Filter.Point);
            bg.SetARGBPixels(0, 0, 240, 150, [.. Enumerable.Repeat(unchecked((int)0xFF102030), 240 * 150)], 0);
            var p = new ResourceManager { img = [bg], seb = new Seb?[1] };
            var writer = new SebWriter(1, 1);
            writer.AddLayer([SebSprite.Image(0, 0, 0, 0, 0, 0, 240, 150)]);
            p.seb[0] = new Seb(writer.ToArray()) { Resource = p };
            return p;
        }));
        LineupForm.loadLayout_ = () => layout_[0];
        // The second start of the program, from which the line-up is asked for.
        Service.Reboot();
        Host.Invoke(() => Service.Init(123, Server.BaseUrl, Server.BaseUrl, null, ZorviBase.NETLEVEL_LOW));
        Assert.Equal(2, Service.GetStartCount());
    }

    public override void Dispose()
    {
        ZorviService.Pause = DuvizUrurary.Lang.JThread.Sleep;
        LineupForm.ResetForTests();
        Host.Invoke(() => layout_[0].Dispose());
        base.Dispose();
    }

    private static byte[] Catalogue(int stamp, params string[] lines)
    {
        byte[] table = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        var bytes = new byte[8 + table.Length];
        BinaryPrimitives.WriteInt32BigEndian(bytes, stamp);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), table.Length);
        table.CopyTo(bytes, 8);
        return bytes;
    }

    private static byte[] List(params string[] lines) => Compressor.Compress(Encoding.UTF8.GetBytes(string.Join('\n', lines)))!;

    private Task StartOnWorker() =>
        Task.Factory.StartNew(Service.OnStart, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // Runs frames until the worker ended, and passes on what it threw.
    private void Finish(Task task)
    {
        Host.RunFramesUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    private LineupForm Shown(Task start)
    {
        // The worker pushes the form; it is shown once the main thread has set it up and stepped it.
        Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is LineupForm { updated_: true } || start.IsCompleted);
        return Assert.IsType<LineupForm>(Top);
    }

    private void Click(int key)
    {
        Host.Invoke(() => Canvas.GetInstance().KeyClick(key));
        Frames(2);
    }

    private void UntilOpen(LineupForm form) => Host.RunFramesUntil(() => form.push_);

    [Fact]
    public void At_its_chance_the_start_shows_the_picked_line_up_and_waits_until_the_form_closes_then_500_ms_more()
    {
        AppData.random_ = new ScriptedRandom(0);
        Task start = StartOnWorker();
        LineupForm form = Shown(start);
        Assert.NotEqual(0, Requests("lineup.php"));
        LineupData shown = Assert.Single(form.linups_);
        Assert.Equal("A new game", shown.GetExplain());
        Assert.NotNull(shown.GetImage());
        // The button is highlighted first.
        Assert.Equal(1, form.select_);
        Frames(5);
        Assert.False(start.IsCompleted);
        Assert.False(Host.Invoke(() => App.lineup_));

        UntilOpen(form);
        lock (waits_)
        {
            Assert.DoesNotContain(500L, waits_);
        }
        Click(Canvas.KEY_SELECT);
        Finish(start);
        Assert.True(Host.Invoke(() => App.lineup_));
        lock (waits_)
        {
            Assert.Contains(500L, waits_);
        }
        // Closing released the banner and the layout.
        Assert.Null(shown.GetImage());
        Assert.Null(LineupForm.resLineupLayout_);
    }

    [Fact]
    public void Input_waits_for_the_description_then_up_and_down_toggle_and_select_on_the_line_up_opens_its_page_and_keeps_the_form()
    {
        AppData.random_ = new ScriptedRandom(0);
        Task start = StartOnWorker();
        LineupForm form = Shown(start);
        // Before the description shows whole, select does nothing.
        Host.Invoke(() => form.select_ = 0);
        Click(Canvas.KEY_SELECT);
        Assert.Empty(Host.Invoke(() => Host.Engine.OpenedUrls.ToArray()));
        Host.Invoke(() => form.select_ = 1);
        Click(Canvas.KEY_UP);
        Assert.Equal(1, form.select_);

        UntilOpen(form);
        Click(Canvas.KEY_UP);
        Assert.Equal(0, form.select_);
        Click(Canvas.KEY_DOWN);
        Assert.Equal(1, form.select_);
        Click(Canvas.KEY_DOWN);
        Assert.Equal(0, form.select_);

        Click(Canvas.KEY_SELECT);
        string opened = Assert.Single(Host.Invoke(() => Host.Engine.OpenedUrls.ToArray()));
        // The browser gets the store's web page of the line-up's store link.
        Assert.Contains(StoreLink, opened, StringComparison.Ordinal);
        Assert.True(IsStacked(form));
        Assert.False(start.IsCompleted);

        Click(Canvas.KEY_DOWN);
        Click(Canvas.KEY_SELECT);
        Host.RunFramesUntil(() => start.IsCompleted);
        Assert.False(IsStacked(form));
    }

    [Fact]
    public void At_the_other_chance_no_form_shows()
    {
        AppData.random_ = new ScriptedRandom(1);
        int forms = Stack.Length;
        Task start = StartOnWorker();
        Finish(start);
        Assert.Equal(forms, Stack.Length);
        Assert.False(Host.Invoke(() => App.lineup_));
    }

    [Theory]
    [InlineData(40, new[] { 29, 58 })]
    [InlineData(37, new[] { 29, 58 })]
    [InlineData(46, new[] { 29, 58 })]
    [InlineData(20, new[] { 19, 38, 58 })]
    [InlineData(47, new[] { 19, 38, 58 })]
    public void The_description_is_uncovered_in_two_steps_when_37_to_46_units_high_and_in_three_otherwise(int height, int[] steps)
    {
        Assert.Equal(steps, LineupForm.ClipSteps(height));
    }
}
