using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.LiveMatch;

/// <summary>
/// Where the scene and its authority part, the authority wins: a piece the scene has elsewhere is put back where the
/// match has it, and a roll the authority told that its seed does not give shows on the results as not matching.
/// </summary>
public class CorrectionTests
{
    [Theory]
    [InlineData(4, 23UL)]
    public void A_piece_the_scene_has_elsewhere_is_put_where_the_match_has_it(int seats, ulong seed)
    {
        using var match = FollowedMatch.LocalTicket(seats, seed, minutes: 2);
        var moved = false;
        match.PlayToEnd(() =>
        {
            // Once, while the player is to roll: a computer seat's piece jumps ahead in the scene alone.
            if (moved || GameManager.gm.currentTurnIndex != 0 || match.Gm.rollingDice?.canDiceRoll != true) return false;
            moved = true;
            var piece = match.Gm.PiecesOfSeat(2)[0];
            piece.PlaceAt(piece.numberOfStepsAlreadyMoved + 3, piece.killedScore);
            return true;
        });

        Assert.True(moved);
        Assert.Contains(match.Warnings, w => w.StartsWith("The match differs from the scene") && w.Contains("seat 2 piece 0"));
        var state = match.Authority.State!;
        Assert.Equal(state.Progress.Where((_, p) => state.Places.Contains(p / 4)), match.SceneProgress().Where((_, p) => state.Places.Contains(p / 4)));
        if (match.Ui.GameOverPanel is { ActiveSelf: true }) Assert.Equal(state.Places, match.ResultsOrder);
    }

    // Where the pieces are put, as (seat, piece, progress), all in one frame while the start squares still lay out
    // the four pieces each holds: every piece leaving its own; some leaving while the others stay; two sent to one square.
    public static TheoryData<(int Seat, int Piece, int Progress)[]> Placings => new()
    {
        { [(0, 0, 6), (0, 1, 8), (0, 2, 12), (0, 3, 3), (2, 0, 2), (2, 1, 5), (2, 2, 9), (2, 3, 15)] },
        { [(0, 0, 6), (0, 1, 9), (0, 2, 1), (0, 3, 1), (2, 0, 1), (2, 1, 1), (2, 2, 1), (2, 3, 4)] },
        { [(0, 0, 9), (0, 1, 9), (0, 2, 1), (0, 3, 1), (2, 0, 4), (2, 1, 4), (2, 2, 4), (2, 3, 4)] },
    };

    [Theory, MemberData(nameof(Placings))]
    public void Pieces_put_where_the_match_has_them_stand_on_those_squares_and_nowhere_else((int Seat, int Piece, int Progress)[] placings)
    {
        using var game = new GameHost(31);
        Assert.Null(Scenes.SceneLaunch.Prepare(GameManager.OnlineGameSceneName, new Dictionary<string, string> { ["seats"] = "2" }));
        game.Open(GameManager.OnlineGameSceneName);
        var gm = GameManager.gm;
        var board = gm.PiecesOfSeat(0)[0].pathsParent!;
        game.Host.Frames(3);
        Assert.All(new[] { 0, 2 }, seat => Assert.Equal(4, board.PathOf(seat)[0].multipleObjects.Count));

        foreach (var (seat, piece, progress) in placings) gm.PiecesOfSeat(seat)[piece].PlaceAt(progress, 0);
        game.Host.Advance(0.5);

        var off = FollowedMatch.PiecesOffTheirSquares();
        Assert.True(off.Count == 0, string.Join("; ", off));
        foreach (var square in placings.Select(p => board.PathOf(p.Seat)[p.Progress - 1]).Distinct())
        {
            var expected = placings.Where(p => board.PathOf(p.Seat)[p.Progress - 1] == square).Select(p => gm.PiecesOfSeat(p.Seat)[p.Piece].Name);
            Assert.Equal(expected.Order(), square.multipleObjects.Select(p => p.Name).Order());
        }
    }

    [Fact]
    public void A_roll_its_seed_does_not_give_shows_as_not_matching_and_is_logged()
    {
        using var game = new GameHost(29, extraScenes: Match.MatchDriver.AddLobby);
        Assert.Null(Scenes.SceneLaunch.Prepare(GameManager.OnlineGameSceneName, new Dictionary<string, string> { ["seats"] = "2", ["minutes"] = "1" }));
        GameManager.Authority = () => new TamperedTicket(new LocalTicket(Scenes.SceneLaunch.CashSetup(), World.Current.Random), (i, _) => i == 3);
        game.Open(GameManager.OnlineGameSceneName);
        using var match = new FollowedMatch(game, MatchFollower.Current!.Authority).PlayToEnd();

        Assert.True(match.Ui.GameOverPanel!.ActiveSelf);
        var line = match.Ui.diceChecked!.Value;
        Assert.StartsWith("Dice checked: 1 roll does not match (#4)", line);
        Assert.Contains(match.Warnings, w => w == "Roll 4 of match local does not match its seed.");
        Assert.Single(DiceCheck.Of(match.Authority.Proof!, match.Authority.Events).Mismatched);
    }

