using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Rendering;

namespace Desktop;

/// <summary>
/// A stand-in application on the framework alone, for running the framework's own screens without the game: the
/// framework's shell with a form stack holding one idle form, so that the termination test keeps it running, and an
/// empty black frame until the window is closed or the frame count runs out. It lays out the game's 240 by 280
/// viewport, and its one game view draws the forms over the application area. The executable runs the game's own
/// application.
/// </summary>
public sealed class DesktopApplication : IApplication
{
    private FormManagerBase? forms_;

    private DesktopApplication()
    {
        Init(this);
    }

    /// <summary>
    /// The stand-in as the desktop edition: its application type is set first, because the configuration merge of
    /// the start-up takes a game's type only in a developer build.
    /// </summary>
    public static DesktopApplication Create()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        return new DesktopApplication();
    }

    public override FormManagerBase? GetFormManager() => forms_;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The packaged archives are scrambled with the record key: unscrambled as the game's own start-up sets it up.
        RecordKey.Use();
        AssetReader.SetSecurity(null, true);
        SetViewport(240, 280);
        forms_ = new FormManagerBase();
        Canvas.GetInstance().SetSurfaceManager(new StandInSurfaces(forms_));
        forms_.Push(new FormBase());
    }

    /// <summary>The account service, once its start has begun; null while no server is set up and not offline.</summary>
    public DesktopService? Service { get; private set; }

    /// <summary>Whether the service's start sequence has run to its end (or failed, as the log says).</summary>
    public bool ServiceStartEnded => Volatile.Read(ref serviceStartEnded_);

    private bool serviceStartBegun_;
    private bool serviceStartEnded_;

    protected override void OnUpdate()
    {
        if (!serviceStartBegun_)
        {
            serviceStartBegun_ = true;
            StartService();
        }

        forms_?.Execute();
    }

    /// <summary>
    /// Runs the account service's start as a boot screen would: <c>Init</c> here on the main thread with the saved
    /// block, then <c>Start</c> on a worker, its progress in the log. Without servers set up and outside offline mode
    /// there is nothing to sign in to, and the service stays the stand-by one.
    /// </summary>
    private void StartService()
    {
        IEngine? engine = Engine;
        string? data = GetDataPath();
        if (engine == null || data == null || (!ZorviBase.OfflineMode && ZorviBase.PublicHost.Length == 0))
        {
            return;
        }

        var service = new DesktopService(data, engine.Log.Info);
        Service = service;
        service.Init(Config.APPLI_VERSION, ZorviBase.DevelopHost, ZorviBase.PublicHost, service.ReadBlock(), ZorviBase.NETLEVEL_HIGH);
        new JThread(() =>
        {
            try
            {
                service.Start();
                service.Report();
                engine.Log.Info(!service.IsLogin() ? "The account service started without signing in."
                    : ZorviBase.OfflineMode ? "The account service started offline." : "The account service signed in.");
            }
            catch (JThreadAbortException)
            {
                throw;
            }
            catch (Exception e)
            {
                engine.Log.Error("The account service did not start: " + e.Message);
            }
            finally
            {
                Volatile.Write(ref serviceStartEnded_, true);
            }
        }).Start();
    }

    /// <summary>A black frame, then whatever the forms draw over it through the game view.</summary>
    protected override void OnDraw()
    {
        Engine?.Renderer.Clear(ClearFlags.All, Color32.Black);
        forms_?.OnDraw();
    }
}
