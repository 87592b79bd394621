/*
 * Races requests against each other on running service instances that share one database, and
 * checks that money, seats, inputs and accounts come out as if the requests had come one by one.
 * InitializeAsync starts the first instance and gives its connection string and clock to the
 * others. A test then gets a player from PlayerAsync, releases fifty sends together through
 * AllAtOnceAsync, and checks both the replies and what was stored. Setup mostly goes through the
 * first instance and balances are often read from the last, so with two instances a change must be
 * visible across them. The subclasses at the end choose the database and the number of instances.
 */
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Home;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;
using Marrowdice.Server.Wallet;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests;

/// <summary>Fifty requests at once against a balance that covers one: exactly one goes through, on one service or on two.</summary>
public abstract class ConcurrencyTests : IAsyncLifetime
{
    private const int Parallel = 50;
    /// <summary>
    /// In starting order: index 0 owns the database, and ^1 is the last instance, which is the same
    /// one when there is only one.
    /// </summary>
    private readonly List<TestService> _services = new();

    protected abstract DatabaseKind Kind { get; }

    /// <summary>How many service instances share the database.</summary>
    protected virtual int Instances => 1;

    /// <summary>
    /// The balance is in rupees and the checks are in paise: "105" is 10,500 paise, just one entry
    /// to the slot "duo".
    /// </summary>
    private static Dictionary<string, string?> Settings(string slots) => new()
    {
        ["Server:SlotsFile"] = slots,
        ["Server:StartingBalance"] = "105",
    };

    public async Task InitializeAsync()
    {
        var slots = SlotsFile.Write(new Slot("duo", 105, 5, 2, [180, 0, 0, 0], 1000, 0));
        var first = await Backends.StartAsync(Kind, new TestServiceOptions { Settings = Settings(slots) });
        _services.Add(first);
        // Read from the running first instance, so that the others open the same database. It is
        // handed on as a Postgres connection string, so a subclass that raises Instances has to
        // use Postgres.
        var shared = first.Services.GetRequiredService<ServiceSettings>().ConnectionString;
        for (var i = 1; i < Instances; i++)
            _services.Add(await TestService.StartAsync(new TestServiceOptions { Settings = Settings(slots), PostgresConnectionString = shared, Clock = first.Clock }));
    }

    public async Task DisposeAsync()
    {
        // The first owns the database; it goes last.
        foreach (var service in Enumerable.Reverse(_services)) await service.DisposeAsync();
    }

