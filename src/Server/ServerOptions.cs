namespace FightingClub.Server;

/// <summary>How a stand-in server is set up.</summary>
public sealed class ServerOptions
{
    /// <summary>The folder that holds the database.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The key that scrambles the query, shared with the client.</summary>
    public required byte[] QueryKey { get; init; }

    /// <summary>The product number of the game.</summary>
    public int ProductId { get; init; } = 318;

    /// <summary>Whether every POST body ends with <see cref="Mark"/>.</summary>
    public bool PostMark { get; init; } = true;

    /// <summary>The four bytes that end every POST body, big-endian.</summary>
    public int Mark { get; init; } = 0x4D41524B;

    /// <summary>The folder name of the support server under "/sp/".</summary>
    public string SupportFolder { get; init; } = "support";

    /// <summary>The registrations a client address may make in a minute unless set otherwise.</summary>
    public const int DefaultRegistrationsPerMinute = 30;

    /// <summary>How many users one client address may register in a minute; past it a login that would register is refused.</summary>
    public int RegistrationsPerMinute { get; init; } = DefaultRegistrationsPerMinute;

    /// <summary>
    /// The key the support staff present (in the staff key header) to delete staged support data over the wire; none
    /// by default, so that staged data goes only with the delete that follows its complete download.
    /// </summary>
    public string? StaffKey { get; init; }

    /// <summary>The folder of the game's own pages (terms of use and privacy policy); none serves no page.</summary>
    public string? PagesFolder { get; init; }

    /// <summary>
    /// How many resident clubs the database holds: added once, to a new database or to one of an earlier server that
    /// has none; 0 adds none.
    /// </summary>
    public int Residents { get; init; } = FightingClub.Server.Residents.DefaultCount;

    /// <summary>The server's clock in ms since 1970 UTC.</summary>
    public Func<long> Clock { get; init; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Parses a key written as hex digits ("010203").</summary>
    public static byte[] ParseKey(string hex) => Convert.FromHexString(hex);
}
