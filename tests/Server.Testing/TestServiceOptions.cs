using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Marrowdice.Server.Testing;

/// <summary>How a <see cref="TestService"/> starts.</summary>
public sealed record TestServiceOptions
{
    /// <summary>The loopback address to listen on; game tests take their own (127.0.0.2, .3, ...) so they can run side by side.</summary>
    public string Address { get; init; } = "127.0.0.1";

    /// <summary>The port: 0 takes a free one (the service's address then says which); the game's client needs 6000.</summary>
    public int Port { get; init; }

    /// <summary>Service settings ("Server:Key" = value) over the test defaults.</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>A PostgreSQL database to use instead of a SQLite file in the temporary folder.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>A data folder to use (and keep) instead of a fresh temporary one, for a restart on the same data.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Runs once the service has stopped (to drop a database made for it, say).</summary>
    public Func<Task>? AfterStop { get; init; }

    /// <summary>Where the service's clock starts; now when not set.</summary>
    public DateTimeOffset? Start { get; init; }

    /// <summary>
    /// The clock to run on instead of a new one (then <see cref="Start"/> is not used): instances of one test share
    /// one, or each would see the tickets and sessions the others stamp as made in its future or past.
    /// </summary>
    public FakeTimeProvider? Clock { get; init; }

    /// <summary>Replaces services before the service's own are added (those it adds only when missing stay replaced).</summary>
    public Action<IServiceCollection>? Services { get; init; }
}
