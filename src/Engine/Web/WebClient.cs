namespace Marrowdice.Engine.Web;

/// <summary>
/// The HTTP transport of a world, with a request time-out so a hung request cannot hang a routine for ever. Requests
/// that send data follow no redirect (a redirect would send the body to wherever the answer points); picture
/// downloads may follow a few.
/// </summary>
public sealed class WebClient : IDisposable
{
    public WebClient(TimeSpan timeout)
    {
        Timeout = timeout;
        Http = Create(followRedirects: false);
        PictureHttp = Create(followRedirects: true);
    }

    /// <summary>How long a request may take before it fails.</summary>
    public TimeSpan Timeout { get; }

    internal HttpClient Http { get; }

    internal HttpClient PictureHttp { get; }

    private int _inFlight;

    /// <summary>Requests sent and not yet completed.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    internal void Started() => Interlocked.Increment(ref _inFlight);
    internal void Completed() => Interlocked.Decrement(ref _inFlight);

    public void Dispose()
    {
        Http.Dispose();
        PictureHttp.Dispose();
    }

    private static HttpClient Create(bool followRedirects) =>
        new(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            // An idle connection is let go before a server's usual keep-alive (ours closes after 15 s) can close it: a
            // request sent on a connection the server is closing at that moment fails.
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(10),
            AllowAutoRedirect = followRedirects,
            MaxAutomaticRedirections = 3,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
}
