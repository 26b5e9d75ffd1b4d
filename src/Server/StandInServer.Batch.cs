using System.Text;

namespace FightingClub.Server;

/// <summary>The batch script: several game and common requests in one, each answered as if it came alone.</summary>
public sealed partial class StandInServer
{
    private const int MaxBatchCommands = 16;

    /// <summary>The user a batch names (null for none): the only user its commands may name.</summary>
    internal sealed record BatchOwner(string? UserId);

    // Body: int32 count, then per command an int32-length UTF-8 URL and an int32-length body (-1 for none). Every
    // command goes through the router and the same checks under the batch's own secret, as if it came alone; the
    // reply holds one length-prefixed part per command, each the command's complete reply.
    private byte[] Batch(WireRequest wire, string? secret, string client)
    {
        scripts_.CheckNamedUser(wire, secret);
        List<(string Url, byte[]? Body)> commands = ParseBatch(wire.Body ?? throw NgException.BadParameter());
        var owner = new BatchOwner(wire.UserId);
        return WireWriter.Parts([.. commands.Select(command => AnswerEmbedded(command.Url, command.Body, secret, client, owner))]);
    }

    internal static List<(string Url, byte[]? Body)> ParseBatch(byte[] data)
    {
        var reader = new WireReader(data);
        int count = reader.Int();
        if (count < 0 || count > MaxBatchCommands)
        {
            throw NgException.BadParameter();
        }
        var commands = new List<(string, byte[]?)>(count);
        for (int i = 0; i < count; i++)
        {
            string url = reader.Text(MaxQuery + 1024) ?? throw NgException.BadParameter();
            commands.Add((url, reader.Block(MaxBody)));
        }
        reader.End();
        return commands;
    }

    private byte[] AnswerEmbedded(string url, byte[]? body, string? secret, string client, BatchOwner owner)
    {
        // A command for another server is not this server's to run, whatever its path.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https")
            || uri.Host is not ("127.0.0.1" or "localhost") || uri.Port != Port)
        {
            return Refusal();
        }
        int q = url.IndexOf('?', StringComparison.Ordinal);
        string rawQuery = q < 0 ? "" : url[(q + 1)..];
        string rawPath = uri.AbsolutePath;
        if (DotSegment().IsMatch(rawPath) || rawQuery.Length > MaxQuery)
        {
            return Refusal();
        }
        Route? route = RouteOf(rawPath);
        if (route == null || route.Kind is not (Route.Game or Route.Common) || route.Script == "batch.php"
            || (body != null && body.Length > Scripts.BodyCap(route)))
        {
            return Refusal();
        }
        return Answer(route, rawQuery, body, secret, client, owner);
    }

    private static byte[] Refusal() => Encoding.UTF8.GetBytes("NG\n6\nBad parameter");
}
