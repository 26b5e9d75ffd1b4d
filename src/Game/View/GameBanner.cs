using System.Globalization;
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Account;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The banner strip under the game screen: one of the game's own banners from "banner.dat" (the friend invitation,
/// advertising off, the maker's portal) while no platform advert shows, changed every twenty seconds and never the
/// same twice in a row. The platform advert is started ten seconds after the strip was made. The desktop layout
/// gives the strip no height, so there it is never visible and draws nothing.
/// </summary>
public class GameBanner : SurfaceBase
{
    /// <summary>The packed file of the banners.</summary>
    public const string FILE = "banner.dat";

    /// <summary>The invitation text of the friend banner, inside <see cref="FILE"/>.</summary>
    public const string FRIEND_BANNER_TEXT = "friend_banner.txt";

    public const int BANNER_FRIEND = 0;
    public const int BANNER_AD_OFF = 1;

    /// <summary>The platform advert may start after this long (ms) since the strip was made.</summary>
    public const long ADMOB_START_MS = 9999;

    /// <summary>A shown banner is replaced after this long (ms).</summary>
    public const long CHANGE_MS = 20000;

    /// <summary>The banner images by banner index.</summary>
    public static readonly string[] FILENAMES =
    [
        "friend_banner_00.png", "ad_off_banner_00.png", "park_banner_00.png", "park_banner_01.png", "park_banner_02.png",
        "park_banner_03.png", "park_banner_04.png",
    ];

    private static GameBanner? instance_;

    /// <summary>The shown banner's image; none when no banner shows.</summary>
    public static Image? image_;

    private readonly IApplication? app_;
    private readonly Canvas canvas_;

    /// <summary>The shown banner's index; -1 for none.</summary>
    public int current_ = -1;

    /// <summary>When (ms) the shown banner was loaded.</summary>
    public long currentBeginTime_;

    /// <summary>When (ms) the strip was made.</summary>
    public long showBeginTime_;

    public JRandom random_ = new();

    /// <summary>Whether the platform advert may be started.</summary>
    public bool useAdmob_ = true;

    /// <summary>The invitation text read with the banners.</summary>
    public string friendBanner_ = "";

    /// <summary>The invitation the friend banner's tap composed last (it goes nowhere).</summary>
    public string? lastInvitation_;

    /// <summary>Reads the packed banners; the packaged resources by default, a test may hand its own.</summary>
    internal static Func<byte[]?> ReadFile = () => Storage.Read(Storage.MEDIA_RESOURCE, false, FILE);

    /// <summary>Opens a page in the browser; the canvas's by default, a test may capture it.</summary>
    internal static Func<string?, bool> OpenBrowser = Canvas.OpenBrowser;

    protected GameBanner()
    {
        app_ = IApplication.GetCurrentApp();
        canvas_ = Canvas.GetInstance();
        showBeginTime_ = JSystem.CurrentTimeMillis();
    }

    public static GameBanner GetInstance() => instance_ ??= new GameBanner();

    internal static GameBanner NewForTests() => new();

    public override bool IsGameSurface() => false;

    public override void RotateClear()
    {
    }

    /// <summary>Whether the strip shows a banner of the game: it is on screen and no platform advert has loaded.</summary>
    public bool Visible()
    {
        // Off screen, or a strip of no height as the desktop layout leaves it: nothing to show, nothing to read.
        if (height_ <= 0 || (app_ is { } app && y_ >= app.GetHeight()))
        {
            return false;
        }
        return canvas_.GetAdMobView() is not { } view || !view.IsLoad();
    }

