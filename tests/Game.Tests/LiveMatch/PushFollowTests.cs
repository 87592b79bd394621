using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Simulation;
using Marrowdice.Game.Tests.Match;
using Marrowdice.Rules;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.LiveMatch;

/// <summary>
/// A cash match followed over the service's push channel alone: the game never looks at the match's state after its
/// next moments, so every turn of the computer seat reaches it as a push. The service's timers fire off the game's
/// thread, and after each one the test lets the push through before the clock moves on; the clock also waits for the
/// push to open once the match has begun.
/// </summary>
public class PushFollowTests
{
    private const string StatePath = "/api/v1/match/state";

    // An address of this run's own at the client's fixed port, apart from the loopback servers of the other tests.
    private readonly string Address = ServiceDuel.FreeGameAddress();

    [Fact]
    public async Task The_game_follows_the_computer_seats_turns_over_the_push_channel_without_looking_at_the_state()
    {
        var (clock, tally) = (new DetachedClock(DateTimeOffset.UtcNow), new RequestTally());
        await using var service = await StartAsync(clock, tally);
        using var game = PushOnly(service, seed: 5);
        var host = game.Host;
        var (uid, before, match) = await ServiceDuel.Buy(game, service);
        var strip = MatchFollower.Current!.reconnectingStrip!;
        var autopilot = new Autopilot(game.World, AutopilotChoice.Computer, everySeat: false);
        var limit = host.Now + 360;
        var fired = clock.Fired;
        var (sawStrip, opened) = (false, false);
        void Step()
        {
            ServiceDuel.LockStep(match);
            opened = opened || PushOpened(match, tally.Of(StatePath));
            ServiceDuel.Frame(host, service);
            if (clock.Fired == fired) return;
            fired = clock.Fired;
            LetPushThrough(match, service);
        }
        while (!MatchMoments.Reached(MatchMoment.Results) && host.Now < limit)
        {
            autopilot.Act();
            Step();
            sawStrip |= strip.ActiveSelf;
        }
        Assert.True(MatchMoments.Reached(MatchMoment.Results), "the results should show");
        for (var i = 0; i < 120; i++) Step();

        Assert.False(sawStrip, "the push channel should not have dropped");
        var faults = game.Log.At(Engine.Logging.LogLevel.Warning).Where(w => w.Contains("out of step") || w.Contains("differs")).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(3)));
        Assert.True(match.Events.Count(e => e.Kind == EventKind.Rolled && e.Seat != 0) >= 5, "the computer seat should have had its turns");
        // One look when the match began; any other only after a refused input, never at a next moment.
        var refused = game.Log.Messages.Count(m => m.StartsWith("The service refused", StringComparison.Ordinal));
        Assert.Equal(1 + refused, tally.Of(StatePath));
        var state = match.State!;
        Assert.True(state.Over);
        Assert.Equal(before - 1000 + (long)(state.Prizes[state.PlaceOf(0)] * 100), await service.BalancePaiseAsync(uid));
    }

    [Fact]
    public async Task Another_persons_rolls_and_moves_reach_the_game_over_the_push_channel_without_looking_at_the_state()
    {
        var (clock, tally) = (new DetachedClock(DateTimeOffset.UtcNow), new RequestTally());
        await using var service = await StartAsync(clock, tally, searchSeconds: 30);
        using var http = service.CreateClient();
        var other = await ScriptedPerson.SignInAsync(http);
        await other.JoinAsync("duel-10");
        using var game = PushOnly(service, seed: 6);
        var host = game.Host;
        // The game's ticket fills the table, so it starts at once, the game at seat 2.
        var (uid, before, match) = await ServiceDuel.Buy(game, service);
        Assert.True(await other.SeatedAsync());
        Assert.Equal((2, match.MatchId), (match.View.Own, other.MatchId));
        var autopilot = new Autopilot(game.World, AutopilotChoice.Computer, everySeat: false);
        var limit = host.Now + 360;
        var fired = clock.Fired;
        var opened = false;
        void Step(int frame)
        {
            ServiceDuel.LockStep(match);
            opened = opened || PushOpened(match, tally.Of(StatePath) - other.Looks);
            ServiceDuel.Frame(host, service);
            var inputs = other.Inputs;
            if (frame % 6 == 0) other.Act();
            if (clock.Fired == fired && other.Inputs == inputs) return;
            fired = clock.Fired;
            LetPushThrough(match, service);
        }
        for (var frame = 0; !MatchMoments.Reached(MatchMoment.Results) && host.Now < limit; frame++)
        {
            autopilot.Act();
            Step(frame);
        }
        Assert.True(MatchMoments.Reached(MatchMoment.Results), "the results should show");
        for (var i = 0; i < 120; i++) Step(i);

        var faults = game.Log.At(Engine.Logging.LogLevel.Warning).Where(w => w.Contains("out of step") || w.Contains("differs")).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(3)));
        // The other person's seat is the scene's seat 2; their moves came in as events.
        Assert.True(match.Events.Count(e => e.Kind == EventKind.Moved && e.Seat == match.View.Shown(other.Seat)) >= 3, "the other person should have moved");
        // The game looked at the state once, when the match began, and after a refused input; never for the other's turns.
        var refused = game.Log.Messages.Count(m => m.StartsWith("The service refused", StringComparison.Ordinal));
        Assert.Equal(1 + refused, tally.Of(StatePath) - other.Looks);
        var state = match.State!;
        Assert.True(state.Over);
        Assert.Equal(before - 1000 + (long)(state.Prizes[state.PlaceOf(0)] * 100), await service.BalancePaiseAsync(uid));
    }

    // The service on the test's clock, counting its requests. Its clock stands still while the lobby waits on the
    // opponents found, so the match starts with the scene's first turn when its start leaves out those two seconds.
    private Task<TestService> StartAsync(DetachedClock clock, RequestTally tally, int searchSeconds = 0) => TestService.StartAsync(new TestServiceOptions
    {
        Address = Address, Port = TestService.GamePort, Clock = clock, Services = tally.AddTo,
        Settings = new Dictionary<string, string?>
        {
            ["Server:MatchStartSeconds"] = "5", ["Matches:SearchMinSeconds"] = $"{searchSeconds}", ["Matches:SearchMaxSeconds"] = $"{searchSeconds}",
        },
    });

    // A game that follows over the push alone: it never looks at the state at a next moment.
    private static GameHost PushOnly(TestService service, ulong seed) => new(seed, settings: new Dictionary<string, string?>
    {
        [GameSettings.BackendHost] = service.Host, [GameSettings.BackendMatchPush] = "true",
        [GameSettings.BackendMatchPushLookSeconds] = "100000",
    });

    // The push channel opens in real time while the game's time runs in frames: under load it may open after the first
    // answer's next moment, when the game rightly looks once more. So once the game has begun the match (its first
    // look made), the game's time waits, in real time, for the push to open; true once it has.
    private static bool PushOpened(ServiceMatch match, int looks)
    {
        if (looks == 0) return false;
        Assert.True(SpinWait.SpinUntil(() => match.PushConnected, TimeSpan.FromSeconds(30)), "the push channel should open");
        return true;
    }

    // Waits (in real time) until the game has every event the service tells by now, or a moment has passed.
    private static void LetPushThrough(ServiceMatch match, TestService service)
    {
        var told = service.LiveEventCount(match.MatchId);
        for (var i = 0; i < 2000 && match.Events.Count < told; i++)
        {
            Thread.Sleep(1);
            match.Update(World.Current.Clock.Time);
        }
    }
}
