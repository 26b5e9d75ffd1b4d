namespace FightingClub.Server;

/// <summary>
/// A host lifetime that listens to no signal. The stand-in runs inside the game, whose own handlers end it through its
/// quit path; the default console lifetime would also catch Ctrl+C and SIGTERM and cancel a start still under way.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
