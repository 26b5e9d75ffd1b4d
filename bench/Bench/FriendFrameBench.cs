using System.Globalization;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Headless;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using Packer;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// One frame of the friend list with ten friends and one of the play-time bonus notice at frame 30, each drawn by
/// the friend form into the drawing layer's batch on the headless engine, against the same fills, texts and sprites
/// issued straight on the drawing context in the same run (the title's outlined text and the commands' measured
/// captions included). Target: within 1.5 times the baseline and no bytes
/// allocated per frame after warm-up (the rows' texts are kept until their values change).
/// <para>Usage: <c>friendframe [--frames N]</c> (2,000 by default).</para>
/// </summary>
public static class FriendFrameBench
{
    private sealed class BenchGame : AppData
    {
    }

    private sealed class BenchFriends : MyFriend
    {
    }

    private static readonly int White = Graphics.GetColorOfRGB(255, 255, 255);
    private static readonly int Black = Graphics.GetColorOfRGB(0, 0, 0);
    private static readonly int Red = Graphics.GetColorOfRGB(255, 0, 0);
    private static readonly int RowFrame = Graphics.GetColorOfRGB(31, 80, 75);
    /// <summary>
    /// Outer strips, thin edge lines and middle of the notice's band, in that order.
    /// </summary>
    private static readonly int[] Band = [Graphics.GetColorOfRGB(241, 178, 50), Graphics.GetColorOfRGB(234, 215, 12), Graphics.GetColorOfRGB(246, 222, 12)];

    public static int Run(string[] args)
    {
        int frames = 2000;
        // The bound leaves room for a value, so a trailing --frames without one is ignored and the
        // default stays. If the option is repeated the last one wins, and a value that is no
        // number throws.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }
        DuvizUrurary.Util.Config.PRINT = false;
        using var platform = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        // The device's frame is begun once for the whole run; the paths open and close only the
        // mesh layer.
        platform.Headless.RenderDevice.BeginFrame(480, 560);
        var g = new Graphics(platform.Engine) { glRender_ = true };
        MeshManager layer = g.GetCurrentMeshManager();
        // Four bytes for each of 64 * 64 pixels, filled from a fixed seed so that every run draws
        // the same texture. All three packages share it.
        byte[] pixels = new byte[64 * 64 * 4];
        new Random(7).NextBytes(pixels);
        Image?[] images = [new Image(platform.Headless.RenderDevice.CreateTexture(64, 64, pixels))];
        var com = new ResourceManager { img = images, seb = new Seb?[200] };
        com.seb[AppData.RESCOM_SEB_FINGER_L] = Box(com, 1, 12, 12);
        var friendPackage = new ResourceManager { img = images, seb = new Seb?[19] };
        // Eight frames cover the frame numbers 0, 3 and 6 that DirectNotice asks for; slot 17 gets
        // 46.
        for (int i = 0; i < 19; i++)
        {
            friendPackage.seb[i] = Box(friendPackage, i == 17 ? 46 : 8, 16, 16);
        }
        _ = new BenchGame { resCom_ = com, resInterface_ = new ResourceManager { img = images, seb = new Seb?[100] } };
        FriendForm.resFriend_ = friendPackage;

        var friends = new BenchFriends { FRIEND_MAX = 10 };
        // Steps of 61 minutes make the hours and minutes differ from row to row: friend 3 has 183
        // minutes, shown as 3 hours 3 minutes.
        friends.friendList_ = [.. Enumerable.Range(0, 10).Select(i => new Friend { friendId = "10000" + i, name_ = "Friend" + i, minute_ = 61 * i, state_ = Friend.STATE_FRIEND })];
        MyFriend.SetInstanceForTests(friends);
        // 125 minutes are 2 hours 5 minutes, the time written out as fixed text in DirectList and
        // DirectNotice; change them together.
        friends.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, 125);
        var forms = new FormManagerBase();
        // The counters are set by hand and the paths call only Draw, so each measured frame shows
        // the same moment of the form.
        var list = new FriendForm(FriendForm.TYPE_FRIEND_LIST) { friendData_ = friends, loopCounter_ = 3 };
        var notice = new FriendForm(FriendForm.TYPE_PLAY_BONUS1) { friendData_ = friends, frame_ = 30 };
        forms.Push(list);

        // Clears the touch state left by the previous frame before a form draws again. Only List
        // and Notice call it, so its cost counts as part of the form's time.
        void NewFrame()
        {
            GameView.GetInstance().ClearTouchComponent();
            DuvizUrurary.Surface.TouchOption.ReleaseUnheld();
        }

