using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>A one-off request to one of the maker's servers, as the club's cloud data sends it.</summary>
public partial class ZorviBase
{
    /// <summary>
    /// Sends <paramref name="pathWithQuery"/> (and <paramref name="body"/>, null for a GET) to <paramref name="host"/>,
    /// which gets "http://" when it has no scheme and the secure scheme by the configuration, with the "OK" reply
    /// check; the reply bytes, or null when the path is null or the request fails. The blocking transport needs a
    /// worker thread.
    /// </summary>
    public static byte[]? SConnect(string host, string? pathWithQuery, byte[]? body)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (pathWithQuery == null)
        {
            return null;
        }
        string url = (host.Contains("://", StringComparison.Ordinal) ? host : "http://" + host) + pathWithQuery;
        try
        {
            return Http.Connect(Http.GetHttpsUrl(url), body, true);
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[ZorviBase.SConnect] " + e.Message);
            return null;
        }
    }
}
