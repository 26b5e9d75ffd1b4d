using System.Globalization;
using System.Text;
using DuvizUrurary.Account;
using Engine.Host;
using Engine.Input;
using Engine.Storage;
using FightingClub.Server;

namespace Desktop;

/// <summary>
/// Puts the game's servers in place around the application: before the application is created it starts the
/// built-in stand-in server on 127.0.0.1 (at the port remembered in the data folder), or takes the configured
/// server, or sets offline mode, and points the service and the configuration at it; after the last frame it stops
/// the stand-in. Every other callback goes to the application as it is.
/// </summary>
internal sealed class ServerWiring(IEngineComponent inner, ServerChoice choice) : IEngineComponent, IDisposable
{
    /// <summary>The file in the data folder that remembers the stand-in's port: queued requests name it.</summary>
    public const string PortFileName = "server-port.txt";

    /// <summary>The stand-in's own folder inside the data folder.</summary>
    public const string ServerFolderName = "server";

    /// <summary>How long the stand-in may take to finish its requests when the game ends.</summary>
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(2);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed",
        Justification = "Disposed by StopStandIn, which both Quit and Dispose run.")]
    private StandInServer? server_;

    /// <summary>The application the wiring carries.</summary>
    public IEngineComponent Application => inner;

    /// <summary>The stand-in while it runs; null when none was started or it has stopped.</summary>
    public StandInServer? Server => server_;

    /// <summary>The game's servers' base address in use, or null when the game plays offline.</summary>
    public string? Address { get; private set; }

    public void Create(IEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ZorviBase.QueryKey = [.. choice.QueryKey];
        ZorviBase.OfflineOnStartFailure = true;
        string? address = choice.Kind switch
        {
            ServerKind.Configured => choice.Address,
            ServerKind.BuiltIn => StartStandIn(engine),
            _ => null,
        };
        if (address == null)
        {
            ZorviBase.SetOfflineMode(true);
            if (choice.Kind == ServerKind.Offline)
            {
                engine.Log.Info("Playing offline (--offline): no server is asked.");
            }
        }
        else
        {
            Address = address;
            ZorviBase.Servers = new ZorviBase.ServerSetup(address, ServerChoice.SupportFolder);
            engine.Log.Info($"The game's servers: {address}");
        }

        inner.Create(engine);
        // Once more over the application's configuration, which merged its own keys (the product number among them).
        ZorviBase.ApplyServers();
    }

    /// <summary>
    /// Starts the stand-in at the remembered port, or at a free one on the first run (then remembered); null when
    /// that port cannot be bound or the stand-in cannot start, with the reason in the log.
    /// </summary>
    private string? StartStandIn(IEngine engine)
    {
        string data = engine.Folders.PersistentDataPath;
        string portFile = Path.Combine(data, PortFileName);
        int port = ReadPort(portFile, engine);
        try
        {
            server_ = StandInServer.StartAsync(new ServerOptions
            {
                DataFolder = Path.Combine(data, ServerFolderName),
                Port = port,
                QueryKey = [.. choice.QueryKey],
                SupportFolder = ServerChoice.SupportFolder,
                // The game's own terms and privacy pages, which the content build puts among the packaged files.
                PagesFolder = Path.Combine(engine.Folders.PackagedResourcesPath, "Data"),
            }, engine.Log.Info).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            engine.Log.Warning(port == 0
                ? $"The built-in server cannot start ({e.Message}); playing offline."
                : $"The built-in server cannot listen on 127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}, the port kept in {portFile} ({e.Message}); playing offline.");
            return null;
        }

        if (port == 0)
        {
            AtomicFile.WriteAllBytes(portFile, Encoding.ASCII.GetBytes(server_.Port.ToString(CultureInfo.InvariantCulture) + "\n"));
        }

        return server_.BaseUrl;
    }

    /// <summary>The remembered port; 0 (pick one) when there is none or the file does not hold one.</summary>
    private static int ReadPort(string portFile, IEngine engine)
    {
        string text;
        try
        {
            text = File.ReadAllText(portFile, Encoding.ASCII).Trim();
        }
        catch (FileNotFoundException)
        {
            return 0;
        }

        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535)
        {
            return port;
        }

        engine.Log.Warning($"{portFile} holds no port (\"{text}\"); the built-in server picks a new one.");
        return 0;
    }

    public void Launch() => inner.Launch();

    public void Frame() => inner.Frame();

    public void LateFrame() => inner.LateFrame();

    public void PreRender() => inner.PreRender();

    public void GuiEvent(GuiEvent e) => inner.GuiEvent(e);

    public void Focus(bool focused) => inner.Focus(focused);

    public void Pause(bool paused) => inner.Pause(paused);

    /// <summary>The application ends first (its last saves and requests), then the stand-in stops.</summary>
    public void Quit()
    {
        try
        {
            inner.Quit();
        }
        finally
        {
            StopStandIn();
        }
    }

    /// <summary>Stops the stand-in if it still runs, as after a start-up that failed before the last frame.</summary>
    public void Dispose() => StopStandIn();

    private void StopStandIn()
    {
        StandInServer? server = Interlocked.Exchange(ref server_, null);
        if (server == null)
        {
            return;
        }

        using var patience = new CancellationTokenSource(StopPatience);
        try
        {
            server.StopAsync(patience.Token).GetAwaiter().GetResult();
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
