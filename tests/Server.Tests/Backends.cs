using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>
/// Starts the service on a fresh database of either kind: a SQLite file, or a new database on the shared PostgreSQL
/// server, dropped when the service stops.
/// </summary>
public static class Backends
{
    public static async Task<TestService> StartAsync(DatabaseKind kind, TestServiceOptions? options = null)
    {
        options ??= new TestServiceOptions();
        if (kind == DatabaseKind.Postgres)
        {
            var server = await PostgresServer.SharedAsync();
            var database = await server.CreateDatabaseAsync();
            options = options with { PostgresConnectionString = database, AfterStop = () => server.DropDatabaseAsync(database) };
        }
        return await TestService.StartAsync(options);
    }
}

/// <summary>
/// A fresh database of either kind that outlives the services started on it, and one clock for all of them: for a
/// restart on the same data, or several instances at once.
/// </summary>
public sealed class SharedBackend : IAsyncDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowdice-shared-").FullName;
    private readonly string? _postgres;
    private int _started;

    private SharedBackend(string? postgres) => _postgres = postgres;

    public FakeTimeProvider Clock { get; } = new(DateTimeOffset.UtcNow);

    public static async Task<SharedBackend> CreateAsync(DatabaseKind kind) =>
        new(kind == DatabaseKind.Postgres ? await (await PostgresServer.SharedAsync()).CreateDatabaseAsync() : null);

    /// <summary>One more instance on the database, with settings ("Server:Key" = value) over the test defaults.</summary>
    public Task<TestService> StartAsync(IReadOnlyDictionary<string, string?> settings)
    {
        // Each instance logs to a file of its own, as separate machines would.
        var own = new Dictionary<string, string?>(settings) { ["Server:LogFolder"] = Path.Combine(_folder, $"logs-{++_started}") };
        return TestService.StartAsync(new TestServiceOptions { Settings = own, DataFolder = _folder, PostgresConnectionString = _postgres, Clock = Clock });
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null) await (await PostgresServer.SharedAsync()).DropDatabaseAsync(_postgres);
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>
/// A service and a client for each test, on the database the subclass names: every test of a subclass of this runs
/// on SQLite and on PostgreSQL.
/// </summary>
public abstract class ServiceTest : IAsyncLifetime
{
    private TestService? _service;
    private ServiceClient? _client;

    protected abstract DatabaseKind Kind { get; }

    /// <summary>Settings for this class's service ("Server:Key" = value).</summary>
    protected virtual IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>();

    /// <summary>Where this class's service clock starts; now when not set.</summary>
    protected virtual DateTimeOffset? Start => null;

    /// <summary>Services this class's service takes in place of its own.</summary>
    protected virtual Action<IServiceCollection>? Services => null;

    protected TestService Service => _service!;
    protected ServiceClient Client => _client!;

    public async Task InitializeAsync()
    {
        _service = await Backends.StartAsync(Kind, new TestServiceOptions { Settings = Settings, Start = Start, Services = Services });
        _client = new ServiceClient(_service.CreateClient());
    }

    public async Task DisposeAsync()
    {
        _client?.Dispose();
        if (_service is not null) await _service.DisposeAsync();
    }

    /// <summary>Everything the service has written to its log so far.</summary>
    protected string ServiceLog() => string.Concat(Directory.GetFiles(Path.Combine(Service.DataFolder, "logs")).Select(file =>
    {
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }));

    /// <summary>A new player's token and public uId.</summary>
    protected async Task<(string Token, string Uid)> NewPlayerAsync(string? deviceId = null)
    {
        deviceId ??= Guid.NewGuid().ToString("N");
        var token = await Client.SignInAsync(deviceId);
        return (token, (await Service.UidOfDeviceAsync(deviceId))!);
    }
}
