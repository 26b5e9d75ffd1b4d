/*
 * Starts the server from the command line and keeps the process alive until it is told to stop.
 * Ctrl+C and process exit cancel one shared token, which ends the endless wait; leaving the
 * top-level code then disposes the server.
 */
using System.Globalization;
using FightingClub.Server;

// Options: --port N --data DIR --key HEX --support-folder NAME. Serves on 127.0.0.1 until SIGTERM or Ctrl+C.
string? Option(string name)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

var options = new ServerOptions
{
    Port = int.Parse(Option("--port") ?? "0", CultureInfo.InvariantCulture),
    DataFolder = Option("--data") ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "FightingClubServer"),
    QueryKey = ServerOptions.ParseKey(Option("--key") ?? throw new ArgumentException("--key HEX is needed")),
    SupportFolder = Option("--support-folder") ?? "support",
};
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, before the server is disposed.
    e.Cancel = true;
    stop.Cancel();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
await using StandInServer server = await StandInServer.StartAsync(options, Console.WriteLine);
Console.WriteLine($"serving on {server.BaseUrl}");
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
