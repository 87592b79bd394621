namespace Marrowdice.Engine.Web;

/// <summary>The HTTP transport of a world, with a request time-out so a hung request cannot hang a routine for ever.</summary>
public sealed class WebClient : IDisposable
{
    public WebClient(TimeSpan timeout)
    {
        Timeout = timeout;
        Http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>How long a request may take before it fails.</summary>
    public TimeSpan Timeout { get; }

    internal HttpClient Http { get; }

    private int _inFlight;

    /// <summary>Requests sent and not yet completed.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    internal void Started() => Interlocked.Increment(ref _inFlight);
    internal void Completed() => Interlocked.Decrement(ref _inFlight);

    public void Dispose() => Http.Dispose();
}