    // A one-minute match of four seats whose player's last turn, with this seed, reaches past the clock's end.
    [Fact]
    public void The_players_own_move_that_the_clock_cuts_short_is_put_back_where_the_match_has_it_without_a_warning()
    {
        using var game = new GameHost(43, extraScenes: Match.MatchDriver.AddLobby);
        Assert.Null(Scenes.SceneLaunch.Prepare(GameManager.OnlineGameSceneName, new Dictionary<string, string> { ["seats"] = "4", ["minutes"] = "1" }));
        LocalTicket? ticket = null;
        // A move of the player's in the clock's last second reaches the authority after the end: it is refused.
        GameManager.Authority = () => new TamperedTicket(ticket = new LocalTicket(Scenes.SceneLaunch.CashSetup(), World.Current.Random), (_, _) => false,
            refusesMove: t => t.State is { } s && s.ClockAt - t.Now < 1);
        game.Open(GameManager.OnlineGameSceneName);
        using var match = new FollowedMatch(game, MatchFollower.Current!.Authority);

        // The player's roll waits for the clock's last second and a half whenever its countdown lasts that long.
        match.PlayToEnd(() => ticket!.State is { } s && GameManager.gm.currentTurnIndex == 0 && match.Gm.rollingDice?.canDiceRoll == true
            && s.ClockAt - ticket.Now > 1.4 && s.CountdownAt > s.ClockAt - 1.3);

        Assert.Contains(game.Log.Messages, m => m.StartsWith("The match's result differs from the scene", StringComparison.Ordinal));
        Assert.DoesNotContain(match.Warnings, w => w.Contains("differs") || w.Contains("out of step"));
        var state = match.Authority.State!;
        Assert.Equal(state.Progress.Where((_, p) => state.Places.Contains(p / 4)), match.SceneProgress().Where((_, p) => state.Places.Contains(p / 4)));
    }

    [Fact]
    public void The_check_finds_a_seed_that_is_not_the_one_hashed()
    {
        var seed = new byte[CheckedDice.SeedBytes];
        var dice = new CheckedDice(seed, "00112233445566778899aabbccddeeff", "m1");
        var rolls = Enumerable.Range(0, 5).Select(_ => new MatchEvent(EventKind.Rolled, 0, value: dice.NextDie())).ToArray();
        var proof = new DiceProof(Convert.ToHexStringLower(seed), CheckedDice.SeedHash(seed), "00112233445566778899aabbccddeeff", "m1");

        Assert.True(DiceCheck.Of(proof, rolls).Passed);
        var other = DiceCheck.Of(proof with { SeedHash = CheckedDice.SeedHash(new byte[CheckedDice.SeedBytes].Select(_ => (byte)1).ToArray()) }, rolls);
        Assert.False(other.Passed);
        Assert.StartsWith("Dice not checked: the seed does not match its hash", other.Summary());
    }

    // Each row: the dice's joined client seed, this game's own; whether the check takes it.
    [Theory]
    [InlineData("00112233445566778899aabbccddeeff.aabbccddeeff00112233445566778899", "aabbccddeeff00112233445566778899", true)]
    [InlineData("00112233445566778899aabbccddeeff", "00112233445566778899aabbccddeeff", true)]
    [InlineData("00112233445566778899aabbccddeeff.aabbccddeeff00112233445566778899", "ffeeddccbbaa99887766554433221100", false)]
    [InlineData("00112233445566778899aabbccddeeff.aabbccddeeff0011223344556677889", "aabbccddeeff00112233445566778899", false)]
    public void The_check_takes_only_dice_read_with_this_games_own_client_seed(string joined, string own, bool taken)
    {
        var seed = Enumerable.Range(0, CheckedDice.SeedBytes).Select(i => (byte)i).ToArray();
        var dice = new CheckedDice(seed, joined, "m2");
        var rolls = Enumerable.Range(0, 5).Select(_ => new MatchEvent(EventKind.Rolled, 0, value: dice.NextDie())).ToArray();

        var check = DiceCheck.Of(new DiceProof(Convert.ToHexStringLower(seed), CheckedDice.SeedHash(seed), joined, "m2", own), rolls);

        Assert.Equal(taken, check.Passed);
        Assert.Empty(check.Mismatched);
        if (!taken) Assert.StartsWith("Dice not checked: this game's client seed is not among the dice's", check.Summary());
    }
}
