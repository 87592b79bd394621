/*
 * Signs new devices in against one database and checks when the service stops making accounts:
 * after a restart, with two instances taking sign-ins at once, and as the test clock moves through
 * 36 hours. The abstract class holds the tests and a subclass for each database gives its Kind, so
 * the same tests run on SQLite and PostgreSQL. InitializeAsync makes a backend before each test,
 * and the test starts its instances on it, so they share one database.
 */
using System.Net;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>
/// A network's new accounts in any 24 hours are counted in the database: the cap holds across a restart and for every
/// instance on the database together. Every request here comes from 127.0.0.1, so from one network.
/// </summary>
public abstract class NewAccountCapTests : IAsyncLifetime
{
    private const int Cap = 3;
    private const string Refusal = "Too many new accounts from this network today; try again tomorrow";
    private static readonly Dictionary<string, string?> Settings = new() { ["Server:NewAccountsPerNetworkPerDay"] = Cap.ToString() };
    private SharedBackend? _backend;

    protected abstract DatabaseKind Kind { get; }

    private SharedBackend Backend => _backend!;

    public async Task InitializeAsync() => _backend = await SharedBackend.CreateAsync(Kind);

    public async Task DisposeAsync()
    {
        // Still null when CreateAsync threw, so there is no backend to drop.
        if (_backend is not null) await _backend.DisposeAsync();
    }

    /// <summary>
    /// Hands back the reply unchecked, because a refusal is an outcome these tests look for.
    /// </summary>
    private static async Task<Reply> SignInAsync(TestService service, string deviceId)
    {
        using var client = new ServiceClient(service.CreateClient());
        return await client.AuthAsync("getdeviceId", new { deviceId });
    }

    [Fact]
    public async Task The_cap_holds_across_a_restart_on_the_same_database()
    {
        // The using covers only the loop, so the first instance is gone before the second starts
        // with the cap already full.
        await using (var before = await Backend.StartAsync(Settings))
            for (var i = 1; i <= Cap; i++) Assert.Equal(HttpStatusCode.OK, (await SignInAsync(before, "device-" + i)).Status);

        await using var after = await Backend.StartAsync(Settings);

        var refused = await SignInAsync(after, "device-new");
        Assert.Equal((HttpStatusCode.TooManyRequests, Refusal), (refused.Status, refused.Message));
        Assert.Null(await after.UidOfDeviceAsync("device-new"));
        // A known device still signs in with the cap full: only new accounts count.
        Assert.Equal("user find successfully", (await SignInAsync(after, "device-1")).Message);
    }

    [Fact]
    public async Task New_devices_signing_in_at_once_on_two_instances_make_no_more_than_the_cap()
    {
        await using var one = await Backend.StartAsync(Settings);
        await using var two = await Backend.StartAsync(Settings);
        TestService[] instances = [one, two];

        // The gate holds back the tasks that already run, so the sends begin close together
        // instead of one after the other.
        using var go = new ManualResetEventSlim();
        var sends = Enumerable.Range(0, 40).Select(i => Task.Run(() =>
        {
            go.Wait();
            return SignInAsync(instances[i % 2], "device-" + i);
        })).ToList();
        go.Set();
        var replies = await Task.WhenAll(sends);

        Assert.Equal(Cap, replies.Count(r => r.Message == "user find successfully"));
        Assert.All(replies.Where(r => r.Message != "user find successfully"), r => Assert.Equal((HttpStatusCode.TooManyRequests, Refusal), (r.Status, r.Message)));
        // Rows are counted as well as replies: an account made for a device that was refused would
        // show here.
        Assert.Equal(Cap, (await Ledgers.QueryAsync<long>(two, "SELECT id FROM players")).Count);
        Assert.Equal(Enumerable.Repeat("127.0.0.0/24", Cap), await Ledgers.QueryAsync<string>(one, "SELECT network FROM new_accounts"));
    }

    [Fact]
    public async Task The_day_slides_with_the_service_clock()
    {
        await using var service = await Backend.StartAsync(Settings);
        var start = Backend.Clock.GetUtcNow();
        // Each step: the time since the first sign-in, a new device, and whether its account is made.
        (TimeSpan At, string Device, bool Made)[] steps =
        [
            (TimeSpan.Zero, "a", true), (TimeSpan.Zero, "b", true),
            (TimeSpan.FromHours(12), "c", true), (TimeSpan.FromHours(12), "d", false),
            (TimeSpan.FromHours(24) - TimeSpan.FromMilliseconds(1), "d", false), // a and b still count
            (TimeSpan.FromHours(24), "d", true), (TimeSpan.FromHours(24), "e", true), (TimeSpan.FromHours(24), "f", false),
            (TimeSpan.FromHours(36) - TimeSpan.FromMilliseconds(1), "f", false), // c still counts
            (TimeSpan.FromHours(36), "f", true),
        ];

        // a, b and c fill the cap by hour 12. At hour 24 a and b drop out, so d and e fit beside
        // c; at hour 36 c drops out and f fits. The two refusals of d are not counted, or it would
        // be refused at hour 24 too.
        var outcomes = new List<(TimeSpan, string, bool)>();
        foreach (var (at, device, _) in steps)
        {
            Backend.Clock.SetUtcNow(start + at);
            outcomes.Add((at, device, (await SignInAsync(service, device)).Status == HttpStatusCode.OK));
        }

        Assert.Equal(steps, outcomes);
    }
}

public sealed class SqliteNewAccountCapTests : NewAccountCapTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresNewAccountCapTests : NewAccountCapTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
