using Marrowdice.Game.Home;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Simulation;
using Marrowdice.Rules;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.Match;

/// <summary>
/// A cash match bought in the lobby and played in the game against the real service, its clock moved with the
/// game's: the scene follows the service's match, its faces show the service's numbers, and the wallet changes by
/// the fee and by the prize the service pays for its own result.
/// </summary>
public class CashMatchServiceTests
{
    // An address of this test's own at the client's fixed port, apart from the loopback servers of the other tests.
    private const string Address = "127.0.31.7";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_cash_match_bought_in_the_lobby_plays_the_services_match_and_is_settled_by_its_result(bool serverDropsMidMatch)
    {
        var folder = Directory.CreateTempSubdirectory("marrowdice-drop-").FullName;
        var service = await TestService.StartAsync(new TestServiceOptions { Address = Address, Port = TestService.GamePort, DataFolder = folder });
        try
        {
            // The push channel is left out: with the service's clock moved by hand the headless host does not get
            // past its first pushes; the game then looks at the match's state at each of its next moments.
            using var game = new GameHost(seed: 3, settings: new Dictionary<string, string?>
            {
                [GameSettings.BackendHost] = service.Host, [GameSettings.BackendMatchPush] = "false",
            });
            var host = game.Host;
            var (uid, before, match) = await ServiceDuel.Buy(game, service);
            var strip = MatchFollower.Current!.reconnectingStrip!;
            var faces = new List<int>();
            var autopilot = new Autopilot(game.World, AutopilotChoice.Computer, everySeat: false);
            var limit = host.Now + 360;
            var dropAt = host.Now + 40;
            var sawStrip = false;
            while (!MatchMoments.Reached(MatchMoment.Results) && host.Now < limit)
            {
                if (serverDropsMidMatch && host.Now >= dropAt)
                {
                    // The server goes away for ten seconds; the match goes on at its clock meanwhile.
                    dropAt = double.PositiveInfinity;
                    var at = service.Clock.GetUtcNow();
                    await service.DisposeAsync();
                    for (var i = 0; i < 600; i++)
                    {
                        host.Frame();
                        sawStrip |= strip.ActiveSelf;
                    }
                    service = await TestService.StartAsync(new TestServiceOptions { Address = Address, Port = TestService.GamePort, DataFolder = folder, Start = at + TimeSpan.FromSeconds(10) });
                }
                ServiceDuel.LockStep(match);
                autopilot.Act();
                ServiceDuel.Frame(host, service);
                NoteFace(faces);
            }
            Assert.True(MatchMoments.Reached(MatchMoment.Results), "the results should show");
            Assert.Equal(serverDropsMidMatch, sawStrip);
            Assert.False(strip.ActiveSelf);
            // The service settles at the first request after its results' moment.
            for (var i = 0; i < 120; i++)
            {
                ServiceDuel.LockStep(match);
                ServiceDuel.Frame(host, service);
            }

            var state = match.State!;
            Assert.True(state.Over);
            Assert.Equal(state.Places, UIManager.uiManager.playerData.Select(e => e["index"]).ToArray());
            var prize = state.Prizes[state.PlaceOf(0)];
            Assert.Equal(before - 1000 + (long)(prize * 100), await service.BalancePaiseAsync(uid));
            Assert.StartsWith("Dice checked  ", UIManager.uiManager.diceChecked!.Value);
            var rolled = match.Events.Where(e => e.Kind == EventKind.Rolled && e.Seat == 0).Select(e => e.Value).ToList();
            // The account's lifetime counts hold the player's rolls of the service's checked dice.
            Assert.Equal(string.Join(",", Enumerable.Range(1, 6).Select(face => rolled.Count(r => r == face))), game.Prefs.GetString(Game.Dice.DiceTally.CashKey));
            if (serverDropsMidMatch) return;
            // The scene followed the service without falling out of step or being corrected, and every number the
            // player's dice showed is one the service rolled for the player, in order.
            var faults = game.Log.At(Engine.Logging.LogLevel.Warning).Where(w => w.Contains("out of step") || w.Contains("differs")).ToList();
            Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(3)));
            Assert.Equal(Collapse(rolled), Collapse(faces));
        }
        finally
        {
            await service.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    // The number the player's dice shows once it has stopped spinning, each time it changes.
    private static void NoteFace(List<int> faces)
    {
        // A roll cut short by the end of the match stops on whatever face it spun to: only faces during the match count.
        if (GameManager.gameEnd || !GameManager.gm.IsAlive() || GameManager.gm.rollingDice is not { IsRolling: false } dice
            || dice.numberedSpriteHolder?.Sprite is not { } shown) return;
        var face = Array.IndexOf(dice.numberedSprites, shown) + 1;
        if (face > 0 && (faces.Count == 0 || faces[^1] != face)) faces.Add(face);
    }

    private static List<int> Collapse(IEnumerable<int> values)
    {
        var list = new List<int>();
        foreach (var v in values)
            if (list.Count == 0 || list[^1] != v) list.Add(v);
        return list;
    }
}
