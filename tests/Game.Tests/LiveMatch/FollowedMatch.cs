using Marrowdice.Engine.Logging;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Simulation;
using Marrowdice.Game.Tests.Match;

namespace Marrowdice.Game.Tests.LiveMatch;

/// <summary>A cash match scene that follows an authority, on the headless host, its person played by the autopilot.</summary>
internal sealed class FollowedMatch : IDisposable
{
    public FollowedMatch(GameHost game, IMatchAuthority authority)
    {
        Game = game;
        Authority = authority;
    }

    public GameHost Game { get; }
    public IMatchAuthority Authority { get; }
    public GameManager Gm => GameManager.gm;
    public UIManager Ui => UIManager.uiManager;
    public MatchFollower Follower => MatchFollower.Current!;

    /// <summary>A cash match on a local ticket, decided by the rules core, as the command line opens one.</summary>
    public static FollowedMatch LocalTicket(int seats, ulong seed, float minutes = 5, string prizes = "40,20,10,0")
    {
        var game = new GameHost(seed, extraScenes: MatchDriver.AddLobby);
        Assert.Null(Scenes.SceneLaunch.Prepare(GameManager.OnlineGameSceneName, new Dictionary<string, string>
        {
            ["seats"] = seats.ToString(), ["minutes"] = minutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["fee"] = "2", ["prizes"] = prizes,
        }));
        Scenes.SceneLaunch.PlayLocalTicketOnCore(GameManager.OnlineGameSceneName);
        game.Open(GameManager.OnlineGameSceneName);
        return new FollowedMatch(game, MatchFollower.Current!.Authority);
    }

    /// <summary>Plays until the results (or the panel of an early loss) show, the person's seat tapping as a person does.</summary>
    public FollowedMatch PlayToEnd(Func<bool>? act = null)
    {
        var autopilot = new Autopilot(Game.World, AutopilotChoice.Random, everySeat: false);
        var start = Game.Host.Now;
        while (!Over())
        {
            Assert.True(Game.Host.Now - start < Authority.Setup.ClockSeconds + 60, "the followed match should end by its clock");
            if (act?.Invoke() != true) autopilot.Act();
            Game.Host.Frame();
            if (FirstWarningAt is null && Warnings.Count > 0) FirstWarningAt = Follower.Now;
        }
        return this;
    }

    public double? FirstWarningAt { get; private set; }

    public bool Over() =>
        Ui.GameOverPanel is { ActiveSelf: true } || Ui.SkipGameOverPanel is { ActiveSelf: true } || Ui.ComeBackOverPanel is { ActiveSelf: true };

    /// <summary>The seats in the order the results list them.</summary>
    public int[] ResultsOrder => Ui.playerData.Select(e => e["index"]).ToArray();

    /// <summary>Each piece's progress in the scene, seat by seat (16, 0 for seats not in play).</summary>
    public int[] SceneProgress() =>
        Enumerable.Range(0, 16).Select(p => GameManager.SeatsInPlay(GameManager.GameType).Contains(p / 4) ? Gm.PiecesOfSeat(p / 4)[p % 4].numberOfStepsAlreadyMoved : 0).ToArray();

    public IReadOnlyList<string> Warnings => Game.Log.At(LogLevel.Warning);

    /// <summary>
    /// The pieces at rest (a piece home aside: its row lies off its square) that stand nearer another square of their
    /// path than the one they are at.
    /// </summary>
    public static List<string> PiecesOffTheirSquares() =>
    [
        .. GameManager.SeatsInPlay(GameManager.GameType).SelectMany(seat => GameManager.gm.PiecesOfSeat(seat).Take(4).Select(piece =>
        {
            var path = piece.pathsParent!.PathOf(seat);
            var at = piece.numberOfStepsAlreadyMoved;
            if (piece.IsWalking || piece.IsWalkingHome || at < 1 || at >= path.Length) return null;
            var nearest = 1 + Enumerable.Range(0, path.Length - 1).MinBy(i => Vector3.DistanceSquared(path[i].Transform.Position, piece.Transform.Position));
            return nearest == at ? null : $"{piece.Name} is at {at} and stands on square {nearest}";
        })).OfType<string>(),
    ];

    public void Dispose() => Game.Dispose();
}
