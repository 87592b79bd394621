using Marrowdice.Engine.Storage;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Home;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Simulation;
using Marrowdice.Game.Tests.Match;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.LiveMatch;

/// <summary>
/// A game closed in the middle of a cash match and opened again, against the real service: the online home offers
/// to return while the service says the match goes on, and returning takes the match up where the service has it.
/// Each run of the game is its own headless host on the same stored settings and kept files.
/// </summary>
public sealed class ReturnToMatchTests : IDisposable
{
    // An address of this run's own at the client's fixed port, apart from the loopback servers of the other tests.
    private readonly string Address = ServiceDuel.FreeGameAddress();

    private readonly string _folder = Directory.CreateTempSubdirectory("marrowdice-kept-").FullName;
    private readonly MemoryPrefs _prefs = new();

    private KeptFiles KeptFolder => new(_folder);

    private string KeptPath => Path.Combine(_folder, KeptMatch.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_game_closed_mid_match_returns_to_it_from_the_online_home_and_plays_it_to_the_services_result()
    {
        await using var service = await TestService.StartAsync(new TestServiceOptions { Address = Address, Port = TestService.GamePort });
        var (uid, before) = await BuyPlayAndClose(service);
        // The game stays closed for a while; the match goes on at the service meanwhile.
        service.Clock.Advance(TimeSpan.FromSeconds(20));

        using var game = Game(service, seed: 4);
        var host = game.Host;
        var home = OpenHomeWithOffer(game, service);
        Assert.Equal(HomeUIManager.ReturnOfferText, Child(home.returnOffer!, "Text").GetComponent<Text>()!.Value);
        host.Click(Child(home.returnOffer!, "ReturnButton"));
        Assert.True(Run(game, service, () => game.Log.Contains("Match taken up at"), 30), "the returned scene should take the match up");
        var returned = ServiceDuel.Followed();
        // The scene started at the service's latest turn, not at the match's first: the seat on turn is that turn's,
        // and every piece stands where the service's moves up to it left it. Its seats are the service's.
        Assert.True(returned.Now > 50, $"the match was taken up at {returned.Now:F1} s");
        var (seat, progress) = AtLatestTurn(returned);
        Assert.Equal(seat, GameManager.gm.currentTurnIndex);
        Assert.Equal(progress, PiecesInScene());
        // Half a second on, once the squares have laid their pieces out, each piece is drawn on the square it is at.
        Play(game, service, returned, frames: 30);
        var off = FollowedMatch.PiecesOffTheirSquares();
        Assert.True(off.Count == 0, string.Join("; ", off));
        Assert.Equal(returned.MatchId, GameManager.MatchId);
        Assert.Contains(GameManager.SeatFaces!, f => f.Computer);

        Play(game, service, returned, seconds: 360);
        Assert.True(MatchMoments.Reached(MatchMoment.Results), "the results should show");
        Play(game, service, returned, frames: 120);
        var faults = game.Log.At(Engine.Logging.LogLevel.Warning).Where(w => w.Contains("out of step") || w.Contains("differs")).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(3)));
        var state = returned.State!;
        Assert.True(state.Over);
        Assert.Equal(state.Places, UIManager.uiManager.playerData.Select(e => e["index"]).ToArray());
        Assert.Equal(before - 1000 + (long)(state.Prizes[state.PlaceOf(0)] * 100), await service.BalancePaiseAsync(uid));
        Assert.StartsWith("Dice checked  ", UIManager.uiManager.diceChecked!.Value);