    /// <summary>
    /// Sends go to the instances in turn: with two, even numbers go to the first and odd ones to
    /// the last, 25 each. Replies come back in the order of the sends, not of their completion, and
    /// a send that throws fails the whole call.
    /// </summary>
    private async Task<List<Reply>> AllAtOnceAsync(Func<ServiceClient, Task<Reply>> send)
    {
        var clients = _services.Select(s => new ServiceClient(s.CreateClient())).ToList();
        try
        {
            using var go = new ManualResetEventSlim();
            // ToList starts the tasks now. Left lazy, they would only be created inside WhenAll,
            // after the gate is open, and would no longer be released together.
            var sends = Enumerable.Range(0, Parallel).Select(i => Task.Run(() =>
            {
                go.Wait();
                return send(clients[i % clients.Count]);
            })).ToList();
            go.Set();
            // Awaited inside the try, so that the clients and the gate outlive every send.
            return (await Task.WhenAll(sends)).ToList();
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }

    /// <summary>
    /// Each call makes up a new device id, so it gives a new player with the full starting balance.
    /// </summary>
    private async Task<(string Token, string Uid)> PlayerAsync()
    {
        using var client = new ServiceClient(_services[0].CreateClient());
        var device = Guid.NewGuid().ToString("N");
        var token = await client.SignInAsync(device);
        return (token, (await _services[0].UidOfDeviceAsync(device))!);
    }

    /// <summary>
    /// The entry takes the whole balance, 10,500 - 10,500 = 0 paise, so the 49 other joins must
    /// find nothing left.
    /// </summary>
    [Fact]
    public async Task Fifty_joins_at_once_buy_one_ticket()
    {
        var (token, uid) = await PlayerAsync();

        var replies = await AllAtOnceAsync(c => c.MemberAsync("joinmatch", token, new { gsId = "duo" }));

        Assert.Equal(1, replies.Count(r => r.Message == "Match joined"));
        Assert.All(replies.Where(r => r.Message != "Match joined"), r => Assert.Equal("Insufficient balance", r.Message));
        Assert.Equal(0, await _services[^1].BalancePaiseAsync(uid));
        await Ledgers.AssertConsistentAsync(_services[0].Services.GetRequiredService<Database>());
    }

    /// <summary>
    /// The deposit of 105 covers one withdrawal of 100 with its fee of 5. The starting balance is
    /// the second figure of the wallet and must stay at 10,500 paise.
    /// </summary>
    [Fact]
    public async Task Fifty_withdrawals_at_once_take_the_money_once()
    {
        var (token, uid) = await PlayerAsync();
        await _services[0].CreditAsync(uid, 105, CreditKind.Deposit);

        var replies = await AllAtOnceAsync(c => c.MemberAsync("withdraw", token, new { amount = "100", paymentMethod = "asha@bank" }));

        Assert.Equal(1, replies.Count(r => r.Message == "Data Added Successfully"));
        // Which refusal a loser gets depends on what it meets first, the pending request or the
        // emptied balance, so both are accepted.
        Assert.All(replies.Where(r => r.Message != "Data Added Successfully"),
            r => Assert.Contains(r.Message, new[] { "Your Old Request Is Pending", "Insufficient balance" }));
        Assert.Equal(new WalletBalance(0, 10_500), await _services[^1].BalancesAsync(uid));
        await Ledgers.AssertConsistentAsync(_services[0].Services.GetRequiredService<Database>());
    }

    [Fact]
    public async Task Fifty_rolls_at_one_moment_are_taken_once_and_fifty_looks_after_the_end_settle_once()
    {
        var (token, uid) = await PlayerAsync();
        using var client = new ServiceClient(_services[0].CreateClient());
        var script = new LiveScript(client, _services[0], token);
        var matchId = await script.JoinAsync("duo");
        // Requests go to every instance, so all clocks must show the same time, or the instances
        // would disagree on whose turn it is.
        void ClocksTo(DateTimeOffset at)
        {
            foreach (var service in _services) service.Clock.SetUtcNow(at);
        }
        // Plays on until the player's turn has come with no piece to move, which is when a roll is
        // due. The clocks are brought level at each check on the way.
        await script.PlayAsync(s =>
        {
            ClocksTo(_services[0].Clock.GetUtcNow());
            return s.YourTurn && s.Movable.Length == 0;
        });
        ClocksTo(_services[0].Clock.GetUtcNow());

        var rolls = await AllAtOnceAsync(c => c.SendAsync("/api/v1/match/roll", token, $$"""{"matchId":"{{matchId}}"}"""));

        Assert.Single(rolls, r => r.Body["code"]!.GetValue<string>() == "ok");
        Assert.All(rolls.Where(r => r.Body["code"]!.GetValue<string>() != "ok"), r => Assert.Equal("duplicate", r.Body["code"]!.GetValue<string>()));
        // The play above stopped before the player's first roll, so the one roll taken is the only
        // input stored for the match.
        Assert.Equal(1, (await Ledgers.QueryAsync<long>(_services[0], $"SELECT COUNT(*) FROM match_inputs WHERE match_id = '{matchId}'")).Single());

        // Six minutes without input bring the match to its end, so the looks that follow race to
        // settle it.
        ClocksTo(_services[0].Clock.GetUtcNow() + TimeSpan.FromMinutes(6));
        var looks = await AllAtOnceAsync(c => c.SendAsync("/api/v1/match/state", token, $$"""{"matchId":"{{matchId}}"}"""));
        Assert.All(looks, r => Assert.True(r.Data!["state"]!["over"]!.GetValue<bool>()));
        var won = looks[0].Data!["state"]!["places"]![0]!["seat"]!.GetValue<int>() == 0;
        // The starting 10,500 less the entry of 10,500, plus the prize of 18,000 if seat 0, the
        // player's, came first. A second settlement would show here as 36,000, and in the count of
        // games below as 2.
        Assert.Equal(10_500 - 10_500 + (won ? 18_000 : 0), await _services[^1].BalancePaiseAsync(uid));
        Assert.Equal(1, (await client.ProfileAsync(token))["totalgame"]!.GetValue<int>());
        await Ledgers.AssertConsistentAsync(_services[0].Services.GetRequiredService<Database>());
        // Every instance now knows the match is settled, also those whose looks found another's settlement done, so
        // none tries to settle it again at each later look.
        foreach (var service in _services) Assert.True((await service.Services.GetRequiredService<LiveRecords>().LoadAsync(matchId))!.Settled);
    }

    [Fact]
    public async Task A_match_whose_inputs_go_to_each_instance_in_turn_takes_every_one()
    {
        var (token, _) = await PlayerAsync();
        using var first = new ServiceClient(_services[0].CreateClient());
        using var last = new ServiceClient(_services[^1].CreateClient());
        // The first instance is asked for the state between inputs; the last takes every other input on what it last saw.
        var observer = new LiveScript(first, _services[0], token);
        var other = new LiveScript(last, _services[^1], token);
        var matchId = await observer.JoinAsync("duo");
        other.Follow(matchId);
        await other.StateAsync();
        await observer.StateAsync();
        _services[0].Clock.SetUtcNow(DateTimeOffset.FromUnixTimeMilliseconds(observer.StartsAt));
        await observer.StateAsync();
        var sent = 0;
        // Ends after 40 inputs or with the match; the step limit keeps a match that never gets on
        // from looping for good.
        for (var step = 0; step < 20_000 && !observer.Over && sent < 40; step++)
        {
            if (!observer.YourTurn)
            {
                observer.Wait();
                await observer.StateAsync();
                continue;
            }
            // The first, third and fifth inputs go through the observer, the second and fourth
            // through the other. The piece to move is always picked from the observer's state,
            // since the other does not ask for the state in this loop.
            var actor = sent++ % 2 == 0 ? observer : other;
            var reply = observer.Movable.Length > 0 ? await actor.MoveAsync(observer.Movable[0]) : await actor.RollAsync();
            Assert.Equal("ok", reply.Body["code"]!.GetValue<string>());
            await observer.StateAsync();
        }

        // Guards against a match so short that it proves little: ten inputs mean five through each
        // script.
        Assert.True(sent >= 10, $"{sent} inputs sent");
        Assert.Equal(sent, (await Ledgers.QueryAsync<long>(_services[0], $"SELECT COUNT(*) FROM match_inputs WHERE match_id = '{matchId}'")).Single());
    }

    /// <summary>
    /// The host holds one of the two seats, so fifty different friends compete for the one left.
    /// The reactions then all come from the host's seat.
    /// </summary>
    [Fact]
    public async Task Fifty_friends_at_once_take_a_rooms_last_seat_once_and_fifty_reactions_of_one_seat_at_once_are_taken_once()
    {
        var (host, _) = await PlayerAsync();
        using var client = new ServiceClient(_services[0].CreateClient());
        var code = (await client.MemberAsync("createroom", host, new { seats = "2" })).Data!["code"]!.GetValue<string>();
        var friends = new List<string>();
        for (var i = 0; i < Parallel; i++) friends.Add((await PlayerAsync()).Token);
        var next = 0;

        // The callback is not told which send it is, so the atomic counter hands out the tokens 0
        // to 49, one friend to each send.
        var joins = await AllAtOnceAsync(c => c.MemberAsync("joinroom", friends[Interlocked.Increment(ref next) - 1], new { code }));

        Assert.Single(joins, r => r.Message == "Room joined");
        Assert.All(joins.Where(r => r.Message != "Room joined"), r => Assert.Equal("The room is full", r.Message));
        var matchId = (await client.MemberAsync("startroom", host, new { code })).Data!["matchId"]!.GetValue<string>();
        var reactions = await AllAtOnceAsync(c => c.SendAsync("/api/v1/match/react", host, $$"""{"matchId":"{{matchId}}","picture":"1"}"""));
        Assert.Single(reactions, r => r.Message == "Reaction sent");
        Assert.All(reactions.Where(r => r.Message != "Reaction sent"), r => Assert.Equal("One reaction every 3 seconds", r.Message));
        Assert.Equal(1, (await Ledgers.QueryAsync<long>(_services[0], $"SELECT COUNT(*) FROM match_reactions WHERE match_id = '{matchId}'")).Single());
    }

    [Fact]
    public async Task A_session_ended_on_one_instance_is_refused_at_once_on_every_connection_of_every_instance()
    {
        var (revoked, uid) = await PlayerAsync();
        var (lapsing, _) = await PlayerAsync();
        // Fifty at once spread each session's reads over many kept connections of every instance first.
        foreach (var token in new[] { revoked, lapsing })
            Assert.All(await AllAtOnceAsync(c => c.MemberAsync("getprofile", token)), r => Assert.Equal("user data get successfully", r.Message));

        // Ended on the last instance although the player signed in on the first, so with two
        // instances the news has to cross over.
        await _services[^1].Services.GetRequiredService<Sessions>().RevokeAllAsync(uid);

        await AssertEverywhereAsync(revoked, live: false);
        // Ending one player's sessions must leave the other's alone; that one ends only by its
        // age, below.
        await AssertEverywhereAsync(lapsing, live: true);
        _services[0].Clock.Advance(TimeSpan.FromDays(30));
        await AssertEverywhereAsync(lapsing, live: false);
    }

    // Both member reads (the profile's own query and the member filter), fifty at once over every instance.
    private async Task AssertEverywhereAsync(string token, bool live)
    {
        foreach (var (path, answer) in new[] { ("getprofile", "user data get successfully"), ("getuiinfo", "uiinfo get successfully") })
            Assert.All(await AllAtOnceAsync(c => c.MemberAsync(path, token)), r => Assert.Equal(live ? answer : "invalid/expired token", r.Message));
    }

    /// <summary>
    /// All fifty callers get the normal answer, also those that lose the race to create the player.
    /// One row and 10,500 paise show that the starting balance was given once; twice would be
    /// 21,000.
    /// </summary>
    [Fact]
    public async Task Fifty_first_sign_ins_of_one_device_at_once_make_one_account()
    {
        var replies = await AllAtOnceAsync(c => c.AuthAsync("getdeviceId", new { deviceId = "same-device" }));

        Assert.All(replies, r => Assert.Equal("user find successfully", r.Message));
        Assert.Single((await Ledgers.QueryAsync<long>(_services[0], "SELECT id FROM players")));
        Assert.Equal(10_500, await _services[0].BalancePaiseAsync((await _services[0].UidOfDeviceAsync("same-device"))!));
    }
}

/// <summary>
/// Stays at one instance, as a further one would be started on a Postgres connection string.
/// </summary>
public sealed class SqliteConcurrencyTests : ConcurrencyTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresConcurrencyTests : ConcurrencyTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}

/// <summary>
/// With the requests split over two instances, a lock held inside one of them is not enough to
/// pass: the shared database has to decide each race.
/// </summary>
public sealed class TwoInstancesOnePostgresConcurrencyTests : ConcurrencyTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
    protected override int Instances => 2;
}