    protected override void Draw(GraphicsContext g)
    {
        if (SurfaceManager.GetInstance() is { } manager && manager.IsRotating())
        {
            return;
        }
        if (!Visible())
        {
            Unload();
            return;
        }
        long now = JSystem.CurrentTimeMillis();
        AdMobView? view = canvas_.GetAdMobView();
        if (view is not null && useAdmob_ && !view.IsStart() && now - showBeginTime_ > ADMOB_START_MS)
        {
            view.Start();
        }
        if (view is null || !view.IsStart())
        {
            if (image_ is null || now - currentBeginTime_ > CHANGE_MS)
            {
                Load();
            }
        }
        g.SetColor(0, 0, 0);
        g.FillRect(x_, y_, width_, height_);
        if (image_ is not { } image || image.GetHeight() <= 0)
        {
            return;
        }
        float h = height_;
        float w = h / image.GetHeight() * image.GetWidth();
        float x = (width_ - w) / 2;
        if (!CheckFirstTouch(0))
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, 240, 15);
        }
        g.DrawScaledImage(image, x_ + x, y_, w, h, 0, 0, image.GetWidth(), image.GetHeight());
        g.SetRenderMode();
        _ = AddTouchComponent(0, (int)x, 0, (int)w, (int)h, current_, null);
    }

    /// <summary>
    /// Chooses the next banner: the friend banner while none shows, else any banner but the shown one, the files the
    /// archive lacks, and the advertising-off banner while that flag is stored or the boot or title screen is
    /// stacked. No candidate, a missing file or a broken image leaves no banner, and a later frame tries again.
    /// </summary>
    public void Load()
    {
        JarInflater? archive = null;
        try
        {
            byte[]? data = ReadFile();
            if (data is null || data.Length == 0)
            {
                Unload();
                return;
            }
            archive = new JarInflater(data);
            friendBanner_ = archive.GetData(FRIEND_BANNER_TEXT) is { } text ? Encoding.UTF8.GetString(text) : "";
            var candidates = new List<int>();
            bool adOffShown = AdOffAllowed();
            for (int i = 0; i < FILENAMES.Length; i++)
            {
                if ((i > 0 && image_ is null) || i == current_ || !archive.Exist(FILENAMES[i]) || (i == BANNER_AD_OFF && !adOffShown))
                {
                    continue;
                }
                candidates.Add(i);
            }
            Unload();
            if (candidates.Count == 0)
            {
                return;
            }
            int chosen = candidates[Math.Abs(random_.NextInt() % candidates.Count)];
            byte[] bytes = archive.GetData(FILENAMES[chosen]) ?? throw new IOException(FILENAMES[chosen] + " has no bytes");
            image_ = Image.Load(bytes, Image.Format.Default, Image.Filter.Default);
            current_ = chosen;
            currentBeginTime_ = JSystem.CurrentTimeMillis();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Unload();
        }
        finally
        {
            archive?.Close();
        }
    }

    // The advertising-off banner is offered only without the stored flag and away from the boot and title screens.
    private static bool AdOffAllowed()
    {
        if (AppData.Current is { } data
            && (data.GetSysInt(AppData.SYSSAVEI_ADMOB_OFF) != 0 || data.GetSysInt(AppData.SYSSAVEI_SUBSCRIPTION_ON) != 0))
        {
            return false;
        }
        FormManagerBase? forms = FormManagerBase.GetInstance();
        for (int i = 0; i < (forms?.GetFormsNum() ?? 0); i++)
        {
            if (forms!.GetForm(i) is BootForm or TitleForm)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>No banner: the image let go.</summary>
    public void Unload()
    {
        image_?.Dispose();
        image_ = null;
        current_ = -1;
    }

    protected override void OnTouchEvent(TouchEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (evt.type != TouchEvent.TYPE_CLICK || evt.component is not { } touched)
        {
            return;
        }
        switch (touched.value)
        {
            case BANNER_FRIEND:
                lastInvitation_ = Invitation();
                break;
            case BANNER_AD_OFF:
                break;
            case >= 2 and < 7:
                _ = OpenBrowser(Config.URL_SITE);
                break;
        }
    }

    /// <summary>
    /// The invitation the friend banner composes: its text, the friend-invitation page with the product number and
    /// the store as download, and an empty line. The desktop offers no sharing, so it is handed to nothing.
    /// </summary>
    public string Invitation()
    {
        string? page = FriendTexts.DownloadPage(MyFriend.DownloadPageHost, Config.PID);
        return friendBanner_ + "\n" + (page ?? "") + "\n";
    }

    internal static void ResetForTests()
    {
        instance_ = null;
        image_ = null;
        ReadFile = () => Storage.Read(Storage.MEDIA_RESOURCE, false, FILE);
        OpenBrowser = Canvas.OpenBrowser;
    }

    public override string ToString() => "GameBanner:" + current_.ToString(CultureInfo.InvariantCulture);
}
