using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Game.Tests.Match;

public class GameSpeedTests
{
    // A match's faces in order, its places, its seats' scores, its turns, and its length from the first turn to its end.
    private sealed record Played(int[] Faces, int[] Places, int[] Scores, int Turns, double Seconds);

    // A match played to its end by the autopilot on every person's seat, jumping over idle time as the simulator does.
    private static Played PlayWhole(string scene, int seats, ulong seed, GameSpeed speed)
    {
        var faces = new List<int>();
        var turns = 0;
        double? start = null, end = null;
        using var match = MatchDriver.Open(scene, seats, seed: seed, setUp: game =>
        {
            Pace.Store(speed);
            game.Random.FaceDrawn += faces.Add;
            MatchEvents.TurnOpened += _ =>
            {
                turns++;
                start ??= game.Host.Now;
            };
            MatchEvents.Ended += () => end ??= game.Host.Now;
        });
        var host = match.Game.Host;
        var autopilot = new Autopilot(match.Game.World, AutopilotChoice.Random, everySeat: scene == GameManager.LocalGameSceneName);
        while (!MatchMoments.Reached(MatchMoment.Results))
        {
            Assert.True(host.Now < MatchSimulator.MatchLimitSeconds, "the match should end");
            if (autopilot.Act()) host.Frame();
            else host.StepJumping();
        }
        var inPlay = GameManager.SeatsInPlay(seats);
        return new Played([.. faces], [.. match.Ui.playerData.Select(e => e["index"])],
            [.. inPlay.Select(s => GameManager.Score(match.Gm.PiecesOfSeat(s)))], turns, end!.Value - start!.Value);
    }

    // Seeded offline matches of each kind, played at normal speed and at 2x.
    public static TheoryData<string, int, ulong> Matches => new()
    {
        { GameManager.GameSceneName, 4, 3 },
        { GameManager.GameSceneName, 2, 8 },
        { GameManager.LocalGameSceneName, 3, 5 },
    };

    [Theory, MemberData(nameof(Matches))]
    public void A_match_at_twice_the_speed_plays_the_same_match_in_about_half_the_time(string scene, int seats, ulong seed)
    {
        var normal = PlayWhole(scene, seats, seed, GameSpeed.Normal);
        var faster = PlayWhole(scene, seats, seed, GameSpeed.Faster);

        Assert.Equal(normal.Faces, faster.Faces);
        Assert.Equal(normal.Places, faster.Places);
        Assert.Equal(normal.Scores, faster.Scores);
        Assert.Equal(normal.Turns, faster.Turns);
        Assert.InRange(faster.Seconds / normal.Seconds, 0.48, 0.53);
    }

    // A stored speed's row: what is stored (none: nothing), the speed it reads as and the factor an offline match plays at.
    public static TheoryData<int?, GameSpeed, float> Stored => new()
    {
        { null, GameSpeed.Normal, 1 },
        { 0, GameSpeed.Normal, 1 },
        { 1, GameSpeed.Fast, 1.5f },
        { 2, GameSpeed.Faster, 2 },
        { 3, GameSpeed.Normal, 1 },
        { -1, GameSpeed.Normal, 1 },
    };

    [Theory, MemberData(nameof(Stored))]
    public void The_menu_shows_the_stored_speed_and_a_value_that_names_no_speed_reads_as_normal(int? stored, GameSpeed speed, float factor)
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4, setUp: game =>
        {
            if (stored is { } value) game.Prefs.SetInt("gameSpeed", value);
        });
        var host = match.Game.Host;
        host.Click(host.Find("MenuButton")!);

        Assert.Equal(speed, Pace.Stored);
        Assert.Equal(factor, Pace.Factor);
        Assert.Equal(Enum.GetValues<GameSpeed>().Select(s => s == speed), Enum.GetValues<GameSpeed>().Select(s => host.Find($"{s}Speed")!.GetComponent<Toggle>()!.IsOn));
    }

    [Fact]
    public void A_speed_chosen_in_the_menu_is_stored_and_the_next_match_opens_with_it()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4);
        var host = match.Game.Host;
        host.Click(host.Find("MenuButton")!);
        host.Click(host.Find("FasterSpeed")!);
        Assert.Equal(2, match.Game.Prefs.GetInt("gameSpeed"));
        host.Click(host.Find("FastSpeed")!);
        Assert.Equal(1, match.Game.Prefs.GetInt("gameSpeed"));
        Assert.False(host.Find("FasterSpeed")!.GetComponent<Toggle>()!.IsOn);

        match.Ui.RestartGame();
        match.Wait(6);
        host.Click(host.Find("MenuButton")!);
        Assert.True(host.Find("FastSpeed")!.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(1.5f, Pace.Factor);
    }

    // A person's roll and a two-square move by the stored speed: offline matches take the speed, a cash match keeps
    // the normal 0.9 s roll and 0.2 s steps.
    public static TheoryData<string, GameSpeed, double> Timed => new()
    {
        { GameManager.GameSceneName, GameSpeed.Normal, 1 },
        { GameManager.GameSceneName, GameSpeed.Fast, 1.5 },
        { GameManager.GameSceneName, GameSpeed.Faster, 2 },
        { GameManager.LocalGameSceneName, GameSpeed.Faster, 2 },
        { GameManager.OnlineGameSceneName, GameSpeed.Faster, 1 },
    };

    [Theory, MemberData(nameof(Timed))]
    public void The_roll_and_the_steps_take_their_time_at_the_speed_and_a_cash_match_ignores_it(string scene, GameSpeed speed, double factor)
    {
        void Store(GameHost game) => Pace.Store(speed);
        using var match = scene == GameManager.OnlineGameSceneName
            ? MatchDriver.OpenCash(2, firstSeat: 0, setUp: Store)
            : MatchDriver.Open(scene, 2, firstSeat: 0, setUp: Store);
        var host = match.Game.Host;
        var piece = match.Place(0, 0, 3);
        var drawn = false;
        match.Game.Random.FaceDrawn += _ => drawn = true;

        match.Game.Random.Rolls.Enqueue(2);
        host.Click(match.Dice.GameObject);
        var tapped = host.Now;
        Assert.True(host.RunUntil(() => drawn, 3));
        var rolled = host.Now - tapped;
        // A cash match's pieces stand on their start squares, so the roll moves any of them: the piece is tapped.
        if (piece.IsHighlighted) match.Tap(piece);
        var moving = host.Now;
        Assert.True(host.RunUntil(() => piece.numberOfStepsAlreadyMoved == 5, 3));
        var moved = host.Now - moving;

        Assert.Equal(RollingDice.RollSeconds / factor, rolled, 0.03);
        Assert.Equal(2 * PlayerPiece.StepSeconds / factor, moved, 0.03);
    }
}
