/*
 * Checks a running service from its operator's side: which routes answer on which address, what
 * readiness needs, what the metrics count and what blocking a player does. The tests sit in an
 * abstract class, and two sealed classes run them on SQLite and on Postgres by overriding Kind.
 * They act through Client as a player would, then look at the outcome through the operator's
 * address, OperatorActions or the database itself. Both classes share one collection that runs
 * apart from other tests, because the metrics are compared with exact counts.
 */
using System.Net;
using Dapper;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Operator;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests.Console;

/// <summary>The operator's address (health, readiness, metrics) apart from the players', and blocked players.</summary>
public abstract class OperationsTests : ServiceTest
{
    /// <summary>
    /// Makes a new client per call, which the caller disposes. Client.Http stays on the players'
    /// address, so one test can ask both.
    /// </summary>
    private HttpClient OperatorClient() => new() { BaseAddress = Service.OperatorAddress };

    private static readonly Actor Operator = new("meera", "127.0.0.1");

    // Each row: a path and whether it answers on the operator's address (it never does on the players').
    public static TheoryData<string, bool> Paths => new()
    {
        { "/healthz", true },
        { "/readyz", true },
        { "/metrics", true },
        { "/signin", true },
        { "/console.css", true },
        { "/legal/terms", false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task Each_route_answers_on_its_own_address_only(string path, bool operatorRoute)
    {
        using var operatorClient = OperatorClient();
        var onOperator = await operatorClient.GetAsync(path);
        var onPlayers = await Client.Http.GetAsync(path);
        // A Host header that names the operator's port changes nothing: the connection decides.
        using var spoofed = new HttpRequestMessage(HttpMethod.Get, path) { Headers = { Host = Service.OperatorAddress.Authority } };
        var spoofedAnswer = await Client.Http.SendAsync(spoofed);

        // The two answers must be opposites: /healthz gives 200 to the operator and 404 to
        // players, /legal/terms gives 404 and 200. A route served on both addresses, or on
        // neither, fails one of these two lines.
        Assert.Equal(operatorRoute ? HttpStatusCode.OK : HttpStatusCode.NotFound, onOperator.StatusCode);
        Assert.Equal(operatorRoute ? HttpStatusCode.NotFound : HttpStatusCode.OK, onPlayers.StatusCode);
        Assert.Equal(onPlayers.StatusCode, spoofedAnswer.StatusCode);
    }

    [Fact]
    public async Task Readiness_needs_the_database_at_the_newest_schema_step()
    {
        using var operatorClient = OperatorClient();
        var ready = await operatorClient.GetAsync("/readyz");
        Assert.Equal((HttpStatusCode.OK, $"Healthy\ndatabase: Healthy, schema at step {Schema.Newest}\n"), (ready.StatusCode, await ready.Content.ReadAsStringAsync()));

        // Without its newest row the database looks one step behind. The service is not restarted,
        // so the changed answer below shows that /readyz looks at the table while running and not
        // only at start.
        await Service.Services.GetRequiredService<Database>().ExecuteAsync("DELETE FROM schema_version WHERE version = @newest", new { newest = Schema.Newest });

        var behind = await operatorClient.GetAsync("/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, behind.StatusCode);
        Assert.Contains($"schema at step {Schema.Newest - 1}, this build needs {Schema.Newest}", await behind.Content.ReadAsStringAsync());
        // Being behind on the schema makes the service unready, not unhealthy: /healthz must keep
        // answering 200 on the same database.
        Assert.Equal(HttpStatusCode.OK, (await operatorClient.GetAsync("/healthz")).StatusCode);
    }

    [Fact]
    public async Task The_metrics_count_a_known_series_of_requests()
    {
        // Three device sign-ins in all: two for the device "counted" and one for a second player.
        // The metric counts sign-ins and not players, hence the 3 below.
        var (token, uid) = await NewPlayerAsync("counted");
        await Client.SignInAsync("counted");
        await NewPlayerAsync();
        // Two matches bought; one played a few inputs and left (a forfeit, settled at once), the other still running.
        // A refused input and a second leave count as no input, and a match settles once.
        var script = new LiveScript(Client, Service, token);
        await script.JoinAsync("duel-10");
        await Client.JoinMatchAsync(token, "duel-10");
        Assert.Equal("not-started", (await script.RollAsync()).Body["code"]!.GetValue<string>());
        await script.PlayAsync(s => s.Taken.Count >= 3);
        Assert.Equal("Match left", (await script.LeaveAsync()).Message);
        Assert.Equal("The match is over", (await script.LeaveAsync()).Message);
        await Service.CreditAsync(uid, 500, CreditKind.Deposit);
        // Each withdrawal is marked before the next is asked for, ₹200 as paid and ₹100 as failed,
        // so none is left pending when the metrics are read.
        foreach (var (amount, paid) in new[] { ("200", true), ("100", false) })
        {
            var reply = await Client.MemberAsync("withdraw", token, new { amount, paymentMethod = "asha@bank" });
            Assert.True(await Service.MarkWithdrawalAsync(reply.Data!["transactionId"]!.GetValue<string>(), paid));
        }

        using var operatorClient = OperatorClient();
        var metrics = await Prometheus.ScrapeAsync(operatorClient);

        Assert.Equal(3, metrics.Value("marrowdice_sign_ins_total", "how=device"));
        Assert.Equal(2, metrics.Value("marrowdice_matches_started_total"));
        Assert.Equal(1, metrics.Value("marrowdice_matches_settled_total"));
        // Three played inputs and the first leave make 4. The script's own list is checked first,
        // so that the service's counter is compared with a known number.
        Assert.Equal(4, script.Taken.Count);
        Assert.Equal(script.Taken.Count, metrics.Value("marrowdice_inputs_total"));
        Assert.Equal(2, metrics.Value("marrowdice_withdrawals_asked_total"));
        Assert.Equal(1, metrics.Value("marrowdice_withdrawals_paid_total"));
        Assert.Equal(1, metrics.Value("marrowdice_withdrawals_failed_total"));
        Assert.Equal(2, metrics.Value("http_server_request_duration_seconds_count", "http_route=/api/v1/member/joinmatch"));
        var totals = metrics.LedgerTotals().ToDictionary();
        // Each transfer takes from one account what it gives to another, so the accounts together
        // come to 0.
        Assert.Equal(0, totals.Values.Sum());
        // In paise: the ₹500 deposit is 50,000, and the paid withdrawal moves 20,000 to payouts
        // and 500 to fees, which leaves 29,500. The failed withdrawal returned both its amount and
        // its fee, or the wallets would hold less.
        Assert.Equal((29_500, 2_000, 500, 20_000, 0), (totals["wallets:withdrawable"], totals["house"], totals["fees"], totals["payouts"], totals["pending"]));
        // The forfeit pays no prize. The account may have no sample at all in the scrape, so a
        // missing one reads as 0.
        Assert.Equal(0, totals.GetValueOrDefault("prizes"));
    }

    [Fact]
    public async Task A_blocked_player_is_refused_with_its_own_message_until_unblocked()
    {
        var (token, uid) = await NewPlayerAsync("blocked device");
        var actions = Service.Services.GetRequiredService<OperatorActions>();

        Assert.True(await actions.BlockAsync(Operator, uid, blocked: true));

        Assert.Equal(PlayerBlocks.Blocked, (await Client.AuthAsync("getdeviceId", new { deviceId = "blocked device" })).Message);
        Assert.Equal(PlayerBlocks.Blocked, (await Client.MemberAsync("getprofile", token)).Message);
        Assert.Equal(PlayerBlocks.Blocked, (await Client.MemberAsync("getwithdrawhistory", token, new { status = "3" })).Message);
        // A token that belongs to nobody still gets the ordinary refusal, so the blocked message
        // depends on the player being recognised.
        Assert.Equal("invalid/expired token", (await Client.MemberAsync("getprofile", "no such token")).Message);
        Assert.False(await actions.BlockAsync(Operator, "MD00000000", blocked: true));

        Assert.True(await actions.BlockAsync(Operator, uid, blocked: false));
        // Unblocking does not revive the old session: the token from before the block is now
        // refused as expired, and the player has to sign in again.
        Assert.Equal("invalid/expired token", (await Client.MemberAsync("getprofile", token)).Message);
        await Client.SignInAsync("blocked device");
        await using var connection = await Service.Services.GetRequiredService<Database>().OpenAsync();
        // Ordered by id, so oldest first. The query takes this player's rows only, and the attempt
        // on MD00000000 plays no part in it.
        Assert.Equal(["block", "unblock"], await connection.QueryAsync<string>("SELECT action FROM audit_log WHERE subject = @uid ORDER BY id", new { uid }));
    }
}

/// <summary>
/// Counters are listened to by meter name across the whole process, so a service started by a test running beside
/// would count into this one's: these tests run alone.
/// </summary>
[CollectionDefinition(nameof(OperationsTests), DisableParallelization = true)]
public sealed class OperationsTestsRunAlone;

/// <summary>
/// The name must match the collection definition above, or the class would lose its isolation.
/// Sharing it also keeps the SQLite and Postgres runs from overlapping.
/// </summary>
[Collection(nameof(OperationsTests))]
public sealed class SqliteOperationsTests : OperationsTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

[Collection(nameof(OperationsTests))]
public sealed class PostgresOperationsTests : OperationsTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
