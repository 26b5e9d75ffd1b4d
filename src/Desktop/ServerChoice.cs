using System.Net;
using DuvizUrurary.Account;

namespace Desktop;

/// <summary>Where the game's online features go.</summary>
public enum ServerKind
{
    /// <summary>The stand-in server, started inside the executable on 127.0.0.1.</summary>
    BuiltIn,

    /// <summary>A server named by --server or the server setting.</summary>
    Configured,

    /// <summary>No server: every online feature gives its offline answer.</summary>
    Offline,
}

/// <summary>A server setting that cannot be used; the message says which and why.</summary>
internal sealed class ServerSettingException(string message) : Exception(message);

/// <summary>
/// The executable's choice of server, with the one query key that both the game and the built-in stand-in use.
/// </summary>
internal sealed record ServerChoice(ServerKind Kind, string? Address, IReadOnlyList<byte> QueryKey)
{
    /// <summary>The setting that names the game's servers when --server is not given.</summary>
    public const string ServerVariable = "FIGHTINGCLUB_SERVER";

    /// <summary>The support server's folder on the built-in stand-in and under a configured address.</summary>
    public const string SupportFolder = "support";

    /// <summary>The query key of this project, shared by the game and its stand-in server.</summary>
    public static IReadOnlyList<byte> ProjectQueryKey => ZorviBase.DefaultQueryKey;

    /// <summary>
    /// --offline first, then --server, then the server setting, else the built-in stand-in.
    /// </summary>
    /// <exception cref="ServerSettingException">The server setting is not an address the game may use.</exception>
    public static ServerChoice From(LaunchOptions launch, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(environment);
        if (launch.Offline)
        {
            return new ServerChoice(ServerKind.Offline, null, ProjectQueryKey);
        }

        string? address = launch.Server;
        if (address == null)
        {
            string? configured = environment(ServerVariable);
            if (!string.IsNullOrWhiteSpace(configured))
            {
                try
                {
                    address = CheckAddress(ServerVariable, configured.Trim());
                }
                catch (UsageException e)
                {
                    throw new ServerSettingException(e.Message);
                }
            }
        }

        return address == null
            ? new ServerChoice(ServerKind.BuiltIn, null, ProjectQueryKey)
            : new ServerChoice(ServerKind.Configured, address, ProjectQueryKey);
    }

    /// <summary>
    /// The address as the service uses it (ending in "/"): http or https, a host, no query. An address that is not
    /// on this machine's loopback must be https, since the requests carry the player's credential.
    /// </summary>
    /// <exception cref="UsageException">The address cannot be used; <paramref name="source"/> names where it came from.</exception>
    public static string CheckAddress(string source, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || uri.Host.Length == 0
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new UsageException($"{source} needs an http or https address such as https://example.org/, not \"{text}\"");
        }

        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            throw new UsageException($"{source} takes a server address without a query, fragment or user name, not \"{text}\"");
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri.Host))
        {
            throw new UsageException(
                $"{source}: \"{text}\" is not on this machine, so it must be an https address (requests carry the player's credential)");
        }

        string address = uri.GetLeftPart(UriPartial.Path);
        return address.EndsWith('/') ? address : address + "/";
    }

    /// <summary>"localhost" or a loopback address (127.0.0.0/8, ::1).</summary>
    public static bool IsLoopback(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        string h = host.Trim('[', ']');
        return h.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(h, out IPAddress? ip) && IPAddress.IsLoopback(ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip));
    }

    public override string ToString() => Kind switch
    {
        ServerKind.Configured => "the server at " + Address,
        ServerKind.Offline => "offline",
        _ => "the built-in server",
    };
}
