using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Simulation;
using Marrowdice.Rules;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.Match;

/// <summary>
/// The game at a table of several persons against the real service: the other persons play through the service's
/// protocol, the game's player joins last (so the service seats them after seat 0), and the game plays that seat as
/// its own while the others' rolls and moves arrive as events.
/// </summary>
public class TableServiceTests
{
    // Each row: the slot of the shipped catalogue, its fee and prizes in paise, and the persons at its table (the rest
    // are computer seats). At three seats the player sits at seat 1 or 2, and the scene leaves a corner empty.
    public static TheoryData<string, long, long[], int> Tables => new()
    {
        { "duel-10", 1000, [1800, 0], 2 },
        { "trio-20", 2000, [3600, 1800, 0], 2 },
        { "trio-20", 2000, [3600, 1800, 0], 3 },
        { "quad-25", 2500, [6000, 2500, 1000, 0], 2 },
        { "quad-25", 2500, [6000, 2500, 1000, 0], 3 },
        { "quad-25", 2500, [6000, 2500, 1000, 0], 4 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public async Task The_game_plays_its_own_seat_at_a_table_of_persons_and_computer_seats_and_every_person_is_paid_the_services_result(
        string slot, long fee, long[] prizes, int persons)
    {
        var service = await TestService.StartAsync(new TestServiceOptions
        {
            Address = ServiceDuel.FreeGameAddress(), Port = TestService.GamePort,
            Settings = new Dictionary<string, string?> { ["Matches:SearchMinSeconds"] = "10", ["Matches:SearchMaxSeconds"] = "15" },
        });
        try
        {
            using var http = service.CreateClient();
            var others = new List<ScriptedPerson>();
            for (var i = 0; i < persons - 1; i++)
            {
                var person = await ScriptedPerson.SignInAsync(http);
                await person.JoinAsync(slot);
                others.Add(person);
            }
            var othersBefore = new List<long>();
            foreach (var person in others) othersBefore.Add(await service.BalancePaiseAsync(person.Uid));
            using var game = new GameHost(seed: 5, settings: new Dictionary<string, string?>
            {
                [GameSettings.BackendHost] = service.Host, [GameSettings.BackendMatchPush] = "false",
            });
            var host = game.Host;
            var (uid, before, match) = await ServiceDuel.Buy(game, service, slot, fee, clockMoves: true);
            foreach (var person in others) Assert.True(await person.SeatedAsync());
            var setup = new MatchSetup(MatchKind.Cash, prizes.Length);
            var inPlay = Enumerable.Range(0, 4).Where(setup.InPlay).ToArray();
            Assert.Equal(inPlay[persons - 1], match.View.Own);
            Assert.All(others, p => Assert.Equal(match.MatchId, p.MatchId));

            // Once the loading bar has filled, each seat panel shows its seat turned to the player's view: the persons
            // by their profiles, the computer seats marked.
            for (var i = 0; i < 60 * 8 && !MatchFollower.Current!.Started; i++)
            {
                ServiceDuel.LockStep(match);
                ServiceDuel.Frame(host, service);
            }
            var gm = GameManager.gm;
            foreach (var person in others)
            {
                var panel = gm.allPlayers[match.View.Shown(person.Seat)].GetComponent<SeatPanel>()!;
                Assert.Equal((person.Name, person.Uid), (panel.nameLabel!.Value, panel.playerIdLabel!.Value));
            }
            foreach (var seat in inPlay.Skip(persons))
                Assert.StartsWith(SeatMark.Computer + " ", gm.allPlayers[match.View.Shown(seat)].GetComponent<SeatPanel>()!.nameLabel!.Value);
            var shownInPlay = inPlay.Select(match.View.Shown).Order().ToArray();
            Assert.Equal(shownInPlay, GameManager.SeatsInPlay(GameManager.GameType));
            Assert.All(Enumerable.Range(0, 4).Except(shownInPlay), seat => Assert.False(gm.allPlayers[seat].ActiveSelf));

            var autopilot = new Autopilot(game.World, AutopilotChoice.Computer, everySeat: false);
            var limit = host.Now + 60 * 11;
            for (var frame = 0; !MatchMoments.Reached(MatchMoment.Results) && host.Now < limit; frame++)
            {
                ServiceDuel.LockStep(match);
                if (frame % 6 == 0)
                    foreach (var person in others) person.Act();
                autopilot.Act();
                ServiceDuel.Frame(host, service);
            }
            Assert.True(MatchMoments.Reached(MatchMoment.Results), "the results should show");
            for (var i = 0; i < 120; i++)
            {
                ServiceDuel.LockStep(match);
                ServiceDuel.Frame(host, service);
            }

            // The scene followed every person's moves without falling out of step, and the results are the service's.
            var faults = game.Log.At(Engine.Logging.LogLevel.Warning).Where(w => w.Contains("out of step") || w.Contains("differs")).ToList();
            Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(3)));
            Assert.All(others, p => Assert.True(p.Inputs > 0));
            Assert.Contains(match.Events, e => e.Kind == EventKind.Moved && others.Any(p => match.View.Shown(p.Seat) == e.Seat));
            var state = match.State!;
            Assert.True(state.Over);
            Assert.Equal(state.Places, UIManager.uiManager.playerData.Select(e => e["index"]).ToArray());
            Assert.Equal(before - fee + (long)(state.Prizes[state.PlaceOf(0)] * 100), await service.BalancePaiseAsync(uid));
            for (var i = 0; i < others.Count; i++)
            {
                var shown = match.View.Shown(others[i].Seat);
                Assert.Equal(othersBefore[i] + (long)(state.Prizes[state.PlaceOf(shown)] * 100), await service.BalancePaiseAsync(others[i].Uid));
            }
            Assert.StartsWith("Dice checked  ", UIManager.uiManager.diceChecked!.Value);
        }
        finally
        {
            await service.DisposeAsync();
        }
    }
}
