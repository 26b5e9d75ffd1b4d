using System.Collections;
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Web;

namespace DuvizUrurary.App;

/// <summary>
/// The server form post: a routine, stepped once per frame by the engine, that posts keywords to an address and
/// keeps the reply text, and the routine that waits for a web request with a time-out.
/// </summary>
public abstract partial class IApplication
{
    /// <summary>Seconds <see cref="DoProcOnSrv(string, string[])"/> waits for the server's reply.</summary>
    public const float TIMEOUT_SEC = 10.0f;

    // The reply text of the last server form post that got one.
    private volatile string ret_ = "";

    /// <summary>The reply text kept by the last <see cref="DoProcOnSrv(string, string[])"/>; "" before any.</summary>
    public static string GetRetOfSrvProc() => instance_?.ret_ ?? "";

    /// <summary>
    /// A routine for the engine's routine runner (<see cref="Scene.Routines"/>, main thread): it posts the keys as
    /// the form fields "keyword1", "keyword2", … to <paramref name="url"/> (made secure when the configuration asks
    /// for it) and waits at most <see cref="TIMEOUT_SEC"/> seconds of engine time. A reply replaces the kept text
    /// (<see cref="GetRetOfSrvProc"/>), a failure empties it, and a reply still missing at the time-out leaves it
    /// as it was. The request is released once it has ended: at once when it ended in time, else when it ends.
    /// A post to the account server (under <see cref="Config.NUMB_SERVER"/>) also names the service's user in a last
    /// field "userid" and carries the user's secret header.
    /// </summary>
    /// <exception cref="InvalidOperationException">When it starts before the engine has created the application.</exception>
    public IEnumerator DoProcOnSrv(string url, string[] keys) => DoProcOnSrv(url, keys, null);

    /// <summary>
    /// As <see cref="DoProcOnSrv(string, string[])"/>, and hands this request's own outcome to
    /// <paramref name="reply"/> when the routine ends: the reply text, or "" for a failure or a time-out. Routines
    /// that overlap read their own replies this way; the kept text is only the last one.
    /// </summary>
    public IEnumerator DoProcOnSrv(string url, string[] keys, Action<string>? reply)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(keys);
        return PostKeywords(url, [.. keys], reply);
    }

    private IEnumerator PostKeywords(string url, string[] keys, Action<string>? reply)
    {
        IEngine engine = engine_ ?? throw new InvalidOperationException("There is no engine to post the form with");
        var fields = new List<KeyValuePair<string, string>>(keys.Length + 1);
        for (int i = 0; i < keys.Length; i++)
        {
            fields.Add(new("keyword" + (i + 1).ToString(CultureInfo.InvariantCulture), keys[i] ?? ""));
        }
        IReadOnlyDictionary<string, string>? headers = null;
        string account = Config.NUMB_SERVER ?? "";
        if (account.Length != 0 && url.StartsWith(account, StringComparison.Ordinal))
        {
            // The account server's posts name the service's user and carry its secret, as the service's own requests
            // do: without them anyone could have any value sealed and act as anyone.
            (string userId, headers) = ZorviBase.GetInstance().Identity();
            fields.Add(new("userid", userId));
        }
        IWebRequest request = engine.Web.PostForm(Http.GetHttpsUrl(url), fields, headers);
        yield return CheckTimeOut(request, TIMEOUT_SEC);

        // Read once: the request may end while this step runs, and an error is only reported once it has ended.
        bool ended = request.IsDone;
        string own = "";
        if (ended)
        {
            own = request.Error != null ? "" : request.Text;
            ret_ = own;
            request.Dispose();
        }
        else
        {
            // Not cancelled: the server may still take the post. Its late reply is not kept.
            engine.Scene.Routines.Start(ReleaseWhenEnded(request));
        }
        reply?.Invoke(own);
    }

    private static IEnumerator ReleaseWhenEnded(IWebRequest request)
    {
        while (!request.IsDone)
        {
            yield return null;
        }
        request.Dispose();
    }

    /// <summary>
    /// A routine for the engine's routine runner that waits until <paramref name="request"/> is done or
    /// <paramref name="timeout"/> seconds of engine time have passed since its first step, then lets one more
    /// frame pass and ends. A time-out is written to the engine's log as "TimeOut"; the request is not cancelled.
    /// </summary>
    public IEnumerator CheckTimeOut(IWebRequest request, float timeout)
    {
        ArgumentNullException.ThrowIfNull(request);
        return WaitForRequest(request, timeout);
    }

    private IEnumerator WaitForRequest(IWebRequest request, float timeout)
    {
        IEngine engine = engine_ ?? throw new InvalidOperationException("There is no engine to count the time with");
        double start = engine.Time.RealtimeSinceStartup;
        while (true)
        {
            bool done = request.IsDone;
            if (done || engine.Time.RealtimeSinceStartup - start >= timeout)
            {
                if (!done)
                {
                    engine.Log.Info("TimeOut");
                }
                yield return null;
                yield break;
            }
            yield return null;
        }
    }
}