        // Every path is wrapped in the same way, so the cost of the batch itself falls on both
        // sides of each ratio.
        void Frame(Action draw)
        {
            layer.BeginMesh();
            draw();
            layer.EndMesh();
            // The repaint's flush hands the frame's deferred texts to the GUI and the next frame takes their records
            // again from the first; without a GUI callback here the flush would drop them, and so does this.
            g.glTextCount_ = 0;
        }

        // Joined once, outside the timed frames, because the form too is expected to keep its
        // rows' texts. DirectList uses only the first five of the ten.
        var listNames = friends.friendList_.Select(f => f.name_ + "さん").ToArray();
        var listTimes = friends.friendList_.Select(f => (f.minute_ / 60) + "時間" + (f.minute_ % 60) + "分").ToArray();

        // Repeats by hand what the list screen draws, so a change to the form's layout has to be
        // carried over here for the ratio to keep its meaning.
        void DirectList()
        {
            g.SetColor(MyFormBase.WINDOW_OUTLINE_COLOR);
            g.DrawRect(8, 20, 223, 223);
            g.SetColor(MyFormBase.WINDOW_LINE_COLOR);
            g.DrawRect(9, 21, 221, 221);
            g.SetColor(MyFormBase.WINDOW_FILL_COLOR);
            g.FillRect(10, 22, 220, 220);
            g.PushFont(10);
            g.SetColor(White);
            g.DrawStringBold("Kai  2時間 5分 1/2", 120, 10, MyFormBase.TITLE_OUTLINE_COLOR, Graphics.ANCHOR_CENTER);
            g.SetColor(Black);
            g.DrawString("前回起動時", 25, 27, Graphics.ANCHOR_LEFT);
            g.DrawString("累計", 110, 27, Graphics.ANCHOR_LEFT);
            g.DrawString("0時間0分", 216, 27, Graphics.ANCHOR_RIGHT);
            for (int i = 0; i < 5; i++)
            {
                // Rows are 32 apart: row 0 has its frame at 42 and row 4 at 170. The fill starts
                // one pixel inside the frame.
                int y = 22 + (32 * i);
                g.SetColor(RowFrame);
                g.DrawRect(22, y + 20, 195, 31);
                g.SetColor(White);
                g.FillRect(23, y + 21, 194, 30);
                g.SetColor(Black);
                g.DrawString(listNames[i], 29, y + 30, Graphics.ANCHOR_LEFT);
                g.SetColor(Red);
                g.DrawString(listTimes[i], 211, y + 30, Graphics.ANCHOR_RIGHT);
            }
            com.DrawSeb(g, 218, 56, AppData.RESCOM_SEB_FINGER_L, 0);
            g.SetColor(Black);
            // Centres the caption on x = 70 by measuring it in every frame: a width of 40 starts
            // it at 50. The measuring is left inside the frame on purpose of comparison, as the
            // form measures its captions too.
            g.DrawString("ﾌﾚﾝﾄﾞ説明", 70 - (g.StringWidth("ﾌﾚﾝﾄﾞ説明") / 2), 206, Graphics.ANCHOR_LEFT);
            g.DrawString("IDを教える", 170 - (g.StringWidth("IDを教える") / 2), 206, Graphics.ANCHOR_LEFT);
            g.PopFont();
        }

