using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Storage;
using Microsoft.Extensions.DependencyInjection;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>Two instances on one database fill the lobby's tables between them: one table per set of players, nobody seated twice.</summary>
public sealed class QueueTests
{
    private const int Players = 10;

    public static TheoryData<DatabaseKind> Kinds => new() { DatabaseKind.Sqlite, DatabaseKind.Postgres };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Players_joining_at_once_on_two_instances_sit_at_full_tables_first_and_each_ticket_at_one_seat(DatabaseKind kind)
    {
        await using var backend = await SharedBackend.CreateAsync(kind);
        var settings = new Dictionary<string, string?>(TableTests.TableSettings) { ["Server:SweepSeconds"] = "86400" };
        await using var one = await backend.StartAsync(settings);
        await using var two = await backend.StartAsync(settings);
        var instances = new[] { one, two };
        var clients = instances.Select(i => new ServiceClient(i.CreateClient())).ToArray();
        var scripts = new List<LiveScript>();
        for (var i = 0; i < Players; i++)
            scripts.Add(new LiveScript(clients[i % 2], instances[i % 2], await clients[i % 2].SignInAsync(Guid.NewGuid().ToString("N"))));

        // Ten at once for a four-seat slot: two full tables start at once, and the two left over wait.
        await Task.WhenAll(scripts.Select(s => s.JoinAsync("quad")));
        Assert.Equal(2, scripts.Count(s => s.MatchId.Length > 0));
        await Task.WhenAll(scripts.Select(s => s.SearchAsync()));
        Assert.Equal(8, scripts.Count(s => s.MatchId.Length > 0));
        // Their search ends with nobody asking: both instances' sweeps look at once, and one table is started.
        one.Clock.Advance(TimeSpan.FromSeconds(15));
        var started = await Task.WhenAll(instances.Select(i => i.Services.GetRequiredService<MatchQueue>().FillDueAsync()));
        Assert.Equal(1, started.Sum());
        await Task.WhenAll(scripts.Select(s => s.SearchAsync()));

        Assert.All(scripts, s => Assert.NotEmpty(s.MatchId));
        var tables = scripts.GroupBy(s => s.MatchId).ToList();
        Assert.Equal([2, 4, 4], tables.Select(t => t.Count()).Order());
        Assert.All(tables, t => Assert.Equal(t.Count(), t.Select(s => s.Seat).Distinct().Count()));
        Assert.Equal(Players, (await Ledgers.QueryAsync<long>(one, "SELECT COUNT(*) FROM match_seats")).Single());
        Assert.Equal(Players, (await Ledgers.QueryAsync<long>(one, "SELECT COUNT(DISTINCT ticket_id) FROM match_seats")).Single());
        Assert.Equal(0, (await Ledgers.QueryAsync<long>(one, "SELECT COUNT(*) FROM match_queue")).Single());
        var small = tables.Single(t => t.Count() == 2);
        Assert.Equal(2, small.First().Joined["seats"]!.AsArray().Count(f => f!["computer"]!.GetValue<bool>()));
    }
}
