using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Simulation;
using Marrowdice.Game.Tests.Match;
using Marrowdice.Rules;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.LiveMatch;

/// <summary>
/// A cash match followed over the service's push channel alone: the game never looks at the match's state after its
/// next moments, so every turn of the computer seat reaches it as a push. The service's timers fire off the game's
/// thread, and after each one the test lets the push through before the clock moves on.
/// </summary>
public class PushFollowTests
{
    // An address of this test's own at the client's fixed port.
    private const string Address = "127.0.31.9";

    [Fact]
    public async Task The_game_follows_the_computer_seats_turns_over_the_push_channel_without_looking_at_the_state()
    {
        var clock = new DetachedClock(DateTimeOffset.UtcNow);
        var tally = new RequestTally();
        await using var service = await TestService.StartAsync(new TestServiceOptions
        {
            Address = Address, Port = TestService.GamePort, Clock = clock, Services = tally.AddTo,
        });
        using var game = new GameHost(seed: 5, settings: new Dictionary<string, string?>
        {
            [GameSettings.BackendHost] = service.Host, [GameSettings.BackendMatchPush] = "true",
            [GameSettings.BackendMatchPushLookSeconds] = "100000",
        });
        var host = game.Host;
        var (uid, before, match) = await ServiceDuel.Buy(game, service);
        var strip = MatchFollower.Current!.reconnectingStrip!;
        var autopilot = new Autopilot(game.World, AutopilotChoice.Computer, everySeat: false);
        var limit = host.Now + 360;
        var fired = clock.Fired;
        var sawStrip = false;
        void Step()
        {
            ServiceDuel.LockStep(match);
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
        Assert.Equal(1 + refused, tally.Of("/api/v1/match/state"));
        var state = match.State!;
        Assert.True(state.Over);
        Assert.Equal(before - 1000 + (long)(state.Prizes[state.PlaceOf(0)] * 100), await service.BalancePaiseAsync(uid));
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
