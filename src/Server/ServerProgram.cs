/*
 * Turns the command line into a ServerOptions, runs a StandInServer that logs to the console, and
 * waits for a stop signal. Options are read before the server starts, so a refused one returns
 * exit code 2 with no port bound. Afterwards both signal handlers only cancel one shared token,
 * and leaving Main disposes the server.
 */
using System.Globalization;

namespace FightingClub.Server;

/// <summary>
/// Runs the stand-in on its own: --port N --data DIR --key HEX --support-folder NAME --registrations-per-minute N
/// --staff-key-file FILE --residents N, until SIGTERM or Ctrl+C.
/// </summary>
public static class ServerProgram
{
    public static async Task<int> Main(string[] args)
    {
        // The first occurrence of a name wins; a name that comes last, with no value after it,
        // counts as absent.
        string? Option(string name)
        {
            int at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        }

        string? key = Option("--key");
        if (key == null)
        {
            await Console.Error.WriteLineAsync("--key HEX is needed");
            return 2;
        }
        string? staffKey = null;
        if (Option("--staff-key-file") is { } staffFile)
        {
            // Read from a file, so that the key shows in no process list; its first line is the key.
            staffKey = File.ReadLines(staffFile).FirstOrDefault()?.Trim();
            // An empty file gives null and a blank first line trims to an empty text; both end
            // here.
            if (string.IsNullOrEmpty(staffKey))
            {
                await Console.Error.WriteLineAsync("--staff-key-file names a file whose first line is empty");
                return 2;
            }
        }
        int residents = Residents.DefaultCount;
        // NumberStyles.None takes digits only, so "-1" or "+5" fails to parse and just the upper
        // bound needs a check.
        if (Option("--residents") is { } residentText
            && (!int.TryParse(residentText, NumberStyles.None, CultureInfo.InvariantCulture, out residents) || residents > Residents.MaxCount))
        {
            await Console.Error.WriteLineAsync("--residents takes a count from 0 to " + Residents.MaxCount.ToString(CultureInfo.InvariantCulture));
            return 2;
        }
        var options = new ServerOptions
        {
            Port = int.Parse(Option("--port") ?? "0", CultureInfo.InvariantCulture),
            DataFolder = Option("--data")
                ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "FightingClubServer"),
            QueryKey = ServerOptions.ParseKey(key),
            SupportFolder = Option("--support-folder") ?? "support",
            RegistrationsPerMinute = Option("--registrations-per-minute") is { } limit
                ? int.Parse(limit, CultureInfo.InvariantCulture) : ServerOptions.DefaultRegistrationsPerMinute,
            StaffKey = staffKey,
            Residents = residents,
        };
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, before the server is
            // disposed.
            e.Cancel = true;
            stop.Cancel();
        };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                stop.Cancel();
            });
        // Disposal runs in reverse order, so the server stops while the SIGTERM registration and
        // token source still exist.
        await using StandInServer server = await StandInServer.StartAsync(options, Console.WriteLine);
        Console.WriteLine($"serving on {server.BaseUrl}");
        try
        {
            // Only cancellation ends this wait, so the exception caught below is the normal way
            // out.
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }
}
