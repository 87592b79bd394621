using Marrowdice.Server.Accounts;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Operator;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;
using Marrowdice.Server.Withdrawals;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Dapper;

namespace Marrowdice.Server.Testing;

/// <summary>
/// The real service, started in this process on Kestrel, on SQLite in a temporary folder (or a given PostgreSQL
/// database), with a clock the test moves. Usage:
/// <code>
/// await using var service = await TestService.StartAsync(new() { Address = "127.0.0.2" });
/// settings[GameSettings.BackendHost] = service.Host;     // the game's client talks to it at port 6000
/// service.Clock.Advance(TimeSpan.FromMinutes(11));          // expiries and cool-downs, without sleeping
/// await service.CreditAsync(uid, 500);                       // operator helpers: credit, balance, withdrawals
/// </code>
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly bool _ownsFolder;
    private readonly Func<Task>? _afterStop;

    private TestService(WebApplication app, FakeTimeProvider clock, string dataFolder, bool ownsFolder, Uri baseAddress, Uri operatorAddress, Func<Task>? afterStop)
    {
        OperatorAddress = operatorAddress;
        _app = app;
        _afterStop = afterStop;
        Clock = clock;
        DataFolder = dataFolder;
        _ownsFolder = ownsFolder;
        BaseAddress = baseAddress;
    }

    /// <summary>The service's clock; it only moves when the test moves it (once for all the instances that share it).</summary>
    public FakeTimeProvider Clock { get; }

    /// <summary>The host part, for the game's backend host setting.</summary>
    public string Host => BaseAddress.Host;

    public int Port => BaseAddress.Port;

    /// <summary>"http://address:port".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The operator's address (console, health, metrics), on a free port of the same loopback address.</summary>
    public Uri OperatorAddress { get; }

    /// <summary>The data folder (SQLite file, slot catalogue); removed at the end unless the options named it.</summary>
    public string DataFolder { get; }

    public IServiceProvider Services => _app.Services;

    public static TestService Start(TestServiceOptions? options = null) => StartAsync(options).GetAwaiter().GetResult();

    /// <summary>
    /// Starts on the game's port 6000 at the first free loopback address from 127.0.0.200 up (game tests with canned
    /// servers take 127.0.0.2 and up), for tests of the game's own client, which always asks at port 6000.
    /// </summary>
    public static TestService StartForGame(TestServiceOptions? options = null) => StartForGameAsync(options).GetAwaiter().GetResult();

    /// <inheritdoc cref="StartForGame"/>
    /// <param name="first">The last byte of the first address tried.</param>
    public static async Task<TestService> StartForGameAsync(TestServiceOptions? options = null, int first = FirstGameAddress)
    {
        options ??= new TestServiceOptions();
        for (var last = first; ; last++)
        {
            try
            {
                return await StartAsync(options with { Address = $"127.0.0.{last}", Port = GamePort });
            }
            catch (Exception e) when (AddressInUse(e) && last < 254)
            {
            }
        }
    }

    /// <summary>Where <see cref="StartForGame"/> tries first: 127.0.0.200.</summary>
    public const int FirstGameAddress = 200;

    /// <summary>The one port the game's client asks at.</summary>
    public const int GamePort = 6000;

    // Kestrel wraps the socket's refusal (IOException, then AddressInUseException, then SocketException).
    private static bool AddressInUse(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }) return true;
        return false;
    }

    public static async Task<TestService> StartAsync(TestServiceOptions? options = null)
    {
        options ??= new TestServiceOptions();
        var ownsFolder = options.DataFolder is null;
        var folder = options.DataFolder ?? Directory.CreateTempSubdirectory("marrowdice-service-").FullName;
        var clock = options.Clock ?? new FakeTimeProvider(options.Start ?? DateTimeOffset.UtcNow);
        var settings = new Dictionary<string, string?>
        {
            ["Server:Listen"] = $"http://{options.Address}:{options.Port}",
            ["Server:OperatorListen"] = $"http://{options.Address}:0",
            ["Server:DataFolder"] = folder,
            ["Server:LogFolder"] = Path.Combine(folder, "logs"),
            ["Server:LogToConsole"] = "false",
            ["Server:SignInPerMinute"] = "100000",
            ["Server:SignInPerNetworkPerMinute"] = "100000",
            ["Server:NewAccountsPerNetworkPerDay"] = "100000",
            ["Server:WithdrawPerMinute"] = "100000",
            // A ticket is seated at once, with computer seats, unless a test waits for persons.
            ["Matches:SearchMinSeconds"] = "0",
            ["Matches:SearchMaxSeconds"] = "0",
        };
        if (options.PostgresConnectionString is { } postgres)
        {
            settings["Server:Database"] = "postgres";
            settings["Server:ConnectionString"] = postgres;
        }
        foreach (var (key, value) in options.Settings) settings[key] = value;

        var app = ServiceApp.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(settings);
            builder.Services.AddSingleton<TimeProvider>(clock);
            options.Services?.Invoke(builder.Services);
        });
        try
        {
            await ServiceApp.PrepareAsync(app);
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            if (ownsFolder) await RemoveAsync(folder);
            throw;
        }
        // Kestrel lists the addresses it bound in the order they were given: the players' first.
        var addresses = app.Urls.Select(url => new Uri(url)).ToList();
        return new TestService(app, clock, folder, ownsFolder, addresses[0], addresses[1], options.AfterStop);
    }

    /// <summary>A client for the service's address.</summary>
    public HttpClient CreateClient() => new() { BaseAddress = BaseAddress };

    /// <summary>The public uId of the player signed in with that device identifier, or none.</summary>
    public async Task<string?> UidOfDeviceAsync(string deviceId)
    {
        await using var connection = await Services.GetRequiredService<Database>().OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<string>("SELECT uid FROM players WHERE device_hash = @hash",
            new { hash = Players.DeviceHash(deviceId) });
    }

    /// <summary>The same, for tests that stay on one thread (the game's headless host).</summary>
    public string? UidOfDevice(string deviceId)
    {
        using var connection = Services.GetRequiredService<Database>().Open();
        return connection.QuerySingleOrDefault<string>("SELECT uid FROM players WHERE device_hash = @hash", new { hash = Players.DeviceHash(deviceId) });
    }

    /// <summary>
    /// How many events of a live match the service tells by its clock now, as "state" would tell its first person; for
    /// tests on the game's thread, which must not wait on the service's own threads.
    /// </summary>
    public int LiveEventCount(string matchId) => Task.Run(async () =>
    {
        var record = await Services.GetRequiredService<LiveRecords>().LoadAsync(matchId) ?? throw new InvalidOperationException($"no match {matchId}");
        var answer = await Services.GetRequiredService<LiveMatches>().StateAsync(new Member(record.Players[record.PersonSeats.First()]), matchId, 0);
        return answer.data?.events.Length ?? 0;
    }).GetAwaiter().GetResult();

    /// <summary>Credits rupees to a player's wallet, as the operator's "credit" command does (promotional unless told).</summary>
    public async Task CreditAsync(string uid, decimal rupees, CreditKind kind = CreditKind.Promotional)
    {
        if (!await Services.GetRequiredService<Credits>().CreditAsync(uid, Money.ToPaise(rupees), kind))
            throw new InvalidOperationException($"no player {uid}");
    }

    /// <summary>A player's two balances in paise.</summary>
    public async Task<WalletBalance> BalancesAsync(string uid) =>
        await Services.GetRequiredService<Credits>().BalanceAsync(uid) ?? throw new InvalidOperationException($"no player {uid}");

    /// <summary>A player's whole wallet balance in paise.</summary>
    public async Task<long> BalancePaiseAsync(string uid) => (await BalancesAsync(uid)).Total;

    /// <summary>Marks a pending withdrawal paid or failed, as the operator's commands do; false when it is not pending.</summary>
    public Task<bool> MarkWithdrawalAsync(string transactionId, bool paid) =>
        Services.GetRequiredService<OperatorActions>().SettleAsync(new Actor("test", "test"), transactionId, paid);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_afterStop is not null) await _afterStop();
        SqliteConnection.ClearAllPools();
        if (_ownsFolder) await RemoveAsync(DataFolder);
    }

    // The log and the database's side files may still be closing for a moment after the service stops.
    private static async Task RemoveAsync(string folder)
    {
        for (var attempt = 1; Directory.Exists(folder); attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException) when (attempt < 5)
            {
                await Task.Delay(50 * attempt);
            }
            catch (IOException)
            {
                return;
            }
        }
    }
}