        void DirectNotice()
        {
            // The additive mode is for the band only. It has to be set back before the box below,
            // or everything after it, the next path included, would be blended as well.
            g.SetRenderMode(Graphics.OP_ADD, 192, 63);
            g.SetColor(Band[0]);
            // The five fills join without gap or overlap: 77 to 82, 83, 137, 138 and on to 143, 66
            // rows in all.
            g.FillRect(0, 77, 240, 5);
            g.SetColor(Band[1]);
            g.FillRect(0, 82, 240, 1);
            g.SetColor(Band[2]);
            g.FillRect(0, 83, 240, 54);
            g.SetColor(Band[1]);
            g.FillRect(0, 137, 240, 1);
            g.SetColor(Band[0]);
            g.FillRect(0, 138, 240, 5);
            g.SetRenderMode(Graphics.OP_REPL, 255, 0);
            g.SetColor(Graphics.GetColorOfRGB(255, 210, 25));
            g.DrawRect(43, 71, 152, 18);
            g.SetColor(Graphics.GetColorOfRGB(255, 224, 72));
            g.DrawRect(44, 72, 150, 16);
            g.SetColor(Graphics.GetColorOfRGB(255, 250, 226));
            g.FillRect(45, 73, 149, 15);
            g.SetColor(Black);
            g.DrawString("ﾌﾚﾝﾄﾞﾎﾞｰﾅｽ(40分毎)", 119, 74, Graphics.ANCHOR_CENTER);
            g.SetColor(Graphics.GetColorOfRGB(7, 56, 158));
            g.DrawRect(18, 94, 203, 53);
            g.SetColor(Graphics.GetColorOfRGB(206, 217, 152));
            g.FillRect(19, 95, 202, 52);
            // Thirteen strips of 4 rows make a gradient over 50 rows. The last one starts at 48
            // and is cut to 2, so the panel's lower edge is not overdrawn.
            for (int s = 0; s < 13; s++)
            {
                g.SetColor(114 - (s * 2), 142 - (s * 4), 176 - s);
                g.FillRect(20, 96 + (4 * s), 200, Math.Min(4, 50 - (4 * s)));
            }
            // Limits the two figures to the gradient's area; without the matching ClearClip the
            // texts and later paths would be cut too.
            g.SetClip(20, 96, 200, 50);
            friendPackage.DrawSeb(g, 34, 151, FriendForm.RESFRIEND_SEB_CLAP_ASSIST01R, 6);
            friendPackage.DrawSeb(g, 208, 151, FriendForm.RESFRIEND_SEB_CLAP_ASSIST00D, 6);
            g.ClearClip();
            g.PushFont(10);
            g.SetColor(White);
            g.DrawString("ﾌﾚﾝﾄﾞから 2時間5分 取得", 120, 99, Graphics.ANCHOR_CENTER);
            friendPackage.DrawSeb(g, 77, 112, FriendForm.RESFRIEND_SEB_TICKET, 0);
            friendPackage.DrawSeb(g, 105, 115, FriendForm.RESFRIEND_SEB_NUM_TICKET, 3);
            friendPackage.DrawSeb(g, 116, 114, FriendForm.RESFRIEND_SEB_GET, 0);
            g.DrawString("受け取る", 85 - (g.StringWidth("受け取る") / 2), 131, Graphics.ANCHOR_LEFT);
            g.DrawString("また次回", 157 - (g.StringWidth("また次回") / 2), 131, Graphics.ANCHOR_LEFT);
            g.PopFont();
        }

        void List()
        {
            NewFrame();
            // The swap happens only when the other form is on top. In the warm-up that is every
            // frame, but in a measured round a path runs its frames in one go, so it swaps once,
            // at the first of about 333 frames with the default count. Whatever the swap costs is
            // counted in that round.
            if (forms.GetTopForm() != list)
            {
                forms.Pop(forms.GetTopForm());
                forms.Push(list);
            }
            list.Draw(g);
        }

        void Notice()
        {
            NewFrame();
            if (forms.GetTopForm() != notice)
            {
                forms.Pop(forms.GetTopForm());
                forms.Push(notice);
            }
            notice.Draw(g);
        }

        // Each path's delegate made once: a method group turned into an Action inside the frame would be a new
        // delegate every frame, counted against the drawing.
        Action list1 = List, directList = DirectList, notice1 = Notice, directNotice = DirectNotice;
        // The results come back in the order of the paths, so rates[0] and rates[2] are the forms
        // and the entry after each is its baseline.
        FrameRate[] rates = FrameTimer.Measure(frames, _ => Frame(list1), _ => Frame(directList), _ => Frame(notice1), _ => Frame(directNotice));
        Console.WriteLine("friend list, ten friends:  " + rates[0]);
        Console.WriteLine("  straight on the context: " + rates[1]);
        // The baseline's rate is divided by the form's, which equals the form's time over the
        // baseline's: 3000 against 2000 frames a second gives 1.50. The target is only printed and
        // does not affect the return value.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio {rates[1].Fps / rates[0].Fps:F2} (target at most 1.5)"));
        Console.WriteLine("play-time notice, frame 30: " + rates[2]);
        Console.WriteLine("  straight on the context:  " + rates[3]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio {rates[3].Fps / rates[2].Fps:F2} (target at most 1.5)"));
        // Both are static and would otherwise outlive this run and reach whatever uses the friend
        // classes next in the process.
        MyFriend.SetInstanceForTests(null);
        FriendForm.resFriend_ = null;
        return 0;
    }

    /// <summary>A sprite of the frames alike: a box of the size at its point.</summary>
    private static Seb Box(ResourceManager package, int frames, int w, int h)
    {
        // One layer with one image in each frame, its size capped at the 64 pixels of the shared
        // texture. The sprite is tied to its package through Resource, so the package must exist
        // before its sprites are made.
        var writer = new SebWriter(1, frames);
        writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, Math.Min(w, 64), Math.Min(h, 64)))]);
        return new Seb(writer.ToArray()) { Resource = package };
    }
}
