using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Dapper;
using Marrowdice.Rules;
using Marrowdice.Server.Home;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests;

public abstract class LiveMatchTests : ServiceTest
{
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Server:SlotsFile"] = SlotsFile.Write(
            new Slot("duo", 10, 5, 2, [18, 0, 0, 0], 1000, 0),
            new Slot("trio", 20, 5, 3, [36, 18, 6, 0], 1000, 0),
            new Slot("quad", 25, 5, 4, [60, 25, 10, 2.5m], 1000, 0)),
    };

    private async Task<(LiveScript Script, string Uid)> JoinedAsync(string slot)
    {
        var (token, uid) = await NewPlayerAsync();
        var script = new LiveScript(Client, Service, token);
        await script.JoinAsync(slot);
        return (script, uid);
    }

    [Theory]
    [InlineData("duo", 1000, new[] { 1800L, 0 })]
    [InlineData("trio", 2000, new[] { 3600L, 1800, 600 })]
    [InlineData("quad", 2500, new[] { 6000L, 2500, 1000, 250 })]
    public async Task A_match_played_through_the_endpoints_pays_what_the_rules_core_makes_of_its_record_and_its_dice_check_out(string slot, long fee, long[] prizes)
    {
        var (script, uid) = await JoinedAsync(slot);
        var joined = script.Joined;
        var seats = joined["seats"]!.AsArray();
        Assert.Equal(prizes.Length, seats.Count);
        Assert.False(seats[0]!["computer"]!.GetValue<bool>());
        Assert.All(seats.Skip(1), s => Assert.Matches("^QVD[A-Z0-9]{6}$", s!["uId"]!.GetValue<string>()));

        await script.PlayAsync();
        // The result is final a moment after the end, when the results would show.
        script.Wait();
        var data = (await script.StateAsync()).Data!;
        var seed = Convert.FromHexString(data["seed"]!.GetValue<string>());
        Assert.Equal(joined["seedHash"]!.GetValue<string>(), Convert.ToHexStringLower(SHA256.HashData(seed)));
        var events = data["events"]!.AsArray().Select(e => e!.AsObject()).ToList();
        var rolls = events.Where(e => e["kind"]!.GetValue<string>() == "rolled").Select(e => e["value"]!.GetValue<int>()).ToList();
        Assert.NotEmpty(rolls);
        Assert.Equal(Enumerable.Range(0, rolls.Count).Select(i => DieOf(seed, script.MatchId, i)), rolls);

        // The rules core, given the setup, the seed and the inputs as the player made them, tells the same match.
        var setup = new MatchSetup(MatchKind.Cash, prizes.Length, 5);
        var inputs = script.Taken.Select(t => t.Kind == "roll" ? MatchInput.Roll(t.AtMs / 1000.0, 0) : MatchInput.Move(t.AtMs / 1000.0, 0, t.Piece));
        var end = events.Max(e => e["at"]!.GetValue<long>()) - script.StartsAt;
        var core = Timeline.Advance(setup, new CheckedDice(seed, LiveScript.ClientSeed, script.MatchId), inputs, end / 1000.0 + 0.01);
        Assert.Equal(core.Events.AsSpan().ToArray().Take(events.Count).Select(e => (e.Kind.ToString(), e.Seat, e.Value)),
            events.Select(e => (Capitalised(e["kind"]!.GetValue<string>()), e["seat"]!.GetValue<int>(), e["value"]!.GetValue<int>())));
        Span<int> order = stackalloc int[4];
        var count = Rules.Rules.Places(core.State, order);
        var places = data["state"]!["places"]!.AsArray().Select(p => p!["seat"]!.GetValue<int>()).ToArray();
        if (data["state"]!["ending"]!.GetValue<string>() is "finish" or "clock" or "othersDropped") Assert.Equal(order[..count].ToArray(), places);
        var place = Array.IndexOf(places, 0);
        Assert.Equal(100_000 - fee + prizes[place], await Service.BalancePaiseAsync(uid));
        var history = (await Client.MemberAsync("getperfor", Token(script))).Data![0]!;
        Assert.Equal(place + 1, history["position"]!.GetValue<long>());
    }

    // Read independently of the service: the first byte of the roll's HMAC below 252, as 1 + b mod 6.
    private static int DieOf(byte[] seed, string matchId, int i) =>
        HMACSHA256.HashData(seed, Encoding.UTF8.GetBytes($"{LiveScript.ClientSeed}:{matchId}:{i}")).First(b => b < 252) % 6 + 1;

    private static string Capitalised(string name) => char.ToUpperInvariant(name[0]) + name[1..];

    private static string Token(LiveScript script) => script.Token;
}

public sealed class SqliteLiveMatchTests : LiveMatchTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresLiveMatchTests : LiveMatchTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