        // Back on the home, the finished match is no longer offered, nor kept.
        ServiceDuel.OpenHome(game);
        Assert.True(Run(game, service, () => !File.Exists(KeptPath), 15), "the finished match should be forgotten");
        Assert.False(HomeUIManager.Live!.returnOffer!.ActiveSelf);
    }

    [Fact]
    public async Task A_match_that_ends_while_its_offer_shows_opens_on_the_services_results()
    {
        await using var service = await TestService.StartAsync(new TestServiceOptions { Address = Address, Port = TestService.GamePort });
        var (uid, before) = await BuyPlayAndClose(service);
        using var game = Game(service, seed: 5);
        var home = OpenHomeWithOffer(game, service);
        // The match's five minutes run out at the service before the player taps.
        service.Clock.Advance(TimeSpan.FromMinutes(6));
        game.Host.Click(Child(home.returnOffer!, "ReturnButton"));
        Assert.True(Run(game, service, () => MatchMoments.Reached(MatchMoment.Results), 30), "the results should show");
        var returned = ServiceDuel.Followed();
        Play(game, service, returned, frames: 120);
        var state = returned.State!;
        Assert.True(state.Over);
        Assert.Equal(state.Places, UIManager.uiManager.playerData.Select(e => e["index"]).ToArray());
        Assert.Equal(before - 1000 + (long)(state.Prizes[state.PlaceOf(0)] * 100), await service.BalancePaiseAsync(uid));
    }

    public enum Case { Unknown, Left, OtherAccount, OtherService, Torn }

    [Fact]
    public void A_kept_match_keeps_the_players_seat_the_computer_seats_mark_and_the_dices_joined_client_seed()
    {
        using var game = new GameHost(1, new Dictionary<string, string?>(), _prefs, kept: KeptFolder);
        SeatFace[] seats = [new(0, "Asha", 3, "MD1", false), new(1, "Kiran", 1, "QVDAB12CD", true), new(2, "Meera", 0, "MD2", false)];
        var match = new JoinedMatch("M1", seats, new string('a', 64), 1234, new string('b', 32), Seat: 2, MarkComputerSeats: true,
            DiceSeed: new string('c', 32) + "." + new string('b', 32));

        KeptMatch.Of(match, "MD2").Keep();
        var back = KeptMatch.Read()!.Match;

        Assert.Equal((2, true, match.DiceClientSeed, match.ClientSeed), (back.Seat, back.MarkComputerSeats, back.DiceClientSeed, back.ClientSeed));
        Assert.Equal(seats, back.Seats);
    }

    [Theory]
    [InlineData(Case.Unknown, "gone")]
    [InlineData(Case.Left, "gone")]
    [InlineData(Case.OtherAccount, "kept")]
    [InlineData(Case.OtherService, "kept")]
    [InlineData(Case.Torn, "set aside")]
    public async Task The_online_home_offers_no_return_to_a_match_it_cannot_play_on(Case kept, string file)
    {
        await using var service = await TestService.StartAsync(new TestServiceOptions { Address = Address, Port = TestService.GamePort });
        using var game = Game(service, seed: 7);
        ServiceDuel.OpenHome(game);
        var uid = await service.UidOfDeviceAsync(game.Platform.DeviceId);
        Assert.NotNull(uid);
        var match = new JoinedMatch("M" + Guid.NewGuid().ToString("N"), [new SeatFace(2, "Riya", 1, "QVD123456", true)], new string('a', 64),
            service.Clock.GetUtcNow().ToUnixTimeMilliseconds(), new string('b', 32));
        switch (kept)
        {
            case Case.Unknown:
                KeptMatch.Of(match, uid).Keep();
                break;
            case Case.OtherAccount:
                KeptMatch.Of(match, "QVD999999").Keep();
                break;
            case Case.OtherService:
                (KeptMatch.Of(match, uid) with { Backend = "http://127.0.0.1:6000/" }).Keep();
                break;
            case Case.Torn:
                File.WriteAllText(KeptPath, "{\"backend\":\"" + StaticStrings.backendRoot + "\",\"account\":\"" + uid + "\",\"matchId\":\"M");
                break;
            case Case.Left:
                // A match bought and then given up: the service has it over.
                var (_, _, bought) = await ServiceDuel.Buy(game, service);
                Assert.True(Run(game, service, () => MatchFollower.Current!.Started, 15));
                bought.Leave();
                ServiceDuel.LockStep(bought);
                Assert.True(bought.State?.Over, "the match left should be over");
                break;
        }
        var text = File.ReadAllText(KeptPath);

        ServiceDuel.OpenHome(game);
        var home = HomeUIManager.Live!;
        Run(game, service, () => false, 10);
        Assert.False(home.returnOffer!.ActiveSelf);
        var aside = Directory.GetFiles(_folder, KeptMatch.FileName + ".corrupt-*");
        switch (file)
        {
            case "gone":
                Assert.False(File.Exists(KeptPath));
                Assert.Empty(aside);
                break;
            case "kept":
                Assert.Equal(text, File.ReadAllText(KeptPath));
                break;
            default:
                Assert.False(File.Exists(KeptPath));
                Assert.Equal(text, File.ReadAllText(Assert.Single(aside)));
                Assert.Contains(game.Log.At(Engine.Logging.LogLevel.Warning), w => w.Contains("set aside"));
                break;
        }
    }

    // A first run of the game buys the duel, plays 45 s of it with moves and is closed; the match stays kept.
    private async Task<(string Uid, long Before)> BuyPlayAndClose(TestService service)
    {
        using var first = Game(service, seed: 3);
        var (uid, before, match) = await ServiceDuel.Buy(first, service);
        Assert.True(File.Exists(KeptPath), "the match should be kept from its ticket on");
        Play(first, service, match, seconds: 45);
        Assert.Contains(match.Events, e => e.Kind == Marrowdice.Rules.EventKind.Moved);
        return (uid, before);
    }

    private static HomeUIManager OpenHomeWithOffer(GameHost game, TestService service)
    {
        ServiceDuel.OpenHome(game);
        var home = HomeUIManager.Live!;
        Assert.True(Run(game, service, () => home.returnOffer!.ActiveSelf && !home.loadingPanel!.ActiveSelf, 15), "the home should offer to return");
        return home;
    }

    private GameHost Game(TestService service, ulong seed) => new(seed, new Dictionary<string, string?>
    {
        [GameSettings.BackendHost] = service.Host, [GameSettings.BackendMatchPush] = "false",
    }, _prefs, kept: KeptFolder);

    // The seat of the service's latest turn by now, and each piece's progress (seat 0's four, then seat 2's) as the
    // service's moves up to that turn left it.
    private static (int Seat, int[] Progress) AtLatestTurn(ServiceMatch match)
    {
        var moved = new int[16];
        Array.Fill(moved, 1);
        var (seat, progress) = (-1, moved);
        foreach (var e in match.Events.TakeWhile(e => e.Time <= match.Now))
        {
            var opening = e.Kind switch
            {
                Marrowdice.Rules.EventKind.Started or Marrowdice.Rules.EventKind.ExtraRoll => e.Seat,
                Marrowdice.Rules.EventKind.TurnPassed => e.Value,
                _ => -1,
            };
            if (opening >= 0) (seat, progress) = (opening, [.. moved]);
            if (e.Kind is Marrowdice.Rules.EventKind.Moved or Marrowdice.Rules.EventKind.Returned) moved[e.Piece] = e.Value;
        }
        return (seat, [.. progress[0..4], .. progress[8..12]]);
    }

    private static int[] PiecesInScene() =>
        [.. new[] { 0, 2 }.SelectMany(seat => GameManager.gm.PiecesOfSeat(seat).Take(4).Select(p => p.numberOfStepsAlreadyMoved))];

    private static GameObject Child(GameObject parent, string name) => parent.Transform.Children.Single(c => c.GameObject.Name == name).GameObject;

    // Runs frames with the service's clock moved as the game's, until the condition holds or the game's seconds pass.
    private static bool Run(GameHost game, TestService service, Func<bool> until, double seconds)
    {
        var end = game.Host.Now + seconds;
        while (game.Host.Now < end)
        {
            if (until()) return true;
            ServiceDuel.Frame(game.Host, service);
        }
        return until();
    }

    // The person's seat played by the autopilot, in lock step with the service, for that long or up to the results.
    private static void Play(GameHost game, TestService service, ServiceMatch match, double seconds = 0, int frames = 0)
    {
        var autopilot = new Autopilot(game.World, AutopilotChoice.Computer, everySeat: false);
        var end = game.Host.Now + seconds;
        for (var i = 0; frames > 0 ? i < frames : game.Host.Now < end && !MatchMoments.Reached(MatchMoment.Results); i++)
        {
            ServiceDuel.LockStep(match);
            if (frames == 0) autopilot.Act();
            ServiceDuel.Frame(game.Host, service);
        }
    }
}
