using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Rooms;
using Marrowdice.Game.Simulation;
using Marrowdice.Game.Tests.Match;
using Marrowdice.Rules;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.Rooms;

/// <summary>
/// A room's match played to its end on the real match scene against the real service: this game taps its own dice and
/// pieces, the friend plays through the service's protocol, and the results are the service's, with the dice checked.
/// </summary>
public sealed class RoomMatchTests
{
    // Each row: whether this player hosts the room of two (else the friend hosts it and this player comes by its
    // link), and its entry: free, or the lobby's ₹10 slot (₹18 to the first).
    [Theory]
    [InlineData(true, "", 0L, 0L)]
    [InlineData(false, "duel-10", 1000L, 1800L)]
    public async Task Both_persons_of_a_rooms_match_play_it_to_the_services_result_with_the_dice_checked(bool thisPlayerHosts, string slot, long fee,
        long firstPrize)
    {
        var service = await TestService.StartAsync(new TestServiceOptions { Address = ServiceDuel.FreeGameAddress(), Port = TestService.GamePort });
        try
        {
            using var http = service.CreateClient();
            var friend = await ScriptedPerson.SignInAsync(http);
            using var game = new GameHost(seed: 7, settings: new Dictionary<string, string?>
            {
                [GameSettings.BackendHost] = service.Host, [GameSettings.BackendMatchPush] = "false",
            });
            var host = game.Host;
            ServiceDuel.OpenHome(game);
            var uid = (await service.UidOfDeviceAsync(game.Platform.DeviceId))!;
            var before = (Own: await service.BalancePaiseAsync(uid), Friend: await service.BalancePaiseAsync(friend.Uid));
            // The home's cards settle after their intro.
            Run(host, service, 6);
            string code;
            if (thisPlayerHosts)
            {
                host.Click(host.Find("CreateRoomButton")!);
                host.Click(host.Find("Seats 2")!);
                host.Click(host.Find("CreateRoom")!);
                Run(host, service, 3);
                code = FriendsRoom.Live!.roomCode!.Value;
                await friend.RoomAsync("joinroom", new { code, clientSeed = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()) });
                Run(host, service, 2);
                host.Click(host.Find("StartMatch")!);
                Run(host, service, 1);
                await friend.RoomAsync("room", new { code });
            }
            else
            {
                var created = await friend.RoomAsync("createroom", new { seats = "2", gsId = slot, clientSeed = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()) });
                code = created["data"]!["code"]!.GetValue<string>();
                host.Frame();
                game.Platform.Activate(RoomLink.Of(code));
                Run(host, service, 2);
                Assert.Equal(code, FriendsRoom.Live!.Room?.Code);
                await friend.RoomAsync("startroom", new { code });
                Run(host, service, 2);
            }
            Assert.Equal(GameManager.OnlineGameSceneName, host.World.Scenes.ActiveSceneName);
            var match = ServiceDuel.Followed();
            Assert.Equal((match.MatchId, match.View.Shown(friend.Seat)), (friend.MatchId, 2));

            var autopilot = new Autopilot(game.World, AutopilotChoice.Computer, everySeat: false);
            var limit = host.Now + 60 * 12;
            for (var frame = 0; !MatchMoments.Reached(MatchMoment.Results) && host.Now < limit; frame++)
            {
                ServiceDuel.LockStep(match);
                if (frame % 6 == 0) friend.Act();
                autopilot.Act();
                ServiceDuel.Frame(host, service);
            }
            Assert.True(MatchMoments.Reached(MatchMoment.Results), "the results should show");
            Run(host, service, 2);

            // Both persons rolled and moved from their own seats, the scene never fell out of step, and the results,
            // money and dice are the service's.
            var faults = game.Log.At(Engine.Logging.LogLevel.Warning).Where(w => w.Contains("out of step") || w.Contains("differs") || w.Contains("client seed")).ToList();
            Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(3)));
            foreach (var seat in new[] { 0, 2 })
                Assert.True(match.Events.Any(e => e.Kind == EventKind.Moved && e.Seat == seat), $"seat {seat} moved");
            var state = match.State!;
            Assert.True(state.Over);
            Assert.Equal(state.Places, UIManager.uiManager.playerData.Select(e => e["index"]).ToArray());
            long Paid(int shownSeat) => state.PlaceOf(shownSeat) == 0 ? firstPrize : 0;
            Assert.Equal((before.Own - fee + Paid(0), before.Friend - fee + Paid(2)),
                (await service.BalancePaiseAsync(uid), await service.BalancePaiseAsync(friend.Uid)));
            Assert.StartsWith("Dice checked  ", UIManager.uiManager.diceChecked!.Value);
        }
        finally
        {
            await service.DisposeAsync();
        }
    }

    private static void Run(Engine.Hosting.HeadlessHost host, TestService service, double seconds)
    {
        var until = host.Now + seconds;
        while (host.Now < until) ServiceDuel.Frame(host, service);
    }
}
